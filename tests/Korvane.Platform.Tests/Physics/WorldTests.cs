/*
 * Checks how the physics world keeps up with the scene: which colliders it lists as static and in
 * what world shape, and what happens when colliders are disabled, reparented, resized, given a bad
 * mesh or cloned from a template. The tests build a scene in the PhysicsScene.Load callback,
 * change nodes or components afterwards and then look at the result through the world or through
 * ray hits. Some changes are queried straight away, while reparenting is followed by a step before
 * the attached body is read.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

public class WorldTests
{
    [Fact]
    public void Static_colliders_are_listed_with_their_world_shapes_for_the_navigation_bake()
    {
        var host = PhysicsScene.Load(scene =>
        {
            var level = scene.CreateNode("Level");
            level.Position = new Vec3(10, 0, 0);
            // The parent's offset and scale both reach the crate: its world x is 10 + 2 * 1 = 12,
            // and its centre offset lifts it to y = 1.
            level.LocalScale = new Vec3(2, 1, 1);
            var box = scene.CreateNode("Crate", level);
            box.LocalPosition = new Vec3(1, 0, 0);
            box.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2);
            box.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vec3(1, 2, 3);
                b.Center = new Vec3(0, 1, 0);
            });
            var pillar = scene.CreateNode("Pillar");
            pillar.AddComponent<CapsuleCollider>(c =>
            {
                c.Center = new Vec3(0, 1, 0);
                c.Radius = 0.5f;
                c.Height = 2f;
            });
            var ramp = scene.CreateNode("Ramp");
            ramp.Position = new Vec3(0, 0, 20);
            ramp.AddComponent<MeshCollider>(m =>
                m.SetMesh(new[] { new Vec3(0, 0, 0), new Vec3(0, 1, 2), new Vec3(2, 0, 0) }, new[] { 0, 1, 2 }));
            var door = scene.CreateNode("Door");
            // A body does not rule a collider out: the door is listed because it is marked static.
            // The dynamic barrel and the trigger zone below are left out.
            door.AddComponent<RigidBody>(rb => { rb.IsKinematic = true; rb.IsStatic = true; });
            door.AddComponent<BoxCollider>();
            PhysicsScene.DynamicBox(scene, "Barrel", new Vec3(5, 5, 5), Vec3.One);
            PhysicsScene.Box(scene, "Zone", new Vec3(0, 5, 0), Vec3.One, trigger: true);
        });

        var found = new List<Collider>();
        host.World().GetStaticColliders(found);
        Assert.Equal(new[] { "Crate", "Door", "Pillar", "Ramp" }, found.Select(c => c.Node.Name).OrderBy(n => n, StringComparer.Ordinal));

        var crate = (BoxCollider)found.Single(c => c.Node.Name == "Crate");
        Assert.Equal(new Vec3(12, 1, 0), crate.WorldCenter, Vec3Comparer.Within(1e-4f));
        // Sizes multiply axis by axis in the box's own frame, 1 * 2, 2 * 1 and 3 * 1, although the
        // quarter turn points its local Z along the parent's X.
        Assert.Equal(new Vec3(2, 2, 3), crate.WorldSize, Vec3Comparer.Within(1e-4f)); // the parent's X scale runs along its local X
        Assert.Equal(Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2), crate.WorldRotation, QuatComparer.Within(1e-5f));

        ((CapsuleCollider)found.Single(c => c.Node.Name == "Pillar")).GetWorldSegment(out var a, out var b, out float r);
        // The segment joins the centres of the two end caps: half the height less the radius is 1
        // - 0.5 = 0.5, taken either way from the centre at y = 1.
        Assert.Equal(new Vec3(0, 0.5f, 0), a, Vec3Comparer.Within(1e-4f));
        Assert.Equal(new Vec3(0, 1.5f, 0), b, Vec3Comparer.Within(1e-4f));
        Assert.Equal(0.5f, r, 4);

        var ramp = (MeshCollider)found.Single(c => c.Node.Name == "Ramp");
        var vertices = new List<Vec3>();
        ramp.GetWorldVertices(vertices);
        Assert.Equal(new Vec3(0, 1, 22), vertices[1], Vec3Comparer.Within(1e-4f));
        Assert.Equal(new[] { 0, 1, 2 }, ramp.Indices.ToArray());

        var withTriggers = new List<Collider>();
        host.World().GetStaticColliders(withTriggers, includeTriggers: true);
        Assert.Contains(withTriggers, c => c.Node.Name == "Zone");
    }

    [Fact]
    public void Colliders_leave_the_world_when_disabled_and_come_back_when_enabled()
    {
        BoxCollider? wall = null;
        var host = PhysicsScene.Load(scene => wall = PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 5), new Vec3(4, 4, 1)));
        var world = host.World();

        wall!.Enabled = false;
        // No step is taken in this test, so each change has to show in the very next query.
        Assert.False(world.Raycast(Vec3.Zero, Vec3.UnitZ, out _));
        Assert.False(wall.IsInWorld);
        wall.Enabled = true;
        Assert.True(world.Raycast(Vec3.Zero, Vec3.UnitZ, out _));
        // The collider itself stays enabled here; switching off its node must remove it just the
        // same, leaving the world with no colliders.
        wall.Node.SetActive(false);
        Assert.False(world.Raycast(Vec3.Zero, Vec3.UnitZ, out _));
        Assert.Equal(0, world.ColliderCount);
    }

    [Fact]
    public void A_collider_put_under_a_rigid_body_joins_that_body_and_one_taken_out_becomes_static_again()
    {
        RigidBody? body = null;
        BoxCollider? loose = null;
        var host = PhysicsScene.Load(scene =>
        {
            body = PhysicsScene.DynamicBox(scene, "Cart", new Vec3(0, 5, 0), Vec3.One);
            // Without gravity the cart stays at its height, so the only motion later is the
            // velocity given to it.
            body.UseGravity = false;
            loose = PhysicsScene.Box(scene, "Plank", new Vec3(3, 5, 0), new Vec3(1, 0.2f, 1));
        });
        Assert.Null(loose!.AttachedRigidBody);

        // The plank keeps its world place at x = 3 when it gets a parent, which the centre of mass
        // below depends on.
        loose.Node.SetParent(body!.Node);
        host.Step();
        Assert.Same(body, loose.AttachedRigidBody);
        // The volumes are 1 and 0.2, so the centre lies at 0.2 * 3 / 1.2 = 0.5 along x.
        Assert.Equal(0.5f, body.CenterOfMass.X, 3); // the plank (a fifth of the cart's volume) now counts
        body.Velocity = new Vec3(0, 0, 2);
        // Thirty steps at 2 m/s carry the cart 1 m, and the plank goes along as part of the body.
        host.Step(30);
        Assert.Equal(1f, loose.Node.Position.Z, 2);

        loose.Node.SetParent(null);
        host.Step();
        Assert.Null(loose.AttachedRigidBody);
        // The cart goes on moving, so a plank still tied to it would be near z = 2 and not at 1.
        host.Step(30);
        Assert.Equal(1f, loose.Node.Position.Z, 2);
    }

    [Fact]
    public void Changing_a_capsules_height_changes_what_it_collides_with()
    {
        CapsuleCollider? capsule = null;
        var host = PhysicsScene.Load(scene =>
        {
            var n = scene.CreateNode("Soldier");
            capsule = n.AddComponent<CapsuleCollider>(c => { c.Center = new Vec3(0, 0.9f, 0); c.Height = 1.8f; c.Radius = 0.3f; });
        });
        var world = host.World();
        Assert.True(world.Raycast(new Vec3(0, 1.6f, -3), Vec3.UnitZ, out _));

        // The capsule first spans y = 0 to 1.8, then 0 to 1.0. The ray at 1.6 therefore passes
        // over it afterwards, while the one at 0.8 still meets its upper cap.
        capsule!.Height = 1.0f;
        capsule.Center = new Vec3(0, 0.5f, 0);

        Assert.False(world.Raycast(new Vec3(0, 1.6f, -3), Vec3.UnitZ, out _));
        Assert.True(world.Raycast(new Vec3(0, 0.8f, -3), Vec3.UnitZ, out _));
    }

    [Fact]
    public void A_refused_mesh_is_logged_and_keeps_the_old_one()
    {
        MeshCollider? mesh = null;
        var host = PhysicsScene.Load(scene =>
        {
            var n = scene.CreateNode("Floor");
            mesh = n.AddComponent<MeshCollider>(m =>
                m.SetMesh(new[] { new Vec3(-1, 0, -1), new Vec3(-1, 0, 1), new Vec3(1, 0, 1) }, new[] { 0, 1, 2 }));
        });

        // Two kinds of bad mesh: here the indices 1 and 2 point past the only vertex, and in the
        // next call two indices do not make up a triangle.
        mesh!.SetMesh(new[] { Vec3.Zero }, new[] { 0, 1, 2 });
        mesh.SetMesh(new[] { Vec3.Zero, Vec3.One }, new[] { 0, 1 });

        Assert.Equal(1, mesh.TriangleCount);
        // The point (-0.5, 0.5) lies inside the first mesh's triangle, so a hit shows that the old
        // shape still collides and not just that its count was kept.
        Assert.True(host.World().Raycast(new Vec3(-0.5f, 1, 0.5f), -Vec3.UnitY, out _));
    }

    [Fact]
    public void A_template_clone_gets_its_own_body_with_the_tuned_settings()
    {
        // The template is created on its own and never added to the scene, so its components serve
        // only as a pattern for the clones.
        var template = new SceneNode("Grenade");
        template.AddComponent<RigidBody>(rb => { rb.Mass = 0.4f; rb.Bounciness = 0.3f; });
        template.AddComponent<SphereCollider>(s => s.Radius = 0.05f);
        RigidBody? first = null, second = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Ground(scene);
            first = scene.Instantiate(template, new Vec3(0, 1, 0), Quat.Identity).GetComponent<RigidBody>();
            second = scene.Instantiate(template, new Vec3(3, 1, 0), Quat.Identity).GetComponent<RigidBody>();
        });

        // Only the first clone is pushed. In 0.3 s it covers about 1.2 m, while the second stays
        // at z = 0, which shows that they do not share a body.
        first!.Velocity = new Vec3(0, 0, 4);
        host.StepSeconds(0.3f);

        // Two clones make two bodies; a third would mean that the template had entered the world.
        Assert.Equal(2, host.World().RigidBodyCount);
        Assert.Equal(0.4f, second!.Mass);
        Assert.True(first.Node.Position.Z > 1f);
        Assert.Equal(0f, second.Node.Position.Z, 3);
        Assert.False(template.GetComponent<RigidBody>()!.IsInWorld);
    }
}
