using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>Small levels built from boxes for navigation tests, with the boxes kept for distance checks.</summary>
internal sealed class NavTestLevel
{
    private readonly List<(Vec3 Min, Vec3 Max)> _walls = new();

    public NavMeshSource Source { get; } = new();

    /// <summary>The boxes added with <see cref="Box"/>.</summary>
    public IReadOnlyList<(Vec3 Min, Vec3 Max)> Boxes => _walls;

    /// <summary>A flat ground of the given size with its top at y = 0 and its corner at the origin.</summary>
    public static NavTestLevel Ground(float sizeX, float sizeZ)
    {
        var level = new NavTestLevel();
        level.Source.AddBox(new Vec3(sizeX * 0.5f, -0.05f, sizeZ * 0.5f), Quat.Identity, new Vec3(sizeX, 0.1f, sizeZ));
        return level;
    }

    /// <summary>An axis-aligned box standing on y = 0 from (x0, z0) to (x1, z1), <paramref name="height"/> tall.</summary>
    public NavTestLevel Box(float x0, float z0, float x1, float z1, float height, float baseY = 0f)
    {
        var min = new Vec3(x0, baseY, z0);
        var max = new Vec3(x1, baseY + height, z1);
        Source.AddBox((min + max) * 0.5f, Quat.Identity, max - min);
        _walls.Add((min, max));
        return this;
    }

    public NavMesh Bake(NavMeshBakeSettings? settings = null) => new NavMeshBaker().Bake(Source, settings ?? new NavMeshBakeSettings());

    /// <summary>Ground-plane distance from a point to the nearest box added with <see cref="Box"/>.</summary>
    public float DistanceToNearestBox(Vec3 p)
    {
        float best = float.MaxValue;
        foreach ((Vec3 min, Vec3 max) in _walls)
        {
            float dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
            float dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }

    /// <summary>Points every <paramref name="step"/> metres along the corner line of a path.</summary>
    public static IEnumerable<Vec3> Walk(NavPath path, float step = 0.05f)
    {
        ReadOnlySpan<Vec3> corners = path.Corners;
        var points = new List<Vec3>();
        for (int i = 1; i < corners.Length; i++)
        {
            float length = Vec3.Distance(corners[i - 1], corners[i]);
            int n = Math.Max(1, (int)(length / step));
            for (int k = 0; k <= n; k++) points.Add(Vec3.Lerp(corners[i - 1], corners[i], k / (float)n));
        }
        return points;
    }
}
