/*
 * Builds a small level directly on a headless host, without the shared arena, so that the physics
 * world does not exist yet while the soldier is being set up. The level holds a ground, a
 * navigation mesh baked on loading, a player-tagged target and one rifleman. The host then steps
 * until the rifleman's clip drops, which shows that his senses found a firing position in the late
 * world.
 */
using Korvane.Common;
using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.Shooter;

namespace Korvane.Tests.Shooter;

/// <summary>A level whose physics world only comes into being once the scene runs, after the soldiers' senses started.</summary>
public class LateLevelPhysicsTests
{
    [Fact]
    public void Regression_finders_started_before_the_physics_world_existed_never_found_a_firing_position()
    {
        var host = new HeadlessHost(1f / 60f);
        ShooterBehaviour soldier = null!;
        host.Load(scene =>
        {
            // Nothing here asks for the physics world while the scene is built: no effects table, no player rig.
            var ground = ShowStage.Box(scene, null, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(40f, 0.5f, 40f), ShowStage.Concrete);
            // The navigation bake gathers static colliders, so without this one there would be no
            // ground to build the mesh from.
            ground.AddComponent<BoxCollider>();
            scene.GetSystem<NavigationSystem>().BakeFromStaticCollidersWhenLoaded(LayerMask.Only(LayerMask.Default),
                new NavMeshBakeSettings { AgentRadius = 0.35f, CellSize = 0.25f });
            var target = SoldierBuilder.Build("Target", SoldierPalette.Player, null, PlayerNodeNames.PlayerTag);
            // The damage parts are nodes of their own, so the layer is set on each of them as well
            // as on the root. The huge health keeps the target alive.
            foreach (var part in SoldierDamage.AddTo(target, 1e9f).Parts) part.Node.Layer = PlayerSetup.PlayerLayer;
            target.Layer = PlayerSetup.PlayerLayer;
            target.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.8f;
                c.Center = new Vec3(0f, 0.9f, 0f);
            });
            scene.Add(target);
            soldier = EnemySoldier.Build(scene, new EnemySoldierPlacement("Rifleman", new Vec3(0f, 0f, 12f), 180f, GunKind.Rifle), SoldierAIKit.Standard());
        }, "Late Physics");
        var gun = ShooterArena.Weapon(soldier).CGunAtt!;

        // The limit is 300 steps of a sixtieth of a second, or five seconds of play.
        Assert.True(host.StepUntil(() => gun.currentClipCapacity < gun.maxClipCapacity, 60 * 5) >= 0,
            "he never found where to fire from");
        // Checked in the frame of the first shot, so the shot is tied to a standing position his
        // sensor approved.
        Assert.True(soldier.ai!.WorldState.CompareKey(Korvane.AIDictionary.AIWorldKeys.WSSensor.canFireStanding,
            Korvane.AILogic.AIWorldValue.True));
    }
}
