using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// Plays a sound whenever an effect starts: the bang that goes with a bomb's explosion. Like the crash sound it
/// is a main sound: with main sounds switched off in the settings (as they were when the level started) it stays
/// silent.
/// </summary>
public class EffectSound : Behaviour
{
    public ParticleSystem? effect;
    public AudioSource? sound;
    private bool _wasPlaying;
    private bool _soundsOn = true;

    protected override void Start() => _soundsOn = SaveFiles.SettingsOrFirstRun().mainOn;

    protected override void Update()
    {
        bool playing = effect is { IsPlaying: true };
        if (playing && !_wasPlaying && _soundsOn) sound?.Play();
        _wasPlaying = playing;
    }
}
