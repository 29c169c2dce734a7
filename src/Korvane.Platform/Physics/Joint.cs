using Jitter2.Dynamics.Constraints;
using Korvane.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// Ties the <see cref="RigidBody"/> on this node to <see cref="ConnectedBody"/> (or to the world when that is null).
/// The joint is set up from the bodies' poses at the moment both are in the world: that relative pose is the rest
/// pose its limits are measured from. Changing a setting sets it up again from the current poses.
/// </summary>
public abstract class Joint : Component
{
    private RigidBody? _connectedBody;
    private Vec3 _anchor;
    private Vec3 _axis = Vec3.UnitX;
    private bool _enableCollision;

    /// <summary>
    /// Compliance of the angular limits. With Jitter's default (0.001) a door slammed open ran 5° past its stop; a
    /// tenth of it keeps that under 2° and stays stable. A ragdoll limb hitting its cone still overshoots 2–3° for a
    /// step or two: the limit only acts once crossed.
    /// </summary>
    private protected const float LimitSoftness = 0.0001f;

    [NoClone] internal PhysicsWorld? World;
    [NoClone] internal PhysicsBody? BuiltBody;
    [NoClone] internal PhysicsBody? BuiltConnected;
    [NoClone] internal bool NeedsBuild = true;

    // The rigid body on this joint's node, looked up again only when the node's components change.
    [NoClone] private RigidBody? _ownBody;
    [NoClone] private int _ownBodyVersion = -1;

    /// <summary>The first rigid body on this joint's node (enabled or not), or null.</summary>
    internal RigidBody? OwnBody
    {
        get
        {
            int version = Node.ComponentsVersion;
            if (version != _ownBodyVersion)
            {
                _ownBody = Node.GetComponent<RigidBody>();
                _ownBodyVersion = version;
            }

            return _ownBody;
        }
    }

    private protected Joint()
    {
    }

    /// <summary>The body at the other end, or null to pin this body to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Invalidate();
        }
    }

    /// <summary>The pivot in this node's local space.</summary>
    public Vec3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Invalidate();
        }
    }

    /// <summary>The joint's main axis in this node's local space (the twist axis, or the hinge axis).</summary>
    public Vec3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Invalidate();
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other (off by default, as for ragdoll limbs).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set => _enableCollision = value;
    }

    /// <summary>True while the joint holds its bodies in the simulation.</summary>
    public bool IsBuilt => BuiltBody != null;

    /// <summary>
    /// How far apart, in metres, the pivot points on the two bodies are now (a joint pulled apart by a hard hit
    /// shows it; zero when not built).
    /// </summary>
    public abstract float AnchorError { get; }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene!.GetSystem<PhysicsWorld>();
        World.AddJoint(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveJoint(this);

    internal bool Connects(PhysicsBody a, PhysicsBody b) =>
        (BuiltBody == a && BuiltConnected == b) || (BuiltBody == b && BuiltConnected == a);

    /// <summary>Asks for the joint to be set up again from the current poses.</summary>
    private protected void Invalidate() => NeedsBuild = true;

    /// <summary>Creates the constraints: <paramref name="connected"/> is body 1, this node's body is body 2.</summary>
    internal abstract void CreateConstraints(JWorld world, JRigidBody connected, JRigidBody own, Vec3 worldAnchor, Vec3 worldAxis);

    /// <summary>Removes the constraints that are still in the world.</summary>
    internal abstract void RemoveConstraints(JWorld world);

    internal Vec3 WorldAnchor => Node.TransformPoint(_anchor);

    internal Vec3 WorldAxis
    {
        get
        {
            var axis = Node.TransformDirection(_axis);
            return axis.LengthSquared() > 1e-12f ? Vec3.Normalize(axis) : Node.Right;
        }
    }

    private protected static void Remove(JWorld world, Constraint? constraint)
    {
        if (constraint != null && constraint.IsValid) world.Remove(constraint);
    }

    private protected static float Distance(BallSocket? socket) =>
        socket != null && socket.IsValid ? Vec3.Distance(socket.Anchor1, socket.Anchor2) : 0f;
}
