using Korvane.Platform.Navigation;

namespace Korvane.Platform.TestSupport.Navigation;

/// <summary>
/// The true shortest paths inside a baked mesh's walkable area, seen from above: the taut string between two points
/// bends only at the area's reflex corners, so Dijkstra over the visibility graph of those corners (plus the two
/// ends) gives the length no path finder working on this mesh can beat. Comparing the mesh's own paths with it
/// splits a path-length gap into what the corridor choice and string pulling lose and what the walkable area itself
/// (its erosion, its corners) costs. A measuring tool: it allocates freely and is not meant for a frame.
/// </summary>
public sealed class ShortestPathReference
{
    private const double BucketSize = 1.0;

    // Boundary segments, oriented with the walkable side on the left.
    private readonly List<(Vec2d A, Vec2d B)> _walls = new();
    // Reflex corners: the corner and the boundary points before and after it.
    private readonly List<Corner> _corners = new();
    // Every boundary vertex with its walkable sectors (more than one where boundaries touch at a point).
    private readonly List<(Vec2d At, Corner[] Sectors)> _vertices = new();
    private readonly List<int>[] _vertexBuckets;
    private readonly List<(int To, double Length)>[] _graph;
    private readonly List<int>[] _buckets;
    private readonly int _columns, _rows;
    private readonly double _minX, _minZ;
    private int[] _seen = Array.Empty<int>();
    private int _stamp;

    /// <summary>Reflex corners of the walkable area (the nodes paths bend at).</summary>
    public int CornerCount => _corners.Count;

    /// <summary>Boundary segments of the walkable area.</summary>
    public int WallCount => _walls.Count;

    /// <summary>Builds the walkable area's boundary and the visibility graph of its reflex corners.</summary>
    public ShortestPathReference(NavMesh mesh)
    {
        CollectBoundary(mesh);
        _minX = mesh.BoundsMin.X - 1;
        _minZ = mesh.BoundsMin.Z - 1;
        _columns = (int)Math.Ceiling((mesh.BoundsMax.X + 1 - _minX) / BucketSize);
        _rows = (int)Math.Ceiling((mesh.BoundsMax.Z + 1 - _minZ) / BucketSize);
        _buckets = new List<int>[_columns * _rows];
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] = new List<int>();
        for (int w = 0; w < _walls.Count; w++)
        {
            (Vec2d a, Vec2d b) = _walls[w];
            int x0 = Column(Math.Min(a.X, b.X)), x1 = Column(Math.Max(a.X, b.X));
            int z0 = Row(Math.Min(a.Z, b.Z)), z1 = Row(Math.Max(a.Z, b.Z));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _buckets[z * _columns + x].Add(w);
        }
        _seen = new int[_walls.Count];
        _vertexBuckets = new List<int>[_buckets.Length];
        for (int i = 0; i < _vertexBuckets.Length; i++) _vertexBuckets[i] = new List<int>();
        for (int v = 0; v < _vertices.Count; v++)
            _vertexBuckets[Row(_vertices[v].At.Z) * _columns + Column(_vertices[v].At.X)].Add(v);

