using System.Runtime.CompilerServices;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The background music player, and the click of a scrolling row of buttons. The music's volume is taken from
/// the settings once, when it starts; its switch on every frame, so music switched on starts at the next frame
/// while music switched off plays on until the scene ends. The row clicks each time one of its first four buttons
/// becomes the one nearest the row's reference point.
/// </summary>
public class soundcontrolling : Behaviour
{
    /// <summary>A button this close to the reference point (reference pixels) is current.</summary>
    private const float CurrentDistance = 200f;

    /// <summary>The music player.</summary>
    public AudioSource? Audio;
    /// <summary>The music.</summary>
    public AudioClip? backgroundMusic;
    /// <summary>The click for the scrolling row.</summary>
    public AudioSource? clikeSounds;
    /// <summary>Reference point of the scrolling row.</summary>
    public GameObject? mainPoint;
    /// <summary>The buttons of the scrolling row, in order.</summary>
    public Button[] arr = Array.Empty<Button>();
    /// <summary>Index of the current button.</summary>
    private int count;
    /// <summary>Music volume, read once at start.</summary>
    public float musicvolume;
    // The click for button 0, 1, 2 or 3 has been given.
    private bool b1, b2, b3, b4;

    // Where each game's music had got to, so that the next screen's player goes on from there instead of
    // starting the tune again at every change of screen.
    private static readonly ConditionalWeakTable<Runtime, Playhead> Playheads = new();

    private sealed class Playhead
    {
        public AudioClip? Clip;
        public double Seconds;
    }

    /// <summary>Index of the current button of the row.</summary>
    internal int Current => count;

    protected override void Start() => musicvolume = SaveFiles.SettingsOrFirstRun().MusicVolume;

    protected override void Update()
    {
        var settings = SaveFiles.SettingsOrFirstRun();
        Audio!.Clip = backgroundMusic;
        Audio.Volume = musicvolume;
        var playhead = Playheads.GetValue(Runtime, static _ => new Playhead());
        if (settings.musicOn && !Audio.IsPlaying)
        {
            Audio.Play();
            if (ReferenceEquals(playhead.Clip, Audio.Clip)) Audio.Seek(playhead.Seconds);
        }
        if (Audio.IsPlaying)
        {
            playhead.Clip = Audio.Clip;
            playhead.Seconds = Audio.PlaybackSeconds;
        }
    }

    public void ScrollValueChange()
    {
        var reference = mainPoint!.Transform;
        for (int i = 0; i < arr.Length; i++)
        {
            var local = reference.InverseTransformPoint(arr[i].Transform.Position);
            if (local.Length() < CurrentDistance)
            {
                count = i;
                Runtime.Log.Value(i);
            }
        }
        if (count is >= 0 and <= 3)
        {
            ref bool given = ref Flag(count);
            if (!given)
            {
                if (!clikeSounds!.IsPlaying) clikeSounds.Play();
                given = true;
            }
            for (int i = 0; i <= 3; i++)
                if (i != count) Flag(i) = false;
        }
        else
        {
            b1 = b2 = b3 = b4 = false;
        }
    }

    private ref bool Flag(int index)
    {
        switch (index)
        {
            case 0: return ref b1;
            case 1: return ref b2;
            case 2: return ref b3;
            default: return ref b4;
        }
    }
}
