/*
 * Drives the soldier with simulated keyboard and mouse state and checks free look and aiming. The
 * constructor loads the yard, moves the player and runs ten frames, so a test starts from a scene
 * already running. Frames edits the shared DeviceState, lets the mapper write it to the host's
 * input and then clears the taps; that order makes a tap last one frame while a held control stays
 * down. SubFrameTap and HoldKey are one-frame uses of it, after which a test steps on and reads
 * the weapon, locomotion or sign.
 */
using Korvane.Content.Input;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Player;

namespace Korvane.Tests.Player.input;

/// <summary>
/// The soldier in the test yard played through the desktop's own path: device state, the game's default bindings and
/// the device mapper, as the window program feeds them (mouse captured).
/// </summary>
public sealed class DesktopControlsInYardTests
{
    private readonly DeviceState _device = new() { CursorCaptured = true };
    private readonly DeviceInputMapper _mapper = new(DefaultBindings.Create());
    private readonly HeadlessHost _host;
    private readonly PlayerAtts _atts;

    public DesktopControlsInYardTests()
    {
        _host = new HeadlessHost();
        _host.Load(new TestYard());
        var player = _host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        player.Position = new Vec3(0f, 0f, -35f);
        _atts = player.GetComponent<PlayerAtts>()!;
        Frames(10);
    }

    private WeaponCSMB Weapon => _atts.WeaponSystem()!;

    private FreeLookSign Sign => _host.Scene.FindComponent<FreeLookSign>()!;

    /// <summary>
    /// The callback runs on each of the n frames, before the mapper reads the device. ClearTaps has
    /// to follow Apply: sooner, the tap would be gone before it was mapped; left out, it would
    /// still be there on the next frame.
    /// </summary>
    private void Frames(int n, Action<DeviceState>? set = null) =>
        _host.Step(n, (input, _) =>
        {
            set?.Invoke(_device);
            _mapper.Apply(_device, input);
            _device.ClearTaps();
        });

    /// <summary>A key down and up again between two frames: only the key queue saw it.</summary>
    private void SubFrameTap(string key) => Frames(1, d => d.Tap(key));

    /// <summary>
    /// Sets the control once. Later Frames calls without a callback leave it alone, so it stays
    /// down until a call with false.
    /// </summary>
    private void HoldKey(string control, bool down) => Frames(1, d => d.Set(control, down));

    [Fact]
    public void A_key_tap_shorter_than_a_frame_toggles_free_look_once_and_the_sign_says_what_is_locked()
    {
        SubFrameTap("Key.Z");
        Frames(20);

        Assert.True(_atts.SmbLoco!.IsFreeLooking);
        Assert.True(Sign.IsShown);

        SubFrameTap("Key.Z");
        Frames(20);

        Assert.False(_atts.SmbLoco.IsFreeLooking);
        Assert.False(Sign.IsShown);
    }

    [Fact]
    public void Holding_the_right_mouse_button_aims_over_the_sight_and_letting_go_stops()
    {
        SubFrameTap("Key.H"); // draw
        Frames(90);

        HoldKey(DeviceControl.MouseRight, true);
        Frames(40);
        Assert.True(Weapon.IsAimingSight);

        HoldKey(DeviceControl.MouseRight, false);
        Frames(30);
        Assert.False(Weapon.IsAiming);
        Assert.False(_atts.GetComponent<SetupAndUserInput>()!.m_Fire2Press);
    }

    [Fact]
    public void Holding_aim_before_the_gun_is_out_aims_once_it_is_drawn()
    {
        HoldKey(DeviceControl.MouseRight, true);
        SubFrameTap("Key.H");
        Frames(120, d => d.Set(DeviceControl.MouseRight, true));

        Assert.True(Weapon.IsAimingSight);
    }

    [Fact]
    public void With_the_toggle_setting_a_click_of_the_right_mouse_button_aims_until_the_next_click()
    {
        // The setting is stored before the second yard is loaded, and that host takes over the
        // same settings object. The local Step repeats Frames for it, because Frames steps only
        // _host.
        _host.Runtime.Settings.SetInt(AimButtonHold.ToggleSettingKey, 1);
        var host = new HeadlessHost();
        host.Runtime.Settings = _host.Runtime.Settings;
        host.Load(new TestYard());
        var atts = host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!.GetComponent<PlayerAtts>()!;
        void Step(int n, Action<DeviceState>? set = null) => host.Step(n, (input, _) =>
        {
            set?.Invoke(_device);
            _mapper.Apply(_device, input);
            _device.ClearTaps();
        });

        Step(10);
        Step(1, d => d.Tap("Key.H"));
        Step(90);
        Step(1, d => d.Tap(DeviceControl.MouseRight));
        Step(40);
        Assert.True(atts.WeaponSystem()!.IsAimingSight);

        Step(1, d => d.Tap(DeviceControl.MouseRight));
        Step(30);
        Assert.False(atts.WeaponSystem()!.IsAiming);
    }

    [Fact]
    public void An_on_screen_aim_button_keeps_its_toggle()
    {
        SubFrameTap("Key.H");
        Frames(90);

        // The on-screen state is written after the mapper has run, with the mouse button up in
        // both frames. Down for one frame and up the next makes one click, and the sight must
        // still be up 40 frames later.
        _host.Step(1, (i, _) => { _mapper.Apply(_device, i); i.SetButton(InputActionNames.Ready, true, ButtonSource.OnScreen); });
        _host.Step(1, (i, _) => { _mapper.Apply(_device, i); i.SetButton(InputActionNames.Ready, false, ButtonSource.OnScreen); });
        Frames(40);

        Assert.True(Weapon.IsAimingSight);
    }
}
