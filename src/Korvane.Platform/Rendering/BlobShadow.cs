using Korvane.Platform.Scenes;

namespace Korvane.Platform.Rendering;

/// <summary>
/// A soft dark disc on the ground at the node's position, standing in for a character's shadow when the shadow map is
/// off. Put it on the character's root node (at the feet).
/// </summary>
public sealed class BlobShadow : Component
{
    private float _radius = 0.45f;
    private float _opacity = 0.45f;
    [NoClone] private RenderWorld? _world;

    /// <summary>Radius of the disc in metres (above 0).</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value > 0f ? value : _radius;
    }

    /// <summary>How dark the centre of the disc is, 0 to 1.</summary>
    public float Opacity
    {
        get => _opacity;
        set => _opacity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _opacity;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        _world = Scene!.GetSystem<RenderWorld>();
        _world.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _world?.Unregister(this);
        _world = null;
    }
}
