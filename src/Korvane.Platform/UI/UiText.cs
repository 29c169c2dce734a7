namespace Korvane.Platform.UI;

/// <summary>A text label. Sizes are in the canvas's units (reference pixels for a screen canvas).</summary>
public sealed class UiText : UiGraphic
{
    /// <summary>The regular sans font.</summary>
    public const string SansFont = "Sans";

    /// <summary>The bold sans font.</summary>
    public const string SansBoldFont = "Sans-Bold";

    /// <summary>The monospaced font.</summary>
    public const string MonoFont = "Mono";

    private float _fontSize = 24f;

    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>The font's name: <see cref="SansFont"/>, <see cref="SansBoldFont"/> or <see cref="MonoFont"/>.</summary>
    public string Font { get; set; } = SansFont;

    /// <summary>Height of a line in canvas units (at least 1).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value >= 1f ? value : 1f;
    }

    /// <summary>Where the text sits in its rectangle.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Draws a dark outline behind the glyphs so the text reads over the 3D view.</summary>
    public bool Shadow { get; set; }

    /// <summary>Breaks the text into lines at spaces so each line fits the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <inheritdoc />
    public override bool RaycastTarget { get; set; }
}
