/*
 * Builds small scenes through PhysicsScene.Load, whose callback places the colliders, then sends
 * axis-aligned rays through host.World() so that expected distances follow from box centres and
 * half sizes. The tests share no state: each loads a host of its own, and references needed later
 * are captured from the callback. Two tests also step the host after changing a body, one to query
 * its turned shape and one to read whether it sweeps continuously. Vec3Comparer, at the end,
 * supplies the tolerant vector comparison that the other physics tests use as well.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Physics;

public class RaycastTests
{
    [Fact]
    public void A_ray_hits_the_nearer_of_two_boxes_and_reports_point_normal_and_distance()
    {
        // Assigned inside the load callback, so it is set only once Load has run the scene setup;
        // the assertions below compare against this very instance.
        BoxCollider? near = null;
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Box(scene, "Far", new Vec3(0, 1, 10), new Vec3(2, 2, 1));
            near = PhysicsScene.Box(scene, "Near", new Vec3(0, 1, 5), new Vec3(2, 2, 1));
        });

        Assert.True(host.World().Raycast(new Vec3(0, 1, 0), Vec3.UnitZ, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        Assert.Same(near!.Node, hit.Node);
        // The box was given no rigid body, so the hit carries none and its node is the collider's
        // own.
        Assert.Null(hit.RigidBody);
        // The near box is centred at z = 5 and 1 deep, so its front face is at 5 - 0.5 = 4.5; the
        // far box's face would give 9.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vec3(0, 1, 4.5f), hit.Point, Vec3Comparer.Within(1e-3f));
        Assert.Equal(-Vec3.UnitZ, hit.Normal, Vec3Comparer.Within(1e-4f));
        Assert.False(host.World().Raycast(new Vec3(0, 1, 0), Vec3.UnitZ, out _, 4f), "the far end of the ray stops short of the box");
    }

    [Theory]
    [InlineData(8, 0, "Far")]                                  // the near box's layer is masked out
    [InlineData(2, PhysicsWorld.DefaultRaycastLayers, "Far")]  // "Ignore Raycast" is left out by default
    [InlineData(0, PhysicsWorld.DefaultRaycastLayers, "Near")]
    public void A_layer_mask_decides_which_colliders_a_ray_sees(int nearLayer, int mask, string expected)
    {
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Box(scene, "Near", new Vec3(0, 1, 5), new Vec3(2, 2, 1), layer: nearLayer);
            PhysicsScene.Box(scene, "Far", new Vec3(0, 1, 10), new Vec3(2, 2, 1));
        });
        // A mask of 0 in the table means "everything but the near box's layer", worked out here:
        // for layer 8 it becomes ~(1 << 8), which clears bit 8 alone.
        if (mask == 0) mask = ~(1 << nearLayer);

        Assert.True(host.World().Raycast(new Vec3(0, 1, 0), Vec3.UnitZ, out var hit, 100f, mask));
        Assert.Equal(expected, hit.Collider.Node.Name);
    }

    [Fact]
    public void A_ray_starting_inside_a_sphere_does_not_report_it_but_sees_what_lies_beyond()
    {
        var host = PhysicsScene.Load(scene =>
        {
            // The node keeps its default place at the origin, so the ray starts at the centre of
            // the 1 m sphere and has to leave it on the way to the wall.
            var s = scene.CreateNode("Sphere");
            s.AddComponent<SphereCollider>(c => c.Radius = 1f);
            PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 5), new Vec3(4, 4, 1));
        });
        var world = host.World();

        Assert.True(world.Raycast(Vec3.Zero, Vec3.UnitZ, out var hit, 100f));
        Assert.Equal("Wall", hit.Collider.Node.Name);
        // The list form has to leave the sphere out too, not just rank it behind the wall.
        var all = world.RaycastAll(Vec3.Zero, Vec3.UnitZ, 100f);
        Assert.Equal(new[] { "Wall" }, all.Select(h => h.Collider.Node.Name));
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, -1f)]
    [InlineData(true, 1f)]
    [InlineData(true, -1f)]
    public void RaycastAll_reports_each_collider_once_where_the_ray_enters_from_either_side_of_a_wall(bool meshWall, float side)
    {
        // The sign in side mirrors the post, the ray's origin and its direction about the wall, so
        // the same numbers hold from both sides.
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Box(scene, "Post", new Vec3(0, 1, side * 5), new Vec3(1, 2, 1));
            var wall = scene.CreateNode("Wall");
            wall.Position = new Vec3(0, 1, 0);
            if (meshWall)
            {
                var (v, i) = PhysicsScene.BoxMesh(new Vec3(6, 2, 0.5f));
                wall.AddComponent<MeshCollider>(m => m.SetMesh(v, i));
            }
            else
            {
                wall.AddComponent<BoxCollider>(b => b.Size = new Vec3(6, 2, 0.5f));
            }
        });

        // From beyond the post, through the post, then through the wall.
        var origin = new Vec3(0.1f, 1.1f, side * 10);
        var hits = new List<RaycastHit>();
        // A reach of 20 covers both colliders completely, including the wall's far face at 10.25.
        // The ray therefore also leaves each one, and a count of 2 shows that exits add no hits.
        int count = host.World().RaycastAll(origin, new Vec3(0, 0, -side), hits, 20f);

        Assert.Equal(2, count);
        Assert.Equal(new[] { "Post", "Wall" }, hits.Select(h => h.Collider.Node.Name));
        // The ray starts 10 from the wall's centre plane and the wall is 0.5 thick, so it enters
        // at 10 - 0.25 = 9.75.
        Assert.Equal(10f - 0.25f, hits[1].Distance, 3);
        Assert.Equal(new Vec3(0, 0, side), hits[1].Normal, Vec3Comparer.Within(1e-4f));
    }

    [Fact]
    public void Rays_hit_triggers_unless_told_not_to()
    {
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Box(scene, "Zone", new Vec3(0, 0, 3), new Vec3(2, 2, 2), trigger: true);
            PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 8), new Vec3(2, 2, 1));
        });
        var world = host.World();

        // The zone spans z = 2 to 4, in front of the wall's face at 7.5, so whichever of the two
        // is reported tells whether triggers were counted.
        Assert.True(world.Raycast(Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Equal("Zone", hit.Collider.Node.Name);
        Assert.True(world.Raycast(Vec3.Zero, Vec3.UnitZ, out hit, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Wall", hit.Collider.Node.Name);
        // The argument above affected one call; this world setting changes what a call without the
        // argument does, as the same call returned the zone before.
        world.QueriesHitTriggers = false;
        Assert.True(world.Raycast(Vec3.Zero, Vec3.UnitZ, out hit));
        Assert.Equal("Wall", hit.Collider.Node.Name);
    }

    [Theory]
    [InlineData(0f, 0f)]   // on the shared diagonal of the floor's two triangles
    [InlineData(5f, 5f)]   // the other end of the same diagonal
    [InlineData(2f, -3f)]
    public void A_ray_straight_down_hits_a_triangle_floor_even_on_the_edge_between_two_triangles(float x, float z)
    {
        var host = PhysicsScene.Load(scene =>
        {
            var floor = scene.CreateNode("Floor");
            // The corners are wound so that (v1 - v0) x (v2 - v0) points along +Y, which makes the
            // top the front face. Reversing the index order would swap the results of the two
            // raycasts below.
            var v = new[] { new Vec3(-5, 0, -5), new Vec3(-5, 0, 5), new Vec3(5, 0, 5), new Vec3(5, 0, -5) };
            floor.AddComponent<MeshCollider>(m => m.SetMesh(v, new[] { 0, 1, 2, 0, 2, 3 }));
        });

        Assert.True(host.World().Raycast(new Vec3(x, 2, z), -Vec3.UnitY, out var hit, 10f));
        Assert.Equal(2f, hit.Distance, 3);
        Assert.Equal(Vec3.UnitY, hit.Normal, Vec3Comparer.Within(1e-4f));
        Assert.False(host.World().Raycast(new Vec3(x, -2, z), Vec3.UnitY, out _, 10f), "the back face lets rays through");
    }

    [Fact]
    public void Linecast_reports_what_lies_between_its_two_points_only()
    {
        var host = PhysicsScene.Load(scene => PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 5), new Vec3(2, 2, 1)));
        var world = host.World();

        Assert.True(world.Linecast(Vec3.Zero, new Vec3(0, 0, 10), out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        // The wall's face is at z = 4.5, so a segment ending at z = 4 stops half a metre short of
        // it.
        Assert.False(world.Linecast(Vec3.Zero, new Vec3(0, 0, 4)));
    }

    [Fact]
    public void A_ray_reports_the_rigid_body_of_a_child_collider_and_its_node_as_the_object_hit()
    {
        SceneNode? root = null;
        var host = PhysicsScene.Load(scene =>
        {
            root = scene.CreateNode("Crate");
            root.Position = new Vec3(0, 0, 5);
            root.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            // The lid has no body of its own; it belongs to the crate's, which is why the hit's
            // collider and the hit's node differ below.
            var lid = scene.CreateNode("Lid", root);
            lid.AddComponent<BoxCollider>();
        });

        Assert.True(host.World().Raycast(Vec3.Zero, Vec3.UnitZ, out var hit));
        Assert.Equal("Lid", hit.Collider.Node.Name);
        Assert.Same(root, hit.Node);
        Assert.Same(root!.GetComponent<RigidBody>(), hit.RigidBody);
    }

    [Fact]
    public void Kinematic_body_turned_by_its_node_is_found_where_its_turned_shape_is()
    {
        SceneNode? plank = null;
        var host = PhysicsScene.Load(scene =>
        {
            plank = scene.CreateNode("Plank");
            plank.Position = new Vec3(0, 0, 5);
            plank.AddComponent<RigidBody>(rb => rb.IsKinematic = true);
            // The plank reaches from x = -2 to 2, so a ray at x = 1.5 meets it. After the quarter
            // turn it is only 0.25 wide on either side of x = 0, and its near end is at z = 5 - 2
            // = 3.
            plank.AddComponent<BoxCollider>(b => b.Size = new Vec3(4f, 0.5f, 0.5f));
        });
        var world = host.World();
        // Lying along x, the plank is hit 2 m to the side of its centre.
        Assert.True(world.Raycast(new Vec3(1.5f, 0, 0), Vec3.UnitZ, out _, 10f));

        // Turned a quarter about y by moving the node (as an animated bone is): now it lies along z.
        plank!.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f);
        host.Step();

        Assert.False(world.Raycast(new Vec3(1.5f, 0, 0), Vec3.UnitZ, out _, 10f));
        Assert.True(world.Raycast(new Vec3(0, 0, 0), Vec3.UnitZ, out var hit, 10f));
        Assert.Equal(3f, hit.Distance, 2);
    }

    [Fact]
    public void Continuous_collision_sweeps_a_body_part_only_once_it_turns_dynamic()
    {
        RigidBody? part = null;
        var host = PhysicsScene.Load(scene =>
        {
            var node = scene.CreateNode("Forearm");
            part = node.AddComponent<RigidBody>(rb =>
            {
                rb.IsKinematic = true;
                // Continuous collision is asked for while the body is still kinematic; the request
                // must have no effect yet and must be remembered until the body turns dynamic.
                rb.UseContinuousCollision = true;
            });
            node.AddComponent<BoxCollider>();
        });
        host.Step();
        Assert.False(part!.Body!.SweepsContinuously);

        part.IsKinematic = false; // the ragdoll takes over
        host.Step();
        Assert.True(part.Body!.SweepsContinuously);
    }

    [Fact]
    public void Bad_query_input_is_refused_without_a_hit()
    {
        // The wall stands in the path of the rays below, so a false result comes from the bad
        // argument and not from an empty scene.
        var host = PhysicsScene.Load(scene => PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 5), new Vec3(2, 2, 1)));
        var world = host.World();

        // In turn: a direction without length, a NaN origin, a negative reach, a negative radius
        // and a NaN radius. None may throw; the casts return false and the overlap returns a count
        // of 0.
        Assert.False(world.Raycast(Vec3.Zero, Vec3.Zero, out _));
        Assert.False(world.Raycast(new Vec3(float.NaN), Vec3.UnitZ, out _));
        Assert.False(world.Raycast(Vec3.Zero, Vec3.UnitZ, out _, -1f));
        Assert.False(world.SphereCast(Vec3.Zero, -1f, Vec3.UnitZ, out _));
        Assert.Equal(0, world.OverlapSphere(Vec3.Zero, float.NaN, new List<Collider>()));
    }
}

/// <summary>Compares vectors within a tolerance.</summary>
internal sealed class Vec3Comparer : IEqualityComparer<Vec3>
{
    private readonly float _tolerance;

    private Vec3Comparer(float tolerance) => _tolerance = tolerance;

    public static Vec3Comparer Within(float tolerance) => new(tolerance);

    /// <summary>
    /// Compares the distance between the two points, not each component, and the limit itself
    /// counts as equal. A NaN distance fails the comparison, so it never passes as a match.
    /// </summary>
    public bool Equals(Vec3 a, Vec3 b) => Vec3.Distance(a, b) <= _tolerance;

    /// <summary>
    /// Vectors that compare equal must share a hash code, and closeness within a tolerance gives no
    /// value to derive one from, so a constant is returned.
    /// </summary>
    public int GetHashCode(Vec3 v) => 0;
}
