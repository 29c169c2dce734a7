using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// Looks for places to shoot from while the agent has a target: samples map points close to the agent into memory
/// as firing positions, rates each by a test shot from there and by its distances, and forgets the ones that cannot
/// shoot. It also decides whether the agent can hit the target from where it stands, standing and crouching, and
/// writes canFireStanding, canFireCrouching and atFreeFirePos.
/// </summary>
public class AISensorFreeToFirePosFinder : AISensorPolling
{
    /// <summary>Layers that block or receive the test shot: the enemy's colliders and the level.</summary>
    public LayerMask enemyNLevelLayerMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Layers of agents and level geometry that must leave room to stand at a position.</summary>
    public LayerMask aisNLevelMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Radius around the agent in which map points are sampled, in metres.</summary>
    public float overlapRadiusAroundAgent = 2f;

    /// <summary>Map points sampled per update.</summary>
    public int randPointCalcCountPerUpdateAroundAgent = 3;

    /// <summary>Height of the free-space test sphere above a position, in metres.</summary>
    public float overlapRadiusMidHeight = 1.5f;

    /// <summary>Radius of the free-space test sphere, in metres.</summary>
    public float overlapRadiusWallCheck = 0.5f;

    /// <summary>Height of the test shot above a position, in metres.</summary>
    public float capsuleCastStartHeight = 1.5f;

    /// <summary>Radius of the test-shot capsule, in metres.</summary>
    public float capsuleCastRadius = 0.2f;

    /// <summary>Sideways half-length of the test-shot capsule, in metres.</summary>
    public float capsuleCastSize = 0.3f;

    /// <summary>How far towards the enemy the capsule starts, in metres.</summary>
    public float capsuleCastAgentToEnemyDirDist = 0.1f;

    /// <summary>How much lower the shot starts from a crouching agent, and aims at a crouching target, in metres.</summary>
    public float capsuleCastHeightDecOnCrouch = 0.5f;

    /// <summary>No sampling while memory holds this many firing positions.</summary>
    public int maxFreeToFirePosInfoOnMem = 7;

    /// <summary>Preferred distance from a position to the enemy, in metres.</summary>
    public Vec2 preferredFirePosDistanceFromEnemy = new(5f, 10f);

    /// <summary>How far outside that range the rating falls to zero, in metres.</summary>
    public float maxDistToSetZeroFromEnemyConf = 15f;

    /// <summary>Preferred distance from a position to the agent, in metres.</summary>
    public Vec2 preferredFirePosDistanceFromSelf = new(0f, 2f);

    /// <summary>How far outside that range the rating falls to zero, in metres.</summary>
    public float maxDistToSetZeroFromSelfConf = 4f;

    /// <summary>A firing position older than this is invalid, in seconds.</summary>
    public float invalidateTime = 15f;

    /// <summary>Positions this close to the enemy are invalid, in metres.</summary>
    public float invalidateDistToEnemy = 2f;

    private PhysicsWorld? _physics;
    private IAgentClock? _clock;
    private GameRandom? _random;
    private MapData? _mapData;
    private bool _reportedNoPhysics;
    private readonly List<PointDataMono> _candidates = new();
    private readonly List<Collider> _overlaps = new();

    // Records this finder forgot, used again for new positions once nothing holds them (see the cover finder).
    private readonly List<AIInfoFreeToFirePos> _forgotten = new();
    private const int MaxForgotten = 32;

    /// <summary>A new finder with the default tuning.</summary>
    public AISensorFreeToFirePosFinder() => updateInterval = 0.1f;

    /// <summary>A distance range whose ends are swapped would rate every position 0: it falls back to the default.</summary>
    public override void ValidateTuning()
    {
        string owner = ToString();
        preferredFirePosDistanceFromEnemy = AITuning.IncreasingRange(preferredFirePosDistanceFromEnemy, new Vec2(5f, 10f), owner, nameof(preferredFirePosDistanceFromEnemy));
        preferredFirePosDistanceFromSelf = AITuning.IncreasingRange(preferredFirePosDistanceFromSelf, new Vec2(0f, 2f), owner, nameof(preferredFirePosDistanceFromSelf));
    }

    /// <summary>Takes the level's map data and the scene's physics and random numbers.</summary>
    public override void OnStart(AIBrain aIBrain)
    {
        ArgumentNullException.ThrowIfNull(aIBrain);
        var scene = aIBrain.Transform.Scene;
        _clock = aIBrain.Clock;
        _mapData = scene is null ? null : MapData.Find(scene);
        if (scene is not null && scene.TryGetSystem<PhysicsWorld>(out var physics)) _physics = physics;
        _random = scene?.Random ?? new GameRandom(aIBrain.Transform.Name.Length + 7);
    }

