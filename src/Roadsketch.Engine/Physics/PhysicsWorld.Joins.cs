using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Roadsketch.Engine;

// Still boxes in one line joined into one box shape (BoxJoin): laid road that overlaps, or runs on end to end,
// costs the solver one contact under a wheel instead of one for every piece.
public sealed partial class PhysicsWorld
{
    /// <summary>Joins made ahead, so that joining while the game runs makes nothing.</summary>
    internal const int JoinsAhead = 64;

    private readonly Stack<BoxJoin> _spareJoins = new();
    private readonly List<Collider2D> _rejoin = new();
    private readonly (float, float)[] _stretches = new (float, float)[BoxJoin.MostMembers];

    // The box looked for and what was found: a join to go into, or a still box to start one with.
    private BoxJoin.Box _joiningBox;
    private BoxJoin? _foundJoin;
    private Collider2D? _foundSingle;

    /// <summary>Joins standing for still boxes now.</summary>
    public int JoinCount { get; private set; }

    private void MakeJoinsAhead()
    {
        for (int i = 0; i < JoinsAhead; i++) _spareJoins.Push(new BoxJoin());
    }

    /// <summary>A collider that can go into a join: one solid box, the same on every side of its own.</summary>
    private static bool Joinable(Collider2D c) =>
        !c.IsTrigger && c.Fixtures.Count == 1 && c.Fixtures[0].Shape is PolygonShape { Vertices.Count: 4 };

    /// <summary>The box of a joinable collider's shape in world coordinates, wherever its body is.</summary>
    private static bool WorldBox(Collider2D c, Body body, out BoxJoin.Box box)
    {
        var v = ((PolygonShape)c.Fixtures[0].Shape).Vertices;
        body.GetTransform(out var xf);
        AVector2 a = v[0], b = v[1], cc = v[2], d = v[3];
        return BoxJoin.TryBox(AetherTransform.Multiply(ref a, ref xf), AetherTransform.Multiply(ref b, ref xf),
            AetherTransform.Multiply(ref cc, ref xf), AetherTransform.Multiply(ref d, ref xf), out box);
    }

    /// <summary>
    /// Looks for a join, or a still box to start one with, that the collider's box lies in line with, among the
    /// boxes that came to rest last (<see cref="RecentBoxes"/>): a drawn road comes to rest piece after piece, and
    /// looking only there costs the same however much road lies around. The collider becomes one of them.
    /// </summary>
    private bool FindJoinFor(Collider2D c, Body body)
    {
        _foundJoin = null;
        _foundSingle = null;
        if (!Joinable(c) || !WorldBox(c, body, out _joiningBox)) return false;
        for (int k = 1; k <= RecentBoxes && _foundJoin is null && _foundSingle is null; k++)
        {
            var other = _recent[(_recentNext - k + RecentBoxes) % RecentBoxes];
            if (other is not null && other != c) TryPartner(c, other);
        }
        if (Array.IndexOf(_recent, c) < 0)
        {
            _recent[_recentNext] = c;
            _recentNext = (_recentNext + 1) % RecentBoxes;
        }
        return _foundJoin is not null || _foundSingle is not null;
    }

    /// <summary>Boxes that came to rest last, the partners a box that comes to rest looks among.</summary>
    internal const int RecentBoxes = 8;

    private readonly Collider2D?[] _recent = new Collider2D?[RecentBoxes];
    private int _recentNext;

    // A collider that leaves the simulation is no partner, and a level unloaded must not stay reachable through it.
    private void ForgetRecent(Collider2D c)
    {
        int at = Array.IndexOf(_recent, c);
        if (at >= 0) _recent[at] = null;
    }

    private void TryPartner(Collider2D c, Collider2D other)
    {
        if (!other.IsLive || other.Host is not { } host || !Joinable(other) || !Alike(other, c)) return;
        if (other.Join is { } join)
        {
            if (join.HasRoom && join.Fits(_joiningBox)) _foundJoin = join;
            return;
        }
        // A box on a shared body, or one of an object of its own that has been still long enough.
        if (!host.IsShared &&
            (host.Rigidbody is not null || host.Colliders.Count != 1 || _stepCount - host.LastMoved < JoinQuietSteps))
            return;
        if (!WorldBox(other, host.Body, out var box)) return;
        _probe.Begin(box);
        if (_probe.Fits(_joiningBox)) _foundSingle = other;
    }

    // A join used only to test a shared box against the one looked for.
    private readonly BoxJoin _probe = new();

    private static bool Alike(Collider2D a, Collider2D b)
    {
        Fixture fa = a.Fixtures[0], fb = b.Fixtures[0];
        return !a.IsTrigger && a.Friction == b.Friction && a.Restitution == b.Restitution &&
               fa.CollisionCategories == fb.CollisionCategories && fa.CollidesWith == fb.CollidesWith &&
               fa.CollisionGroup == fb.CollisionGroup;
    }

