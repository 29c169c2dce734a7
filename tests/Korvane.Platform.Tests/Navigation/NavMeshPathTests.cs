using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

public class NavMeshPathTests
{
    private const float Radius = 0.4f;

    /// <summary>
    /// A 20 × 20 m yard split by a wall along x = 10 from z = 2 to the far edge, with a gap of the given width
    /// centred on z = 10. Walking from (5, 10) to (15, 10) goes through the gap or round the wall's near end.
    /// </summary>
    private static NavTestLevel WallWithGap(float gap) =>
        NavTestLevel.Ground(20f, 20f)
            .Box(9.85f, 2f, 10.15f, 10f - gap * 0.5f, 2f)
            .Box(9.85f, 10f + gap * 0.5f, 10.15f, 20f, 2f);

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(1.4f, true)]
    public void PathTakesAGapOnlyWhenTheAgentFitsAndKeepsItsRadiusFromWalls(float gap, bool throughGap)
    {
        NavTestLevel level = WallWithGap(gap);
        NavMesh mesh = level.Bake();
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vec3(5f, 0f, 10f), new Vec3(15f, 0f, 10f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(new Vec3(15f, 0f, 10f), path.End);
        if (throughGap)
        {
            Assert.Equal(10f, path.Length, 2);
        }
        else
        {
            // Round the wall's end at z = 2: longer than any line through the gap could be.
            Assert.True(path.Length > 2f * MathF.Sqrt(25f + 64f), $"length {path.Length}");
            float lowest = float.MaxValue;
            foreach (Vec3 c in path.Corners) lowest = MathF.Min(lowest, c.Z);
            Assert.True(lowest < 2f - Radius + 1e-3f);
        }
        foreach (Vec3 point in NavTestLevel.Walk(path))
            Assert.True(level.DistanceToNearestBox(point) >= Radius - 1e-3f, $"{point} is too close to a wall");
    }

    [Fact]
    public void RampToAPlatformIsUsed()
    {
        NavTestLevel level = NavTestLevel.Ground(30f, 10f).Box(20f, 2f, 28f, 8f, 2f);
        level.Source.AddRamp(new Vec3(8f, 0f, 5f), new Vec3(20f, 2f, 5f), 2.4f);
        NavMesh mesh = level.Bake();
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vec3(2f, 0f, 5f), new Vec3(24f, 2f, 5f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2f, path.End.Y, 2);
        // A straight walk up the ramp's middle: no turn, so no corner between start and end.
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(MathF.Sqrt(22f * 22f + 2f * 2f), path.Length, 2);
        bool onRamp = false;
        foreach (int polygon in path.Polygons)
        {
            NavPolygonInfo info = mesh.GetPolygon(polygon);
            onRamp |= info.Max.Y - info.Min.Y > 0.5f;
        }
        Assert.True(onRamp, "the corridor has no polygon on the ramp");
    }

    [Fact]
    public void UnreachableTargetGivesAPartialPathToTheNearestReachablePoint()
    {
        // A walled pen around (15, 15): its inside is floor, but no way leads in.
        NavTestLevel level = NavTestLevel.Ground(30f, 30f)
            .Box(12.8f, 12.8f, 17.2f, 13f, 2f).Box(12.8f, 17f, 17.2f, 17.2f, 2f)
            .Box(12.8f, 13f, 13f, 17f, 2f).Box(17f, 13f, 17.2f, 17f, 2f);
        NavMesh mesh = level.Bake();
        var path = new NavPath();

        var target = new Vec3(14.5f, 0f, 15.5f);
        Assert.True(mesh.CalculatePath(new Vec3(3f, 0f, 15f), target, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        // Nearest reachable: just outside the pen's west wall (its face at x = 12.8), a radius off it.
        Assert.InRange(path.End.X, 12.8f - Radius - 0.1f - 1e-3f, 12.8f - Radius + 1e-3f);
        Assert.Equal(15.5f, path.End.Z, 3);
        Assert.Equal(target, path.Target);
    }

    [Fact]
    public void TargetBeyondTheMeshGivesAPartialPathToItsEdge()
    {
        NavMesh mesh = NavTestLevel.Ground(10f, 10f).Bake();
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vec3(5f, 0f, 5f), new Vec3(50f, 0f, 5f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(10f - Radius, path.End.X, 3);
        Assert.Equal(5f, path.End.Z, 3);
    }

    [Fact]
    public void StartOffTheMeshGivesNoPath()
    {
        NavMesh mesh = NavTestLevel.Ground(10f, 10f).Bake();
        var path = new NavPath();

        Assert.False(mesh.CalculatePath(new Vec3(50f, 0f, 50f), new Vec3(5f, 0f, 5f), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(mesh.CalculatePath(new Vec3(float.NaN, 0f, 0f), new Vec3(5f, 0f, 5f), path));
    }

    [Fact]
    public void AreaCostsSteerThePathAndExcludedFlagsBlockIt()
    {
        // Two lanes between the same points, split by a wall from x = 4 to 16: the short south lane crosses a strip
        // of area 3 (flag 2) from x = 8 to 12; the long way round goes north of the wall.
        var level = NavTestLevel.Ground(20f, 12f);
        level.Box(4f, 4f, 16f, 4.4f, 2f);
        level.Source.AddBox(new Vec3(10f, 0.005f, 2f), Quat.Identity, new Vec3(4f, 0.01f, 4f), NavSourceKind.Walkable,
            area: 3, flags: 2);
        NavMesh mesh = level.Bake();
        var from = new Vec3(2f, 0f, 2f);
        var to = new Vec3(18f, 0f, 2f);
        var path = new NavPath();

        mesh.CalculatePath(from, to, path);
        Assert.Equal(16f, path.Length, 1);

        var costly = new NavQueryFilter();
        costly.SetAreaCost(3, 20f);
        mesh.CalculatePath(from, to, path, costly);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Length > 18f, $"length {path.Length}");

        var excluded = new NavQueryFilter { ExcludeFlags = 2 };
        mesh.CalculatePath(from, to, path, excluded);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Length > 18f);
        foreach (Vec3 p in NavTestLevel.Walk(path))
            Assert.False(p.X > 8f + 1e-3f && p.X < 12f - 1e-3f && p.Z < 4f, $"{p} crosses the excluded strip");
    }

    [Fact]
    public void RaycastStopsAtWallsAndLedgesAndPassesOpenGround()
    {
        NavMesh mesh = WallWithGap(0.6f).Bake();

        Assert.True(mesh.Raycast(new Vec3(5f, 0f, 12f), new Vec3(15f, 0f, 12f), out NavMeshHit wall));
        // The wall face at 9.85 falls inside a cell, which the bake counts as wall: up to one cell of extra room.
        Assert.InRange(wall.Position.X, 9.85f - Radius - 0.1f - 1e-3f, 9.85f - Radius + 1e-3f);
        Assert.Equal(-Vec3.UnitX, wall.Normal);
        Assert.Equal(wall.Position.X - 5f, wall.Distance, 3);

        Assert.False(mesh.Raycast(new Vec3(5f, 0f, 12f), new Vec3(8f, 0f, 3f), out NavMeshHit open));
        Assert.Equal(new Vec3(8f, 0f, 3f), open.Position);

        Assert.True(mesh.Raycast(new Vec3(5f, 0f, 12f), new Vec3(5f, 0f, 40f), out NavMeshHit edge));
        Assert.Equal(20f - Radius, edge.Position.Z, 3);
    }

    [Fact]
    public void RandomPointsAroundAreReachableWithinTheRadiusAndRepeatWithTheSeed()
    {
        NavTestLevel level = WallWithGap(0.6f);
        NavMesh mesh = level.Bake();
        var centre = new Vec3(5f, 0f, 10f);
        var first = new List<Vec3>();
        var random = new Random(42);
        for (int i = 0; i < 50; i++)
        {
            Assert.True(mesh.FindRandomPointAround(centre, 6f, random, out NavMeshHit hit));
            first.Add(hit.Position);
            Assert.True(new Vec2(hit.Position.X - centre.X, hit.Position.Z - centre.Z).Length() <= 6f + 1e-3f);
            Assert.True(hit.Position.X < 10f, "a point beyond the wall is not reachable within 6 m");
            Assert.True(mesh.SamplePosition(hit.Position, 0.01f, out _));
        }
        var again = new Random(42);
        for (int i = 0; i < 50; i++)
        {
            mesh.FindRandomPointAround(centre, 6f, again, out NavMeshHit hit);
            Assert.Equal(first[i], hit.Position);
        }
    }

    [Fact]
    public void WarmPathQueriesAllocateNothing()
    {
        NavMesh mesh = WallWithGap(0.6f).Bake();
        var path = new NavPath();
        var from = new Vec3(5f, 0f, 10f);
        var to = new Vec3(15f, 0f, 10f);
        mesh.CalculatePath(from, to, path);
        mesh.Raycast(from, to, out _);
        mesh.SamplePosition(to, 1f, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            mesh.CalculatePath(from, to, path);
            mesh.Raycast(from, to, out _);
            mesh.SamplePosition(to, 1f, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
