using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Player;

namespace Korvane.Tests.Weapons;

/// <summary>
/// The real test yard played by input alone: "Holster" draws the carried rifle, a look finger turns the camera onto
/// an enemy target, "Ready" aims over the sight and a held "Fire" shoots until the target dies and falls.
/// </summary>
public class YardPlayerShootsTargetScenarioTests : IDisposable
{
    private const int LookFinger = -7;
    private readonly string _settings = Path.Combine(Path.GetTempPath(), "korvane-yard-arms-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Scripted_input_draws_aims_and_fires_at_a_yard_target_until_it_falls()
    {
        var host = new HeadlessHost();
        host.Runtime.SettingsFactory = () => new SettingsStore(_settings);
        host.Load(new TestYard());
        host.Step(10);
        var player = host.Scene.FindNode(TestYard.PlayerName)!;
        var atts = player.GetComponent<PlayerAtts>()!;
        var weapon = atts.WeaponSystem()!;
        var rifle = atts.weapons[0];
        var rig = host.Scene.FindNode(TestYard.CameraRigName)!;
        var crosshair = host.Scene.FindNode(PlayerSetup.CrosshairName)!.GetComponent<Korvane.Player.Hud.Crosshair2D>()!;
        var target = host.Scene.FindNode("Enemy 2")!;
        var health = target.GetComponent<Health>()!;
        var chest = SoldierRig.FindBone(target, HumanBone.Chest)!;
        var hips = SoldierRig.FindBone(target, HumanBone.Hips)!;
        float standingHips = hips.Position.Y;
        Assert.Equal(PlayerSetup.CarriedGuns.Length, atts.weapons.Count);
        Assert.False(rifle.ActiveInHierarchy); // holstered at start

        Tap(host, "Holster");
        Assert.True(host.StepUntil(() => weapon.cGunAtt?.Node == rifle && rifle.ActiveInHierarchy, 300) >= 0, "the rifle was not drawn");
        host.StepSeconds(1f);

        // Turn the camera onto the target's chest, then aim over the sight.
        Assert.True(host.StepUntil(() => AimError(rig, chest).Length() < 0.5f, 240, (input, _) => Steer(input, rig, chest)) >= 0,
            $"the camera did not turn onto the target: {AimError(rig, chest)} degrees off");
        // The thumb player taps the on-screen "Aim" button, which toggles (a held mouse button aims only while held).
        host.Step(1, (input, _) => { Steer(input, rig, chest); input.SetButton("Ready", true, ButtonSource.OnScreen); });
        host.Step(1, (input, _) => { Steer(input, rig, chest); input.SetButton("Ready", false, ButtonSource.OnScreen); });
        Assert.True(host.StepUntil(() => weapon.IsAimingSight, 120, (input, _) => Steer(input, rig, chest)) >= 0, "no sight aim");
        host.StepSeconds(0.5f, (input, _) => Steer(input, rig, chest));
        Assert.True(crosshair.IsShown);
        int clip = weapon.cGunAtt!.currentClipCapacity;

        int frames = host.StepUntil(() => health.health <= 0f, 600, (input, _) => { Steer(input, rig, chest); input.Press("Fire"); });
        host.Step(1, (input, _) => input.Release("Fire"));
        Assert.True(frames >= 0, $"still {health.health} health; {clip - weapon.cGunAtt!.currentClipCapacity} shots fired");
        Assert.InRange(clip - weapon.cGunAtt!.currentClipCapacity, 3, 30); // 28 a chest hit against 100, some shots spread wide

        host.StepSeconds(2.5f);
        Assert.True(target.GetComponent<RagdollHandOver>()!.IsRagdoll);
        Assert.True(hips.Position.Y < standingHips - 0.5f, $"hips at {hips.Position.Y}, stood at {standingHips}");
        Assert.True(hips.Position.Y > 0f, $"the body fell through the ground: hips at {hips.Position.Y}");
    }

    // Yaw and pitch (degrees) from the camera rig's centre line to the point.
    private static Vec2 AimError(SceneNode rig, SceneNode point)
    {
        var local = Vec3.Transform(point.Position - rig.Position, Quat.Inverse(rig.Rotation));
        float yaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float pitch = MathF.Atan2(local.Y, MathF.Sqrt(local.X * local.X + local.Z * local.Z)) * 180f / MathF.PI;
        return new Vec2(yaw, pitch);
    }

    // A thumb on the look area, moved by a share of the error each frame, as a player closes in on a target.
    private static void Steer(VirtualInput input, SceneNode rig, SceneNode point)
    {
        if (!input.IsTouchDown(LookFinger))
        {
            input.TouchDown(LookFinger, input.Screen.Size * 0.75f, TouchSource.Look);
            input.SetButton(PlayerTouchControls.LookArea, true, ButtonSource.OnScreen);
            return;
        }

        var error = AimError(rig, point);
        input.MoveTouchBy(LookFinger, Vec2.Clamp(error * 0.3f, new Vec2(-6f), new Vec2(6f)));
    }

    private static void Tap(HeadlessHost host, string button)
    {
        host.Step(1, (input, _) => input.Press(button));
        host.Step(1, (input, _) => input.Release(button));
    }

    public void Dispose()
    {
        if (Directory.Exists(_settings)) Directory.Delete(_settings, recursive: true);
    }
}
