/*
 * Feeds a simulated DeviceState through DeviceInputMapper and reads the result from VirtualInput,
 * using the SampleBindings table. The Frame helper runs one frame: it opens the frame on the
 * input, lets the test change the device, then applies the mapper. The device and input fields
 * keep their state between calls, so a test reads as a short sequence of frames. The last test
 * leaves the mapper aside and checks the text form of the bindings.
 */
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class DeviceInputMapperTests
{
    private readonly VirtualInput _input = new();
    /// <summary>
    /// The window height matters to the pointer test, where y is flipped against it.
    /// </summary>
    private readonly DeviceState _device = new() { WindowSize = new Vec2(1024, 576) };
    private readonly DeviceInputMapper _mapper = new(SampleBindings.Create());
    private int _frame;

    /// <summary>
    /// BeginFrame must come before Apply, because down, up and touch phases are judged against the
    /// frame that is open. Mouse movement is cleared first since it belongs to one frame, while
    /// controls stay as they were last set until a test changes them.
    /// </summary>
    private void Frame(Action<DeviceState>? set = null, float dt = 1f / 60f)
    {
        _input.BeginFrame(++_frame, dt);
        _device.MouseDelta = Vec2.Zero;
        set?.Invoke(_device);
        _mapper.Apply(_device, _input);
    }

    [Theory]
    [InlineData("Key.R", "Reload")]
    [InlineData("Key.Space", "Jump")]
    [InlineData("Key.Q", "Cover")]
    [InlineData("Key.LeftShift", "Sprint")]
    [InlineData("Pad.A", "Jump")]
    [InlineData("Key.Escape", "Pause")]
    public void A_bound_control_presses_its_virtual_button(string control, string button)
    {
        Frame(d => d.Set(control, true));
        Assert.True(_input.GetButtonDown(button));
        // Nothing is set here, so the control is still down on the device and the button must read
        // as held.
        Frame();
        Assert.True(_input.GetButton(button));
        Frame(d => d.Set(control, false));
        Assert.True(_input.GetButtonUp(button));
    }

    [Fact]
    public void Keys_and_sticks_drive_the_move_axes_with_a_dead_zone()
    {
        Frame(d => { d.Set("Key.W", true); d.Set("Key.A", true); });
        Assert.Equal((-1f, 1f), (_input.GetAxisRaw("HorizontalL"), _input.GetAxisRaw("VerticalL")));

        // With a dead zone of 0.2, the 0.1 on X counts as no movement, while the 0.6 on Y is
        // rescaled over what is left of the range.
        Frame(d => { d.Set("Key.W", false); d.Set("Key.A", false); d.Set(DeviceControl.PadLeftX, 0.1f); d.Set(DeviceControl.PadLeftY, 0.6f); });
        Assert.Equal(0f, _input.GetAxisRaw("HorizontalL"));
        Assert.Equal(0.5f, _input.GetAxisRaw("VerticalL"), 4); // (0.6 − 0.2) / (1 − 0.2)
    }

    [Fact]
    public void A_free_mouse_is_a_pointer_and_a_finger_but_does_not_fire()
    {
        Frame(d => { d.MousePosition = new Vec2(100, 76); d.Set(DeviceControl.MouseLeft, true); });
        Assert.False(_input.GetButton("Fire"));
        // 576 − 76 = 500.
        Assert.Equal(new Vec2(100, 500), _input.PointerPosition); // y flipped into reference space
        Assert.True(_input.TryGetTouch(DeviceInputMapper.MouseFingerId, out var t));
        Assert.Equal((TouchPhase.Began, TouchSource.Mouse), (t.Phase, t.Source));

        Frame(d => d.Set(DeviceControl.MouseLeft, false));
        _input.TryGetTouch(DeviceInputMapper.MouseFingerId, out t);
        Assert.Equal(TouchPhase.Ended, t.Phase);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    public void Captured_mouse_movement_drives_the_look_finger_the_same_at_any_frame_rate(float dt)
    {
        // Capturing the cursor is what lets the left button fire; the same click with a free mouse
        // must not. Capture also presses the look button, RightSide in the sample table, and
        // starts the look finger.
        Frame(d => { d.CursorCaptured = true; d.Set(DeviceControl.MouseLeft, true); }, dt);
        Assert.True(_input.GetButtonDown("Fire"));
        Assert.True(_input.GetButtonDown("RightSide"));
        Assert.True(_input.TryGetTouch(DeviceInputMapper.LookFingerId, out var look));
        Assert.Equal((TouchPhase.Began, TouchSource.Look), (look.Phase, look.Source));

        Frame(d => d.MouseDelta = new Vec2(20, 10), dt);
        _input.TryGetTouch(DeviceInputMapper.LookFingerId, out look);
        // The game turns by the finger's pixels: the same turn per mouse pixel whatever the frame time.
        var turn = look.DeltaPosition;
        // 20 mouse pixels at a look scale of 0.15 give 3 finger pixels; dt is absent from the sum,
        // so both frame times must agree.
        Assert.Equal(20f * 0.15f, turn.X, 3);
        Assert.Equal(-10f * 0.15f, turn.Y, 3); // mouse down (window y+) looks down (reference y−)

        // Letting the cursor go must end the look finger and release its button, or the view would
        // stay held.
        Frame(d => d.CursorCaptured = false, dt);
        Assert.True(_input.GetButtonUp("RightSide"));
        _input.TryGetTouch(DeviceInputMapper.LookFingerId, out look);
        Assert.Equal(TouchPhase.Ended, look.Phase);
    }

    [Fact]
    public void Bindings_round_trip_through_text_and_a_bad_line_leaves_its_default()
    {
        var defaults = SampleBindings.Create();
        var text = defaults.Format();
        var errors = new List<string>();
        InputBindings.Parse(text, defaults, errors, out var back);
        Assert.Empty(errors);
        Assert.Equal(text, back.Format());

        // Two lines apply, Reload and HorizontalL. Two are refused, the Fire line for Key.Nope and
        // the Junk line for having no assignment, which gives the error count checked below.
        int applied = InputBindings.Parse("[buttons]\nFire = Key.K, Key.Nope\nReload = Key.L\n[axes]\nHorizontalL = +Key.L, -Key.J\nJunk\n", defaults, errors, out var edited);
        Assert.Equal(2, applied);
        Assert.Equal(defaults.ControlsOf("Fire"), edited.ControlsOf("Fire")); // one unknown control: the whole line is refused
        Assert.Equal(new[] { "Key.L" }, edited.ControlsOf("Reload"));
        Assert.Equal(new[] { new AxisTerm("Key.L", 1f), new AxisTerm("Key.J", -1f) }, edited.TermsOf("HorizontalL"));
        Assert.Equal(defaults.TermsOf("VerticalL"), edited.TermsOf("VerticalL")); // not named: the default stands
        Assert.Equal(2, errors.Count);
    }
}
