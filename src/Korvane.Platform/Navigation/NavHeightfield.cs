using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The solid voxel columns of a bake: for every cell of the ground grid, the vertical intervals occupied by geometry,
/// sorted bottom to top and merged where they touch. Each interval remembers what its top surface is (a floor, a steep
/// face or an obstacle), its plane and its area. Buffers are kept between bakes so a rebake does not allocate.
/// </summary>
internal sealed class NavHeightfield
{
    public const byte ClassSteep = 0;
    public const byte ClassWalkable = 1;
    public const byte ClassObstacle = 2;

    // Tops closer than this are one surface; the rule in Merge then decides which meaning wins.
    private const float TopTieTolerance = 0.05f;

    public int Width;
    public int Depth;
    public float OriginX;
    public float OriginZ;
    public float CellSize;

    public int[] Heads = Array.Empty<int>();
    public float[] Min = Array.Empty<float>();
    public float[] Max = Array.Empty<float>();
    public int[] Next = Array.Empty<int>();
    public int[] Plane = Array.Empty<int>();
    public ushort[] Flags = Array.Empty<ushort>();
    public byte[] Area = Array.Empty<byte>();
    public byte[] Class = Array.Empty<byte>();

    private int _used;
    private int _free = -1;

    /// <summary>Number of solid spans alive.</summary>
    public int SpanCount { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Reset(int width, int depth, float originX, float originZ, float cellSize)
    {
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        int columns = width * depth;
        if (Heads.Length < columns) Heads = new int[columns];
        Array.Fill(Heads, -1, 0, columns);
        _used = 0;
        _free = -1;
        SpanCount = 0;
        EnsureSpanCapacity(columns + columns / 4);
    }

    /// <summary>Lets go of every buffer (tens of megabytes on a large level).</summary>
    public void Release()
    {
        Heads = Array.Empty<int>();
        Min = Max = Array.Empty<float>();
        Next = Plane = Array.Empty<int>();
        Flags = Array.Empty<ushort>();
        Area = Class = Array.Empty<byte>();
        _used = 0;
        _free = -1;
        SpanCount = 0;
    }

    /// <summary>
    /// Adds the solid interval [min, max] to the columns [first, first + count) of one row, as a box does: runs of
    /// empty columns take consecutive spans filled in one sweep; columns that already hold spans merge one by one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSpans(int first, int count, float min, float max, byte cls, int plane, byte area, ushort flags)
    {
        int end = first + count;
        int column = first;
        while (column < end)
        {
            if (Heads[column] != -1)
            {
                AddSpan(column, min, max, cls, plane, area, flags);
                column++;
                continue;
            }
            int runEnd = column + 1;
            int[] heads = Heads;
            while (runEnd < end && heads[runEnd] == -1) runEnd++;
            FillEmpty(column, runEnd - column, min, max, cls, plane, area, flags);
            column = runEnd;
        }
    }

    /// <summary>Gives each of <paramref name="count"/> empty columns from <paramref name="first"/> one span.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillEmpty(int first, int count, float min, float max, byte cls, int plane, byte area, ushort flags)
    {
        if (_used + count > Min.Length) EnsureSpanCapacity(Math.Max(Min.Length * 2, _used + count));
        int span = _used;
        _used += count;
        SpanCount += count;
        Min.AsSpan(span, count).Fill(min);
        Max.AsSpan(span, count).Fill(max);
        Class.AsSpan(span, count).Fill(cls);
        Plane.AsSpan(span, count).Fill(plane);
        Area.AsSpan(span, count).Fill(area);
        Flags.AsSpan(span, count).Fill(flags);
        Next.AsSpan(span, count).Fill(-1);
        Span<int> heads = Heads.AsSpan(first, count);
        for (int i = 0; i < heads.Length; i++) heads[i] = span + i;
    }

    /// <summary>
    /// Adds the solid interval [min, max] to a column, merging it with every interval it overlaps. The merged interval
    /// stays in the slot of the lowest one it swallowed, so a column's spans keep the order they were first laid out in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddSpan(int column, float min, float max, byte cls, int plane, byte area, ushort flags)
    {
        // Arrays in locals (the stores would make each read go back to the fields); only Allocate may replace them.
        int[] heads = Heads, nextOf = Next;
        float[] minOf = Min, maxOf = Max;
        byte[] classOf = Class;
        int prev = -1;
        int cur = heads[column];
        while (cur != -1 && minOf[cur] <= max && maxOf[cur] < min)
        {
            prev = cur;
            cur = nextOf[cur];
        }
        if (cur == -1 || minOf[cur] > max)
        {
            int span = Allocate();
            Min[span] = min;
            Max[span] = max;
            Class[span] = cls;
            Plane[span] = plane;
            Area[span] = area;
            Flags[span] = flags;
            Next[span] = cur;
            if (prev == -1) Heads[column] = span;
            else Next[prev] = span;
            return;
        }

        // Spans are disjoint and sorted (every interval added has min <= max), so from the first overlapping span
        // on, the overlapping ones run until one starts above the interval.
        int keep = cur;
        while (cur != -1 && minOf[cur] <= max)
        {
            if (minOf[cur] < min) min = minOf[cur];
            if (TakesTop(maxOf[cur], classOf[cur], max, cls))
            {
                cls = classOf[cur];
                plane = Plane[cur];
                area = Area[cur];
                flags = Flags[cur];
            }
            if (maxOf[cur] > max) max = maxOf[cur];
            int next = nextOf[cur];
            if (cur != keep) Release(cur);
            cur = next;
        }
        minOf[keep] = min;
        maxOf[keep] = max;
        classOf[keep] = cls;
        Plane[keep] = plane;
        Area[keep] = area;
        Flags[keep] = flags;
        nextOf[keep] = cur;
    }

    /// <summary>
    /// Whether an existing top (<paramref name="oldTop"/>, <paramref name="oldClass"/>) keeps its meaning over a new
    /// one. The higher top wins; tops at the same height prefer an obstacle, then a floor, so a box's side face never
    /// hides the box's top and an obstacle laid flush on a floor still blocks it.
    /// </summary>
    internal static bool TakesTop(float oldTop, byte oldClass, float newTop, byte newClass)
    {
        if (MathF.Abs(oldTop - newTop) <= TopTieTolerance)
            return oldClass != newClass ? Rank(oldClass) > Rank(newClass) : oldTop > newTop;
        return oldTop > newTop;
    }

    private static int Rank(byte cls) => cls == ClassObstacle ? 2 : cls == ClassWalkable ? 1 : 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Allocate()
    {
        SpanCount++;
        if (_free != -1)
        {
            int span = _free;
            _free = Next[span];
            return span;
        }
        if (_used == Min.Length) EnsureSpanCapacity(Min.Length * 2);
        return _used++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Release(int span)
    {
        SpanCount--;
        Next[span] = _free;
        _free = span;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EnsureSpanCapacity(int capacity)
    {
        if (Min.Length >= capacity) return;
        Array.Resize(ref Min, capacity);
        Array.Resize(ref Max, capacity);
        Array.Resize(ref Next, capacity);
        Array.Resize(ref Plane, capacity);
        Array.Resize(ref Flags, capacity);
        Array.Resize(ref Area, capacity);
        Array.Resize(ref Class, capacity);
    }
}
