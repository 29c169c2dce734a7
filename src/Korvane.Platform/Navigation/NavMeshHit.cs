namespace Korvane.Platform.Navigation;

/// <summary>The answer of a mesh query: a point on the mesh and, for ray casts, what stopped the ray.</summary>
public readonly record struct NavMeshHit
{
    /// <summary>The point found on the mesh (for a ray cast: where it stopped).</summary>
    public Vec3 Position { get; init; }

    /// <summary>For a blocked ray cast, the wall's outward normal on the ground plane; otherwise zero.</summary>
    public Vec3 Normal { get; init; }

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance { get; init; }

    /// <summary>The polygon holding <see cref="Position"/>, or -1 when nothing was found.</summary>
    public int Polygon { get; init; }

    /// <summary>For a ray cast: true when a wall or an excluded area stopped the ray. For other queries: a point was found.</summary>
    public bool Hit { get; init; }

    /// <summary>The area id of <see cref="Polygon"/>.</summary>
    public byte Area { get; init; }
}
