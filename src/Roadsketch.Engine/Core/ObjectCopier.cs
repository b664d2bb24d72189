/*
 * Builds copies in two passes that share one map from each source object, transform and component
 * to its twin. CopyTree first makes the whole tree and fills the map, then CopyMembers carries the
 * member values over, with Remap turning references into the tree towards the twins. SameShape and
 * Reapply serve CopyPool instead, which resets a parked copy rather than building a new one.
 * Reapply walks both trees by index, so SameShape must have returned true for the pair first.
 */
using System.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Deep copies of objects: the object, its children and their components, with every member copied and every
/// reference into the copied tree pointing at the copy (references out of the tree stay as they are).
/// </summary>
internal static class ObjectCopier
{
    public static GameObject Copy(Runtime runtime, GameObject original, Vector3 position, Quaternion rotation,
        Transform? parent, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        runtime.BeginBatch();
        try
        {
            var root = CopyTree(runtime, original, parent, scene, map);
            // Only the root joins the family. Taking the original's Family rather than the
            // original itself keeps a copy of a copy in the first object's family.
            root.Family = original.Family;
            // Replaces the position and rotation CopyTree took from the original; the local scale
            // stays as copied.
            root.Transform.SetPositionAndRotation(position, rotation);
            // Has to wait for the full tree: a member may refer to a child or sibling component
            // that CopyTree reaches later.
            CopyMembers(original, map);
            return root;
        }
        finally
        {
            runtime.EndBatch();
        }
    }

    private static GameObject CopyTree(Runtime runtime, GameObject source, Transform? parent, Scene scene,
        Dictionary<object, object> map)
    {
        var copy = runtime.CreateObjectIn(source.Name, parent, scene, source.ActiveSelf);
        map[source] = copy;
        // The transform comes with the new object, not from the component loop, so it needs its
        // own entry for references to it to be remapped.
        map[source.Transform] = copy.Transform;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var twin = (Component)Activator.CreateInstance(component.GetType())!;
            copy.AttachComponent(twin);
            map[component] = twin;
        }
        foreach (var child in source.Transform.ChildList)
            CopyTree(runtime, child.GameObject, copy.Transform, scene, map);
        return copy;
    }

    private static void CopyMembers(GameObject source, Dictionary<object, object> map)
    {
        foreach (var component in source.Components)
        {
            // Must skip exactly what CopyTree skipped, as those components have no entry in the
            // map and the lookup would throw.
            if (component is Transform || component.IsDestroyed) continue;
            var twin = map[component];
            // Behaviour.Enabled is one of these members, so a switched-off behaviour gets a
            // switched-off twin.
            foreach (var member in MemberTable.For(component.GetType()).Members)
                member.Set(twin, Remap(member.Get(component), map));
        }
        foreach (var child in source.Transform.ChildList) CopyMembers(child.GameObject, map);
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return map.TryGetValue(value, out var twin) ? twin : value;
            case Array array:
                var copy = (Array)array.Clone();
                var elementType = array.GetType().GetElementType()!;
                // Clone copies only the references. With A in the tree and X outside it, [A, X]
                // becomes [A's twin, X]. Arrays of other element types keep their elements as they
                // are.
                if (elementType == typeof(GameObject) || typeof(Component).IsAssignableFrom(elementType))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                return copy;
            case System.Collections.IList list when value.GetType() is { IsGenericType: true } t &&
                                                    t.GetGenericTypeDefinition() == typeof(List<>):
                // A copy gets a list of its own, so adding to one never changes the other.
                var twinList = (System.Collections.IList)Activator.CreateInstance(t, list.Count)!;
                foreach (var item in list) twinList.Add(Remap(item, map));
                return twinList;
            default:
                // Values and strings end here, but so does any other reference type, such as a
                // dictionary, which original and copy then share.
                return value;
        }
    }

    // ----- Reusing a copy ----------------------------------------------------------------------------------

    /// <summary>True when the two trees have the same objects and components, in the same order.</summary>
    public static bool SameShape(GameObject a, GameObject b)
    {
        var ca = a.Components;
        var cb = b.Components;
        if (ca.Count != cb.Count) return false;
        // Exact types are compared position by position; names and member values play no part.
        for (int i = 0; i < ca.Count; i++)
            if (ca[i].GetType() != cb[i].GetType()) return false;
        var ta = a.Transform.ChildList;
        var tb = b.Transform.ChildList;
        if (ta.Count != tb.Count) return false;
        for (int i = 0; i < ta.Count; i++)
            if (!SameShape(ta[i].GameObject, tb[i].GameObject)) return false;
        return true;
    }

    /// <summary>Gives a copy of the same shape the original's names, switches and, below its root, local poses.</summary>
    public static void Reapply(GameObject original, GameObject copy)
    {
        copy.Name = original.Name;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        var co = original.Components;
        var cc = copy.Components;
        // Of the components' members only Enabled is restored.
        for (int i = 0; i < co.Count; i++)
            if (co[i] is Behaviour b) ((Behaviour)cc[i]).Enabled = b.Enabled;
        var to = original.Transform.ChildList;
        var tc = copy.Transform.ChildList;
        for (int i = 0; i < to.Count; i++)
        {
            var child = tc[i];
            child.LocalPosition = to[i].LocalPosition;
            child.LocalRotation = to[i].LocalRotation;
            // CopyPool calls this while the copy's root is still switched off, so children become
            // active in the hierarchy only when it switches the root on afterwards.
            child.GameObject.SetActive(to[i].GameObject.ActiveSelf);
            Reapply(to[i].GameObject, child.GameObject);
        }
    }
}
