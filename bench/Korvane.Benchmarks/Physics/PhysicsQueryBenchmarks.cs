using BenchmarkDotNet.Attributes;
using Korvane.Platform;
using Korvane.Platform.Physics;

namespace Korvane.Benchmarks.Physics;

/// <summary>Queries against a level of 500 static boxes: 10,000 rays, and 1,000 sphere overlaps.</summary>
[MemoryDiagnoser]
public class PhysicsQueryBenchmarks
{
    private const int RayCount = 10_000;
    private const int OverlapCount = 1_000;

    private readonly Vec3[] _rayOrigins = new Vec3[RayCount];
    private readonly Vec3[] _rayDirections = new Vec3[RayCount];
    private readonly Vec3[] _overlapCentres = new Vec3[OverlapCount];
    private readonly List<Collider> _overlapResults = new(64);
    private readonly List<RaycastHit> _hitResults = new(64);
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            BoxField.Build(scene, random);
        });
        host.Step(); // everything in place
        _world = host.Scene.GetSystem<PhysicsWorld>();

        for (int i = 0; i < RayCount; i++)
        {
            _rayOrigins[i] = new Vec3(random.NextSingle() * 180 - 90, 0.5f + random.NextSingle() * 2, random.NextSingle() * 180 - 90);
            var d = new Vec3(random.NextSingle() * 2 - 1, random.NextSingle() * 0.4f - 0.2f, random.NextSingle() * 2 - 1);
            _rayDirections[i] = Vec3.Normalize(d);
        }

        for (int i = 0; i < OverlapCount; i++)
            _overlapCentres[i] = new Vec3(random.NextSingle() * 180 - 90, 1f, random.NextSingle() * 180 - 90);
    }

    /// <summary>10,000 first-hit rays of up to 50 m.</summary>
    [Benchmark]
    public int Raycast10000()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
            if (_world.Raycast(_rayOrigins[i], _rayDirections[i], out _, 50f)) hits++;
        return hits;
    }

    /// <summary>10,000 all-hits rays of up to 50 m into a reused list.</summary>
    [Benchmark]
    public int RaycastAll10000()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
        {
            _hitResults.Clear();
            hits += _world.RaycastAll(_rayOrigins[i], _rayDirections[i], _hitResults, 50f);
        }

        return hits;
    }

    /// <summary>1,000 sphere overlaps of radius 3 m into a reused list.</summary>
    [Benchmark]
    public int OverlapSphere1000()
    {
        int found = 0;
        for (int i = 0; i < OverlapCount; i++)
        {
            _overlapResults.Clear();
            found += _world.OverlapSphere(_overlapCentres[i], 3f, _overlapResults);
        }

        return found;
    }

    /// <summary>1,000 sphere casts (r = 0.3 m, up to 20 m), for comparison with the rays.</summary>
    [Benchmark]
    public int SphereCast1000()
    {
        int hits = 0;
        for (int i = 0; i < OverlapCount; i++)
            if (_world.SphereCast(_rayOrigins[i], 0.3f, _rayDirections[i], out _, 20f)) hits++;
        return hits;
    }
}
