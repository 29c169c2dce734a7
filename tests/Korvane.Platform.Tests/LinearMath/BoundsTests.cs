/*
 * Checks the axis-aligned box type Bounds, mostly on a unit cube from the origin to (1, 1, 1). The
 * tests cover how centre, size and corners relate, growing the box, and the containment, overlap,
 * ray and closest-point queries. A rule runs through the queries: the surface belongs to the box,
 * so touching counts.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class BoundsTests
{
    private static readonly Bounds UnitCube = Bounds.FromMinMax(Vec3.Zero, Vec3.One);

    [Fact]
    public void Centre_size_and_corners_agree()
    {
        // The second argument is the full size, so the extents are half of it and the corners are
        // the centre minus and plus those extents: 1 − 1 = 0 and 1 + 1 = 2 on x.
        var bounds = new Bounds(new Vec3(1f, 2f, 3f), new Vec3(2f, 4f, 6f));

        Assert.Equal(new Vec3(1f, 2f, 3f), bounds.Extents);
        Assert.Equal(new Vec3(0f, 0f, 0f), bounds.Min);
        Assert.Equal(new Vec3(2f, 4f, 6f), bounds.Max);
        Assert.Equal(new Vec3(2f, 4f, 6f), bounds.Size);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(0f, 0.5f, 0f, true)]
    [InlineData(1.01f, 0.5f, 0.5f, false)]
    [InlineData(0.5f, -0.01f, 0.5f, false)]
    public void Contains_includes_the_surface(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, UnitCube.Contains(new Vec3(x, y, z)));
    }

    [Fact]
    public void Encapsulate_grows_just_enough()
    {
        Bounds bounds = UnitCube;

        // The point moves the x maximum to 3 and the y minimum to −1; its z is already inside. The
        // box then changes just the z minimum, to −2.
        bounds.Encapsulate(new Vec3(3f, -1f, 0.5f));
        bounds.Encapsulate(Bounds.FromMinMax(new Vec3(0f, 0f, -2f), new Vec3(0.5f, 0.5f, 0f)));

        Assert.Equal(new Vec3(0f, -1f, -2f), bounds.Min);
        Assert.Equal(new Vec3(3f, 1f, 1f), bounds.Max);
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(1f, 0f, true)]    // touching faces
    [InlineData(1.5f, 0f, false)]
    [InlineData(0.5f, 2f, false)]
    public void Intersects_counts_touching_boxes(float offsetX, float offsetY, bool expected)
    {
        Bounds moved = Bounds.FromMinMax(new Vec3(offsetX, offsetY, 0f), new Vec3(offsetX + 1f, offsetY + 1f, 1f));

        Assert.Equal(expected, UnitCube.Intersects(moved));
        // Overlap must not depend on which box is asked.
        Assert.Equal(expected, moved.Intersects(UnitCube));
    }

    [Fact]
    public void IntersectRay_reports_the_entry_distance()
    {
        // The ray starts 2 below the face at z = 0 and has unit length, so the distance is 2.
        Assert.True(UnitCube.IntersectRay(new Ray(new Vec3(0.5f, 0.5f, -2f), Vec3.UnitZ), out float ahead));
        Assert.Equal(2f, ahead, 4);

        // A ray that starts inside has already entered, so it reports 0 and not the distance to
        // the way out.
        Assert.True(UnitCube.IntersectRay(new Ray(new Vec3(0.5f, 0.5f, 0.5f), Vec3.UnitX), out float inside));
        Assert.Equal(0f, inside);

        // The first miss points away from the cube, and the second runs parallel to it at x = 2,
        // outside its side.
        Assert.False(UnitCube.IntersectRay(new Ray(new Vec3(0.5f, 0.5f, -2f), -Vec3.UnitZ), out _));
        Assert.False(UnitCube.IntersectRay(new Ray(new Vec3(2f, 0.5f, -2f), Vec3.UnitZ), out _));
    }

    [Fact]
    public void ClosestPoint_clamps_onto_the_box()
    {
        // Each coordinate is clamped by itself: 4 becomes 1, 0.5 is kept and −3 becomes 0.
        Assert.Equal(new Vec3(1f, 0.5f, 0f), UnitCube.ClosestPoint(new Vec3(4f, 0.5f, -3f)));
    }
}
