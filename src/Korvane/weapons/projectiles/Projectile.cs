using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace Korvane.Common;

/// <summary>
/// A physical projectile (a rocket, an under-barrel grenade): it waits kinematic and without collider until it is
/// launched (<see cref="EnableProjectile()"/>), is pushed once along its forward on the next frame, flies under the
/// physics with its exhaust on, and goes off on its first contact. The blast is carried out by the
/// <see cref="Exploder"/> beside it (tuned from this component's blast values), so rockets and grenades hurt alike.
/// An exploded projectile is removed the frame after, whether it still touches what it hit or bounced away.
/// </summary>
public sealed class Projectile : Component, ICollisionListener
{
    /// <summary>Smallest squared distance the blast's push is divided by, so a body part at the centre is not thrown without bound.</summary>
    public const float MinPushSquaredDistance = 1f;

    /// <summary>Explosion effect templates; one is picked at random.</summary>
    public List<SceneNode> explosionFxPrefabs = new();

    /// <summary>Damage at close range.</summary>
    public float explosionDamage = 70f;

    /// <summary>Squared distance below which the damage is not reduced.</summary>
    public float maxDamageDistance = 0.3f;

    /// <summary>Push of hit body parts and rigid bodies.</summary>
    public float explosionForce = 30f;

    /// <summary>Radius of the blast in metres.</summary>
    public float explosionRadius = 3f;

    /// <summary>The exhaust effect, switched on at launch.</summary>
    public SceneNode? childAfterBurner;

    /// <summary>Launches by itself before its first frame.</summary>
    public bool setEnabledAtStart;

    /// <summary>The push along its forward at launch (continuous force for one step).</summary>
    public float exitForce = 300f;

    // Brass, effects and other things rays ignore do not set it off.
    private const int SweepMask = PhysicsWorld.AllLayers & ~(1 << LayerMask.IgnoreRaycast);

    /// <summary>Seconds a projectile that meets nothing flies before it goes off in the air.</summary>
    public float maxFlightTime = 8f;

    [NoClone] private bool hasExploded;
    [NoClone] private bool _launched;
    [NoClone] private bool _pushPending;
    [NoClone] private float _extraExitForce;
    [NoClone] private SceneNode? _shooter;
    [NoClone] private Vec3 _lastPosition;
    [NoClone] private bool _sweeping;
    [NoClone] private int _explodedFrame = -1;
    [NoClone] private Exploder? _exploder;

    /// <summary>Whether it has gone off.</summary>
    public bool HasExploded => hasExploded;

    /// <summary>Whether it was launched.</summary>
    public bool IsLaunched => _launched;

    /// <summary>The extra push a fitted barrel adds to this launch.</summary>
    public float ExtraExitForce => _extraExitForce;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        _exploder = Node.GetComponent<Exploder>();
        if (_exploder == null)
        {
            Log.Error($"{this}: no Exploder beside the projectile; a default one is added so it still goes off.");
            _exploder = Node.AddComponent<Exploder>();
        }

