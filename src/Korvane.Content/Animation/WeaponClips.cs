using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Player;

namespace Korvane.Content.Animation;

/// <summary>
/// Authors the weapon-layer clips of the rifle and pistol styles from gun placements: draw (event "IsHandOnGun"),
/// idle, aim, holster ("IsHandAwayFromGun"), reload ("NewClipInLeftHand", "NewClipOffLeftHand", "ReloadDone"),
/// secondary-part reload, modification and drop.
/// </summary>
public static class WeaponClips
{
    /// <summary>Where the rifle-style draw and holster find the gun: slung on the right of the back, muzzle up.</summary>
    private static readonly GunPlacement RifleOnBack = new(new Vec3(0.25f, 1.2f, -0.12f), -70f, 20f, 0f);

    /// <summary>Where the pistol sits in its thigh holster.</summary>
    private static readonly GunPlacement PistolHolstered = new(new Vec3(0.22f, 0.97f, 0.03f), 88f, 0f, 0f);

    /// <summary>The rifle-style set, held like the rifle (shotgun, sniper rifle and launcher share it).</summary>
    public static WeaponClipSet Rifle()
    {
        var gun = GunBlueprint.Of(GunKind.Rifle);
        var idleTorso = WeaponPoses.Torso(20f);
        var aimTorso = WeaponPoses.Torso(38f, headPitch: 8f);
        // One aim clip plays for both aims and the hip aim only moves the right hand (its fixer is the wrist taken
        // relative to the chest), so the hip pose is authored on the aim torso: what this pose shows is what plays.
        var hipTorso = aimTorso;
        var idlePlace = new GunPlacement(new Vec3(0.1f, 1.14f, 0.3f), 32f, -22f, 6f);
        var aimPlace = new GunPlacement(new Vec3(0.1f, 1.48f, 0.31f), 0f, 0f, 0f);
        // Level, a hand and a half under the sight line with the stock tucked against the right ribs, and close
        // enough that the left hand reaches the handguard with its elbow still bent (about 5 cm to spare).
        var hipPlace = new GunPlacement(new Vec3(0.14f, 1.26f, 0.3f), 0f, 0f, 0f);
        var idle = WeaponPoses.Hold(idleTorso, gun, idlePlace);
        var idle2 = WeaponPoses.Hold(WeaponPoses.Torso(20f, headPitch: 1.5f), gun, idlePlace with { Position = idlePlace.Position + new Vec3(0f, 0.008f, 0f), Pitch = 31f });
        var aim = WeaponPoses.Hold(aimTorso, gun, aimPlace);
        var hip = WeaponPoses.Hold(hipTorso, gun, hipPlace);
        var set = new WeaponClipSet { Style = GunStyles.Rifle, AimSightPose = aim, AimHipPose = hip };

        set.Add(PlayerAnimStates.IdleWithWeapon, 3f, true, new[] { (0f, idle), (0.5f, idle2), (1f, idle) });
        set.Add(PlayerAnimStates.AimingWithWeapon, 2f, true, new[] { (0f, aim), (0.5f, Sway(aimTorso, gun, aimPlace)), (1f, aim) });

        var upFront = new GunPlacement(new Vec3(0.14f, 1.32f, 0.22f), -50f, -10f, 0f);
        var relaxedTorso = WeaponPoses.Torso(0f);
        var atBack = WeaponPoses.RightOnly(WeaponPoses.Torso(8f), RifleOnBack, p => Relaxed(p));
        var frontRightOnly = WeaponPoses.RightOnly(WeaponPoses.Torso(14f), upFront, p => Relaxed(p));
        var frontBoth = WeaponPoses.Hold(WeaponPoses.Torso(16f), gun, GunPlacement.Lerp(upFront, idlePlace, 0.5f));
        var relaxed = Relaxed(relaxedTorso.Clone());
        set.Add(PlayerAnimStates.PullOutWeapon, 1.1f, false,
            new[] { (0f, relaxed), (0.35f, atBack), (0.45f, atBack), (0.68f, frontRightOnly), (0.84f, frontBoth), (1f, idle) },
            new[] { (0.4f, PlayerAnimEvents.IsHandOnGun) });
        set.Add(PlayerAnimStates.HolsterWeapon, 1.1f, false,
            new[] { (0f, idle), (0.18f, frontBoth), (0.32f, frontRightOnly), (0.55f, atBack), (0.62f, atBack), (1f, relaxed) },
            new[] { (0.6f, PlayerAnimEvents.IsHandAwayFromGun) });

        AddReload(set, gun, idleTorso, idlePlace, idle,
            tilt: new GunPlacement(new Vec3(0.06f, 1.3f, 0.33f), -6f, -18f, -28f),
            pouchClip: new Vec3(-0.08f, 1.29f, 0.2f), pouchClipYaw: 20f, length: 2.2f);

        // Secondary part: the left hand drops under the barrel to the launcher and back.
        var tiltUp = idlePlace with { Pitch = 20f };
        var partHand = WeaponPoses.Hold(idleTorso, gun, tiltUp,
            WeaponPoses.LeftWrist(gun, tiltUp) + Vec3.Transform(new Vec3(0f, -0.07f, 0.05f), tiltUp.Rotation),
            WeaponPoses.LeftWristRotation(gun, tiltUp), 40f);
        set.Add(PlayerAnimStates.GunPartReload, 1f, false,
            new[] { (0f, idle), (0.35f, partHand), (0.65f, partHand), (1f, idle) },
            new[] { (0.8f, PlayerAnimEvents.GunPartReloadDone) });

        AddModifyAndDrop(set, gun, idleTorso, idle, new GunPlacement(new Vec3(0.02f, 1.38f, 0.42f), -8f, -55f, 12f));
        return set;
    }

