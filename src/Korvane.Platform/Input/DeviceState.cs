namespace Korvane.Platform.Input;

/// <summary>
/// One frame of raw device state, described without any device library: control values by
/// <see cref="DeviceControl"/> name, the mouse in window pixels and the touch points. The desktop layer fills it once
/// per frame (reusing the same instance) and <see cref="DeviceInputMapper"/> turns it into virtual input.
/// </summary>
public sealed class DeviceState
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tapped = new(StringComparer.Ordinal);

    /// <summary>The window's size in pixels.</summary>
    public Vec2 WindowSize { get; set; } = new(ReferenceScreen.ReferenceWidth, ReferenceScreen.ReferenceHeight);

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>The mouse cursor in window pixels (top-left origin, y down).</summary>
    public Vec2 MousePosition { get; set; }

    /// <summary>The mouse movement since the last frame in window pixels (y down).</summary>
    public Vec2 MouseDelta { get; set; }

    /// <summary>True while the free cursor is over the window.</summary>
    public bool MouseInWindow { get; set; } = true;

    /// <summary>True while the cursor is hidden and captured for mouse look.</summary>
    public bool CursorCaptured { get; set; }

    /// <summary>True when a key or button was pressed this frame, bound or not.</summary>
    public bool AnyKeyPressed { get; set; }

    /// <summary>The touch points on a touch screen this frame: finger id and window position.</summary>
    public List<(int FingerId, Vec2 WindowPosition)> TouchPoints { get; } = new();

    /// <summary>Sets the value of a control (0 or 1 for buttons and keys, −1 … 1 for stick axes, 0 … 1 for triggers).</summary>
    public void Set(string control, float value) => _values[control] = float.IsFinite(value) ? value : 0f;

    /// <summary>Sets a button or key control.</summary>
    public void Set(string control, bool down) => _values[control] = down ? 1f : 0f;

    /// <summary>The value of a control (0 when never set).</summary>
    public float Get(string control) => _values.TryGetValue(control, out float v) ? v : 0f;

    /// <summary>
    /// Records that <paramref name="control"/> went down during this frame, even if it is up again by the time the
    /// frame reads it (a key tapped quicker than a frame): the mapper turns it into a press and a release.
    /// </summary>
    public void Tap(string control) => _tapped.Add(control);

    /// <summary>True when <paramref name="control"/> went down during this frame (see <see cref="Tap"/>).</summary>
    public bool WasTapped(string control) => _tapped.Count > 0 && _tapped.Contains(control);

    /// <summary>Forgets this frame's taps; the device layer calls it before recording the next frame's.</summary>
    public void ClearTaps() => _tapped.Clear();

    /// <summary>Sets every control back to 0 (e.g. when the window loses focus).</summary>
    public void ClearControls()
    {
        foreach (var key in _values.Keys) _values[key] = 0f;
        _tapped.Clear();
    }
}
