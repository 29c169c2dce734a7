using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player.Triggers;
using P = Korvane.Player.PlayerAnimParams;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Player;

/// <summary>
/// The player character's weapon system, attached to every state of the weapon layer: keeps the current gun, aims
/// from the hip or over the sight, fires through the gun with recoil and body bob, blends the arm and hand layers
/// and keeps both hands on the gun by IK. While aiming it claims the locomotion, look-at and camera stores under
/// <see cref="c_overrideKey"/>.
/// </summary>
public sealed partial class WeaponCSMB : CustomPlayerSystemSMB
{
    /// <summary>Animation layer of the right arm.</summary>
    public const int c_RightArmLayer = 2;

    /// <summary>Animation layer of the left arm.</summary>
    public const int c_LeftArmLayer = 3;

    /// <summary>Animation layer of right-hand poses.</summary>
    public const int c_RightHandLayer = 5;

    /// <summary>Animation layer of left-hand poses.</summary>
    public const int c_LeftHandLayer = 6;

    /// <summary>Key of the aim-time overrides of locomotion, look-at and camera, and of the reload override of the cover triggers.</summary>
    public const string c_overrideKey = "Weapon csmb";

    /// <summary>Key of the locomotion override while a gun is in hand.</summary>
    public const string c_overrideKey_Locomotion = "Weapon csmb Locomotion";

    /// <summary>Key of the overrides of the modification mode.</summary>
    public const string c_overrideKeyModifying = "Weapon csmb Modifying";

    /// <summary>Key of the reload override of the throw triggers.</summary>
    public const string c_overrideKeyReload = "Weapon csmb Reloading";

    /// <summary>An aim start turns the character at once to face the aim target.</summary>
    public const bool c_useQuickAimTurn = true;

    /// <summary>Holster progress after which the arm layers fade out.</summary>
    public const float c_disableLayersOnHolsterAtNormalizedTime = 0.3f;

    /// <summary>Seconds a hip-fire aim lasts after the last fire press.</summary>
    public const float c_autoUnAimTimerAfterFire1ButtonDownHipFireAim = 5f;

    private static readonly int EmptyHash = AnimGraph.StringToHash(S.Empty);
    private static readonly int PullOutHash = AnimGraph.StringToHash(S.PullOutWeapon);
    private static readonly int IdleHash = AnimGraph.StringToHash(S.IdleWithWeapon);
    private static readonly int AimingHash = AnimGraph.StringToHash(S.AimingWithWeapon);
    private static readonly int HolsterHash = AnimGraph.StringToHash(S.HolsterWeapon);
    private static readonly int ReloadHash = AnimGraph.StringToHash(S.ReloadWeapon);
    private static readonly int ModifyingHash = AnimGraph.StringToHash(S.ModifyingWeapon);
    private static readonly int GunPartReloadHash = AnimGraph.StringToHash(S.GunPartReload);
    private static readonly int IdleToAimingHash = AnimGraph.StringToHash(S.IdleToAimingTransition);
    private static readonly int WeaponPullHash = AnimGraph.StringToHash(P.WeaponPull);
    private static readonly int AimHash = AnimGraph.StringToHash(P.Aim);
    private static readonly int WeaponStyleHash = AnimGraph.StringToHash(P.WeaponStyle);

    /// <summary>The event hub, created when the system is enabled.</summary>
    public WeaponEvents Events { get; private set; } = new();

    /// <summary>Aiming over the sight.</summary>
    public bool IsAimingSight { get; private set; }

    /// <summary>Aiming from the hip.</summary>
    public bool IsAimingHipFire { get; private set; }

    /// <summary>Either aiming mode is on.</summary>
    public bool IsAiming => IsAimingSight || IsAimingHipFire;

    /// <summary>The aim target: the node tagged "Target" under the camera rig.</summary>
    public SceneNode? RefTarget { get; private set; }

    /// <summary>The camera rig's child "TurnTo Reference": what the character turns to while aiming.</summary>
    public SceneNode? TurnToReference { get; private set; }

