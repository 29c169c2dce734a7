using System.Collections;
using Korvane.AIBlackboardData;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.ScriptableTools;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.AISystems;
using Korvane.ScriptableTools.Goals;
using Korvane.Shooter.Specific;

namespace Korvane.Shooter;

/// <summary>
/// Turns a humanoid character into an AI soldier: assembles its brain from the soldier's tuning and configuration
/// sets with its memory, blackboard, start world and the three state systems (animate, look, move), hands the brain
/// to the soldier's animation behaviours, runs it every frame, forwards the IK and root-motion passes to it, relays
/// the reload and draw clips' events, and carries out the soldier's death.
/// </summary>
/// <remarks>
/// Needs on its node: an <see cref="AnimGraph"/> (its soldier behaviours derive from <see cref="CustomShooterSMB"/>),
/// a <see cref="NavAgent"/>, a <see cref="Health"/>, a <see cref="SharedProps"/>, a rigid body and a collider for
/// the living body. Children 2, 3 and 4 of the node are hidden at death.
/// </remarks>
public class ShooterBehaviour : Component, IAnimatorIKListener, IAnimatorMoveListener
{
    /// <summary>Seconds a dropped gun hangs in the air before it falls.</summary>
    public const float DroppedGunDelay = 0.3f;

    /// <summary>A relay of an animation event; receives the soldier's brain.</summary>
    public delegate void AnimTrgFuncHandler(AIBrain ai);

    /// <summary>Footstep sound and effect tuning, for the foot planter.</summary>
    public FootStepSoundsAndFx footStepFx = new();

    /// <summary>Brain tuning.</summary>
    public AIBrainProps brainProps = new();

    /// <summary>Memory tuning.</summary>
    public AIMemoryProps memoryProps = new();

    /// <summary>Firing and hand tuning.</summary>
    public AIShooterFireProps fireProps = new();

    /// <summary>Look-at tuning.</summary>
    public HumanLookIKProps humanLookIKProps = new();

    /// <summary>Cover placement tuning.</summary>
    public ShooterCoverProps coverProps = new();

    /// <summary>Movement tuning.</summary>
    public ShooterMoveProps moveProps = new();

    /// <summary>The soldier's patrol route; may be absent.</summary>
    public PatrolRoute? patrolRoute;

    /// <summary>The brain: absent before set-up, after a failed set-up and after death.</summary>
    [NoClone] public AIBrain? ai;

    /// <summary>Work on private clones of the configuration sets' building blocks.</summary>
    public bool useCopyOfScriptables = true;

    /// <summary>The soldier's sensors.</summary>
    public AISensorSet? sensorSet;

    /// <summary>The soldier's systems.</summary>
    public AISystemSet? systemSet;

    /// <summary>The soldier's actions.</summary>
    public AIActionSet? actionSet;

    /// <summary>The soldier's goals.</summary>
    public AIGoalSet? goalSet;

    /// <summary>The blackboard, created at set-up.</summary>
    [NoClone] public AIBlackboard? blackboard;

    /// <summary>The state systems, in the order the brain ticks them.</summary>
    [NoClone] public List<AIState> states = new();

    /// <summary>The soldier's health, looked up at set-up.</summary>
    [NoClone] public Health? health;

    /// <summary>Set once, when death has been handled.</summary>
    [NoClone] public bool isDead;

    /// <summary>The start world state built at set-up.</summary>
    [NoClone] public AIWorldState? worldState;

    [NoClone] private AIShooterStateSystemAnimate? ssAnimate;
    [NoClone] private AIShooterStateSystemHumanLookIK? ssLookAt;
    [NoClone] private AIShooterStateSystemMove? ssMove;
    [NoClone] private AIGlobalEvents.OnDeadHandler? _onAgentDead;
    [NoClone] private AIMemoryShooter? _memory;
    [NoClone] private readonly List<CustomShooterSMB> _behaviours = new();

    /// <summary>Raised once, at death.</summary>
    public event AIGlobalEvents.OnDeadHandler? onAgentDead
    {
        add => _onAgentDead += value;
        remove => _onAgentDead -= value;
    }

