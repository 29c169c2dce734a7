/*
 * Walks or runs the soldier up two ramps and two steps and checks that he neither stalls, leaves
 * the ground nor hops. Lanes gives the cases, Lane turns a name into a start and a finish, and the
 * test holds the stick forward until he passes that finish or time runs out. Extremes are gathered
 * frame by frame and asserted only after the loop, so one failure message can report the worst
 * value of the whole climb.
 */
using Korvane.Content.Scenes;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Player.Jump;

/// <summary>The soldier walks and runs up the jump course's ramps and steps on his root motion alone.</summary>
public sealed class GroundFollowingTests
{
    public static TheoryData<string, bool> Lanes() => new()
    {
        { "Ramp 20", true }, { "Ramp 20", false }, { "Ramp 30", true }, { "Ramp 30", false },
        { "Step 0.2", true }, { "Step 0.2", false }, { "Step 0.3", true }, { "Step 0.3", false },
    };

    /// <summary>
    /// TopZ lies 0.8 m beyond the end of the slope or the edge of the step, so the climb is over
    /// when the loop stops. A name outside the first three falls through to the high step.
    /// </summary>
    private static (Vec3 Start, float TopZ, float TopY) Lane(string name) => name switch
    {
        "Ramp 20" => (JumpCourse.Ramp20Start, JumpCourse.RampFootZ + JumpCourse.RampLength(JumpCourse.GentleRamp) + 0.8f, JumpCourse.PlatformHeight),
        "Ramp 30" => (JumpCourse.Ramp30Start, JumpCourse.RampFootZ + JumpCourse.RampLength(JumpCourse.SteepRamp) + 0.8f, JumpCourse.PlatformHeight),
        "Step 0.2" => (JumpCourse.LowStepStart, JumpCourse.StepEdgeZ + 0.8f, JumpCourse.LowStep),
        _ => (JumpCourse.HighStepStart, JumpCourse.StepEdgeZ + 0.8f, JumpCourse.HighStep),
    };

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Walking_and_running_up_the_ramps_and_steps_keeps_him_on_the_ground_without_a_stall_or_a_launch(string lane, bool walking)
    {
        var (start, topZ, topY) = Lane(lane);
        var y = JumpYard.Load(at: start, walking);
        var world = y.Host.Scene.GetSystem<PhysicsWorld>();
        // The downward ray sees only the Default layer. It starts 0.5 m above his position and is
        // 2 m long, so it finds a top up to 1.5 m beneath him.
        int mask = LayerMask.Only(LayerMask.Default).Value;
        // The limits scale with this: walking, he may rise at up to 1.575 m/s and must average
        // over 0.6 m/s forwards; running, the figures are 4.2 and 1.6.
        float gaitSpeed = walking ? 1.5f : 4f;
        // The infinities make the first sample replace the start value, whatever it is.
        float worstGap = 0f, slowest = float.PositiveInfinity, highest = float.NegativeInfinity, fastestUp = 0f;
        bool alwaysGrounded = true;
        int frames = 0;
        // One second brings him up to speed, so that the first window does not measure him setting
        // off.
        y.Host.StepSeconds(1f, JumpYard.Stick(0f, 1f));
        var windowStart = y.Player.Position;
        // The cap is 600 frames, or 10 s; without it a soldier stuck at an edge would keep the
        // loop running for good.
        while (y.Player.Position.Z < topZ && frames < 60 * 10)
        {
            y.Host.Step(1, JumpYard.Stick(0f, 1f));
            frames++;
            var p = y.Player.Position;
            highest = MathF.Max(highest, p.Y);
            fastestUp = MathF.Max(fastestUp, y.Body.Velocity.Y);
            alwaysGrounded &= y.Graph.GetBool(Korvane.Player.PlayerAnimParams.Grounded);
            // Once over the top, the capsule rests on it.
            if (p.Z > topZ - 0.4f && world.Raycast(p + new Vec3(0f, 0.5f, 0f), new Vec3(0f, -1f, 0f), out var hit, 2f, mask, QueryTriggerInteraction.Ignore))
                worstGap = MathF.Max(worstGap, p.Y - hit.Point.Y);
            // Over half-second windows: the capsule may pause a few frames against a kerb's edge, never longer.
            if (frames % 30 != 0) continue;
            // 30 frames are 0.5 s, so 0.6 m covered in one window counts as 1.2 m/s. A last window
            // cut short by the finish is not measured.
            slowest = MathF.Min(slowest, (p.Z - windowStart.Z) / 0.5f);
            windowStart = p;
        }

        Assert.True(y.Player.Position.Z >= topZ, $"stalled at z {y.Player.Position.Z} (y {y.Player.Position.Y})");
        Assert.InRange(y.Player.Position.Y, topY - 0.03f, topY + 0.03f);
        Assert.True(worstGap < 0.05f, $"{worstGap} m off the top");
        Assert.True(highest < topY + 0.06f, $"rose to {highest} m over a top at {topY} m");
        // A step up, not a leap: never faster upwards than the gait goes forwards.
        Assert.True(fastestUp < gaitSpeed * 1.05f, $"rose at {fastestUp} m/s");
        Assert.True(alwaysGrounded);
        Assert.True(slowest > 0.4f * gaitSpeed, $"slowed to {slowest} m/s");
        Assert.True(y.InLocomotion, $"left locomotion for {y.JumpState()}");
    }
}
