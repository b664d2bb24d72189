using System.Reflection;

namespace Roadsketch.Engine;

/// <summary>A compiled scene or prefab file, built on the frame loop as often as asked.</summary>
internal sealed class SceneFilePrepared(string name, List<SceneFlatObject> objects) : IPreparedScene
{
    public string Name { get; } = name;

    public void Instantiate(Runtime runtime, Scene scene) => Build(runtime, scene, null);

    public IEnumerable<float> InstantiateInSteps(Runtime runtime, Scene scene) => Steps(runtime, scene, null, new List<GameObject>());

    /// <summary>Makes the objects (roots under <paramref name="parent"/> or at the root of the scene) and returns the roots.</summary>
    public List<GameObject> Build(Runtime runtime, Scene scene, Transform? parent)
    {
        var roots = new List<GameObject>();
        try
        {
            foreach (float _ in Steps(runtime, scene, parent, roots)) { }
        }
        catch
        {
            foreach (var root in roots) runtime.DestroyImmediate(root);
            throw;
        }
        return roots;
    }

    /// <summary>
    /// The build cut into steps: the assets, then each object made, then each object's components added, then
    /// each object's members set. Every object and component exists before any member is set, so references
    /// resolve in any order. Yields the share done after each step; the roots made go into <paramref name="roots"/>.
    /// </summary>
    private IEnumerable<float> Steps(Runtime runtime, Scene scene, Transform? parent, List<GameObject> roots)
    {
        var context = new SceneBuildContext();
        float total = 1 + 3f * objects.Count;
        int done = 0;
        // Assets first: a missing one stops the build before any object exists.
        foreach (var o in objects)
        foreach (var c in o.Components)
        foreach (var a in c.Assignments)
            LookUpAssets(runtime, context, a, a.Value);
        yield return ++done / total;

        foreach (var o in objects)
        {
            var under = o.ParentId is null ? parent : context.Objects[o.ParentId].Transform;
            var go = runtime.CreateObjectIn(o.Name, under, scene, o.Active);
            go.Transform.LocalPosition = o.Position;
            go.Transform.LocalRotation = o.Rotation;
            go.Transform.LocalScale = o.Scale;
            context.Objects[o.Id] = go;
            if (o.ParentId is null) roots.Add(go);
            yield return ++done / total;
        }
        var made = new List<(SceneFlatComponent Flat, Component Live)>();
        foreach (var o in objects)
        {
            var go = context.Objects[o.Id];
            foreach (var c in o.Components) made.Add((c, go.AddComponent(c.Type)));
            yield return ++done / total;
        }
        int next = 0;
        foreach (var o in objects)
        {
            for (int i = 0; i < o.Components.Count; i++, next++)
            {
                var (flat, live) = made[next];
                foreach (var a in flat.Assignments) Set(live, a, context);
            }
            yield return ++done / total;
        }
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
