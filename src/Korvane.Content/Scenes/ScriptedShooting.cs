using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// Plays the player's guns without anyone at the controls: "Holster" to draw, a look finger that closes in on a
/// target's chest, a "Fire" tap (hip aim), a "Ready" tap (sight aim), then "Fire" held until the target is dead.
/// </summary>
/// <remarks>Runs after the UI's pointer routing and before the player's input pass, so the pass reads this frame's values.</remarks>
[UpdateOrder(-9500)]
public sealed class ScriptedShooting : Component
{
    /// <summary>The finger id of the scripted look finger (apart from the device layer's own fingers).</summary>
    public const int LookFinger = -4;

    /// <summary>Node name of the target soldier.</summary>
    public string targetName = string.Empty;

    /// <summary>Seconds of the draw, the start of the look, the hip shot, the sight aim and the held trigger.</summary>
    public float drawAt = 0.3f, lookAt = 1.2f, hipShotAt = 2.6f, sightAt = 4.2f, holdFireAt = 5.6f;

    /// <summary>Share of the aim error the finger moves each frame, and the most pixels it moves.</summary>
    public float steerGain = 0.3f, steerLimit = 6f;

    [NoClone] private SceneNode? rig;
    [NoClone] private SceneNode? chest;
    [NoClone] private Health? targetHealth;

    /// <inheritdoc />
    protected override void OnStart()
    {
        rig = Scene!.FindNode(PlayerSetup.CameraRigName);
        var target = Scene.FindNode(targetName);
        chest = target == null ? null : SoldierRig.FindBone(target, HumanBone.Chest);
        targetHealth = target?.GetComponent<Health>();
        if (rig == null || chest == null || targetHealth == null)
            Log.Error(ToString() + $": no camera rig or no target '{targetName}' with a chest and health; the script only draws and fires.");
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float t = Clock.Time;
        Hold("Holster", t >= drawAt && t < drawAt + 0.05f);
        Hold("Fire", (t >= hipShotAt && t < hipShotAt + 0.05f) || (t >= holdFireAt && (targetHealth == null || targetHealth.health > 0f)));
        Hold("Ready", t >= sightAt && t < sightAt + 0.05f);
        if (t >= lookAt) Steer();
    }

    private void Hold(string button, bool held)
    {
        if (Input.GetButton(button) != held) Input.SetButton(button, held, ButtonSource.OnScreen);
    }

    private void Steer()
    {
        if (rig == null || chest == null) return;
        if (!Input.IsTouchDown(LookFinger))
        {
            Input.TouchDown(LookFinger, Input.Screen.Size * 0.75f, TouchSource.Look);
            Input.SetButton(PlayerTouchControls.LookArea, true, ButtonSource.OnScreen);
            return;
        }

        var local = Vec3.Transform(chest.Position - rig.Position, Quat.Inverse(rig.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
        Input.MoveTouchBy(LookFinger, Vec2.Clamp(new Vec2(yaw, pitch) * steerGain, new Vec2(-steerLimit), new Vec2(steerLimit)));
    }
}
