namespace Korvane.Platform.Input;

/// <summary>
/// Turns one frame of <see cref="DeviceState"/> into virtual input through the <see cref="InputBindings"/> table. All
/// the device rules live here, headless and tested; the desktop layer only reads its devices into a
/// <see cref="DeviceState"/>.
/// </summary>
/// <remarks>
/// <para>Two pointer modes. With the cursor free (menus, or playing with the on-screen controls) the mouse is a
/// pointer: it hovers, and its left button is a touch (finger <see cref="MouseFingerId"/>) that the UI hit-tests;
/// mouse buttons do not press their bound virtual buttons. With the cursor captured, mouse buttons press their
/// bindings and mouse movement drives the look finger.</para>
/// <para>The look finger (<see cref="LookFingerId"/>, source <see cref="TouchSource.Look"/>) stands in for a thumb on
/// the look area: while the cursor is captured or a look stick is deflected, it is down and
/// <see cref="InputBindings.LookButton"/> is held, and each frame it moves by the mouse movement and the stick. The
/// game turns the camera by the finger's movement in pixels, so the mouse moves it by its own pixels (a mouse pixel
/// turns the same angle at any frame rate) and the stick by its speed times the frame time.</para>
/// </remarks>
public sealed class DeviceInputMapper
{
    /// <summary>The finger id of the free mouse pointer's left button.</summary>
    public const int MouseFingerId = -1;

    /// <summary>The finger id of the look finger.</summary>
    public const int LookFingerId = -2;

    private readonly List<int> _touchIds = new();
    private readonly List<int> _seenIds = new();

    /// <summary>Creates a mapper over <paramref name="bindings"/>.</summary>
    public DeviceInputMapper(InputBindings bindings) => Bindings = bindings;

    /// <summary>The binding table in use; it can be swapped when the player rebinds.</summary>
    public InputBindings Bindings { get; set; }

    /// <summary>Writes this frame's virtual input from <paramref name="device"/>. Call once per frame in the input phase.</summary>
    public void Apply(DeviceState device, VirtualInput input)
    {
        var screen = new ReferenceScreen(device.WindowSize.X, device.WindowSize.Y);
        input.Screen = screen;
        if (!device.WindowFocused) device.ClearControls();
        bool captured = device.CursorCaptured && device.WindowFocused;

        ApplyButtons(device, input, captured);
        ApplyAxes(device, input);
        ApplyPointer(device, input, screen, captured);
        ApplyTouchScreen(device, input, screen);
        ApplyLook(device, input, screen, captured);
        if (device.AnyKeyPressed) input.MarkAnyKeyDown();
    }

    private void ApplyButtons(DeviceState device, VirtualInput input, bool captured)
    {
        var names = Bindings.ButtonNames;
        for (int i = 0; i < names.Count; i++)
        {
            var controls = Bindings.ControlsOf(names[i]);
            bool held = false, tapped = false;
            for (int c = 0; c < controls.Count && !held; c++)
            {
                // A free mouse is the pointer: its clicks belong to the UI, not to "Fire".
                if (!captured && controls[c].StartsWith(DeviceControl.MousePrefix, StringComparison.Ordinal)) continue;
                held = Value(device, controls[c]) >= 0.5f;
                tapped |= device.WasTapped(controls[c]);
            }

            // A tap shorter than a frame is down and up again before the frame reads it: it still presses once.
            if (!held && tapped && !input.GetButton(names[i], ButtonSource.Device))
            {
                input.SetButton(names[i], true);
                input.SetButton(names[i], false);
                continue;
            }

            input.SetButton(names[i], held);
        }
    }

    private void ApplyAxes(DeviceState device, VirtualInput input)
    {
        var names = Bindings.AxisNames;
        for (int i = 0; i < names.Count; i++)
        {
            var terms = Bindings.TermsOf(names[i]);
            float sum = 0f;
            for (int t = 0; t < terms.Count; t++) sum += Value(device, terms[t].Control) * terms[t].Scale;
            input.SetAxis(names[i], Math.Clamp(sum, -1f, 1f));
        }
    }

    private static void ApplyPointer(DeviceState device, VirtualInput input, ReferenceScreen screen, bool captured)
    {
        if (captured || !device.MouseInWindow || !device.WindowFocused)
        {
            input.PointerPosition = null;
            if (input.IsTouchDown(MouseFingerId)) input.TouchCancel(MouseFingerId);
            return;
        }

        var position = screen.WindowToReference(device.MousePosition);
        input.PointerPosition = position;
        bool down = device.Get(DeviceControl.MouseLeft) >= 0.5f;
        if (down) input.TouchDown(MouseFingerId, position, TouchSource.Mouse);
        else if (input.IsTouchDown(MouseFingerId)) input.TouchUp(MouseFingerId);
    }

    private void ApplyTouchScreen(DeviceState device, VirtualInput input, ReferenceScreen screen)
    {
        _seenIds.Clear();
        foreach (var (id, windowPosition) in device.TouchPoints)
        {
            if (id == MouseFingerId || id == LookFingerId) continue;
            input.TouchDown(id, screen.WindowToReference(windowPosition));
            _seenIds.Add(id);
        }

        for (int i = 0; i < _touchIds.Count; i++)
            if (!_seenIds.Contains(_touchIds[i])) input.TouchUp(_touchIds[i]);
        _touchIds.Clear();
        _touchIds.AddRange(_seenIds);
    }

    private void ApplyLook(DeviceState device, VirtualInput input, ReferenceScreen screen, bool captured)
    {
        var stick = new Vec2(input.GetAxisRaw(Bindings.LookXAxis), input.GetAxisRaw(Bindings.LookYAxis));
        bool active = captured || stick != Vec2.Zero;
        if (!active)
        {
            if (input.IsTouchDown(LookFingerId)) input.TouchUp(LookFingerId);
            input.SetButton(Bindings.LookButton, false);
            return;
        }

        if (!input.IsTouchDown(LookFingerId)) input.TouchDown(LookFingerId, screen.Size * 0.5f, TouchSource.Look);
        input.SetButton(Bindings.LookButton, true);

        float dt = input.FrameDelta;
        if (dt <= 0f) return;
        var mouse = captured ? new Vec2(device.MouseDelta.X, -device.MouseDelta.Y) * Bindings.MouseLookScale : Vec2.Zero;
        var look = mouse + stick * (Bindings.PadLookSpeed * dt);
        if (Bindings.InvertLookY) look.Y = -look.Y;
        input.MoveTouchBy(LookFingerId, look);
    }

    private float Value(DeviceState device, string control)
    {
        float v = device.Get(control);
        if (!control.StartsWith(DeviceControl.PadPrefix, StringComparison.Ordinal)) return v;
        float dz = Bindings.PadDeadZone;
        float a = MathF.Abs(v);
        if (a <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (a - dz) / (1f - dz));
    }
}
