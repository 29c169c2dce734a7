/*
 * Checks the weapon system from outside: drawing, the two kinds of aim, the values offered to the
 * HUD, and start-up with a broken rig. An aim places overrides on the camera, locomotion and look
 * components under one shared key, and the tests follow that key to see them placed and released.
 * Hip-fire aim ends by itself after a time, while sight aim lasts until its toggle is tapped
 * again.
 */
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

public sealed class WeaponSystemScenarioTests
{
    [Fact]
    public void Drawing_puts_the_gun_in_the_right_hand_and_raises_the_arm_layer()
    {
        var p = WeaponPlayer.Load();
        Assert.Same(p.Gun, p.Weapon.cGunAtt);
        Assert.True(p.Gun.Node.ActiveSelf);
        Assert.Same(p.Weapon.RightHandHold, p.Gun.Node.Parent);
        // The layers are given 120 frames to blend in, since the weights must equal exactly 1.
        p.Host.Step(120);
        Assert.Equal(1f, p.Graph.GetLayerWeight(WeaponCSMB.c_RightArmLayer));
        Assert.Equal(1f, p.Graph.GetLayerWeight(WeaponCSMB.c_LeftArmLayer));
    }

    [Fact]
    public void Hip_fire_aim_places_the_camera_locomotion_and_look_overrides_and_releases_them_after_five_seconds()
    {
        var p = WeaponPlayer.Load();
        var events = new List<string>();
        p.Weapon.Events.onWeaponHipFireAim += _ => events.Add("hip");
        p.Weapon.Events.onWeaponAim += _ => events.Add("aim");
        p.Weapon.Events.onWeaponUnAim += _ => events.Add("unaim");
        p.Tap("Fire");
        Assert.True(p.Weapon.IsAimingHipFire);
        Assert.False(p.Weapon.IsAimingSight);
        Assert.True(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.True(p.Atts.SmbLoco!.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.True(p.Atts.SmbLookIK!.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.Equal(new[] { "hip", "aim" }, events);

        // The aim must survive 4.5 s and then end unaided. The range of 5 to 7 applies to the
        // total clock time, which also includes whatever ran before the tap.
        p.Host.StepSeconds(4.5f);
        Assert.True(p.Weapon.IsAimingHipFire);
        p.StepUntil(() => !p.Weapon.IsAiming, 120, "the hip-fire aim did not end by itself");
        Assert.InRange(p.Host.Runtime.Clock.Time, 5f, 7f);
        Assert.False(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.False(p.Atts.SmbLoco!.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.False(p.Atts.SmbLookIK!.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.Equal(new[] { "hip", "aim", "unaim" }, events);
        p.StepUntil(() => p.InState(S.IdleWithWeapon), 120, "the weapon layer did not return to idle");
    }

    [Fact]
    public void Sight_aim_lasts_while_the_toggle_is_on_and_releases_the_overrides_when_it_goes_off()
    {
        var p = WeaponPlayer.Load();
        p.Tap("Ready");
        Assert.True(p.Weapon.IsAimingSight);
        Assert.True(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        // Six seconds is longer than a hip-fire aim lasts, so an aim still active here is not
        // bound by that timeout.
        p.Host.StepSeconds(6f);
        Assert.True(p.Weapon.IsAimingSight);
        Assert.True(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKey));

        p.Tap("Ready");
        p.Host.Step(2);
        Assert.False(p.Weapon.IsAiming);
        Assert.False(p.Camera.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
        Assert.False(p.Atts.SmbLookIK!.IsOverridenWithKey(WeaponCSMB.c_overrideKey));
    }
}

public sealed class WeaponSystemSetupTests
{
    [Fact]
    public void The_hud_getters_report_the_current_gun()
    {
        var p = WeaponPlayer.Load(g => g.currentClipCapacity = 17);
        Assert.Equal(p.Gun.weaponName, p.Weapon.GetCurrentWeaponName());
        Assert.NotEqual("", p.Weapon.GetCurrentWeaponName());
        Assert.Equal(17, p.Weapon.GetCurrentClip());
        Assert.Equal(p.Gun.gunStyle, p.Weapon.GetCGunStyle());
        Assert.Same(p.Gun, p.Weapon.GetWeaponScriptOf(0));
        // The player carries one gun, so index 1 is past the end and yields null instead of an
        // exception.
        Assert.Null(p.Weapon.GetWeaponScriptOf(1));
        Assert.True(p.Weapon.HaveAnyWeapon());
    }

    [Fact]
    public void A_rig_without_an_aim_target_disables_the_player_with_the_system_named()
    {
        // The capture opens before the player loads, because the message is logged during loading.
        using var log = new Korvane.Platform.Diagnostics.LogCapture();
        // The node keeps its name and place in the rig and loses just its tag, which is enough to
        // make the lookup fail. The player's input is then expected to be disabled.
        var p = WeaponPlayer.Load(drawn: false, tuneRig: rig => rig.FindDescendant("Aim Target")!.Tag = "Untagged");
        Assert.True(log.Contains("Needed transform not found in WeaponCSMB"));
        Assert.False(p.UserInput.Enabled);
    }
}
