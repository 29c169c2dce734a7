/*
 * Checks how an animation graph stores and reads its parameters: defaults, access by name or by
 * hash, damped float sets, and input it has to ignore. Each test builds its own small character
 * through Graph(), so a value set in one test cannot leak into another. Nothing here steps a host,
 * because parameter writes can be read back at once. The damped tests pass the frame time in by
 * hand instead, one call standing for one frame.
 */
using Korvane.Platform.Animation;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class ParameterTests
{
    private static AnimGraph Graph()
    {
        var asset = AnimGraphAsset.Create("P").Float("Speed", 0.25f).Int("Style", 2).Bool("Aim", true).Trigger("Jump")
            .Layer("Base", l => l.State("A"))
            .Build();
        return Character(asset).Graph;
    }

    [Fact]
    public void Parameters_start_at_their_defaults_and_read_the_same_by_name_and_by_hash()
    {
        // Jump is a trigger, yet GetBool reads it as false until it is set. Speed sits at index 0
        // because it is declared first.
        var g = Graph();
        Assert.Equal(0.25f, g.GetFloat("Speed"));
        Assert.Equal(2, g.GetInteger(AnimGraph.StringToHash("Style")));
        Assert.True(g.GetBool("Aim"));
        Assert.False(g.GetBool("Jump"));
        g.SetFloat(AnimGraph.StringToHash("Speed"), 0.75f);
        Assert.Equal(0.75f, g.GetFloat("Speed"));
        Assert.Equal(AnimGraph.StringToHash("Speed"), g.Parameters[0].Hash);
    }

    [Fact]
    public void Name_hashes_are_fixed_numbers_so_they_match_across_runs()
    {
        // FNV-1a over UTF-16 code units; a change here would break hashes kept by content and game code.
        Assert.Equal(unchecked((int)2166136261u), AnimGraph.StringToHash(""));
        // The constant is above int.MaxValue, so the unchecked cast wraps it to the negative int
        // with the same 32 bits.
        Assert.Equal(unchecked((int)0xE40C292Cu), AnimGraph.StringToHash("a"));
        Assert.NotEqual(AnimGraph.StringToHash("VelX"), AnimGraph.StringToHash("VelY"));
    }

    [Fact]
    public void A_damped_set_is_readable_at_once_and_settles_on_the_target_without_overshoot()
    {
        var g = Graph();
        g.SetFloat("Speed", 0f);
        g.SetFloat("Speed", 1f, 0.2f, Frame);
        float first = g.GetFloat("Speed");
        // One frame must move the value off 0 but not carry it to 1, which tells a damped set from
        // both an ignored and a plain one.
        Assert.InRange(first, 0.01f, 0.9f);

        float previous = first;
        for (int i = 0; i < 32; i++)
        {
            // With the call above this makes 33 frames, about 2 s, or ten times the 0.2 s damping
            // time.
            g.SetFloat("Speed", 1f, 0.2f, Frame);
            float now = g.GetFloat("Speed");
            Assert.True(now >= previous && now <= 1f, $"step {i}: {previous} -> {now}");
            previous = now;
        }

        Assert.InRange(previous, 0.99f, 1f);
    }

    [Fact]
    public void A_plain_set_resets_the_damping_velocity()
    {
        var g = Graph();
        g.SetFloat("Speed", 0f);
        for (int i = 0; i < 4; i++) g.SetFloat("Speed", 1f, 0.5f, Frame); // builds up speed upwards
        g.SetFloat("Speed", 0f);
        // The target equals the current value, so just a velocity left over from the four upward
        // steps could move it. The exact comparison with 0 catches even a small drift.
        g.SetFloat("Speed", 0f, 0.5f, Frame);
        Assert.Equal(0f, g.GetFloat("Speed"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_value_that_is_not_a_number_is_refused(float bad)
    {
        var g = Graph();
        g.SetFloat("Speed", bad);
        // Here the target is valid and the damping time is bad; the whole call must be dropped,
        // leaving the default 0.25.
        g.SetFloat("Speed", 1f, bad, Frame);
        Assert.Equal(0.25f, g.GetFloat("Speed"));
    }

    [Fact]
    public void A_missing_or_mistyped_parameter_reads_as_zero_and_changes_nothing()
    {
        var g = Graph();
        g.SetFloat("Nope", 3f);
        // Speed is a float, so the integer set is ignored rather than converted; otherwise it
        // would read 3 below.
        g.SetInteger("Speed", 3);
        g.SetTrigger("Aim");
        Assert.Equal(0f, g.GetFloat("Nope"));
        Assert.Equal(0.25f, g.GetFloat("Speed"));
        Assert.True(g.GetBool("Aim"));
        Assert.False(g.HasParameter("Nope"));
    }
}
