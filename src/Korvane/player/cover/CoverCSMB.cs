using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;

namespace Korvane.Player;

/// <summary>
/// The player's cover system, on the states of the cover layer of the player's graph: the cover button puts his back
/// to a nearby wall (crouched behind a low one, standing at a high one); the stick slides him along it, switches sides
/// and leaves; at the wall's end or over its top aiming peeks out; pointing the camera at another cover and pressing
/// the button runs him there. While in cover it owns locomotion and restricts the weapon and throw systems, and sets
/// the camera and look-at, all through the override stores under <see cref="c_overrideKey"/> and
/// <see cref="c_overrideKey2"/>.
/// </summary>
public sealed partial class CoverCSMB : CustomPlayerSystemSMB
{
    /// <summary>The key of the cover's own claims on the other systems.</summary>
    public const string c_overrideKey = "Cover csmb";

    /// <summary>The key of the peeks' claims and of the run to a camera cover.</summary>
    public const string c_overrideKey2 = "Cover csmb 2";

    /// <summary>The name of the node that marks the camera cover being run to.</summary>
    public const string TempObjectName = "TempCoverObject";

    /// <summary>The id of the camera-cover hint.</summary>
    public const string CameraCoverHintId = "CamCover";

    /// <summary>The camera-cover hint's text.</summary>
    public const string CameraCoverHintText = "Press 'Cover' button to move";

    /// <summary>How long the camera-cover hint shows after each frame it is asked for.</summary>
    public const float CameraCoverHintTime = 0.5f;

    private static readonly int CoverHash = AnimGraph.StringToHash(CoverAnimNames.Cover);
    private static readonly int CoverSideHash = AnimGraph.StringToHash(CoverAnimNames.CoverSide);
    private static readonly int CrouchStandHash = AnimGraph.StringToHash(CoverAnimNames.CrouchStand);
    private static readonly int SpeedHash = AnimGraph.StringToHash(PlayerAnimParams.Speed);
    private static readonly int AngleHash = AnimGraph.StringToHash(PlayerAnimParams.Angle);
    private static readonly int CoverSideSwitchHash = AnimGraph.StringToHash(CoverAnimNames.CoverSideSwitch);
    private static readonly int PeekHash = AnimGraph.StringToHash(CoverAnimNames.Peek);
    private static readonly int UpPeekHash = AnimGraph.StringToHash(CoverAnimNames.UpPeek);
    private static readonly int ToPeekHash = AnimGraph.StringToHash(CoverAnimNames.ToPeek);
    private static readonly int WeaponPullHash = AnimGraph.StringToHash(PlayerAnimParams.WeaponPull);
    private static readonly int EmptyState = AnimGraph.StringToHash(CoverAnimNames.EmptyState);
    private static readonly int ToCoverState = AnimGraph.StringToHash(CoverAnimNames.ToCoverState);
    private static readonly int CoverLocomotionState = AnimGraph.StringToHash(CoverAnimNames.CoverLocomotionState);
    private static readonly int ToPeekState = AnimGraph.StringToHash(CoverAnimNames.ToPeekState);
    private static readonly int MovingToCameraCoverState = AnimGraph.StringToHash(CoverAnimNames.MovingToCameraCoverState);
    private static readonly int PeekTag = AnimGraph.StringToHash(CoverAnimNames.PeekTag);
    private static readonly int UpPeekTag = AnimGraph.StringToHash(CoverAnimNames.UpPeekTag);
    private static readonly int SwitchSideTag = AnimGraph.StringToHash(CoverAnimNames.SwitchSideTag);
    private static readonly int SideSwitchFromRightTransition = AnimGraph.StringToHash(CoverAnimNames.SideSwitchFromRightTransition);
    private static readonly int SideSwitchFromLeftTransition = AnimGraph.StringToHash(CoverAnimNames.SideSwitchFromLeftTransition);

    /// <summary>
    /// Speed along the wall, in metres per second at "Speed" 1, of the standing slide. The runtime moves the root from the
    /// base layer only, so the cover system moves the body itself at the pace its slide clips step at.
    /// </summary>
    public float slideSpeedStanding = 1.5f;

    /// <summary>Speed along the wall of the crouched slide ("CrouchStand" 0), metres per second at "Speed" 1.</summary>
    public float slideSpeedCrouched = 1f;

    /// <summary>The player's cover checker.</summary>
    public CoverTargetLogic? coverChecker;

    /// <summary>The current cover's horizontal wall normal, pointing away from the wall.</summary>
    public Vec3 calced_CoverNormal;

    /// <summary>The current cover's ground point at the wall's foot.</summary>
    public Vec3 calced_GroundPoint;

    private AnimGraph? animator;
    private SceneNode? transform;
    private SceneNode? moveReference;
    private PlayerCamera? playerCamera;
    private RigidBody? rigidBody;
    private bool switchSideOnCoverLocomStateExit;
    private SceneNode? tempObj;
    private int layerIndex = PlayerAnimLayers.Cover;
    private int lastWeightFrame = -1;

    /// <inheritdoc />
    public override PlayerSystemKind SystemKind => PlayerSystemKind.Cover;

    /// <summary>The cover events.</summary>
    public CoveringEvents Events { get; private set; } = new();

    /// <summary>The weight the cover layer moves towards (0 or 1).</summary>
    public float LayerWeightTarget { get; private set; }

    /// <summary>The current cover tuning.</summary>
    public CoverProps? CCoverProps { get; private set; }

    /// <summary>The aim target: the last active node under the camera rig tagged "Target".</summary>
    public SceneNode? RefTarget { get; private set; }

    /// <summary>True while peeking round the wall's end.</summary>
    public bool IsEdgePeeking { get; private set; }

