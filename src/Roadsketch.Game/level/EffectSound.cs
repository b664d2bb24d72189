using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Plays a sound whenever an effect starts: the bang that goes with a bomb's explosion.</summary>
public class EffectSound : Behaviour
{
    public ParticleSystem? effect;
    public AudioSource? sound;
    private bool _wasPlaying;

    protected override void Update()
    {
        bool playing = effect is { IsPlaying: true };
        if (playing && !_wasPlaying && _soundsOn) sound?.Play();
        _wasPlaying = playing;
    }
}