    /// <summary>Samples, rates and forgets firing positions and writes the can-fire facts; false without a target.</summary>
    public override bool OnUpdate(AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        var target = ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;
        if (target is null) return false;
        if (_mapData is null && ai.Transform.Scene is { } scene) _mapData = MapData.Find(scene);

        var targetNode = target.transform is { IsAlive: true } node ? node : null;
        var enemy = targetNode?.Position ?? target.lastKnownPosition.Value;
        var agent = ai.Transform;
        var world = ai.WorldState;
        bool crouching = world.CompareKey(AIWorldKeys.WSAction.isCrouching, AIWorldValue.True);
        bool targetCrouching = world.CompareKey(AIWorldKeys.WSSensor.isTargetCrouching, AIWorldValue.True);

        if (CountRecords(ai) < maxFreeToFirePosInfoOnMem) Sample(ai);
        RateAll(ai, enemy, targetNode, crouching, targetCrouching);

        bool farEnough = Vec3.Distance(agent.Position, enemy) > invalidateDistToEnemy;
        bool standing = farEnough && IsPositionValid(agent.Position, agent.Position, enemy, agent, targetNode, false,
            targetCrouching, out _, float.PositiveInfinity);
        bool crouched = farEnough && IsPositionValid(agent.Position, agent.Position, enemy, agent, targetNode, true,
            targetCrouching, out _, float.PositiveInfinity);
        world.SetKey(AIWorldKeys.WSSensor.canFireStanding, standing ? AIWorldValue.True : AIWorldValue.False);
        world.SetKey(AIWorldKeys.WSSensor.canFireCrouching, crouched ? AIWorldValue.True : AIWorldValue.False);
        bool atFirePos = crouching ? crouched : standing;
        world.SetKey(AIWorldKeys.WSAction.atFreeToFirePos, atFirePos ? AIWorldValue.True : AIWorldValue.False);
        return true;
    }

    /// <summary>
    /// Whether the agent could hit the enemy at <paramref name="enemyPos"/> from <paramref name="tactPosition"/>: the
    /// position is not too old, there is room to stand there, and a test shot from there reaches the enemy first.
    /// <paramref name="posConfidence"/> then rates its distances to the enemy and to the agent; 0 when invalid.
    /// </summary>
    public bool IsPositionValid(Vec3 agentPosition, Vec3 tactPosition, Vec3 enemyPos, SceneNode agentTransform,
        SceneNode? enemyTransform, bool isAgentCrouching, bool isTargetcrouching, out float posConfidence, float createTime)
    {
        ArgumentNullException.ThrowIfNull(agentTransform);
        posConfidence = 0f;
        var aim = enemyPos + Vec3.UnitY * (capsuleCastStartHeight - (isTargetcrouching ? capsuleCastHeightDecOnCrouch : 0f));
        float now = _clock?.Time ?? agentTransform.Scene?.Clock.Time ?? 0f;
        if (now - createTime > invalidateTime || enemyTransform is null) return false;
        // A level whose physics world comes into being after the agent started (its first collider registers
        // later) still gets one: the start-time lookup is only the first try.
        if (_physics is null && agentTransform.Scene is { } scene && scene.TryGetSystem<PhysicsWorld>(out var physics)) _physics = physics;
        if (_physics is null)
        {
            ReportNoPhysics(agentTransform);
            return false;
        }

        if (!HasRoomToStand(tactPosition, agentTransform)) return false;

        var dir = KMath.Normalize(aim - tactPosition);
        var start = tactPosition + Vec3.UnitY * (capsuleCastStartHeight - (isAgentCrouching ? capsuleCastHeightDecOnCrouch : 0f));
        var forward = dir * capsuleCastAgentToEnemyDirDist;
        var p1 = start + AISensorCoverFinder.TurnRight(dir) * capsuleCastSize + forward;
        var p2 = start + AISensorCoverFinder.TurnLeft(dir) * capsuleCastSize + forward;
        if (!AISensorCoverFinder.TestShotHitsEnemy(_physics, p1, p2, capsuleCastRadius, aim, enemyNLevelLayerMask, enemyTransform))
            return false;

        posConfidence = 0.5f * AISensorCoverFinder.GetPreferredPosConfidence(tactPosition, aim, preferredFirePosDistanceFromEnemy, maxDistToSetZeroFromEnemyConf)
            + 0.5f * AISensorCoverFinder.GetPreferredPosConfidence(tactPosition, agentPosition, preferredFirePosDistanceFromSelf, maxDistToSetZeroFromSelfConf);
        return true;
    }

