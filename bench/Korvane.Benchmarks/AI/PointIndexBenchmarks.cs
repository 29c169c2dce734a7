using BenchmarkDotNet.Attributes;
using Korvane.AIGeneralLogic;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// "Map points within r of p" on a level sampled every 0.5 m, as the finders ask it: 2 m around the agent (firing
/// positions), 10 m (a lost enemy's search radius at its largest) and 20 m (cover sampling). The full scan is the
/// baseline the grid has to beat.
/// </summary>
[MemoryDiagnoser]
public class PointIndexBenchmarks
{
    private readonly List<PointDataMono> _results = new(16384);
    private MapPointGrid _grid = null!;
    private Vec3[] _positions = null!;
    private PointDataMono[] _points = null!;
    private Vec3[] _queries = null!;
    private int _next;

    /// <summary>Number of map points in the level.</summary>
    [Params(1_000, 5_000, 10_000)]
    public int Points { get; set; }

    /// <summary>Query radius in metres.</summary>
    [Params(2f, 10f, 20f)]
    public float Radius { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(Points));
        var data = new List<PointData>(Points);
        for (int i = 0; i < Points; i++)
            data.Add(new PointData(i, new Vec3(i % side * 0.5f, 0f, i / side * 0.5f), null));
        var map = MapDataBuilder.BuildTree(data).GetComponent<MapData>()!;
        _points = map.allPointDataMonos.ToArray();
        _positions = new Vec3[_points.Length];
        for (int i = 0; i < _points.Length; i++) _positions[i] = _points[i].PointPosition;
        _grid = new MapPointGrid(map.allPointDataMonos);

        var random = new Random(3);
        _queries = new Vec3[256];
        for (int i = 0; i < _queries.Length; i++)
            _queries[i] = new Vec3(random.NextSingle() * side * 0.5f, 0f, random.NextSingle() * side * 0.5f);
    }

    /// <summary>One query on the grid index.</summary>
    [Benchmark]
    public int Grid()
    {
        _results.Clear();
        return _grid.FindWithinRadius(NextQuery(), Radius, _results);
    }

    /// <summary>One query by testing every point.</summary>
    [Benchmark(Baseline = true)]
    public int FullScan()
    {
        _results.Clear();
        var center = NextQuery();
        float r2 = Radius * Radius;
        for (int i = 0; i < _positions.Length; i++)
            if (Vec3.DistanceSquared(_positions[i], center) <= r2) _results.Add(_points[i]);
        return _results.Count;
    }

    private Vec3 NextQuery() => _queries[_next++ & 255];
}
