using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

/// <summary>
/// A humanoid skeleton: which node below the character's node plays each <see cref="HumanBone"/>, the bind pose of
/// those nodes, and the measures taken from it (human scale, foot bottom heights, the head's facing axis). It names
/// bones instead of holding nodes, so one skeleton serves every instance cloned from a template; each
/// <see cref="AnimGraph"/> finds its own bone nodes by these names.
/// </summary>
public sealed class Skeleton
{
    /// <summary>The hips height of the reference human (metres above the soles in the bind pose): human scale 1.</summary>
    public const float ReferenceHipsHeight = 1f;

    private readonly string?[] _boneNames = new string?[HumanBones.Count];

    private Skeleton()
    {
    }

    internal Vec3[] BindPositions { get; } = new Vec3[HumanBones.Count];

    internal Quat[] BindRotations { get; } = CreateIdentities();

    /// <summary>
    /// Size of this character relative to the reference human: its bind-pose hips height above the character node
    /// divided by <see cref="ReferenceHipsHeight"/>. 1 when the skeleton has no hips.
    /// </summary>
    public float HumanScale { get; private set; } = 1f;

    /// <summary>Height of the left foot bone above the sole (the character node's level) in the bind pose.</summary>
    public float LeftFootBottomHeight { get; private set; }

    /// <summary>Height of the right foot bone above the sole (the character node's level) in the bind pose.</summary>
    public float RightFootBottomHeight { get; private set; }

    /// <summary>The head bone's local axis that faced the character's forward in the bind pose (look-at aims it).</summary>
    internal Vec3 HeadForwardLocal { get; private set; } = Vec3.UnitZ;

    /// <summary>The number of mapped bones.</summary>
    public int BoneCount { get; private set; }

    /// <summary>
    /// Builds a skeleton from a character hierarchy (usually the template): each bone is the descendant of
    /// <paramref name="root"/> with the given name (a "a/b" path walks down direct children). The nodes' current local
    /// poses become the bind pose. Bones whose node is missing are left out and reported in the log.
    /// </summary>
    /// <param name="root">The character's node (the node that will carry the <see cref="AnimGraph"/>).</param>
    /// <param name="boneNodeNames">The node name of each bone the rig has.</param>
    public static Skeleton FromHierarchy(SceneNode root, IReadOnlyDictionary<HumanBone, string> boneNodeNames)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(boneNodeNames);
        var skeleton = new Skeleton();
        var nodes = new SceneNode?[HumanBones.Count];
        foreach (var (bone, name) in boneNodeNames)
        {
            if ((uint)bone >= HumanBones.Count || string.IsNullOrEmpty(name)) continue;
            var node = Find(root, name);
            if (node == null)
            {
                Log.Error($"Skeleton of '{root.Name}': no node '{name}' for bone {bone}; the bone is left out.");
                continue;
            }

            int i = (int)bone;
            skeleton._boneNames[i] = name;
            skeleton.BindPositions[i] = node.LocalPosition;
            skeleton.BindRotations[i] = node.LocalRotation;
            nodes[i] = node;
            skeleton.BoneCount++;
        }

        skeleton.Measure(root, nodes);
        return skeleton;
    }

    /// <summary>
    /// Builds a skeleton from a hierarchy whose bone nodes are named after <see cref="HumanBone"/> ("Hips",
    /// "LeftUpperArm", …); bones without such a node are optional and left out.
    /// </summary>
    public static Skeleton FromHierarchy(SceneNode root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var map = new Dictionary<HumanBone, string>();
        for (int i = 0; i < HumanBones.Count; i++)
        {
            string name = ((HumanBone)i).ToString();
            if (root.FindDescendant(name) != null) map[(HumanBone)i] = name;
        }

        return FromHierarchy(root, map);
    }

    /// <summary>True when the skeleton maps <paramref name="bone"/> to a node.</summary>
    public bool HasBone(HumanBone bone) => (uint)bone < HumanBones.Count && _boneNames[(int)bone] != null;

    /// <summary>The node name of <paramref name="bone"/>, or null when the rig lacks it.</summary>
    public string? GetBoneName(HumanBone bone) => (uint)bone < HumanBones.Count ? _boneNames[(int)bone] : null;

    /// <summary>Finds the bone nodes of one character instance below <paramref name="characterNode"/>.</summary>
    internal SceneNode?[] Resolve(SceneNode characterNode)
    {
        var nodes = new SceneNode?[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var name = _boneNames[i];
            if (name == null) continue;
            nodes[i] = Find(characterNode, name);
            if (nodes[i] == null)
                Log.Error($"Animation graph on '{characterNode.Name}': bone {(HumanBone)i} ('{name}') not found.");
        }

        return nodes;
    }

    private static SceneNode? Find(SceneNode root, string name) =>
        name.Contains('/') ? root.FindChild(name) : root.FindDescendant(name);

    private void Measure(SceneNode root, SceneNode?[] nodes)
    {
        // Measured in the character node's own space, so the template's placement in the world does not matter.
        var toRoot = root.WorldToLocal;
        var rootRotationInverse = Quat.Inverse(root.Rotation);
        float Height(SceneNode? n) => n == null ? 0f : Vec3.Transform(n.Position, toRoot).Y;

        var hips = nodes[(int)HumanBone.Hips];
        if (hips != null)
        {
            float hipsHeight = Height(hips);
            if (hipsHeight > 1e-3f) HumanScale = hipsHeight / ReferenceHipsHeight;
        }

        LeftFootBottomHeight = MathF.Max(0f, Height(nodes[(int)HumanBone.LeftFoot]));
        RightFootBottomHeight = MathF.Max(0f, Height(nodes[(int)HumanBone.RightFoot]));

        var head = nodes[(int)HumanBone.Head];
        if (head != null)
        {
            var headInRoot = rootRotationInverse * head.Rotation;
            var axis = Vec3.Transform(Vec3.UnitZ, Quat.Inverse(headInRoot));
            if (axis.LengthSquared() > 1e-6f) HeadForwardLocal = Vec3.Normalize(axis);
        }
    }

    private static Quat[] CreateIdentities()
    {
        var array = new Quat[HumanBones.Count];
        Array.Fill(array, Quat.Identity);
        return array;
    }
}
