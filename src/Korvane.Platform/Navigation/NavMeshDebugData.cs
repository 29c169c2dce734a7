namespace Korvane.Platform.Navigation;

/// <summary>
/// A navigation mesh as plain arrays for a debug overlay: polygon corners and triangles to fill, the area of each
/// polygon to colour it, wall edges and portal edges as line pairs. Build it once per mesh with
/// <see cref="Build"/>; path lines come from <see cref="WritePathLines"/>.
/// </summary>
public sealed class NavMeshDebugData
{
    private NavMeshDebugData(Vec3[] vertices, int[] triangles, byte[] areas, Vec3[] walls, Vec3[] portals)
    {
        Vertices = vertices;
        Triangles = triangles;
        PolygonAreas = areas;
        WallLines = walls;
        PortalLines = portals;
    }

    /// <summary>Four corners per polygon, polygon i at [4i, 4i + 4), lifted slightly above the floor.</summary>
    public Vec3[] Vertices { get; }

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle, two triangles per polygon, wound clockwise seen from above.</summary>
    public int[] Triangles { get; }

    /// <summary>The area id of each polygon.</summary>
    public byte[] PolygonAreas { get; }

    /// <summary>Pairs of points: the mesh's outer edges (walls, ledges, level border).</summary>
    public Vec3[] WallLines { get; }

    /// <summary>Pairs of points: the portals between polygons (each drawn once).</summary>
    public Vec3[] PortalLines { get; }

    /// <summary>Height the overlay is lifted above the floor so it does not flicker into it.</summary>
    public const float Lift = 0.02f;

    /// <summary>Builds the overlay arrays of <paramref name="mesh"/>.</summary>
    /// <param name="mesh">The mesh to show.</param>
    public static NavMeshDebugData Build(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        NavPoly[] polys = mesh.Polys;
        NavLink[] links = mesh.Links;
        var vertices = new Vec3[polys.Length * 4];
        var triangles = new int[polys.Length * 6];
        var areas = new byte[polys.Length];
        var walls = new List<Vec3>();
        var portals = new List<Vec3>();
        var lift = new Vec3(0f, Lift, 0f);
        for (int i = 0; i < polys.Length; i++)
        {
            NavPoly p = polys[i];
            vertices[i * 4] = Corner(p, p.MinX, p.MinZ) + lift;
            vertices[i * 4 + 1] = Corner(p, p.MinX, p.MaxZ) + lift;
            vertices[i * 4 + 2] = Corner(p, p.MaxX, p.MaxZ) + lift;
            vertices[i * 4 + 3] = Corner(p, p.MaxX, p.MinZ) + lift;
            int t = i * 6, v = i * 4;
            triangles[t] = v;
            triangles[t + 1] = v + 1;
            triangles[t + 2] = v + 2;
            triangles[t + 3] = v;
            triangles[t + 4] = v + 2;
            triangles[t + 5] = v + 3;
            areas[i] = p.Area;
            for (int side = 0; side < 4; side++) AddSide(p, i, side, links, walls, portals, lift);
        }
        return new NavMeshDebugData(vertices, triangles, areas, walls.ToArray(), portals.ToArray());
    }

    /// <summary>
    /// Writes a path's corner line as point pairs into <paramref name="destination"/> and returns how many points were
    /// written; without allocation, for drawing every frame.
    /// </summary>
    /// <param name="path">The path.</param>
    /// <param name="destination">Room for 2 × (corners - 1) points; a shorter span gets the first segments only.</param>
    public static int WritePathLines(NavPath path, Span<Vec3> destination)
    {
        ArgumentNullException.ThrowIfNull(path);
        ReadOnlySpan<Vec3> corners = path.Corners;
        var lift = new Vec3(0f, Lift * 2f, 0f);
        int written = 0;
        for (int i = 1; i < corners.Length && written + 1 < destination.Length; i++)
        {
            destination[written++] = corners[i - 1] + lift;
            destination[written++] = corners[i] + lift;
        }
        return written;
    }

    private static Vec3 Corner(in NavPoly p, float x, float z) => new(x, p.HeightAt(x, z), z);

    private static void AddSide(in NavPoly p, int index, int side, NavLink[] links, List<Vec3> walls, List<Vec3> portals,
        Vec3 lift)
    {
        bool alongZ = side == NavOpenHeightfield.West || side == NavOpenHeightfield.East;
        float lo = alongZ ? p.MinZ : p.MinX, hi = alongZ ? p.MaxZ : p.MaxX;
        float fixedCoord = side switch
        {
            NavOpenHeightfield.West => p.MinX,
            NavOpenHeightfield.East => p.MaxX,
            NavOpenHeightfield.South => p.MinZ,
            _ => p.MaxZ,
        };
        // Links of one side are stored in order along it; the gaps between them are walls.
        float cursor = lo;
        int end = p.LinkStart + p.LinkCount;
        for (int l = p.LinkStart; l < end; l++)
        {
            NavLink link = links[l];
            if (link.Side != side) continue;
            if (link.Lo > cursor) AddLine(walls, p, alongZ, fixedCoord, cursor, link.Lo, lift);
            if (index < link.Neighbour) AddLine(portals, p, alongZ, fixedCoord, link.Lo, link.Hi, lift);
            cursor = MathF.Max(cursor, link.Hi);
        }
        if (cursor < hi) AddLine(walls, p, alongZ, fixedCoord, cursor, hi, lift);
    }

    private static void AddLine(List<Vec3> lines, in NavPoly p, bool alongZ, float fixedCoord, float from, float to, Vec3 lift)
    {
        lines.Add((alongZ ? Corner(p, fixedCoord, from) : Corner(p, from, fixedCoord)) + lift);
        lines.Add((alongZ ? Corner(p, fixedCoord, to) : Corner(p, to, fixedCoord)) + lift);
    }
}
