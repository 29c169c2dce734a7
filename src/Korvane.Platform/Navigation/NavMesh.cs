namespace Korvane.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons (ground-grid rectangles on exact floor planes) joined by portals, with the
/// queries agents need. Queries use buffers owned by the mesh and allocate nothing once warm; they are meant for the
/// game thread and are not safe to run from several threads at once.
/// </summary>
public sealed class NavMesh
{
    /// <summary>How far from the mesh a path's start may be and still be snapped onto it.</summary>
    public const float PathStartSnapDistance = 2f;

    /// <summary>
    /// How far from the mesh a path's target may be and still count as reached; farther targets give a partial path.
    /// </summary>
    public const float PathEndSnapDistance = 1f;

    private const float EdgeTolerance = 1e-4f;

    private readonly NavPoly[] _polys;
    private readonly NavLink[] _links;
    private readonly NavPolygonGrid _grid;
    private readonly NavPathfinder _pathfinder;
    private readonly NavQueryFilter _defaultFilter = new();

    internal NavMesh(NavPoly[] polys, NavLink[] links, int islandCount, in NavMeshBakeSettings settings, ulong key)
    {
        _polys = polys;
        _links = links;
        IslandCount = islandCount;
        Settings = settings;
        Key = key;
        _grid = new NavPolygonGrid(polys, 4f);
        _pathfinder = new NavPathfinder(polys, links);
        var min = new Vec3(float.MaxValue);
        var max = new Vec3(float.MinValue);
        foreach (NavPoly p in polys)
        {
            Vec3 a = new(p.MinX, p.HeightAt(p.MinX, p.MinZ), p.MinZ), b = new(p.MaxX, p.HeightAt(p.MaxX, p.MaxZ), p.MaxZ);
            min = Vec3.Min(min, Vec3.Min(a, b));
            max = Vec3.Max(max, Vec3.Max(a, b));
        }
        BoundsMin = polys.Length > 0 ? min : Vec3.Zero;
        BoundsMax = polys.Length > 0 ? max : Vec3.Zero;
    }

    /// <summary>Number of polygons.</summary>
    public int PolygonCount => _polys.Length;

    /// <summary>Number of portals (each direction counted).</summary>
    public int LinkCount => _links.Length;

    /// <summary>Number of connected regions.</summary>
    public int IslandCount { get; }

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBakeSettings Settings { get; }

    /// <summary>The bake key: geometry hash combined with the settings hash.</summary>
    public ulong Key { get; }

    /// <summary>Lowest corner of the mesh's bounds.</summary>
    public Vec3 BoundsMin { get; }

    /// <summary>Highest corner of the mesh's bounds.</summary>
    public Vec3 BoundsMax { get; }

    internal NavPoly[] Polys => _polys;

    internal NavLink[] Links => _links;

    internal NavPathfinder Pathfinder => _pathfinder;

    /// <summary>The filter used when a query names none: everything allowed at cost 1. Never changed.</summary>
    internal NavQueryFilter DefaultFilter => _defaultFilter;

    /// <summary>Describes polygon <paramref name="index"/>.</summary>
    /// <param name="index">Polygon index in [0, <see cref="PolygonCount"/>).</param>
    public NavPolygonInfo GetPolygon(int index)
    {
        ref readonly NavPoly p = ref _polys[index];
        return new NavPolygonInfo
        {
            Min = new Vec3(p.MinX, p.HeightAt(p.MinX, p.MinZ), p.MinZ),
            Max = new Vec3(p.MaxX, p.HeightAt(p.MaxX, p.MaxZ), p.MaxZ),
            Centre = p.Centre,
            Area = p.Area,
            Flags = p.Flags,
            Island = p.Island,
            NeighbourCount = p.LinkCount,
        };
    }

