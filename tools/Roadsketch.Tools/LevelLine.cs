using Roadsketch.Engine;
using Roadsketch.Game;

namespace Roadsketch.Tools;

/// <summary>
/// The road a careful player draws over a level, as the game's autopilot works it out: the level's scene is built
/// headless in a runtime of its own, and the autopilot's own <see cref="RoadSight"/> reads it from the physics world,
/// with the autopilot's slope and clearance. So pickups placed over this line sit where the autopilot drives.
/// </summary>
internal sealed class LevelLine : IDisposable
{
    private readonly string _content;
    private readonly RoadSight _sight = new(Autopilot.MaxSlope);
    private readonly float _clearance;

    /// <param name="prefabs">The game's prefab folder, which the scene includes from.</param>
    /// <param name="buildIndex">The level's build index.</param>
    /// <param name="sceneText">The level's scene (its pickups may lie anywhere: the line looks through them).</param>
    public LevelLine(string prefabs, int buildIndex, string fileName, string sceneText)
    {
        // A content folder of its own: the scene beside a copy of the game's prefabs.
        _content = Directory.CreateTempSubdirectory("roadsketch-level-").FullName;
        CopyFolder(prefabs, Path.Combine(_content, "prefabs"));
        Directory.CreateDirectory(Path.Combine(_content, SceneFileSource.SceneFolder));
        File.WriteAllText(Path.Combine(_content, SceneFileSource.SceneFolder, fileName), sceneText);

        var runtime = new Runtime(new SceneFileSource(_content, typeof(Runtime).Assembly, typeof(GameBoot).Assembly));
        SoundBank.RegisterAll(runtime);
        runtime.Log.Sink = _ => { };
        runtime.Audio.CaptureWhenDetached = false;
        runtime.Scenes.LoadScene(buildIndex);
        runtime.EndFrame();
        // The colliders made with the scene join the physics world at its first step.
        runtime.RunFrame(1.0 / 60.0);
        runtime.EndFrame();
        _clearance = new Autopilot(runtime).Clearance;
        _sight.Reset(runtime);
    }

    /// <summary>The height of the drawn road at x.</summary>
    public double RoadAt(double x) => _sight.LineAt((float)x, _clearance);

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }
}
