namespace Korvane.Platform.Audio;

/// <summary>How a 3D sound fades with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full volume up to the minimum distance, then min / distance (natural), held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full volume up to the minimum distance, then a straight fade to silence at the maximum distance.</summary>
    Linear,
}
