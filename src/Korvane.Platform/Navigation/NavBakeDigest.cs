namespace Korvane.Platform.Navigation;

/// <summary>
/// Exact 64-bit fingerprints of what a bake produced, bit for bit: a change to the bake that is meant to be faster
/// only must leave them alone.
/// </summary>
internal static class NavBakeDigest
{
    /// <summary>Every polygon (ring, plane, bounds, area, flags, island) and every portal of a mesh.</summary>
    public static ulong Of(NavMesh mesh)
    {
        var hash = NavGeometryHash.Create();
        NavPoly[] polys = mesh.Polys;
        Vec2[] vertices = mesh.Vertices;
        hash.Add(polys.Length);
        foreach (NavPoly p in polys)
        {
            AddBits(ref hash, p.MinX, p.MinZ, p.MaxX, p.MaxZ);
            AddBits(ref hash, p.A, p.B, p.C, p.SurfaceArea);
            AddBits(ref hash, p.CentreX, p.CentreZ, 0f, 0f);
            hash.Add(p.VertexCount);
            hash.Add(p.LinkStart);
            hash.Add(p.LinkCount);
            hash.Add(p.Island);
            hash.Add(p.Flags | (p.Area << 16));
            for (int v = p.VertexStart; v < p.VertexStart + p.VertexCount; v++)
                AddBits(ref hash, vertices[v].X, vertices[v].Y, 0f, 0f);
        }
        foreach (NavLink l in mesh.Links)
        {
            hash.Add(l.Neighbour);
            hash.Add(l.Edge);
            AddBits(ref hash, l.Left.X, l.Left.Y, l.Left.Z, 0f);
            AddBits(ref hash, l.Right.X, l.Right.Y, l.Right.Z, 0f);
        }
        return hash.Value;
    }

    /// <summary>The floors of a bake: per column its spans, and per span its heights, plane, links and distance.</summary>
    public static ulong Of(NavOpenHeightfield open)
    {
        var hash = NavGeometryHash.Create();
        hash.Add(open.Width);
        hash.Add(open.Depth);
        hash.Add(open.Count);
        hash.Add(open.ErodeThreshold);
        int columns = open.Width * open.Depth;
        for (int c = 0; c <= columns; c++) hash.Add(open.ColumnStart[c]);
        for (int s = 0; s < open.Count; s++)
        {
            AddBits(ref hash, open.Floor[s], open.Ceiling[s], 0f, 0f);
            hash.Add(open.Plane[s]);
            hash.Add(open.Flags[s] | (open.Area[s] << 16) | (open.Distance[s] << 24));
            for (int d = 0; d < 4; d++) hash.Add(open.Links[s * 4 + d]);
        }
        return hash.Value;
    }

    private static void AddBits(ref NavGeometryHash hash, float a, float b, float c, float d)
    {
        hash.Add((ulong)(uint)BitConverter.SingleToInt32Bits(a) | ((ulong)(uint)BitConverter.SingleToInt32Bits(b) << 32));
        hash.Add((ulong)(uint)BitConverter.SingleToInt32Bits(c) | ((ulong)(uint)BitConverter.SingleToInt32Bits(d) << 32));
    }
}
