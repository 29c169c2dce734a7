namespace Korvane.Desktop.Render;

/// <summary>What the last frame drew, for the debug overlay and the benchmark.</summary>
internal sealed class RenderStats
{
    public int DrawCalls;
    public int ShadowDrawCalls;
    public int InstancedBatches;
    public int Triangles;
    /// <summary>Triangles drawn into the shadow map.</summary>
    public int ShadowTriangles;
    /// <summary>Moving shadow casters left out of the shadow map for their size.</summary>
    public int SmallCastersSkipped;
    public int RenderersDrawn;
    /// <summary>Renderers of <see cref="RenderersDrawn"/> that drew their low-detail mesh.</summary>
    public int LowDetailDrawn;
    public int RenderersCulled;
    public int StaticChunksDrawn;
    public int StaticChunksTotal;
    public int Particles;
    public int Cameras;
    public double ShadowMs;
    public double SceneMs;

    public void Reset()
    {
        DrawCalls = ShadowDrawCalls = InstancedBatches = Triangles = ShadowTriangles = SmallCastersSkipped = 0;
        RenderersDrawn = LowDetailDrawn = RenderersCulled = StaticChunksDrawn = StaticChunksTotal = Particles = Cameras = 0;
        ShadowMs = SceneMs = 0;
    }
}