    /// <summary>The left hand took a new clip.</summary>
    public event AnimTrgFuncHandler? onNewClipInLeftHand;

    /// <summary>The reload is done.</summary>
    public event AnimTrgFuncHandler? onReloadDone;

    /// <summary>The new clip is in the gun.</summary>
    public event AnimTrgFuncHandler? onNewClipOffLeftHand;

    /// <summary>The draw reached the gun.</summary>
    public event AnimTrgFuncHandler? onIsHandOnGun;

    /// <summary>The holster let go of the gun.</summary>
    public event AnimTrgFuncHandler? onIsHandAwayFromGun;

    /// <summary>The animate state system.</summary>
    public AIShooterStateSystemAnimate? SsAnimate { get => ssAnimate; set => ssAnimate = value; }

    /// <summary>The look state system.</summary>
    public AIShooterStateSystemHumanLookIK? SsLookAt { get => ssLookAt; set => ssLookAt = value; }

    /// <summary>The move state system.</summary>
    public AIShooterStateSystemMove? SsMove { get => ssMove; set => ssMove = value; }

    /// <summary>The soldier's memory; none before set-up.</summary>
    public AIMemoryShooter? Memory => _memory;

    /// <summary>Assembles the soldier: state systems, blackboard, building blocks, memory, start world and brain.</summary>
    public void Init()
    {
        health = GetComponent<Health>();
        var graph = GetComponent<AnimGraph>();
        var agent = GetComponent<NavAgent>();
        var shared = GetComponent<SharedProps>();
        // Systems left over from an earlier, failed set-up must not be ticked twice.
        states.Clear();
        if (graph == null || agent == null || health == null || shared == null)
        {
            Log.Error($"{this}: needs an AnimGraph, a NavAgent, a Health and a SharedProps on its node; the soldier stays inert.");
            Enabled = false;
            return;
        }

        ssAnimate = new AIShooterStateSystemAnimate(graph);
        ssLookAt = new AIShooterStateSystemHumanLookIK(humanLookIKProps, graph);
        ssMove = new AIShooterStateSystemMove(moveProps, patrolRoute, agent, graph);
        states.Add(ssAnimate);
        states.Add(ssLookAt);
        states.Add(ssMove);
        blackboard = new AIBlackboard();

        if (sensorSet == null || systemSet == null || goalSet == null || actionSet == null)
        {
            Enabled = false;
            return;
        }

        sensorSet.sensorList.RemoveAll(s => s == null);
        systemSet.systemList.RemoveAll(s => s == null);
        actionSet.actionList.RemoveAll(a => a == null);
        goalSet.goalList.RemoveAll(g => g == null);

        List<AISensor> sensors = useCopyOfScriptables ? sensorSet.MakeAgentCopies() : sensorSet.SharedInstances();
        List<AISystem> systems = useCopyOfScriptables ? systemSet.MakeAgentCopies() : systemSet.SharedInstances();
        List<AIGoal> goals = useCopyOfScriptables ? goalSet.MakeAgentCopies() : goalSet.SharedInstances();
        List<AIAction> actions = useCopyOfScriptables ? actionSet.MakeAgentCopies() : actionSet.SharedInstances();

        _memory = new AIMemoryShooter(Node, memoryProps, new GameAgentClock(Clock));
        shared.memory = _memory;
        MakeFakeStartWorld();
        ai = new AIBrain(sensors, systems, actions, goals, brainProps, Node, _memory, states, worldState!, blackboard,
            ref _onAgentDead);
    }

    /// <summary>Builds the start world: the fixed keys and values; armed when it starts armed and has a gun.</summary>
    public void MakeFakeStartWorld() =>
        worldState = AIStartWorld.Create(fireProps.startArmed && fireProps.weapons.Count > 0);

    /// <summary>Animation event: the left hand took a new clip.</summary>
    public void NewClipInLeftHand() => Relay(onNewClipInLeftHand);

    /// <summary>Animation event: the new clip is in the gun.</summary>
    public void NewClipOffLeftHand() => Relay(onNewClipOffLeftHand);

    /// <summary>Animation event: the reload is done.</summary>
    public void ReloadDone() => Relay(onReloadDone);