    /// <summary>The node the gun is attached to (child "PosRotFixer" of the node tagged "RightHandHold").</summary>
    public SceneNode? RightHandHold { get; private set; }

    /// <summary>The node a clip in the left hand is attached to.</summary>
    public SceneNode? LeftHandHold { get; private set; }

    /// <summary>The node the right hand is driven to while aiming.</summary>
    public SceneNode? WeaponIK { get; private set; }

    /// <summary>False while the throw system uses the left hand; the left arm and hand then fade out.</summary>
    public bool LeftHandEnabled { get; set; }

    /// <summary>Index into the character's guns of the gun to take next; -1 when there is none.</summary>
    public int NextWeaponIndex { get; set; } = -1;

    /// <summary>A switch is in progress.</summary>
    public bool IsChangingWeapon { get; set; }

    /// <summary>The current gun.</summary>
    public GunAtt? cGunAtt { get; private set; }

    /// <summary>Target of the right-arm layer weight (0 or 1).</summary>
    public float RightArmLayerTarget { get; private set; }

    /// <summary>Target of the left-arm layer weight (0 or 1).</summary>
    public float LeftArmLayerTarget { get; private set; }

    /// <summary>Target of the right-hand IK weights (0 or 1).</summary>
    public float RightHandIKTarget { get; private set; }

    /// <summary>Target of the left-hand IK weight (0 or 1).</summary>
    public float LeftHandIKTarget { get; private set; }

    /// <summary>The fire style record of the current gun.</summary>
    public FireProps? CFireProps { get; private set; }

    /// <summary>The current right-hand IK rotation weight.</summary>
    public float RightHandAimRotWeight { get; private set; }

    /// <summary>The current right-hand IK position weight.</summary>
    public float RightHandAimWeight { get; private set; }

    /// <summary>The current left-hand IK weight.</summary>
    public float LeftHandAimWeight { get; private set; }

    /// <summary>The accumulated recoil angles (vertical, horizontal).</summary>
    public Vec2 WeaponBodyBobVertHor => weaponBodyBobVertHor;

    /// <inheritdoc />
    public override PlayerSystemKind SystemKind => PlayerSystemKind.Weapon;

    private SceneNode? weaponIKParent;
    private SceneNode? fireReference;
    private TargetLogic? targetLogic;
    private SceneNode? transform;
    private AnimGraph? animator;
    private int stateShortNameHashOfOnStateEnter;
    private PlayerCamera? playerCamera;
    private SceneNode? itemChecker;
    private int currentWeaponIndex = -1;
    private float nextFireTimer, tapTimerCounter, waitOnAimTrigger, tmp_UnAimTimerAfterFire1Down;
    private float randomTwistSign;
    private Quat weaponSpread = Quat.Identity;
    private Vec2 weaponBodyBobVertHor;
    private float projectilePrefabDamage;
    private bool blendedOutPullOutAnimEventBug_onIsHandOnGun;
    private readonly List<SceneNode> _found = new();

    /// <summary>The trigger "Aim Weapon" of the winning layer of <see cref="CustomPlayerSystemSMB.TriggS"/>.</summary>
    private bool AimAllowed => Trigger(WeaponSystemTriggers.ct_AimWeapon);

    private bool Trigger(string name) => TriggS?.LastValue.GetTrigger(name) ?? false;

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        Events = new WeaponEvents();
        TriggS = new LayersWithDefValue<SystemTrigger>(new WeaponSystemTriggers(), "");
        LeftHandEnabled = true;
        transform = graph.Node;
        animator = graph;

        var hub = player;
        hub?.weapons.RemoveAll(w => w == null || !w.IsAlive);

        var rig = userInput?.cameraRig;
        if (rig != null)
        {
            _found.Clear();
            rig.FindDescendantsWithTag(PlayerNodeNames.TargetTag, _found, includeInactive: true);
            foreach (var t in _found)
            {
                RefTarget = t;
                weaponIKParent = t.Parent;
                targetLogic = t.GetComponent<TargetLogic>();
            }
        }

