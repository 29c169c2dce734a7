using Korvane.Platform.Navigation;
using Korvane.Platform.TestSupport.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>
/// Paths are as short as the walkable area allows: each is measured against an exact search over the visibility graph
/// of the area's corners. Fields with box sides on a coarse grid put walls in line with one another, where the only
/// shortest way runs exactly along a line of walls from corner to corner.
/// </summary>
public class NavShortestPathTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void Paths_are_as_short_as_the_walkable_area_allows(int seed, bool wallsInLine)
    {
        (_, NavMesh mesh) = NavRandomLevelTests.Field(seed, wallsInLine);
        var random = new Random(seed * 31);
        var reference = new ShortestPathReference(mesh);
        var path = new NavPath();
        int measured = 0;
        for (int attempt = 0; attempt < 600 && measured < 120; attempt++)
        {
            var from = new Vec3(30f * random.NextSingle(), 0f, 30f * random.NextSingle());
            var to = new Vec3(30f * random.NextSingle(), 0f, 30f * random.NextSingle());
            if (!mesh.SamplePosition(from, 0.05f, out NavMeshHit a) || !mesh.SamplePosition(to, 0.05f, out NavMeshHit b)) continue;
            if (mesh.GetPolygon(a.Polygon).Island != mesh.GetPolygon(b.Polygon).Island) continue;
            Assert.True(mesh.CalculatePath(a.Position, b.Position, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);

            double walked = ShortestPathReference.FlatLength(path);
            double shortest = reference.Shortest(path.Corners[0], path.End);
            Assert.True(Math.Abs(walked - shortest) <= 2e-3 + 1e-5 * shortest,
                $"{a.Position} to {b.Position}: walked {walked:F4} m, shortest {shortest:F4} m");
            measured++;
        }
        Assert.True(measured >= 100, $"only {measured} pairs on one island");
    }
}
