/*
 * Supplies what animation tests need to run one character headlessly and read back what its state
 * machine did. A test builds clips, wraps them in a graph asset and passes that to the character
 * builder, which loads a scene holding a plain node or a jointed humanoid rig and returns the host
 * with the graph. Stepping the host then drives the graph, and state callbacks append text lines
 * to a journal list. Passing that same list to the stepping helper interleaves frame marks with
 * the callbacks, so one list comparison checks both order and timing.
 */
using System.Globalization;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Animation;

/// <summary>Writes every state-behaviour callback it gets into a shared journal.</summary>
public class JournalBehaviour : StateBehaviour
{
    /// <summary>
    /// Several behaviours can be given one list, which keeps their calls in a single order; Label
    /// then tells them apart.
    /// </summary>
    public List<string> Journal = new();
    /// <summary>
    /// Turns a state's short name hash into journal text. The default prints the bare number;
    /// assign the result of NamesOf to get readable lines such as "enter Idle".
    /// </summary>
    public Func<int, string> Names = h => h.ToString(CultureInfo.InvariantCulture);
    public string Label = "";
    public bool MachineEventsOnly;
    public Action<AnimGraph, AnimStateInfo, string>? OnCall;

    /// <summary>
    /// Shared by the enter, update and exit callbacks. The state machine callbacks bypass it, so
    /// they are journalled whatever MachineEventsOnly says and never reach OnCall.
    /// </summary>
    private void Note(string what, AnimGraph graph, AnimStateInfo info, int layer)
    {
        if (!MachineEventsOnly) Journal.Add($"{Label}{what} {Names(info.ShortNameHash)}");
        // Runs even when the journal line was suppressed, and after it was written otherwise, so a
        // hook sees its own call already in the journal.
        OnCall?.Invoke(graph, info, what);
    }

    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) =>
        Note("enter", graph, stateInfo, layerIndex);

    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) =>
        Note("update", graph, stateInfo, layerIndex);

    public override void OnStateExit(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) =>
        Note("exit", graph, stateInfo, layerIndex);

    public override void OnStateMachineEnter(AnimGraph graph, int stateMachinePathHash, int layerIndex) =>
        Journal.Add($"{Label}machine-enter");

    public override void OnStateMachineExit(AnimGraph graph, int stateMachinePathHash, int layerIndex) =>
        Journal.Add($"{Label}machine-exit");
}

/// <summary>Builds small scenes with one animated character.</summary>
public static class AnimTestKit
{
    /// <summary>1/16 s: exact in binary, so normalized times and durations add up without rounding.</summary>
    public const float Frame = 1f / 16f;

    /// <summary>
    /// Hashes can't be reversed, so the expected names are hashed up front and looked up. A state
    /// missing from the list shows as "#" and its hash instead of throwing, which keeps the journal
    /// readable.
    /// </summary>
    public static Func<int, string> NamesOf(params string[] names)
    {
        var map = new Dictionary<int, string>();
        foreach (var n in names) map[AnimGraph.StringToHash(n)] = n;
        return h => map.TryGetValue(h, out var n) ? n : $"#{h}";
    }

    /// <summary>A host with a node carrying a graph of <paramref name="asset"/> (and, when given, a rig).</summary>
    public static (HeadlessHost Host, AnimGraph Graph) Character(AnimGraphAsset asset, bool withRig = false,
        Action<SceneNode>? configure = null, float frameTime = Frame)
    {
        var host = new HeadlessHost(frameTime);
        // Assigned inside the load callback, so the non-null return relies on Load having run that
        // callback before it returns.
        AnimGraph? graph = null;
        host.Load(scene =>
        {
            SceneNode node;
            Skeleton? skeleton = null;
            if (withRig)
            {
                node = TestRig.Build();
                skeleton = TestRig.SkeletonOf(node);
                scene.Add(node);
            }
            else node = scene.CreateNode("Character");

            // Runs before the graph component is added, so whatever it puts on the node is already
            // there when the graph is set up.
            configure?.Invoke(node);
            graph = node.AddComponent<AnimGraph>(g =>
            {
                g.Skeleton = skeleton;
                g.Asset = asset;
            });
        });
        return (host, graph!);
    }

