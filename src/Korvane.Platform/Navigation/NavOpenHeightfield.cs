using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The walkable floors of a bake: one entry per floor cell with enough head room, linked to the floors of the four
/// neighbouring columns that an agent can step to, then eroded by the agent radius. Buffers are kept between bakes.
/// </summary>
internal sealed class NavOpenHeightfield
{
    public const int West = 0;
    public const int North = 1;
    public const int East = 2;
    public const int South = 3;

    public int Width;
    public int Depth;
    public float OriginX;
    public float OriginZ;
    public float CellSize;
    public int Count;

    /// <summary>Column c holds the spans [ColumnStart[c], ColumnStart[c + 1]).</summary>
    public int[] ColumnStart = Array.Empty<int>();
    public float[] Floor = Array.Empty<float>();
    public float[] Ceiling = Array.Empty<float>();
    public int[] Plane = Array.Empty<int>();
    public byte[] Area = Array.Empty<byte>();
    public ushort[] Flags = Array.Empty<ushort>();

    /// <summary>Four links per span (west, north, east, south): the neighbour span index, or -1.</summary>
    public int[] Links = Array.Empty<int>();

    /// <summary>Chessboard distance in cells to the nearest cell an agent cannot stand on (1 on the border).</summary>
    public ushort[] Distance = Array.Empty<ushort>();

    /// <summary>The polygon a span belongs to, or -1.</summary>
    public int[] Polygon = Array.Empty<int>();

    /// <summary>Spans nearer the border than this many cells are eroded away.</summary>
    public int ErodeThreshold;

    /// <summary>Lets go of every buffer.</summary>
    public void Release()
    {
        ColumnStart = Links = Plane = Polygon = Array.Empty<int>();
        Floor = Ceiling = Array.Empty<float>();
        Area = Array.Empty<byte>();
        Flags = Distance = Array.Empty<ushort>();
        Count = 0;
    }

    /// <summary>Keeps every floor of the heightfield with head room for the agent, column by column.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GatherFloors(NavHeightfield field, in NavMeshBakeSettings settings)
    {
        Width = field.Width;
        Depth = field.Depth;
        OriginX = field.OriginX;
        OriginZ = field.OriginZ;
        CellSize = field.CellSize;
        int columns = Width * Depth;
        if (ColumnStart.Length < columns + 1) ColumnStart = new int[columns + 1];
        Reserve(field.SpanCount);

        float height = settings.AgentHeight;
        int count = 0;
        // Arrays in locals, so the stores do not make the loop read every field again.
        int[] heads = field.Heads, nextOf = field.Next, planeOf = field.Plane, columnStart = ColumnStart;
        float[] minOf = field.Min, maxOf = field.Max;
        byte[] classOf = field.Class, areaOf = field.Area;
        ushort[] flagsOf = field.Flags;
        float[] floors = Floor, ceilings = Ceiling;
        int[] planes = Plane;
        byte[] areas = Area;
        ushort[] flags = Flags;
        for (int c = 0; c < columns; c++)
        {
            columnStart[c] = count;
            for (int s = heads[c]; s != -1; s = nextOf[s])
            {
                if (classOf[s] != NavHeightfield.ClassWalkable) continue;
                float floor = maxOf[s];
                int next = nextOf[s];
                float ceiling = next == -1 ? float.MaxValue : minOf[next];
                if (ceiling - floor < height) continue;
                if (count == floors.Length)
                {
                    Reserve(count * 2);
                    (floors, ceilings, planes, areas, flags) = (Floor, Ceiling, Plane, Area, Flags);
                }
                floors[count] = floor;
                ceilings[count] = ceiling;
                planes[count] = planeOf[s];
                areas[count] = areaOf[s];
                flags[count] = flagsOf[s];
                count++;
            }
        }
        ColumnStart[columns] = count;
        Count = count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Reserve(int capacity)
    {
        capacity = Math.Max(capacity, 16);
        if (Floor.Length >= capacity) return;
        Array.Resize(ref Floor, capacity);
        Array.Resize(ref Ceiling, capacity);
        Array.Resize(ref Plane, capacity);
        Array.Resize(ref Area, capacity);
        Array.Resize(ref Flags, capacity);
        Links = new int[capacity * 4];
        Distance = new ushort[capacity];
        Polygon = new int[capacity];
    }

    /// <summary>
    /// Links every floor to the floors of its east and north neighbours it can step to, and them back. Most columns
    /// hold one floor, so a pair of single floors is settled with one test.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Connect(in NavMeshBakeSettings settings)
    {
        Array.Fill(Links, -1, 0, Count * 4);
        float climb = settings.StepHeight;
        float height = settings.AgentHeight;
        // Rows are independent (each link slot is written by exactly one row), so the work is shared out by rows
        // and the result is the same on any number of threads.
        Parallel.For(0, (Depth + RowsPerTask - 1) / RowsPerTask, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (task) =>
        {
            int zEnd = Math.Min(Depth, (task + 1) * RowsPerTask);
            for (int z = task * RowsPerTask; z < zEnd; z++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int column = z * Width + x;
                    if (x + 1 < Width) ConnectColumns(column, column + 1, East, West, climb, height);
                    if (z + 1 < Depth) ConnectColumns(column, column + Width, North, South, climb, height);
                }
            }
        });
    }

