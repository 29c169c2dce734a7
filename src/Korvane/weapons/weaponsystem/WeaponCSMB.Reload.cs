using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;
using P = Korvane.Player.PlayerAnimParams;

namespace Korvane.Player;

// Reloading: the clip reload (an animation whose events move the clip from the pouch to the gun and refill it at the
// end) and the instant reload of a secondary-fire part, with the ammunition matching rules.
public sealed partial class WeaponCSMB
{
    /// <summary>Id of the information text shown when a reload finds no ammunition.</summary>
    public const string CantReloadInfoId = "Can't reload info";

    /// <summary>The information text shown when a reload finds no ammunition.</summary>
    public const string CantReloadInfoText = "You have no ammo for this weapon.";

    /// <summary>Seconds a dropped clip lies on the ground.</summary>
    public const float DroppedClipLifetime = 30f;

    private static readonly int ReloadTriggerHash = AnimGraph.StringToHash(P.Reload);
    private static readonly int GunPartReloadParamHash = AnimGraph.StringToHash(P.GunPartReload);

    private int ammoBagIndexFoundOnReloadDown = -1;
    private SceneNode? tempNewClip;
    private bool blendedOutReloadAnimEventBug_onClipLeftHand;
    private bool blendedOutReloadAnimEventBug_onReloadDone;

    // The gun a started clip reload belongs to: the clip events act on it only, so a reload cut short by a drop
    // cannot seat a clip in, or refill, the gun that became current instead.
    private GunAtt? reloadingGun;

    // A dry shot's reload request. The input flag it also sets is cleared by the next input pass after a physics
    // step, which comes before the weapon layer's next update, so the request is kept here until a reload looks at it.
    private bool dryShotReloadRequest;

    /// <summary>Index in the character's ammunition of the bag a started reload draws from; -1 before any.</summary>
    public int AmmoBagIndexFoundOnReloadDown => ammoBagIndexFoundOnReloadDown;

    /// <summary>The clip held in the left hand during a reload, or null.</summary>
    public SceneNode? TempNewClip => tempNewClip;

    /// <summary>True when some bag holds cartridges of a type whose caliber equals <paramref name="style"/> exactly.</summary>
    public bool HaveAmmoWithCaliber(float style) => FirstBagWithCaliber(style) >= 0;

    /// <summary>True when some bag holds cartridges of exactly <paramref name="type"/>.</summary>
    public bool PlayerHaveBulletPrefab(ProjectileBase? type)
    {
        var bags = player?.ammoBag;
        if (type == null || bags == null) return false;
        foreach (var bag in bags)
            if (bag != null && bag.projectilePrefab == type && bag.haveCount > 0) return true;
        return false;
    }

    /// <summary>Starts a clip reload of the current gun; true when it started.</summary>
    public bool ReloadTrigger()
    {
        var input = userInput;
        var gun = cGunAtt;
        if (input == null || gun == null || !Trigger(WeaponSystemTriggers.ct_Reload)) return false;
        if (!input.m_ReloadDown && !dryShotReloadRequest) return false;
        // The press is spent here whatever comes of it, so a held frame cannot repeat the text or the reload.
        input.m_ReloadDown = false;
        dryShotReloadRequest = false;

        bool haveAmmo = HaveAmmoWithCaliber(gun.firableProjectileCaliber);
        if (!haveAmmo || gun.currentClipCapacity >= gun.maxClipCapacity)
        {
            if (!haveAmmo) player?.TryPrintInformationText(CantReloadInfoId, 2f, CantReloadInfoText);
            return false;
        }

        var type = ReloadTypeFor(gun.currentProjectilePrefab, gun.firableProjectileCaliber);
        ammoBagIndexFoundOnReloadDown = FirstBagOf(type);
        reloadingGun = gun;
        animator?.SetTrigger(ReloadTriggerHash);
        OverrideCoverForReload();
        if (gun.curClipObject != null && gun.curClipPrefab != null)
        {
            DropClip(gun.curClipObject);
            // The gun no longer holds that clip; naming it as the gun's clip would let a later reload drop it again.
            gun.curClipObject = null;
        }

        OverrideThrowForReload();
        if (IsAiming) OnUnAim();
        return true;
    }

