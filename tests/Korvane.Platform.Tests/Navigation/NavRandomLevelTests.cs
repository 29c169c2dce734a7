/*
 * Builds a seeded random field of boxes, bakes it, and checks the paths found on it against the
 * geometry of the boxes themselves. The test draws random pairs of points, keeps those that land
 * on one island, and asserts length, end point and wall clearance for each path. Field is shared
 * with other tests in the assembly, so changing its draws changes their levels too.
 */
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>Whole-pipeline checks on a seeded field of random boxes, like the benchmark level but smaller.</summary>
public class NavRandomLevelTests
{
    private const float Radius = 0.4f;
    private const float Step = 0.4f;

    /// <summary>
    /// A 30 m field of 45 seeded boxes; with <paramref name="onHalfMetres"/> their sides lie on a half-metre grid, which
    /// puts walls in line with one another.
    /// </summary>
    internal static (NavTestLevel Level, NavMesh Mesh) Field(int seed, bool onHalfMetres = false)
    {
        var random = new Random(seed);
        NavTestLevel level = NavTestLevel.Ground(30f, 30f);
        for (int i = 0; i < 45; i++)
        {
            // The draws run in a fixed order (two sizes, height, two positions); reordering them
            // gives a different level for the same seed.
            float sx = Snap(0.5f + 3f * random.NextSingle()), sz = Snap(0.5f + 3f * random.NextSingle());
            float h = 0.2f + 2.8f * random.NextSingle();
            float x = Snap((30f - sx) * random.NextSingle()), z = Snap((30f - sz) * random.NextSingle());
            level.Box(x, z, x + sx, z + sz, h);
        }
        return (level, level.Bake());

        // Rounds to the nearest half metre but never below 0.5, so no box gets zero width: 1.3
        // becomes 1.5 and 0.1 becomes 0.5.
        float Snap(float v) => onHalfMetres ? MathF.Max(0.5f, MathF.Round(v * 2f) / 2f) : v;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void PathsOnTheGroundKeepTheRadiusFromEveryWallAndAreStraightWhenTheLineIsClear(int seed)
    {
        (NavTestLevel level, NavMesh mesh) = Field(seed);
        var random = new Random(seed * 7919);
        var path = new NavPath();
        int checkedPaths = 0;
        for (int attempt = 0; attempt < 200 && checkedPaths < 40; attempt++)
        {
            var from = new Vec3(30f * random.NextSingle(), 0f, 30f * random.NextSingle());
            var to = new Vec3(30f * random.NextSingle(), 0f, 30f * random.NextSingle());
            if (!mesh.SamplePosition(from, 0.05f, out NavMeshHit a) || !mesh.SamplePosition(to, 0.05f, out NavMeshHit b)) continue;
            // Points on separate islands have no complete path between them, which the asserts
            // below demand.
            if (mesh.GetPolygon(a.Polygon).Island != mesh.GetPolygon(b.Polygon).Island) continue;

            Assert.True(mesh.CalculatePath(a.Position, b.Position, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.Equal(b.Position, path.End);
            float straight = Vec3.Distance(a.Position, b.Position);
            Assert.True(path.Length >= straight - 1e-3f);
            // The upper bound applies only when the ray meets no obstacle; otherwise a detour may
            // be any length.
            if (!mesh.Raycast(a.Position, b.Position, out _))
                Assert.True(path.Length <= straight * 1.02f + 1e-3f, $"clear line of {straight} walked as {path.Length}");

            foreach (Vec3 point in NavTestLevel.Walk(path, 0.1f))
            {
                Assert.True(mesh.SamplePosition(point, 0.45f, out _), $"{point} is off the mesh");
                Assert.True(DistanceToWalls(level, point) >= Radius - 2e-3f, $"{point} is too close to a wall");
            }
            checkedPaths++;
        }
        // Guards against passing with hardly any pairs checked, since skipped attempts assert
        // nothing.
        Assert.True(checkedPaths >= 20, $"only {checkedPaths} pairs on one island");
    }

    /// <summary>Ground distance to the nearest box too tall to step onto from where the point stands.</summary>
    private static float DistanceToWalls(NavTestLevel level, Vec3 point)
    {
        float best = float.MaxValue;
        foreach ((Vec3 min, Vec3 max) in level.Boxes)
        {
            // Height counts from the point: at y = 0 a 0.3 box is skipped and a 0.9 box counts.
            if (max.Y - point.Y <= Step + 1e-3f) continue;
            // Zero while the point lies within the box's span; for a span of 2 to 4, x = 5 gives
            // 1.
            float dx = MathF.Max(0f, MathF.Max(min.X - point.X, point.X - max.X));
            float dz = MathF.Max(0f, MathF.Max(min.Z - point.Z, point.Z - max.Z));
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return best;
    }
}
