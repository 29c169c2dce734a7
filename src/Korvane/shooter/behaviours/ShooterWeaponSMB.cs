using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AILogic;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using P = Korvane.Shooter.ShooterAnimParams;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Shooter;

/// <summary>
/// On the weapon layer's states: equips the soldier's gun, moves it between holster and hand on the draw and holster
/// events, swaps clips during a reload, puts both hands on the gun by IK with smoothed weights, aims the right hand
/// along the weapon IK node, points the look system at the target, and fires bursts of random size with random
/// pauses between them.
/// </summary>
public partial class ShooterWeaponSMB : CustomShooterSMB
{
    private static readonly int EmptyHash = AnimGraph.StringToHash(S.Empty);
    private static readonly int PullOutWeaponHash = AnimGraph.StringToHash(S.PullOutWeapon);
    private static readonly int IdleWithWeaponHash = AnimGraph.StringToHash(S.IdleWithWeapon);
    private static readonly int AimingWithWeaponHash = AnimGraph.StringToHash(S.AimingWithWeapon);
    private static readonly int HolsterWeaponHash = AnimGraph.StringToHash(S.HolsterWeapon);
    private static readonly int ReloadWeaponHash = AnimGraph.StringToHash(S.ReloadWeapon);
    private static readonly int WeaponStyleHash = AnimGraph.StringToHash(P.WeaponStyle);
    private static readonly int WeaponPullHash = AnimGraph.StringToHash(P.WeaponPull);

    /// <summary>Height above a target's feet to look at when none of its bones is visible (and above the soldier's without a target).</summary>
    public float humanoidLookAtHeightOnNoVisibleBone = 1.65f;

    /// <summary>The soldier's graph.</summary>
    public AnimGraph? animator;

    /// <summary>The soldier's node.</summary>
    public SceneNode? transform;

    /// <summary>The soldier's firing tuning.</summary>
    public AIShooterFireProps? fireProps;

    /// <summary>The aim target (tagged "Target").</summary>
    public SceneNode? target;

    /// <summary>The aim target's parent.</summary>
    public SceneNode? weaponIKParent;

    /// <summary>The right hand's gun holder pose node.</summary>
    public SceneNode? rightHandHold;

    /// <summary>The left hand's holder pose node.</summary>
    public SceneNode? leftHandHold;

    /// <summary>The pose node the aimed right hand follows.</summary>
    public SceneNode? weaponIK;

    /// <summary>Goal of the weapon layer's weight.</summary>
    public float weaponLayerTarget;

    /// <summary>Goal of the right hand's weights.</summary>
    public float rightHandTarget;

    /// <summary>Goal of the left hand's weight.</summary>
    public float leftHandTarget;

    /// <summary>A fire animation is requested.</summary>
    public bool isFiring;

    /// <summary>Counts down to the next shot of a burst, in shots.</summary>
    public float nextFireTimer;

    /// <summary>Shots left in the burst.</summary>
    public int randShotCountI;

    /// <summary>Seconds of pause left before the burst.</summary>
    public float randWaitTimerF;

    /// <summary>Sign of the last shot's visual twist, written by the gun.</summary>
    public float randomTwistSign;

    /// <summary>Accumulated recoil angles (vertical, horizontal).</summary>
    public Vec2 weaponBodyBobVertHor;

    /// <summary>The point the last shot went to.</summary>
    public Vec3 fireTo;

    /// <summary>The visual turn of the right hand from the aim target's offset.</summary>
    public Quat weaponSpread = Quat.Identity;

    /// <summary>The last point handed to the look system.</summary>
    public Vec3 lastLookAtPos;

    /// <summary>The new clip while it is in the left hand.</summary>
    public SceneNode? tempNewClip;

    // The clip the left hand took, seated once more at the hand's origin in the next frame, and the frame it was taken.
    private SceneNode? _clipToSeat;
    private int _clipTakenFrame;

    private ShooterBehaviour? _subscribedTo;

    /// <summary>The soldier's current gun.</summary>
    public GunAtt? CGunAtt { get; private set; }

    /// <summary>The right hand's aim weight.</summary>
    public float RightHandAim => fireProps?.rHandAim ?? 0f;

    /// <summary>Snaps a weight within 0.01 of its target (0 or 1) onto it.</summary>
    public static float CheckEpsilon(float x, float target) => Specific.AIShooterStateSystemHumanLookIK.CheckEpsilon(x, target);

