using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>The poses the pose scenes show.</summary>
public enum SoldierShowPose
{
    /// <summary>Standing at ease.</summary>
    Standing,
    /// <summary>Walking forward.</summary>
    Walking,
    /// <summary>Running forward.</summary>
    Running,
    /// <summary>Sprinting.</summary>
    Sprinting,
    /// <summary>Crouched at rest.</summary>
    Crouching,
    /// <summary>Crouch-walking.</summary>
    CrouchWalking,
    /// <summary>Rifle at the ready.</summary>
    RifleIdle,
    /// <summary>Aiming a rifle over the sight.</summary>
    AimingRifle,
    /// <summary>Aiming a pistol in both hands.</summary>
    AimingPistol,
    /// <summary>Walking with a rifle at the ready.</summary>
    RifleWalking,
}

/// <summary>
/// A small concrete pad with one soldier holding one pose, seen from the front right by a camera that follows it:
/// the scenes the README's screenshots are taken in ("Pose" + the pose's name, e.g. "PoseAimingRifle").
/// </summary>
public sealed class SoldierPoseScene : SceneBuilder
{
    private readonly SoldierShowPose _pose;

    /// <summary>A scene showing <paramref name="pose"/>.</summary>
    public SoldierPoseScene(SoldierShowPose pose) => _pose = pose;

    /// <inheritdoc />
    public override string Name => "Pose" + _pose;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        ShowStage.SunAndSky(scene);
        ShowStage.Box(scene, null, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(120f, 0.5f, 120f), ShowStage.Concrete, SurfacePattern.Checker);
        ShowStage.Box(scene, null, "Low Wall", new Vec3(-4f, 0.45f, -1f), new Vec3(0.4f, 0.9f, 6f), Rgba.FromHex(0xB3ADA2));
        ShowStage.Box(scene, null, "Crate", new Vec3(-3f, 0.5f, -4f), new Vec3(1f, 1f, 1f), Rgba.FromHex(0xB08850), yawDegrees: 20f);

        bool crouched = _pose is SoldierShowPose.Crouching or SoldierShowPose.CrouchWalking;
        GunKind? gun = _pose switch
        {
            SoldierShowPose.AimingPistol => GunKind.Pistol,
            SoldierShowPose.AimingRifle or SoldierShowPose.RifleIdle or SoldierShowPose.RifleWalking => GunKind.Rifle,
            _ => null,
        };
        var soldier = ShowStage.Soldier(scene, "Soldier", SoldierPalette.Player, Vec3.Zero, 0f, gun, ShowStage.PlayerTag);
        float speed = _pose switch
        {
            SoldierShowPose.Walking or SoldierShowPose.CrouchWalking or SoldierShowPose.RifleWalking => Animation.SoldierClips.WalkRadius,
            SoldierShowPose.Running => Animation.SoldierClips.RunRadius,
            SoldierShowPose.Sprinting => Animation.SoldierClips.SprintRadius,
            _ => 0f,
        };
        soldier.AddComponent<SoldierShowDriver>(d =>
        {
            d.Armed = gun != null;
            d.LocomotionStyle = ShowStage.LocomotionStyleFor(crouched, gun != null);
            d.WeaponStyle = gun == GunKind.Pistol ? GunStyles.Pistol : GunStyles.Rifle;
            d.Aim = _pose is SoldierShowPose.AimingRifle or SoldierShowPose.AimingPistol;
            d.Velocity = new Vec2(0f, speed);
        });

        var camera = ShowStage.Camera(scene, "Main Camera", fov: 40f);
        camera.AddComponent<FollowCamera>(f =>
        {
            f.Target = soldier;
            bool aiming = _pose is SoldierShowPose.AimingRifle or SoldierShowPose.AimingPistol;
            f.Offset = aiming ? new Vec3(3f, 1.45f, 1.1f) : speed > 0f ? new Vec3(4.2f, 0.9f, 1.6f) : new Vec3(2.6f, 1.1f, 3.3f);
            f.LookHeight = aiming ? 1.3f : crouched ? 0.7f : 0.95f;
        });
    }
}
