using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;

namespace Roadsketch.Engine;

/// <summary>
/// Scenes from the content folder: build index N is the file scenes/NN-name.scene (two digits), and the
/// prefabs it includes live under prefabs/. The file format is described in content/FORMAT.md.
/// Component types are found by simple name in the engine and in the assemblies given here.
/// A compiled file is kept and reused while its text and the text of its includes stay the same.
/// </summary>
public sealed partial class SceneFileSource : ISceneSource
{
    public const string SceneFolder = "scenes";

    private readonly ComponentTypeIndex _types;
    private readonly ConcurrentDictionary<string, (string Content, List<SceneStatement> Statements)> _parsed = new();
    private readonly ConcurrentDictionary<(string File, string Prefix), Compiled> _compiled = new();

    private sealed record Compiled(List<(string File, string Content)> Dependencies, SceneFilePrepared Prepared);

    /// <param name="contentRoot">The folder that holds scenes/ and prefabs/.</param>
    /// <param name="assemblies">Where the game's component types live (the engine's own are always found).</param>
    public SceneFileSource(string contentRoot, params Assembly[] assemblies)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        _types = new ComponentTypeIndex(assemblies);
    }

    public string ContentRoot { get; }

    public bool Exists(int buildIndex) => _outside.ContainsKey(buildIndex) || ScenesFor(buildIndex).Count > 0;

    private readonly ConcurrentDictionary<int, OutsideScene> _outside = new();

    /// <summary>
    /// A scene file from outside the content folder, held to a policy, and the name its scene takes. File names it
    /// in messages. <see cref="Built"/>, when given, runs once the file's objects are made and before any wakes: the
    /// game adds its own objects to such a scene there.
    /// </summary>
    public sealed record OutsideScene(string File, string Text, SceneFilePolicy Policy, string Name,
        Action<Runtime, Scene>? Built = null);

    /// <summary>The most bytes one scene or prefab file may hold.</summary>
    public const long MaxFileBytes = SceneFileCompiler.MaxFileBytes;

    /// <summary>
    /// Serves build index <paramref name="buildIndex"/> from <paramref name="scene"/> instead of the scene folder
    /// (null: from the folder again). Its text is compiled with every limit of the game's files and its policy.
    /// </summary>
    public void SetOutsideScene(int buildIndex, OutsideScene? scene)
    {
        if (scene is null) _outside.TryRemove(buildIndex, out _);
        else _outside[buildIndex] = scene;
    }

    /// <summary>Reads and checks a file from outside the content folder without building it: a
    /// <see cref="SceneLoadException"/> with one line when it is broken or names what its policy does not list.</summary>
    public IPreparedScene PrepareOutside(OutsideScene scene)
    {
        var compiler = new SceneFileCompiler(ContentRoot, _types, _parsed);
        var prepared = new SceneFilePrepared(scene.Name, compiler.CompileOutside(scene.File, scene.Text, scene.Policy));
        return scene.Built is { } built ? new OutsidePrepared(prepared, built) : prepared;
    }

    // Builds in one step, so that the game's own objects join before the scene wakes.
    private sealed class OutsidePrepared(IPreparedScene inner, Action<Runtime, Scene> built) : IPreparedScene
    {
        public string Name => inner.Name;

        public void Instantiate(Runtime runtime, Scene scene)
        {
            inner.Instantiate(runtime, scene);
            built(runtime, scene);
        }
    }

    /// <summary>The scene file of a build index relative to the content folder (scenes/03-level1.scene), or null.</summary>
    public string? SceneFile(int buildIndex)
    {
        var files = ScenesFor(buildIndex);
        if (files.Count > 1)
            throw new SceneLoadException(
                $"{SceneFolder}/: build index {buildIndex} has more than one scene file: {string.Join(", ", files)}");
        return files.Count == 1 ? files[0] : null;
    }

    public IPreparedScene Prepare(int buildIndex)
    {
        if (_outside.TryGetValue(buildIndex, out var outside)) return PrepareOutside(outside);
        var file = SceneFile(buildIndex) ??
                   throw new SceneLoadException($"{SceneFolder}/: no scene file for build index {buildIndex} ({buildIndex:00}-name.scene)");
        var name = SceneFilePattern().Match(Path.GetFileName(file)).Groups[2].Value;
        return Compile(file, "", name);
    }

    /// <summary>
    /// Builds a prefab from prefabs/ straight into <paramref name="scene"/> (or under <paramref name="parent"/>),
    /// for tools, tests and benchmarks. Its ids take <paramref name="idPrefix"/> as an include would (ids name
    /// objects inside files only, so the built objects are the same whatever the prefix); the objects wake up
    /// together once all are built. Returns the prefab's root objects.
    /// </summary>
    public IReadOnlyList<GameObject> InstantiatePrefab(Runtime runtime, Scene scene, string prefabFile, string idPrefix = "",
        Transform? parent = null)
    {
        var file = SceneFileCompiler.PrefabFile(prefabFile, out var problem) ??
                   throw new SceneLoadException($"{prefabFile}: {problem}");
        if (idPrefix.Length > 0 && !idPrefix.Split('/').All(SceneFileParser.IsId))
            throw new ArgumentException($"'{idPrefix}' is not an id prefix", nameof(idPrefix));
        // One compiled prefab serves every prefix: the prefix changes ids, and ids never reach the objects.
        var prepared = Compile(file, "", Path.GetFileNameWithoutExtension(file));
        runtime.BeginBatch();
        try
        {
            return prepared.Build(runtime, scene, parent);
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    private SceneFilePrepared Compile(string file, string prefix, string name)
    {
        if (!File.Exists(Path.Combine(ContentRoot, file))) throw new SceneLoadException($"{file}: no such file");
        if (_compiled.TryGetValue((file, prefix), out var cached) && StillCurrent(cached)) return cached.Prepared;
        var compiler = new SceneFileCompiler(ContentRoot, _types, _parsed);
        var prepared = new SceneFilePrepared(name, compiler.Compile(file, prefix));
        _compiled[(file, prefix)] = new Compiled(compiler.Dependencies, prepared);
        return prepared;
    }

    private bool StillCurrent(Compiled cached)
    {
        foreach (var (file, content) in cached.Dependencies)
        {
            try
            {
                if (RegularFile.ReadAllText(Path.Combine(ContentRoot, file), SceneFileCompiler.MaxFileBytes) != content)
                    return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        return true;
    }

    private List<string> ScenesFor(int buildIndex)
    {
        var folder = Path.Combine(ContentRoot, SceneFolder);
        var found = new List<string>();
        if (buildIndex is < 0 or > 99 || !Directory.Exists(folder)) return found;
        foreach (var path in Directory.EnumerateFiles(folder, "*.scene"))
        {
            var match = SceneFilePattern().Match(Path.GetFileName(path));
            if (match.Success && int.Parse(match.Groups[1].Value) == buildIndex)
                found.Add($"{SceneFolder}/{Path.GetFileName(path)}");
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    [GeneratedRegex("^([0-9]{2})-(.+)\\.scene$")]
    private static partial Regex SceneFilePattern();
}
