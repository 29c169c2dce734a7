/*
 * Turns a bone and a palette into the mesh that SoldierBuilder hangs on that bone's node, once in
 * full and once in low detail. Build answers from a static cache and calls Make only on a miss;
 * Make picks the bone's shapes in a switch and lets a LowPolyBuilder join them. Palettes are
 * records, so two with equal colours share a cache entry. The shapes are placed to suit the bone
 * offsets in SoldierSkeleton, so a change to a limb length there needs a matching change here.
 */
using System.Collections.Concurrent;
using Korvane.Content.Geometry;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Characters;

/// <summary>
/// The rigid part meshes of the soldier, one mesh per bone, modelled in the bone's own space (joint at the origin,
/// the limb hanging along -Y). Each mesh carries its colours in its vertices, so one renderer draws a bone.
/// </summary>
public static class SoldierParts
{
    // Meshes never change once built, so every soldier of one palette shares his parts' meshes.
    private static readonly ConcurrentDictionary<(HumanBone Bone, SoldierPalette Palette, bool LowDetail), Mesh?> Built = new();

    /// <summary>
    /// The part mesh of <paramref name="bone"/> in <paramref name="palette"/> (its plain-box stand-in when
    /// <paramref name="lowDetail"/> is true), or null for a bone without one. Built once and shared.
    /// </summary>
    public static Mesh? Build(HumanBone bone, SoldierPalette palette, bool lowDetail = false) =>
        Built.GetOrAdd((bone, palette, lowDetail), key => Make(key.Bone, key.Palette, key.LowDetail));

