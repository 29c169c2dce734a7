using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Weapons.aiming;

/// <summary>The yard's soldier aiming: the rifle's muzzle points at the point the crosshair marks, level and steep.</summary>
public sealed class MuzzleAtCrosshairTests
{
    private static (HeadlessHost Host, PlayerAtts Atts, PlayerCamera Camera, SceneNode FireReference) Yard()
    {
        var host = new HeadlessHost();
        host.Load(new TestYard());
        var player = host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        player.Position = new Vec3(0f, 0f, -35f);
        var rig = host.Scene.FindNode(TestYard.CameraRigName)!;
        host.Step(10);
        host.Step(1, (i, _) => i.Press(InputActionNames.Holster));
        host.Step(1, (i, _) => i.Release(InputActionNames.Holster));
        host.Step(90);
        host.Step(1, (i, _) => i.SetButton(InputActionNames.Ready, true, ButtonSource.OnScreen));
        host.Step(1, (i, _) => i.SetButton(InputActionNames.Ready, false, ButtonSource.OnScreen));
        host.Step(60);
        return (host, player.GetComponent<PlayerAtts>()!, rig.GetComponent<PlayerCamera>()!, rig.FindDescendant(PlayerNodeNames.FireReference)!);
    }

    private static void Look(HeadlessHost host, float pitchPixelsPerFrame, int frames)
    {
        const int finger = -7;
        host.Step(1, (i, _) => { i.TouchDown(finger, i.Screen.Size * 0.75f, TouchSource.Look); i.SetButton(InputActionNames.RightSide, true, ButtonSource.OnScreen); });
        host.Step(frames, (i, _) => i.MoveTouchBy(finger, new Vec2(0f, pitchPixelsPerFrame)));
        host.Step(1, (i, _) => { i.TouchUp(finger); i.SetButton(InputActionNames.RightSide, false, ButtonSource.OnScreen); });
    }

    [Theory]
    [InlineData(1.5f, 2f)]   // looking up, the aim point far off
    [InlineData(0f, 2f)]     // the start: a little down, the aim point on the ground ahead
    [InlineData(-1.5f, 2f)]  // steeply down, the aim point at his feet
    public void The_muzzle_points_at_the_aim_point_the_crosshair_marks(float lookPixelsPerFrame, float maxDegrees)
    {
        var (host, atts, camera, fireRef) = Yard();
        Look(host, lookPixelsPerFrame, 40);
        host.Step(60);

        var weapon = atts.WeaponSystem()!;
        var muzzle = weapon.cGunAtt!.spawn!;
        var toAim = fireRef.Position - muzzle.Position;
        float angle = KMath.Angle(muzzle.Forward, toAim);
        var head = Korvane.Content.Characters.SoldierRig.FindBone(atts.Node, Korvane.Platform.Animation.HumanBone.Head)!;
        string where = $"camera pitch {camera.VerticalRotation:F1}, aim point {toAim.Length():F1} m off";
        Assert.True(weapon.IsAimingSight, where);
        // A barrel that followed the chest only was 11 to 12 degrees off (45 looking steeply down).
        Assert.True(angle < maxDegrees, $"the muzzle points {angle:F2} degrees off the aim point ({where})");
        // Looking down, the rifle once rose above his head.
        if (camera.VerticalRotation > 0f) Assert.True(muzzle.Position.Y < head.Position.Y, $"the gun is held above the head ({where})");
    }
}
