using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>
/// Drives the player's camera rig: orbits the character in third person (look finger, wall avoidance, shakes, reset),
/// sits at the head in first person (free look) and flies to a focus (weapon modification, death). Which behaviour and
/// which tuning win is decided by <see cref="camTypeDict"/>; the camera blends between them with transition states.
/// </summary>
/// <remarks>Runs after the animation pass, so it follows the pose of this frame.</remarks>
public sealed partial class PlayerCamera : Component
{
    /// <summary>The child that carries the camera.</summary>
    public const string MainCameraName = PlayerNodeNames.MainCamera;

    /// <summary>The child whose orientation is "forward" for the move stick.</summary>
    public const string MoveReferenceName = PlayerNodeNames.MoveReference;

    /// <summary>The tag of the player character.</summary>
    public const string PlayerTag = PlayerNodeNames.PlayerTag;

    /// <summary>Degrees turned per look pixel (x) and per 0.02 of a reset step.</summary>
    public Vec2 _XYMouseSpeedMultiplier = new(250f, 125f);

    /// <summary>Radius of the wall probe at the rig.</summary>
    public float wallDetectRadius = 0.4f;

    /// <summary>Lift of the wall line's start above the followed point.</summary>
    public float upRayFixFromFollow = 0.05f;

    /// <summary>Layers the camera keeps out of.</summary>
    public LayerMask wallDetectLayerMask;

    /// <summary>Follow the character's node instead of a bone.</summary>
    public bool dontFollowBone;

    /// <summary>The bone the camera orbits.</summary>
    public HumanBone followBone = HumanBone.Head;

    /// <summary>The orbit offset.</summary>
    public Vec3 defaultCameraOffset = new(0f, 0.5f, -3f);

    /// <summary>The focus offset (in the look direction's space).</summary>
    public Vec3 defaultFocusModder = Vec3.Zero;

    /// <summary>Smooth the orbit offset.</summary>
    public bool useOffsetLerp = true;

    /// <summary>Rate of the offset smoothing.</summary>
    public float defaultOffsetLerpSpeed = 2f;

    /// <summary>Smooth the rig's position.</summary>
    public bool usePositionLerp = true;

    /// <summary>Smoothing time of the position, per unit of frame time.</summary>
    public float defaultPositionLerpSpeed = 0.5f;

    /// <summary>Smooth the rig's rotation.</summary>
    public bool useRotationLerp;

    /// <summary>Rotation smoothing factor.</summary>
    public float defaultRotationLerpSpeed = 25f;

    /// <summary>Vertical orbit limits (max, min); the orbit pitch stays in [-max, -min].</summary>
    public Vec2 defaultVerticalRotationLimitsMaxMin_TPS = new(30f, -55f);

    /// <summary>Field of view, degrees.</summary>
    public float defaultFieldOfView = 60f;

    /// <summary>Smooth the field of view.</summary>
    public bool useFieldOfViewLerp = true;

    /// <summary>Field-of-view smoothing factor.</summary>
    public float defaultFieldOfViewLerpSpeed = 0.2f;

    /// <summary>Orbit angles at start (pitch, yaw).</summary>
    public Vec2 startRotations = Vec2.Zero;

    /// <summary>Speed of the camera reset.</summary>
    public Vec2 resetThirdPersonSpeed = new(2.5f, 2.5f);

    /// <summary>Largest look movement taken per frame in first person (either direction).</summary>
    public Vec2 ignoreFPSMouseBiggerThanXY = new(2.5f, 2.5f);

    /// <summary>Sit at the character's node instead of a bone in first person.</summary>
    public bool dontPositionToBone;

    /// <summary>The bone first person sits at.</summary>
    public HumanBone positionFreeLookBone = HumanBone.Head;

    /// <summary>Offset of the first-person point in the bone's space.</summary>
    public Vec3 fpsLookCamPlayerOffset = Vec3.Zero;

    /// <summary>First-person yaw limits around the start.</summary>
    public Vec2 limitFPSHorizontalAngle = new(-90f, 90f);

    /// <summary>First-person pitch limits around the start.</summary>
    public Vec2 limitFPSVerticalAngle = new(-90f, 90f);

    /// <summary>Rotation rate of the third-to-first-person blend.</summary>
    public float rotationTransitionLerpSpeed = 10f;

    /// <summary>Position rate of the first-person moves.</summary>
    public float positionTransitionLerpSpeed = 10f;

    /// <summary>Slowest reset speed (horizontal, vertical).</summary>
    public Vec2 resetThirdPersonMinSpeedHorVer = new(0.5f, 0.5f);

