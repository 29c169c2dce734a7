using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Characters;

/// <summary>
/// Sits on a soldier's root node and finds its parts: the node of each <see cref="HumanBone"/>, the hand holders
/// and the weapon IK node. Works on templates and on clones alike (lookups go by node name below this node), so
/// code that adds body-part colliders or joints can walk the bones without knowing how the rig was built.
/// </summary>
public sealed class SoldierRig : Component
{
    [NoClone] private SceneNode?[]? _bones;

    /// <summary>The node of <paramref name="bone"/>, or null when the rig lacks it.</summary>
    public SceneNode? Bone(HumanBone bone)
    {
        if ((uint)bone >= HumanBones.Count) return null;
        _bones ??= Resolve(Node);
        var node = _bones[(int)bone];
        if (node != null && node.IsAlive) return node;
        _bones = Resolve(Node);
        return _bones[(int)bone];
    }

    /// <summary>The node the gun hangs from: the "PosRotFixer" child of the node tagged "RightHandHold".</summary>
    public SceneNode? RightHandHold => HolderChild(Node, PlayerNodeNames.RightHandHoldTag, PlayerNodeNames.PosRotFixer);

    /// <summary>The node a clip or throwable sits on in the left hand.</summary>
    public SceneNode? LeftHandHold => HolderChild(Node, PlayerNodeNames.LeftHandHoldTag, PlayerNodeNames.PosRotFixer);

    /// <summary>The node the right hand is driven to while aiming.</summary>
    public SceneNode? WeaponIK => HolderChild(Node, PlayerNodeNames.WeaponIKTag, PlayerNodeNames.PosRotFixer);

    /// <summary>Finds the node of <paramref name="bone"/> below <paramref name="soldierRoot"/> by its name.</summary>
    public static SceneNode? FindBone(SceneNode soldierRoot, HumanBone bone) =>
        soldierRoot.FindDescendant(SoldierSkeleton.NodeName(bone));

    private static SceneNode?[] Resolve(SceneNode root)
    {
        var nodes = new SceneNode?[HumanBones.Count];
        for (int i = 0; i < nodes.Length; i++) nodes[i] = FindBone(root, (HumanBone)i);
        return nodes;
    }

    private static SceneNode? HolderChild(SceneNode root, string tag, string child)
    {
        var holders = new List<SceneNode>();
        root.FindDescendantsWithTag(tag, holders, includeInactive: true);
        return holders.Count == 0 ? null : holders[^1].FindChild(child);
    }
}
