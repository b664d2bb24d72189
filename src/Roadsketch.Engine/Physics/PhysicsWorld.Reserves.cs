using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Roadsketch.Engine;

// Bodies, lists and contacts made ahead, so that a level's frames make none: with the world, and again in the first
// step after a scene loads (whose own still pieces take bodies of their own until they settle).
public sealed partial class PhysicsWorld
{
    /// <summary>Static bodies for moving objects kept ready: the objects that move at once in play (road pieces
    /// just laid, the piece under the finger, scenery coming into place) take these before any is made.</summary>
    public const int MovingBodiesMadeAhead = 64;

    /// <summary>Shared static bodies kept ready, each with room for <see cref="SharedBodyCapacity"/> colliders.</summary>
    public const int SharedBodiesMadeAhead = 8;

    /// <summary>Contacts (pairs of shapes whose boxes overlap) put into the library's pool with the world.</summary>
    public const int ContactsMadeAhead = 256;

    /// <summary>Touching collider pairs the world has room for before its table of them grows.</summary>
    private const int TouchingPairsMadeAhead = 256;

    // Bodies made ahead that were never in the world, taken when no kept one is left.
    private readonly Stack<PhysicsBody> _freshMoving = new(MovingBodiesMadeAhead);
    private readonly Stack<PhysicsBody> _freshShared = new(SharedBodiesMadeAhead);
    private bool _sceneLoaded;
    private bool _nothingAhead;

    /// <summary>Contacts the library holds now (for measuring).</summary>
    internal int LibraryContactCount => _world.ContactManager.ContactCount;

    /// <summary>Shapes (and pieces of chains) in the broad phase now (for measuring).</summary>
    internal int ProxyCount => _broadPhase.ProxyCount;

    private void MakeAhead()
    {
        MakeBodiesAhead();
        LibraryPools.WarmContacts(_world, ContactsMadeAhead);
    }

    /// <summary>A scene was loaded: the next step makes its bodies, then what it took of the bodies kept ready.</summary>
    internal void SceneLoaded() => _sceneLoaded = true;

    private void RefillAfterLoad()
    {
        if (!_sceneLoaded) return;
        _sceneLoaded = false;
        MakeBodiesAhead();
    }

    /// <summary>Bodies made ahead and not yet taken (for tests).</summary>
    internal int BodiesReady => _freshMoving.Count + _freshShared.Count;

    /// <summary>Tests: from now on every body is made when it is needed, to show that one made ahead is the same.</summary>
    internal void MakeNothingAhead()
    {
        _nothingAhead = true;
        _freshMoving.Clear();
        _freshShared.Clear();
    }

    private void MakeBodiesAhead()
    {
        if (_nothingAhead) return;
        while (_freshMoving.Count < MovingBodiesMadeAhead)
        {
            var host = new PhysicsBody(new Body(), null, null, 0, 0);
            // A road piece or a pickup: an object of a few colliders.
            host.Colliders.EnsureCapacity(4);
            _freshMoving.Push(host);
        }
        while (_freshShared.Count < SharedBodiesMadeAhead) _freshShared.Push(NewSharedHost(new Body()));
        RoomForMovingHosts();
    }

    // Every moving object's body is in use, kept or ready: the lists that take them back never grow in play, nor
    // the library's list of the bodies in its world when the ready ones go in.
    private void RoomForMovingHosts()
    {
        int all = _moving.Count + _spareHosts.Count + _freshMoving.Count;
        _moving.EnsureCapacity(all);
        _spareHosts.EnsureCapacity(all);
        LibraryPools.ReserveBodies(_world, _world.BodyList.Count + _freshMoving.Count + _freshShared.Count);
    }

    private static PhysicsBody NewSharedHost(Body body)
    {
        var host = new PhysicsBody(body, null, null, 0, 0);
        host.Colliders.EnsureCapacity(SharedBodyCapacity);
        LibraryPools.ReserveFixtures(body, SharedBodyCapacity);
        return host;
    }

    /// <summary>
    /// A static body made ahead put into the world as the library's CreateBody puts a new one (pose, then kind,
    /// then into the world), so that the simulation is the same whether it was made now or ahead; null when none
    /// is left.
    /// </summary>
    private PhysicsBody? TakeFresh(Stack<PhysicsBody> fresh, AVector2 position, float radians, Transform? t, int depth)
    {
        if (!fresh.TryPop(out var host)) return null;
        var body = host.Body;
        body.Position = position;
        body.Rotation = radians;
        body.BodyType = BodyType.Static;
        _world.Add(body);
        host.Rebind(t, depth, _sequence++);
        return host;
    }
}
