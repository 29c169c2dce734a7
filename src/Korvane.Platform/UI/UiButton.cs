using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// A clickable control. A click is a finger (or the free mouse) that went down on the button and lifted while still
/// over it, with the button interactable both times. The button tints its graphic (the first <see cref="UiGraphic"/>
/// on its node unless <see cref="TargetGraphic"/> is set) by state.
/// </summary>
public sealed class UiButton : Component, IUiPointerHandler
{
    private bool _interactable = true;
    private int _pressedFinger = NoFinger;
    private const int NoFinger = int.MinValue;

    /// <summary>Raised on each click. Copy-on-write: handlers added or removed during a click take effect next click.</summary>
    public event Action? Clicked;

    /// <summary>Whether the button can be clicked. Turning it off cancels a press in progress.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value) _pressedFinger = NoFinger;
            ApplyTint();
        }
    }

    /// <summary>The graphic tinted by state; null means the first graphic on this node.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Tint when idle.</summary>
    public UiColor NormalColor { get; set; } = UiColor.White;

    /// <summary>Tint while the free cursor is over it.</summary>
    public UiColor HoverColor { get; set; } = new(0.9f, 0.95f, 1f);

    /// <summary>Tint while held down.</summary>
    public UiColor PressedColor { get; set; } = new(0.7f, 0.72f, 0.75f);

    /// <summary>Tint while not interactable.</summary>
    public UiColor DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>True while the free cursor is over the button.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while a finger that went down on the button is still down and over it.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>How many clicks the button has raised (for diagnostics and tests).</summary>
    public int ClickCount { get; private set; }

    /// <summary>Clicks the button from code (keyboard submit, scripts); does nothing unless it is interactable and live.</summary>
    public bool Click()
    {
        if (!_interactable || !IsActiveAndEnabled) return false;
        ClickCount++;
        Clicked?.Invoke();
        return true;
    }

    /// <inheritdoc />
    public void OnPointerDown(in UiPointerEvent e)
    {
        if (!_interactable || _pressedFinger != NoFinger) return;
        _pressedFinger = e.FingerId;
        IsPressed = true;
        ApplyTint();
    }

    /// <inheritdoc />
    public void OnPointerDrag(in UiPointerEvent e)
    {
        if (e.FingerId != _pressedFinger) return;
        if (IsPressed == e.IsOver) return;
        IsPressed = e.IsOver;
        ApplyTint();
    }

    /// <inheritdoc />
    public void OnPointerUp(in UiPointerEvent e)
    {
        if (e.FingerId != _pressedFinger) return;
        _pressedFinger = NoFinger;
        IsPressed = false;
        ApplyTint();
        if (e.IsOver && !e.Cancelled) Click();
    }

    /// <inheritdoc />
    public void OnHover(bool over)
    {
        IsHovered = over;
        ApplyTint();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => ApplyTint();

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _pressedFinger = NoFinger;
        IsPressed = false;
        IsHovered = false;
        ApplyTint();
    }

    private void ApplyTint()
    {
        if (!IsAttached) return;
        var graphic = TargetGraphic ?? Node.GetComponent<UiGraphic>();
        if (graphic == null) return;
        graphic.Tint = !_interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HoverColor : NormalColor;
    }
}
