/*
 * Plays whole missions headless through MissionKit and checks outcome, screens, coins and unlocked
 * missions. Kills and deaths are reported to the GameController, whose first final outcome must
 * stand, and the screens and the payment follow after delays. Those delays run on game time, so
 * Seconds moves them on only while the game is not paused. The last test loads each mission in
 * turn and runs it for a minute.
 */
using GameFlow;
using Korvane.Content.Missions;
using Korvane.Content.Screens;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Navigation;

namespace Korvane.Tests.Game;

public class MissionFlowScenarioTests
{
    [Fact]
    public void A_fresh_store_starts_mission_one_with_a_thousand_coins_one_open_mission_and_gun_one_owned()
    {
        using var kit = new MissionKit();

        Assert.Equal(1, kit.Controller.currentLevelNo);
        Assert.Equal(1000, kit.Controller.EarnedCoins);
        Assert.Equal(0, kit.Store.GetInt(ProgressKeys.WeaponNo(1), 1));
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.LevelsUnlocked, 1));
        Assert.True(kit.Controller.currentLevel!.Node.ActiveInHierarchy);
        var spawn = MissionLibrary.Missions[0].Data!.Spawn;
        // A tolerance is allowed because the player has already been simulated for some frames and
        // may have settled slightly.
        Assert.True(Vec3.Distance(spawn, kit.Controller.Player!.Position) < 0.5f, "the player starts at the mission's spawn point");
        Assert.Equal("0/2", kit.Screens.enemyCountText!.Text);
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Owning_the_grenades_gives_ten_at_the_start_of_every_mission(bool owned, int expected)
    {
        // A stored 0 means owned and 1 means not owned, so the flag is turned round here.
        using var kit = new MissionKit(s => s.SetInt(ProgressKeys.WeaponNo(ProgressKeys.GrenadeShopItem), owned ? 0 : 1));
        var bags = kit.Controller.Player!.GetComponent<Korvane.PlayerAtts>()!.throwableBag;

        // Summed over all bags, so the ten grenades may be in any of them and none may be added
        // elsewhere.
        Assert.Equal(expected, bags.Sum(b => b.haveCount));
    }

    [Fact]
    public void Killing_every_enemy_completes_once_pays_the_reward_and_opens_the_next_mission()
    {
        using var kit = new MissionKit();
        kit.Seconds(1.5f);
        Assert.True(kit.Shown(MissionScreens.BriefName));
        kit.Controller.GameStart_Brief();
        var enemies = kit.Enemies();

        MissionKit.Kill(enemies[0]);
        kit.Host.Step(2);
        Assert.Equal("1/2", kit.Screens.enemyCountText!.Text);
        Assert.Equal(MissionOutcome.Playing, kit.Controller.Outcome);
        MissionKit.Kill(enemies[1]);
        kit.Host.Step(2);
        kit.Controller.EnemyKilled(); // an extra report after the last kill changes nothing

        Assert.Equal(MissionOutcome.Completed, kit.Controller.Outcome);
        Assert.Equal("2/2", kit.Screens.enemyCountText.Text);
        // The wait is 3 s long: 2.5 s stop short of it and one more second passes it.
        kit.Seconds(2.5f);
        Assert.False(kit.Shown(MissionScreens.CompletedName)); // the last kill is seen for 3 s first
        kit.Seconds(1f);
        Assert.True(kit.Shown(MissionScreens.CompletedName));
        Assert.Equal("1000 COINS", kit.Screens.levelRewardText!.Text);   // the old balance first
        // The reward is added to the shown balance a moment after the screen opens, so the new
        // total is read after a further wait.
        kit.Seconds(1.2f);
        int reward = MissionLibrary.Missions[0].Data!.Reward;
        Assert.Equal($"{1000 + reward} COINS", kit.Screens.levelRewardText.Text);
        Assert.Equal(1000 + reward, kit.Store.GetInt(ProgressKeys.EarnedCoins, -1));
        Assert.Equal(2, kit.Store.GetInt(ProgressKeys.LevelsUnlocked, -1));

        kit.Controller.LevelComplete_GM(); // a second completion is latched out
        kit.Seconds(5f);
        // Five seconds are enough for a second wait and payment to show up, if the extra
        // completion had started one.
        Assert.Equal(1000 + reward, kit.Store.GetInt(ProgressKeys.EarnedCoins, -1));
    }

    [Fact]
    public void Replaying_an_earlier_mission_pays_the_small_reward_and_opens_nothing()
    {
        using var kit = new MissionKit(s =>
        {
            // Mission 3 is played with five already open, so it is a replay: it pays ReplayReward
            // instead of the mission's own reward, and the unlocked count stays at 5.
            s.SetInt(ProgressKeys.LevelsUnlocked, 5);
            s.SetInt(ProgressKeys.LevelNo, 3);
        });
        foreach (var e in kit.Enemies()) MissionKit.Kill(e);
        // Covers the 3 s before the completed screen and the payment that follows it.
        kit.Seconds(5.5f);

        Assert.Equal(1000 + UIController.ReplayReward, kit.Store.GetInt(ProgressKeys.EarnedCoins, -1));
        Assert.Equal(5, kit.Store.GetInt(ProgressKeys.LevelsUnlocked, -1));
    }

    [Fact]
    public void The_players_death_shows_the_failed_screen_pays_nothing_and_a_later_kill_changes_nothing()
    {
        using var kit = new MissionKit();
        kit.Controller.LevelFailed_GM();
        // The mission is already lost, so these kills must not move the counter, which is expected
        // at 0/2 below.
        foreach (var e in kit.Enemies()) MissionKit.Kill(e);
        // 3.5 s stay under the 4 s delay and the next second goes past it.
        kit.Seconds(3.5f);
        Assert.False(kit.Shown(MissionScreens.FailedName)); // the death is seen for 4 s
        kit.Seconds(1f);

        Assert.True(kit.Shown(MissionScreens.FailedName));
        Assert.False(kit.Shown(MissionScreens.CompletedName));
        Assert.Equal(MissionOutcome.Failed, kit.Controller.Outcome);
        Assert.Equal("0/2", kit.Screens.enemyCountText!.Text);
        Assert.Equal(1000, kit.Store.GetInt(ProgressKeys.EarnedCoins, 1000));
    }

    [Fact]
    public void Death_after_the_last_kill_does_not_turn_a_won_mission_into_a_lost_one()
    {
        using var kit = new MissionKit();
        foreach (var e in kit.Enemies()) MissionKit.Kill(e);
        // Lets the kills be counted first, so the death arrives when the mission is already won.
        kit.Host.Step(2);
        kit.Controller.LevelFailed_GM();
        // Longer than both the 3 s before the completed screen and the 4 s before the failed one,
        // so a wrongly started failure would be visible by now.
        kit.Seconds(5f);

        Assert.Equal(MissionOutcome.Completed, kit.Controller.Outcome);
        Assert.True(kit.Shown(MissionScreens.CompletedName));
        Assert.False(kit.Shown(MissionScreens.FailedName));
    }

    [Fact]
    public void Pause_freezes_game_time_while_the_fade_runs_on_real_time()
    {
        using var kit = new MissionKit();
        kit.Controller.GameStart_Brief();
        // The argument works like a time scale: 0 pauses and 1 resumes.
        kit.Screens.PauseGame(0);
        float gameTime = kit.Host.Runtime.Clock.Time;
        var fade = kit.Screens.fadepanel!;
        fade.Play();
        float before = fade.Progress;
        kit.Seconds(0.3f);

        // Exact equality is right here, because a stopped clock adds nothing, not even a rounding
        // error.
        Assert.Equal(gameTime, kit.Host.Runtime.Clock.Time);
        Assert.NotEqual(before, fade.Progress);
        Assert.True(kit.Shown(MissionScreens.PauseName));
        kit.Screens.PauseGame(1);
        kit.Seconds(0.5f);
        Assert.True(kit.Host.Runtime.Clock.Time > gameTime);
        Assert.False(kit.Shown(MissionScreens.PauseName));
    }

    [Fact]
    public void Pausing_during_the_wait_before_the_completed_screen_delays_it_until_resumed()
    {
        using var kit = new MissionKit();
        foreach (var e in kit.Enemies()) MissionKit.Kill(e);
        kit.Host.Step(2);
        kit.Screens.PauseGame(0);
        // Longer than the whole 3 s wait, so the screen stays away only if that wait counts game
        // time.
        kit.Seconds(5f);
        Assert.False(kit.Shown(MissionScreens.CompletedName));
        kit.Screens.PauseGame(1);
        // Nearly all of the wait is still to come, as only two frames ran before the pause.
        kit.Seconds(3.5f);
        Assert.True(kit.Shown(MissionScreens.CompletedName));
    }

    /// <summary>
    /// Numbers below 1 become 1 and numbers above the last mission become 20; the log line must
    /// quote the stored value, not the corrected one.
    /// </summary>
    [Theory]
    [InlineData(ProgressKeys.LevelNo, 99, 20)]
    [InlineData(ProgressKeys.LevelNo, -4, 1)]
    [InlineData(ProgressKeys.LevelNo, 0, 1)]
    public void A_corrupt_mission_number_is_clamped_with_a_log_line(string key, int stored, int played)
    {
        using var log = new LogCapture();
        using var kit = new MissionKit(s => s.SetInt(key, stored));

        Assert.Equal(played, kit.Controller.currentLevelNo);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains($"\"{key}\" holds {stored}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_mission_file_falls_back_to_one_that_plays()
    {
        using var log = new LogCapture();
        var missions = new List<MissionEntry>
        {
            MissionLibrary.Read(1, "broken.mission", "name: Broken\nbox: 1 2"),
            MissionLibrary.Missions[1],
        };
        using var kit = new MissionKit(missions: missions);

        Assert.Equal(2, kit.Controller.currentLevelNo);
        // The broken mission leaves an empty slot instead of being dropped, so mission n stays at
        // index n - 1.
        Assert.Null(kit.Controller.levels[0]);
        Assert.Contains(log.Messages, m => m.Text.Contains("broken.mission line 2: box", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mission_with_no_enemies_to_kill_never_completes_by_kills()
    {
        var missions = new List<MissionEntry>
        {
            MissionLibrary.Read(1, "zero.mission", "name: Zero\nspawn: 0 0 0\nenemies: 0\nenemy: 4 4 180"),
        };
        using var kit = new MissionKit(missions: missions);
        foreach (var e in kit.Enemies()) MissionKit.Kill(e);
        kit.Seconds(4f);

        // Zero kills out of zero would satisfy a plain comparison of the two numbers, so a target
        // of zero must be ruled out as a win.
        Assert.Equal(MissionOutcome.Playing, kit.Controller.Outcome);
        Assert.Equal("0/0", kit.Screens.enemyCountText!.Text);
    }

    [Fact]
    public void Restart_pressed_twice_during_its_fade_loads_the_scene_once()
    {
        using var kit = new MissionKit();
        int loads = 0;
        // Attached after the kit has loaded its scene, so only loads caused by Restart are
        // counted.
        kit.Host.Runtime.Scenes.SceneLoaded += _ => loads++;
        kit.Screens.Restart();
        kit.Screens.Restart();
        kit.Seconds(2.5f);

        Assert.Equal(1, loads);
    }

    public static TheoryData<int> EveryMission()
    {
        var data = new TheoryData<int>();
        // Follows the library's count, so an added mission is tested without changes here; mission
        // numbers start at 1.
        for (int i = 1; i <= MissionLibrary.Missions.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryMission))]
    public void Every_mission_loads_bakes_stands_its_enemies_on_the_navigation_mesh_and_runs_a_minute(int number)
    {
        using var log = new LogCapture();
        using var kit = new MissionKit(forcedLevel: number);
        var mesh = kit.Scene.GetSystem<NavigationSystem>().Mesh;

        Assert.Equal(number, kit.Controller.currentLevelNo);
        Assert.NotNull(mesh);
        var enemies = kit.Enemies();
        Assert.Equal(MissionLibrary.Missions[number - 1].Data!.Enemies.Count, enemies.Count);
        // Each enemy must have a point of the mesh within 0.6 of its position, which catches one
        // placed inside a box or off the ground.
        foreach (var enemy in enemies)
            Assert.True(mesh!.SamplePosition(enemy.Position, 0.6f, out _), $"{enemy.Name} at {enemy.Position} is off the navigation mesh");
        kit.Host.Runtime.StrictExceptions = true;
        kit.Seconds(60f);
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }
}
