using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Common;

/// <summary>
/// The component on every gun, carried by the player, by a soldier or lying on the ground: the gun's tuned attributes,
/// its clip, and one trigger pull on request (<see cref="Fire"/>). It never decides when to fire; its users check the
/// clip and the rate of fire and call it.
/// </summary>
public sealed partial class GunAtt : Component
{
    /// <summary>The settings key prefix of the ownership flag: "WeaponNo" followed by <see cref="weaponID"/>.</summary>
    public const string OwnershipKeyPrefix = "WeaponNo";

    /// <summary>The gun's own animation trigger set on every shot.</summary>
    public const string FireTrigger = "Fire";

    /// <summary>Whether the player owns the gun.</summary>
    public bool isUnlocked;

    /// <summary>The gun's number in the shop; part of the persisted ownership key.</summary>
    public int weaponID;

    /// <summary>Fixer sets for named characters.</summary>
    public List<CharacterWeaponFixer> characterFixHolders = new();

    /// <summary>The fixer set for any other character.</summary>
    public DefaultWeaponFixers otherFixers = new();

    /// <summary>Whether the weapon system writes <see cref="rightHandAnimNo"/> to the character's "RightHand" parameter.</summary>
    public bool overrideRightHand;

    /// <summary>The right-hand pose number of this gun.</summary>
    public int rightHandAnimNo;

    /// <summary>Whether the left hand takes <see cref="leftHandAnimNoOnIdle"/> while idle.</summary>
    public bool overrideLeftHandOnIdle;

    /// <summary>The left-hand pose number while idle.</summary>
    public int leftHandAnimNoOnIdle;

    /// <summary>Whether the left hand takes <see cref="leftHandAnimNoOnAim"/> while aiming.</summary>
    public bool overrideLeftHandOnAim;

    /// <summary>The left-hand pose number while aiming.</summary>
    public int leftHandAnimNoOnAim;

    /// <summary>Left hand on the gun by IK while drawing it.</summary>
    public bool enableLeftHandOnPullOut = true;

    /// <summary>Right hand on the gun by IK while idle.</summary>
    public bool enableRightHandOnIdle = true;

    /// <summary>Left hand on the gun by IK while idle.</summary>
    public bool enableLeftHandOnIdle = true;

    /// <summary>Left hand on the gun by IK while aiming over the sight.</summary>
    public bool enableLeftHandOnAimSight = true;

    /// <summary>Left hand on the gun by IK while aiming from the hip.</summary>
    public bool enableLeftHandOnHipFireAim = true;

    /// <summary>Left hand on the gun by IK while reloading.</summary>
    public bool enableLeftHandOnReload = true;

    /// <summary>Left hand on the gun by IK while holstering.</summary>
    public bool enableLeftHandOnHolster = true;

    /// <summary>The caliber of ammunition the gun loads; a bag matches when its caliber equals this exactly.</summary>
    public float firableProjectileCaliber;

    /// <summary>
    /// The ammunition template currently loaded (its picture and name go to the HUD). Null means the gun has no
    /// ammunition type: it still fires, and whatever needs the type is skipped.
    /// </summary>
    public ProjectileBase? currentProjectilePrefab;

    /// <summary>The gun's HUD icon.</summary>
    public UiSprite? hudSprite;

    /// <summary>Delay between starting to aim from the hip and the first shot, in seconds.</summary>
    public float waitToStartFireOnHipFireAim = 0.5f;

    /// <summary>Delay between starting to aim over the sight and the first shot, in seconds.</summary>
    public float waitToStartFireOnSightAim = 0.5f;

    /// <summary>Least time between two shots fired by separate taps, in seconds.</summary>
    public float tapFireMinTimer = 0.2f;

    /// <summary>The crosshair image.</summary>
    public UiSprite? crosshair2D;

    /// <summary>How many pieces the crosshair has.</summary>
    public int crosshairCount = 4;

    /// <summary>The name the HUD shows.</summary>
    public string weaponName = "";

    /// <summary>Damage of one bullet or pellet at full bullet power.</summary>
    public float damage = 30f;

    /// <summary>Shots per second; callers' shot timer is set to 1 per shot and falls by frame time × this.</summary>
    public float fireSpeed = 10f;

    /// <summary>Size of the aim-target kick per shot (the crosshair widens by it too).</summary>
    public float spreadAmount = 4f;

    /// <summary>Bound of the slow wandering of the aim target while aiming.</summary>
    public Vec2 immutedSpreadMax = new(1f, 1f);

    /// <summary>How fast the aim target returns after a kick.</summary>
    public float spreadRecoverSpeed = 0.08f;

