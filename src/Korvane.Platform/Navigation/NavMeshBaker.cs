using System.Diagnostics;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from a <see cref="NavMeshSource"/>: rasterise the geometry into voxel columns, keep the
/// floors with head room for the agent, link floors an agent can step between, erode by the agent radius, and cut
/// what is left into convex polygons with portals. A baker keeps its working buffers, so bake with one baker per
/// scene loader and rebakes stop allocating beyond the finished mesh.
/// </summary>
public sealed class NavMeshBaker
{
    // Walkable geometry is framed by this many cells so border floors still see a neighbouring column.
    private const int MarginCells = 2;

    // About 70 bytes of working memory go with each cell; past this many cells the bake coarsens its cells rather
    // than exhaust memory (16 M cells is a 400 m square at 0.1 m).
    private const long DefaultMaxColumns = 16L * 1024 * 1024;

    private readonly NavHeightfield _field = new();
    private readonly NavOpenHeightfield _open = new();
    private readonly NavPlaneTable _planes = new();
    private readonly NavPolygonBuilder _builder = new();
    private readonly NavRasterizer _rasterizer;

    /// <summary>Creates a baker with empty buffers.</summary>
    public NavMeshBaker() => _rasterizer = new NavRasterizer(_planes);

    /// <summary>What went wrong or was adjusted in the last bake (empty mesh, coarser cells), or null.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>How long each stage of the last full bake took, for profiling level loads.</summary>
    public NavBakePhaseTimes LastPhases { get; private set; }

    /// <summary>The floors, links and distances of the last bake, for tests and profiling.</summary>
    internal NavOpenHeightfield OpenHeightfield => _open;

    /// <summary>The largest grid baked at the asked cell size, in cells.</summary>
    internal long MaxColumns { get; set; } = DefaultMaxColumns;

    /// <summary>
    /// Bakes the source with the settings. Invalid settings are replaced by defaults; a source with nothing walkable,
    /// or one so large the grid would not fit, gives an empty mesh and a reason in <see cref="LastProblem"/>.
    /// </summary>
    /// <param name="source">The level geometry.</param>
    /// <param name="settings">Agent and resolution settings.</param>
    /// <returns>The baked mesh (never null).</returns>
    public NavMesh Bake(NavMeshSource source, NavMeshBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        LastProblem = null;
        if (!settings.IsValid) LastProblem = "Navigation bake settings out of range; defaults were used for those values.";
        settings = settings.Sanitised();
        ulong key = ComputeKey(source, settings);

        if (!source.TryGetWalkableBounds(out Vec3 min, out Vec3 max))
            return Empty(settings, key, "Navigation source has no walkable geometry.");
        float cs = settings.CellSize;
        long columns = GridColumns(min, max, cs);
        if (columns > MaxColumns)
        {
            float asked = cs;
            long askedColumns = columns;
            // The frame of margin cells does not shrink with the cells, so a few rounds may be needed.
            for (int round = 0; round < 8 && columns > MaxColumns && float.IsFinite(cs); round++)
            {
                cs *= MathF.Sqrt(columns / (float)MaxColumns) * 1.01f;
                columns = GridColumns(min, max, cs);
            }
            settings = settings with { CellSize = cs };
            if (columns > MaxColumns || !float.IsFinite(cs))
                return Empty(settings, key, "Navigation source is too large to bake.");
            LastProblem = $"Navigation bake grid of {askedColumns} cells at {asked} m is too large; baked with {cs:F3} m cells.";
        }
        float originX = min.X - MarginCells * cs, originZ = min.Z - MarginCells * cs;
        long width = (long)MathF.Ceiling((max.X - min.X) / cs) + 2 * MarginCells;
        long depth = (long)MathF.Ceiling((max.Z - min.Z) / cs) + 2 * MarginCells;

        long t0 = Stopwatch.GetTimestamp();
        _planes.Clear();
        _field.Reset((int)width, (int)depth, originX, originZ, cs);
        long t1 = Stopwatch.GetTimestamp();
        _rasterizer.Rasterize(source, _field, settings);
        long t2 = Stopwatch.GetTimestamp();
        _open.Build(_field, settings);
        long t3 = Stopwatch.GetTimestamp();
        _open.Erode(settings);
        long t4 = Stopwatch.GetTimestamp();
        NavMesh mesh = _builder.Build(_open, _planes, settings, key);
        long t5 = Stopwatch.GetTimestamp();
        LastPhases = new NavBakePhaseTimes(t1 - t0, t2 - t1, t3 - t2, t4 - t3, t5 - t4);
        if (mesh.PolygonCount == 0) LastProblem ??= "Navigation bake found no floor large enough for the agent.";
        return mesh;
    }

    /// <summary>
    /// Frees the working buffers kept for the next bake (some 60 MB for a 100 × 100 m level at 0.1 m cells); call it
    /// once a scene has finished loading. The next bake allocates them again.
    /// </summary>
    public void ReleaseBuffers()
    {
        _field.Release();
        _open.Release();
        _planes.Clear();
    }

    /// <summary>The cache key of a bake: the geometry hash mixed with the settings hash.</summary>
    /// <param name="source">The level geometry.</param>
    /// <param name="settings">Agent and resolution settings (sanitised first).</param>
    public static ulong ComputeKey(NavMeshSource source, NavMeshBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(source);
        var hash = NavGeometryHash.Create();
        hash.Add(source.ComputeHash());
        hash.Add(settings.Sanitised().ComputeHash());
        return hash.Value;
    }

    private static long GridColumns(Vec3 min, Vec3 max, float cellSize) =>
        ((long)MathF.Ceiling((max.X - min.X) / cellSize) + 2 * MarginCells)
        * ((long)MathF.Ceiling((max.Z - min.Z) / cellSize) + 2 * MarginCells);

    private NavMesh Empty(in NavMeshBakeSettings settings, ulong key, string problem)
    {
        LastProblem = problem;
        return new NavMesh(Array.Empty<NavPoly>(), Array.Empty<Vec2>(), Array.Empty<NavLink>(), 0, settings, key);
    }
}
