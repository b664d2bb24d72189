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
    private readonly Dictionary<GameObject, Family> _parked = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> _gone = new(16);
    private readonly List<SpriteRenderer> _sprites = new(16);

    public CopyPool(Runtime runtime) => _runtime = runtime;

    // A family's parked copies, with room for every copy the pool made of it: parking one grows nothing.
    private sealed class Family
    {
        public readonly Stack<GameObject> Parked = new();
        public int Made;
    }

    public int ParkedCount(GameObject original) => _parked.TryGetValue(original.Family, out var family) ? family.Parked.Count : 0;

    public GameObject Take(GameObject original, Vector3 position, Quaternion rotation)
    {
        if (_parked.TryGetValue(original.Family, out var family))
            for (var stack = family.Parked; stack.Count > 0;)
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
        return MakeCopy(original, position, rotation);
    }

    private GameObject MakeCopy(GameObject original, Vector3 position, Quaternion rotation)
    {
        var copy = _runtime.Instantiate(original, position, rotation);
        var family = FamilyOf(copy);
        family.Parked.EnsureCapacity(++family.Made);
        return copy;
    }

    private Family FamilyOf(GameObject copy)
    {
        if (!_parked.TryGetValue(copy.Family, out var family)) _parked[copy.Family] = family = new Family();
        return family;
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
        FamilyOf(copy).Parked.Push(copy);
    }

    /// <summary>Makes copies ahead of need, parked, with their static colliders' shapes: taking them later allocates nothing.</summary>
    public void Prepare(GameObject original, int count)
    {
        var pose = original.Transform;
        for (int i = 0; i < count; i++)
        {
            var copy = MakeCopy(original, pose.Position, pose.Rotation);
            Park(copy);
            _runtime.Physics.PrepareShapes(copy);
            // Room for its drawings when it is taken (a piece of scenery holds dozens).
            copy.GetComponentsInChildren(_sprites, includeInactive: true);
            _sprites.Clear();
        }
    }

    /// <summary>Forgets families whose original and parked copies are all gone with their scene. A family lives on
    /// after its original while the scene does: the background's first piece goes, and its copies keep laying each
    /// other (at a moment when none is parked, too: parking the next one then makes nothing).</summary>
    public void DropDestroyed()
    {
        if (_parked.Count == 0) return;
        foreach (var (original, family) in _parked)
            if (original.IsDestroyed && !original.Scene.IsLoaded && AllDestroyed(family.Parked)) _gone.Add(original);
        foreach (var original in _gone) _parked.Remove(original);
        _gone.Clear();
    }

    private static bool AllDestroyed(Stack<GameObject> stack)
    {
        foreach (var copy in stack)
            if (!copy.IsDestroyed) return false;
        return true;
    }
}
