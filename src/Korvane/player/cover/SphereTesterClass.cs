using Korvane.Platform.Physics;

namespace Korvane.Player;

/// <summary>A cover candidate: the ground hit in front of a wall, the wall's flattened normal and the probes to test.</summary>
public sealed class SphereTesterClass
{
    /// <summary>The probes (shared with the checker's list, not copied).</summary>
    public List<OverlapSphereClass> overlaps = new();

    /// <summary>The down ray's hit in front of the wall: the ground point and its normal.</summary>
    public RaycastHit groundHit;

    /// <summary>The wall's horizontal normal, pointing away from the wall.</summary>
    public Vec3 normalXDirection;

    /// <summary>An empty candidate.</summary>
    public SphereTesterClass()
    {
    }

    /// <summary>A copy of <paramref name="source"/> that shares its probe list.</summary>
    public SphereTesterClass(SphereTesterClass source)
    {
        overlaps = source.overlaps;
        groundHit = source.groundHit;
        normalXDirection = source.normalXDirection;
    }
}
