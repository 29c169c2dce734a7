/*
 * Checks the delayed scene reload after the player's death by counting load events on either side
 * of the four-second mark, then checks that the mission scene lacks the component.
 */
using GameFlow;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Game;

public class ResetLevelOnDieTests
{
    [Fact]
    public void A_test_level_reloads_four_seconds_after_the_players_death_and_the_mission_scene_has_no_such_helper()
    {
        var host = new HeadlessHost();
        var yard = new TestYard();
        host.Load(SceneBuilder.From("Yard With Reset", scene =>
        {
            yard.Build(scene);
            scene.CreateNode("Reset").AddComponent<ResetLevelOnDieWithHideCursor>();
        }));
        host.Step(2);
        int loads = 0;
        // Subscribed after the first load, so only reloads count.
        host.Runtime.Scenes.SceneLoaded += _ => loads++;

        host.Scene.FindComponent<Korvane.PlayerAtts>()!.InvokePlayerDead();
        // At 60 frames a second, 230 steps are 3.83 s and 250 are 4.17 s.
        host.Step(230);
        Assert.Equal(0, loads);
        host.Step(20);
        Assert.Equal(1, loads);

        using var mission = new MissionKit();
        Assert.Null(mission.Scene.FindComponent<ResetLevelOnDieWithHideCursor>(includeInactive: true));
    }
}
