/*
 * Turns a gun kind into a finished template: meshes, attachment nodes and hand poses under one
 * root node. Build takes the measures from GunBlueprint, has Lay run the kind's model method once
 * per detail level, hangs the nodes and fixers, then passes the template to GunTuning.Equip. Model
 * methods only append shapes to two builders: the body is laid in gun space, the clip around its
 * own origin, which Build places at the blueprint's clip seat. The shapes' numbers therefore have
 * to agree with the blueprint's. Nothing is cached here, so each Build call makes new meshes and
 * nodes.
 */
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Geometry;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// Builds the five gun templates from low-poly parts, with the attachment nodes and weapon fixers a gun carries.
/// The aim fixers are taken from the soldier's baked aim poses, so the right hand goes exactly where the aim clips
/// hold the gun.
/// </summary>
public static class GunModels
{
    /// <summary>
    /// Colours go in shape by shape, so changing one recolours every gun that uses it: Tan is only
    /// on the rifle, Wood only on the shotgun, Olive on both the sniper rifle and the launcher.
    /// </summary>
    private static readonly Rgba Metal = Rgba.FromHex(0x2F3236);
    private static readonly Rgba DarkMetal = Rgba.FromHex(0x1E2022);
    private static readonly Rgba Polymer = Rgba.FromHex(0x26282A);
    private static readonly Rgba Tan = Rgba.FromHex(0x8E7C57);
    private static readonly Rgba Wood = Rgba.FromHex(0x6E4A2A);
    private static readonly Rgba Olive = Rgba.FromHex(0x5B653F);
    private static readonly Rgba Glass = Rgba.FromHex(0x2F5F73);
    private static readonly Rgba Warhead = Rgba.FromHex(0x4E5A34);

