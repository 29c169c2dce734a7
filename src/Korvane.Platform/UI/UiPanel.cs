namespace Korvane.Platform.UI;

/// <summary>
/// A screen or group background: a filled rectangle with optional rounded corners and border. It catches the pointer
/// by default, so what lies under an open panel cannot be clicked through it.
/// </summary>
public sealed class UiPanel : UiGraphic
{
    /// <summary>Creates a panel with a translucent dark colour.</summary>
    public UiPanel() => Color = new UiColor(0.08f, 0.09f, 0.10f, 0.85f);

    /// <summary>Corner rounding, 0 (square) … 1 (fully round ends).</summary>
    public float Roundness { get; set; }

    /// <summary>Border colour (drawn when <see cref="BorderWidth"/> is above 0).</summary>
    public UiColor BorderColor { get; set; } = UiColor.White.WithAlpha(0.35f);

    /// <summary>Border width in canvas units.</summary>
    public float BorderWidth { get; set; }

    /// <inheritdoc />
    public override bool RaycastTarget { get; set; } = true;
}
