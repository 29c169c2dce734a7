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
/// Looks for cover while the agent has a target: samples the level's precomputed cover spots around the agent into
/// memory (a handful at a time, while fewer than <see cref="ignoreAddingNewCoverOnInfoCount"/> are held), and rates
/// every cover record on each update by its angle to the enemy, its distances, and a test shot from the spot. Spots
/// that cannot fire, were held too long or stop protecting are invalidated, and forgotten once nobody uses them. A
/// cover record holds its map point for as long as the record is in memory.
/// </summary>
public class AISensorCoverFinder : AISensorPolling
{
    /// <summary>Whether the finder works at all.</summary>
    public bool enabled = true;

    /// <summary>Map points sampled per update; lowered at start to the number of points when that is smaller.</summary>
    public int maxCoverPointCheckPerUpdate = 5;

    /// <summary>New cover records per update.</summary>
    public int maxCoverAddPerUpdate = 7;

    /// <summary>Radius around the agent in which map points are sampled, in metres.</summary>
    public float coverPointCheckOverlapRadius = 20f;

    /// <summary>No sampling while memory holds this many cover records or more.</summary>
    public int ignoreAddingNewCoverOnInfoCount = 7;

    /// <summary>Preferred distance from the agent to a cover's map point, in metres.</summary>
    public Vec2 preferredCoverMoveDistanceFromSelf = new(5f, 30f);

    /// <summary>How far outside that range the rating falls to zero, in metres.</summary>
    public float coverMoveDistDifFromSelfToZeroConfidence = 7f;

    /// <summary>Preferred distance from a cover to the target, in metres.</summary>
    public Vec2 preferredCoverDistanceFromTarget = new(5f, 30f);

    /// <summary>How far outside that range the rating falls to zero, in metres.</summary>
    public float coverDistDifFromTargetToZeroConfidence = 7f;

    /// <summary>A cover in use is given up this long after the agent entered it, in seconds.</summary>
    public float invalidateAfterCoverEnterTime = 8f;

    /// <summary>Preferred enemy angles at a right edge, in degrees; mirrored for a left edge.</summary>
    public Vec2 preferAnglesBetweenForEdgeCover = new(-15f, 100f);

    /// <summary>Preferred enemy angles at a spot to peek over, in degrees.</summary>
    public Vec2 preferredAngleCoverUpPeekBetween = new(-15f, 105f);

    /// <summary>How far outside the preferred angles the rating falls to zero, in degrees (at least 0.01).</summary>
    public float maxAngleDifToSetZeroConfidence = 15f;

    /// <summary>Spots whose wall is at most this high (the crouch measure of the level analysis) are peeked over.</summary>
    public float upPeekCrouchMax = 0.35f;

    /// <summary>Layers that block or receive the test shot: the enemy's colliders and the level.</summary>
    public LayerMask enemyNLevelLayerMask = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Height of the test shot above the spot, in metres.</summary>
    public float capsuleCastStartHeight = 1.5f;

    /// <summary>Radius of the test-shot capsule, in metres.</summary>
    public float capsuleCastRadius = 0.1f;

    /// <summary>Sideways half-length of the test-shot capsule, in metres.</summary>
    public float capsuleCastSize = 0.1f;

    /// <summary>How far towards the enemy the capsule starts, in metres.</summary>
    public float capsuleCastAgentToEnemyDirDist = 0.1f;

    /// <summary>How much lower the shot aims at a crouching target, in metres.</summary>
    public float capsuleCastHeightDecOnCrouch = 0.5f;

    /// <summary>How far beside the wall the test shot of an edge spot starts, in metres.</summary>
    public float sideStartCapDistOnEdge = 0.8f;

    /// <summary>Enemy angles a spot to peek over can fire at, in degrees.</summary>
    public Vec2 upPeekValidAngleBetween = new(-60f, 60f);

    /// <summary>Enemy angles a left edge can fire at, in degrees; mirrored for a right edge.</summary>
    public Vec2 edgePeekValidAngleBetween = new(-15f, 75f);

