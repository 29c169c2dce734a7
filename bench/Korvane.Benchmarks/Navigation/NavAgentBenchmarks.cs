using BenchmarkDotNet.Attributes;
using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// Thirty agents walking the benchmark level, one frame (1/60 s) per operation. Arrivals get their next seeded
/// destination, so replanning is part of the frame as it is in play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavAgentBenchmarks
{
    private const int AgentCount = 30;
    private const float Frame = 1f / 60f;

    private NavMesh _mesh = null!;
    private NavCrowd _crowd = null!;
    private NavAgentSimulation[] _agents = null!;
    private (Vec3 From, Vec3 To)[] _targets = null!;
    private int _nextTarget;
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = new NavMeshBaker().Bake(NavBenchmarkLevel.Build(), NavBenchmarkLevel.Settings);
        // Agents start on the largest island so they have somewhere to go.
        _targets = NavBenchmarkLevel.ReachablePairs(_mesh, 4096, seed: 99);
        int island = _mesh.GetPolygon(LargestIslandPolygon()).Island;
        _crowd = new NavCrowd(AgentCount);
        _agents = new NavAgentSimulation[AgentCount];
        for (int i = 0; i < AgentCount; i++)
        {
            var agent = new NavAgentSimulation(_mesh) { Speed = 3.5f };
            Vec3 start = NextTargetOn(island);
            agent.Warp(start);
            agent.SetDestination(NextTargetOn(island));
            _agents[i] = agent;
            _crowd.Add(agent);
        }
        // Warm the path buffers and the corridors.
        for (int i = 0; i < 600; i++) StepCrowd();
    }

    /// <summary>One frame: the crowd steps every agent, arrivals get new destinations.</summary>
    [Benchmark]
    public void CrowdFrame() => StepCrowd();

    /// <summary>One frame in which every agent is also given its (moving) destination again, as game code does.</summary>
    [Benchmark]
    public void CrowdFrameWithSetDestinationEveryFrame()
    {
        _time += Frame;
        float wobble = 0.3f * MathF.Sin(_time);
        for (int i = 0; i < _agents.Length; i++)
        {
            NavAgentSimulation agent = _agents[i];
            agent.SetDestination(agent.Destination + new Vec3(wobble * Frame, 0f, 0f));
        }
        StepCrowd();
    }

    private void StepCrowd()
    {
        _crowd.Update(Frame);
        for (int i = 0; i < _agents.Length; i++)
        {
            NavAgentSimulation agent = _agents[i];
            if (agent.RemainingDistance <= 0.05f)
                agent.SetDestination(NextTargetOn(_mesh.GetPolygon(agent.CurrentPolygon).Island));
        }
    }

    private Vec3 NextTargetOn(int island)
    {
        for (int tries = 0; tries < _targets.Length; tries++)
        {
            (Vec3 from, Vec3 to) = _targets[_nextTarget++ % _targets.Length];
            _mesh.SamplePosition(from, 0.1f, out NavMeshHit hit);
            if (_mesh.GetPolygon(hit.Polygon).Island == island) return tries % 2 == 0 ? from : to;
        }
        return _targets[0].From;
    }

    private int LargestIslandPolygon()
    {
        var sizes = new Dictionary<int, float>();
        int best = 0;
        for (int i = 0; i < _mesh.PolygonCount; i++)
        {
            NavPolygonInfo p = _mesh.GetPolygon(i);
            sizes[p.Island] = sizes.GetValueOrDefault(p.Island) + (p.Max.X - p.Min.X) * (p.Max.Z - p.Min.Z);
            if (sizes[p.Island] > sizes.GetValueOrDefault(_mesh.GetPolygon(best).Island)) best = i;
        }
        return best;
    }
}
