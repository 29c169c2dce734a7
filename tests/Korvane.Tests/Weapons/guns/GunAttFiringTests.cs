/*
 * Checks how a gun turns a shot into damage, holes, tracers, sounds, projectiles and clip changes.
 * A test builds a GunYard, tuning the gun and adding characters or walls through its callbacks,
 * fires with FireAt and reads the outcome once the given frames have passed. The muzzle is at (0,
 * 1.5, 0.5) and most targets stand about 10 m ahead. An untuned bullet deals 30 damage before a
 * part's multiplier, and characters start with 100 health. Hits land after the bullet's travel
 * time, so the number of frames stepped after a shot matters.
 */
using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons;

public class GunAttFiringTests
{
    private static readonly Vec3 TargetAt = new(0f, 0f, 10f);

    /// <summary>
    /// Gives a soldier with a head that takes 2.5 times the damage and a leg that takes half: 30
    /// becomes 75 or 15. A lambda cannot assign an out parameter, hence the local h; it is set by
    /// the time the GunYard constructor returns.
    /// </summary>
    private static GunYard YardWithSoldier(out Health health, Action<GunAtt>? tune = null) 
    {
        Health? h = null;
        var yard = new GunYard(tune, (scene, _) => h = GunYard.AddCharacter(scene, TargetAt,
            ("Head", new Vec3(0f, 1.6f, 0f), new Vec3(0.25f, 0.25f, 0.25f), 2.5f),
            ("Leg", new Vec3(0f, 0.5f, 0f), new Vec3(0.2f, 0.8f, 0.2f), 0.5f)));
        health = h!;
        return yard;
    }

    [Theory]
    [InlineData("Head", 75f)]
    [InlineData("Leg", 15f)]
    public void A_shot_at_a_body_part_deals_its_multiplied_damage_once(string partName, float expectedLoss)
    {
        using var yard = YardWithSoldier(out var health);
        var part = health.Node.FindChild(partName)!;
        int events = 0;
        float reported = 0f;
        part.GetComponent<ApplyDamageScript>()!.onTakeDamage += (_, type, taken, _, _, _, _) =>
        {
            events++;
            reported = taken;
            Assert.Equal(DamageType.BulletToBody, type);
        };

        yard.FireAt(part.Position);

        Assert.Equal(100f - expectedLoss, health.health, 3);
        Assert.Equal(1, events);
        // The event reports the bullet's 30 before the multiplier, while the health loses the
        // multiplied amount.
        Assert.Equal(30f, reported, 3);
    }

    [Fact]
    public void Damage_waits_for_the_bullets_travel_time()
    {
        using var yard = YardWithSoldier(out var health, g => g.bulletSpeed = 5f); // 10 m at 5 m/s: two seconds
        // Sixty frames are about one second, too short for the flight; the further 1.2 s bring the
        // total to 2.2 s, past the arrival.
        yard.FireAt(health.Node.FindChild("Head")!.Position, framesAfter: 60);
        Assert.Equal(100f, health.health);
        yard.Host.StepSeconds(1.2f);
        Assert.Equal(25f, health.health, 3);
    }

    [Fact]
    public void A_delayed_hit_lands_after_the_gun_is_deactivated_and_destroyed()
    {
        using var yard = YardWithSoldier(out var health, g => g.bulletSpeed = 20f);
        yard.FireAt(health.Node.FindChild("Leg")!.Position, framesAfter: 0);
        // No frame has run since the shot, so the hit, due after roughly half a second at 20 m/s,
        // is still pending when the gun goes. It must not depend on the gun staying in the scene.
        yard.GunNode.SetActive(false);
        yard.Scene.Destroy(yard.GunNode);
        yard.Host.StepSeconds(1f);
        Assert.Equal(85f, health.health, 3);
    }

