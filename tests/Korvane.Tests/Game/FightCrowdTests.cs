/*
 * Adds ten soldiers to mission one, starts the mission and lets them fire for eight seconds while
 * a counter listens on every damage part of the player. Afterwards all soldiers must still exist,
 * the player must have taken more than ten hits with health left, and the runtime must have
 * counted no exception.
 */
using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Game;

/// <summary>The measured fight: a crowd in front of the player that shoots him, who takes the hits and lives on.</summary>
public class FightCrowdTests
{
    [Fact]
    public void The_crowd_stands_in_view_and_keeps_hitting_a_player_who_cannot_die()
    {
        using var kit = new MissionKit(forcedLevel: 1);
        var scene = kit.Scene;
        var player = scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        var camera = scene.FindNode(PlayerNodeNames.MainCamera)!;
        Vec3 view = player.Position - camera.Position;
        // Drops the height difference between camera and player, so only the horizontal direction
        // decides what is in front.
        view.Y = 0f;

        int hits = 0;
        foreach (var part in player.GetComponentsInChildren<ApplyDamageScript>())
            part.onTakeDamage += (_, _, _, _, _, _, _) => hits++;

        FightCrowd.Add(scene, 10);
        var soldiers = new List<SceneNode>();
        foreach (var node in scene.Roots)
            if (node.Name.StartsWith("Bench Soldier ", StringComparison.Ordinal)) soldiers.Add(node);
        Assert.Equal(10, soldiers.Count);
        // The vector runs from the camera to the player, so a positive dot product puts a soldier
        // beyond the player, on the side the camera looks towards.
        foreach (var soldier in soldiers)
            Assert.True(Vec3.Dot(soldier.Position - player.Position, view) > 0f, $"{soldier.Name} is placed behind the player");
        kit.Seconds(0.5f);
        // Waits for the briefing frame by frame but gives up after 300 frames, so the test cannot
        // hang here.
        for (int i = 0; i < 300 && !FightCrowd.BriefingShown(scene); i++) kit.Host.Step(1);
        FightCrowd.StartMission(scene);
        kit.Seconds(8f);

        foreach (var soldier in soldiers) Assert.True(soldier.IsAlive, $"{soldier.Name} is gone");
        Assert.True(hits > 10, $"the crowd hit the player {hits} times in eight seconds");
        Assert.True(player.GetComponent<Health>()!.health > 0f);
        Assert.Equal(0, kit.Host.Runtime.ExceptionCount);
    }
}
