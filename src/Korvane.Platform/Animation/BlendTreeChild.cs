namespace Korvane.Platform.Animation;

/// <summary>One motion of a blend tree with its place: a threshold (1D) or a point (2D).</summary>
public readonly struct BlendTreeChild
{
    /// <summary>Creates a child.</summary>
    public BlendTreeChild(Motion motion, float threshold, Vec2 position)
    {
        Motion = motion;
        Threshold = threshold;
        Position = position;
    }

    /// <summary>The child motion (a clip or another tree).</summary>
    public Motion Motion { get; }

    /// <summary>Its parameter value in a 1D tree.</summary>
    public float Threshold { get; }

    /// <summary>Its point in a 2D tree.</summary>
    public Vec2 Position { get; }
}
