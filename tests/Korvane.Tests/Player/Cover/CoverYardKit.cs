using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Player;

namespace Korvane.Tests.Player.Cover;

/// <summary>
/// The test yard with the player put down beside one of the cover corner's walls, and the scripted hands that press
/// buttons, push the stick and steer the camera with a look finger.
/// </summary>
internal sealed class CoverYardKit : IDisposable
{
    private const int LookFinger = -7;
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-cover-" + Guid.NewGuid().ToString("N"));

    public CoverYardKit(Vec3 start, float yaw)
    {
        Host = new HeadlessHost();
        Host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        Host.Load(new TestYard());
        Player = Host.Scene.FindNode(TestYard.PlayerName)!;
        Rig = Host.Scene.FindNode(TestYard.CameraRigName)!;
        Atts = Player.GetComponent<PlayerAtts>()!;
        Cover = (CoverCSMB)Atts.SmbCover!;
        Graph = Atts.Graph!;
        Camera = Rig.GetComponent<PlayerCamera>()!;
        Body = Player.GetComponent<RigidBody>()!;
        Body.Position = start;
        Body.Rotation = KMath.Euler(0f, yaw, 0f);
        Host.Step(20);
    }

    public HeadlessHost Host { get; }
    public SceneNode Player { get; }
    public SceneNode Rig { get; }
    public PlayerAtts Atts { get; }
    public CoverCSMB Cover { get; }
    public Platform.Animation.AnimGraph Graph { get; }
    public PlayerCamera Camera { get; }
    public RigidBody Body { get; }
    public WeaponCSMB Weapon => Atts.WeaponSystem()!;
    public LocomotionCSMB Loco => Atts.SmbLoco!;
    public Korvane.Player.CoverTargetLogic Checker => Cover.coverChecker!;

    /// <summary>Just south of the low wall, a step from its face, near its middle.</summary>
    public static readonly Vec3 BesideLowWall = CoverYard.LowWallCentre + new Vec3(0.4f, 0f, -CoverYard.WallThickness / 2f - 0.7f);

    /// <summary>Just north of the high wall, a step from its face, near its middle.</summary>
    public static readonly Vec3 BesideHighWall = CoverYard.HighWallCentre + new Vec3(0.4f, 0f, CoverYard.WallThickness / 2f + 0.7f);

    public int CoverParam => Graph.GetInteger(CoverAnimNames.Cover);
    public float Side => Graph.GetFloat(CoverAnimNames.CoverSide);
    public float CrouchStand => Graph.GetFloat(CoverAnimNames.CrouchStand);
    public string CoverState => StateName(Graph.GetCurrentStateInfo(PlayerAnimLayers.Cover));

    public void Tap(string button)
    {
        Host.Step(1, (input, _) => input.Press(button));
        Host.Step(1, (input, _) => input.Release(button));
    }

    /// <summary>A tap of an on-screen button (the on-screen "Aim" toggles the aim, where the mouse button is held).</summary>
    public void TapOnScreen(string button)
    {
        Host.Step(1, (input, _) => input.SetButton(button, true, ButtonSource.OnScreen));
        Host.Step(1, (input, _) => input.SetButton(button, false, ButtonSource.OnScreen));
    }

    /// <summary>Presses "Cover" and waits until he stands in cover (the cover locomotion state).</summary>
    public bool TakeCover(int frames = 180)
    {
        Tap("Cover");
        return Host.StepUntil(() => CoverState == CoverAnimNames.CoverLocomotionState && !Graph.IsInTransition(PlayerAnimLayers.Cover), frames) >= 0;
    }

    /// <summary>Holds the stick at (x, y) for <paramref name="seconds"/>.</summary>
    public void Stick(float x, float y, float seconds, Action? each = null) =>
        Host.StepSeconds(seconds, (input, _) =>
        {
            input.SetAxis(SetupAndUserInput.HorizontalAxis, x);
            input.SetAxis(SetupAndUserInput.VerticalAxis, y);
            each?.Invoke();
        });

