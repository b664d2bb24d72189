namespace Roadsketch.Engine;

/// <summary>
/// What a scene file from outside the content folder may name in its own statements: the prefabs it may include
/// (by the name written in the include, such as <c>coin.prefab</c>) and the component types its object, set and add
/// lines may use (by simple name). The prefabs it includes are the game's own and are not held to the list; their
/// includes still resolve inside the prefab folder only. Anything else stops the load with one line naming it.
/// </summary>
public sealed class SceneFilePolicy(IEnumerable<string> prefabs, IEnumerable<string> components)
{
    public IReadOnlySet<string> Prefabs { get; } = new HashSet<string>(prefabs, StringComparer.Ordinal);

    public IReadOnlySet<string> Components { get; } = new HashSet<string>(components, StringComparer.Ordinal);
}
