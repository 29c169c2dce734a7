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
        // Its own process, so the memory it measures is the game's alone; eight minutes of game time, 15 s fights,
        // two missions in turn, so that there are rounds enough to judge.
        var (exit, output) = DesktopProgram.Run(_dir, null, "--soak", "8", "--fight", "15", "--soak-missions", "2");

        Assert.True(exit == 0, output);
        Assert.Contains("Soak passed", output);
        Assert.Equal(8, output.Split('\n').Count(l => l.TrimStart().StartsWith("minute", StringComparison.Ordinal) && l.Contains("allocated", StringComparison.Ordinal)));
        Assert.Matches(@"\b([5-9]|\d\d+) missions started", output);
    }

    private static SoakSample Checkpoint(long managedMb, int nodes, int voices = 0) =>
        new(0, "Menu", managedMb * 1024 * 1024, 0, nodes, nodes * 2, voices, 0, 0, 0, 0, 0, 0);

    // The first visit, a warm-up round of two, then rounds of two missions each.
    private static SoakSample[] Visits(params (long Mb, int Nodes)[] rounds)
    {
        var list = new List<SoakSample> { Checkpoint(4, 300), Checkpoint(6, 300), Checkpoint(7, 300) };
        foreach (var (mb, nodes) in rounds)
        {
            list.Add(Checkpoint(mb, nodes));
            list.Add(Checkpoint(mb - 2, nodes)); // the other mission leaves the menu a little lighter
        }

        return list.ToArray();
    }

    [Fact]
    public void Steady_rounds_pass_though_each_mission_leaves_the_menu_a_different_weight()
    {
        Assert.Empty(SoakRunner.JudgeGrowth(Visits((9, 300), (10, 300), (9, 300), (10, 300)), roundLength: 2));
    }

    [Fact]
    public void Nodes_left_behind_on_every_visit_fail_the_soak()
    {
        var failures = SoakRunner.JudgeGrowth(Visits((9, 300), (9, 304), (9, 308), (9, 312)), roundLength: 2);
        Assert.Contains(failures, f => f.StartsWith("menu nodes keeps growing", StringComparison.Ordinal));
        Assert.Contains(failures, f => f.StartsWith("menu components keeps growing", StringComparison.Ordinal));
    }

    [Fact]
    public void Managed_memory_climbing_past_the_allowance_fails_the_soak()
    {
        var failures = SoakRunner.JudgeGrowth(Visits((9, 300), (13, 300), (17, 300), (21, 300)), roundLength: 2);
        Assert.Contains(failures, f => f.StartsWith("managed memory", StringComparison.Ordinal));
    }

    [Fact]
    public void A_soak_too_short_to_judge_says_so_rather_than_passing()
    {
        Assert.Contains(SoakRunner.JudgeGrowth(Visits((9, 300), (9, 300)), roundLength: 2), f => f.Contains("too short", StringComparison.Ordinal));
    }
}
