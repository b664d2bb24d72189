using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>Makes a runtime that plays the game: its scenes from the content folder, its sounds, its log.</summary>
public static class GameBoot
{
    /// <summary>The scene a new game starts in.</summary>
    public const int FirstScene = 0;

    /// <summary>The content folder beside the executable (scenes, prefabs, shaders).</summary>
    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static Runtime CreateRuntime(string contentRoot)
    {
        var source = new SceneFileSource(contentRoot, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
        var runtime = new Runtime(source);
        SoundBank.RegisterAll(runtime);
        // Save-file trouble goes to the debug log with everything else.
        SaveFiles.Log = runtime.Log.Line;
        SaveFiles.CheckAtStart();
        PlayerLevelFiles.RemoveLeftovers();
        ConfigureAds(runtime, Path.Combine(contentRoot, AdSettingsFileName));
        return runtime;
    }

    /// <summary>The ad settings the game ships with: the identifiers and the house adverts.</summary>
    public const string AdSettingsFileName = "ads.settings";

    // Without its settings the game plays on and shows no adverts.
    private static void ConfigureAds(Runtime runtime, string path)
    {
        try
        {
            runtime.Ads.Configure(AdSettingsFile.Read(path));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            runtime.Log.Line($"ads: {e.Message}; no adverts");
        }
    }

    /// <summary>The input source that draws the road by itself, wrapping the keyboard (or nothing).</summary>
    public static IInputSource CreateAutopilot(Runtime runtime, IInputSource? keys) => new Autopilot(runtime, keys);
}
