using BenchmarkDotNet.Attributes;
using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// One update of each system for one agent in a fight: two sure enemies (one selected), three unsure sounds, 7 cover
/// records, 7 firing positions, the inner senses' records and a gun on the blackboard. Steady state: no record is
/// found, lost or forgotten in between, so every update must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SystemBenchmarks
{
    private readonly Dictionary<string, AISystem> _systems = new();
    private AIBrain _brain = null!;
    private AISystem _system = null!;

    /// <summary>The system updated.</summary>
    [Params("Suspicion", "TargetSelector", "TargetInspector", "Ammo", "Damage", "Cover", "FreeToFirePos")]
    public string Subject { get; set; } = "Suspicion";

    [GlobalSetup]
    public void Setup()
    {
        _systems["Suspicion"] = new AISystemSuspicionManager();
        _systems["TargetSelector"] = new AISystemTargetSelector();
        _systems["TargetInspector"] = new AISystemTargetInspector();
        _systems["Ammo"] = new AISystemAmmoManager();
        _systems["Damage"] = new AISystemDamageManager();
        _systems["Cover"] = new AISystemCoverManager();
        _systems["FreeToFirePos"] = new AISystemFreeToFirePosManager();

        var clock = new ManualAgentClock(100f, 1f / 60f);
        var agent = new SceneNode("Agent");
        var memory = new QuietMemory(clock, agent);
        AIGlobalEvents.OnDeadHandler? onDead = null;
        _brain = new AIBrain(new List<AISensor>(), [.. _systems.Values], new List<AIAction>(), new List<AIGoal>(), new AIBrainProps(),
            agent, memory, new List<AIState>(), AIStartWorld.Create(true), new AIBlackboard(), ref onDead);

        for (int i = 0; i < 2; i++)
        {
            var enemy = new SceneNode("Enemy " + i) { Position = new Vec3(i * 4f, 0f, 12f) };
            memory.Add(new AIInfoAliveHuman(clock, enemy.Name, enemy, enemy.Position, 1f, null, 1f, [new Attribute<SceneNode>(enemy, 1f)])
            {
                isSure = true,
                suspicionFirm = 1f,
            });
        }

        for (int i = 0; i < 3; i++) memory.Add(new AIInfoSuspicion(clock, "Unknown source Audio", new Vec3(i, 0f, 3f), 0.05f));
        for (int i = 0; i < 7; i++)
        {
            memory.Add(new AIInfoCoverPosition(clock, i, null, new Vec3(i, 0f, 2f), 0.5f + i * 0.05f, Vec3.UnitZ, 0.8f, true, false, 0f, false));
            memory.Add(new AIInfoFreeToFirePos(clock, new Vec3(i, 0f, -1f), 0.3f + i * 0.05f, null));
        }

        memory.Add(new AIInfoInnerAlert(clock, ET.AIAlertLevel.Aware, 1f));
        memory.Add(new AIInfoInnerDangerLevel(clock));
        var gun = new SceneNode("Rifle").AddComponent<GunAtt>();
        gun.currentClipCapacity = 20;
        _brain.Blackboard.Add(new AIBBDSelectedWeapon { GunAtt = gun });

        // Warm up: the target is chosen and the selections posted, so the measured updates are steady ones.
        foreach (var system in _systems.Values) Update(system);
        foreach (var system in _systems.Values) Update(system);
        _system = _systems[Subject];
    }

    /// <summary>One update of the chosen system.</summary>
    [Benchmark]
    public bool UpdateOnce() => Update(_system);

    private bool Update(AISystem system)
    {
        bool replan = false, reevaluate = false;
        system.DeltaTime = 0.2f;
        system.OnUpdate(ref replan, ref reevaluate, _brain);
        return replan | reevaluate;
    }
}
