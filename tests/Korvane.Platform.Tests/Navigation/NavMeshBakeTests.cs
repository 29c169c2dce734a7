/*
 * Builds small levels from boxes, ramps, spheres, capsules and triangles, bakes them and questions
 * the finished mesh. The usual check samples a position with a chosen search radius: the radius is
 * kept small where a certain floor must be found, and large where the distance to the nearest
 * floor shows how much an obstacle keeps free. Island numbers tell whether two floors are
 * connected. Later tests cover rejected input, the limit on columns, the bake cache, reuse of a
 * baker and the debug geometry.
 */
using System.Numerics;
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

public class NavMeshBakeTests
{
    [Fact]
    public void FlatGroundBakesOneIslandKeptARadiusFromTheEdge()
    {
        NavMesh mesh = NavTestLevel.Ground(10f, 6f).Bake();

        Assert.True(mesh.PolygonCount > 0);
        Assert.Equal(1, mesh.IslandCount);
        Assert.True(mesh.SamplePosition(new Vec3(5f, 0.5f, 3f), 1f, out NavMeshHit centre));
        Assert.Equal(0f, centre.Position.Y, 3);
        // The sample is 0.5 m above the floor, so the distance is purely vertical.
        Assert.Equal(0.5f, centre.Distance, 3);
        Assert.True(mesh.SamplePosition(new Vec3(0.1f, 0f, 3f), 2f, out NavMeshHit edge));
        // From 0.1 m inside the border the nearest floor starts an agent radius in, at 0.4 m; the
        // upper bound leaves some room for the cells.
        Assert.InRange(edge.Position.X, 0.4f - 1e-4f, 0.55f);
    }

    [Fact]
    public void FloorUnderALowSlabIsNotWalkableButBothStoreysOfATallOneAre()
    {
        NavTestLevel level = NavTestLevel.Ground(20f, 10f)
            .Box(2f, 2f, 8f, 8f, 0.2f, baseY: 1.2f)   // 1.2 m of head room below: too low
            .Box(12f, 2f, 18f, 8f, 0.2f, baseY: 3f);  // 3 m below: a second storey
        NavMesh mesh = level.Bake();

        // The slab's edges are 3 m away from this point, so a 2 m search cannot reach open ground.
        // The only floor it may find is the slab's top at 1.4 m.
        Assert.True(mesh.SamplePosition(new Vec3(5f, 0.1f, 5f), 2f, out NavMeshHit under));
        Assert.True(under.Position.Y > 1f, "the floor under the low slab must not be walkable");
        Assert.True(mesh.SamplePosition(new Vec3(15f, 0.1f, 5f), 0.5f, out NavMeshHit ground));
        Assert.Equal(0f, ground.Position.Y, 3);
        Assert.True(mesh.SamplePosition(new Vec3(15f, 3.3f, 5f), 0.5f, out NavMeshHit upper));
        Assert.Equal(3.2f, upper.Position.Y, 3);
        Assert.NotEqual(mesh.GetPolygon(ground.Polygon).Island, mesh.GetPolygon(upper.Polygon).Island);
    }

    [Theory]
    [InlineData(0.3f, true)]   // a step: one island with the ground
    [InlineData(0.6f, false)]  // too high to climb
    public void StepHeightDecidesWhetherABoxTopJoinsTheGround(float height, bool joined)
    {
        NavMesh mesh = NavTestLevel.Ground(12f, 12f).Box(4f, 4f, 8f, 8f, height).Bake();

        Assert.True(mesh.SamplePosition(new Vec3(6f, height, 6f), 0.2f, out NavMeshHit top));
        Assert.True(mesh.SamplePosition(new Vec3(1f, 0f, 1f), 0.2f, out NavMeshHit ground));
        // Polygons share an island when they are connected, so equal numbers mean the top can be
        // reached from the ground.
        Assert.Equal(joined, mesh.GetPolygon(top.Polygon).Island == mesh.GetPolygon(ground.Polygon).Island);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(60f, false)]
    public void SlopeLimitDecidesWhetherARampIsWalkable(float degrees, bool walkable)
    {
        var level = NavTestLevel.Ground(20f, 10f);
        // The ramp runs 3 m along x, so 20° rises about 1.09 m and 60° about 5.2 m.
        float rise = 3f * MathF.Tan(degrees * MathF.PI / 180f);
        level.Source.AddRamp(new Vec3(8f, 0f, 5f), new Vec3(11f, rise, 5f), 3f);
        NavMesh mesh = level.Bake();

        // Halfway up, the surface is at half the rise, at least 0.5 m above the ground, so a 0.1 m
        // search cannot take the ground for the ramp.
        bool found = mesh.SamplePosition(new Vec3(9.5f, rise * 0.5f, 5f), 0.1f, out NavMeshHit hit);
        Assert.Equal(walkable, found);
        if (walkable) Assert.Equal(rise * 0.5f, hit.Position.Y, 2);
    }