    // Room to stand: nothing of the level or of other agents inside the sphere at chest height; the agent itself and
    // the map's own nodes do not count.
    private bool HasRoomToStand(Vec3 position, SceneNode agent)
    {
        _overlaps.Clear();
        _physics!.OverlapSphere(position + Vec3.UnitY * overlapRadiusMidHeight, overlapRadiusWallCheck, _overlaps, aisNLevelMask,
            QueryTriggerInteraction.Ignore);
        var mapNode = _mapData?.Node;
        bool free = true;
        for (int i = 0; i < _overlaps.Count && free; i++)
        {
            var node = _overlaps[i].Node;
            if (ReferenceEquals(node, agent) || node.IsDescendantOf(agent)) continue;
            if (mapNode is not null && (ReferenceEquals(node, mapNode) || node.IsDescendantOf(mapNode))) continue;
            free = false;
        }

        _overlaps.Clear();
        return free;
    }

    private void Sample(AIBrain ai)
    {
        if (_mapData is null || _mapData.allPointDataMonos.Count == 0) return;
        _candidates.Clear();
        int count = _mapData.PointIndex.FindWithinRadius(ai.Transform.Position, overlapRadiusAroundAgent, _candidates);
        int draws = Math.Min(Math.Max(randPointCalcCountPerUpdateAroundAgent, 0), count);
        for (int k = 0; k < draws; k++)
        {
            int pick = _random!.Range(k, count);
            (_candidates[k], _candidates[pick]) = (_candidates[pick], _candidates[k]);
            var point = _candidates[k];
            var record = TakeForgotten(ai);
            if (record is null) record = new AIInfoFreeToFirePos(ai.Clock, point.Node.Position, 0f, point);
            else record.Renew(point.Node.Position, 0f, point);
            if (!ai.Memory.Add(record))
            {
                Forget(record);
                break;
            }
        }

        _candidates.Clear();
    }

    private void RateAll(AIBrain ai, Vec3 enemy, SceneNode? targetNode, bool crouching, bool targetCrouching)
    {
        var memory = ai.Memory;
        var agent = ai.Transform;
        for (int i = 0; i < memory.Count; i++)
        {
            if (memory.Items[i] is not AIInfoFreeToFirePos record) continue;
            var position = record.position.Value;
            bool valid = IsPositionValid(agent.Position, position, enemy, agent, targetNode, crouching, targetCrouching,
                    out float confidence, record.CreateTime)
                && Vec3.Distance(position, enemy) > invalidateDistToEnemy;
            if (valid)
            {
                record.Update(confidence);
                continue;
            }

            record.Update(0f);
            record.Invalidated = true;
            if (record.IsBeingUsed) continue;
            memory.Remove(record);
            Forget(record);
            i--;
        }
    }

    private void Forget(AIInfoFreeToFirePos record)
    {
        if (_forgotten.Count < MaxForgotten && !_forgotten.Contains(record)) _forgotten.Add(record);
    }

    // Reused only once out of memory, unused, and no longer the selection on the blackboard.
    private AIInfoFreeToFirePos? TakeForgotten(AIBrain ai)
    {
        for (int i = 0; i < _forgotten.Count; i++)
        {
            var record = _forgotten[i];
            if (record.IsBeingUsed || ai.Memory.Contains(record) || Selected(ai, record)) continue;
            _forgotten.RemoveAt(i);
            return record;
        }

        return null;
    }

    private static bool Selected(AIBrain ai, AIInfoFreeToFirePos record)
    {
        var blackboard = ai.Blackboard;
        for (int i = 0; i < blackboard.Count; i++)
            if (blackboard.GetWithIndex(i) is AIBBDSelectedFreeToFirePos selected && ReferenceEquals(selected.FreeToFireInfo, record))
                return true;
        return false;
    }

    private static int CountRecords(AIBrain ai)
    {
        int count = 0;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoFreeToFirePos) count++;
        return count;
    }

    private void ReportNoPhysics(SceneNode agent)
    {
        if (_reportedNoPhysics) return;
        _reportedNoPhysics = true;
        Log.Error($"{this} of '{agent.Name}': the scene has no physics world; no test shot can pass, so no firing position is kept.");
    }
}