        _graph = new List<(int, double)>[_corners.Count + 2];
        for (int i = 0; i < _graph.Length; i++) _graph[i] = new List<(int, double)>();
        for (int i = 0; i < _corners.Count; i++)
            for (int j = i + 1; j < _corners.Count; j++)
            {
                Vec2d p = _corners[i].At, q = _corners[j].At;
                if (!_corners[i].Bends(q) || !_corners[j].Bends(p)) continue;
                if (!_corners[i].Opens(q) || !_corners[j].Opens(p) || !Clear(p, q)) continue;
                double length = (q - p).Length;
                _graph[i].Add((j, length));
                _graph[j].Add((i, length));
            }
    }

    /// <summary>
    /// Length, seen from above, of the shortest walkable path from <paramref name="from"/> to <paramref name="to"/>,
    /// or infinity when there is none. Both points must lie inside the walkable area.
    /// </summary>
    /// <param name="from">Start.</param>
    /// <param name="to">End.</param>
    /// <param name="bends">When given, receives the path's points seen from above (x, z), start and end included.</param>
    public double Shortest(Vec3 from, Vec3 to, List<(double X, double Z)>? bends = null)
    {
        var s = new Vec2d(from.X, from.Z);
        var t = new Vec2d(to.X, to.Z);
        bends?.Clear();
        if (Clear(s, t))
        {
            bends?.Add((s.X, s.Z));
            bends?.Add((t.X, t.Z));
            return (t - s).Length;
        }
        int source = _corners.Count, target = _corners.Count + 1;
        var distance = new double[_corners.Count + 2];
        Array.Fill(distance, double.PositiveInfinity);
        var previous = new int[_corners.Count + 2];
        Array.Fill(previous, -1);
        var toTarget = new double[_corners.Count];
        for (int i = 0; i < _corners.Count; i++)
        {
            Corner c = _corners[i];
            toTarget[i] = c.Bends(t) && c.Opens(t) && Clear(c.At, t) ? (t - c.At).Length : double.PositiveInfinity;
        }
        var queue = new PriorityQueue<int, double>();
        distance[source] = 0;
        for (int i = 0; i < _corners.Count; i++)
        {
            Corner c = _corners[i];
            if (!c.Bends(s) || !c.Opens(s) || !Clear(s, c.At)) continue;
            distance[i] = (c.At - s).Length;
            previous[i] = source;
            queue.Enqueue(i, distance[i]);
        }
        while (queue.TryDequeue(out int node, out double d))
        {
            if (node == target)
            {
                if (bends is not null)
                {
                    for (int at = target; at >= 0; at = previous[at])
                        bends.Add(at == target ? (t.X, t.Z) : at == source ? (s.X, s.Z) : (_corners[at].At.X, _corners[at].At.Z));
                    bends.Reverse();
                }
                return d;
            }
            if (d > distance[node]) continue;
            if (toTarget[node] < double.PositiveInfinity && d + toTarget[node] < distance[target])
            {
                distance[target] = d + toTarget[node];
                previous[target] = node;
                queue.Enqueue(target, distance[target]);
            }
            foreach ((int next, double length) in _graph[node])
            {
                double nd = d + length;
                if (nd >= distance[next]) continue;
                distance[next] = nd;
                previous[next] = node;
                queue.Enqueue(next, nd);
            }
        }
        return double.PositiveInfinity;
    }

    /// <summary>A path's length seen from above, the measure <see cref="Shortest"/> gives.</summary>
    public static double FlatLength(NavPath path)
    {
        double length = 0;
        ReadOnlySpan<Vec3> corners = path.Corners;
        for (int i = 1; i < corners.Length; i++)
        {
            double dx = corners[i].X - corners[i - 1].X, dz = corners[i].Z - corners[i - 1].Z;
            length += Math.Sqrt(dx * dx + dz * dz);
        }
        return length;
    }

    private void CollectBoundary(NavMesh mesh)
    {
        // Portals are whole shared edges, so an edge is inside the area when its reverse belongs to a polygon of the
        // same island; every other edge is boundary.
        var ring = new Vec3[Math.Max(3, mesh.MaxPolygonVertices)];
        var edges = new HashSet<(int Island, Vec2d A, Vec2d B)>();
        var all = new List<(int Island, Vec2d A, Vec2d B)>();
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            int island = mesh.GetPolygon(p).Island;
            int n = mesh.GetPolygonVertices(p, ring);
            double area = 0;
            for (int k = 0; k < n; k++)
            {
                Vec3 a = ring[k], b = ring[(k + 1) % n];
                area += (double)a.X * b.Z - (double)b.X * a.Z;
            }
            for (int k = 0; k < n; k++)
            {
                // Orient every ring the same way: walkable on the left with x right and z up.
                Vec3 a = area > 0 ? ring[k] : ring[(k + 1) % n];
                Vec3 b = area > 0 ? ring[(k + 1) % n] : ring[k];
                var edge = (island, new Vec2d(a.X, a.Z), new Vec2d(b.X, b.Z));
                edges.Add(edge);
                all.Add(edge);
            }
        }
        var outgoing = new Dictionary<(int, Vec2d), List<Vec2d>>();
        var incoming = new Dictionary<(int, Vec2d), List<Vec2d>>();
        foreach ((int island, Vec2d a, Vec2d b) in all)
        {
            if (edges.Contains((island, b, a))) continue;
            _walls.Add((a, b));
            Add(outgoing, (island, a), b);
            Add(incoming, (island, b), a);
        }
        foreach (((int island, Vec2d at), List<Vec2d> next) in outgoing)
        {
            var sectors = new List<Corner>();
            foreach (Vec2d u in incoming[(island, at)])
            {
                // Where two pieces of boundary touch at a point, the walkable sector entered along u -> at is left
                // along the first outgoing edge clockwise from the way back to u.
                Vec2d back = u - at;
                Vec2d w = next[0];
                double bestTurn = double.MaxValue;
                foreach (Vec2d candidate in next)
                {
                    double turn = ClockwiseAngle(back, candidate - at);
                    if (turn < bestTurn) { bestTurn = turn; w = candidate; }
                }
                var sector = new Corner(at, u, w);
                sectors.Add(sector);
                if (sector.Reflex) _corners.Add(sector);
            }
            _vertices.Add((at, sectors.ToArray()));
        }

        static void Add(Dictionary<(int, Vec2d), List<Vec2d>> map, (int, Vec2d) key, Vec2d value)
        {
            if (!map.TryGetValue(key, out List<Vec2d>? list)) map[key] = list = new List<Vec2d>();
            list.Add(value);
        }
    }

    /// <summary>The angle turned clockwise from <paramref name="from"/> to <paramref name="to"/>, in (0, 2 pi].</summary>
    private static double ClockwiseAngle(Vec2d from, Vec2d to)
    {
        double angle = Math.Atan2(Vec2d.Cross(to, from), from.X * to.X + from.Z * to.Z);
        return angle <= 0 ? angle + 2 * Math.PI : angle;
    }

    /// <summary>Whether the segment crosses no boundary segment (touching one at an end or grazing a corner is allowed).</summary>
    private bool Clear(Vec2d p, Vec2d q)
    {
        _stamp++;
        int x = Column(p.X), z = Row(p.Z);
        int xEnd = Column(q.X), zEnd = Row(q.Z);
        double dx = q.X - p.X, dz = q.Z - p.Z;
        int stepX = Math.Sign(dx), stepZ = Math.Sign(dz);
        double tMaxX = dx == 0 ? double.PositiveInfinity : ((x + (stepX > 0 ? 1 : 0)) * BucketSize + _minX - p.X) / dx;
        double tMaxZ = dz == 0 ? double.PositiveInfinity : ((z + (stepZ > 0 ? 1 : 0)) * BucketSize + _minZ - p.Z) / dz;
        double tDeltaX = dx == 0 ? double.PositiveInfinity : BucketSize / Math.Abs(dx);
        double tDeltaZ = dz == 0 ? double.PositiveInfinity : BucketSize / Math.Abs(dz);
        // A walk over the buckets the segment passes; the step cap only guards against rounding at the far end.
        for (int steps = _columns + _rows + 2; steps >= 0; steps--)
        {
            if (!BucketClear(z * _columns + x, p, q)) return false;
            if (x == xEnd && z == zEnd) return true;
            if (Math.Abs(tMaxX - tMaxZ) < 1e-12)
            {
                // Through a bucket corner: look at both side buckets too, so no wall is skipped.
                if (InGrid(x + stepX, z) && !BucketClear(z * _columns + x + stepX, p, q)) return false;
                if (InGrid(x, z + stepZ) && !BucketClear((z + stepZ) * _columns + x, p, q)) return false;
                x += stepX; z += stepZ; tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            if (!InGrid(x, z)) return true;
        }
        return true;
    }

    private bool InGrid(int x, int z) => x >= 0 && z >= 0 && x < _columns && z < _rows;

    private bool BucketClear(int bucket, Vec2d p, Vec2d q)
    {
        foreach (int w in _buckets[bucket])
        {
            if (_seen[w] == _stamp) continue;
            _seen[w] = _stamp;
            (Vec2d a, Vec2d b) = _walls[w];
            if (ProperlyCross(p, q, a, b)) return false;
        }
        // A segment through a boundary vertex only grazes it when one walkable sector there holds both its halves.
        foreach (int v in _vertexBuckets[bucket])
        {
            (Vec2d at, Corner[] sectors) = _vertices[v];
            Vec2d d = q - p;
            double along = (at.X - p.X) * d.X + (at.Z - p.Z) * d.Z;
            if (along <= 1e-12 || along >= d.X * d.X + d.Z * d.Z - 1e-12) continue;
            if (Math.Abs(Vec2d.Cross(d, at - p)) > 1e-7 * d.Length) continue;
            bool grazes = false;
            foreach (Corner sector in sectors)
                if (sector.Holds(d) && sector.Holds(new Vec2d(-d.X, -d.Z))) grazes = true;
            if (!grazes) return false;
        }
        return true;
    }

    private static bool ProperlyCross(Vec2d p, Vec2d q, Vec2d a, Vec2d b)
    {
        const double eps = 1e-9;
        double d1 = Vec2d.Cross(q - p, a - p), d2 = Vec2d.Cross(q - p, b - p);
        double d3 = Vec2d.Cross(b - a, p - a), d4 = Vec2d.Cross(b - a, q - a);
        return (d1 > eps && d2 < -eps || d1 < -eps && d2 > eps) && (d3 > eps && d4 < -eps || d3 < -eps && d4 > eps);
    }

    private int Column(double x) => Math.Clamp((int)Math.Floor((x - _minX) / BucketSize), 0, _columns - 1);

    private int Row(double z) => Math.Clamp((int)Math.Floor((z - _minZ) / BucketSize), 0, _rows - 1);

    /// <summary>
    /// A walkable sector at a boundary vertex: entered along the wall from <c>Before</c>, left along the wall to
    /// <c>After</c>, the walkable side turning counter-clockwise from the second to the first.
    /// </summary>
    private readonly record struct Corner(Vec2d At, Vec2d Before, Vec2d After)
    {
        private const double Eps = 1e-9;

        /// <summary>A right turn along the boundary: the walkable side spans more than a half turn, and paths bend here.</summary>
        public bool Reflex => Vec2d.Cross(At - Before, After - At) < 0;

        /// <summary>Whether a taut path to or from <paramref name="other"/> can bend here: both walls on one side.</summary>
        public bool Bends(Vec2d other)
        {
            Vec2d d = other - At;
            double s1 = Vec2d.Cross(d, Before - At), s2 = Vec2d.Cross(d, After - At);
            return s1 * s2 >= 0;
        }

        /// <summary>Whether the direction towards <paramref name="other"/> leaves the corner into the walkable side.</summary>
        public bool Opens(Vec2d other) => Holds(other - At);

        /// <summary>Whether direction <paramref name="d"/> from the vertex lies in the sector (its walls included).</summary>
        public bool Holds(Vec2d d)
        {
            bool onAfterLeft = Vec2d.Cross(After - At, d) >= -Eps;
            bool onBeforeLeft = Vec2d.Cross(d, Before - At) >= -Eps;
            return Reflex ? onAfterLeft || onBeforeLeft : onAfterLeft && onBeforeLeft;
        }
    }

    /// <summary>A point seen from above, in doubles.</summary>
    private readonly record struct Vec2d(double X, double Z)
    {
        public static Vec2d operator -(Vec2d a, Vec2d b) => new(a.X - b.X, a.Z - b.Z);

        public double Length => Math.Sqrt(X * X + Z * Z);

        public static double Cross(Vec2d a, Vec2d b) => a.X * b.Z - a.Z * b.X;
    }
}
