/*
 * Covers the small building blocks of the map: whether a point has cover, who holds it, when two
 * cover spots count as equal, how patrol points settle on the ground and how a built map appears
 * in a scene. FlatGround replaces the physics ray with simple arithmetic, so the expected heights
 * can be worked out by hand. The last test loads a scene and looks the map up again through
 * MapData.Find.
 */
using Korvane.AIGeneralLogic;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.AI;

public class MapPointTests
{
    /// <summary>
    /// A level plane at the given height that answers only rays pointing straight down. hitPoint is
    /// filled in even on a miss, so a caller must go by the return value. From y 5 the distance to
    /// height 0 is 5, from y -1 it is -1, which is a miss.
    /// </summary>
    private sealed class FlatGround(float height) : IRaycastProbe
    {
        public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out Vec3 hitPoint)
        {
            hitPoint = new Vec3(origin.X, height, origin.Z);
            float distance = origin.Y - height;
            // Ground only under x < 10: beyond it the route hangs over nothing.
            return direction == -Vec3.UnitY && origin.X < 10f && distance >= 0f && distance <= maxDistance;
        }
    }

    [Fact]
    public void A_point_has_cover_only_with_a_non_empty_cover_list()
    {
        var point = new PointData(1, Vec3.Zero, null);
        Assert.False(point.HaveCover);
        point.possibleCovers = null;
        Assert.False(point.HaveCover);
        point.possibleCovers = [new PointCoverData(Vec3.UnitX, Vec3.Zero)];
        Assert.True(point.HaveCover);
    }

    [Fact]
    public void A_holder_present_twice_is_removed_once_and_the_point_stays_occupied()
    {
        var holder = new PointDataMono.PointHolder();
        Assert.False(holder.IsOccupied);
        holder.AddUserToPoint(5);
        holder.AddUserToPoint(5);

        // Each call removes one entry, so the second 5 still holds the point. Removing 9, which
        // was never added, changes nothing.
        holder.RemoveUser(5);
        Assert.True(holder.IsOccupied);
        holder.RemoveUser(9);
        holder.RemoveUser(5);
        Assert.False(holder.IsOccupied);
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(5e-6f, 0f, true)]
    [InlineData(2e-5f, 0f, false)]
    [InlineData(0f, 2e-5f, false)]
    public void Cover_spots_are_equal_when_position_and_normal_agree_within_a_hundred_thousandth(float positionShift,
        float normalShift, bool equal)
    {
        // Height, edge flag and number differ between the two spots, so the rows that expect
        // equality also show that these fields do not count.
        var a = new PointCoverData(Vec3.UnitZ, new Vec3(1, 0, 1), 1.2f) { isEdge = true, coverUniqueNo = 1 };
        var b = new PointCoverData(Vec3.UnitZ + new Vec3(normalShift, 0, 0), new Vec3(1 + positionShift, 0, 1), 0.4f) { coverUniqueNo = 2 };

        Assert.Equal(equal, a.IsEqual(b));
    }

    [Fact]
    public void Cover_constructors_default_the_height_and_the_copy_leaves_flags_and_number_behind()
    {
        // The normal comes first and the position second. Both are Vec3, so swapped arguments
        // would compile unnoticed.
        var spot = new PointCoverData(Vec3.UnitX, new Vec3(1, 2, 3)) { isEdge = true, isLeftEdge = true, coverUniqueNo = 8 };
        Assert.Equal(1f, spot.coverHeight);

        var copy = new PointCoverData(spot);
        Assert.Equal(new Vec3(1, 2, 3), copy.CoverPosition);
        Assert.Equal(Vec3.UnitX, copy.CoverNormal);
        Assert.False(copy.isEdge || copy.isLeftEdge);
        Assert.Equal(0, copy.coverUniqueNo);
    }

    [Fact]
    public void StickToGround_settles_points_above_ground_and_leaves_the_others()
    {
        var route = new SceneNode("Route").AddComponent<PatrolRoute>();
        route.patrolPoints = [new Vec3(0, 5, 0), new Vec3(20, 5, 0), new Vec3(1, -1, 0)];

        route.StickToGround(new FlatGround(height: 0f));

        // The ray hits at y 0 and the settled point stays 0.1 above the hit.
        Assert.Equal(new Vec3(0, 0.1f, 0), route.patrolPoints[0]);
        Assert.Equal(new Vec3(20, 5, 0), route.patrolPoints[1]); // above no collider
        Assert.Equal(new Vec3(1, -1, 0), route.patrolPoints[2]); // ground is above it
    }

    [Fact]
    public void The_built_map_sits_in_the_scene_under_its_name_with_a_node_per_point()
    {
        var host = new HeadlessHost();
        MapData? built = null;
        host.Load(scene => built = MapDataBuilder.Build(scene,
        [
            new PointData(3, new Vec3(1, 0, 2), null),
            new PointData(9, new Vec3(-4, 1, 0), null),
        ]));

        var map = MapData.Find(host.Scene);
        Assert.NotNull(map);
        Assert.Same(built, map);
        var point = map!.GetPoint(9)!;
        Assert.Equal(new Vec3(-4, 1, 0), point.Node.Position);
        // The points were passed in without a node, so the build must create one for each and link
        // it back into the data.
        Assert.Same(point.Node, point.pointData!.pointGoTempNonSerialized);
        Assert.Null(map.GetPoint(4));
        Assert.Equal(2, map.PointIndex.Count);
    }
}
