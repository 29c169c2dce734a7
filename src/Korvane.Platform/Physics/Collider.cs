using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Physics;

/// <summary>
/// The solid (or trigger) shape of a node. A collider belongs to the nearest enabled <see cref="RigidBody"/> on its
/// node or above it (colliders on child nodes of a body make one compound body); with none it is static geometry that
/// follows its node when the node is moved. Its physics layer is its node's <see cref="SceneNode.Layer"/>.
/// Sizes are scaled by the node's world scale when the collider joins the world or its size changes.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // Run-time links into the world; a clone starts unlinked.
    [NoClone] internal PhysicsWorld? World;
    [NoClone] internal PhysicsBody? Home;
    [NoClone] internal readonly List<RigidBodyShape> Shapes = new();
    [NoClone] internal int PhysicsId;
    [NoClone] internal int RegistryIndex = -1;
    [NoClone] internal int QueryStamp;
    [NoClone] internal int QueryIndex;

    // The hierarchy stamp of this collider's node and the body it was found to belong to at the last check, so the
    // per-step check walks up the tree only after something was re-parented.
    [NoClone] internal int CheckedStamp = -1;
    [NoClone] internal PhysicsBody? CheckedHome;

    // The shapes last built and what they were built for: a collider enabled again (a pooled effect) or a body rebuilt
    // without a change to this collider takes them again instead of making new ones.
    [NoClone] private readonly List<RigidBodyShape> _madeShapes = new();
    [NoClone] private bool _madeShapesValid;
    [NoClone] private Vec3 _madePosition;
    [NoClone] private Quat _madeRotation;
    [NoClone] private Vec3 _madeScale;

    // Whether a trigger listener sits on this node or its body's node, and the component lists it was read from.
    [NoClone] private bool _hearsTriggers;

    /// <summary>
    /// <see cref="HearsTriggers"/> as the broad phase was last told it: when it changes, the world puts this collider's
    /// shapes through the broad phase again so their pairs are judged anew.
    /// </summary>
    [NoClone] internal bool TreeHearsTriggers;
    [NoClone] private int _heardVersion = -1;
    [NoClone] private SceneNode? _heardBodyNode;
    [NoClone] private int _heardBodyVersion = -1;

    // The node's pose in its body's frame and its world scale when the shapes were built, to notice changes.
    [NoClone] internal Vec3 BuiltPosition;
    [NoClone] internal Quat BuiltRotation = Quat.Identity;
    [NoClone] internal Vec3 BuiltScale = Vec3.One;

    private protected Collider()
    {
    }

    /// <summary>
    /// A trigger detects overlaps (see <see cref="ITriggerListener"/>) but never pushes or stops anything, and adds no
    /// mass to its body. Queries report triggers unless told not to.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _madeShapesValid = false;
            World?.ColliderShapeChanged(this);
        }
    }

    /// <summary>The rigid body this collider moves with (the nearest enabled one on its node or its parents), or null.</summary>
    public RigidBody? AttachedRigidBody => Home != null ? Home.Owner : FindBodyInParents();

    /// <summary>The collider's physics layer (its node's layer).</summary>
    public int Layer => Node.Layer;

    /// <summary>True while the collider is part of its scene's physics world.</summary>
    public bool IsInWorld => Home != null;

    /// <summary>
    /// The point of this collider nearest to <paramref name="position"/> (the position itself when it lies inside).
    /// A collider not in the world answers with its node's position.
    /// </summary>
    public Vec3 ClosestPoint(Vec3 position)
    {
        if (Home == null || Shapes.Count == 0) return Node.Position;
        var point = SupportPrimitives.CreatePoint();
        var body = Home.Body;
        JQuaternion bodyRot = body.Orientation;
        JVector bodyPos = body.Position;
        JVector from = position;
        Vec3 best = Node.Position;
        float bestDist = float.PositiveInfinity;
        foreach (var shape in Shapes)
        {
            if (!NarrowPhase.Distance(point, shape, JQuaternion.Identity, bodyRot, from, bodyPos,
                    out _, out var onShape, out _, out float distance))
                return position; // inside
            if (distance < bestDist)
            {
                bestDist = distance;
                best = onShape;
            }
        }

        return best;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        World = Scene!.GetSystem<PhysicsWorld>();
        World.AddCollider(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => World?.RemoveCollider(this);

    /// <summary>Tells the world the shape's size or centre changed (it is rebuilt before the next step or query).</summary>
    private protected void ShapeChanged()
    {
        _madeShapesValid = false;
        World?.ColliderShapeChanged(this);
    }

    /// <summary>
    /// Adds this collider's shapes for the given pose in its body's frame (see <see cref="CreateShapes"/>), reusing the
    /// ones made last time when nothing they depend on changed and no body holds them.
    /// </summary>
    internal void TakeShapes(List<RigidBodyShape> into, Vec3 position, Quat rotation, Vec3 scale)
    {
        bool reuse = _madeShapesValid && position == _madePosition && rotation == _madeRotation && scale == _madeScale;
        for (int i = 0; reuse && i < _madeShapes.Count; i++)
            if (_madeShapes[i].RigidBody != null) reuse = false;
        if (!reuse)
        {
            _madeShapes.Clear();
            CreateShapes(_madeShapes, position, rotation, scale);
            for (int i = 0; i < _madeShapes.Count; i++)
                if (_madeShapes[i] is IColliderShape made) made.MadeAsTrigger = _isTrigger;
            _madeShapesValid = true;
            _madePosition = position;
            _madeRotation = rotation;
            _madeScale = scale;
        }
        else
        {
            // A body takes its centre of mass off each shape's translation; measure from the shape as built.
            for (int i = 0; i < _madeShapes.Count; i++)
                if (_madeShapes[i] is ColliderShape cs && (Vec3)cs.Translation != cs.BaseTranslation) cs.Translation = cs.BaseTranslation;
        }

        TreeHearsTriggers = HearsTriggers();
        into.AddRange(_madeShapes);
    }

    /// <summary>
    /// Adds this collider's Jitter shapes, in its body's frame: the node sits at <paramref name="position"/> with
    /// <paramref name="rotation"/> in that frame and has world scale <paramref name="scale"/>.
    /// </summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vec3 position, Quat rotation, Vec3 scale);

    /// <summary>Mesh colliders are always static geometry, even under a rigid body.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>
    /// True when a component on this collider's node or on its body's node takes trigger callbacks (enabled or not).
    /// A trigger pair that nobody on either side hears is not tracked: its callbacks would reach no one.
    /// </summary>
    internal bool HearsTriggers()
    {
        var node = Node;
        var bodyNode = Home?.Node;
        int bodyVersion = bodyNode?.ComponentsVersion ?? -1;
        if (node.ComponentsVersion == _heardVersion && bodyNode == _heardBodyNode && bodyVersion == _heardBodyVersion)
            return _hearsTriggers;
        _heardVersion = node.ComponentsVersion;
        _heardBodyNode = bodyNode;
        _heardBodyVersion = bodyVersion;
        _hearsTriggers = HasTriggerListener(node) || (bodyNode != null && bodyNode != node && HasTriggerListener(bodyNode));
        return _hearsTriggers;
    }

    private static bool HasTriggerListener(SceneNode node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ITriggerListener && comps[i].IsAlive) return true;
        return false;
    }

    /// <summary>
    /// True when the nearest rigid body on this node or above it is enabled on an active node but not live yet: it is
    /// being woken in the same activation and will take this collider when it joins.
    /// </summary>
    internal bool BodyIsJoining()
    {
        if (StaticOnly || !IsAttached) return false;
        for (var n = Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not RigidBody rb || !rb.IsAlive) continue;
                if (rb.IsActiveAndEnabled) return false;
                if (rb.Enabled && n.ActiveInHierarchy) return true;
            }
        }

        return false;
    }

    internal RigidBody? FindBodyInParents()
    {
        if (StaticOnly || !IsAttached) return null;
        for (var n = Node; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.IsActiveAndEnabled) return rb;
        }

        return null;
    }

    private protected static Vec3 ValidSize(Vec3 value, Vec3 previous, string what, Collider owner)
    {
        if (PhysicsMath.IsFinite(value)) return value;
        Diagnostics.Log.Error($"{owner}: rejected a non-finite {what}; kept {previous}.");
        return previous;
    }

    private protected static float ValidSize(float value, float previous, string what, Collider owner)
    {
        if (float.IsFinite(value)) return value;
        Diagnostics.Log.Error($"{owner}: rejected a non-finite {what}; kept {previous}.");
        return previous;
    }
}
