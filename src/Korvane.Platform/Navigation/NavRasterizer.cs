using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Turns bake geometry into solid spans of a <see cref="NavHeightfield"/>. Axis-aligned boxes (the bulk of a level)
/// take a direct path; other convex shapes are gathered per column first so their inside is solid; triangle meshes are
/// rasterised face by face. Coverage is conservative: a cell any part of a shape overlaps holds that shape.
/// </summary>
internal sealed class NavRasterizer
{
    private const int MaxClipVertices = 16;

    // Fraction of a cell by which shape bounds may miss a cell boundary and still count as on it.
    private const float GridSlack = 1e-3f;

    private readonly NavPlaneTable _planes;
    private NavHeightfield _field = null!;
    private float _cosSlope;

    // Per-column gathering for one convex shape.
    private int _sx0, _sz0, _sw, _sd;
    private float[] _sMin = Array.Empty<float>();
    private float[] _sMax = Array.Empty<float>();
    private byte[] _sClass = Array.Empty<byte>();
    private int[] _sPlane = Array.Empty<int>();

    // Axis-aligned boxes queued to be laid row by row, with room to order them and to track those a row crosses.
    private QueuedBox[] _boxes = Array.Empty<QueuedBox>();
    private long[] _order = Array.Empty<long>();
    private int[] _active = Array.Empty<int>();
    private int _boxCount;

    public NavRasterizer(NavPlaneTable planes) => _planes = planes;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Rasterize(NavMeshSource source, NavHeightfield field, in NavMeshBakeSettings settings)
    {
        _field = field;
        _cosSlope = MathF.Cos(settings.MaxSlope * (MathF.PI / 180f));
        List<NavSourcePrimitive> primitives = source.Primitives;
        for (int i = 0; i < primitives.Count; i++)
        {
            NavSourcePrimitive p = primitives[i];
            source.GetBounds(p, out Vec3 min, out Vec3 max);
            if (!CellRange(min, max, out int x0, out int z0, out int x1, out int z1)) continue;
            switch (p.Shape)
            {
                case NavSourceShape.Box when IsAxisAligned(p.Transform):
                    QueueAabb(p, min, max, x0, z0, x1, z1);
                    break;
                case NavSourceShape.Box:
                    LayQueuedBoxes();
                    RasterizeOrientedBox(p, x0, z0, x1, z1);
                    break;
                case NavSourceShape.Sphere:
                case NavSourceShape.Capsule:
                    LayQueuedBoxes();
                    RasterizeCapsule(p, x0, z0, x1, z1);
                    break;
                case NavSourceShape.Triangles:
                    LayQueuedBoxes();
                    RasterizeMesh(source, p);
                    break;
            }
        }
        LayQueuedBoxes();
    }

    private bool CellRange(Vec3 min, Vec3 max, out int x0, out int z0, out int x1, out int z1)
    {
        NavHeightfield f = _field;
        float inv = 1f / f.CellSize;
        // A shape that only touches a cell's edge does not cover it; the slack keeps a face that lies on a cell
        // boundary (as round-numbered content does) from claiming the next cell through rounding.
        x0 = Math.Max(0, (int)MathF.Floor((min.X - f.OriginX) * inv + GridSlack));
        z0 = Math.Max(0, (int)MathF.Floor((min.Z - f.OriginZ) * inv + GridSlack));
        x1 = Math.Min(f.Width - 1, (int)MathF.Ceiling((max.X - f.OriginX) * inv - GridSlack) - 1);
        z1 = Math.Min(f.Depth - 1, (int)MathF.Ceiling((max.Z - f.OriginZ) * inv - GridSlack) - 1);
        return x0 <= x1 && z0 <= z1;
    }

    private static bool IsAxisAligned(in Matrix4x4 m)
    {
        if (!OneAxis(m.M11, m.M12, m.M13) || !OneAxis(m.M21, m.M22, m.M23) || !OneAxis(m.M31, m.M32, m.M33))
            return false;
        int a = Dominant(m.M11, m.M12, m.M13), b = Dominant(m.M21, m.M22, m.M23), c = Dominant(m.M31, m.M32, m.M33);
        return a != b && b != c && a != c;
    }

