/*
 * Tests grenades from the shared templates on their own, without a player, in a headless scene
 * with ground and a wall. Range.Spawn places a grenade and gives it a velocity, and the test then
 * either calls Explode or steps the host until a fuse or a contact should do it. Part makes
 * targets with 1000 health, so damage is read as lost health and pushes from a recorded list.
 * FirstContact, added to a grenade in some tests, tells that a touch took place, so a grenade that
 * did not go off is known to have hit something.
 */
using Korvane.Common;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Weapons.Throwing;

/// <summary>The explosive on its own: fuses, impact and sticky triggers, the damage table, pushes and chain fuses.</summary>
public sealed class ExplosionTests
{
    private sealed class Range
    {
        public required HeadlessHost Host { get; init; }
        public Scene Scene => Host.Scene;

        /// <summary>
        /// Runs build after the standard scene and steps once before returning, so nodes created in
        /// build are ready for the caller.
        /// </summary>
        public static Range Load(Action<Scene>? build = null)
        {
            var host = new HeadlessHost(1f / 60f, seed: 9);
            host.Load(scene =>
            {
                var ground = scene.CreateNode("Ground");
                ground.LocalPosition = new Vec3(0f, -0.5f, 0f);
                ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(60f, 1f, 60f));
                var wall = scene.CreateNode("Wall");
                // The wall is 0.4 m thick, so its near face is at z 6 - 0.2 = 5.8. The impact and
                // sticky tests count on that value.
                wall.LocalPosition = new Vec3(0f, 1.5f, 6f);
                wall.AddComponent<BoxCollider>(b => b.Size = new Vec3(10f, 3f, 0.4f));
                global::Korvane.Content.Effects.SurfaceTable.Build(scene);
                Grenades.PrepareScene(scene);
                build?.Invoke(scene);
            });
            host.Step();
            return new Range { Host = host };
        }

