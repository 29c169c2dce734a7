using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>A small part switches to low detail nearer, where it looks as small on screen as a chest at the full distance.</summary>
public sealed class LowDetailPartSizeTests
{
    [Theory]
    // full distance, part size, distance for that part
    [InlineData(12f, 0.4f, 12f)]
    [InlineData(12f, 0.95f, 12f)] // a larger part never switches later than the full distance
    [InlineData(12f, 0.2f, 6f)]
    [InlineData(12f, 0.1f, 3f)]
    [InlineData(12f, 0f, 0f)]
    [InlineData(12f, -1f, 0f)]
    [InlineData(12f, float.NaN, 12f)]
    [InlineData(0f, 0.1f, 0f)]
    [InlineData(float.PositiveInfinity, 0.1f, float.PositiveInfinity)] // full detail everywhere stays so for every part
    [InlineData(float.PositiveInfinity, 0f, float.PositiveInfinity)]
    public void A_part_switches_at_the_distance_where_it_looks_as_small_as_a_chest_does_at_the_full_one(float full, float size, float expected)
    {
        var quality = new RenderQuality { LowDetailDistance = full };

        Assert.Equal(expected, quality.LowDetailDistanceFor(size), 4);
    }

    [Fact]
    public void The_longest_side_counts_the_nodes_scale_but_not_its_turn()
    {
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5f, 0f, 0f);

        Assert.Equal(0.36f, MeshRenderer.LongestSideSquared(new Vec3(0f, 0f, 0f), new Vec3(0.1f, 0.3f, 0.2f), m), 4);
    }
}
