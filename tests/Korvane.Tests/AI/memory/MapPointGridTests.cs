/*
 * Checks the spatial index over map points against a plain scan of the same points and pins down
 * its edge cases. The randomised tests draw points and queries from a fixed seed, so a failing
 * case can be replayed, and compare the grid with BruteForce or with a filtered query on a larger
 * grid. Query turns a result list into a sorted set of point numbers, which makes those
 * comparisons independent of the order in which the grid reports points. Two tests go through
 * MapData instead, where the indexes must follow changes to the point list or its covers.
 */
using Korvane.AIGeneralLogic;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

public class MapPointGridTests
{
    /// <summary>
    /// The number goes into both the component and its data, and the tests tell points apart by the
    /// component's pointDataNo, so numbers must be unique within one test.
    /// </summary>
    private static PointDataMono Point(int number, Vec3 position)
    {
        var point = new SceneNode("Point " + number).AddComponent<PointDataMono>();
        point.pointDataNo = number;
        point.pointData = new PointData(number, position, point.Node);
        return point;
    }

    /// <summary>
    /// Spreads x over -extent/2 to extent/2, y over 0 to heightSpread and z over 0 to extent. The
    /// number equals the list index. Every point takes three draws from the shared random, so an
    /// extra draw here would shift all later points and queries of a seed.
    /// </summary>
    private static List<PointDataMono> RandomPoints(Random random, int count, float extent, float heightSpread)
    {
        var points = new List<PointDataMono>(count);
        for (int i = 0; i < count; i++)
        {
            var p = new Vec3(random.NextSingle() * extent - extent / 2, random.NextSingle() * heightSpread,
                random.NextSingle() * extent);
            points.Add(Point(i, p));
        }

        return points;
    }

    /// <summary>
    /// The reference answer: it visits every point and compares squared distances, with a point
    /// exactly on the radius counted as inside.
    /// </summary>
    private static SortedSet<int> BruteForce(List<PointDataMono> points, Vec3 center, float radius)
    {
        var found = new SortedSet<int>();
        foreach (var p in points)
            if (Vec3.DistanceSquared(p.PointPosition, center) <= radius * radius) found.Add(p.pointDataNo);
        return found;
    }

    private static SortedSet<int> Query(IMapPointIndex index, Vec3 center, float radius)
    {
        var results = new List<PointDataMono>();
        // The list starts empty, so the returned number of appended points has to equal its count.
        int appended = index.FindWithinRadius(center, radius, results);
        Assert.Equal(results.Count, appended);
        var found = new SortedSet<int>();
        // Add returns false for a number already in the set. Without this check a point reported
        // twice would vanish in the set and the comparison would still pass.
        foreach (var p in results) Assert.True(found.Add(p.pointDataNo), "a point was reported twice");
        return found;
    }

    [Theory]
    [InlineData(1, 500, 30f, 0f, 0f)]
    [InlineData(2, 2000, 100f, 6f, 0f)]
    [InlineData(3, 300, 10f, 0f, 0.3f)]
    [InlineData(4, 50, 500f, 2f, 3f)]
    public void Queries_find_exactly_the_points_a_full_scan_finds(int seed, int count, float extent, float heightSpread,
        float cellSize)
    {
        var random = new Random(seed);
        var points = RandomPoints(random, count, extent, heightSpread);
        var index = new MapPointGrid(points, cellSize);

        for (int q = 0; q < 200; q++)
        {
            // Centres reach past the points on each side: with extent 30, x runs from -21 to 21
            // while the points stay within -15 to 15, so some queries start outside the area the
            // grid covers.
            var center = new Vec3(random.NextSingle() * extent * 1.4f - extent * 0.7f, random.NextSingle() * heightSpread,
                random.NextSingle() * extent * 1.4f - extent * 0.2f);
            float radius = random.NextSingle() * extent * 0.3f;
            Assert.Equal(BruteForce(points, center, radius), Query(index, center, radius));
        }
    }

    [Theory]
    [InlineData(5, 2000, 100f, 0f)]
    [InlineData(6, 500, 30f, 0.3f)]
    [InlineData(7, 80, 400f, 3f)]
    public void A_subset_grid_finds_the_kept_points_of_a_full_query_in_the_same_order(int seed, int count, float extent,
        float cellSize)
    {
        var random = new Random(seed);
        var points = RandomPoints(random, count, extent, 2f);
        var full = new MapPointGrid(points, cellSize);
        // Keeps every seventh number, for example 286 of the 2000 points in the first row.
        var kept = full.Where(p => p.pointDataNo % 7 == 0);

        for (int q = 0; q < 100; q++)
        {
            var center = new Vec3(random.NextSingle() * extent - extent / 2, 0f, random.NextSingle() * extent);
            float radius = random.NextSingle() * extent / 3;
            var fromFull = new List<PointDataMono>();
            full.FindWithinRadius(center, radius, fromFull);
            // RemoveAll keeps the order of what remains, so the list comparison below checks the
            // order of the points as well as which ones were found.
            fromFull.RemoveAll(p => p.pointDataNo % 7 != 0);
            var fromSubset = new List<PointDataMono>();
            kept.FindWithinRadius(center, radius, fromSubset);

            Assert.Equal(fromFull, fromSubset);
        }

        Assert.Equal(points.Count(p => p.pointDataNo % 7 == 0), kept.Count);
    }