    private MapData? mapData;
    private PhysicsWorld? _physics;
    private GameRandom? _random;
    private bool _reportedNoPhysics;
    private readonly List<PointDataMono> _candidates = new();

    // Records this finder forgot, to be used again for new spots once nothing holds them: a fight samples and drops
    // spots all the time, and a new record for each would be garbage every few frames.
    private readonly List<AIInfoCoverPosition> _forgotten = new();
    private const int MaxForgotten = 32;

    /// <summary>A new finder with the default tuning.</summary>
    public AISensorCoverFinder() => updateInterval = 0.1f;

    /// <summary>The level's map data the finder works on; none when the level has none.</summary>
    public MapData? MapData => mapData;

    /// <summary>A range whose ends are swapped would rate every spot 0 or reject every angle: those fall back to the defaults.</summary>
    public override void ValidateTuning()
    {
        string owner = ToString();
        preferredCoverMoveDistanceFromSelf = AITuning.IncreasingRange(preferredCoverMoveDistanceFromSelf, new Vec2(5f, 30f), owner, nameof(preferredCoverMoveDistanceFromSelf));
        preferredCoverDistanceFromTarget = AITuning.IncreasingRange(preferredCoverDistanceFromTarget, new Vec2(5f, 30f), owner, nameof(preferredCoverDistanceFromTarget));
        preferAnglesBetweenForEdgeCover = AITuning.IncreasingRange(preferAnglesBetweenForEdgeCover, new Vec2(-15f, 100f), owner, nameof(preferAnglesBetweenForEdgeCover));
        preferredAngleCoverUpPeekBetween = AITuning.IncreasingRange(preferredAngleCoverUpPeekBetween, new Vec2(-15f, 105f), owner, nameof(preferredAngleCoverUpPeekBetween));
        upPeekValidAngleBetween = AITuning.IncreasingRange(upPeekValidAngleBetween, new Vec2(-60f, 60f), owner, nameof(upPeekValidAngleBetween));
        edgePeekValidAngleBetween = AITuning.IncreasingRange(edgePeekValidAngleBetween, new Vec2(-15f, 75f), owner, nameof(edgePeekValidAngleBetween));
    }

    /// <summary>Takes the level's map data and the scene's physics and random numbers.</summary>
    public override void OnStart(AIBrain aIBrain)
    {
        ArgumentNullException.ThrowIfNull(aIBrain);
        var scene = aIBrain.Transform.Scene;
        mapData = scene is null ? null : MapData.Find(scene);
        if (scene is not null && scene.TryGetSystem<PhysicsWorld>(out var physics)) _physics = physics;
        _random = scene?.Random ?? new GameRandom(aIBrain.Transform.Name.Length + 1);
        int points = mapData?.allPointDataMonos.Count ?? 0;
        if (points > 0 && points < maxCoverPointCheckPerUpdate) maxCoverPointCheckPerUpdate = points;
    }

    /// <summary>Samples new cover spots and rates, invalidates and forgets the held ones; true when it sampled.</summary>
    public override bool OnUpdate(AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        if (!enabled) return false;

        // The level's analysis may fill the map after the agent started; a level without one stays without.
        if (mapData is null && ai.Transform.Scene is { } scene) mapData = MapData.Find(scene);
        if (mapData is null || mapData.allPointDataMonos.Count == 0) return false;
        var target = ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;
        if (target is null) return false;

        var targetPosition = target.lastKnownPosition.Value;
        bool sampled = CountCoverRecords(ai) < ignoreAddingNewCoverOnInfoCount && Sample(ai);
        RateAll(ai, targetPosition, target.transform);
        return sampled;
    }

