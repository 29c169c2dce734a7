namespace Korvane.Platform.Navigation;

/// <summary>
/// A navigation mesh as plain arrays for a debug overlay: polygon corners and triangles to fill, the area of each
/// polygon to colour it, wall edges and portal edges as line pairs. Build it once per mesh with
/// <see cref="Build"/>; path lines come from <see cref="WritePathLines"/>.
/// </summary>
public sealed class NavMeshDebugData
{
    private NavMeshDebugData(Vec3[] vertices, int[] starts, int[] triangles, byte[] areas, Vec3[] walls, Vec3[] portals)
    {
        Vertices = vertices;
        PolygonStarts = starts;
        Triangles = triangles;
        PolygonAreas = areas;
        WallLines = walls;
        PortalLines = portals;
    }

    /// <summary>The polygons' corners, lifted slightly above the floor: polygon i's from <see cref="PolygonStarts"/>[i] to [i + 1].</summary>
    public Vec3[] Vertices { get; }

    /// <summary>Where each polygon's corners start in <see cref="Vertices"/>, with one more entry for the end.</summary>
    public int[] PolygonStarts { get; }

    /// <summary>Indices into <see cref="Vertices"/>, three per triangle, corners - 2 per polygon, wound clockwise seen from above.</summary>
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
        Vec2[] corners = mesh.Vertices;
        NavLink[] links = mesh.Links;
        var vertices = new Vec3[corners.Length];
        var starts = new int[polys.Length + 1];
        int triangleCount = 0;
        foreach (NavPoly p in polys) triangleCount += Math.Max(0, p.VertexCount - 2);
        var triangles = new int[triangleCount * 3];
        var areas = new byte[polys.Length];
        var walls = new List<Vec3>();
        var portals = new List<Vec3>();
        var lift = new Vec3(0f, Lift, 0f);
        int t = 0;
        for (int i = 0; i < polys.Length; i++)
        {
            NavPoly p = polys[i];
            int v = p.VertexStart, n = p.VertexCount;
            starts[i] = v;
            for (int k = 0; k < n; k++) vertices[v + k] = p.At(corners[v + k].X, corners[v + k].Y) + lift;
            // A fan from the first corner; the ring is counter-clockwise, so reverse it for clockwise triangles.
            for (int k = 1; k + 1 < n; k++)
            {
                triangles[t++] = v;
                triangles[t++] = v + k + 1;
                triangles[t++] = v + k;
            }
            areas[i] = p.Area;
            for (int k = 0; k < n; k++)
            {
                Vec3 a = vertices[v + k], b = vertices[v + (k + 1) % n];
                int link = -1;
                for (int l = p.LinkStart; l < p.LinkStart + p.LinkCount; l++)
                    if (links[l].Edge == k) link = l;
                if (link < 0)
                {
                    walls.Add(a);
                    walls.Add(b);
                }
                else if (i < links[link].Neighbour)
                {
                    portals.Add(a);
                    portals.Add(b);
                }
            }
        }
        starts[polys.Length] = corners.Length;
        return new NavMeshDebugData(vertices, starts, triangles, areas, walls.ToArray(), portals.ToArray());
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
}
