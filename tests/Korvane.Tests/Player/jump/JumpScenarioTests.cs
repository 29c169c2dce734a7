/*
 * Plays whole jumps, falls and landings with the real soldier and checks height, distance, the
 * animation states passed and the locks in the air. A test loads a JumpYard, brings him to the
 * wanted start with Tap, a stick or a wait, and then lets Follow step the host. Follow returns the
 * flight, with its states, height and end points, and calls back during it, which is where values
 * that exist only in mid-air are sampled. Flags gathered in those callbacks are asserted once the
 * flight is over.
 */
using Korvane.Content.Animation;
using Korvane.Content.Scenes;
using Korvane.Platform.Diagnostics;
using Korvane.Player;
using Korvane.Player.Triggers;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Player.Jump;

/// <summary>Jumps, falls and landings of the real soldier in the test yard.</summary>
public sealed class JumpScenarioTests
{
    [Fact]
    public void A_standing_jump_rises_about_45_cm_and_lands_softly_back_to_standing()
    {
        using var log = new LogCapture();
        var y = JumpYard.Load();
        y.Tap("Jump");
        var flight = y.Follow(180);

        Assert.InRange(flight.Height, 0.35f, 0.6f);
        // The first state tells which take-off was chosen: a standing jump and a running one begin
        // in different states.
        Assert.Equal(S.IdleJumpStart, flight.States[0]);
        Assert.Contains(S.IdleToRise, flight.States);
        Assert.Contains(S.FootOnGround, flight.States);
        Assert.Contains(S.ToIdle, flight.States);
        Assert.DoesNotContain(S.HandOnGround, flight.States);
        Assert.True(y.InLocomotion, $"ended in {y.JumpState()}");
        // Only X and Z go into the length, so this is drift over the ground: 10 cm at most for a
        // jump on the spot.
        Assert.InRange(new Vec2(flight.End.X - flight.Start.X, flight.End.Z - flight.Start.Z).Length(), 0f, 0.1f);
        Assert.DoesNotContain(log.Messages, m => m.Level == LogLevel.Error);
    }

    [Fact]
    public void A_running_jump_rises_about_35_cm_carries_the_run_and_lands_into_the_run()
    {
        var y = JumpYard.Load();
        // A second and a half with the stick forward brings him to a run before the jump is
        // pressed.
        y.Host.StepSeconds(1.5f, JumpYard.Stick(0f, 1f));
        float startZ = y.Player.Position.Z;
        y.Tap("Jump", JumpYard.Stick(0f, 1f));
        float takeOffSpeed = 0f, airborneDistance = 0f;
        float? leftAt = null;
        var flight = y.Follow(180, JumpYard.Stick(0f, 1f), _ =>
        {
            bool inAir = !y.Graph.GetBool(PlayerAnimParams.Grounded);
            if (inAir && leftAt == null)
            {
                // Taken on the first frame without ground contact, so the run-up on the ground
                // does not count as distance in the air.
                leftAt = y.Player.Position.Z;
                takeOffSpeed = y.Body.Velocity.Z;
            }

            // Overwritten on each airborne frame, so the last one before landing gives the full
            // distance.
            if (inAir && leftAt != null) airborneDistance = y.Player.Position.Z - leftAt.Value;
        });

        Assert.InRange(flight.Height, 0.25f, 0.5f);
        Assert.Equal(S.RunJumpStart, flight.States[0]);
        Assert.Contains(S.ToRun, flight.States);
        Assert.DoesNotContain(S.Roll, flight.States);
        Assert.True(takeOffSpeed > 3f, $"took off at {takeOffSpeed} m/s");
        Assert.True(airborneDistance > 1.2f, $"only {airborneDistance} m in the air");
        Assert.True(flight.End.Z - startZ > 2.5f);
    }

