namespace Korvane.Platform.Navigation;

/// <summary>
/// The agent the mesh is baked for and the resolution of the bake. Out-of-range values are replaced by the
/// defaults when baking (see <see cref="Sanitised"/>), so content with a typo still gets a usable mesh.
/// </summary>
public readonly record struct NavMeshBakeSettings
{
    /// <summary>Settings for the game's soldier: radius 0.4 m, height 1.8 m, step 0.4 m, slope 45°, cells of 0.1 m.</summary>
    public NavMeshBakeSettings()
    {
    }

    /// <summary>Agent radius in metres: the mesh keeps this far from walls and ledges.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Agent height in metres: floors with less free space above are not walkable.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>The highest step in metres an agent climbs between neighbouring cells.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>The steepest walkable surface in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Horizontal size of a bake cell in metres; smaller is finer and slower.</summary>
    public float CellSize { get; init; } = 0.1f;

    /// <summary>
    /// The largest extent of a polygon along x or along z, in cells. Larger polygons make path searches cheaper but
    /// their costs coarser.
    /// </summary>
    public int MaxPolygonCells { get; init; } = 128;

    /// <summary>These settings with every invalid value replaced by its default.</summary>
    public NavMeshBakeSettings Sanitised()
    {
        var d = new NavMeshBakeSettings();
        return new NavMeshBakeSettings
        {
            AgentRadius = Valid(AgentRadius, 0f, 50f) ? AgentRadius : d.AgentRadius,
            AgentHeight = Valid(AgentHeight, 0.01f, 100f) ? AgentHeight : d.AgentHeight,
            StepHeight = Valid(StepHeight, 0f, 50f) ? StepHeight : d.StepHeight,
            MaxSlope = Valid(MaxSlope, 0f, 89.9f) ? MaxSlope : d.MaxSlope,
            CellSize = Valid(CellSize, 0.01f, 10f) ? CellSize : d.CellSize,
            MaxPolygonCells = MaxPolygonCells is >= 1 and <= 4096 ? MaxPolygonCells : d.MaxPolygonCells,
        };
    }

    /// <summary>True when <see cref="Sanitised"/> would change nothing.</summary>
    public bool IsValid => Sanitised() == this;

    /// <summary>A 64-bit hash of the settings, combined with the geometry hash to key the bake cache.</summary>
    public ulong ComputeHash()
    {
        var hash = NavGeometryHash.Create();
        hash.Add(AgentRadius);
        hash.Add(AgentHeight);
        hash.Add(StepHeight);
        hash.Add(MaxSlope);
        hash.Add(CellSize);
        hash.Add(MaxPolygonCells);
        return hash.Value;
    }

    private static bool Valid(float value, float min, float max) => float.IsFinite(value) && value >= min && value <= max;
}
