using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Cuts the eroded floor cells into rectangles of cells that share a plane, an area and flags (growing each greedily
/// along x and then z), cuts the rectangles into triangles and joins those into convex polygons, then cuts small
/// groups of neighbours again into fewer of them (see <see cref="NavPolygonMerger"/>), then writes the polygons with
/// one portal per shared edge and finds the islands.
/// </summary>
internal sealed class NavPolygonBuilder
{
    private readonly List<NavPoly> _polys = new();
    private readonly List<NavLink> _links = new();
    private readonly List<int> _origin = new();
    private readonly List<int> _sizeX = new();
    private readonly List<int> _sizeZ = new();
    private readonly List<int> _cellX = new();
    private readonly List<int> _cellZ = new();
    // The first triangle of each rectangle (its triangles are numbered in a row), with one more entry for the end.
    private readonly List<int> _firstTriangle = new();
    private readonly List<(int Lo, int Hi, int Neighbour)> _runs = new();
    private readonly List<NavPolygonMerger.Vertex> _ring = new();
    private readonly NavPolygonMerger _merger = new();
    private readonly List<int> _final = new();
    private readonly List<NavPoly> _out = new();
    private readonly List<Vec2> _vertices = new();
    // The spans of the rectangle being grown, row after row (a row is as long as its first).
    private int[] _cells = Array.Empty<int>();
    // Each rectangle's span at its south-east and north-west cells, where its east and north sides start.
    private readonly List<int> _southEastSpan = new();
    private readonly List<int> _northWestSpan = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public NavMesh Build(NavOpenHeightfield field, NavPlaneTable planes, in NavMeshBakeSettings settings, ulong key)
    {
        _polys.Clear();
        _links.Clear();
        _origin.Clear();
        _sizeX.Clear();
        _sizeZ.Clear();
        _cellX.Clear();
        _cellZ.Clear();
        _southEastSpan.Clear();
        _northWestSpan.Clear();
        int max = settings.MaxPolygonCells;
        if (_cells.Length < max * max) _cells = new int[max * max];

        int[] columnStart = field.ColumnStart;
        int[] polygon = field.Polygon;
        ushort[] distance = field.Distance;
        int threshold = field.ErodeThreshold;
        for (int z = 0; z < field.Depth; z++)
        {
            int row = z * field.Width;
            for (int x = 0; x < field.Width; x++)
            {
                int end = columnStart[row + x + 1];
                for (int s = columnStart[row + x]; s < end; s++)
                {
                    if (polygon[s] >= 0 || distance[s] < threshold) continue;
                    GrowRectangle(field, planes, s, x, z, max);
                }
            }
        }

        SplitRectangles(field);
        FindGroups();
        Func<int, int, bool> canJoin = CanJoin;
        _merger.RemoveInnerVertices(canJoin, settings.MaxPolygonCells);
        _merger.Merge(canJoin, _groupOf, settings.MaxPolygonCells);
        _merger.Resplit(canJoin, settings.MaxPolygonCells);
        EmitPolygons(field, planes);
        NavPoly[] polys = _out.ToArray();
        NavLink[] links = _links.ToArray();
        int islands = FindIslands(polys, links);
        return new NavMesh(polys, _vertices.ToArray(), links, islands, settings, key);
    }

    /// <summary>
    /// Grows the rectangle whose lower-left cell is <paramref name="seed"/>, along x first and then z, and claims
    /// its cells. (Trying z first as well and keeping the larger rectangle gave no fewer polygons on real levels.)
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GrowRectangle(NavOpenHeightfield f, NavPlaneTable planes, int seed, int x, int z, int max)
    {
        int id = _polys.Count;
        int maxX = Math.Min(max, f.Width - x), maxZ = Math.Min(max, f.Depth - z);
        Measure(f, seed, NavOpenHeightfield.East, NavOpenHeightfield.North, maxX, maxZ, out int width, out int depth);

        int[] cells = _cells, polygon = f.Polygon;
        for (int c = width * depth - 1; c >= 0; c--) polygon[cells[c]] = id;
        _southEastSpan.Add(cells[width - 1]);
        _northWestSpan.Add(cells[(depth - 1) * width]);
        int plane = f.Plane[seed];

        Vec3 surface = planes[plane];
        float cs = f.CellSize;
        _polys.Add(new NavPoly
        {
            MinX = f.OriginX + x * cs, MinZ = f.OriginZ + z * cs,
            MaxX = f.OriginX + (x + width) * cs, MaxZ = f.OriginZ + (z + depth) * cs,
            A = surface.X, B = surface.Y, C = surface.Z, Area = f.Area[seed], Flags = f.Flags[seed], Island = -1,
        });
        _origin.Add(seed);
        _cellX.Add(x);
        _cellZ.Add(z);
        _sizeX.Add(width);
        _sizeZ.Add(depth);
    }

    /// <summary>
    /// Measures, without claiming anything, the rectangle grown from <paramref name="seed"/>: first a run of cells
    /// along <paramref name="along"/>, then whole parallel runs stacked along <paramref name="across"/>. Its spans
    /// are left in <see cref="_cells"/>, row after row, so claiming them needs no second walk.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Measure(NavOpenHeightfield f, int seed, int along, int across, int maxAlong, int maxAcross,
        out int run, out int rows)
    {
        int[] links = f.Links;
        int[] polygon = f.Polygon;
        ushort[] distance = f.Distance;
        int[] planeOf = f.Plane;
        byte[] areaOf = f.Area;
        ushort[] flagsOf = f.Flags;
        int threshold = f.ErodeThreshold;
        int plane = planeOf[seed];
        byte area = areaOf[seed];
        ushort flags = flagsOf[seed];
        int[] cells = _cells;

        // Whether a span may join: on the same plane, area and flags, walkable and still free. Written out rather
        // than as a local function, whose captured arrays would be read from memory on every call; likewise the
        // counts are plain locals until the end.
        int width = 1;
        cells[0] = seed;
        while (width < maxAlong)
        {
            int next = links[cells[width - 1] * 4 + along];
            if (next < 0 || polygon[next] >= 0 || distance[next] < threshold || planeOf[next] != plane
                || areaOf[next] != area || flagsOf[next] != flags) break;
            cells[width++] = next;
        }

        int depth = 1;
        while (depth < maxAcross)
        {
            bool whole = true;
            int below = (depth - 1) * width, here = depth * width;
            for (int i = 0; i < width; i++)
            {
                int next = links[cells[below + i] * 4 + across];
                if (next < 0 || polygon[next] >= 0 || distance[next] < threshold || planeOf[next] != plane
                    || areaOf[next] != area || flagsOf[next] != flags
                    || (i > 0 && links[cells[here + i - 1] * 4 + along] != next))
                {
                    whole = false;
                    break;
                }
                cells[here + i] = next;
            }
            if (!whole) break;
            depth++;
        }
        run = width;
        rows = depth;
    }

    /// <summary>
    /// Writes the rectangle's counter-clockwise ring of cell-grid vertices: its corners and every point along a side
    /// where what lies across changes, each with the rectangle across the edge that starts there (encoded with the
    /// side of it that faces this one).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildRing(NavOpenHeightfield f, int id, List<NavPolygonMerger.Vertex> ring, out int southEast,
        out int northEast, out int northWest)
    {
        ring.Clear();
        int origin = _origin[id], w = _sizeX[id], d = _sizeZ[id];
        int x0 = _cellX[id], z0 = _cellZ[id];
        int bottomRight = _southEastSpan[id], topLeft = _northWestSpan[id];
        AddSide(f, ring, origin, NavOpenHeightfield.East, w, NavOpenHeightfield.South, x0, z0, 1, 0, false);
        southEast = ring.Count;
        AddSide(f, ring, bottomRight, NavOpenHeightfield.North, d, NavOpenHeightfield.East, x0 + w, z0, 0, 1, false);
        northEast = ring.Count;
        AddSide(f, ring, topLeft, NavOpenHeightfield.East, w, NavOpenHeightfield.North, x0, z0 + d, 1, 0, true);
        northWest = ring.Count;
        AddSide(f, ring, origin, NavOpenHeightfield.North, d, NavOpenHeightfield.West, x0, z0, 0, 1, true);
    }

    /// <summary>
    /// Adds one side's vertices: the side is walked from <paramref name="first"/> along <paramref name="walkDir"/>
    /// (from (x, z) in steps of (stepX, stepZ) cells), and written in reverse when <paramref name="reversed"/> so the
    /// ring stays counter-clockwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSide(NavOpenHeightfield f, List<NavPolygonMerger.Vertex> ring, int first, int walkDir, int count,
        int side, int x, int z, int stepX, int stepZ, bool reversed)
    {
        _runs.Clear();
        int facing = (side + 2) & 3;
        int[] links = f.Links, polygon = f.Polygon;
        int span = first;
        int runNeighbour = int.MinValue, runStart = 0;
        for (int i = 0; i <= count; i++)
        {
            int neighbour = -1;
            if (i < count)
            {
                int outside = links[span * 4 + side];
                int rect = outside >= 0 ? polygon[outside] : -1;
                neighbour = rect >= 0 ? Across(rect, facing) : -1;
            }
            if (i == count || neighbour != runNeighbour)
            {
                if (i > 0) _runs.Add((runStart, i, runNeighbour));
                runNeighbour = neighbour;
                runStart = i;
            }
            if (i < count - 1) span = links[span * 4 + walkDir];
        }
        if (!reversed)
        {
            foreach ((int lo, _, int n) in _runs)
                ring.Add(new NavPolygonMerger.Vertex { X = x + lo * stepX, Z = z + lo * stepZ, Neighbour = n });
            return;
        }
        for (int k = _runs.Count - 1; k >= 0; k--)
        {
            (_, int hi, int n) = _runs[k];
            ring.Add(new NavPolygonMerger.Vertex { X = x + hi * stepX, Z = z + hi * stepZ, Neighbour = n });
        }
    }

    /// <summary>The across-code of rectangle <paramref name="rect"/> seen from the neighbour facing its side <paramref name="side"/>.</summary>
    private static int Across(int rect, int side) => rect * 4 + side;

    /// <summary>
    /// Cuts every rectangle into triangles and hands them to the merger, each edge naming the triangle across it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SplitRectangles(NavOpenHeightfield f)
    {
        int count = _polys.Count;
        _merger.Clear();
        _firstTriangle.Clear();
        for (int r = 0; r < count; r++)
        {
            _firstTriangle.Add(_merger.PieceCount);
            BuildRing(f, r, _ring, out _, out int northEast, out _);
            ZipRectangle(r, northEast);
        }
        // The rectangles' own sides: the triangle across is the neighbour's triangle whose edge starts at this edge's end.
        // Found first and written after, so every lookup still sees the sides' marks.
        IReadOnlyList<NavPolygonMerger.Piece> pieces = _merger.Pieces;
        _resolved.Clear();
        for (int t = 0; t < _merger.PieceCount; t++)
        {
            List<NavPolygonMerger.Vertex> ring = pieces[t].Ring;
            for (int k = 0; k < ring.Count; k++)
            {
                NavPolygonMerger.Vertex v = ring[k];
                if (v.Neighbour < 0 || (v.Neighbour & FromSide) == 0) continue;
                NavPolygonMerger.Vertex end = ring[(k + 1) % ring.Count];
                int across = v.Neighbour & ~FromSide;
                _resolved.Add((t, k, OwnerOfSide(across >> 2, end.X, end.Z)));
            }
        }
        foreach ((int t, int k, int owner) in _resolved)
        {
            List<NavPolygonMerger.Vertex> ring = pieces[t].Ring;
            NavPolygonMerger.Vertex v = ring[k];
            v.Neighbour = owner;
            ring[k] = v;
        }
    }

    private readonly List<(int Triangle, int Corner, int Owner)> _resolved = new();

    /// <summary>The triangle of rectangle <paramref name="rect"/> whose edge along the rectangle's side starts at (x, z).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int OwnerOfSide(int rect, int x, int z)
    {
        IReadOnlyList<NavPolygonMerger.Piece> pieces = _merger.Pieces;
        int end = rect + 1 < _firstTriangle.Count ? _firstTriangle[rect + 1] : _merger.PieceCount;
        for (int t = _firstTriangle[rect]; t < end; t++)
        {
            List<NavPolygonMerger.Vertex> ring = pieces[t].Ring;
            for (int k = 0; k < ring.Count; k++)
                if (ring[k].X == x && ring[k].Z == z && (ring[k].Neighbour & FromSide) != 0 && ring[k].Neighbour >= 0) return t;
        }
        return -1;
    }

    // Marks a triangle edge that still names a rectangle side (an across-code) rather than a triangle.
    private const int FromSide = 1 << 30;

    /// <summary>
    /// Cuts rectangle <paramref name="rect"/>'s ring into a strip of triangles between its two chains from the south-west
    /// corner to the north-east one (south and east sides; west and north sides), shorter cut first. Both chains run
    /// the same way along the diagonal and no vertex of one lies on a side of the other, so every triangle is proper.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ZipRectangle(int rect, int northEast)
    {
        int n = _ring.Count, lastA = northEast, lastB = n - northEast;
        int i = 1, j = 1;
        // The first triangle: the south-west corner and its two neighbours.
        Emit(rect, _ring[0], Outer(0), _ring[1], Next(), B(1), Outer(n - 1));
        while (i + 1 != lastA || j + 1 != lastB)
        {
            bool alongA = j + 1 == lastB;
            if (i + 1 < lastA && j + 1 < lastB)
            {
                NavPolygonMerger.Vertex a1 = _ring[i + 1], bj = B(j), ai = _ring[i], b1 = B(j + 1);
                long cutA = Square(a1.X - bj.X) + Square(a1.Z - bj.Z), cutB = Square(ai.X - b1.X) + Square(ai.Z - b1.Z);
                alongA = cutA <= cutB;
            }
            if (alongA)
            {
                Emit(rect, _ring[i], Outer(i), _ring[i + 1], Next(), B(j), Previous());
                i++;
            }
            else
            {
                Emit(rect, B(j + 1), Outer((n - j - 1) % n), B(j), Previous(), _ring[i], Next());
                j++;
            }
        }
        Emit(rect, _ring[i], Outer(i), _ring[i + 1], Outer(northEast), B(j), Previous());

        NavPolygonMerger.Vertex B(int k) => _ring[(n - k) % n];
        int Outer(int index) => _ring[index].Neighbour >= 0 ? _ring[index].Neighbour | FromSide : -1;
        int Next() => _merger.PieceCount + 1;
        int Previous() => _merger.PieceCount - 1;
    }

    private static long Square(long v) => v * v;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Emit(int rect, NavPolygonMerger.Vertex a, int ab, NavPolygonMerger.Vertex b, int bc,
        NavPolygonMerger.Vertex c, int ca)
    {
        NavPolygonMerger.Piece piece = _merger.NewPiece(rect);
        piece.Ring.Add(new NavPolygonMerger.Vertex { X = a.X, Z = a.Z, Neighbour = ab });
        piece.Ring.Add(new NavPolygonMerger.Vertex { X = b.X, Z = b.Z, Neighbour = bc });
        piece.Ring.Add(new NavPolygonMerger.Vertex { X = c.X, Z = c.Z, Neighbour = ca });
    }

    private readonly List<int> _group = new();
    private readonly Dictionary<(float, float, float, byte, ushort), int> _groupIds = new();
    private Func<int, int>? _groupOfCache;
    private Func<int, int> _groupOf => _groupOfCache ??= r => _group[r];

    /// <summary>Numbers the rectangles' groups: those on one plane with one area and flags may share a polygon.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindGroups()
    {
        _group.Clear();
        _groupIds.Clear();
        foreach (NavPoly p in _polys)
        {
            var key = (p.A, p.B, p.C, p.Area, p.Flags);
            if (!_groupIds.TryGetValue(key, out int id)) _groupIds[key] = id = _groupIds.Count;
            _group.Add(id);
        }
    }

    private bool CanJoin(int a, int b) => _group[a] == _group[b];

    /// <summary>Turns the merged pieces into polygons with vertices in world units and one portal per shared edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EmitPolygons(NavOpenHeightfield f, NavPlaneTable planes)
    {
        IReadOnlyList<NavPolygonMerger.Piece> pieces = _merger.Pieces;
        int pieceCount = _merger.PieceCount;
        _final.Clear();
        int next = 0;
        for (int i = 0; i < pieceCount; i++) _final.Add(pieces[i].Alive ? next++ : -1);

        float cs = f.CellSize;
        _out.Clear();
        _vertices.Clear();
        _links.Clear();
        for (int i = 0; i < pieceCount; i++)
        {
            NavPolygonMerger.Piece piece = pieces[i];
            if (!piece.Alive) continue;
            NavPoly rect = _polys[piece.Rectangle];
            var p = new NavPoly
            {
                A = rect.A, B = rect.B, C = rect.C, Area = rect.Area, Flags = rect.Flags, Island = -1,
                VertexStart = _vertices.Count, VertexCount = piece.Ring.Count, LinkStart = _links.Count,
                MinX = float.MaxValue, MinZ = float.MaxValue, MaxX = float.MinValue, MaxZ = float.MinValue,
            };
            long twiceArea = 0, cx = 0, cz = 0;
            List<NavPolygonMerger.Vertex> ring = piece.Ring;
            for (int k = 0; k < ring.Count; k++)
            {
                NavPolygonMerger.Vertex u = ring[k], v = ring[(k + 1) % ring.Count];
                long cross = (long)u.X * v.Z - (long)v.X * u.Z;
                twiceArea += cross;
                cx += (u.X + v.X) * cross;
                cz += (u.Z + v.Z) * cross;
                float x = f.OriginX + u.X * cs, z = f.OriginZ + u.Z * cs;
                _vertices.Add(new Vec2(x, z));
                p.MinX = MathF.Min(p.MinX, x);
                p.MinZ = MathF.Min(p.MinZ, z);
                p.MaxX = MathF.Max(p.MaxX, x);
                p.MaxZ = MathF.Max(p.MaxZ, z);
            }
            p.SurfaceArea = twiceArea * 0.5f * cs * cs;
            p.CentreX = f.OriginX + (float)(cx / (3.0 * twiceArea)) * cs;
            p.CentreZ = f.OriginZ + (float)(cz / (3.0 * twiceArea)) * cs;
            for (int k = 0; k < ring.Count; k++)
            {
                int n = ring[k].Neighbour;
                if (n < 0) continue;
                Vec2 u = _vertices[p.VertexStart + k], v = _vertices[p.VertexStart + (k + 1) % ring.Count];
                // Walking out through the edge u → v of a counter-clockwise ring, v is on the left.
                Vec3 left = p.At(v.X, v.Y), right = p.At(u.X, u.Y);
                _links.Add(new NavLink { Neighbour = _final[n], Edge = k, Left = left, Right = right, Mid = (left + right) * 0.5f });
            }
            p.LinkCount = _links.Count - p.LinkStart;
            _out.Add(p);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FindIslands(NavPoly[] polys, NavLink[] links)
    {
        int islands = 0;
        var queue = new int[Math.Max(1, polys.Length)];
        for (int seed = 0; seed < polys.Length; seed++)
        {
            if (polys[seed].Island >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = seed;
            polys[seed].Island = islands;
            while (head < tail)
            {
                int poly = queue[head++];
                int end = polys[poly].LinkStart + polys[poly].LinkCount;
                for (int l = polys[poly].LinkStart; l < end; l++)
                {
                    int next = links[l].Neighbour;
                    if (polys[next].Island >= 0) continue;
                    polys[next].Island = islands;
                    queue[tail++] = next;
                }
            }
            islands++;
        }
        return islands;
    }
}
