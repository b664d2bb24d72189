/*
 * Keeps a build delegate per build index and runs it late: Prepare only wraps the delegate, and
 * Instantiate on the result calls it with the runtime and scene, so preparing a scene builds
 * nothing.
 */
namespace Roadsketch.Engine;

/// <summary>Scenes built by code, by build index: for tests, benchmarks and tools.</summary>
public sealed class CodeSceneSource : ISceneSource
{
    private readonly Dictionary<int, (string Name, Action<Runtime, Scene> Build)> _scenes = new();

    public CodeSceneSource Add(int buildIndex, string name, Action<Runtime, Scene> build)
    {
        // Adding an index again replaces its earlier scene.
        _scenes[buildIndex] = (name, build);
        return this;
    }

    public bool Exists(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public IPreparedScene Prepare(int buildIndex) =>
        _scenes.TryGetValue(buildIndex, out var s)
            ? new Prepared(s.Name, s.Build)
            : throw new SceneLoadException($"no scene with build index {buildIndex}");

    private sealed record Prepared(string Name, Action<Runtime, Scene> Build) : IPreparedScene
    {
        public void Instantiate(Runtime runtime, Scene scene) => Build(runtime, scene);
    }
}