    /// <summary>
    /// Reloads an empty secondary-fire part at once from the carried ammunition (no button: an empty part with
    /// ammunition available is reloaded as soon as the character stands idle with the gun); true when it reloaded.
    /// </summary>
    public bool GunPartReloadTrigger()
    {
        animator?.SetFloat(GunPartReloadParamHash, -1f);
        var gun = cGunAtt;
        if (gun == null || !Trigger(WeaponSystemTriggers.ct_Reload)) return false;
        var part = gun.Node.GetComponent<ModifiableGun>()?.SecFireGp;
        if (part == null || part.currentClipCapacity > 0) return false;
        var loaded = part.currentProjectilePrefab;
        // A part with nothing loaded yet looks for its own caliber rather than failing on the missing type.
        if (!HaveAmmoWithCaliber(loaded?.bulletCaliber ?? part.firableBulletCaliber)) return false;

        var type = ReloadTypeFor(loaded, part.firableBulletCaliber);
        int index = FirstBagOf(type);
        if (index < 0) return false;

        animator?.SetFloat(GunPartReloadParamHash, part.reloadAnimParam);
        OverrideCoverForReload();
        OverrideThrowForReload();
        if (IsAiming) OnUnAim();

        Refill(player!.ammoBag[index], ref part.currentClipCapacity, part.maxClipCapacity);
        // The refilled count stands: forcing the part's clip to one round here would throw the rest away.
        Events.InvokeWeaponReloadDone(gun);
        return true;
    }

    /// <summary>Reload event: the left hand takes a new clip out of the pouch (once per reload).</summary>
    public void OnNewClipInLeftHand()
    {
        if (blendedOutReloadAnimEventBug_onClipLeftHand) return;
        blendedOutReloadAnimEventBug_onClipLeftHand = true;
        var gun = cGunAtt;
        if (gun == null || gun != reloadingGun || gun.curClipPrefab == null || LeftHandHold == null || transform == null) return;

        DiscardTempClip();
        tempNewClip = gun.SpawnClip(gun.curClipPrefab);
        tempNewClip.SetParent(LeftHandHold, worldPositionStays: true);
        tempNewClip.LocalPosition = Vec3.Zero;
        tempNewClip.LocalRotation = Quat.Identity;
        var fixer = gun.GetFixer(transform.Name, WeaponFixerTypes.LeftHandClip);
        if (fixer != null)
        {
            LeftHandHold.LocalPosition = fixer.LocalPosition;
            LeftHandHold.LocalRotation = fixer.LocalRotation;
        }

        GunAtt.DisableRbAndCol(tempNewClip);
        gun.StartSequence(gun.FixClipPosInLHand(tempNewClip));
    }

    /// <summary>Reload event: the new clip goes from the left hand into the gun.</summary>
    public void OnNewClipOffLeftHand()
    {
        var gun = cGunAtt;
        if (tempNewClip != null && tempNewClip.IsAlive && gun != null && gun == reloadingGun)
        {
            tempNewClip.SetParent(gun.Node, worldPositionStays: true);
            tempNewClip.LocalPosition = gun.clipDefLocalPos;
            tempNewClip.LocalRotation = gun.clipDefLocalRot;
            gun.curClipObject = tempNewClip;
        }

        tempNewClip = null;
    }

    /// <summary>Reload event: the clip is refilled from the bag chosen at the start (once per reload).</summary>
    public void OnReloadDone()
    {
        if (blendedOutReloadAnimEventBug_onReloadDone) return;
        blendedOutReloadAnimEventBug_onReloadDone = true;
        var gun = cGunAtt;
        var bags = player?.ammoBag;
        if (gun == null || gun != reloadingGun || bags == null) return;
        int index = ammoBagIndexFoundOnReloadDown;
        if (index < 0 || index >= bags.Count || bags[index] == null)
        {
            Log.Error($"{this}: the reload's ammunition bag {index} is gone; the clip is not refilled.");
            return;
        }

        Refill(bags[index], ref gun.currentClipCapacity, gun.maxClipCapacity);
        reloadingGun = null;
        Events.InvokeWeaponReloadDone(gun);
    }

    /// <summary>Secondary-part reload event; the part was refilled when the reload started.</summary>
    public void OnGunPartReloadDone()
    {
    }

