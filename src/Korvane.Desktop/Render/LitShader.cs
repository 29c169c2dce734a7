using System.Numerics;
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// One lighting program (plain or instanced, for one surface pattern and shadow filter) with its material and uniform
/// locations. Frame-wide values (sun, ambient, fog, point and spot lights, shadow map) are set once per view; per-draw
/// values (colour, shadow receiving) before each draw.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private readonly int _sunDirection, _sunColor, _ambientSky, _ambientGround, _viewPosition, _fogColor, _fogDensity;
    private readonly int _shadowMode, _receiveShadows, _shadowStrength, _shadowTexel, _shadowProjection;
    private readonly int _pointCount, _pointPosition, _pointColor, _pointRange, _pointDirection, _pointCone;
    private int _lastReceive = -1;

    public LitShader(bool instanced, SurfacePattern pattern = SurfacePattern.Plain, bool softShadows = false, bool localLights = true)
    {
        Instanced = instanced;
        Pattern = pattern;
        LocalLights = localLights;
        Shader = LoadShaderFromMemory(ShaderSources.LitVertex(instanced), ShaderSources.LitFragmentFor(pattern, softShadows, localLights));
        if (!IsShaderValid(Shader)) throw new InvalidOperationException($"The {(instanced ? "instanced " : "")}lighting shader ({pattern}{(localLights ? ", local lights" : "")}) did not compile (see the log above).");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        // The shadow map rides in a material slot, so the library binds and unbinds it around each draw.
        Shader.Locs[(int)ShaderLocationIndex.MapEmission] = GetShaderLocation(Shader, "shadowMap");
        _sunDirection = GetShaderLocation(Shader, "sunDirection");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _ambientSky = GetShaderLocation(Shader, "ambientSky");
        _ambientGround = GetShaderLocation(Shader, "ambientGround");
        _viewPosition = GetShaderLocation(Shader, "viewPosition");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogDensity = GetShaderLocation(Shader, "fogDensity");
        _shadowMode = GetShaderLocation(Shader, "shadowMode");
        _receiveShadows = GetShaderLocation(Shader, "receiveShadows");
        _shadowStrength = GetShaderLocation(Shader, "shadowStrength");
        _shadowTexel = GetShaderLocation(Shader, "shadowTexel");
        _shadowProjection = GetShaderLocation(Shader, "shadowProjection");
        _pointCount = GetShaderLocation(Shader, "pointCount");
        _pointPosition = GetShaderLocation(Shader, "pointPosition");
        _pointColor = GetShaderLocation(Shader, "pointColor");
        _pointRange = GetShaderLocation(Shader, "pointRange");
        _pointDirection = GetShaderLocation(Shader, "pointDirection");
        _pointCone = GetShaderLocation(Shader, "pointCone");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public bool Instanced { get; }

    /// <summary>Whether the program adds point and spot lights (without them it ignores the frame's local lights).</summary>
    public bool LocalLights { get; }

    /// <summary>The surface pattern compiled into the program.</summary>
    public SurfacePattern Pattern { get; }

    public Shader Shader;

    public Material Material;

    /// <summary>Sets what stays the same for every draw of one view.</summary>
    public void SetFrame(in LightingFrame frame)
    {
        SetVec3(_sunDirection, frame.SunDirection);
        SetVec3(_sunColor, frame.SunColor);
        SetVec3(_ambientSky, frame.AmbientSky);
        SetVec3(_ambientGround, frame.AmbientGround);
        SetVec3(_viewPosition, frame.ViewPosition);
        SetVec3(_fogColor, frame.FogColor);
        SetShaderValue(Shader, _fogDensity, frame.FogDensity, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _shadowMode, frame.ShadowMode, ShaderUniformDataType.Int);
        SetShaderValue(Shader, _shadowStrength, frame.ShadowStrength, ShaderUniformDataType.Float);
        SetShaderValue(Shader, _shadowTexel, frame.ShadowTexel, ShaderUniformDataType.Float);
        SetShaderValueMatrix(Shader, _shadowProjection, frame.ShadowProjection);
        if (LocalLights) SetShaderValue(Shader, _pointCount, frame.PointCount, ShaderUniformDataType.Int);
        if (LocalLights && frame.PointCount > 0)
        {
            SetShaderValueV(Shader, _pointPosition, frame.PointPositions, ShaderUniformDataType.Vec3, frame.PointCount);
            SetShaderValueV(Shader, _pointColor, frame.PointColors, ShaderUniformDataType.Vec3, frame.PointCount);
            SetShaderValueV(Shader, _pointRange, frame.PointRanges, ShaderUniformDataType.Float, frame.PointCount);
            SetShaderValueV(Shader, _pointDirection, frame.PointDirections, ShaderUniformDataType.Vec3, frame.PointCount);
            SetShaderValueV(Shader, _pointCone, frame.PointCones, ShaderUniformDataType.Vec2, frame.PointCount);
        }

        var shadow = frame.ShadowMap;
        Material.Maps[(int)MaterialMapIndex.Emission].Texture = shadow;
        _lastReceive = -1;
    }

    /// <summary>Sets the per-draw values; unchanged values are not sent again.</summary>
    public void SetDraw(Color color, bool receivesShadows)
    {
        Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        int r = receivesShadows ? 1 : 0;
        if (r != _lastReceive)
        {
            SetShaderValue(Shader, _receiveShadows, r, ShaderUniformDataType.Int);
            _lastReceive = r;
        }
    }

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The shadow map belongs to the shadow pass; the material takes its shader and its maps with it.
        Material.Maps[(int)MaterialMapIndex.Emission].Texture = default;
        UnloadMaterial(Material);
    }
}

/// <summary>The lighting of one view, in the library's space.</summary>
internal struct LightingFrame
{
    public Vector3 SunDirection, SunColor, AmbientSky, AmbientGround, ViewPosition, FogColor;
    public float FogDensity, ShadowStrength, ShadowTexel;
    public int ShadowMode;
    /// <summary>World (library space) to shadow-map texture coordinates and depth, 0 to 1.</summary>
    public Matrix4x4 ShadowProjection;
    public Texture2D ShadowMap;
    /// <summary>Point and spot lights share these slots; a point light has a zero direction and a cone open all round.</summary>
    public int PointCount;
    public Vector3[] PointPositions, PointColors, PointDirections;
    public float[] PointRanges;
    /// <summary>Per light: the cosines of half the outer cone and half the fully lit core.</summary>
    public Vector2[] PointCones;
}
