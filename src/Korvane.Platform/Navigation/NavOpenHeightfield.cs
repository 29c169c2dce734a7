namespace Korvane.Platform.Navigation;

/// <summary>
/// The walkable floors of a bake: one entry per floor cell with enough head room, linked to the floors of the four
/// neighbouring columns that an agent can step to, then eroded by the agent radius. Buffers are kept between bakes.
/// </summary>
internal sealed class NavOpenHeightfield
{
    public static readonly int[] OffsetX = [-1, 0, 1, 0];
    public static readonly int[] OffsetZ = [0, 1, 0, -1];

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

    public void Build(NavHeightfield field, in NavMeshBakeSettings settings)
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
        for (int c = 0; c < columns; c++)
        {
            ColumnStart[c] = count;
            for (int s = field.Heads[c]; s != -1; s = field.Next[s])
            {
                if (field.Class[s] != NavHeightfield.ClassWalkable) continue;
                float floor = field.Max[s];
                int next = field.Next[s];
                float ceiling = next == -1 ? float.MaxValue : field.Min[next];
                if (ceiling - floor < height) continue;
                if (count == Floor.Length) Reserve(count * 2);
                Floor[count] = floor;
                Ceiling[count] = ceiling;
                Plane[count] = field.Plane[s];
                Area[count] = field.Area[s];
                Flags[count] = field.Flags[s];
                count++;
            }
        }
        ColumnStart[columns] = count;
        Count = count;
        Connect(settings);
        Erode(settings);
    }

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

    private void Connect(in NavMeshBakeSettings settings)
    {
        float climb = settings.StepHeight;
        float height = settings.AgentHeight;
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int column = z * Width + x;
                for (int s = ColumnStart[column]; s < ColumnStart[column + 1]; s++)
                {
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int nx = x + OffsetX[dir], nz = z + OffsetZ[dir];
                        int best = -1;
                        if (nx >= 0 && nz >= 0 && nx < Width && nz < Depth)
                        {
                            int neighbour = nz * Width + nx;
                            float bestStep = float.MaxValue;
                            for (int t = ColumnStart[neighbour]; t < ColumnStart[neighbour + 1]; t++)
                            {
                                float step = MathF.Abs(Floor[t] - Floor[s]);
                                if (step > climb || step >= bestStep) continue;
                                float room = MathF.Min(Ceiling[t], Ceiling[s]) - MathF.Max(Floor[t], Floor[s]);
                                if (room < height) continue;
                                best = t;
                                bestStep = step;
                            }
                        }
                        Links[s * 4 + dir] = best;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Chessboard distance transform over the links, then erosion. A chessboard ball is a square that holds the
    /// radius circle, so what stays is at least the radius from every wall and ledge in every direction.
    /// </summary>
    private void Erode(in NavMeshBakeSettings settings)
    {
        const ushort Far = ushort.MaxValue;
        for (int s = 0; s < Count; s++)
        {
            int l = s * 4;
            bool inner = Links[l] >= 0 && Links[l + 1] >= 0 && Links[l + 2] >= 0 && Links[l + 3] >= 0;
            Distance[s] = inner ? Far : (ushort)1;
            Polygon[s] = -1;
        }

        int columns = Width * Depth;
        for (int column = 0; column < columns; column++)
        {
            for (int s = ColumnStart[column]; s < ColumnStart[column + 1]; s++)
            {
                if (Distance[s] == 1) continue;
                int d = Distance[s];
                d = Relax(d, s, West, South);
                d = Relax(d, s, South, East);
                d = Relax(d, s, South, West);
                Distance[s] = (ushort)d;
            }
        }
        for (int column = columns - 1; column >= 0; column--)
        {
            for (int s = ColumnStart[column + 1] - 1; s >= ColumnStart[column]; s--)
            {
                if (Distance[s] == 1) continue;
                int d = Distance[s];
                d = Relax(d, s, East, North);
                d = Relax(d, s, North, West);
                d = Relax(d, s, North, East);
                Distance[s] = (ushort)d;
            }
        }

        int cells = (int)MathF.Ceiling(settings.AgentRadius / settings.CellSize - 1e-4f);
        ErodeThreshold = Math.Min(cells + 1, Far - 1);
    }

    /// <summary>
    /// Takes the distance through the straight neighbour in <paramref name="first"/> and through the diagonal reached by
    /// then going <paramref name="second"/>. A diagonal that cannot be reached that way counts as blocked.
    /// </summary>
    private int Relax(int d, int span, int first, int second)
    {
        int straight = Links[span * 4 + first];
        if (straight < 0) return 1;
        d = Math.Min(d, Distance[straight] + 1);
        int diagonal = Links[straight * 4 + second];
        return diagonal < 0 ? 1 : Math.Min(d, Distance[diagonal] + 1);
    }

    public bool IsWalkable(int span) => Distance[span] >= ErodeThreshold;
}
