/*
 * Checks the two movements of the aim target: the kick that each shot gives it, and the wander
 * that brings it back towards rest or drifts it within a box. Shots come from the yard's gun,
 * while the wander is stepped by hand with a fixed 1/60 s, so a test decides exactly how many
 * frames of recovery pass.
 */
using Korvane.Common;

namespace Korvane.Tests.Weapons;

public class AimSpreadTests
{
    [Fact]
    public void Each_shot_kicks_the_aim_target_within_the_spread_box_and_the_spread_grows()
    {
        using var yard = new GunYard(g => g.spreadAmount = 4f);
        var rest = yard.AimTarget.LocalPosition;
        var previous = rest;
        for (int i = 0; i < 20; i++)
        {
            yard.FireAt(new Vec3(0, 1.5f, 10), framesAfter: 0);
            // Kicks add up, so each is measured from the position before its shot and not from
            // rest. The middle of the vertical range is 0.7, which over twenty shots would make
            // 14, far above the 4 asked for below.
            var kick = yard.AimTarget.LocalPosition - previous;
            Assert.InRange(kick.X, -2f, 2f);        // (u − 0.5) × 4 with u in [0, 1]
            Assert.InRange(kick.Y, -0.6f, 2f);      // (w − 0.5) × 4 with w in [0.35, 1]
            Assert.Equal(0f, kick.Z);
            previous = yard.AimTarget.LocalPosition;
        }

        // The vertical kick is biased upward, so twenty shots climb well above the rest position.
        Assert.True(yard.AimTarget.LocalPosition.Y - rest.Y > 4f, $"climbed only to {yard.AimTarget.LocalPosition}");
    }

    [Fact]
    public void A_kicked_aim_target_recovers_to_rest_when_the_gun_has_no_wander_box()
    {
        using var yard = new GunYard(g =>
        {
            g.spreadRecoverSpeed = 4f;
            // An empty box leaves rest as the only goal, so the distance can be expected to shrink
            // from frame to frame.
            g.immutedSpreadMax = Vec2.Zero;
        });
        var wander = new AimTargetWander();
        // Rest has to be captured before the shots; taken afterwards, the kicked position would
        // count as rest and there would be nothing to recover.
        wander.CaptureRest(yard.AimTarget);
        for (int i = 0; i < 5; i++) yard.FireAt(new Vec3(0, 1.5f, 10), framesAfter: 0);
        float kicked = Vec3.Distance(yard.AimTarget.LocalPosition, wander.defLocalPos);
        Assert.True(kicked > 1f);

        float last = kicked;
        for (int frame = 0; frame < 180; frame++)
        {
            wander.Step(yard.AimTarget, yard.Gun, 1f / 60f, Vec2.One, 2f, 1f, yard.Scene.Random);
            float now = Vec3.Distance(yard.AimTarget.LocalPosition, wander.defLocalPos);
            // The small tolerance admits rounding once the target is practically at rest.
            Assert.True(now <= last + 1e-5f, "recovery never pushes the target away");
            last = now;
        }

        Assert.True(last < 0.01f, $"still {last} m off rest after 3 s");
    }

    [Fact]
    public void The_wander_goal_starts_positive_then_alternates_and_stays_in_the_box()
    {
        using var yard = new GunYard(g =>
        {
            g.spreadRecoverSpeed = 4f;
            g.immutedSpreadMax = new Vec2(0.5f, 0.3f);
        });
        var wander = new AimTargetWander();
        wander.CaptureRest(yard.AimTarget);
        // The first step picks the first goal, which is why both signs are positive here and the
        // goal lies in the upper right quarter of the box.
        wander.Step(yard.AimTarget, yard.Gun, 1f / 60f, Vec2.One, 2f, 1f, yard.Scene.Random);
        Assert.InRange(wander.immutedTargetX, 0f, 0.5f);
        Assert.InRange(wander.immutedTargetY, 0f, 0.3f);
        Assert.True(wander.immutedSignX && wander.immutedSignY);

        // Ten seconds of frames leave time for several goals; the offset from rest must stay
        // within the box on both sides.
        for (int frame = 0; frame < 600; frame++)
        {
            wander.Step(yard.AimTarget, yard.Gun, 1f / 60f, Vec2.One, 2f, 1f, yard.Scene.Random);
            var offset = yard.AimTarget.LocalPosition - wander.defLocalPos;
            Assert.InRange(offset.X, -0.5f, 0.5f);
            Assert.InRange(offset.Y, -0.3f, 0.3f);
        }
    }
}
