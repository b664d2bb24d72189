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
        return new GhostCar(root, Part(runtime, root, "ghost body", body), Part(runtime, root, "ghost rear wheel", rear),
            Part(runtime, root, "ghost front wheel", front));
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

    // One ghost part: a copy of every shown shape under `part`, where it sits relative to it.
    private static Transform Part(Runtime runtime, GameObject root, string name, GameObject part)
    {
        var ghost = runtime.CreateObject(name, root.Transform);
        var shapes = new List<SpriteRenderer>();
        part.GetComponentsInChildren(shapes);
        foreach (var shape in shapes)
        {
            if (!shape.Enabled || !shape.GameObject.ActiveInHierarchy) continue;
            var go = runtime.CreateObject(shape.GameObject.Name, ghost.Transform);
            go.Transform.LocalPosition = part.Transform.InverseTransformPoint(shape.Transform.Position);
            go.Transform.LocalRotation = Angles.FromZ(shape.Transform.WorldAngle - part.Transform.WorldAngle);
            go.Transform.LocalScale = shape.Transform.LossyScale;
            Copy(shape, go.AddComponent<SpriteRenderer>());
        }
        return ghost.Transform;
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
