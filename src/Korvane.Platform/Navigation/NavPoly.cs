namespace Korvane.Platform.Navigation;

/// <summary>
/// One convex polygon of a baked mesh: a counter-clockwise ring (seen from above) of
/// <see cref="VertexCount"/> ground-plane vertices in the mesh's vertex array from <see cref="VertexStart"/>, its
/// bounds for quick rejection, and its floor plane y = A·x + B·z + C, so heights on a ramp are exact. Edge i runs
/// from vertex i to vertex i + 1 (the last back to the first).
/// </summary>
internal struct NavPoly
{
    public float MinX, MinZ, MaxX, MaxZ;
    public float A, B, C;
    public float CentreX, CentreZ;
    public float SurfaceArea;
    public int VertexStart;
    public int VertexCount;
    public int LinkStart;
    public int LinkCount;
    public int Island;
    public ushort Flags;
    public byte Area;

    public readonly float HeightAt(float x, float z) => A * x + B * z + C;

    public readonly Vec3 At(float x, float z) => new(x, A * x + B * z + C, z);

    public readonly bool InBounds(float x, float z, float tolerance) =>
        x >= MinX - tolerance && x <= MaxX + tolerance && z >= MinZ - tolerance && z <= MaxZ + tolerance;

    /// <summary>Whether (x, z) lies inside the polygon seen from above, or within <paramref name="tolerance"/> of it.</summary>
    public readonly bool Contains(Vec2[] vertices, float x, float z, float tolerance)
    {
        if (!InBounds(x, z, tolerance)) return false;
        int start = VertexStart, n = VertexCount;
        Vec2 a = vertices[start + n - 1];
        for (int i = 0; i < n; i++)
        {
            Vec2 b = vertices[start + i];
            float ex = b.X - a.X, ez = b.Y - a.Y;
            // Left of every edge (inside) is positive; tolerance is measured as a distance from the edge's line.
            float side = ex * (z - a.Y) - ez * (x - a.X);
            if (side < -tolerance * MathF.Sqrt(ex * ex + ez * ez)) return false;
            a = b;
        }
        return true;
    }

    /// <summary>The point of the polygon nearest (x, z) seen from above, with its floor height.</summary>
    public readonly Vec3 ClosestPoint(Vec2[] vertices, float x, float z)
    {
        if (Contains(vertices, x, z, 0f)) return At(x, z);
        int start = VertexStart, n = VertexCount;
        float bestX = x, bestZ = z, best = float.MaxValue;
        Vec2 a = vertices[start + n - 1];
        for (int i = 0; i < n; i++)
        {
            Vec2 b = vertices[start + i];
            float ex = b.X - a.X, ez = b.Y - a.Y;
            float length2 = ex * ex + ez * ez;
            float t = length2 > 0f ? Math.Clamp(((x - a.X) * ex + (z - a.Y) * ez) / length2, 0f, 1f) : 0f;
            float cx = a.X + ex * t, cz = a.Y + ez * t;
            float d = (cx - x) * (cx - x) + (cz - z) * (cz - z);
            if (d < best)
            {
                best = d;
                bestX = cx;
                bestZ = cz;
            }
            a = b;
        }
        return At(bestX, bestZ);
    }

    public readonly Vec3 Centre => At(CentreX, CentreZ);
}