    private void OnReloadStateEnter(GunAtt? gun)
    {
        SetLayerWeightAndHandIKTargets(GetHandTarget(true, gun), 1f, 0f, 0f);
        blendedOutReloadAnimEventBug_onClipLeftHand = false;
        blendedOutReloadAnimEventBug_onReloadDone = false;
        gun?.PlayRandomSoundAsWeaponChild(gun.sounds?.reloads, transform);
    }

    private void OnGunPartReloadStateEnter(AnimGraph graph, GunAtt? gun)
    {
        // Spent on entry: left standing, it would take the layer straight back into this state from idle.
        graph.SetFloat(GunPartReloadParamHash, -1f);
        SetLayerWeightAndHandIKTargets(1f, 1f, 0f, 0f);
        var sound = gun?.Node.GetComponent<ModifiableGun>()?.SecFireGp?.reloadSound;
        if (gun != null && sound != null) gun.PlayRandomSoundAsWeaponChild(new List<SceneNode> { sound }, transform);
    }

    /// <summary>
    /// The clip reload was left (finished or cut short): a clip still in the left hand never reached the gun, so it
    /// is let fall, and the reload forgets its gun so late events of a blended-out clip change nothing.
    /// </summary>
    private void OnReloadStateExit()
    {
        DiscardTempClip();
        reloadingGun = null;
        blendedOutReloadAnimEventBug_onClipLeftHand = true;
        blendedOutReloadAnimEventBug_onReloadDone = true;
    }

    // The loaded type when the player still carries it, else the first carried type of the caliber.
    private ProjectileBase? ReloadTypeFor(ProjectileBase? loaded, float caliber)
    {
        if (loaded != null && PlayerHaveBulletPrefab(loaded)) return loaded;
        int index = FirstBagWithCaliber(caliber);
        return index >= 0 ? player!.ammoBag[index].projectilePrefab : null;
    }

    private int FirstBagWithCaliber(float caliber)
    {
        var bags = player?.ammoBag;
        if (bags == null) return -1;
        for (int i = 0; i < bags.Count; i++)
        {
            var bag = bags[i];
            if (bag?.projectilePrefab != null && bag.projectilePrefab.bulletCaliber == caliber && bag.haveCount > 0) return i;
        }

        return -1;
    }

    private int FirstBagOf(ProjectileBase? type)
    {
        var bags = player?.ammoBag;
        if (type == null || bags == null) return -1;
        for (int i = 0; i < bags.Count; i++)
            if (bags[i] != null && bags[i].projectilePrefab == type) return i;
        return -1;
    }

    private static void Refill(AmmoBag bag, ref int clip, int maxClip)
    {
        int need = Math.Max(0, maxClip - clip);
        if (bag.haveCount < need)
        {
            clip += Math.Max(0, bag.haveCount);
            bag.haveCount = 0;
        }
        else
        {
            bag.haveCount -= need;
            clip = maxClip;
        }
    }

    private void OverrideCoverForReload()
    {
        player?.SmbCover?.TriggS?.Override(c_overrideKey, 1, new CoverSystemTriggers(true, true, false, false, false));
    }

    private void OverrideThrowForReload()
    {
        player?.SmbThrow?.TriggS?.Override(c_overrideKeyReload, 1, new ThrowSystemTriggers(false));
    }

    private void DiscardTempClip()
    {
        if (tempNewClip != null && tempNewClip.IsAlive) DropClip(tempNewClip);
        tempNewClip = null;
    }

    /// <summary>Lets a clip fall: off its parent where it is, its body dynamic, its collider solid, gone after a while.</summary>
    private static void DropClip(SceneNode clip)
    {
        clip.SetParent(null, worldPositionStays: true);
        var body = clip.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        var collider = clip.GetComponent<Collider>();
        if (collider != null)
        {
            collider.Enabled = true;
            collider.IsTrigger = false;
        }

        var destroy = clip.GetComponent<Destroy>();
        if (destroy != null)
        {
            destroy.destroyTime = DroppedClipLifetime;
            // A clip waits in the gun with its timer off, so it starts counting when it falls.
            destroy.Enabled = true;
        }
    }
}