    /// <summary>The pistol set: two-handed, at arm's length when aimed.</summary>
    public static WeaponClipSet Pistol()
    {
        var gun = GunBlueprint.Of(GunKind.Pistol);
        var torso = WeaponPoses.Torso(0f);
        var idlePlace = new GunPlacement(new Vec3(0.04f, 1.16f, 0.34f), 40f, -8f, 0f);
        var aimPlace = new GunPlacement(new Vec3(0.02f, 1.545f, 0.47f), 0f, 0f, 0f);
        var hipPlace = new GunPlacement(new Vec3(0.06f, 1.38f, 0.42f), 0f, 0f, 0f);
        var idle = WeaponPoses.Hold(torso, gun, idlePlace);
        var idle2 = WeaponPoses.Hold(WeaponPoses.Torso(0f, headPitch: 1.5f), gun, idlePlace with { Pitch = 38f });
        var aimTorso = WeaponPoses.Torso(0f, headPitch: 5f, lean: 4f);
        var aim = WeaponPoses.Hold(aimTorso, gun, aimPlace);
        // On the aim torso, like the rifle's: the aim clip is what plays under the hip aim.
        var hip = WeaponPoses.Hold(aimTorso, gun, hipPlace);
        var set = new WeaponClipSet { Style = GunStyles.Pistol, AimSightPose = aim, AimHipPose = hip };

        set.Add(PlayerAnimStates.IdleWithWeapon, 3f, true, new[] { (0f, idle), (0.5f, idle2), (1f, idle) });
        set.Add(PlayerAnimStates.AimingWithWeapon, 2f, true, new[] { (0f, aim), (0.5f, Sway(aimTorso, gun, aimPlace)), (1f, aim) });

        var relaxed = Relaxed(torso.Clone());
        var atHolster = WeaponPoses.RightOnly(torso, PistolHolstered, p => Relaxed(p));
        var rising = WeaponPoses.RightOnly(torso, GunPlacement.Lerp(PistolHolstered, idlePlace, 0.6f), p => Relaxed(p));
        set.Add(PlayerAnimStates.PullOutWeapon, 0.8f, false,
            new[] { (0f, relaxed), (0.3f, atHolster), (0.42f, atHolster), (0.7f, rising), (1f, idle) },
            new[] { (0.36f, PlayerAnimEvents.IsHandOnGun) });
        set.Add(PlayerAnimStates.HolsterWeapon, 0.8f, false,
            new[] { (0f, idle), (0.3f, rising), (0.55f, atHolster), (0.65f, atHolster), (1f, relaxed) },
            new[] { (0.6f, PlayerAnimEvents.IsHandAwayFromGun) });

        AddReload(set, gun, torso, idlePlace, idle,
            tilt: new GunPlacement(new Vec3(0.03f, 1.28f, 0.33f), -15f, -15f, -10f),
            pouchClip: new Vec3(-0.17f, 1.04f, 0.1f), pouchClipYaw: 0f, length: 1.7f);
        set.Add(PlayerAnimStates.GunPartReload, 0.6f, false, new[] { (0f, idle), (1f, idle) },
            new[] { (0.8f, PlayerAnimEvents.GunPartReloadDone) });
        AddModifyAndDrop(set, gun, torso, idle, new GunPlacement(new Vec3(0.02f, 1.4f, 0.38f), -10f, -50f, 10f));
        return set;
    }

    /// <summary>The recoil kick, an additive clip: neutral, kicked back and up, settled.</summary>
    public static AnimationClip Recoil()
    {
        var neutral = new KeyPose();
        var kick = new KeyPose()
            .Set(HumanBone.Spine, -1f).Set(HumanBone.Chest, -1.5f).Set(HumanBone.UpperChest, -1.5f)
            .Set(HumanBone.Head, -1f)
            .Set(HumanBone.RightUpperArm, -3f, 0f, 1f).Set(HumanBone.RightHand, -5f)
            .Set(HumanBone.LeftUpperArm, -2f).Set(HumanBone.LeftHand, -3f);
        return ClipBaker.Bake("Recoil", 0.24f, loop: false,
            new[] { (0f, neutral), (0.045f, kick), (0.24f, neutral) }, RootMotionMode.None, ClipInterpolation.EaseInOut);
    }

