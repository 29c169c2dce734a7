/*
 * Runs the built program as a child process through DesktopProgram.Run and judges it by its exit
 * code and its combined output. In these tests 0 means success, 2 a request that cannot be carried
 * out and 3 a display that cannot be opened. The working folder is a temporary one, and Run puts
 * the program's data folder inside it unless the test names another. xUnit creates a new instance
 * for each test case, so cases share no files and Dispose removes the folder after each.
 */
using Korvane.Desktop.Window;

namespace Korvane.Desktop.Tests;

/// <summary>The program's behaviour that needs no display: headless runs and the missing-display message.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-program-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(":77")]
    [InlineData("nonsense:::display")]
    public void A_display_that_cannot_be_opened_exits_3_with_the_message_instead_of_crashing(string display)
    {
        var (exit, output) = DesktopProgram.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = display }, "--frames", "1");

        // The output goes into the failure message because a crash of the child would also show up
        // only as some other exit code.
        Assert.True(exit == 3, $"exit {exit}:\n{output}");
        Assert.Contains("cannot be opened", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_a_clear_error_and_makes_no_folder()
    {
        string missing = Path.Combine(_dir, "no-such-folder");

        var (exit, output) = DesktopProgram.Run(_dir, null, "--screenshot", Path.Combine(missing, "shot.png"));

        Assert.Equal(2, exit);
        Assert.Contains("does not exist", output);
        // A failed run must leave the disk as it was, so the mistyped folder may not appear.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void Help_names_the_default_scene()
    {
        var (exit, output) = DesktopProgram.Run(_dir, null, "--help");

        Assert.Equal(0, exit);
        Assert.Contains($"(default: {SceneCatalog.DefaultSceneName})", output);
    }

    [Fact]
    public void Headless_summary_reports_the_player_his_health_and_ammunition_the_enemies_and_a_state_hash_and_writes_the_log_file()
    {
        var (exit, output) = DesktopProgram.Run(_dir, null, "--headless", "--scene", "TestYard", "--frames", "30");

        Assert.True(exit == 0, output);
        // Coordinates may be negative and carry exactly two decimals, as in "player at (1.50,
        // 0.00, -3.25)"; health must still be full after 30 frames.
        Assert.Matches(@"player at \(-?\d+\.\d\d, -?\d+\.\d\d, -?\d+\.\d\d\), health 100\.0, ammunition \d+ in the clip and \d+ in the bags", output);
        Assert.Matches(@"\d+ of \d+ other characters alive", output);
        Assert.Matches("state hash [0-9a-f]{16}", output);
        string log = Path.Combine(_dir, "korvane-data", "korvane.log");
        Assert.True(File.Exists(log), "no log file in the data folder");
        string file = File.ReadAllText(log);
        // Keeps only lines with a log level, since the plain summary lines need not be in the log.
        // NotEmpty matters because Assert.All passes on an empty list.
        var logged = output.Split('\n').Where(l => l.Contains(" INFO ") || l.Contains(" ERROR ")).ToList();
        Assert.NotEmpty(logged);
        Assert.All(logged, line => Assert.Contains(line.TrimEnd('\r'), file)); // every console message is in the file
    }

    [Fact]
    public void Without_a_display_the_program_says_so_suggests_headless_and_exits_3()
    {
        // A null value makes Run remove the variable from the child's environment. Both are
        // removed so that neither X11 nor Wayland is announced to the program.
        var (exit, output) = DesktopProgram.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");

        Assert.Equal(3, exit);
        Assert.Contains("DISPLAY is not set", output);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void Headless_run_plays_the_demo_scene_and_prints_a_summary()
    {
        var (exit, output) = DesktopProgram.Run(_dir, new Dictionary<string, string?> { ["DISPLAY"] = null }, "--headless", "--scene", "DemoYard", "--seconds", "2", "--seed", "7");

        Assert.True(exit == 0, output);
        Assert.Contains("Headless run of scene 'DemoYard'", output);
        Assert.Contains("seed 7", output);
        // 2 seconds give 120 frames, so a headless run steps at 60 frames per second of game time.
        Assert.Contains("120 frames, 2.00 s of game time", output);
    }

    [Fact]
    public void Headless_mission_run_prints_how_the_mission_stands_and_a_mission_that_does_not_exist_exits_2()
    {
        var data = Directory.CreateTempSubdirectory("korvane-mission-run-").FullName;
        try
        {
            // Run applies these entries after its own, so this data folder replaces the default
            // one. Without it, the program's files would land in the shared temporary folder,
            // which is this test's working folder, and stay there.
            var env = new Dictionary<string, string?> { ["DISPLAY"] = null, ["KORVANE_DATA_DIR"] = data };
            var (exit, output) = DesktopProgram.Run(Path.GetTempPath(), env, "--headless", "--mission", "2", "--seconds", "2");
            Assert.True(exit == 0, output);
            Assert.Contains("mission 2 'Checkpoint Kilo': 0/3 enemies killed; still being played", output);

            (exit, output) = DesktopProgram.Run(Path.GetTempPath(), env, "--headless", "--mission", "99", "--seconds", "1");
            // 99 is a valid whole number, so it can only be refused by comparing it with the 20
            // missions that exist.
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
        var (exit, output) = DesktopProgram.Run(_dir, null, "--headless", "--frames", "lots");

        Assert.Equal(2, exit);
        Assert.Contains("--frames needs a whole number", output);
    }
}