        /// <summary>
        /// The grenade is live as soon as it is spawned, and its fuse runs with the following steps
        /// whether it is thrown or not. tune adjusts this grenade before any step runs; without a
        /// velocity it starts at rest.
        /// </summary>
        public Exploder Spawn(GrenadeKind kind, Vec3 position, Vec3 velocity = default, Action<Exploder>? tune = null)
        {
            var node = Scene.Instantiate(Grenades.Shared[kind].Node, position, Quat.Identity);
            var bomb = node.GetComponent<Exploder>()!;
            tune?.Invoke(bomb);
            node.GetComponent<RigidBody>()!.Velocity = velocity;
            return bomb;
        }
    }

    private sealed record Probe(SceneNode Node, Health Health, List<float> Forces);

    /// <summary>
    /// Adds no collider. A test that needs one puts it on the node itself and then steps the host
    /// before the blast.
    /// </summary>
    private static Probe Part(Scene scene, string name, Vec3 position)
    {
        var node = scene.CreateNode(name);
        node.LocalPosition = position;
        var health = node.AddComponent<Health>(h => h.health = h.maxHealth = 1000f);
        var part = node.AddComponent<ApplyDamageScript>(p => p.health = health);
        var forces = new List<float>();
        part.onTakeDamage += (_, type, _, _, _, _, force) => { if (type == DamageType.Explosion) forces.Add(force); };
        return new Probe(node, health, forces);
    }

    /// <summary>
    /// The expected damage is the smaller of 70 and 70 / distance². The push shrinks by the same
    /// factor: at 2 m, 17.5 / 70 is a quarter, and a quarter of 30 is 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 70f)]      // at the centre: full, and a push that stays finite
    [InlineData(0.5f, 70f)]    // inside the close range (squared distance 0.25 < 0.3)
    [InlineData(0.7f, 70f)]    // squared distance 0.49: 70 / 0.49 would be 143, above the full damage
    [InlineData(0.95f, 70f)]   // 70 / 0.9 would be 78
    [InlineData(1f, 70f)]
    [InlineData(2f, 17.5f)]    // 70 / 4
    [InlineData(2.5f, 11.2f)]  // 70 / 6.25
    public void Blast_damage_falls_with_distance_and_never_exceeds_the_full_damage(float distance, float expected)
    {
        Probe part = null!;
        var range = Range.Load(scene => part = Part(scene, "Part", new Vec3(distance, 1f, 0f)));
        part.Node.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        range.Host.Step();
        var bomb = range.Spawn(GrenadeKind.Frag, new Vec3(0f, 1f, 0f), tune: b => { b.explosionDamage = 70f; b.explosionForce = 30f; });
        // Pins the bomb in place, so neither gravity nor the collider it overlaps at distance 0
        // can move the centre.
        bomb.GetComponent<RigidBody>()!.IsKinematic = true;
        bomb.Explode(null, true);

        Assert.Equal(1000f - expected, part.Health.health, 1);
        Assert.Single(part.Forces);
        Assert.Equal(30f * expected / 70f, part.Forces[0], 1);
        Assert.True(float.IsFinite(part.Forces[0]));
    }

    [Fact]
    public void A_part_outside_the_radius_is_unhurt()
    {
        Probe part = null!;
        var range = Range.Load(scene => part = Part(scene, "Part", new Vec3(6f, 1f, -3f)));
        part.Node.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        range.Host.Step();
        range.Spawn(GrenadeKind.Frag, new Vec3(0f, 1f, -3f)).Explode(null, true);
        // Compared without a tolerance, because outside the radius no damage at all may arrive.
        Assert.Equal(1000f, part.Health.health);
    }

    [Fact]
    public void A_frag_bounces_without_going_off_and_explodes_when_its_fuse_runs_out()
    {
        var range = Range.Load();
        var bomb = range.Spawn(GrenadeKind.Frag, new Vec3(0f, 2f, 0f), new Vec3(0f, -6f, 0f));
        var contact = bomb.Node.AddComponent<FirstContact>();
        range.Host.StepSeconds(1f);
        Assert.True(contact.Touched);
        Assert.True(contact.Speed > 3f, $"hit the ground at {contact.Speed} m/s");
        Assert.False(bomb.exploded);
        // One second of the fuse is already spent, so only the rest is stepped, with 0.1 s to
        // spare. With a fuse of 4 s, say, that would be 3.1 s.
        range.Host.StepSeconds(bomb.explosionTimer - 1f + 0.1f);
        Assert.True(bomb.exploded);
        range.Host.Step(2);
        Assert.False(bomb.IsAlive); // removed the frame after
    }

    /// <summary>
    /// The two speeds lie on either side of the limit for a hard contact. Even the slow grenade
    /// covers the 1.1 m to the wall's face in about 0.55 s, so both have touched it within the
    /// second that is stepped.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(2f, false)]
    public void An_impact_grenade_goes_off_on_a_hard_contact_only(float speed, bool explodes)
    {
        var range = Range.Load();
        // Straight at the wall, level, from 1 m in front of it; gravity is off so the speed at the wall is the speed given.
        var bomb = range.Spawn(GrenadeKind.Impact, new Vec3(0f, 1.5f, 4.7f), new Vec3(0f, 0f, speed));
        bomb.GetComponent<RigidBody>()!.UseGravity = false;
        var contact = bomb.Node.AddComponent<FirstContact>();
        range.Host.StepSeconds(1f);
        Assert.True(contact.Touched);
        Assert.Equal(explodes, bomb.exploded);
    }

    [Fact]
    public void A_sticky_grenade_stays_where_it_hit_and_goes_off_there()
    {
        var range = Range.Load();
        var bomb = range.Spawn(GrenadeKind.Sticky, new Vec3(0f, 1.5f, 3f), new Vec3(0f, 3f, 6f));
        // The wall is 2.8 m away and the grenade closes in at 6 m/s, so it sticks after about half
        // a second and then has to stay there.
        range.Host.StepSeconds(1f);
        var body = bomb.GetComponent<RigidBody>()!;
        Assert.True(body.IsKinematic);
        var stuck = bomb.Node.Position;
        // The centre stops short of the face by the grenade's own size, which is why the range
        // ends at 5.8 and does not go past it.
        Assert.InRange(stuck.Z, 5.6f, 5.8f); // on the wall's face at z 5.8, not on the ground below
        Assert.True(stuck.Y > 1f);
        Assert.False(bomb.exploded);
        range.Host.StepSeconds(bomb.explosionTimer - 1f + 0.1f);
        Assert.True(bomb.exploded);
        Assert.True(Vec3.Distance(stuck, bomb.Node.Position) < 0.01f);
    }

    [Fact]
    public void A_frag_held_longer_than_its_fuse_explodes_where_it_is_held()
    {
        var range = Range.Load();
        var bomb = range.Spawn(GrenadeKind.Frag, new Vec3(0f, 1.5f, 0f));
        // A kinematic body hangs still as it would in a hand, and the fuse has to run out without
        // any throw.
        bomb.GetComponent<RigidBody>()!.IsKinematic = true;
        range.Host.StepSeconds(bomb.explosionTimer + 0.05f);
        Assert.True(bomb.exploded);
    }

    [Fact]
    public void Loose_bodies_in_range_are_pushed_away_from_the_centre()
    {
        var crates = new List<RigidBody>();
        var range = Range.Load(scene =>
        {
            foreach (var p in new[] { new Vec3(2f, 0.25f, 0f), new Vec3(-1.5f, 0.25f, 1.5f), new Vec3(0f, 0.25f, -3f) })
            {
                var crate = scene.CreateNode("Crate");
                crate.LocalPosition = p;
                crate.AddComponent<BoxCollider>(b => b.Size = new Vec3(0.5f, 0.5f, 0.5f));
                crates.Add(crate.AddComponent<RigidBody>(b => b.Mass = 8f));
            }
        });
        // Half a second for the crates to settle, so the movement measured later comes from the
        // blast.
        range.Host.Step(30);
        var before = crates.ConvertAll(c => c.Node.Position);
        range.Spawn(GrenadeKind.Frag, new Vec3(0f, 0.1f, 0f)).Explode(null, true);
        range.Host.StepSeconds(0.5f);
        for (int i = 0; i < crates.Count; i++)
        {
            // The blast is at x 0 and z 0, so a crate's own level position is also its direction
            // away from the centre.
            var away = before[i] with { Y = 0f };
            var moved = crates[i].Node.Position - before[i];
            Assert.True(Vec3.Dot(moved with { Y = 0f }, Vec3.Normalize(away)) > 0.3f, $"crate {i} moved {moved}");
        }
    }

    [Fact]
    public void A_blast_shortens_the_fuse_of_a_grenade_nearby_by_its_distance()
    {
        var range = Range.Load();
        var first = range.Spawn(GrenadeKind.Frag, new Vec3(0f, 0.06f, 0f), tune: b => b.explosionRadius = 3f);
        var second = range.Spawn(GrenadeKind.Frag, new Vec3(1.5f, 0.06f, 0f));
        range.Host.Step();
        first.Explode(null, true);
        // Read before any further step, so the fuse is shortened within Explode itself. The
        // distance is 1.5 of a 3 m radius, a factor of 0.5, which makes the upper bound 0.05 +
        // 0.125 = 0.175 s. The 0.25 s stepped next is longer than that.
        Assert.InRange(second._tempTimer, 0f, 0.05f + 0.25f * 0.5f + 1e-4f);
        range.Host.StepSeconds(0.25f);
        Assert.True(second.exploded);
    }

    /// <summary>
    /// 360 / 20 is exactly 18, while 360 / 7 is 51.43, of which the whole part, 51, is expected.
    /// </summary>
    [Theory]
    [InlineData(20, 18)]
    [InlineData(7, 51)]
    public void A_ring_effect_steps_in_whole_degrees(int pieces, int step)
    {
        var fx = new SceneNode("Piece");
        var range = Range.Load();
        var bomb = range.Spawn(GrenadeKind.Frag, new Vec3(0f, 1f, 0f), tune: b =>
        {
            b.explosionFx = fx;
            b.circularExplosionFx = true;
            b.circularFxCount = pieces;
        });
        bomb.GetComponent<RigidBody>()!.IsKinematic = true;
        bomb.Explode(null, true);
        var spawned = new List<SceneNode>();
        // The pieces are looked up by name among the scene's roots, so they have to be spawned
        // without a parent and keep the template's name. The first two found are taken as
        // neighbours in the ring.
        foreach (var n in range.Scene.Roots) if (n.Name == "Piece") spawned.Add(n);
        Assert.Equal(pieces, spawned.Count);
        float yaw = Platform.LinearMath.KMath.SignedAngle(spawned[0].Forward, spawned[1].Forward, Vec3.UnitY);
        Assert.Equal(step, yaw, 0.5f);
    }
}
