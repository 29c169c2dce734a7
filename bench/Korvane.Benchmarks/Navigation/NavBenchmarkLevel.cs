using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// The navigation benchmark level: a 100 × 100 m ground with its top at y = 0 and 500 boxes standing on it, drawn
/// from SplitMix64 seeded with 12345 (per box, in order: sx, sz, h, x0, z0).
/// </summary>
public static class NavBenchmarkLevel
{
    /// <summary>The level's seed.</summary>
    public const ulong Seed = 12345;

    /// <summary>Number of boxes.</summary>
    public const int BoxCount = 500;

    /// <summary>Side of the square ground.</summary>
    public const float Size = 100f;

    /// <summary>The agent of the benchmark: radius 0.4, height 1.8, climb 0.4, slope 45°.</summary>
    public static NavMeshBakeSettings Settings => new()
    {
        AgentRadius = 0.4f, AgentHeight = 1.8f, StepHeight = 0.4f, MaxSlope = 45f,
    };

    /// <summary>Builds the level's bake source.</summary>
    public static NavMeshSource Build()
    {
        var source = new NavMeshSource();
        source.AddBox(new Vec3(Size * 0.5f, -0.05f, Size * 0.5f), Quat.Identity, new Vec3(Size, 0.1f, Size));
        var random = new SplitMix64(Seed);
        for (int i = 0; i < BoxCount; i++)
        {
            double sx = random.Range(0.5, 4.0);
            double sz = random.Range(0.5, 4.0);
            double h = random.Range(0.2, 3.0);
            double x0 = random.Range(0.0, Size - sx);
            double z0 = random.Range(0.0, Size - sz);
            var centre = new Vec3((float)(x0 + sx * 0.5), (float)(h * 0.5), (float)(z0 + sz * 0.5));
            source.AddBox(centre, Quat.Identity, new Vec3((float)sx, (float)h, (float)sz));
        }
        return source;
    }

    /// <summary>
    /// Seeded random pairs of mesh points with a complete path between them (start and end on one island).
    /// </summary>
    /// <param name="mesh">The baked level.</param>
    /// <param name="count">Pairs wanted.</param>
    /// <param name="seed">Seed of the pair generator.</param>
    public static (Vec3 From, Vec3 To)[] ReachablePairs(NavMesh mesh, int count, ulong seed = 777)
    {
        var random = new SplitMix64(seed);
        var pairs = new (Vec3, Vec3)[count];
        int found = 0;
        while (found < count)
        {
            mesh.FindRandomPoint(ref random, out NavMeshHit a);
            mesh.FindRandomPoint(ref random, out NavMeshHit b);
            if (mesh.GetPolygon(a.Polygon).Island != mesh.GetPolygon(b.Polygon).Island) continue;
            pairs[found++] = (a.Position, b.Position);
        }
        return pairs;
    }
}
