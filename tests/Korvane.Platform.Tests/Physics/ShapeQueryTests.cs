/*
 * Checks queries that have a volume: sphere and capsule casts, which move a shape along a
 * direction, and sphere overlaps, which list what lies within a radius. Each test loads its own
 * scene through PhysicsScene and places boxes so that the gap to the shape is a small known
 * number, with near misses beside the hits. Cast distances are how far the shape travels until its
 * surface touches, not how far away the contact point is.
 */
using Korvane.Platform.Physics;

namespace Korvane.Platform.Tests.Physics;

public class ShapeQueryTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_shape_cast_stops_where_its_surface_meets_the_wall(string shape)
    {
        var host = PhysicsScene.Load(scene => PhysicsScene.Box(scene, "Wall", new Vec3(0, 1, 10), new Vec3(10, 4, 1)));
        var world = host.World();
        var start = new Vec3(0, 1, 0);

        // Both arms must assign hit: the sphere cast declares it and the capsule cast fills the
        // same variable. The capsule lies along x, so its front is also 0.5 ahead of the start.
        bool found = shape == "sphere"
            ? world.SphereCast(start, 0.5f, Vec3.UnitZ, out var hit, 50f)
            : world.CapsuleCast(start - new Vec3(0.6f, 0, 0), start + new Vec3(0.6f, 0, 0), 0.5f, Vec3.UnitZ, out hit, 50f);

        Assert.True(found);
        Assert.Equal("Wall", hit.Collider.Node.Name);
        Assert.Equal(9f, hit.Distance, 2);             // the wall's face is at z = 9.5, the shape's front 0.5 ahead
        Assert.Equal(9.5f, hit.Point.Z, 2);
        Assert.Equal(-Vec3.UnitZ, hit.Normal, Vec3Comparer.Within(1e-3f));
        // With a reach of 8.9 the front gets to z = 9.4, just short of the face at 9.5.
        Assert.False(shape == "sphere"
            ? world.SphereCast(start, 0.5f, Vec3.UnitZ, out _, 8.9f)
            : world.CapsuleCast(start - new Vec3(0.6f, 0, 0), start + new Vec3(0.6f, 0, 0), 0.5f, Vec3.UnitZ, out _, 8.9f));
    }

    [Fact]
    public void A_capsule_cast_is_as_wide_as_its_end_points()
    {
        // A post off to the side: a thin sphere misses it, the wide capsule does not.
        var host = PhysicsScene.Load(scene => PhysicsScene.Box(scene, "Post", new Vec3(1.2f, 1, 6), new Vec3(0.4f, 4, 0.4f)));
        var world = host.World();
        var start = new Vec3(0, 1, 0);

        Assert.False(world.SphereCast(start, 0.3f, Vec3.UnitZ, out _, 20f));
        Assert.True(world.CapsuleCast(start - new Vec3(1, 0, 0), start + new Vec3(1, 0, 0), 0.3f, Vec3.UnitZ, out var hit, 20f));
        Assert.Equal("Post", hit.Collider.Node.Name);
        Assert.Equal(6f - 0.2f - 0.3f, hit.Distance, 2);
    }

    [Fact]
    public void A_sphere_cast_does_not_report_a_collider_it_starts_inside()
    {
        var host = PhysicsScene.Load(scene =>
        {
            // This box spans -1 to 1 on each axis, so the sphere of radius 0.25 starts wholly
            // inside it.
            PhysicsScene.Box(scene, "Around", Vec3.Zero, new Vec3(2, 2, 2));
            PhysicsScene.Box(scene, "Wall", new Vec3(0, 0, 10), new Vec3(4, 4, 1));
        });

        Assert.True(host.World().SphereCast(Vec3.Zero, 0.25f, Vec3.UnitZ, out var hit, 50f));
        Assert.Equal("Wall", hit.Collider.Node.Name);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, new[] { "Crate", "Mesh", "Near", "Zone" })]
    [InlineData(QueryTriggerInteraction.Ignore, new[] { "Crate", "Mesh", "Near" })]
    public void OverlapSphere_finds_exactly_the_colliders_within_reach_once_each(QueryTriggerInteraction triggers, string[] expected)
    {
        var host = PhysicsScene.Load(scene =>
        {
            PhysicsScene.Box(scene, "Near", new Vec3(1.5f, 0, 0), new Vec3(1, 1, 1));       // face at 1.0: inside r = 1.2
            PhysicsScene.Box(scene, "Zone", new Vec3(0, 0, -1.5f), new Vec3(1, 1, 1), trigger: true);
            PhysicsScene.Box(scene, "Gap", new Vec3(-1.8f, 0, 0), new Vec3(1, 1, 1));       // face at 1.3: just out of reach
            PhysicsScene.Box(scene, "Far", new Vec3(0, 0, 8), new Vec3(1, 1, 1));
            // Its lowest point is at y = 1.5 - 0.5 = 1.0, within the radius of 1.2. The zone's
            // near face and the mesh's top are also 1.0 away.
            PhysicsScene.DynamicSphere(scene, "Crate", new Vec3(0, 1.5f, 0), 0.5f).UseGravity = false;
            var mesh = scene.CreateNode("Mesh");
            mesh.Position = new Vec3(0, -1.1f, 0);
            var (v, i) = PhysicsScene.BoxMesh(new Vec3(4, 0.2f, 4)); // many triangles within reach
            mesh.AddComponent<MeshCollider>(m => m.SetMesh(v, i));
        });

        var found = new List<Collider>();
        int count = host.World().OverlapSphere(Vec3.Zero, 1.2f, found, triggers: triggers);

        Assert.Equal(expected.Length, count);
        // Names are sorted because the order of the results is not under test here; a collider
        // listed twice would still fail this check and the count.
        Assert.Equal(expected, found.Select(c => c.Node.Name).OrderBy(n => n, StringComparer.Ordinal));
    }

    [Fact]
    public void The_non_allocating_overlap_fills_the_caller_array_up_to_its_length()
    {
        var host = PhysicsScene.Load(scene =>
        {
            for (int i = 0; i < 4; i++) PhysicsScene.Box(scene, $"B{i}", new Vec3(i * 0.5f, 0, 0), new Vec3(0.2f, 0.2f, 0.2f));
        });
        var world = host.World();

        var buffer = new Collider[3];
        // The result is the number of entries written, so three of the four boxes within reach are
        // returned and the full array is no error.
        Assert.Equal(3, world.OverlapSphereNonAlloc(Vec3.Zero, 5f, buffer));
        Assert.Equal(4, world.OverlapSphere(Vec3.Zero, 5f).Length);
        // The first box extends 0.1 from the origin and overlaps the small sphere; the second
        // sphere sits 3 above the row and touches nothing.
        Assert.True(world.CheckSphere(Vec3.Zero, 0.2f));
        Assert.False(world.CheckSphere(new Vec3(0, 3, 0), 0.2f));
    }
}
