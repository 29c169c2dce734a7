using Korvane.Platform.Animation;
using static Korvane.Platform.Tests.Animation.AnimTestKit;

namespace Korvane.Platform.Tests.Animation;

/// <summary>
/// The sampling shortcuts give exactly what sampling every bone on its own would: one key search for the bones keyed
/// at the same times, masked layers sampling only their bones, and 2D blends keeping their weights while the
/// parameters stand still.
/// </summary>
public class SamplingShortcutTests
{
    private static readonly float[] SharedTimes = { 0f, 0.25f, 0.5f, 1f };
    private static readonly float[] OwnTimes = { 0.1f, 0.4f, 0.8f };
    private static readonly HumanBone[] SharedBones = { HumanBone.Spine, HumanBone.Chest, HumanBone.Head };

    private static Quat KeyRotation(int bone, int key) =>
        Quat.Normalize(Quat.CreateFromYawPitchRoll(0.3f * key + 0.1f * bone, 0.2f * bone - 0.15f * key, 0.05f * key));

    private static Vec3 KeyPosition(int key) => new(0.01f * key, 0.1f + 0.02f * key * key, -0.03f * key);

    // Three bones keyed together, a position keyed with them, and a hand keyed at times of its own.
    private static AnimationClip MixedClip(ClipInterpolation interpolation)
    {
        var clip = new AnimationClip("Mixed", 1.2f, isLooping: true) { Interpolation = interpolation };
        for (int k = 0; k < SharedTimes.Length; k++)
        {
            foreach (var bone in SharedBones) clip.AddRotationKey(bone, SharedTimes[k], KeyRotation((int)bone, k));
            clip.AddPositionKey(HumanBone.Spine, SharedTimes[k], KeyPosition(k));
        }

        for (int k = 0; k < OwnTimes.Length; k++)
        {
            clip.AddRotationKey(HumanBone.LeftHand, OwnTimes[k], KeyRotation((int)HumanBone.LeftHand, k));
            clip.AddPositionKey(HumanBone.LeftHand, OwnTimes[k], KeyPosition(k + 5));
        }

        return clip;
    }

    // The segment found by walking the keys one by one, as the clip's search must find it.
    private static (int Lo, int Hi, float Factor) Walk(float[] times, float t, bool ease)
    {
        if (t <= times[0]) return (0, 0, 0f);
        if (t >= times[^1]) return (times.Length - 1, times.Length - 1, 0f);
        for (int i = 0; i < times.Length; i++)
            if (times[i] == t) return (i, i, 0f);
        int hi = 1;
        while (times[hi] <= t) hi++;
        float u = (t - times[hi - 1]) / (times[hi] - times[hi - 1]);
        if (ease) u = u * u * (3f - 2f * u);
        return (hi - 1, hi, u);
    }

    private static Quat ExpectedRotation(float[] times, Func<int, Quat> key, float t, bool ease)
    {
        var (lo, hi, f) = Walk(times, t, ease);
        return f == 0f ? key(lo) : Quat.Slerp(key(lo), key(hi), f);
    }

    private static Vec3 ExpectedPosition(float[] times, Func<int, Vec3> key, float t, bool ease)
    {
        var (lo, hi, f) = Walk(times, t, ease);
        return f == 0f ? key(lo) : Vec3.Lerp(key(lo), key(hi), f);
    }

    [Theory]
    [InlineData(ClipInterpolation.Linear)]
    [InlineData(ClipInterpolation.EaseInOut)]
    public void Key_search_shared_by_bones_keyed_together_samples_like_each_track_alone_after_jumps_and_wraps(
        ClipInterpolation interpolation)
    {
        var clip = MixedClip(interpolation);
        bool ease = interpolation == ClipInterpolation.EaseInOut;
        var pose = new PoseBuffer();
        // Forward, a jump back, keys hit exactly, before the first and after the last key, wraps both ways.
        float[] times = { 0.05f, 0.3f, 0.9f, 0.2f, 0.25f, 0.5f, 0f, 1.1f, 0.45f, 1.3f, 2.65f, -0.3f, 0.12f };
        foreach (float time in times)
        {
            float t = clip.ClipTime(time);
            clip.SamplePose(t, null, pose);
            foreach (var bone in SharedBones)
                Assert.Equal(ExpectedRotation(SharedTimes, k => KeyRotation((int)bone, k), t, ease), pose.Rotations[(int)bone]);
            Assert.Equal(ExpectedPosition(SharedTimes, KeyPosition, t, ease), pose.Positions[(int)HumanBone.Spine]);
            Assert.Equal(ExpectedRotation(OwnTimes, k => KeyRotation((int)HumanBone.LeftHand, k), t, ease),
                pose.Rotations[(int)HumanBone.LeftHand]);
            Assert.Equal(ExpectedPosition(OwnTimes, k => KeyPosition(k + 5), t, ease), pose.Positions[(int)HumanBone.LeftHand]);
        }
    }

