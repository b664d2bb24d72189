using System.Reflection;

namespace Roadsketch.Engine;

/// <summary>A compiled scene or prefab file, built on the frame loop as often as asked.</summary>
internal sealed class SceneFilePrepared(string name, List<SceneFlatObject> objects) : IPreparedScene
{
    public string Name { get; } = name;

    public void Instantiate(Runtime runtime, Scene scene) => Build(runtime, scene, null);

    /// <summary>Makes the objects (roots under <paramref name="parent"/> or at the root of the scene) and returns the roots.</summary>
    public List<GameObject> Build(Runtime runtime, Scene scene, Transform? parent)
    {
        var context = new SceneBuildContext();
        // Assets first: a missing one stops the build before any object exists.
        foreach (var o in objects)
        foreach (var c in o.Components)
        foreach (var a in c.Assignments)
            LookUpAssets(runtime, context, a, a.Value);

        var roots = new List<GameObject>();
        var made = new List<(SceneFlatComponent Flat, Component Live)>();
        try
        {
            foreach (var o in objects)
            {
                var under = o.ParentId is null ? parent : context.Objects[o.ParentId].Transform;
                var go = runtime.CreateObjectIn(o.Name, under, scene, o.Active);
                go.Transform.LocalPosition = o.Position;
                go.Transform.LocalRotation = o.Rotation;
                go.Transform.LocalScale = o.Scale;
                context.Objects[o.Id] = go;
                if (o.ParentId is null) roots.Add(go);
            }
            // Every object and component exists before any member is set, so references resolve in any order.
            foreach (var o in objects)
            {
                var go = context.Objects[o.Id];
                foreach (var c in o.Components) made.Add((c, go.AddComponent(c.Type)));
            }
            foreach (var (flat, live) in made)
            foreach (var a in flat.Assignments)
                Set(live, a, context);
        }
        catch
        {
            foreach (var root in roots) runtime.DestroyImmediate(root);
            throw;
        }
        return roots;
    }

    private static void Set(Component live, SceneAssignment a, SceneBuildContext context)
    {
        try
        {
            a.Member.Set(live, a.Value.Make(context));
        }
        catch (Exception e) when (e is not SceneLoadException)
        {
            var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
            throw SceneErrors.At(a.File, a.Line, SceneErrors.Object(a.ObjectId), a.Field,
                $"{live.GetType().Name} refused the value: {cause.Message}");
        }
    }

    private static void LookUpAssets(Runtime runtime, SceneBuildContext context, SceneAssignment a, SceneValue value)
    {
        switch (value)
        {
            case AssetRefValue r:
                if (!runtime.Assets.TryGet(r.Name, out var asset) || asset is null)
                    throw SceneErrors.At(a.File, a.Line, SceneErrors.Object(a.ObjectId), a.Field,
                        $"no asset '{r.Name}' in the game's asset library");
                if (!r.Type.IsInstanceOfType(asset))
                    throw SceneErrors.At(a.File, a.Line, SceneErrors.Object(a.ObjectId), a.Field,
                        $"asset '{r.Name}' is a {asset.GetType().Name}, not a {r.Type.Name}");
                context.Assets[r.Name] = asset;
                break;
            case ListValue list:
                foreach (var item in list.Items) LookUpAssets(runtime, context, a, item);
                break;
        }
    }
}
