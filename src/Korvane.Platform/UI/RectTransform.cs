using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// Places a UI node's rectangle inside its parent's rectangle. The anchors are fractions of the parent's rectangle
/// (0,0 bottom-left, 1,1 top-right): when both anchors are the same point the rectangle has the fixed size
/// <see cref="SizeDelta"/>; when they differ it stretches between them and <see cref="SizeDelta"/> is added to the
/// stretched size. <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from its anchored spot. The node's
/// local scale (x, y) scales the rectangle about its pivot, and <see cref="Alpha"/> fades the node and its children.
/// </summary>
/// <remarks>
/// The canvas node's own rectangle is the whole screen for a screen canvas. A UI node without a
/// <see cref="RectTransform"/> takes its parent's rectangle. The laid-out values (<see cref="Rect"/>,
/// <see cref="WorldScale"/>, <see cref="EffectiveAlpha"/>) are refreshed by <see cref="UiSystem.Layout"/>.
/// </remarks>
public sealed class RectTransform : Component
{
    /// <summary>The lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vec2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>The upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vec2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the rectangle that sits at the anchored position and that scaling keeps still (0 … 1).</summary>
    public Vec2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from its anchored spot, in the parent's units.</summary>
    public Vec2 AnchoredPosition { get; set; }

    /// <summary>The size (fixed anchors) or the size added to the stretched size (spread anchors).</summary>
    public Vec2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Fades this node and its children (multiplies the alpha of everything drawn below it).</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>The laid-out rectangle in its canvas's space (reference pixels for a screen canvas).</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The laid-out scale of this node relative to its canvas (product of the local scales).</summary>
    public Vec2 WorldScale { get; internal set; } = Vec2.One;

    /// <summary>The laid-out alpha: the product of the alphas from the canvas down.</summary>
    public float EffectiveAlpha { get; internal set; } = 1f;

    /// <summary>The canvas that laid this node out last, or null.</summary>
    public UiCanvas? Canvas { get; internal set; }

    /// <summary>The size the rectangle has with the current anchors inside a parent of <paramref name="parentSize"/>.</summary>
    public Vec2 SizeIn(Vec2 parentSize) => parentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>Anchors the rectangle at one point of the parent with a fixed size; the pivot follows the anchor.</summary>
    public RectTransform Place(Vec2 anchor, Vec2 anchoredPosition, Vec2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches the rectangle over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vec2.Zero;
        AnchorMax = Vec2.One;
        Pivot = new Vec2(0.5f, 0.5f);
        AnchoredPosition = Vec2.Zero;
        SizeDelta = new Vec2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Gets the node's rect transform, adding one when it has none.</summary>
    public static RectTransform Of(SceneNode node) => node.GetComponent<RectTransform>() ?? node.AddComponent<RectTransform>();
}
