using System.Numerics;
using Korvane.Platform;
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

/// <summary>
/// A caster is small when its box is short along each of its own axes, whichever way it is turned and however its
/// node scales it; the size limit stays in range.
/// </summary>
public sealed class ShadowCasterSizeTests
{
    [Theory]
    // box size (x, y, z), node scale, turned 45° about two axes, limit, smaller?
    [InlineData(0.10f, 0.05f, 0.08f, 1f, false, 0.16f, true)]
    [InlineData(0.10f, 0.05f, 0.08f, 1f, true, 0.16f, true)] // its corner-to-corner reach (0.14 m turned) does not count
    [InlineData(0.10f, 0.05f, 0.20f, 1f, false, 0.16f, false)] // one long side keeps it: a rifle barrel is thin but long
    [InlineData(0.03f, 0.03f, 0.95f, 1f, true, 0.16f, false)]
    [InlineData(0.10f, 0.10f, 0.10f, 2f, false, 0.16f, false)] // scaled up past the limit
    [InlineData(0.30f, 0.30f, 0.30f, 0.5f, true, 0.16f, true)] // scaled down under it
    [InlineData(0.10f, 0.10f, 0.10f, 1f, false, 0f, false)] // a limit of 0 lets everything in
    public void A_box_is_small_only_when_every_side_it_has_in_the_world_is_under_the_limit(
        float x, float y, float z, float scale, bool turned, float limit, bool expected)
    {
        var half = new Vec3(x, y, z) * 0.5f;
        var rotation = turned ? Quaternion.CreateFromYawPitchRoll(MathF.PI / 4f, MathF.PI / 4f, 0f) : Quaternion.Identity;
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(3f, -2f, 7f);

        Assert.Equal(expected, MeshRenderer.IsSmallerThan(new Vec3(1f, 1f, 1f) - half, new Vec3(1f, 1f, 1f) + half, m, limit));
    }

    [Theory]
    [InlineData(float.NaN, 0.16f)]
    [InlineData(-1f, 0f)]
    [InlineData(50f, 10f)]
    [InlineData(float.PositiveInfinity, 10f)]
    [InlineData(0.3f, 0.3f)]
    public void The_shadow_caster_size_limit_stays_in_range_and_ignores_a_value_that_is_not_a_number(float given, float expected)
    {
        var quality = RenderQuality.ForSoftwareRenderer();
        Assert.Equal(0.16f, quality.MinShadowCasterSize);

        quality.MinShadowCasterSize = given;

        Assert.Equal(expected, quality.MinShadowCasterSize);
    }

    [Fact]
    public void The_gpu_set_lets_every_caster_into_the_shadow_map()
    {
        Assert.Equal(0f, RenderQuality.ForGpu().MinShadowCasterSize);
        Assert.Equal(0f, new RenderQuality().MinShadowCasterSize);
    }
}
