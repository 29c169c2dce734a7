using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace Korvane;

/// <summary>
/// Beside <see cref="GunAtt"/> on a gun assembled from parts: lists the part holders and the parts each accepts, adds
/// up the effects of the parts fitted (<see cref="ManageParts"/>), fires the gun with them (<see cref="Fire"/>), fires
/// the secondary part (<see cref="SecFire"/>), fits parts (<see cref="CreateClonePart"/>) and switches the flashlight.
/// </summary>
public sealed partial class ModifiableGun : Component
{
    /// <summary>The rate of the secondary shot timer when no part sets one.</summary>
    public const float DefaultSecFireSpeed = 0.1f;

    /// <summary>The part's own animation trigger set on every secondary shot.</summary>
    public const string FireTrigger = "Fire";

    /// <summary>The gun's part holders, in the order the modification view walks them.</summary>
    public List<PartHolder> partHolders = new();

    [NoClone] private GunAtt? _gun;
    [NoClone] private GPFlashlight? flashLight;
    [NoClone] private SceneNode? muzzleFlashPrefab, muzzleFlashPosRot;
    [NoClone] private float spreadDecreaser, barrelSpreadDecreaser, damageIncreaser, powerIncreaser, forceToRigidbodyIncrease, exitForceIncrease;
    [NoClone] private List<SceneNode>? fireSounds;
    [NoClone] private List<WeaponFixersSingleType> emptyLeftHandles = new(), defClipFixHolders = new();
    [NoClone] private Vec3 defClipPos;
    [NoClone] private Quat defClipRot = Quat.Identity;
    [NoClone] private bool _hasDefClip;
    [NoClone] private int defLeftHandAnimNoOnAim, defLeftHandAnimNoOnIdle;
    [NoClone] private readonly List<GunPart> _parts = new();
    [NoClone] private readonly List<RaycastHit> _rayHits = new(16);

    /// <summary>The fitted secondary-fire part, or null.</summary>
    [field: NoClone] public GPSecondaryFire? SecFireGp { get; private set; }

    /// <summary>The rate of the secondary shot timer.</summary>
    [field: NoClone] public float SecFireSpeed { get; private set; } = DefaultSecFireSpeed;

    /// <summary>The fitted flashlight, or null.</summary>
    public GPFlashlight? FlashLight => flashLight;

    /// <summary>Whether a fitted flashlight is shining.</summary>
    public bool IsFlashLightOn => flashLight?.childFlashlight != null && flashLight.childFlashlight.ActiveSelf;

    /// <summary>The gun this component modifies.</summary>
    public GunAtt? Gun => _gun ??= Node.GetComponent<GunAtt>();

    /// <summary>The parts fitted at the last refit, in hierarchy order.</summary>
    public IReadOnlyList<GunPart> FittedParts => _parts;

    /// <summary>What the fitted sights, grips, handles and special parts take from both spread kicks.</summary>
    public float SpreadDecreaser => spreadDecreaser;

    /// <summary>What a fitted barrel takes from the horizontal spread kick.</summary>
    public float BarrelSpreadDecreaser => barrelSpreadDecreaser;

    /// <summary>What the fitted parts add to each ray's damage.</summary>
    public float DamageIncreaser => damageIncreaser;

    /// <summary>What the fitted parts add to the bullet power.</summary>
    public float PowerIncreaser => powerIncreaser;

    /// <summary>What a fitted barrel adds to the push on hit rigid bodies.</summary>
    public float ForceToRigidbodyIncrease => forceToRigidbodyIncrease;

    /// <summary>What a fitted barrel adds to a launched projectile's push.</summary>
    public float ExitForceIncrease => exitForceIncrease;

    /// <summary>The shot sounds in use (a fitted barrel's when it replaces them).</summary>
    public List<SceneNode>? FireSounds => fireSounds;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _gun = Node.GetComponent<GunAtt>();
        if (_gun == null)
        {
            Log.Error($"{this}: no GunAtt beside the modifiable gun; its parts do nothing.");
            return;
        }