    /// <summary>Turns the aim target's displacement into a visual tilt and twist of the gun.</summary>
    public Vec3 spreadAxisMultipliers = Vec3.Zero;

    /// <summary>The recoil angles (vertical, horizontal) handed to the caller per shot, in degrees.</summary>
    public Vec2 bodyBobVertHor = new(6f, 6f);

    /// <summary>How fast the caller's accumulated recoil returns to zero.</summary>
    public Vec2 bodyRecoverSpeedInverseVertHor = new(50f, 50f);

    /// <summary>Fixed look-angle correction to the right while aiming this gun, in degrees.</summary>
    public float bodyFixRight = 5.38f;

    /// <summary>Fixed look-angle correction upward while aiming this gun, in degrees.</summary>
    public float bodyFixUp = 5.38f;

    /// <summary>Clip size.</summary>
    public int maxClipCapacity;

    /// <summary>Cartridges left; <see cref="Fire"/> takes one per call and may drive it below zero.</summary>
    public int currentClipCapacity;

    /// <summary>The gun's animation style ("Weapon Style" parameter; picks the matching fire style record).</summary>
    public int gunStyle;

    /// <summary>Bullet speed in m/s; only delays hit effects, damage and push.</summary>
    public float bulletSpeed = 600f;

    /// <summary>Ray length in metres.</summary>
    public float maxBulletDistance = 200f;

    /// <summary>Penetration budget of one bullet; each surface passed takes its power decrease from it.</summary>
    public float bulletPower = 0.1f;

    /// <summary>Push given to a hit rigid body at full bullet power.</summary>
    public float bulletForceToRigidbodys = 30f;

    /// <summary>Whether a shot is <see cref="shrapnelCount"/> pellets.</summary>
    public bool isShotGun;

    /// <summary>Pellets per shotgun shot.</summary>
    public int shrapnelCount = 6;

    /// <summary>Largest angular deviation of a pellet on each of two axes, in degrees.</summary>
    public float maxshrapnelSpread = 3f;

    /// <summary>Whether the gun launches a physical projectile instead of casting rays.</summary>
    public bool isFiringProjectile;

    /// <summary>The muzzle point where rays and projectiles start.</summary>
    public SceneNode? spawn;

    /// <summary>The projectile spawned per shot.</summary>
    public SceneNode? projectilePrefab;

    /// <summary>Whether the loaded clip node itself is the projectile (a rocket in the tube).</summary>
    public bool firesCurClipObject;

    /// <summary>The muzzle flash template.</summary>
    public SceneNode? muzzleFlashPrefab;

    /// <summary>Where the muzzle flash appears.</summary>
    public SceneNode? muzzleFlashPosRot;

    /// <summary>The gun's sound lists.</summary>
    public Sounds sounds = new();

    /// <summary>The gun's own animation graph (slide, bolt), if it has one.</summary>
    public AnimGraph? animator;

    /// <summary>The ejected shell template.</summary>
    public SceneNode? EmptyShellPrefab;

    /// <summary>Where shells are ejected; its axes orient the ejection impulse.</summary>
    public SceneNode? emptyShellPosition;

    /// <summary>Lower bound of the random shell impulse, in the ejection node's axes.</summary>
    public Vec3 emptyShellMinForce;

    /// <summary>Upper bound of the random shell impulse, in the ejection node's axes.</summary>
    public Vec3 emptyShellMaxForce;

    /// <summary>The tracer template.</summary>
    public SceneNode? bulletTrailPrefab;

    /// <summary>Where tracers leave the gun.</summary>
    public SceneNode? bulletTrailExitPosRot;

    /// <summary>Launch speed of a tracer that has a rigid body, in m/s.</summary>
    public float bulletTrailExitForce = 450f;

    /// <summary>The clip node on the gun.</summary>
    public SceneNode? curClipObject;

    /// <summary>The template of the clip the left hand takes out of the pouch while reloading.</summary>
    public SceneNode? curClipPrefab;

    /// <summary>The clip's rest position relative to the gun, captured at creation.</summary>
    [NoClone] public Vec3 clipDefLocalPos;

    /// <summary>The clip's rest rotation relative to the gun, captured at creation.</summary>
    [NoClone] public Quat clipDefLocalRot = Quat.Identity;

    [NoClone] private Decals? decals;
    [NoClone] private SceneNode? _effectsHolder;
    [NoClone] private readonly List<RaycastHit> _rayHits = new(16);
    [NoClone] private readonly List<RaycastHit> _reverseHits = new(16);
    [NoClone] private HashSet<string>? _reportedTags;
    [NoClone] private bool _reportedNoProjectile;
    [NoClone] private bool _reportedNoSpawn;
    [NoClone] private bool _reportedNoHolder;
    [NoClone] private bool _reportedNoTable;