    /// <summary>True while peeking over the top.</summary>
    public bool IsUpPeeking { get; private set; }

    /// <summary>True while peeking either way (setting it does nothing).</summary>
    public bool IsPeeking
    {
        get => IsEdgePeeking || IsUpPeeking;
        set { }
    }

    /// <summary>True while the graph's "Cover" is above 0 (setting it does nothing).</summary>
    public bool IsInCover
    {
        get => animator != null && animator.GetInteger(CoverHash) > 0;
        set { }
    }

    /// <summary>The node marking the camera cover being run to (null before the first run).</summary>
    public SceneNode? CameraCoverMarker => tempObj;

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        animator = graph;
        transform = userInput?.Node;
        coverChecker = transform?.FindChild(CoverTargetLogic.NodeName)?.GetComponent<CoverTargetLogic>();
        rigidBody = transform?.GetComponent<RigidBody>();
        var rig = userInput?.cameraRig;
        if (rig != null)
        {
            moveReference = rig.FindChild(PlayerNodeNames.MoveReference);
            playerCamera = rig.GetComponent<PlayerCamera>();
        }

        RefTarget = LastActiveTagged(rig, PlayerNodeNames.TargetTag);
        Events = new CoveringEvents();
        var hub = player;
        if (coverChecker == null || transform == null || moveReference == null || RefTarget == null || playerCamera == null ||
            hub == null || hub.defaultCoverStyleIndex < 0 || hub.defaultCoverStyleIndex >= hub.coverStyles.Count)
            DisablePlayer("Reference not found on :" + ToString());

        TriggS = new LayersWithDefValue<SystemTrigger>(new CoverSystemTriggers(), "");
        LayerWeightTarget = 0f;
    }

    /// <inheritdoc />
    public override void OnStart()
    {
        if (player != null) SetCoverStyle(player.defaultCoverStyleIndex);
        if (coverChecker != null) coverChecker.StopUpdateForCameraCovers = true;
    }

    /// <summary>Takes the tuning of cover style <paramref name="index"/>; an index out of range is logged and changes nothing.</summary>
    public void SetCoverStyle(int index)
    {
        if (player == null || index < 0 || index >= player.coverStyles.Count)
        {
            Log.Info("Cant set cover style");
            return;
        }

        CCoverProps = player.coverStyles[index].coverProps;
    }

    /// <summary>
    /// Gives the other systems back what cover took: the locomotion and camera claims and the weapon and throw
    /// permissions under <see cref="c_overrideKey"/>; around covers are searched again.
    /// </summary>
    public void ExitCover()
    {
        var loco = player?.SmbLoco;
        if (loco != null && loco.IsOverridenWithKey(c_overrideKey)) loco.ReleaseOverrideLocomoteType(c_overrideKey);
        if (playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey)) playerCamera.ReleaseOverride(c_overrideKey);
        ReleaseIfPresent(player?.SmbWeapon?.TriggS, c_overrideKey);
        ReleaseIfPresent(player?.SmbThrow?.TriggS, c_overrideKey);
        if (coverChecker != null) coverChecker.StopUpdateForAroundCovers = false;
    }

    /// <summary>Moves the cover layer's weight towards <see cref="LayerWeightTarget"/>, once a frame.</summary>
    public void UpdateLayerWeight(int layer)
    {
        var graph = animator;
        var props = CCoverProps;
        if (graph == null || props == null) return;
        int frame = FrameCount();
        if (frame == lastWeightFrame) return;
        lastWeightFrame = frame;
        float rate = LayerWeightTarget < 0.5f ? props.layerDisableSpeed : props.layerEnableSpeed;
        float weight = KMath.Lerp(graph.GetLayerWeight(layer), LayerWeightTarget, Dt() * rate);
        if (MathF.Abs(weight - LayerWeightTarget) < 0.01f) weight = LayerWeightTarget;
        graph.SetLayerWeight(layer, weight);
    }

    private bool Trigger(string name) => TriggS != null && TriggS.LastValue.GetTrigger(name);

    private float CoverSide => animator?.GetFloat(CoverSideHash) ?? 1f;

    private bool IsLeft => CoverSide < 0f;

    private float Dt() => transform?.Scene?.Runtime.Clock.DeltaTime ?? 0f;

    private int FrameCount() => transform?.Scene?.Runtime.Clock.FrameCount ?? 0;

    private bool InTransition => animator != null && animator.IsInTransition(layerIndex);

    private void DampFloat(int hash, float target, float damp)
    {
        animator?.SetFloat(hash, target, damp, Dt());
    }

    private void SetKinematic()
    {
        if (rigidBody != null) rigidBody.IsKinematic = true;
    }

    // The idle camera of the side the player is on now.
    private ThirdPersonCameraParams? IdleCamera(bool left) =>
        CCoverProps == null ? null : left ? CCoverProps.cameraModifiersIdleLeft : CCoverProps.cameraModifiersIdleRight;

    private void PointCameraAtIdle(bool left)
    {
        var idle = IdleCamera(left);
        if (idle != null && playerCamera != null && playerCamera.IsOverridenWithKey(c_overrideKey))
            playerCamera.ChangePointerOfCamModderWithID(idle, c_overrideKey);
    }

    private static void ReleaseIfPresent(LayersWithDefValue<SystemTrigger>? store, string key)
    {
        if (store != null && store.IsOverridenWithKey(key)) store.Release(key);
    }

    private static SceneNode? LastActiveTagged(SceneNode? root, string tag)
    {
        if (root == null) return null;
        SceneNode? found = null;
        foreach (var child in root.Children)
        {
            if (child.Tag == tag && child.ActiveInHierarchy) found = child;
            var deeper = LastActiveTagged(child, tag);
            if (deeper != null) found = deeper;
        }

        return found;
    }
}