        GetDefault();
        ManageParts();
    }

    /// <summary>Captures the gun's own fixers, clip rest pose and left-hand poses, which a refit starts from.</summary>
    public void GetDefault()
    {
        var gun = Gun;
        if (gun == null) return;
        emptyLeftHandles = gun.GetFixersForType(WeaponFixerTypes.LeftHandle);
        defClipFixHolders = gun.GetFixersForType(WeaponFixerTypes.LeftHandClip);
        _hasDefClip = gun.curClipObject != null;
        if (_hasDefClip)
        {
            defClipPos = gun.curClipObject!.LocalPosition;
            defClipRot = gun.curClipObject.LocalRotation;
        }

        defLeftHandAnimNoOnAim = gun.leftHandAnimNoOnAim;
        defLeftHandAnimNoOnIdle = gun.leftHandAnimNoOnIdle;
    }

    /// <summary>Refits the gun: starts from its defaults and adds the effects of every fitted part, in hierarchy order.</summary>
    public void ManageParts()
    {
        var gun = Gun;
        spreadDecreaser = barrelSpreadDecreaser = damageIncreaser = powerIncreaser = forceToRigidbodyIncrease = exitForceIncrease = 0f;
        flashLight = null;
        SecFireGp = null;
        muzzleFlashPrefab = muzzleFlashPosRot = null;
        SecFireSpeed = DefaultSecFireSpeed;
        _parts.Clear();
        if (gun == null) return;

        gun.SetFixersForType(emptyLeftHandles, WeaponFixerTypes.LeftHandle);
        gun.SetFixersForType(defClipFixHolders, WeaponFixerTypes.LeftHandClip);
        fireSounds = gun.sounds?.fireSounds;
        if (_hasDefClip)
        {
            gun.clipDefLocalPos = defClipPos;
            gun.clipDefLocalRot = defClipRot;
        }

        gun.leftHandAnimNoOnAim = defLeftHandAnimNoOnAim;
        gun.leftHandAnimNoOnIdle = defLeftHandAnimNoOnIdle;

        CollectParts(Node, _parts);
        foreach (var part in _parts) Apply(gun, part);
    }

    private void Apply(GunAtt gun, GunPart part)
    {
        var node = part.Node;
        var barrel = node.GetComponent<GPBarrel>();
        if (barrel != null)
        {
            if (barrel.overrideFireSounds) fireSounds = barrel.fireSounds;
            powerIncreaser += barrel.bulletPowerIncrease;
            damageIncreaser += barrel.damageIncrease;
            forceToRigidbodyIncrease += barrel.bulletForceToRigidbodyIncrease;
            exitForceIncrease += barrel.exitForceIncrease;
            barrelSpreadDecreaser += barrel.spreadDecrease;
            muzzleFlashPrefab = barrel.muzzleFlashPrefab;
            muzzleFlashPosRot = barrel.childMuzzleFlashPosRot;
        }

        var clip = node.GetComponent<GPClip>();
        if (clip != null)
        {
            if (part.partPrefab != null) gun.curClipPrefab = part.partPrefab;
            gun.SetFixersForType(clip.leftHandClipFixers, WeaponFixerTypes.LeftHandClip);
            gun.curClipObject = node;
            // A refit leaves the clip full; the carried bags are not touched.
            gun.maxClipCapacity = gun.currentClipCapacity = clip.clipCapacity;
            gun.clipDefLocalPos = node.LocalPosition;
            gun.clipDefLocalRot = node.LocalRotation;
            GunAtt.DisableRbAndCol(node);
        }

        var light = node.GetComponent<GPFlashlight>();
        var grip = node.GetComponent<GPGrip>();
        var handle = node.GetComponent<GPHandle>();
        if (light != null) flashLight = light;
        else if (grip != null)
        {
            spreadDecreaser += grip.spreadDecrease;
            gun.SetFixersForType(grip.leftHandleFixers, WeaponFixerTypes.LeftHandle);
            gun.leftHandAnimNoOnIdle = grip.overrideLeftHandAnimNoOnIdle >= 0 ? grip.overrideLeftHandAnimNoOnIdle : defLeftHandAnimNoOnIdle;
            gun.leftHandAnimNoOnAim = grip.overrideLeftHandAnimNoOnAim >= 0 ? grip.overrideLeftHandAnimNoOnAim : defLeftHandAnimNoOnAim;
        }
        else if (handle != null)
        {
            spreadDecreaser += handle.spreadDecrease;
            powerIncreaser += handle.bulletPowerIncrease;
        }

        var secondary = node.GetComponent<GPSecondaryFire>();
        if (secondary != null)
        {
            SecFireGp = secondary;
            SecFireSpeed = secondary.fireSpeed;
        }

        var sight = node.GetComponent<GPSight>();
        if (sight != null) spreadDecreaser += sight.spreadDecrease;

        var special = node.GetComponent<GPSpecial>();
        if (special != null)
        {
            spreadDecreaser += special.spreadDecrease;
            powerIncreaser += special.powerIncrease;
            damageIncreaser += special.damageIncrease;
        }
    }

    /// <summary>Waits for the end of the frame (so a part swapped this frame is in place and the old one gone), then refits.</summary>
    public System.Collections.IEnumerator ManageNextFrame()
    {
        yield return Wait.EndOfFrame;
        ManageParts();
    }

    /// <summary>
    /// The main fire of a gun with parts: <see cref="GunAtt.Fire"/> with the parts' shot sounds, the barrel's flash
    /// only, their power, push and damage, and the kick narrowed by the sights (both axes) and the barrel (sideways).
    /// </summary>
    public void Fire(SceneNode? owner, SceneNode? target, Vec3 firingToPos, out Vec2 weaponBodyBob, out float randomHandTwistSign,
        Quat xq, LayerMask bulletMask, float projectileDamage)
    {
        var gun = Gun;
        if (gun == null)
        {
            weaponBodyBob = Vec2.Zero;
            randomHandTwistSign = 0f;
            return;
        }

        var mods = new ShotModifiers
        {
            FireSounds = fireSounds,
            FlashFromParts = true,
            FlashPrefab = muzzleFlashPrefab,
            FlashPosRot = muzzleFlashPosRot,
            PowerIncrease = powerIncreaser,
            ForceIncrease = forceToRigidbodyIncrease,
            DamageIncrease = damageIncreaser,
            HorizontalSpreadDecrease = spreadDecreaser + barrelSpreadDecreaser,
            VerticalSpreadDecrease = spreadDecreaser,
            ExitForceIncrease = exitForceIncrease,
        };
        gun.FireModified(mods, owner, target, firingToPos, out weaponBodyBob, out randomHandTwistSign, xq, bulletMask, projectileDamage);
    }

    /// <summary>The hit handling of one ray, with the gun's surface table.</summary>
    public void ManageHits(List<RaycastHit> hits, float bulletPower, Vec3 bulletDirection, float forceToRigidBodys, float damage,
        float bulletSpeed, float bulletTrailExitForce, SceneNode? trailPrefab, SceneNode? trailExitPosRot, Vec3 bulletDir, LayerMask bulletMask) =>
        Gun?.ManageHits(hits, bulletPower, bulletDirection, forceToRigidBodys, damage, bulletSpeed, bulletTrailExitForce, trailPrefab,
            trailExitPosRot, bulletDir, bulletMask);

    /// <summary>Toggles a fitted flashlight's light and plays its on or off click at the gun.</summary>
    public void FlashLightOnOff()
    {
        var light = flashLight?.childFlashlight;
        if (flashLight == null || light == null || !light.IsAlive) return;
        bool wasOn = light.ActiveSelf;
        light.SetActive(!wasOn);
        var click = wasOn ? flashLight.turnOffAudioPrefab : flashLight.turnOnAudioPrefab;
        if (click != null && Scene != null) Scene.Instantiate(click, Node.Position, Quat.Identity);
    }

    /// <summary>
    /// Fits a clone of <paramref name="prefab"/> at the first holder entry that lists it (its pose from the entry) and
    /// returns it; null, with an error in the log, when no holder lists it. The gun is refitted by the caller.
    /// </summary>
    public SceneNode? CreateClonePart(SceneNode? prefab)
    {
        if (prefab != null && Scene != null)
        {
            foreach (var holder in partHolders)
            {
                if (holder?.compatibleParts == null) continue;
                foreach (var entry in holder.compatibleParts)
                {
                    if (entry?.prefab != prefab) continue;
                    var clone = Scene.Instantiate(prefab, Node.Position, Node.Rotation);
                    clone.SetParent(Node, worldPositionStays: true);
                    clone.LocalPosition = entry.localPos;
                    clone.LocalRotation = KMath.Euler(entry.localRot);
                    var part = clone.GetComponent<GunPart>();
                    if (part != null) part.partPrefab = prefab;
                    var templatePart = prefab.GetComponent<GunPart>();
                    if (templatePart != null)
                    {
                        templatePart.cloneLocalPos = entry.localPos;
                        templatePart.cloneLocalRot = KMath.Euler(entry.localRot);
                    }

                    if (templatePart?.onInstantiateAudioPrefab != null) Scene.Instantiate(templatePart.onInstantiateAudioPrefab, Node.Position, Quat.Identity);
                    return clone;
                }
            }
        }

        Log.Error($"Error: {this} has no holder for the part {prefab?.Name ?? "(none)"}; nothing is fitted.");
        return null;
    }

    private static void CollectParts(SceneNode node, List<GunPart> into)
    {
        var part = node.GetComponent<GunPart>();
        if (part != null) into.Add(part);
        foreach (var child in node.Children)
            if (child.ActiveSelf && child.IsAlive) CollectParts(child, into);
    }
}
