using Korvane.Common;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Platform.Physics;
using Korvane.Platform.Scene;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// Puts the player character into a scene: the soldier with the player's behaviours in its graph, an upright capsule
/// on a rigid body, health, the attribute hub with a standing and a crouching style and a look style, the input with
/// its flag relays, the camera rig driven by the player camera, the on-screen controls and the captured mouse.
/// </summary>
public static class PlayerSetup
{
    /// <summary>The player's node name.</summary>
    public const string PlayerName = "Player";

    /// <summary>The camera rig's root node name.</summary>
    public const string CameraRigName = "Camera Rig";

    /// <summary>The player's graph: the soldier's graph with the player's behaviours at their slots.</summary>
    public static Platform.Animation.AnimGraphAsset BuildGraph() =>
        PlayerGraphBuilder.Build(new PlayerGraphSlots()
            .Attach<LookIKCSMB>(PlayerGraphSlot.Play)
            .Attach<GroundedCheckSMB>(PlayerGraphSlot.Grounded)
            .Attach<LocomotionCSMB>(PlayerGraphSlot.Locomotion));

    /// <summary>The yard's locomotion styles: standing and crouching, each the other's crouch partner.</summary>
    public static List<LocomotionStyle> LocomotionStyles() => new()
    {
        new LocomotionStyle
        {
            animLocomStyleParam = PlayerLocomotionStyles.Stand,
            switchToStyleIndexOnCrouchBtn = 1,
            locomotionProps = Gaits(sprint: true),
        },
        new LocomotionStyle
        {
            animLocomStyleParam = PlayerLocomotionStyles.Crouch,
            isCrouchingStyle = true,
            switchToStyleIndexOnCrouchBtn = 0,
            locomotionProps = Gaits(sprint: false),
        },
    };

    // The gait follows the speed value, which straight ahead is the squared blend velocity: the thresholds sit just
    // below the walk and run radii squared (0.25 and 0.64), so a straight stick runs and "Sprint" sprints.
    private static LocomotionProps Gaits(bool sprint) => new()
    {
        walkVelocityLimit = SoldierClips.WalkRadius,
        runVelocityLimit = SoldierClips.RunRadius,
        sprintVelocityLimit = sprint ? SoldierClips.SprintRadius : SoldierClips.RunRadius,
        allowWalkToRunAtSpeed = 0.2f,
        allowRunToSprintAtSpeed = 0.6f,
    };

    /// <summary>Builds the rig and the player; returns the player's node.</summary>
    public static SceneNode Build(Scene scene, Vec3 position, float yawDegrees)
    {
        var rig = BuildCameraRig(scene);
        var (_, lookArea) = PlayerTouchControls.Build(scene);

        var player = SoldierBuilder.Build(PlayerName, SoldierPalette.Player, BuildGraph(), PlayerNodeNames.PlayerTag);
        player.LocalPosition = position;
        player.LocalRotation = Platform.Math.KMath.Euler(0f, yawDegrees, 0f);
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vec3(0f, 0.9f, 0f);
        });
        player.AddComponent<RigidBody>(b =>
        {
            b.Mass = 80f;
            b.FreezeRotation = true;
            b.Friction = 0f;
        });
        player.AddComponent<Health>();
        player.AddComponent<PlayerAtts>(a =>
        {
            a.groundLayer = LayerMask.Everything;
            a.locomotionStyles = LocomotionStyles();
            a.lookAtIKStyles = new List<LookAtIKStyle> { new() };
            a.focusCamModifierOnDead = new FocusCameraSerializedFields { LerpedTransformOffset = new Vec3(0f, 3.5f, -3.5f), LerpPosSpeed = 1.5f };
        });
        player.AddComponent<SetupAndUserInput>(i =>
        {
            i.cameraRig = rig;
            i.rightSide = lookArea;
        });
        player.AddComponent<InputFlagRelay>(r => (r.buttonName, r.flag) = ("FreeLook", InputFlagRelay.Flag.FirstPersonLook));
        player.AddComponent<InputFlagRelay>(r => (r.buttonName, r.flag) = ("CameraReset", InputFlagRelay.Flag.CameraReset));
        player.AddComponent<CaptureCursor>();
        player.AddComponent<NoAirborneJumpGuard>();
        scene.Add(player);
        return player;
    }

    private static SceneNode BuildCameraRig(Scene scene)
    {
        var rig = new SceneNode(CameraRigName);
        rig.AddComponent<PlayerCamera>(c =>
        {
            c.wallDetectLayerMask = LayerMask.GetMask("Default");
            // Over the right shoulder, a little higher than the head.
            c.defaultCameraOffset = new Vec3(0.45f, 0.3f, -3.6f);
            c.startRotations = new Vec2(16f, 0f);
        });
        scene.Add(rig);
        ShowStage.Camera(scene, PlayerNodeNames.MainCamera, rig, fov: 60f);
        scene.CreateNode(PlayerNodeNames.MoveReference, rig);
        var turnTo = scene.CreateNode(PlayerNodeNames.TurnToReference, rig);
        turnTo.LocalPosition = new Vec3(0f, 0f, 20f);
        var target = scene.CreateNode("Aim Target", rig);
        target.Tag = PlayerNodeNames.TargetTag;
        target.LocalPosition = new Vec3(0f, 0f, 10f);
        scene.CreateNode(PlayerNodeNames.FireReference, target);
        return rig;
    }
}
