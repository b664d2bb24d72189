using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The game's sounds, synthesized in code and registered in the runtime's asset library under the names the
/// scenes use. The clips are made once per process (they never change, so every runtime shares them). Making them
/// all takes longer than anything else at a start, so registering them makes none: each is made when first played,
/// and the window has the rest made on a thread of their own once its first frame is up (<see cref="StartMaking"/>),
/// so that neither the first frame nor a later sound waits for them.
/// </summary>
public static class SoundBank
{
    // Longest first, so that the slowest recipes start at once when they run side by side.
    private static readonly (string Name, Func<float[]> Make)[] Recipes =
    {
        ("music", MusicLoop.Make),
        ("main-ambience", AmbienceLoop.Make),
        ("explosion", EffectSounds.Explosion),
        ("engine-idle", EngineSounds.Idle),
        ("crash", EffectSounds.Crash),
        ("fanfare", EffectSounds.Fanfare),
        ("engine-stop", EngineSounds.WindDown),
        ("buy", UiSounds.Buy),
        ("upgrade", UiSounds.Upgrade),
        ("coin", EffectSounds.Coin),
        ("tone", UiSounds.TestTone),
        ("error", UiSounds.Error),
        ("click-quit", UiSounds.ClickQuit),
        ("click", UiSounds.Click),
    };

    private static readonly AudioClip[] Clips = Array.ConvertAll(Recipes, r => new AudioClip(r.Name, r.Make));
    private static int _started;

    /// <summary>The names of every clip, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    /// <summary>Every clip (each made on first use, or by <see cref="StartMaking"/>).</summary>
    public static IReadOnlyList<AudioClip> All => Clips;

    /// <summary>Registers every clip in <paramref name="runtime"/>'s assets; makes none of them.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        foreach (var clip in Clips) runtime.Assets.Register(clip.Name, clip);
    }

    /// <summary>Starts making the clips not made yet on a thread of their own, once per process: one after another,
    /// longest first, leaving the other cores to the game.</summary>
    public static void StartMaking()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var maker = new Thread(() =>
        {
            foreach (var clip in Clips)
            {
                try
                {
                    clip.Make();
                }
                catch (Exception)
                {
                    // A recipe that fails fails again for whoever plays its clip, where the error is reported.
                }
            }
        }) { IsBackground = true, Name = "sound bank" };
        maker.Start();
    }

    public static AudioClip Get(string name) =>
        Array.Find(Clips, c => c.Name == name) ?? throw new KeyNotFoundException($"no sound named '{name}'");

    // Internal so that the benchmark can time a fresh build; the game goes through the shared clips.
    internal static AudioClip[] Build()
    {
        var clips = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => clips[i] = new AudioClip(Recipes[i].Name, Recipes[i].Make()));
        return clips;
    }
}
