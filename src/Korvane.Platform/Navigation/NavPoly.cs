namespace Korvane.Platform.Navigation;

/// <summary>
/// One convex polygon of a baked mesh. Polygons are rectangles on the ground grid; their floor is the plane
/// y = A·x + B·z + C, so heights on a ramp are exact.
/// </summary>
internal struct NavPoly
{
    public float MinX, MinZ, MaxX, MaxZ;
    public float A, B, C;
    public int LinkStart;
    public int LinkCount;
    public int Island;
    public ushort Flags;
    public byte Area;

    public readonly float HeightAt(float x, float z) => A * x + B * z + C;

    public readonly bool Contains(float x, float z, float tolerance) =>
        x >= MinX - tolerance && x <= MaxX + tolerance && z >= MinZ - tolerance && z <= MaxZ + tolerance;

    /// <summary>The point of the polygon nearest (x, z) seen from above, with its floor height.</summary>
    public readonly Vec3 ClosestPoint(float x, float z)
    {
        float cx = Math.Clamp(x, MinX, MaxX);
        float cz = Math.Clamp(z, MinZ, MaxZ);
        return new Vec3(cx, HeightAt(cx, cz), cz);
    }

    public readonly Vec3 Centre
    {
        get
        {
            float x = (MinX + MaxX) * 0.5f, z = (MinZ + MaxZ) * 0.5f;
            return new Vec3(x, HeightAt(x, z), z);
        }
    }

    public readonly float SurfaceArea => (MaxX - MinX) * (MaxZ - MinZ);
}
