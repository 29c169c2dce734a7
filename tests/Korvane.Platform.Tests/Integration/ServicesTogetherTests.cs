/*
 * Runs several services on one headless scene to check that they work together. The first test
 * lets a walking clip move a character that has a rigid body, and the second bakes a navigation
 * mesh from colliders and sends an agent round a wall. Both build their scene inside host.Load,
 * step the host and then read node positions. Ground gives them a floor to share.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Tests.Animation;

namespace Korvane.Platform.Tests.Integration;

/// <summary>The runtime's services working on one scene: animation into physics, physics into navigation.</summary>
public class ServicesTogetherTests
{
    /// <summary>
    /// The box is 1 m thick and centred at −0.5, so its top face lies at y = 0.
    /// </summary>
    private static SceneNode Ground(Scene scene, float size = 30f)
    {
        var ground = scene.CreateNode("Ground");
        ground.Position = new Vec3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(size, 1f, size));
        return ground;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_walking_clip_drives_a_rigid_body_character_forward_at_the_clips_speed(bool kinematic)
    {
        var asset = AnimGraphAsset.Create("Walk")
            .Layer("Base", l => l.State("Walk", s => s.Motion(TestClips.Walk(stride: 1.5f))))
            .Build();
        var host = new HeadlessHost();
        AnimGraph? graph = null;
        host.Load(scene =>
        {
            Ground(scene);
            var soldier = scene.CreateNode("Soldier");
            // Half of the 1.8 m capsule is 0.9, so starting at 1 leaves a gap of about 0.1 m. The
            // dynamic body drops through it and the kinematic one, without gravity, does not; the
            // height range below admits both.
            soldier.Position = new Vec3(0, 1f, 0);
            soldier.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; });
            soldier.AddComponent<RigidBody>(b =>
            {
                b.Mass = 80f;
                b.IsKinematic = kinematic;
                b.UseGravity = !kinematic;
                // Stops contact with the ground from tipping the capsule over, which the check on
                // Up relies on.
                b.FreezeRotation = true;
            });
            graph = soldier.AddComponent<AnimGraph>(g => g.Asset = asset);
        });

        host.Step(120); // two seconds
        var p = graph!.Node.Position;
        Assert.InRange(p.Z, 2.4f, 3.3f); // about 1.5 m/s for 2 s, give or take the physics lag of a step
        Assert.InRange(p.Y, 0.8f, 1.1f); // the body stands on the ground rather than falling or flying
        Assert.True(Vec3.Dot(graph.Node.Up, Vec3.UnitY) > 0.99f);
    }

    [Fact]
    public void A_navigation_mesh_baked_from_static_colliders_routes_an_agent_round_a_wall()
    {
        var host = new HeadlessHost();
        NavAgent? agent = null;
        host.Load(scene =>
        {
            Ground(scene);
            var wall = scene.CreateNode("Wall");
            // The wall covers x from −5 to 5 and crosses the straight line from the agent to its
            // goal.
            wall.Position = new Vec3(0, 1f, 2f);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vec3(10f, 2f, 0.5f));
            var soldier = scene.CreateNode("Soldier");
            agent = soldier.AddComponent<NavAgent>();
            // Asks for the bake while the scene is still loading; the step after Load gives it the
            // chance to run before the mesh is read.
            scene.GetSystem<NavigationSystem>()
                .BakeFromStaticCollidersWhenLoaded(LayerMask.Only(LayerMask.Default), new NavMeshBakeSettings());
        });

        host.Step();
        var nav = host.Scene.GetSystem<NavigationSystem>();
        Assert.NotNull(nav.Mesh);
        Assert.True(nav.Mesh!.PolygonCount > 0);

        Assert.True(agent!.SetDestination(new Vec3(0, 0, 5f)));
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The straight line is 5 m. Going by a wall end near (5, 0, 2) takes about 5.4 m there and
        // 5.8 m on to the goal, so a path over 10 m must be a detour.
        Assert.True(agent.Path.Length > 10f, $"the path ({agent.Path.Length} m) should go round the 10 m wall");
        // Allows at most 900 steps, 15 seconds at 60 steps a second, so an agent that gets stuck
        // fails the test instead of hanging it.
        int frames = host.StepUntil(() => agent.RemainingDistance < 0.1f, 60 * 15);
        Assert.True(frames > 0);
        Assert.True(Vec3.Distance(agent.Node.Position, new Vec3(0, 0, 5f)) < 0.5f);
    }
}
