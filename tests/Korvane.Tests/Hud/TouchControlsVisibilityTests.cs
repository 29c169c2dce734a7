/*
 * Checks when the on-screen touch controls show and hide. They start hidden, a finger brings them
 * up, and keyboard or mouse-look use takes them away after a delay, unless the player's setting
 * forces them on. Load builds the controls in a headless host with a settings store of its own,
 * and the tests feed input frame by frame and read IsShown.
 */
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Input;
using Korvane.Platform.UI;
using Korvane.Player.Hud;

namespace Korvane.Tests.Hud;

public sealed class TouchControlsVisibilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own settings folder and no
    /// saved value leaks into the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("korvane-touch-").FullName;

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private (HeadlessHost Host, TouchControlsVisibility Visibility) Load(bool forced = false)
    {
        var host = new HeadlessHost();
        // The factory must be in place before the next line first reads Runtime.Settings, and the
        // setting is written before the scene loads so the controls start with it.
        host.Runtime.SettingsFactory = () => new Platform.Storage.SettingsStore(_folder);
        new GameFlow.GameSettings(host.Runtime.Settings).Set(GameFlow.GameSettings.TouchControls, forced ? 1 : 0);
        TouchControlsVisibility? v = null;
        host.Load(scene =>
        {
            var (canvas, _) = PlayerTouchControls.Build(scene);
            v = canvas.GetComponent<TouchControlsVisibility>()!;
        });
        host.Step(2);
        return (host, v!);
    }

    // The "Jump" button's centre on the 1024 × 576 reference screen (anchored bottom right).
    private static Vec2 JumpButton()
    {
        foreach (var (name, _, anchor, offset) in PlayerTouchControls.Buttons)
            if (name == "Jump") return new Vec2(1024f, 576f) * anchor + offset;
        throw new InvalidOperationException("no Jump button");
    }

    [Fact]
    public void The_controls_start_hidden_and_a_touch_brings_them_back_pressing_the_button_under_it()
    {
        var (host, v) = Load();
        Assert.False(v.IsShown);
        bool jumped = false;
        host.Step(1, (i, _) => i.TouchDown(5, JumpButton()));
        // Read after the same single step that put the finger down, so showing the controls and
        // pressing the button must both happen in that one frame.
        jumped = host.Runtime.Input.GetButton("Jump");
        Assert.True(v.IsShown);
        Assert.True(jumped, "the finger that showed the controls did not reach the button under it");
        host.Step(1, (i, _) => i.TouchUp(5));
    }

    [Fact]
    public void Keyboard_use_hides_them_after_a_few_seconds_and_a_touch_shows_them_again()
    {
        var (host, v) = Load();
        host.Step(1, (i, _) => i.TouchDown(5, new Vec2(300f, 300f)));
        host.Step(1, (i, _) => i.TouchUp(5));
        Assert.True(v.IsShown);

        host.Step(1, (i, _) => i.Press("Sprint"));
        // Half the delay must leave them up; the full delay after it makes one and a half in
        // total, enough to hide them.
        host.StepSeconds(v.hideAfterSeconds * 0.5f);
        Assert.True(v.IsShown);
        host.StepSeconds(v.hideAfterSeconds);
        Assert.False(v.IsShown);

        host.Step(1, (i, _) => i.TouchDown(6, new Vec2(300f, 300f)));
        Assert.True(v.IsShown);
    }

    [Fact]
    public void Mouse_look_counts_as_desktop_use()
    {
        var (host, v) = Load();
        host.Step(1, (i, _) => i.TouchDown(5, new Vec2(300f, 300f)));
        host.Step(1, (i, _) => i.TouchUp(5));
        // The mouse arrives as a touch too, told apart by its Look source. If it counted as a
        // finger, the moves below would keep the controls up.
        host.Step(1, (i, _) => i.TouchDown(DeviceInputMapper.LookFingerId, new Vec2(512f, 288f), TouchSource.Look));
        host.StepSeconds(v.hideAfterSeconds + 0.5f, (i, _) => i.MoveTouchBy(DeviceInputMapper.LookFingerId, new Vec2(2f, 0f)));
        Assert.False(v.IsShown);
    }

    [Fact]
    public void The_setting_keeps_them_on_whatever_is_used()
    {
        var (host, v) = Load(forced: true);
        Assert.True(v.IsShown);
        // Sprint goes down and up on alternate frames, so there is fresh keyboard use for the
        // whole five seconds.
        host.StepSeconds(5f, (i, f) => i.SetButton("Sprint", f % 2 == 0));
        Assert.True(v.IsShown);
        Assert.True(host.Scene.FindNode(PlayerTouchControls.CanvasName)!.GetComponent<UiCanvas>()!.Enabled);
    }

    [Fact]
    public void Turning_the_setting_off_in_play_lets_keyboard_use_hide_them_again()
    {
        var (host, v) = Load(forced: true);
        new GameFlow.GameSettings(host.Runtime.Settings).Set(GameFlow.GameSettings.TouchControls, 0);
        // A changed setting is noticed at intervals and not at once, so one whole interval must
        // pass before the key press is tried.
        host.StepSeconds(TouchControlsVisibility.SettingCheckInterval + 0.1f);
        Assert.False(v.alwaysShown);
        host.Step(1, (i, _) => i.Press("Sprint"));
        host.StepSeconds(v.hideAfterSeconds + 0.5f);
        Assert.False(v.IsShown);
    }
}
