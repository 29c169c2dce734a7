namespace Korvane.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons on exact floor planes, meeting edge to edge and joined by portals, with the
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
    private readonly Vec2[] _vertices;
    private readonly NavLink[] _links;
    // For each polygon edge (indexed like the vertices), the link through it, or -1 for a wall.
    private readonly int[] _edgeLink;
    // Scratch for clipping a polygon: room for its vertices and the four sides of a square.
    private Vec2[] _clipA;
    private Vec2[] _clipB;
    private readonly NavPolygonGrid _grid;
    private readonly NavPathfinder _pathfinder;
    private readonly NavAnyAngleSearch _anyAngle;
    private readonly NavQueryFilter _defaultFilter = new();

    internal NavMesh(NavPoly[] polys, Vec2[] vertices, NavLink[] links, int islandCount, in NavMeshBakeSettings settings,
        ulong key)
    {
        _polys = polys;
        _vertices = vertices;
        _links = links;
        _edgeLink = new int[vertices.Length];
        Array.Fill(_edgeLink, -1);
        int maxVertices = 0;
        foreach (NavPoly p in polys)
        {
            maxVertices = Math.Max(maxVertices, p.VertexCount);
            for (int l = p.LinkStart; l < p.LinkStart + p.LinkCount; l++) _edgeLink[p.VertexStart + links[l].Edge] = l;
        }
        MaxPolygonVertices = maxVertices;
        _clipA = new Vec2[maxVertices + 8];
        _clipB = new Vec2[maxVertices + 8];
        IslandCount = islandCount;
        Settings = settings;
        Key = key;
        _grid = new NavPolygonGrid(polys, vertices, 4f);
        _pathfinder = new NavPathfinder(polys, vertices, links);
        _anyAngle = new NavAnyAngleSearch(polys, vertices, links, _edgeLink);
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

    /// <summary>The most vertices any one polygon has.</summary>
    public int MaxPolygonVertices { get; }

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

    internal Vec2[] Vertices => _vertices;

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
            VertexCount = p.VertexCount,
            SurfaceArea = p.SurfaceArea,
        };
    }

    /// <summary>
    /// Writes the corners of polygon <paramref name="index"/> on its floor, counter-clockwise seen from above, into
    /// <paramref name="destination"/> and returns how many were written (at most its length).
    /// </summary>
    /// <param name="index">Polygon index in [0, <see cref="PolygonCount"/>).</param>
    /// <param name="destination">Room for <see cref="NavPolygonInfo.VertexCount"/> points.</param>
    public int GetPolygonVertices(int index, Span<Vec3> destination)
    {
        ref readonly NavPoly p = ref _polys[index];
        int count = Math.Min(p.VertexCount, destination.Length);
        for (int i = 0; i < count; i++)
        {
            Vec2 v = _vertices[p.VertexStart + i];
            destination[i] = p.At(v.X, v.Y);
        }
        return count;
    }

    /// <summary>
    /// Whether (x, z) lies on polygon <paramref name="index"/> seen from above. Points on an edge shared with a
    /// neighbour belong to exactly one of the two (the one the edge's outward normal points away from, by a fixed
    /// rule), so sampling a grid over several polygons counts each point once.
    /// </summary>
    /// <param name="index">Polygon index in [0, <see cref="PolygonCount"/>).</param>
    /// <param name="x">Ground-plane x.</param>
    /// <param name="z">Ground-plane z.</param>
    public bool PolygonOwns(int index, float x, float z)
    {
        ref readonly NavPoly p = ref _polys[index];
        if (!p.InBounds(x, z, 0f)) return false;
        int start = p.VertexStart, n = p.VertexCount;
        for (int i = 0; i < n; i++)
        {
            Vec2 a = _vertices[start + i], b = _vertices[start + (i + 1) % n];
            float ex = b.X - a.X, ez = b.Y - a.Y;
            float side = ex * (z - a.Y) - ez * (x - a.X);
            if (side < 0f) return false;
            // On the edge's line: keep the point only on edges whose outward normal points to -x (or -z when
            // the edge runs along x), the lower edges, as a rectangle keeps its lower sides.
            if (side == 0f && (ez > 0f || (ez == 0f && ex < 0f))) return false;
        }
        return true;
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

        if (TryStraightPath(start, startPoint, goalPoint, filter, path))
        {
            path.Status = status;
            return true;
        }
        if (filter.IsPlain && _anyAngle.Search(start, startPoint, goal, goalPoint, filter, path))
        {
            NavStringPuller.Pull(this, startPoint, goalPoint, path.Polygons, path);
            path.Status = status;
            return true;
        }
        int end = _pathfinder.Search(start, startPoint, goal, goalPoint, filter, out bool reached);
        if (!reached)
        {
            // The filter cut the island apart: settle for the nearest polygon the search could reach.
            goalPoint = _polys[end].ClosestPoint(_vertices, to.X, to.Z);
            status = NavPathStatus.Partial;
        }
        _pathfinder.WriteCorridor(end, path);
        NavStringPuller.Pull(this, startPoint, goalPoint, path.Polygons, path);
        path.Status = status;
        return true;
    }

    /// <summary>
    /// Walks the straight line from the start to <paramref name="goalPoint"/>. When it gets there over polygons of
    /// the cheapest cost only, no path can be shorter or cheaper: that line's polygons become the corridor, and the
    /// search is not needed.
    /// </summary>
    private bool TryStraightPath(int start, Vec3 startPoint, Vec3 goalPoint, NavQueryFilter filter, NavPath path)
    {
        int[] corridor = _pathfinder.Queue;
        int count = 0;
        int poly = start;
        float dx = goalPoint.X - startPoint.X, dz = goalPoint.Z - startPoint.Z;
        float cheapest = filter.MinCost;
        for (int guard = 0; guard < _polys.Length; guard++)
        {
            ref readonly NavPoly p = ref _polys[poly];
            if (filter.Cost(p) > cheapest) return false;
            corridor[count++] = poly;
            float t = ExitParameter(p, startPoint.X, startPoint.Z, dx, dz, out int edgeA, out int edgeB);
            if (t >= 1f || edgeA < 0)
            {
                if (!p.Contains(_vertices, goalPoint.X, goalPoint.Z, EdgeTolerance)
                    || MathF.Abs(p.HeightAt(goalPoint.X, goalPoint.Z) - goalPoint.Y) > Settings.StepHeight) return false;
                corridor.AsSpan(0, count).CopyTo(path.PolygonBuffer(count));
                NavStringPuller.Pull(this, startPoint, goalPoint, path.Polygons, path);
                return true;
            }
            // Through a corner the line may pass into a polygon that touches this one only there, which a
            // corridor cannot hold (it has no portal): the search finds the way then.
            int next = FindLinkAt(poly, edgeA, filter);
            if (next < 0 && edgeB >= 0) next = FindLinkAt(poly, edgeB, filter);
            if (next < 0 || count == corridor.Length) return false;
            poly = next;
        }
        return false;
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
            if (t >= 1f || sideA < 0)
            {
                var end = new Vec3(to.X, p.HeightAt(to.X, to.Z), to.Z);
                hit = new NavMeshHit
                {
                    Position = end, Polygon = poly, Distance = Vec3.Distance(start, end), Area = p.Area,
                };
                return false;
            }
            float ex = start.X + dx * t, ez = start.Z + dz * t;
            int next = FindLinkAt(poly, sideA, filter);
            if (next < 0 && sideB >= 0) next = FindLinkAt(poly, sideB, filter);
            if (next < 0) next = FindAcrossCorner(poly, sideA, ex, ez, dx, dz, filter);
            if (next < 0)
            {
                var stop = new Vec3(ex, p.HeightAt(ex, ez), ez);
                hit = new NavMeshHit
                {
                    Position = stop, Normal = InwardNormal(p, sideA), Polygon = poly, Distance = Vec3.Distance(start, stop),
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
                Vec3 c = n.ClosestPoint(_vertices, origin.X, origin.Z);
                float dx = c.X - origin.X, dz = c.Z - origin.Z;
                if (dx * dx + dz * dz > r2) continue;
                if (_pathfinder.Visit(next)) queue[tail++] = next;
            }
        }

        ref readonly NavPoly pick = ref _polys[chosen];
        Vec3 point = pick.ClosestPoint(_vertices, origin.X, origin.Z);
        int clipped = ClipToSquare(pick, origin, radius, out float clippedArea);
        for (int attempt = 0; attempt < 8 && clipped >= 3 && clippedArea > 0f; attempt++)
        {
            Vec2 q = RandomPointIn(_clipA.AsSpan(0, clipped), clippedArea, ref random);
            float dx = q.X - origin.X, dz = q.Y - origin.Z;
            if (dx * dx + dz * dz > r2) continue;
            point = pick.At(q.X, q.Y);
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
        Vec2 q = RandomPointIn(_vertices.AsSpan(p.VertexStart, p.VertexCount), p.SurfaceArea, ref random);
        hit = new NavMeshHit { Position = p.At(q.X, q.Y), Polygon = chosen, Hit = true, Area = p.Area };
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
            if (!p.Contains(_vertices, px, pz, 0f))
            {
                Vec3 inside = p.ClosestPoint(_vertices, px, pz);
                px = inside.X;
                pz = inside.Z;
            }
            if (p.Contains(_vertices, tx, tz, EdgeTolerance))
            {
                result = p.ClosestPoint(_vertices, tx, tz);
                return poly;
            }
            float dx = tx - px, dz = tz - pz;
            float t = ExitParameter(p, px, pz, dx, dz, out int sideA, out int sideB);
            if (sideA < 0)
            {
                result = p.ClosestPoint(_vertices, tx, tz);
                return poly;
            }
            t = Math.Clamp(t, 0f, 1f);
            float ex = px + dx * t, ez = pz + dz * t;
            int next = FindLinkAt(poly, sideA, filter);
            if (next < 0 && sideB >= 0) next = FindLinkAt(poly, sideB, filter);
            px = ex;
            pz = ez;
            if (next < 0) next = FindAcrossCorner(poly, sideA, ex, ez, dx, dz, filter);
            if (next >= 0)
            {
                poly = next;
                continue;
            }
            // A wall: keep the part of the move along it.
            ClampToEdge(p, sideA, ref tx, ref tz);
            if (sideB >= 0) ClampToEdge(p, sideB, ref tx, ref tz);
        }
        ref readonly NavPoly last = ref _polys[poly];
        result = last.ClosestPoint(_vertices, tx, tz);
        return poly;
    }

    /// <summary>The polygon holding <paramref name="point"/>, preferring <paramref name="hint"/> when it does.</summary>
    internal int Locate(Vec3 point, int hint, float maxDistance, NavQueryFilter? filter, out Vec3 onMesh)
    {
        filter ??= _defaultFilter;
        if ((uint)hint < (uint)_polys.Length)
        {
            ref readonly NavPoly p = ref _polys[hint];
            if (p.Contains(_vertices, point.X, point.Z, 0f) && filter.Passes(p)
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
        int best = -1, second = -1;
        int end = p.LinkStart + p.LinkCount;
        for (int l = p.LinkStart; l < end; l++)
        {
            if (_links[l].Neighbour != to) continue;
            if (best < 0) best = l;
            else second = l;
        }
        if (best < 0)
        {
            left = right = p.Centre;
            return false;
        }
        left = _links[best].Left;
        right = _links[best].Right;
        // Two convex polygons can meet along a straight run of two edges: the way through is the whole run, or a
        // funnel through it would bend at the vertex between them for nothing.
        if (second >= 0)
        {
            if (right == _links[second].Left) right = _links[second].Right;
            else if (left == _links[second].Right) left = _links[second].Left;
        }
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
    /// The fraction of the move (dx, dz) from (x, z) at which it leaves the polygon, and the edge(s) it leaves by
    /// (<paramref name="edgeB"/> is set when it leaves through a corner); -1 and infinity when it does not leave.
    /// </summary>
    private float ExitParameter(in NavPoly p, float x, float z, float dx, float dz, out int edgeA, out int edgeB)
    {
        edgeA = edgeB = -1;
        float best = float.PositiveInfinity;
        int start = p.VertexStart, n = p.VertexCount;
        float moveLength = MathF.Sqrt(dx * dx + dz * dz);
        Vec2 a = _vertices[start + n - 1];
        for (int i = 0; i < n; i++)
        {
            Vec2 b = _vertices[start + i];
            float t = EdgeExit(a, b, x, z, dx, dz, moveLength);
            if (t < best) best = t;
            a = b;
        }
        if (float.IsPositiveInfinity(best)) return best;
        // Several edges can give (nearly) the same fraction: edges on one line (a side with a vertex where the
        // neighbour changes) and the two edges at a corner. Keep those whose stretch holds the exit point.
        float ex = x + dx * best, ez = z + dz * best;
        a = _vertices[start + n - 1];
        for (int i = 0; i < n; i++)
        {
            Vec2 b = _vertices[start + i];
            float t = EdgeExit(a, b, x, z, dx, dz, moveLength);
            if (t <= best + 1e-6f && OnSegment(a, b, ex, ez))
            {
                int edge = (i + n - 1) % n;
                if (edgeA < 0) edgeA = edge;
                else if (edgeB < 0) edgeB = edge;
            }
            a = b;
        }
        if (edgeA < 0)
        {
            // Rounding put the point just past every stretch: take the nearest edge with that fraction.
            a = _vertices[start + n - 1];
            for (int i = 0; i < n && edgeA < 0; i++)
            {
                Vec2 b = _vertices[start + i];
                if (EdgeExit(a, b, x, z, dx, dz, moveLength) <= best + 1e-6f) edgeA = (i + n - 1) % n;
                a = b;
            }
        }
        return best;
    }

    /// <summary>The fraction of the move at which it crosses the edge a → b outwards; infinity when it does not.</summary>
    private static float EdgeExit(Vec2 a, Vec2 b, float x, float z, float dx, float dz, float moveLength)
    {
        float ex = b.X - a.X, ez = b.Y - a.Y;
        // The edge's inside is on its left: the move heads out when it turns the side value down.
        float rate = ex * dz - ez * dx;
        if (rate >= -1e-9f * moveLength * MathF.Sqrt(ex * ex + ez * ez)) return float.PositiveInfinity;
        float side = ex * (z - a.Y) - ez * (x - a.X);
        return MathF.Max(0f, side / -rate);
    }

    /// <summary>Whether (x, z) lies on the stretch a → b, give or take a small tolerance at its ends.</summary>
    private static bool OnSegment(Vec2 a, Vec2 b, float x, float z)
    {
        float ex = b.X - a.X, ez = b.Y - a.Y;
        float length2 = ex * ex + ez * ez;
        if (length2 <= 0f) return false;
        float s = ((x - a.X) * ex + (z - a.Y) * ez) / length2;
        float slack = EdgeTolerance / MathF.Sqrt(length2);
        return s >= -slack && s <= 1f + slack;
    }

    private int FindLinkAt(int poly, int edge, NavQueryFilter filter)
    {
        if (edge < 0) return -1;
        int link = _edgeLink[_polys[poly].VertexStart + edge];
        if (link < 0) return -1;
        int next = _links[link].Neighbour;
        return filter.Passes(_polys[next]) ? next : -1;
    }

    /// <summary>
    /// When a move leaves polygon <paramref name="poly"/> through a corner of its edge <paramref name="edge"/>, the
    /// polygon around that corner the move goes on into (one that touches the corner only, say); -1 when none does.
    /// </summary>
    private int FindAcrossCorner(int poly, int edge, float x, float z, float dx, float dz, NavQueryFilter filter)
    {
        ref readonly NavPoly p = ref _polys[poly];
        Vec2 a = _vertices[p.VertexStart + edge], b = _vertices[p.VertexStart + (edge + 1) % p.VertexCount];
        const float near = 1e-3f;
        Vec2 corner;
        if (MathF.Abs(a.X - x) < near && MathF.Abs(a.Y - z) < near) corner = a;
        else if (MathF.Abs(b.X - x) < near && MathF.Abs(b.Y - z) < near) corner = b;
        else return -1;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        if (length <= 0f) return -1;
        float aheadX = corner.X + dx / length * 2e-3f, aheadZ = corner.Y + dz / length * 2e-3f;
        // Round the corner through the portals of the edges that meet there.
        Span<int> seen = stackalloc int[16];
        int count = 0, head = 0;
        seen[count++] = poly;
        while (head < count)
        {
            ref readonly NavPoly q = ref _polys[seen[head++]];
            for (int i = 0; i < q.VertexCount; i++)
            {
                int link = _edgeLink[q.VertexStart + i];
                if (link < 0) continue;
                Vec2 u = _vertices[q.VertexStart + i], v = _vertices[q.VertexStart + (i + 1) % q.VertexCount];
                if (Vec2.DistanceSquared(u, corner) > near * near && Vec2.DistanceSquared(v, corner) > near * near) continue;
                int next = _links[link].Neighbour;
                if (seen[..count].Contains(next) || !filter.Passes(_polys[next])) continue;
                if (_polys[next].Contains(_vertices, aheadX, aheadZ, 1e-5f)) return next;
                if (count < seen.Length) seen[count++] = next;
            }
        }
        return -1;
    }

    /// <summary>Moves (x, z) onto the inner side of the edge's line when it lies outside: a slide along a wall.</summary>
    private void ClampToEdge(in NavPoly p, int edge, ref float x, ref float z)
    {
        Vec2 a = _vertices[p.VertexStart + edge], b = _vertices[p.VertexStart + (edge + 1) % p.VertexCount];
        float ex = b.X - a.X, ez = b.Y - a.Y;
        float length2 = ex * ex + ez * ez;
        if (length2 <= 0f) return;
        float side = ex * (z - a.Y) - ez * (x - a.X);
        if (side >= 0f) return;
        // Inward normal (-ez, ex) / |e|; the point is -side / |e| outside.
        float k = -side / length2;
        x += -ez * k;
        z += ex * k;
    }

    private Vec3 InwardNormal(in NavPoly p, int edge)
    {
        if (edge < 0) return Vec3.Zero;
        Vec2 a = _vertices[p.VertexStart + edge], b = _vertices[p.VertexStart + (edge + 1) % p.VertexCount];
        var normal = new Vec3(a.Y - b.Y, 0f, b.X - a.X);
        float length = normal.Length();
        return length > 0f ? normal / length : Vec3.Zero;
    }

    /// <summary>
    /// Clips the polygon to the square of half-side <paramref name="radius"/> around <paramref name="centre"/> into
    /// <see cref="_clipA"/>; returns the vertex count and the clipped area.
    /// </summary>
    private int ClipToSquare(in NavPoly p, Vec3 centre, float radius, out float area)
    {
        int n = p.VertexCount;
        _vertices.AsSpan(p.VertexStart, n).CopyTo(_clipA);
        n = ClipAxis(_clipA, n, _clipB, 0, centre.X - radius, true);
        n = ClipAxis(_clipB, n, _clipA, 0, centre.X + radius, false);
        n = ClipAxis(_clipA, n, _clipB, 1, centre.Z - radius, true);
        n = ClipAxis(_clipB, n, _clipA, 1, centre.Z + radius, false);
        area = 0f;
        for (int i = 0; i < n; i++)
        {
            Vec2 u = _clipA[i], v = _clipA[(i + 1) % n];
            area += u.X * v.Y - v.X * u.Y;
        }
        area *= 0.5f;
        return n;
    }

    /// <summary>Keeps the part of a convex ring on one side of x = limit (axis 0) or z = limit (axis 1).</summary>
    private static int ClipAxis(Vec2[] from, int count, Vec2[] to, int axis, float limit, bool keepAbove)
    {
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            Vec2 u = from[i], v = from[(i + 1) % count];
            float cu = axis == 0 ? u.X : u.Y, cv = axis == 0 ? v.X : v.Y;
            bool inU = keepAbove ? cu >= limit : cu <= limit, inV = keepAbove ? cv >= limit : cv <= limit;
            if (inU) to[written++] = u;
            if (inU != inV && written < to.Length) to[written++] = Vec2.Lerp(u, v, (limit - cu) / (cv - cu));
        }
        return written;
    }

    /// <summary>A uniform random point in a convex ring of the given area: a fan triangle by area, then a point in it.</summary>
    private static Vec2 RandomPointIn<TRandom>(ReadOnlySpan<Vec2> ring, float area, ref TRandom random)
        where TRandom : INavRandom
    {
        float pick = random.NextFloat() * area * 2f;
        Vec2 a = ring[0];
        int last = ring.Length - 2;
        int triangle = 1;
        for (; triangle < last; triangle++)
        {
            Vec2 b0 = ring[triangle], c0 = ring[triangle + 1];
            float twice = (b0.X - a.X) * (c0.Y - a.Y) - (b0.Y - a.Y) * (c0.X - a.X);
            if (pick <= twice) break;
            pick -= twice;
        }
        Vec2 b = ring[triangle], c = ring[triangle + 1];
        float r1 = MathF.Sqrt(random.NextFloat()), r2 = random.NextFloat();
        return a * (1f - r1) + b * (r1 * (1f - r2)) + c * (r1 * r2);
    }

    private float ClippedArea(in NavPoly p, Vec3 centre, float radius)
    {
        // Most polygons lie wholly inside or outside the square: only those across its sides need clipping.
        float x0 = centre.X - radius, x1 = centre.X + radius, z0 = centre.Z - radius, z1 = centre.Z + radius;
        if (p.MaxX <= x0 || p.MinX >= x1 || p.MaxZ <= z0 || p.MinZ >= z1) return 0f;
        if (p.MinX >= x0 && p.MaxX <= x1 && p.MinZ >= z0 && p.MaxZ <= z1) return p.SurfaceArea;
        ClipToSquare(p, centre, radius, out float area);
        return area;
    }

    internal static bool IsFinite(Vec3 v) => LinearMath.KMath.IsFinite(v);

    private struct SystemRandomSource : INavRandom
    {
        private readonly Random _random;

        public SystemRandomSource(Random random) => _random = random;

        public readonly float NextFloat() => _random.NextSingle();
    }
}
