using Korvane.Common;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player;

namespace Korvane;

/// <summary>
/// A throwable (a grenade) and anything else that blows up: its identity and throw tuning for the throw system, its
/// fuse, the explosion on a timer or a hard impact, an optional sticky contact, its sounds, the predicted flight path
/// while it is aimed, and the blast itself: camera shake, effect, damage to every body part in range, a push for every
/// rigid body and shorter fuses for other explosives nearby. Nothing in it knows who threw it, so a rocket or a
/// barrel can carry one just the same.
/// </summary>
public sealed partial class Exploder : Component, ICollisionListener
{
    // ---- identity and throw tuning ----

    /// <summary>Name shown by the HUD.</summary>
    public string throwableName = "";

    /// <summary>Picture shown by the HUD.</summary>
    public UiSprite? hudImage;

    /// <summary>Written to the throw layer's "Throw Style".</summary>
    public int throwStyle = 1;

    /// <summary>Locomotion style while throwing (-1: the character's default).</summary>
    public int locomotionStyleIndex = -1;

    /// <summary>Look-at style while throwing (-1: the character's default).</summary>
    public int lookIKStyleIndex = -1;

    /// <summary>Throw style while throwing (-1: the character's default).</summary>
    public int throwStyleIndex = -1;

    /// <summary>Throw speed range; the throw distance (0 to 1) picks between them.</summary>
    public Vec2 throwForceMinMax = new(100f, 500f);

    /// <summary>Degrees the throw is tilted up from the aim direction.</summary>
    public float additionalThrowAngleHorizontal = 25f;

    /// <summary>The throw speed is divided by this when it is not 0.</summary>
    public float landingFireForceDivisor;

    /// <summary>Pose of the left hand's hold for this throwable (local position and rotation), or null.</summary>
    public SceneNode? leftHandHoldPositionRotation;

    /// <summary>Pose of the right hand's hold for a mirrored throw, or null.</summary>
    public SceneNode? rightHandHoldPositionRotation;

    /// <summary>The sound templates.</summary>
    public ThrowableSounds sounds = new();

    // ---- fuse and triggering ----

    /// <summary>Fuse length in seconds, counted from the moment the object exists.</summary>
    public float explosionTimer = 10f;

    /// <summary>A contact faster than this (relative speed, m/s) sets it off at once.</summary>
    public float minExplodeVelocity = 3f;

    /// <summary>On contact the body turns kinematic: it stays where it hit.</summary>
    public bool isSticky;

    /// <summary>The object is removed in the frame after it explodes.</summary>
    public bool destroyOnExplosion = true;

    /// <summary>Its blast shortens the fuses of other explosives in range.</summary>
    public bool canExplodeOtherBombs = true;

    /// <summary>Other blasts may shorten its fuse.</summary>
    public bool canExplodeByOtherBombs = true;

    /// <summary>Fuse left to an explosive at the centre of another's blast.</summary>
    public float otherBombMinExplodeTime = 0.05f;

    /// <summary>Fuse left to an explosive at the edge of another's blast.</summary>
    public float otherBombMaxExplodeTime = 0.3f;

    /// <summary>Lifetime given to a thrown clone that does not explode.</summary>
    public float modelDestroyTime = 120f;

    // ---- explosion ----

    /// <summary>Radius of the blast in metres.</summary>
    public float explosionRadius = 3f;

    /// <summary>Damage at close range.</summary>
    public float explosionDamage = 70f;

    /// <summary>Squared distance below which the damage is not reduced.</summary>
    public float maxDamageDistance = 0.3f;

    /// <summary>Push of hit body parts and of rigid bodies.</summary>
    public float explosionForce = 30f;

    /// <summary>Multiplier of the rigid-body push, its fall-off radius and its upward lift.</summary>
    public float explosionMultiplier = 1f;

    /// <summary>The explosion effect template, or null.</summary>
    public SceneNode? explosionFx;

    /// <summary>A ring of effect pieces instead of one effect.</summary>
    public bool circularExplosionFx;