    /// <summary>
    /// Rates <paramref name="coverInfo"/> against the target at <paramref name="cTargetPos"/> and invalidates it when
    /// it cannot fire at the target, has been held too long, fails the test shot, or no longer protects under
    /// heavy danger.
    /// </summary>
    public void UpdateCoverInfo(AIBrain ai, AIInfoCoverPosition coverInfo, PointData? coverPointData, Vec3 cTargetPos,
        SceneNode? cTargetTransform, AIInfoInnerDangerLevel? dangerInfo)
    {
        ArgumentNullException.ThrowIfNull(ai);
        ArgumentNullException.ThrowIfNull(coverInfo);
        var position = coverInfo.coverPosition.Value;
        var normal = coverInfo.coverNormal.Value;
        float normalConfidence = GetCoverAngleConfidence(cTargetPos, position, normal, coverInfo.isEdgeCover, coverInfo.isLeftEdge);
        var pointPosition = coverPointData?.Position ?? position;
        float positionConfidence = 0.5f * (
            GetPreferredPosConfidence(position, cTargetPos, preferredCoverDistanceFromTarget, coverDistDifFromTargetToZeroConfidence)
            + GetPreferredPosConfidence(ai.Transform.Position, pointPosition, preferredCoverMoveDistanceFromSelf, coverMoveDistDifFromSelfToZeroConfidence));
        coverInfo.Update(positionConfidence, normalConfidence, coverInfo.canAgentUpPeek);

        float now = ai.Clock.Time;
        if (!CanFireToEnemyAtAngle(coverInfo, cTargetPos)
            || (coverInfo.IsBeingUsed && now - coverInfo.EnterTime > invalidateAfterCoverEnterTime))
            coverInfo.Invalidated = true;

        if (!coverInfo.Invalidated)
        {
            bool targetCrouching = ai.WorldState.CompareKey(AIWorldKeys.WSSensor.isTargetCrouching, AIWorldValue.True);
            if (!IsCoverPositionValid(cTargetPos, ai.Transform, targetCrouching, cTargetTransform, coverInfo)) coverInfo.Invalidated = true;
        }

        if (coverInfo.IsBeingUsed && !coverInfo.Invalidated
            && ai.WorldState.CompareKey(AIWorldKeys.WSAction.isInCover, AIWorldValue.True)
            && !ai.WorldState.CompareKey(AIWorldKeys.WSAction.isPeekingFromCover, AIWorldValue.True)
            && dangerInfo is { AIDangerLevel: ET.AIDangerLevel.MaxDanger })
        {
            coverInfo.Invalidated = true; // hiding there no longer protects
        }
    }

    /// <summary>
    /// Whether the spot lets the agent fire at <paramref name="enemyPos"/>: over the top within
    /// <see cref="upPeekValidAngleBetween"/>, or round a left edge within <see cref="edgePeekValidAngleBetween"/>
    /// (mirrored for a right edge).
    /// </summary>
    public bool CanFireToEnemyAtAngle(AIInfoCoverPosition coverInfo, Vec3 enemyPos)
    {
        ArgumentNullException.ThrowIfNull(coverInfo);
        float angle = GetCoverAngleToPos(enemyPos, coverInfo.coverPosition.Value, coverInfo.coverNormal.Value);
        if (!coverInfo.isEdgeCover) return Within(angle, upPeekValidAngleBetween);
        var range = coverInfo.isLeftEdge ? edgePeekValidAngleBetween : Mirror(edgePeekValidAngleBetween);
        return Within(angle, range);
    }

