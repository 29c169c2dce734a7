using BenchmarkDotNet.Attributes;
using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// Queries on the benchmark level over 1,000 seeded random reachable pairs; times and allocations are per query.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavQueryBenchmarks
{
    private const int Pairs = 1000;

    private NavMesh _mesh = null!;
    private (Vec3 From, Vec3 To)[] _pairs = null!;
    private NavPath _path = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = new NavMeshBaker().Bake(NavBenchmarkLevel.Build(), NavBenchmarkLevel.Settings);
        _pairs = NavBenchmarkLevel.ReachablePairs(_mesh, Pairs);
        _path = new NavPath();
        // Grow the path buffers to the longest path once, as a game does in its first frames.
        foreach ((Vec3 from, Vec3 to) in _pairs) _mesh.CalculatePath(from, to, _path);
    }

    /// <summary>A path with its corners: locate both ends, A* over polygons, string pulling.</summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int CalculatePath()
    {
        int corners = 0;
        foreach ((Vec3 from, Vec3 to) in _pairs)
        {
            _mesh.CalculatePath(from, to, _path);
            corners += _path.CornerCount;
        }
        return corners;
    }

    /// <summary>A walkable straight line between the pair's ends.</summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int Raycast()
    {
        int blocked = 0;
        foreach ((Vec3 from, Vec3 to) in _pairs)
            if (_mesh.Raycast(from, to, out _)) blocked++;
        return blocked;
    }

    /// <summary>The nearest mesh point to a point 1 m above the pair's end.</summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int SamplePosition()
    {
        int found = 0;
        foreach ((_, Vec3 to) in _pairs)
            if (_mesh.SamplePosition(to + new Vec3(0f, 1f, 0f), 2f, out _)) found++;
        return found;
    }
}
