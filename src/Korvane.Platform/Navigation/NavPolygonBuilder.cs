namespace Korvane.Platform.Navigation;

/// <summary>
/// Cuts the eroded floor cells into rectangles (convex polygons) of cells that share a plane, an area and flags,
/// growing each greedily along x and then z, then finds the portals between neighbouring rectangles and the islands.
/// </summary>
internal sealed class NavPolygonBuilder
{
    private readonly List<NavPoly> _polys = new();
    private readonly List<NavLink> _links = new();
    private readonly List<int> _origin = new();
    private readonly List<int> _sizeX = new();
    private readonly List<int> _sizeZ = new();
    private int[] _row = Array.Empty<int>();
    private int[] _nextRow = Array.Empty<int>();

    public NavMesh Build(NavOpenHeightfield field, NavPlaneTable planes, in NavMeshBakeSettings settings, ulong key)
    {
        _polys.Clear();
        _links.Clear();
        _origin.Clear();
        _sizeX.Clear();
        _sizeZ.Clear();
        int max = settings.MaxPolygonCells;
        if (_row.Length < max)
        {
            _row = new int[max];
            _nextRow = new int[max];
        }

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

        NavPoly[] polys = _polys.ToArray();
        for (int i = 0; i < polys.Length; i++) AddLinks(field, polys, i);
        NavLink[] links = _links.ToArray();
        int islands = FindIslands(polys, links);
        return new NavMesh(polys, links, islands, settings, key);
    }

    /// <summary>
    /// Grows the rectangle whose lower-left cell is <paramref name="seed"/>, along x first and then z, and claims
    /// its cells. (Trying z first as well and keeping the larger rectangle gave no fewer polygons on real levels.)
    /// </summary>
    private void GrowRectangle(NavOpenHeightfield f, NavPlaneTable planes, int seed, int x, int z, int max)
    {
        int id = _polys.Count;
        int maxX = Math.Min(max, f.Width - x), maxZ = Math.Min(max, f.Depth - z);
        Measure(f, seed, NavOpenHeightfield.East, NavOpenHeightfield.North, maxX, maxZ, out int width, out int depth);

        int[] links = f.Links;
        int rowStart = seed;
        for (int j = 0; j < depth; j++)
        {
            int span = rowStart;
            for (int i = 0; i < width; i++)
            {
                f.Polygon[span] = id;
                if (i + 1 < width) span = links[span * 4 + NavOpenHeightfield.East];
            }
            if (j + 1 < depth) rowStart = links[rowStart * 4 + NavOpenHeightfield.North];
        }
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
        _sizeX.Add(width);
        _sizeZ.Add(depth);
    }

    /// <summary>
    /// Measures, without claiming anything, the rectangle grown from <paramref name="seed"/>: first a run of cells
    /// along <paramref name="along"/>, then whole parallel runs stacked along <paramref name="across"/>.
    /// </summary>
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
        int[] line = _row, nextLine = _nextRow;

        // Whether a span may join: on the same plane, area and flags, walkable and still free.
        bool Joins(int span) =>
            span >= 0 && polygon[span] < 0 && distance[span] >= threshold && planeOf[span] == plane
            && areaOf[span] == area && flagsOf[span] == flags;

        run = 1;
        line[0] = seed;
        while (run < maxAlong)
        {
            int next = links[line[run - 1] * 4 + along];
            if (!Joins(next)) break;
            line[run++] = next;
        }

        rows = 1;
        while (rows < maxAcross)
        {
            bool whole = true;
            for (int i = 0; i < run && whole; i++)
            {
                int next = links[line[i] * 4 + across];
                whole = Joins(next) && (i == 0 || links[nextLine[i - 1] * 4 + along] == next);
                nextLine[i] = next;
            }
            if (!whole) break;
            (line, nextLine) = (nextLine, line);
            rows++;
        }
    }

    /// <summary>Walks the four sides of a rectangle and turns each run of cells facing one neighbour into a portal.</summary>
    private void AddLinks(NavOpenHeightfield f, NavPoly[] polys, int id)
    {
        int origin = _origin[id], w = _sizeX[id], d = _sizeZ[id];
        int bottomRight = Walk(f, origin, NavOpenHeightfield.East, w - 1);
        int topLeft = Walk(f, origin, NavOpenHeightfield.North, d - 1);
        polys[id].LinkStart = _links.Count;
        AddSide(f, polys, id, origin, NavOpenHeightfield.North, d, NavOpenHeightfield.West);
        AddSide(f, polys, id, topLeft, NavOpenHeightfield.East, w, NavOpenHeightfield.North);
        AddSide(f, polys, id, bottomRight, NavOpenHeightfield.North, d, NavOpenHeightfield.East);
        AddSide(f, polys, id, origin, NavOpenHeightfield.East, w, NavOpenHeightfield.South);
        polys[id].LinkCount = _links.Count - polys[id].LinkStart;
    }

    private static int Walk(NavOpenHeightfield f, int span, int dir, int steps)
    {
        for (int i = 0; i < steps; i++) span = f.Links[span * 4 + dir];
        return span;
    }

    private void AddSide(NavOpenHeightfield f, NavPoly[] polys, int id, int first, int walkDir, int count, int side)
    {
        ref readonly NavPoly p = ref polys[id];
        bool alongZ = side == NavOpenHeightfield.West || side == NavOpenHeightfield.East;
        float start = alongZ ? p.MinZ : p.MinX;
        float cs = f.CellSize;
        int span = first;
        int runNeighbour = -1, runStart = 0;
        for (int i = 0; i <= count; i++)
        {
            int neighbour = -1;
            if (i < count)
            {
                int outside = f.Links[span * 4 + side];
                neighbour = outside >= 0 ? f.Polygon[outside] : -1;
            }
            if (neighbour != runNeighbour || i == count)
            {
                if (runNeighbour >= 0) AddLink(polys, id, runNeighbour, side, start + runStart * cs, start + i * cs);
                runNeighbour = neighbour;
                runStart = i;
            }
            if (i < count - 1) span = f.Links[span * 4 + walkDir];
        }
    }

    private void AddLink(NavPoly[] polys, int id, int neighbour, int side, float lo, float hi)
    {
        ref readonly NavPoly p = ref polys[id];
        Vec3 left, right;
        switch (side)
        {
            case NavOpenHeightfield.East:
                left = Point(p, p.MaxX, hi);
                right = Point(p, p.MaxX, lo);
                break;
            case NavOpenHeightfield.West:
                left = Point(p, p.MinX, lo);
                right = Point(p, p.MinX, hi);
                break;
            case NavOpenHeightfield.North:
                left = Point(p, lo, p.MaxZ);
                right = Point(p, hi, p.MaxZ);
                break;
            default:
                left = Point(p, hi, p.MinZ);
                right = Point(p, lo, p.MinZ);
                break;
        }
        _links.Add(new NavLink
        {
            Neighbour = neighbour, Side = side, Lo = lo, Hi = hi, Left = left, Right = right,
            Mid = (left + right) * 0.5f,
        });
    }

    private static Vec3 Point(in NavPoly p, float x, float z) => new(x, p.HeightAt(x, z), z);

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