    /// <summary>
    /// The test shot: a short capsule at shooting height, just in front of the spot (for an edge spot, beside the
    /// wall), swept towards the enemy. True only when the first thing it touches is the enemy.
    /// </summary>
    public bool IsCoverPositionValid(Vec3 enemyPos, SceneNode agentTransform, bool isTargetCrouching, SceneNode? enemyTransform,
        AIInfoCoverPosition coverInfo)
    {
        ArgumentNullException.ThrowIfNull(coverInfo);
        // A level whose physics world comes into being after the agent started (its first collider registers
        // later) still gets one: the start-time lookup is only the first try.
        if (_physics is null && agentTransform.Scene is { } scene && scene.TryGetSystem<PhysicsWorld>(out var physics)) _physics = physics;
        if (_physics is null)
        {
            ReportNoPhysics(agentTransform);
            return false;
        }

        if (enemyTransform is null) return false;

        var start = coverInfo.coverPosition.Value + coverInfo.coverNormal.Value * 0.1f;
        var aim = enemyPos + Vec3.UnitY * (capsuleCastStartHeight - (isTargetCrouching ? capsuleCastHeightDecOnCrouch : 0f));
        var dir = KMath.Normalize(aim - start);
        var up = Vec3.UnitY * capsuleCastStartHeight;
        var forward = dir * capsuleCastAgentToEnemyDirDist;
        var p1 = start + up + TurnRight(dir) * capsuleCastSize + forward;
        var p2 = start + up + TurnLeft(dir) * capsuleCastSize + forward;
        if (coverInfo.isEdgeCover)
        {
            // Kept as tuned: the capsule is moved out by the side offset and then laid along it.
            var side = (coverInfo.isLeftEdge ? TurnRight(dir) : TurnLeft(dir)) * sideStartCapDistOnEdge;
            p1 += side;
            p2 = p1 + side;
        }

        return TestShotHitsEnemy(_physics, p1, p2, capsuleCastRadius, aim, enemyNLevelLayerMask, enemyTransform);
    }

    /// <summary>
    /// How well the wall faces the enemy: 1 inside the preferred angles (those of a spot to peek over, or of an edge,
    /// mirrored for a left edge), falling linearly to 0 over <see cref="maxAngleDifToSetZeroConfidence"/> outside.
    /// </summary>
    public float GetCoverAngleConfidence(Vec3 enemyPos, Vec3 coverPos, Vec3 coverNormal, bool isEdge, bool isLeftEdge)
    {
        float angle = GetCoverAngleToPos(enemyPos, coverPos, coverNormal);
        var range = !isEdge ? preferredAngleCoverUpPeekBetween
            : isLeftEdge ? Mirror(preferAnglesBetweenForEdgeCover) : preferAnglesBetweenForEdgeCover;
        if (Within(angle, range)) return 1f;
        float outside = angle < range.X ? range.X - angle : angle - range.Y;
        float fade = MathF.Max(maxAngleDifToSetZeroConfidence, 0.01f);
        return outside > fade ? 0f : 1f - outside / fade;
    }

    /// <summary>
    /// 1 when the distance from <paramref name="pointStart"/> to <paramref name="pointTo"/> lies within the range,
    /// falling linearly to 0 at <paramref name="maxDistDifToSetZeroPosConfidence"/> outside it.
    /// </summary>
    public static float GetPreferredPosConfidence(Vec3 pointStart, Vec3 pointTo, Vec2 preferredDistanceBetween,
        float maxDistDifToSetZeroPosConfidence)
    {
        float distance = Vec3.Distance(pointTo, pointStart);
        if (distance >= preferredDistanceBetween.X && distance <= preferredDistanceBetween.Y) return 1f;
        float outside = MathF.Min(MathF.Abs(distance - preferredDistanceBetween.X), MathF.Abs(distance - preferredDistanceBetween.Y));
        float fade = maxDistDifToSetZeroPosConfidence == 0f ? 0.001f : maxDistDifToSetZeroPosConfidence;
        if (outside > fade) return 0f;
        float confidence = 1f - outside / fade;
        return float.IsNaN(confidence) ? 0f : confidence;
    }

    /// <summary>
    /// The map points within <paramref name="overlapRadius"/> of <paramref name="position"/> that have cover, in the
    /// order the point index gives them (the level's map data holds the index).
    /// </summary>
    public static List<PointDataMono> GetPointMonosAroundPositionThatHaveCover(MapData map, Vec3 position, float overlapRadius)
    {
        ArgumentNullException.ThrowIfNull(map);
        var points = new List<PointDataMono>();
        map.CoverPointIndex.FindWithinRadius(position, overlapRadius, points);
        return points;
    }

