using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Makes a runtime that plays the game: its scenes from the content folder, its sounds, its statics.</summary>
public static class GameBoot
{
    /// <summary>The content folder beside the executable (scenes, prefabs).</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static Runtime CreateRuntime(string contentRoot)
    {
        // Scene files arrive with the scene loader; until then an empty level stands in.
        var source = new CodeSceneSource().Add(3, "level1", (r, s) => r.CreateObject("placeholder", s));
        var runtime = new Runtime(source);
        _ = contentRoot;
        return runtime;
    }

    /// <summary>The scene a new game starts in.</summary>
    public const int FirstScene = 3;
}
