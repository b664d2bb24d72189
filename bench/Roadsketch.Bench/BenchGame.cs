using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Bench;

/// <summary>The real game for benchmarks: the repository's content and a data directory of its own.</summary>
internal static class BenchGame
{
    public static string ContentRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Roadsketch.slnx"))) return Path.Combine(dir.FullName, "content");
            return GameBoot.DefaultContentRoot;
        }
    }

    /// <summary>Points the save files at a fresh folder; <paramref name="cars"/> is written there first.</summary>
    public static void UseFreshDataDirectory(GameCarData? cars = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "roadsketch-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        DataDirectory.Override = dir;
        SaveFiles.Log = _ => { };
        if (cars is not null) CarProperiesSaving.savingCarEngine(cars);
    }

    /// <summary>Level 1, loaded, with its car brought in as for a direct start.</summary>
    public static Runtime Level1(IInputSource? input = null) => Level(3, input);

    /// <summary>The scene of build index <paramref name="scene"/> (a level), loaded, with its car brought in as for a direct start.</summary>
    public static Runtime Level(int scene, IInputSource? input = null)
    {
        var runtime = GameBoot.CreateRuntime(ContentRoot);
        // As a headless run plays it: sources keep time, no samples are mixed.
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.LoadScene(scene);
        runtime.EndFrame();
        CarMoveIn.BringCarIntoDirectStart(runtime);
        runtime.InputSource = input;
        return runtime;
    }
}
