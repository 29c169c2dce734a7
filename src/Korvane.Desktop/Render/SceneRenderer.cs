using System.Diagnostics;
using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Korvane.Platform.Rendering.Camera;

namespace Korvane.Desktop.Render;

/// <summary>
/// Draws a scene's render model: for every enabled camera in depth order, the sun's shadow map, the moving renderers in
/// instanced batches, the static chunks, the sky behind them, then the effects. Needs an open window.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly Color NoCameraColor = new(24, 26, 30, 255);
    private static readonly Vector2 OmniCone = new(-2f, -1.5f);

    private LitShaderSet _lit;
    private readonly SkyPainter _sky = new();
    private readonly EffectsPainter _effects = new();
    private readonly BlurPass _blur = new();
    private readonly StaticBatcher _static = new();
    private readonly InstanceBatcher _dynamic = new();
    private readonly GpuMeshCache _meshes = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly Vector3[] _pointPositions = new Vector3[RenderQuality.PointLightCapacity];
    private readonly Vector3[] _pointColors = new Vector3[RenderQuality.PointLightCapacity];
    private readonly float[] _pointRanges = new float[RenderQuality.PointLightCapacity];
    private readonly Vector3[] _pointDirections = new Vector3[RenderQuality.PointLightCapacity];
    private readonly Vector2[] _pointCones = new Vector2[RenderQuality.PointLightCapacity];
    private readonly float[] _pointDistances = new float[RenderQuality.PointLightCapacity];
    private ShadowMap? _shadowMap;
    private bool _shadowMapFailed;
    private Scene? _scene;
    private bool _warnedNoCamera;

    public SceneRenderer(RenderQuality quality)
    {
        Quality = quality;
        _lit = new LitShaderSet(quality.SoftShadows);
    }

    /// <summary>The quality settings in force; shadow map size changes apply on the next frame.</summary>
    public RenderQuality Quality { get; set; }

    public RenderStats Stats { get; } = new();

    /// <summary>Draws <paramref name="scene"/> into the window (or the current render target) of the given size.</summary>
    public void Render(Scene? scene, int width, int height)
    {
        Stats.Reset();
        if (scene != _scene) SwitchScene(scene);
        if (scene == null || !scene.TryGetSystem<RenderWorld>(out var world) || width <= 0 || height <= 0)
        {
            ClearBackground(NoCameraColor);
            return;
        }

        _cameraOrder.Clear();
        foreach (var c in world.Cameras) _cameraOrder.Add(c);
        // Stable insertion sort: few cameras, and equal depths keep their order.
        for (int i = 1; i < _cameraOrder.Count; i++)
        {
            var c = _cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && _cameraOrder[j].Depth > c.Depth) { _cameraOrder[j + 1] = _cameraOrder[j]; j--; }
            _cameraOrder[j + 1] = c;
        }

        if (_cameraOrder.Count == 0)
        {
            ClearBackground(NoCameraColor);
            if (!_warnedNoCamera) Log.Info($"Scene '{scene.Name}' has no enabled camera; nothing to draw.");
            _warnedNoCamera = true;
            return;
        }

        if (_lit.SoftShadows != Quality.SoftShadows) SwitchShadowFilter();
        if (Quality.StaticBatching) _static.Ensure(world);
        else _static.Release();
        foreach (var camera in _cameraOrder) RenderCamera(world, camera, width, height);
        Stats.Cameras = _cameraOrder.Count;
    }

    // The filter is compiled into the lighting programs: a change of it builds them again.
    private void SwitchShadowFilter()
    {
        LitShaderSet next;
        try
        {
            next = new LitShaderSet(Quality.SoftShadows);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Kept the {(Quality.SoftShadows ? "hard" : "soft")} shadow edges: {e.Message}");
            Quality.SoftShadows = _lit.SoftShadows;
            return;
        }

        _lit.Dispose();
        _lit = next;
    }

    private void SwitchScene(Scene? scene)
    {
        _scene = scene;
        _static.Release();
        _dynamic.Clear();
        _meshes.Clear();
        _warnedNoCamera = false;
    }

    private void RenderCamera(RenderWorld world, Camera camera, int screenW, int screenH)
    {
        var vp = camera.Viewport.Clamped();
        int x = (int)(vp.X * screenW), y = (int)(vp.Y * screenH);
        int w = Math.Max(1, (int)(vp.Width * screenW)), h = Math.Max(1, (int)(vp.Height * screenH));
        var view = new View3D(camera, w / (float)h);
        var mask = camera.CullingMask;
        var sun = world.Sun;

        long t0 = Stopwatch.GetTimestamp();
        bool shadows = RenderShadowMap(world, view, camera, sun, mask);
        long t1 = Stopwatch.GetTimestamp();

        bool full = x == 0 && y == 0 && w == screenW && h == screenH;
        if (camera.Blur) _blur.Begin(w, h);
        else if (!full) BeginViewport(x, y, w, h, screenH);
        // Colour and depth of this view start clean (inside a viewport the scissor keeps the rest).
        ClearBackground(GpuMesh.ToColor(world.Settings.SkyHorizonColor));

        view.Begin();
        var frame = BuildLighting(world, view, sun, shadows);
        _lit.SetFrame(frame);

        bool cull = Quality.FrustumCulling;
        var frustum = view.Frustum;
        // The moving renderers (characters, mostly) go first: the ground behind them then fails the depth test before
        // it is shaded instead of being shaded and painted over.
        DrawDynamic(world.DynamicRenderers, mask, frustum, cull, view.WorldEye);
        if (Quality.StaticBatching) _static.DrawLit(_lit, mask, frustum, cull, Stats);
        if (!Quality.StaticBatching) DrawDynamic(world.StaticRenderers, mask, frustum, cull, view.WorldEye);
        // The sky fills only what the solid geometry left open, before the see-through effects blend over it.
        _sky.Paint(view, world.Settings, sun);
        _effects.Paint(world, view, !shadows && Quality.BlobShadows, mask, Stats);
        View3D.End();

        if (camera.Blur) _blur.EndAndDraw(new Rectangle(x, y, w, h));
        else if (!full) EndViewport();
        long t2 = Stopwatch.GetTimestamp();
        Stats.ShadowMs += Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        Stats.SceneMs += Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
    }

    private void DrawDynamic(IReadOnlyList<MeshRenderer> renderers, Korvane.Platform.Scenes.LayerMask mask, in ViewFrustum frustum, bool cull, Vec3 eye)
    {
        _dynamic.Collect(renderers, mask, frustum, cull, shadowCastersOnly: false, eye, Quality.LowDetailDistance, _meshes, Stats);
        _dynamic.DrawLit(_lit, Quality.Instancing, Stats);
    }

    private bool RenderShadowMap(RenderWorld world, in View3D view, Camera camera, Light? sun, Korvane.Platform.Scenes.LayerMask mask)
    {
        if (sun == null || !sun.CastsShadows || !Quality.ShadowsEnabled || _shadowMapFailed) return false;
        if (_shadowMap == null || _shadowMap.Size != Quality.ShadowMapSize)
        {
            _shadowMap?.Dispose();
            _shadowMap = null;
            try
            {
                _shadowMap = new ShadowMap(Quality.ShadowMapSize);
            }
            catch (InvalidOperationException e)
            {
                // Without a shadow map the game still plays: blob shadows stand in.
                Log.Error($"Shadows are off: {e.Message}");
                _shadowMapFailed = true;
                return false;
            }
        }

        var map = _shadowMap;
        map.Fit(camera.Node.Position, camera.Node.Forward, sun.Direction, Quality.ShadowDistance);
        map.Begin();
        var lightFrustum = map.WorldFrustum;
        if (Quality.StaticBatching) _static.DrawDepth(map.Plain, mask, lightFrustum, Stats);
        // A shadow-map texel is centimetres wide: the low-detail shapes cast the same shadow for far fewer triangles.
        _dynamic.Collect(world.DynamicRenderers, mask, lightFrustum, true, shadowCastersOnly: true, view.WorldEye, 0f, _meshes, Stats);
        _dynamic.DrawDepth(map.Plain, map.Instanced, Quality.Instancing, Stats);
        if (!Quality.StaticBatching)
        {
            _dynamic.Collect(world.StaticRenderers, mask, lightFrustum, true, shadowCastersOnly: true, view.WorldEye, 0f, _meshes, Stats);
            _dynamic.DrawDepth(map.Plain, map.Instanced, Quality.Instancing, Stats);
        }

        map.End();
        return true;
    }

    private LightingFrame BuildLighting(RenderWorld world, in View3D view, Light? sun, bool shadows)
    {
        var s = world.Settings;
        var frame = new LightingFrame
        {
            SunDirection = sun != null ? RaylibSpace.ToRaylib(Vec3.Normalize(sun.Direction)) : new Vector3(0f, -1f, 0f),
            SunColor = sun?.Radiance ?? Vector3.Zero,
            AmbientSky = s.AmbientColor.Rgb,
            AmbientGround = s.AmbientGroundColor.Rgb,
            ViewPosition = view.Eye,
            FogColor = s.FogColor.Rgb,
            FogDensity = s.FogEnabled ? s.FogDensity : 0f,
            ShadowMode = shadows ? (Quality.SoftShadows ? 2 : 1) : 0,
            ShadowStrength = sun?.ShadowStrength ?? 0f,
            ShadowTexel = _shadowMap?.Texel ?? 0f,
            ShadowProjection = shadows && _shadowMap != null ? _shadowMap.TextureProjection : Matrix4x4.Identity,
            ShadowMap = shadows && _shadowMap != null ? _shadowMap.DepthTexture : default,
            PointPositions = _pointPositions,
            PointColors = _pointColors,
            PointRanges = _pointRanges,
            PointDirections = _pointDirections,
            PointCones = _pointCones,
        };
        frame.PointCount = PickLocalLights(world, view.WorldEye);
        return frame;
    }

    /// <summary>
    /// Keeps the point and spot lights nearest the eye, up to the quality's point-light limit: a spot light is a point
    /// light with a cone, so both share the shader's slots and one budget.
    /// </summary>
    private int PickLocalLights(RenderWorld world, Vec3 eye)
    {
        int limit = Quality.MaxPointLights, count = 0;
        foreach (var l in world.Lights)
        {
            if (l.Type == LightType.Directional || l.Intensity <= 0f) continue;
            var p = l.Node.Position;
            float d = Vec3.DistanceSquared(p, eye);
            int slot = count < limit ? count++ : -1;
            if (slot < 0)
            {
                int farthest = 0;
                for (int i = 1; i < count; i++) if (_pointDistances[i] > _pointDistances[farthest]) farthest = i;
                if (count == 0 || d >= _pointDistances[farthest]) continue;
                slot = farthest;
            }

            _pointDistances[slot] = d;
            _pointPositions[slot] = RaylibSpace.ToRaylib(p);
            _pointColors[slot] = l.Radiance;
            _pointRanges[slot] = l.Range;
            if (l.Type == LightType.Spot)
            {
                _pointDirections[slot] = RaylibSpace.ToRaylib(Vec3.Normalize(l.Direction));
                _pointCones[slot] = new Vector2(l.SpotOuterCos, l.SpotInnerCos);
            }
            else
            {
                // A cone wider than every direction: the shader's cone term is 1 all round.
                _pointDirections[slot] = Vector3.Zero;
                _pointCones[slot] = OmniCone;
            }
        }

        return count;
    }

    private static void BeginViewport(int x, int y, int w, int h, int screenH)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, screenH - y - h, w, h);
        BeginScissorMode(x, y, w, h);
    }

    private static void EndViewport()
    {
        EndScissorMode();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    public void Dispose()
    {
        _static.Dispose();
        _meshes.Dispose();
        _shadowMap?.Dispose();
        _effects.Dispose();
        _blur.Dispose();
        _sky.Dispose();
        _lit.Dispose();
    }
}
