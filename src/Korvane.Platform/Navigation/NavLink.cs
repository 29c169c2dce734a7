namespace Korvane.Platform.Navigation;

/// <summary>
/// A portal from one polygon into a neighbour: one whole edge of the polygon (polygons meet edge to edge).
/// <see cref="Left"/> and <see cref="Right"/> are its ends as seen by an agent walking out through it.
/// </summary>
internal struct NavLink
{
    /// <summary>The polygon on the other side.</summary>
    public int Neighbour;

    /// <summary>The edge of the owning polygon: from its vertex <see cref="Edge"/> to the next.</summary>
    public int Edge;

    public Vec3 Left;
    public Vec3 Right;

    /// <summary>The portal's middle.</summary>
    public Vec3 Mid;
}
