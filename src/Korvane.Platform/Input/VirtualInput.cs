namespace Korvane.Platform.Input;

/// <summary>
/// The virtual input that game code reads: named buttons and axes and the touches on the screen, written each frame by
/// the devices (through <see cref="DeviceInputMapper"/>), by on-screen controls of the UI, or by a test script.
/// </summary>
/// <remarks>
/// Frame semantics: <see cref="BeginFrame"/> opens input frame N; a button pressed during frame N reads as
/// "pressed this frame" (<see cref="GetButtonDown"/>) for exactly frame N, and as held for every frame until it is
/// released. Touches that ended or were cancelled in frame N are gone in frame N + 1. Axes keep their raw value until it
/// is written again; their smoothed value moves towards it by the frame's real time, so it also moves while the game
/// is paused (menus keep working).
/// </remarks>
public sealed class VirtualInput
{
    private readonly Dictionary<string, ButtonState> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisState> _axes = new(StringComparer.Ordinal);
    private readonly List<TouchState> _touches = new();
    private readonly Stack<TouchState> _spareTouches = new();
    private int _frame;
    private int _anyKeyFrame = -1;
    private float _frameDelta;
    private double _time;

    /// <summary>The frame number the input currently describes.</summary>
    public int Frame => _frame;

    /// <summary>Real seconds of input time so far (the sum of the frames' real deltas).</summary>
    public float Time => (float)_time;

    /// <summary>The real delta of the current input frame, in seconds.</summary>
    public float FrameDelta => _frameDelta;

    /// <summary>
    /// True when any button was pressed, a touch began, or a device reported a key this frame
    /// (see <see cref="MarkAnyKeyDown"/>).
    /// </summary>
    public bool AnyKeyDown => _anyKeyFrame == _frame;

    /// <summary>True while any button is held or any finger is on the screen.</summary>
    public bool AnyKey
    {
        get
        {
            foreach (var b in _buttons.Values)
                if (b.HeldBy != 0) return true;
            for (int i = 0; i < _touches.Count; i++)
                if (!_touches[i].IsFinished) return true;
            return false;
        }
    }

    /// <summary>
    /// The screen the touches and the pointer are measured on. The desktop layer sets it from the window each frame;
    /// headless it is the 1024 × 576 reference screen.
    /// </summary>
    public ReferenceScreen Screen { get; set; } = ReferenceScreen.Default;

    /// <summary>
    /// Where the free mouse cursor is, in reference pixels, or null when there is no free cursor (captured, outside
    /// the window, or a touch-only device). The UI uses it for hover.
    /// </summary>
    public Vec2? PointerPosition { get; set; }

    /// <summary>
    /// The game's wish for the system cursor: true hides and captures it for mouse look, false frees it for menus.
    /// The desktop layer applies it.
    /// </summary>
    public bool CursorLocked { get; set; }

    /// <summary>Starts input frame <paramref name="frame"/>: edges and finished touches of the previous frame expire and axes smooth.</summary>
    public void BeginFrame(int frame, float deltaTime)
    {
        _frame = frame;
        _frameDelta = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        _time += _frameDelta;
        foreach (var axis in _axes.Values) axis.BeginFrame(_frameDelta);
        ExpireTouches();
    }

    /// <summary>Records that a device saw a key or button pressed this frame that no binding names.</summary>
    public void MarkAnyKeyDown() => _anyKeyFrame = _frame;

    /// <summary>
    /// The device control (for example "Key.Q" or "Mouse.Middle") first pressed this frame, or null: what a screen
    /// that rebinds a key waits for. The device layer reports it; it is cleared at the start of every frame.
    /// </summary>
    public string? PressedControl => _pressedControlFrame == _frame ? _pressedControl : null;

    /// <summary>Reports that <paramref name="control"/> was pressed this frame (the first report of a frame wins).</summary>
    public void ReportPressedControl(string control)
    {
        if (_pressedControlFrame == _frame || string.IsNullOrEmpty(control)) return;
        _pressedControl = control;
        _pressedControlFrame = _frame;
    }

    private string? _pressedControl;
    private int _pressedControlFrame = -1;

    // ---- buttons ---------------------------------------------------------------------------------------

    /// <summary>Sets whether button <paramref name="name"/> is held by the device layer (or a script).</summary>
    public void SetButton(string name, bool held) => SetButton(name, held, ButtonSource.Device);

