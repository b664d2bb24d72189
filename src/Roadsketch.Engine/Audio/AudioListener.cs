namespace Roadsketch.Engine;

/// <summary>
/// The ears of the scene. With no listener at all in the loaded scenes sound still plays (tests and tools need
/// no listener); once a listener exists on an active object, sound is heard only while at least one of them is
/// enabled, so switching the only listener off silences the game. Sources keep playing and advancing meanwhile.
/// </summary>
public sealed class AudioListener : Behaviour
{
    // Registered for the listener's whole woken life, not just while enabled: a switched-off listener still
    // counts as "there is a listener", which is what makes switching it off mean silence.
    protected internal override void Awake() => Runtime.Audio.AddListener(this);

    protected internal override void OnDestroy() => Runtime.Audio.RemoveListener(this);
}