    /// <summary>Pieces of the ring.</summary>
    public int circularFxCount = 20;

    /// <summary>Fastest outward speed of a ring piece.</summary>
    public float circularMaxForce = 5f;

    /// <summary>Shakes the player's camera when he is within <see cref="shakeFeelDistance"/>.</summary>
    public bool shakesCam;

    /// <summary>Distance beyond which the player feels nothing.</summary>
    public float shakeFeelDistance = 20f;

    /// <summary>The camera position shake at zero distance.</summary>
    public CameraShaker? cameraPositionShaker;

    /// <summary>The camera rotation shake at zero distance.</summary>
    public CameraShaker? cameraRotationShaker;

    // ---- hit sounds ----

    /// <summary>Slowest contact that makes a hit sound.</summary>
    public float minRelativeVelMagnHitSound = 2f;

    /// <summary>Quiet time after a hit sound.</summary>
    public float minIntervalHitSoundTime = 0.3f;

    // ---- path preview ----

    /// <summary>Shows the predicted path while aimed.</summary>
    public bool showEstimatedRoute = true;

    /// <summary>Points of the path line.</summary>
    public int lineRend_segmentCount = 20;

    /// <summary>Arc length between points, in metres.</summary>
    public float lineRend_segmentScale = 1f;

    /// <summary>Colour of the path line (alpha 1 at its start, 0 at its end).</summary>
    public Rgba lineRend_nextColor = new(1f, 0.85f, 0.3f);

    /// <summary>Layers the predicted path stops at (the thrower and other throwables are best left out).</summary>
    public LayerMask pathLayerMask = LayerMask.Everything;

    /// <summary>Marker placed where the predicted path lands, facing out of the surface; hidden with the line.</summary>
    public SceneNode? landingMarker;

    // ---- run-time state ----

    /// <summary>Throw speed while aimed, written by the throw system.</summary>
    [field: NoClone] public float FireStrength { get; set; }

    /// <summary>Throw direction while aimed, written by the throw system.</summary>
    [field: NoClone] public Vec3 FireDir { get; set; }

    /// <summary>The collider the predicted path hits, or null.</summary>
    [field: NoClone] public Collider? _hitObject { get; set; }

    /// <summary>Whether the path is predicted and drawn.</summary>
    [NoClone] public bool lineRendEnabled;

    /// <summary>The object's path line, found before its first frame.</summary>
    [NoClone] public LineRenderer? lineRenderer;

    /// <summary>The fuse left, in seconds.</summary>
    [NoClone] public float _tempTimer;

    /// <summary>Whether the fuse was set.</summary>
    [NoClone] public bool timerAlreadySet;

    /// <summary>The player's node (tagged "Player").</summary>
    [NoClone] public SceneNode? playerT;

    /// <summary>Whether it has gone off.</summary>
    [NoClone] public bool exploded;

    /// <summary>A hit sound is playing.</summary>
    [NoClone] public bool isColHitSoundPlaying;

    /// <summary>Where the predicted path lands (valid while <see cref="_hitObject"/> is set).</summary>
    [field: NoClone] public Vec3 PredictedLandingPoint { get; private set; }

    /// <summary>The velocity a throw at <paramref name="strength"/> along <paramref name="direction"/> gives it.</summary>
    public Vec3 ThrowVelocity(Vec3 direction, float strength) =>
        direction * (strength / (landingFireForceDivisor == 0f ? 1f : landingFireForceDivisor));

    /// <inheritdoc />
    protected override void OnCreate()
    {
        // The fuse runs from the moment the object exists: a grenade taken out and held too long goes off in the hand.
        _tempTimer = explosionTimer;
        timerAlreadySet = true;
        lineRenderer = Node.GetComponentInChildren<LineRenderer>(includeInactive: true);
        if (landingMarker != null && landingMarker.IsAlive) landingMarker.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        playerT = Scene?.FindWithTag(PlayerNodeNames.PlayerTag);
        _body = Node.GetComponent<RigidBody>();
    }