    /// <summary>
    /// Sets whether <paramref name="source"/> holds button <paramref name="name"/>. The button is held while any source
    /// holds it; the first source to hold it makes this frame's press edge and the last to let go the release edge.
    /// </summary>
    public void SetButton(string name, bool held, ButtonSource source)
    {
        var b = Button(name);
        int bit = 1 << (int)source;
        int mask;
        if (held)
        {
            // A device that still holds a key after a forced release must lift it before it can press again.
            if ((b.Suppressed & bit) != 0) return;
            mask = b.HeldBy | bit;
        }
        else
        {
            b.Suppressed &= ~bit;
            mask = b.HeldBy & ~bit;
        }

        bool was = b.HeldBy != 0;
        b.HeldBy = mask;
        bool now = mask != 0;
        if (now == was) return;
        if (now)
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

    /// <summary>
    /// Releases a held button without a release edge (e.g. when a touch control is hidden or a screen resets its
    /// controls). A key still held on a device stays released until it is lifted, so it cannot press again by itself.
    /// </summary>
    public void ForceRelease(string name)
    {
        if (!_buttons.TryGetValue(name, out var b)) return;
        b.Suppressed |= b.HeldBy & (1 << (int)ButtonSource.Device);
        b.HeldBy = 0;
    }

    /// <summary>Takes one source's hold off a button without an edge; other sources keep holding it.</summary>
    public void ForceRelease(string name, ButtonSource source)
    {
        if (!_buttons.TryGetValue(name, out var b)) return;
        int bit = 1 << (int)source;
        if ((b.HeldBy & bit) == 0) return;
        if (source == ButtonSource.Device) b.Suppressed |= bit;
        b.HeldBy &= ~bit;
    }

    /// <summary>True while the button is held.</summary>
    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.HeldBy != 0;

    /// <summary>True while <paramref name="source"/> holds the button (a key on a device, or a finger on an on-screen control).</summary>
    public bool GetButton(string name, ButtonSource source) =>
        _buttons.TryGetValue(name, out var b) && (b.HeldBy & (1 << (int)source)) != 0;

    /// <summary>True on the frame the button was pressed.</summary>
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.PressedFrame == _frame;

    /// <summary>True on the frame the button was released.</summary>
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.ReleasedFrame == _frame;

    /// <summary>True once any source has written the button (so content can check that its controls exist).</summary>
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    // ---- axes ------------------------------------------------------------------------------------------

    /// <summary>
    /// Sets how the smoothed value of an axis follows its raw value: it moves away from 0 towards the raw value at
    /// <paramref name="sensitivity"/> units per second and back towards 0 at <paramref name="gravity"/>; 0, a negative
    /// or an infinite rate follows at once. With <paramref name="snap"/>, a raw value of the opposite sign first drops
    /// the smoothed value to 0, so reversing a direction does not drift through the middle.
    /// </summary>
    public void ConfigureAxis(string name, float sensitivity, float gravity, bool snap = false)
    {
        var a = Axis(name);
        a.Sensitivity = sensitivity > 0f && float.IsFinite(sensitivity) ? sensitivity : float.PositiveInfinity;
        a.Gravity = gravity > 0f && float.IsFinite(gravity) ? gravity : float.PositiveInfinity;
        a.Snap = snap;
        a.Value = a.Follow(a.Start, _frameDelta);
    }

    /// <summary>Sets the raw value of an axis (non-finite values read as 0); it stays until written again.</summary>
    public void SetAxis(string name, float raw)
    {
        var a = Axis(name);
        a.Raw = float.IsFinite(raw) ? raw : 0f;
        a.Value = a.Follow(a.Start, _frameDelta);
    }

    /// <summary>The smoothed value of an axis (0 for an unknown axis).</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : 0f;

    /// <summary>The raw value of an axis (0 for an unknown axis).</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? a.Raw : 0f;

    // ---- touches ---------------------------------------------------------------------------------------

    /// <summary>The number of touches this frame, including those that ended or were cancelled this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>The touch at <paramref name="index"/>, in the order the fingers first touched.</summary>
    public Touch GetTouch(int index) => _touches[index].ToTouch();

    /// <summary>Finds this frame's touch of finger <paramref name="fingerId"/>.</summary>
    public bool TryGetTouch(int fingerId, out Touch touch)
    {
        int i = IndexOfTouch(fingerId);
        touch = i >= 0 ? _touches[i].ToTouch() : default;
        return i >= 0;
    }

    /// <summary>
    /// A finger touches the screen at <paramref name="position"/> (reference pixels). For a finger that is already
    /// down this is a move.
    /// </summary>
    public void TouchDown(int fingerId, Vec2 position, TouchSource source = TouchSource.Finger)
    {
        position = Sanitize(position);
        int i = IndexOfTouch(fingerId);
        if (i >= 0 && !_touches[i].IsFinished)
        {
            TouchMove(fingerId, position);
            return;
        }

        // A finger lifted and put down again within one frame: the new contact replaces the old record.
        if (i >= 0)
        {
            _spareTouches.Push(_touches[i]);
            _touches.RemoveAt(i);
        }

        var t = _spareTouches.Count > 0 ? _spareTouches.Pop() : new TouchState();
        t.FingerId = fingerId;
        t.Phase = TouchPhase.Began;
        t.Position = position;
        t.Delta = Vec2.Zero;
        t.StartPosition = position;
        t.StartTime = (float)_time;
        t.Source = source;
        _touches.Add(t);
        _anyKeyFrame = _frame;
    }

    /// <summary>Moves a finger that is down to <paramref name="position"/>; an unknown finger starts a touch there.</summary>
    public void TouchMove(int fingerId, Vec2 position)
    {
        position = Sanitize(position);
        int i = IndexOfTouch(fingerId);
        if (i < 0)
        {
            TouchDown(fingerId, position);
            return;
        }

        var t = _touches[i];
        if (t.IsFinished) return;
        if (t.Phase != TouchPhase.Began)
        {
            t.Delta += position - t.Position;
            t.Phase = t.Delta != Vec2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        }

        t.Position = position;
    }

    /// <summary>Moves a finger that is down by <paramref name="delta"/> reference pixels (the look finger).</summary>
    public void MoveTouchBy(int fingerId, Vec2 delta)
    {
        int i = IndexOfTouch(fingerId);
        if (i < 0 || _touches[i].IsFinished) return;
        TouchMove(fingerId, _touches[i].Position + Sanitize(delta));
    }

    /// <summary>The finger leaves the screen: the touch reads <see cref="TouchPhase.Ended"/> this frame and is gone next frame.</summary>
    public void TouchUp(int fingerId) => Finish(fingerId, TouchPhase.Ended);

    /// <summary>The system takes the touch away: it reads <see cref="TouchPhase.Cancelled"/> this frame and is gone next frame.</summary>
    public void TouchCancel(int fingerId) => Finish(fingerId, TouchPhase.Cancelled);

    /// <summary>Cancels every finger that is down (the window lost focus).</summary>
    public void CancelAllTouches()
    {
        for (int i = 0; i < _touches.Count; i++)
            if (!_touches[i].IsFinished) _touches[i].Phase = TouchPhase.Cancelled;
    }

    /// <summary>True while finger <paramref name="fingerId"/> is down (not ended or cancelled).</summary>
    public bool IsTouchDown(int fingerId)
    {
        int i = IndexOfTouch(fingerId);
        return i >= 0 && !_touches[i].IsFinished;
    }

    private void Finish(int fingerId, TouchPhase phase)
    {
        int i = IndexOfTouch(fingerId);
        if (i < 0 || _touches[i].IsFinished) return;
        _touches[i].Phase = phase;
    }

    private void ExpireTouches()
    {
        for (int i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.IsFinished)
            {
                _touches.RemoveAt(i);
                _spareTouches.Push(t); // fingers come and go all the time: reuse their records
                continue;
            }

            t.Phase = TouchPhase.Stationary;
            t.Delta = Vec2.Zero;
        }
    }