    private static bool OneAxis(float x, float y, float z)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y), az = MathF.Abs(z);
        float big = MathF.Max(ax, MathF.Max(ay, az));
        float tolerance = big * 1e-5f;
        int count = (ax > tolerance ? 1 : 0) + (ay > tolerance ? 1 : 0) + (az > tolerance ? 1 : 0);
        return count == 1;
    }

    private static int Dominant(float x, float y, float z)
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y), az = MathF.Abs(z);
        return ax >= ay && ax >= az ? 0 : ay >= az ? 1 : 2;
    }

    /// <summary>
    /// Holds an axis-aligned box back so a run of them can be laid row by row (see <see cref="LayQueuedBoxes"/>). Its
    /// floor plane is taken now, so plane ids keep the order of the source.
    /// </summary>
    private void QueueAabb(in NavSourcePrimitive p, Vec3 min, Vec3 max, int x0, int z0, int x1, int z1)
    {
        byte cls = p.Kind == NavSourceKind.Obstacle ? NavHeightfield.ClassObstacle : NavHeightfield.ClassWalkable;
        int plane = cls == NavHeightfield.ClassWalkable ? _planes.Horizontal(max.Y) : -1;
        if (_boxCount == _boxes.Length)
        {
            int size = Math.Max(64, _boxes.Length * 2);
            Array.Resize(ref _boxes, size);
            _order = new long[size];
            _active = new int[size];
        }
        _boxes[_boxCount++] = new QueuedBox
        {
            X0 = x0, Z0 = z0, Width = x1 - x0 + 1, Z1 = z1, Min = min.Y, Max = max.Y, Class = cls, Plane = plane,
            Area = p.Area, Flags = p.Flags,
        };
    }

    /// <summary>
    /// Lays the queued boxes row by row, each row's boxes in source order. A column's spans depend only on the order
    /// of the shapes that reach it, which this keeps, and a row's spans are still in cache when the next box reaches
    /// them (laid box by box, each box row went back to memory the level's ground was written to long before).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LayQueuedBoxes()
    {
        int count = _boxCount;
        if (count == 0) return;
        _boxCount = 0;
        QueuedBox[] boxes = _boxes;
        long[] order = _order;
        int[] active = _active;
        // By first row, then by source order (keys are unique, so the unstable sort keeps that order).
        for (int i = 0; i < count; i++) order[i] = ((long)boxes[i].Z0 << 32) | (uint)i;
        Array.Sort(order, 0, count);
        NavHeightfield f = _field;
        int width = f.Width;
        int next = 0, activeCount = 0;
        for (int z = boxes[(int)order[0]].Z0; activeCount > 0 || next < count; z++)
        {
            if (activeCount == 0) z = boxes[(int)order[next]].Z0;
            while (next < count && boxes[(int)order[next]].Z0 == z)
            {
                int box = (int)order[next++];
                int at = activeCount++;
                while (at > 0 && active[at - 1] > box)
                {
                    active[at] = active[at - 1];
                    at--;
                }
                active[at] = box;
            }
            int kept = 0;
            for (int i = 0; i < activeCount; i++)
            {
                ref readonly QueuedBox b = ref boxes[active[i]];
                f.AddSpans(z * width + b.X0, b.Width, b.Min, b.Max, b.Class, b.Plane, b.Area, b.Flags);
                if (b.Z1 > z) active[kept++] = active[i];
            }
            activeCount = kept;
        }
    }

    private struct QueuedBox
    {
        public int X0, Z0, Width, Z1;
        public float Min, Max;
        public int Plane;
        public ushort Flags;
        public byte Class, Area;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeOrientedBox(in NavSourcePrimitive p, int x0, int z0, int x1, int z1)
    {
        BeginConvex(x0, z0, x1, z1);
        Span<Vec3> corners = stackalloc Vec3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vec3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            corners[i] = Vec3.Transform(local, p.Transform);
        }
        Vec3 centre = p.Transform.Translation;
        bool obstacle = p.Kind == NavSourceKind.Obstacle;
        // Faces as corner quads: -X, +X, -Y, +Y, -Z, +Z.
        ReadOnlySpan<int> faces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];
        for (int face = 0; face < 6; face++)
        {
            Vec3 a = corners[faces[face * 4]], b = corners[faces[face * 4 + 1]];
            Vec3 c = corners[faces[face * 4 + 2]], d = corners[faces[face * 4 + 3]];
            Vec3 normal = Vec3.Cross(b - a, c - a);
            if (Vec3.Dot(normal, (a + c) * 0.5f - centre) < 0f) normal = -normal;
            float length = normal.Length();
            byte cls = NavHeightfield.ClassSteep;
            int plane = -1;
            if (obstacle) cls = NavHeightfield.ClassObstacle;
            else if (length > 0f && normal.Y >= _cosSlope * length)
            {
                cls = NavHeightfield.ClassWalkable;
                plane = _planes.Through(a, b, c);
            }
            ClipTriangle(a, b, c, true, cls, plane, p.Area, p.Flags);
            ClipTriangle(a, c, d, true, cls, plane, p.Area, p.Flags);
        }
        FlushConvex(p.Area, p.Flags);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeCapsule(in NavSourcePrimitive p, int x0, int z0, int x1, int z1)
    {
        BeginConvex(x0, z0, x1, z1);
        // Spheres along the segment, a quarter radius apart, stay within 3 % of the radius of the true capsule.
        float length = Vec3.Distance(p.PointA, p.PointB);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (p.Radius * 0.25f)));
        for (int i = 0; i <= steps; i++) AddSphere(Vec3.Lerp(p.PointA, p.PointB, i / (float)steps), p.Radius);
        FlushConvex(p.Area, p.Flags);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddSphere(Vec3 centre, float radius)
    {
        NavHeightfield f = _field;
        float cs = f.CellSize;
        float r2 = radius * radius;
        for (int z = 0; z < _sd; z++)
        {
            float cellMinZ = f.OriginZ + (z + _sz0) * cs;
            float dz = MathF.Max(0f, MathF.Max(cellMinZ - centre.Z, centre.Z - (cellMinZ + cs)));
            for (int x = 0; x < _sw; x++)
            {
                float cellMinX = f.OriginX + (x + _sx0) * cs;
                float dx = MathF.Max(0f, MathF.Max(cellMinX - centre.X, centre.X - (cellMinX + cs)));
                float d2 = dx * dx + dz * dz;
                if (d2 >= r2) continue;
                float h = MathF.Sqrt(r2 - d2);
                Gather(z * _sw + x, centre.Y - h, centre.Y + h, NavHeightfield.ClassObstacle, -1);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RasterizeMesh(NavMeshSource source, in NavSourcePrimitive p)
    {
        List<Vec3> vertices = source.Vertices;
        bool obstacle = p.Kind == NavSourceKind.Obstacle;
        for (int i = 0; i < p.VertexCount; i += 3)
        {
            Vec3 a = vertices[p.FirstVertex + i], b = vertices[p.FirstVertex + i + 1], c = vertices[p.FirstVertex + i + 2];
            Vec3 normal = Vec3.Cross(b - a, c - a);
            float length = normal.Length();
            if (length < 1e-12f) continue;
            byte cls = NavHeightfield.ClassSteep;
            int plane = -1;
            // Winding is not trusted: a face that is flat enough either way up is a floor.
            if (obstacle) cls = NavHeightfield.ClassObstacle;
            else if (MathF.Abs(normal.Y) >= _cosSlope * length)
            {
                cls = NavHeightfield.ClassWalkable;
                plane = _planes.Through(a, b, c);
            }
            ClipTriangle(a, b, c, false, cls, plane, p.Area, p.Flags);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BeginConvex(int x0, int z0, int x1, int z1)
    {
        _sx0 = x0;
        _sz0 = z0;
        _sw = x1 - x0 + 1;
        _sd = z1 - z0 + 1;
        int n = _sw * _sd;
        if (_sMin.Length < n)
        {
            _sMin = new float[n];
            _sMax = new float[n];
            _sClass = new byte[n];
            _sPlane = new int[n];
        }
        Array.Fill(_sMin, float.MaxValue, 0, n);
        Array.Fill(_sMax, float.MinValue, 0, n);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(int index, float min, float max, byte cls, int plane)
    {
        if (min < _sMin[index]) _sMin[index] = min;
        if (_sMax[index] == float.MinValue || !NavHeightfield.TakesTop(_sMax[index], _sClass[index], max, cls))
        {
            _sClass[index] = cls;
            _sPlane[index] = plane;
        }
        if (max > _sMax[index]) _sMax[index] = max;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlushConvex(byte area, ushort flags)
    {
        NavHeightfield f = _field;
        for (int z = 0; z < _sd; z++)
        {
            for (int x = 0; x < _sw; x++)
            {
                int i = z * _sw + x;
                if (_sMax[i] < _sMin[i]) continue;
                int column = (z + _sz0) * f.Width + x + _sx0;
                f.AddSpan(column, _sMin[i], _sMax[i], _sClass[i], _sPlane[i], area, flags);
            }
        }
    }

    /// <summary>
    /// Cuts a triangle into the grid's rows, then each row into cells, and records the height range of each piece,
    /// either straight into the heightfield or into the convex gathering.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ClipTriangle(Vec3 a, Vec3 b, Vec3 c, bool gather, byte cls, int plane, byte area, ushort flags)
    {
        NavHeightfield f = _field;
        float cs = f.CellSize;
        float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - f.OriginZ) / cs));
        int z1 = Math.Min(f.Depth - 1, (int)MathF.Floor((maxZ - f.OriginZ) / cs));
        if (z0 > z1) return;

        Span<Vec3> rest = stackalloc Vec3[MaxClipVertices];
        Span<Vec3> row = stackalloc Vec3[MaxClipVertices];
        Span<Vec3> rowRest = stackalloc Vec3[MaxClipVertices];
        Span<Vec3> cell = stackalloc Vec3[MaxClipVertices];
        Span<Vec3> scratch = stackalloc Vec3[MaxClipVertices];
        rest[0] = a;
        rest[1] = b;
        rest[2] = c;
        int restCount = 3;
        // Drop what lies before the grid's first row.
        Split(rest, restCount, f.OriginZ + z0 * cs, 2, scratch, out int kept, row, out _);
        scratch[..kept].CopyTo(rest);
        restCount = kept;

        for (int z = z0; z <= z1 && restCount >= 3; z++)
        {
            Split(rest, restCount, f.OriginZ + (z + 1) * cs, 2, scratch, out int above, row, out int rowCount);
            scratch[..above].CopyTo(rest);
            restCount = above;
            if (rowCount < 3) continue;

            float rowMinX = float.MaxValue, rowMaxX = float.MinValue;
            for (int i = 0; i < rowCount; i++)
            {
                rowMinX = MathF.Min(rowMinX, row[i].X);
                rowMaxX = MathF.Max(rowMaxX, row[i].X);
            }
            int x0 = Math.Max(0, (int)MathF.Floor((rowMinX - f.OriginX) / cs));
            int x1 = Math.Min(f.Width - 1, (int)MathF.Floor((rowMaxX - f.OriginX) / cs));
            if (x0 > x1) continue;
            Split(row, rowCount, f.OriginX + x0 * cs, 0, rowRest, out int rowRestCount, cell, out _);

            for (int x = x0; x <= x1 && rowRestCount >= 3; x++)
            {
                Split(rowRest, rowRestCount, f.OriginX + (x + 1) * cs, 0, scratch, out int right, cell, out int cellCount);
                scratch[..right].CopyTo(rowRest);
                rowRestCount = right;
                if (cellCount < 3) continue;
                float yMin = cell[0].Y, yMax = cell[0].Y;
                for (int i = 1; i < cellCount; i++)
                {
                    yMin = MathF.Min(yMin, cell[i].Y);
                    yMax = MathF.Max(yMax, cell[i].Y);
                }
                if (gather)
                {
                    if (x < _sx0 || x >= _sx0 + _sw || z < _sz0 || z >= _sz0 + _sd) continue;
                    Gather((z - _sz0) * _sw + x - _sx0, yMin, yMax, cls, plane);
                }
                else
                {
                    f.AddSpan(z * f.Width + x, yMin, yMax, cls, plane, area, flags);
                }
            }
        }
    }

    /// <summary>
    /// Splits a convex polygon by the line coordinate[axis] = <paramref name="line"/>: the part at or beyond the line
    /// goes to <paramref name="above"/>, the part before it to <paramref name="below"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Split(ReadOnlySpan<Vec3> input, int count, float line, int axis,
        Span<Vec3> above, out int aboveCount, Span<Vec3> below, out int belowCount)
    {
        Span<float> d = stackalloc float[MaxClipVertices];
        for (int i = 0; i < count; i++) d[i] = (axis == 0 ? input[i].X : input[i].Z) - line;
        int na = 0, nb = 0;
        for (int i = 0, j = count - 1; i < count; j = i, i++)
        {
            bool jAbove = d[j] >= 0f;
            bool iAbove = d[i] >= 0f;
            if (jAbove != iAbove)
            {
                float s = d[j] / (d[j] - d[i]);
                Vec3 cut = input[j] + (input[i] - input[j]) * s;
                if (na < MaxClipVertices) above[na++] = cut;
                if (nb < MaxClipVertices) below[nb++] = cut;
                if (d[i] > 0f && na < MaxClipVertices) above[na++] = input[i];
                else if (d[i] < 0f && nb < MaxClipVertices) below[nb++] = input[i];
            }
            else
            {
                if (d[i] >= 0f)
                {
                    if (na < MaxClipVertices) above[na++] = input[i];
                    if (d[i] != 0f) continue;
                }
                if (nb < MaxClipVertices) below[nb++] = input[i];
            }
        }
        aboveCount = na;
        belowCount = nb;
    }
}
