using System.Numerics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// Gathers moving renderers that survive layer and frustum culling into batches of one mesh, colour and pattern, and
/// draws each batch with one instanced call (or one call per renderer when instancing is off). Nothing is allocated
/// per frame once the batches exist.
/// </summary>
internal sealed class InstanceBatcher
{
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<Batch> _active = new();

    public int ActiveBatches => _active.Count;

    public void Clear()
    {
        _batches.Clear();
        _active.Clear();
    }

    /// <summary>
    /// Collects the renderers to draw this pass. Renderers farther than <paramref name="lowDetailDistance"/> from
    /// <paramref name="eye"/> draw their low-detail mesh where they have one (0: always; infinity: never).
    /// </summary>
    public void Collect(IReadOnlyList<MeshRenderer> renderers, LayerMask mask, in ViewFrustum frustum, bool cull,
        bool shadowCastersOnly, Vec3 eye, float lowDetailDistance, GpuMeshCache meshes, RenderStats stats)
    {
        float lowDetailSq = lowDetailDistance * lowDetailDistance;
        foreach (var b in _active) b.Count = 0;
        _active.Clear();
        // Colours that change every frame would make a new batch each frame: start over if the table runs away.
        if (_batches.Count > 1024) _batches.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || !mask.Contains(r.Node.Layer)) continue;
            if (shadowCastersOnly && !r.CastsShadows) continue;
            var m = r.Node.LocalToWorld;
            if (r.LowDetailMesh is { } low && Vec3.DistanceSquared(m.Translation, eye) >= lowDetailSq)
            {
                mesh = low;
                if (!shadowCastersOnly) stats.LowDetailDrawn++;
            }

            if (cull)
            {
                MeshRenderer.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, m, out var min, out var max);
                if (!frustum.Intersects(min, max))
                {
                    if (!shadowCastersOnly) stats.RenderersCulled++;
                    continue;
                }
            }

            // Batches go by the uploaded geometry, so copies of one part built for each soldier share a batch. A depth
            // pass draws the welded copy: the same triangles on a third of the vertices for a box.
            var gpu = shadowCastersOnly ? meshes.GetDepth(mesh) : meshes.Get(mesh);
            var key = new BatchKey(gpu, shadowCastersOnly ? Rgba.White : r.Color, shadowCastersOnly ? SurfacePattern.Plain : r.Pattern,
                !shadowCastersOnly && r.ReceivesShadows);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch(key);
                _batches.Add(key, batch);
            }

            if (batch.Count == 0) _active.Add(batch);
            batch.Add(RaylibSpace.ToRaylibModel(m));
            if (!shadowCastersOnly) stats.RenderersDrawn++;
        }
    }

    public void DrawLit(LitShaderSet shaders, bool useInstancing, RenderStats stats)
    {
        foreach (var b in _active)
        {
            var color = GpuMesh.ToColor(b.Key.Color);
            int tris = b.Gpu.TriangleCount * b.Count;
            stats.Triangles += tris;
            if (useInstancing && b.Count > 1)
            {
                var instanced = shaders.Get(b.Key.Pattern, instanced: true);
                instanced.SetDraw(color, b.Key.ReceivesShadows);
                DrawMeshInstanced(b.Gpu.Handle, instanced.Material, b.Transforms, b.Count);
                stats.DrawCalls++;
                stats.InstancedBatches++;
                continue;
            }

            var plain = shaders.Get(b.Key.Pattern, instanced: false);
            plain.SetDraw(color, b.Key.ReceivesShadows);
            for (int i = 0; i < b.Count; i++) DrawMesh(b.Gpu.Handle, plain.Material, b.Transforms[i]);
            stats.DrawCalls += b.Count;
        }
    }

    public void DrawDepth(DepthShader plain, DepthShader instanced, bool useInstancing, RenderStats stats)
    {
        foreach (var b in _active)
        {
            if (useInstancing && b.Count > 1)
            {
                DrawMeshInstanced(b.Gpu.Handle, instanced.Material, b.Transforms, b.Count);
                stats.ShadowDrawCalls++;
                continue;
            }

            for (int i = 0; i < b.Count; i++) DrawMesh(b.Gpu.Handle, plain.Material, b.Transforms[i]);
            stats.ShadowDrawCalls += b.Count;
        }
    }

    private readonly record struct BatchKey(GpuMesh Gpu, Rgba Color, SurfacePattern Pattern, bool ReceivesShadows);

    private sealed class Batch
    {
        public Batch(BatchKey key) => Key = key;

        public BatchKey Key { get; }

        public GpuMesh Gpu => Key.Gpu;

        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public int Count;

        public void Add(Matrix4x4 m)
        {
            if (Count == Transforms.Length) Array.Resize(ref Transforms, Count * 2);
            Transforms[Count++] = m;
        }
    }
}
