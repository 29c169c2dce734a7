using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Devices;

/// <summary>
/// Reads keyboard, mouse, gamepad and touch screen through raylib into a <see cref="DeviceState"/> and hands it to
/// the headless <see cref="DeviceInputMapper"/>, which applies the binding table. It also applies the game's cursor
/// wish (<see cref="VirtualInput.CursorLocked"/>). Call <see cref="Update"/> once per frame from the runtime's input
/// provider, after the window exists.
/// </summary>
internal sealed class DesktopInput
{
    private readonly DeviceState _device = new();
    private readonly DeviceInputMapper _mapper;
    private readonly List<(string Name, Func<int, float> Read)> _controls = new();
    private readonly Dictionary<KeyboardKey, string> _keyControls = new();
    private readonly KeyTaps _taps;
    private bool _cursorCaptured;
    private bool _skipMouseDelta;

    /// <summary>Creates the device layer over <paramref name="bindings"/>, reading key taps from <paramref name="taps"/>.</summary>
    public DesktopInput(InputBindings bindings, KeyTaps taps)
    {
        _taps = taps;
        _mapper = new DeviceInputMapper(bindings);
        ResolveControls(bindings);
    }

    /// <summary>
    /// Creates the device layer over the bindings file at <paramref name="bindingsPath"/> read over the game's
    /// default table (written with the defaults when missing, replaced by them when damaged).
    /// </summary>
    internal static DesktopInput FromFile(string bindingsPath, KeyTaps taps) =>
        new(InputBindingsFile.LoadOrCreate(bindingsPath, Korvane.Content.Input.DefaultBindings.Create()), taps);

    /// <summary>The binding table in use.</summary>
    public InputBindings Bindings => _mapper.Bindings;

    /// <summary>The gamepad read this frame, or −1 when none is connected.</summary>
    public int Gamepad { get; private set; } = -1;

    /// <summary>Replaces the binding table (after the player rebinds).</summary>
    public void Rebind(InputBindings bindings)
    {
        _mapper.Bindings = bindings;
        ResolveControls(bindings);
    }

    /// <summary>Reads the devices and writes this frame's virtual input. Call once per frame in the input phase.</summary>
    public void Update(VirtualInput input)
    {
        ApplyCursorWish(input.CursorLocked);
        Gamepad = FirstGamepad();

        _device.WindowSize = new Vec2(MathF.Max(1, GetScreenWidth()), MathF.Max(1, GetScreenHeight()));
        _device.WindowFocused = IsWindowFocused();
        _device.CursorCaptured = _cursorCaptured;
        _device.MousePosition = GetMousePosition();
        _device.MouseDelta = _skipMouseDelta ? Vec2.Zero : GetMouseDelta();
        _skipMouseDelta = false;
        _device.MouseInWindow = IsCursorOnScreen();

        foreach (var (name, read) in _controls) _device.Set(name, read(Gamepad));

        _device.TouchPoints.Clear();
        int touches = GetTouchPointCount();
        for (int i = 0; i < touches; i++) _device.TouchPoints.Add((GetTouchPointId(i), GetTouchPosition(i)));

        // Keys pressed and let go within the frame are in the queue only: they still press their bindings once.
        _device.ClearTaps();
        foreach (var key in _taps.Pressed)
        {
            if (_keyControls.TryGetValue(key, out var control)) _device.Tap(control);
            input.ReportPressedControl(DeviceControl.Key(key.ToString())); // a rebinding screen may be waiting for it
        }

        if (IsMouseButtonPressed(MouseButton.Middle)) input.ReportPressedControl(DeviceControl.MouseMiddle);
        if (IsMouseButtonPressed(MouseButton.Right)) input.ReportPressedControl(DeviceControl.MouseRight);
        bool anyKey = _taps.Pressed.Count > 0;
        anyKey |= IsMouseButtonPressed(MouseButton.Left) || IsMouseButtonPressed(MouseButton.Right);
        _device.AnyKeyPressed = anyKey;

        _mapper.Apply(_device, input);
    }

    private void ApplyCursorWish(bool locked)
    {
        bool want = locked && IsWindowFocused();
        if (want == _cursorCaptured) return;
        if (want) DisableCursor();
        else EnableCursor();
        _cursorCaptured = want;
        _skipMouseDelta = true; // the warp to or from the centre is not a movement of the player's hand
    }

    private static int FirstGamepad()
    {
        for (int i = 0; i < 4; i++)
            if (IsGamepadAvailable(i)) return i;
        return -1;
    }

