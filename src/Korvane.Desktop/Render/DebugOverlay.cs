using System.Globalization;
using Korvane.Desktop.Window;
using Korvane.Platform.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>The F3 overlay: frame time and its split, draw calls and what was culled.</summary>
internal sealed class DebugOverlay
{
    private const int FontSize = 10, LineHeight = 13, Lines = 8;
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
            _lines[4] = $"renderers drawn {stats.RenderersDrawn}  culled {stats.RenderersCulled}  static chunks {stats.StaticChunksDrawn}/{stats.StaticChunksTotal}";
            _lines[5] = $"triangles {stats.Triangles}  particles {stats.Particles}  cameras {stats.Cameras}";
            _lines[6] = $"shadow map {(quality.ShadowsEnabled ? quality.ShadowMapSize.ToString(CultureInfo.InvariantCulture) : "off")}  msaa {(quality.Msaa ? "4x" : "off")}  cull {(quality.FrustumCulling ? "on" : "off")}";
            _lines[7] = renderer;
        }

        DrawRectangle(6, 6, 470, Lines * LineHeight + 8, new Color(0, 0, 0, 150));
        for (int i = 0; i < Lines; i++) DrawText(_lines[i], 12, 10 + i * LineHeight, FontSize, Color.RayWhite);
    }
}
