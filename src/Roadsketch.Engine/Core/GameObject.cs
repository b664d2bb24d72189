namespace Roadsketch.Engine;

/// <summary>
/// An object of a scene: a name, an active switch, a transform and the components attached to it.
/// Children live in the transform's hierarchy. Objects are made through <see cref="Runtime.CreateObject"/>
/// (or a scene file, or a copy) so that the runtime can index their components.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    internal GameObject(Runtime runtime, string name, Scene scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        _components.Add(Transform);
    }

    public Runtime Runtime { get; }

    /// <summary>The object this one is, or is a copy of a copy of: copies of one family share parked copies.</summary>
    internal GameObject Family
    {
        get => _family ?? this;
        set => _family = value;
    }

    private GameObject? _family;

    /// <summary>True for an object made as a copy (<see cref="Runtime.Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion)"/>).</summary>
    public bool IsCopy => _family is not null;
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    /// <summary>True once the object has been destroyed (or marked for destruction this frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and all its parents active: only such objects update, collide and draw.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Destroyed, inactive in its hierarchy, or in a scene that is not loaded: invisible to lookups.</summary>
    public bool IsLive => !IsDestroyed && ActiveInHierarchy && Scene.IsLoaded;

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    // Parents before children, each object's children by index read afresh at every step (a hook that switches
    // objects or moves them sees the same walk as before), with a reused stack of its own instead of recursion: no
    // hierarchy is too deep for it. A walk that a hook starts works above the one that called it.
    [ThreadStatic] private static Stack<(GameObject Go, int NextChild)>? _activeWalk;

    internal void RefreshActiveInHierarchy()
    {
        var pending = _activeWalk ??= new Stack<(GameObject, int)>();
        int bottom = pending.Count;
        RefreshActiveHere();
        pending.Push((this, 0));
        while (pending.Count > bottom)
        {
            var (go, next) = pending.Pop();
            var children = go.Transform.ChildList;
            if (next >= children.Count) continue;
            pending.Push((go, next + 1));
            var child = children[next].GameObject;
            child.RefreshActiveHere();
            pending.Push((child, 0));
        }
    }

    private void RefreshActiveHere()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        Runtime.OnActiveChanged(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        Runtime.RegisterComponent(component);
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) return match;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T match && !_components[i].IsDestroyed) into.Add(match);
    }

    /// <summary>Components of type T on this object and its children, depth first in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // With a stack of its own, so that no hierarchy is too deep for it; children pushed last first keep the order.
        // The stack is kept per thread (runtimes of tests run side by side): taking a kept copy again, as road and
        // scenery do every few frames, allocates nothing. Nothing called inside the walk walks again.
        var pending = _walk ??= new Stack<Transform>();
        pending.Clear();
        pending.Push(Transform);
        while (pending.Count > 0)
        {
            var go = pending.Pop().GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.GetComponents(into);
            var children = go.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) pending.Push(children[i]);
        }
    }

    [ThreadStatic] private static Stack<Transform>? _walk;

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