    /// <summary>
    /// The horizontal angle of the enemy at <paramref name="pos"/> seen from the cover, in degrees: 0 straight behind
    /// the wall, positive when the enemy lies to the left of the outward normal (as seen standing with the back to
    /// the wall), negative to its right.
    /// </summary>
    public static float GetCoverAngleToPos(Vec3 pos, Vec3 coverPosition, Vec3 coverNormal)
    {
        var u = KMath.Normalize(coverPosition - new Vec3(pos.X, coverPosition.Y, pos.Z));
        float angle = KMath.Angle(u, coverNormal);
        return Vec3.Dot(u, TurnRight(coverNormal)) >= 0f ? angle : -angle;
    }

    /// <summary>
    /// Sweeps the capsule from its middle towards <paramref name="aim"/> over the distance to it; true when the first
    /// collider touched belongs to <paramref name="enemy"/> (its own node or one of its body parts).
    /// </summary>
    internal static bool TestShotHitsEnemy(PhysicsWorld physics, Vec3 p1, Vec3 p2, float radius, Vec3 aim, int mask, SceneNode enemy)
    {
        var middle = (p1 + p2) * 0.5f;
        var toAim = aim - middle;
        float distance = toAim.Length();
        if (!(distance > KMath.DirectionEpsilon)) return false;
        if (!physics.CapsuleCast(p1, p2, radius, toAim / distance, out var hit, distance, mask, QueryTriggerInteraction.Ignore))
            return false;
        var node = hit.Node;
        return ReferenceEquals(node, enemy) || node.IsDescendantOf(enemy);
    }

    /// <summary><paramref name="v"/> turned 90° right (clockwise seen from above) about the vertical.</summary>
    internal static Vec3 TurnRight(Vec3 v) => new(v.Z, v.Y, -v.X);

    /// <summary><paramref name="v"/> turned 90° left about the vertical.</summary>
    internal static Vec3 TurnLeft(Vec3 v) => new(-v.Z, v.Y, v.X);

    private bool Sample(AIBrain ai)
    {
        _candidates.Clear();
        // The cover points' own index gives the same points in the same order as the full index filtered for
        // cover, without walking the level's thousands of bare points.
        mapData!.CoverPointIndex.FindWithinRadius(ai.Transform.Position, coverPointCheckOverlapRadius, _candidates);
        int count = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var point = _candidates[i];
            if (point.pointData is not { HaveCover: true } || point.pointHolder.IsOccupied) continue;
            _candidates[count++] = point;
        }

        int draws = Math.Min(Math.Max(maxCoverPointCheckPerUpdate, 0), count);
        int added = 0;
        for (int k = 0; k < draws && added < maxCoverAddPerUpdate; k++)
        {
            int pick = _random!.Range(k, count);
            (_candidates[k], _candidates[pick]) = (_candidates[pick], _candidates[k]);
            if (!AddCoversOfPoint(ai, _candidates[k], ref added)) break;
        }

