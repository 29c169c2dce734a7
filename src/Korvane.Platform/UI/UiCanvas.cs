using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// The root of a tree of UI nodes. Its <see cref="Component.Enabled"/> flag shows or hides the whole tree (the
/// "canvas enabled" switch of the screens). Canvases with a larger <see cref="SortOrder"/> draw on top and get the
/// pointer first; equal orders go by the order the canvases were enabled.
/// </summary>
/// <remarks>
/// Canvases update first in the frame (see <see cref="PointerRoutingOrder"/>): the first one to update routes the
/// pointers through <see cref="UiSystem.RoutePointers"/>, so the on-screen controls write their virtual buttons and
/// axes before any game component reads the input.
/// </remarks>
[UpdateOrder(PointerRoutingOrder)]
public sealed class UiCanvas : Component
{
    /// <summary>The update order of canvases; game components that read input must use a larger one.</summary>
    public const int PointerRoutingOrder = -10000;

    /// <summary>Draw and hit-test order among canvases: larger is on top.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen or world placement.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>When false the canvas is drawn but lets the pointer through to what lies below.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>The order in which this canvas was enabled (ties of <see cref="SortOrder"/> go by it).</summary>
    internal long EnableStamp { get; set; }

    /// <inheritdoc />
    protected internal override void OnUpdate() => Scene?.GetSystem<UiSystem>().RoutePointers(Input);

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene?.GetSystem<UiSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (Scene != null && Scene.TryGetSystem<UiSystem>(out var ui)) ui.Unregister(this);
    }
}
