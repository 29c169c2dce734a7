/*
 * Checks the bone rotations a graph writes to a rig after layers, masks, weights, fades, additive
 * motion, syncing and mirroring have been combined. Most tests build an asset from constant poses,
 * create a rigged character, step the host and compare a bone's local rotation with a value worked
 * out by hand. Poses reach the bones during a host step, so parameters and weights are set before
 * the step that should show them. Comparisons use an angle tolerance in degrees, since the blends
 * go through floating-point quaternion maths.
 */
using Korvane.Platform.Animation;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

public class PoseTests
{
    /// <summary>
    /// The two poses turn about different axes, 10° about X and 40° about Z, so a blend can be told
    /// from either pose and from a bone that was never written.
    /// </summary>
    private static readonly Quat Low = TestClips.Euler(10f, 0f, 0f);
    private static readonly Quat High = TestClips.Euler(0f, 0f, 40f);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_masked_layer_blends_the_upper_body_only_by_its_weight(float weight)
    {
        var asset = AnimGraphAsset.Create("Mask")
            .Layer("Base", l => l.State("Walk", s => s.Motion(TestClips.Pose("Low", Low))))
            .Layer("Upper", l => l.Mask(BoneMask.UpperBody).Weight(weight).State("Aim", s => s.Motion(TestClips.Pose("High", High))))
            .Build();
        var (host, g) = Character(asset, withRig: true);
        host.Step();
        // The upper layer pulls its bones from the base pose towards its own by the weight: 1
        // gives High, 0.5 the rotation halfway, 0 leaves Low.
        var expectedUpper = Quat.Slerp(Low, High, weight);
        foreach (var bone in new[] { HumanBone.Spine, HumanBone.Head, HumanBone.LeftUpperArm, HumanBone.RightHand })
            Assert.True(AngleBetween(g.GetBoneTransform(bone)!.LocalRotation, expectedUpper) < 0.01f, bone.ToString());
        // These bones lie outside the mask, so they must stay at Low even when the layer has full
        // weight.
        foreach (var bone in new[] { HumanBone.Hips, HumanBone.LeftUpperLeg, HumanBone.RightFoot })
            Assert.True(AngleBetween(g.GetBoneTransform(bone)!.LocalRotation, Low) < 0.01f, bone.ToString());
    }

    [Fact]
    public void A_layer_weight_changes_at_run_time_and_a_state_without_motion_holds_the_pose_below()
    {
        // The layer is built with weight 0, so High can appear on the spine only if the weight set
        // at run time is used. Empty is declared first and is therefore the state the layer starts
        // in.
        var asset = AnimGraphAsset.Create("Weights").Trigger("Go")
            .Layer("Base", l => l.State("Walk", s => s.Motion(TestClips.Pose("Low", Low))))
            .Layer("Upper", l => l.Mask(BoneMask.UpperBody).Weight(0f)
                .State("Empty").State("Aim", s => s.Motion(TestClips.Pose("High", High)))
                .Transition("Empty", "Aim", t => t.If("Go").FixedDuration(0f)))
            .Build();
        var (host, g) = Character(asset, withRig: true);
        // Layers are indexed in the order they are declared: 0 is Base, 1 is Upper.
        g.SetLayerWeight(1, 1f);
        host.Step();
        var spine = g.GetBoneTransform(HumanBone.Spine)!;
        Assert.True(AngleBetween(spine.LocalRotation, Low) < 0.01f, "the empty state holds the base pose");
        g.SetTrigger("Go");
        host.Step();
        // The transition lasts 0 s, so Aim is at full strength in the same step that takes the
        // trigger.
        Assert.True(AngleBetween(spine.LocalRotation, High) < 0.01f);
        Assert.Equal(1f, g.GetLayerWeight(1));
    }

    [Fact]
    public void A_crossfade_blends_the_pose_by_its_progress()
    {
        var asset = AnimGraphAsset.Create("Fade").Trigger("Go")
            .Layer("Base", l => l.State("A", s => s.Motion(TestClips.Pose("Low", Low)))
                .State("B", s => s.Motion(TestClips.Pose("High", High)))
                .Transition("A", "B", t => t.If("Go").FixedDuration(4 * Frame)))
            .Build();
        var (host, g) = Character(asset, withRig: true);
        host.Step();
        g.SetTrigger("Go");
        // The frame that takes the trigger already counts towards the fade, so two steps of a
        // four-frame fade give a progress of 2/4 = 0.5.
        host.Step(2);
        var spine = g.GetBoneTransform(HumanBone.Spine)!;
        Assert.True(AngleBetween(spine.LocalRotation, Quat.Slerp(Low, High, 0.5f)) < 0.01f);
    }

