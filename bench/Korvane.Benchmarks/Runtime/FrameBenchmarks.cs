using BenchmarkDotNet.Attributes;
using Korvane.Platform;

namespace Korvane.Benchmarks.Runtime;

/// <summary>The cost of one frame of the runtime itself: 1,000 nodes with 3 components each.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Load(scene =>
        {
            // 100 chains of 10 nodes: deep enough that world-pose caching matters.
            for (int t = 0; t < 100; t++)
            {
                var parent = scene.CreateNode($"Tree{t}");
                for (int i = 0; i < 10; i++)
                {
                    var n = i == 0 ? parent : scene.CreateNode($"N{t}.{i}", parent);
                    n.AddComponent<Spinner>();
                    n.AddComponent<Mover>();
                    n.AddComponent<LateReader>();
                    parent = n;
                }
            }
        });
        _host.Step(2);
    }

    /// <summary>One frame: a physics step, 1,000 updates, 1,000 fixed updates, 1,000 late updates.</summary>
    [Benchmark]
    public void Tick1000Nodes() => _host.Runtime.Tick(1f / 60f);
}
