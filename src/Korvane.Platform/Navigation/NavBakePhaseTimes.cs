namespace Korvane.Platform.Navigation;

/// <summary>How long each stage of one bake took, in <see cref="System.Diagnostics.Stopwatch"/> ticks.</summary>
/// <param name="Reset">Clearing the voxel columns.</param>
/// <param name="Rasterise">Turning the geometry into solid spans.</param>
/// <param name="Floors">Keeping the floors with head room, linking those an agent can step between, and the first
/// pass of the distance to the nearest wall or ledge (one sweep over the rows).</param>
/// <param name="Erode">The second distance pass, for erosion by the agent radius.</param>
/// <param name="Polygons">Cutting the floors into convex polygons with portals.</param>
public readonly record struct NavBakePhaseTimes(long Reset, long Rasterise, long Floors, long Erode, long Polygons)
{
    /// <summary>The whole bake.</summary>
    public long Total => Reset + Rasterise + Floors + Erode + Polygons;
}