    /// <summary>The join found by <see cref="FindJoinFor"/>, started from the shared box found when there was no join.</summary>
    private BoxJoin FoundJoin()
    {
        if (_foundJoin is { } join) return join;
        var single = _foundSingle!;
        // A box of an object's own body comes onto a shared body as it would when it settles, its shape left out;
        // one on a shared body leaves the simulation there.
        if (single.Host is { IsShared: false } own) Settle(own, aside: true);
        else
        {
            WakeAround(single.Fixtures);
            single.Host!.Body.Remove(single.Fixtures[0]);
            ForgetPairs(single.Id);
        }
        join = _spareJoins.Count > 0 ? _spareJoins.Pop() : new BoxJoin();
        BoxJoin.TryBox((PolygonShape)single.Fixtures[0].Shape, out var box);
        join.Begin(box);
        join.WriteShape();
        var host = single.Host!;
        var f = single.Fixtures[0];
        join.Fixture.Tag = single;
        join.Fixture.Friction = f.Friction;
        join.Fixture.Restitution = f.Restitution;
        join.Fixture.CollisionCategories = f.CollisionCategories;
        join.Fixture.CollidesWith = f.CollidesWith;
        join.Fixture.CollisionGroup = f.CollisionGroup;
        join.Body = host;
        host.Body.Add(join.Fixture);
        join.Members.Add(single);
        single.Join = join;
        JoinCount++;
        return join;
    }

    /// <summary>Puts a box whose shape is already in world coordinates, out of the simulation, into the join.</summary>
    private void Enter(BoxJoin join, Collider2D c)
    {
        BoxJoin.TryBox((PolygonShape)c.Fixtures[0].Shape, out var box);
        join.Take(box);
        join.Members.Add(c);
        c.Join = join;
        Reshape(join);
    }

    /// <summary>The joined box changed: written anew in place, its contacts kept, its place in the broad phase moved.</summary>
    private void Reshape(BoxJoin join)
    {
        join.WriteShape();
        var f = join.Fixture;
        if (f.ProxyCount == 0) return;
        join.Body!.Body.GetTransform(out var xf);
        var proxies = f.Proxies;
        f.Shape.ComputeAABB(out proxies[0].AABB, ref xf, 0);
        _broadPhase.MoveProxy(proxies[0].ProxyId, ref proxies[0].AABB, AVector2.Zero);
        _broadPhase.SetProxy(proxies[0].ProxyId, ref proxies[0]);
        WakeAround(join.Fixture);
    }

    private void WakeAround(Fixture f)
    {
        for (int p = 0; p < f.ProxyCount; p++)
        {
            var box = f.Proxies[p].AABB;
            _broadPhase.QueryMoving(_wakeFixture, ref box);
        }
    }

    /// <summary>
    /// A shared box that settled without a partner, or was let go by a join, goes into one when it now can.
    /// </summary>
    private void TryJoinShared(Collider2D c)
    {
        if (c.Join is not null || c.Host is not { IsShared: true } host || !c.IsLive || !FindJoinFor(c, host.Body)) return;
        var join = FoundJoin();
        WakeAround(c.Fixtures);
        host.Body.Remove(c.Fixtures[0]);
        ForgetPairs(c.Id);
        Enter(join, c);
    }

    private void RejoinLetGo()
    {
        for (int i = 0; i < _rejoin.Count; i++) TryJoinShared(_rejoin[i]);
        _rejoin.Clear();
    }

    /// <summary>
    /// A member leaves its join (it goes, moves or changes): the join stands for the rest when they still make
    /// one unbroken stretch, otherwise it lets them all go back to shapes of their own. With
    /// <paramref name="putBack"/> the member's own shape goes back onto its shared body.
    /// </summary>
    private void LeaveJoin(Collider2D c, bool putBack)
    {
        var join = c.Join!;
        WakeAround(join.Fixture);
        join.Members.Remove(c);
        c.Join = null;
        if (putBack) c.Host!.Body.Add(c.Fixtures[0]);
        var body = join.Body!.Body;
        if (join.Members.Count >= 2 && join.Rebuild(_stretches))
        {
            if (join.Fixture.Tag != c || c.TouchingPairs == 0)
            {
                // Contacts name the member the joined box carries; with none touching it, another takes its place.
                if (join.Fixture.Tag == c) join.Fixture.Tag = join.Members[0];
                Reshape(join);
                return;
            }
            // Touching pairs were counted for the one leaving: they end with the box, and begin again with another.
            body.Remove(join.Fixture);
            join.Fixture.Tag = join.Members[0];
            join.WriteShape();
            body.Add(join.Fixture);
            return;
        }
        body.Remove(join.Fixture);
        join.Fixture.Tag = null;
        for (int i = 0; i < join.Members.Count; i++)
        {
            var m = join.Members[i];
            m.Join = null;
            m.Host!.Body.Add(m.Fixtures[0]);
            _rejoin.Add(m);
        }
        join.Members.Clear();
        join.Body = null;
        _spareJoins.Push(join);
        JoinCount--;
    }

    /// <summary>The collider's own shape back in the simulation, out of its join (its material or kind changed).</summary>
    internal void Unjoin(Collider2D c)
    {
        if (c.Join is null) return;
        lock (LibraryLock)
        {
            LeaveJoin(c, putBack: true);
            _rejoin.Add(c);
        }
    }
}
