namespace Korvane.Platform.UI;

/// <summary>
/// A UI component that takes fingers: buttons, on-screen sticks and pads. A finger that first touches the topmost
/// pointer target of a node belongs to the nearest handler on that node or its parents until it lifts, even when it
/// slides off (a stick keeps its thumb).
/// </summary>
public interface IUiPointerHandler
{
    /// <summary>A finger touched the control.</summary>
    void OnPointerDown(in UiPointerEvent e);

    /// <summary>Every later frame while the finger is down (moved or not).</summary>
    void OnPointerDrag(in UiPointerEvent e);

    /// <summary>The finger lifted (<see cref="UiPointerEvent.IsOver"/> says where) or was cancelled.</summary>
    void OnPointerUp(in UiPointerEvent e);

    /// <summary>The free mouse cursor came over the control (or left it, with <paramref name="over"/> false).</summary>
    void OnHover(bool over);
}
