namespace Korvane.Platform.Navigation;

/// <summary>
/// Keeps recently baked meshes by their bake key (geometry hash and settings), so reloading a scene whose static
/// geometry did not change reuses its mesh instead of baking again. Owned by the scene services; least recently
/// used meshes are dropped beyond <see cref="Capacity"/>.
/// </summary>
public sealed class NavMeshBakeCache
{
    private readonly NavMeshBaker _baker = new();
    private readonly List<NavMesh> _meshes = new();

    /// <summary>Creates a cache that keeps up to <paramref name="capacity"/> meshes.</summary>
    /// <param name="capacity">Meshes kept (at least 1).</param>
    public NavMeshBakeCache(int capacity = 4) => Capacity = Math.Max(1, capacity);

    /// <summary>How many meshes are kept.</summary>
    public int Capacity { get; }

    /// <summary>Meshes held now.</summary>
    public int Count => _meshes.Count;

    /// <summary>Bakes that found their mesh in the cache.</summary>
    public int Hits { get; private set; }

    /// <summary>Bakes that had to run.</summary>
    public int Misses { get; private set; }

    /// <summary>Why the last bake that ran produced an empty mesh, or null.</summary>
    public string? LastProblem => _baker.LastProblem;

    /// <summary>Returns the cached mesh for this geometry and these settings, baking it first if needed.</summary>
    /// <param name="source">The level geometry.</param>
    /// <param name="settings">Agent and resolution settings.</param>
    public NavMesh GetOrBake(NavMeshSource source, NavMeshBakeSettings settings)
    {
        ulong key = NavMeshBaker.ComputeKey(source, settings);
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_meshes[i].Key != key) continue;
            NavMesh hit = _meshes[i];
            _meshes.RemoveAt(i);
            _meshes.Add(hit);
            Hits++;
            return hit;
        }
        Misses++;
        NavMesh mesh = _baker.Bake(source, settings);
        if (_meshes.Count == Capacity) _meshes.RemoveAt(0);
        _meshes.Add(mesh);
        return mesh;
    }

    /// <summary>Frees the baker's working buffers (see <see cref="NavMeshBaker.ReleaseBuffers"/>); cached meshes stay.</summary>
    public void ReleaseBakeBuffers() => _baker.ReleaseBuffers();

    /// <summary>Drops every cached mesh.</summary>
    public void Clear() => _meshes.Clear();
}
