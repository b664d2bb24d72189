using System.Collections.Concurrent;
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// The engine: the loaded scenes and their objects, the lookup index, the clock, input, physics, sound and the
/// frame loop. One runtime is one game; tests make as many as they like.
///
/// Frame order (this is the engine's contract):
///   1. Let the ad client hand on the events it raised; drain the main-thread queue; take the input snapshot (the
///      pointer and keys, then the gamepad, which also says its moves as keys; the keys' and pad's finger; a
///      covering advert takes it all); deliver UI clicks, then the focus's moves and presses.
///   2. Start the components that have not started yet.
///   3. Fixed steps: the scaled frame time (clamped to 0.25 s) goes into an exact accumulator; for each whole
///      1/60 s in it (at most 8 a frame): FixedUpdate on every live component, one physics step, then the
///      contact callbacks. No step runs at time scale 0, and a frame of exactly 1/60 s runs exactly one.
///   4. Update on every live component, in lookup order.
///   5. Resume timed sequences whose wait is over; run delayed calls and destructions that are due; mix sound;
///      the adverts' clock moves on (unscaled); the sprite index takes in the frame's moves and settles.
///   6. Draw (the desktop host, between <see cref="RunFrame"/> and <see cref="EndFrame"/>).
///   7. End of frame: resume sequences waiting for it; destroy what was marked; apply scene loads and unloads.
/// </summary>
public sealed class Runtime
{
    private readonly List<Component>?[] _bySlot = new List<Component>?[256];
    private List<Component>?[] _slots;
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _awakeBatch = new();
    // Room made ahead (as in the stacks below): the first things destroyed in a level grow no list.
    private readonly List<GameObject> _destroyQueue = new(16);
    private readonly List<Component> _componentDestroyQueue = new(16);
    private readonly ConcurrentQueue<Action> _mainThread = new();
    private int _batchDepth;
    private bool _needsCompaction;
    private double _accumulator;

