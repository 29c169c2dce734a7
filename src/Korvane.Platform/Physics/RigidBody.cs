using Jitter2.Dynamics;
using Korvane.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// Puts its node under the physics simulation. Every collider on this node and below it (down to the next rigid body)
/// becomes part of one body whose centre of mass is the centroid of its solid colliders. A dynamic body moves its node
/// after each physics step; a kinematic body follows its node (or <see cref="MovePosition"/>), pushes dynamic bodies
/// and is never pushed. Setting the node's pose (or <see cref="Position"/>) teleports the body.
/// </summary>
/// <remarks>
/// Angular quantities are in radians: <see cref="AngularVelocity"/> in rad/s, torques in N·m (the usual physics
/// convention, which game code written against one expects), unlike the degrees used everywhere else.
/// </remarks>
public sealed class RigidBody : Component, Animation.IRootMotionBody
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _isStatic;
    private bool _continuousCollision;
    private float _friction = 0.6f;
    private float _bounciness;
    private RigidBodyConstraints _constraints;

    [NoClone] private Vec3 _velocity;
    [NoClone] private Vec3 _angularVelocity;
    [NoClone] private Vec3 _force;
    [NoClone] private Vec3 _acceleration;
    [NoClone] private Vec3 _torque;
    [NoClone] private Vec3 _angularAcceleration;
    [NoClone] private Vec3 _angularImpulse;
    [NoClone] private bool _hasMovePosition;
    [NoClone] private bool _hasMoveRotation;
    [NoClone] private Vec3 _movePosition;
    [NoClone] private Quat _moveRotation = Quat.Identity;
    [NoClone] internal PhysicsWorld? World;
    [NoClone] internal PhysicsBody? Body;
    [NoClone] internal PhysicsBody? Parked;

    /// <summary>The mass in kilograms (must be positive; other values are refused and logged).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Diagnostics.Log.Error($"{this}: rejected mass {value}; kept {_mass}.");
                return;
            }

            _mass = value;
            Body?.ApplyMass(value);
        }
    }

    /// <summary>Linear drag: each second the velocity loses about this fraction of itself (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, float.IsFinite(value) ? value : _drag);
            ApplySettings();
        }
    }

    /// <summary>Angular drag, like <see cref="Drag"/> for turning (0.05 by default).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, float.IsFinite(value) ? value : _angularDrag);
            ApplySettings();
        }
    }

    /// <summary>The fastest the body may spin, in rad/s (7 by default); faster spins are cut back each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, float.IsFinite(value) ? value : _maxAngularVelocity);
    }

    /// <summary>Whether the world's gravity pulls this body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            ApplySettings();
            if (value) WakeUp();
        }
    }

    /// <summary>
    /// A kinematic body is moved only by its node (or <see cref="MovePosition"/>/<see cref="MoveRotation"/>): forces,
    /// impulses and velocities do not act on it, it pushes dynamic bodies and nothing pushes it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (value) ClearForces();
            World?.BodyMotionChanged(this);
        }
    }

    /// <summary>
    /// Marks a kinematic body as part of the level: its colliders count as static geometry for
    /// <see cref="PhysicsWorld.GetStaticColliders"/> (the navigation bake). It has no effect on simulation.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set => _isStatic = value;
    }

    /// <summary>
    /// Sweeps the body between steps so a fast projectile cannot pass through thin walls (costs more). Only a dynamic
    /// body is swept; a kinematic one with the flag is swept from the moment it turns dynamic.
    /// </summary>
    public bool UseContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            ApplySettings();
        }
    }

    /// <summary>The friction coefficient of this body's surfaces (0.6 by default).</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, float.IsFinite(value) ? value : _friction);
            ApplySettings();
        }
    }

    /// <summary>How much the body bounces, 0 (not at all, the default) to 1 (fully elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(float.IsFinite(value) ? value : _bounciness, 0f, 1f);
            ApplySettings();
        }
    }

    /// <summary>The world axes along which the body may not move or about which it may not turn.</summary>
    public RigidBodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettings();
        }
    }

    /// <summary>Shortcut for freezing (or freeing) all three rotation axes in <see cref="Constraints"/>.</summary>
    public bool FreezeRotation
    {
        get => (_constraints & RigidBodyConstraints.FreezeRotation) == RigidBodyConstraints.FreezeRotation;
        set => Constraints = value
            ? _constraints | RigidBodyConstraints.FreezeRotation
            : _constraints & ~RigidBodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// The linear velocity in m/s (world). Setting it acts at once on a dynamic body; a kinematic body ignores it.
    /// Components along frozen axes are dropped.
    /// </summary>
    public Vec3 Velocity
    {
        get => Body != null ? Body.Body.Velocity : _velocity;
        set
        {
            if (!Finite(value, nameof(Velocity)) || _isKinematic) return;
            value = MaskLinear(value);
            if (Body != null) Body.Body.Velocity = value;
            else _velocity = value;
        }
    }

    /// <summary>The angular velocity in rad/s (world). Setting it acts at once on a dynamic body; a kinematic body ignores it.</summary>
    public Vec3 AngularVelocity
    {
        get => Body != null ? Body.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity)) || _isKinematic) return;
            value = MaskAngular(value);
            if (Body != null) Body.Body.AngularVelocity = value;
            else _angularVelocity = value;
        }
    }

    /// <summary>The body's position: its node's world position. Setting it teleports the body at once.</summary>
    public Vec3 Position
    {
        get => Node.Position;
        set
        {
            Node.Position = value;
            World?.TeleportNow(this);
        }
    }

    /// <summary>The body's rotation: its node's world rotation. Setting it teleports the body at once.</summary>
    public Quat Rotation
    {
        get => Node.Rotation;
        set
        {
            Node.Rotation = value;
            World?.TeleportNow(this);
        }
    }

    /// <summary>The centre of mass in the node's frame (rotation only; zero until the body is in the world).</summary>
    public Vec3 CenterOfMass => Body?.CenterOfMass ?? Vec3.Zero;

    /// <summary>The centre of mass in world space.</summary>
    public Vec3 WorldCenterOfMass => Body != null ? Body.Body.Position : Node.Position;

    /// <summary>True while the body is in the world and asleep (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => Body != null && !Body.Body.IsActive;

    /// <summary>True while the body is part of its scene's physics world.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>Puts the body to sleep at the next step.</summary>
    public void Sleep() => Body?.Body.SetActivationState(false);

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() => Body?.Body.SetActivationState(true);

    /// <summary>The velocity of the body's material at a world point (linear plus spin).</summary>
    public Vec3 GetPointVelocity(Vec3 worldPoint) =>
        Velocity + Vec3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>
    /// Pushes the body. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over the next physics
    /// step (the velocity changes by F·dt/m or a·dt when it runs); <see cref="ForceMode.Impulse"/> and
    /// <see cref="ForceMode.VelocityChange"/> change the velocity at once. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForce)) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force);
                break;
        }
    }

    /// <summary>Turns the body, with the same modes as <see cref="AddForce"/> (torque in N·m, or rad/s for a velocity change).</summary>
    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, nameof(AddTorque)) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                if (Body != null) ChangeAngularVelocity(ApplyInverseInertia(Body.Body, torque));
                else _angularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                ChangeAngularVelocity(torque);
                break;
        }
    }

    /// <summary>Pushes the body at a world point: the push, plus the turn it gives about the centre of mass.</summary>
    public void AddForceAtPosition(Vec3 force, Vec3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForceAtPosition)) || !Finite(position, nameof(AddForceAtPosition)) || _isKinematic) return;
        AddForce(force, mode);
        AddTorque(Vec3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// The push of a blast at <paramref name="explosionPosition"/>: full <paramref name="explosionForce"/> at the centre,
    /// falling linearly to nothing at <paramref name="explosionRadius"/> (measured to the body's nearest point; a radius of
    /// zero or less means no fall-off). It points from the centre, lowered by <paramref name="upwardsModifier"/> metres
    /// (which throws things upward), to that nearest point, and acts as an impulse unless another mode is given.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vec3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Impulse)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) ||
            !PhysicsMath.IsFinite(explosionPosition))
        {
            Diagnostics.Log.Error($"{this}: ignored an explosion with non-finite values.");
            return;
        }

        if (_isKinematic) return;
        var nearest = NearestPoint(explosionPosition);
        float distance = Vec3.Distance(nearest, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance >= explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }

        var from = explosionPosition - Vec3.UnitY * upwardsModifier;
        var direction = nearest - from;
        if (direction.LengthSquared() < 1e-10f) direction = WorldCenterOfMass - from;
        direction = direction.LengthSquared() < 1e-10f ? Vec3.UnitY : Vec3.Normalize(direction);
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>
    /// Takes a frame of animation root motion: a dynamic body gets the horizontal displacement as its velocity (keeping
    /// its own vertical velocity, so gravity and jumps still act) and turns at once; a kinematic body moves by it.
    /// </summary>
    bool Animation.IRootMotionBody.ApplyRootMotion(Vec3 deltaPosition, Quat deltaRotation, float deltaTime)
    {
        if (!IsActiveAndEnabled || !(deltaTime > 0f) || !PhysicsMath.IsFinite(deltaRotation) ||
            !float.IsFinite(deltaPosition.X + deltaPosition.Y + deltaPosition.Z))
            return false;
        var rotation = PhysicsMath.NormalizeOrIdentity(Rotation * deltaRotation);
        if (_isKinematic)
        {
            MovePosition(Position + deltaPosition);
            MoveRotation(rotation);
            return true;
        }

        var v = deltaPosition / deltaTime;
        Velocity = new Vec3(v.X, Velocity.Y, v.Z);
        if (deltaRotation != Quat.Identity) Rotation = rotation;
        return true;
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> over the next physics step, with the velocity that takes
    /// it there (so it pushes what is in the way). A dynamic body is simply teleported.
    /// </summary>
    public void MovePosition(Vec3 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        if (!_isKinematic || Body == null)
        {
            Position = position;
            return;
        }

        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> over the next physics step; a dynamic body is teleported.</summary>
    public void MoveRotation(Quat rotation)
    {
        if (!PhysicsMath.IsFinite(rotation))
        {
            Diagnostics.Log.Error($"{this}: ignored a non-finite {nameof(MoveRotation)}.");
            return;
        }

        rotation = PhysicsMath.NormalizeOrIdentity(rotation);
        if (!_isKinematic || Body == null)
        {
            Rotation = rotation;
            return;
        }

        _moveRotation = rotation;
        _hasMoveRotation = true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene!.GetSystem<PhysicsWorld>();
        World.AddBody(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <inheritdoc />
    protected internal override void OnDestroy() => World?.ForgetParked(this);

    // ---- called by the world ----------------------------------------------------------------------------

    /// <summary>Copies the settings and the velocities kept while out of the world onto a new Jitter body.</summary>
    internal void Initialise(JRigidBody body)
    {
        WriteSettings(body);
        if (_isKinematic) return;
        body.Velocity = _velocity;
        body.AngularVelocity = _angularVelocity;
    }

    /// <summary>Keeps the velocities of a body leaving the world, so it resumes with them.</summary>
    internal void Capture(JRigidBody body)
    {
        _velocity = _isKinematic ? Vec3.Zero : body.Velocity;
        _angularVelocity = _isKinematic ? Vec3.Zero : body.AngularVelocity;
    }

    internal void WriteSettings(JRigidBody body)
    {
        var motion = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion) body.MotionType = motion;
        body.AffectedByGravity = _useGravity;
        float dt = Scene?.Clock.FixedDeltaTime ?? 1f / 60f;
        body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
        body.AllowedMotion = ToMotionAxes(_constraints);
        // Nothing stops a kinematic body, so sweeping it finds nothing to act on: the sweep (the costliest part of a
        // step full of animated body parts) starts when the body turns dynamic.
        body.EnableCcd = _continuousCollision && !_isKinematic;
        body.Friction = _friction;
        body.Restitution = _bounciness;
    }

    /// <summary>Turns this step's accumulated forces and torques into velocity (called just before the world steps).</summary>
    internal void ApplyPendingForces(JRigidBody body, float dt)
    {
        if (_force != Vec3.Zero || _acceleration != Vec3.Zero)
            body.Velocity = MaskLinear((Vec3)body.Velocity + (_force / _mass + _acceleration) * dt);

        if (_torque != Vec3.Zero || _angularAcceleration != Vec3.Zero || _angularImpulse != Vec3.Zero)
        {
            var dw = ApplyInverseInertia(body, _torque * dt + _angularImpulse) + _angularAcceleration * dt;
            body.AngularVelocity = MaskAngular((Vec3)body.AngularVelocity + dw);
        }

        ClearForces();
        Vec3 w = body.AngularVelocity;
        float max = _maxAngularVelocity;
        if (w.LengthSquared() > max * max) body.AngularVelocity = w * (max / w.Length());
    }

    internal bool TakeMoveTarget(out Vec3 position, out Quat rotation, Vec3 currentPosition, Quat currentRotation)
    {
        position = _hasMovePosition ? _movePosition : currentPosition;
        rotation = _hasMoveRotation ? _moveRotation : currentRotation;
        bool any = _hasMovePosition || _hasMoveRotation;
        _hasMovePosition = false;
        _hasMoveRotation = false;
        return any;
    }

    internal void ClearForces()
    {
        _force = Vec3.Zero;
        _acceleration = Vec3.Zero;
        _torque = Vec3.Zero;
        _angularAcceleration = Vec3.Zero;
        _angularImpulse = Vec3.Zero;
    }

    private void ApplySettings()
    {
        if (Body != null) WriteSettings(Body.Body);
    }

    private void ChangeVelocity(Vec3 delta)
    {
        if (Body != null) Body.Body.Velocity = MaskLinear((Vec3)Body.Body.Velocity + delta);
        else _velocity = MaskLinear(_velocity + delta);
    }

    private void ChangeAngularVelocity(Vec3 delta)
    {
        if (Body != null) Body.Body.AngularVelocity = MaskAngular((Vec3)Body.Body.AngularVelocity + delta);
        else _angularVelocity = MaskAngular(_angularVelocity + delta);
    }

    /// <summary>The spin an angular impulse gives: the world inverse inertia times it.</summary>
    private static Vec3 ApplyInverseInertia(JRigidBody body, Vec3 angularImpulse)
    {
        Quat q = body.Orientation;
        var local = PhysicsMath.Rotate(Quat.Inverse(q), angularImpulse);
        var inverse = body.InverseInertia;
        return PhysicsMath.Rotate(q, PhysicsMath.Multiply(inverse, local));
    }

    private Vec3 NearestPoint(Vec3 point)
    {
        if (Body == null) return Node.Position;
        var best = WorldCenterOfMass;
        float bestDist = float.PositiveInfinity;
        foreach (var c in Body.Colliders)
        {
            if (c.IsTrigger) continue;
            var p = c.ClosestPoint(point);
            float d = Vec3.DistanceSquared(p, point);
            if (d < bestDist)
            {
                bestDist = d;
                best = p;
            }
        }

        return best;
    }

    private Vec3 MaskLinear(Vec3 v)
    {
        if ((_constraints & RigidBodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidBodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidBodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    private Vec3 MaskAngular(Vec3 v)
    {
        if ((_constraints & RigidBodyConstraints.FreezeRotationX) != 0) v.X = 0f;
        if ((_constraints & RigidBodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
        if ((_constraints & RigidBodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        return v;
    }

    private static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private bool Finite(Vec3 v, string what)
    {
        if (PhysicsMath.IsFinite(v)) return true;
        Diagnostics.Log.Error($"{this}: ignored a non-finite {what}.");
        return false;
    }
}
