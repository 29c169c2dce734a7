using BenchmarkDotNet.Attributes;
using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>Baking the benchmark level: a fresh bake with a warm baker, and a reload served by the bake cache.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavBakeBenchmarks
{
    private NavMeshSource _source = null!;
    private NavMeshBaker _baker = null!;
    private NavMeshBakeCache _cache = null!;

    [GlobalSetup]
    public void Setup()
    {
        _source = NavBenchmarkLevel.Build();
        _baker = new NavMeshBaker();
        _cache = new NavMeshBakeCache();
        NavMesh mesh = _cache.GetOrBake(_source, NavBenchmarkLevel.Settings);
        Console.WriteLine($"// nav-bake: {mesh.PolygonCount} polygons, {mesh.LinkCount} portals, {mesh.IslandCount} islands");
    }

    /// <summary>A full bake (rasterise, link, erode, polygons, portals) reusing the baker's buffers.</summary>
    [Benchmark(Baseline = true)]
    public int Bake() => _baker.Bake(_source, NavBenchmarkLevel.Settings).PolygonCount;

    /// <summary>Reloading the same level: hash the geometry and find the mesh in the cache.</summary>
    [Benchmark]
    public int BakeCached() => _cache.GetOrBake(_source, NavBenchmarkLevel.Settings).PolygonCount;
}
