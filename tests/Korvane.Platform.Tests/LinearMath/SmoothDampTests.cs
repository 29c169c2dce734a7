/*
 * Steps KMath.SmoothDamp, the damped spring for floats and vectors, through simulated frames and
 * checks the motion as it goes as well as where it ends. Velocity is passed by reference and
 * carries the spring's state from one frame to the next, so each loop keeps a single variable for
 * it. The properties under test are no overshoot, settling with velocity near zero, a respected
 * speed cap and no change in a frame of zero length.
 */
using Korvane.Platform.LinearMath;

namespace Korvane.Platform.Tests.LinearMath;

public class SmoothDampTests
{
    /// <summary>Runs the float spring and checks it never crosses the target and has settled at the end.</summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0.3f, float.PositiveInfinity, 1f / 60f)]
    [InlineData(10f, -5f, 0f, 0.1f, float.PositiveInfinity, 1f / 30f)]
    [InlineData(0f, 1f, 50f, 0.2f, float.PositiveInfinity, 1f / 60f)]   // rushing in much too fast
    [InlineData(0f, 1f, -20f, 0.2f, float.PositiveInfinity, 1f / 60f)]  // first heading away
    [InlineData(0f, 100f, 0f, 0.5f, 20f, 1f / 60f)]                     // speed-capped
    [InlineData(0f, 3f, 0f, 0.05f, float.PositiveInfinity, 0.1f)]       // frame far longer than the smoothing
    [InlineData(2f, 2f, 0f, 0.3f, float.PositiveInfinity, 1f / 60f)]    // already there
    [InlineData(0f, 5f, 0f, 0f, float.PositiveInfinity, 1f / 60f)]      // zero smoothing time
    public void Float_reaches_its_target_without_overshoot(float start, float target, float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        float value = start;
        // The sign turns one comparison into a check for both directions: from 10 to -5 it is -1,
        // so at -4 the product is -1 * (-5 + 4) = 1 and passes. When start equals target it is 0,
        // and the final asserts carry that case.
        float side = MathF.Sign(target - start);
        // Allows twelve smoothing times plus the time to cover the distance at the cap: the capped
        // row gets 12 * 0.5 + 100 / 20 = 11 seconds. The floor of 0.05 keeps the run from being
        // empty when the smoothing time is zero.
        float seconds = 12f * MathF.Max(smoothTime, 0.05f) + MathF.Abs(target - start) / MathF.Min(maxSpeed, 1e6f);

        for (float elapsed = 0f; elapsed < seconds; elapsed += deltaTime)
        {
            value = KMath.SmoothDamp(value, target, ref velocity, smoothTime, maxSpeed, deltaTime);
            Assert.True(side * (target - value) >= 0f, $"passed the target: {value} at {elapsed:0.000} s");
        }

        Assert.Equal(target, value, 3);
        Assert.Equal(0f, velocity, 2);
    }

    [Fact]
    public void Float_speed_stays_under_the_cap_from_rest()
    {
        const float maxSpeed = 4f;
        const float deltaTime = 1f / 60f;
        float value = 0f;
        float velocity = 0f;

        // 600 frames are 10 seconds, which at speed 4 cover at most about 40 of the 50 units, so
        // the target stays out of reach for the whole run.
        for (int frame = 0; frame < 600; frame++)
        {
            float previous = value;
            value = KMath.SmoothDamp(value, 50f, ref velocity, 0.4f, maxSpeed, deltaTime);
            // The speed is taken from the actual movement, not from the velocity variable, so the
            // cap is proved on what a caller would see. The 0.1 percent margin absorbs float
            // rounding.
            Assert.True((value - previous) / deltaTime <= maxSpeed * 1.001f, $"frame {frame} moved too fast");
        }
    }

    [Fact]
    public void Float_does_nothing_for_a_frame_of_no_time()
    {
        float velocity = 3f;

        // The velocity must survive as well as the value, or a paused frame would kill the motion.
        float value = KMath.SmoothDamp(1f, 5f, ref velocity, 0.2f, float.PositiveInfinity, 0f);

        Assert.Equal(1f, value);
        Assert.Equal(3f, velocity);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(6f, 0f, 0f, 0f, 0f, 30f)]
    [InlineData(0f, 0f, 0f, 0f, 40f, 0f)]   // fired off sideways to the way it must go
    [InlineData(-30f, 0f, 0f, 0f, 0f, 0f)]  // rushing in much too fast
    public void Vector_reaches_its_target_without_passing_it(float vx, float vy, float vz, float tx, float ty, float tz)
    {
        var start = new Vec3(0f, 0f, 10f);
        var target = new Vec3(tx, ty, tz);
        var velocity = new Vec3(vx, vy, vz);
        // Passing is judged along the straight line from start to target: the dot product turns
        // negative once the value is beyond the plane through the target. Sideways swings, as in
        // the third row, are therefore allowed.
        Vec3 way = target - start;
        Vec3 value = start;

        for (int frame = 0; frame < 300; frame++)
        {
            value = KMath.SmoothDamp(value, target, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            Assert.True(Vec3.Dot(way, target - value) >= -1e-4f, $"passed the target: {value} at frame {frame}");
        }

        // 300 frames are 5 seconds, or 20 smoothing times, so both position and velocity should
        // have settled.
        MathAssert.Near(target, value, 1e-3f);
        MathAssert.Near(Vec3.Zero, velocity, 1e-2f);
    }

    [Fact]
    public void Vector_speed_is_capped()
    {
        const float maxSpeed = 2f;
        const float deltaTime = 1f / 60f;
        Vec3 value = Vec3.Zero;
        Vec3 velocity = Vec3.Zero;
        // The target is 50 units away and two seconds at speed 2 cover at most about 4, so the cap
        // matters throughout.
        var target = new Vec3(30f, 0f, 40f);

        for (int frame = 0; frame < 120; frame++)
        {
            Vec3 previous = value;
            value = KMath.SmoothDamp(value, target, ref velocity, 0.3f, maxSpeed, deltaTime);
            Assert.True(Vec3.Distance(value, previous) / deltaTime <= maxSpeed * 1.001f, $"frame {frame} moved too fast");
        }

        // Without this a spring that never moved would pass the speed check.
        Assert.True(value.Length() > 1f, "the capped spring should still be moving towards the target");
    }
}
