using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;

namespace Korvane.Player;

/// <summary>
/// Moves and turns the player character from the move stick (free or strafing) or through the navigation agent, by
/// writing the locomotion parameters whose animations' root motion moves the character; owns the walk/run and crouch
/// toggles, free look and the jump start. Other systems change its mode through <see cref="LocomTypeDict"/>.
/// </summary>
public sealed partial class LocomotionCSMB : CustomPlayerSystemSMB
{
    /// <summary>The key of this system's own overrides on the other systems.</summary>
    public const string c_overrideKey = "Locomotion csmb";

    /// <summary>The rig child whose forward is "forward" for the move stick.</summary>
    public const string MoveReferenceName = PlayerNodeNames.MoveReference;

    /// <summary>The rig node the character faces while strafing.</summary>
    public const string TurnToReferenceName = PlayerNodeNames.TurnToReference;

    private static readonly int LocomotionTag = AnimGraph.StringToHash(PlayerAnimTags.Locomotion);
    private static readonly int TurningTag = AnimGraph.StringToHash(PlayerAnimTags.Turning);
    private static readonly int VelXHash = AnimGraph.StringToHash(PlayerAnimParams.VelX);
    private static readonly int VelYHash = AnimGraph.StringToHash(PlayerAnimParams.VelY);
    private static readonly int AngleHash = AnimGraph.StringToHash(PlayerAnimParams.Angle);
    private static readonly int SpeedHash = AnimGraph.StringToHash(PlayerAnimParams.Speed);
    private static readonly int QuickTurnHash = AnimGraph.StringToHash(PlayerAnimParams.QuickTurn);
    private static readonly int LocomotionStyleHash = AnimGraph.StringToHash(PlayerAnimParams.LocomotionStyle);
    private static readonly int JumpHash = AnimGraph.StringToHash(PlayerAnimParams.Jump);
    private static readonly int GroundedHash = AnimGraph.StringToHash(PlayerAnimParams.Grounded);

    private LocomotionProps? cProps;
    private bool crouchBtnEnabled;
    private int switchToStyleOnCrouchDown = -1;
    private float lastAngle;
    private float lastVelX;
    private float lastVelY;
    private MoveType moveType;
    private SceneNode? character;
    private RigidBody? rigidBody;
    private NavAgent? agent;
    private AnimGraph? animator;
    private Vec2 smoothDeltaPosition;
    private Vec2 velocity;
    private Vec3 cDesiredDir;
    private SceneNode? moveReference;
    private readonly RootMotionManager groundMotion = new();
    private SceneNode? turnToReference;
    private float cTorque;
    private bool forceSprint;
    private Vec3 turnToPosition;
    private int layerIndex;
    private int lastUpdatedFrame = -1;

    /// <inheritdoc />
    public override PlayerSystemKind SystemKind => PlayerSystemKind.Locomotion;

    /// <summary>The locomotion events.</summary>
    public LocomotionEvents Locomotion_Events { get; private set; } = new();

    /// <summary>True while sprinting.</summary>
    public bool IsSprinting { get; private set; }

    /// <summary>True in walk mode (the walk/run toggle, or a walk move of the agent).</summary>
    public bool IsWalking { get; set; }

    /// <summary>True while crouching.</summary>
    public bool IsCrouching { get; private set; }

    /// <summary>Sprinting is allowed.</summary>
    public bool AllowSprint { get; set; } = true;

    /// <summary>True while the navigation agent drives the character.</summary>
    public bool IsMovingWithAgent { get; private set; }

    /// <summary>The current mode.</summary>
    public PredefinedLocomType LocomType { get; private set; }

    /// <summary>The node faced in the static mode.</summary>
    public SceneNode? TurnToTransform { get; private set; }

    /// <summary>The agent's destination node.</summary>
    public SceneNode? MoveToTransformWithAgent { get; private set; }

    /// <summary>The agent's destination.</summary>
    public Vec3 MoveToPosWithAgent { get; private set; }

    /// <summary>The weight the locomotion layer moves towards.</summary>
    public float LayerWeightTarget { get; private set; } = 1f;

    /// <summary>The agent's remaining distance (copied each agent frame).</summary>
    public float RemainingAgentDistance { get; private set; }

    /// <summary>The agent's path is still being computed.</summary>
    public bool PathPending { get; private set; }

    /// <summary>The agent has a path (copied each agent frame; false until the first one after a move starts).</summary>
    public bool HasAgentPath { get; private set; }

    /// <summary>True while free look is on.</summary>
    public bool IsFreeLooking { get; private set; }

    /// <summary>True unless locomotion is switched off.</summary>
    public bool IsLocomoting
    {
        get => LocomType != PredefinedLocomType.DeactivatedLayer;
        set { }
    }

    /// <summary>The mode store (name "Locomotion").</summary>
    public LayersWithDefValue<LocomotionParams> LocomTypeDict { get; private set; } =
        new(new LocomoteFreeParams(0), "Locomotion");

    /// <summary>The current locomotion tuning.</summary>
    public LocomotionProps? CurrentProps => cProps;

    /// <summary>The current gait.</summary>
    public MoveType CurrentMoveType => moveType;

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        TriggS = new LayersWithDefValue<SystemTrigger>(new LocomotionSystemTriggers(), "");
        AllowSprint = true;
        IsMovingWithAgent = false;
        Locomotion_Events = new LocomotionEvents();

        character = graph.Node;
        rigidBody = character.GetComponent<RigidBody>();
        agent = character.GetComponent<NavAgent>();
        animator = graph;
        groundMotion.Init(graph, player?.groundLayer);
        var rig = userInput?.cameraRig;
        moveReference = rig?.FindChild(MoveReferenceName);
        turnToReference = FindLastNamed(rig, TurnToReferenceName);

        var hub = player;
        if (hub == null || moveReference == null || rigidBody == null || (hub.useStaticMovement && turnToReference == null))
        {
            DisablePlayer("Needed reference not found:" + ToString());
            return;
        }

        if (hub.useStaticMovement)
        {
            TurnToTransform = turnToReference;
            LocomTypeDict = new LayersWithDefValue<LocomotionParams>(
                new LocomoteStaticParams(turnToReference, hub.defaultLocomStyleIndex), "Locomotion");
            LocomType = PredefinedLocomType.StaticWithKeys;
        }
        else
        {
            LocomTypeDict = new LayersWithDefValue<LocomotionParams>(
                new LocomoteFreeParams(hub.defaultLocomStyleIndex), "Locomotion");
            LocomType = PredefinedLocomType.FreeWithKeys;
        }
    }

    /// <inheritdoc />
    public override void OnStart()
    {
        if (player == null) return;
        IsWalking = player.startWalking;
        if (agent != null)
        {
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
        }

        SetLocomotionStyle(player.defaultLocomStyleIndex);
        if (cProps == null) DisablePlayer("Default currentLP not found by" + ToString());
    }

    private static SceneNode? FindLastNamed(SceneNode? root, string name)
    {
        if (root == null) return null;
        SceneNode? found = null;
        foreach (var child in root.Children)
        {
            if (child.Name == name) found = child;
            var deeper = FindLastNamed(child, name);
            if (deeper != null) found = deeper;
        }

        return found;
    }
}
