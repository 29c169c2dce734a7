namespace Korvane.Platform.Navigation;

/// <summary>
/// A path the caller owns and hands to <see cref="NavMesh.CalculatePath(Vec3, Vec3, NavPath, NavQueryFilter?)"/>:
/// the corners to walk through (first the start, last the end) and the corridor of polygons they lie in. Its buffers
/// grow when a longer path needs them and are then reused, so path queries stop allocating once warm.
/// </summary>
public sealed class NavPath
{
    private Vec3[] _corners;
    private int[] _polygons;

    /// <summary>Creates an empty path with room for the given numbers of corners and polygons.</summary>
    /// <param name="cornerCapacity">Corners held before the buffer grows.</param>
    /// <param name="polygonCapacity">Corridor polygons held before the buffer grows.</param>
    public NavPath(int cornerCapacity = 32, int polygonCapacity = 256)
    {
        _corners = new Vec3[Math.Max(2, cornerCapacity)];
        _polygons = new int[Math.Max(2, polygonCapacity)];
    }

    /// <summary>Whether the path reaches its target, stops short of it, or does not exist.</summary>
    public NavPathStatus Status { get; internal set; }

    /// <summary>The point the path was asked to reach.</summary>
    public Vec3 Target { get; internal set; }

    /// <summary>Number of corners.</summary>
    public int CornerCount { get; private set; }

    /// <summary>Number of polygons in the corridor.</summary>
    public int PolygonCount { get; private set; }

    /// <summary>The corners: the start, each turn, and the end.</summary>
    public ReadOnlySpan<Vec3> Corners => _corners.AsSpan(0, CornerCount);

    /// <summary>The corridor: the polygons the path crosses, from the start polygon to the end polygon.</summary>
    public ReadOnlySpan<int> Polygons => _polygons.AsSpan(0, PolygonCount);

    /// <summary>The last corner (where the path ends), or zero for an empty path.</summary>
    public Vec3 End => CornerCount > 0 ? _corners[CornerCount - 1] : Vec3.Zero;

    /// <summary>The length of the corner line.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < CornerCount; i++) length += Vec3.Distance(_corners[i - 1], _corners[i]);
            return length;
        }
    }

    /// <summary>Empties the path (status <see cref="NavPathStatus.Invalid"/>).</summary>
    public void Clear()
    {
        Status = NavPathStatus.Invalid;
        CornerCount = 0;
        PolygonCount = 0;
    }

    /// <summary>Copies the corners into <paramref name="destination"/> and returns how many were copied.</summary>
    /// <param name="destination">Where the corners go; extra corners are left out when it is short.</param>
    public int CopyCorners(Span<Vec3> destination)
    {
        int n = Math.Min(destination.Length, CornerCount);
        _corners.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    internal void ClearCorners() => CornerCount = 0;

    internal void AddCorner(Vec3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    internal void ClearPolygons() => PolygonCount = 0;

    internal void AddPolygon(int polygon)
    {
        if (PolygonCount == _polygons.Length) Array.Resize(ref _polygons, _polygons.Length * 2);
        _polygons[PolygonCount++] = polygon;
    }

    internal Span<int> PolygonBuffer(int count)
    {
        if (_polygons.Length < count) Array.Resize(ref _polygons, Math.Max(count, _polygons.Length * 2));
        PolygonCount = count;
        return _polygons.AsSpan(0, count);
    }

    /// <summary>Drops the first <paramref name="count"/> corridor polygons (the agent has walked past them).</summary>
    internal void RemoveFirstPolygons(int count)
    {
        if (count <= 0) return;
        count = Math.Min(count, PolygonCount);
        _polygons.AsSpan(count, PolygonCount - count).CopyTo(_polygons);
        PolygonCount -= count;
    }

    /// <summary>Puts a polygon in front of the corridor (the agent stepped back into it).</summary>
    internal void InsertFirstPolygon(int polygon)
    {
        if (PolygonCount == _polygons.Length) Array.Resize(ref _polygons, _polygons.Length * 2);
        _polygons.AsSpan(0, PolygonCount).CopyTo(_polygons.AsSpan(1));
        _polygons[0] = polygon;
        PolygonCount++;
    }

    /// <summary>Keeps only the first <paramref name="count"/> corridor polygons.</summary>
    internal void TruncatePolygons(int count) => PolygonCount = Math.Clamp(count, 0, PolygonCount);

    internal void CopyFrom(NavPath other)
    {
        Status = other.Status;
        Target = other.Target;
        CornerCount = 0;
        foreach (Vec3 c in other.Corners) AddCorner(c);
        PolygonCount = 0;
        foreach (int p in other.Polygons) AddPolygon(p);
    }
}