    private void ResolveControls(InputBindings bindings)
    {
        _controls.Clear();
        _keyControls.Clear();
        foreach (var name in bindings.AllControls())
        {
            if (name.StartsWith(DeviceControl.KeyPrefix, StringComparison.Ordinal) &&
                Enum.TryParse<KeyboardKey>(name[DeviceControl.KeyPrefix.Length..], out var key) && key != KeyboardKey.Null)
                _keyControls[key] = name;
            var read = Resolve(name);
            if (read == null) Log.Error($"Input: the control '{name}' is not known on the desktop; its bindings do nothing.");
            else _controls.Add((name, read));
        }

        // The pointer needs the left button even when no binding names it.
        if (!bindings.AllControls().Contains(DeviceControl.MouseLeft)) _controls.Add((DeviceControl.MouseLeft, _ => IsMouseButtonDown(MouseButton.Left) ? 1f : 0f));
    }

    private static Func<int, float>? Resolve(string control)
    {
        if (control.StartsWith(DeviceControl.KeyPrefix, StringComparison.Ordinal))
        {
            if (!Enum.TryParse<KeyboardKey>(control[DeviceControl.KeyPrefix.Length..], out var key) || key == KeyboardKey.Null) return null;
            return _ => IsKeyDown(key) ? 1f : 0f;
        }

        if (control.StartsWith(DeviceControl.MousePrefix, StringComparison.Ordinal))
        {
            return control[DeviceControl.MousePrefix.Length..] switch
            {
                "Left" => _ => IsMouseButtonDown(MouseButton.Left) ? 1f : 0f,
                "Right" => _ => IsMouseButtonDown(MouseButton.Right) ? 1f : 0f,
                "Middle" => _ => IsMouseButtonDown(MouseButton.Middle) ? 1f : 0f,
                "WheelUp" => _ => GetMouseWheelMove() > 0f ? 1f : 0f,
                "WheelDown" => _ => GetMouseWheelMove() < 0f ? 1f : 0f,
                _ => null,
            };
        }

        if (!control.StartsWith(DeviceControl.PadPrefix, StringComparison.Ordinal)) return null;
        return control[DeviceControl.PadPrefix.Length..] switch
        {
            "A" => PadButton(GamepadButton.RightFaceDown),
            "B" => PadButton(GamepadButton.RightFaceRight),
            "X" => PadButton(GamepadButton.RightFaceLeft),
            "Y" => PadButton(GamepadButton.RightFaceUp),
            "LB" => PadButton(GamepadButton.LeftTrigger1),
            "RB" => PadButton(GamepadButton.RightTrigger1),
            "LT" => PadTrigger(GamepadButton.LeftTrigger2, GamepadAxis.LeftTrigger),
            "RT" => PadTrigger(GamepadButton.RightTrigger2, GamepadAxis.RightTrigger),
            "Back" => PadButton(GamepadButton.MiddleLeft),
            "Start" => PadButton(GamepadButton.MiddleRight),
            "LeftStick" => PadButton(GamepadButton.LeftThumb),
            "RightStick" => PadButton(GamepadButton.RightThumb),
            "Up" => PadButton(GamepadButton.LeftFaceUp),
            "Down" => PadButton(GamepadButton.LeftFaceDown),
            "Left" => PadButton(GamepadButton.LeftFaceLeft),
            "Right" => PadButton(GamepadButton.LeftFaceRight),
            "LeftX" => PadAxis(GamepadAxis.LeftX, 1f),
            "LeftY" => PadAxis(GamepadAxis.LeftY, -1f),   // raylib reads down as positive; ours reads up
            "RightX" => PadAxis(GamepadAxis.RightX, 1f),
            "RightY" => PadAxis(GamepadAxis.RightY, -1f),
            _ => null,
        };
    }

    private static Func<int, float> PadButton(GamepadButton button) =>
        pad => pad >= 0 && IsGamepadButtonDown(pad, button) ? 1f : 0f;

    private static Func<int, float> PadAxis(GamepadAxis axis, float sign) =>
        pad => pad >= 0 ? sign * GetGamepadAxisMovement(pad, axis) : 0f;

    // A trigger axis rests at −1 once moved but can read 0 before: count only its pulled half, or its digital button.
    private static Func<int, float> PadTrigger(GamepadButton button, GamepadAxis axis) =>
        pad => pad < 0 ? 0f : IsGamepadButtonDown(pad, button) ? 1f : MathF.Max(0f, GetGamepadAxisMovement(pad, axis));
}
