using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// Guesses where a lost enemy went. While no target is selected and an enemy was lost, it predicts the map points
/// within a radius of the enemy's last known position that grows with the time since the loss, posts them for the
/// search action, and checks off each point the agent comes close to and can see. A search ends when the enemy is
/// found again or dead, or when every point has been looked at and the radius has stopped growing; its records go.
/// </summary>
/// <remarks>
/// Points come from the level's map index (<see cref="MapData"/>); a scene without map data falls back to map points
/// that carry colliders on <see cref="pointLayerMask"/>.
/// </remarks>
public class AISensorLostEnemyPredict : AISensorPolling
{
    /// <summary>Full angle of the cone in front of the agent within which a predicted point can be seen, in degrees.</summary>
    public float checkPointAsSeenAtAngleIfRayHit = 75f;

    /// <summary>A predicted point counts as looked at only when the agent is closer than this, in metres.</summary>
    public float checkPointsAtDistanceMax = 3f;

    /// <summary>Layers of the line of sight from the agent to a point (the level).</summary>
    public LayerMask pointNLevelMask = LayerMask.Everything;

    /// <summary>Layers of map points' colliders, for maps whose points carry colliders.</summary>
    public LayerMask pointLayerMask = LayerMask.Everything;

    /// <summary>At most this many points are checked off per update.</summary>
    public int pointSeenCheckCountPerUpdate = 10;

    /// <summary>The search radius at the loss (x) and the most it grows to (y), in metres.</summary>
    public Vec2 overlapRadiusMinMax = new(2f, 10f);

    /// <summary>How fast the search radius grows, in metres per second.</summary>
    public float radiusIncreasePerSecond = 1f;

    /// <summary>Height above the ground at which the lines of sight start and end, in metres.</summary>
    public float overlapStartNEndHeight = 1.65f;

    private readonly List<PointDataMono> _points = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<AIBBDSelectedLostEnemyPredict> _selected = new();
    private readonly List<AIBBDTargetEnemyLost> _lost = new();
    private MapData? _map;

    /// <summary>A prediction sensor with the default search.</summary>
    public AISensorLostEnemyPredict()
    {
        updateInterval = 0.1f;
    }

    /// <inheritdoc />
    public override void ValidateTuning()
    {
        const string owner = nameof(AISensorLostEnemyPredict);
        radiusIncreasePerSecond = AITuning.PositiveRate(radiusIncreasePerSecond, 1f, owner, nameof(radiusIncreasePerSecond));
        overlapRadiusMinMax = AITuning.IncreasingRange(overlapRadiusMinMax, new Vec2(2f, 10f), owner, nameof(overlapRadiusMinMax));
        checkPointAsSeenAtAngleIfRayHit = AITuning.PositiveDivisor(checkPointAsSeenAtAngleIfRayHit, 75f, owner,
            nameof(checkPointAsSeenAtAngleIfRayHit));
        if (pointSeenCheckCountPerUpdate < 1)
        {
            Log.Error($"{owner}: {nameof(pointSeenCheckCountPerUpdate)} is {pointSeenCheckCountPerUpdate}, " +
                      "but it must be 1 or more; using 10.");
            pointSeenCheckCountPerUpdate = 10;
        }

        if (!float.IsFinite(checkPointsAtDistanceMax) || !float.IsFinite(overlapStartNEndHeight))
        {
            Log.Error($"{owner}: {nameof(checkPointsAtDistanceMax)} or {nameof(overlapStartNEndHeight)} is not a number; " +
                      "using 3 and 1.65.");
            checkPointsAtDistanceMax = 3f;
            overlapStartNEndHeight = 1.65f;
        }
    }

    /// <inheritdoc />
    public override void OnStart(AIBrain aIBrain)
    {
        _map = aIBrain.Transform.Scene is { } scene ? MapData.Find(scene) : null;
    }

