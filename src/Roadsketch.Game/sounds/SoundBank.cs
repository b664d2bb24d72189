using System.Diagnostics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The game's sounds, synthesized in code and registered in the runtime's asset library under the names the
/// scenes use. The clips are made once per process (they never change, so every runtime shares them) and the
/// recipes run side by side on the thread pool, which keeps the first start short.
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

    private static readonly Lazy<AudioClip[]> Clips = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The names of every clip, in a fixed order.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    /// <summary>How long making the clips took, the first time (zero until then).</summary>
    public static TimeSpan GenerationTime { get; private set; }

    /// <summary>Every clip, made on first use.</summary>
    public static IReadOnlyList<AudioClip> All => Clips.Value;

    /// <summary>Registers every clip in <paramref name="runtime"/>'s assets; cheap after the first call.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        foreach (var clip in Clips.Value) runtime.Assets.Register(clip.Name, clip);
    }

    public static AudioClip Get(string name) =>
        Array.Find(Clips.Value, c => c.Name == name) ?? throw new KeyNotFoundException($"no sound named '{name}'");

    // Internal so that the benchmark can time a fresh build; the game goes through the cache.
    internal static AudioClip[] Build()
    {
        var watch = Stopwatch.StartNew();
        var clips = new AudioClip[Recipes.Length];
        Parallel.For(0, Recipes.Length, i => clips[i] = new AudioClip(Recipes[i].Name, Recipes[i].Make()));
        GenerationTime = watch.Elapsed;
        return clips;
    }
}
