/*
 * Checks that welding merges vertices at the same position without moving, dropping or reordering
 * triangles. Build makes the shape named by each Shapes entry, and the main test compares the
 * welded mesh with its source index by index. The other tests cover meshes with nothing to merge
 * and how near two corners must be to become one.
 */
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public sealed class PositionWelderTests
{
    /// <summary>
    /// The number is the count of distinct corner positions. Two boxes sharing a face have 8 + 8 -
    /// 4 = 12, and since those boxes differ in colour, vertices must merge by position alone.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        { "box", 8 },
        { "turned box", 8 },
        { "wedge", 6 },
        { "two boxes apart", 16 },
        { "two boxes sharing a face", 12 },
    };

    private static Mesh Build(string shape)
    {
        var red = new Rgba(0.8f, 0.1f, 0.1f);
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.AddBox(new Vec3(0.3f, 1.1f, -2f), new Vec3(0.4f, 0.9f, 0.25f), red); break;
            case "turned box": b.AddBox(Vec3.Zero, new Vec3(1f, 2f, 3f), red, Quat.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f)); break;
            case "wedge": b.AddWedge(Vec3.Zero, Vec3.One, red); break;
            case "two boxes apart": b.AddBox(Vec3.Zero, Vec3.One, red).AddBox(new Vec3(3f, 0f, 0f), Vec3.One, Rgba.White); break;
            // Unit boxes centred at x = 0 and x = 1 meet in the plane x = 0.5, which gives the
            // four shared corners.
            default: b.AddBox(Vec3.Zero, Vec3.One, red).AddBox(new Vec3(1f, 0f, 0f), Vec3.One, Rgba.White); break;
        }

        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Welding_keeps_every_triangle_in_place_on_one_vertex_per_corner(string shape, int corners)
    {
        var mesh = Build(shape);
        var welded = PositionWelder.Weld(mesh);

        Assert.Equal(corners, welded.VertexCount);
        Assert.Equal(mesh.TriangleCount, welded.TriangleCount);
        // The same corners in the same order: the triangles cover the same ground and keep their winding.
        for (int i = 0; i < mesh.Indices.Length; i++)
            Assert.True(Vec3.Distance(mesh.Positions[mesh.Indices[i]], welded.Positions[welded.Indices[i]]) <= 2f * PositionWelder.Tolerance, $"index {i}");
        Assert.True(Vec3.Distance(mesh.BoundsMin, welded.BoundsMin) <= 2f * PositionWelder.Tolerance);
        Assert.True(Vec3.Distance(mesh.BoundsMax, welded.BoundsMax) <= 2f * PositionWelder.Tolerance);
    }

    [Fact]
    public void A_mesh_without_shared_corners_or_without_vertices_is_returned_as_it_is()
    {
        var triangle = new MeshBuilder().AddTriangle(Vec3.Zero, Vec3.UnitX, Vec3.UnitZ, Rgba.White).Build("triangle");
        var empty = new MeshBuilder().Build("empty");

        // Same, not just equal: with nothing to merge, the caller gets its own instance back
        // instead of a copy.
        Assert.Same(triangle, PositionWelder.Weld(triangle));
        Assert.Same(empty, PositionWelder.Weld(empty));
    }

    /// <summary>
    /// Unwelded, the two triangles have 6 vertices, and only the pair near (1, 0, 0) is close
    /// enough to merge. A gap of 0.0001 must keep all 6, while 0.000001 must leave 5, so the
    /// tolerance has to lie between them.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 6)]
    [InlineData(0.0001f, 6)]
    [InlineData(0.000001f, 5)]
    public void Corners_a_visible_distance_apart_stay_apart(float gap, int vertices)
    {
        var mesh = new MeshBuilder().AddTriangle(Vec3.Zero, Vec3.UnitX, Vec3.UnitZ, Rgba.White)
            .AddTriangle(new Vec3(1f + gap, 0f, 0f), new Vec3(1f, 0f, 1f), new Vec3(2f, 0f, 0f), Rgba.White).Build("near");

        var welded = PositionWelder.Weld(mesh);

        Assert.Equal(vertices, welded.VertexCount);
        // The corner must survive at its exact input position, so a merged vertex may not be
        // averaged or snapped to a grid.
        Assert.Contains(Vec3.UnitX, welded.Positions.ToArray());
    }
}