    [Fact]
    public void Keys_added_after_a_clip_was_sampled_are_searched_again()
    {
        var clip = MixedClip(ClipInterpolation.Linear);
        var pose = new PoseBuffer();
        clip.SamplePose(0.3f, null, pose);
        // The chest gets a key the others lack: it no longer shares their search.
        clip.AddRotationKey(HumanBone.Chest, 0.35f, Quat.Identity);
        clip.SamplePose(0.3f, null, pose);
        float u = (0.3f - 0.25f) / (0.35f - 0.25f);
        Assert.Equal(Quat.Slerp(KeyRotation((int)HumanBone.Chest, 1), Quat.Identity, u), pose.Rotations[(int)HumanBone.Chest]);
        Assert.Equal(ExpectedRotation(SharedTimes, k => KeyRotation((int)HumanBone.Head, k), 0.3f, false),
            pose.Rotations[(int)HumanBone.Head]);
    }

    [Fact]
    public void Sampling_at_a_time_that_is_not_a_number_holds_the_first_key_instead_of_failing()
    {
        var clip = MixedClip(ClipInterpolation.Linear);
        var pose = new PoseBuffer();
        clip.SamplePose(float.NaN, null, pose);
        Assert.Equal(KeyRotation((int)HumanBone.Spine, 0), pose.Rotations[(int)HumanBone.Spine]);
        Assert.Equal(KeyRotation((int)HumanBone.LeftHand, 0), pose.Rotations[(int)HumanBone.LeftHand]);
    }

    [Fact]
    public void A_mirrored_state_on_a_masked_layer_takes_its_bones_from_their_partners_outside_the_mask()
    {
        // Only the right arm is keyed; mirrored, it drives the left arm, the only bones the layer's mask lets through.
        var raise = new AnimationClip("RaiseRight", 1f, isLooping: true);
        raise.AddRotationKey(HumanBone.RightUpperArm, 0f, TestClips.Euler(0f, 0f, 60f));
        var asset = AnimGraphAsset.Create("Masked mirror")
            .Layer("Base", l => l.State("Stand", s => s.Motion(TestClips.Pose("Bind", Quat.Identity))))
            .Layer("Arm", l => l.Mask(BoneMask.LeftArm).Weight(1f).State("Left", s => s.Motion(raise).Mirror()))
            .Build();
        var (host, g) = Character(asset, withRig: true);
        host.Step();
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalRotation, TestClips.Euler(0f, 0f, -60f)) < 0.01f);
        Assert.True(AngleBetween(g.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation, Quat.Identity) < 0.01f);
    }

    // Two trees of as many children on other points: weights kept for the first would be wrong for the second.
    private static (BlendTree2D First, BlendTree2D Second) TwoTrees()
    {
        var lean = new[]
        {
            TestClips.Pose("Centre", Quat.Identity), TestClips.Pose("Front", TestClips.Euler(30f, 0f, 0f)),
            TestClips.Pose("Side", TestClips.Euler(0f, 0f, 30f)),
        };
        var first = new BlendTree2D("First", "X", "Y").Add(lean[0], 0f, 0f).Add(lean[1], 0f, 1f).Add(lean[2], 1f, 0f);
        var second = new BlendTree2D("Second", "X", "Y").Add(lean[0], 0f, 0f).Add(lean[1], 1f, 0f).Add(lean[2], 0f, 1f);
        return (first, second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_2D_blend_works_its_weights_out_again_when_its_slot_plays_another_tree(bool synced)
    {
        var (first, second) = TwoTrees();
        var still = TestClips.Pose("Still", Quat.Identity);
        // A, B, then C: C plays in the slot A played in (a synced layer's current slot is always the same).
        AnimGraphAsset Asset(string start)
        {
            var b = AnimGraphAsset.Create("Trees").Float("X").Float("Y");
            if (!synced)
            {
                b.Layer("Base", l => l.State("A", s => s.Motion(first)).State("B", s => s.Motion(still))
                    .State("C", s => s.Motion(second)).Default(start));
                return b.Build();
            }

            // The synced layer plays the trees; the layer it follows plays a plain pose in each state.
            b.Layer("Base", l => l.State("A", s => s.Motion(still)).State("B", s => s.Motion(still))
                .State("C", s => s.Motion(still)).Default(start));
            b.Layer("Follow", l => l.Weight(1f).SyncedWith("Base")
                .SyncedMotion("A", first).SyncedMotion("B", still).SyncedMotion("C", second));
            return b.Build();
        }

        var (host, g) = Character(Asset("A"), withRig: true);
        var (freshHost, fresh) = Character(Asset("C"), withRig: true);
        foreach (var graph in new[] { g, fresh })
        {
            graph.SetFloat("X", 0.3f);
            graph.SetFloat("Y", 0.6f);
        }

        host.Step(3);
        g.Play("B", 0);
        host.Step();
        g.Play("C", 0);
        host.Step();
        freshHost.Step();
        Assert.True(g.GetCurrentStateInfo(0).IsName("C"));
        Assert.Equal(fresh.GetBoneTransform(HumanBone.Spine)!.LocalRotation, g.GetBoneTransform(HumanBone.Spine)!.LocalRotation);
    }
}
