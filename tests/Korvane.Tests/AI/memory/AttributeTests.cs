/*
 * Checks that an Attribute keeps its confidence between 0 and 1 whichever way it is set, and that
 * a copy takes over both value and confidence. NaN is tested apart, because it is reported as well
 * as replaced.
 */
using Korvane.AIMemoryData;
using Korvane.Platform.Diagnostics;

namespace Korvane.Tests.AI;

public class AttributeTests
{
    /// <summary>
    /// Each row gives the input and the stored result. Values outside the range go to the nearer
    /// end, infinities included: 25 becomes 1 and negative infinity becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(25f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Confidence_is_clamped_into_the_unit_range_by_every_setter(float given, float stored)
    {
        var byConstructor = new Attribute<float>(2f, given);
        var bySet = new Attribute<float>();
        bySet.Set(2f, given);
        var byProperty = new Attribute<float> { Confidence = given };

        Assert.Equal(stored, byConstructor.Confidence);
        Assert.Equal(stored, bySet.Confidence);
        Assert.Equal(stored, byProperty.Confidence);
    }

    [Fact]
    public void A_confidence_that_is_not_a_number_is_logged_and_taken_as_zero()
    {
        using var capture = new LogCapture();
        // NaN compares false with both bounds, so an ordinary clamp by comparison would let it
        // through. It needs a check of its own.
        var attribute = new Attribute<Vec3>(Vec3.One, float.NaN);

        Assert.Equal(0f, attribute.Confidence);
        Assert.True(capture.Contains(LogLevel.Error, "not a number"));
    }

    [Fact]
    public void Set_from_another_attribute_copies_value_and_confidence()
    {
        var source = new Attribute<Vec3>(new Vec3(1, 2, 3), 0.4f);
        var target = new Attribute<Vec3>();
        target.Set(source);

        Assert.Equal(new Vec3(1, 2, 3), target.Value);
        Assert.Equal(0.4f, target.Confidence);
    }
}