    [Fact]
    public void Airborne_the_soldier_can_neither_fire_nor_take_cover_nor_throw_and_stops_looking_at_the_aim()
    {
        var y = JumpYard.Load();
        var weapon = y.Atts.WeaponSystem()!;
        y.Tap("Holster");
        // Waits for the drawn gun to be active in the scene. Without a gun in hand, the unchanged
        // clip and the missing aim would prove nothing.
        Assert.True(y.Host.StepUntil(() => weapon.cGunAtt != null && weapon.cGunAtt.Node.ActiveInHierarchy, 300) >= 0);
        y.Host.StepSeconds(1f);
        int clip = weapon.cGunAtt!.currentClipCapacity;

        y.Tap("Jump");
        Assert.True(y.Host.StepUntil(() => y.JumpState() == S.IdleToRise, 60) >= 0);
        bool lockedThroughout = true;
        // The pattern's alternatives belong together, so the frame limit applies to all three
        // states. The wait above ended in IdleToRise, so the body runs at least once and the flag
        // is not true by default.
        for (int f = 0; f < 20 && y.JumpState() is S.IdleToRise or S.RiseToTop or S.TopPose; f++)
        {
            // Fire and aim are pressed on all of these frames, so the locks have to hold against
            // real input.
            y.Host.Step(1, (i, _) => { i.Press("Fire"); i.Press("Ready"); });
            var triggers = weapon.TriggS!.LastValue;
            lockedThroughout &= weapon.TriggS.LastId == JumpAirControlSMB.c_overrideKey
                && !triggers.GetTrigger(WeaponSystemTriggers.ct_AimWeapon) && !triggers.GetTrigger(WeaponSystemTriggers.ct_Reload);
            lockedThroughout &= y.Atts.SmbLookIK!.LookAtTypeDict.LastId == JumpAirControlSMB.c_overrideKey;
            // Besides the key, the value has to be the deactivated kind, since an override could
            // also carry a look that is still active.
            lockedThroughout &= y.Atts.SmbLookIK.LookAtTypeDict.LastValue is DeactivatedLookAtParams;
        }

        Assert.True(lockedThroughout);
        Assert.False(weapon.IsAimingSight || weapon.IsAimingHipFire);
        // An unchanged clip shows that no shot was fired, whatever the triggers say.
        Assert.Equal(clip, weapon.cGunAtt!.currentClipCapacity);

        // Let go before landing, so that he does not start to fire or aim as soon as the locks are
        // gone.
        y.Host.Step(1, (i, _) => { i.Release("Fire"); i.Release("Ready"); });
        y.Follow(180);
        Assert.False(weapon.TriggS!.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey));
        Assert.False(y.Atts.SmbLookIK!.IsOverridenWithKey(JumpAirControlSMB.c_overrideKey));
        // Removing the key is not enough; the value underneath has to allow aiming again.
        Assert.True(weapon.TriggS.LastValue.GetTrigger(WeaponSystemTriggers.ct_AimWeapon));
    }

    [Fact]
    public void Holding_the_stick_sideways_in_the_air_bends_a_standing_jump()
    {
        // The same jump without the stick is the yardstick: it must stay within 5 cm sideways, so
        // the bend in the second one comes from the stick.
        var straight = JumpYard.Load();
        straight.Tap("Jump");
        var plain = straight.Follow(180);

        var bent = JumpYard.Load();
        bent.Tap("Jump");
        // The stick only after take-off: the push sideways is the air control's alone.
        Assert.True(bent.Host.StepUntil(() => !bent.Graph.GetBool(PlayerAnimParams.Grounded), 60) >= 0);
        bool controlled = false;
        var flight = bent.Follow(180, JumpYard.Stick(1f, 0f), _ => controlled |= bent.Atts.playerPhysic.AddJumpControlForce);

        Assert.True(controlled);
        Assert.InRange(plain.End.X - plain.Start.X, -0.05f, 0.05f);
        Assert.True(flight.End.X - flight.Start.X > 0.15f, $"moved {flight.End.X - flight.Start.X} m sideways");
    }

    [Fact]
    public void Falling_faster_than_1_m_per_s_adds_the_down_force_every_physics_step_until_landing()
    {
        // He starts on top of the platform, 0.6 m short of the drop, and walks off it without
        // jumping.
        var y = JumpYard.Load(at: new Vec3(JumpCourse.Ramp20Start.X, JumpCourse.PlatformHeight, JumpCourse.DropZ(JumpCourse.GentleRamp) - 0.6f), walking: true);
        var props = y.Atts.jumpProps;
        float mass = y.Body.Mass;
        // One step of gravity at 60 steps a second, about 0.164 m/s.
        float gravityStep = 9.81f / 60f;
        // The force is not divided by the step rate: it is expected to act as an impulse, so each
        // step adds force / mass to the fall speed.
        float downStep = props.airDownForce / mass;
        int heavySteps = 0, plainSteps = 0;
        float previous = y.Body.Velocity.Y;
        bool flagBefore = false;
        bool flagsClearedOnLanding = false;
        y.Follow(300, JumpYard.Stick(0f, 1f), _ =>
        {
            float vy = y.Body.Velocity.Y;
            var physics = y.Atts.playerPhysic;
            bool grounded = y.Graph.GetBool(PlayerAnimParams.Grounded);
            // The flag set in one frame's animation pass acts in the next frame's physics step.
            if (!grounded && vy < previous && flagBefore)
            {
                // Falling speed is negative, so both parts add up with a minus sign. The
                // comparison is to two decimals.
                Assert.Equal(-(gravityStep + downStep), vy - previous, 2);
                heavySteps++;
            }
            else if (!grounded && !flagBefore && previous < -0.1f && vy < previous)
            {
                // Without the flag one step must add gravity alone. Frames slower than 0.1 m/s
                // downwards are passed over, because the moment he leaves the edge need not be a
                // clean fall.
                Assert.Equal(-gravityStep, vy - previous, 2);
                plainSteps++;
            }

            if (grounded && y.JumpState() is S.HandOnGround or S.Roll or S.FootOnGround)
                flagsClearedOnLanding |= !physics.AddJumpDownForce && !physics.AddJumpControlForce;
            // Both are stored after the checks, so the next call compares its speed with this
            // frame's speed and with the flag that was set then.
            previous = vy;
            flagBefore = physics.AddJumpDownForce;
            // The transition test covers both states, since the alternatives form one pattern.
            // During a blend the flag need not match the speed yet.
            if (y.JumpState() is S.Fall or S.TopToFall && !y.Graph.IsInTransition(PlayerAnimLayers.Base))
                Assert.Equal(!grounded && vy < props.airDownForceStartVelocity, physics.AddJumpDownForce);
        });

        // The comparisons above sit behind conditions, so these counts make sure that both kinds
        // of step really occurred.
        Assert.True(heavySteps >= 5, $"{heavySteps} heavy steps");
        Assert.True(plainSteps >= 2, $"{plainSteps} plain steps");
        Assert.True(flagsClearedOnLanding);
    }

    [Theory]
    [InlineData(true, S.HandOnGround)]
    [InlineData(false, S.Roll)]
    public void Off_the_12_m_drop_a_walk_let_go_lands_on_a_hand_and_a_run_rolls(bool walking, string landing)
    {
        var y = JumpYard.Load(at: new Vec3(JumpCourse.Ramp30Start.X, JumpCourse.PlatformHeight, JumpCourse.DropZ(JumpCourse.SteepRamp) - 2.2f), walking);
        // Both are moving forward before the edge. Afterwards the walker's stick stays forward
        // while JumpState is null and drops to zero once a jump state begins; the runner's stays
        // at 1.
        y.Host.StepSeconds(0.3f, JumpYard.Stick(0f, 1f));
        // The walker lets go of the stick as he goes over; the runner keeps pushing on.
        var flight = y.Follow(400, (i, f) => JumpYard.Stick(0f, walking && y.JumpState() != null ? 0f : 1f)(i, f));

        Assert.True(flight.States.Contains(landing), string.Join(", ", flight.States) + $" VelocityY {y.Graph.GetFloat(PlayerAnimParams.VelocityY)}");
        Assert.Contains(S.Fall, flight.States);
        Assert.Contains(landing, flight.States);
        Assert.DoesNotContain(S.FootOnGround, flight.States);
        Assert.True(y.InLocomotion);
        Assert.InRange(y.Player.Position.Y, -0.05f, 0.05f);
        // Read after he has landed, so the parameter must still hold the speed of the fall.
        // Downwards is negative: a harder landing is a smaller number.
        Assert.True(y.Graph.GetFloat(PlayerAnimParams.VelocityY) < PlayerGraphBuilder.HardLandingVelocity);
    }

    [Fact]
    public void Landing_clears_both_physics_flags_before_the_landing_states_end()
    {
        var y = JumpYard.Load();
        y.Tap("Jump");
        bool seenControl = false;
        bool clearedInLanding = false;
        y.Follow(180, JumpYard.Stick(0.5f, 0.5f), _ =>
        {
            var p = y.Atts.playerPhysic;
            // Shows that the control flag was on at some time, without which finding it off after
            // landing would mean nothing.
            seenControl |= p.AddJumpControlForce;
            // One frame in a landing state with both flags off is enough, so they need not be
            // clear on the first contact.
            if (y.JumpState() is S.FootOnGround or S.ToIdle or S.ToRun) clearedInLanding |= !p.AddJumpControlForce && !p.AddJumpDownForce;
        });

        Assert.True(seenControl);
        Assert.True(clearedInLanding);
        // Checked once more at the end, in case a flag came back after it had been cleared.
        Assert.False(y.Atts.playerPhysic.AddJumpControlForce || y.Atts.playerPhysic.AddJumpDownForce);
    }
}