        itemChecker = transform.FindChild(PlayerNodeNames.ItemChecker);
        RightHandHold = HolderFixer(transform, PlayerNodeNames.RightHandHoldTag);
        LeftHandHold = HolderFixer(transform, PlayerNodeNames.LeftHandHoldTag);
        WeaponIK = HolderFixer(transform, PlayerNodeNames.WeaponIKTag);
        playerCamera = rig?.GetComponent<PlayerCamera>();
        fireReference = rig?.FindDescendant(PlayerNodeNames.FireReference);
        TurnToReference = rig?.FindDescendant(PlayerNodeNames.TurnToReference);

        if (hub == null || RightHandHold == null || TurnToReference == null || LeftHandHold == null || WeaponIK == null ||
            RefTarget == null || weaponIKParent == null || playerCamera == null || fireReference == null || targetLogic == null)
        {
            DisablePlayer("Needed transform not found in " + ToString());
            return;
        }

        if (itemChecker == null) Log.Info("Ttem Checker not found...Collecting won't work...");

        hub.onIsHandOnGun += OnIsHandOnGun;
        hub.onIsHandAwayFromGun += OnIsHandAwayFromGun;
        hub.onNewClipInLeftHand += OnNewClipInLeftHand;
        hub.onNewClipOffLeftHand += OnNewClipOffLeftHand;
        hub.onReloadDone += OnReloadDone;
        hub.onGunPartReloadDone += OnGunPartReloadDone;

        var weapons = hub.weapons;
        currentWeaponIndex = NextWeaponIndex = hub.defaultWeaponIndex >= 0 && hub.defaultWeaponIndex < weapons.Count ? hub.defaultWeaponIndex : 0;
        foreach (var w in weapons)
        {
            w.SetActive(false);
            GunAtt.DisableRbAndCol(w);
        }

        SetWeaponFireStyle(hub.defaultWeaponFireStyleIndex);
        if (CFireProps == null)
        {
            DisablePlayer("Default weapon fire style not found in list");
            return;
        }

