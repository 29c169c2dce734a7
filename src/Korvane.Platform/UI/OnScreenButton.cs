using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// A touch control that holds a virtual button while any finger is on it: the HUD's fire, jump and crouch buttons,
/// and the look area ("RightSide"), whose finger the player's input also reads as look movement.
/// </summary>
public sealed class OnScreenButton : Component, IUiPointerHandler
{
    private readonly List<int> _fingers = new();

    /// <summary>The virtual button it holds.</summary>
    public string ButtonName { get; set; } = "";

    /// <summary>Tint of its graphic while held (white leaves the graphic as it is).</summary>
    public UiColor PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);

    /// <summary>True while at least one finger holds it.</summary>
    public bool IsPressed => _fingers.Count > 0;

    /// <summary>
    /// Lets go of the button without a release edge and forgets the fingers on it; they must lift and touch again to
    /// press it. For a screen that resets its controls, or a hidden control.
    /// </summary>
    public void ForceRelease()
    {
        bool held = _fingers.Count > 0;
        _fingers.Clear();
        Tint(false);
        if (held && Scene != null && ButtonName.Length > 0) Input.ForceRelease(ButtonName, ButtonSource.OnScreen);
    }

    /// <inheritdoc />
    public void OnPointerDown(in UiPointerEvent e)
    {
        if (_fingers.Contains(e.FingerId)) return;
        _fingers.Add(e.FingerId);
        if (_fingers.Count == 1)
        {
            Tint(true);
            if (ButtonName.Length > 0) Input.SetButton(ButtonName, true, ButtonSource.OnScreen);
        }
    }

    /// <inheritdoc />
    public void OnPointerDrag(in UiPointerEvent e) { }

    /// <inheritdoc />
    public void OnPointerUp(in UiPointerEvent e)
    {
        if (!_fingers.Remove(e.FingerId) || _fingers.Count > 0) return;
        Tint(false);
        if (ButtonName.Length > 0) Input.SetButton(ButtonName, false, ButtonSource.OnScreen);
    }

    /// <inheritdoc />
    public void OnHover(bool over) { }

    /// <inheritdoc />
    protected internal override void OnDisable() => ForceRelease();

    private void Tint(bool pressed)
    {
        var g = Node.GetComponent<UiGraphic>();
        if (g != null) g.Tint = pressed ? PressedTint : UiColor.White;
    }
}
