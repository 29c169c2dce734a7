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

namespace Korvane.Tests.AI;

/// <summary>
/// A small walled yard for the finders: flat ground, walls the test adds, an enemy capsule, the agent, and map
/// points the test lists. The agent's brain runs on the scene's clock; the test calls a finder's update itself.
/// </summary>
internal sealed class FinderYard
{
    public FinderYard(Action<Scene>? level = null, IReadOnlyList<PointData>? points = null, AIMemoryProps? memoryProps = null)
    {
        Host = new HeadlessHost();
        Host.Load(scene =>
        {
            Box(scene, "Ground", new Vec3(0f, -0.25f, 0f), new Vec3(60f, 0.5f, 60f));
            level?.Invoke(scene);
            Enemy = scene.CreateNode("Enemy");
            Enemy.AddComponent<CapsuleCollider>(c =>
            {
                c.Height = 1.8f;
                c.Radius = 0.3f;
                c.Center = new Vec3(0f, 0.9f, 0f);
            });
            Agent = scene.CreateNode("Agent");
            if (points is not null) Map = MapDataBuilder.Build(scene, points);
        });
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneNode Enemy { get; private set; } = null!;

    public SceneNode Agent { get; private set; } = null!;

    public MapData? Map { get; private set; }

    public AIBrain Brain { get; private set; } = null!;

    public TestMemory Memory { get; private set; } = null!;

    public AIBlackboard Blackboard { get; } = new();

    public AIInfoAliveHuman? Target { get; private set; }

    /// <summary>Builds the agent's brain with <paramref name="sensors"/> (started by the brain) at <paramref name="agentAt"/>.</summary>
    public FinderYard Start(Vec3 agentAt, params AISensor[] sensors) => Start(agentAt, null, sensors);

    public FinderYard Start(Vec3 agentAt, AIMemoryProps? memoryProps, params AISensor[] sensors)
    {
        Agent.Position = agentAt;
        var clock = new GameAgentClock(Host.Scene.Clock);
        Memory = new TestMemory(clock, memoryProps, Agent);
        AIGlobalEvents.OnDeadHandler? onDead = null;
        Brain = new AIBrain(sensors, new List<AISystem>(), new List<AIAction>(), new List<AIGoal>(), new AIBrainProps(), Agent,
            Memory, new List<AIState>(), AIStartWorld.Create(weaponArmed: true), Blackboard, ref onDead);
        return this;
    }

    /// <summary>Puts the enemy at <paramref name="position"/>, selected as the agent's target and seen there.</summary>
    public void EnemyAt(Vec3 position)
    {
        Enemy.Position = position;
        Host.Step();
        if (Target is null)
        {
            Target = new AIInfoAliveHuman(Brain.Clock, "Enemy", Enemy, position, 1f, new FakeHealth(), 1f,
                new List<Attribute<SceneNode>> { new(Enemy, 1f) }) { isSure = true };
            Memory.Add(Target);
            Blackboard.Add(new AIBBDSelectedTargetEnemy { InfoAliveMem = Target });
            return;
        }

        Target.Update(position, 1f);
    }

    public List<AIInfoCoverPosition> Covers()
    {
        var covers = new List<AIInfoCoverPosition>();
        foreach (var item in Memory.Items)
            if (item is AIInfoCoverPosition cover) covers.Add(cover);
        return covers;
    }

    public List<AIInfoFreeToFirePos> FirePositions()
    {
        var positions = new List<AIInfoFreeToFirePos>();
        foreach (var item in Memory.Items)
            if (item is AIInfoFreeToFirePos position) positions.Add(position);
        return positions;
    }

    public bool Fact(string key) => Brain.WorldState.GetValue(key) == bool.TrueString;

    public static SceneNode Box(Scene scene, string name, Vec3 centre, Vec3 size)
    {
        var node = scene.CreateNode(name);
        node.Position = centre;
        node.AddComponent<BoxCollider>(c => c.Size = size);
        return node;
    }

    /// <summary>A map point at <paramref name="position"/> with the given cover spots.</summary>
    public static PointData Point(int number, Vec3 position, params PointCoverData[] covers)
    {
        var point = new PointData(number, position, null);
        point.possibleCovers!.AddRange(covers);
        return point;
    }

    /// <summary>A cover spot behind a wall facing <paramref name="normal"/>.</summary>
    public static PointCoverData Spot(int unique, Vec3 position, Vec3 normal, float height, bool edge = false, bool left = false) =>
        new(normal, position, height) { coverUniqueNo = unique, isEdge = edge, isLeftEdge = left };
}