        if (weapons.Count > 0)
        {
            SetWeapon(true);
            foreach (var w in weapons) LearnGunParts(hub, w.GetComponent<ModifiableGun>());
        }
        else currentWeaponIndex = -1;
        NextWeaponIndex = currentWeaponIndex;
    }

    private SceneNode? HolderFixer(SceneNode root, string tag)
    {
        _found.Clear();
        root.FindDescendantsWithTag(tag, _found, includeInactive: true);
        return _found.Count == 0 ? null : _found[^1].FindChild(PlayerNodeNames.PosRotFixer);
    }

    /// <summary>
    /// Picks the fire style bound to <paramref name="gunStyle"/> (first match), else the hub's default one; an
    /// out-of-range default leaves <see cref="CFireProps"/> unchanged and is logged.
    /// </summary>
    public void SetWeaponFireStyle(int gunStyle)
    {
        var styles = player?.weaponFireStyles;
        if (styles == null) return;
        for (int i = 0; i < styles.Count; i++)
        {
            if (styles[i]?.bindedWeaponStyles == null || !styles[i].bindedWeaponStyles.Contains(gunStyle)) continue;
            CFireProps = styles[i].fireProps;
            return;
        }

        int index = player!.defaultWeaponFireStyleIndex;
        if (index >= 0 && index < styles.Count && styles[index] != null) CFireProps = styles[index].fireProps;
        else Log.Error($"{this}: default weapon fire style {index} is not in the list of {styles.Count}.");
    }

    /// <summary>Takes the gun at <see cref="NextWeaponIndex"/> as the current gun.</summary>
    public void SetWeapon(bool changePlayerWeaponStyle)
    {
        var weapons = player?.weapons;
        if (NextWeaponIndex == -1)
        {
            Log.Info("Next weapon index is -1. Cant set weapon");
            return;
        }

        if (weapons == null || NextWeaponIndex >= weapons.Count || NextWeaponIndex < 0)
        {
            Log.Info("Next weapon index is bigger than weapon count. Cant set weapon");
            return;
        }

        var gun = weapons[NextWeaponIndex]?.GetComponent<GunAtt>();
        if (gun == null)
        {
            Log.Error($"{this}: carried weapon {NextWeaponIndex} has no GunAtt. Cant set weapon");
            return;
        }

        animator?.SetFloat(WeaponStyleHash, gun.gunStyle);
        IsChangingWeapon = false;
        cGunAtt = gun;
        projectilePrefabDamage = gun.currentProjectilePrefab != null && gun.currentProjectilePrefab.IsAlive
            ? gun.currentProjectilePrefab.Node.GetComponent<RaycastBullet>()?.damage ?? 0f
            : 0f;
        currentWeaponIndex = NextWeaponIndex;
        if (changePlayerWeaponStyle) SetWeaponFireStyle(gun.gunStyle);
    }

    /// <summary>The current gun.</summary>
    public GunAtt? GetCurrentWeaponScript() => cGunAtt;

    /// <summary>The gun of carried weapon <paramref name="index"/>, or null when out of range.</summary>
    public GunAtt? GetWeaponScriptOf(int index)
    {
        var weapons = player?.weapons;
        if (weapons == null || index < 0 || index >= weapons.Count) return null;
        return weapons[index]?.GetComponent<GunAtt>();
    }

    /// <summary>The current gun's style, or -1 without a gun.</summary>
    public int GetCGunStyle() => cGunAtt != null ? cGunAtt.gunStyle : -1;

    /// <summary>The current gun's HUD picture, when a current gun is set.</summary>
    public UiSprite? GetCurrentWeaponSprite() => HasCurrentForHud() ? cGunAtt!.hudSprite : null;

    /// <summary>The current gun's name, or "".</summary>
    public string GetCurrentWeaponName() => HasCurrentForHud() ? cGunAtt!.weaponName : "";

    /// <summary>The current gun's cartridges in the clip, or 0.</summary>
    public int GetCurrentClip() => HasCurrentForHud() ? cGunAtt!.currentClipCapacity : 0;

    private bool HasCurrentForHud() => cGunAtt != null && currentWeaponIndex != -1 && player != null && player.weapons.Count > 0;

    /// <summary>Drops destroyed guns from the list, then tells whether any gun is carried.</summary>
    public bool HaveAnyWeapon()
    {
        var weapons = player?.weapons;
        if (weapons == null) return false;
        weapons.RemoveAll(w => w == null || !w.IsAlive);
        return weapons.Count > 0;
    }

    /// <summary>Sets the arm layer targets.</summary>
    public void SetLayerWeightTargets(float rightArm, float leftArm)
    {
        RightArmLayerTarget = rightArm;
        LeftArmLayerTarget = leftArm;
    }

    /// <summary>Sets the arm layer and hand IK targets.</summary>
    public void SetLayerWeightAndHandIKTargets(float leftArm, float rightArm, float leftHandIK, float rightHandIK)
    {
        LeftArmLayerTarget = leftArm;
        RightArmLayerTarget = rightArm;
        LeftHandIKTarget = leftHandIK;
        RightHandIKTarget = rightHandIK;
    }

    /// <summary>Sets each side's arm layer and hand IK targets to one value.</summary>
    public void SetLayerWeightAndHandIKTargets(float left, float right) => SetLayerWeightAndHandIKTargets(left, right, left, right);

    /// <summary>Sets one hand's IK target.</summary>
    public void SetHandIKTarget(bool isLeftHand, float target)
    {
        if (isLeftHand) LeftHandIKTarget = target;
        else RightHandIKTarget = target;
    }

    /// <summary>Snaps <paramref name="x"/> to a 0 or 1 <paramref name="target"/> once within 0.01 of it.</summary>
    public static float CheckEpsilon(float x, float target)
    {
        if (target > 0.5f) return target - x < 0.01f ? 1f : x;
        return x < 0.01f ? 0f : x;
    }

    /// <summary>True when <paramref name="t"/> is below 0.002.</summary>
    public static bool AtMinEpsilon(float t) => t < 0.002f;
}
