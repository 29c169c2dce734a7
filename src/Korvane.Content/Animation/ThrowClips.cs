using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Player;

namespace Korvane.Content.Animation;

/// <summary>
/// The throw layer's clips for the left hand (the gun stays low in the right) and mirrored for the right hand: the
/// take-out from the belt with the pin pulled at the chest ("IsHandOnBomb"), the arm cocked back, a held aim with a
/// little breathing, and the throw ("IsHandOffBomb"). Both events sit after the crossfade into their state
/// (<see cref="ThrowLayer"/>'s durations), so a state that is only blended through never fires them. The hand lets go
/// at the cocked pose, where it was held while aiming, so the throw starts from the point the path preview starts from.
/// </summary>
public sealed class ThrowClips
{
    private static readonly Lazy<ThrowClips> Built = new(() => new ThrowClips());

    /// <summary>Normalized time of "IsHandOnBomb" in the take-out.</summary>
    public const float HandOnBombAt = 0.5f;

    /// <summary>Normalized time of "IsHandOffBomb" in the throw.</summary>
    public const float HandOffBombAt = 0.22f;

    /// <summary>Length of the take-out, seconds.</summary>
    public const float PullOutLength = 0.75f;

    /// <summary>Length of the throw, seconds.</summary>
    public const float ThrowLength = 0.75f;

    private ThrowClips()
    {
        Left = new Side(mirrored: false);
        Right = new Side(mirrored: true);
    }

    /// <summary>The shared clips.</summary>
    public static ThrowClips Shared => Built.Value;

    /// <summary>The left-hand throw.</summary>
    public Side Left { get; }

    /// <summary>The mirrored (right-hand) throw.</summary>
    public Side Right { get; }

    /// <summary>The four clips of one hand.</summary>
    public sealed class Side
    {
        internal Side(bool mirrored)
        {
            string hand = mirrored ? "Right" : "Left";
            float m = mirrored ? -1f : 1f;
            var relaxed = Base(mirrored);
            var atBelt = Arm(mirrored, new Vec3(-0.21f * m, 1.0f, 0.1f), new Vec3(-1f * m, -0.2f, -0.6f));
            var atChest = Arm(mirrored, new Vec3(-0.06f * m, 1.3f, 0.3f), new Vec3(-1f * m, -0.8f, 0f));
            var ready = Arm(mirrored, new Vec3(-0.3f * m, 1.7f, -0.12f), new Vec3(-1f * m, 0.3f, -0.3f), twist: 14f * m);
            var readyBreath = Arm(mirrored, new Vec3(-0.3f * m, 1.71f, -0.11f), new Vec3(-1f * m, 0.3f, -0.3f), twist: 13f * m);
            var release = Arm(mirrored, new Vec3(-0.29f * m, 1.72f, -0.08f), new Vec3(-1f * m, 0.3f, -0.2f), twist: 12f * m);
            var forward = Arm(mirrored, new Vec3(-0.05f * m, 1.55f, 0.5f), new Vec3(-1f * m, -0.2f, 0f), twist: -18f * m);
            var follow = Arm(mirrored, new Vec3(0.12f * m, 1.15f, 0.42f), new Vec3(-0.6f * m, -1f, 0f), twist: -22f * m);

            PullOut = ClipBaker.BakeNormalized($"Throw {hand} PullOut", PullOutLength, false,
                new[] { (0f, relaxed), (0.3f, atBelt), (0.5f, atBelt), (0.78f, atChest), (1f, atChest) },
                events: new[] { (HandOnBombAt, PlayerAnimEvents.IsHandOnBomb) });
            ToReady = ClipBaker.BakeNormalized($"Throw {hand} ToReady", 0.4f, false, new[] { (0f, atChest), (1f, ready) });
            ReadyIdle = ClipBaker.BakeNormalized($"Throw {hand} ReadyIdle", 1.6f, true, new[] { (0f, ready), (0.5f, readyBreath), (1f, ready) });
            Throw = ClipBaker.BakeNormalized($"Throw {hand} Throw", ThrowLength, false,
                new[] { (0f, ready), (HandOffBombAt, release), (0.42f, forward), (0.7f, follow), (1f, relaxed) },
                events: new[] { (HandOffBombAt, PlayerAnimEvents.IsHandOffBomb) });
        }

        /// <summary>Taking the throwable out ("IsHandOnBomb").</summary>
        public AnimationClip PullOut { get; }

        /// <summary>Bringing it up.</summary>
        public AnimationClip ToReady { get; }

        /// <summary>Holding it cocked back (loops).</summary>
        public AnimationClip ReadyIdle { get; }

        /// <summary>The throw ("IsHandOffBomb").</summary>
        public AnimationClip Throw { get; }
    }

    // The other arm: the gun held low in the right hand for a left-hand throw, the left arm hanging for a right-hand one.
    private static KeyPose Base(bool mirrored, float twist = 0f)
    {
        var torso = WeaponPoses.Torso(0f);
        torso.Add(HumanBone.Spine, 0f, -twist * 0.5f, 0f).Add(HumanBone.Chest, 0f, -twist * 0.5f, 0f);
        var stand = BodyPoses.Stand(0.5f);
        if (mirrored)
        {
            foreach (var bone in LeftArm) torso[bone] = stand[bone];
            return torso;
        }

        var gunLow = new GunPlacement(new Vec3(0.14f, 1.05f, 0.28f), 45f, -20f, 8f);
        return WeaponPoses.RightOnly(torso, gunLow, _ => { });
    }

    private static KeyPose Arm(bool mirrored, Vec3 wrist, Vec3 elbowOut, float twist = 0f)
    {
        var pose = Base(mirrored, twist);
        var kin = new PoseKinematics(pose);
        kin.SolveArm(!mirrored, wrist, Vec3.Normalize(elbowOut), Quat.Identity);
        // A straight wrist: the hand follows the forearm, fingers closed round the throwable.
        var forearm = mirrored ? HumanBone.RightLowerArm : HumanBone.LeftLowerArm;
        kin.SetWorldRotation(mirrored ? HumanBone.RightHand : HumanBone.LeftHand, kin.RotationOf(forearm));
        pose.Set(mirrored ? HumanBone.RightFingers : HumanBone.LeftFingers, 0f, 0f, mirrored ? -70f : 70f);
        return pose;
    }

    private static readonly HumanBone[] LeftArm =
        { HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand, HumanBone.LeftFingers };
}
