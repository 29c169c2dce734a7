/*
 * Checks that meshes are compared by content, not by reference or name, so a dictionary can share
 * one entry between copies. Crate builds the test meshes from a box and a wedge, and the tests
 * change one of its inputs or leave the wedge out to see equality break. The last test stands
 * apart and covers the limits on a render quality distance.
 */
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public sealed class MeshGeometryComparerTests
{
    private static Mesh Crate(string name, Rgba color, float size = 1f) =>
        new MeshBuilder().AddBox(Vec3.Zero, new Vec3(size), color).AddWedge(new Vec3(0f, 1f, 0f), new Vec3(size * 0.5f), color).Build(name);

    [Fact]
    public void Two_meshes_built_alike_are_one_geometry_whatever_their_names()
    {
        var a = Crate("Soldier Head", Rgba.White);
        var b = Crate("Another copy", Rgba.White);
        var comparer = MeshGeometryComparer.Instance;

        Assert.NotSame(a, b);
        Assert.True(comparer.Equals(a, b));
        // Equal meshes must also hash alike: a dictionary compares hash codes before it calls
        // Equals, so differing hashes would make the lookup below miss.
        Assert.Equal(comparer.GetHashCode(a), comparer.GetHashCode(b));
        // A dictionary keyed by geometry finds the first copy's entry from the second.
        var uploads = new Dictionary<Mesh, string>(comparer) { [a] = "uploaded once" };
        Assert.Equal("uploaded once", uploads[b]);
    }

    [Theory]
    [InlineData("colour")]
    [InlineData("size")]
    [InlineData("shape")]
    public void Meshes_that_differ_in_any_vertex_or_index_are_different_geometry(string difference)
    {
        var a = Crate("A", Rgba.White);
        // The differences are small on purpose: 0.01 of blue, or 0.1 % of size. A comparer that
        // rounded more coarsely than that would merge these meshes.
        var b = difference switch
        {
            "colour" => Crate("B", new Rgba(1f, 1f, 0.99f)),
            "size" => Crate("B", Rgba.White, 1.001f),
            _ => new MeshBuilder().AddBox(Vec3.Zero, Vec3.One, Rgba.White).Build("B"),
        };

        Assert.False(MeshGeometryComparer.Instance.Equals(a, b));
    }

    [Fact]
    public void Null_and_empty_meshes_compare_without_throwing()
    {
        var empty = new MeshBuilder().Build("Empty");
        var comparer = MeshGeometryComparer.Instance;

        Assert.True(comparer.Equals(null, null));
        Assert.False(comparer.Equals(empty, null));
        Assert.True(comparer.Equals(empty, new MeshBuilder().Build("Also empty")));
        Assert.False(comparer.Equals(empty, Crate("A", Rgba.White)));
    }

    /// <summary>
    /// NaN leaves the preset's 12 in place. Finite values are clamped to 0 up to 10,000, so -5
    /// gives 0 and 20,000 gives 10,000, while positive infinity passes through above that ceiling.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 12f)]
    [InlineData(-5f, 0f)]
    [InlineData(20_000f, 10_000f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData(25f, 25f)]
    public void The_low_detail_distance_stays_in_range_and_ignores_a_value_that_is_not_a_number(float given, float expected)
    {
        var quality = RenderQuality.ForSoftwareRenderer();
        Assert.Equal(12f, quality.LowDetailDistance);

        quality.LowDetailDistance = given;

        Assert.Equal(expected, quality.LowDetailDistance);
    }
}
