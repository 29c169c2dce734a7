namespace Korvane.Platform.Animation;

/// <summary>How a clip moves between its keys.</summary>
public enum ClipInterpolation
{
    /// <summary>Straight between keys (bake dense keys for curved motion).</summary>
    Linear,
    /// <summary>Eased in and out of every key (smoothstep), so a handful of key poses already moves softly.</summary>
    EaseInOut,
}
