namespace Korvane.Desktop.Tests;

/// <summary>The program's behaviour that needs no display: headless runs and the missing-display message.</summary>
public sealed class ProgramTests
{
    [Fact]
    public void Without_a_display_the_program_says_so_suggests_headless_and_exits_3()
    {
        var (exit, output) = DesktopProgram.Run(Path.GetTempPath(), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");

        Assert.Equal(3, exit);
        Assert.Contains("DISPLAY is not set", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void Headless_run_plays_the_demo_scene_and_prints_a_summary()
    {
        var (exit, output) = DesktopProgram.Run(Path.GetTempPath(), new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--scene", "DemoYard", "--seconds", "2", "--seed", "7");

        Assert.True(exit == 0, output);
        Assert.Contains("Headless run of scene 'DemoYard'", output);
        Assert.Contains("seed 7", output);
        Assert.Contains("120 frames, 2.00 s of game time", output);
    }

    [Fact]
    public void Headless_mission_run_prints_how_the_mission_stands_and_a_mission_that_does_not_exist_exits_2()
    {
        var data = Directory.CreateTempSubdirectory("korvane-mission-run-").FullName;
        try
        {
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["KORVANE_DATA_DIR"] = data };
            var (exit, output) = DesktopProgram.Run(Path.GetTempPath(), env, "--headless", "--mission", "2", "--seconds", "2");
            Assert.True(exit == 0, output);
            Assert.Contains("mission 2 'Checkpoint Kilo': 0/3 enemies killed; still being played", output);

            (exit, output) = DesktopProgram.Run(Path.GetTempPath(), env, "--headless", "--mission", "99", "--seconds", "1");
            Assert.Equal(2, exit);
            Assert.Contains("--mission 99: there are 20 missions", output);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_bad_command_line_exits_2_with_the_reason()
    {
        var (exit, output) = DesktopProgram.Run(Path.GetTempPath(), null, "--headless", "--frames", "lots");

        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a whole number", output);
    }
}
