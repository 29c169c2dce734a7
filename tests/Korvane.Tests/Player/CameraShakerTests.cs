/*
 * Checks the decay of camera shakes and the list that adds them up, using a clock moved by hand
 * and a seeded random source. A shaker built with start set takes its start from the clock; Shake
 * then draws an offset for the current time, and the tests call it before they read HasEnded. The
 * amplitude factor is t / (e + t), with t the timer and e the time elapsed.
 */
using Korvane.Platform.LinearMath;
using Korvane.Platform.Time;

namespace Korvane.Tests.Player;

public sealed class CameraShakerTests
{
    private static (GameClock, GameRandom) Time() => (new GameClock(), new GameRandom(7));

    /// <summary>
    /// Splits the time into frames of at most 0.05 s: 0.12 becomes 0.05, 0.05 and 0.02. Passed as
    /// one frame, it would be cut to 0.1.
    /// </summary>
    private static float Advance(GameClock clock, float seconds)
    {
        // The clock clamps one frame to a tenth of a second.
        while (seconds > 0f)
        {
            float step = MathF.Min(seconds, 0.05f);
            clock.BeginFrame(step);
            seconds -= step;
        }

        return clock.Time;
    }

    /// <summary>
    /// The cases close in on a floor of about 0.07: 1 / 14.2 = 0.0704 still runs, 1 / 14.4 = 0.0694
    /// has ended. A timer of 0 does not divide to nothing; it lasts about 13 ms, as a timer near
    /// 0.001 would.
    /// </summary>
    [Theory]
    [InlineData(1f, 13.2f, false)]
    [InlineData(1f, 13.4f, true)]
    [InlineData(0f, 0.013f, false)]
    [InlineData(0f, 0.0135f, true)]
    public void A_shake_ends_once_its_decay_falls_below_the_floor(float timer, float after, bool ended)
    {
        var (clock, random) = Time();
        var shaker = new CameraShaker(new CameraShaker(timer, 1f, true, true, true), start: true, clock, random);
        Advance(clock, after);
        shaker.Shake();
        Assert.Equal(ended, shaker.HasEnded);
    }

    [Fact]
    public void Amplitude_decays_as_t_over_e_plus_t()
    {
        var (clock, random) = Time();
        var shaker = new CameraShaker(new CameraShaker(1f, 2f, true, false, true), start: true, clock, random);
        float bound = 0f;
        Advance(clock, 1f);
        // The clock stands still here, so all 200 draws share one amplitude and their largest
        // value comes close to it.
        for (int i = 0; i < 200; i++)
        {
            var j = shaker.Shake();
            Assert.Equal(0f, j.Y);
            bound = MathF.Max(bound, MathF.Max(MathF.Abs(j.X), MathF.Abs(j.Z)));
        }

        Assert.InRange(bound, 0.9f, 1.0001f); // m = 1 / (1 + 1) = 0.5, amplitude 2 × 0.5
    }

    [Fact]
    public void Scaling_gives_a_new_unstarted_shaker_and_zero_axes_still_run_out()
    {
        var (clock, random) = Time();
        var tuned = new CameraShaker(0.5f, 1f, false, false, false);
        var scaled = tuned * 0f;
        Assert.Equal(0f, scaled.maxShakeAmount);
        Assert.True(float.IsPositiveInfinity(scaled.shakeStartedAt));
        var running = new CameraShaker(tuned, start: true, clock, random);
        Assert.Equal(Vec3.Zero, running.Shake());
        Assert.False(running.HasEnded);
        // 0.5 / (0.5 + 7) = 0.067, just under the floor, so the shake ends though its axes give no
        // movement.
        Advance(clock, 7f);
        running.Shake();
        Assert.True(running.HasEnded);
    }

    [Fact]
    public void Overlapping_shakes_add_and_an_ended_one_leaves_the_sum()
    {
        var (clock, random) = Time();
        var list = new CameraShakeList();
        var shortOne = new CameraShaker(new CameraShaker(0.01f, 1f, true, true, true), start: true, clock, random);
        var longOne = new CameraShaker(new CameraShaker(10f, 1f, true, true, true), start: true, clock, random);
        list.Add(shortOne);
        list.Add(longOne);
        Advance(clock, 0.001f);
        list.Update();
        Assert.Equal(shortOne.LastShake + longOne.LastShake, list.Sum);
        // The short shake is down to 0.01 / 0.51, about 0.02, and is dropped. The long one is at
        // about 0.95 and stays until the 200 s below.
        Advance(clock, 0.5f);
        list.Update();
        Assert.Equal(1, list.Count);
        Assert.Equal(longOne.LastShake, list.Sum);
        Advance(clock, 200f);
        list.Update();
        Assert.Equal(0, list.Count);
        Assert.Equal(Vec3.Zero, list.Sum);
    }
}
