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
    private SupportPrimitives.Sphere _querySphere;
    private JVector _querySphereCentre;

    private void InitialiseQueries()
    {
        _rayPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        _rayFirstPost = result => result.Normal.LengthSquared() > 0f; // a zero normal means the ray started inside
        _rayAllPost = CollectRayHit;
        _sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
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
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, o, d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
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
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastCapsule(radius, half, orientation, c, d, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastCapsule(radius, half, orientation, c, d, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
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
        var sink = new OverlapSink(this);
        try
        {
            _world.DynamicTree.Query(ref sink, box);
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
        var rbShape = (RigidBodyShape)proxy;
        var body = rbShape.RigidBody;
        JQuaternion identity = JQuaternion.Identity, orientation = body.Orientation;
        JVector position = body.Position;
        if (!NarrowPhase.Overlap(_querySphere, rbShape, identity, orientation, _querySphereCentre, position)) return;
        c.QueryStamp = _queryStamp;
        _queryColliders!.Add(c);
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