    [Fact]
    public void The_cover_index_holds_the_points_with_covers_and_follows_a_rebuild()
    {
        var bare = Point(1, Vec3.Zero);
        var covered = Point(2, new Vec3(1f, 0f, 0f));
        covered.pointData!.possibleCovers!.Add(new PointCoverData(Vec3.UnitX, Vec3.UnitZ));
        var map = new SceneNode(MapData.NodeName).AddComponent<MapData>();
        map.allPointDataMonos.AddRange([bare, covered]);

        var found = new List<PointDataMono>();
        map.CoverPointIndex.FindWithinRadius(Vec3.Zero, 5f, found);
        Assert.Equal([covered], found);

        // The point is already in the map's list, whose length does not change here, so the index
        // is rebuilt explicitly before the next query.
        bare.pointData!.possibleCovers!.Add(new PointCoverData(Vec3.UnitX, Vec3.UnitZ));
        map.RebuildIndex();
        // FindWithinRadius appends, so the earlier result has to be removed or the covered point
        // would be counted twice.
        found.Clear();
        map.CoverPointIndex.FindWithinRadius(Vec3.Zero, 5f, found);
        Assert.Equal(2, found.Count);
    }

    [Fact]
    public void A_point_exactly_at_the_radius_is_found_and_one_on_another_floor_is_not()
    {
        var points = new List<PointDataMono> { Point(0, new Vec3(2, 0, 0)), Point(1, new Vec3(0, 4, 0)), Point(2, Vec3.Zero) };
        var index = new MapPointGrid(points);

        // With radius 2 the squared limit is 4: point 0 lies at exactly 4 and is in, point 1 is
        // four units up, gives 16 and is out. Height therefore counts in the distance.
        Assert.Equal([0, 2], Query(index, Vec3.Zero, 2f));
        Assert.Equal([2], Query(index, Vec3.Zero, 0f));
    }

    [Fact]
    public void Results_are_appended_without_clearing_the_list()
    {
        var index = new MapPointGrid([Point(0, Vec3.Zero)]);
        // Point 7 is not in the index, so a count of 2 can only mean that it stayed and point 0
        // was added behind it.
        var results = new List<PointDataMono> { Point(7, Vec3.One) };

        index.FindWithinRadius(Vec3.Zero, 1f, results);

        Assert.Equal(2, results.Count);
    }

    /// <summary>
    /// A centre or radius that is NaN, or an infinite centre, must log an error, while a negative
    /// radius gives an empty result without one.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f, 1f, true)]
    [InlineData(0f, float.PositiveInfinity, 1f, true)]
    [InlineData(0f, 0f, float.NaN, true)]
    [InlineData(0f, 0f, -1f, false)]
    public void A_broken_query_finds_nothing(float x, float z, float radius, bool logged)
    {
        using var capture = new LogCapture();
        var index = new MapPointGrid([Point(0, Vec3.Zero), Point(1, Vec3.One)]);

        Assert.Empty(Query(index, new Vec3(x, 0, z), radius));
        Assert.Equal(logged, capture.Count(LogLevel.Error) > 0);
    }

    [Fact]
    public void An_infinite_radius_finds_every_point()
    {
        var points = RandomPoints(new Random(9), 100, 40f, 1f);
        // An infinite radius is a valid request, unlike an infinite centre.
        Assert.Equal(100, Query(new MapPointGrid(points), Vec3.Zero, float.PositiveInfinity).Count);
    }

    [Fact]
    public void Missing_points_and_points_that_are_not_finite_are_left_out_with_a_message()
    {
        using var capture = new LogCapture();
        var broken = Point(1, new Vec3(float.NaN, 0, 0));
        // The null entry and the NaN position are each rejected with one error, which makes two
        // errors and leaves a single indexed point.
        var index = new MapPointGrid([Point(0, Vec3.Zero), null, broken]);

        Assert.Equal(1, index.Count);
        Assert.Equal(2, capture.Count(LogLevel.Error));
        Assert.Equal([0], Query(index, Vec3.Zero, 1e6f));
    }

    [Fact]
    public void Far_apart_points_do_not_blow_up_the_grid()
    {
        // The points are 2e7 apart on both axes, so cells of 0.5 would mean 4e7 per axis. The
        // requested size must give way to one above 1e5, at most about 200 cells per axis, and the
        // far point must still be found.
        var index = new MapPointGrid([Point(0, new Vec3(-1e7f, 0, -1e7f)), Point(1, new Vec3(1e7f, 0, 1e7f))], cellSize: 0.5f);

        Assert.True(index.CellSize > 1e5f);
        Assert.Equal([1], Query(index, new Vec3(1e7f, 0, 1e7f), 1f));
    }

    [Fact]
    public void An_empty_index_finds_nothing()
    {
        var index = new MapPointGrid(new List<PointDataMono>());
        Assert.Equal(0, index.Count);
        Assert.Empty(Query(index, Vec3.Zero, 100f));
    }

    [Fact]
    public void The_map_rebuilds_its_index_when_points_are_added()
    {
        var map = new SceneNode(MapData.NodeName).AddComponent<MapData>();
        map.allPointDataMonos.Add(Point(0, Vec3.Zero));
        Assert.Equal(1, map.PointIndex.Count);

        // The index was already read with one point. This add goes straight to the list with no
        // call to RebuildIndex, so PointIndex has to notice the change itself.
        map.allPointDataMonos.Add(Point(1, Vec3.UnitX));
        Assert.Equal([0, 1], Query(map.PointIndex, Vec3.Zero, 2f));
    }
}
