using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game.Tests.Support;

/// <summary>
/// A running game for tests: the real content (or the real prefabs with a scene of the test's own), its own
/// temporary data directory, and a pointer the test drives. Dispose it to drop the data directory.
/// </summary>
public sealed class GameLevel : IDisposable
{
    private readonly IDisposable _dataScope;
    private readonly string _temp;

    private GameLevel(string contentRoot, int buildIndex, string temp)
    {
        _temp = temp;
        DataDir = Path.Combine(temp, "data");
        Directory.CreateDirectory(DataDir);
        _dataScope = DataDirectory.BeginScope(DataDir);
        Runtime = GameBoot.CreateRuntime(contentRoot);
        Runtime.InputSource = Pointer;
        Runtime.Scenes.LoadScene(buildIndex);
        Runtime.EndFrame();
        // As the game's own start does: a level without a car of its own gets one moved in.
        CarMoveIn.BringCarIntoDirectStart(Runtime);
    }

    public Runtime Runtime { get; }
    public ManualPointer Pointer { get; } = new();
    public string DataDir { get; }

    /// <summary>The repository's content folder.</summary>
    public static string RealContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Roadsketch.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new DirectoryNotFoundException("no Roadsketch.slnx above the test output");
        }
    }

    /// <summary>A real scene of the game, e.g. level 1 (build index 3).</summary>
    public static GameLevel Load(int buildIndex = 3, Action<string>? prepareDataDir = null)
    {
        string temp = NewTemp();
        prepareDataDir?.Invoke(Path.Combine(temp, "data"));
        return new GameLevel(RealContent, buildIndex, temp);
    }

    /// <summary>A scene of the test's own (build index <paramref name="buildIndex"/>) that may include the game's prefabs;
    /// with <paramref name="withGameScenes"/> the game's own scenes are there too (the test's replaces one of its index).</summary>
    public static GameLevel FromScene(string sceneText, int buildIndex = 3, Action<string>? prepareDataDir = null,
        bool withGameScenes = false)
    {
        string temp = NewTemp();
        string content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        CopyDirectory(Path.Combine(RealContent, "prefabs"), Path.Combine(content, "prefabs"));
        File.Copy(Path.Combine(RealContent, GameBoot.AdSettingsFileName), Path.Combine(content, GameBoot.AdSettingsFileName));
        if (withGameScenes)
            foreach (var file in Directory.GetFiles(Path.Combine(RealContent, "scenes")))
                if (!Path.GetFileName(file).StartsWith($"{buildIndex:00}-", StringComparison.Ordinal))
                    File.Copy(file, Path.Combine(content, "scenes", Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(content, "scenes", $"{buildIndex:00}-test.scene"), sceneText);
        prepareDataDir?.Invoke(Path.Combine(temp, "data"));
        return new GameLevel(content, buildIndex, temp);
    }

    /// <summary>The real content with scenes of the test's own in place of (or beside) the real ones.</summary>
    public static GameLevel WithScenes(int buildIndex, params (int Index, string Text)[] scenes) =>
        WithScenes(buildIndex, null, scenes);

    /// <summary>As above, with save files of the test's own written into the data directory first.</summary>
    public static GameLevel WithScenes(int buildIndex, Action<string>? prepareDataDir, params (int Index, string Text)[] scenes)
    {
        string temp = NewTemp();
        string content = Path.Combine(temp, "content");
        CopyDirectory(RealContent, content);
        string folder = Path.Combine(content, "scenes");
        foreach (var (index, text) in scenes)
        {
            foreach (var old in Directory.GetFiles(folder, $"{index:00}-*.scene")) File.Delete(old);
            File.WriteAllText(Path.Combine(folder, $"{index:00}-test.scene"), text);
        }
        prepareDataDir?.Invoke(Path.Combine(temp, "data"));
        return new GameLevel(content, buildIndex, temp);
    }

    /// <summary>Clicks the shown control with this label (or object name): down for a frame, then up for a frame.</summary>
    public void Tap(string label)
    {
        var control = UiControls.Find(Runtime, label) ?? throw new InvalidOperationException($"no control '{label}' on screen");
        Pointer.Position = control.Center;
        Pointer.Held = true;
        Runtime.Frame();
        Pointer.Held = false;
        Runtime.Frame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Frame();
    }

    /// <summary>Puts the pointer over a world point (through the main camera) and holds it or not.</summary>
    public void PointAt(Vector2 world, bool held = true)
    {
        var camera = Camera.Main(Runtime) ?? throw new InvalidOperationException("no camera");
        var screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        Pointer.Position = new Vector2(screen.X, screen.Y);
        Pointer.Held = held;
    }

    public T First<T>() where T : Component =>
        Runtime.FindFirst<T>() ?? throw new InvalidOperationException($"no live {typeof(T).Name}");

    public void Dispose()
    {
        _dataScope.Dispose();
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string NewTemp()
    {
        string temp = Path.Combine(Path.GetTempPath(), "roadsketch-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        return temp;
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