    /// <summary>Fastest reset speed (horizontal, vertical).</summary>
    public Vec2 resetThirdPersonMaxSpeedHorVer = new(2f, 2f);

    [NoClone] private SetupAndUserInput? userInput;
    [NoClone] private PlayerAtts? player;
    [NoClone] private AnimGraph? playerGraph;
    [NoClone] private SceneNode? playerNode;
    [NoClone] private SceneNode? moveReference;
    [NoClone] private SceneNode? mainCamera;
    [NoClone] private SceneNode? followTransform;
    [NoClone] private SceneNode? positionFreeLookTransform;
    [NoClone] private CapsuleCollider? capsule;
    private readonly CameraShakeList posShakers = new();
    private readonly CameraShakeList rotShakers = new();
    private Vec3 camPosShake;
    private Vec3 camRotShake;
    private float fpsStartHorizontalRot, fpsCurHorizontalRot, fpsStartVerticalRot, fpsCurVerticalRot;
    private float lastVerticalRot, lastHorizontalRot;
    private Vec3 targetOffset;
    private Quat calculatedRotation = Quat.Identity;
    private Vec3 calculatedPosition;
    private Vec3 posVel;
    private bool resetting;
    private float fakeDirDirectionVert, fakeDirDirectionHoriz, horiDotWas, verDotWas;
    private ThirdPersonCameraParams currentTPModderParams = new();
    private FirstPersonCameraParams currentFPModderParams = new();
    private FocusCameraParams? currentFocusModderParams;

    /// <summary>The camera modifier store (name "Camera").</summary>
    public LayersWithDefValue<CameraModderParamsBase> camTypeDict { get; private set; } =
        new(new ThirdPersonCameraParams(), "Camera");

    /// <summary>The camera of "Main Camera".</summary>
    public Camera? Cam { get; private set; }

    /// <summary>What the camera is doing.</summary>
    public CamType cameraType { get; private set; } = CamType.ThirdPerson;

    /// <summary>Orbit yaw, degrees.</summary>
    public float HorizontalRotation { get; private set; }

    /// <summary>Orbit pitch, degrees (positive looks down).</summary>
    public float VerticalRotation { get; private set; }

    /// <summary>The smoothed orbit offset.</summary>
    public Vec3 currentOffset { get; private set; }

    /// <summary>The summed position jitter of the running shakes.</summary>
    public Vec3 CamPosShake => camPosShake;

    /// <summary>The summed rotation jitter of the running shakes (kept, not applied).</summary>
    public Vec3 CamRotShake => camRotShake;

    /// <summary>True while a camera reset turns the orbit behind the character.</summary>
    public bool IsResetting => resetting;

    /// <summary>The current focus record (while focusing).</summary>
    public FocusCameraParams? CurrentFocus => currentFocusModderParams;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        camTypeDict = new LayersWithDefValue<CameraModderParamsBase>(new ThirdPersonCameraParams(), "Camera");
        cameraType = CamType.ThirdPerson;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        playerNode = Scene?.FindWithTag(PlayerTag);
        playerGraph = playerNode?.GetComponent<AnimGraph>();
        ResolveFollowTransforms();
        userInput = playerNode?.GetComponent<SetupAndUserInput>();
        player = playerNode?.GetComponent<PlayerAtts>();
        capsule = playerNode?.GetComponent<CapsuleCollider>();
        mainCamera = Node.FindChild(MainCameraName);
        Cam = mainCamera?.GetComponent<Camera>();
        moveReference = Node.FindChild(MoveReferenceName);

        if (playerNode == null || playerGraph == null || userInput == null || player == null || capsule == null ||
            Cam == null || moveReference == null || followTransform == null || positionFreeLookTransform == null)
        {
            userInput?.DisablePlayer("Needed reference not found on Player Camera script");
            Enabled = false;
            return;
        }

