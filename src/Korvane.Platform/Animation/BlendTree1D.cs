namespace Korvane.Platform.Animation;

/// <summary>
/// Blends motions along one float parameter: between the two children whose thresholds enclose the value, linearly;
/// beyond the ends, the end child alone. Children play in step: they share one normalized time, and the tree's length
/// is the weighted mean of theirs.
/// </summary>
public sealed class BlendTree1D : Motion
{
    private readonly string _name;
    private readonly List<BlendTreeChild> _children = new();

    /// <summary>Creates an empty tree driven by the float parameter <paramref name="parameter"/>.</summary>
    public BlendTree1D(string name, string parameter)
    {
        _name = name ?? "BlendTree1D";
        Parameter = parameter ?? "";
    }

    /// <inheritdoc />
    public override string Name => _name;

    /// <summary>The float parameter that drives the blend.</summary>
    public string Parameter { get; }

    /// <summary>The children in the order they were added.</summary>
    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <summary>Adds a child at <paramref name="threshold"/>.</summary>
    public BlendTree1D Add(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        _children.Add(new BlendTreeChild(motion, threshold, Vec2.Zero));
        return this;
    }
}
