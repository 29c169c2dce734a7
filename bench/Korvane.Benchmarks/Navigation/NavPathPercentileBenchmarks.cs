using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// The distribution of single path queries, which a mean hides: every query of the measured runs is timed with the
/// stopwatch, and the cleanup prints the median and the 95th percentile over the latest samples
/// (look for "// nav-path-percentiles" in the log).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavPathPercentileBenchmarks
{
    private const int Pairs = 1000;
    private const int MaxSamples = 200_000;

    private NavMesh _mesh = null!;
    private (Vec3 From, Vec3 To)[] _pairs = null!;
    private NavPath _path = null!;
    private long[] _ticks = null!;
    private long _recorded;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = new NavMeshBaker().Bake(NavBenchmarkLevel.Build(), NavBenchmarkLevel.Settings);
        _pairs = NavBenchmarkLevel.ReachablePairs(_mesh, Pairs);
        _path = new NavPath();
        foreach ((Vec3 from, Vec3 to) in _pairs) _mesh.CalculatePath(from, to, _path);
        _ticks = new long[MaxSamples];
        _recorded = 0;
    }

    /// <summary>The same queries as <see cref="NavQueryBenchmarks.CalculatePath"/>, each timed on its own.</summary>
    [Benchmark(OperationsPerInvoke = Pairs)]
    public int CalculatePathTimed()
    {
        int corners = 0;
        foreach ((Vec3 from, Vec3 to) in _pairs)
        {
            long start = Stopwatch.GetTimestamp();
            _mesh.CalculatePath(from, to, _path);
            _ticks[_recorded++ % MaxSamples] = Stopwatch.GetTimestamp() - start;
            corners += _path.CornerCount;
        }
        return corners;
    }

    [GlobalCleanup]
    public void Report()
    {
        int n = (int)Math.Min(_recorded, MaxSamples);
        if (n == 0) return;
        long[] samples = _ticks[..n];
        Array.Sort(samples);
        double toMicroseconds = 1e6 / Stopwatch.Frequency;
        Console.WriteLine(
            $"// nav-path-percentiles: {n} queries, median {samples[n / 2] * toMicroseconds:F1} us, " +
            $"p95 {samples[(int)(n * 0.95)] * toMicroseconds:F1} us, p99 {samples[(int)(n * 0.99)] * toMicroseconds:F1} us, " +
            $"max {samples[n - 1] * toMicroseconds:F1} us");
    }
}