    [Fact]
    public void An_additive_layer_adds_its_motion_relative_to_its_first_frame()
    {
        // The clip starts at 5° rather than 0° so that the test can tell a delta from an absolute
        // pose: at half time it stands at 15°, but what is added is 15° - 5° = 10°.
        var lean = new AnimationClip("Lean", 1f, isLooping: true);
        lean.AddRotationKey(HumanBone.Spine, 0f, TestClips.Euler(0f, 0f, 5f));
        lean.AddRotationKey(HumanBone.Spine, 1f, TestClips.Euler(0f, 0f, 25f));
        var asset = AnimGraphAsset.Create("Add")
            .Layer("Base", l => l.State("Walk", s => s.Motion(TestClips.Pose("Low", Low))))
            .Layer("Lean", l => l.Blending(LayerBlending.Additive).State("Lean", s => s.Motion(lean)))
            .Build();
        var (host, g) = Character(asset, withRig: true);
        host.Step(8); // half way: the lean has turned 10° past its first frame
        // The base rotation is on the left and the added turn on the right; quaternion products
        // depend on the order, so swapping them would expect another pose.
        var expected = Low * TestClips.Euler(0f, 0f, 10f);
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.Spine)!.LocalRotation, expected) < 0.05f);
        // Lean has no key for the head, so the additive layer must leave it at the base pose
        // although the layer has no mask.
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.Head)!.LocalRotation, Low) < 0.01f);
    }

    [Fact]
    public void A_synced_layer_plays_its_own_motion_for_the_states_of_the_layer_it_follows()
    {
        // Both base states hold the same rotation, so any change on the spine after the trigger
        // must come from the synced layer. That layer declares no states; it names a base state
        // and gives the motion to play for it.
        var asset = AnimGraphAsset.Create("Synced").Trigger("Go")
            .Layer("Base", l => l.State("Stand", s => s.Motion(TestClips.Pose("Low", Low)))
                .State("Crouch", s => s.Motion(TestClips.Pose("Low2", Low)))
                .Transition("Stand", "Crouch", t => t.If("Go").FixedDuration(0f)))
            .Layer("Injured", l => l.SyncedWith("Base").Mask(BoneMask.UpperBody)
                .SyncedMotion("Crouch", TestClips.Pose("High", High)))
            .Build();
        // Zero errors shows that the synced motion for Crouch found its state in the followed
        // layer.
        Assert.Equal(0, asset.BuildErrors);
        var (host, g) = Character(asset, withRig: true);
        host.Step();
        var spine = g.GetBoneTransform(HumanBone.Spine)!;
        Assert.True(AngleBetween(spine.LocalRotation, Low) < 0.01f, "no synced motion for Stand");
        g.SetTrigger("Go");
        host.Step();
        Assert.True(AngleBetween(spine.LocalRotation, High) < 0.01f);
        // Asked for its own index, the synced layer reports the state of the layer it follows.
        Assert.True(g.GetCurrentStateInfo(1).IsName("Crouch"));
    }

    [Fact]
    public void A_mirrored_state_swaps_left_and_right()
    {
        var raise = new AnimationClip("RaiseLeft", 1f, isLooping: true);
        // Mirroring across the body's left-right plane keeps turns about X and reverses those
        // about Y and Z, so -60° about Z on the left arm becomes +60° on the right.
        var up = TestClips.Euler(0f, 0f, -60f);
        raise.AddRotationKey(HumanBone.LeftUpperArm, 0f, up);
        var asset = AnimGraphAsset.Create("Mirror").Layer("Base", l => l.State("Right", s => s.Motion(raise).Mirror())).Build();
        var (host, g) = Character(asset, withRig: true);
        host.Step();
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation, TestClips.Euler(0f, 0f, 60f)) < 0.01f);
        // The left arm takes its partner's motion, and the right arm has no key, so it stays at
        // identity rather than keeping the -60°.
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalRotation, Quat.Identity) < 0.01f);
    }

    [Fact]
    public void Clones_of_a_template_each_animate_their_own_bones()
    {
        var asset = AnimGraphAsset.Create("Clone").Layer("Base", l => l.State("A", s => s.Motion(TestClips.Pose("Low", Low)))).Build();
        var template = TestRig.Build();
        var skeleton = TestRig.SkeletonOf(template);
        // The graph is set up once on the template, with a skeleton taken from the template's own
        // nodes. Each clone therefore has to find its bones below its own root.
        template.AddComponent<AnimGraph>(g =>
        {
            g.Asset = asset;
            g.Skeleton = skeleton;
        });
        var host = new HeadlessHost(Frame);
        AnimGraph? a = null, b = null;
        host.Load(scene =>
        {
            a = scene.Instantiate(template, Vec3.Zero, Quat.Identity).GetComponent<AnimGraph>();
            b = scene.Instantiate(template, new Vec3(3f, 0f, 0f), Quat.Identity).GetComponent<AnimGraph>();
        });
        host.Step();
        // If the clones shared bone nodes, both graphs would write to the same spine.
        Assert.NotSame(a!.GetBoneTransform(HumanBone.Spine), b!.GetBoneTransform(HumanBone.Spine));
        Assert.True(AngleBetween(b.GetBoneTransform(HumanBone.Spine)!.LocalRotation, Low) < 0.01f);
        // The template's own spine must stay untouched, which fails if a clone's graph still
        // drives the bones of the template.
        Assert.Equal(Quat.Identity, template.FindDescendant("Spine")!.LocalRotation);
    }
}
