/*
 * Plays whole scenes with enemy soldiers and checks what can be seen from outside: where they
 * walk, whether they fire, how clips and guns change hands, and how a squad reacts. Each test
 * places soldiers in a ShooterArena, then steps for a set time or until a condition holds, with a
 * frame limit so that a soldier who does nothing fails the test and does not hang it. Weapon
 * states, clip counts, health and memory records are the evidence. Where a fight must last, the
 * player's health is raised far above what shots can take.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Shooter;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Tests.Shooter;

/// <summary>The enemy soldier in a small yard: patrolling, engaging the player, a wall between them, reloading, dying.</summary>
public class SoldierScenarioTests
{
    /// <summary>
    /// Eight units along +Z from the player at the origin. Yaw 0 faces +Z, so a soldier posted here
    /// needs yaw 180 to look at him.
    /// </summary>
    private static readonly Vec3 North = new(0f, 0f, 8f);

    [Fact]
    public void A_patrolling_soldier_walks_his_route_point_after_point_on_the_ground()
    {
        var route = new[] { new Vec3(-4f, 0f, 6f), new Vec3(4f, 0f, 6f) };
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("Guard", route[0], 90f, GunKind.Rifle) { Route = route } }, null);
        var soldier = arena.Soldier().Node;
        var visits = new List<int>();
        float lowest = float.MaxValue, highest = float.MinValue;
        // 2400 frames, enough for several legs of the eight-unit route.
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            arena.Host.Step();
            var p = soldier.Position;
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            // A point is noted only when it differs from the last one noted, so the many frames
            // spent near it count once. The points are 8 apart and the radius is 0.9, so he cannot
            // be near both. Walking out, back and out again gives 0,1,0 or longer.
            for (int i = 0; i < route.Length; i++)
                if (Vec3.Distance(p, route[i]) < 0.9f && (visits.Count == 0 || visits[^1] != i)) visits.Add(i);
        }

        // Out to the far point, back, and out again: the route is walked in order, over and over.
        Assert.True(visits.Count >= 3, $"visited {string.Join(",", visits)}");
        for (int i = 1; i < visits.Count; i++) Assert.NotEqual(visits[i - 1], visits[i]);
        // The ground's upper face is at 0, so both extremes together show that he neither sank nor
        // floated in any frame.
        Assert.InRange(lowest, -0.05f, 0.05f);
        Assert.InRange(highest, -0.05f, 0.05f);
    }

    [Fact]
    public void A_soldier_who_sees_the_player_in_the_open_draws_aims_fires_and_hurts_him()
    {
        // He starts with the gun holstered, so drawing it has to happen before he can fire.
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("Rifleman", North, 180f, GunKind.Rifle) { StartArmed = false } },
            (Vec3.Zero, 0f));
        var shooter = arena.Soldier();
        var weapon = ShooterArena.Weapon(shooter);
        var gun = weapon.CGunAtt!;
        bool drew = false, aimed = false;
        // The condition is evaluated as the host steps, so it also serves as a recorder: each flag
        // stays set once its state was seen, even though the state has passed by the time the
        // player is hurt. A negative result means the frame limit was reached.
        int frames = arena.Host.StepUntil(() =>
        {
            drew |= ShooterArena.WeaponState(shooter, S.IdleWithWeapon) && gun.Node.ActiveInHierarchy;
            aimed |= ShooterArena.WeaponState(shooter, S.AimingWithWeapon);
            return arena.PlayerHealth.health < 100f;
        }, 60 * 20);

        Assert.True(frames >= 0, "the player was never hurt");
        Assert.True(drew, "the gun was never drawn into the hand");
        Assert.True(aimed, "the soldier never aimed");
        Assert.True(gun.currentClipCapacity < gun.maxClipCapacity, "no cartridge was spent");
        Assert.True(weapon.IsInHand(gun.Node));
    }

    [Fact]
    public void A_soldier_behind_a_tall_wall_does_not_shoot_a_player_he_cannot_see()
    {
        // The wall spans x from -4 to 4 and height 0 to 3, halfway between the two, so the
        // straight line from soldier to player is blocked.
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("Rifleman", North, 180f, GunKind.Rifle) }, (Vec3.Zero, 0f),
            scene => ShooterArena.Wall(scene, "Wall", new Vec3(0f, 1.5f, 4f), new Vec3(8f, 3f, 0.5f)));
        var gun = ShooterArena.Weapon(arena.Soldier()).CGunAtt!;
        arena.Host.StepSeconds(8f);

        Assert.Equal(100f, arena.PlayerHealth.health);
        // Unchanged health alone would also fit shots that missed or struck the wall; a full clip
        // shows that none was fired.
        Assert.Equal(gun.maxClipCapacity, gun.currentClipCapacity);
        Assert.Null(arena.Soldier().ai!.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>());
    }

    [Fact]
    public void A_soldier_who_empties_his_clip_reloads_and_the_clip_is_swapped_by_the_clip_events()
    {
        using var arena = new ShooterArena(new[] { new EnemySoldierPlacement("Rifleman", North, 180f, GunKind.Rifle) }, (Vec3.Zero, 0f));
        var shooter = arena.Soldier();
        var gun = ShooterArena.Weapon(shooter).CGunAtt!;
        // Few cartridges left and a player who takes no damage: the fight goes on until the clip runs dry.
        gun.currentClipCapacity = 3;
        arena.PlayerHealth.health = 1e9f;
        // Held from before the reload, so that the clip found in the gun afterwards can be told
        // apart from it.
        var oldClip = gun.curClipObject!;

        // Waited for in two stages: the reload state begins first, and the cartridges come back
        // only later in it. Separate limits show which half failed.
        Assert.True(arena.Host.StepUntil(() => ShooterArena.WeaponState(shooter, S.ReloadWeapon), 60 * 20) >= 0, "no reload");
        Assert.True(arena.Host.StepUntil(() => gun.currentClipCapacity == gun.maxClipCapacity, 60 * 5) >= 0, "the clip was not refilled");
        arena.Host.Step(10);

        Assert.NotSame(oldClip, gun.curClipObject);
        Assert.Same(gun.Node, gun.curClipObject!.Parent);
        Assert.Equal(gun.clipDefLocalPos, gun.curClipObject.LocalPosition);
        // The dropped clip may already have been removed from the scene or may still lie there.
        // Either is accepted, but one that remains must be out of the gun and moving freely.
        Assert.True(!oldClip.IsAlive || !oldClip.IsDescendantOf(gun.Node), "the old clip is still in the gun");
        var oldBody = oldClip.IsAlive ? oldClip.GetComponent<RigidBody>() : null;
        Assert.True(oldBody == null || !oldBody.IsKinematic, "the old clip does not fall");
        Assert.Null(ShooterArena.Weapon(shooter).tempNewClip);
    }

    /// <summary>
    /// With no player to fight, A keeps his gun in hand and B never draws, so one run covers a
    /// death with the gun drawn and one with it holstered.
    /// </summary>
    [Fact]
    public void Killing_every_soldier_reports_each_kill_exactly_once_and_each_falls_without_his_gun()
    {
        using var arena = new ShooterArena(new[]
        {
            new EnemySoldierPlacement("A", new Vec3(-3f, 0f, 8f), 180f, GunKind.Rifle),
            new EnemySoldierPlacement("B", new Vec3(3f, 0f, 8f), 180f, GunKind.Shotgun) { StartArmed = false },
        }, null);
        arena.Host.StepSeconds(2f);
        var a = arena.Soldier(0);
        var b = arena.Soldier(1);
        var gunA = ShooterArena.Weapon(a).CGunAtt!;
        var gunB = ShooterArena.Weapon(b).CGunAtt!;
        Assert.True(ShooterArena.Weapon(a).IsInHand(gunA.Node));
        Assert.False(gunB.Node.ActiveSelf); // B never drew: his gun is holstered

        foreach (var s in arena.Soldiers)
        {
            var chest = SoldierRig.FindBone(s.Node, HumanBone.Chest)!.GetComponent<ApplyDamageScript>()!;
            chest.ApplyDamage(500f, Vec3.UnitZ, chest.Node.Position, 10f, DamageType.BulletToBody);
        }

        arena.Host.StepSeconds(1.5f);
        foreach (var s in arena.Soldiers)
        {
            // The bodies are hit again after death. If a hit on a corpse were reported as a kill,
            // the score below would exceed 2.
            var hit = SoldierRig.FindBone(s.Node, HumanBone.Hips)!.GetComponent<ApplyDamageScript>()!;
            hit.ApplyDamage(50f, Vec3.UnitZ, hit.Node.Position, 10f, DamageType.BulletToBody);
        }

        arena.Host.StepSeconds(1f);

        Assert.Equal(2, arena.Score.kills);
        foreach (var s in arena.Soldiers)
        {
            Assert.True(s.isDead);
            Assert.Null(s.ai);
            Assert.Equal(LayerMask.IgnoreRaycast, s.Node.Layer);
            Assert.False(ShooterArena.Graph(s).Enabled);
            // These children are picked by position, so reordering or inserting children under the
            // soldier changes what this line checks.
            for (int i = 2; i <= 4; i++) Assert.False(s.Node.GetChild(i).ActiveSelf);
            var hips = SoldierRig.FindBone(s.Node, HumanBone.Hips)!.GetComponent<RigidBody>()!;
            Assert.False(hips.IsKinematic);
        }

        // A's gun was in his hand: it left him and falls free, solid. B's holstered gun stays with his body.
        Assert.Null(gunA.Node.Parent);
        Assert.False(gunA.Node.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(gunA.Node.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(gunB.Node.IsDescendantOf(b.Node));
    }
}

/// <summary>Squad mates pass the player on: a soldier who could not see him turns and fights on a friend's word.</summary>
public class SquadScenarioTests
{
    [Fact]
    public void A_squad_shares_a_sighting_with_a_friend_who_could_not_see_and_he_turns_and_engages()
    {
        using var arena = new ShooterArena(new[]
        {
            new EnemySoldierPlacement("Seer", new Vec3(-1.5f, 0f, 9f), 180f, GunKind.Rifle),
            new EnemySoldierPlacement("Back Turned", new Vec3(1.5f, 0f, 9f), 0f, GunKind.Rifle),
        }, (Vec3.Zero, 0f));
        var seer = arena.Soldier(0);
        var blind = arena.Soldier(1);
        var player = arena.Player!;
        // Keeps the player alive through the whole scene, since the seer opens fire long before
        // the friend has turned.
        arena.PlayerHealth.health = 1e9f;
        var blindGun = ShooterArena.Weapon(blind).CGunAtt!;

        Korvane.AIMemoryData.AIInfos.AIInfoAliveHuman? told = null;
        Vec3 facingWhenTold = default;
        int frames = arena.Host.StepUntil(() =>
        {
            // Told: he is sure of the player while none of the player's bones is in his own view.
            var record = blind.Memory!.GetAliveWithTransform<Korvane.AIMemoryData.AIInfos.AIInfoAliveHuman>(player);
            // Both halves are needed: certainty alone could come from his own eyes, so a visible
            // bone rules the frame out.
            if (record is not { isSure: true } || record.HaveVisibleBone) return false;
            told = record;
            // Taken in the very frame he is told, because he turns afterwards and a later reading
            // would not show where he faced.
            facingWhenTold = blind.Node.Forward;
            return true;
        }, 60 * 6);

        Assert.True(frames >= 0, "the friend was never told");
        Assert.True(seer.Memory!.GetAliveWithTransform<Korvane.AIMemoryData.AIInfos.AIInfoAliveHuman>(player)!.isSure);
        Assert.True(told!.isSure);
        // A dot product above 0.9 is within about 26 degrees of +Z, while the player lies towards
        // -Z.
        Assert.True(Vec3.Dot(facingWhenTold, Vec3.UnitZ) > 0.9f, "he was not facing away when told");

        Assert.True(arena.Host.StepUntil(() => blindGun.currentClipCapacity < blindGun.maxClipCapacity, 60 * 12) >= 0, "he never fired");
        // He fires only on his own sight (a shot needs a visible bone), once his turning body and head bring the player
        // into view, and keeps turning until he faces him.
        arena.Host.StepSeconds(3f);
        // From his post at (1.5, 0, 9) the direction is about (-0.16, 0, -0.99), nearly opposite
        // to his first facing. Height is dropped because only his turn around the vertical axis
        // matters.
        var toPlayer = Vec3.Normalize(player.Position - blind.Node.Position);
        Assert.True(Vec3.Dot(blind.Node.Forward, new Vec3(toPlayer.X, 0f, toPlayer.Z)) > 0.9f, "he does not turn to face the player");
    }
}