        currentTPModderParams = new ThirdPersonCameraParams();
        currentFPModderParams = new FirstPersonCameraParams();
        VerticalRotation = startRotations.X;
        HorizontalRotation = startRotations.Y;
    }

    private void ResolveFollowTransforms()
    {
        if (playerNode == null) return;
        if (playerGraph == null)
        {
            followTransform ??= playerNode;
            positionFreeLookTransform ??= playerNode;
            return;
        }

        followTransform = dontFollowBone ? playerNode : playerGraph.GetBoneTransform(followBone) ?? playerNode;
        positionFreeLookTransform = dontPositionToBone ? playerNode : playerGraph.GetBoneTransform(positionFreeLookBone) ?? playerNode;
    }

    /// <summary>Adds a camera override; if it wins, the camera moves over to it.</summary>
    public void OverrideCamera(CameraModderParamsBase p, short priority, string id)
    {
        if (camTypeDict.IsOverridenWithKey(id))
        {
            Log.Info("Camera already overritten with this key (skipping camera override) :" + id);
            return;
        }

        var from = camTypeDict.LastValue;
        camTypeDict.Override(id, priority, p);
        if (camTypeDict.LastId == id) Transit(from, p);
    }

    /// <summary>Releases a camera override and moves over to the new winner.</summary>
    public void ReleaseOverride(string id)
    {
        if (!camTypeDict.IsOverridenWithKey(id))
        {
            Log.Info("No such key-id found, skipping Release camera... id: " + id);
            return;
        }

        var from = camTypeDict.LastValue;
        camTypeDict.Release(id);
        Transit(from, camTypeDict.LastValue);
    }

    /// <summary>Replaces the record of <paramref name="id"/> and the current record of its kind.</summary>
    public void ChangePointerOfCamModderWithID(CameraModderParamsBase p, string id)
    {
        if (!camTypeDict.IsOverridenWithKey(id))
        {
            Log.Info("No such key-id found, skipping param change... id: " + id);
            return;
        }

        camTypeDict.Modify(id, p);
        ApplyRecord(p);
    }

    private void ApplyRecord(CameraModderParamsBase p)
    {
        switch (p)
        {
            case ThirdPersonCameraParams tp:
                currentTPModderParams.Reset();
                currentTPModderParams = currentTPModderParams + tp;
                break;
            case FirstPersonCameraParams fp:
                currentFPModderParams.Reset();
                currentFPModderParams = currentFPModderParams + fp;
                break;
            case FocusCameraParams focus:
                currentFocusModderParams = focus;
                break;
        }
    }

    /// <summary>True when the camera store holds <paramref name="id"/>.</summary>
    public bool IsOverridenWithKey(string id) => camTypeDict.IsOverridenWithKey(id);

    /// <summary>Starts a position and a rotation shake (either may be missing).</summary>
    public void AddShakeCamera(CameraShaker? positionShaker, CameraShaker? rotationShaker)
    {
        var clock = Scene?.Runtime.Clock;
        var random = Scene?.Random;
        if (positionShaker != null) posShakers.Add(new CameraShaker(positionShaker, start: true, clock, random));
        if (rotationShaker != null) rotShakers.Add(new CameraShaker(rotationShaker, start: true, clock, random));
    }

    /// <summary>The vertical orbit limits (max, min) with the current third-person record's additions.</summary>
    public Vec2 GetVerticalLimitsMaxMin() =>
        defaultVerticalRotationLimitsMaxMin_TPS + currentTPModderParams.AddedVerticalRotationLimitsMaxMin_TPS;

    private void Transit(CameraModderParamsBase from, CameraModderParamsBase to)
    {
        bool fromThird = from is ThirdPersonCameraParams;
        bool fromFirst = from is FirstPersonCameraParams;
        bool fromFocus = from is FocusCameraParams;
        switch (to)
        {
            case ThirdPersonCameraParams:
                cameraType = CamType.ThirdPerson;
                ApplyRecord(to);
                if (!fromThird) RestoreOrbit();
                break;
            case FirstPersonCameraParams when fromThird || fromFirst:
                cameraType = CamType.ThirdPersonToFirstPersonTransition;
                ApplyRecord(to);
                SaveOrbit();
                LeaveThirdPerson();
                break;
            case FocusCameraParams when fromThird || fromFirst:
                // From first person too: the death camera must win whatever the camera was doing.
                cameraType = CamType.ThirdPersonToFocusTransition;
                ApplyRecord(to);
                if (fromThird) SaveOrbit();
                LeaveThirdPerson();
                break;
            case FocusCameraParams when fromFocus:
                cameraType = CamType.Focus;
                ApplyRecord(to);
                break;
            default:
                Log.Info("Camera transition doesnt exists");
                break;
        }
    }

    private void SaveOrbit()
    {
        lastHorizontalRot = HorizontalRotation;
        lastVerticalRot = VerticalRotation;
    }

    private void RestoreOrbit()
    {
        HorizontalRotation = lastHorizontalRot;
        VerticalRotation = lastVerticalRot;
    }

    // The wall pull-in belongs to the orbit: it must not shift the first-person or focus view.
    private void LeaveThirdPerson()
    {
        if (mainCamera != null) mainCamera.LocalPosition = Vec3.Zero;
    }
}
