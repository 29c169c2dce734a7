/*
 * Times single updates of the cover finder and the firing-position finder against a small headless
 * scene. Setup builds the floor, the wall, an enemy and an agent, then one brain whose memory and
 * blackboard both finders share. It runs each finder three times and counts the records before
 * anything is measured. The two benchmarks then call OnUpdate on the finders directly, so neither
 * the brain's own loop nor a scene step is part of the timing.
 */
using BenchmarkDotNet.Attributes;
using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Benchmarks.AI;

/// <summary>
/// One update of each finder in steady state: the cover finder rating the 7 cover records it holds behind a long low
/// wall (one test shot each, no sampling while 7 are held), and the firing-position finder rating 7 positions and
/// the agent's own standing and crouching shots. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class FinderBenchmarks
{
    private AIBrain _brain = null!;
    private AISensorCoverFinder _cover = null!;
    private AISensorFreeToFirePosFinder _fire = null!;

    [GlobalSetup]
    public void Setup()
    {
        var host = new HeadlessHost();
        SceneNode agent = null!, enemy = null!;
        var points = new List<PointData>();
        for (int i = 0; i < 7; i++)
        {
            // The points stand at x -3 to 3 and z 1, each with one cover spot half a metre nearer
            // the wall. All lie within the wall's x range of -5 to 5, on the side away from the
            // enemy at z -10.
            var point = new PointData(i, new Vec3(i - 3f, 0f, 1f), null);
            point.possibleCovers!.Add(new PointCoverData(Vec3.UnitZ, new Vec3(i - 3f, 0f, 0.5f), 0f) { coverUniqueNo = i });
            points.Add(point);
        }

        host.Load(scene =>
        {
            // A box is placed by its centre, so a 0.5 thick floor at y -0.25 has its top at
            // exactly 0, where the wall, the agent and the points stand.
            Box(scene, new Vec3(0f, -0.25f, 0f), new Vec3(40f, 0.5f, 40f));
            Box(scene, new Vec3(0f, 0.5f, 0f), new Vec3(10f, 1f, 0.3f));
            enemy = scene.CreateNode("Enemy");
            enemy.Position = new Vec3(0f, 0f, -10f);
            enemy.AddComponent<CapsuleCollider>(c => { c.Height = 1.8f; c.Radius = 0.3f; c.Center = new Vec3(0f, 0.9f, 0f); });
            agent = scene.CreateNode("Agent");
            agent.Position = new Vec3(0f, 0f, 6f);
            MapDataBuilder.Build(scene, points);
        });
        host.Step();

        _cover = new AISensorCoverFinder();
        _fire = new AISensorFreeToFirePosFinder { overlapRadiusAroundAgent = 0f };
        var memory = new QuietMemory(new GameAgentClock(host.Scene.Clock), agent);
        AIGlobalEvents.OnDeadHandler? onDead = null;
        _brain = new AIBrain([_cover, _fire], [], new List<AIAction>(), new List<AIGoal>(), new AIBrainProps(), agent, memory,
            new List<AIState>(), AIStartWorld.Create(true), new AIBlackboard(), ref onDead);
        // The same record goes into memory and onto the blackboard as the selected target, so both
        // name one enemy.
        var target = new AIInfoAliveHuman(_brain.Clock, "Enemy", enemy, enemy.Position, 1f, null, 1f, [new Attribute<SceneNode>(enemy, 1f)]) { isSure = true };
        memory.Add(target);
        _brain.Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = target });
        // The positions run from x -3 to 3 at the agent's z, the middle one being where it stands.
        // An infinite creation time makes any age computed from it minus infinity, so they do not
        // grow old during a long run.
        for (int i = 0; i < 7; i++) memory.Add(new AIInfoFreeToFirePos(_brain.Clock, new Vec3(i - 3f, 0f, 6f), 0f, null) { CreateTime = float.PositiveInfinity });
        for (int i = 0; i < 3; i++) _cover.OnUpdate(_brain);
        int covers = 0;
        foreach (var item in memory.Items) if (item is AIInfoCoverPosition) covers++;
        for (int i = 0; i < 3; i++) _fire.OnUpdate(_brain);
        int positions = 0;
        foreach (var item in memory.Items) if (item is AIInfoFreeToFirePos) positions++;
        // The cover records come from the finder's own updates, the firing positions from the loop
        // above. A different count would quietly change the work being timed, so setup stops
        // instead.
        if (covers != 7 || positions != 7)
            throw new InvalidOperationException($"the finders hold {covers} cover records and {positions} firing positions, not 7 each");
    }

    /// <summary>The cover finder rating its 7 records.</summary>
    [Benchmark]
    public bool CoverFinderUpdateWith7Records() => _cover.OnUpdate(_brain);

    /// <summary>The firing-position finder rating 7 positions and the agent's own shots.</summary>
    [Benchmark]
    public bool FreeToFireFinderUpdateWith7Records() => _fire.OnUpdate(_brain);

    private static void Box(Scene scene, Vec3 centre, Vec3 size)
    {
        var node = scene.CreateNode("Box");
        node.Position = centre;
        node.AddComponent<BoxCollider>(c => c.Size = size);
    }
}
