using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane;

/// <summary>
/// The player character's attribute hub: the style records of every player system, the inventory, the five control
/// systems and the grounding behaviour found on the graph, the physics helper, the player's events, the animation-event
/// relays and the death sequence.
/// </summary>
public sealed partial class PlayerAtts : Component, IAnimatorIKListener
{
    /// <summary>The override key of the death camera.</summary>
    public const string PlayerDeadKey = "PlayerDead";

    /// <summary>Ground layers for the grounding check.</summary>
    public LayerMask groundLayer;

    /// <summary>Locomotion starts in walk mode.</summary>
    public bool startWalking;

    /// <summary>Locomotion and weapon use the static (strafing) movement mode.</summary>
    public bool useStaticMovement;

    /// <summary>The locomotion styles.</summary>
    public List<LocomotionStyle> locomotionStyles = new();

    /// <summary>The weapon fire styles.</summary>
    public List<WeaponFireStyle> weaponFireStyles = new();

    /// <summary>The look-at styles.</summary>
    public List<LookAtIKStyle> lookAtIKStyles = new();

    /// <summary>The throwing styles.</summary>
    public List<ThrowStyle> throwingStyles = new();

    /// <summary>The cover styles.</summary>
    public List<CoverStyle> coverStyles = new();

    /// <summary>Jump and air-control tuning.</summary>
    public JumpProps jumpProps = new();

    /// <summary>Footstep sounds and effects, handed to the foot planting.</summary>
    public FootStepSoundsAndFx footStepFx = new();

    /// <summary>Locomotion style used when none is bound to the current gun style.</summary>
    public int defaultLocomStyleIndex;

    /// <summary>Weapon fire style used when none is bound to the current gun style.</summary>
    public int defaultWeaponFireStyleIndex;

    /// <summary>Look-at style used when none is bound to the current gun style.</summary>
    public int defaultLookAtIKStyleIndex;

    /// <summary>Throw style used by default.</summary>
    public int defaultThrowStyleIndex;

    /// <summary>Cover style used by default.</summary>
    public int defaultCoverStyleIndex;

    /// <summary>Gun templates carried at start.</summary>
    public List<SceneNode> weapons = new();

    /// <summary>The gun drawn first.</summary>
    public int defaultWeaponIndex;

    /// <summary>Most guns carried at once.</summary>
    public int maxWeaponCarryCount = 2;

    /// <summary>The ammunition carried, one bag per type.</summary>
    public List<AmmoBag> ammoBag = new();

    /// <summary>The gun-part templates the player has seen on his guns, in the order learned, without duplicates.</summary>
    public List<GunPart> learnedGunPartPrefabs = new();

    /// <summary>The throwable selected first.</summary>
    public int defaultThrowableIndex;

    /// <summary>The death camera.</summary>
    public FocusCameraSerializedFields focusCamModifierOnDead = new();

    /// <summary>Read by the weapon and cover systems like the fire flag; nothing in the game writes it.</summary>
    public bool PressFire1Button;

    /// <summary>Read by the weapon and cover systems like the aim toggle; nothing in the game writes it.</summary>
    public bool PressFire2Button;

    [NoClone] private Health? health;
    [NoClone] private FootPlanting? footSoundFx;

    /// <summary>Raised once when the player dies.</summary>
    public event DeadEventHandler? onPlayerDead;

    /// <summary>The locomotion system.</summary>
    public LocomotionCSMB? SmbLoco { get; private set; }

    /// <summary>The weapon system (null until the graph has one).</summary>
    public CustomPlayerSystemSMB? SmbWeapon { get; private set; }

    /// <summary>The look-at IK system.</summary>
    public LookIKCSMB? SmbLookIK { get; private set; }

    /// <summary>The throw system (null until the graph has one).</summary>
    public CustomPlayerSystemSMB? SmbThrow { get; private set; }

    /// <summary>The cover system (null until the graph has one).</summary>
    public CustomPlayerSystemSMB? SmbCover { get; private set; }