    [Fact]
    public void ObstaclesBlockAndTheirTopsAreNeverFloors()
    {
        var level = NavTestLevel.Ground(12f, 12f);
        level.Source.AddBox(new Vec3(6f, 0.1f, 6f), Quat.Identity, new Vec3(4f, 0.2f, 4f), NavSourceKind.Obstacle);
        level.Source.AddSphere(new Vec3(2f, 0.5f, 2f), 0.5f);
        NavMesh mesh = level.Bake();

        Assert.True(mesh.SamplePosition(new Vec3(6f, 0.2f, 6f), 3f, out NavMeshHit nearBox));
        // The obstacle reaches 2 m from its middle and the agent radius adds 0.4 m. Had its top
        // become a floor, the distance here would be 0.
        Assert.True(nearBox.Distance >= 2.4f - 1e-3f, $"box top reached: {nearBox.Position}");
        Assert.True(mesh.SamplePosition(new Vec3(2f, 0f, 2f), 2f, out NavMeshHit nearSphere));
        // Sphere radius 0.5 m plus agent radius 0.4 m.
        Assert.True(nearSphere.Distance >= 0.9f - 1e-3f, $"sphere not blocking: {nearSphere.Position}");
    }

    [Fact]
    public void RotatedBoxBlocksAsASolid()
    {
        var level = NavTestLevel.Ground(12f, 12f);
        level.Source.AddBox(new Vec3(6f, 1f, 6f), Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 4f), new Vec3(3f, 2f, 3f));
        NavMesh mesh = level.Bake();

