using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Game;

/// <summary>
/// The ghost of a best run: a see-through copy of the car's looks (its body's and wheels' shapes, nothing else:
/// no body, no collider, no component of the car), placed at a recorded pose each step. It collides with nothing
/// and nothing reads it.
/// </summary>
internal sealed class GhostCar
{
    /// <summary>How much of each colour shows through.</summary>
    public const float Opacity = 0.38f;

    private readonly Transform _body;
    private readonly Transform _rear;
    private readonly Transform _front;

    private GhostCar(GameObject root, Transform body, Transform rear, Transform front)
    {
        Root = root;
        _body = body;
        _rear = rear;
        _front = front;
    }

    public GameObject Root { get; }

    /// <summary>A ghost that looks like <paramref name="car"/>, in <paramref name="scene"/>; null for a car without
    /// its body and wheels.</summary>
    public static GhostCar? Build(Runtime runtime, Scene scene, engine car)
    {
        if (car.carBodyRigid is not { } body || car.leftwheel is not { } rear || car.rightwheel is not { } front) return null;
        var root = runtime.CreateObject("ghost", scene);
        var top = car.GameObject;
        return new GhostCar(root, Part(runtime, root, "ghost body", body, top), Part(runtime, root, "ghost rear wheel", rear, top),
            Part(runtime, root, "ghost front wheel", front, top));
    }

    /// <summary>
    /// A ghost with the looks of the car of <paramref name="carType"/> (1 to 4), the car that drove the run, in
    /// <paramref name="scene"/>. When that is the car driven now, or the type is not known, or the game's cars are
    /// not made from files, it looks like <paramref name="driven"/>. The other car is made from its prefab under an
    /// inactive holder (so none of its parts wakes: no body, no engine, no sound), copied and destroyed.
    /// </summary>
    public static GhostCar? Build(Runtime runtime, Scene scene, engine driven, int carType)
    {
        if (carType is < 1 or > 4 || carType == (int)driven.Iam || runtime.Scenes.Source is not SceneFileSource files)
            return Build(runtime, scene, driven);
        var holder = runtime.CreateObject("ghost looks", scene);
        holder.SetActive(false);
        try
        {
            files.InstantiatePrefab(runtime, scene, CarMoveIn.PrefabOf(carType), parent: holder.Transform);
            var cars = new List<engine>();
            holder.GetComponentsInChildren(cars, includeInactive: true);
            return cars.Count > 0 ? Build(runtime, scene, cars[0]) : Build(runtime, scene, driven);
        }
        finally
        {
            runtime.Destroy(holder);
        }
    }

    public void Place(in GhostPose pose)
    {
        Set(_body, pose.Body);
        Set(_rear, pose.Rear);
        Set(_front, pose.Front);
    }

    /// <summary>The pose the ghost stands in now.</summary>
    public GhostPose Pose => new(Of(_body), Of(_rear), Of(_front));

    /// <summary>The pose of the car's own parts now, as the recording takes it.</summary>
    public static GhostPose PoseOf(engine car) =>
        new(Of(car.carBodyRigid!.Transform), Of(car.leftwheel!.Transform), Of(car.rightwheel!.Transform));

    private static Vector3 Of(Transform t) => new(t.Position.X, t.Position.Y, t.WorldAngle);

    private static void Set(Transform t, Vector3 pose) =>
        t.SetPositionAndRotation(new Vector3(pose.X, pose.Y, 0f), Angles.FromZ(pose.Z));

    // One ghost part: a copy of every shape under `part` that shows while the car `top` is live, where it sits
    // relative to `part`.
    private static Transform Part(Runtime runtime, GameObject root, string name, GameObject part, GameObject top)
    {
        var ghost = runtime.CreateObject(name, root.Transform);
        var shapes = new List<SpriteRenderer>();
        part.GetComponentsInChildren(shapes, includeInactive: true);
        foreach (var shape in shapes)
        {
            if (!shape.Enabled || !ShowsWith(shape.GameObject, top)) continue;
            var go = runtime.CreateObject(shape.GameObject.Name, ghost.Transform);
            go.Transform.LocalPosition = part.Transform.InverseTransformPoint(shape.Transform.Position);
            go.Transform.LocalRotation = Angles.FromZ(shape.Transform.WorldAngle - part.Transform.WorldAngle);
            go.Transform.LocalScale = shape.Transform.LossyScale;
            Copy(shape, go.AddComponent<SpriteRenderer>());
        }
        return ghost.Transform;
    }

    // Whether `go` and every object above it up to the car's own object are active (what is above the car, such
    // as the holder of a car made only for its looks, does not count).
    private static bool ShowsWith(GameObject go, GameObject top)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (t.GameObject == top) return true;
        }
        return true;
    }

    private static void Copy(SpriteRenderer from, SpriteRenderer to)
    {
        to.Shape = from.Shape;
        to.Size = from.Size;
        to.Offset = from.Offset;
        to.Radius = from.Radius;
        to.Points = from.Points?.ToArray();
        to.Color = Faded(from.Color);
        to.Color2 = Faded(from.Color2);
        to.OutlineColor = Faded(from.OutlineColor);
        to.OutlineWidth = from.OutlineWidth;
        to.LineWidth = from.LineWidth;
        to.SortingOrder = from.SortingOrder;
    }

    private static Color Faded(Color c) => c with { A = (byte)(c.A * Opacity) };
}
