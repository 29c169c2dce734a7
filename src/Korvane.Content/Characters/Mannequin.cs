/*
 * Builds a box-bodied humanoid as a detached node tree that can take damage and go limp. Build
 * walks a table of bone positions to create the hierarchy, hangs scaled cubes on the bones, then
 * adds health, an animation graph with one looping state, the physical body parts and the ragdoll
 * hand-over. The bones must all exist, still in their unrotated pose, before SoldierBodyBuilder
 * measures them for colliders and joints. The caller adds the returned root to a scene.
 */
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Characters;

/// <summary>
/// A stand-in soldier of plain boxes on a humanoid bone rig, with health, the body parts and the ragdoll hand-over:
/// for showing and checking the damage and ragdoll content before the real soldier rig is wired to it.
/// </summary>
public static class Mannequin
{
    /// <summary>
    /// Positions are relative to the root in the bind pose, not to the parent bone. A parent must
    /// come before its children, because Build looks it up among the bones already made and would
    /// throw on a missing key.
    /// </summary>
    private static readonly (HumanBone Bone, HumanBone? Parent, Vec3 World)[] Layout =
    {
        (HumanBone.Hips, null, new(0f, 0.96f, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new(0f, 1.06f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new(0f, 1.22f, 0f)),
        (HumanBone.Neck, HumanBone.Chest, new(0f, 1.5f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new(0f, 1.58f, 0f)),
        (HumanBone.LeftUpperArm, HumanBone.Chest, new(-0.24f, 1.44f, 0f)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new(-0.27f, 1.16f, 0f)),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new(-0.3f, 0.91f, 0.02f)),
        (HumanBone.RightUpperArm, HumanBone.Chest, new(0.24f, 1.44f, 0f)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new(0.27f, 1.16f, 0f)),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new(0.3f, 0.91f, 0.02f)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new(-0.1f, 0.9f, 0f)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new(-0.1f, 0.49f, 0.01f)),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new(-0.1f, 0.08f, 0f)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new(0.1f, 0.9f, 0f)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new(0.1f, 0.49f, 0.01f)),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new(0.1f, 0.08f, 0f)),
    };

    /// <summary>Builds the mannequin detached (a template), feet on its root, facing +Z.</summary>
    public static SceneNode Build(string name, Rgba uniform, Rgba gear, Rgba skin)
    {
        var root = new SceneNode(name);
        var bones = new Dictionary<HumanBone, SceneNode>();
        foreach (var (bone, parent, world) in Layout)
        {
            var node = new SceneNode(bone.ToString());
            node.SetParent(parent is { } p ? bones[p] : root, worldPositionStays: false);
            // Subtracting the parent's table position gives the local offset only because no bone
            // is rotated or scaled: the left forearm gets (-0.27, 1.16, 0) - (-0.24, 1.44, 0) =
            // (-0.03, -0.28, 0).
            node.LocalPosition = world - (parent is { } q ? Find(q) : Vec3.Zero);
            bones[bone] = node;
        }

        // Box parts hung on the bones, placed in the bind pose (bones carry no rotation there).
        Box(bones[HumanBone.Hips], new Vec3(0f, 0.02f, 0f), new Vec3(0.36f, 0.2f, 0.21f), uniform);
        Box(bones[HumanBone.Chest], new Vec3(0f, 0.06f, 0.01f), new Vec3(0.32f, 0.42f, 0.22f), uniform);
        Box(bones[HumanBone.Chest], new Vec3(0f, 0.08f, 0.02f), new Vec3(0.35f, 0.3f, 0.25f), gear);
        Box(bones[HumanBone.Chest], new Vec3(0f, 0.1f, -0.17f), new Vec3(0.26f, 0.3f, 0.12f), gear);
        Box(bones[HumanBone.Head], new Vec3(0f, 0.09f, 0.02f), new Vec3(0.18f, 0.21f, 0.2f), skin);
        Box(bones[HumanBone.Head], new Vec3(0f, 0.19f, 0.01f), new Vec3(0.24f, 0.1f, 0.26f), gear);
        foreach (var side in new[] { HumanBone.LeftUpperArm, HumanBone.RightUpperArm })
        {
            // Adding 2 to a bone steps to the next one down the same side, so this relies on left
            // and right alternating in HumanBone: upper arm, forearm, hand.
            Limb(bones[side], bones[side + 2], 0.1f, uniform);
            Limb(bones[side + 2], bones[side + 4], 0.085f, uniform, 0.1f);
            Box(bones[side + 4], new Vec3(0f, -0.06f, 0f), new Vec3(0.07f, 0.12f, 0.09f), skin);
        }

        foreach (var side in new[] { HumanBone.LeftUpperLeg, HumanBone.RightUpperLeg })
        {
            Limb(bones[side], bones[side + 2], 0.14f, uniform);
            Limb(bones[side + 2], bones[side + 4], 0.115f, gear);
            Box(bones[side + 4], new Vec3(0f, -0.04f, 0.05f), new Vec3(0.1f, 0.08f, 0.25f), gear);
        }

        var health = root.AddComponent<Health>();
        var skeleton = Skeleton.FromHierarchy(root);
        root.AddComponent<AnimGraph>(g =>
        {
            g.Skeleton = skeleton;
            g.Asset = AnimGraphAsset.Create("Mannequin").Layer("Base", l => l.State("Stand", s => s.Motion(Breathing()))).Build();
        });
        // Sizes follow the hips-to-head distance: 1.58 - 0.96 = 0.62 m against the 0.65 m
        // reference, a scale of about 0.95. The call also fills the ragdoll arrays of the health
        // component.
        SoldierBodyBuilder.AddBodyParts(b => bones.GetValueOrDefault(b), health);
        root.AddComponent<RagdollHandOver>();
        return root;
    }

    /// <summary>
    /// Scans the table for a bone's root-relative position; a bone not listed gives zero, which
    /// would place its child as if measured from the root.
    /// </summary>
    private static Vec3 Find(HumanBone bone)
    {
        foreach (var (b, _, world) in Layout)
            if (b == bone) return world;
        return Vec3.Zero;
    }

    // A slow sway of the trunk and arms, so the bones have a pose and a velocity of their own when the hit lands.
    private static AnimationClip Breathing()
    {
        var clip = new AnimationClip("Stand", 2f, isLooping: true);
        var lean = Quat.CreateFromAxisAngle(Vec3.UnitX, 0.04f);
        // Only the chest is keyed; neck, head and arms follow as its descendants. The first and
        // last keys match, so the loop closes without a jump, and the lean peaks at 0.04 radians,
        // about 2.3 degrees.
        clip.AddRotationKey(HumanBone.Chest, 0f, Quat.Identity).AddRotationKey(HumanBone.Chest, 1f, lean)
            .AddRotationKey(HumanBone.Chest, 2f, Quat.Identity);
        return clip;
    }

    /// <summary>
    /// The second bone must be a direct child of the first, since its local position serves as the
    /// span, and must not coincide with it, or normalizing fails. The box is not turned to the
    /// span: its length runs along the bone's Y axis, which suits limbs hanging nearly straight.
    /// The extra length goes past the far end, as on the forearm: 0.253 + 0.1 = 0.353 m, centred
    /// 0.176 m down.
    /// </summary>
    private static void Limb(SceneNode from, SceneNode to, float width, Rgba color, float extra = 0f)
    {
        var span = to.LocalPosition;
        float length = span.Length() + extra;
        var centre = Vec3.Normalize(span) * (length * 0.5f);
        Box(from, centre, new Vec3(width, length, width), color);
    }

    /// <summary>
    /// The size goes on a separate child node, so the bone keeps unit scale and neither its child
    /// bones nor its colliders are stretched.
    /// </summary>
    private static void Box(SceneNode bone, Vec3 localCentre, Vec3 size, Rgba color)
    {
        var node = new SceneNode(bone.Name + " mesh");
        node.SetParent(bone, worldPositionStays: false);
        node.LocalPosition = localCentre;
        node.LocalScale = size;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.UnitCube;
            r.Color = color;
        });
    }
}
