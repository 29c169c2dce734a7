using BenchmarkDotNet.Attributes;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// Choosing the best record of a type in a full memory (150 records), as the cover and target choosers do every
/// frame: 100 suspicions and 50 cover records interleaved.
/// </summary>
[MemoryDiagnoser]
public class MemoryBenchmarks
{
    private BenchMemory _memory = null!;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new ManualAgentClock();
        _memory = new BenchMemory(clock);
        var random = new Random(7);
        for (int i = 0; i < 150; i++)
        {
            float c = random.NextSingle();
            if (i % 3 == 2)
                _memory.Add(new AIInfoCoverPosition(clock, i, null, Vec3.Zero, c, Vec3.UnitX, c, false, false, 1f, false));
            else
                _memory.Add(new AIInfoSuspicion(clock, "S", Vec3.Zero, c));
        }
    }

    /// <summary>The best cover record among 150 records (50 of them covers).</summary>
    [Benchmark]
    public AIInfoCoverPosition? HighestCoverOf150() => _memory.GetHighestOverall<AIInfoCoverPosition>();

    /// <summary>The best record of any type among 150.</summary>
    [Benchmark]
    public AIInfo? HighestAnyOf150() => _memory.GetHighestOverall<AIInfo>();

    private sealed class BenchMemory(IAgentClock clock) : AIMemory(new SceneNode("Agent"), new AIMemoryProps(), clock)
    {
        public override void BroadcastToListeners(List<AIMessage> messages) { }

        public override void BroadcastToListeners(AIMessage message) { }

        public override void BroadcastToSelf(AIMessage message) { }

        public override void UpdateListenedFriends() { }
    }
}
