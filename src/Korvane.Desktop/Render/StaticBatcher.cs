using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Render;

/// <summary>
/// Merges the static renderers into a few large meshes in world space: one per ground cell of
/// <see cref="CellSize"/> metres, layer, pattern and shadow flags, split below the 16-bit index limit. Each merged
/// chunk is one draw call and is culled by its bounds; chunks that cast no shadow (floors) draw after the rest.
/// Rebuilt whenever the set of static renderers changes.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    public const float CellSize = 24f;
    private const int MaxVerticesPerChunk = 60_000;

    private readonly List<Chunk> _chunks = new();
    private int _version = -1;
    private RenderWorld? _world;

    public int ChunkCount => _chunks.Count;

    /// <summary>Rebuilds the chunks if the world or its static set changed since the last call.</summary>
    public void Ensure(RenderWorld world)
    {
        if (world == _world && world.StaticVersion == _version) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Release();
        _world = world;
        _version = world.StaticVersion;
        var groups = new Dictionary<GroupKey, List<MeshBuilder>>();
        int renderers = 0;
        foreach (var r in world.StaticRenderers)
        {
            var mesh = r.Mesh;
            if (mesh == null) continue;
            var m = r.Node.LocalToWorld;
            MeshRenderer.TransformBounds(mesh.BoundsMin, mesh.BoundsMax, m, out var min, out var max);
            var c = (min + max) * 0.5f;
            var key = new GroupKey((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Z / CellSize), r.Node.Layer,
                r.Pattern, r.CastsShadows, r.ReceivesShadows);
            if (!groups.TryGetValue(key, out var builders)) groups[key] = builders = new List<MeshBuilder> { new() };
            var builder = builders[^1];
            if (builder.VertexCount + mesh.VertexCount > MaxVerticesPerChunk && builder.VertexCount > 0)
                builders.Add(builder = new MeshBuilder());
            builder.AddMesh(mesh, m, r.Color);
            renderers++;
        }

        foreach (var (key, builders) in groups)
        {
            foreach (var b in builders)
            {
                if (b.VertexCount == 0) continue;
                var merged = b.Build($"Static {key.CellX},{key.CellZ}");
                _chunks.Add(new Chunk(new GpuMesh(merged), key));
            }
        }

        // Chunks that cast no shadow are floors in practice: everything else stands on them and covers part of them,
        // so they draw last and the covered pixels fail the depth test instead of being shaded twice.
        int firstFloor = 0;
        for (int i = 0; i < _chunks.Count; i++)
        {
            if (!_chunks[i].Key.CastsShadows) continue;
            var caster = _chunks[i];
            _chunks.RemoveAt(i);
            _chunks.Insert(firstFloor++, caster);
        }

        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info($"Merged {renderers} static renderers into {_chunks.Count} meshes in {ms:F1} ms.");
    }

    public void DrawLit(LitShaderSet shaders, LayerMask mask, in ViewFrustum frustum, bool cull, RenderStats stats)
    {
        stats.StaticChunksTotal += _chunks.Count;
        var identity = System.Numerics.Matrix4x4.Identity;
        foreach (var c in _chunks)
        {
            if (!mask.Contains(c.Key.Layer)) continue;
            if (cull && !frustum.Intersects(c.Min, c.Max)) continue;
            var shader = shaders.Get(c.Key.Pattern, instanced: false);
            shader.SetDraw(Color.White, c.Key.ReceivesShadows);
            DrawMesh(c.Gpu.Handle, shader.Material, identity);
            stats.DrawCalls++;
            stats.StaticChunksDrawn++;
            stats.Triangles += c.Gpu.TriangleCount;
        }
    }

    public void DrawDepth(DepthShader shader, LayerMask mask, in ViewFrustum frustum, RenderStats stats)
    {
        var identity = System.Numerics.Matrix4x4.Identity;
        foreach (var c in _chunks)
        {
            if (!c.Key.CastsShadows || !mask.Contains(c.Key.Layer) || !frustum.Intersects(c.Min, c.Max)) continue;
            DrawMesh(c.Gpu.Handle, shader.Material, identity);
            stats.ShadowDrawCalls++;
            stats.ShadowTriangles += c.Gpu.TriangleCount;
        }
    }

    /// <summary>Forgets the chunks (scene change or batching turned off).</summary>
    public void Release()
    {
        foreach (var c in _chunks) c.Gpu.Dispose();
        _chunks.Clear();
        _world = null;
        _version = -1;
    }

    public void Dispose() => Release();

    private readonly record struct GroupKey(int CellX, int CellZ, int Layer, SurfacePattern Pattern, bool CastsShadows, bool ReceivesShadows);

    private sealed class Chunk
    {
        public Chunk(GpuMesh gpu, GroupKey key)
        {
            Gpu = gpu;
            Key = key;
            Min = gpu.Source.BoundsMin;
            Max = gpu.Source.BoundsMax;
        }

        public GpuMesh Gpu { get; }

        public GroupKey Key { get; }

        public Vec3 Min { get; }

        public Vec3 Max { get; }
    }
}
