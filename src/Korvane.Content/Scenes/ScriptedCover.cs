using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// Plays the cover corner without anyone at the controls (see <see cref="CoverDemoYard"/>): button taps, a look finger
/// that closes in on a point, and the stick pushed towards a world direction as the camera sees it.
/// </summary>
/// <remarks>Runs after the UI's pointer routing and before the player's input pass, so the pass reads this frame's values.</remarks>
[UpdateOrder(-9500)]
public sealed class ScriptedCover : Component
{
    /// <summary>The finger id of the scripted look finger.</summary>
    public const int LookFinger = -5;

    /// <summary>Seconds of each step of the script.</summary>
    public float drawAt = 0.3f, coverAt = 1.5f, upPeekAt = 3.4f, fireAt = 5.4f, unPeekAt = 6.6f, lookAtHighWallAt = 7f,
        runAt = 9.6f, slideAt = 12.2f, slideEnd = 15f, edgePeekAt = 16.4f, fireEdgeAt = 18.2f, unEdgePeekAt = 19.4f;

    [NoClone] private SceneNode? rig;
    [NoClone] private SceneNode? lowBoard;
    [NoClone] private SceneNode? highBoard;

    private static readonly Vec3 HighWallFace = CoverYard.HighWallCentre + new Vec3(0f, 0.6f, CoverYard.WallThickness / 2f);

    /// <inheritdoc />
    protected override void OnStart()
    {
        rig = Scene!.FindNode(PlayerSetup.CameraRigName);
        lowBoard = Scene.FindNode(CoverYard.LowBoardName);
        highBoard = Scene.FindNode(CoverYard.HighBoardName);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (rig == null || lowBoard == null || highBoard == null) return;
        float t = Clock.Time;
        Hold("Holster", Tap(t, drawAt));
        Hold("Cover", Tap(t, coverAt) || Tap(t, runAt));
        Hold("Ready", Tap(t, upPeekAt) || Tap(t, unPeekAt) || Tap(t, edgePeekAt) || Tap(t, unEdgePeekAt));
        Hold("Fire", (t >= fireAt && t < fireAt + 0.5f) || (t >= fireEdgeAt && t < fireEdgeAt + 0.5f));

        if (t >= upPeekAt && t < unPeekAt) Steer(lowBoard.Position);
        else if (t >= lookAtHighWallAt && t < runAt - 0.1f) Steer(HighWallFace);
        else if (t >= slideEnd && t < unEdgePeekAt) Steer(highBoard.Position);
        else LiftFinger();

        bool sliding = t >= slideAt && t < slideEnd;
        StickTowards(sliding ? Vec3.UnitX : Vec3.Zero);
    }

    private static bool Tap(float t, float at) => t >= at && t < at + 0.05f;

    private void Hold(string button, bool held)
    {
        if (Input.GetButton(button) != held) Input.SetButton(button, held, ButtonSource.OnScreen);
    }

    private void StickTowards(Vec3 world)
    {
        var forward = rig!.Forward;
        var flat = Vec3.Normalize(new Vec3(forward.X, 0f, forward.Z));
        var local = world == Vec3.Zero ? Vec3.Zero : Vec3.Transform(world, Quat.Inverse(Platform.LinearMath.KMath.LookRotation(flat)));
        Input.SetAxis(SetupAndUserInput.HorizontalAxis, local.X);
        Input.SetAxis(SetupAndUserInput.VerticalAxis, local.Z);
    }

    private void LiftFinger()
    {
        if (!Input.IsTouchDown(LookFinger)) return;
        Input.TouchUp(LookFinger);
        Input.SetButton(PlayerTouchControls.LookArea, false, ButtonSource.OnScreen);
    }

    private void Steer(Vec3 point)
    {
        if (!Input.IsTouchDown(LookFinger))
        {
            Input.TouchDown(LookFinger, Input.Screen.Size * 0.75f, TouchSource.Look);
            Input.SetButton(PlayerTouchControls.LookArea, true, ButtonSource.OnScreen);
            return;
        }

        var local = Vec3.Transform(point - rig!.Position, Quat.Inverse(rig.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
        Input.MoveTouchBy(LookFinger, Vec2.Clamp(new Vec2(yaw, pitch) * 0.3f, new Vec2(-6f), new Vec2(6f)));
    }
}