    /// <inheritdoc />
    public override bool OnUpdate(AIBrain ai)
    {
        float now = ai.Clock.Time;
        bool worked = CleanUpFinishedSearches(ai, now);

        var board = ai.Blackboard;
        _lost.Clear();
        board.GetAllBBDatasOfType(_lost);
        if (board.ContainsData<AIBBDSelectedTargetEnemy>())
        {
            worked |= ForgetFoundEnemies(ai);
            _lost.Clear();
            return worked;
        }

        if (_lost.Count == 0) return worked;
        var newest = _lost[^1];
        _lost.Clear();
        var enemy = newest.InfoAliveMem;
        if (enemy is null || enemy.IsDead) return worked;

        var prediction = FirstPrediction(ai);
        float radius = SearchRadius(newest, now);
        if (radius < overlapRadiusMinMax.Y)
        {
            CollectPoints(ai, enemy.lastKnownPosition.Value, radius);
            if (prediction is null) prediction = ai.Memory.AddNReturn(new AIInfoLostEnemyPredictPoint(ai.Clock, _points, enemy));
            else prediction.Update(_points);
            _points.Clear();
        }
        else if (prediction is null)
        {
            return true;
        }

        if (!board.ContainsData<AIBBDSelectedLostEnemyPredict>())
            board.Add(new AIBBDSelectedLostEnemyPredict { PredictPointsInfo = prediction, PredictOf = prediction.LostInfo });

        CheckOffPoints(ai, prediction);
        return true;
    }

    /// <summary>
    /// True when the agent sees <paramref name="pointTransform"/>: the point lies within half of
    /// <see cref="checkPointAsSeenAtAngleIfRayHit"/> of where the agent faces, and nothing of
    /// <see cref="pointNLevelMask"/> lies between the two at <see cref="overlapStartNEndHeight"/> above them.
    /// </summary>
    public bool CanSeePoint(SceneNode pointTransform, SceneNode agentTransform)
    {
        ArgumentNullException.ThrowIfNull(pointTransform);
        ArgumentNullException.ThrowIfNull(agentTransform);
        var point = pointTransform.GetComponent<PointDataMono>()?.PointPosition ?? pointTransform.Position;
        return CanSeePoint(point, agentTransform);
    }

    private bool CanSeePoint(Vec3 point, SceneNode agent)
    {
        var toPoint = point - agent.Position;
        var flat = new Vec3(toPoint.X, 0f, toPoint.Z);

        // A point under the agent's feet has no direction: standing on it is looking at it.
        float angle = flat.LengthSquared() < 1e-6f ? 0f : KMath.Angle(agent.Forward, toPoint);
        if (angle > checkPointAsSeenAtAngleIfRayHit * 0.5f) return false;
        if (agent.Scene is not { } scene || !scene.TryGetSystem<PhysicsWorld>(out var physics)) return true;

        var raise = new Vec3(0f, overlapStartNEndHeight, 0f);
        if (!physics.Linecast(point + raise, agent.Position + raise, out var hit, pointNLevelMask, QueryTriggerInteraction.Ignore))
            return true;

        // The line ends inside the agent: its own body is no wall between it and the point.
        var node = hit.Collider.Node;
        return ReferenceEquals(node, agent) || node.IsDescendantOf(agent);
    }