    [Fact]
    public void A_target_destroyed_before_the_bullet_arrives_is_skipped()
    {
        using var yard = YardWithSoldier(out var health, g => g.bulletSpeed = 20f);
        var leg = health.Node.FindChild("Leg")!;
        int events = 0;
        leg.GetComponent<ApplyDamageScript>()!.onTakeDamage += (_, _, _, _, _, _, _) => events++;
        yard.FireAt(leg.Position, framesAfter: 0);
        // Only the leg is removed and the soldier stays, so an unchanged health of 100 shows that
        // the pending hit was dropped and not passed on to him.
        yard.Scene.Destroy(leg);
        yard.Host.StepSeconds(1f);
        Assert.Equal(0, events);
        Assert.Equal(100f, health.health);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    [InlineData(float.NaN)]
    public void A_gun_tuned_with_no_bullet_speed_lands_its_hits_at_once_instead_of_never(float speed)
    {
        // Distance divided by these speeds would give an infinite, negative or undefined delay.
        // The hit has to land within a single frame instead, costing 30 × 0.5 = 15.
        using var yard = YardWithSoldier(out var health, g => g.bulletSpeed = speed);
        yard.FireAt(health.Node.FindChild("Leg")!.Position, framesAfter: 1);
        Assert.Equal(85f, health.health, 3);
    }

    [Fact]
    public void An_aim_point_on_the_muzzle_fires_along_the_muzzle_instead_of_a_broken_direction()
    {
        using var yard = YardWithSoldier(out var health);
        var muzzle = yard.Gun.spawn!;
        // The aim point equals the muzzle position, so the direction between them has no length
        // and cannot be normalised. Turning the muzzle to the head first makes the fallback along
        // its forward axis visible: 100 − 75 = 25.
        muzzle.LookAt(health.Node.FindChild("Head")!.Position);
        yard.FireAt(muzzle.Position);
        Assert.Equal(25f, health.health, 3);
    }

    [Theory]
    [InlineData(0.04f, 18f)] // 30 × (0.1 − 0.04) / 0.1
    [InlineData(0f, 30f)]
    [InlineData(0.1f, 0f)]   // the wall takes all the power: the bullet stops in it
    [InlineData(0.3f, 0f)]
    public void Bullet_power_through_a_thin_wall_reduces_the_damage_behind_it(float wallDecrease, float expectedDamage)
    {
        Health? behind = null;
        using var yard = new GunYard(build: (scene, _) =>
        {
            GunYard.AddWall(scene, "Plank", GunYard.WoodTag, new Vec3(0f, 1.5f, 5f), new Vec3(2f, 2f, 0.05f));
            // The chest has a multiplier of 1, so the health lost equals the damage left behind
            // the plank. With a decrease of 0.3 the remaining power would be negative, yet the
            // loss stays 0 and the soldier is not healed.
            behind = GunYard.AddCharacter(scene, TargetAt, ("Chest", new Vec3(0f, 1.5f, 0f), new Vec3(0.4f, 0.5f, 0.3f), 1f));
        }, woodPowerDecrease: wallDecrease);

        yard.FireAt(new Vec3(0f, 1.5f, 10f));

        Assert.Equal(100f - expectedDamage, behind!.health, 3);
    }

    [Fact]
    public void A_bullet_stopped_behind_planks_punches_exit_holes_in_the_planks_it_passed()
    {
        var planks = new SceneNode[4];
        using var yard = new GunYard(build: (scene, _) =>
        {
            // The planks stand at 3, 5, 7 and 9 m. The first three are each struck from the front;
            // the bullet ends at the third, so only the first two get a second hole on their far
            // side.
            for (int i = 0; i < planks.Length; i++)
                planks[i] = GunYard.AddWall(scene, $"Plank {i}", GunYard.WoodTag, new Vec3(0f, 1.5f, 3f + 2f * i), new Vec3(2f, 2f, 0.05f));
        }, woodPowerDecrease: 0.04f); // power 0.1 → 0.06 → 0.02 → −0.02: the fourth plank is never reached

        yard.FireAt(new Vec3(0f, 1.5f, 10f));

        // The way back from the last plank reached crosses the two before it, which get exit holes.
        Assert.Equal(new[] { 2, 2, 1, 0 }, planks.Select(p => yard.CountChildrenNamed(p, "Hole")).ToArray());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_gun_without_bullet_power_still_gives_the_first_hit_full_damage(float power)
    {
        // Damage scales with the share of power left, which has no meaning when the gun starts
        // with none. The first hit counts as full: 30 × 0.5 = 15 lost.
        using var yard = YardWithSoldier(out var health, g => g.bulletPower = power);
        yard.FireAt(health.Node.FindChild("Leg")!.Position);
        Assert.Equal(85f, health.health, 3);
    }

    [Theory]
    [InlineData(6, 6)]
    [InlineData(10, 10)]
    [InlineData(0, 0)]
    public void A_shotgun_fires_its_pellet_count_and_spends_one_cartridge(int pellets, int expectedHits)
    {
        SceneNode? wall = null;
        using var yard = new GunYard(g =>
        {
            g.isShotGun = true;
            g.shrapnelCount = pellets;
            g.maxshrapnelSpread = 3f;
        }, (scene, _) => wall = GunYard.AddWall(scene, "Barn", GunYard.WoodTag, new Vec3(0f, 1.5f, 10f), new Vec3(6f, 6f, 0.1f)));
        int hits = 0;
        // A million health keeps the wall from being used up by the pellets, so the event count
        // alone decides the test.
        var part = wall!.AddComponent<ApplyDamageScript>(d => d.health = wall.AddComponent<Health>(h => h.health = 1e6f));
        part.onTakeDamage += (_, _, _, _, _, _, _) => hits++;

        yard.FireAt(new Vec3(0f, 1.5f, 10f));

        Assert.Equal(expectedHits, hits);
        // The clip drops from 30 to 29 whatever the pellet count, even when no pellet flies at
        // all.
        Assert.Equal(29, yard.Gun.currentClipCapacity);
    }

    [Fact]
    public void Shotgun_pellets_deviate_within_the_spread()
    {
        SceneNode? wall = null;
        using var yard = new GunYard(g =>
        {
            g.isShotGun = true;
            g.shrapnelCount = 40;
            g.maxshrapnelSpread = 3f;
        }, (scene, _) => wall = GunYard.AddWall(scene, "Barn", GunYard.WoodTag, new Vec3(0f, 1.5f, 10.5f), new Vec3(6f, 6f, 0.1f)));
        var points = new List<Vec3>();
        var part = wall!.AddComponent<ApplyDamageScript>(d => d.health = wall.AddComponent<Health>(h => h.health = 1e6f));
        part.onTakeDamage += (_, _, _, _, _, point, _) => points.Add(point);

        yard.FireAt(new Vec3(0f, 1.5f, 10.5f));

        // The limit comes to tan 3° × 10 × 1.5, about 0.79 m to each side of the muzzle's line,
        // which runs at height 1.5.
        float reach = MathF.Tan(3f * MathF.PI / 180f) * 10f * 1.5f; // each axis up to 3°, both at once a little more
        Assert.Equal(40, points.Count);
        Assert.All(points, p => Assert.True(MathF.Abs(p.X) < reach && MathF.Abs(p.Y - 1.5f) < reach, $"pellet at {p}"));
        // Asks for more than 30 different values among 40 pellets, which leaves room for a few
        // coincidences but fails if they share a direction.
        Assert.True(points.Select(p => p.X).Distinct().Count() > 30, "pellets take their own directions");
    }

    [Fact]
    public void The_clip_counts_down_and_a_dry_shot_requests_a_reload()
    {
        var click = new SceneNode("Click");
        using var yard = new GunYard(g =>
        {
            g.maxClipCapacity = 3;
            g.currentClipCapacity = 3;
            g.sounds.dryShots.Add(click);
        });
        bool reload = true; // a stale request is cleared by a real shot
        for (int i = 0; i < 3; i++)
        {
            // A pull with a round in the clip returns true, clears the reload request and hands
            // out the gun's own recoil; the clip reads 2, 1 and 0 after the three pulls.
            Assert.True(GunTriggerPull.Pull(yard.Gun, yard.Shooter, yard.AimTarget, new Vec3(0, 1.5f, 10), Quat.Identity,
                GunYard.Everything, 0f, ref reload, out var bob, out _));
            Assert.False(reload);
            Assert.Equal(yard.Gun.bodyBobVertHor, bob);
            Assert.Equal(2 - i, yard.Gun.currentClipCapacity);
        }

        // The fourth pull finds the clip empty: it returns false, asks for a reload, gives no
        // recoil and leaves the clip at 0. The single "Click" under the gun shows that the three
        // real shots made no dry sound.
        Assert.False(GunTriggerPull.Pull(yard.Gun, yard.Shooter, yard.AimTarget, new Vec3(0, 1.5f, 10), Quat.Identity,
            GunYard.Everything, 0f, ref reload, out var dryBob, out _));
        Assert.True(reload);
        Assert.Equal(Vec2.Zero, dryBob);
        Assert.Equal(0, yard.Gun.currentClipCapacity);
        Assert.Equal(1, yard.CountChildrenNamed(yard.GunNode, "Click"));
    }

    [Fact]
    public void Fire_itself_never_checks_the_clip()
    {
        // Fire lowers the clip without looking at it, 0 to −1 to −2, so the check for an empty
        // clip lies with GunTriggerPull.Pull. Code that calls Fire directly has to look after the
        // clip itself.
        using var yard = new GunYard(g => g.currentClipCapacity = 0);
        yard.FireAt(new Vec3(0, 1.5f, 10), framesAfter: 0);
        yard.FireAt(new Vec3(0, 1.5f, 10), framesAfter: 0);
        Assert.Equal(-2, yard.Gun.currentClipCapacity);
    }

    [Fact]
    public void The_twist_sign_is_minus_one_or_zero_and_the_recoil_is_the_guns()
    {
        using var yard = new GunYard(g => g.bodyBobVertHor = new Vec2(3f, 2f));
        // Collects the signs of sixty shots; the set must hold exactly −1 and 0, so a third value
        // fails the test, and so does one of the two that never turns up.
        var signs = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            yard.Gun.Fire(yard.Shooter, null, new Vec3(0, 1.5f, 10), out var bob, out float sign, Quat.Identity, GunYard.Everything, 0f);
            Assert.Equal(new Vec2(3f, 2f), bob);
            signs.Add(sign);
        }

        Assert.Equal(new HashSet<float> { -1f, 0f }, signs);
    }

    [Fact]
    public void The_fire_sound_hangs_under_the_gun_and_names_the_shooter()
    {
        var shot = new SceneNode("Shot");
        shot.AddComponent<AudioEventMonoB>();
        using var yard = new GunYard(g => g.sounds.fireSounds.Add(shot));
        yard.FireAt(new Vec3(0, 1.5f, 10), framesAfter: 1);
        var clone = yard.GunNode.FindChild("Shot");
        Assert.NotNull(clone);
        // The sound's event component must know who fired, which is the shooter passed to the shot
        // and not the gun.
        Assert.Same(yard.Shooter, clone!.GetComponent<AudioEventMonoB>()!.owner);
    }

    [Fact]
    public void Without_an_effects_holder_the_gun_says_so_once_and_still_deals_damage()
    {
        // The capture opens before the yard is built, so messages logged while the gun is being
        // set up count as well.
        using var log = new LogCapture();
        Health? health = null;
        var tracer = new SceneNode("Tracer");
        using var yard = new GunYard(g =>
        {
            g.bulletTrailPrefab = tracer;
            g.bulletTrailExitPosRot = g.spawn;
        }, (scene, _) => health = GunYard.AddCharacter(scene, TargetAt, ("Chest", new Vec3(0f, 1.5f, 0f), new Vec3(0.4f, 0.5f, 0.3f), 1f)),
            withEffectsHolder: false);

        yard.FireAt(new Vec3(0f, 1.5f, 10f));
        yard.FireAt(new Vec3(0f, 1.5f, 10f));

        // Two shots at 30 each leave 40, so the missing holder costs only the visual effects: one
        // message for both shots and no tracer in the scene.
        Assert.Equal(40f, health!.health, 3);
        Assert.Equal(1, log.Messages.Count(m => m.Text.Contains("EnvFx") && m.Text.Contains("GunAtt")));
        Assert.Null(yard.Scene.FindNode("Tracer"));
    }

    [Fact]
    public void A_surface_missing_from_the_table_is_said_once_and_passed_at_full_power()
    {
        using var log = new LogCapture();
        Health? health = null;
        using var yard = new GunYard(build: (scene, _) =>
        {
            // "Cloth" has no entry in the surface table. The bullet passes the curtain without
            // losing power, so both shots deal their full 30, and the warning is not repeated for
            // the second.
            GunYard.AddWall(scene, "Curtain", "Cloth", new Vec3(0f, 1.5f, 5f), new Vec3(2f, 2f, 0.05f));
            health = GunYard.AddCharacter(scene, TargetAt, ("Chest", new Vec3(0f, 1.5f, 0f), new Vec3(0.4f, 0.5f, 0.3f), 1f));
        });

        yard.FireAt(new Vec3(0f, 1.5f, 10f));
        yard.FireAt(new Vec3(0f, 1.5f, 10f));

        Assert.Equal(40f, health!.health, 3);
        Assert.Equal(1, log.Messages.Count(m => m.Text.Contains("\"Cloth\"")));
    }

    [Fact]
    public void A_ray_that_hits_nothing_only_makes_a_tracer_under_the_effects_holder()
    {
        var tracer = new SceneNode("Tracer");
        // No wall or character is built here, so the ray has nothing to hit; a tracer must still
        // appear, flying straight ahead.
        using var yard = new GunYard(g =>
        {
            g.bulletTrailPrefab = tracer;
            g.bulletTrailExitPosRot = g.spawn;
        });
        yard.FireAt(new Vec3(0f, 1.5f, 10f), framesAfter: 1);
        var holder = yard.Scene.FindWithTag(EffectsHolder.Tag)!;
        var clone = holder.FindChild("Tracer");
        Assert.NotNull(clone);
        Assert.True(Vec3.Dot(clone!.Forward, Vec3.UnitZ) > 0.999f);
    }

    [Fact]
    public void A_tracer_leaving_beside_the_muzzle_flies_to_the_hit_point_not_beside_the_bullet()
    {
        var tracer = new SceneNode("Tracer");
        SceneNode exit = null!;
        using var yard = new GunYard(g =>
        {
            g.bulletTrailPrefab = tracer;
            // The exit sits about 0.18 m off the muzzle's line. A tracer flying parallel to the
            // bullet over the 9.35 m to the wall would be about 1.1 degrees off the hit point,
            // more than the half degree allowed below.
            exit = new SceneNode("Tracer Exit") { LocalPosition = new Vec3(0.15f, -0.1f, 0f) };
            exit.SetParent(g.spawn!, worldPositionStays: false);
            g.bulletTrailExitPosRot = exit;
        }, build: (scene, _) => GunYard.AddWall(scene, "Wall", "Concrete", new Vec3(0f, 1.5f, 10f), new Vec3(6f, 3f, 0.3f)));

        var exitAt = exit.Position;
        yard.FireAt(new Vec3(0f, 1.5f, 10f), framesAfter: 0);

        var clone = yard.Scene.FindWithTag(EffectsHolder.Tag)!.FindChild("Tracer")!;
        // The hit is on the wall's face, straight ahead of the muzzle.
        var hit = new Vec3(yard.Gun.spawn!.Position.X, yard.Gun.spawn.Position.Y, 10f - 0.15f);
        Assert.True(Korvane.Platform.LinearMath.KMath.Angle(clone.Forward, hit - exitAt) < 0.5f,
            $"the tracer flies {Korvane.Platform.LinearMath.KMath.Angle(clone.Forward, hit - exitAt):F2} degrees off the hit point");
    }

    [Fact]
    public void A_projectile_gun_without_a_template_logs_once_and_fires_nothing()
    {
        using var log = new LogCapture();
        using var yard = new GunYard(g => g.isFiringProjectile = true);
        // A projectile would appear as a new root of the scene, so an unchanged count after two
        // shots shows that nothing was launched.
        int before = yard.Scene.Roots.Count;
        yard.FireAt(new Vec3(0f, 1.5f, 10f), framesAfter: 0);
        yard.FireAt(new Vec3(0f, 1.5f, 10f), framesAfter: 0);
        Assert.Equal(before, yard.Scene.Roots.Count);
        Assert.Equal(1, log.Messages.Count(m => m.Text.Contains("projectile template")));
    }

    [Fact]
    public void A_projectile_gun_clones_its_projectile_at_the_muzzle_facing_the_aim()
    {
        var rocket = new SceneNode("Rocket");
        using var yard = new GunYard(g =>
        {
            g.isFiringProjectile = true;
            g.projectilePrefab = rocket;
        });
        // From the muzzle at (0, 1.5, 0.5) this aim point lies 10 m to the side and 10 m ahead, so
        // the rocket must face 45 degrees between the X and Z axes.
        yard.FireAt(new Vec3(10f, 1.5f, 10.5f), framesAfter: 0);
        var clone = yard.Scene.FindNode("Rocket")!;
        Assert.Equal(new Vec3(0f, 1.5f, 0.5f), clone.Position);
        Assert.True(Vec3.Dot(clone.Forward, Vec3.Normalize(new Vec3(1f, 0f, 1f))) > 0.999f);
    }

    [Fact]
    public void A_gun_that_fires_its_clip_object_always_holds_one_round()
    {
        // The tuning asks for 3 of 4 rounds, but such a gun launches the very object in its clip,
        // so both numbers become 1 during setup, before any shot.
        using var yard = new GunYard(g =>
        {
            g.isFiringProjectile = true;
            g.firesCurClipObject = true;
            g.maxClipCapacity = 4;
            g.currentClipCapacity = 3;
        });
        Assert.Equal(1, yard.Gun.maxClipCapacity);
        Assert.Equal(1, yard.Gun.currentClipCapacity);
    }
}
