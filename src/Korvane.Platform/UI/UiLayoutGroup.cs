using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>Which way a layout group stacks its children.</summary>
public enum LayoutDirection
{
    /// <summary>Left to right.</summary>
    Horizontal,
    /// <summary>Top to bottom.</summary>
    Vertical,
}

/// <summary>Where children sit across the stacking direction.</summary>
public enum LayoutAlignment
{
    /// <summary>Left (vertical stacks) or top (horizontal stacks).</summary>
    Start,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Right (vertical stacks) or bottom (horizontal stacks).</summary>
    End,
}

/// <summary>
/// Stacks the active children of its node in a row or a column, in child order, each at its own size
/// (<see cref="RectTransform.SizeDelta"/>), and reports the size the stack needs. The layout pass places the
/// children before it lays them out, so content only sets sizes.
/// </summary>
public sealed class UiLayoutGroup : Component
{
    /// <summary>Row or column.</summary>
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;

    /// <summary>Gap between children.</summary>
    public float Spacing { get; set; } = 8f;

    /// <summary>Inset from every edge of the group's rectangle.</summary>
    public float Padding { get; set; }

    /// <summary>Where children sit across the stack.</summary>
    public LayoutAlignment Alignment { get; set; } = LayoutAlignment.Center;

    /// <summary>Stretch children across the stack to the group's inner size.</summary>
    public bool ExpandCross { get; set; }

    /// <summary>The size the stack needs (padding included), as of the last layout.</summary>
    public Vec2 PreferredSize { get; private set; }

    /// <summary>Places the active children inside a group rectangle of <paramref name="size"/>.</summary>
    public void Arrange(Vec2 size)
    {
        float cursor = Padding;
        float cross = 0f;
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (Direction == LayoutDirection.Vertical) PlaceInColumn(rt, size, ref cursor, ref cross);
            else PlaceInRow(rt, size, ref cursor, ref cross);
        }

        float length = cursor > Padding ? cursor - Spacing + Padding : 2f * Padding;
        PreferredSize = Direction == LayoutDirection.Vertical
            ? new Vec2(cross + 2f * Padding, length)
            : new Vec2(length, cross + 2f * Padding);
    }

    private void PlaceInColumn(RectTransform rt, Vec2 size, ref float cursor, ref float cross)
    {
        float a = AlignmentFraction();
        var childSize = rt.SizeDelta;
        if (ExpandCross) childSize.X = size.X - 2f * Padding;
        rt.AnchorMin = rt.AnchorMax = new Vec2(a, 1f);
        rt.Pivot = new Vec2(a, 1f);
        rt.SizeDelta = childSize;
        rt.AnchoredPosition = new Vec2(Padding * (1f - 2f * a), -cursor);
        cursor += childSize.Y + Spacing;
        cross = MathF.Max(cross, childSize.X);
    }

    private void PlaceInRow(RectTransform rt, Vec2 size, ref float cursor, ref float cross)
    {
        float a = 1f - AlignmentFraction();
        var childSize = rt.SizeDelta;
        if (ExpandCross) childSize.Y = size.Y - 2f * Padding;
        rt.AnchorMin = rt.AnchorMax = new Vec2(0f, a);
        rt.Pivot = new Vec2(0f, a);
        rt.SizeDelta = childSize;
        rt.AnchoredPosition = new Vec2(cursor, Padding * (1f - 2f * a));
        cursor += childSize.X + Spacing;
        cross = MathF.Max(cross, childSize.Y);
    }

    private float AlignmentFraction() => Alignment switch
    {
        LayoutAlignment.Start => 0f,
        LayoutAlignment.End => 1f,
        _ => 0.5f,
    };
}
