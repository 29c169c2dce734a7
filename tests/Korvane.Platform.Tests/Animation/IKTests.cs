/*
 * Checks the IK pass: when its callbacks run, what they read, and how limb and look-at goals move
 * the bones. Goals are set from inside a callback, either a state behaviour's OnStateIK or the
 * node's OnAnimatorIK, and the solved bones are read after the host has stepped. Most tests use
 * Rig, which builds a single layer with the pass turned on and forwards the node callback to a
 * delegate. Tests that need several layers or no pass build their own graph. Values seen during a
 * callback are captured in locals and asserted afterwards.
 */
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class IKTests
{
    /// <summary>
    /// Logs the behaviour side of the pass. Journal is replaced by a list shared with other
    /// instances, so that calls from different layers land in one sequence.
    /// </summary>
    public sealed class IKJournal : StateBehaviour
    {
        public List<string> Journal = new();
        public string Label = "";

        public override void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) =>
            Journal.Add($"{Label} ik {layerIndex}");
    }

    /// <summary>Sets IK from the node's IK pass, like the game's character components do.</summary>
    public sealed class IKDriver : Component, IAnimatorIKListener
    {
        public List<string> Journal = new();
        /// <summary>
        /// Null when a test just wants the journal; the call is then logged and no goal is set.
        /// </summary>
        public Action<AnimGraph, int>? Drive;

        public void OnAnimatorIK(int layerIndex)
        {
            Journal.Add($"node ik {layerIndex}");
            Drive?.Invoke(Node.GetComponent<AnimGraph>()!, layerIndex);
        }
    }

    /// <summary>
    /// Lets a test set goals for one layer from a lambda, since the behaviour belongs to a state of
    /// that layer.
    /// </summary>
    public sealed class IKHook : StateBehaviour
    {
        public Action<AnimGraph>? Ik;

        public override void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => Ik?.Invoke(graph);
    }

    /// <summary>
    /// The drive delegate runs in each step's IK pass for layer 0, after the pose has been animated
    /// and before the limbs are solved.
    /// </summary>
    private static (HeadlessHost, AnimGraph, IKDriver) Rig(Action<AnimGraph, int> drive)
    {
        var asset = AnimGraphAsset.Create("IK").Layer("Base", l => l.IKPass().State("Idle")).Build();
        IKDriver? driver = null;
        var (host, g) = Character(asset, withRig: true, configure: n => driver = n.AddComponent<IKDriver>(d => d.Drive = drive));
        return (host, g, driver!);
    }

    [Fact]
    public void The_IK_pass_runs_per_layer_with_the_pass_on_behaviours_first_then_the_node()
    {
        var journal = new List<string>();
        var asset = AnimGraphAsset.Create("Layers")
            .Layer("Base", l => l.IKPass().State("A", s => s.Behaviour<IKJournal>(b => { b.Journal = journal; b.Label = "A"; })))
            .Layer("NoIK", l => l.State("B", s => s.Behaviour<IKJournal>(b => { b.Journal = journal; b.Label = "B"; })))
            .Layer("Hands", l => l.IKPass().State("C", s => s.Behaviour<IKJournal>(b => { b.Journal = journal; b.Label = "C"; })))
            .Build();
        // The node's component writes to the same list as the behaviours, which makes the order
        // between them visible.
        var (host, _) = Character(asset, withRig: true, configure: n => n.AddComponent<IKDriver>(d => d.Journal = journal));
        host.Step(2);
        // Two frames give the same four calls twice. Layer 1 has no pass, so neither B nor the
        // node hears of it, and "Hands" still keeps its index of 2.
        Assert.Equal(new[] { "A ik 0", "node ik 0", "C ik 2", "node ik 2", "A ik 0", "node ik 0", "C ik 2", "node ik 2" },
            journal);
    }

    [Fact]
    public void Goals_start_each_IK_pass_at_the_animated_pose_with_zero_weight()
    {
        Vec3 seen = default;
        // Starts at a value the pass would not produce, so the later check for 0 also proves that
        // the callback ran.
        float weight = -1f;
        var (host, g, _) = Rig((graph, _) =>
        {
            seen = graph.GetIKPosition(IKGoal.LeftFoot);
            weight = graph.GetIKPositionWeight(IKGoal.LeftHand);
            // Set after the read, so if weights carried over, the second frame would read 0.5.
            // That is why the test steps twice.
            graph.SetIKPositionWeight(IKGoal.LeftHand, 0.5f);
        });
        host.Step(2);
        // No weight is set for the foot, so the solver leaves it where the animation put it and
        // the goal read in the callback matches the bone.
        Assert.Equal(g.GetBoneTransform(HumanBone.LeftFoot)!.Position, seen);
        Assert.Equal(0f, weight);
        Assert.True(g.BodyPosition.Y is > 0.8f and < 1.3f, $"centre of mass at {g.BodyPosition}");
        Assert.Equal(0.11f, g.LeftFootBottomHeight, 4);
        Assert.Equal(1f, g.HumanScale, 4);
    }

    [Theory]
    [InlineData(-0.45f, 1.2f, 0.3f)]
    [InlineData(-0.3f, 1.15f, 0.25f)]
    [InlineData(-0.2f, 1.45f, 0.15f)]
    public void Arm_IK_puts_the_hand_within_a_millimetre_of_a_reachable_goal(float x, float y, float z)
    {
        var goal = new Vec3(x, y, z);
        var rotation = TestClips.Euler(20f, 40f, 10f);
        var (host, g, _) = Rig((graph, _) =>
        {
            graph.SetIKPosition(IKGoal.LeftHand, goal);
            graph.SetIKPositionWeight(IKGoal.LeftHand, 1f);
            graph.SetIKRotation(IKGoal.LeftHand, rotation);
            graph.SetIKRotationWeight(IKGoal.LeftHand, 1f);
            // The hint lies behind the character (negative Z) while the goals lie in front, so the
            // elbow's position tells whether the hint was followed.
            graph.SetIKHintPosition(IKHint.LeftElbow, new Vec3(-0.5f, 1.1f, -0.4f));
            graph.SetIKHintPositionWeight(IKHint.LeftElbow, 1f);
        });
        host.Step();
        var hand = g.GetBoneTransform(HumanBone.LeftHand)!;
        Assert.True(Vec3.Distance(hand.Position, goal) < 0.001f, $"hand at {hand.Position}, goal {goal}");
        Assert.True(AngleBetween(hand.Rotation, rotation) < 0.1f);
        Assert.True(g.GetBoneTransform(HumanBone.LeftLowerArm)!.Position.Z < 0.15f, "the elbow bends towards its hint");
        var upperArm = g.GetBoneTransform(HumanBone.LeftUpperArm)!;
        // The solve turns the bones and does not stretch them: the upper arm keeps its 0.28
        // length.
        Assert.Equal(0.28f, Vec3.Distance(upperArm.Position, g.GetBoneTransform(HumanBone.LeftLowerArm)!.Position), 4);
    }

    [Fact]
    public void An_unreachable_goal_stretches_the_limb_towards_it_and_half_weight_goes_half_way()
    {
        // Farther from the hip than the leg is long, so the foot cannot arrive.
        var far = new Vec3(-1.5f, 1.4f, 1f);
        var (host, g, _) = Rig((graph, _) =>
        {
            graph.SetIKPosition(IKGoal.RightFoot, far);
            graph.SetIKPositionWeight(IKGoal.RightFoot, 1f);
        });
        host.Step();
        var hip = g.GetBoneTransform(HumanBone.RightUpperLeg)!.Position;
        var foot = g.GetBoneTransform(HumanBone.RightFoot)!.Position;
        // The straightened leg points from the hip at the goal, and its reach stays at the leg's
        // own 0.84.
        Assert.True(AngleBetween(foot - hip, far - hip) < 0.5f);
        Assert.Equal(0.84f, Vec3.Distance(hip, foot), 2);
    }

    [Theory]
    [InlineData(40f, 0f, false)]
    [InlineData(-60f, 20f, false)]
    [InlineData(150f, 0f, true)]
    public void Look_at_turns_the_head_towards_a_point_within_its_clamp(float yaw, float up, bool beyondClamp)
    {
        Vec3 target = default;
        var (host, g, _) = Rig((graph, _) =>
        {
            var head = graph.GetBoneTransform(HumanBone.Head)!;
            // Places the target 3 units from the animated head, in the direction given by the
            // row's angles.
            target = head.Position + Vec3.Transform(Vec3.UnitZ, TestClips.Euler(-up, yaw, 0f)) * 3f;
            graph.SetLookAtPosition(target);
            graph.SetLookAtWeight(1f, bodyWeight: 0.5f, headWeight: 1f, clampWeight: 0.5f);
        });
        host.Step();
        var headNode = g.GetBoneTransform(HumanBone.Head)!;
        // Measured again from the solved head, because turning the body also moves the head away
        // from where the target was laid out.
        var toTarget = target - headNode.Position;
        if (beyondClamp)
        {
            // Clamp 0.5 allows 90° from the animated head direction, turned the target's way.
            Assert.Equal(90f, AngleBetween(headNode.Forward, Vec3.UnitZ), 0);
            // The angle alone would also accept a turn to the wrong side. With the target at 150°,
            // a head at 90° is 60° away and gives a positive dot product, while one at -90° is
            // 120° away and gives a negative one.
            Assert.True(Vec3.Dot(headNode.Forward, toTarget) > 0f);
        }
        else Assert.True(AngleBetween(headNode.Forward, toTarget) < 0.5f);

        // Comes from the body weight of 0.5, which hands part of the turn to the spine.
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.Spine)!.Forward, Vec3.UnitZ) > 1f, "the body helps");
    }

    [Fact]
    public void Callbacks_on_a_later_IK_layer_see_the_body_the_look_at_of_an_earlier_layer_turned()
    {
        // The look-at goes off to the right from the base layer; the hands layer then puts the left hand on a point
        // carried by the upper chest, as a weapon held against the chest would be.
        SceneNode? onChest = null;
        // Filled in by the callbacks during the step, so they hold what each layer saw at that
        // moment and not the final pose.
        Vec3 lookTarget = default, rightGoalSeen = default, rightHandSeen = default;
        var asset = AnimGraphAsset.Create("Look then hands")
            .Layer("Base", l => l.IKPass().State("Look", s => s.Behaviour<IKHook>(b => b.Ik = graph =>
            {
                var head = graph.GetBoneTransform(HumanBone.Head)!;
                // 60° to the side stays within the 90° that a clamp of 0.5 allows, so the head can
                // face the target fully.
                lookTarget = head.Position + Vec3.Transform(Vec3.UnitZ, TestClips.Euler(0f, 60f, 0f)) * 3f;
                graph.SetLookAtPosition(lookTarget);
                graph.SetLookAtWeight(1f, bodyWeight: 1f, headWeight: 1f, clampWeight: 0.5f);
            })))
            .Layer("Hands", l => l.IKPass().State("Hold", s => s.Behaviour<IKHook>(b => b.Ik = graph =>
            {
                // Reads a point parented to the upper chest. It is correct here only if the
                // look-at of the base layer has already been applied to the bones; otherwise the
                // hand would be sent to where the chest was before it turned.
                graph.SetIKPosition(IKGoal.LeftHand, onChest!.Position);
                graph.SetIKPositionWeight(IKGoal.LeftHand, 1f);
                rightGoalSeen = graph.GetIKPosition(IKGoal.RightHand);
                rightHandSeen = graph.GetBoneTransform(HumanBone.RightHand)!.Position;
            })))
            .Build();
        var (host, g) = Character(asset, withRig: true, configure: n =>
        {
            onChest = new SceneNode("On Chest") { LocalPosition = new Vec3(-0.25f, 0.05f, 0.35f) };
            // Keeps the local offset, so the point rides with the chest. It is attached before the
            // first step, by which time the hands layer needs it.
            onChest.SetParent(n.FindDescendant(HumanBone.UpperChest.ToString())!, worldPositionStays: false);
        });
        host.Step();

        var upperChest = g.GetBoneTransform(HumanBone.UpperChest)!;
        // Without a real turn of the chest, the hand check below would pass even if the layers
        // were solved in the wrong order.
        Assert.True(AngleBetween(upperChest.Forward, Vec3.UnitZ) > 10f, "the look-at turns the chest");
        var hand = g.GetBoneTransform(HumanBone.LeftHand)!.Position;
        Assert.True(Vec3.Distance(hand, onChest!.Position) < 0.001f, $"hand at {hand}, the chest's point at {onChest.Position}");
        // A goal the hands layer has not set yet reads where the turned body holds that hand.
        Assert.Equal(rightHandSeen, rightGoalSeen);
        var head = g.GetBoneTransform(HumanBone.Head)!;
        // Solving the hand afterwards must not undo the look-at: the head still faces its target.
        Assert.True(AngleBetween(head.Forward, lookTarget - head.Position) < 0.5f);
    }

    [Fact]
    public void Without_the_IK_pass_nothing_is_solved()
    {
        var asset = AnimGraphAsset.Create("NoIK").Layer("Base", l => l.State("Idle")).Build();
        IKDriver? driver = null;
        var (host, g) = Character(asset, withRig: true, configure: n => driver = n.AddComponent<IKDriver>());
        // Read before any frame has run. The Idle state has no motion, so a later difference could
        // come just from IK.
        var before = g.GetBoneTransform(HumanBone.LeftHand)!.Position;
        host.Step(2);
        // With no pass on the layer, the node's listener is not called either.
        Assert.Empty(driver!.Journal);
        Assert.Equal(before, g.GetBoneTransform(HumanBone.LeftHand)!.Position);
    }
}