    private const int RowsPerTask = 32;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ConnectColumns(int a, int b, int forward, int back, float climb, float height)
    {
        int a0 = ColumnStart[a], a1 = ColumnStart[a + 1], b0 = ColumnStart[b], b1 = ColumnStart[b + 1];
        if (a0 == a1 || b0 == b1) return;
        if (a1 - a0 == 1 && b1 - b0 == 1)
        {
            if (!CanStep(a0, b0, climb, height)) return;
            Links[a0 * 4 + forward] = b0;
            Links[b0 * 4 + back] = a0;
            return;
        }
        for (int s = a0; s < a1; s++) Links[s * 4 + forward] = BestStep(s, b0, b1, climb, height);
        for (int t = b0; t < b1; t++) Links[t * 4 + back] = BestStep(t, a0, a1, climb, height);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanStep(int s, int t, float climb, float height) =>
        MathF.Abs(Floor[t] - Floor[s]) <= climb
        && MathF.Min(Ceiling[t], Ceiling[s]) - MathF.Max(Floor[t], Floor[s]) >= height;

    /// <summary>The floor among [first, end) that <paramref name="s"/> steps to with the smallest rise, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BestStep(int s, int first, int end, float climb, float height)
    {
        int best = -1;
        float bestStep = float.MaxValue;
        for (int t = first; t < end; t++)
        {
            float step = MathF.Abs(Floor[t] - Floor[s]);
            if (step >= bestStep || !CanStep(s, t, climb, height)) continue;
            best = t;
            bestStep = step;
        }
        return best;
    }

    /// <summary>
    /// Chessboard distance transform over the links, then erosion. A chessboard ball is a square that holds the
    /// radius circle, so what stays is at least the radius from every wall and ledge in every direction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erode(in NavMeshBakeSettings settings)
    {
        const ushort Far = ushort.MaxValue;
        // The arrays are read into locals: the stores below would otherwise make every loop read the fields again.
        int[] links = Links, polygon = Polygon;
        ushort[] distance = Distance;
        int count = Count;
        for (int s = 0; s < count; s++)
        {
            int l = s * 4;
            bool inner = links[l] >= 0 && links[l + 1] >= 0 && links[l + 2] >= 0 && links[l + 3] >= 0;
            distance[s] = inner ? Far : (ushort)1;
            polygon[s] = -1;
        }

        // Spans are stored column by column in scan order, so walking their indices is the chamfer's raster order.
        for (int s = 0; s < count; s++)
        {
            if (distance[s] == 1) continue;
            int d = distance[s];
            d = Relax(links, distance, d, s, West, South);
            d = Relax(links, distance, d, s, South, East);
            d = Relax(links, distance, d, s, South, West);
            distance[s] = (ushort)d;
        }
        for (int s = count - 1; s >= 0; s--)
        {
            if (distance[s] == 1) continue;
            int d = distance[s];
            d = Relax(links, distance, d, s, East, North);
            d = Relax(links, distance, d, s, North, West);
            d = Relax(links, distance, d, s, North, East);
            distance[s] = (ushort)d;
        }

        int cells = (int)MathF.Ceiling(settings.AgentRadius / settings.CellSize - 1e-4f);
        ErodeThreshold = Math.Min(cells + 1, Far - 1);
    }

    /// <summary>
    /// Takes the distance through the straight neighbour in <paramref name="first"/> and through the diagonal reached by
    /// then going <paramref name="second"/>. A diagonal that cannot be reached that way counts as blocked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Relax(int[] links, ushort[] distance, int d, int span, int first, int second)
    {
        int straight = links[span * 4 + first];
        if (straight < 0) return 1;
        d = Math.Min(d, distance[straight] + 1);
        int diagonal = links[straight * 4 + second];
        return diagonal < 0 ? 1 : Math.Min(d, distance[diagonal] + 1);
    }

    public bool IsWalkable(int span) => Distance[span] >= ErodeThreshold;
}