    /// <summary>Builds the template of <paramref name="kind"/>.</summary>
    public static GunTemplate Build(GunKind kind)
    {
        // A value outside the enum gets the rifle's measures here and the rifle's meshes from the
        // default case in Lay.
        var blueprint = GunBlueprint.Of(kind);
        var (bodyMesh, clipMesh) = Lay(kind, blueprint.Name, lowDetail: false);
        // The second pass runs the same model method, so both levels share positions and differ
        // only in what LowPolyBuilder does with the flag. The physics calls below take the
        // full-detail meshes.
        var (lowBody, lowClip) = Lay(kind, blueprint.Name, lowDetail: true);

        var root = new SceneNode(blueprint.Name);
        root.AddComponent<MeshRenderer>(r => { r.Mesh = bodyMesh; r.LowDetailMesh = lowBody; });
        GunPhysics.MakeDroppable(root, bodyMesh, GunPhysics.GunMass(kind));
        // The seat's tilt adds to tilts inside the clip mesh: the rifle's magazine is pitched 8
        // degrees in its mesh and 10 by its seat, 18 in all.
        var clipNode = Node(root, GunTemplate.Names.Clip, blueprint.ClipSeat, blueprint.ClipSeatAngles);
        clipNode.AddComponent<MeshRenderer>(r => { r.Mesh = clipMesh; r.LowDetailMesh = lowClip; });
        GunPhysics.MakeDroppableClip(clipNode, clipMesh);
        // A loose copy of the clip with no parent and no seat pose. It shares the meshes with the
        // seated clip but is its own node, so it needs its own renderer and physics.
        var clipTemplate = new SceneNode(blueprint.Name + " Clip");
        clipTemplate.AddComponent<MeshRenderer>(r => { r.Mesh = clipMesh; r.LowDetailMesh = lowClip; });
        GunPhysics.MakeDroppableClip(clipTemplate, clipMesh);
        // The launcher's clip is the rocket itself. The seated clip and the loose one are separate
        // nodes, so both must be armed; arming one does nothing for the other.
        if (kind == GunKind.RocketLauncher)
        {
            ProjectileTemplates.ArmRocket(clipNode);
            ProjectileTemplates.ArmRocket(clipTemplate);
        }

        // The offset puts the torch on the right of the handguard: its side is at x 0.028, and a
        // torch of radius 0.013 centred at 0.038 sinks 3 mm into it, so no gap shows.
        if (kind == GunKind.Rifle) GunFlashlight.Mount(root, new Vec3(0.038f, 0.06f, 0.38f));

        // Three nodes step forward from the muzzle along the barrel. For the rifle they sit at z
        // 0.66 for the spawn, 0.67 for the flash and 0.69 for the tracer.
        var spawn = Node(root, GunTemplate.Names.Spawn, blueprint.Muzzle, Vec3.Zero);
        var flash = Node(root, GunTemplate.Names.MuzzleFlash, blueprint.Muzzle + new Vec3(0f, 0f, 0.01f), Vec3.Zero);
        var tracer = Node(root, GunTemplate.Names.TracerExit, blueprint.Muzzle + new Vec3(0f, 0f, 0.03f), Vec3.Zero);
        // Shells leave to the right of the ejection port, a little up and back.
        var shell = Node(root, GunTemplate.Names.ShellExit, new Vec3(0.03f, blueprint.SightHeight * 0.6f, 0.08f), new Vec3(-20f, 80f, 0f));

        // This holder has no offset or turn of its own. The aim fixers below it store wrist poses
        // measured from the upper chest, so their local values are not points on the gun.
        var fixers = Node(root, GunTemplate.Names.Fixers, Vec3.Zero, Vec3.Zero);
        var rightHand = Node(fixers, GunTemplate.Names.AnimRightHand, SoldierBuilder.RightHoldPosition, SoldierBuilder.RightHoldAngles);
        // The sets are picked by index: 1 for pistols, 0 for every other style, so the launcher
        // aims with the long-gun poses. Reordering WeaponSets would give guns the wrong poses.
        var set = blueprint.Style == GunStyles.Pistol ? SoldierClips.Shared.WeaponSets[1] : SoldierClips.Shared.WeaponSets[0];
        var sight = FixerFromPose(fixers, GunTemplate.Names.AimSight, set.AimSightPose);
        var hip = FixerFromPose(fixers, GunTemplate.Names.AimHipFire, set.AimHipPose);
        // From cover the gun sits a hand lower and closer, so the body stays behind the wall.
        var cover = FixerFromPose(fixers, GunTemplate.Names.AimCover, set.AimSightPose, new Vec3(0f, -0.04f, -0.03f));
        // The left-hand grip must follow the gun, so it hangs from the gun's root.
        var leftHandle = new SceneNode(GunTemplate.Names.LeftHandle) { LocalPosition = blueprint.LeftHandlePosition, LocalRotation = blueprint.LeftHandleRotation };
        leftHandle.SetParent(root, worldPositionStays: false);
        // This pose comes from the soldier's constants and is the same for all guns, unlike the
        // left handle, which the blueprint sets per kind.
        var leftClip = Node(fixers, GunTemplate.Names.LeftHandClip, SoldierBuilder.LeftHoldPosition, SoldierBuilder.LeftHoldAngles);
        // The nodes go in by position and have one type, so a swapped pair would still compile.
        // Note that the shell node comes before the flash and tracer nodes.
        var template = new GunTemplate(blueprint, root, spawn, shell, flash, tracer, clipNode, clipTemplate, rightHand, sight, hip, cover, leftHandle, leftClip);
        // Equip receives the whole template, so every node has to exist before this call.
        GunTuning.Equip(template);
        if (kind == GunKind.Rifle) RifleParts.Mount(root);
        return template;
    }