    /// <summary>Animation event: the draw reached the gun.</summary>
    public void IsHandOnGun() => Relay(onIsHandOnGun);

    /// <summary>Animation event: the holster let go of the gun.</summary>
    public void IsHandAwayFromGun() => Relay(onIsHandAwayFromGun);

    /// <summary>Releases a dropped gun after <paramref name="waitFSecs"/>: solid and falling, to be picked up like any loose gun.</summary>
    public IEnumerator FlyingWeapon(float waitFSecs, SceneNode weapon)
    {
        yield return Wait.Seconds(waitFSecs);
        if (!weapon.IsAlive) yield break;
        weapon.SetParent(null, worldPositionStays: true);
        var box = weapon.GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = true;
            box.IsTrigger = false;
        }

        var body = weapon.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        if (Enabled) Init();
        else
        {
            var graph = GetComponent<AnimGraph>();
            if (graph != null) graph.Enabled = false;
        }
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A corpse gets no new brain.
        if (isDead) return;
        if (ai == null)
        {
            Init();
            if (ai == null) return;
        }

        var graph = GetComponent<AnimGraph>();
        if (graph == null) return;
        graph.Enabled = true;
        _behaviours.Clear();
        graph.GetBehaviours(_behaviours);
        foreach (var behaviour in _behaviours)
        {
            behaviour.shooter = this;
            behaviour.ai = ai;
            behaviour.Init(graph);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Each enable subscribes the weapon behaviour again; without this it would hear every event twice.
        foreach (var behaviour in _behaviours)
            if (behaviour is ShooterWeaponSMB weapon) weapon.Unsubscribe();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (isDead || ai == null || health == null) return;
        if (health.health <= 0f)
        {
            isDead = true;
            Die();
            return;
        }

        ai.OnUpdate();
    }

    /// <inheritdoc />
    public void OnAnimatorIK(int layerIndex)
    {
        if (isDead) return;
        ai?.OnAnimatorIK(layerIndex);
    }

    /// <inheritdoc />
    public void OnAnimatorMove()
    {
        if (isDead) return;
        ai?.OnAnimatorMove();
    }

    private void Relay(AnimTrgFuncHandler? handler)
    {
        if (ai != null) handler?.Invoke(ai);
    }

    private void Die()
    {
        var graph = GetComponent<AnimGraph>();
        DropGunInHand(graph);

        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        RagdollParts.Collect(Node, bodies, colliders);
        var handOver = GetComponent<RagdollHandOver>();
        if (handOver != null) handOver.SwitchToRagdoll(); // hands the bones' last velocities to the falling parts
        Health.SwitchRagdoll(true, bodies.ToArray(), colliders.ToArray());

        if (graph != null) graph.Enabled = false;
        var agent = GetComponent<NavAgent>();
        if (agent != null) agent.Enabled = false;
        var ownBody = GetComponent<RigidBody>();
        if (ownBody != null) ownBody.IsKinematic = true;
        var ownCollider = GetComponent<Collider>();
        if (ownCollider != null) ownCollider.IsTrigger = true;

        _onAgentDead?.Invoke();
        Node.Layer = Scene?.Layers.NameToLayer(ShooterNodeNames.IgnoreRaycastLayer) is int named and >= 0 ? named : LayerMask.IgnoreRaycast;
        // The dead soldier stops sharing: friends stop hearing it and it stops answering them.
        _memory?.Retire();
        ai = null;

        var receiver = Scene?.FindComponent<IEnemyKilledReceiver>();
        receiver?.EnemyKilled();

        for (int i = 2; i <= 4 && i < Node.ChildCount; i++) Node.GetChild(i).SetActive(false);
    }

    // Only a gun in the hand falls; a holstered gun stays with the body.
    private void DropGunInHand(AnimGraph? graph)
    {
        var weapon = graph?.GetBehaviour<ShooterWeaponSMB>();
        var gun = weapon?.CGunAtt;
        if (weapon == null || gun == null || !gun.IsAlive || !weapon.IsInHand(gun.Node)) return;
        gun.Node.SetParent(null, worldPositionStays: true);
        StartSequence(FlyingWeapon(DroppedGunDelay, gun.Node));
    }
}
