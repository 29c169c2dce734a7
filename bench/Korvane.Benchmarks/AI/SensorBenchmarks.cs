using BenchmarkDotNet.Attributes;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// One poll of each polling sensor for one agent in steady state, in the sensor yard with real soldiers: the eyes on a
/// soldier in full view (every one of the twelve tested bones cast) and on one behind a wall; the inner senses over a
/// memory of 40 suspicions; the lost-enemy search checking its points. Steady state allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SensorBenchmarks
{
    private SensorAgent _seeing = null!;
    private AISensorVisual _eyes = null!;
    private SensorAgent _blocked = null!;
    private AISensorVisual _blockedEyes = null!;
    private SensorAgent _inner = null!;
    private AISensorInnerSenses _innerSenses = null!;
    private SensorAgent _searcher = null!;
    private AISensorLostEnemyPredict _search = null!;

    [GlobalSetup]
    public void Setup()
    {
        var yard = new SensorYard();

        _eyes = SensorYard.Eyes();
        _seeing = yard.AddAgent("Seeing", new Vec3(0f, 0f, 0f), sensors: [_eyes]);
        yard.AddSoldier("Player", new Vec3(0f, 0f, 10f));

        // Far enough from the first pair that each eye finds one soldier only.
        _blockedEyes = SensorYard.Eyes();
        _blocked = yard.AddAgent("Blocked", new Vec3(200f, 0f, 0f), sensors: [_blockedEyes]);
        yard.AddSoldier("Hidden player", new Vec3(200f, 0f, 10f));
        yard.AddWall(new Vec3(200f, 1.5f, 5f), new Vec3(4f, 3f, 0.2f));

        _innerSenses = new AISensorInnerSenses { DeltaTime = 0.1f };
        _inner = yard.AddAgent("Inner", new Vec3(400f, 0f, 0f), sensors: [_innerSenses]);
        for (int i = 0; i < 40; i++) _inner.Memory.Add(new AIInfoSuspicion(yard.Clock, "S", Vec3.Zero, 0.01f));

        _search = new AISensorLostEnemyPredict();
        var points = new List<PointData>();
        for (int i = 0; i < 60; i++) points.Add(new PointData(i, new Vec3(600f + (i % 8) * 1.5f, 0f, (i / 8) * 1.5f), null));
        MapDataBuilder.Build(yard.Scene, points);
        _searcher = yard.AddAgent("Searcher", new Vec3(605f, 0f, 5f), sensors: [_search]);
        var enemy = _searcher.Memory.AddNReturn(new AIInfoAliveHuman(yard.Clock, "Lost", new SceneNode("Lost"), new Vec3(605f, 0f, 5f), 0.5f,
            null, 1f, new List<Attribute<SceneNode>>()));
        var lost = new AIBBDTargetEnemyLost(enemy, yard.Clock);
        lost.LostAtTime -= 7.9f; // the radius almost at its maximum: the prediction gathers the points within 9.9 m
        _searcher.Blackboard.Add(lost);
        _search.OnUpdate(_searcher.Brain);
        lost.LostAtTime = -100f; // then at its maximum: no more points come
        var prediction = _searcher.Memory.Items.OfType<AIInfoLostEnemyPredictPoint>().Single();
        for (int i = 0; i < prediction.PointMonoCheckers.Count; i++) prediction.PointMonoCheckers[i].hasSeen = i % 2 == 0;
        prediction.PointMonoCheckers[^1].hasSeen = false; // the search never runs out

        // The first polls make the records; what is measured is the steady look.
        _eyes.OnUpdate(_seeing.Brain);
        _blockedEyes.OnUpdate(_blocked.Brain);
    }

    /// <summary>The eyes on a soldier in full view: twelve lines of sight, all reaching him.</summary>
    [Benchmark(Baseline = true)]
    public bool VisualSoldierInView() => _eyes.OnUpdate(_seeing.Brain);

    /// <summary>The eyes on a soldier behind a wall: twelve lines of sight, all stopped.</summary>
    [Benchmark]
    public bool VisualSoldierHidden() => _blockedEyes.OnUpdate(_blocked.Brain);

    /// <summary>Alertness and danger over a memory of 40 unsure suspicions.</summary>
    [Benchmark]
    public bool InnerSenses() => _innerSenses.OnUpdate(_inner.Brain);

    /// <summary>A lost-enemy search at its full radius checking its 60 points, some close and in view.</summary>
    [Benchmark]
    public bool LostEnemySearch() => _search.OnUpdate(_searcher.Brain);
}

/// <summary>
/// The hearing fan-out: 100 sounds alive at once, each announcing that it still plays, to 25 listening agents (2,500
/// handler calls, each rating the sound and feeding a suspicion); and one bullet felt by the damage listener.
/// </summary>
[MemoryDiagnoser]
public class HearingFanOutBenchmarks
{
    private const int SoundCount = 100;
    private const int AgentCount = 25;

    private AudioEventMonoB[] _sounds = null!;
    private ApplyDamageScript _part = null!;
    private SensorAgent _hurt = null!;

    [GlobalSetup]
    public void Setup()
    {
        var yard = new SensorYard();
        for (int i = 0; i < AgentCount; i++)
            yard.AddAgent("Agent " + i, new Vec3((i % 5) * 6f, 0f, (i / 5) * 6f), sensors: [new AISensorHearing()]);

        // Half the sounds are a stranger's shots, half have no owner; all within hearing range of every agent.
        var stranger = yard.AddSoldier("Stranger", new Vec3(12f, 0f, 40f));
        _sounds = new AudioEventMonoB[SoundCount];
        for (int i = 0; i < SoundCount; i++)
            _sounds[i] = yard.AddSound(new Vec3((i % 10) * 3f, 1f, (i / 10) * 3f), i % 2 == 0 ? stranger : null, 0.5f);
        yard.Step();

        var listener = new AISensorDamageListener();
        _hurt = yard.AddAgent("Hurt", new Vec3(-50f, 0f, 0f), sensors: [listener]);
        _part = SensorYard.Part(_hurt.Node, Platform.Animation.HumanBone.Chest);
    }

    /// <summary>Every one of the 100 sounds announces itself to the 25 agents.</summary>
    [Benchmark]
    public int HundredSoundsToTwentyFiveAgents()
    {
        for (int i = 0; i < _sounds.Length; i++)
        {
            var sound = _sounds[i];
            sound.PlayingAudio(sound.audioSc, sound.owner, sound.audioType);
        }

        return _sounds.Length;
    }

    /// <summary>
    /// One bullet in the chest, as the damage listener records it. The record itself is the allocation: a hit is a new
    /// memory record (dropped again once the memory is full, as here after the first iterations).
    /// </summary>
    [Benchmark]
    public void DamageListenerBullet()
    {
        _hurt.Node.GetComponent<Health>()!.health = 100f;
        _part.TakeDamage(_part.Node, DamageType.BulletToBody, 5f, false, Vec3.UnitZ, _part.Node.Position, 1f);
    }
}