    // The body and clip meshes of one gun kind, at full or low detail.
    private static (Mesh Body, Mesh Clip) Lay(GunKind kind, string name, bool lowDetail)
    {
        var body = new LowPolyBuilder(lowDetail);
        var clip = new LowPolyBuilder(lowDetail);
        switch (kind)
        {
            case GunKind.Pistol: Pistol(body, clip); break;
            case GunKind.Shotgun: Shotgun(body, clip); break;
            case GunKind.SniperRifle: Sniper(body, clip); break;
            case GunKind.RocketLauncher: Launcher(body, clip); break;
            default: Rifle(body, clip); break;
        }

        // The suffix keeps the two levels apart by name, for example "Rifle Clip" and "Rifle Clip
        // (low detail)".
        string suffix = lowDetail ? " (low detail)" : "";
        return (body.Build(name + suffix), clip.Build(name + " Clip" + suffix));
    }

    /// <summary>The right wrist's pose in the weapon IK node's space (the upper chest) in <paramref name="aimPose"/>.</summary>
    public static (Vec3 Position, Quat Rotation) AimWristInChest(KeyPose aimPose)
    {
        // The hand's offset from the chest is turned back by the chest's rotation, which leaves it
        // in the chest's own axes. A hand 0.5 straight ahead of the chest gives (0, 0, 0.5)
        // whichever way the chest faces. The inverse must stand on the left of the hand's rotation
        // for the same reason.
        var kin = new PoseKinematics(aimPose);
        var chestRotation = kin.RotationOf(HumanBone.UpperChest);
        var inverse = Quat.Inverse(chestRotation);
        var position = Vec3.Transform(kin.PositionOf(HumanBone.RightHand) - kin.PositionOf(HumanBone.UpperChest), inverse);
        return (position, Quat.Normalize(inverse * kin.RotationOf(HumanBone.RightHand)));
    }

