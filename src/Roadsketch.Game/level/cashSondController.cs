using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>The level's pickup sound player.</summary>
public class cashSondController : Behaviour
{
    public AudioClip? cashsonds;
    public AudioSource? sound;
    public float pich = 1f;
    public float volume = 1f;
    public bool isLoop;
}
