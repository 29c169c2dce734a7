/*
 * Checks the Ray, Plane and Rect value types on small hand-computed cases. The tests fix the
 * conventions callers depend on: ray distances are in world units, plane distances carry a sign,
 * and rectangles include their smallest edges but not their largest.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class PlaneRayRectTests
{
    [Fact]
    public void Ray_normalises_its_direction()
    {
        var ray = new Ray(new Vec3(1f, 0f, 0f), new Vec3(0f, 0f, 5f));

        // The direction passed in has length 5. Three units along the ray must be z = 3, where an
        // unnormalised direction would give 15.
        Assert.Equal(new Vec3(1f, 0f, 3f), ray.GetPoint(3f));
    }

    [Fact]
    public void Plane_measures_signed_distance_and_catches_rays()
    {
        // The plane is built from a normal and a point on it, here the level y = 2, so a point at
        // y = 5 is 3 above it.
        var ground = new Plane(Vec3.UnitY, new Vec3(0f, 2f, 0f));

        Assert.Equal(3f, ground.GetDistanceToPoint(new Vec3(7f, 5f, 1f)), 4);
        Assert.False(ground.GetSide(new Vec3(0f, 1f, 0f)));
        Assert.Equal(new Vec3(7f, 2f, 1f), ground.ClosestPointOnPlane(new Vec3(7f, 5f, 1f)));

        Assert.True(ground.Raycast(new Ray(new Vec3(0f, 10f, 0f), -Vec3.UnitY), out float down));
        Assert.Equal(8f, down, 4);
        // A ray pointing away from the plane, or running parallel to it as in the next check, is a
        // miss.
        Assert.False(ground.Raycast(new Ray(new Vec3(0f, 10f, 0f), Vec3.UnitY), out _));
        Assert.False(ground.Raycast(new Ray(new Vec3(0f, 10f, 0f), Vec3.UnitX), out _));
    }

    [Theory]
    [InlineData(10f, 20f, true)]    // smallest corner is inside
    [InlineData(109.9f, 69.9f, true)]
    [InlineData(110f, 30f, false)]  // largest edge is outside
    [InlineData(50f, 70f, false)]
    [InlineData(9.9f, 30f, false)]
    public void Rect_contains_its_smallest_edges_only(float x, float y, bool expected)
    {
        // Position and size give x from 10 up to 110 and y from 20 up to 70.
        var rect = new Rect(10f, 20f, 100f, 50f);

        Assert.Equal(expected, rect.Contains(new Vec2(x, y)));
    }

    [Fact]
    public void Rect_overlap_needs_shared_area()
    {
        var rect = new Rect(0f, 0f, 10f, 10f);

        Assert.True(rect.Overlaps(new Rect(5f, 5f, 10f, 10f)));
        // The two rectangles share just the edge x = 10, which has no area.
        Assert.False(rect.Overlaps(new Rect(10f, 0f, 10f, 10f)));
        Assert.Equal(new Vec2(5f, 5f), rect.Center);
        Assert.Equal(rect, Rect.MinMaxRect(0f, 0f, 10f, 10f));
    }
}
