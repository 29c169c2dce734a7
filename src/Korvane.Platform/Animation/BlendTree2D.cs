namespace Korvane.Platform.Animation;

/// <summary>
/// Blends motions placed at points of a plane spanned by two float parameters, freeform directional: weights come
/// from gradient bands in polar space (direction counts more than distance), so motions in the same direction at
/// different speeds blend by speed and neighbouring directions blend by angle. A child at the origin (idle) takes over
/// as the point nears zero. Children play in step, as in <see cref="BlendTree1D"/>.
/// </summary>
public sealed class BlendTree2D : Motion
{
    private readonly string _name;
    private readonly List<BlendTreeChild> _children = new();

    /// <summary>Creates an empty tree driven by <paramref name="parameterX"/> and <paramref name="parameterY"/>.</summary>
    public BlendTree2D(string name, string parameterX, string parameterY)
    {
        _name = name ?? "BlendTree2D";
        ParameterX = parameterX ?? "";
        ParameterY = parameterY ?? "";
    }

    /// <inheritdoc />
    public override string Name => _name;

    /// <summary>The float parameter of the horizontal axis.</summary>
    public string ParameterX { get; }

    /// <summary>The float parameter of the vertical axis.</summary>
    public string ParameterY { get; }

    /// <summary>The children in the order they were added.</summary>
    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <summary>Adds a child at point (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public BlendTree2D Add(Motion motion, float x, float y) => Add(motion, new Vec2(x, y));

    /// <summary>Adds a child at <paramref name="position"/>.</summary>
    public BlendTree2D Add(Motion motion, Vec2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        _children.Add(new BlendTreeChild(motion, 0f, position));
        return this;
    }
}
