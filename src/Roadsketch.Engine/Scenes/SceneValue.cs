using System.Collections;

namespace Roadsketch.Engine;

// Checked values of a scene file, ready to be made into member values on the frame loop. Constants are
// immutable; lists are made afresh for every object built, so no two objects share an array.

internal abstract class SceneValue
{
    /// <summary>The member value for one build: objects by full id, assets already looked up.</summary>
    public abstract object? Make(SceneBuildContext context);
}

internal sealed class ConstantValue(object? value) : SceneValue
{
    public object? Value { get; } = value;
    public override object? Make(SceneBuildContext context) => Value;
}

/// <summary>@id: the object itself, or its transform when the member is a Transform.</summary>
internal sealed class ObjectRefValue(string id, bool asTransform) : SceneValue
{
    public string Id { get; } = id;
    public override object? Make(SceneBuildContext context)
    {
        var go = context.Objects[Id];
        return asTransform ? go.Transform : go;
    }
}

/// <summary>@id:Type: the first component of that type (or a subclass) on the object.</summary>
internal sealed class ComponentRefValue(string id, Type type) : SceneValue
{
    public string Id { get; } = id;
    public Type Type { get; } = type;
    public override object? Make(SceneBuildContext context) => context.Objects[Id].GetComponent(Type);
}

/// <summary>$name: an asset of the runtime's library, looked up when the scene is built.</summary>
internal sealed class AssetRefValue(string name, Type type) : SceneValue
{
    public string Name { get; } = name;
    public Type Type { get; } = type;
    public override object? Make(SceneBuildContext context) => context.Assets[Name];
}

/// <summary>[a b c] for an array or a List&lt;T&gt;.</summary>
internal sealed class ListValue(Type collectionType, Type elementType, SceneValue[] items) : SceneValue
{
    public IReadOnlyList<SceneValue> Items { get; } = items;

    public override object? Make(SceneBuildContext context)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Make(context), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        foreach (var item in items) list.Add(item.Make(context));
        return list;
    }
}

/// <summary>What one build of a prepared scene resolves values against.</summary>
internal sealed class SceneBuildContext
{
    public Dictionary<string, GameObject> Objects { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, object> Assets { get; } = new(StringComparer.Ordinal);
}
