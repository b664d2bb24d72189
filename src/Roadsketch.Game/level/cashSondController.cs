using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The level's pickup sound player: coins and crashes hand it a clip and ask it to play.</summary>
public class cashSondController : Behaviour
{
    public AudioClip? cashsonds;
    public AudioSource? sound;

    /// <summary>Callers may set it; playing does not apply it to the source.</summary>
    public float pich = 1f;

    public float volume = 1f;
    public bool isLoop;

    /// <summary>Sets the clip, volume and loop flag and starts the source, unless it is still playing.</summary>
    public void playAudio()
    {
        if (sound is null) return;
        sound.Clip = cashsonds;
        sound.Volume = volume;
        sound.Loop = isLoop;
        if (!sound.IsPlaying) sound.Play();
    }

    /// <summary>Plays <paramref name="clip"/> once at full volume and the normal pitch: a crash's sound.</summary>
    public void PlayOnce(AudioClip? clip)
    {
        cashsonds = clip;
        volume = 1f;
        pich = 1f;
        isLoop = false;
        playAudio();
    }
}
