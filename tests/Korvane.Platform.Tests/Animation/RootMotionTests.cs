/*
 * Checks who turns a clip's hip travel and yaw into movement of the node, and how far it goes. By
 * default the graph moves the node itself, but a state behaviour, a listener component or a body
 * on the node can take the motion over. The three helper classes stand for those three cases, and
 * a journal list shared between them records the order of their calls. Distances follow from the
 * frame time of 1/16 s: 16 steps play one second, which is one loop of the walk.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class RootMotionTests
{
    /// <summary>
    /// Overriding OnStateMove on the base layer's state stops the built-in movement, so the node
    /// stays put unless the callback asks for it through ApplyBuiltinRootMotion. Tests swap Journal
    /// for a list of their own to see the calls.
    /// </summary>
    public sealed class TakesMove : StateBehaviour
    {
        public List<string> Journal = new();
        public bool ApplyBuiltin;

        public override void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
        {
            Journal.Add("behaviour move");
            if (ApplyBuiltin) graph.ApplyBuiltinRootMotion();
        }
    }

    /// <summary>
    /// Its presence on the node is enough to take root motion over: the callback records the root
    /// position but moves nothing, so the node stays where it is.
    /// </summary>
    public sealed class MoveListener : Component, IAnimatorMoveListener
    {
        public List<string> Journal = new();
        public Vec3 LastRoot;

        public void OnAnimatorMove()
        {
            var g = Node.GetComponent<AnimGraph>()!;
            Journal.Add("node move");
            LastRoot = g.RootPosition;
        }
    }

    /// <summary>
    /// Turns the frame's movement into a velocity and keeps its own Y, as a body under gravity
    /// would need. Returning true tells the graph that the movement was taken, so it leaves the
    /// node's position alone. The time step must not be zero, as it is the divisor.
    /// </summary>
    public sealed class FakeBody : Component, IRootMotionBody
    {
        public Vec3 Velocity;
        public bool ApplyRootMotion(Vec3 deltaPosition, Quat deltaRotation, float deltaTime)
        {
            Velocity = new Vec3(deltaPosition.X / deltaTime, Velocity.Y, deltaPosition.Z / deltaTime);
            return true;
        }
    }

    /// <summary>
    /// One looping state that covers 1.5 m per second. The optional callback runs after the motion
    /// is set and lets a test add behaviours to the same state.
    /// </summary>
    private static AnimGraphAsset Walking(Action<StateBuilder>? state = null) =>
        AnimGraphAsset.Create("Walk")
            .Layer("Base", l => l.State("Walk", s =>
            {
                s.Motion(TestClips.Walk(stride: 1.5f));
                state?.Invoke(s);
            }))
            .Build();

    [Fact]
    public void A_walking_clip_moves_a_node_by_the_clips_distance_while_the_hips_stay_above_it()
    {
        // A yaw of 90° points the node's forward along X, so the clip's Z travel must come out on
        // X; this shows that the delta is applied in the node's own space.
        var (host, g) = Character(Walking(), withRig: true, configure: n => n.Rotation = TestClips.Euler(0f, 90f, 0f));
        host.Step(32); // two loops
        Assert.Equal(3f, g.Node.Position.X, 3);
        Assert.Equal(0f, g.Node.Position.Z, 3);
        var hips = g.GetBoneTransform(HumanBone.Hips)!;
        // The travel moves from the hips to the node. If it also stayed in the hips, the body
        // would run ahead of its node and cover the distance twice.
        Assert.Equal(0f, hips.LocalPosition.Z, 4);
        Assert.Equal(1.5f, g.Velocity.Length(), 2);
    }

    [Fact]
    public void A_turning_clip_turns_the_node_by_its_yaw()
    {
        var turn = new AnimationClip("Turn", 1f);
        turn.AddRotationKey(HumanBone.Hips, 0f, Quat.Identity);
        turn.AddRotationKey(HumanBone.Hips, 1f, TestClips.Euler(0f, 90f, 0f));
        var asset = AnimGraphAsset.Create("Turn").Layer("Base", l => l.State("Turn", s => s.Motion(turn))).Build();
        var (host, g) = Character(asset, withRig: true);
        // 20 frames are 1.25 s, past the end of this 1 s clip that does not loop, so the full 90°
        // is reached and must not go on.
        host.Step(20);
        Assert.True(AngleBetween(g.Node.Forward, Vec3.UnitX) < 0.1f);
        // Had the yaw stayed in the hips as well, they would face 180° from the start instead of
        // along X with the node.
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.Hips)!.Forward, Vec3.UnitX) < 0.1f,
            "the hips keep facing the root's way");
    }

    [Theory]
    [InlineData("built-in", false, false, false, 1.5f)]
    [InlineData("behaviour overrides move", true, false, false, 0f)]
    [InlineData("behaviour overrides move and applies the built-in", true, true, false, 1.5f)]
    [InlineData("node listener takes root motion over", false, false, true, 0f)]
    public void Who_applies_root_motion(string _, bool behaviour, bool applyBuiltin, bool listener, float metres)
    {
        var journal = new List<string>();
        var asset = Walking(s =>
        {
            if (behaviour) s.Behaviour<TakesMove>(b => { b.Journal = journal; b.ApplyBuiltin = applyBuiltin; });
        });
        var (host, g) = Character(asset, configure: n =>
        {
            if (listener) n.AddComponent<MoveListener>().Journal = journal;
        });
        // The last of the 16 frames lands on the loop point, where the clip's hips return to their
        // start; the delta must still count as forward travel, giving the whole 1.5 m.
        host.Step(16);
        Assert.Equal(metres, g.Node.Position.Z, 3);
        Assert.True(g.DeltaPosition.Z > 0f, "the delta is computed either way");
        // The listener leaves the node in place, so its position plus the last delta is still the
        // root the listener saw in its last call.
        if (listener) Assert.Equal(g.Node.Position + g.DeltaPosition, g.Node.GetComponent<MoveListener>()!.LastRoot);
    }

    [Fact]
    public void Behaviours_move_callbacks_run_before_the_nodes_listener()
    {
        var journal = new List<string>();
        var asset = Walking(s => s.Behaviour<TakesMove>(b => b.Journal = journal));
        var (host, _) = Character(asset, configure: n => n.AddComponent<MoveListener>().Journal = journal);
        host.Step();
        Assert.Equal(new[] { "behaviour move", "node move" }, journal);
    }

    [Fact]
    public void A_move_behaviour_on_an_upper_layer_leaves_the_base_layers_root_motion_alone()
    {
        var journal = new List<string>();
        var asset = AnimGraphAsset.Create("Layers")
            .Layer("Base", l => l.State("Walk", s => s.Motion(TestClips.Walk(stride: 1.5f))))
            .Layer("Arms", l => l.Mask(BoneMask.UpperBody).State("Aim", s => s.Behaviour<TakesMove>(b => b.Journal = journal)))
            .Build();
        var (host, g) = Character(asset);
        // Aim has no motion but still gets its callback once per frame, hence 16 entries. Being on
        // layer 1, its override does not hold back the movement of layer 0.
        host.Step(16);
        Assert.Equal(1.5f, g.Node.Position.Z, 3);
        Assert.Equal(16, journal.Count);
    }

    [Fact]
    public void A_rigid_body_on_the_node_takes_the_built_in_root_motion_as_velocity()
    {
        FakeBody? body = null;
        var (host, g) = Character(Walking(), configure: n => body = n.AddComponent<FakeBody>());
        host.Step(8);
        Assert.Equal(Vec3.Zero, g.Node.Position);
        // Each frame hands over 1.5 / 16 = 0.09375 m, which divided by 1/16 s gives 1.5 m/s.
        Assert.Equal(1.5f, body!.Velocity.Z, 2);
    }

    [Fact]
    public void A_mirrored_state_mirrors_its_root_motion()
    {
        var clip = new AnimationClip("Strafe", 1f, isLooping: true);
        clip.AddPositionKey(HumanBone.Hips, 0f, new Vec3(0f, 1f, 0f));
        clip.AddPositionKey(HumanBone.Hips, 1f, new Vec3(1f, 1f, 0f));
        // The clip moves 1 m along +X in one loop; mirrored, 16 frames must end at -1 on X.
        var asset = AnimGraphAsset.Create("M").Layer("Base", l => l.State("Left", s => s.Motion(clip).Mirror())).Build();
        var (host, g) = Character(asset);
        host.Step(16);
        Assert.Equal(-1f, g.Node.Position.X, 3);
    }
}
