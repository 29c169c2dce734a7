namespace Korvane.Platform.Rendering;

/// <summary>
/// How much the renderer spends per frame: shadow map size, multisampling, culling and batching. A software
/// rasteriser (no GPU) and a real GPU get different defaults; the game's options may change them.
/// </summary>
public sealed class RenderQuality
{
    private int _shadowMapSize = 1024;
    private float _shadowDistance = 36f;
    private int _maxPointLights = 4;
    private float _lowDetailDistance = 12f;
    private float _minShadowCasterSize;

    /// <summary>The largest number of point and spot lights (together) the shader takes at once.</summary>
    public const int PointLightCapacity = 8;

    /// <summary>
    /// Side of the sun's shadow map in texels: 0 turns the shadow map off (characters then get blob shadows);
    /// otherwise a power of two from 256 to 4096 (other values round down to one).
    /// </summary>
    public int ShadowMapSize
    {
        get => _shadowMapSize;
        set
        {
            if (value <= 0) { _shadowMapSize = 0; return; }
            int size = 256;
            while (size * 2 <= Math.Min(value, 4096)) size *= 2;
            _shadowMapSize = size;
        }
    }

    /// <summary>True when the sun casts a shadow map.</summary>
    public bool ShadowsEnabled => _shadowMapSize > 0;

    /// <summary>How far from the camera the shadow map reaches, in metres (4 to 500).</summary>
    public float ShadowDistance
    {
        get => _shadowDistance;
        set => _shadowDistance = float.IsFinite(value) ? Math.Clamp(value, 4f, 500f) : _shadowDistance;
    }

    /// <summary>Softens shadow edges further with four filtered samples instead of one.</summary>
    public bool SoftShadows { get; set; }

    /// <summary>Four-sample antialiasing. Read when the window opens; changing it later needs a restart.</summary>
    public bool Msaa { get; set; }

    /// <summary>Skips renderers outside the camera's view.</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>Merges static renderers into a few large meshes.</summary>
    public bool StaticBatching { get; set; } = true;

    /// <summary>Draws moving renderers that share a mesh and colour in one instanced call.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>
    /// How many point and spot lights, together, light a frame (the ones nearest the camera), 0 to
    /// <see cref="PointLightCapacity"/>.
    /// </summary>
    public int MaxPointLights
    {
        get => _maxPointLights;
        set => _maxPointLights = Math.Clamp(value, 0, PointLightCapacity);
    }

    /// <summary>
    /// Metres from the camera beyond which renderers that have a <see cref="MeshRenderer.LowDetailMesh"/> draw it
    /// (0 to 10,000; positive infinity keeps full detail at every distance), for parts at least
    /// <see cref="LowDetailReferenceSize"/> long; smaller parts switch nearer (<see cref="LowDetailDistanceFor"/>).
    /// Shadow casters use their low-detail mesh at every distance.
    /// </summary>
    public float LowDetailDistance
    {
        get => _lowDetailDistance;
        set
        {
            if (float.IsNaN(value)) return;
            _lowDetailDistance = float.IsPositiveInfinity(value) ? value : Math.Clamp(value, 0f, 10_000f);
        }
    }

    /// <summary>
    /// Metres: the size of a part (a chest) that switches to low detail at <see cref="LowDetailDistance"/>. A smaller
    /// part switches as much nearer as it is smaller, where it looks as big on screen as that part does at the full
    /// distance; a larger one still switches at the full distance.
    /// </summary>
    public const float LowDetailReferenceSize = 0.4f;

    /// <summary>
    /// The distance beyond which a part whose longest side is <paramref name="partSize"/> metres draws its low-detail
    /// mesh: <see cref="LowDetailDistance"/>, nearer for a part smaller than <see cref="LowDetailReferenceSize"/>.
    /// </summary>
    public float LowDetailDistanceFor(float partSize) => ScaleLowDetailDistance(_lowDetailDistance, partSize);

    /// <summary><paramref name="distance"/> for a part of <see cref="LowDetailReferenceSize"/>, scaled down for a part of <paramref name="partSize"/> metres.</summary>
    public static float ScaleLowDetailDistance(float distance, float partSize)
    {
        // Infinity keeps full detail for every part; a part of no size (or not a number) switches at once.
        if (!(partSize < LowDetailReferenceSize) || float.IsPositiveInfinity(distance)) return distance;
        return partSize > 0f ? distance * partSize / LowDetailReferenceSize : 0f;
    }

    /// <summary>
    /// Metres: moving renderers whose mesh is smaller than this along every axis stay out of the sun's shadow map
    /// (0 to 10; 0 lets every caster in). A hand, a sight or a clip covers a few shadow-map texels, and the larger
    /// parts around it cast nearly the same shadow without it.
    /// </summary>
    public float MinShadowCasterSize
    {
        get => _minShadowCasterSize;
        set
        {
            if (float.IsNaN(value)) return;
            _minShadowCasterSize = Math.Clamp(value, 0f, 10f);
        }
    }

    /// <summary>Draws a soft dark disc under characters when there is no shadow map.</summary>
    public bool BlobShadows { get; set; } = true;

    /// <summary>Settings that hold 60 frames per second on a software rasteriser: a small shadow map, no multisampling.</summary>
    public static RenderQuality ForSoftwareRenderer() => new()
    {
        ShadowMapSize = 1024, ShadowDistance = 36f, SoftShadows = false, Msaa = false, MaxPointLights = 4,
        LowDetailDistance = 12f, MinShadowCasterSize = 0.16f,
    };

    /// <summary>Settings for a real GPU: everything on.</summary>
    public static RenderQuality ForGpu() => new()
    {
        ShadowMapSize = 2048, ShadowDistance = 60f, SoftShadows = true, Msaa = true, MaxPointLights = PointLightCapacity,
        LowDetailDistance = 40f,
    };

    /// <summary>A copy of these settings.</summary>
    public RenderQuality Clone() => (RenderQuality)MemberwiseClone();
}
