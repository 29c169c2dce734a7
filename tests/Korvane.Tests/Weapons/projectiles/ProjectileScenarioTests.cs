/*
 * Flies rockets and plain test rounds in a headless scene stepped at 1/60 s, and checks the launch
 * push, the contact, the blast and the removal. Each test loads a Range, which supplies ground, a
 * wall and a first step, and then takes a round from TestRound, Rocket or the launcher model.
 * Nodes made by Part record the explosion damage and force they take, so a test reads the blast
 * from their lists. A round stays put until EnableProjectile or the gun's Fire launches it. The
 * flight loops stop at HasExploded or at a frame cap, so a dud fails an assertion and does not
 * hang the run.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons.Projectiles;

/// <summary>
/// Rockets and grenades in flight: the launch push, contact, the blast through the explosive, removal, and the
/// launcher that fires its loaded rocket.
/// </summary>
public sealed class ProjectileScenarioTests
{
    /// <summary>
    /// The expected launch speeds depend on this length, because a push lasting one step gives more
    /// speed when the step is longer. It also sets how much time each frame cap stands for.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Each Load makes its own host, so the bodies and blasts of one test cannot reach the scene of
    /// another.
    /// </summary>
    private sealed class Range
    {
        public required HeadlessHost Host { get; init; }
        public Scene Scene => Host.Scene;

        /// <summary>
        /// Runs the test's own build callback last, after the ground, wall and grenade setup, and
        /// returns after one step. The variables that build assigns are set by then, which is why
        /// tests may start them as null! and use them right after Load.
        /// </summary>
        public static Range Load(Action<Scene>? build = null)
        {
            var host = new HeadlessHost(Dt, seed: 5);
            host.Load(scene =>
            {
                var ground = scene.CreateNode("Ground");
                // The box is 1 m thick and centred at y -0.5, so its top face lies at y 0 and
                // heights in the tests are heights above ground.
                ground.LocalPosition = new Vec3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(80f, 1f, 80f));
                var wall = scene.CreateNode("Wall");
                // The wall stands on the ground, and its near face is at z 12 - 0.15 = 11.85.
                wall.LocalPosition = new Vec3(0f, 1.5f, 12f);
                wall.AddComponent<BoxCollider>(b => b.Size = new Vec3(10f, 3f, 0.3f));
                global::Korvane.Content.Effects.SurfaceTable.Build(scene);
                Grenades.PrepareScene(scene);
                build?.Invoke(scene);
            });
            host.Step();
            return new Range { Host = host };
        }

        /// <summary>
        /// Takes the rocket from the launcher model's clip template, so its tuning is that of the
        /// weapon content and not of the test. It comes back unlaunched, and the caller has to call
        /// EnableProjectile.
        /// </summary>
        public Projectile Rocket(Vec3 position, Vec3 forward)
        {
            var template = GunModels.Build(GunKind.RocketLauncher).ClipTemplate;
            var node = Scene.Instantiate(template, position, KMath.LookRotation(forward));
            return node.GetComponent<Projectile>()!;
        }
    }

    /// <summary>
    /// The lists are the same objects the damage handler fills, so they go on growing after the
    /// record is made. One entry stands for one blast received.
    /// </summary>
    private sealed record Probe(SceneNode Node, Health Health, List<float> Damages, List<float> Forces);

    private static Probe Part(Scene scene, string name, Vec3 position)
    {
        var node = scene.CreateNode(name);
        node.LocalPosition = position;
        var health = node.AddComponent<Health>(h => h.health = h.maxHealth = 1000f);
        var part = node.AddComponent<ApplyDamageScript>(p => p.health = health);
        node.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.05f;
            // A trigger makes no solid contact, so a part can sit at a round's centre or in its
            // flight path without pushing it aside.
            c.IsTrigger = true;
        });
        var damages = new List<float>();
        var forces = new List<float>();
        part.onTakeDamage += (_, type, damage, _, _, _, force) =>
        {
            // Damage of other types is left out, or a count of one would no longer mean one blast.
            if (type != DamageType.Explosion) return;
            damages.Add(damage);
            forces.Add(force);
        };
        return new Probe(node, health, damages, forces);
    }

    // A plain test round: mass 1, no gravity, the default push, a small sphere.
    private static Projectile TestRound(Scene scene, Vec3 position, Vec3 forward, Action<Projectile>? tune = null, bool gravity = false,
        float bounciness = 0f)
    {
        var node = scene.CreateNode("Test Round");
        node.Layer = Grenades.GrenadeLayer;
        node.LocalPosition = position;
        node.LocalRotation = KMath.LookRotation(forward);
        node.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.05f;
            // The collider starts off and the body starts kinematic, like a round not yet fired.
            // EnableProjectile has to reverse both, which the launch test asserts.
            c.Enabled = false;
        });
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = 1f;
            b.IsKinematic = true;
            b.UseGravity = gravity;
            b.Bounciness = bounciness;
        });
        // Added before the Projectile, which creates its own explosive and logs an error when its
        // node has none.
        node.AddComponent<Exploder>(e => e.Enabled = false);
        return node.AddComponent<Projectile>(p => tune?.Invoke(p));
    }

    /// <summary>
    /// The round points along X, away from the wall, and has no gravity. Nothing but the push can
    /// change its speed during the few steps of the test.
    /// </summary>
    [Fact]
    public void A_launched_round_is_pushed_once_on_the_next_frame_along_its_forward()
    {
        var range = Range.Load();
        var round = TestRound(range.Scene, new Vec3(0f, 2f, 0f), Vec3.UnitX);
        var body = round.GetComponent<RigidBody>()!;
        round.EnableProjectile();
        Assert.False(body.IsKinematic);
        Assert.True(round.GetComponent<Collider>()!.Enabled);

        range.Host.Step();
        Assert.True(body.Velocity.Length() < 1e-3f, $"pushed on the launch frame: {body.Velocity}");
        range.Host.Step(2);
        // 300 N on 1 kg for one 1/60 s step: 5 m/s along +X, and nothing more after.
        Assert.Equal(5f, body.Velocity.X, 1);
        Assert.Equal(0f, body.Velocity.Z, 2);
        // A force that went on acting would add 5 m/s in each step and reach about 55 m/s here, so
        // an unchanged 5 shows a single push.
        range.Host.Step(10);
        Assert.Equal(5f, body.Velocity.X, 1);
    }

    /// <summary>
    /// The parts stand 0.3, 2.5 and 8 m to the side of the flight line. Their order by distance
    /// therefore holds wherever near the wall the rocket goes off.
    /// </summary>
    [Fact]
    public void A_rocket_flies_on_to_the_wall_explodes_on_contact_and_hurts_in_range_never_above_the_full_damage()
    {
        Probe near = null!, middle = null!, far = null!;
        var range = Range.Load(scene =>
        {
            near = Part(scene, "Near", new Vec3(0.3f, 1f, 11.6f));
            middle = Part(scene, "Middle", new Vec3(2.5f, 1f, 11.5f));
            far = Part(scene, "Far", new Vec3(8f, 1f, 11.5f));
        });
        var rocket = range.Rocket(new Vec3(0f, 1f, 0f), Vec3.UnitZ);
        rocket.EnableProjectile();
        var node = rocket.Node;
        var blast = node.GetComponent<Exploder>()!;
        var burner = node.FindChild(ProjectileTemplates.AfterBurnerName)!;
        range.Host.Step(3);
        Assert.True(burner.ActiveSelf, "the exhaust lights at launch");
        float z0 = node.Position.Z;
        range.Host.Step(6);
        // Six steps last 0.1 s, so more than 2 m means faster than 20 m/s.
        Assert.True(node.Position.Z > z0 + 2f, "the rocket flies forward");
        Assert.Equal(1f, node.Position.Y, 1); // its motor beats gravity

        // The cap of 120 steps is 2 s, while 12 m at 20 m/s takes only 0.6 s.
        for (int i = 0; i < 120 && !rocket.HasExploded; i++) range.Host.Step();
        Assert.True(rocket.HasExploded);
        Assert.True(node.Position.Z > 10.5f && node.Position.Z < 12.5f, $"it went off at the wall, not at {node.Position}");

        Assert.Single(near.Damages);
        Assert.True(near.Damages[0] <= rocket.explosionDamage + 1e-3f && near.Damages[0] > rocket.explosionDamage * 0.5f,
            $"near part took {near.Damages[0]}");
        Assert.Single(middle.Damages);
        Assert.True(middle.Damages[0] < near.Damages[0]);
        Assert.Empty(far.Damages); // beyond the blast radius
        Assert.Equal(rocket.explosionDamage, blast.explosionDamage); // the explosive carried the projectile's blast

        // Removal is not immediate: the node's position could still be read above, and the node
        // has to be gone within two steps.
        range.Host.Step(2);
        Assert.False(node.IsAlive);
    }

    /// <summary>
    /// Damage and push both fall with the square of the distance: at 2 m, 70 / 4 = 17.5 and 30 / 4
    /// = 7.5. At 0 that rule alone would divide by zero, so the full values are expected. Round and
    /// part share height and z, which makes the x offset the whole distance.
    /// </summary>
    [Theory]
    [InlineData(1f, 70f, 30f)]
    [InlineData(2f, 17.5f, 7.5f)]
    [InlineData(0f, 70f, 30f)] // at the centre: full damage and a bounded push
    public void A_body_part_at_a_distance_takes_the_falling_damage_and_push(float distance, float damage, float push)
    {
        Probe part = null!;
        var range = Range.Load(scene => part = Part(scene, "Part", new Vec3(distance, 1f, 0f)));
        var round = TestRound(range.Scene, new Vec3(0f, 1f, 0f), Vec3.UnitZ);
        range.Host.Step();
        // Called on a round that was never launched and is still kinematic, so no flight shifts
        // the centre of the blast.
        round.Explode();
        Assert.Single(part.Damages);
        Assert.Equal(damage, part.Damages[0], 1);
        Assert.Equal(push, part.Forces[0], 1);
    }

    [Fact]
    public void A_round_touching_two_things_at_once_explodes_once()
    {
        Probe part = null!;
        var range = Range.Load(scene =>
        {
            part = Part(scene, "Part", new Vec3(0.5f, 0.5f, 0f));
            // Blocks 0.5 m wide with centres at x -0.3 and 0.3 leave a gap of 0.1 m. That is the
            // width of a round of radius 0.05, so it can meet both edges together.
            var a = scene.CreateNode("Block A");
            a.LocalPosition = new Vec3(-0.3f, 0.2f, 0.5f);
            a.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.5f, 0.4f, 0.4f));
            var b2 = scene.CreateNode("Block B");
            b2.LocalPosition = new Vec3(0.3f, 0.2f, 0.5f);
            b2.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.5f, 0.4f, 0.4f));
        });
        // Falls onto the seam between the two blocks.
        var round = TestRound(range.Scene, new Vec3(0f, 1f, 0.5f), -Vec3.UnitY, p => p.exitForce = 600f);
        round.EnableProjectile();
        for (int i = 0; i < 60 && !round.HasExploded; i++) range.Host.Step();
        Assert.True(round.HasExploded);
        // The extra steps give a second contact time to cause a second blast, which would show as
        // a second entry.
        range.Host.Step(3);
        Assert.Single(part.Damages);
    }

    [Fact]
    public void An_exploded_round_that_bounced_away_is_still_removed()
    {
        var range = Range.Load();
        // Thrown hard down onto the ground with full bounce: it goes off on the contact and flies back up, out of touch.
        var round = TestRound(range.Scene, new Vec3(0f, 0.6f, 0f), -Vec3.UnitY, p => p.exitForce = 900f, gravity: true, bounciness: 1f);
        // Its explosive must not remove it: only the projectile's own rule is under test.
        round.GetComponent<Exploder>()!.destroyOnExplosion = false;
        // 900 N on 1 kg for one step gives about 15 m/s downwards, so the ground is only a few
        // steps away.
        round.EnableProjectile();
        for (int i = 0; i < 60 && !round.HasExploded; i++) range.Host.Step();
        Assert.True(round.HasExploded);
        // Fetched while the round still exists, so the check after its removal does not go through
        // the round.
        var node = round.Node;
        range.Host.Step(2);
        Assert.False(node.IsAlive);
    }

    [Fact]
    public void A_rocket_in_the_tube_neither_burns_its_fuse_nor_goes_off()
    {
        var range = Range.Load();
        var gunNode = range.Scene.Instantiate(GunModels.Build(GunKind.RocketLauncher).Root, new Vec3(0f, 1f, 0f), Quat.Identity);
        var gun = gunNode.GetComponent<GunAtt>()!;
        var rocket = gun.curClipObject!.GetComponent<Projectile>()!;
        // 720 steps are 12 s. The rocket was never launched, so none of that time may count
        // against its fuse.
        range.Host.Step(60 * 12); // longer than a flight's fuse
        Assert.True(rocket.IsAlive);
        Assert.False(rocket.HasExploded);
        Assert.False(rocket.Node.FindChild(ProjectileTemplates.AfterBurnerName)!.ActiveSelf);
    }

    [Fact]
    public void The_launcher_fires_its_loaded_rocket_which_flies_off_along_the_shot_and_explodes()
    {
        Probe part = null!;
        var range = Range.Load(scene => part = Part(scene, "By the wall", new Vec3(0f, 1f, 11.5f)));
        var gunNode = range.Scene.Instantiate(GunModels.Build(GunKind.RocketLauncher).Root, new Vec3(0f, 1f, 0f), Quat.Identity);
        var gun = gunNode.GetComponent<GunAtt>()!;
        // Fetched before the shot, so the test follows the instance that flew and not whatever the
        // gun holds afterwards.
        var rocket = gun.curClipObject!.GetComponent<Projectile>()!;
        range.Host.Step();
        gun.Fire(null, null, new Vec3(0f, 1.1f, 20f), out _, out _, Quat.Identity, LayerMask.Everything, 0f);
        Assert.True(rocket.IsLaunched);
        // A dot product above 0.99 keeps the rocket within about 8 degrees of straight ahead. The
        // aim point is 20 m away and only 0.1 m higher than the gun.
        Assert.True(Vec3.Dot(rocket.Node.Forward, Vec3.UnitZ) > 0.99f);
        for (int i = 0; i < 120 && !rocket.HasExploded; i++) range.Host.Step();
        Assert.True(rocket.HasExploded);
        Assert.Single(part.Damages);
    }

    [Fact]
    public void A_round_without_an_explosive_is_given_one_and_says_so()
    {
        // The capture has to start before the component is added, because the error is logged
        // during AddComponent, with no step in between.
        using var log = new LogCapture();
        var range = Range.Load();
        var node = range.Scene.CreateNode("Bare Round");
        var round = node.AddComponent<Projectile>();
        Assert.NotNull(node.GetComponent<Exploder>());
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("no Exploder"));
        // The explosive that was added has to work too: setting it off removes the node as with
        // any other round.
        round.Explode();
        range.Host.Step(2);
        Assert.False(node.IsAlive);
    }
}
