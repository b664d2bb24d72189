using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Roadsketch.Engine;

// Contacts: collected while the library steps, handed to the components after the step.
public sealed partial class PhysicsWorld
{
    // Touching fixture pairs per collider pair: a box on an edge chain touches several of its segments, a split
    // polygon has several pieces, and the pair should begin (and be reported) once, when the first one touches.
    private readonly Dictionary<long, TouchingPair> _touching = new(TouchingPairsMadeAhead);
    private ContactRecord[] _began = new ContactRecord[64];
    private int _beganCount;
    private readonly Collision2D _collision = new();

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return true;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_touching, PairKey(a.Id, b.Id), out _);
        if (++pair.Count == 1)
        {
            pair.A = a;
            pair.B = b;
            a.TouchingPairs++;
            b.TouchingPairs++;
            if (_beganCount == _began.Length) Array.Resize(ref _began, _began.Length * 2);
            _began[_beganCount++] = new ContactRecord(a, b);
        }
        return true;
    }

    /// <summary>
    /// A trigger's contact is found and reported like any other, and never solved: the library calls this for
    /// every contact it updated, before solving, and a switched-off contact is switched on again at its next
    /// update. (The library's sensor shapes would do the same but allocate a copy of both outlines for their
    /// overlap test on every step.)
    /// </summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider2D { IsTrigger: true } || contact.FixtureB.Tag is Collider2D { IsTrigger: true })
            contact.Enabled = false;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        long key = PairKey(a.Id, b.Id);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_touching, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref pair)) return;
        if (--pair.Count <= 0) EndPair(key, pair);
    }

    private void EndPair(long key, TouchingPair pair)
    {
        pair.A!.TouchingPairs--;
        pair.B!.TouchingPairs--;
        _touching.Remove(key);
    }

    /// <summary>A collider that leaves the simulation ends all its pairs: coming back is a new entry.</summary>
    private void ForgetPairs(int id)
    {
        if (id == 0 || _touching.Count == 0) return;
        foreach (var (key, pair) in _touching)
            if ((int)(key >> 32) == id || (int)key == id) EndPair(key, pair);
    }

    // How many fixture pairs of two colliders touch, and the two.
    private struct TouchingPair
    {
        public int Count;
        public Collider2D? A;
        public Collider2D? B;
    }

    /// <summary>Number of collider pairs touching now.</summary>
    internal int TouchingPairCount => _touching.Count;

    /// <summary>
    /// Hands the pairs that began touching in the last step to the components of both objects, in the order the
    /// library found them: OnTriggerEnter2D when either collider is a trigger, OnCollisionEnter2D otherwise. The
    /// collider's own object hears it, and so does its rigid body's object when that is a parent. A pair is
    /// skipped when either collider is no longer live (destroyed or switched off by an earlier handler).
    /// </summary>
    internal void DeliverContacts()
    {
        int n = _beganCount;
        if (n == 0) return;
        _beganCount = 0;
        for (int i = 0; i < n; i++)
        {
            var (a, b) = _began[i];
            _began[i] = default;
            if (!a.IsLive || !b.IsLive) continue;
            if (a.IsTrigger || b.IsTrigger)
            {
                TriggerSide(a, b);
                if (b.IsLive) TriggerSide(b, a);
            }
            else
            {
                CollisionSide(a, b);
                if (b.IsLive) CollisionSide(b, a);
            }
        }
    }

    private void TriggerSide(Collider2D self, Collider2D other)
    {
        SendTrigger(self.GameObject, other);
        if (self.AttachedRigidbody is { } rb && rb.GameObject != self.GameObject) SendTrigger(rb.GameObject, other);
    }

    private void CollisionSide(Collider2D self, Collider2D other)
    {
        // One record serves every delivery: handlers read it during the call and keep what they need.
        var c = _collision;
        c.Collider = other;
        c.OtherCollider = self;
        c.Rigidbody = other.AttachedRigidbody;
        c.OtherRigidbody = self.AttachedRigidbody;
        c.GameObject = c.Rigidbody?.GameObject ?? other.GameObject;
        SendCollision(self.GameObject, c);
        if (c.OtherRigidbody is { } rb && rb.GameObject != self.GameObject) SendCollision(rb.GameObject, c);
    }

    private void SendTrigger(GameObject target, Collider2D other) => Send(target, other, null);

    private void SendCollision(GameObject target, Collision2D collision) => Send(target, null, collision);

    /// <summary>Hands one contact to every live component of <paramref name="target"/>: a trigger entry when
    /// <paramref name="collision"/> is null, else a collision.</summary>
    private void Send(GameObject target, Collider2D? other, Collision2D? collision)
    {
        if (!target.IsLive) return;
        var components = target.Components;
        int n = components.Count;
        for (int i = 0; i < n && i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is Transform || !comp.IsLive) continue;
            try
            {
                if (collision is null) comp.OnTriggerEnter2D(other!);
                else comp.OnCollisionEnter2D(collision);
            }
            catch (Exception e) when (_runtime.ContainComponentErrors)
            {
                _runtime.Report(comp, e);
            }
        }
    }
}
