using Mesh = Korvane.Platform.Rendering.Mesh;

namespace Korvane.Desktop.Render;

/// <summary>Uploads each render-model mesh once and keeps it until the scene changes.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);

    public int Count => _meshes.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = new GpuMesh(mesh);
        _meshes.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>Frees every uploaded mesh (on a scene change; the next frame uploads what it needs again).</summary>
    public void Clear()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        _meshes.Clear();
    }

    public void Dispose() => Clear();
}