    public Runtime(ISceneSource scenes)
    {
        _slots = _bySlot;
        Time = new GameTime();
        Sprites = new SpriteIndex(Time);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this, scenes);
        Physics = new PhysicsWorld(this);
        Audio = new AudioMixer();
        Ui = new UiEvents(this);
        Ads = new AdClient(this);
        _pool = new CopyPool(this);
    }

    private readonly CopyPool _pool;

    public GameTime Time { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public AudioMixer Audio { get; }
    public UiEvents Ui { get; }
    public AdClient Ads { get; }
    public InputState Input { get; } = new();

    /// <summary>The clipboard's text: the system's in the window, one held in memory otherwise.</summary>
    public Clipboard Clipboard { get; set; } = new();

    /// <summary>The shown sprite renderers, indexed for drawing what is in view.</summary>
    public SpriteIndex Sprites { get; }
    public DebugLog Log { get; } = new();
    public AssetLibrary Assets { get; } = new();

    /// <summary>Feeds the input snapshot at the start of each frame; none means no pointer and no keys.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Reads the gamepad into the input snapshot after <see cref="InputSource"/>; none: no gamepad.</summary>
    public IGamepadSource? GamepadSource { get; set; }

    /// <summary>The cursor that keys and the gamepad draw with, where the game switches it on.</summary>
    public VirtualFinger Finger { get; } = new();

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The frame rate the game asks for; the desktop host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>When set, an exception from a component is written to the log and the frame goes on.</summary>
    public bool ContainComponentErrors { get; set; }

    /// <summary>Runs <paramref name="action"/> on the frame loop at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action) => _mainThread.Enqueue(action);

    /// <summary>Frame steps 1 to 5 (see the class summary). The host draws after this and then calls <see cref="EndFrame"/>.</summary>
    public void RunFrame(double frameSeconds)
    {
        // 1. Main-thread queue, input, UI clicks.
        Time.FrameCount++;
        Ads.Settle();
        // What was posted before this frame began: a post made by one of these actions waits for the next frame.
        for (int queued = _mainThread.Count; queued > 0 && _mainThread.TryDequeue(out var action); queued--) Guard(null, action);
        Input.BeginFrame();
        InputSource?.Poll(Input, Time.FrameCount);
        GamepadSource?.Poll(Input.Gamepad, Time.FrameCount);
        GamepadKeys.Apply(Input);
        Finger.Apply(Input, Ui.Layout, ScreenWidth, ScreenHeight, (float)frameSeconds);
        Ads.TakeInput(Input);
        Scenes.PollBackgroundLoads();
        Ui.Dispatch();

        double dt = Math.Clamp(frameSeconds, 0.0, GameTime.MaxFrameTime);
        double scaled = dt * Time.TimeScale;
        Time.UnscaledDeltaTime = (float)dt;
        Time.DeltaTime = (float)scaled;
        Time.Advance(scaled);

        // 2. Start what has not started.
        RunStarts();

        // 3. Fixed steps on an exact accumulator. The epsilon absorbs rounding of frame times that are whole steps.
        _accumulator += scaled;
        int steps = 0;
        while (_accumulator >= GameTime.FixedStep - 1e-9 && steps < GameTime.MaxStepsPerFrame)
        {
            _accumulator -= GameTime.FixedStep;
            if (_accumulator < 0) _accumulator = 0;
            steps++;
            FixedStep();
        }
        if (steps == GameTime.MaxStepsPerFrame && _accumulator >= GameTime.FixedStep) _accumulator = 0;

        // 4. Update.
        Time.DeltaTime = (float)scaled;
        int n = _updaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _updaters[i];
            if (c.Started && c.IsLive) Call(c, Hook.Update);
        }
        AdvanceEffects();

        // 5. Sequences, delayed calls, sound; the sprite index hears of the frame's moves.
        Scheduler.RunDue();
        Audio.Advance(dt);
        Ads.Advance(dt);
        Sprites.Refresh();
    }

    // Room for the effects of a busy moment (a row of coins sparkling at once): starting one grows no list.
    private readonly List<ParticleSystem> _effects = new(16);

    /// <summary>The particle effects that emit or still show particles, in the order they started.</summary>
    public IReadOnlyList<ParticleSystem> RunningEffects => _effects;

    internal void EffectRunning(ParticleSystem effect)
    {
        if (effect.Running) return;
        effect.Running = true;
        _effects.Add(effect);
    }

    // Effects move on as updates do (started, live); finished or destroyed ones leave the list in its order.
    private void AdvanceEffects()
    {
        int kept = 0;
        for (int i = 0; i < _effects.Count; i++)
        {
            var fx = _effects[i];
            if (fx.Started && fx.IsLive)
            {
                try
                {
                    fx.Advance();
                }
                catch (Exception e) when (ContainComponentErrors)
                {
                    Report(fx, e);
                }
            }
            if (fx.IsDestroyed || fx.Idle)
            {
                fx.Running = false;
                continue;
            }
            _effects[kept++] = fx;
        }
        if (kept < _effects.Count) _effects.RemoveRange(kept, _effects.Count - kept);
    }

    /// <summary>Frame step 7: end-of-frame sequences, destruction, scene changes.</summary>
    public void EndFrame()
    {
        Scheduler.RunEndOfFrame();
        FlushDestroyed();
        Scenes.ApplyPending();
        CompactIfNeeded();
    }

    /// <summary>One whole frame without drawing, as headless runs and tests use it.</summary>
    public void Frame(double frameSeconds = GameTime.FixedStep)
    {
        RunFrame(frameSeconds);
        EndFrame();
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        Time.DeltaTime = (float)GameTime.FixedStep;
        int n = _fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _fixedUpdaters[i];
            if (c.Started && c.IsLive) Call(c, Hook.FixedUpdate);
        }
        if (Physics.StepClock is { } clock)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            Physics.Step((float)GameTime.FixedStep);
            clock(System.Diagnostics.Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        else Physics.Step((float)GameTime.FixedStep);
        Time.FixedStepCount++;
        Time.InFixedStep = false;
        Physics.DeliverContacts();
    }

    private void RunStarts()
    {
        int n = _startQueue.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var c = _startQueue[i];
            c.InStartQueue = false;
            if (c.Started || c.IsDestroyed || !c.IsLive) continue;
            c.Started = true;
            Call(c, Hook.Start);
        }
        _startQueue.RemoveRange(0, n);
    }

    internal void Guard(Component? owner, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (ContainComponentErrors)
        {
            Report(owner, e);
        }
    }

    /// <summary>Calls one lifecycle hook. No delegate is made, so the per-frame passes allocate nothing.</summary>
    internal void Call(Component c, Hook hook)
    {
        try
        {
            if (ComponentClock is { } clock)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                Invoke(c, hook);
                clock(c, hook, System.Diagnostics.Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - bytes);
            }
            else Invoke(c, hook);
        }
        catch (Exception e) when (ContainComponentErrors)
        {
            Report(c, e);
        }
    }

    /// <summary>Measuring only (benchmarks): hears of every hook called, with its time in stopwatch ticks and the
    /// bytes it allocated.</summary>
    internal Action<Component, Hook, long, long>? ComponentClock;

    private static void Invoke(Component c, Hook hook)
    {
        switch (hook)
        {
            case Hook.Awake: c.Awake(); break;
            case Hook.OnEnable: c.OnEnable(); break;
            case Hook.Start: c.Start(); break;
            case Hook.FixedUpdate: c.FixedUpdate(); break;
            case Hook.Update: c.Update(); break;
            case Hook.OnDisable: c.OnDisable(); break;
            case Hook.OnDestroy: c.OnDestroy(); break;
        }
    }

    /// <summary>One log line for a component's fault that the frame contained.</summary>
    internal void Report(Component? owner, Exception e) =>
        Log.Line($"{owner?.ToString() ?? "queued call"}: {e.GetType().Name}: {e.Message}");

    internal enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, OnDisable, OnDestroy }

    // ----- Objects -----------------------------------------------------------------------------------------

    /// <summary>Makes an empty object under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        CreateObjectIn(name, parent, parent?.GameObject.Scene ?? Scenes.ActiveScene, true);

    /// <summary>Makes an empty object at the root of <paramref name="scene"/>.</summary>
    public GameObject CreateObject(string name, Scene scene) => CreateObjectIn(name, null, scene, true);

    internal GameObject CreateObjectIn(string name, Transform? parent, Scene scene, bool active)
    {
        var go = new GameObject(this, name, parent?.GameObject.Scene ?? scene);
        go.Transform.AttachInitial(parent);
        if (!active) go.SetActive(false);
        return go;
    }

    /// <summary>A deep copy of <paramref name="original"/> at a world pose, at the root of the active scene.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation) =>
        ObjectCopier.Copy(this, original, position, rotation, null, Scenes.ActiveScene);

    /// <summary>A deep copy of <paramref name="original"/> under <paramref name="parent"/>, at a world pose.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform parent) =>
        ObjectCopier.Copy(this, original, position, rotation, parent, parent.GameObject.Scene);

    /// <summary>
    /// A copy of <paramref name="original"/> at a world pose, at the root of the active scene, as
    /// <see cref="Instantiate(GameObject, Vector3, Quaternion)"/> makes it; but a copy of the same family put
    /// away with <see cref="Recycle"/> is taken first: that allocates nothing. The reused copy gets the original's
    /// names, switches and local poses; its components keep their members (a copy's settings are its original's)
    /// and reset what they change at run time when they are switched on.
    /// </summary>
    public GameObject InstantiatePooled(GameObject original, Vector3 position, Quaternion rotation) =>
        _pool.Take(original, position, rotation);

    /// <summary>Switches a copy off and keeps it for the next <see cref="InstantiatePooled"/> of its family; an
    /// object that is no copy is destroyed.</summary>
    public void Recycle(GameObject copy) => _pool.Park(copy);

    /// <summary>Makes <paramref name="count"/> copies of <paramref name="original"/> now and keeps them, switched off.</summary>
    public void PrepareCopies(GameObject original, int count) => _pool.Prepare(original, count);

    /// <summary>Copies kept for the family of <paramref name="original"/>.</summary>
    public int RecycledCount(GameObject original) => _pool.ParkedCount(original);

    /// <summary>Destroys an object and its children at the end of this frame, or after a delay of game time.
    /// From now on it is no longer live: no lookups, updates or contacts reach it.</summary>
    public void Destroy(GameObject target, float delaySeconds = 0f)
    {
        if (target.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            Scheduler.DestroyLater(target, delaySeconds);
            return;
        }
        MarkDestroyed(target);
        _destroyQueue.Add(target);
    }

    public void Destroy(Component target)
    {
        if (target is Transform) throw new InvalidOperationException("a transform goes with its object");
        if (target.IsDestroyed) return;
        target.IsDestroyed = true;
        FindsChanged(target);
        _deadComponents++;
        _componentDestroyQueue.Add(target);
    }

    internal void DestroyImmediate(GameObject target)
    {
        if (!target.IsDestroyed) MarkDestroyed(target);
        Teardown(target);
        Detach(target);
        _needsCompaction = true;
    }

    // With a stack of its own, so that no hierarchy is too deep for it; kept, so that destroying allocates nothing.
    private readonly Stack<Transform> _marking = new(16);

    private void MarkDestroyed(GameObject root)
    {
        var pending = _marking;
        pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var go = pending.Pop().GameObject;
            go.IsDestroyed = true;
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                components[i].IsDestroyed = true;
                FindsChanged(components[i]);
            }
            _deadComponents += components.Count;
            var children = go.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) pending.Push(children[i]);
        }
    }

    private void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0 && _componentDestroyQueue.Count == 0) return;
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            TeardownComponent(c);
            if (c.IsAttached) c.GameObject.DetachComponent(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var go = _destroyQueue[i];
            if (go.Scene.IsLoaded || go.Transform.Parent is not null) Teardown(go);
            Detach(go);
        }
        _destroyQueue.Clear();
        _needsCompaction = true;
    }

    // Children before their parent, in hierarchy order, with a stack of its own: no hierarchy is too deep for it.
    private readonly Stack<(GameObject Go, int NextChild)> _tearing = new(16);

    private void Teardown(GameObject root)
    {
        var pending = _tearing;
        pending.Push((root, 0));
        while (pending.Count > 0)
        {
            var (go, next) = pending.Pop();
            var children = go.Transform.ChildList;
            if (next < children.Count)
            {
                pending.Push((go, next + 1));
                pending.Push((children[next].GameObject, 0));
                continue;
            }
            var components = go.Components;
            for (int i = 0; i < components.Count; i++) TeardownComponent(components[i]);
        }
    }

    private void TeardownComponent(Component c)
    {
        if (c.Awoken && !c.TornDown)
        {
            c.TornDown = true;
            if (c.IsEnabledState)
            {
                c.IsEnabledState = false;
                Call(c, Hook.OnDisable);
            }
            Call(c, Hook.OnDestroy);
        }
        Scheduler.DropOwnedBy(c);
    }

    private static void Detach(GameObject go)
    {
        var parent = go.Transform.Parent;
        if (parent is not null) parent.ChildList.Remove(go.Transform);
        else go.Scene.RemoveRoot(go);
    }

    /// <summary>
    /// Drops destroyed components from the lookup and update lists. Every pass skips them already, so the lists
    /// are swept only once the destroyed ones make up an eighth of what was registered, or when a scene went
    /// (<paramref name="force"/>): a coin picked up costs no sweep of thousands of entries, and each entry is
    /// swept away once.
    /// </summary>
    internal void CompactIfNeeded(bool force = false)
    {
        if (!_needsCompaction) return;
        if (!force && _deadComponents * 8 < _registered) return;
        _needsCompaction = false;
        _registered -= _deadComponents;
        _deadComponents = 0;
        foreach (var list in _slots) list?.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _startQueue.RemoveAll(static c => c.IsDestroyed);
        _pool.DropDestroyed();
    }

    // ----- Components and the lookup index ----------------------------------------------------------------

    /// <summary>The first live instance of T (or a subclass) in the loaded scenes, in lookup (creation) order.</summary>
    public T? FindFirst<T>() where T : Component
    {
        int id = TypeSlot<T>.Id;
        if (id >= _slots.Length || _slots[id] is not { } list) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.GameObject.IsLive) return (T)c;
        }
        return null;
    }

    /// <summary>Every live instance of T in lookup order, added to <paramref name="into"/>.</summary>
    public void FindAll<T>(List<T> into) where T : Component
    {
        int id = TypeSlot<T>.Id;
        if (id >= _slots.Length || _slots[id] is not { } list) return;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsDestroyed && c.GameObject.IsLive) into.Add((T)c);
        }
    }

    public List<T> FindAll<T>() where T : Component
    {
        var result = new List<T>();
        FindAll(result);
        return result;
    }

    /// <summary>Number of objects in the loaded scenes, children included.</summary>
    public int CountObjects()
    {
        int count = 0;
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.RootObjects) count += CountTree(root);
        return count;
    }

    // With a stack of its own, so that no hierarchy is too deep to count.
    private static int CountTree(GameObject root)
    {
        int n = 0;
        var pending = new Stack<Transform>();
        pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            n++;
            foreach (var child in t.ChildList) pending.Push(child);
        }
        return n;
    }

    /// <summary>
    /// Puts the components of <paramref name="root"/>'s tree after all others in the lookup and update orders, in
    /// their own order, as if they had just been made: an object moved into a scene then takes its turns after
    /// that scene's own, as one made there would (so that a frame runs the same either way).
    /// </summary>
    public void ReorderAsNew(GameObject root)
    {
        var moved = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<Transform>();
        pending.Push(root.Transform);
        while (pending.Count > 0)
        {
            var t = pending.Pop();
            foreach (var c in t.GameObject.Components) moved.Add(c);
            foreach (var child in t.ChildList) pending.Push(child);
        }
        foreach (var list in _slots) if (list is not null) ToEnd(list, moved);
        ToEnd(_updaters, moved);
        ToEnd(_fixedUpdaters, moved);
    }

    private static void ToEnd(List<Component> list, HashSet<Component> moved)
    {
        var tail = new List<Component>();
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (moved.Contains(list[i])) tail.Add(list[i]);
            else list[kept++] = list[i];
        }
        if (tail.Count == 0) return;
        list.RemoveRange(kept, list.Count - kept);
        list.AddRange(tail);
    }

    // Components registered and not swept away yet, and how many of them are destroyed.
    private int _registered;
    private int _deadComponents;

    /// <summary>
    /// Counts up whenever what <see cref="FindAll{T}(List{T})"/> finds of T may have changed: one made or destroyed,
    /// its object switched on or off, a scene gone. An equal count: the same finds.
    /// </summary>
    public int FindVersion<T>() where T : Component
    {
        int id = TypeSlot<T>.Id;
        return _findsAll + (id < _finds.Length ? _finds[id] : 0);
    }

    private int[] _finds = new int[256];
    private int _findsAll;

    internal void AllFindsChanged() => _findsAll++;

    private void FindsChanged(Component c)
    {
        foreach (int id in TypeSlots.ChainOf(c.GetType()))
        {
            if (id >= _finds.Length) Array.Resize(ref _finds, Math.Max(id + 1, _finds.Length * 2));
            _finds[id]++;
        }
    }

    internal void RegisterComponent(Component c)
    {
        FindsChanged(c);
        _registered++;
        foreach (int id in TypeSlots.ChainOf(c.GetType()))
        {
            if (id >= _slots.Length) Array.Resize(ref _slots, Math.Max(id + 1, _slots.Length * 2));
            (_slots[id] ??= new List<Component>()).Add(c);
        }
        var (update, fixedUpdate) = LifecycleMask.Of(c.GetType());
        if (update) _updaters.Add(c);
        if (fixedUpdate) _fixedUpdaters.Add(c);
        var scene = c.GameObject.Scene;
        if (_batchDepth > 0) _awakeBatch.Add(c);
        else if (!scene.IsLoaded && scene.Waking is { } waking) waking.Add(c);
        else if (c.GameObject.ActiveInHierarchy && scene.IsLoaded) Awaken(c);
    }

    /// <summary>Wakes the components of a scene that a background load built ahead, all together, in the order
    /// they were made. Call once the scene is loaded.</summary>
    internal void WakeBuiltScene(Scene scene)
    {
        if (scene.Waking is not { } waking) return;
        scene.Waking = null;
        BeginBatch();
        _awakeBatch.AddRange(waking);
        EndBatch();
    }

    /// <summary>Objects made inside a batch wake up together when it ends, after their fields are set.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Awake may make more objects; they join this loop's tail.
        for (int i = 0; i < _awakeBatch.Count; i++)
        {
            var c = _awakeBatch[i];
            if (!c.Awoken && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.Scene.IsLoaded) Awaken(c);
        }
        _awakeBatch.Clear();
    }

    private void Awaken(Component c)
    {
        c.Awoken = true;
        Call(c, Hook.Awake);
        if (!c.IsDestroyed && c.IsSwitchedOn && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        c.IsEnabledState = true;
        Call(c, Hook.OnEnable);
        if (!c.Started && !c.InStartQueue)
        {
            c.InStartQueue = true;
            _startQueue.Add(c);
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) FindsChanged(components[i]);
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Transform) continue;
            if (active)
            {
                // Inside a batch the new components wake when it ends, after their fields are set.
                if (!c.Awoken) { if (_batchDepth == 0 && go.Scene.IsLoaded) Awaken(c); }
                else if (c.IsSwitchedOn && !c.IsEnabledState) Enable(c);
            }
            else if (c.IsEnabledState)
            {
                c.IsEnabledState = false;
                Call(c, Hook.OnDisable);
            }
        }
    }

    internal void OnBehaviourSwitched(Behaviour b)
    {
        if (!b.Awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled && !b.IsEnabledState) Enable(b);
        else if (!b.Enabled && b.IsEnabledState)
        {
            b.IsEnabledState = false;
            Call(b, Hook.OnDisable);
        }
    }
}
