using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Roadsketch.Engine;

/// <summary>
/// The physics world's broad phase, with the shapes of static bodies in one tree and all others in a second.
/// Two static shapes never make a contact, so a static shape that comes, goes or moves looks for pairs among the
/// others only: road laid over a thousand other pieces of road costs what road laid in open country costs. A
/// moving shape looks in both trees. A body that turns static or stops being static takes its shapes across
/// when the physics library touches them (it does on every change of body type).
/// </summary>
internal sealed class StaticApartBroadPhase : IBroadPhase
{
    private const int Nowhere = 0, InStatic = 1, InMoving = 2;

    /// <summary>Static shapes (a chain counts a shape per edge) there is room for from the start: a level's ground,
    /// pieces and the road of a long drive go in without growing a table in the middle of a run.</summary>
    public const int StaticShapesMadeAhead = 1024;

    private readonly DynamicTree<int> _static = new();
    private readonly DynamicTree<int> _moving = new();

    // By proxy id: which tree the proxy is in, its node there, and what the library stored.
    private int[] _where = new int[StaticShapesMadeAhead];
    private int[] _node = new int[StaticShapesMadeAhead];
    private FixtureProxy[] _proxy = new FixtureProxy[StaticShapesMadeAhead];
    private readonly Stack<int> _freeIds = new(StaticShapesMadeAhead);
    private int _nextId;

    private int[] _moveBuffer = new int[64];
    private int _moveCount;
    private (int A, int B)[] _pairs = new (int, int)[64];
    private int _pairCount;
    private int _queryProxyId;

    private readonly BroadPhaseQueryCallback _pairInStatic, _pairInMoving, _queryStatic, _queryMoving;
    private readonly BroadPhaseRayCastCallback _rayStatic, _rayMoving;
    private BroadPhaseQueryCallback? _query;
    private bool _queryStopped;
    private BroadPhaseRayCastCallback? _ray;
    private float _rayFraction;
    private bool _rayStopped;

    public StaticApartBroadPhase()
    {
        _pairInStatic = node => AddPair(_static.GetUserData(node));
        _pairInMoving = node => AddPair(_moving.GetUserData(node));
        _queryStatic = node => Report(_static.GetUserData(node));
        _queryMoving = node => Report(_moving.GetUserData(node));
        _rayStatic = (ref RayCastInput input, int node) => ReportRay(ref input, _static.GetUserData(node));
        _rayMoving = (ref RayCastInput input, int node) => ReportRay(ref input, _moving.GetUserData(node));
        MakeRoom(_static, StaticShapesMadeAhead);
    }