    /// <summary>Hand poses for the hand layers: 0 relaxed, 1 full grip, 2 trigger hand (index along the frame).</summary>
    public static AnimationClip HandPose(bool left, int pose)
    {
        float curl = pose switch { 1 => 80f, 2 => 62f, _ => 22f };
        var p = new KeyPose().Set(left ? HumanBone.LeftFingers : HumanBone.RightFingers, 0f, pose == 2 ? 6f : 0f, left ? curl : -curl);
        return ClipBaker.Bake($"{(left ? "Left" : "Right")} Hand {pose}", 0.5f, loop: true, new[] { (0f, p), (0.5f, p) },
            RootMotionMode.None, ClipInterpolation.Linear);
    }

    private static void AddReload(WeaponClipSet set, GunBlueprint gun, KeyPose torso, GunPlacement idlePlace, KeyPose idle,
        GunPlacement tilt, Vec3 pouchClip, float pouchClipYaw, float length)
    {
        var seatRotation = tilt.Rotation * KMath.Euler(gun.ClipSeatAngles);
        var seat = tilt.Transform(gun.ClipSeat);
        var clipDown = Vec3.Transform(-Vec3.UnitY, seatRotation);
        KeyPose LeftWithClip(Vec3 clipPosition, Quat clipRotation, float curl = 75f)
        {
            var (wrist, rotation) = WeaponPoses.LeftWristForClip(clipPosition, clipRotation);
            return WeaponPoses.Hold(torso, gun, tilt, wrist, rotation, curl);
        }

        var onHandguard = WeaponPoses.Hold(torso, gun, tilt);
        var atOldClip = LeftWithClip(seat, seatRotation);
        var pullOld = LeftWithClip(seat + clipDown * 0.12f, seatRotation, 60f);
        var pouchRotation = KMath.Euler(-10f, pouchClipYaw, 0f);
        var atPouch = LeftWithClip(pouchClip, pouchRotation);
        var belowWell = LeftWithClip(seat + clipDown * 0.11f, seatRotation);
        var seated = LeftWithClip(seat, seatRotation);
        var slap = LeftWithClip(seat + clipDown * 0.02f, seatRotation, 30f);
        set.Add(PlayerAnimStates.ReloadWeapon, length, false,
            new[]
            {
                (0f, idle), (0.1f, onHandguard), (0.17f, atOldClip), (0.24f, pullOld), (0.34f, atPouch), (0.41f, atPouch),
                (0.53f, belowWell), (0.62f, seated), (0.7f, slap), (0.82f, onHandguard), (1f, idle),
            },
            new[]
            {
                (0.38f, PlayerAnimEvents.NewClipInLeftHand),
                (0.63f, PlayerAnimEvents.NewClipOffLeftHand),
                (0.86f, PlayerAnimEvents.ReloadDone),
            });
    }

    private static void AddModifyAndDrop(WeaponClipSet set, GunBlueprint gun, KeyPose torso, KeyPose idle, GunPlacement inspect)
    {
        var look1 = WeaponPoses.Hold(torso, gun, inspect);
        var look2 = WeaponPoses.Hold(torso, gun, inspect with { Yaw = inspect.Yaw + 12f, Pitch = inspect.Pitch + 6f });
        set.Add(PlayerAnimStates.ModifyingWeapon, 2.4f, true, new[] { (0f, look1), (0.5f, look2), (1f, look1) });
        var letGo = WeaponPoses.RightOnly(torso, new GunPlacement(new Vec3(0.2f, 1.05f, 0.42f), 55f, 0f, 0f), p => Relaxed(p));
        letGo.Set(HumanBone.RightFingers, 0f, 0f, -5f);
        set.Add(WeaponLayerExtras.DropWeapon, 0.5f, false, new[] { (0f, idle), (0.5f, letGo), (1f, Relaxed(torso.Clone())) });
    }

    // Weapon sway for the aim loop: the gun drifts a few millimetres and a fraction of a degree.
    private static KeyPose Sway(KeyPose torso, GunBlueprint gun, GunPlacement place) =>
        WeaponPoses.Hold(torso, gun, place with { Position = place.Position + new Vec3(0.003f, 0.004f, 0f), Pitch = place.Pitch - 0.6f, Yaw = place.Yaw + 0.4f });

    /// <summary>Both arms hanging at ease, as when standing (a right hand on a grip is solved again afterwards).</summary>
    private static KeyPose Relaxed(KeyPose pose)
    {
        var stand = BodyPoses.Stand(0.5f);
        foreach (var bone in ArmBones) pose[bone] = stand[bone];
        return pose;
    }

    private static readonly HumanBone[] ArmBones =
    {
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.LeftFingers,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand, HumanBone.RightFingers,
    };
}

/// <summary>Weapon-layer states the content adds beyond the ones the weapon system looks up.</summary>
public static class WeaponLayerExtras
{
    /// <summary>The right hand lets the gun go ("Weapon Pull" 2); leads to "Empty".</summary>
    public const string DropWeapon = "DropWeapon";
}
