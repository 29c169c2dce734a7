using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// What the cover system does as the cover layer's states are entered, played, left and moved.
public sealed partial class CoverCSMB
{
    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layer)
    {
        layerIndex = layer;
        int state = stateInfo.ShortNameHash;
        if (state == EmptyState)
        {
            SetMirrorThrow(false);
            if (graph.GetInteger(CoverHash) == -1) ExitCover();
        }
        else if (state == ToCoverState) EnterToCover();
        else if (state == CoverLocomotionState)
        {
            if (coverChecker != null) coverChecker.StopUpdateForCameraCovers = false;
            SetKinematic();
        }
        else if (state == MovingToCameraCoverState) StartRunToCameraCover();

        if (stateInfo.TagHash == PeekTag || stateInfo.TagHash == UpPeekTag) graph.SetFloat(SpeedHash, 0f);
    }

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layer)
    {
        layerIndex = layer;
        if (userInput == null || player == null || CCoverProps == null || coverChecker == null) return;
        UpdateLayerWeight(layer);
        int state = stateInfo.ShortNameHash;
        int tag = stateInfo.TagHash;
        if (state == EmptyState) UpdateEmpty(graph);
        else if (state == ToCoverState) DampFloat(CrouchStandHash, CrouchMeasure(), CCoverProps.animParamDamp);
        else if (state == CoverLocomotionState) UpdateCoverLocomotion(graph);
        else if (state == ToPeekState || tag == SwitchSideTag) DampFloat(SpeedHash, 0f, CCoverProps.animSpeedDamp);
        else if (tag == PeekTag) UpdateEdgePeek(graph);
        else if (tag == UpPeekTag) UpdateUpPeek(graph);
        else if (state == MovingToCameraCoverState) UpdateRunToCameraCover(graph);
    }

    /// <inheritdoc />
    public override void OnStateExit(AnimGraph graph, AnimStateInfo stateInfo, int layer)
    {
        if (stateInfo.ShortNameHash == CoverLocomotionState) LeaveCoverLocomotion(graph);
        else if (stateInfo.TagHash == SwitchSideTag) PointCameraAtIdle(IsLeft);
    }

    /// <inheritdoc />
    /// <remarks>
    /// Only the cover's own states move the body here (onto the wall, and along it while sliding); in every other state
    /// the base layer's root motion moves it as usual. The body is kinematic in cover, so it is placed directly.
    /// </remarks>
    public override void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layer)
    {
        if (transform == null || CCoverProps == null) return;
        int state = stateInfo.ShortNameHash;
        bool toWall = state == ToCoverState || stateInfo.TagHash == SwitchSideTag;
        if (!toWall && state != CoverLocomotionState) return;
        PullOntoWall();
        if (state == CoverLocomotionState) Slide(graph);
    }

    private void EnterToCover()
    {
        var weapon = player?.SmbWeapon?.TriggS;
        if (weapon != null && weapon.IsOverridenWithKey(c_overrideKey))
            weapon.Modify(c_overrideKey, new WeaponSystemTriggers(true, true, true, false, true, true, true, false, false));
        var throwStore = player?.SmbThrow?.TriggS;
        if (throwStore != null && throwStore.IsOverridenWithKey(c_overrideKey)) throwStore.Modify(c_overrideKey, new ThrowSystemTriggers(true));
        if (coverChecker != null) coverChecker.StopUpdateForAroundCovers = true;
        if (transform != null && calced_CoverNormal != Vec3.Zero) transform.Rotation = KMath.LookRotation(calced_CoverNormal);
    }

    private void UpdateEmpty(AnimGraph graph)
    {
        if (InTransition) return;
        DampFloat(CrouchStandHash, 0f, CCoverProps!.animParamDamp);
        CoverAroundTrigger(false);
    }

    private void UpdateCoverLocomotion(AnimGraph graph)
    {
        var props = CCoverProps!;
        var checker = coverChecker!;
        var input = userInput!;
        var node = transform!;

        // 1. follow the wall
        var origin = node.Position + Vec3.UnitY * checker.aroundPlRayStartUpHeight;
        bool hasCurrentCover = checker.RequestCover(origin, -calced_CoverNormal, out var normal, out var ground, props.rayLength,
            checker.maxAllowedAngleVert, checker.maxAllowedGroundNormalAngle);
        if (hasCurrentCover)
        {
            calced_CoverNormal = normal;
            calced_GroundPoint = ground;
        }

        // 2.-3. the stick, the run to a camera cover, leaving
        float stick = GetStickAngle();
        bool inTransition = InTransition;
        if (!inTransition)
        {
            if (CoverCameraTrigger()) return;
            if (ExitCoverTrigger(stick, hasCurrentCover)) return;
        }

        // 4. does the wall go on beside him, on his side? Probed from this frame's ground point only: with no wall
        // found this frame there is nothing to probe from.
        bool hasSideCover = false;
        if (hasCurrentCover)
        {
            var side = KMath.Rotate(KMath.AngleAxis(KMath.Sign(CoverSide) * 90f, Vec3.UnitY), calced_CoverNormal);
            var sideOrigin = ground + Vec3.UnitY * checker.aroundPlRayStartUpHeight + side * props.sideRayDist;
            hasSideCover = checker.RequestCover(sideOrigin, -calced_CoverNormal, out _, out _, props.rayLength,
                checker.maxAllowedAngleVert, checker.maxAllowedGroundNormalAngle);
        }

        // 5.-6. peeks
        float angle = GetAngle();
        if (!inTransition)
        {
            SetMirrorThrow(IsLeft); // on the left side he throws with the other hand, round the wall's left end
            if (!hasSideCover && input.Vertical < 0.1f && EdgePeekTrigger(angle)) return;
            if (UpPeekTrigger(angle)) return;
        }

        // 7. crouch or stand
        SetCrouchStand();

        // 8.-9. sliding, switching sides
        bool sideSwitchBack = inTransition && IsSideSwitchBackTransition(graph);
        if (MoveTrigger() && (!inTransition || sideSwitchBack) && MathF.Abs(stick) > props.startMoveAtStickAngle)
        {
            if (KMath.Sign(stick) != KMath.Sign(CoverSide))
            {
                SetSideSwitchTrigger();
                return;
            }

            if (hasSideCover)
            {
                DampFloat(SpeedHash, 1f, props.animSpeedDamp);
                return;
            }
        }

        DampFloat(SpeedHash, 0f, props.animSpeedDamp);
    }

    private void SetMirrorThrow(bool mirror)
    {
        var throwing = player?.ThrowSystem();
        if (throwing != null) throwing.UseMirrorThrow = mirror;
    }

    private bool IsSideSwitchBackTransition(AnimGraph graph)
    {
        int name = graph.GetTransitionInfo(layerIndex).NameHash;
        return name == SideSwitchFromRightTransition || name == SideSwitchFromLeftTransition;
    }

    private void LeaveCoverLocomotion(AnimGraph graph)
    {
        if (switchSideOnCoverLocomStateExit)
        {
            graph.SetFloat(CoverSideHash, -CoverSide);
            PointCameraAtIdle(IsLeft);
            switchSideOnCoverLocomStateExit = false;
        }

        if (transform != null && CCoverProps != null && calced_CoverNormal != Vec3.Zero)
        {
            transform.Rotation = KMath.LookRotation(WallFacing());
            transform.Position = WallPosition();
        }

        if (coverChecker != null) coverChecker.StopUpdateForCameraCovers = true;
    }

    // Where the body stands in cover, and which way it faces (away from the wall, turned a little to its side).
    private Vec3 WallPosition() => calced_GroundPoint + calced_CoverNormal * CCoverProps!.distFromWall;

    private Vec3 WallFacing() =>
        KMath.Rotate(KMath.AngleAxis(CCoverProps!.yRotationFixer * KMath.Sign(CoverSide), Vec3.UnitY), calced_CoverNormal);

    private void PullOntoWall()
    {
        if (calced_CoverNormal == Vec3.Zero) return;
        var node = transform!;
        var props = CCoverProps!;
        float dt = Dt();
        node.Position = KMath.Lerp(node.Position, WallPosition(), dt * props.toCoverPositionLerpSpeed);
        var facing = KMath.Slerp(node.Rotation, KMath.LookRotation(WallFacing()), dt * props.toCoverRotationLerpSpeed);
        node.Rotation = facing;
    }

    // The slide along the wall towards the cover side, at the pace of the slide clip the graph plays.
    private void Slide(AnimGraph graph)
    {
        float speed = graph.GetFloat(SpeedHash);
        if (speed <= 0.001f) return;
        float stand = KMath.Clamp01(graph.GetFloat(CrouchStandHash));
        float pace = KMath.Lerp(slideSpeedCrouched, slideSpeedStanding, stand);
        var along = KMath.Rotate(KMath.AngleAxis(KMath.Sign(CoverSide) * 90f, Vec3.UnitY), calced_CoverNormal);
        transform!.Position += along * (speed * pace * Dt());
    }

    private float CrouchMeasure()
    {
        var props = CCoverProps!;
        return coverChecker!.RequestCrouch(props.characterHeight, props.crouchRayCheckCount, props.crouchCheckStartHeight,
            props.crouchCheckRayMaxDist, calced_GroundPoint, calced_CoverNormal);
    }

    /// <summary>Damps "CrouchStand" towards how much of the standing body the current wall hides.</summary>
    public void SetCrouchStand()
    {
        if (CCoverProps == null || coverChecker == null) return;
        DampFloat(CrouchStandHash, CrouchMeasure(), CCoverProps.animParamDamp);
    }

    /// <summary>Moving along cover is allowed and no edge peek is on.</summary>
    public bool MoveTrigger() => Trigger(CoverSystemTriggers.ct_Move) && !IsEdgePeeking;

    /// <summary>Asks the graph for a side switch, applied to "CoverSide" when the cover state is left.</summary>
    public void SetSideSwitchTrigger()
    {
        animator?.SetTrigger(CoverSideSwitchHash);
        switchSideOnCoverLocomStateExit = true;
    }
}
