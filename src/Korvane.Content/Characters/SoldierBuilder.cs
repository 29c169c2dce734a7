using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Characters;

/// <summary>
/// Builds soldiers: a node per humanoid bone (named after the bone, see <see cref="SoldierSkeleton"/>) carrying its
/// rigid part, the hand holders and weapon IK node the weapon systems look up, a <see cref="SoldierRig"/> for bone
/// lookups, a blob shadow and an <see cref="AnimGraph"/> on the root. No colliders: the damage system adds its
/// body-part colliders on the bone nodes.
/// </summary>
public static class SoldierBuilder
{
    /// <summary>Where the gun's grip sits in the right hand, and how the gun is turned there (forward along the fingers).</summary>
    public static readonly Vec3 RightHoldPosition = new(-0.018f, -0.072f, 0.012f);

    /// <summary>The right-hand grip rotation (degrees): the gun's forward along the fingers, its top along the thumb.</summary>
    public static readonly Vec3 RightHoldAngles = new(80f, 0f, 0f);

    /// <summary>Where a clip or throwable sits in the left hand.</summary>
    public static readonly Vec3 LeftHoldPosition = new(0.018f, -0.072f, 0.045f);

    /// <summary>The left-hand hold rotation (degrees).</summary>
    public static readonly Vec3 LeftHoldAngles = new(90f, 0f, 0f);

    /// <summary>
    /// Builds a detached soldier (a template, or a tree to add to a scene) named <paramref name="name"/>, painted in
    /// <paramref name="palette"/>, its graph playing <paramref name="graph"/> (may be null).
    /// </summary>
    public static SceneNode Build(string name, SoldierPalette palette, AnimGraphAsset? graph, string? tag = null)
    {
        var root = new SceneNode(name);
        if (tag != null) root.Tag = tag;
        var nodes = new SceneNode[HumanBones.Count];
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = (HumanBone)i;
            var parent = SoldierSkeleton.ParentOf(bone);
            var node = new SceneNode(SoldierSkeleton.NodeName(bone)) { LocalPosition = SoldierSkeleton.BindOffset(bone) };
            node.SetParent(parent == null ? root : nodes[(int)parent.Value], worldPositionStays: false);
            nodes[i] = node;
            var mesh = SoldierParts.Build(bone, palette);
            var low = SoldierParts.Build(bone, palette, lowDetail: true);
            if (mesh != null) node.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.LowDetailMesh = low; });
        }

        AddHolder(nodes[(int)HumanBone.RightHand], PlayerNodeNames.RightHandHoldTag, RightHoldPosition, RightHoldAngles, second: true);
        AddHolder(nodes[(int)HumanBone.LeftHand], PlayerNodeNames.LeftHandHoldTag, LeftHoldPosition, LeftHoldAngles, second: false);
        // The aim node rides on the upper chest, so an aimed gun follows the body's lean and the look-at's turn.
        var weaponIK = new SceneNode("WeaponIK") { Tag = PlayerNodeNames.WeaponIKTag };
        weaponIK.SetParent(nodes[(int)HumanBone.UpperChest], worldPositionStays: false);
        new SceneNode(PlayerNodeNames.PosRotFixer).SetParent(weaponIK, worldPositionStays: false);

        root.AddComponent<SoldierRig>();
        root.AddComponent<BlobShadow>(b => b.Radius = 0.45f);
        var skeleton = Skeleton.FromHierarchy(root);
        root.AddComponent<AnimGraph>(g =>
        {
            g.Skeleton = skeleton;
            g.Asset = graph;
        });
        return root;
    }

    private static void AddHolder(SceneNode hand, string tag, Vec3 position, Vec3 angles, bool second)
    {
        var holder = new SceneNode(tag) { Tag = tag };
        holder.SetParent(hand, worldPositionStays: false);
        var rotation = Platform.LinearMath.KMath.Euler(angles);
        var fixer = new SceneNode(PlayerNodeNames.PosRotFixer) { LocalPosition = position, LocalRotation = rotation };
        fixer.SetParent(holder, worldPositionStays: false);
        if (!second) return;
        var fixer2 = new SceneNode(PlayerNodeNames.PosRotFixer2) { LocalPosition = position, LocalRotation = rotation };
        fixer2.SetParent(holder, worldPositionStays: false);
    }
}
