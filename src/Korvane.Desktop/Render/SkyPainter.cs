using System.Numerics;
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>Paints the sky behind a view: a gradient from horizon to zenith, a darker band below the horizon, and the sun.</summary>
internal sealed class SkyPainter : IDisposable
{
    private readonly Shader _shader;
    private readonly int _invViewProjection, _zenith, _horizon, _ground, _sunDirection, _sunColor, _sunDisc;

    public SkyPainter()
    {
        _shader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The sky shader did not compile (see the log above).");
        _invViewProjection = GetShaderLocation(_shader, "invViewProjection");
        _zenith = GetShaderLocation(_shader, "zenithColor");
        _horizon = GetShaderLocation(_shader, "horizonColor");
        _ground = GetShaderLocation(_shader, "groundColor");
        _sunDirection = GetShaderLocation(_shader, "sunDirection");
        _sunColor = GetShaderLocation(_shader, "sunColor");
        _sunDisc = GetShaderLocation(_shader, "sunDisc");
    }

    /// <summary>
    /// Fills the pixels of the current viewport that nothing solid covers: call after the solid geometry. It lies on
    /// the far plane and writes no depth, so covered pixels fail the depth test before they are shaded.
    /// </summary>
    public void Paint(in View3D view, RenderSettings settings, Light? sun)
    {
        SetShaderValueMatrix(_shader, _invViewProjection, Raymath.MatrixInvert(view.ViewProjection));
        SetShaderValue(_shader, _zenith, settings.SkyZenithColor.Rgb, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _horizon, settings.SkyHorizonColor.Rgb, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _ground, settings.SkyGroundColor.Rgb, ShaderUniformDataType.Vec3);
        var dir = sun != null ? RaylibSpace.ToRaylib(Vec3.Normalize(sun.Direction)) : new Vector3(0f, -1f, 0f);
        SetShaderValue(_shader, _sunDirection, dir, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunColor, sun?.Radiance ?? Vector3.Zero, ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _sunDisc, settings.SunDisc && sun != null ? 1f : 0f, ShaderUniformDataType.Float);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => UnloadShader(_shader);
}
