namespace Korvane.Platform.Navigation;

/// <summary>
/// A portal from one polygon into a neighbour: a stretch of one side of the polygon. <see cref="Left"/> and
/// <see cref="Right"/> are its ends as seen by an agent walking out through it.
/// </summary>
internal struct NavLink
{
    /// <summary>The polygon on the other side.</summary>
    public int Neighbour;

    /// <summary>The side of the owning polygon: 0 west (-X), 1 north (+Z), 2 east (+X), 3 south (-Z).</summary>
    public int Side;

    /// <summary>The portal's extent along its side (z for west and east sides, x for north and south).</summary>
    public float Lo, Hi;

    public Vec3 Left;
    public Vec3 Right;

    /// <summary>The portal's middle, where path costs are measured.</summary>
    public Vec3 Mid;
}