        _candidates.Clear();
        return draws > 0;
    }

    // Returns false once the memory is full, so the sampling stops.
    private bool AddCoversOfPoint(AIBrain ai, PointDataMono point, ref int added)
    {
        var covers = point.pointData!.possibleCovers!;
        for (int i = 0; i < covers.Count; i++)
        {
            int swap = _random!.Range(i, covers.Count);
            (covers[i], covers[swap]) = (covers[swap], covers[i]);
        }

        for (int i = 0; i < covers.Count && added < maxCoverAddPerUpdate; i++)
        {
            var cover = covers[i];
            if (cover is null || !(cover.isEdge || cover.coverHeight <= upPeekCrouchMax)) continue;

            // Looked up in memory as it is now, so a spot listed twice is added once even within one update.
            if (HoldsCover(ai, cover.coverUniqueNo)) continue;
            var record = TakeForgotten(ai);
            if (record is null)
                record = new AIInfoCoverPosition(ai.Clock, cover.coverUniqueNo, point.pointData, cover.CoverPosition, 0f,
                    cover.CoverNormal, 0f, cover.coverHeight < upPeekCrouchMax, cover.isEdge, cover.coverHeight, cover.isLeftEdge);
            else
                record.Renew(cover.coverUniqueNo, point.pointData, cover.CoverPosition, 0f, cover.CoverNormal, 0f,
                    cover.coverHeight < upPeekCrouchMax, cover.isEdge, cover.coverHeight, cover.isLeftEdge);

            // The point is held only for a record the memory kept; a dropped record would hold it for ever.
            if (!ai.Memory.Add(record))
            {
                Forget(record);
                return false;
            }

            (mapData!.GetPoint(point.pointData.pointDataNo) ?? point).pointHolder.AddUserToPoint(cover.coverUniqueNo);
            added++;
        }

        return true;
    }

    private void RateAll(AIBrain ai, Vec3 targetPosition, SceneNode? targetNode)
    {
        var memory = ai.Memory;
        var danger = memory.GetHighestOverall<AIInfoInnerDangerLevel>();
        for (int i = 0; i < memory.Count; i++)
        {
            if (memory.Items[i] is not AIInfoCoverPosition cover) continue;
            UpdateCoverInfo(ai, cover, cover.pointData, targetPosition, targetNode, danger);
            bool worthless = cover.OverallConfidence < AIInfoCoverPosition.zeroConfidenceLimit || cover.Invalidated;
            if (!worthless || cover.IsBeingUsed) continue;

            // A forgotten spot is invalid too, so a selection still pointing at it is dropped with it.
            cover.Invalidated = true;
            memory.Remove(cover);
            ReleasePoint(cover);
            Forget(cover);
            i--;
        }
    }

    private void Forget(AIInfoCoverPosition record)
    {
        if (_forgotten.Count < MaxForgotten && !_forgotten.Contains(record)) _forgotten.Add(record);
    }

    // A forgotten record may still be named by a selection on the blackboard until its manager notices, be used again
    // by whoever holds it, or be read by a soldier's cover animation: it is reused only once it is out of memory,
    // unused, unread, and nothing on the blackboard names it.
    private AIInfoCoverPosition? TakeForgotten(AIBrain ai)
    {
        for (int i = 0; i < _forgotten.Count; i++)
        {
            var record = _forgotten[i];
            if (record.IsBeingUsed || record.OutsideReaders > 0 || ai.Memory.Contains(record) || NamedOnBlackboard(ai, record))
                continue;
            _forgotten.RemoveAt(i);
            return record;
        }

        return null;
    }

    private static bool NamedOnBlackboard(AIBrain ai, AIInfoCoverPosition record)
    {
        var blackboard = ai.Blackboard;
        for (int i = 0; i < blackboard.Count; i++)
        {
            var data = blackboard.GetWithIndex(i);
            if (data is AIBBDSelectedCoverPosition selected && ReferenceEquals(selected.CoverInfo, record)) return true;
            if (data is AIBBDCoverInUse inUse && ReferenceEquals(inUse.CoverInfo, record)) return true;
        }

        return false;
    }

    private void ReleasePoint(AIInfoCoverPosition cover)
    {
        if (cover.pointData is not { } data) return;
        var point = mapData?.GetPoint(data.pointDataNo) ?? data.pointGoTempNonSerialized?.GetComponent<PointDataMono>();
        point?.pointHolder.RemoveUser(cover.coverUniqueNo);
    }

    private static int CountCoverRecords(AIBrain ai)
    {
        int count = 0;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoCoverPosition) count++;
        return count;
    }

    private static bool HoldsCover(AIBrain ai, int coverUniqueNo)
    {
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoCoverPosition held && held.coverUniqueNo == coverUniqueNo) return true;
        return false;
    }

    private void ReportNoPhysics(SceneNode agent)
    {
        if (_reportedNoPhysics) return;
        _reportedNoPhysics = true;
        Log.Error($"{this} of '{agent?.Name}': the scene has no physics world; no test shot can pass, so no cover is kept.");
    }

    private static bool Within(float value, Vec2 range) => value >= range.X && value <= range.Y;

    private static Vec2 Mirror(Vec2 range) => new(-range.Y, -range.X);
}
