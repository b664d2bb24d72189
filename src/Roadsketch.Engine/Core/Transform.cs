using System.Numerics;
using Roadsketch.Numerics;

namespace Roadsketch.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the children in hierarchy order.
/// Rotations are quaternions; in this 2D world they turn about the depth (z) axis. Euler angles are in degrees.
/// The world matrix is computed on demand and cached; a change marks the subtree stale.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _stale = true;

    internal Transform(GameObject owner) => GameObject = owner;

    // What the physics keeps of this transform: the body that follows it (a rigid body, or the static body of its
    // colliders while they move) and how many of its colliders rest on a shared static body. A move of a transform
    // the physics watches puts it on the physics' list of moved transforms, once until the physics has read it.
    internal PhysicsBody? PhysicsHost;
    internal int SharedColliders;
    internal bool PhysicsDirty;

    // The same for drawing: shown sprite renderers on this object, and whether the sprite index has heard of a move.
    internal int SpriteWatchers;
    internal bool SpriteDirty;
    // The game frame in which this transform itself was last moved (its parents' moves are on them).
    internal int MovedInFrame;

    /// <summary>The last game frame in which this transform, or one above it, was moved.</summary>
    public int LastMovedFrame
    {
        get
        {
            int moved = MovedInFrame;
            for (var p = _parent; p is not null; p = p._parent) moved = Math.Max(moved, p.MovedInFrame);
            return moved;
        }
    }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    internal List<Transform> ChildList => _children;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkStale(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Angles.ToEuler(_localRotation);
        set => LocalRotation = Angles.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Angles.ToEuler(Rotation);
        set => Rotation = Angles.FromEuler(value);
    }

    /// <summary>Rotation about the depth axis in degrees, in the range -180 to 180.</summary>
    public float WorldAngle => Angles.ZDegrees(Rotation);

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld { get { Refresh(); return _localToWorld; } }

    public Vector3 TransformPoint(Vector3 local) => SimMatrix.TransformPoint(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        SimMatrix.InvertAffine(LocalToWorld, out var inverse);
        return SimMatrix.TransformPoint(world, inverse);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (_parent is null)
        {
            LocalPosition = position;
            LocalRotation = rotation;
            return;
        }
        LocalPosition = _parent.InverseTransformPoint(position);
        LocalRotation = Quaternion.Inverse(_parent.Rotation) * rotation;
    }

    internal void AttachInitial(Transform? parent)
    {
        _parent = parent;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else parent._children.Add(this);
        MarkStale();
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Puts this transform under <paramref name="parent"/> (null: a root), keeping its world pose.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot be its own ancestor");
        var worldPosition = Position;
        var worldRotation = Rotation;
        var scene = GameObject.Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else scene.RemoveRoot(GameObject);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.GameObject.Scene != scene) GameObject.Runtime.Scenes.MoveSubtree(GameObject, parent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);
        MarkStale();
        if (keepWorldPose) SetPositionAndRotation(worldPosition, worldRotation);
        GameObject.RefreshActiveInHierarchy();
    }

    /// <summary>Physics writes a body's world pose back without counting it as moved by the game.</summary>
    internal void SetWorldPoseFromPhysics(Vector3 position, Quaternion rotation)
    {
        var host = PhysicsHost;
        PhysicsHost = null;
        SetPositionAndRotation(position, rotation);
        PhysicsHost = host;
        // Clean again at once: a watched transform is stale only while it is on the physics' list.
        Refresh();
    }

    // A stale transform's children are stale too (a clean one has clean parents), so the walk stops early; a
    // watched transform that is stale is already on the physics' list. The walk keeps a stack of its own (one per
    // thread, reused, so moving things allocates nothing): no hierarchy is too deep for it.
    [ThreadStatic] private static Stack<Transform>? _staleWalk;

    private void MarkStale()
    {
        MovedInFrame = GameObject.Runtime.Time.FrameCount;
        if (!MarkStaleHere() || _children.Count == 0) return;
        var pending = _staleWalk ??= new Stack<Transform>();
        // A walk started from inside this one (by a watcher) works above this mark and leaves the rest alone.
        int bottom = pending.Count;
        for (int i = 0; i < _children.Count; i++) pending.Push(_children[i]);
        while (pending.Count > bottom)
        {
            var t = pending.Pop();
            if (!t.MarkStaleHere()) continue;
            for (int i = 0; i < t._children.Count; i++) pending.Push(t._children[i]);
        }
    }

    /// <summary>Tells the watchers and marks this transform stale; false when it already was (its children too).</summary>
    private bool MarkStaleHere()
    {
        if (!PhysicsDirty && (PhysicsHost is not null || SharedColliders > 0))
        {
            PhysicsDirty = true;
            GameObject.Runtime.Physics.TransformMoved(this);
        }
        if (SpriteWatchers > 0 && !SpriteDirty) GameObject.Runtime.Sprites.Moved(this);
        if (_stale) return false;
        _stale = true;
        return true;
    }

    [ThreadStatic] private static Stack<Transform>? _refreshWalk;

    // Stale ancestors first, top down, without recursion: no hierarchy is too deep for it.
    private void Refresh()
    {
        if (!_stale) return;
        if (_parent is null || !_parent._stale)
        {
            RefreshFromCleanParent();
            return;
        }
        var path = _refreshWalk ??= new Stack<Transform>();
        int bottom = path.Count;
        for (var t = this; t is not null && t._stale; t = t._parent) path.Push(t);
        while (path.Count > bottom) path.Pop().RefreshFromCleanParent();
    }

    private void RefreshFromCleanParent()
    {
        // Scale, then turn, then shift; the same bits on every processor (SimMatrix).
        var local = SimMatrix.Multiply(Matrix4x4.CreateScale(_localScale), Matrix4x4.CreateFromQuaternion(_localRotation));
        local.M41 = _localPosition.X;
        local.M42 = _localPosition.Y;
        local.M43 = _localPosition.Z;
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = SimMatrix.Multiply(local, _parent._localToWorld);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        _stale = false;
    }
}
