/*
 * Covers the data that rendering works from, without drawing anything: lines, cameras, settings,
 * the render world's lists, decals and meshes. Tests of components build a scene through
 * HeadlessHost.Load and keep the component in a captured local, while settings, decals and meshes
 * are made directly. No test steps the host, so the results must hold as soon as Load or a setter
 * returns.
 */
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Rendering;

public sealed class RenderModelTests
{
    [Fact]
    public void Line_renderer_keeps_points_and_per_vertex_colours_and_maps_local_points_to_world()
    {
        var host = new HeadlessHost();
        LineRenderer? line = null;
        host.Load(scene =>
        {
            var node = scene.CreateNode("Tracer");
            node.Position = new Vec3(10f, 0f, 0f);
            node.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f);
            line = node.AddComponent<LineRenderer>(l => l.DefaultColor = new Rgba(1f, 1f, 0f, 0.5f));
        });

        line!.SetPositions(new[] { Vec3.Zero, new Vec3(0f, 0f, 2f), new Vec3(0f, 0f, 4f) });
        // The gradient is spread over the three points present now: alpha 1, 0.5 and 0. Setting
        // four points afterwards must keep these colours for the first three and give only the
        // fourth the default.
        line.SetColors(Rgba.White, Rgba.White.WithAlpha(0f));
        line.SetPositions(new[] { Vec3.Zero, new Vec3(0f, 0f, 2f), new Vec3(0f, 0f, 4f), new Vec3(0f, 0f, 6f) });

