using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The filters are created once and read the current query from these fields, so a query allocates nothing.
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayFirstPost = null!;
    private DynamicTree.RayCastFilterPost _rayAllPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _overlapScratch = new();
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryStamp;
    private Vec3 _queryOrigin;
    private Vec3 _queryDirection;
    private List<RaycastHit>? _queryHits;
    private List<Collider>? _queryColliders;
    private bool _sweepBounded;
    private Vec3 _sweepStart;
    private Vec3 _sweepEdge;
    private Vec3 _sweepTravel;
    private float _sweepPad;
    private SupportPrimitives.Sphere _querySphere;
    private readonly List<Collider>[] _collidersByLayer = NewLayerLists();
    private bool _layerRegistryStale = true;
    private int _layerChangesSeen;
    private ulong[] _wideOrder = new ulong[32];
    private Collider[] _wideHits = new Collider[32];

    /// <summary>From this radius up, an overlap runs over the registered colliders rather than down the broad-phase tree.</summary>
    private const float WideOverlapRadius = 8f;

    /// <summary>
    /// A wide overlap runs over the registered colliders only when its mask's layers hold at most this many: ordering
    /// the hits as the tree walk meets them costs a climb to the root per hit, which pays for a character or two, not for
    /// a crowd.
    /// </summary>
    private const int WideOverlapMostCandidates = 48;

    /// <summary>Whether wide overlaps run over the registered colliders (tests turn it off to get the tree walk's answer).</summary>
    internal bool WideOverlapsFromRegistry { get; set; } = true;
    private JVector _querySphereCentre;

    private static List<Collider>[] NewLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    private void InitialiseQueries()
    {
        _rayPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        _rayFirstPost = result => result.Normal.LengthSquared() > 0f; // a zero normal means the ray started inside
        _rayAllPost = CollectRayHit;
        _sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Owner) && (!_sweepBounded || SweepMeetsBox(proxy.WorldBoundingBox));
        _sweepPost = result => !(result.Lambda <= 0f && result.Normal.LengthSquared() == 0f); // started inside
    }

    // ---- rays --------------------------------------------------------------------------------------------

    /// <summary>
    /// Casts a ray and reports the nearest collider it hits within <paramref name="maxDistance"/>. Colliders the ray
    /// starts inside are not reported. Triggers are hit unless <paramref name="triggers"/> (or
    /// <see cref="QueriesHitTriggers"/>) says otherwise.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, out var dir)) return false;
        JVector o = origin, d = dir;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(o, d, _rayPre, _rayFirstPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayFirstPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape shape) return false;
        hit = new RaycastHit(shape.Owner, origin + dir * lambda, Vec3.Normalize(normal), lambda);
        return true;
    }

    /// <summary>Like <see cref="Raycast(Vec3, Vec3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, without the hit details.</summary>
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>Casts a ray from <paramref name="start"/> to <paramref name="end"/> and reports the first hit between them.</summary>
    public bool Linecast(Vec3 start, Vec3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        float length = delta.Length();
        hit = default;
        if (!(length > PhysicsMath.Epsilon)) return false;
        return Raycast(start, delta / length, out hit, length, layerMask, triggers);
    }

    /// <summary>True when something lies on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vec3 start, Vec3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// Adds every collider the ray hits to <paramref name="results"/>, one hit per collider (where the ray enters it),
    /// nearest first, and returns how many were added. Colliders the ray starts inside are not reported.
    /// </summary>
    public int RaycastAll(Vec3 origin, Vec3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!BeginCast(origin, direction, maxDistance, layerMask, triggers, out var dir)) return 0;
        int first = results.Count;
        _queryHits = results;
        _queryOrigin = origin;
        _queryDirection = dir;
        _queryStamp++;
        JVector o = origin, d = dir;
        try
        {
            if (float.IsPositiveInfinity(maxDistance))
                _world.DynamicTree.RayCast(o, d, _rayPre, _rayAllPost, out _, out _, out _);
            else
                _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, _rayAllPost, out _, out _, out _);
        }
        finally
        {
            _queryHits = null;
        }

        SortByDistance(results, first);
        return results.Count - first;
    }

    /// <summary>Every collider the ray hits, nearest first (allocates an array; per-frame code uses the list overload).</summary>
    public RaycastHit[] RaycastAll(Vec3 origin, Vec3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
        var array = _hitScratch.ToArray();
        _hitScratch.Clear();
        return array;
    }

    /// <summary>Fills <paramref name="results"/> with the nearest hits of <see cref="RaycastAll(Vec3, Vec3, List{RaycastHit}, float, int, QueryTriggerInteraction)"/> and returns how many.</summary>
    public int RaycastNonAlloc(Vec3 origin, Vec3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _hitScratch.Clear();
        RaycastAll(origin, direction, _hitScratch, maxDistance, layerMask, triggers);
        int count = Math.Min(results.Length, _hitScratch.Count);
        for (int i = 0; i < count; i++) results[i] = _hitScratch[i];
        _hitScratch.Clear();
        return count;
    }

    // ---- shape casts -------------------------------------------------------------------------------------

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it would touch: <see cref="RaycastHit.Distance"/> is how far the centre travels,
    /// <see cref="RaycastHit.Point"/> where it touches. Colliders the sphere overlaps at the start are not reported.
    /// A radius of zero casts a ray.
    /// </summary>
    public bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (radius == 0f) return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        if (!CheckRadius(radius) || !BeginCast(origin, direction, maxDistance, layerMask, triggers, out var dir)) return false;
        JVector o = origin, d = dir;
        BeginSweepBound(origin, Vec3.Zero, dir, maxDistance, radius);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda)
                : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        }
        finally
        {
            _sweepBounded = false;
        }

        return MakeSweepHit(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>
    /// Sweeps a capsule, whose cap centres are <paramref name="point1"/> and <paramref name="point2"/>, along
    /// <paramref name="direction"/> and reports the first collider it would touch (as <see cref="SphereCast"/>).
    /// </summary>
    public bool CapsuleCast(Vec3 point1, Vec3 point2, float radius, Vec3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PhysicsMath.IsFinite(point1) || !PhysicsMath.IsFinite(point2))
        {
            Diagnostics.Log.Error("PhysicsWorld: a capsule cast with non-finite end points was ignored.");
            return false;
        }

        var axis = point2 - point1;
        float length = axis.Length();
        var centre = (point1 + point2) * 0.5f;
        if (length < 1e-5f) return SphereCast(centre, radius, direction, out hit, maxDistance, layerMask, triggers);
        if (!CheckRadius(radius) || !BeginCast(centre, direction, maxDistance, layerMask, triggers, out var dir)) return false;

        JQuaternion orientation = PhysicsMath.FromUpTo(axis / length);
        JVector c = centre, d = dir;
        float half = length * 0.5f; // Jitter's capsule sweeps take half the straight length
        BeginSweepBound(point1, axis, dir, maxDistance, radius);
        bool found;
        IDynamicTreeProxy? proxy;
        JVector pointB, normal;
        float lambda;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? _world.DynamicTree.SweepCastCapsule(radius, half, orientation, c, d, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda)
                : _world.DynamicTree.SweepCastCapsule(radius, half, orientation, c, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        }
        finally
        {
            _sweepBounded = false;
        }

        return MakeSweepHit(found, proxy, pointB, normal, lambda, out hit);
    }

    // ---- overlaps ----------------------------------------------------------------------------------------

    /// <summary>
    /// Adds every collider that overlaps the sphere to <paramref name="results"/> (each once, triggers too unless told
    /// otherwise) and returns how many were added.
    /// </summary>
    public int OverlapSphere(Vec3 position, float radius, List<Collider> results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (radius == 0f) radius = 1e-4f; // a point: what contains it
        if (_disposed || !CheckRadius(radius)) return 0;
        if (!PhysicsMath.IsFinite(position))
        {
            Diagnostics.Log.Error("PhysicsWorld: an overlap at a non-finite position was ignored.");
            return 0;
        }

        int first = results.Count;
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(triggers);
        _queryStamp++;
        _queryColliders = results;
        _querySphere = SupportPrimitives.CreateSphere(radius);
        _querySphereCentre = position;
        var box = new JBoundingBox(position - new Vec3(radius), position + new Vec3(radius));
        try
        {
            if (!WideOverlapsFromRegistry || !(radius >= WideOverlapRadius) || !TryOverlapByRegistry(box, results))
            {
                var sink = new OverlapSink(this);
                _world.DynamicTree.Query(ref sink, box);
            }
        }
        finally
        {
            _queryColliders = null;
        }

        return results.Count - first;
    }

    /// <summary>Every collider that overlaps the sphere (allocates an array; per-frame code uses the list overload).</summary>
    public Collider[] OverlapSphere(Vec3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapScratch.Clear();
        OverlapSphere(position, radius, _overlapScratch, layerMask, triggers);
        var array = _overlapScratch.ToArray();
        _overlapScratch.Clear();
        return array;
    }

    /// <summary>Fills <paramref name="results"/> with colliders overlapping the sphere and returns how many.</summary>
    public int OverlapSphereNonAlloc(Vec3 position, float radius, Collider[] results, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        _overlapScratch.Clear();
        OverlapSphere(position, radius, _overlapScratch, layerMask, triggers);
        int count = Math.Min(results.Length, _overlapScratch.Count);
        for (int i = 0; i < count; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return count;
    }

    /// <summary>True when any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vec3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapScratch.Clear();
        bool any = OverlapSphere(position, radius, _overlapScratch, layerMask, triggers) > 0;
        _overlapScratch.Clear();
        return any;
    }

    // ---- helpers -----------------------------------------------------------------------------------------

    private bool Accepts(Collider c) =>
        c.Home != null && (_queryMask & (1 << c.Node.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);

    private bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };

    private bool BeginCast(Vec3 origin, Vec3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers,
        out Vec3 unitDirection)
    {
        unitDirection = default;
        if (_disposed || !(maxDistance > 0f)) return false; // also refuses NaN
        if (!PhysicsMath.IsFinite(origin) || !PhysicsMath.IsFinite(direction))
        {
            Diagnostics.Log.Error("PhysicsWorld: a cast with a non-finite origin or direction was ignored.");
            return false;
        }

        float length = direction.Length();
        if (length < PhysicsMath.Epsilon) return false; // no direction, nothing to hit
        unitDirection = direction / length;
        _queryMask = layerMask;
        _queryTriggers = HitsTriggers(triggers);
        return true;
    }

    /// <summary>
    /// Notes the region a bounded sweep can touch: the segment from <paramref name="start"/> along
    /// <paramref name="edge"/> (none for a ball) moved by <paramref name="direction"/> × <paramref name="maxDistance"/>,
    /// grown by <paramref name="radius"/>. The broad phase's boxes carry a margin, so a sweep past a moving body part
    /// often reaches its shape only through the margin; <see cref="SweepMeetsBox"/> turns those away before the exact
    /// sweep, the costliest test of a query.
    /// </summary>
    private void BeginSweepBound(Vec3 start, Vec3 edge, Vec3 direction, float maxDistance, float radius)
    {
        _sweepBounded = float.IsFinite(maxDistance);
        _sweepStart = start;
        _sweepEdge = edge;
        _sweepTravel = direction * (_sweepBounded ? maxDistance : 0f);
        _sweepPad = radius + 1e-3f;
    }

    /// <summary>
    /// False when the shape's world box, grown by the sweep's radius, is apart from the parallelogram its segment sweeps
    /// (separating axes: the box's three, the parallelogram's normal, and the box axes crossed with its two edges). A
    /// box grown by the radius holds every point within the radius of the box, so nothing the sweep can hit is refused.
    /// </summary>
    private bool SweepMeetsBox(in JBoundingBox box)
    {
        Vec3 min = box.Min, max = box.Max;
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f + new Vec3(_sweepPad);
        var a = _sweepStart - centre;
        var e = _sweepEdge;
        var t = _sweepTravel;

        // The box's own axes: the parallelogram's bounds against the box.
        if (Apart(a.X, e.X, t.X, half.X) || Apart(a.Y, e.Y, t.Y, half.Y) || Apart(a.Z, e.Z, t.Z, half.Z)) return false;
        if (ApartOn(Vec3.Cross(e, t), a, e, t, half)) return false;
        if (ApartOn(new Vec3(0f, -e.Z, e.Y), a, e, t, half) || ApartOn(new Vec3(e.Z, 0f, -e.X), a, e, t, half) ||
            ApartOn(new Vec3(-e.Y, e.X, 0f), a, e, t, half))
            return false;
        if (ApartOn(new Vec3(0f, -t.Z, t.Y), a, e, t, half) || ApartOn(new Vec3(t.Z, 0f, -t.X), a, e, t, half) ||
            ApartOn(new Vec3(-t.Y, t.X, 0f), a, e, t, half))
            return false;
        return true;
    }

    // The parallelogram a + s·e + u·t (s, u in 0..1) on one coordinate against the box's half extent there.
    private static bool Apart(float a, float e, float t, float half)
    {
        float lo = a + MathF.Min(0f, e) + MathF.Min(0f, t);
        float hi = a + MathF.Max(0f, e) + MathF.Max(0f, t);
        return lo > half || hi < -half;
    }

    private static bool ApartOn(Vec3 axis, Vec3 a, Vec3 e, Vec3 t, Vec3 half)
    {
        float reach = MathF.Abs(axis.X) * half.X + MathF.Abs(axis.Y) * half.Y + MathF.Abs(axis.Z) * half.Z;
        if (!(reach > 0f)) return false; // a zero axis separates nothing
        float pa = Vec3.Dot(a, axis), pe = Vec3.Dot(e, axis), pt = Vec3.Dot(t, axis);
        float lo = pa + MathF.Min(0f, pe) + MathF.Min(0f, pt);
        float hi = pa + MathF.Max(0f, pe) + MathF.Max(0f, pt);
        float slack = 1e-4f * (MathF.Abs(pa) + MathF.Abs(pe) + MathF.Abs(pt) + reach);
        return lo > reach + slack || hi < -reach - slack;
    }

    private static bool CheckRadius(float radius)
    {
        if (radius > 0f && float.IsFinite(radius)) return true;
        if (!(radius == 0f)) Diagnostics.Log.Error($"PhysicsWorld: a query with radius {radius} was ignored.");
        return false;
    }

    private static bool MakeSweepHit(bool found, IDynamicTreeProxy? proxy, JVector pointB, JVector normal, float lambda,
        out RaycastHit hit)
    {
        hit = default;
        if (!found || proxy is not IColliderShape shape) return false;
        // Jitter's sweep normal points from the cast shape toward what it hit; a hit's normal faces the caster.
        Vec3 n = normal;
        n = n.LengthSquared() > 0f ? -Vec3.Normalize(n) : Vec3.Zero;
        hit = new RaycastHit(shape.Owner, pointB, n, lambda);
        return true;
    }

    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        if (result.Entity is not IColliderShape shape || result.Normal.LengthSquared() == 0f) return false;
        var c = shape.Owner;
        var hits = _queryHits!;
        var hit = new RaycastHit(c, _queryOrigin + _queryDirection * result.Lambda, Vec3.Normalize(result.Normal), result.Lambda);
        if (c.QueryStamp == _queryStamp)
        {
            // One hit per collider: keep where the ray first enters it.
            if (result.Lambda < hits[c.QueryIndex].Distance) hits[c.QueryIndex] = hit;
        }
        else
        {
            c.QueryStamp = _queryStamp;
            c.QueryIndex = hits.Count;
            hits.Add(hit);
        }

        return false; // keep going: we want every hit, not the nearest
    }

    private void CollectOverlap(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return;
        var c = shape.Owner;
        if (c.QueryStamp == _queryStamp || !Accepts(c)) return;
        if (!OverlapsQuerySphere((RigidBodyShape)proxy)) return;
        c.QueryStamp = _queryStamp;
        _queryColliders!.Add(c);
    }

    /// <summary>
    /// A wide overlap (an agent's eyes reach tens of metres) meets nearly every box of the broad phase, most of them the
    /// level's, while its layer mask usually asks for a few characters. Such a query runs over the registered
    /// colliders of the mask's layers instead, keeps those the query accepts, and tests their shapes' broad-phase boxes and shapes as the tree
    /// walk does. The hits are then put in the order the tree walk reports them (its depth-first order, found from each
    /// shape's path from the root), so callers see the very same list. False, with nothing added, when a
    /// shape is not where the tree says or the tree is too deep for the order key: the caller walks the tree then.
    /// </summary>
    private bool TryOverlapByRegistry(in JBoundingBox box, List<Collider> results)
    {
        RefreshLayerRegistry();
        int candidates = 0;
        for (int layer = 0; layer < 32; layer++)
            if ((_queryMask & (1 << layer)) != 0) candidates += _collidersByLayer[layer].Count;
        if (candidates > WideOverlapMostCandidates) return false; // many hits to order: the tree walk is cheaper then

        var nodes = _world.DynamicTree.Nodes;
        int count = 0;
        bool complete = true;
        for (int layer = 0; layer < 32 && complete; layer++)
        {
            if ((_queryMask & (1 << layer)) == 0) continue;
            var colliders = _collidersByLayer[layer];
            for (int i = 0; i < colliders.Count && complete; i++)
            {
                var c = colliders[i];
                if (!Accepts(c)) continue;
                complete = FirstTouchingShape(c, nodes, box, out ulong first, out bool touches);
                if (!complete || !touches) continue;
                if (count == _wideOrder.Length)
                {
                    Array.Resize(ref _wideOrder, count * 2);
                    Array.Resize(ref _wideHits, count * 2);
                }

                _wideOrder[count] = first;
                _wideHits[count] = c;
                count++;
            }
        }

        if (complete)
        {
            _wideOrder.AsSpan(0, count).Sort(_wideHits.AsSpan(0, count));
            for (int i = 0; i < count; i++) results.Add(_wideHits[i]);
        }

        Array.Clear(_wideHits, 0, count); // hold no collider past the query
        return complete;
    }

    /// <summary>
    /// Whether a shape of <paramref name="c"/> overlaps the query sphere (its broad-phase box first, as the tree walk
    /// tests it), and the tree order of the first such shape the walk would meet. False when a shape is not in the tree
    /// where it says or the tree is too deep for the order key.
    /// </summary>
    private bool FirstTouchingShape(Collider c, ReadOnlySpan<DynamicTree.Node> nodes, in JBoundingBox box, out ulong first,
        out bool touches)
    {
        first = ulong.MaxValue;
        touches = false;
        var shapes = c.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var shape = shapes[k];
            int leaf = ((IDynamicTreeProxy)shape).NodePtr;
            if ((uint)leaf >= (uint)nodes.Length || !ReferenceEquals(nodes[leaf].Proxy, shape)) return false;
            if (nodes[leaf].ExpandedBox.Disjoint(box) || !OverlapsQuerySphere(shape)) continue;
            if (!TryTreeOrder(nodes, leaf, out ulong order)) return false;
            if (order < first) first = order;
            touches = true;
        }

        return true;
    }

    /// <summary>
    /// Sorts the registered colliders by their nodes' layers again when a collider came or went or any node changed its
    /// layer since the last time; a wide overlap then looks only at the layers its mask asks for.
    /// </summary>
    private void RefreshLayerRegistry()
    {
        int layerChanges = Scenes.SceneNode.LayerChanges;
        if (!_layerRegistryStale && layerChanges == _layerChangesSeen) return;
        for (int layer = 0; layer < 32; layer++) _collidersByLayer[layer].Clear();
        for (int i = 0; i < _colliders.Count; i++) _collidersByLayer[_colliders[i].Node.Layer].Add(_colliders[i]);
        _layerRegistryStale = false;
        _layerChangesSeen = layerChanges;
    }

    private void ForgetLayerRegistry()
    {
        for (int layer = 0; layer < 32; layer++) _collidersByLayer[layer].Clear();
        _layerRegistryStale = true;
    }

    /// <summary>
    /// The leaf's place in the order the tree walk meets leaves (depth first, a node's right child before its left):
    /// its path from the root, one bit per level (0 right, 1 left), the root's choice in the top bit, so two leaves
    /// compare as the walk meets them. False when the path is longer than the key.
    /// </summary>
    private static bool TryTreeOrder(ReadOnlySpan<DynamicTree.Node> nodes, int leaf, out ulong order)
    {
        ulong path = 0; // bit j: the choice j levels above the leaf
        int depth = 0;
        int child = leaf;
        int parent = nodes[leaf].Parent;
        while (parent != DynamicTree.NullNode)
        {
            if (depth == 64)
            {
                order = 0;
                return false;
            }

            if (nodes[parent].Left == child) path |= 1UL << depth;
            depth++;
            child = parent;
            parent = nodes[parent].Parent;
        }

        order = depth == 0 ? 0 : path << (64 - depth);
        return true;
    }

    private bool OverlapsQuerySphere(RigidBodyShape shape)
    {
        var body = shape.RigidBody;
        JQuaternion identity = JQuaternion.Identity, orientation = body.Orientation;
        JVector position = body.Position;
        return NarrowPhase.Overlap(_querySphere, shape, identity, orientation, _querySphereCentre, position);
    }

    private static void SortByDistance(List<RaycastHit> hits, int first)
    {
        for (int i = first + 1; i < hits.Count; i++)
        {
            var item = hits[i];
            int j = i - 1;
            while (j >= first && hits[j].Distance > item.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }

            hits[j + 1] = item;
        }
    }

    private readonly struct OverlapSink : ISink<IDynamicTreeProxy>
    {
        private readonly PhysicsWorld _world;

        public OverlapSink(PhysicsWorld world) => _world = world;

        public void Add(in IDynamicTreeProxy item) => _world.CollectOverlap(item);
    }
}