    /// <summary>Steps frames, writing "--" into the journal after each.</summary>
    public static void Frames(this HeadlessHost host, List<string> journal, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            journal.Add("--");
        }
    }

    /// <summary>
    /// Degrees, from 0 to 180. Rounding can push the dot product of two unit vectors just past 1,
    /// where Acos gives NaN, hence the clamp.
    /// </summary>
    public static float AngleBetween(Vec3 a, Vec3 b) =>
        MathF.Acos(Math.Clamp(Vec3.Dot(Vec3.Normalize(a), Vec3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    public static float AngleBetween(Quat a, Quat b)
    {
        // A quaternion and its negation are the same rotation; without Abs such a pair would
        // measure 360 degrees instead of 0.
        float d = MathF.Abs(Quat.Dot(Quat.Normalize(a), Quat.Normalize(b)));
        // The dot product is the cosine of half the angle, hence the doubling: a quarter turn
        // against identity gives 0.707, Acos 45 degrees, result 90.
        return 2f * MathF.Acos(Math.Clamp(d, -1f, 1f)) * 180f / MathF.PI;
    }
}

/// <summary>A humanoid rig of named nodes in a T-pose, hips 1 m above the character's node, facing +Z.</summary>
public static class TestRig
{
    public static SceneNode Build()
    {
        var root = new SceneNode("Character");
        var hips = Child(root, HumanBone.Hips, 0f, 1f, 0f);
        var spine = Child(hips, HumanBone.Spine, 0f, 0.1f, 0f);
        var chest = Child(spine, HumanBone.Chest, 0f, 0.15f, 0f);
        var upperChest = Child(chest, HumanBone.UpperChest, 0f, 0.15f, 0f);
        var neck = Child(upperChest, HumanBone.Neck, 0f, 0.15f, 0f);
        Child(neck, HumanBone.Head, 0f, 0.1f, 0f);
        // Mirrors the limbs, left on negative x. Offsets are relative to the parent and add up:
        // the left hand ends at x = -0.70, y = 1.5, and each foot at y = 0.11.
        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var shoulder = Child(upperChest, left ? HumanBone.LeftShoulder : HumanBone.RightShoulder, 0.05f * side, 0.1f, 0f);
            var upperArm = Child(shoulder, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, 0.12f * side, 0f, 0f);
            var lowerArm = Child(upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, 0.28f * side, 0f, 0f);
            var hand = Child(lowerArm, left ? HumanBone.LeftHand : HumanBone.RightHand, 0.25f * side, 0f, 0f);
            Child(hand, left ? HumanBone.LeftFingers : HumanBone.RightFingers, 0.08f * side, 0f, 0f);
            var upperLeg = Child(hips, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, 0.1f * side, -0.05f, 0f);
            var lowerLeg = Child(upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, 0f, -0.42f, 0f);
            var foot = Child(lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, 0f, -0.42f, 0f);
            Child(foot, left ? HumanBone.LeftToes : HumanBone.RightToes, 0f, -0.08f, 0.12f);
        }

        return root;
    }

    public static Skeleton SkeletonOf(SceneNode root)
    {
        var map = new Dictionary<HumanBone, string>();
        // Works because Child names each node after its bone's enum value; change both together.
        foreach (HumanBone b in Enum.GetValues<HumanBone>()) map[b] = b.ToString();
        return Skeleton.FromHierarchy(root, map);
    }

    private static SceneNode Child(SceneNode parent, HumanBone bone, float x, float y, float z)
    {
        var node = new SceneNode(bone.ToString()) { LocalPosition = new Vec3(x, y, z) };
        // Keeps the position set above as an offset from the parent. Preserving the world position
        // instead would leave the spine at height 0.1 rather than 1.1.
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }
}

/// <summary>Clips for tests.</summary>
public static class TestClips
{
    /// <summary>A clip that holds every listed bone at one rotation.</summary>
    public static AnimationClip Pose(string name, Quat rotation, float length = 1f, bool loop = true, params HumanBone[] bones)
    {
        var clip = new AnimationClip(name, length, loop);
        // With no bones listed, the pose covers every value of the enum.
        foreach (var b in bones.Length > 0 ? bones : Enum.GetValues<HumanBone>())
        {
            clip.AddRotationKey(b, 0f, rotation);
            // The same key at both ends keeps the rotation constant and the loop seam free of a
            // jump.
            clip.AddRotationKey(b, length, rotation);
        }

        return clip;
    }

    /// <summary>A walk: the hips travel <paramref name="stride"/> metres forward per loop.</summary>
    public static AnimationClip Walk(float stride = 1.5f, float length = 1f)
    {
        var clip = new AnimationClip("Walk", length, isLooping: true);
        clip.AddPositionKey(HumanBone.Hips, 0f, new Vec3(0f, 1f, 0f));
        clip.AddPositionKey(HumanBone.Hips, length * 0.5f, new Vec3(0f, 0.97f, stride * 0.5f));
        // Height returns to its start but z ends at the full stride, so the difference between
        // last and first key is the travel per loop. With the midpoint at half the stride, forward
        // speed is even: 1.5 m/s by default.
        clip.AddPositionKey(HumanBone.Hips, length, new Vec3(0f, 1f, stride));
        return clip;
    }

    /// <summary>
    /// Takes degrees in pitch, yaw, roll order, while the library call wants radians with yaw
    /// first.
    /// </summary>
    public static Quat Euler(float pitch, float yaw, float roll) =>
        Quat.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
}
