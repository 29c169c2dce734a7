using Korvane.Common;

namespace Korvane.Tests.Weapons;

/// <summary>The player's held fire keeps the gun's rate whatever the frame rate.</summary>
public sealed class FireRateTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Shot_timer_reset_to_one_made_the_fire_rate_depend_on_the_frame_rate(int fps)
    {
        var p = WeaponPlayer.Load(g =>
        {
            g.fireSpeed = 10f;
            g.waitToStartFireOnHipFireAim = 0.3f;
            g.maxClipCapacity = g.currentClipCapacity = 1000;
        }, frameTime: 1f / fps);
        var shots = new List<float>();
        p.Weapon.Events.onWeaponFire += _ => shots.Add(p.Host.Runtime.Clock.Time);
        p.Host.Step(1, (i, _) => i.SetButton("Fire", true));
        p.Host.StepSeconds(5.5f);
        Assert.True(shots.Count > 40, $"only {shots.Count} shots at {fps} fps");

        // Each shot lands on a frame, so single intervals jitter by a frame; their mean over the held fire is the rate.
        // Resetting the timer to 1 gave 0.1042 s at 144 fps (9.6 a second) and 0.1333 s at 30 fps.
        float mean = (shots[^1] - shots[1]) / (shots.Count - 2);
        Assert.InRange(mean, 0.1f - 0.0015f, 0.1f + 0.0015f);
    }

    [Theory]
    [InlineData(-0.05f, 1f / 144f, 10f, 0.95f)]   // the remainder is carried
    [InlineData(0.3f, 1f / 60f, 10f, 1f)]         // a tap allowed early starts a full interval
    [InlineData(-5f, 1f / 60f, 10f, 1f - 1f / 6f)] // a long-released trigger banks no more than one frame
    [InlineData(-3f, 1f / 30f, 100f, 0f)]         // faster than the frames: one shot a frame at most
    [InlineData(float.NaN, 1f / 60f, 10f, 1f)]
    public void The_shot_timer_after_a_shot(float timer, float dt, float rate, float expected)
    {
        Assert.Equal(expected, ShotTimer.AfterShot(timer, dt, rate), 4);
    }
}