    // Step 1: searches whose enemy is dead, or whose points have all been looked at while the radius has stopped
    // growing, are over: their blackboard entries and their memory records go.
    private bool CleanUpFinishedSearches(AIBrain ai, float now)
    {
        bool worked = false;
        var board = ai.Blackboard;
        _selected.Clear();
        board.GetAllBBDatasOfType(_selected);
        for (int i = 0; i < _selected.Count; i++)
        {
            var selected = _selected[i];
            var prediction = selected.PredictPointsInfo;
            bool enemyDead = selected.PredictOf is { IsDead: true } || prediction?.LostInfo is { IsDead: true };
            if (prediction is not null && !enemyDead && !IsSearchedOut(ai, prediction, now)) continue;
            board.RemoveBBData(selected);
            if (prediction is not null)
            {
                prediction.AllPointsChecked = true;
                ai.Memory.Remove(prediction);
            }

            worked = true;
        }

        _selected.Clear();
        var items = ai.Memory.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is not AIInfoLostEnemyPredictPoint prediction) continue;
            if (!(prediction.LostInfo is { IsDead: true } || IsSearchedOut(ai, prediction, now))) continue;
            prediction.AllPointsChecked = true;
            ai.Memory.Remove(prediction);
            worked = true;
        }

        return worked;
    }

    // Every point looked at, and no more will come: the radius of its loss has reached the maximum (or the loss is
    // no longer on the blackboard).
    private bool IsSearchedOut(AIBrain ai, AIInfoLostEnemyPredictPoint prediction, float now)
    {
        if (!prediction.AllPointsChecked) return false;
        _lost.Clear();
        ai.Blackboard.GetAllBBDatasOfType(_lost);
        bool growing = false;
        for (int i = 0; i < _lost.Count; i++)
        {
            if (!ReferenceEquals(_lost[i].InfoAliveMem, prediction.LostInfo)) continue;
            growing = SearchRadius(_lost[i], now) < overlapRadiusMinMax.Y;
            break;
        }

        _lost.Clear();
        return !growing;
    }

    // Step 2: with a target selected, losses whose enemy is gone, seen again or dead are over, with their predictions.
    private bool ForgetFoundEnemies(AIBrain ai)
    {
        bool worked = false;
        var board = ai.Blackboard;
        for (int i = 0; i < _lost.Count; i++)
        {
            var lost = _lost[i];
            var enemy = lost.InfoAliveMem;
            if (enemy is not null && !enemy.HaveVisibleBone && !enemy.IsDead) continue;
            board.RemoveBBData(lost);
            RemovePredictionsOf(ai, enemy);
            board.RemoveAll<AIBBDSelectedLostEnemyPredict>();
            worked = true;
        }

        return worked;
    }

    private static void RemovePredictionsOf(AIBrain ai, AIInfoAlive? enemy)
    {
        var memory = ai.Memory;
        var items = memory.Items;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i] is AIInfoLostEnemyPredictPoint prediction && ReferenceEquals(prediction.LostInfo, enemy))
                memory.Remove(prediction);
        }
    }

    private static AIInfoLostEnemyPredictPoint? FirstPrediction(AIBrain ai)
    {
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoLostEnemyPredictPoint prediction) return prediction;
        return null;
    }

    // The radius grows at radiusIncreasePerSecond from the loss on.
    private float SearchRadius(AIBBDTargetEnemyLost lost, float now) =>
        overlapRadiusMinMax.X + MathF.Max(0f, now - lost.LostAtTime) * radiusIncreasePerSecond;

    private void CollectPoints(AIBrain ai, Vec3 centre, float radius)
    {
        _points.Clear();
        if (_map is null || !_map.IsAlive) _map = ai.Transform.Scene is { } scene ? MapData.Find(scene) : null;
        if (_map is not null)
        {
            _map.PointIndex.FindWithinRadius(centre, radius, _points);
            return;
        }

        if (ai.Transform.Scene is not { } level || !level.TryGetSystem<PhysicsWorld>(out var physics)) return;
        _colliders.Clear();
        physics.OverlapSphere(centre, radius, _colliders, pointLayerMask, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var point = _colliders[i].Node.GetComponentInParent<PointDataMono>();
            if (point is not null && !_points.Contains(point)) _points.Add(point);
        }

        _colliders.Clear();
    }

    private void CheckOffPoints(AIBrain ai, AIInfoLostEnemyPredictPoint prediction)
    {
        var agent = ai.Transform;
        var at = agent.Position;
        float reach = checkPointsAtDistanceMax;
        int marked = 0;
        var checkers = prediction.PointMonoCheckers;
        for (int i = 0; i < checkers.Count && marked < pointSeenCheckCountPerUpdate; i++)
        {
            var checker = checkers[i];
            if (checker.hasSeen || checker.pointMono is not { IsAlive: true } point) continue;
            var position = point.PointPosition;
            if (!(Vec3.Distance(position, at) < reach) || !CanSeePoint(position, agent)) continue;
            checker.hasSeen = true;
            marked++;
        }
    }
}
