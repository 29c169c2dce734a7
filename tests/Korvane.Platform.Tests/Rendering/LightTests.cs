using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public sealed class LightTests
{
    private static Light MakeLight(LightType type, Action<Light>? configure = null, float yawDegrees = 0f)
    {
        var host = new HeadlessHost();
        Light? light = null;
        host.Load(scene =>
        {
            var node = scene.CreateNode("Light");
            node.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, yawDegrees * (MathF.PI / 180f));
            light = node.AddComponent<Light>(l =>
            {
                l.Type = type;
                configure?.Invoke(l);
            });
        });
        return light!;
    }

    [Theory]
    // Outer cone: above 0 up to 179 degrees.
    [InlineData(nameof(Light.SpotAngle), 45f, 45f)]
    [InlineData(nameof(Light.SpotAngle), 179f, 179f)]
    [InlineData(nameof(Light.SpotAngle), 0f, 30f)]
    [InlineData(nameof(Light.SpotAngle), -10f, 30f)]
    [InlineData(nameof(Light.SpotAngle), 179.5f, 30f)]
    [InlineData(nameof(Light.SpotAngle), float.NaN, 30f)]
    [InlineData(nameof(Light.SpotAngle), float.PositiveInfinity, 30f)]
    // Inner core: 0 up to 179 degrees, and it may be given wider than the cone.
    [InlineData(nameof(Light.InnerSpotAngle), 0f, 0f)]
    [InlineData(nameof(Light.InnerSpotAngle), 60f, 60f)]
    [InlineData(nameof(Light.InnerSpotAngle), -1f, 20f)]
    [InlineData(nameof(Light.InnerSpotAngle), 200f, 20f)]
    [InlineData(nameof(Light.InnerSpotAngle), float.NaN, 20f)]
    [InlineData(nameof(Light.InnerSpotAngle), float.NegativeInfinity, 20f)]
    // The range shared with point lights keeps its rule.
    [InlineData(nameof(Light.Range), 12f, 12f)]
    [InlineData(nameof(Light.Range), 0f, 8f)]
    [InlineData(nameof(Light.Range), float.NaN, 8f)]
    public void Spot_setters_take_values_in_range_and_keep_the_old_value_otherwise(string property, float value, float expected)
    {
        var light = MakeLight(LightType.Spot);
        var setter = typeof(Light).GetProperty(property)!;
        setter.SetValue(light, value);
        Assert.Equal(expected, (float)setter.GetValue(light)!);
    }

    [Theory]
    // A spot light at the origin along +Z: a 60° cone (30° each side) with a 20° core, 10 m range.
    [InlineData(LightType.Spot, 0f, 5f, 0.25f)]     // on the axis: only the distance fade, (1 - 5/10)²
    [InlineData(LightType.Spot, 9f, 5f, 0.25f)]     // inside the core
    [InlineData(LightType.Spot, 31f, 5f, 0f)]       // just outside the cone
    [InlineData(LightType.Spot, 90f, 5f, 0f)]       // to the side
    [InlineData(LightType.Spot, 180f, 5f, 0f)]      // behind
    [InlineData(LightType.Spot, 0f, 10.5f, 0f)]     // past the range
    // A point light at the same place ignores the cone.
    [InlineData(LightType.Point, 90f, 5f, 0.25f)]
    [InlineData(LightType.Point, 180f, 5f, 0.25f)]
    [InlineData(LightType.Point, 0f, 10.5f, 0f)]
    // The sun reaches everywhere.
    [InlineData(LightType.Directional, 180f, 100f, 1f)]
    public void Falloff_follows_distance_and_for_a_spot_the_cone(LightType type, float degreesOffAxis, float distance, float expected)
    {
        var light = MakeLight(type, l => { l.Range = 10f; l.SpotAngle = 60f; l.InnerSpotAngle = 20f; });
        Assert.Equal(expected, light.FalloffAt(PointOffAxis(degreesOffAxis, distance)), 4);
    }

    [Fact]
    public void Spot_fades_smoothly_across_its_soft_edge_and_has_a_hard_edge_when_the_core_is_as_wide_as_the_cone()
    {
        var soft = MakeLight(LightType.Spot, l => { l.Range = 10f; l.SpotAngle = 60f; l.InnerSpotAngle = 20f; });
        float previous = soft.FalloffAt(PointOffAxis(10f, 5f));
        for (float a = 12f; a <= 28f; a += 4f)
        {
            float f = soft.FalloffAt(PointOffAxis(a, 5f));
            Assert.InRange(f, 0.0001f, previous - 0.0001f);
            previous = f;
        }

        // A core given wider than the cone acts as the cone: full light up to the edge, then none.
        var hard = MakeLight(LightType.Spot, l => { l.Range = 10f; l.SpotAngle = 60f; l.InnerSpotAngle = 90f; });
        Assert.Equal(0.25f, hard.FalloffAt(PointOffAxis(29.9f, 5f)), 3);
        Assert.Equal(0f, hard.FalloffAt(PointOffAxis(30.1f, 5f)));
        Assert.True(hard.SpotInnerCos > hard.SpotOuterCos);
    }

    [Fact]
    public void Spot_shines_along_its_nodes_forward_axis()
    {
        // Turned right by 90°, the light points along +X.
        var light = MakeLight(LightType.Spot, l => { l.Range = 10f; l.SpotAngle = 20f; }, yawDegrees: 90f);
        Assert.Equal(0.25f, light.FalloffAt(new Vec3(5f, 0f, 0f)), 4);
        Assert.Equal(0f, light.FalloffAt(new Vec3(0f, 0f, 5f)));
    }

    /// <summary>A point at <paramref name="distance"/> from the origin, turned <paramref name="degrees"/> from +Z towards +X.</summary>
    private static Vec3 PointOffAxis(float degrees, float distance)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vec3(MathF.Sin(r), 0f, MathF.Cos(r)) * distance;
    }
}
