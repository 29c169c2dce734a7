using Korvane.Desktop.Soak;

namespace Korvane.Desktop.Tests.Reliability;

/// <summary>The soak cycles menus, shop and missions without growing or throwing, and its judge catches a climb.</summary>
public sealed class SoakTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-soak-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_bounded_soak_cycles_menus_and_missions_with_no_growth_and_no_exception()
    {
        // Its own process, so the memory it measures is the game's alone; eight minutes of game time, 15 s fights.
        var (exit, output) = DesktopProgram.Run(_dir, null, "--soak", "8", "--fight", "15");

        Assert.True(exit == 0, output);
        Assert.Contains("Soak passed", output);
        Assert.Equal(8, output.Split('\n').Count(l => l.TrimStart().StartsWith("minute", StringComparison.Ordinal) && l.Contains("allocated", StringComparison.Ordinal)));
        Assert.Matches(@"\b([5-9]|\d\d+) missions started", output);
    }

    private static SoakSample Checkpoint(long managedMb, int nodes, int voices = 0) =>
        new(0, "Menu", managedMb * 1024 * 1024, 0, nodes, nodes * 2, voices, 0, 0, 0, 0, 0, 0);

    [Fact]
    public void Steady_checkpoints_pass()
    {
        var steady = new[] { Checkpoint(5, 300), Checkpoint(7, 300), Checkpoint(7, 300), Checkpoint(8, 300), Checkpoint(7, 300), Checkpoint(8, 300) };
        Assert.Empty(SoakRunner.JudgeGrowth(steady));
    }

    [Fact]
    public void Nodes_left_behind_on_every_visit_fail_the_soak()
    {
        var leaking = new[] { Checkpoint(5, 300), Checkpoint(6, 300), Checkpoint(6, 304), Checkpoint(6, 308), Checkpoint(6, 312), Checkpoint(6, 316) };
        var failures = SoakRunner.JudgeGrowth(leaking);
        Assert.Contains(failures, f => f.StartsWith("menu nodes keeps growing", StringComparison.Ordinal));
        Assert.Contains(failures, f => f.StartsWith("menu components keeps growing", StringComparison.Ordinal));
    }

    [Fact]
    public void Managed_memory_climbing_past_the_allowance_fails_the_soak()
    {
        var leaking = new[] { Checkpoint(5, 300), Checkpoint(6, 300), Checkpoint(10, 300), Checkpoint(14, 300), Checkpoint(18, 300), Checkpoint(22, 300) };
        Assert.Contains(SoakRunner.JudgeGrowth(leaking), f => f.StartsWith("managed memory", StringComparison.Ordinal));
    }

    [Fact]
    public void A_soak_too_short_to_judge_says_so_rather_than_passing()
    {
        Assert.Contains(SoakRunner.JudgeGrowth(new[] { Checkpoint(5, 300), Checkpoint(5, 300) }), f => f.Contains("too short", StringComparison.Ordinal));
    }
}
