namespace Korvane.Platform.Input;

/// <summary>
/// The virtual input that game code reads: named buttons and axes, written each frame by the devices (or a test
/// script) during the frame's input phase. A press reads as "pressed this frame" for exactly the frame it happened in.
/// </summary>
public sealed class VirtualInput
{
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private int _frame;
    private int _anyKeyFrame = -1;

    /// <summary>The frame number the input currently describes.</summary>
    public int Frame => _frame;

    /// <summary>True when any button was pressed this frame.</summary>
    public bool AnyKeyDown => _anyKeyFrame == _frame;

    /// <summary>True while any button is held.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (var b in _buttons.Values)
                if (b.Held) return true;
            return false;
        }
    }

    /// <summary>Starts input frame <paramref name="frame"/>: edges of the previous frame expire and axes smooth.</summary>
    public void BeginFrame(int frame, float deltaTime)
    {
        _frame = frame;
        float dt = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        foreach (var axis in _axes.Values) axis.Smooth(dt);
    }

    // ---- buttons ---------------------------------------------------------------------------------------

    /// <summary>Sets whether button <paramref name="name"/> is held; a change makes this frame's press or release edge.</summary>
    public void SetButton(string name, bool held)
    {
        var b = Button(name);
        if (b.Held == held) return;
        b.Held = held;
        if (held)
        {
            b.PressedFrame = _frame;
            _anyKeyFrame = _frame;
        }
        else
        {
            b.ReleasedFrame = _frame;
        }
    }

    /// <summary>Holds the button down (a press edge if it was up).</summary>
    public void Press(string name) => SetButton(name, true);

    /// <summary>Lets the button go (a release edge if it was held).</summary>
    public void Release(string name) => SetButton(name, false);

    /// <summary>Releases a held button without a release edge (e.g. when a touch control is hidden).</summary>
    public void ForceRelease(string name)
    {
        if (_buttons.TryGetValue(name, out var b)) b.Held = false;
    }

    /// <summary>True while the button is held.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;

    /// <summary>True on the frame the button was pressed.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.PressedFrame == _frame;

    /// <summary>True on the frame the button was released.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.ReleasedFrame == _frame;

    // ---- axes ------------------------------------------------------------------------------------------

    /// <summary>
    /// Sets how the smoothed value of an axis follows its raw value: it moves towards a non-zero raw value at
    /// <paramref name="sensitivity"/> units per second and back to 0 at <paramref name="gravity"/>; infinity follows at once.
    /// </summary>
    public void ConfigureAxis(string name, float sensitivity, float gravity)
    {
        var a = Axis(name);
        a.Sensitivity = sensitivity > 0f ? sensitivity : float.PositiveInfinity;
        a.Gravity = gravity > 0f ? gravity : float.PositiveInfinity;
    }

    /// <summary>Sets the raw value of an axis (non-finite values read as 0).</summary>
    public void SetAxis(string name, float raw)
    {
        var a = Axis(name);
        a.Raw = float.IsFinite(raw) ? raw : 0f;
        if (float.IsPositiveInfinity(a.Sensitivity) && float.IsPositiveInfinity(a.Gravity)) a.Value = a.Raw;
    }

    /// <summary>The smoothed value of an axis (0 for an unknown axis).</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>The raw value of an axis (0 for an unknown axis).</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? a.Raw : 0f;

    private ButtonState Button(string name)
    {
        if (!_buttons.TryGetValue(name, out var b))
        {
            b = new ButtonState();
            _buttons[name] = b;
        }

        return b;
    }

    private AxisState Axis(string name)
    {
        if (!_axes.TryGetValue(name, out var a))
        {
            a = new AxisState();
            _axes[name] = a;
        }

        return a;
    }

    private sealed class ButtonState
    {
        public bool Held;
        public int PressedFrame = -1;
        public int ReleasedFrame = -1;
    }

    private sealed class AxisState
    {
        public float Raw;
        public float Value;
        public float Sensitivity = float.PositiveInfinity;
        public float Gravity = float.PositiveInfinity;

        public void Smooth(float dt)
        {
            float rate = Raw == 0f || (Value != 0f && MathF.Sign(Raw) != MathF.Sign(Value)) ? Gravity : Sensitivity;
            if (float.IsPositiveInfinity(rate)) { Value = Raw; return; }
            float step = rate * dt;
            float diff = Raw - Value;
            Value = MathF.Abs(diff) <= step ? Raw : Value + MathF.Sign(diff) * step;
        }
    }
}