        // Its inside is solid: the nearest floor to its middle is its top or the ground outside its corners (2.12 m).
        Assert.True(mesh.SamplePosition(new Vec3(6f, 0f, 6f), 3f, out NavMeshHit hit));
        float across = new Vec2(hit.Position.X - 6f, hit.Position.Z - 6f).Length();
        Assert.True(hit.Position.Y > 1.99f || across > 2.12f + 0.4f - 1e-3f, $"ground inside the box: {hit.Position}");
    }

    [Fact]
    public void ColliderOverloadsCarryShapesIntoTheWorldWithScaleAndRotation()
    {
        var level = NavTestLevel.Ground(12f, 12f);
        // Node at (6, 0, 6), turned 90° to the right, scaled 2: the local 1 × 1 × 2 box becomes 4 m along x,
        // 2 m along z and 2 m tall.
        Matrix4x4 node = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(MathF.PI / 2f)
            * Matrix4x4.CreateTranslation(6f, 0f, 6f);
        Assert.True(level.Source.AddBox(node, new Vec3(0f, 0.5f, 0f), new Vec3(1f, 1f, 2f)));
        Assert.True(level.Source.AddCapsule(Matrix4x4.CreateTranslation(2f, 0f, 2f), new Vec3(0f, 1f, 0f), Vec3.UnitY, 1f, 0.3f));
        NavMesh mesh = level.Bake();

        Assert.True(mesh.SamplePosition(new Vec3(6f, 2f, 6f), 0.01f, out NavMeshHit top));
        Assert.Equal(2f, top.Position.Y, 3);
        // These two samples tell the axes apart. The box reaches x = 8 but only z = 7, so 1.5 m
        // from the middle is on top along x and off it along z; without the turn it would be the
        // other way round.
        Assert.True(mesh.SamplePosition(new Vec3(7.5f, 2f, 6f), 0.01f, out _));
        Assert.False(mesh.SamplePosition(new Vec3(6f, 2f, 7.5f), 0.3f, out _));
        Assert.True(mesh.SamplePosition(new Vec3(2f, 0f, 2f), 2f, out NavMeshHit nearCapsule));
        // Capsule radius 0.3 m plus agent radius 0.4 m.
        Assert.True(nearCapsule.Distance >= 0.7f - 1e-3f, $"capsule not blocking: {nearCapsule.Position}");
    }

    [Fact]
    public void TriangleMeshFloorsAreWalkableWhicheverWayTheyAreWound()
    {
        var source = new NavMeshSource();
        Vec3[] vertices = [new(0f, 1f, 0f), new(10f, 1f, 0f), new(10f, 1f, 10f), new(0f, 1f, 10f)];
        // Both lists cover the same square with two triangles; the second swaps two corners in
        // each, which turns the face normal over.
        int[] clockwise = [0, 1, 2, 0, 2, 3];
        int[] counter = [0, 2, 1, 0, 3, 2];
        foreach (int[] indices in new[] { clockwise, counter })
        {
            // Without clearing, the floor of the first winding would still be there and the second
            // pass would prove nothing.
            source.Clear();
            Assert.True(source.AddTriangles(vertices, indices, Matrix4x4.Identity));
            NavMesh mesh = new NavMeshBaker().Bake(source, new NavMeshBakeSettings());
            Assert.True(mesh.SamplePosition(new Vec3(5f, 1f, 5f), 0.1f, out NavMeshHit hit));
            Assert.Equal(1f, hit.Position.Y, 3);
        }
    }

    [Fact]
    public void BrokenShapesAreRejectedAndAnEmptySourceBakesAnEmptyMesh()
    {
        var source = new NavMeshSource();
        // Four ways to be refused: a centre that is not a number, a box without height, an index
        // beyond the two vertices given, and a negative radius. They are counted but not stored,
        // so the source stays empty.
        Assert.False(source.AddBox(new Vec3(float.NaN, 0f, 0f), Quat.Identity, Vec3.One));
        Assert.False(source.AddBox(Vec3.Zero, Quat.Identity, new Vec3(1f, 0f, 1f)));
        Assert.False(source.AddTriangles([Vec3.Zero, Vec3.UnitX], [0, 1, 2], Matrix4x4.Identity));
        Assert.False(source.AddSphere(Vec3.Zero, -1f));
        Assert.Equal(4, source.RejectedCount);
        Assert.Equal(0, source.Count);

        var baker = new NavMeshBaker();
        // An unusable cell size does not fail the bake: the mesh reports 0.1 m instead and the
        // baker notes a problem.
        NavMesh mesh = baker.Bake(source, new NavMeshBakeSettings { CellSize = float.NaN });
        Assert.Equal(0, mesh.PolygonCount);
        Assert.NotNull(baker.LastProblem);
        Assert.Equal(0.1f, mesh.Settings.CellSize);
        Assert.False(mesh.SamplePosition(Vec3.Zero, 10f, out _));
        Assert.False(mesh.CalculatePath(Vec3.Zero, Vec3.One, new NavPath()));
        // On an empty mesh a ray counts as stopped, so a caller does not mistake missing floor for
        // a clear line.
        Assert.True(mesh.Raycast(Vec3.Zero, Vec3.One, out _));
    }

    [Fact]
    public void LevelTooLargeForTheCellSizeIsBakedWithCoarserCellsAndSaysSo()
    {
        // At 0.1 m a 40 m square needs 400 · 400 = 160,000 columns. A limit of 10,000 allows 100 ·
        // 100, hence cells of about 0.4 m.
        var baker = new NavMeshBaker { MaxColumns = 10_000 };
        NavMesh mesh = baker.Bake(NavTestLevel.Ground(40f, 40f).Source, new NavMeshBakeSettings());

        Assert.True(mesh.Settings.CellSize > 0.39f, $"cell size {mesh.Settings.CellSize}");
        Assert.Contains("too large", baker.LastProblem);
        Assert.True(mesh.SamplePosition(new Vec3(20f, 0f, 20f), 0.1f, out _));
    }

    [Fact]
    public void CacheReturnsTheSameMeshForUnchangedGeometryAndBakesAgainWhenItChanges()
    {
        var cache = new NavMeshBakeCache();
        NavMesh first = cache.GetOrBake(NavTestLevel.Ground(8f, 8f).Box(3f, 3f, 5f, 5f, 1f).Source, new NavMeshBakeSettings());
        // A new source with equal contents, so the hit has to come from comparing the geometry and
        // not the object.
        NavMesh again = cache.GetOrBake(NavTestLevel.Ground(8f, 8f).Box(3f, 3f, 5f, 5f, 1f).Source, new NavMeshBakeSettings());
        NavMesh moved = cache.GetOrBake(NavTestLevel.Ground(8f, 8f).Box(3f, 3f, 5f, 5.5f, 1f).Source, new NavMeshBakeSettings());
        NavMesh wider = cache.GetOrBake(NavTestLevel.Ground(8f, 8f).Box(3f, 3f, 5f, 5f, 1f).Source,
            new NavMeshBakeSettings { AgentRadius = 0.5f });

        Assert.Same(first, again);
        Assert.NotSame(first, moved);
        Assert.NotSame(first, wider);
        Assert.Equal(1, cache.Hits);
        // The first bake, the box made 0.5 m deeper and the larger agent radius each miss;
        // settings are thus part of what is compared.
        Assert.Equal(3, cache.Misses);
    }

    [Fact]
    public void RebakingAfterReleasingTheBuffersGivesTheSameMesh()
    {
        NavMeshSource source = NavTestLevel.Ground(10f, 10f).Box(4f, 4f, 6f, 6f, 1f).Source;
        var baker = new NavMeshBaker();
        NavMesh first = baker.Bake(source, new NavMeshBakeSettings());
        // The baker must stay usable after this call, so the second bake has to get its working
        // memory again.
        baker.ReleaseBuffers();
        NavMesh second = baker.Bake(source, new NavMeshBakeSettings());

        Assert.Equal(first.PolygonCount, second.PolygonCount);
        Assert.Equal(first.LinkCount, second.LinkCount);
        Assert.Equal(first.Key, second.Key);
    }

    [Fact]
    public void DebugDataDescribesEveryPolygonAndTheWalls()
    {
        NavMesh mesh = NavTestLevel.Ground(10f, 10f).Box(4f, 4f, 6f, 6f, 1f).Bake();
        NavMeshDebugData data = NavMeshDebugData.Build(mesh);

        int corners = 0;
        for (int i = 0; i < mesh.PolygonCount; i++) corners += mesh.GetPolygon(i).VertexCount;
        Assert.Equal(corners, data.Vertices.Length);
        Assert.Equal(mesh.PolygonCount + 1, data.PolygonStarts.Length);
        // A convex polygon with n corners splits into n - 2 triangles of three indices. Two
        // four-cornered polygons, for example, give (8 - 2 · 2) · 3 = 12.
        Assert.Equal((corners - 2 * mesh.PolygonCount) * 3, data.Triangles.Length);
        Assert.Equal(mesh.PolygonCount, data.PolygonAreas.Length);
        // Lines are stored as pairs of end points, so an odd count would mean half a line.
        Assert.True(data.WallLines.Length >= 16 && data.WallLines.Length % 2 == 0);
        Assert.True(data.PortalLines.Length > 0 && data.PortalLines.Length % 2 == 0);
        // The walls: the outer border (4 x 9.2 m), the ring around the box (4 x 2.8 m) and the box's top (4 x 1.2 m).
        float wallLength = 0f;
        for (int i = 0; i < data.WallLines.Length; i += 2) wallLength += Vec3.Distance(data.WallLines[i], data.WallLines[i + 1]);
        // The three outlines add up to 36.8 + 11.2 + 4.8 = 52.8 m. Comparing the total length
        // rather than the number of lines leaves the bake free to split a wall into several edges.
        Assert.Equal(4f * 9.2f + 4f * 2.8f + 4f * 1.2f, wallLength, 1);
    }
}
