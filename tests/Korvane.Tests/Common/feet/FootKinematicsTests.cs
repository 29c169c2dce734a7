/*
 * Pins down how a foot's motion becomes steps: Kinematics derives velocity and acceleration from
 * successive positions, AnimatorKinematics.Weight turns speed into a weight, and FootStabilizer
 * decides from that weight when the foot plants or lets go. Kinematics and FootStabilizer carry
 * state from one update to the next, so each test makes its own, calls Init first and feeds the
 * frames in order.
 */
using Korvane.Common;

namespace Korvane.Tests.Common.Feet;

public sealed class FootKinematicsTests
{
    [Fact]
    public void The_first_sample_sets_the_position_and_later_ones_measure_velocity_and_acceleration()
    {
        var k = new Kinematics();
        k.Init();
        // Measured from a zero start, this jump would read as 50 m/s; the first sample must only
        // set the position.
        k.Update(new Vec3(5f, 0f, 0f), 0.1f);
        Assert.Equal(Vec3.Zero, k.m_Velocity);
        // One metre in 0.1 s is 10 m/s, and going from 0 to 10 m/s in 0.1 s is 100 m/s².
        k.Update(new Vec3(5f, 0f, 1f), 0.1f);
        Assert.Equal(10f, k.m_Velocity.Z, 3);
        Assert.Equal(100f, k.m_Acceleration.Z, 2);
        k.Update(new Vec3(5f, 0f, 2f), 0.1f);
        Assert.Equal(10f, k.m_Velocity.Z, 3);
        Assert.Equal(0f, k.m_Acceleration.Z, 2);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    public void Kinematics_with_no_frame_time_keep_the_last_velocities_instead_of_dividing_by_zero(float dt)
    {
        var k = new Kinematics();
        k.Init();
        k.Update(Vec3.Zero, 0.1f);
        k.Update(new Vec3(0f, 0f, 0.5f), 0.1f);
        var velocity = k.m_Velocity;
        var acceleration = k.m_Acceleration;
        // The velocities hold but the position still moves to 0.7, so the next sample gives (0.8 -
        // 0.7) / 0.1 = 1 m/s; measured from 0.5 it would be 3. NaN has its own row because every
        // ordered comparison with it is false.
        k.Update(new Vec3(0f, 0f, 0.7f), dt);
        Assert.Equal(velocity, k.m_Velocity);
        Assert.Equal(acceleration, k.m_Acceleration);
        k.Update(new Vec3(0f, 0f, 0.8f), 0.1f);
        Assert.Equal(1f, k.m_Velocity.Z, 3); // measured from where the paused frame left it
        Assert.True(float.IsFinite(k.m_Acceleration.Z));
    }

    [Fact]
    public void A_position_that_is_not_finite_is_ignored()
    {
        var k = new Kinematics();
        k.Init();
        k.Update(Vec3.Zero, 0.1f);
        // Once stored, a NaN would spoil each later difference as well.
        k.Update(new Vec3(float.NaN, 0f, 0f), 0.1f);
        Assert.Equal(Vec3.Zero, k.m_Position);
        Assert.Equal(Vec3.Zero, k.m_Velocity);
    }

    [Fact]
    public void A_planted_foot_steps_once_and_must_lift_below_half_weight_before_planting_again()
    {
        var s = new FootStabilizer();
        s.Init();
        Assert.Equal(0.25f, s.m_ReleaseDuration);
        Assert.True(s.Update(1f, 0.016f, Vec3.One, Quat.Identity));
        Assert.True(s.m_Stabilized && s.m_Stabilizing);
        Assert.False(s.Update(1f, 0.016f, Vec3.One, Quat.Identity));
        Assert.False(s.m_Stabilizing);
        // Half lifted: still planted, so coming back to rest makes no second step.
        Assert.False(s.Update(0.6f, 0.016f, Vec3.One, Quat.Identity));
        Assert.False(s.Update(1f, 0.016f, Vec3.One, Quat.Identity));
        // Falling below half weight releases the foot and starts the timer at its full 0.25 s;
        // this frame's time is not taken off.
        Assert.False(s.Update(0.4f, 0.016f, Vec3.One, Quat.Identity));
        Assert.False(s.m_Stabilized);
        Assert.Equal(0.25f, s.m_ReleaseTimer);
        // A weight of 0.9 does not plant, so the timer runs on: 0.25 - 0.1 = 0.15.
        Assert.False(s.Update(0.9f, 0.1f, Vec3.One, Quat.Identity));
        Assert.Equal(0.15f, s.m_ReleaseTimer, 4);
        Assert.True(s.Update(1f, 0.2f, Vec3.One, Quat.Identity));
        Assert.Equal(0f, s.m_ReleaseTimer);
    }

    /// <summary>
    /// The expected value is 1.3 - speed / max(both, scale), capped at 1: 1.6 / 2 gives 0.5, while
    /// 0.29 / 1 gives 1.01 and is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 1f, 1f)] // at rest while the other foot swings
    [InlineData(0.29f, 1f, 1f, 1f)] // slower than 0.3 of the feet's motion: rests
    [InlineData(0.35f, 1f, 1f, 0.95f)] // sliding: never reaches 1
    [InlineData(1.6f, 2f, 1f, 0.5f)]
    [InlineData(2f, 2f, 1f, 0.3f)] // carrying all the motion
    [InlineData(0.5f, 0.5f, 1f, 0.8f)] // slow feet are judged against the human scale
    public void A_foot_weight_is_1_3_less_its_share_of_the_feet_motion(float speed, float both, float scale, float expected)
    {
        Assert.Equal(expected, AnimatorKinematics.Weight(speed, MathF.Max(both, scale)), 3);
    }

    [Fact]
    public void A_foot_that_keeps_sliding_never_plants()
    {
        var s = new FootStabilizer();
        s.Init();
        // The weight stays at 1.3 - 1 / 2 = 0.8 for two seconds of frames.
        for (int f = 0; f < 120; f++)
        {
            // Both feet slide at 1 m/s: each carries half the motion.
            float w = AnimatorKinematics.Weight(1f, MathF.Max(2f, 1f));
            Assert.False(s.Update(w, 1f / 60f, Vec3.Zero, Quat.Identity));
        }

        Assert.False(s.m_Stabilized);
    }
}
