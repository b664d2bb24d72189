using System.Diagnostics;

namespace Roadsketch.Engine;

/// <summary>
/// Scenes by build index. A load in place and every unload happen at the end of the frame; a load beside
/// (additive) builds the scene at once so that objects can be moved into it. A background load reads and checks
/// the file off the frame loop, then makes the scene's objects at the ends of the following frames, a slice a
/// frame (at least <see cref="MinBuildFrames"/> slices, none longer than <see cref="BuildBudget"/>), asleep and out
/// of sight until the last slice is made; then the scene wakes and replaces the loaded ones.
/// </summary>
public sealed class SceneManager
{
    /// <summary>A background load's progress once its file has been read and checked.</summary>
    public const float ReadProgress = 0.3f;

    /// <summary>A background load's progress once every object is made, just before the switch.</summary>
    public const float BuiltProgress = 0.9f;

    /// <summary>A background build is cut into at least this many slices, one a frame, so that its progress shows.</summary>
    public const int MinBuildFrames = 6;

    /// <summary>The most frame time a background build takes in one frame (a slice may end sooner).</summary>
    public static readonly TimeSpan BuildBudget = TimeSpan.FromMilliseconds(4);

    private readonly Runtime _runtime;
    private readonly ISceneSource _source;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private Scene? _active;

    internal SceneManager(Runtime runtime, ISceneSource source)
    {
        _runtime = runtime;
        _source = source;
    }

    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The active scene; new objects and copies go into it.</summary>
    public Scene ActiveScene => _active ?? throw new InvalidOperationException("no scene is loaded");

    public int ActiveBuildIndex => _active?.BuildIndex ?? -1;

    /// <summary>
    /// Background loads wait for their read at the end of the frame and build their slices without a time limit,
    /// so that they take the same frames on every run (headless runs and tests). Off: the frame never waits.
    /// </summary>
    public bool Repeatable { get; set; }

    public bool Exists(int buildIndex) => _source.Exists(buildIndex);

    /// <summary>Where the scenes come from; a scene-file source also builds prefabs at run time.</summary>
    public ISceneSource Source => _source;

    public Scene? GetSceneByBuildIndex(int buildIndex)
    {
        for (int i = 0; i < _loaded.Count; i++)
            if (_loaded[i].BuildIndex == buildIndex) return _loaded[i];
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene {scene} is not loaded");
        _active = scene;
    }

    /// <summary>Replaces every loaded scene with scene <paramref name="buildIndex"/> at the end of this frame.</summary>
    public SceneLoadOperation LoadScene(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        _pending.Add(op);
        return op;
    }

    /// <summary>Builds scene <paramref name="buildIndex"/> now, beside the loaded ones; the active scene stays.</summary>
    public Scene LoadSceneAdditive(int buildIndex)
    {
        var prepared = _source.Prepare(buildIndex);
        var scene = Build(buildIndex, prepared);
        _active ??= scene;
        return scene;
    }

