using System.Numerics;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// The sun's shadow map: a depth-only framebuffer rendered from the sun with an orthographic box that follows the
/// camera. The box moves in whole texels so shadow edges do not crawl as the camera moves.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private static readonly Matrix4x4 ClipToTexture =
        Raymath.MatrixMultiply(Raymath.MatrixScale(0.5f, 0.5f, 0.5f), Raymath.MatrixTranslate(0.5f, 0.5f, 0.5f));

    private RenderTexture2D _target;

    public ShadowMap(int size)
    {
        Size = size;
        _target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (_target.Id == 0) throw new InvalidOperationException("Could not create the shadow framebuffer.");
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        _target.Texture.Width = size;
        _target.Texture.Height = size;
        _target.Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        Rlgl.FramebufferAttach(_target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_target.Id))
        {
            Dispose();
            throw new InvalidOperationException("The shadow framebuffer is incomplete on this GPU.");
        }

        if (!GlNative.EnableDepthCompare(depth))
        {
            Dispose();
            throw new InvalidOperationException("Depth comparison could not be set on the shadow map.");
        }

        Plain = new DepthShader(instanced: false);
        Instanced = new DepthShader(instanced: true);
        Log.Info($"Shadow map {size}×{size} ready.");
    }

    public int Size { get; }

    public DepthShader Plain { get; }

    public DepthShader Instanced { get; }

    /// <summary>The depth texture to sample in the lighting pass.</summary>
    public Texture2D DepthTexture => _target.Depth;

    /// <summary>The light's view-projection in the library's space, for the lighting shader.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// The light's view-projection followed by the step from clip space (-1 to 1) to texture space (0 to 1), for
    /// looking a world point up in the map.
    /// </summary>
    public Matrix4x4 TextureProjection { get; private set; }

    /// <summary>The light's view volume in world space, for culling shadow casters.</summary>
    public ViewFrustum WorldFrustum { get; private set; }

    /// <summary>Width of one texel in shadow-map coordinates.</summary>
    public float Texel => 1f / Size;

    /// <summary>
    /// Places the light's box: centred <paramref name="distance"/>/2 ahead of the eye, as wide as the distance, and
    /// deep enough towards the sun to catch casters behind the camera.
    /// </summary>
    public void Fit(Vec3 eye, Vec3 viewForward, Vec3 sunDirection, float distance)
    {
        float radius = distance * 0.5f + 2f;
        var flat = new Vec3(viewForward.X, 0f, viewForward.Z);
        var center = eye + (flat.LengthSquared() > 1e-6f ? Vec3.Normalize(flat) : Vec3.Zero) * (distance * 0.5f);
        var d = Vec3.Normalize(sunDirection);
        var up = MathF.Abs(d.Y) > 0.99f ? Vec3.UnitZ : Vec3.UnitY;
        var right = Vec3.Normalize(Vec3.Cross(up, d));
        var lightUp = Vec3.Cross(d, right);
        // Snap the centre to the texel grid seen from the light.
        float texel = 2f * radius / Size;
        float cr = MathF.Round(Vec3.Dot(center, right) / texel) * texel;
        float cu = MathF.Round(Vec3.Dot(center, lightUp) / texel) * texel;
        float cd = Vec3.Dot(center, d);
        center = right * cr + lightUp * cu + d * cd;
        float depth = radius + 60f;
        var lightEye = center - d * depth;
        float far = depth + radius;

        var viewR = Raymath.MatrixLookAt(RaylibSpace.ToRaylib(lightEye), RaylibSpace.ToRaylib(center), RaylibSpace.ToRaylib(lightUp));
        var projR = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, far);
        View = viewR;
        Projection = projR;
        LightViewProjection = Raymath.MatrixMultiply(viewR, projR);
        TextureProjection = Raymath.MatrixMultiply(LightViewProjection, ClipToTexture);

        var viewW = Matrix4x4.CreateLookAtLeftHanded(lightEye, center, lightUp);
        var projW = Matrix4x4.CreateOrthographicLeftHanded(2f * radius, 2f * radius, 0.1f, far);
        WorldFrustum = new ViewFrustum(viewW * projW);
    }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    /// <summary>Starts drawing depth from the light.</summary>
    public void Begin()
    {
        BeginTextureMode(_target);
        ClearBackground(Color.White);
        MatrixSetup.Begin3D(Projection, View);
    }

    public void End()
    {
        EndMode3D();
        EndTextureMode();
    }

    public void Dispose()
    {
        Plain?.Dispose();
        Instanced?.Dispose();
        // Unloading the framebuffer also deletes the depth texture attached to it.
        if (_target.Id != 0) Rlgl.UnloadFramebuffer(_target.Id);
        _target = default;
    }
}

/// <summary>A depth-only program (plain or instanced) with its material.</summary>
internal sealed unsafe class DepthShader : IDisposable
{
    public DepthShader(bool instanced)
    {
        Shader = LoadShaderFromMemory(ShaderSources.DepthVertex(instanced), ShaderSources.DepthFragment);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The shadow depth shader did not compile (see the log above).");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader;

    public Material Material;

    public void Dispose() => UnloadMaterial(Material);
}
