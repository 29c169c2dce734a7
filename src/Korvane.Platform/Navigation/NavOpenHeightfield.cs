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

    /// <summary>
    /// Keeps every floor of the heightfield with head room for the agent, links the floors an agent can step between
    /// and starts the distance transform, in one sweep over the rows while they are in cache: row z is linked once
    /// row z + 1 is gathered, and its forward distances need only rows up to z. <see cref="Erode"/> finishes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(NavHeightfield field, in NavMeshBakeSettings settings)
    {
        Width = field.Width;
        Depth = field.Depth;
        OriginX = field.OriginX;
        OriginZ = field.OriginZ;
        CellSize = field.CellSize;
        int columns = Width * Depth;
        if (ColumnStart.Length < columns + 1) ColumnStart = new int[columns + 1];
        // A floor is the top of a solid span, so there are never more floors than spans.
        Reserve(field.SpanCount);
        Count = 0;
        ColumnStart[0] = 0;
        float climb = settings.StepHeight;
        float height = settings.AgentHeight;
        if (Depth > 0) GatherRow(field, 0, height);
        for (int z = 0; z < Depth; z++)
        {
            if (z + 1 < Depth) GatherRow(field, z + 1, height);
            ConnectRow(z, climb, height);
            ForwardDistances(ColumnStart[z * Width], ColumnStart[(z + 1) * Width]);
        }
    }

    /// <summary>Appends the floors of row <paramref name="z"/> with head room, their links and polygons all unset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherRow(NavHeightfield field, int z, float height)
    {
        int count = Count;
        int first = count;
        // Arrays in locals, so the stores do not make the loop read every field again.
        int[] heads = field.Heads, nextOf = field.Next, planeOf = field.Plane, columnStart = ColumnStart;
        float[] minOf = field.Min, maxOf = field.Max;
        byte[] classOf = field.Class, areaOf = field.Area;
        ushort[] flagsOf = field.Flags;
        float[] floors = Floor, ceilings = Ceiling;
        int[] planes = Plane;
        byte[] areas = Area;
        ushort[] flags = Flags;
        int end = (z + 1) * Width;
        for (int c = z * Width; c < end; c++)
        {
            columnStart[c] = count;
            for (int s = heads[c]; s != -1; s = nextOf[s])
            {
                if (classOf[s] != NavHeightfield.ClassWalkable) continue;
                float floor = maxOf[s];
                int next = nextOf[s];
                float ceiling = next == -1 ? float.MaxValue : minOf[next];
                if (ceiling - floor < height) continue;
                floors[count] = floor;
                ceilings[count] = ceiling;
                planes[count] = planeOf[s];
                areas[count] = areaOf[s];
                flags[count] = flagsOf[s];
                count++;
            }
        }
        columnStart[end] = count;
        Count = count;
        Links.AsSpan(first * 4, (count - first) * 4).Fill(-1);
        Polygon.AsSpan(first, count - first).Fill(-1);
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
    /// Links every floor of row <paramref name="z"/> to the floors of its east and north neighbours it can step to,
    /// and them back. Most columns hold one floor, so a pair of single floors is settled with one test. Each link
    /// slot is written by exactly one pair of columns, so the order of the sweep does not matter.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ConnectRow(int z, float climb, float height)
    {
        int width = Width;
        // Arrays in locals, so the stores do not make the loop read every field again.
        int[] links = Links, start = ColumnStart;
        float[] floor = Floor, ceiling = Ceiling;
        int row = z * width;
        bool north = z + 1 < Depth;
        for (int x = 0; x < width; x++)
        {
            int column = row + x;
            int a0 = start[column], a1 = start[column + 1];
            if (a0 == a1) continue;
            if (x + 1 < width)
            {
                int b1 = start[column + 2];
                if (a1 - a0 == 1 && b1 - a1 == 1)
                {
                    if (CanStep(floor, ceiling, a0, a1, climb, height))
                    {
                        links[a0 * 4 + East] = a1;
                        links[a1 * 4 + West] = a0;
                    }
                }
                else if (b1 != a1)
                {
                    ConnectMany(a0, a1, a1, b1, East, West, climb, height);
                }
            }
            if (north)
            {
                int b0 = start[column + width], b1 = start[column + width + 1];
                if (a1 - a0 == 1 && b1 - b0 == 1)
                {
                    if (CanStep(floor, ceiling, a0, b0, climb, height))
                    {
                        links[a0 * 4 + North] = b0;
                        links[b0 * 4 + South] = a0;
                    }
                }
                else if (b1 != b0)
                {
                    ConnectMany(a0, a1, b0, b1, North, South, climb, height);
                }
            }
        }
    }

    private void ConnectMany(int a0, int a1, int b0, int b1, int forward, int back, float climb, float height)
    {
        for (int s = a0; s < a1; s++) Links[s * 4 + forward] = BestStep(s, b0, b1, climb, height);
        for (int t = b0; t < b1; t++) Links[t * 4 + back] = BestStep(t, a0, a1, climb, height);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CanStep(float[] floor, float[] ceiling, int s, int t, float climb, float height) =>
        MathF.Abs(floor[t] - floor[s]) <= climb
        && MathF.Min(ceiling[t], ceiling[s]) - MathF.Max(floor[t], floor[s]) >= height;

    /// <summary>The floor among [first, end) that <paramref name="s"/> steps to with the smallest rise, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BestStep(int s, int first, int end, float climb, float height)
    {
        int best = -1;
        float bestStep = float.MaxValue;
        for (int t = first; t < end; t++)
        {
            float step = MathF.Abs(Floor[t] - Floor[s]);
            if (step >= bestStep || !CanStep(Floor, Ceiling, s, t, climb, height)) continue;
            best = t;
            bestStep = step;
        }
        return best;
    }

    /// <summary>
    /// The forward pass of the chessboard distance transform over the links, for the spans [first, end), whose links
    /// are complete. A span missing any of its four links is on the border (distance 1), so an inner span always
    /// has its straight neighbours and only a missing diagonal can put it on the border too. Spans are stored column
    /// by column in scan order, so walking their indices is the chamfer's raster order and the pass reads only spans
    /// before the one it sets.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ForwardDistances(int first, int end)
    {
        const int Far = ushort.MaxValue;
        // The arrays are read into locals: the stores below would otherwise make every loop read the fields again.
        int[] links = Links;
        ushort[] distance = Distance;
        for (int s = first; s < end; s++)
        {
            int l = s * 4;
            int west = links[l + West], south = links[l + South];
            if (west < 0 || south < 0 || links[l + North] < 0 || links[l + East] < 0)
            {
                distance[s] = 1;
                continue;
            }
            int southWest = links[west * 4 + South], southEast = links[south * 4 + East];
            int westOfSouth = links[south * 4 + West];
            if (southWest < 0 || southEast < 0 || westOfSouth < 0)
            {
                distance[s] = 1;
                continue;
            }
            int d = Math.Min(distance[west], distance[south]) + 1;
            d = Math.Min(d, Math.Min(distance[southWest], Math.Min(distance[southEast], distance[westOfSouth])) + 1);
            distance[s] = (ushort)Math.Min(d, Far);
        }
    }

    /// <summary>
    /// The backward pass of the distance transform, then erosion. A chessboard ball is a square that holds the radius
    /// circle, so what stays is at least the radius from every wall and ledge in every direction.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Erode(in NavMeshBakeSettings settings)
    {
        const int Far = ushort.MaxValue;
        int[] links = Links;
        ushort[] distance = Distance;
        for (int s = Count - 1; s >= 0; s--)
        {
            int d = distance[s];
            if (d == 1) continue;
            int l = s * 4;
            int east = links[l + East], north = links[l + North];
            int northEast = links[east * 4 + North], northWest = links[north * 4 + West];
            int eastOfNorth = links[north * 4 + East];
            if (northEast < 0 || northWest < 0 || eastOfNorth < 0)
            {
                distance[s] = 1;
                continue;
            }
            d = Math.Min(d, Math.Min(distance[east], distance[north]) + 1);
            d = Math.Min(d, Math.Min(distance[northEast], Math.Min(distance[northWest], distance[eastOfNorth])) + 1);
            distance[s] = (ushort)d;
        }

        int cells = (int)MathF.Ceiling(settings.AgentRadius / settings.CellSize - 1e-4f);
        ErodeThreshold = Math.Min(cells + 1, Far - 1);
    }

    public bool IsWalkable(int span) => Distance[span] >= ErodeThreshold;
}
