using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// A touch joystick: while a finger holds it, it writes the finger's offset from the stick's centre, divided by
/// <see cref="Radius"/> and kept inside the unit circle, to two virtual axes every frame (the move stick writes
/// "HorizontalL" and "VerticalL"); when the finger lifts it writes 0 once, so the keyboard can drive the same axes
/// the rest of the time.
/// </summary>
public sealed class OnScreenStick : Component, IUiPointerHandler
{
    private int _finger = NoFinger;
    private Vec2 _origin;
    private const int NoFinger = int.MinValue;

    /// <summary>The horizontal virtual axis.</summary>
    public string HorizontalAxis { get; set; } = "HorizontalL";

    /// <summary>The vertical virtual axis (up positive).</summary>
    public string VerticalAxis { get; set; } = "VerticalL";

    /// <summary>Finger travel, in reference pixels, that gives a full deflection.</summary>
    public float Radius { get; set; } = 60f;

    /// <summary>Deflection below which the axes read 0.</summary>
    public float DeadZone { get; set; } = 0.05f;

    /// <summary>When true the stick centres where the finger lands; otherwise on the stick's rectangle.</summary>
    public bool Floating { get; set; }

    /// <summary>A child drawn as the knob; it is moved to show the deflection.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The deflection written last (zero when released).</summary>
    public Vec2 Value { get; private set; }

    /// <summary>True while a finger holds the stick.</summary>
    public bool IsHeld => _finger != NoFinger;

    /// <inheritdoc />
    public void OnPointerDown(in UiPointerEvent e)
    {
        if (_finger != NoFinger) return;
        _finger = e.FingerId;
        var rect = Node.GetComponent<RectTransform>();
        _origin = Floating || rect == null ? e.Position : rect.Rect.Center;
        Write(e.Position);
    }

    /// <inheritdoc />
    public void OnPointerDrag(in UiPointerEvent e)
    {
        if (e.FingerId == _finger) Write(e.Position);
    }

    /// <inheritdoc />
    public void OnPointerUp(in UiPointerEvent e)
    {
        if (e.FingerId != _finger) return;
        Reset();
    }

    /// <inheritdoc />
    public void OnHover(bool over) { }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (_finger != NoFinger) Reset();
    }

    private void Write(Vec2 position)
    {
        float radius = Radius > 1e-3f ? Radius : 1e-3f;
        var v = (position - _origin) / radius;
        float len = v.Length();
        if (len > 1f) v /= len;
        if (len < DeadZone) v = Vec2.Zero;
        Value = v;
        MoveKnob(v * radius);
        if (Scene == null) return;
        Input.SetAxis(HorizontalAxis, v.X);
        Input.SetAxis(VerticalAxis, v.Y);
    }

    private void Reset()
    {
        _finger = NoFinger;
        Value = Vec2.Zero;
        MoveKnob(Vec2.Zero);
        if (Scene == null) return;
        Input.SetAxis(HorizontalAxis, 0f);
        Input.SetAxis(VerticalAxis, 0f);
    }

    private void MoveKnob(Vec2 offset)
    {
        if (Knob == null || !Knob.IsAlive) return;
        var scale = Node.GetComponent<RectTransform>()?.WorldScale ?? Vec2.One;
        Knob.AnchoredPosition = new Vec2(scale.X != 0f ? offset.X / scale.X : 0f, scale.Y != 0f ? offset.Y / scale.Y : 0f);
    }
}
