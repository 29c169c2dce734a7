/*
 * Tests two things that need no window: that a headless run reports the exceptions its components
 * throw, and that the debug overlay's layout stays small. The first test runs a one-node scene
 * inside the test process and reads the exit code and the console text; the second only checks the
 * numbers computed for a window size.
 */
using Korvane.Desktop.Window;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Tests;

public sealed class HeadlessRunnerTests
{
    private sealed class Faulty : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_headless_run_in_which_a_component_threw_exits_non_zero_and_counts_the_errors()
    {
        var runtime = new Runtime();
        int index = runtime.Scenes.Register(SceneBuilder.From("Faulty", s => s.CreateNode("Bad").AddComponent<Faulty>()));
        var output = new StringWriter();
        var before = Console.Out;
        // The console writer is shared by the whole process, so the finally block must put it back
        // even if the run throws.
        Console.SetOut(output);
        int exit;
        try
        {
            exit = HeadlessRunner.Run(runtime, index, new LaunchOptions { Frames = 3 });
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal(ExitCodes.Failed, exit);
        // One component throws in each of 3 frames, so 1 × 3 = 3 errors: the run carries on after
        // a throw.
        Assert.Contains("3 component errors", output.ToString());
        Assert.Contains("no player in this scene", output.ToString());
    }
}

public sealed class DebugOverlayLayoutTests
{
    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1920, 1080)]
    [InlineData(640, 360)]
    [InlineData(320, 180)]
    [InlineData(200, 120)]
    public void The_overlay_covers_at_most_a_corner_of_the_window(int width, int height)
    {
        var (font, line, shown, box) = Korvane.Desktop.Render.DebugOverlay.Layout(width, height);

        Assert.True(shown * line + 8 <= height * Korvane.Desktop.Render.DebugOverlay.MaxHeightShare + 1, $"{shown} lines of {line} px in {height} px");
        Assert.True(box <= width * Korvane.Desktop.Render.DebugOverlay.MaxWidthShare, $"{box} px wide in {width} px");
        Assert.True(font >= 7);
        // From 1024 by 576 up, eight lines must fit; smaller windows may show fewer.
        if (width >= 1024 && height >= 576) Assert.Equal(8, shown);
    }
}
