using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Korvane.Platform.Scenes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Korvane.Platform.Physics;

/// <summary>
/// One Jitter body and the colliders it carries: the body of a <see cref="RigidBody"/> component (a compound of every
/// collider under it), or the static holder of one collider that has no rigid body. The Jitter body sits at the centre
/// of mass; the node's origin is <see cref="CenterOfMass"/> away from it in the node's rotated frame.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<RigidBodyShape> _allShapes = new();
    private JSymmetricMatrix _inertiaAboutCom;
    private float _shapeMass;

    public PhysicsBody(JRigidBody body, RigidBody? owner, SceneNode node)
    {
        Body = body;
        Owner = owner;
        Node = node;
        body.Tag = this;
    }

    public JRigidBody Body { get; }

    /// <summary>Whether the world sweeps this body between steps.</summary>
    public bool SweepsContinuously => Body.EnableCcd;

    /// <summary>The rigid body component, or null for a static collider's holder.</summary>
    public RigidBody? Owner { get; }

    /// <summary>The node whose pose is the body's frame.</summary>
    public SceneNode Node { get; }

    public List<Collider> Colliders { get; } = new();

    /// <summary>Joints built on this body (either end), for the no-collision rule between jointed bodies.</summary>
    public List<Joint> Joints { get; } = new();

    public bool IsStatic => Owner == null;

    /// <summary>The centre of mass in the node's frame (rotation only, no scale).</summary>
    public Vec3 CenterOfMass { get; private set; }

    /// <summary>The node pose last written to or read from the body; a different pose means code moved the node.</summary>
    public Vec3 SyncedPosition;

    public Quat SyncedRotation = Quat.Identity;

    /// <summary>The linear velocity the body had when the current step began (for contact relative velocities).</summary>
    public Vec3 StepStartVelocity;

    /// <summary>Set when a kinematic move drove the body with a velocity for one step.</summary>
    public bool DrivenThisStep;

    public int Depth;

    /// <summary>The node's hierarchy stamp when <see cref="Depth"/> was counted.</summary>
    public int DepthStamp = -1;

    public bool WrittenThisStep;

    public bool ShapesDirty;

    /// <summary>True for a dynamic or kinematic body that is awake (static and sleeping bodies are not).</summary>
    public bool IsAwake => Owner != null && Body.IsActive;

    /// <summary>Removes the current shapes and builds them again from the colliders, then the mass and the pose.</summary>
    public void Rebuild(PhysicsWorld world)
    {
        ShapesDirty = false;
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes) world.ForgetShape(s);
            c.Shapes.Clear();
        }

        RemoveAllShapes();

        var nodePos = Node.Position;
        var nodeRot = Node.Rotation;
        var toLocal = Quat.Inverse(nodeRot);
        _allShapes.Clear();
        foreach (var c in Colliders)
        {
            var cn = c.Node;
            c.BuiltPosition = cn == Node ? Vec3.Zero : PhysicsMath.Rotate(toLocal, cn.Position - nodePos);
            c.BuiltRotation = cn == Node ? Quat.Identity : PhysicsMath.NormalizeOrIdentity(toLocal * cn.Rotation);
            c.BuiltScale = cn.LossyScale;
            c.TakeShapes(c.Shapes, c.BuiltPosition, c.BuiltRotation, c.BuiltScale);
            _allShapes.AddRange(c.Shapes);
        }

        var com = Vec3.Zero;
        if (Owner != null) MeasureMass(out com, out _inertiaAboutCom, out _shapeMass);
        CenterOfMass = com;

        foreach (var s in _allShapes)
        {
            if (s is ColliderShape cs && com != Vec3.Zero) cs.Translation = cs.BaseTranslation - com;
            Body.AddShape(s, MassInertiaUpdateMode.Preserve);
            world.RememberShape(s, ((IColliderShape)s).Owner);
        }

        if (Owner != null) ApplyMass(Owner.Mass);
        _allShapes.Clear();

        Body.Orientation = nodeRot;
        Body.Position = nodePos + PhysicsMath.Rotate(nodeRot, com);
        SyncedPosition = nodePos;
        SyncedRotation = nodeRot;
    }

    /// <summary>
    /// Takes every shape off the Jitter body one at a time (its own bulk removal builds a set of ids each call, garbage
    /// for every rebuild).
    /// </summary>
    public void RemoveAllShapes()
    {
        var shapes = Body.Shapes;
        while (shapes.Count > 0) Body.RemoveShape(shapes[shapes.Count - 1], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>
    /// Readies a body that was parked when its component was switched off for the same component again: no shapes, no
    /// joints, no colliders, nothing carried over from its last time in the world.
    /// </summary>
    public void ResetForReuse()
    {
        Colliders.Clear();
        Joints.Clear();
        StepStartVelocity = Vec3.Zero;
        DrivenThisStep = false;
        WrittenThisStep = false;
        ShapesDirty = false;
    }

    /// <summary>Sets the mass, keeping the shape-derived distribution (inertia scales with the mass).</summary>
    public void ApplyMass(float mass)
    {
        JSymmetricMatrix inertia;
        if (_shapeMass > 1e-9f)
        {
            inertia = JSymmetricMatrix.Multiply(_inertiaAboutCom, mass / _shapeMass);
        }
        else
        {
            // No solid shape: behave like a solid ball half a metre across.
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
        }

        Body.SetMassInertia(inertia, mass);
    }

    /// <summary>
    /// Unit-density mass of the freshly built solid shapes (triggers weigh nothing), measured about the node origin,
    /// their centroid, and the inertia about that centroid.
    /// </summary>
    private void MeasureMass(out Vec3 com, out JSymmetricMatrix inertia, out float totalMass)
    {
        MeasureMass(includeTriggers: false, out com, out inertia, out totalMass);
        // A body whose colliders are all triggers (a living character's ragdoll part) is weighed as if they were
        // solid, so switching them between trigger and solid never moves its centre and opens its joints.
        if (totalMass <= 1e-9f) MeasureMass(includeTriggers: true, out com, out inertia, out totalMass);
    }

    private void MeasureMass(bool includeTriggers, out Vec3 com, out JSymmetricMatrix inertia, out float totalMass)
    {
        totalMass = 0f;
        var weighted = Vec3.Zero;
        var sum = JSymmetricMatrix.Zero;
        foreach (var c in Colliders)
        {
            if (c.IsTrigger && !includeTriggers) continue;
            foreach (var s in c.Shapes)
            {
                if (s is not ColliderShape cs) continue;
                cs.CalculateMassInertia(out var i, out var centre, out float m);
                totalMass += m;
                weighted += (Vec3)centre * m;
                sum.M11 += i.M11;
                sum.M12 += i.M12;
                sum.M13 += i.M13;
                sum.M22 += i.M22;
                sum.M23 += i.M23;
                sum.M33 += i.M33;
            }
        }

        com = totalMass > 1e-9f ? weighted / totalMass : Vec3.Zero;
        // Parallel axis: the inertia about the origin, moved to the centroid.
        float mx = totalMass;
        sum.M11 -= mx * (com.Y * com.Y + com.Z * com.Z);
        sum.M22 -= mx * (com.X * com.X + com.Z * com.Z);
        sum.M33 -= mx * (com.X * com.X + com.Y * com.Y);
        sum.M12 += mx * com.X * com.Y;
        sum.M13 += mx * com.X * com.Z;
        sum.M23 += mx * com.Y * com.Z;
        inertia = sum;
    }

    /// <summary>True when a joint between this body and <paramref name="other"/> switches their collisions off.</summary>
    public bool JointBlocksCollisionWith(PhysicsBody other)
    {
        var joints = Joints;
        for (int i = 0; i < joints.Count; i++)
            if (!joints[i].EnableCollision && joints[i].Connects(this, other)) return true;
        return false;
    }
}
