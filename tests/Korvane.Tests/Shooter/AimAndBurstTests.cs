/*
 * Checks two random parts of the enemy's shooting: the drifting of his aim target and the number
 * of shots drawn for a burst. Both tests use an arena with one rifleman whose planning is stopped,
 * and drive the parts themselves, the first by stepping the host and the second by calling the
 * weapon directly.
 */
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Shooter;
using Korvane.Shooter.Specific;

namespace Korvane.Tests.Shooter;

/// <summary>The soldier's aim target wandering and the sizes of his bursts.</summary>
public class AimAndBurstTests
{
    private static ShooterArena One() =>
        new(new[] { new EnemySoldierPlacement("Soldier", new Vec3(0f, 0f, 5f), 0f, GunKind.Rifle) }, null,
            tune: s => s.brainProps.stopPlanning = true);

    [Fact]
    public void The_aim_target_wanders_first_to_the_positive_side_then_the_negative_and_stops_when_the_soldier_dies()
    {
        using var arena = One();
        var s = arena.Soldier();
        var logic = s.Node.FindDescendant(EnemySoldier.AimTargetName)!.GetComponent<ShooterTargetLogic>()!;
        arena.Host.Step(1); // one wander step: the first goals are drawn
        var wander = logic.Wander;
        Assert.True(wander.immutedTargetX >= 0f && wander.immutedTargetY >= 0f, "the first goals are on the positive side");
        // The flags already point to the opposite side while the current goals are still positive,
        // so the sides alternate.
        Assert.True(wander.immutedSignX && wander.immutedSignY, "the next goals are on the negative side");

        s.GetComponent<Health>()!.health = 0f;
        // Two frames let the death take effect before the position is sampled; it must then stay
        // exactly equal for sixty more.
        arena.Host.Step(2);
        var at = logic.Node.LocalPosition;
        arena.Host.Step(60);
        Assert.Equal(at, logic.Node.LocalPosition);
    }

    [Fact]
    public void The_first_burst_after_a_fire_request_holds_one_three_six_or_nine_shots_of_a_thirty_round_clip()
    {
        using var arena = One();
        var weapon = ShooterArena.Weapon(arena.Soldier());
        Assert.Equal(30, weapon.CGunAtt!.maxClipCapacity);
        var seen = new HashSet<int>();
        // The shot count is drawn anew on each activation, so many rounds are needed for every
        // expected size to turn up.
        for (int i = 0; i < 400; i++)
        {
            weapon.OnFireActivated();
            seen.Add(weapon.randShotCountI);
            Assert.Equal(-1f, weapon.randWaitTimerF);
            weapon.OnFireDeActivated();
            Assert.False(weapon.isFiring);
        }

        // The pair of checks sets an upper and a lower bound: 12 is tolerated but need not appear,
        // while 1, 3, 6 and 9 must all be drawn.
        Assert.Subset(new HashSet<int> { 1, 3, 6, 9, 12 }, seen);
        Assert.Superset(new HashSet<int> { 1, 3, 6, 9 }, seen);
    }
}