    [NoClone] private RigidBody? _body;
    [NoClone] private Vec3 _lastVelocity;
    [NoClone] private bool _watching;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (float.IsFinite(dt) && dt > 0f) _tempTimer -= dt;
        if (exploded)
        {
            if (destroyOnExplosion) Destroy(Node);
            return;
        }

        Explode(null, false);
    }

    /// <inheritdoc />
    protected override void OnFixedUpdate()
    {
        if (lineRendEnabled && showEstimatedRoute) SimulatePath();
        else HideLandingMarker();
        WatchForImpact();
    }

    // The physics does not report every contact of a small fast body (a bounce that starts and ends inside one step,
    // and the contacts of a body that was held kinematic in the hand go unreported), so a hit is also read from the
    // velocity: a change between two steps beyond what gravity gives is the push of whatever it struck.
    private void WatchForImpact()
    {
        var body = _body;
        if (body == null || !body.IsAlive || body.IsKinematic || exploded)
        {
            _watching = false;
            return;
        }

        var v = body.Velocity;
        if (_watching)
        {
            var scene = Scene;
            var expected = _lastVelocity;
            if (body.UseGravity && scene != null) expected += scene.GetSystem<PhysicsWorld>().Gravity * Clock.FixedDeltaTime;
            float change = (v - expected).Length();
            if (change > ImpactChange) OnImpact(change);
        }

        _lastVelocity = v;
        _watching = !body.IsKinematic;
    }

    /// <summary>Smallest change of velocity between two steps (m/s) read as a hit: more than friction or drag give.</summary>
    public const float ImpactChange = 1f;

    private void OnImpact(float speed)
    {
        if (sounds.colliderHits.Count > 0 && !isColHitSoundPlaying) collHitSound(speed, Node.Position);
        if (!exploded && speed > minExplodeVelocity) GoOff(null);
        if (isSticky) Stick();
    }

    /// <inheritdoc />
    public void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <inheritdoc />
    public void OnCollisionStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (sounds.colliderHits.Count > 0 && !isColHitSoundPlaying && collision.ContactCount > 0)
            collHitSound(collision.RelativeVelocity.Length(), collision.GetContact(0).Point);
        if (!exploded) Explode(collision, false);
    }

    /// <summary>Plays a hit sound when <paramref name="hitRelativeVelocity"/> is fast enough, then stays quiet a while.</summary>
    public void collHitSound(float hitRelativeVelocity, Vec3 hitPoint)
    {
        if (!(hitRelativeVelocity > minRelativeVelMagnHitSound)) return;
        PlayRandomSoundAsWeaponChild(sounds.colliderHits, Node, true, null);
        isColHitSoundPlaying = true;
        Invoke(nameof(HitSoundQuiet), minIntervalHitSoundTime);
    }

    private void HitSoundQuiet() => isColHitSoundPlaying = false;

    /// <summary>
    /// Plays a random entry of <paramref name="availableSounds"/> at the throwable; with <paramref name="setAsParent"/>
    /// it hangs under <paramref name="alternateParent"/> (or the throwable) at its origin. Its audible-sound component is
    /// told that <paramref name="owner"/> made it.
    /// </summary>
    public void PlayRandomSoundAsWeaponChild(List<SceneNode>? availableSounds, SceneNode? owner, bool setAsParent, SceneNode? alternateParent)
    {
        if (availableSounds == null || availableSounds.Count == 0 || Scene == null) return;
        var template = availableSounds[Random.Range(0, availableSounds.Count)];
        if (template == null) return;
        var sound = Instantiate(template, Node.Position, Node.Rotation);
        if (setAsParent)
        {
            var parent = alternateParent != null && alternateParent.IsAlive ? alternateParent : Node;
            sound.SetParent(parent, worldPositionStays: true);
            sound.LocalPosition = Vec3.Zero;
        }

        var audible = sound.GetComponent<AudioEventMonoB>();
        if (audible != null) audible.owner = owner;
    }
}
