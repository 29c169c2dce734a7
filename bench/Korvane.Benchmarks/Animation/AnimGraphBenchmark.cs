/*
 * Measures the cost of animating a crowd of 30 generated characters for one frame. Setup builds
 * one graph asset and one skeleton, shares them among all the characters, puts these in a headless
 * scene and runs Frame 120 times as warm-up. Each Frame call feeds every graph new parameters and
 * then ticks the runtime, continuing from where the last call left the crowd. Rigs and clips are
 * made in code from the same bone list, and bones are matched to nodes by name, so the list, the
 * rig and the clips have to change together.
 */
using BenchmarkDotNet.Attributes;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Animation;

/// <summary>
/// One animation pass over a crowd: 30 humanoid graphs of a 20-bone skeleton, a base layer with a 2D blend tree of
/// nine clips that crossfades to a turn and back, an upper-body layer, optionally a third (additive) layer with the
/// IK pass on driving both hands and the look-at. Parameters move every frame through the damped setter.
/// </summary>
[MemoryDiagnoser]
public class AnimGraphBenchmark
{
    private const int Characters = 30;
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// BuildRig has to create a node for each bone listed here, because SkeletonOf maps them all by
    /// name and Clip writes keys for them all.
    /// </summary>
    private static readonly HumanBone[] RigBones =
    {
        HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.RightShoulder, HumanBone.LeftUpperArm, HumanBone.RightUpperArm,
        HumanBone.LeftLowerArm, HumanBone.RightLowerArm, HumanBone.LeftHand, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightLowerLeg,
        HumanBone.LeftFoot, HumanBone.RightFoot,
    };

    /// <summary>
    /// Hashed once, so the timed frame does no string hashing. The names must equal the parameters
    /// declared in BuildAsset.
    /// </summary>
    private static readonly int VelX = AnimGraph.StringToHash("VelX");
    private static readonly int VelY = AnimGraph.StringToHash("VelY");
    private static readonly int Turn = AnimGraph.StringToHash("Turn");

    private readonly List<AnimGraph> _graphs = new();
    private HeadlessHost _host = null!;
    private int _frame;

    /// <summary>The number of layers: 2 (base and upper body) or 3 (plus an additive layer with the IK pass).</summary>
    [Params(2, 3)]
    public int Layers { get; set; }

    /// <summary>Builds the crowd and plays a second of animation so every state and cache is warm.</summary>
    [GlobalSetup]
    public void Setup()
    {
        var asset = BuildAsset(Layers);
        var host = _host = new HeadlessHost(FrameTime);
        host.Load(scene =>
        {
            for (int i = 0; i < Characters; i++)
            {
                var root = BuildRig();
                scene.Add(root);
                root.Position = new Vec3(i * 2f, 0f, 0f);
                // Goes with the IK pass that BuildAsset turns on for the third layer; both depend
                // on the same layer count.
                if (Layers >= 3) root.AddComponent<HandsOnTarget>();
                _graphs.Add(root.AddComponent<AnimGraph>(g =>
                {
                    // The value is this class's cached property, so all the graphs refer to one
                    // skeleton instance.
                    g.Skeleton = Skeleton;
                    g.Asset = asset;
                }));
            }
        });
        // At 1/60 s a frame this is two seconds of graph time, long enough for some characters to
        // be sent into the turn: number 5 gets its trigger at frame 115, as 115 + 35 = 150.
        for (int i = 0; i < 120; i++) Frame();
    }

    /// <summary>One frame: every graph gets new damped parameters, then the frame (its animation pass) runs.</summary>
    [Benchmark]
    public void Frame()
    {
        _frame++;
        float t = _frame * FrameTime;
        for (int i = 0; i < _graphs.Count; i++)
        {
            var g = _graphs[i];
            // Adding i radians puts the characters at different points of the blend tree in the
            // same frame. The sine and cosine keep both targets within -1 to 1, the span of the
            // clips in the tree.
            float phase = t * 0.7f + i;
            g.SetFloat(VelX, MathF.Sin(phase), 0.2f, FrameTime);
            g.SetFloat(VelY, MathF.Cos(phase * 0.6f), 0.2f, FrameTime);
            // Each character is triggered once in 150 frames, 2.5 s. The step of 7 gives all 30 a
            // different frame, so at most one trigger is set per frame and the crossfades are
            // spread out.
            if ((_frame + i * 7) % 150 == 0) g.SetTrigger(Turn);
        }

        // A whole runtime frame: the scene holds only the graphs, so this is the animation pass plus a few µs.
        _host.Runtime.Tick(FrameTime);
    }

    private Skeleton? _skeleton;

    /// <summary>
    /// Made on first use from an extra rig that never enters the scene; only its hierarchy and node
    /// names matter.
    /// </summary>
    private Skeleton Skeleton => _skeleton ??= SkeletonOf(BuildRig());

    private static Skeleton SkeletonOf(SceneNode root)
    {
        var map = new Dictionary<HumanBone, string>();
        foreach (var b in RigBones) map[b] = b.ToString();
        return Skeleton.FromHierarchy(root, map);
    }

