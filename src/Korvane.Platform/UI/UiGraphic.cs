using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// Something a UI node draws (image, text, panel). Its rectangle is the node's <see cref="RectTransform"/>. A
/// graphic with <see cref="RaycastTarget"/> on catches the pointer: the topmost one under a finger decides which
/// control gets it, so an opaque panel over a button blocks the button.
/// </summary>
public abstract class UiGraphic : Component
{
    /// <summary>The graphic's colour (alpha included).</summary>
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>A tint multiplied into <see cref="Color"/> by controls (button states), so content keeps its colour.</summary>
    public UiColor Tint { get; set; } = UiColor.White;

    /// <summary>Whether the graphic catches the pointer.</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The colour to draw: colour × tint, with the alpha faded by the node's and its parents' alpha.</summary>
    public UiColor DrawColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * EffectiveAlpha);
        }
    }

    /// <summary>The laid-out rectangle (the node's, or the nearest parent's when the node has no rect transform).</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The laid-out alpha of the node (product of the alphas from the canvas down).</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>The laid-out scale of the node relative to its canvas.</summary>
    public Vec2 WorldScale { get; internal set; } = Vec2.One;

    /// <summary>The canvas that laid the graphic out last, or null.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>The node's rect transform, adding one when missing.</summary>
    public RectTransform RectTransform => RectTransform.Of(Node);
}
