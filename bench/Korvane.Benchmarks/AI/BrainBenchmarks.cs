using BenchmarkDotNet.Attributes;
using Korvane.AIBlackboardData;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// One frame of every agent's brain in steady state: a patrol plan running, four polling sensors (one works per
/// frame), a system every 0.2 s that asks for a replan every 3 s (the planner runs and finds the same plan), a
/// system every frame, goal re-ranking every 2 s, and 40 records in each memory. Divide by the agent count for the
/// cost of one agent-frame.
/// </summary>
/// <remarks>
/// Each iteration starts from fresh brains at game time 0 and runs ten minutes of frames: game time is a float, and
/// millions of frames in a row would take it where 1/60 s no longer changes it, so nothing would ever fall due.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration)]
public class BrainBenchmarks
{
    private const int FramesPerIteration = 36_000;

    private ManualAgentClock _clock = null!;
    private AIBrain[] _brains = null!;

    /// <summary>Number of agents ticked per frame.</summary>
    [Params(1, 10, 50)]
    public int Agents { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _clock = new ManualAgentClock(0f, 1f / 60f);
        _brains = new AIBrain[Agents];
        for (int i = 0; i < Agents; i++) _brains[i] = MakeBrain(i);

        // Past the first plans, activations and the first replacement window.
        for (int frame = 0; frame < 600; frame++) Frame();
    }

    /// <summary>One frame: the clock moves on 1/60 s and every agent's brain runs once.</summary>
    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1f / 60f);
        for (int i = 0; i < _brains.Length; i++) _brains[i].OnUpdate();
    }

    private AIBrain MakeBrain(int index)
    {
        var node = new SceneNode("Agent " + index);
        var memory = new QuietMemory(_clock, node);
        for (int r = 0; r < 40; r++) memory.Add(new AIInfoSuspicion(_clock, "S", new Vec3(r, 0, 0), r / 40f));

        var world = new AIWorldState();
        world.Add("idle", false);
        world.Add("fight", false);
        world.Add("armed", false);
        var sensors = new List<AISensor> { new BenchSensor(), new BenchSensor(), new BenchSensor(), new BenchSensor() };
        var systems = new List<AISystem> { new BenchSystem(replanEvery: 15), new BenchSystem(0) { updateInterval = 0f } };
        var actions = new List<AIAction>
        {
            new BenchAction("idle", repetitive: true, stepCost: 1f),
            new BenchAction("armed", repetitive: false, stepCost: 1f),
            new BenchAction("fight", repetitive: true, stepCost: 2f),
        };
        var goals = new List<AIGoal> { new BenchGoal("idle", 0.5f), new BenchGoal("fight", 0.8f) };
        var states = new List<AIState> { new BenchState(), new BenchState(), new BenchState() };
        AIGlobalEvents.OnDeadHandler? onDead = null;
        return new AIBrain(sensors, systems, actions, goals, new AIBrainProps(), node, memory, states, world,
            new AIBlackboard(), ref onDead);
    }
}