    /// <inheritdoc />
    public override void Init(AnimGraph animator)
    {
        this.animator = animator;
        transform = animator.Node;
        fireProps = shooter?.fireProps;
        FindHolders(transform);

        var props = fireProps;
        if (props != null && props.weapons.Count > 0)
        {
            int index = props.startWeaponIndex >= 0 && props.startWeaponIndex < props.weapons.Count ? props.startWeaponIndex : 0;
            var gun = props.weapons[index]?.GetComponent<GunAtt>();
            CGunAtt = gun;
            // One selection at a time: a re-enabled soldier replaces the one he posted before.
            ai?.Blackboard.RemoveAll<AIBBDSelectedWeapon>();
            if (gun != null) ai?.Blackboard.Add(new AIBBDSelectedWeapon { GunAtt = gun });
            if (props.startArmed && gun != null)
            {
                animator.SetInteger(WeaponPullHash, 1);
                props.lHandAim = 1f;
            }

            // The draw event shows the chosen gun; a gun already in the hand (a re-enabled soldier) stays there.
            foreach (var node in props.weapons)
                if (node != null && !IsInHand(node)) node.SetActive(false);
        }

        Subscribe(shooter);
    }

    /// <summary>Stops listening to the soldier's animation events (the soldier calls it when disabled).</summary>
    public void Unsubscribe()
    {
        var s = _subscribedTo;
        if (s == null) return;
        s.onIsHandOnGun -= OnIsHandOnGun;
        s.onIsHandAwayFromGun -= OnIsHandAwayFromGun;
        s.onNewClipInLeftHand -= OnNewClipInLeftHand;
        s.onNewClipOffLeftHand -= OnNewClipOffLeftHand;
        s.onReloadDone -= OnReloadDone;
        _subscribedTo = null;
    }

    /// <summary>True when <paramref name="gun"/> hangs under the right hand's holder.</summary>
    public bool IsInHand(SceneNode gun) => rightHandHold != null && gun.ActiveSelf && ReferenceEquals(gun.Parent, rightHandHold);

    private void Subscribe(ShooterBehaviour? s)
    {
        Unsubscribe();
        if (s == null) return;
        s.onIsHandOnGun += OnIsHandOnGun;
        s.onIsHandAwayFromGun += OnIsHandAwayFromGun;
        s.onNewClipInLeftHand += OnNewClipInLeftHand;
        s.onNewClipOffLeftHand += OnNewClipOffLeftHand;
        s.onReloadDone += OnReloadDone;
        _subscribedTo = s;
    }

    private void FindHolders(SceneNode node)
    {
        if (!node.ActiveSelf) return;
        switch (node.Tag)
        {
            case ShooterNodeNames.TargetTag:
                target = node;
                weaponIKParent = node.Parent;
                break;
            case ShooterNodeNames.RightHandHoldTag:
                rightHandHold = node.FindChild(ShooterNodeNames.PosRotFixer);
                break;
            case ShooterNodeNames.LeftHandHoldTag:
                leftHandHold = node.FindChild(ShooterNodeNames.PosRotFixer);
                break;
            case ShooterNodeNames.WeaponIKTag:
                weaponIK = node.FindChild(ShooterNodeNames.PosRotFixer);
                break;
        }

        var children = node.Children;
        for (int i = 0; i < children.Count; i++) FindHolders(children[i]);
    }

    // ---- animation events -------------------------------------------------------------------------

    /// <summary>The draw reaches the gun: into the right hand, the left hand follows.</summary>
    public void OnIsHandOnGun(AIBrain brain)
    {
        leftHandTarget = 1f;
        var gun = CGunAtt;
        if (gun == null || !gun.IsAlive) return;
        var gunNode = gun.Node;
        gunNode.SetActive(true);
        var box = gunNode.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var body = gunNode.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        if (rightHandHold == null) return;
        var fixer = gun.GetFixer(transform?.Name, WeaponFixerTypes.AnimRightHand);
        if (fixer != null)
        {
            rightHandHold.LocalPosition = fixer.LocalPosition;
            rightHandHold.LocalRotation = fixer.LocalRotation;
        }

        gunNode.SetParent(rightHandHold, worldPositionStays: false);
        gunNode.LocalPosition = Vec3.Zero;
        gunNode.LocalRotation = Quat.Identity;
    }

    /// <summary>The holster is done: the gun is put away.</summary>
    public void OnIsHandAwayFromGun(AIBrain brain)
    {
        leftHandTarget = 0f;
        var gun = CGunAtt;
        if (gun == null || !gun.IsAlive) return;
        gun.Node.SetParent(null, worldPositionStays: true);
        gun.Node.SetActive(false);
    }

