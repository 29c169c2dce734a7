using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;

namespace Korvane.Player;

// Taking cover, leaving it, and running to the cover the camera points at.
public sealed partial class CoverCSMB
{
    /// <summary>
    /// The move stick as an angle from the player's forward, positive to his right, 0 without input. In cover he faces
    /// away from the wall, so 0 pushes away from it and ±90 along it.
    /// </summary>
    public float GetStickAngle()
    {
        var input = userInput;
        if (input == null || transform == null || moveReference == null) return 0f;
        var stick = new Vec3(input.Horizontal, 0f, input.Vertical);
        if (stick.LengthSquared() < 1e-8f) return 0f;
        var reference = moveReference.Forward;
        reference.Y = 0f;
        var world = KMath.Rotate(KMath.FromToRotation(Vec3.UnitZ, KMath.Normalize(reference)), stick);
        var forward = transform.Forward;
        forward.Y = 0f;
        return KMath.SignedAngle(forward, world, Vec3.UnitY);
    }

    /// <summary>The angle from the wall normal to the aim target, seen from above, positive when the target is to its right.</summary>
    public float GetAngle()
    {
        if (transform == null || RefTarget == null) return 0f;
        var toTarget = RefTarget.Position - transform.Position;
        toTarget.Y = 0f;
        float angle = KMath.Angle(calced_CoverNormal, toTarget);
        var normalRight = KMath.Rotate(KMath.AngleAxis(90f, Vec3.UnitY), calced_CoverNormal);
        return angle * KMath.Sign(Vec3.Dot(normalRight, toTarget));
    }

    /// <summary>
    /// Whether an aim angle can be peeked at round the edge, and the angle the peek animation takes: any angle on the
    /// cover's side; on the other side one below <paramref name="oppositeDirMaxAngle"/>, or one nearly straight back
    /// over the wall (beyond 180 − <paramref name="toleranceAngleUp"/>), wrapped round to the cover's side.
    /// </summary>
    public static bool IsAngleInBounds(float angle, float toleranceAngleUp, float oppositeDirMaxAngle, bool isLeft, out float animAngle)
    {
        bool onCoverSide = isLeft ? angle < 0f : angle >= 0f;
        animAngle = angle;
        if (onCoverSide) return true;
        float size = MathF.Abs(angle);
        if (size < oppositeDirMaxAngle) return true;
        animAngle = isLeft ? -(360f - size) : 360f - size;
        return size > 180f - toleranceAngleUp;
    }

    /// <summary>
    /// Takes the cover found around the player when the cover button was pressed this frame (or, with
    /// <paramref name="intentionalEnter"/>, on arriving at a camera cover). Returns whether it acted.
    /// </summary>
    public bool CoverAroundTrigger(bool intentionalEnter)
    {
        var input = userInput;
        var hub = player;
        var checker = coverChecker;
        var graph = animator;
        var node = transform;
        if (input == null || hub == null || checker == null || graph == null || node == null || CCoverProps == null) return false;
        if (!Trigger(CoverSystemTriggers.ct_Cover) || !checker.HaveCoverAround || (!intentionalEnter && IsInCover)) return false;
        if (!input.m_JumpDown && !intentionalEnter) return false;

        Events.InvokeOnCoverEnter();
        input.m_CoverDown = false; // the same press must not also jump
        input.m_JumpDown = false;

        var loco = hub.SmbLoco;
        if (loco != null && !loco.IsOverridenWithKey(c_overrideKey))
            loco.OverrideToDeactivatedLayer(new DeactivatedLocomLayerParams(true), -1, c_overrideKey);
        OverrideIfAbsent(hub.SmbWeapon?.TriggS, new WeaponSystemTriggers(false));
        OverrideIfAbsent(hub.SmbThrow?.TriggS, new ThrowSystemTriggers(false));

        LayerWeightTarget = 1f;
        graph.SetFloat(CrouchStandHash, 1f);
        calced_CoverNormal = checker.CoverWallNormalAround;
        calced_GroundPoint = checker.CoverGroundPositionAround;
        graph.SetInteger(CoverHash, 1);

        var toGround = calced_GroundPoint - node.Position;
        toGround.Y = 0f;
        bool right = Vec3.Dot(toGround, node.Right) >= 0f;
        graph.SetFloat(CoverSideHash, right ? 1f : -1f);

        var idle = IdleCamera(!right);
        if (playerCamera != null && idle != null && !playerCamera.IsOverridenWithKey(c_overrideKey))
            playerCamera.OverrideCamera(idle, -1, c_overrideKey);
        SetKinematic();
        return true;
    }

