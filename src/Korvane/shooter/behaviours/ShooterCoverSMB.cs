using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scenes;
using P = Korvane.Shooter.ShooterAnimParams;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Shooter;

/// <summary>
/// On the body layer's states: pulls the soldier onto the selected cover point, back to the wall, and sets the cover
/// side and height parameters; forgets the cover when the soldier is back in locomotion.
/// </summary>
/// <remarks>
/// In the cover states this behaviour owns the body's placement for the frame and tells the move system so, which
/// then keeps the placement and only takes the height from the navigation mesh. In every other state it leaves the
/// body to the move system, which follows the graph's root position: either way the body is moved once.
/// </remarks>
public class ShooterCoverSMB : CustomShooterSMB
{
    private static readonly int ToCoverHash = AnimGraph.StringToHash(S.ToCover);
    private static readonly int CoverLocomotionHash = AnimGraph.StringToHash(S.CoverLocomotion);
    private static readonly int LocomotionTagHash = AnimGraph.StringToHash(S.LocomotionTag);

    /// <summary>The soldier's node.</summary>
    public SceneNode? transform;

    /// <summary>The selected-cover record taken when the soldier went into cover.</summary>
    public AIBBDSelectedCoverPosition? cCoverBbD;

    [NoClone] private AIInfoCoverPosition? _reading;

    /// <inheritdoc />
    public override void Init(AnimGraph animator)
    {
        transform = animator.Node;
        ai = shooter?.ai;
    }

    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (ai == null) return;
        if (stateInfo.TagHash == LocomotionTagHash)
        {
            if (cCoverBbD != null) ai.Blackboard.RemoveBBData(cCoverBbD);
            Hold(null);
            return;
        }

        if (stateInfo.ShortNameHash != ToCoverHash) return;
        Hold(ai.Blackboard.GetBBData<AIBBDSelectedCoverPosition>());
        var cover = cCoverBbD?.CoverInfo;
        if (cover == null) return;
        graph.SetFloat(P.CoverCrouchStand, cover.crouchStand);
        graph.SetFloat(P.CoverSide, cover.isLeftEdge ? -1f : 1f);
    }

    // The selection is read until the soldier is back in locomotion, possibly after its manager dropped it: the
    // spot's record is marked as read meanwhile, so the cover finder does not turn it into another spot.
    private void Hold(AIBBDSelectedCoverPosition? selection)
    {
        _reading?.StopReading();
        cCoverBbD = selection;
        _reading = selection?.CoverInfo;
        _reading?.StartReading();
    }

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (stateInfo.ShortNameHash != CoverLocomotionHash || cCoverBbD?.CoverInfo is not { } cover) return;
        float side = graph.GetFloat(P.CoverSide);
        graph.SetFloat(P.CoverSide, KMath.Lerp(side, cover.isLeftEdge ? -1f : 1f, graph.Clock.DeltaTime * 0.2f));
    }

    /// <inheritdoc />
    public override void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex != ShooterAnimLayers.Body || ai == null) return;
        bool inCover = stateInfo.ShortNameHash == ToCoverHash || stateInfo.ShortNameHash == CoverLocomotionHash;
        if (!inCover || cCoverBbD?.CoverInfo is not { } cover) return;

        var node = graph.Node;
        float dt = graph.Clock.DeltaTime;
        var props = shooter?.coverProps ?? new ShooterCoverProps();
        var normal = cover.coverNormal.Value;
        var goal = cover.coverPosition.Value + normal * props.distFromWall;
        var agent = node.GetComponent<NavAgent>();
        if (agent != null) agent.NextPosition = goal;
        node.Position = KMath.Lerp(node.Position, goal, dt * props.toCoverPositionLerpSpeed);

        float sign = KMath.Sign(graph.GetFloat(P.CoverSide));
        var facing = Vec3.Transform(normal, KMath.AngleAxis(props.yRotationFixer * sign, Vec3.UnitY));
        // Turned as a rotation, not by blending the forward vector: a soldier reaches his cover facing the wall, and a
        // blend between opposite directions renormalised each frame never turns at all.
        var flat = new Vec3(facing.X, 0f, facing.Z);
        if (flat.LengthSquared() > 1e-8f)
            node.Rotation = KMath.Slerp(node.Rotation, KMath.LookRotation(flat), dt * props.toCoverRotationLerpSpeed);
        shooter?.SsMove?.MarkPlacedByCover();
    }
}
