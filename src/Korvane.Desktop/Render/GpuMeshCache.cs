using Korvane.Platform.Rendering;
using Mesh = Korvane.Platform.Rendering.Mesh;

namespace Korvane.Desktop.Render;

/// <summary>
/// Uploads each render-model mesh once and keeps it until the scene changes. Meshes with the same geometry share one
/// upload: content that builds a copy per character (each soldier's part meshes, each gun's) then draws as one
/// instanced batch per part instead of one call per copy.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _byReference = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, GpuMesh> _byGeometry = new(MeshGeometryComparer.Instance);
    private readonly Dictionary<Mesh, GpuMesh> _depthByReference = new(ReferenceEqualityComparer.Instance);

    /// <summary>Distinct uploads.</summary>
    public int Count => _byGeometry.Count;

    public GpuMesh Get(Mesh mesh)
    {
        if (_byReference.TryGetValue(mesh, out var gpu)) return gpu;
        // The geometry is hashed and compared once per mesh object; after that the reference lookup answers.
        if (!_byGeometry.TryGetValue(mesh, out gpu))
        {
            gpu = new GpuMesh(mesh);
            _byGeometry.Add(mesh, gpu);
        }

        _byReference.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>
    /// The upload for drawing <paramref name="mesh"/> into a depth map: its corners welded
    /// (<see cref="PositionWelder"/>), so the vertex stage shades each once.
    /// </summary>
    public GpuMesh GetDepth(Mesh mesh)
    {
        if (_depthByReference.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Get(PositionWelder.Weld(mesh));
        _depthByReference.Add(mesh, gpu);
        return gpu;
    }

    /// <summary>Frees every uploaded mesh (on a scene change; the next frame uploads what it needs again).</summary>
    public void Clear()
    {
        foreach (var m in _byGeometry.Values) m.Dispose();
        _byGeometry.Clear();
        _byReference.Clear();
        _depthByReference.Clear();
    }

    public void Dispose() => Clear();
}
