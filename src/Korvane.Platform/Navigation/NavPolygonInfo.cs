namespace Korvane.Platform.Navigation;

/// <summary>A read-only description of one polygon of a <see cref="NavMesh"/>.</summary>
public readonly record struct NavPolygonInfo
{
    /// <summary>Smallest x and z of the polygon's bounds; y is the floor height there.</summary>
    public Vec3 Min { get; init; }

    /// <summary>Largest x and z of the polygon's bounds; y is the floor height there.</summary>
    public Vec3 Max { get; init; }

    /// <summary>The polygon's centroid on its floor.</summary>
    public Vec3 Centre { get; init; }

    /// <summary>Area id.</summary>
    public byte Area { get; init; }

    /// <summary>Polygon flags.</summary>
    public ushort Flags { get; init; }

    /// <summary>Connected region id: polygons of different islands have no path between them.</summary>
    public int Island { get; init; }

    /// <summary>Number of portals to neighbouring polygons.</summary>
    public int NeighbourCount { get; init; }

    /// <summary>Number of corners (see <see cref="NavMesh.GetPolygonVertices"/>).</summary>
    public int VertexCount { get; init; }

    /// <summary>Area of the polygon seen from above, in square metres.</summary>
    public float SurfaceArea { get; init; }
}