        Assert.Equal(4, line.PositionCount);
        Assert.Equal(0.5f, line.GetColor(1).A, 3);   // kept from the gradient
        Assert.Equal(new Rgba(1f, 1f, 0f, 0.5f), line.GetColor(3)); // a new point takes the default
        Assert.Equal(new Vec3(0f, 0f, 6f), line.GetWorldPosition(3)); // world space by default
        line.UseWorldSpace = false;
        var p = line.GetWorldPosition(1); // +Z turned right by 90° is +X
        // Local (0, 0, 2) turns to (2, 0, 0), and the node's position adds 10, giving x = 12.
        Assert.Equal(12f, p.X, 4);
        Assert.Equal(0f, p.Z, 4);
        Assert.Equal(Vec3.Zero, line.GetPosition(9)); // out of range: logged, no throw
        Assert.Equal(Rgba.Clear, line.GetColor(-1));
    }

    [Fact]
    public void Camera_culling_mask_decides_which_layers_it_sees()
    {
        var host = new HeadlessHost();
        Camera? camera = null;
        // The mask has every layer's bit set except bit 5.
        host.Load(scene => camera = scene.CreateNode("Cam").AddComponent<Camera>(c => c.CullingMask = LayerMask.Everything.Value & ~(1 << 5)));

        Assert.True(camera!.SeesLayer(0));
        Assert.False(camera.SeesLayer(5));
        // Layer 40 is outside the 32 bits of a mask. C# uses only the low five bits of a 32-bit
        // shift count, so 1 << 40 would equal 1 << 8 and wrongly match layer 8; the answer here
        // needs a range check.
        Assert.False(camera.SeesLayer(40));
        camera.CullingMask = LayerMask.Only(LayerMask.UI);
        Assert.True(camera.SeesLayer(5));
        Assert.False(camera.SeesLayer(0));
    }

    [Fact]
    public void Camera_projects_the_point_ahead_to_the_centre_and_its_frustum_drops_what_is_behind()
    {
        var host = new HeadlessHost();
        Camera? camera = null;
        host.Load(scene =>
        {
            var node = scene.CreateNode("Cam");
            // The node is not turned, so the camera looks along +Z from a height of 2, and a point
            // at that height lies on its axis.
            node.Position = new Vec3(0f, 2f, 0f);
            camera = node.AddComponent<Camera>();
        });

        Assert.True(camera!.WorldToScreenPoint(new Vec3(0f, 2f, 10f), 1024, 576, out var centre));
        // The centre of a 1024 by 576 target is (512, 288). Screen y grows downwards, which is why
        // the higher point further on has a smaller y.
        Assert.Equal(512f, centre.X, 2);
        Assert.Equal(288f, centre.Y, 2);
        Assert.True(camera.WorldToScreenPoint(new Vec3(1f, 3f, 10f), 1024, 576, out var upRight));
        Assert.True(upRight.X > 512f && upRight.Y < 288f); // +X is right and +Y up on screen
        var frustum = camera.GetFrustum(16f / 9f);
        // The two boxes mirror each other, 10 units ahead of and 10 units behind the camera, so
        // only the direction can decide the result.
        Assert.True(frustum.Intersects(new Vec3(-1f, 1f, 9f), new Vec3(1f, 3f, 11f)));
        Assert.False(frustum.Intersects(new Vec3(-1f, 1f, -11f), new Vec3(1f, 3f, -9f)));
    }

    [Fact]
    public void Render_settings_and_quality_defaults_give_the_look_and_hold_the_software_budget()
    {
        var s = new RenderSettings();
        Assert.True(s.FogEnabled);
        Assert.True(s.SkyZenithColor.B > s.SkyZenithColor.R, "the sky is cool");
        Assert.Equal(s.SkyHorizonColor, s.FogColor);
        Assert.InRange(s.FogAmount(40f), 0.1f, 0.35f);
        Assert.Equal(0f, s.FogAmount(0f));
        s.FogDensity = float.NaN;
        // NaN is ignored and the default density stays; stored, it would spread into every fog
        // amount computed from it.
        Assert.Equal(0.012f, s.FogDensity);

        var soft = RenderQuality.ForSoftwareRenderer();
        Assert.False(soft.Msaa);
        Assert.InRange(soft.ShadowMapSize, 512, 1024);
        Assert.True(soft.FrustumCulling && soft.StaticBatching && soft.Instancing);
        var gpu = RenderQuality.ForGpu();
        Assert.True(gpu.Msaa && gpu.SoftShadows && gpu.ShadowMapSize >= 2048);
        gpu.ShadowMapSize = 1500;
        // A size that is not a power of two is brought to one, here 1500 to 1024. A size of 0 is
        // accepted and means no shadows.
        Assert.Equal(1024, gpu.ShadowMapSize);
        gpu.ShadowMapSize = 0;
        Assert.False(gpu.ShadowsEnabled);
    }

    [Fact]
    public void Render_world_registers_enabled_parts_and_tracks_static_changes()
    {
        var host = new HeadlessHost();
        MeshRenderer? wall = null, crate = null;
        host.Load(scene =>
        {
            wall = scene.CreateNode("Wall").AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.UnitCube; r.IsStatic = true; });
            crate = scene.CreateNode("Crate").AddComponent<MeshRenderer>(r => r.Mesh = Mesh.UnitCube);
            scene.CreateNode("Sun").AddComponent<Light>();
        });
        var world = host.Scene.GetSystem<RenderWorld>();
        // Taken before any change, so that the recolouring below can be seen as a new version. A
        // static renderer's colour counts as static content, not just its mesh or place.
        int version = world.StaticVersion;

        Assert.Single(world.StaticRenderers);
        Assert.Single(world.DynamicRenderers);
        Assert.NotNull(world.Sun);
        wall!.Color = new Rgba(0.5f, 0.5f, 0.5f);
        Assert.NotEqual(version, world.StaticVersion);
        // Deactivating the node takes the crate off the dynamic list at once, and activating it
        // puts it back. Setting IsStatic on a registered renderer then has to move it, leaving it
        // on one list only.
        crate!.Node.SetActive(false);
        Assert.Empty(world.DynamicRenderers);
        crate.Node.SetActive(true);
        crate.IsStatic = true;
        Assert.Equal(2, world.StaticRenderers.Count);
        Assert.Empty(world.DynamicRenderers);
    }

    [Fact]
    public void Decal_pool_replaces_the_oldest_when_full_and_expires_decals()
    {
        var decals = new DecalSet(capacity: 2);
        decals.Place(new Vec3(1f, 0f, 0f), Vec3.UnitY, 0.2f, Rgba.Black, lifetime: 1f);
        // Ages the first decal to half its lifetime, so its disappearance below comes from being
        // replaced, not from expiring.
        decals.Advance(0.5f);
        decals.Place(new Vec3(2f, 0f, 0f), new Vec3(0f, 0f, -3f), 0.2f, Rgba.Black, lifetime: 5f);
        decals.Place(new Vec3(3f, 0f, 0f), Vec3.Zero, 0.2f, Rgba.Black, lifetime: 5f); // no normal: laid flat

        Assert.Equal(2, decals.Count);
        Assert.DoesNotContain(decals.Items.ToArray(), d => d.Position.X == 1f);
        // The normal was given as (0, 0, -3) and is stored at unit length. The zero normal cannot
        // be normalised, so it becomes +Y.
        Assert.Contains(decals.Items.ToArray(), d => d.Normal == -Vec3.UnitZ);
        Assert.Contains(decals.Items.ToArray(), d => d.Normal == Vec3.UnitY);
        // The remaining decals have a lifetime of exactly 5, so a decal is gone on reaching its
        // lifetime, not only after passing it.
        decals.Advance(5f);
        Assert.Equal(0, decals.Count);
    }

    [Fact]
    public void Mesh_builder_faces_point_out_of_a_box_and_a_mesh_rejects_bad_indices()
    {
        var mesh = new MeshBuilder().AddBox(Vec3.Zero, new Vec3(2f, 1f, 4f), Rgba.White).Build("Box");

        // Each of the six faces has its own four vertices, 24 in all, since a shared corner could
        // hold only one normal.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
        Assert.Equal(new Vec3(-1f, -0.5f, -2f), mesh.BoundsMin);
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vec3 a = mesh.Positions[idx[t]], b = mesh.Positions[idx[t + 1]], c = mesh.Positions[idx[t + 2]];
            // The cross product gives the side from which the winding counts as front. The box is
            // centred on the origin, so a triangle's centroid also serves as the outward
            // direction, and a positive dot product means the two agree.
            var front = Vec3.Cross(b - a, c - a);
            Assert.True(Vec3.Dot(front, (a + b + c) / 3f) > 0f, "every triangle's front faces away from the centre");
        }

        // The mesh has one vertex, so index 3 points past the end and the constructor must refuse
        // it.
        Assert.Throws<ArgumentException>(() => new Mesh("Bad", new[] { Vec3.Zero }, new[] { Vec3.UnitY }, new[] { Rgba.White }, new[] { 0, 0, 3 }));
    }
}