    /// <summary>
    /// The run to the cover the camera points at: shows the hint over it and, on the cover button, starts the run.
    /// Returns whether the run started.
    /// </summary>
    public bool CoverCameraTrigger()
    {
        var checker = coverChecker;
        var hub = player;
        var input = userInput;
        if (checker == null || hub == null || input == null || transform == null || animator == null || CCoverProps == null) return false;
        if (!checker.HaveCoverCamera) return false;
        var normal = checker.CoverWallNormalCamera;
        var ground = checker.CoverGroundPositionCamera;
        if (normal == Vec3.Zero || Vec3.Distance(ground, transform.Position) <= CCoverProps.minDistToGoToCamCover) return false;

        hub.TryPrintWorldInformationText(CameraCoverHintId, CameraCoverHintTime, CameraCoverHintText, ground, KMath.LookRotation(-normal));
        if (!Trigger(CoverSystemTriggers.ct_MoveToCameraCover) || !input.m_JumpDown) return false;

        input.m_JumpDown = false;
        animator.SetInteger(CoverHash, 2);
        if (tempObj == null || !tempObj.IsAlive)
        {
            tempObj = new SceneNode(TempObjectName);
            transform.Scene?.Add(tempObj);
        }

        tempObj.Position = ground;
        return true;
    }

    /// <summary>
    /// Leaves cover on the cover button, when the wall is lost, or when the stick is pushed firmly away from the wall.
    /// Returns whether it acted.
    /// </summary>
    public bool ExitCoverTrigger(float angle, bool hasCurrentCover)
    {
        var input = userInput;
        var props = CCoverProps;
        if (input == null || props == null || animator == null) return false;
        bool act = input.m_JumpDown || !hasCurrentCover;
        // The stick must be pushed, not its angle be non-zero: pulled exactly straight away the angle is 0.
        float push = input.Horizontal * input.Horizontal + input.Vertical * input.Vertical;
        if (!act && props.useExitCoverWithStick && push > 0f && MathF.Abs(angle) < props.exitCoverWithStickAtAngleMax)
            act = push > 0.5f;
        if (!act) return false;

        input.m_JumpDown = false;
        Events.InvokeOnCoverExit();
        animator.SetInteger(CoverHash, -1);
        LayerWeightTarget = 0f;
        return true;
    }

    private void StartRunToCameraCover()
    {
        ExitCover();
        var loco = player?.SmbLoco;
        if (loco == null || player == null || tempObj == null || loco.IsOverridenWithKey(c_overrideKey2)) return;
        loco.OverrideLocomoteWithAgentFreeToTransform(
            new LocomoteWithAgentFreeToTransformParams(player.defaultLocomStyleIndex, tempObj, MoveType.Run), -3, c_overrideKey2);
    }

    private void UpdateRunToCameraCover(Platform.Animation.AnimGraph graph)
    {
        if (InTransition || userInput == null || CCoverProps == null) return;
        var loco = player?.SmbLoco;
        if (userInput.AnyKeyDown())
        {
            if (loco != null && loco.IsOverridenWithKey(c_overrideKey2)) loco.ReleaseOverrideLocomoteType(c_overrideKey2);
            graph.SetInteger(CoverHash, -1);
            LayerWeightTarget = 0f;
            return;
        }

        // Arrival needs a planned path: before one exists (or while it is pending) the remaining distance means nothing.
        if (loco == null || graph.GetInteger(CoverHash) < 1 || !loco.HasAgentPath || loco.PathPending) return;
        if (loco.RemainingAgentDistance >= CCoverProps.toCameraCoverStopDistance || coverChecker == null || !coverChecker.HaveCoverAround) return;
        if (CoverAroundTrigger(true) && loco.IsOverridenWithKey(c_overrideKey2)) loco.ReleaseOverrideLocomoteType(c_overrideKey2);
    }

    private void OverrideIfAbsent(LayersWithDefValue<SystemTrigger>? store, SystemTrigger value)
    {
        if (store != null && !store.IsOverridenWithKey(c_overrideKey)) store.Override(c_overrideKey, 1, value);
    }
}