        // The explosive only carries out the blast: the projectile decides when. Until launch its fuse must not run
        // (a rocket waiting in the tube), and in flight the contact rule is this component's.
        _exploder.minExplodeVelocity = float.PositiveInfinity;
        _exploder.Enabled = false;
        if (childAfterBurner != null && childAfterBurner.IsAlive && !_launched) childAfterBurner.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (setEnabledAtStart && !_launched) EnableProjectile();
    }

    /// <summary>Launches the projectile along its forward.</summary>
    public void EnableProjectile() => EnableProjectile(null, 0f);

    /// <summary>
    /// Launches the projectile along its forward; contacts with <paramref name="shooter"/>'s colliders are not
    /// counted (it leaves from inside his reach), and <paramref name="extraExitForce"/> adds to <see cref="exitForce"/>.
    /// </summary>
    public void EnableProjectile(SceneNode? shooter, float extraExitForce)
    {
        if (_launched || hasExploded) return;
        _launched = true;
        _shooter = shooter;
        _extraExitForce = float.IsFinite(extraExitForce) ? extraExitForce : 0f;
        _pushPending = true;
        StartSequence(PushNextFrame());

        var body = Node.GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = false;
        if (childAfterBurner != null && childAfterBurner.IsAlive) childAfterBurner.SetActive(true);
        var collider = Node.GetComponent<Collider>();
        if (collider != null)
        {
            collider.Enabled = true;
            collider.IsTrigger = false;
        }

        if (_exploder != null && _exploder.IsAlive)
        {
            _exploder.explosionTimer = maxFlightTime;
            _exploder._tempTimer = maxFlightTime;
            _exploder.Enabled = true;
        }

        _lastPosition = Node.Position;
        _sweeping = true;
    }

    private System.Collections.IEnumerator PushNextFrame()
    {
        yield return Wait.NextFrame;
        _pushPending = false;
        if (hasExploded) yield break;
        var body = Node.GetComponent<RigidBody>();
        body?.AddForce(Node.Forward * (exitForce + _extraExitForce), ForceMode.Force);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        // Gone the frame after the blast, wherever it is: a projectile that bounced off what it hit has no contact
        // left to remove it by.
        if (hasExploded && Clock.FrameCount > _explodedFrame) Destroy(Node);
        else if (_launched && _exploder != null && _exploder.exploded && !hasExploded) MarkExploded();
    }

    /// <inheritdoc />
    protected override void OnFixedUpdate()
    {
        if (!_launched || hasExploded || !_sweeping || _pushPending) return;
        // A fast body can pass a thin wall between two steps without a contact: the way flown since the last step
        // is swept, and a hit there counts as the contact.
        var now = Node.Position;
        var scene = Scene;
        if (scene != null && (now - _lastPosition).LengthSquared() > 1e-8f &&
            scene.GetSystem<PhysicsWorld>().Linecast(_lastPosition, now, out var hit, SweepMask, QueryTriggerInteraction.Ignore) &&
            !IsOwnOrShooters(hit.Collider))
        {
            Node.Position = hit.Point;
            Explode();
            return;
        }

        _lastPosition = now;
    }

    /// <inheritdoc />
    public void OnCollisionEnter(Collision collision) => OnContact(collision);

    /// <inheritdoc />
    public void OnCollisionStay(Collision collision)
    {
        if (hasExploded)
        {
            Destroy(Node);
            return;
        }

        OnContact(collision);
    }

    private void OnContact(Collision collision)
    {
        if (!_launched || hasExploded || IsOwnOrShooters(collision.Collider)) return;
        Explode();
    }

    /// <summary>Goes off now (once): effect, sound stopped, damage and pushes through the <see cref="Exploder"/>.</summary>
    public void Explode()
    {
        if (hasExploded) return;
        MarkExploded();
        var position = Node.Position;
        if (explosionFxPrefabs.Count > 0)
        {
            var fx = explosionFxPrefabs[Random.Range(0, explosionFxPrefabs.Count)];
            if (fx != null) Instantiate(fx, position, Quat.Identity);
        }

        Node.GetComponent<SoundEmitter>()?.Stop();
        if (childAfterBurner != null && childAfterBurner.IsAlive) childAfterBurner.SetActive(false);
        var bomb = _exploder;
        if (bomb == null || !bomb.IsAlive) return;
        bomb.explosionDamage = explosionDamage;
        bomb.maxDamageDistance = maxDamageDistance;
        bomb.explosionForce = explosionForce;
        bomb.explosionRadius = explosionRadius;
        bomb.explosionFx = null; // the projectile's own effect list is used
        bomb.Explode(null, explodeNow: true);
    }

    private void MarkExploded()
    {
        hasExploded = true;
        _explodedFrame = Scene?.Runtime.Clock.FrameCount ?? 0;
    }

    private bool IsOwnOrShooters(Collider? other)
    {
        if (other == null) return true;
        var node = other.Node;
        if (node == Node || node.IsDescendantOf(Node)) return true;
        return _shooter != null && _shooter.IsAlive && (node == _shooter || node.IsDescendantOf(_shooter));
    }
}
