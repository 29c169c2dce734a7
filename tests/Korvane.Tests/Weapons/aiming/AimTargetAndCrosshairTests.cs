/*
 * Checks what aiming does to the fire reference, the camera modifiers and the crosshair. Each test
 * loads the kit's player with the rifle drawn, taps "Ready" or "Fire" and reads the result after
 * few or no extra frames.
 */
using Korvane.Platform.Physics;
using Korvane.Platform.UI;
using Korvane.Player;

namespace Korvane.Tests.Weapons;

public sealed class AimTargetAndCrosshairTests
{
    [Fact]
    public void While_aiming_the_fire_reference_sits_on_what_the_centre_line_hits_and_thirty_metres_ahead_without_a_hit()
    {
        var p = WeaponPlayer.Load();
        var logic = p.AimTarget.GetComponent<TargetLogic>()!;
        var fireRef = p.AimTarget.FindChild(PlayerNodeNames.FireReference)!;
        p.Tap("Ready");
        p.Host.Step(30);
        Assert.True(logic.IsHit);
        // The wall's near face is at 10 − 0.3 / 2 = 9.85 m, the middle of this range.
        Assert.InRange(fireRef.Position.Z, 9.8f, 9.9f);

        // With its collider off, the wall no longer stops the centre line, which then meets
        // nothing ahead.
        p.Host.Scene.FindNode("Wall")!.GetComponent<BoxCollider>()!.Enabled = false;
        p.Host.Step(2);
        Assert.False(logic.IsHit);
        var expected = p.CameraRig.Position + p.CameraRig.Forward * logic.noHitZ;
        Assert.InRange(Vec3.Distance(fireRef.Position, expected), 0f, 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sight_aim_places_the_sight_camera_modifiers_and_hip_fire_the_hip_ones(bool waitForTheAimState)
    {
        var p = WeaponPlayer.Load();
        p.Tap("Fire");
        // Covers sight aim requested both right after the shot, while the gun may still be coming
        // up, and once the aim state has settled.
        if (waitForTheAimState) p.StepUntil(() => p.InState(PlayerAnimStates.AimingWithWeapon), 120, "no aim");
        Assert.Same(WeaponPlayer.Props.camModifiersHipFireAim, p.Camera.camTypeDict.LastValue);
        p.Tap("Ready");
        Assert.True(p.Weapon.IsAimingSight);
        Assert.Same(WeaponPlayer.Props.camModifiersSightAim, p.Camera.camTypeDict.LastValue);
        Assert.Equal(WeaponCSMB.c_overrideKey, p.Camera.camTypeDict.LastId);
    }

    [Fact]
    public void The_crosshair_shows_only_while_aiming()
    {
        var p = WeaponPlayer.Load();
        var canvas = p.Host.Scene.CreateNode("HUD");
        canvas.AddComponent<UiCanvas>();
        var crosshair = p.Host.Scene.CreateNode("Crosshair", canvas).AddComponent<AimCrosshair>();
        p.Host.Step(2);
        Assert.False(crosshair.IsShown);
        p.Tap("Ready");
        Assert.True(crosshair.IsShown);
        // The second tap ends the aim, and two frames let the crosshair follow.
        p.Tap("Ready");
        p.Host.Step(2);
        Assert.False(crosshair.IsShown);
    }
}
