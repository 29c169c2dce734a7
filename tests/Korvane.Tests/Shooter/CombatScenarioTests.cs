/*
 * Plays whole fights between planning soldiers and a player who stands still, on yards whose map
 * points are analysed for cover. Each test builds an arena, raises the player's health so that he
 * outlasts the fight, and steps the host until a condition holds or a frame limit runs out.
 * StepUntil gives a negative number on running out, which is why results are compared with zero.
 * Progress is read from the blackboard, world state, animation state and clip count, and a clip
 * below its capacity stands for a shot fired.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Goals;
using Korvane.Shooter;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Tests.Shooter;

/// <summary>
/// The shipped soldier in a fight, on analysed yards: he hears, takes cover and fires from it, and hunts a player he
/// lost.
/// </summary>
public class CombatScenarioTests
{
    [Fact]
    public void A_soldier_who_hears_a_shot_behind_him_turns_to_it_and_engages_the_shooter()
    {
        // He looks north, away from the player eight metres behind him.
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("Guard", new Vec3(0f, 0f, 8f), 0f, GunKind.Rifle) },
            (Vec3.Zero, 0f), scene => MapPointsYard.AddAnalyzer(scene, halfExtent: 18f));
        arena.PlayerHealth.health = 1e6f;
        var guard = arena.Soldier();
        var gun = ShooterArena.Weapon(guard).CGunAtt!;
        // This quiet spell is the control: he has no target and still looks north, so what follows
        // can be put down to the shot.
        arena.Host.StepSeconds(1.5f);
        Assert.Null(guard.ai!.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>());
        Assert.True(Vec3.Dot(guard.Node.Forward, Vec3.UnitZ) > 0.9f);

        FireIntoTheSky(arena.Player!);

        Assert.True(arena.Host.StepUntil(() => guard.ai!.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem?.transform
            == arena.Player, 60 * 2) >= 0, "the shot did not make him sure of the shooter");
        // A dot product above 0.9 means he faces within about 26° of the player's direction.
        Assert.True(arena.Host.StepUntil(() => Vec3.Dot(guard.Node.Forward, -Vec3.UnitZ) > 0.9f, 60 * 4) >= 0, "he did not turn to the shot");
        Assert.True(arena.Host.StepUntil(() => gun.currentClipCapacity < gun.maxClipCapacity, 60 * 4) >= 0, "he never fired");
        Assert.IsType<AIGoalKillTarget>(guard.ai!.currentGoal);
    }

    [Fact]
    public void Soldiers_take_cover_behind_the_low_wall_peek_over_it_to_fire_and_hit_the_player()
    {
        using var arena = new ShooterArena(new[]
        {
            new EnemySoldierPlacement("A", new Vec3(-2f, 0f, 12f), 180f, GunKind.Rifle),
            new EnemySoldierPlacement("B", new Vec3(3f, 0f, 13f), 180f, GunKind.Rifle),
        }, (Vec3.Zero, 0f), scene =>
        {
            // The wall is 1 high and spans z = 7.8 to 8.2, so the limit of 8.1 used below lies
            // inside it, and a soldier past that limit has left its far side.
            ShooterArena.Wall(scene, "Low West", new Vec3(-2f, 0.5f, 8f), new Vec3(3f, 1f, 0.4f));
            ShooterArena.Wall(scene, "Low East", new Vec3(3f, 0.5f, 8f), new Vec3(3f, 1f, 0.4f));
            MapPointsYard.AddAnalyzer(scene, halfExtent: 18f);
        });
        arena.PlayerHealth.health = 1e6f;
        int count = arena.Soldiers.Count;
        var tookCover = new bool[count];
        var firedPeeking = new bool[count];
        var clips = new int[count];
        // These counts are the baseline for spotting shots; the loop renews them every frame.
        for (int i = 0; i < count; i++) clips[i] = ShooterArena.Weapon(arena.Soldier(i)).CGunAtt!.currentClipCapacity;
        float healthBefore = arena.PlayerHealth.health;
        float hurtWhilePeeking = 0f;

        for (int frame = 0; frame < 60 * 15; frame++)
        {
            // Read before the step, so the difference afterwards is the damage of this one frame.
            float health = arena.PlayerHealth.health;
            arena.Host.Step();
            bool anyPeeking = false;
            for (int i = 0; i < count; i++)
            {
                var s = arena.Soldier(i);
                var body = ShooterArena.Graph(s).GetCurrentStateInfo(ShooterAnimLayers.Body);
                // Latched with an or, because he leaves this state again when he peeks.
                tookCover[i] |= body.IsName(S.CoverLocomotion);
                var gun = ShooterArena.Weapon(s).CGunAtt!;
                bool peeking = body.IsTag(S.PeekTag);
                anyPeeking |= peeking;
                // The clip is compared with the previous frame, not with the start, so 30 to 29
                // counts as a shot while a reload from 0 to 30 only moves the baseline. The shot
                // must fall in a frame that shows a peek.
                if (gun.currentClipCapacity < clips[i] && peeking) firedPeeking[i] = true;
                clips[i] = gun.currentClipCapacity;
                // Peeking or not, a soldier in this fight stays behind the walls' line from the player.
                if (tookCover[i]) Assert.True(s.Node.Position.Z > 8.1f, $"{s.Name} came out in front of the wall");
            }

            // A frame's damage counts as soon as one of the soldiers peeks in it, whichever of
            // them fired.
            if (anyPeeking) hurtWhilePeeking += health - arena.PlayerHealth.health;
        }

        for (int i = 0; i < count; i++)
        {
            Assert.True(tookCover[i], $"{arena.Soldier(i).Name} never took cover");
            Assert.True(firedPeeking[i], $"{arena.Soldier(i).Name} never fired from a peek");
        }

        Assert.True(arena.PlayerHealth.health < healthBefore, "the player was never hit");
        Assert.True(hurtWhilePeeking > 0f, "no hit came while a soldier peeked");
    }

    [Fact]
    public void A_soldier_whose_clip_runs_dry_in_cover_reloads_there_and_peeks_again()
    {
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("A", new Vec3(2f, 0f, 12f), 180f, GunKind.Rifle) },
            (Vec3.Zero, 0f), scene =>
            {
                ShooterArena.Wall(scene, "Low", new Vec3(2f, 0.5f, 8f), new Vec3(3f, 1f, 0.4f));
                MapPointsYard.AddAnalyzer(scene, halfExtent: 18f);
            });
        arena.PlayerHealth.health = 1e6f;
        var s = arena.Soldier();
        var gun = ShooterArena.Weapon(s).CGunAtt!;
        var inCover = Korvane.AIDictionary.AIWorldKeys.WSAction.isInCover;
        Assert.True(arena.Host.StepUntil(() => s.ai!.WorldState.CompareKey(inCover, Korvane.AILogic.AIWorldValue.True), 60 * 8) >= 0,
            "he never took cover");
        // The clip is cut down only once he is in cover, so that it runs dry there and not on the
        // way.
        gun.currentClipCapacity = 2;

        Assert.True(arena.Host.StepUntil(() => ShooterArena.WeaponState(s, S.ReloadWeapon), 60 * 12) >= 0, "he never reloaded");
        // Checked in the very frame the reload starts, so leaving cover first would show here.
        Assert.True(s.ai!.WorldState.CompareKey(inCover, Korvane.AILogic.AIWorldValue.True), "he left cover to reload");
        Assert.True(s.Node.Position.Z > 8.1f, "he reloads in front of the wall");
        // Waiting for a full clip matters for the next check: a clip still being refilled is
        // already below capacity and would pass for a new shot.
        Assert.True(arena.Host.StepUntil(() => gun.currentClipCapacity == gun.maxClipCapacity, 60 * 5) >= 0, "the clip was not refilled");
        Assert.True(arena.Host.StepUntil(() => gun.currentClipCapacity < gun.maxClipCapacity
            && ShooterArena.Graph(s).GetCurrentStateInfo(ShooterAnimLayers.Body).IsTag(S.PeekTag), 60 * 10) >= 0,
            "he never fired from a peek again");
    }

    [Fact]
    public void A_player_who_slips_out_of_sight_is_searched_for_at_the_points_predicted_around_where_he_was_last_seen()
    {
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("Hunter", new Vec3(0f, 0f, 10f), 180f, GunKind.Rifle) },
            (Vec3.Zero, 0f), scene =>
            {
                // Far behind the player, out of the soldier's reach for cover: a tall wall to slip behind.
                ShooterArena.Wall(scene, "Tall", new Vec3(0f, 1.5f, -12f), new Vec3(10f, 3f, 0.4f));
                MapPointsYard.AddAnalyzer(scene, halfExtent: 18f);
            });
        arena.PlayerHealth.health = 1e6f;
        var hunter = arena.Soldier();
        var gun = ShooterArena.Weapon(hunter).CGunAtt!;
        Assert.True(arena.Host.StepUntil(() => gun.currentClipCapacity < gun.maxClipCapacity, 60 * 4) >= 0, "he never engaged");
        // Read before the player is moved, since the search must centre here and not on his hiding
        // place.
        var lastSeen = arena.Player!.Position;

        // Gone behind the tall wall, out of his view.
        arena.Player.Position = new Vec3(0f, 0f, -13.5f);

        // Kept outside the lambda so that the later checks examine the same prediction that ended
        // the wait.
        AIInfoLostEnemyPredictPoint? prediction = null;
        int frames = arena.Host.StepUntil(() =>
        {
            // Both signs are needed in one frame: the memory holds a prediction, and the planner
            // has chosen the goal that uses it.
            prediction = Prediction(hunter);
            return prediction != null && hunter.ai!.currentGoal is AIGoalReactToLostEnemy;
        }, 60 * 10);
        Assert.True(frames >= 0, "he never took up the search");
        Assert.Null(hunter.ai!.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>());
        Assert.True(Vec3.Distance(prediction!.LostInfo!.lastKnownPosition.Value, lastSeen) < 0.5f, "the search is not centred where he was seen");
        // Measured when the search begins; he must later be at least 2 nearer to the last seen
        // spot.
        float startDistance = Vec3.Distance(hunter.Node.Position, lastSeen);

        Assert.True(arena.Host.StepUntil(() => Seen(prediction) > 0, 60 * 15) >= 0, "no predicted point was ever looked at");
        Assert.True(Vec3.Distance(hunter.Node.Position, lastSeen) < startDistance - 2f, "he did not go towards the predicted points");
        // Compared with the starting health to within 1, so the opening shots count here as well
        // as the search.
        Assert.Equal(1e6f, arena.PlayerHealth.health, 1f);
    }

    private static void FireIntoTheSky(SceneNode player)
    {
        var gun = player.GetComponentInChildren<GunAtt>(includeInactive: true)!;
        // The gun may sit under inactive nodes, so each one from the gun up to the player, who is
        // left out, is switched on before firing.
        for (var node = gun.Node; node != null && node != player; node = node.Parent) node.SetActive(true);
        // The aim point is 30 above the player, so the guard can only react to the sound and not
        // to a hit.
        gun.Fire(player, null, player.Position + new Vec3(0f, 30f, 5f), out _, out _, Quat.Identity, LayerMask.Only(LayerMask.Default), 0f);
    }

    /// <summary>
    /// Returns the first prediction in memory order, or null while there is none, so it can be
    /// polled every step.
    /// </summary>
    private static AIInfoLostEnemyPredictPoint? Prediction(ShooterBehaviour s)
    {
        var items = s.ai!.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoLostEnemyPredictPoint p) return p;
        return null;
    }

    /// <summary>
    /// Counts the predicted points whose checker is marked as seen; above zero means the search has
    /// reached at least one.
    /// </summary>
    private static int Seen(AIInfoLostEnemyPredictPoint prediction)
    {
        int seen = 0;
        foreach (var checker in prediction.PointMonoCheckers)
            if (checker.hasSeen) seen++;
        return seen;
    }
}
