using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Hands a dying character from its animation to its ragdoll, on the character's root next to <see cref="Health"/>.
/// While alive the bone bodies below the root are kinematic (they follow the animated bones) and their colliders
/// triggers (bullets hit them, nothing is pushed); the bones' poses of the last two frames are kept. On
/// <see cref="SwitchToRagdoll"/> (or by itself once health is at or below zero, with <see cref="switchOnDeath"/>) the
/// animation graph stops, the bodies turn dynamic and solid, and each starts with the velocity its bone had, so a
/// running soldier falls forward instead of dropping on the spot.
/// </summary>
/// <remarks>
/// The root's own bodies and colliders (a locomotion capsule) are not part of the ragdoll: at the hand-over its
/// colliders are disabled and its body made kinematic, so the capsule does not shove the limbs apart.
/// </remarks>
public sealed class RagdollHandOver : Component
{
    /// <summary>The health watched (the one on this node when left empty).</summary>
    public Health? health;

    /// <summary>Whether to switch by itself, in the frame health reaches zero or below.</summary>
    public bool switchOnDeath = true;

    /// <summary>
    /// The fastest a part may start, in m/s: a bone that was teleported (a warp, a respawn) would otherwise hand the
    /// ragdoll a speed that throws it across the level.
    /// </summary>
    public float maxHandOverSpeed = 12f;

    /// <summary>The fastest a part may start spinning, in rad/s.</summary>
    public float maxHandOverSpin = 12f;

    [NoClone] private RigidBody[] _bodies = Array.Empty<RigidBody>();
    [NoClone] private Collider[] _colliders = Array.Empty<Collider>();
    [NoClone] private Vec3[] _centreOfMass = Array.Empty<Vec3>();
    [NoClone] private Vec3[] _previousCentre = Array.Empty<Vec3>();
    [NoClone] private Vec3[] _currentCentre = Array.Empty<Vec3>();
    [NoClone] private Quat[] _previousRotation = Array.Empty<Quat>();
    [NoClone] private Quat[] _currentRotation = Array.Empty<Quat>();
    [NoClone] private float _sampleDeltaTime;
    [NoClone] private int _samples;
    [NoClone] private bool _isRagdoll;

    /// <summary>Raised once, right after the ragdoll took over.</summary>
    public event Action<RagdollHandOver>? onRagdoll;

    /// <summary>True once the ragdoll has taken over.</summary>
    public bool IsRagdoll => _isRagdoll;

    /// <summary>The ragdoll's bodies (the rigid bodies below the root).</summary>
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    /// <summary>The ragdoll's colliders (those below the root).</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>
    /// Stops the animation and lets the bodies fall from the current pose with the bones' last velocities. Does
    /// nothing the second time.
    /// </summary>
    public void SwitchToRagdoll()
    {
        if (_isRagdoll) return;
        _isRagdoll = true;
        var graph = health?.Animator ?? GetComponent<AnimGraph>();
        if (graph != null) graph.Enabled = false;
        ReleaseRootBody();

        Health.SwitchRagdoll(true, _bodies, _colliders);
        if (_samples >= 2 && _sampleDeltaTime > 0f)
        {
            for (int i = 0; i < _bodies.Length; i++)
            {
                var rb = _bodies[i];
                if (!rb.IsAlive) continue;
                rb.Velocity = Limit((_currentCentre[i] - _previousCentre[i]) / _sampleDeltaTime, maxHandOverSpeed);
                rb.AngularVelocity = Limit(AngularVelocity(_previousRotation[i], _currentRotation[i], _sampleDeltaTime), maxHandOverSpin);
            }
        }

        onRagdoll?.Invoke(this);
    }

    /// <inheritdoc />
    protected override void OnCreate()
    {
        health ??= GetComponent<Health>();
        if (health == null) Log.Error($"{this}: no Health to watch; the ragdoll only takes over when told to.");
        CollectParts();
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // Not in OnCreate: the joints must be set up while the colliders are still solid, so the bodies' centres of mass
        // they are anchored to are the ones the ragdoll will have once its colliders are solid again.
        // The solid centres are kept too: the triggers of a living body carry no mass, so the body's own centre moves to
        // its node until the hand-over, but the velocity handed over is that of the solid body's centre.
        for (int i = 0; i < _bodies.Length; i++) _centreOfMass[i] = _bodies[i].CenterOfMass;
        if (!_isRagdoll) Health.SwitchRagdoll(false, _bodies, _colliders);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        // Catches a death dealt after the last late update (an end-of-frame sequence) before the killing hit's push,
        // which lands in this frame's sequences.
        if (ShouldSwitch()) SwitchToRagdoll();
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (_isRagdoll) return;
        Sample();
        if (ShouldSwitch()) SwitchToRagdoll();
    }

    private bool ShouldSwitch() => !_isRagdoll && switchOnDeath && health != null && health.IsAlive && health.health <= 0f;

    private void CollectParts()
    {
        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        RagdollParts.Collect(Node, bodies, colliders);

        _bodies = bodies.ToArray();
        _colliders = colliders.ToArray();
        _centreOfMass = new Vec3[_bodies.Length];
        _previousCentre = new Vec3[_bodies.Length];
        _currentCentre = new Vec3[_bodies.Length];
        _previousRotation = new Quat[_bodies.Length];
        _currentRotation = new Quat[_bodies.Length];
    }

    // Kept after the animation pass, so the last two samples are the last two animated poses whenever death comes.
    private void Sample()
    {
        float dt = Clock.DeltaTime;
        if (!(dt > 0f)) return;
        for (int i = 0; i < _bodies.Length; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsAlive) continue;
            var node = rb.Node;
            _previousCentre[i] = _currentCentre[i];
            _previousRotation[i] = _currentRotation[i];
            _currentRotation[i] = node.Rotation;
            _currentCentre[i] = node.Position + Vec3.Transform(_centreOfMass[i], node.Rotation);
        }

        _sampleDeltaTime = dt;
        if (_samples < 2) _samples++;
    }

    private void ReleaseRootBody()
    {
        var comps = Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider c) c.Enabled = false;
            else if (comps[i] is RigidBody rb) rb.IsKinematic = true;
        }
    }

    private static Vec3 AngularVelocity(Quat from, Quat to, float dt)
    {
        var delta = Quat.Normalize(to * Quat.Inverse(from));
        if (delta.W < 0f) delta = new Quat(-delta.X, -delta.Y, -delta.Z, -delta.W);
        var axis = new Vec3(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-6f) return Vec3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    private static Vec3 Limit(Vec3 v, float max)
    {
        if (!float.IsFinite(v.X + v.Y + v.Z)) return Vec3.Zero;
        float length = v.Length();
        return length > max && length > 0f ? v * (max / length) : v;
    }
}
