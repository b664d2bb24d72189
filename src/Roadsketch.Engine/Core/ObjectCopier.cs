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
            root.Transform.SetPositionAndRotation(position, rotation);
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
            if (component is Transform || component.IsDestroyed) continue;
            var twin = map[component];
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
                return value;
        }
    }
}
