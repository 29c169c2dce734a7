/*
 * Runs particle emitters in a headless host and checks how particles are born, age and die. The
 * Emitter helper loads a scene with one configured emitter, then the tests advance time with Step,
 * at 60 steps to the second, and read the emitter's state. Setting the minimum and maximum
 * lifetime to one value removes the random spread, so the counts can be predicted.
 */
using Korvane.Platform.Rendering;

namespace Korvane.Platform.Tests.Rendering;

public sealed class ParticleEmitterTests
{
    private static (HeadlessHost Host, ParticleEmitter Emitter) Emitter(Action<ParticleEmitter> configure)
    {
        var host = new HeadlessHost();
        ParticleEmitter? emitter = null;
        host.Load(scene => emitter = scene.CreateNode("Fx").AddComponent(configure));
        return (host, emitter!);
    }

    [Fact]
    public void A_burst_lives_its_lifetime_then_every_particle_dies()
    {
        var (host, emitter) = Emitter(e =>
        {
            e.BurstCount = 12;
            e.LifetimeMin = e.LifetimeMax = 1f;
        });

        // The burst is already out when Load returns, before any step has run.
        Assert.Equal(12, emitter.ParticleCount);
        host.Step(54); // 0.9 s
        Assert.Equal(12, emitter.ParticleCount);
        host.Step(9); // 1.05 s
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Continuous_emission_settles_at_rate_times_lifetime_and_drains_after_stop()
    {
        var (host, emitter) = Emitter(e =>
        {
            e.EmissionRate = 30f;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
        });

        host.Step(120);
        // 30 per second times 0.5 s gives 15 alive; one either way allows for births and deaths
        // falling on a step boundary.
        Assert.InRange(emitter.ParticleCount, 14, 16);
        emitter.Stop();
        // 31 steps are about 0.52 s, just longer than the lifetime of a particle born right before
        // the stop.
        host.Step(31);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Emission_is_capped_by_max_particles()
    {
        var (_, emitter) = Emitter(e =>
        {
            e.BurstCount = 500;
            e.MaxParticles = 40;
        });

        Assert.Equal(40, emitter.ParticleCount);
    }

    [Fact]
    public void A_timed_one_shot_stops_by_itself_and_destroys_its_node_when_its_last_particle_dies()
    {
        var (host, emitter) = Emitter(e =>
        {
            e.EmissionRate = 60f;
            e.Duration = 0.25f;
            e.LifetimeMin = e.LifetimeMax = 0.5f;
            e.DestroyWhenDone = true;
        });

        host.Step(16);
        Assert.False(emitter.IsPlaying);
        // 60 per second for 0.25 s makes 15 particles, and at 16 steps (0.27 s) none has reached
        // its 0.5 s lifetime.
        Assert.InRange(emitter.ParticleCount, 14, 15);
        host.Step(40);
        Assert.False(emitter.Node.IsAlive);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_take_the_end_size_and_colour_over_life()
    {
        var (host, emitter) = Emitter(e =>
        {
            e.BurstCount = 1;
            e.SpeedMin = e.SpeedMax = 0f;
            e.GravityScale = 1f;
            e.LifetimeMin = e.LifetimeMax = 2f;
            e.StartSize = 0.2f;
            e.EndSize = 1.2f;
            e.StartColor = new Rgba(1f, 0f, 0f, 1f);
            e.EndColor = new Rgba(0f, 0f, 1f, 0f);
        });

        host.Step(60);
        // One second is half of the 2 s lifetime, so size is midway between 0.2 and 1.2, and alpha
        // midway between 1 and 0.
        var p = emitter.Particles[0];
        Assert.InRange(p.Position.Y, -5.2f, -4.7f); // about g t² / 2 after one second
        Assert.Equal(0.7f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
    }
}