    private static SceneNode FixerFromPose(SceneNode parent, string name, KeyPose aimPose, Vec3 offset = default)
    {
        var (position, rotation) = AimWristInChest(aimPose);
        // The offset is added along the chest's axes, not the wrist's, so the cover offset lowers
        // the hand by 0.04 however the wrist is turned. Left out, it is zero.
        var node = new SceneNode(name) { LocalPosition = position + offset, LocalRotation = rotation };
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    private static SceneNode Node(SceneNode parent, string name, Vec3 position, Vec3 angles)
    {
        // The pose is set as local values and parenting with false keeps them, so position and
        // angles (in degrees) are read relative to the parent.
        var node = new SceneNode(name) { LocalPosition = position, LocalRotation = KMath.Euler(angles) };
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    /// <summary>
    /// Turns about X only, so a tilted part stays in line with the barrel when seen from above.
    /// </summary>
    private static Quat Pitch(float degrees) => KMath.Euler(degrees, 0f, 0f);

    // ---- models (gun space: grip centre at the origin, +Z down the barrel, +Y up) -------------------

    private static void Rifle(LowPolyBuilder mb, LowPolyBuilder clip)
    {
        mb.AddBevelBox(new Vec3(0f, 0.07f, 0.09f), new Vec3(0.052f, 0.07f, 0.3f), 0.01f, Metal);          // receiver
        // Boxes are given by centre and full size: the rail's underside, 0.112 - 0.007, meets the
        // receiver's top, 0.07 + 0.035, at 0.105. Move one and the other must follow.
        mb.AddBevelBox(new Vec3(0f, 0.112f, 0.09f), new Vec3(0.022f, 0.014f, 0.26f), 0.003f, DarkMetal); // top rail
        // The sight and the muzzle are parts (RifleParts).
        mb.AddBevelBox(new Vec3(0f, 0.066f, 0.33f), new Vec3(0.056f, 0.062f, 0.2f), 0.012f, Tan);        // handguard
        // The barrel stops at z 0.62, short of the blueprint's muzzle at 0.66, because the muzzle
        // piece is not in this mesh.
        mb.AddCylinder(new Vec3(0f, 0.075f, 0.43f), new Vec3(0f, 0.075f, 0.62f), 0.011f, DarkMetal, 6);  // barrel
        mb.AddBevelBox(new Vec3(0f, 0.115f, 0.4f), new Vec3(0.012f, 0.035f, 0.012f), 0.002f, DarkMetal); // front sight
        mb.AddBevelBox(new Vec3(0f, -0.012f, -0.005f), new Vec3(0.034f, 0.1f, 0.045f), 0.01f, Polymer, Pitch(-18f)); // grip
        mb.AddBevelBox(new Vec3(0f, 0.022f, 0.04f), new Vec3(0.012f, 0.012f, 0.06f), 0.003f, DarkMetal); // trigger guard
        mb.AddBevelBox(new Vec3(0f, 0.07f, -0.09f), new Vec3(0.03f, 0.04f, 0.07f), 0.008f, DarkMetal);   // buffer tube
        mb.AddBevelBox(new Vec3(0f, 0.055f, -0.22f), new Vec3(0.044f, 0.085f, 0.2f), 0.014f, Tan);       // stock
        // The pad's back face is at z -0.335, 5 mm behind the blueprint's StockBack of -0.33;
        // change the two together.
        mb.AddBevelBox(new Vec3(0f, 0.05f, -0.325f), new Vec3(0.046f, 0.11f, 0.02f), 0.006f, Polymer);   // butt pad
        clip.AddBevelBox(new Vec3(0f, -0.06f, 0.012f), new Vec3(0.028f, 0.13f, 0.058f), 0.008f, Polymer, Pitch(8f));
    }

    private static void Pistol(LowPolyBuilder mb, LowPolyBuilder clip)
    {
        mb.AddBevelBox(new Vec3(0f, 0.058f, 0.075f), new Vec3(0.03f, 0.034f, 0.19f), 0.006f, Metal);     // slide
        mb.AddBevelBox(new Vec3(0f, 0.032f, 0.07f), new Vec3(0.027f, 0.022f, 0.17f), 0.005f, Polymer);   // frame
        mb.AddBevelBox(new Vec3(0f, -0.02f, -0.008f), new Vec3(0.03f, 0.1f, 0.046f), 0.009f, Polymer, Pitch(-16f)); // grip
        mb.AddBevelBox(new Vec3(0f, 0.012f, 0.045f), new Vec3(0.01f, 0.012f, 0.05f), 0.003f, Polymer);   // trigger guard
        // Front and rear sights both top out at 0.08 + 0.005 = 0.085, the blueprint's SightHeight
        // for the pistol.
        mb.AddBevelBox(new Vec3(0f, 0.08f, 0.16f), new Vec3(0.006f, 0.01f, 0.006f), 0.001f, DarkMetal);  // sights
        mb.AddBevelBox(new Vec3(0f, 0.08f, -0.01f), new Vec3(0.02f, 0.01f, 0.008f), 0.001f, DarkMetal);
        // The slide ends at z 0.17, so 5 mm of barrel shows, ending exactly at the blueprint's
        // muzzle.
        mb.AddCylinder(new Vec3(0f, 0.055f, 0.165f), new Vec3(0f, 0.055f, 0.175f), 0.007f, DarkMetal, 6);
        clip.AddBevelBox(new Vec3(0f, -0.1f, -0.002f), new Vec3(0.028f, 0.018f, 0.048f), 0.004f, DarkMetal); // base plate
    }

    private static void Shotgun(LowPolyBuilder mb, LowPolyBuilder clip)
    {
        mb.AddBevelBox(new Vec3(0f, 0.065f, 0.07f), new Vec3(0.05f, 0.07f, 0.22f), 0.01f, Metal);
        mb.AddCylinder(new Vec3(0f, 0.085f, 0.18f), new Vec3(0f, 0.085f, 0.78f), 0.014f, DarkMetal, 7);  // barrel
        mb.AddCylinder(new Vec3(0f, 0.05f, 0.18f), new Vec3(0f, 0.05f, 0.66f), 0.013f, DarkMetal, 7);   // magazine tube
        // The pump covers z 0.285 to 0.455, and the blueprint's left hand at 0.36 sits just under
        // it. Moving the pump means moving that handle.
        mb.AddBevelBox(new Vec3(0f, 0.048f, 0.37f), new Vec3(0.05f, 0.045f, 0.17f), 0.012f, Wood);       // pump
        mb.AddBevelBox(new Vec3(0f, -0.012f, -0.005f), new Vec3(0.034f, 0.1f, 0.045f), 0.01f, Wood, Pitch(-22f));
        mb.AddBevelBox(new Vec3(0f, 0.05f, -0.2f), new Vec3(0.045f, 0.08f, 0.26f), 0.014f, Wood, Pitch(4f)); // stock
        mb.AddBevelBox(new Vec3(0f, 0.04f, -0.335f), new Vec3(0.047f, 0.11f, 0.02f), 0.006f, Polymer);
        mb.AddBevelBox(new Vec3(0f, 0.1f, 0.77f), new Vec3(0.006f, 0.012f, 0.006f), 0.001f, DarkMetal);
        // The "clip" is the next pair of shells fed through the loading port.
        clip.AddCylinder(new Vec3(-0.008f, -0.03f, 0f), new Vec3(-0.008f, -0.03f, 0.065f), 0.011f, Rgba.FromHex(0xA83A2A), 6);
        clip.AddCylinder(new Vec3(0.008f, -0.03f, 0f), new Vec3(0.008f, -0.03f, 0.065f), 0.011f, Rgba.FromHex(0xA83A2A), 6);
    }

    private static void Sniper(LowPolyBuilder mb, LowPolyBuilder clip)
    {
        mb.AddBevelBox(new Vec3(0f, 0.07f, 0.1f), new Vec3(0.05f, 0.065f, 0.3f), 0.01f, Metal);
        mb.AddCylinder(new Vec3(0f, 0.072f, 0.25f), new Vec3(0f, 0.072f, 0.96f), 0.013f, DarkMetal, 7, 0.01f);
        // The collar ends at z 0.99, where the flash node lands: the blueprint's muzzle at 0.98
        // plus 0.01.
        mb.AddCylinder(new Vec3(0f, 0.072f, 0.93f), new Vec3(0f, 0.072f, 0.99f), 0.018f, DarkMetal, 7);
        // Scope with its rings.
        mb.AddCylinder(new Vec3(0f, 0.15f, -0.04f), new Vec3(0f, 0.15f, 0.28f), 0.022f, DarkMetal, 8);
        mb.AddCylinder(new Vec3(0f, 0.15f, 0.22f), new Vec3(0f, 0.15f, 0.3f), 0.029f, DarkMetal, 8);
        mb.AddCylinder(new Vec3(0f, 0.15f, -0.08f), new Vec3(0f, 0.15f, -0.02f), 0.026f, DarkMetal, 8);
        // The square pane's half diagonal is about 0.0255, less than the 0.0268 from the axis to a
        // flat of the eight-sided bell, so its corners stay hidden. It stands 2 mm proud of the
        // front.
        mb.AddBevelBox(new Vec3(0f, 0.15f, 0.3f), new Vec3(0.036f, 0.036f, 0.004f), 0.001f, Glass);
        mb.AddBevelBox(new Vec3(0f, 0.118f, 0.02f), new Vec3(0.02f, 0.03f, 0.02f), 0.004f, Metal);
        mb.AddBevelBox(new Vec3(0f, 0.118f, 0.19f), new Vec3(0.02f, 0.03f, 0.02f), 0.004f, Metal);
        mb.AddBevelBox(new Vec3(0.035f, 0.08f, 0.04f), new Vec3(0.04f, 0.012f, 0.012f), 0.003f, DarkMetal); // bolt handle
        mb.AddBevelBox(new Vec3(0f, 0.05f, 0.42f), new Vec3(0.05f, 0.05f, 0.32f), 0.012f, Olive);          // fore-end
        mb.AddBevelBox(new Vec3(0f, -0.012f, -0.005f), new Vec3(0.034f, 0.1f, 0.045f), 0.01f, Olive, Pitch(-14f));
        mb.AddBevelBox(new Vec3(0f, 0.045f, -0.22f), new Vec3(0.046f, 0.1f, 0.26f), 0.015f, Olive);
        mb.AddBevelBox(new Vec3(0f, 0.1f, -0.2f), new Vec3(0.03f, 0.025f, 0.12f), 0.006f, Olive);          // cheek rest
        mb.AddBevelBox(new Vec3(0f, 0.04f, -0.355f), new Vec3(0.048f, 0.12f, 0.02f), 0.006f, Polymer);
        // Folded bipod under the fore-end.
        mb.AddCylinder(new Vec3(-0.015f, 0.02f, 0.56f), new Vec3(-0.015f, 0.015f, 0.36f), 0.006f, DarkMetal, 5);
        mb.AddCylinder(new Vec3(0.015f, 0.02f, 0.56f), new Vec3(0.015f, 0.015f, 0.36f), 0.006f, DarkMetal, 5);
        clip.AddBevelBox(new Vec3(0f, -0.035f, 0.0f), new Vec3(0.03f, 0.07f, 0.075f), 0.006f, Polymer);
    }

    private static void Launcher(LowPolyBuilder mb, LowPolyBuilder clip)
    {
        mb.AddCylinder(new Vec3(0f, 0.1f, -0.42f), new Vec3(0f, 0.1f, 0.62f), 0.05f, Olive, 10);      // tube
        mb.AddCylinder(new Vec3(0f, 0.1f, -0.45f), new Vec3(0f, 0.1f, -0.38f), 0.058f, DarkMetal, 10); // rear flare
        mb.AddCylinder(new Vec3(0f, 0.1f, 0.6f), new Vec3(0f, 0.1f, 0.64f), 0.056f, DarkMetal, 10);
        mb.AddBevelBox(new Vec3(0f, -0.012f, -0.005f), new Vec3(0.034f, 0.1f, 0.045f), 0.01f, Polymer, Pitch(-10f)); // grip
        mb.AddBevelBox(new Vec3(0f, 0.035f, 0.0f), new Vec3(0.03f, 0.04f, 0.08f), 0.008f, DarkMetal);
        // This grip shares z 0.27 with the blueprint's left handle, so the hand closes on it.
        mb.AddBevelBox(new Vec3(0f, 0.0f, 0.27f), new Vec3(0.034f, 0.09f, 0.04f), 0.01f, Polymer);      // front grip
        mb.AddBevelBox(new Vec3(-0.06f, 0.17f, 0.05f), new Vec3(0.03f, 0.05f, 0.1f), 0.008f, DarkMetal); // optic
        mb.AddBevelBox(new Vec3(-0.06f, 0.17f, 0.101f), new Vec3(0.02f, 0.03f, 0.004f), 0.001f, Glass);
        // The pad is 0.11 wide against the tube's 0.1, so it stands out 5 mm on each side.
        mb.AddBevelBox(new Vec3(0f, 0.1f, -0.25f), new Vec3(0.11f, 0.11f, 0.05f), 0.015f, Olive * 0.85f); // shoulder pad
        // The rocket in the tube is the "clip": its warhead shows at the muzzle.
        clip.AddCylinder(new Vec3(0f, 0f, -0.05f), new Vec3(0f, 0f, 0.08f), 0.045f, Warhead, 8);
        // The last argument narrows the nose from radius 0.045 to 0.008. With the clip seated at z
        // 0.62, the rocket runs from 0.57, inside the tube, to 0.82, and its 0.045 radius clears
        // the tube's 0.05.
        clip.AddCylinder(new Vec3(0f, 0f, 0.08f), new Vec3(0f, 0f, 0.2f), 0.045f, Warhead, 8, 0.008f);
    }
}
