namespace Korvane.Platform.Navigation;

/// <summary>
/// The distinct surface planes of a bake, written as heights y = A·x + B·z + C. Cells whose floors lie on the same
/// plane can share a polygon; a polygon's heights are then exact everywhere on it, ramps included.
/// </summary>
internal sealed class NavPlaneTable
{
    // Quantisation of the plane coefficients: slopes to 1e-4, heights to 0.1 mm.
    private const float SlopeStep = 1e-4f;
    private const float HeightStep = 1e-4f;

    private readonly Dictionary<(long, long, long), int> _ids = new();
    private readonly List<Vec3> _planes = new();

    public int Count => _planes.Count;

    public void Clear()
    {
        _ids.Clear();
        _planes.Clear();
    }

    /// <summary>The plane (A, B, C) with the given id.</summary>
    public Vec3 this[int id] => _planes[id];

    public int Horizontal(float height) => GetOrAdd(0f, 0f, height);

    /// <summary>The plane through a triangle, or -1 for a vertical one.</summary>
    public int Through(Vec3 a, Vec3 b, Vec3 c)
    {
        Vec3 n = Vec3.Cross(b - a, c - a);
        if (n.Y < 0f) n = -n;
        float length = n.Length();
        if (length < 1e-12f || n.Y < 1e-4f * length) return -1;
        float slopeX = -n.X / n.Y;
        float slopeZ = -n.Z / n.Y;
        if (MathF.Abs(slopeX) < SlopeStep * 0.5f && MathF.Abs(slopeZ) < SlopeStep * 0.5f)
            return Horizontal((a.Y + b.Y + c.Y) / 3f);
        return GetOrAdd(slopeX, slopeZ, a.Y - slopeX * a.X - slopeZ * a.Z);
    }

    private int GetOrAdd(float slopeX, float slopeZ, float height)
    {
        var key = ((long)MathF.Round(slopeX / SlopeStep), (long)MathF.Round(slopeZ / SlopeStep),
            (long)MathF.Round(height / HeightStep));
        if (_ids.TryGetValue(key, out int id)) return id;
        id = _planes.Count;
        _planes.Add(new Vec3(slopeX, slopeZ, height));
        _ids.Add(key, id);
        return id;
    }
}