    /// <summary>
    /// Room for <paramref name="shapes"/> shapes in an empty tree: as many put in and taken out again leave it empty
    /// with their nodes free. Only ever while it is empty: what the tree holds decides its shape, and so the order in
    /// which it reports overlaps, never which of its nodes hold it.
    /// </summary>
    private static void MakeRoom(DynamicTree<int> tree, int shapes)
    {
        var nodes = new int[shapes];
        for (int i = 0; i < shapes; i++)
        {
            var box = new AABB(new AVector2(2f * i, 0f), new AVector2(2f * i + 1f, 1f));
            nodes[i] = tree.AddProxy(ref box);
        }
        for (int i = 0; i < shapes; i++) tree.RemoveProxy(nodes[i]);
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = _freeIds.Count > 0 ? _freeIds.Pop() : _nextId++;
        if (id >= _where.Length) Grow(id + 1);
        _proxy[id] = default;
        // Among the moving shapes until the library says whose shape it is: one that pairs with everything.
        Place(id, aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _proxy[proxyId] = proxy;
        MoveToItsTree(proxyId, proxy.AABB);
    }

    public FixtureProxy GetProxy(int proxyId) => _proxy[proxyId];

    public void RemoveProxy(int proxyId)
    {
        UnBufferMove(proxyId);
        Take(proxyId);
        _proxy[proxyId] = default;
        _freeIds.Push(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        switch (_where[proxyId])
        {
            case InStatic:
                if (_static.MoveProxy(_node[proxyId], ref aabb, displacement)) BufferMove(proxyId);
                break;
            default:
                if (_moving.MoveProxy(_node[proxyId], ref aabb, displacement)) BufferMove(proxyId);
                break;
        }
    }

    public void TouchProxy(int proxyId)
    {
        // The body's type may have changed: its shapes go to the tree of the type it has now.
        GetFatAABB(proxyId, out var box);
        MoveToItsTree(proxyId, box);
        BufferMove(proxyId);
    }

    public void GetFatAABB(int proxyId, out AABB aabb)
    {
        switch (_where[proxyId])
        {
            case InStatic: _static.GetFatAABB(_node[proxyId], out aabb); break;
            default: _moving.GetFatAABB(_node[proxyId], out aabb); break;
        }
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB)
    {
        GetFatAABB(proxyIdA, out var a);
        GetFatAABB(proxyIdB, out var b);
        return AABB.TestOverlap(ref a, ref b);
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int i = 0; i < _moveCount; i++)
        {
            int id = _moveBuffer[i];
            if (id < 0) continue;
            _queryProxyId = id;
            GetFatAABB(id, out var box);
            _moving.Query(_pairInMoving, ref box);
            // Static shapes pair only with moving ones.
            if (_where[id] == InMoving) _static.Query(_pairInStatic, ref box);
        }
        _moveCount = 0;

        _pairs.AsSpan(0, _pairCount).Sort();
        for (int i = 0; i < _pairCount;)
        {
            var pair = _pairs[i];
            callback(pair.A, pair.B);
            // Both shapes moved: the pair was found from each of them.
            for (i++; i < _pairCount && _pairs[i] == pair; i++) { }
        }
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var (outer, outerStopped) = (_query, _queryStopped);
        _query = callback;
        _queryStopped = false;
        _static.Query(_queryStatic, ref aabb);
        if (!_queryStopped) _moving.Query(_queryMoving, ref aabb);
        (_query, _queryStopped) = (outer, outerStopped);
    }

    /// <summary>Like <see cref="Query"/>, over the shapes of bodies that are not static only.</summary>
    public void QueryMoving(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        var (outer, outerStopped) = (_query, _queryStopped);
        _query = callback;
        _queryStopped = false;
        _moving.Query(_queryMoving, ref aabb);
        (_query, _queryStopped) = (outer, outerStopped);
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var (outer, outerFraction, outerStopped) = (_ray, _rayFraction, _rayStopped);
        _ray = callback;
        _rayFraction = input.MaxFraction;
        _rayStopped = false;
        _static.RayCast(_rayStatic, ref input);
        if (!_rayStopped)
        {
            // The second tree sees the ray as the first one's hits clipped it.
            var rest = input;
            rest.MaxFraction = _rayFraction;
            _moving.RayCast(_rayMoving, ref rest);
        }
        (_ray, _rayFraction, _rayStopped) = (outer, outerFraction, outerStopped);
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        _static.ShiftOrigin(newOrigin);
        _moving.ShiftOrigin(newOrigin);
    }

    private int TreeFor(int proxyId) =>
        _proxy[proxyId].Fixture?.Body is { BodyType: BodyType.Static } ? InStatic : InMoving;

    // Out of one tree and into the other.
    private void MoveToItsTree(int proxyId, AABB box)
    {
        if (_where[proxyId] == TreeFor(proxyId)) return;
        Take(proxyId);
        Place(proxyId, box);
    }

    private void Place(int proxyId, AABB box)
    {
        int where = TreeFor(proxyId);
        var tree = where == InStatic ? _static : _moving;
        int node = tree.AddProxy(ref box);
        tree.SetUserData(node, proxyId);
        _where[proxyId] = where;
        _node[proxyId] = node;
    }

    private void Take(int proxyId)
    {
        switch (_where[proxyId])
        {
            case InStatic: _static.RemoveProxy(_node[proxyId]); break;
            case InMoving: _moving.RemoveProxy(_node[proxyId]); break;
        }
        _where[proxyId] = Nowhere;
    }

    private bool AddPair(int other)
    {
        if (other == _queryProxyId) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = (Math.Min(other, _queryProxyId), Math.Max(other, _queryProxyId));
        return true;
    }

    private bool Report(int proxyId)
    {
        if (_query!(proxyId)) return true;
        _queryStopped = true;
        return false;
    }

    private float ReportRay(ref RayCastInput input, int proxyId)
    {
        float value = _ray!(ref input, proxyId);
        if (value == 0f) _rayStopped = true;
        else if (value > 0f) _rayFraction = value;
        return value;
    }

    private void BufferMove(int proxyId)
    {
        if (_moveCount == _moveBuffer.Length) Array.Resize(ref _moveBuffer, _moveBuffer.Length * 2);
        _moveBuffer[_moveCount++] = proxyId;
    }

    private void UnBufferMove(int proxyId)
    {
        for (int i = 0; i < _moveCount; i++)
            if (_moveBuffer[i] == proxyId) _moveBuffer[i] = -1;
    }

    private void Grow(int atLeast)
    {
        int size = Math.Max(atLeast, _where.Length * 2);
        Array.Resize(ref _where, size);
        Array.Resize(ref _node, size);
        Array.Resize(ref _proxy, size);
        // Every id handed out may be free at once (a long stroke taken back).
        _freeIds.EnsureCapacity(size);
    }
}
