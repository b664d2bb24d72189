using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The click every button of its scene makes: it listens to them all once the scene has started.</summary>
public class ButtonClicks : Behaviour
{
    public AudioSource? sound;

    protected override void Start()
    {
        var buttons = Runtime.FindAll<Button>();
        foreach (var button in buttons)
            if (button.GameObject.Scene == GameObject.Scene) button.Clicked += Click;
    }

    private void Click()
    {
        if (sound is null || IsDestroyed) return;
        sound.Stop();
        sound.Play();
    }
}