    private static AnimGraphAsset BuildAsset(int layers)
    {
        // The fixed seed repeats the same clips in every run. The blend tree's nine clips are
        // drawn before the layer count is looked at, so they are equal for 2 and 3 layers.
        var random = new Random(7);
        var tree = new BlendTree2D("Locomotion", "VelX", "VelY");
        tree.Add(Clip("Idle", random, 2f, Vec3.Zero), 0f, 0f);
        for (int d = 0; d < 8; d++)
        {
            // Eight directions 45 degrees apart: d = 0 gives (0, 0, 1) and d = 2 gives (1, 0, 0).
            // The direction is both the clip's place in the tree and, times 1.4, the distance its
            // hips travel in one second.
            float a = d * MathF.PI / 4f;
            var dir = new Vec3(MathF.Sin(a), 0f, MathF.Cos(a));
            tree.Add(Clip($"Walk{d}", random, 1f, dir * 1.4f), dir.X, dir.Z);
        }

        var builder = AnimGraphAsset.Create("Crowd").Float("VelX").Float("VelY").Trigger("Turn")
            .Layer("Base", l => l
                .State("Locomotion", s => s.Motion(tree).Tag("Locomotion"))
                .State("Turn", s => s.Motion(Clip("Turn", random, 0.8f, Vec3.Zero)))
                .Transition("Locomotion", "Turn", t => t.If("Turn").FixedDuration(0.2f))
                .Transition("Turn", "Locomotion", t => t.ExitTime(0.9f).FixedDuration(0.2f)))
            .Layer("Upper", l => l.Mask(BoneMask.UpperBody).Weight(0.8f)
                .State("Aim", s => s.Motion(Clip("Aim", random, 1.5f, Vec3.Zero))));
        if (layers >= 3)
            builder.Layer("Breath", l => l.Blending(LayerBlending.Additive).Mask(BoneMask.UpperBody).IKPass()
                .State("Breathe", s => s.Motion(Clip("Breathe", random, 3f, Vec3.Zero))));
        return builder.Build();
    }

    private static AnimationClip Clip(string name, Random random, float length, Vec3 travel)
    {
        var clip = new AnimationClip(name, length, isLooping: true) { Interpolation = ClipInterpolation.EaseInOut };
        // Six intervals, hence seven keys, since both loops include the end.
        const int keys = 6;
        foreach (var bone in RigBones)
        {
            for (int k = 0; k <= keys; k++)
            {
                float time = length * k / keys;
                // Swings lie between -0.3 and 0.3 radians. The last key is zero and takes no
                // random number, so each bone uses up six.
                float swing = k == keys ? 0f : (float)(random.NextDouble() - 0.5) * 0.6f;
                clip.AddRotationKey(bone, time, Quat.CreateFromYawPitchRoll(swing * 0.3f, swing, swing * 0.2f));
            }
        }

        for (int k = 0; k <= keys; k++)
        {
            float u = (float)k / keys;
            // The hips bob twice per clip while moving evenly along the travel. At k = 1 the
            // height is 1 - 0.03 x 0.866, about 0.974, and a sixth of the travel is done; at k = 6
            // all of it is.
            clip.AddPositionKey(HumanBone.Hips, length * u, new Vec3(0f, 1f - 0.03f * MathF.Sin(u * MathF.Tau * 2f), 0f) + travel * u);
        }

        return clip;
    }

    private static SceneNode BuildRig()
    {
        var root = new SceneNode("Soldier");
        SceneNode Add(SceneNode parent, HumanBone bone, float x, float y, float z)
        {
            var n = new SceneNode(bone.ToString()) { LocalPosition = new Vec3(x, y, z) };
            // The position set above is an offset from the parent. Keeping the world position
            // instead would recompute it and pull the bones towards the origin.
            n.SetParent(parent, worldPositionStays: false);
            return n;
        }

        var hips = Add(root, HumanBone.Hips, 0f, 1f, 0f);
        // The innermost call runs first, so the chain is spine, chest, upper chest, at heights
        // 1.1, 1.25 and 1.4.
        var upperChest = Add(Add(Add(hips, HumanBone.Spine, 0f, 0.1f, 0f), HumanBone.Chest, 0f, 0.15f, 0f),
            HumanBone.UpperChest, 0f, 0.15f, 0f);
        Add(Add(upperChest, HumanBone.Neck, 0f, 0.15f, 0f), HumanBone.Head, 0f, 0.1f, 0f);
        // One pass per body side: the sign mirrors the x offsets and picks the bone names, left
        // being negative x. The legs end at 1 - 0.05 - 0.42 - 0.42 = 0.11 above the root.
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var shoulder = Add(upperChest, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, 0.05f * side, 0.1f, 0f);
            var upperArm = Add(shoulder, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, 0.12f * side, 0f, 0f);
            var lowerArm = Add(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, 0.28f * side, 0f, 0f);
            Add(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, 0.25f * side, 0f, 0f);
            var upperLeg = Add(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, 0.1f * side, -0.05f, 0f);
            var lowerLeg = Add(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, 0f, -0.42f, 0f);
            Add(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, 0f, -0.42f, 0f);
        }

        return root;
    }

    /// <summary>Holds a rifle: both hands on points in front of the chest, head looking ahead.</summary>
    private sealed class HandsOnTarget : Component, IAnimatorIKListener
    {
        public void OnAnimatorIK(int layerIndex)
        {
            // The graph is looked up at call time, so this component can be added to the node
            // before the graph is.
            var g = Node.GetComponent<AnimGraph>()!;
            var p = Node.Position;
            var f = Node.Forward;
            // Targets are worked out afresh from the node's current place. Only the terms with f
            // follow its facing; the added vectors stay along the world axes.
            g.SetIKPosition(IKGoal.RightHand, p + f * 0.35f + new Vec3(0.1f, 1.3f, 0f));
            g.SetIKPositionWeight(IKGoal.RightHand, 1f);
            g.SetIKPosition(IKGoal.LeftHand, p + f * 0.6f + new Vec3(-0.05f, 1.35f, 0f));
            g.SetIKPositionWeight(IKGoal.LeftHand, 1f);
            g.SetIKRotationWeight(IKGoal.LeftHand, 0.5f);
            g.SetLookAtPosition(p + f * 10f + new Vec3(2f, 1.6f, 0f));
            g.SetLookAtWeight(1f, 0.5f, 1f, 0f, 0.5f);
        }
    }
}
