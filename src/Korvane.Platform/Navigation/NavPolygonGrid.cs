namespace Korvane.Platform.Navigation;

/// <summary>
/// Buckets of polygons on a coarse ground grid, so the polygon nearest a point is found by looking at a few buckets
/// around it, nearest rings first.
/// </summary>
internal sealed class NavPolygonGrid
{
    // Far above the rounding of a closest point on a polygon edge, far below anything a query tells apart.
    private const float BoundsMargin = 1e-3f;

    private readonly NavPoly[] _polys;
    private readonly Vec2[] _vertices;
    private readonly float _originX;
    private readonly float _originZ;
    private readonly float _bucketSize;
    private readonly int _width;
    private readonly int _depth;
    private readonly int[] _start;
    private readonly int[] _items;

    public NavPolygonGrid(NavPoly[] polys, Vec2[] vertices, float bucketSize)
    {
        _polys = polys;
        _vertices = vertices;
        _bucketSize = bucketSize;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (NavPoly p in polys)
        {
            minX = MathF.Min(minX, p.MinX);
            minZ = MathF.Min(minZ, p.MinZ);
            maxX = MathF.Max(maxX, p.MaxX);
            maxZ = MathF.Max(maxZ, p.MaxZ);
        }
        if (polys.Length == 0) minX = minZ = maxX = maxZ = 0f;
        _originX = minX;
        _originZ = minZ;
        _width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / bucketSize));
        _depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / bucketSize));
        int buckets = _width * _depth;
        _start = new int[buckets + 1];
        // Count the polygons of each bucket, turn the counts into starts, then fill.
        for (int i = 0; i < polys.Length; i++)
        {
            Range(polys[i], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) _start[z * _width + x + 1]++;
        }
        for (int b = 0; b < buckets; b++) _start[b + 1] += _start[b];
        _items = new int[_start[buckets]];
        var filled = new int[buckets];
        for (int i = 0; i < polys.Length; i++)
        {
            Range(polys[i], out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int bucket = z * _width + x;
                    _items[_start[bucket] + filled[bucket]++] = i;
                }
            }
        }
    }

    private void Range(in NavPoly p, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Clamp((int)MathF.Floor((p.MinX - _originX) / _bucketSize), _width);
        z0 = Clamp((int)MathF.Floor((p.MinZ - _originZ) / _bucketSize), _depth);
        x1 = Clamp((int)MathF.Floor((p.MaxX - _originX) / _bucketSize), _width);
        z1 = Clamp((int)MathF.Floor((p.MaxZ - _originZ) / _bucketSize), _depth);
    }

    private static int Clamp(int v, int size) => v < 0 ? 0 : v >= size ? size - 1 : v;

    /// <summary>
    /// The polygon whose closest point to <paramref name="point"/> is nearest, within <paramref name="maxDistance"/>.
    /// Only polygons the filter lets through are considered, and only those of <paramref name="island"/> unless it is -1.
    /// </summary>
    public int FindNearest(Vec3 point, float maxDistance, NavQueryFilter filter, int island, out Vec3 nearest,
        out float distance)
    {
        nearest = point;
        distance = float.MaxValue;
        int best = -1;
        if (_polys.Length == 0) return -1;
        int bx = (int)MathF.Floor((point.X - _originX) / _bucketSize);
        int bz = (int)MathF.Floor((point.Z - _originZ) / _bucketSize);
        // How far the rings must go to cover the whole grid from this bucket.
        int gridReach = Math.Max(Math.Max(Math.Abs(bx), Math.Abs(bx - _width + 1)),
            Math.Max(Math.Abs(bz), Math.Abs(bz - _depth + 1)));
        int maxRing = float.IsFinite(maxDistance)
            ? Math.Min(gridReach, (int)MathF.Ceiling(maxDistance / _bucketSize) + 1)
            : gridReach;
        float limit = maxDistance;
        // How far the point is from the edge of its own bucket: ring k lies at least that plus k - 1 buckets away.
        float localX = point.X - (_originX + bx * _bucketSize), localZ = point.Z - (_originZ + bz * _bucketSize);
        float inner = MathF.Max(0f, MathF.Min(MathF.Min(localX, _bucketSize - localX), MathF.Min(localZ, _bucketSize - localZ)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float lowerBound = ring == 0 ? 0f : inner + (ring - 1) * _bucketSize;
            if (lowerBound > limit || (best >= 0 && lowerBound > distance)) break;
            for (int z = bz - ring; z <= bz + ring; z++)
            {
                if ((uint)z >= (uint)_depth) continue;
                bool edgeRow = z == bz - ring || z == bz + ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int x = bx - ring; x <= bx + ring; x += Math.Max(1, step))
                {
                    if ((uint)x >= (uint)_width) continue;
                    int bucket = z * _width + x;
                    for (int k = _start[bucket]; k < _start[bucket + 1]; k++)
                    {
                        int p = _items[k];
                        ref readonly NavPoly poly = ref _polys[p];
                        if (island >= 0 && poly.Island != island) continue;
                        if (!filter.Passes(poly)) continue;
                        // The polygon is no nearer than its bounds seen from above; that bound, less a margin for
                        // rounding, skips the exact test for polygons that cannot win.
                        float gapX = MathF.Max(0f, MathF.Max(poly.MinX - point.X, point.X - poly.MaxX));
                        float gapZ = MathF.Max(0f, MathF.Max(poly.MinZ - point.Z, point.Z - poly.MaxZ));
                        float bound = MathF.Sqrt(gapX * gapX + gapZ * gapZ) - BoundsMargin;
                        if (bound > limit || bound >= distance) continue;
                        Vec3 c = poly.ClosestPoint(_vertices, point.X, point.Z);
                        float d = Vec3.Distance(c, point);
                        if (d > limit || d >= distance) continue;
                        distance = d;
                        nearest = c;
                        best = p;
                    }
                }
            }
        }
        return best;
    }
}
