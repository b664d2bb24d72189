using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Copies kept for reuse, so that a game that lays copy after copy (road, scenery) stops allocating once it has
/// made enough. Copies of one original, and copies of those copies, are one family and share a stack of parked
/// copies. A parked copy is switched off and stays in its scene; taken again, every object of its tree gets the
/// original's name, local pose, switch and behaviours' enabled switches, and its root the pose asked for.
/// What else its components changed at run time they put back themselves when they are switched on again.
/// </summary>
internal sealed class CopyPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<GameObject, Stack<GameObject>> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _gone = new();
    private readonly List<SpriteRenderer> _sprites = new(16);

    public CopyPool(Runtime runtime) => _runtime = runtime;

    public int ParkedCount(GameObject original) => _parked.TryGetValue(original.Family, out var stack) ? stack.Count : 0;

    public GameObject Take(GameObject original, Vector3 position, Quaternion rotation)
    {
        if (_parked.TryGetValue(original.Family, out var stack))
            while (stack.Count > 0)
            {
                var copy = stack.Pop();
                if (copy.IsDestroyed) continue;
                if (!ObjectCopier.SameShape(original, copy))
                {
                    _runtime.Destroy(copy);
                    continue;
                }
                ObjectCopier.Reapply(original, copy);
                // Drawn as the newest, as a fresh copy would be: above what was made before it.
                _sprites.Clear();
                copy.GetComponentsInChildren(_sprites, includeInactive: true);
                foreach (var sprite in _sprites) sprite.Renew();
                _sprites.Clear();
                copy.Transform.SetPositionAndRotation(position, rotation);
                copy.SetActive(original.ActiveSelf);
                return copy;
            }
        return _runtime.Instantiate(original, position, rotation);
    }

    public void Park(GameObject copy)
    {
        if (copy.IsDestroyed) return;
        if (copy.Family == copy)
        {
            // Not a copy: nothing to keep it for.
            _runtime.Destroy(copy);
            return;
        }
        copy.SetActive(false);
        if (!_parked.TryGetValue(copy.Family, out var stack)) _parked[copy.Family] = stack = new Stack<GameObject>();
        stack.Push(copy);
    }

    /// <summary>Makes copies ahead of need, parked, with their static colliders' shapes: taking them later allocates nothing.</summary>
    public void Prepare(GameObject original, int count)
    {
        var pose = original.Transform;
        for (int i = 0; i < count; i++)
        {
            var copy = _runtime.Instantiate(original, pose.Position, pose.Rotation);
            Park(copy);
            _runtime.Physics.PrepareShapes(copy);
        }
    }

    /// <summary>Forgets families whose original and parked copies are all gone (their scene was unloaded). A family
    /// lives on after its original: the background's first piece goes, and its copies keep laying each other.</summary>
    public void DropDestroyed()
    {
        if (_parked.Count == 0) return;
        foreach (var (family, stack) in _parked)
            if (family.IsDestroyed && AllDestroyed(stack)) _gone.Add(family);
        foreach (var family in _gone) _parked.Remove(family);
        _gone.Clear();
    }

    private static bool AllDestroyed(Stack<GameObject> stack)
    {
        foreach (var copy in stack)
            if (!copy.IsDestroyed) return false;
        return true;
    }
}
