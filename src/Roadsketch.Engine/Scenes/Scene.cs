namespace Roadsketch.Engine;

/// <summary>A loaded (or loading) scene: its build index, name and root objects in hierarchy order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>While a background load builds the scene before it is switched in: its components, in the order
    /// they were made, waiting to wake together.</summary>
    internal List<Component>? Waking;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => $"{BuildIndex}:{Name}";
}