    /// <summary>Holds the stick pointing at the world direction <paramref name="world"/> as the camera sees it.</summary>
    public void StickTowards(Vec3 world, float seconds, Action? each = null)
    {
        var flat = Vec3.Normalize(new Vec3(Rig.Forward.X, 0f, Rig.Forward.Z));
        var local = Vec3.Transform(world, Quat.Inverse(KMath.LookRotation(flat)));
        Stick(local.X, local.Z, seconds, each);
    }

    /// <summary>Along the wall towards the cover side (for a wall whose normal is <paramref name="normal"/>).</summary>
    public Vec3 AlongCoverSide(Vec3 normal) => KMath.Rotate(KMath.Euler(0f, MathF.Sign(Side) * 90f, 0f), normal);

    public void ReleaseStick() => Host.Step(1, (input, _) =>
    {
        input.SetAxis(SetupAndUserInput.HorizontalAxis, 0f);
        input.SetAxis(SetupAndUserInput.VerticalAxis, 0f);
    });

    public void DrawRifle()
    {
        Tap("Holster");
        Assert.True(Host.StepUntil(() => Weapon.cGunAtt != null && Weapon.cGunAtt.Node.ActiveInHierarchy &&
                                         Graph.GetCurrentStateInfo(PlayerAnimLayers.RightArm).IsName(PlayerAnimStates.IdleWithWeapon), 400) >= 0,
            "the rifle was not drawn");
    }

    /// <summary>Turns the camera until its centre line points at <paramref name="point"/> (within a degree).</summary>
    public bool SteerCameraAt(Vec3 point, int frames = 300) =>
        Host.StepUntil(() => AimError(point).Length() < 1f, frames, (input, _) => Steer(input, point)) >= 0;

    public void Steer(VirtualInput input, Vec3 point)
    {
        if (!input.IsTouchDown(LookFinger))
        {
            input.TouchDown(LookFinger, input.Screen.Size * 0.75f, TouchSource.Look);
            input.SetButton(PlayerTouchControls.LookArea, true, ButtonSource.OnScreen);
            return;
        }

        var error = AimError(point);
        input.MoveTouchBy(LookFinger, Vec2.Clamp(error * 0.3f, new Vec2(-6f), new Vec2(6f)));
    }

    public void LiftLookFinger() => Host.Step(1, (input, _) =>
    {
        if (input.IsTouchDown(LookFinger)) input.TouchUp(LookFinger);
        input.SetButton(PlayerTouchControls.LookArea, false, ButtonSource.OnScreen);
    });

    // Yaw and pitch (degrees) from the camera rig's centre line to the point.
    public Vec2 AimError(Vec3 point)
    {
        var local = Vec3.Transform(point - Rig.Position, Quat.Inverse(Rig.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
        return new Vec2(yaw, pitch);
    }

    /// <summary>The distance of the body from the face of the wall it is in cover at.</summary>
    public float DistanceFromFace(float faceZ) => MathF.Abs(Player.Position.Z - faceZ);

    private static readonly string[] KnownStates =
    {
        CoverAnimNames.EmptyState, CoverAnimNames.ToCoverState, CoverAnimNames.CoverLocomotionState, CoverAnimNames.ToPeekState,
        CoverAnimNames.MovingToCameraCoverState, CoverAnimNames.SideSwitchFromLeftState, CoverAnimNames.SideSwitchFromRightState,
        Korvane.Content.Animation.CoverLayerBuilder.EdgePeekLeft, Korvane.Content.Animation.CoverLayerBuilder.EdgePeekRight,
        Korvane.Content.Animation.CoverLayerBuilder.UpPeek, Korvane.Content.Animation.CoverLayerBuilder.LeaveCover,
    };

    private static string StateName(Platform.Animation.AnimStateInfo info)
    {
        foreach (var name in KnownStates)
            if (info.IsName(name)) return name;
        return "?";
    }

    public void Dispose()
    {
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }
}
