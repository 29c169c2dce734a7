/*
 * Checks how a root motion displacement is bent to the ground, on a stage built in code with a
 * capsule walker and a one-state animation graph. Stage steps the scene once, initialises the
 * manager and returns it. The surface tests then call GetSurfaceInfo for the ground hits under and
 * ahead of the walker, and pass that result with the same displacement to MovementAlongSurface.
 * The last test instead lets the host run and measures how far an animated clip carries him.
 */
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Player.Jump;

/// <summary>The ground following of <see cref="RootMotionManager"/> on a small stage: flat ground, a ledge, a step and a ramp.</summary>
public sealed class RootMotionManagerTests
{
    // Ground from z = -10 to 0 (a ledge at z = 0), a 0.2 m step from x = 5, and a 20° ramp rising along +Z at x = -5, 1 m up.
    private static (HeadlessHost Host, SceneNode Walker, RootMotionManager Manager) Stage(Vec3 at, AnimationClip? clip = null,
        float multiplier = 1f)
    {
        var host = new HeadlessHost();
        SceneNode? walker = null;
        RootMotionSMB? smb = null;
        host.Load(scene =>
        {
            var ground = scene.CreateNode("Ground");
            // The box is 1 high and centred at -0.5, so its top is y = 0; its depth of 10 around z
            // = -5 gives the ledge at z = 0.
            ground.LocalPosition = new Vec3(0f, -0.5f, -5f);
            ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(20f, 1f, 10f));
            var step = scene.CreateNode("Step");
            // Centre 0.1 plus half the height puts the top at 0.2, and 7 minus half the width puts
            // the edge at x = 5.
            step.LocalPosition = new Vec3(7f, 0.1f, -5f);
            step.AddComponent<BoxCollider>(b => b.Size = new Vec3(4f, 0.2f, 10f));
            var ramp = scene.CreateNode("Ramp");
            ramp.LocalPosition = new Vec3(-5f, 1f, -5f);
            // A negative turn about X raises the +Z end, so walking forward is walking uphill.
            ramp.LocalRotation = Platform.LinearMath.KMath.Euler(-20f, 0f, 0f);
            ramp.AddComponent<BoxCollider>(b => b.Size = new Vec3(2f, 0.01f, 6f));

            walker = scene.CreateNode("Walker");
            walker.LocalPosition = at;
            walker.AddComponent<CapsuleCollider>(c =>
            {
                c.Radius = 0.3f;
                c.Height = 1.8f;
                c.Center = new Vec3(0f, 0.9f, 0f);
            });
            // Frozen rotation keeps the capsule upright, and zero friction keeps the ground from
            // braking the motion being measured.
            walker.AddComponent<RigidBody>(b => { b.FreezeRotation = true; b.Friction = 0f; });
            var asset = AnimGraphAsset.Create("Walker").Layer("Base", l =>
            {
                l.State("Walk", s => s.Motion(clip ?? new AnimationClip("Still", 1f, isLooping: true)).Behaviour<RootMotionSMB>());
                l.Default("Walk");
            }).Build();
            walker.AddComponent<AnimGraph>(g => g.Asset = asset);
        });
        host.Step();
        var graph = walker!.GetComponent<AnimGraph>()!;
        smb = graph.GetBehaviour<RootMotionSMB>()!;
        // The multiplier is set before Init and before the host steps again, so each measured
        // frame runs with it.
        smb.motionManager.motionMultiplier = multiplier;
        smb.motionManager.Init(graph);
        return (host, walker, smb.motionManager);
    }

    private static readonly Vec3 Forward = new(0f, 0f, 0.05f);

    [Fact]
    public void On_flat_ground_the_displacement_is_applied_unchanged()
    {
        var (_, _, manager) = Stage(new Vec3(0f, 0f, -5f));
        var info = manager.GetSurfaceInfo(Forward);
        // Both hits are required first, because a miss also returns the displacement unchanged and
        // would let the next assertion pass for the wrong reason.
        Assert.True(info.hasCurrentHit && info.hasPredictHit);
        Assert.Equal(Forward, manager.MovementAlongSurface(Forward, info));
    }

    /// <summary>
    /// In the first case he stands 0.2 short of the ledge and moves only 0.05, which still ends on
    /// the ground, so the miss shows that the ray looks farther ahead than the displacement. One
    /// missing hit is enough.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -0.2f)] // the ray ahead goes over the ledge
    [InlineData(0f, 0f, 0.4f)] // nothing under him any more
    public void A_ray_that_misses_leaves_the_displacement_unchanged(float x, float y, float z)
    {
        var (_, _, manager) = Stage(new Vec3(x, y, z));
        var info = manager.GetSurfaceInfo(Forward);
        Assert.False(info.hasCurrentHit && info.hasPredictHit);
        Assert.Equal(Forward, manager.MovementAlongSurface(Forward, info));
    }

    [Fact]
    public void A_20_cm_step_ahead_lifts_him_towards_it_at_the_same_forward_pace()
    {
        // He starts 0.2 before the step's edge at x = 5, near enough for the ray ahead to land on
        // its top while the one below hits the ground.
        var (_, _, manager) = Stage(new Vec3(4.8f, 0f, -5f));
        var right = new Vec3(0.05f, 0f, 0f);
        var info = manager.GetSurfaceInfo(right);
        Assert.InRange(info.predictHit.Point.Y - info.currentHit.Point.Y, 0.19f, 0.21f);
        var m = manager.MovementAlongSurface(right, info);
        Assert.True(m.Y > 0.02f, $"movement {m}");
        // The lift is added on top of the forward part, so X stays 0.05; on the ramp it is the
        // total length that is kept.
        Assert.Equal(0.05f, m.X, 3);
    }

    [Fact]
    public void Up_a_ramp_the_displacement_follows_its_slope()
    {
        // This is the ramp's centre, so both rays meet the slope well away from its ends.
        var (_, _, manager) = Stage(new Vec3(-5f, 1f, -5f));
        var d = new Vec3(0f, 0f, 0.1f);
        var info = manager.GetSurfaceInfo(d);
        var m = manager.MovementAlongSurface(d, info);
        // The angle is recovered from rise over run: a displacement of 0.1 along 20° is about
        // 0.034 up and 0.094 forward. Three degrees either way are allowed.
        float slope = MathF.Atan2(m.Y, m.Z) * 180f / MathF.PI;
        Assert.InRange(slope, 17f, 23f);
        Assert.Equal(d.Length(), m.Length(), 3);
    }

    [Fact]
    public void With_motion_multiplier_2_he_covers_twice_the_animated_distance()
    {
        float Covered(float multiplier)
        {
            // The hips travel 1.5 in a one-second loop, so two seconds should give about 3.
            // Doubled, he goes from z = -8 to about -2, still short of the ledge.
            var walk = new AnimationClip("Walk", 1f, isLooping: true);
            walk.AddPositionKey(HumanBone.Hips, 0f, new Vec3(0f, 1f, 0f));
            walk.AddPositionKey(HumanBone.Hips, 1f, new Vec3(0f, 1f, 1.5f));
            var (host, walker, _) = Stage(new Vec3(0f, 0f, -8f), walk, multiplier);
            // Read after Stage, so the frame stepped during setup does not count towards the
            // distance.
            float z = walker.Position.Z;
            host.StepSeconds(2f);
            return walker.Position.Z - z;
        }

        float once = Covered(1f), twice = Covered(2f);
        Assert.InRange(once, 2.7f, 3.05f);
        Assert.Equal(2f, twice / once, 1);
    }
}
