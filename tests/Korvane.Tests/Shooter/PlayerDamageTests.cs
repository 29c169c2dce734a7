/*
 * Checks, in a yard without enemies, that a hit on one of the player's body parts reaches his
 * health and that a fatal hit turns him into a falling ragdoll. Each test builds a ShooterArena
 * with the player at the origin, steps the host so that he is set up, finds a bone through
 * SoldierRig and calls the ApplyDamageScript on it directly. No gun is fired, so the struck bone
 * and the amount are exact.
 */
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Player;

namespace Korvane.Tests.Shooter;

/// <summary>The player's soldier takes hits on his body parts and falls as a ragdoll when he dies.</summary>
public class PlayerDamageTests
{
    [Fact]
    public void The_players_body_parts_take_hits_and_sit_on_his_own_layer()
    {
        using var arena = new ShooterArena(Array.Empty<EnemySoldierPlacement>(), (Vec3.Zero, 0f));
        arena.Host.Step(5);
        var player = arena.Player!;
        var parts = player.GetComponentsInChildren<ApplyDamageScript>();
        Assert.True(parts.Count >= 10);
        Assert.All(parts, p => Assert.Equal(PlayerSetup.PlayerLayer, p.Node.Layer));

        var chest = SoldierRig.FindBone(player, HumanBone.Chest)!.GetComponent<ApplyDamageScript>()!;
        chest.ApplyDamage(30f, Vec3.UnitZ, chest.Node.Position, 5f, DamageType.BulletToBody);
        // The bone's multiplier scales the 30: at 1 the player keeps 70, at 1.5 he keeps 55. The
        // last argument is the number of decimals compared.
        Assert.Equal(100f - 30f * chest.damageMultiplier, arena.PlayerHealth.health, 3);
    }

    [Fact]
    public void Regression_at_death_the_player_falls_as_a_ragdoll_and_his_pick_up_volume_stays_a_trigger()
    {
        using var arena = new ShooterArena(Array.Empty<EnemySoldierPlacement>(), (Vec3.Zero, 0f));
        arena.Host.Step(30);
        var player = arena.Player!;
        var hips = SoldierRig.FindBone(player, HumanBone.Hips)!;
        // Read while he still stands, because the fall is measured against this height.
        float standing = hips.Position.Y;
        var pickUp = player.FindChild(PlayerSetup.ItemCheckerName)!.GetComponent<SphereCollider>()!;

        var head = SoldierRig.FindBone(player, HumanBone.Head)!.GetComponent<ApplyDamageScript>()!;
        head.ApplyDamage(1000f, Vec3.UnitZ, head.Node.Position, 20f, DamageType.BulletToBody);
        arena.Host.StepSeconds(2.5f);

        Assert.True(player.GetComponent<PlayerAtts>()!.IsDead);
        Assert.False(hips.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(hips.GetComponent<Collider>()!.IsTrigger);
        Assert.True(hips.Position.Y < standing - 0.4f, $"hips at {hips.Position.Y}, standing {standing}");
        // Death makes the bone colliders solid, but this sphere under the same player node must be
        // left out of that change.
        Assert.True(pickUp.IsTrigger);
    }
}