    /// <summary>The grounding behaviour.</summary>
    public GroundedCheckSMB? SmbGroundedCheck { get; private set; }

    /// <summary>True once the player has died.</summary>
    public bool IsDead { get; private set; }

    /// <summary>The character's animation graph.</summary>
    public AnimGraph? Graph { get; private set; }

    /// <summary>The footsteps (null without a graph).</summary>
    public FootPlanting? FootSteps => footSoundFx;

    /// <summary>The physics helper.</summary>
    public PlayerPhysics playerPhysic { get; private set; } = null!;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        Graph = Node.GetComponent<AnimGraph>();
        if (Graph != null) FindSystems(Graph);
        if (Graph != null) footSoundFx = new FootPlanting(footStepFx, Graph);
        health = Node.GetComponent<Health>();
        playerPhysic = new PlayerPhysics(Node.GetComponent<RigidBody>(), this) { AddJumpControlForce = false };
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // Without health the player could never die; stop once here instead of failing every frame.
        if (health != null) return;
        var input = Node.GetComponent<SetupAndUserInput>();
        if (input != null) input.DisablePlayer("Needed reference not found: Health on " + Node.Name);
        Enabled = false;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (IsDead || health == null || !health.IsAlive) return;
        if (health.health <= 0f) InvokePlayerDead();
    }

    /// <inheritdoc />
    protected override void OnFixedUpdate() => playerPhysic.FixedStep();

    /// <summary>The IK pass: footsteps while alive.</summary>
    public void OnAnimatorIK(int layerIndex)
    {
        if (!IsDead) footSoundFx?.FootPlantOnAnimatorIK(layerIndex);
    }

    // A player switched off or unloaded in mid-air must not leave his systems locked by the jump.
    /// <inheritdoc />
    protected override void OnDisable() => Graph?.GetBehaviour<JumpAirControlSMB>()?.ReleaseAirLocks();

    /// <inheritdoc />
    protected override void OnDestroy() => Graph?.GetBehaviour<JumpAirControlSMB>()?.ReleaseAirLocks();

    private void FindSystems(AnimGraph graph)
    {
        SmbLoco = graph.GetBehaviour<LocomotionCSMB>();
        SmbLookIK = graph.GetBehaviour<LookIKCSMB>();
        SmbGroundedCheck = graph.GetBehaviour<GroundedCheckSMB>();
        var behaviours = graph.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not CustomPlayerSystemSMB s) continue;
            switch (s.SystemKind)
            {
                case PlayerSystemKind.Weapon: SmbWeapon ??= s; break;
                case PlayerSystemKind.Cover: SmbCover ??= s; break;
                case PlayerSystemKind.Throw: SmbThrow ??= s; break;
            }
        }
    }

    /// <summary>
    /// The death sequence: ragdoll on, graph and agent off, the body out of the way of rays, the death camera,
    /// <see cref="onPlayerDead"/>, and the level failed. Runs once.
    /// </summary>
    public void InvokePlayerDead()
    {
        if (deathRan) return;
        IsDead = true;
        deathRan = true;

        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        RagdollParts.Collect(Node, bodies, colliders);
        Health.SwitchRagdoll(true, bodies.ToArray(), colliders.ToArray());

        if (Graph != null) Graph.Enabled = false;
        var agent = Node.GetComponent<NavAgent>();
        if (agent != null) agent.Enabled = false;
        var body = Node.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var collider = Node.GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
        Node.Layer = LayerMask.IgnoreRaycast;

        var rig = Node.GetComponent<SetupAndUserInput>()?.cameraRig;
        var camera = rig?.GetComponent<PlayerCamera>();
        camera?.OverrideCamera(new FocusCameraParams(focusCamModifierOnDead, Node, Node), -32767, PlayerDeadKey);

        onPlayerDead?.Invoke();
        FindInScene<ILevelFailedReceiver>()?.LevelFailed_GM();
    }

    private bool deathRan;

    // Without a list: the information texts ask for the HUD every frame a hint shows.
    private T? FindInScene<T>() where T : class => Scene?.FindComponent<T>();
}