    private int IndexOfTouch(int fingerId)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (_touches[i].FingerId == fingerId) return i;
        return -1;
    }

    private static Vec2 Sanitize(Vec2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);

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
        public int HeldBy;
        public int Suppressed;
        public int PressedFrame = -1;
        public int ReleasedFrame = -1;
    }

    private sealed class TouchState
    {
        public int FingerId;
        public TouchPhase Phase;
        public Vec2 Position;
        public Vec2 Delta;
        public Vec2 StartPosition;
        public float StartTime;
        public TouchSource Source;

        public bool IsFinished => Phase is TouchPhase.Ended or TouchPhase.Cancelled;

        public Touch ToTouch() => new(FingerId, Phase, Position, Delta, StartPosition, StartTime, Source);
    }

    private sealed class AxisState
    {
        public float Raw;
        public float Value;
        public float Start; // the smoothed value at the start of this frame, so several writes in one frame smooth once
        public float Sensitivity = float.PositiveInfinity;
        public float Gravity = float.PositiveInfinity;
        public bool Snap;

        public void BeginFrame(float dt)
        {
            Start = Value;
            Value = Follow(Start, dt);
        }

        public float Follow(float from, float dt)
        {
            if (Snap && Raw != 0f && from != 0f && MathF.Sign(Raw) != MathF.Sign(from)) from = 0f;
            bool outward = Raw != 0f && (from == 0f || MathF.Sign(Raw) == MathF.Sign(from)) && MathF.Abs(Raw) >= MathF.Abs(from);
            float rate = outward ? Sensitivity : Gravity;
            if (float.IsPositiveInfinity(rate)) return Raw;
            float step = rate * dt;
            float diff = Raw - from;
            return MathF.Abs(diff) <= step ? Raw : from + MathF.Sign(diff) * step;
        }
    }
}