    /// <summary>The left hand takes a new clip.</summary>
    public void OnNewClipInLeftHand(AIBrain brain)
    {
        var gun = CGunAtt;
        if (gun == null || !gun.IsAlive || gun.curClipObject == null || gun.curClipPrefab == null) return;
        var clip = gun.SpawnClip(gun.curClipPrefab);
        tempNewClip = clip;
        if (leftHandHold != null)
        {
            clip.SetParent(leftHandHold, worldPositionStays: false);
            clip.LocalPosition = Vec3.Zero;
            clip.LocalRotation = Quat.Identity;
            var fixer = gun.GetFixer(transform?.Name, WeaponFixerTypes.LeftHandClip);
            if (fixer != null)
            {
                leftHandHold.LocalPosition = fixer.LocalPosition;
                leftHandHold.LocalRotation = fixer.LocalRotation;
            }
        }

        var body = clip.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var collider = clip.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        var selfRemoval = clip.GetComponent<Destroy>();
        if (selfRemoval != null) selfRemoval.Enabled = false;
        // Seated again in the next frame by this behaviour's update rather than by a sequence: a squad reloads
        // all the time, and a sequence per reload would be garbage.
        _clipToSeat = clip;
        _clipTakenFrame = gun.Clock.FrameCount;
    }

    // The gun's one-frame-later seating of the left hand's clip.
    private void SeatNewClip(AnimGraph graph)
    {
        var clip = _clipToSeat;
        if (clip == null || graph.Clock.FrameCount <= _clipTakenFrame) return;
        _clipToSeat = null;
        if (!clip.IsAlive || !ReferenceEquals(clip, tempNewClip)) return;
        clip.LocalPosition = Vec3.Zero;
        clip.LocalRotation = Quat.Identity;
    }

    /// <summary>The new clip is in the gun.</summary>
    public void OnNewClipOffLeftHand(AIBrain brain)
    {
        var gun = CGunAtt;
        var clip = tempNewClip;
        tempNewClip = null;
        if (gun == null || clip == null || !clip.IsAlive) return;
        clip.SetParent(gun.Node, worldPositionStays: false);
        clip.LocalPosition = gun.clipDefLocalPos;
        clip.LocalRotation = gun.clipDefLocalRot;
        gun.curClipObject = clip;
    }

    /// <summary>The reload is done: the clip is full (a soldier's reload costs no ammunition).</summary>
    public void OnReloadDone(AIBrain brain)
    {
        if (CGunAtt != null) CGunAtt.currentClipCapacity = CGunAtt.maxClipCapacity;
    }

    // ---- states -------------------------------------------------------------------------------

    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        int state = stateInfo.ShortNameHash;
        if (state == EmptyHash)
        {
            weaponLayerTarget = rightHandTarget = leftHandTarget = 0f;
        }
        else if (state == PullOutWeaponHash)
        {
            weaponLayerTarget = 1f;
            if (CGunAtt != null) graph.SetFloat(WeaponStyleHash, CGunAtt.gunStyle);
        }
        else if (state == IdleWithWeaponHash)
        {
            StopLooking();
            rightHandTarget = 0f;
            leftHandTarget = 1f;
        }
        else if (state == AimingWithWeaponHash)
        {
            rightHandTarget = 1f;
            leftHandTarget = 1f;
        }
        else if (state == ReloadWeaponHash)
        {
            StopLooking();
            rightHandTarget = 0f;
            leftHandTarget = 0f;
            DropOldClip();
        }
    }

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        SeatNewClip(graph);
        int state = stateInfo.ShortNameHash;
        if (state == PullOutWeaponHash || state == HolsterWeaponHash || state == ReloadWeaponHash) UpdateWeights();
        else if (state == IdleWithWeaponHash)
        {
            UpdateWeights();
            HandleWeaponHandsUpdate();
        }
        else if (state == AimingWithWeaponHash)
        {
            UpdateWeights();
            HandleWeaponHandsUpdate();
            bool leaving = graph.IsInTransition(ShooterAnimLayers.Weapon)
                || graph.GetNextStateInfo(ShooterAnimLayers.Weapon).ShortNameHash == IdleWithWeaponHash;
            if (leaving) return;
            SetLookAtAndTurn(false);
            FireWithTimer();
        }
    }

    /// <inheritdoc />
    public override void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        int state = stateInfo.ShortNameHash;
        if (state == IdleWithWeaponHash || state == AimingWithWeaponHash || state == ReloadWeaponHash)
            HandleWeaponHandsOnAnimatorIK();
    }

    private void StopLooking()
    {
        var brain = ai;
        var look = shooter?.SsLookAt;
        if (brain != null && look != null) look.OnActionExit(brain);
    }

    private void DropOldClip()
    {
        var gun = CGunAtt;
        if (gun == null || gun.curClipObject == null || gun.curClipPrefab == null || !gun.curClipObject.IsAlive) return;
        var old = gun.curClipObject;
        old.SetParent(null, worldPositionStays: true);
        var body = old.GetComponent<RigidBody>();
        if (body != null)
        {
            body.IsKinematic = false;
            if (transform != null) body.AddForce(transform.Forward * 1f);
        }

        var collider = old.GetComponent<Collider>();
        if (collider != null)
        {
            collider.Enabled = true;
            collider.IsTrigger = false;
        }

        var selfRemoval = old.GetComponent<Destroy>();
        if (selfRemoval != null) selfRemoval.Enabled = true;
    }
}
