using System.Numerics;
using Roadsketch.Engine;

namespace Roadsketch.Headless;

/// <summary>
/// A fingerprint of the loaded world: for every object, in scene order and then hierarchy order (depth first),
/// its name, world position and world rotation, and, when it has a rigid body, that body's position, rotation
/// and velocities.
/// Equal worlds give equal hashes in any process; a moved car or one more road segment changes it.
/// </summary>
internal static class WorldHash
{
    public static ulong Compute(Runtime runtime)
    {
        var hash = Fnv1a64.Create();
        foreach (var scene in runtime.Scenes.Loaded)
        {
            hash.Add((uint)scene.BuildIndex);
            foreach (var root in scene.RootObjects) AddTree(ref hash, root);
        }
        return hash.Value;
    }

    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    // Depth first with a stack of its own, so that no hierarchy is too deep for it.
    private static void AddTree(ref Fnv1a64 hash, GameObject root)
    {
        var pending = new Stack<GameObject>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var go = pending.Pop();
            hash.Add(go.Name);
            var t = go.Transform;
            Add(ref hash, t.Position);
            Add(ref hash, t.Rotation);
            AddBody(ref hash, go);
            var children = t.Children;
            hash.Add((uint)children.Count);
            for (int i = children.Count - 1; i >= 0; i--) pending.Push(children[i].GameObject);
        }
    }

    // The physics body's own state, so that a body drifting from its transform, or one still moving where the
    // transform looks the same, shows in the hash.
    private static void AddBody(ref Fnv1a64 hash, GameObject go)
    {
        if (go.GetComponent<Rigidbody2D>() is not { } body) return;
        hash.Add(body.Position.X);
        hash.Add(body.Position.Y);
        hash.Add(body.Rotation);
        hash.Add(body.Velocity.X);
        hash.Add(body.Velocity.Y);
        hash.Add(body.AngularVelocity);
    }

    private static void Add(ref Fnv1a64 hash, Vector3 v)
    {
        hash.Add(v.X);
        hash.Add(v.Y);
        hash.Add(v.Z);
    }

    private static void Add(ref Fnv1a64 hash, Quaternion q)
    {
        hash.Add(q.X);
        hash.Add(q.Y);
        hash.Add(q.Z);
        hash.Add(q.W);
    }
}
