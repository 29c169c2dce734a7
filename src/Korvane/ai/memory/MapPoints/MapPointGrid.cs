using Korvane.Platform.Diagnostics;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// A uniform grid over the ground plane (x, z) holding the map points cell by cell in flat arrays, so a query walks
/// only the cells its circle touches and allocates nothing. Heights are not bucketed: levels are mostly flat and the
/// 3D distance test sorts out the points of other floors.
/// </summary>
public sealed class MapPointGrid : IMapPointIndex
{
    // About this many points share a cell when the size is chosen automatically: small enough that a 2 m query
    // looks at a few dozen points, large enough that a 20 m query does not walk thousands of empty cells.
    private const float PointsPerCell = 8f;
    private const float MinCellSize = 0.25f;

    private readonly PointDataMono[] _points;
    private readonly Vec3[] _positions;
    private readonly int[] _cellStart;
    private readonly float _minX;
    private readonly float _minZ;
    private readonly int _columns;
    private readonly int _rows;

    /// <summary>
    /// Indexes <paramref name="points"/> by their positions. Missing points and points whose position is not finite
    /// are left out with a logged error. A <paramref name="cellSize"/> of 0 or less picks one from the point density.
    /// </summary>
    public MapPointGrid(IReadOnlyList<PointDataMono?> points, float cellSize = 0f)
    {
        ArgumentNullException.ThrowIfNull(points);
        var kept = new List<PointDataMono>(points.Count);
        var keptPositions = new List<Vec3>(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            var point = points[i];
            if (point is null)
            {
                Log.Error($"Map points: entry {i} is missing; left out of the point index.");
                continue;
            }

            var position = point.PointPosition;
            if (!IsFinite(position))
            {
                Log.Error($"Map points: point {point.pointDataNo} has a position that is not finite; left out of the point index.");
                continue;
            }

            kept.Add(point);
            keptPositions.Add(position);
        }

        int count = kept.Count;
        float minX = 0f, minZ = 0f, maxX = 0f, maxZ = 0f;
        for (int i = 0; i < count; i++)
        {
            var p = keptPositions[i];
            if (i == 0 || p.X < minX) minX = p.X;
            if (i == 0 || p.Z < minZ) minZ = p.Z;
            if (i == 0 || p.X > maxX) maxX = p.X;
            if (i == 0 || p.Z > maxZ) maxZ = p.Z;
        }

        float width = maxX - minX, depth = maxZ - minZ;
        CellSize = ChooseCellSize(cellSize, width, depth, count);
        _minX = minX;
        _minZ = minZ;
        _columns = (int)MathF.Floor(width / CellSize) + 1;
        _rows = (int)MathF.Floor(depth / CellSize) + 1;

        // Counting sort by cell: cell c owns entries _cellStart[c] .. _cellStart[c + 1] - 1.
        int cells = _columns * _rows;
        _cellStart = new int[cells + 1];
        var cellOf = new int[count];
        for (int i = 0; i < count; i++)
        {
            cellOf[i] = CellIndex(keptPositions[i]);
            _cellStart[cellOf[i] + 1]++;
        }

        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];

        _points = new PointDataMono[count];
        _positions = new Vec3[count];
        var next = (int[])_cellStart.Clone();
        for (int i = 0; i < count; i++)
        {
            int slot = next[cellOf[i]]++;
            _points[slot] = kept[i];
            _positions[slot] = keptPositions[i];
        }
    }

    // A grid over the same cells as its source, holding only some of its points in the same slot order.
    private MapPointGrid(MapPointGrid source, PointDataMono[] points, Vec3[] positions, int[] cellStart)
    {
        _points = points;
        _positions = positions;
        _cellStart = cellStart;
        _minX = source._minX;
        _minZ = source._minZ;
        _columns = source._columns;
        _rows = source._rows;
        CellSize = source.CellSize;
    }

    /// <inheritdoc />
    public int Count => _points.Length;

    /// <summary>The side of a grid cell in metres.</summary>
    public float CellSize { get; }

    /// <inheritdoc />
    public int FindWithinRadius(Vec3 center, float radius, List<PointDataMono> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsFinite(center) || float.IsNaN(radius))
        {
            Log.Error($"Map points: a query at {center} with radius {radius} is not a number; nothing found.");
            return 0;
        }

        if (radius < 0f || _points.Length == 0) return 0;

        // Clamp in float before converting, so a huge or infinite radius cannot overflow the cell numbers.
        float last = _columns - 1, lastRow = _rows - 1;
        float x0 = MathF.Max(0f, MathF.Floor((center.X - radius - _minX) / CellSize));
        float x1 = MathF.Min(last, MathF.Floor((center.X + radius - _minX) / CellSize));
        float z0 = MathF.Max(0f, MathF.Floor((center.Z - radius - _minZ) / CellSize));
        float z1 = MathF.Min(lastRow, MathF.Floor((center.Z + radius - _minZ) / CellSize));
        if (x0 > x1 || z0 > z1) return 0;

        float radiusSquared = radius * radius;
        int found = 0;
        for (int row = (int)z0; row <= (int)z1; row++)
        {
            int rowStart = row * _columns;
            int first = _cellStart[rowStart + (int)x0];
            int end = _cellStart[rowStart + (int)x1 + 1];

            // The cells of one row are contiguous in the arrays, so one row is one run.
            for (int k = first; k < end; k++)
            {
                if (Vec3.DistanceSquared(_positions[k], center) > radiusSquared) continue;
                results.Add(_points[k]);
                found++;
            }
        }

        return found;
    }

    /// <summary>
    /// A grid over the same cells holding only the points <paramref name="keep"/> accepts. A query on it finds exactly
    /// the accepted points a query on this grid finds, in the same order, so a caller that used to filter this grid's
    /// results may ask the smaller one instead.
    /// </summary>
    public MapPointGrid Where(Func<PointDataMono, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        int cells = _columns * _rows;
        var cellStart = new int[cells + 1];
        var points = new List<PointDataMono>();
        var positions = new List<Vec3>();
        for (int c = 0; c < cells; c++)
        {
            for (int k = _cellStart[c]; k < _cellStart[c + 1]; k++)
            {
                if (!keep(_points[k])) continue;
                points.Add(_points[k]);
                positions.Add(_positions[k]);
            }

            cellStart[c + 1] = points.Count;
        }

        return new MapPointGrid(this, points.ToArray(), positions.ToArray(), cellStart);
    }

    private int CellIndex(Vec3 p)
    {
        int column = Math.Min(_columns - 1, (int)((p.X - _minX) / CellSize));
        int row = Math.Min(_rows - 1, (int)((p.Z - _minZ) / CellSize));
        return row * _columns + column;
    }

    private static float ChooseCellSize(float requested, float width, float depth, int count)
    {
        float size = requested > 0f && float.IsFinite(requested)
            ? requested
            : MathF.Sqrt(MathF.Max(width * depth, 1f) * PointsPerCell / MathF.Max(count, 1));
        size = MathF.Max(size, MinCellSize);

        // Never more cells than a few per point: a level with two far-apart points must not get a huge grid.
        long maxCells = Math.Max(64L, 4L * count);
        while ((long)(MathF.Floor(width / size) + 1) * (long)(MathF.Floor(depth / size) + 1) > maxCells) size *= 2f;
        return size;
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