    /// <summary>
    /// Finds the point of the mesh nearest <paramref name="point"/> within <paramref name="maxDistance"/>.
    /// </summary>
    /// <param name="point">The query point.</param>
    /// <param name="maxDistance">Search radius in metres.</param>
    /// <param name="hit">The point found, its polygon and distance; <see cref="NavMeshHit.Hit"/> tells whether one was.</param>
    /// <param name="filter">Polygons allowed; all when null.</param>
    /// <returns>True when a point was found.</returns>
    public bool SamplePosition(Vec3 point, float maxDistance, out NavMeshHit hit, NavQueryFilter? filter = null)
    {
        hit = new NavMeshHit { Position = point, Polygon = -1, Distance = float.PositiveInfinity };
        if (!IsFinite(point) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        int poly = _grid.FindNearest(point, maxDistance, filter ?? _defaultFilter, -1, out Vec3 nearest, out float d);
        if (poly < 0) return false;
        hit = new NavMeshHit { Position = nearest, Polygon = poly, Distance = d, Hit = true, Area = _polys[poly].Area };
        return true;
    }

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into the caller's <paramref name="path"/>:
    /// A* over polygons, then string pulling to corners. A target that cannot be reached gives a
    /// <see cref="NavPathStatus.Partial"/> path to the reachable point nearest it.
    /// </summary>
    /// <param name="from">Start; snapped onto the mesh within <see cref="PathStartSnapDistance"/>.</param>
    /// <param name="to">Target.</param>
    /// <param name="path">Receives status, corners and corridor.</param>
    /// <param name="filter">Polygons allowed and area costs; defaults when null.</param>
    /// <returns>True when a path (complete or partial) was written; false when the start is off the mesh.</returns>
    public bool CalculatePath(Vec3 from, Vec3 to, NavPath path, NavQueryFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        path.Target = to;
        if (!IsFinite(from) || !IsFinite(to)) return false;
        filter ??= _defaultFilter;
        int start = _grid.FindNearest(from, PathStartSnapDistance, filter, -1, out Vec3 startPoint, out _);
        if (start < 0) return false;
        return PlanFrom(start, startPoint, to, path, filter);
    }

    internal bool PlanFrom(int start, Vec3 startPoint, Vec3 to, NavPath path, NavQueryFilter filter)
    {
        path.Target = to;
        int island = _polys[start].Island;
        int goal = _grid.FindNearest(to, PathEndSnapDistance, filter, -1, out Vec3 goalPoint, out _);
        var status = NavPathStatus.Complete;
        if (goal < 0 || _polys[goal].Island != island)
        {
            goal = _grid.FindNearest(to, float.PositiveInfinity, filter, island, out goalPoint, out _);
            status = NavPathStatus.Partial;
            if (goal < 0)
            {
                goal = start;
                goalPoint = startPoint;
            }
        }

        int end = _pathfinder.Search(start, startPoint, goal, goalPoint, filter, out bool reached);
        if (!reached)
        {
            // The filter cut the island apart: settle for the nearest polygon the search could reach.
            goalPoint = _polys[end].ClosestPoint(to.X, to.Z);
            status = NavPathStatus.Partial;
        }
        _pathfinder.WriteCorridor(end, path);
        NavStringPuller.Pull(this, startPoint, goalPoint, path.Polygons, path);
        path.Status = status;
        return true;
    }

    /// <summary>Recomputes a path's corners from <paramref name="start"/> through its existing corridor.</summary>
    internal void PullCorners(Vec3 start, Vec3 end, NavPath path) =>
        NavStringPuller.Pull(this, start, end, path.Polygons, path);

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the mesh.
    /// </summary>
    /// <param name="from">Start; snapped onto the mesh within <see cref="PathStartSnapDistance"/>.</param>
    /// <param name="to">End of the line.</param>
    /// <param name="hit">Where the line stopped: at a wall or ledge (with its normal), or at its end.</param>
    /// <param name="filter">Polygons allowed; excluded ones stop the line like walls.</param>
    /// <returns>True when something stopped the line before its end (or the start is off the mesh).</returns>
    public bool Raycast(Vec3 from, Vec3 to, out NavMeshHit hit, NavQueryFilter? filter = null)
    {
        hit = new NavMeshHit { Position = from, Polygon = -1, Hit = true };
        if (!IsFinite(from) || !IsFinite(to)) return true;
        filter ??= _defaultFilter;
        int poly = _grid.FindNearest(from, PathStartSnapDistance, filter, -1, out Vec3 start, out _);
        if (poly < 0) return true;
        float dx = to.X - start.X, dz = to.Z - start.Z;
        for (int guard = 0; guard <= _polys.Length; guard++)
        {
            ref readonly NavPoly p = ref _polys[poly];
            float t = ExitParameter(p, start.X, start.Z, dx, dz, out int sideA, out int sideB);
            if (t >= 1f)
            {
                var end = new Vec3(to.X, p.HeightAt(to.X, to.Z), to.Z);
                hit = new NavMeshHit
                {
                    Position = end, Polygon = poly, Distance = Vec3.Distance(start, end), Area = p.Area,
                };
                return false;
            }
            float ex = start.X + dx * t, ez = start.Z + dz * t;
            int next = FindLinkAt(poly, sideA, ex, ez, filter);
            if (next < 0 && sideB >= 0) next = FindLinkAt(poly, sideB, ex, ez, filter);
            if (next < 0)
            {
                var stop = new Vec3(ex, p.HeightAt(ex, ez), ez);
                hit = new NavMeshHit
                {
                    Position = stop, Normal = InwardNormal(sideA), Polygon = poly, Distance = Vec3.Distance(start, stop),
                    Hit = true, Area = p.Area,
                };
                return true;
            }
            poly = next;
        }
        hit = new NavMeshHit { Position = start, Polygon = poly, Hit = true };
        return true;
    }

    /// <summary>
    /// Picks a random point on the mesh reachable from <paramref name="centre"/> and within <paramref name="radius"/>
    /// of it on the ground plane, area-weighted, using the caller's generator.
    /// </summary>
    /// <typeparam name="TRandom">The generator type; a struct keeps the call free of allocation.</typeparam>
    /// <param name="centre">Centre of the search; snapped onto the mesh within <see cref="PathStartSnapDistance"/>.</param>
    /// <param name="radius">Search radius in metres.</param>
    /// <param name="random">The caller's seeded generator.</param>
    /// <param name="hit">The point found.</param>
    /// <param name="filter">Polygons allowed; all when null.</param>
    /// <returns>True when a point was found.</returns>
    public bool FindRandomPointAround<TRandom>(Vec3 centre, float radius, ref TRandom random, out NavMeshHit hit,
        NavQueryFilter? filter = null) where TRandom : INavRandom
    {
        hit = new NavMeshHit { Position = centre, Polygon = -1 };
        if (!IsFinite(centre) || !float.IsFinite(radius) || radius < 0f) return false;
        filter ??= _defaultFilter;
        int start = _grid.FindNearest(centre, PathStartSnapDistance, filter, -1, out Vec3 origin, out _);
        if (start < 0) return false;

        // Breadth-first over polygons touching the circle, choosing one by reservoir sampling weighted by the area
        // of its part inside the circle's square.
        int[] queue = _pathfinder.Queue;
        _pathfinder.NewStamp();
        _pathfinder.Visit(start);
        int head = 0, tail = 0;
        queue[tail++] = start;
        int chosen = start;
        float total = 0f;
        float r2 = radius * radius;
        while (head < tail)
        {
            int poly = queue[head++];
            ref readonly NavPoly p = ref _polys[poly];
            float area = ClippedArea(p, origin, radius);
            if (area > 0f)
            {
                total += area;
                if (random.NextFloat() * total <= area) chosen = poly;
            }
            int end = p.LinkStart + p.LinkCount;
            for (int l = p.LinkStart; l < end; l++)
            {
                int next = _links[l].Neighbour;
                ref readonly NavPoly n = ref _polys[next];
                if (!filter.Passes(n)) continue;
                Vec3 c = n.ClosestPoint(origin.X, origin.Z);
                float dx = c.X - origin.X, dz = c.Z - origin.Z;
                if (dx * dx + dz * dz > r2) continue;
                if (_pathfinder.Visit(next)) queue[tail++] = next;
            }
        }

        ref readonly NavPoly pick = ref _polys[chosen];
        float x0 = MathF.Max(pick.MinX, origin.X - radius), x1 = MathF.Min(pick.MaxX, origin.X + radius);
        float z0 = MathF.Max(pick.MinZ, origin.Z - radius), z1 = MathF.Min(pick.MaxZ, origin.Z + radius);
        Vec3 point = pick.ClosestPoint(origin.X, origin.Z);
        for (int attempt = 0; attempt < 8 && x1 >= x0 && z1 >= z0; attempt++)
        {
            float x = x0 + (x1 - x0) * random.NextFloat();
            float z = z0 + (z1 - z0) * random.NextFloat();
            float dx = x - origin.X, dz = z - origin.Z;
            if (dx * dx + dz * dz > r2) continue;
            point = new Vec3(x, pick.HeightAt(x, z), z);
            break;
        }
        hit = new NavMeshHit
        {
            Position = point, Polygon = chosen, Distance = Vec3.Distance(point, origin), Hit = true, Area = pick.Area,
        };
        return true;
    }

    /// <summary>Picks a random point on the mesh reachable from <paramref name="centre"/> using a seeded <see cref="Random"/>.</summary>
    /// <param name="centre">Centre of the search.</param>
    /// <param name="radius">Search radius in metres.</param>
    /// <param name="random">The caller's seeded generator.</param>
    /// <param name="hit">The point found.</param>
    /// <param name="filter">Polygons allowed; all when null.</param>
    /// <returns>True when a point was found.</returns>
    public bool FindRandomPointAround(Vec3 centre, float radius, Random random, out NavMeshHit hit,
        NavQueryFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        var source = new SystemRandomSource(random);
        return FindRandomPointAround(centre, radius, ref source, out hit, filter);
    }

    /// <summary>Picks a random point anywhere on the mesh, area-weighted.</summary>
    /// <typeparam name="TRandom">The generator type.</typeparam>
    /// <param name="random">The caller's seeded generator.</param>
    /// <param name="hit">The point found.</param>
    /// <param name="filter">Polygons allowed; all when null.</param>
    /// <returns>False when no polygon passes the filter.</returns>
    public bool FindRandomPoint<TRandom>(ref TRandom random, out NavMeshHit hit, NavQueryFilter? filter = null)
        where TRandom : INavRandom
    {
        hit = new NavMeshHit { Polygon = -1 };
        filter ??= _defaultFilter;
        int chosen = -1;
        float total = 0f;
        for (int i = 0; i < _polys.Length; i++)
        {
            if (!filter.Passes(_polys[i])) continue;
            float area = _polys[i].SurfaceArea;
            total += area;
            if (random.NextFloat() * total <= area) chosen = i;
        }
        if (chosen < 0) return false;
        ref readonly NavPoly p = ref _polys[chosen];
        float x = p.MinX + (p.MaxX - p.MinX) * random.NextFloat();
        float z = p.MinZ + (p.MaxZ - p.MinZ) * random.NextFloat();
        hit = new NavMeshHit { Position = new Vec3(x, p.HeightAt(x, z), z), Polygon = chosen, Hit = true, Area = p.Area };
        return true;
    }

    /// <summary>
    /// Moves from a point on polygon <paramref name="start"/> towards <paramref name="to"/> over the mesh, sliding
    /// along walls and ledges instead of crossing them.
    /// </summary>
    /// <param name="start">The polygon holding <paramref name="from"/>.</param>
    /// <param name="from">Where the move starts (on the mesh).</param>
    /// <param name="to">Where it would like to end.</param>
    /// <param name="filter">Polygons allowed.</param>
    /// <param name="result">Where it ends, on the mesh.</param>
    /// <returns>The polygon holding <paramref name="result"/>.</returns>
    internal int MoveAlongSurface(int start, Vec3 from, Vec3 to, NavQueryFilter? filter, out Vec3 result)
    {
        filter ??= _defaultFilter;
        int poly = start;
        float px = from.X, pz = from.Z, tx = to.X, tz = to.Z;
        for (int guard = 0; guard < 64; guard++)
        {
            ref readonly NavPoly p = ref _polys[poly];
            px = Math.Clamp(px, p.MinX, p.MaxX);
            pz = Math.Clamp(pz, p.MinZ, p.MaxZ);
            if (p.Contains(tx, tz, 0f))
            {
                result = new Vec3(tx, p.HeightAt(tx, tz), tz);
                return poly;
            }
            float dx = tx - px, dz = tz - pz;
            float t = ExitParameter(p, px, pz, dx, dz, out int sideA, out int sideB);
            t = Math.Clamp(t, 0f, 1f);
            float ex = px + dx * t, ez = pz + dz * t;
            int next = FindLinkAt(poly, sideA, ex, ez, filter);
            if (next < 0 && sideB >= 0) next = FindLinkAt(poly, sideB, ex, ez, filter);
            px = ex;
            pz = ez;
            if (next >= 0)
            {
                poly = next;
                continue;
            }
            // A wall: keep the part of the move along it.
            ClampToSide(p, sideA, ref tx, ref tz);
            if (sideB >= 0) ClampToSide(p, sideB, ref tx, ref tz);
        }
        ref readonly NavPoly last = ref _polys[poly];
        result = last.ClosestPoint(tx, tz);
        return poly;
    }

    /// <summary>The polygon holding <paramref name="point"/>, preferring <paramref name="hint"/> when it does.</summary>
    internal int Locate(Vec3 point, int hint, float maxDistance, NavQueryFilter? filter, out Vec3 onMesh)
    {
        filter ??= _defaultFilter;
        if ((uint)hint < (uint)_polys.Length)
        {
            ref readonly NavPoly p = ref _polys[hint];
            if (p.Contains(point.X, point.Z, 0f) && filter.Passes(p)
                && MathF.Abs(p.HeightAt(point.X, point.Z) - point.Y) <= Settings.StepHeight)
            {
                onMesh = new Vec3(point.X, p.HeightAt(point.X, point.Z), point.Z);
                return hint;
            }
        }
        return _grid.FindNearest(point, maxDistance, filter, -1, out onMesh, out _);
    }

    /// <summary>The portal from polygon <paramref name="from"/> into <paramref name="to"/> (the widest, if several).</summary>
    internal bool GetPortal(int from, int to, out Vec3 left, out Vec3 right)
    {
        ref readonly NavPoly p = ref _polys[from];
        int best = -1;
        float width = -1f;
        int end = p.LinkStart + p.LinkCount;
        for (int l = p.LinkStart; l < end; l++)
        {
            if (_links[l].Neighbour != to) continue;
            float w = _links[l].Hi - _links[l].Lo;
            if (w <= width) continue;
            width = w;
            best = l;
        }
        if (best < 0)
        {
            left = right = p.Centre;
            return false;
        }
        left = _links[best].Left;
        right = _links[best].Right;
        return true;
    }

    /// <summary>Whether polygons <paramref name="a"/> and <paramref name="b"/> share a portal.</summary>
    internal bool AreNeighbours(int a, int b)
    {
        ref readonly NavPoly p = ref _polys[a];
        int end = p.LinkStart + p.LinkCount;
        for (int l = p.LinkStart; l < end; l++)
            if (_links[l].Neighbour == b) return true;
        return false;
    }

    /// <summary>
    /// The fraction of the move (dx, dz) from (x, z) at which it leaves the rectangle, and the side(s) it leaves by
    /// (<paramref name="sideB"/> is set when it leaves through a corner).
    /// </summary>
    private static float ExitParameter(in NavPoly p, float x, float z, float dx, float dz, out int sideA, out int sideB)
    {
        float tx = float.PositiveInfinity, tz = float.PositiveInfinity;
        int sx = -1, sz = -1;
        if (dx > 0f) { tx = (p.MaxX - x) / dx; sx = NavOpenHeightfield.East; }
        else if (dx < 0f) { tx = (p.MinX - x) / dx; sx = NavOpenHeightfield.West; }
        if (dz > 0f) { tz = (p.MaxZ - z) / dz; sz = NavOpenHeightfield.North; }
        else if (dz < 0f) { tz = (p.MinZ - z) / dz; sz = NavOpenHeightfield.South; }
        if (MathF.Abs(tx - tz) <= 1e-6f)
        {
            sideA = sx;
            sideB = sz;
            return MathF.Max(0f, MathF.Min(tx, tz));
        }
        sideB = -1;
        if (tx < tz)
        {
            sideA = sx;
            return MathF.Max(0f, tx);
        }
        sideA = sz;
        return MathF.Max(0f, tz);
    }

    private int FindLinkAt(int poly, int side, float x, float z, NavQueryFilter filter)
    {
        if (side < 0) return -1;
        ref readonly NavPoly p = ref _polys[poly];
        float along = side == NavOpenHeightfield.West || side == NavOpenHeightfield.East ? z : x;
        int end = p.LinkStart + p.LinkCount;
        for (int l = p.LinkStart; l < end; l++)
        {
            ref readonly NavLink link = ref _links[l];
            if (link.Side != side || along < link.Lo - EdgeTolerance || along > link.Hi + EdgeTolerance) continue;
            if (filter.Passes(_polys[link.Neighbour])) return link.Neighbour;
        }
        return -1;
    }

    private static void ClampToSide(in NavPoly p, int side, ref float x, ref float z)
    {
        switch (side)
        {
            case NavOpenHeightfield.West: x = MathF.Max(x, p.MinX); break;
            case NavOpenHeightfield.East: x = MathF.Min(x, p.MaxX); break;
            case NavOpenHeightfield.South: z = MathF.Max(z, p.MinZ); break;
            case NavOpenHeightfield.North: z = MathF.Min(z, p.MaxZ); break;
        }
    }

    private static Vec3 InwardNormal(int side) => side switch
    {
        NavOpenHeightfield.West => Vec3.UnitX,
        NavOpenHeightfield.East => -Vec3.UnitX,
        NavOpenHeightfield.South => Vec3.UnitZ,
        NavOpenHeightfield.North => -Vec3.UnitZ,
        _ => Vec3.Zero,
    };

    private static float ClippedArea(in NavPoly p, Vec3 centre, float radius)
    {
        float w = MathF.Min(p.MaxX, centre.X + radius) - MathF.Max(p.MinX, centre.X - radius);
        float d = MathF.Min(p.MaxZ, centre.Z + radius) - MathF.Max(p.MinZ, centre.Z - radius);
        return w > 0f && d > 0f ? w * d : 0f;
    }

    internal static bool IsFinite(Vec3 v) => LinearMath.KMath.IsFinite(v);

    private struct SystemRandomSource : INavRandom
    {
        private readonly Random _random;

        public SystemRandomSource(Random random) => _random = random;

        public readonly float NextFloat() => _random.NextSingle();
    }
}
