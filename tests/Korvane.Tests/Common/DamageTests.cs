/*
 * Exercises the way damage travels from a body part to its character: ApplyDamageScript scales a
 * hit by its multiplier, lowers the shared Health and raises onTakeDamage, and a killing hit
 * pushes the bodies a frame later. Dummy builds a root with Health and two parts, and collects the
 * reports of both in Hits. Tests call ApplyDamage directly where only the immediate result counts,
 * and HitInFrame where frame timing does. The later tests turn to Health itself: when it
 * regenerates and how it switches a ragdoll.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

public class DamageTests
{
    /// <summary>
    /// A record compares by value, so one Assert.Equal checks all the arguments of a report
    /// together.
    /// </summary>
    private sealed record Hit(SceneNode Part, DamageType Type, float Taken, bool IsDead, Vec3 Direction, Vec3 Point, float Force);

    /// <summary>A character root with health and two free-floating body parts (dynamic, no gravity) that report their hits.</summary>
    private sealed class Dummy
    {
        public readonly HeadlessHost Host = new();
        public Health Health = null!;
        public ApplyDamageScript Head = null!, Leg = null!;
        public readonly List<Hit> Hits = new();

        public Dummy(float headMultiplier = 2.5f, Action<Health>? tune = null)
        {
            Host.Load(scene =>
            {
                var root = new SceneNode("Dummy");
                // Health has to exist before the parts are built, because Part copies this field
                // into each part's health reference.
                Health = root.AddComponent<Health>(h => tune?.Invoke(h));
                Head = Part(root, "Head", new Vec3(0f, 1.7f, 0f), headMultiplier);
                Leg = Part(root, "Leg", new Vec3(0f, 0.5f, 0f), 0.5f);
                scene.Add(root);
            });
            // Both parts write to the same list, so Hits keeps the order of the hits across the
            // whole body.
            foreach (var p in new[] { Head, Leg })
                p.onTakeDamage += (part, type, taken, dead, dir, point, force) => Hits.Add(new Hit(part, type, taken, dead, dir, point, force));
        }

        private ApplyDamageScript Part(SceneNode root, string name, Vec3 at, float multiplier)
        {
            var node = new SceneNode(name);
            node.SetParent(root, worldPositionStays: false);
            node.Position = at;
            node.AddComponent<RigidBody>(rb =>
            {
                rb.Mass = 5f;
                // Without gravity a part stays at rest until something pushes it, which lets a
                // test read the push straight from the velocity.
                rb.UseGravity = false;
            });
            node.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
            return node.AddComponent<ApplyDamageScript>(d =>
            {
                d.health = Health;
                d.damageMultiplier = multiplier;
            });
        }

        /// <summary>Hits inside a frame, as the guns' delayed damage does.</summary>
        public void HitInFrame(ApplyDamageScript part, float damage, float force, DamageType type = DamageType.BulletToBody) =>
            Host.Step(1, (_, _) => part.ApplyDamage(damage, Vec3.UnitZ, part.Node.Position, force, type));
    }

    [Theory]
    [InlineData(20f, 2.5f, DamageType.BulletToBody, 50f)]
    [InlineData(20f, 1f, DamageType.Explosion, 20f)]
    [InlineData(10f, 0.5f, DamageType.Melee, 5f)]
    [InlineData(30f, 1f, DamageType.DirectToHealth, 30f)]
    public void A_hit_lowers_health_by_the_multiplied_damage_and_reports_it_once_unmultiplied(float damage, float multiplier,
        DamageType type, float expectedLoss)
    {
        var dummy = new Dummy(headMultiplier: multiplier);
        var direction = Vec3.Normalize(new Vec3(1f, 0f, 1f));
        var point = new Vec3(0.05f, 1.72f, -0.1f);

        dummy.Head.ApplyDamage(damage, direction, point, 5f, type);

        // Damage takes effect inside the call, with no step needed. In the first row 20 × 2.5 = 50
        // is lost, leaving 50 of the initial 100.
        Assert.Equal(100f - expectedLoss, dummy.Health.health, 4);
        var hit = Assert.Single(dummy.Hits);
        // The report carries the damage before the multiplier: 20 in the first row, although
        // health fell by 50.
        Assert.Equal(new Hit(dummy.Head.Node, type, damage, false, direction, point, 5f), hit);
    }

    [Fact]
    public void A_killing_hit_marks_the_part_dead_and_pushes_every_body_one_frame_later()
    {
        var dummy = new Dummy(headMultiplier: 1f);
        var legBody = dummy.Leg.Node.GetComponent<RigidBody>()!;

        // 120 × 1 takes health from 100 to -20, and the non-zero force lets the hit count as a
        // kill.
        dummy.HitInFrame(dummy.Head, 120f, 30f);
        Assert.True(dummy.Hits[0].IsDead);
        Assert.True(dummy.Head.IsDead);
        Assert.Equal(Vec3.Zero, legBody.Velocity); // not yet: the owner gets this frame to switch the ragdoll on

        dummy.Host.Step(2);
        // direction × force as a continuous force over one step: Δv = F·dt / m.
        Assert.Equal(30f / 60f / 5f, legBody.Velocity.Z, 3);
    }

    [Fact]
    public void A_killing_hit_without_force_lowers_health_but_leaves_the_part_alive()
    {
        var dummy = new Dummy(headMultiplier: 1f);
        dummy.HitInFrame(dummy.Head, 150f, 0f);

        // Health is not clamped at zero: 100 - 150 stays at -50.
        Assert.Equal(-50f, dummy.Health.health);
        // Health below zero is not enough to mark a part dead; the hit must carry force as well.
        Assert.False(dummy.Head.IsDead);
        Assert.False(dummy.Hits[0].IsDead);
    }

    [Fact]
    public void A_dead_part_ignores_further_hits_while_another_part_takes_one_more()
    {
        var dummy = new Dummy(headMultiplier: 1f);
        dummy.HitInFrame(dummy.Head, 120f, 10f);
        dummy.HitInFrame(dummy.Head, 50f, 10f);
        // Only the first hit counted, 100 - 120 = -20. The second would have led to -70.
        Assert.Equal(-20f, dummy.Health.health);
        Assert.Single(dummy.Hits);

        dummy.HitInFrame(dummy.Leg, 40f, 10f); // multiplier 0.5
        dummy.HitInFrame(dummy.Leg, 40f, 10f);
        // The first leg hit takes 40 × 0.5 = 20, from -20 to -40, and kills the leg, so the second
        // one changes nothing.
        Assert.Equal(-40f, dummy.Health.health);
        Assert.Equal(2, dummy.Hits.Count);
        Assert.True(dummy.Hits[1].IsDead);
    }

    [Fact]
    public void A_part_without_health_takes_no_damage_and_says_so_once()
    {
        using var log = new LogCapture();
        var dummy = new Dummy();
        // The reference is cleared after loading, so the part is otherwise fully set up when it is
        // hit.
        dummy.Head.health = null;

        dummy.Head.ApplyDamage(10f, Vec3.UnitZ, Vec3.Zero, 1f, DamageType.BulletToBody);
        dummy.Head.ApplyDamage(10f, Vec3.UnitZ, Vec3.Zero, 1f, DamageType.BulletToBody);

        Assert.Empty(dummy.Hits);
        // Two hits give a single error, which keeps a part that is hit repeatedly from flooding
        // the log.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Contains(LogLevel.Error, "no Health to feed"));
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(10f, float.PositiveInfinity)]
    public void A_hit_with_broken_numbers_is_refused_and_logged(float damage, float force)
    {
        using var log = new LogCapture();
        var dummy = new Dummy();

        dummy.Head.ApplyDamage(damage, Vec3.UnitZ, Vec3.Zero, force, DamageType.BulletToBody);

        // Health must still be exactly 100. Subtracting NaN would leave it NaN, and a comparison
        // such as health <= 0 would then be false for good.
        Assert.Equal(100f, dummy.Health.health);
        Assert.Empty(dummy.Hits);
        Assert.True(log.Contains(LogLevel.Error, "non-finite"));
    }

    [Fact]
    public void Regeneration_waits_its_quiet_time_then_adds_its_rate_per_step_up_to_the_maximum()
    {
        var dummy = new Dummy(headMultiplier: 1f, tune: h => h.isRegenerative = true);
        dummy.Host.Step(2);
        dummy.HitInFrame(dummy.Head, 50f, 0f);
        // The quiet time is measured from here, just after the frame of the hit.
        float hitTime = dummy.Host.Runtime.Clock.Time;

        dummy.Host.StepUntil(() => dummy.Health.health > 50f, 600);
        float resumed = dummy.Host.Runtime.Clock.Time - hitTime;
        // The first gain comes 1.5 s after the hit at the earliest; the extra 0.05 s leaves room
        // for whole frames.
        Assert.InRange(resumed, 1.5f, 1.55f);

        dummy.Host.StepSeconds(0.5f);
        // The first gain of 3 is already in when this half second starts. Together with it, five
        // or six gains fit, so health lies between 65 and 68.
        Assert.InRange(dummy.Health.health, 50f + 3f * 5f, 50f + 3f * 6f); // 3 per 0.1 s

        // At 3 per 0.1 s the missing 35 or less needs under 1.2 s, so the rest of the 3 s shows
        // that health stops at exactly 100.
        dummy.Host.StepSeconds(3f);
        Assert.Equal(100f, dummy.Health.health);
    }

    [Fact]
    public void Damage_during_regeneration_restarts_the_quiet_time()
    {
        var dummy = new Dummy(headMultiplier: 1f, tune: h => h.isRegenerative = true);
        dummy.HitInFrame(dummy.Head, 50f, 0f);
        // 1.7 s is past the 1.5 s quiet time, so regeneration is under way when the next hit
        // lands.
        dummy.Host.StepSeconds(1.7f);
        Assert.True(dummy.Health.health > 50f);

        dummy.HitInFrame(dummy.Leg, 20f, 0f);
        float after = dummy.Health.health;
        // 1.4 s after the second hit is still within the new quiet time, so health must be
        // unchanged. A further 0.3 s makes 1.7 s and passes it.
        dummy.Host.StepSeconds(1.4f);
        Assert.Equal(after, dummy.Health.health);
        dummy.Host.StepSeconds(0.3f);
        Assert.True(dummy.Health.health > after);
    }

    [Fact]
    public void Without_regeneration_health_stays_where_damage_left_it()
    {
        var dummy = new Dummy(headMultiplier: 1f);
        dummy.HitInFrame(dummy.Head, 50f, 0f);
        // 5 s is well over the 1.5 s after which a regenerating Health would have started to
        // recover.
        dummy.Host.StepSeconds(5f);
        Assert.Equal(50f, dummy.Health.health);
    }

    [Fact]
    public void Switching_the_ragdoll_sets_kinematic_and_trigger_to_the_opposite_and_skips_missing_entries()
    {
        var dummy = new Dummy();
        // Each array has a null entry, at different positions, so skipping one must not stop the
        // entries after it from being switched.
        var bodies = new RigidBody?[] { dummy.Head.Node.GetComponent<RigidBody>(), null };
        var colliders = new Collider?[] { null, dummy.Leg.Node.GetComponent<Collider>() };

        // False means animated: bodies become kinematic and colliders become triggers. True
        // reverses both.
        Health.SwitchRagdoll(false, bodies, colliders);
        Assert.True(bodies[0]!.IsKinematic);
        Assert.True(colliders[1]!.IsTrigger);

        Health.SwitchRagdoll(true, bodies, colliders);
        Assert.False(bodies[0]!.IsKinematic);
        Assert.False(colliders[1]!.IsTrigger);
        // Missing arrays are accepted as well; this call only has to return without throwing.
        Health.SwitchRagdoll(true, null, null);
    }
}