    /// <summary>Reads scene <paramref name="buildIndex"/> in the background, builds it over the next frames and then
    /// replaces the loaded scenes.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex)
        {
            Preparing = Task.Run(() => _source.Prepare(buildIndex)),
            StartedAt = Stopwatch.GetTimestamp(),
            StartFrame = _runtime.Time.FrameCount,
        };
        _pending.Add(op);
        return op;
    }

    /// <summary>Unloads scene <paramref name="buildIndex"/> at the end of this frame.</summary>
    public SceneLoadOperation UnloadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex) { Unload = true };
        _pending.Add(op);
        return op;
    }

    /// <summary>Moves a root object (and its children) into another loaded scene.</summary>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"scene {scene} is not loaded");
        if (go.Transform.Parent is not null) go.Transform.SetParent(null);
        if (go.Scene == scene) return;
        go.Scene.RemoveRoot(go);
        scene.AddRoot(go);
        MoveSubtree(go, scene);
    }

    internal void MoveSubtree(GameObject root, Scene scene)
    {
        var pending = new Stack<Transform>();
        pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            t.GameObject.Scene = scene;
            foreach (var child in t.ChildList) pending.Push(child);
        }
    }

    /// <summary>Frame step 1: background loads whose read is over report it.</summary>
    internal void PollBackgroundLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Preparing is { IsCompleted: true } && op.Steps is null) op.Progress = ReadProgress;
        }
    }

    /// <summary>Frame step 7: carry out the loads and unloads asked for during the frame, in order, and the next
    /// slice of each background build. Each is taken off the list before it runs, so a scene that fails to load is
    /// reported once, not again every frame.</summary>
    internal void ApplyPending()
    {
        if (_pending.Count == 0) return;
        var due = _pending.ToArray();
        _pending.Clear();
        for (int i = 0; i < due.Length; i++)
        {
            var op = due[i];
            try
            {
                if (!Carry(op))
                {
                    _pending.Add(op);
                    continue;
                }
            }
            catch
            {
                // The operations after a failed one wait for the next frame; the failure goes to the caller.
                Abandon(op);
                for (int j = i + 1; j < due.Length; j++) _pending.Add(due[j]);
                throw;
            }
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    // Carries out one operation, or this frame's part of it: false when it goes on next frame.
    private bool Carry(SceneLoadOperation op)
    {
        if (op.Unload)
        {
            if (GetSceneByBuildIndex(op.BuildIndex) is { } scene) Unload(scene);
            return true;
        }
        if (op.Preparing is not { } read)
        {
            ReplaceAllWith(op.BuildIndex, _source.Prepare(op.BuildIndex));
            return true;
        }
        if (!read.IsCompleted && !Repeatable) return false;
        if (op.Steps is null)
        {
            var prepared = read.GetAwaiter().GetResult();
            op.Building = new Scene(op.BuildIndex, prepared.Name) { Waking = new List<Component>() };
            op.Steps = prepared.InstantiateInSteps(_runtime, op.Building).GetEnumerator();
            op.Progress = ReadProgress;
        }
        if (!BuildSlice(op)) return false;
        SwitchTo(op.Building!);
        _runtime.Log.Line($"scene {op.BuildIndex} loaded in the background: " +
                          $"{Stopwatch.GetElapsedTime(op.StartedAt).TotalMilliseconds:F0} ms, " +
                          $"{_runtime.Time.FrameCount - op.StartFrame + 1} frames");
        return true;
    }

    // Makes the next slice of a background build; true once every object is made.
    private bool BuildSlice(SceneLoadOperation op)
    {
        long start = Stopwatch.GetTimestamp();
        float from = op.BuiltShare;
        var steps = op.Steps!;
        while (op.BuiltShare < 1f)
        {
            if (!steps.MoveNext()) break;
            op.BuiltShare = Math.Clamp(steps.Current, op.BuiltShare, 1f);
            op.Progress = ReadProgress + (BuiltProgress - ReadProgress) * op.BuiltShare;
            if (op.BuiltShare >= 1f) break;
            if (op.BuiltShare - from >= 1f / MinBuildFrames) return false;
            if (!Repeatable && Stopwatch.GetElapsedTime(start) > BuildBudget) return false;
        }
        op.Progress = BuiltProgress;
        return true;
    }

    // A background build that failed leaves nothing behind.
    private void Abandon(SceneLoadOperation op)
    {
        if (op.Building is not { } scene) return;
        scene.Waking = null;
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--) _runtime.DestroyImmediate(scene.RootObjects[i]);
        op.Building = null;
        op.Steps = null;
        _runtime.CompactIfNeeded(force: true);
    }

    private void SwitchTo(Scene built)
    {
        while (_loaded.Count > 0) Unload(_loaded[^1]);
        built.IsLoaded = true;
        _loaded.Add(built);
        _active = built;
        _runtime.Time.ResetLevelClock();
        _runtime.WakeBuiltScene(built);
        _runtime.Physics.SceneLoaded();
    }

    private void ReplaceAllWith(int buildIndex, IPreparedScene prepared)
    {
        while (_loaded.Count > 0) Unload(_loaded[^1]);
        var scene = Build(buildIndex, prepared);
        _active = scene;
        _runtime.Time.ResetLevelClock();
    }

    private Scene Build(int buildIndex, IPreparedScene prepared)
    {
        var scene = new Scene(buildIndex, prepared.Name) { IsLoaded = true };
        _loaded.Add(scene);
        _runtime.BeginBatch();
        try
        {
            prepared.Instantiate(_runtime, scene);
        }
        finally
        {
            _runtime.EndBatch();
        }
        _runtime.Physics.SceneLoaded();
        return scene;
    }

    private void Unload(Scene scene)
    {
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--) _runtime.DestroyImmediate(scene.RootObjects[i]);
        scene.IsLoaded = false;
        _runtime.AllFindsChanged();
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
        _runtime.CompactIfNeeded(force: true);
    }
}
