using System.Globalization;
using Korvane.Desktop.Window;
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// The F3 overlay: frame time and its split, draw calls and what was culled. It scales with the window and never takes
/// more than a corner of it: in a small window it shows fewer lines in smaller type, so the game stays visible.
/// </summary>
internal sealed class DebugOverlay
{
    private const int FontSize = 10, LineHeight = 13, Lines = 8, BoxWidth = 470;

    /// <summary>The share of the window's height and width the overlay may cover.</summary>
    public const float MaxHeightShare = 0.35f, MaxWidthShare = 0.6f;
    private readonly string[] _lines = new string[Lines];
    private double _smoothedFrameMs = 16.7;
    private int _refresh;

    public bool Visible { get; set; }

    public void Draw(double frameMs, FrameProfiler profiler, RenderStats stats, RenderQuality quality, string renderer)
    {
        if (!Visible) return;
        _smoothedFrameMs += (frameMs - _smoothedFrameMs) * 0.1;
        // Strings are rebuilt a few times a second, not every frame.
        if (_refresh-- <= 0 || _lines[0] == null)
        {
            _refresh = 10;
            _lines[0] = $"{1000.0 / Math.Max(0.01, _smoothedFrameMs):F0} fps  frame {_smoothedFrameMs:F2} ms";
            _lines[1] = $"tick {profiler.TickMs:F2} ms: physics {profiler.PhysicsMs:F2}  update {profiler.UpdateMs:F2}  anim {profiler.AnimationMs:F2}  late {profiler.LateMs:F2}";
            _lines[2] = $"render: shadow {stats.ShadowMs:F2} ms  scene {stats.SceneMs:F2} ms";
            _lines[3] = $"draw calls {stats.DrawCalls} (+{stats.ShadowDrawCalls} shadow)  instanced batches {stats.InstancedBatches}";
            _lines[4] = $"renderers drawn {stats.RenderersDrawn} ({stats.LowDetailDrawn} low detail)  culled {stats.RenderersCulled}  static chunks {stats.StaticChunksDrawn}/{stats.StaticChunksTotal}";
            _lines[5] = $"triangles {stats.Triangles} (+{stats.ShadowTriangles} shadow, {stats.SmallCastersSkipped} small casters left out)  particles {stats.Particles}  cameras {stats.Cameras}";
            _lines[6] = $"shadow map {(quality.ShadowsEnabled ? quality.ShadowMapSize.ToString(CultureInfo.InvariantCulture) : "off")}  msaa {(quality.Msaa ? "4x" : "off")}  cull {(quality.FrustumCulling ? "on" : "off")}";
            _lines[7] = renderer;
        }

        var (font, line, shown, width) = Layout(GetScreenWidth(), GetScreenHeight());
        if (shown == 0) return;
        int height = shown * line + 8;
        DrawRectangle(6, 6, width, height, new Color(0, 0, 0, 150));
        BeginScissorMode(6, 6, width, height);
        for (int i = 0; i < shown; i++) DrawText(_lines[i], 12, 10 + i * line, font, Color.RayWhite);
        EndScissorMode();
    }

    /// <summary>Type size, line height, lines shown and box width for a window of the given size.</summary>
    public static (int Font, int Line, int Shown, int Width) Layout(int windowWidth, int windowHeight)
    {
        float scale = Math.Clamp(Math.Min(windowWidth / 1024f, windowHeight / 576f), 0.7f, 2f);
        int font = Math.Max(7, (int)MathF.Round(FontSize * scale));
        int line = Math.Max(font + 2, (int)MathF.Round(LineHeight * scale));
        int shown = Math.Clamp((int)((windowHeight * MaxHeightShare - 8) / line), 0, Lines);
        int width = Math.Min((int)(BoxWidth * scale), (int)(windowWidth * MaxWidthShare));
        return (font, line, shown, width);
    }
}