    /// <summary>
    /// Runs inside GetOrAdd, which may call it twice for one key when threads race and then keeps a
    /// single result, so it must do nothing but build and return.
    /// </summary>
    private static Mesh? Make(HumanBone bone, SoldierPalette palette, bool lowDetail)
    {
        var mb = new LowPolyBuilder(lowDetail);
        bool left = HumanBones.IsLeft(bone);
        // Mirrors X offsets: the left bones sit at negative X in the skeleton, so a positive
        // offset times side points away from the body on both sides. The centre bones don't use
        // it.
        float side = left ? -1f : 1f;
        const float bevel = 0.018f;
        switch (bone)
        {
            case HumanBone.Hips:
                mb.AddBevelBox(new Vec3(0f, -0.03f, 0f), new Vec3(0.34f, 0.17f, 0.22f), bevel, palette.Uniform);
                mb.AddBevelBox(new Vec3(0f, 0.04f, 0f), new Vec3(0.35f, 0.05f, 0.235f), 0.01f, palette.Gear);
                mb.AddTrim(new Vec3(0.13f, 0.0f, 0.08f), new Vec3(0.07f, 0.08f, 0.06f), 0.01f, palette.Gear);
                mb.AddTrim(new Vec3(-0.13f, 0.0f, 0.08f), new Vec3(0.07f, 0.08f, 0.06f), 0.01f, palette.Gear);
                break;
            case HumanBone.Spine:
                mb.AddBevelBox(new Vec3(0f, 0.07f, 0f), new Vec3(0.31f, 0.17f, 0.2f), bevel, palette.Uniform);
                break;
            case HumanBone.Chest:
                mb.AddBevelBox(new Vec3(0f, 0.07f, 0f), new Vec3(0.37f, 0.18f, 0.22f), bevel, palette.Uniform);
                // Plate carrier with three magazine pouches on the front.
                mb.AddBevelBox(new Vec3(0f, 0.11f, 0.005f), new Vec3(0.39f, 0.27f, 0.265f), 0.025f, palette.Gear);
                // Centres fall at X -0.095, 0 and 0.095; with pouches 0.08 wide that leaves gaps
                // of 0.015. Each starts at Z 0.125, behind the carrier's front at 0.1375, so no
                // slit shows between them.
                for (int i = -1; i <= 1; i++)
                    mb.AddTrim(new Vec3(i * 0.095f, 0.03f, 0.15f), new Vec3(0.08f, 0.11f, 0.05f), 0.012f, palette.Gear * 0.85f);
                break;
            case HumanBone.UpperChest:
                mb.AddBevelBox(new Vec3(0f, 0.05f, 0f), new Vec3(0.4f, 0.15f, 0.22f), 0.03f, palette.Uniform);
                // The front lies at 0.01 + 0.1275 = 0.1375, level with the carrier on the chest
                // bone, so the gear looks continuous in the bind pose.
                mb.AddBevelBox(new Vec3(0f, 0.02f, 0.01f), new Vec3(0.37f, 0.1f, 0.255f), 0.02f, palette.Gear);
                // Pack on the back with a bedroll on top.
                mb.AddBevelBox(new Vec3(0f, -0.06f, -0.2f), new Vec3(0.3f, 0.36f, 0.15f), 0.03f, palette.Gear * 0.9f);
                mb.AddCylinder(new Vec3(-0.16f, 0.15f, -0.2f), new Vec3(0.16f, 0.15f, -0.2f), 0.055f, palette.Uniform * 0.8f);
                // Collar.
                mb.AddTrim(new Vec3(0f, 0.12f, 0f), new Vec3(0.16f, 0.05f, 0.16f), 0.015f, palette.Uniform * 0.9f);
                break;
            case HumanBone.Neck:
                // Ends at Y 0.1, past the head joint at 0.08, so the neck still reaches into the
                // head when it tilts.
                mb.AddCylinder(new Vec3(0f, -0.01f, 0f), new Vec3(0f, 0.1f, 0.005f), 0.052f, palette.Skin, 7);
                break;
            case HumanBone.Head:
                mb.AddBevelBox(new Vec3(0f, 0.1f, 0.015f), new Vec3(0.18f, 0.21f, 0.2f), 0.04f, palette.Skin);
                // Helmet shell, brim and strap.
                mb.AddBevelBox(new Vec3(0f, 0.195f, 0f), new Vec3(0.245f, 0.12f, 0.27f), 0.05f, palette.Helmet);
                mb.AddBevelBox(new Vec3(0f, 0.145f, 0f), new Vec3(0.26f, 0.03f, 0.285f), 0.012f, palette.Helmet * 0.85f);
                // Wider than the head by 0.005 a side but buried in its depth, so the strap shows
                // only on the cheeks.
                mb.AddTrimBox(new Vec3(0f, 0.06f, 0.02f), new Vec3(0.19f, 0.018f, 0.02f), palette.Gear * 0.6f);
                // Goggles pushed up on the helmet's front.
                mb.AddBevelBox(new Vec3(0f, 0.19f, 0.135f), new Vec3(0.19f, 0.045f, 0.03f), 0.01f, palette.Gloves);
                mb.AddTrim(new Vec3(-0.045f, 0.19f, 0.15f), new Vec3(0.06f, 0.034f, 0.012f), 0.006f, palette.Goggles);
                mb.AddTrim(new Vec3(0.045f, 0.19f, 0.15f), new Vec3(0.06f, 0.034f, 0.012f), 0.006f, palette.Goggles);
                // Nose, so the face reads from the side.
                mb.AddTrimBox(new Vec3(0f, 0.085f, 0.12f), new Vec3(0.03f, 0.045f, 0.03f), palette.Skin * 0.95f);
                break;
            case HumanBone.LeftShoulder:
            case HumanBone.RightShoulder:
                mb.AddBevelBox(new Vec3(0.09f * side, -0.02f, 0f), new Vec3(0.13f, 0.08f, 0.15f), 0.025f, palette.Uniform);
                break;
            case HumanBone.LeftUpperArm:
            case HumanBone.RightUpperArm:
                // Spans Y 0.01 to -0.29, ending exactly at the elbow (UpperArmLength).
                mb.AddBevelBox(new Vec3(0f, -0.14f, 0f), new Vec3(0.105f, 0.3f, 0.115f), 0.03f, palette.Uniform);
                mb.AddBevelBox(new Vec3(0.005f * side, -0.02f, 0f), new Vec3(0.125f, 0.1f, 0.135f), 0.035f, palette.Uniform * 0.92f);
                // Only a left arm whose palette has an armband gets the band. Enemies thus wear it
                // on the left and a gear patch on the right, while the player, with a null
                // armband, has the patch on both arms.
                if (left && palette.Armband is { } band)
                    mb.AddBevelBox(new Vec3(0f, -0.12f, 0f), new Vec3(0.115f, 0.055f, 0.125f), 0.015f, band);
                else
                    mb.AddTrim(new Vec3(0.054f * side, -0.1f, 0f), new Vec3(0.012f, 0.06f, 0.06f), 0.004f, palette.Gear);
                break;
            case HumanBone.LeftLowerArm:
            case HumanBone.RightLowerArm:
                mb.AddBevelBox(new Vec3(0f, -0.12f, 0f), new Vec3(0.093f, 0.25f, 0.1f), 0.028f, palette.Uniform);
                mb.AddBevelBox(new Vec3(0f, -0.225f, 0f), new Vec3(0.085f, 0.06f, 0.09f), 0.02f, palette.Gloves);
                break;
            case HumanBone.LeftHand:
            case HumanBone.RightHand:
                mb.AddBevelBox(new Vec3(0f, -0.045f, 0.003f), new Vec3(0.05f, 0.095f, 0.092f), 0.018f, palette.Gloves);
                // The minus sign moves the thumb towards the body, on the front edge of the hand.
                mb.AddTrim(new Vec3(-0.012f * side, -0.04f, 0.055f), new Vec3(0.03f, 0.06f, 0.03f), 0.01f, palette.Gloves);
                break;
            case HumanBone.LeftFingers:
            case HumanBone.RightFingers:
                mb.AddBevelBox(new Vec3(0f, -0.035f, 0f), new Vec3(0.042f, 0.075f, 0.085f), 0.015f, palette.Gloves);
                break;
            case HumanBone.LeftUpperLeg:
            case HumanBone.RightUpperLeg:
                mb.AddBevelBox(new Vec3(0f, -0.2f, 0f), new Vec3(0.16f, 0.44f, 0.17f), 0.04f, palette.Uniform);
                mb.AddTrim(new Vec3(0.087f * side, -0.22f, 0.01f), new Vec3(0.03f, 0.13f, 0.1f), 0.01f, palette.Uniform * 0.85f);
                break;
            case HumanBone.LeftLowerLeg:
            case HumanBone.RightLowerLeg:
                mb.AddBevelBox(new Vec3(0f, -0.18f, 0f), new Vec3(0.13f, 0.38f, 0.14f), 0.035f, palette.Uniform);
                // Spans Y 0.04 to -0.08 around the knee joint, and turns with the shin when the
                // knee bends.
                mb.AddBevelBox(new Vec3(0f, -0.02f, 0.07f), new Vec3(0.12f, 0.12f, 0.05f), 0.02f, palette.Gear * 0.8f);
                mb.AddBevelBox(new Vec3(0f, -0.35f, 0f), new Vec3(0.14f, 0.12f, 0.15f), 0.025f, palette.Boots);
                break;
            case HumanBone.LeftFoot:
            case HumanBone.RightFoot:
                // The underside is at -0.035 - 0.05 = -0.085, which is AnkleHeight below the
                // joint, so the boot meets the ground in the bind pose.
                mb.AddBevelBox(new Vec3(0f, -0.035f, 0.035f), new Vec3(0.12f, 0.1f, 0.2f), 0.025f, palette.Boots);
                mb.AddTrimBox(new Vec3(0f, -0.078f, 0.035f), new Vec3(0.125f, 0.016f, 0.21f), palette.Boots * 0.6f);
                break;
            case HumanBone.LeftToes:
            case HumanBone.RightToes:
                mb.AddBevelBox(new Vec3(0f, -0.005f, 0.025f), new Vec3(0.115f, 0.05f, 0.07f), 0.018f, palette.Boots);
                mb.AddTrimBox(new Vec3(0f, -0.022f, 0.028f), new Vec3(0.12f, 0.016f, 0.075f), palette.Boots * 0.6f);
                break;
            default:
                // The null is cached too. It depends on the bone alone, so both detail levels
                // agree, and SoldierBuilder adds no renderer after testing just the full mesh.
                return null;
        }

        // The name leaves out the palette, so meshes of different sides can carry the same name.
        return mb.Build(lowDetail ? $"Soldier {bone} (low detail)" : $"Soldier {bone}");
    }
}
