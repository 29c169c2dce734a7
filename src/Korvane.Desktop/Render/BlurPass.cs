/*
 * Wraps the drawing of a view: what is drawn between Begin and EndAndDraw lands in an off-screen
 * texture, which EndAndDraw then puts through the blur shader into the destination. Calls must
 * come in that pair, and the window must exist before construction, since the shader needs its
 * graphics context.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>Renders a camera's view off screen, then draws it blurred and a little darker (pause screens).</summary>
internal sealed class BlurPass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _texelSize;
    /// <summary>
    /// An Id of 0 means no texture has been made yet; the first Begin creates it.
    /// </summary>
    private RenderTexture2D _target;

    public BlurPass()
    {
        _shader = LoadShaderFromMemory((string?)null, ShaderSources.BlurFragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The blur shader did not compile (see the log above).");
        _texelSize = GetShaderLocation(_shader, "texelSize");
    }

    public void Begin(int width, int height)
    {
        // The texture is kept between frames and replaced only when the size changes.
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) UnloadRenderTexture(_target);
            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        BeginTextureMode(_target);
        ClearBackground(Color.Black);
    }

    public void EndAndDraw(Rectangle destination)
    {
        EndTextureMode();
        // One texel is 1 / size, so 1280 by 720 gives about 0.00078 by 0.00139.
        SetShaderValue(_shader, _texelSize, new Vector2(1f / _target.Texture.Width, 1f / _target.Texture.Height), ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);
        // Render textures come back upside down; a negative source height flips them.
        DrawTexturePro(_target.Texture, new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height), destination, Vector2.Zero, 0f, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        UnloadShader(_shader);
    }
}
