/*
 * Checks how command-line arguments become launch options. Parse returns its result in one of two
 * ways: options with a null error, or null options with a message, and the tests check both. They
 * also pin the values that stay null when an argument is absent, so that a default can be told
 * from a choice.
 */
using Korvane.Desktop.Window;

namespace Korvane.Desktop.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The rows cover missing values, values out of range, wrong kinds of number and options that
    /// exclude each other. NaN needs its own row because every ordered comparison with it is false,
    /// so a test such as "value &lt;= 0" would let it through.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds needs")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds needs")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "ending in .png")]
    [InlineData(new[] { "--quality", "ultra" }, "--quality takes")]
    [InlineData(new[] { "--windowed", "--fullscreen" }, "cannot both")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "separate modes")]
    [InlineData(new[] { "--frames", "10", "--seconds", "2" }, "not both")]
    [InlineData(new[] { "--mission", "0" }, "--mission needs")]
    [InlineData(new[] { "--mission", "two" }, "--mission needs")]
    [InlineData(new[] { "--mystery" }, "unknown argument '--mystery'")]
    [InlineData(new[] { "--aim", "sometimes" }, "--aim takes hold or toggle")]
    public void Bad_arguments_are_rejected_with_a_message_naming_them(string[] args, string expected)
    {
        var options = LaunchOptions.Parse(args, out var error);

        Assert.Null(options);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Good_arguments_are_read_in_either_form()
    {
        // Mixes "--name=value" with "--name value". The seed -4 begins with a dash and must still
        // be read as a value, not as the next option.
        var options = LaunchOptions.Parse(new[] { "--screenshot=out/shot.png", "--frames", "12", "--seed", "-4", "--scene", "BoxField", "--quality", "gpu" }, out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(LaunchMode.Screenshot, options.Mode);
        Assert.Equal("out/shot.png", options.ScreenshotPath);
        Assert.Equal(12, options.Frames);
        Assert.Equal(-4, options.Seed);
        Assert.Equal("BoxField", options.Scene);
        Assert.Equal(QualityChoice.Gpu, options.Quality);
    }

    [Fact]
    public void A_screenshot_with_the_render_benchmark_names_its_mission_picture_and_a_scene_picks_the_cases()
    {
        var options = LaunchOptions.Parse(new[] { "--bench-render", "--screenshot", "crowd.png", "--scene", "Mission" }, out var error);

        Assert.Null(error);
        // A screenshot path alone selects Screenshot mode; next to --bench-render it must leave
        // the mode at BenchRender and only supply the path.
        Assert.Equal(LaunchMode.BenchRender, options!.Mode);
        Assert.Equal("crowd.png", options.ScreenshotPath);
        Assert.Equal("Mission", options.Scene);
    }

    [Theory]
    [InlineData("hold", false)]
    [InlineData("toggle", true)]
    public void The_aim_mode_is_read_and_left_alone_when_not_given(string mode, bool toggle)
    {
        Assert.Equal(toggle, LaunchOptions.Parse(new[] { "--aim", mode }, out _)!.AimToggle);
        // AimToggle has three states: false for hold, true for toggle and null for not given, so
        // an absent argument is not mistaken for hold.
        Assert.Null(LaunchOptions.Parse(Array.Empty<string>(), out _)!.AimToggle);
    }

    [Fact]
    public void No_arguments_play_the_first_scene_in_a_window()
    {
        var options = LaunchOptions.Parse(Array.Empty<string>(), out _);

        Assert.Equal(LaunchMode.Play, options!.Mode);
        Assert.Null(options.Scene);
        Assert.False(options.Fullscreen);
    }
}
