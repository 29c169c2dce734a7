using BenchmarkDotNet.Attributes;
using Korvane.AIGeneralLogic;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// Preparing a mission-sized level (100 m x 100 m, a hundred walls) at load: the analysis itself, and building the
/// map's point nodes from its result. Together they must stay well under a second.
/// </summary>
[MemoryDiagnoser]
public class MapAnalysisBenchmarks
{
    private MissionLevel _level = null!;
    private MapAnalyzer _settings = null!;
    private List<PointData> _points = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new MissionLevel();
        _settings = MissionLevel.Settings();
        _points = MapAnalysis.Run(_level.Mesh, _level.Physics, _settings);
        int covers = 0;
        foreach (var point in _points) covers += point.possibleCovers!.Count;
        Console.WriteLine($"// mission level: {_points.Count} map points, {covers} cover spots, {_level.Mesh.PolygonCount} polygons");
    }

    /// <summary>Sampling the walkable mesh and finding every cover spot.</summary>
    [Benchmark]
    public int AnalyseMissionLevel() => MapAnalysis.Run(_level.Mesh, _level.Physics, _settings).Count;

    /// <summary>One node with its point component per map point, and the point index over them.</summary>
    [Benchmark]
    public int BuildMapNodes()
    {
        var map = MapDataBuilder.BuildTree(_points).GetComponent<MapData>()!;
        map.RebuildIndex();
        return map.PointIndex.Count;
    }
}
