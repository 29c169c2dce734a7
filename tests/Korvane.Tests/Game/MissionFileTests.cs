/*
 * Feeds mission texts to MissionParser and MissionLibrary and checks both the data read and the
 * exact error messages. One good text serves as the base: the first test reads it whole, and the
 * broken-line test swaps a single line in it. The rest cover missing fields, garbage, an oversized
 * text and the missions that come with the game.
 */
using Korvane.Content.Missions;
using Korvane.Content.Weapons;
using Korvane.Platform.Diagnostics;

namespace Korvane.Tests.Game;

public class MissionFileTests
{
    /// <summary>
    /// The order of these lines matters, because the broken-line test replaces them by index and
    /// expects their line numbers in the messages.
    /// </summary>
    private const string Good = """
        name: Test Yard
        brief: Two targets.
        reward: 900
        sky: night
        ground: 40 40 dirt
        spawn: 0 -10 0
        box: 0 0 5 4 1 0.5
        wall: -5 0 5 0 2.2
        perch: 3 1 5 180 sniper B
        enemy: -3 8 180 shotgun A walk
        route walk: -3 8, 3 8
        """;

    [Fact]
    public void A_good_file_reads_every_piece()
    {
        var errors = new List<string>();
        var data = MissionParser.Parse("good.mission", Good, errors);

        Assert.Empty(errors);
        Assert.Equal("Test Yard", data.Name);
        Assert.Equal(900, data.Reward);
        Assert.Equal(MissionSkyKind.Night, data.Sky);
        Assert.Equal(2, data.Boxes.Count);
        // The box has base height 0 and size 4 by 1 by 0.5, so its centre lies at half its height
        // of 1.
        Assert.Equal(0.5f, data.Boxes[0].Center.Y, 3);      // a box stands on its base
        // Walls are kept among the boxes. This one runs from x -5 to x 5, which makes it 10 long.
        Assert.Equal(10f, data.Boxes[1].Size.X, 3);         // a wall spans its two ends
        // The text has no enemies line, so the number to kill is the number placed: one perch and
        // one enemy.
        Assert.Equal(2, data.EnemiesToKill);
        // A perch becomes an ordinary enemy whose height is given in the file, and enemies keep
        // the order of their lines.
        Assert.Equal(new Vec3(3f, 1f, 5f), data.Enemies[0].Position);
        Assert.Equal(GunKind.Shotgun, data.Enemies[1].Gun);
        Assert.Equal("walk", data.Enemies[1].Route);
    }

    [Theory]
    [InlineData("reward: lots", "line 3: reward: 'lots' is not a whole number")]
    [InlineData("sky: purple", "line 4: sky: 'purple' is not one of day, dusk, night, overcast")]
    [InlineData("box: 0 0 5 4 -1 0.5", "line 7: box: size -1 must be above 0")]
    [InlineData("box: 0 0 NaN 4 1 1", "line 7: box: 'NaN' is not a number")]
    [InlineData("box: 0 0 9999 4 1 1", "line 7: box: 9999 is beyond 500")]
    [InlineData("box: 0 0 5", "line 7: box: expected 6 to 8 values, found 3")]
    [InlineData("wall: 1 1 1 1 2", "line 8: wall: its two ends are the same point")]
    [InlineData("enemy: -3 8 180 bazooka", "line 10: enemy: gun 'bazooka' is not one of")]
    [InlineData("enemy: -3 8 180 rifle A nowhere", "line 10: enemy: route 'nowhere' is not defined")]
    [InlineData("route walk: -3 8", "line 11: route walk: a route needs at least two points")]
    [InlineData("teleporter: 1 2", "line 11: teleporter: unknown key")]
    [InlineData("just words", "line 11: line: expected 'key: values'")]
    public void A_broken_line_is_reported_with_file_line_and_field(string replacement, string expected)
    {
        var lines = Good.Split('\n');
        int index = replacement.Split(':')[0].Trim() switch
        {
            "reward" => 2, "sky" => 3, "box" => 6, "wall" => 7, "enemy" => 9, _ => 10,
        };
        lines[index] = replacement;
        var errors = new List<string>();

        MissionParser.Parse("broken.mission", string.Join('\n', lines), errors);

        // Searches all errors, because one replacement can cause more than one: without the route
        // line, the enemy's walk route is undefined too.
        Assert.Contains(errors, e => e.StartsWith("broken.mission " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_without_name_or_spawn_or_with_too_few_enemies_to_win_is_broken()
    {
        var errors = new List<string>();
        // Asks for three kills with one enemy placed. Errors about the file as a whole name no
        // line, unlike those for a single line.
        MissionParser.Parse("empty.mission", "enemies: 3\nenemy: 0 0 0", errors);

        Assert.Contains("empty.mission: name: missing", errors);
        Assert.Contains("empty.mission: spawn: missing", errors);
        Assert.Contains(errors, e => e.Contains("3 to kill but only 1 placed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("\0\u0001\u0002 binary \u00ff\u00fe")]
    [InlineData("name: \u001b[31mred\u001b[0m\nspawn: 0 0 0")]
    public void Garbage_never_throws_and_what_is_printed_has_no_control_characters(string text)
    {
        using var log = new LogCapture();
        var entry = MissionLibrary.Read(7, "junk.mission", text);

        // The errors may quote the bad text, so control characters must be gone from them as well
        // as from the mission name.
        Assert.All(entry.Errors, e => Assert.DoesNotContain(e, c => char.IsControl(c)));
        if (entry.Data != null) Assert.DoesNotContain(entry.Data.Name, c => char.IsControl(c));
    }

    [Fact]
    public void A_huge_file_is_refused_without_being_read()
    {
        var errors = new List<string>();
        // One character over the limit. A single error means parsing stopped there, since an empty
        // mission would also be reported for its missing name and spawn.
        MissionParser.Parse("huge.mission", new string('#', MissionParser.MaxFileBytes + 1), errors);
        Assert.Single(errors);
        Assert.Contains("is not read", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_twenty_shipped_missions_all_read_cleanly_and_differ()
    {
        var missions = MissionLibrary.Missions;

        // Fixed on purpose: adding or removing a mission means changing this count and the upper
        // clamp expected in MissionFlowScenarioTests.
        Assert.Equal(20, missions.Count);
        Assert.All(missions, m => Assert.True(m.IsPlayable, $"{m.FileName}: {string.Join("; ", m.Errors)}"));
        Assert.Equal(20, missions.Select(m => m.Data!.Name).Distinct().Count());
        Assert.Contains(missions, m => m.Data!.Sky == MissionSkyKind.Night && m.Data.Lamps.Count > 0);
        Assert.True(missions[^1].Data!.EnemiesToKill > missions[0].Data!.EnemiesToKill);
        Assert.Equal(2, missions[0].Data!.EnemiesToKill); // a gentle first mission
    }
}