    /// <summary>The surface table found at creation on the effects holder, or null.</summary>
    public Decals? SurfaceTable => decals;

    /// <summary>The effects holder found at creation (the node tagged "EnvFx"), or null.</summary>
    public SceneNode? EffectsHolderNode => _effectsHolder;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        ReadOwnership();
        FindEffectsHolder();
        if (isFiringProjectile && firesCurClipObject)
        {
            // The loaded round is the clip: one shot, then a reload, whatever content says.
            maxClipCapacity = 1;
            currentClipCapacity = 1;
        }

        if (curClipObject != null)
        {
            clipDefLocalPos = curClipObject.LocalPosition;
            clipDefLocalRot = curClipObject.LocalRotation;
            DisableRbAndCol(curClipObject);
        }
    }

    private void ReadOwnership()
    {
        var settings = Scene?.Runtime.Settings;
        if (settings == null) return;
        if (settings.GetInt(OwnershipKeyPrefix + weaponID.ToString(System.Globalization.CultureInfo.InvariantCulture), 1) == 0)
            isUnlocked = true;
    }

    // Found once; what is missing is said the first time an effect has to be skipped, so a gun that is only on show
    // (a rack, a menu) stays quiet.
    private void FindEffectsHolder()
    {
        _effectsHolder = Scene?.FindWithTag(EffectsHolder.Tag);
        decals = _effectsHolder?.GetComponent<Decals>();
    }

    private bool HasEffectsHolder()
    {
        if (_effectsHolder != null && _effectsHolder.IsAlive) return true;
        if (!_reportedNoHolder)
            Log.Error($"{this}: no node tagged \"{EffectsHolder.Tag}\"; shells, tracers, holes and hit effects are skipped.");
        _reportedNoHolder = true;
        return false;
    }

    private bool HasSurfaceTable()
    {
        if (decals != null && decals.IsAlive) return true;
        if (_reportedNoHolder || _reportedNoTable) return false;
        if (_effectsHolder == null || !_effectsHolder.IsAlive) return HasEffectsHolder();
        Log.Error($"{this}: the \"{EffectsHolder.Tag}\" node has no Decals surface table; holes and hit effects are skipped.");
        _reportedNoTable = true;
        return false;
    }

    /// <summary>Makes the node's rigid body kinematic and disables its collider, where present.</summary>
    public static void DisableRbAndCol(SceneNode? node)
    {
        if (node == null) return;
        var body = node.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        var collider = node.GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
    }

    /// <summary>A clone of <paramref name="template"/> in this gun's scene (at the template's own pose).</summary>
    public SceneNode InstantiateReturn(SceneNode template) => RequireLiveScene().Instantiate(template);

    /// <summary>
    /// A new clip of <paramref name="template"/> for a reload, as a root at the template's own pose, taken from the
    /// scene's effect pool: a dropped clip goes back there when its time is up, so a long fight does not clone one per
    /// reload. A clip taken again is set back to the template's state (held body at rest, collider and lifetime as the
    /// template has them), so it behaves as a fresh clone.
    /// </summary>
    public SceneNode SpawnClip(SceneNode template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var clip = RequireLiveScene().GetSystem<EffectPool>().Spawn(template, template.LocalPosition, template.LocalRotation);
        clip.LocalScale = template.LocalScale;
        var body = clip.GetComponent<RigidBody>();
        if (body != null && template.GetComponent<RigidBody>() is { } heldBody)
        {
            // A clip that lay on the ground keeps the motion of its fall.
            body.Velocity = Vec3.Zero;
            body.AngularVelocity = Vec3.Zero;
            body.IsKinematic = heldBody.IsKinematic;
        }

        var collider = clip.GetComponent<Collider>();
        if (collider != null && template.GetComponent<Collider>() is { } shape)
        {
            collider.Enabled = shape.Enabled;
            collider.IsTrigger = shape.IsTrigger;
        }

        var lifetime = clip.GetComponent<Destroy>();
        if (lifetime != null && template.GetComponent<Destroy>() is { } timer) lifetime.Enabled = timer.Enabled;
        return clip;
    }

    /// <summary>Waits one frame, then seats a clip just attached to the left hand at the hand's origin.</summary>
    public System.Collections.IEnumerator FixClipPosInLHand(SceneNode clip)
    {
        yield return Korvane.Platform.Time.Wait.NextFrame;
        if (!clip.IsAlive) yield break;
        clip.LocalPosition = Vec3.Zero;
        clip.LocalRotation = Quat.Identity;
    }

    private Scene RequireLiveScene() =>
        Scene ?? throw new InvalidOperationException($"{this} is not in a scene.");
}
