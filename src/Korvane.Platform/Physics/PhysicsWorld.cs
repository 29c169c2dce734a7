using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Korvane.Platform.Scenes;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// The scene's physics: a Jitter world stepped once per fixed step, after every component's OnFixedUpdate, followed
/// by the collision and trigger callbacks; plus ray, shape and overlap queries. Get it with
/// <c>scene.GetSystem&lt;PhysicsWorld&gt;()</c>; rigid bodies, colliders and joints join it on their own when enabled.
/// </summary>
/// <remarks>
/// The world steps on one thread in its deterministic solve mode, and contact and trigger callbacks go out in pair-key
/// order, so a scene with the same inputs and step count ends in bit-identical poses in every process. Queries see the bodies where the last step (or <see cref="SyncTransforms"/>) left them.
/// </remarks>
public sealed partial class PhysicsWorld : SceneSystem
{
    /// <summary>Every layer but layer 2, "Ignore Raycast": the mask queries use unless given one.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private readonly JWorld _world;
    private readonly TriggerTracker _triggers;
    private readonly ContactTracker _contacts = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _staticHomes = new();
    private readonly HashSet<PhysicsBody> _parked = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly int[] _layerCollisionMasks = new int[32];
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<Collider> _orphans = new();
    private readonly List<Collider> _waitingColliders = new();
    private int _nextColliderId = 1;
    private int _stepCount;
    private bool _movedBeforeStep;
    private bool _disposed;

    /// <summary>Creates an empty world (the scene does this on first use).</summary>
    public PhysicsWorld()
    {
        Array.Fill(_layerCollisionMasks, AllLayers);
        _triggers = new TriggerTracker(this);
        _world = new JWorld
        {
            SubstepCount = 4,
            SolverIterations = (8, 4),
            Gravity = new Vec3(0f, -9.81f, 0f),
            // The regular solver takes contacts in the order the broadphase's pair set yields them, and that set
            // hashes pairs with a seed that changes from process to process: one scene, seed and input came to rest
            // two different ways. The deterministic mode solves in creation order.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        _world.BroadPhaseFilter = new PairFilter(this, _triggers);
        _world.DynamicTree.Filter = PairFilter.TreeFilter;
        InitialiseQueries();
    }

    /// <summary>Physics steps before other scene systems' fixed work.</summary>
    public override int Order => SystemOrder.Physics;

    /// <summary>The acceleration of gravity (0, −9.81, 0) by default. Changing it wakes every body.</summary>
    public Vec3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Diagnostics.Log.Error("PhysicsWorld: rejected a non-finite gravity.");
                return;
            }

            _world.Gravity = value;
            foreach (var b in _bodies)
                if (!b.Owner!.IsKinematic) b.Body.SetActivationState(true);
        }
    }

    /// <summary>Whether queries report trigger colliders when asked with <see cref="QueryTriggerInteraction.UseGlobal"/> (true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Sub-steps per step (4 by default: stable stacks and ragdolls). 1 to 16.</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver iterations per sub-step (8 by default). 1 to 64.</summary>
    public int SolverIterations
    {
        get => _world.SolverIterations.Item1;
        set => _world.SolverIterations = (Math.Clamp(value, 1, 64), _world.SolverIterations.Item2);
    }

    /// <summary>
    /// Whether bodies that have been still for a second fall asleep (true). Sleeping bodies cost nothing to step and
    /// wake when touched, pushed or moved.
    /// </summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>The number of steps run so far.</summary>
    public int StepCount => _stepCount;

    /// <summary>The number of rigid bodies in the world.</summary>
    public int RigidBodyCount => _bodies.Count;

    /// <summary>The number of colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    // ---- layers ----------------------------------------------------------------------------------------

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restarts) collisions and trigger overlaps between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32u || (uint)layerB >= 32u)
        {
            Diagnostics.Log.Error($"PhysicsWorld: layers {layerA} and {layerB} must be 0..31.");
            return;
        }

        if (ignore)
        {
            _layerCollisionMasks[layerA] &= ~(1 << layerB);
            _layerCollisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _layerCollisionMasks[layerA] |= 1 << layerB;
            _layerCollisionMasks[layerB] |= 1 << layerA;
        }

        // Resting pairs are only looked at again once their bodies wake.
        foreach (var b in _bodies)
            if (!b.Owner!.IsKinematic) b.Body.SetActivationState(true);
    }

    /// <summary>True when collisions between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < 32u && (uint)layerB < 32u && !LayersCollide(layerA, layerB);

    /// <summary>The mask of the layers that <paramref name="layer"/> collides with.</summary>
    public int GetLayerCollisionMask(int layer) => (uint)layer < 32u ? _layerCollisionMasks[layer] : 0;

    internal bool LayersCollide(int layerA, int layerB) => (_layerCollisionMasks[layerA] & (1 << layerB)) != 0;

    // ---- static geometry -------------------------------------------------------------------------------

    /// <summary>
    /// Adds the colliders that are level geometry to <paramref name="results"/>: those with no rigid body, and those on
    /// kinematic bodies marked <see cref="RigidBody.IsStatic"/>. Triggers are left out unless asked for. Read each
    /// collider's world shape from its type (<see cref="BoxCollider.WorldCenter"/>, <see cref="SphereCollider.WorldRadius"/>,
    /// <see cref="CapsuleCollider.GetWorldSegment"/>, <see cref="MeshCollider.GetWorldVertices"/>, …).
    /// </summary>
    public void GetStaticColliders(List<Collider> results, bool includeTriggers = false)
    {
        foreach (var c in _colliders)
        {
            var home = c.Home;
            if (home == null || (!includeTriggers && c.IsTrigger)) continue;
            if (home.IsStatic || (home.Owner!.IsKinematic && home.Owner.IsStatic)) results.Add(c);
        }
    }

    // ---- the step --------------------------------------------------------------------------------------

    /// <inheritdoc />
    protected internal override void OnFixedStep(float fixedDeltaTime)
    {
        if (_disposed || !(fixedDeltaTime > 0f)) return;
        float dt = fixedDeltaTime;
        if (_waitingColliders.Count > 0) AttachWaitingColliders();
        RefreshHeardColliders();
        SyncStaticHomes();
        PrepareBodies(dt);
        BuildJoints();

        // Bodies moved by their nodes were placed without touching the broad phase; one pass re-fits those that left
        // their margin, so the step finds every pair that now overlaps, as an immediate re-fit per body would.
        if (_movedBeforeStep)
        {
            _movedBeforeStep = false;
            _world.DynamicTree.Update(multiThread: false, dt);
        }

        _stepCount++;
        _triggers.BeginStep(_stepCount);
        _world.Step(dt, multiThread: false);

        WriteBackBodies();
        _events.Clear();
        _contacts.Collect(_world, _shapeOwners, _stepCount);
        _triggers.Finish(_events);
        _contacts.Finish(_events, _stepCount);
        DeliverEvents();
    }

    /// <summary>
    /// Moves bodies and static colliders to their nodes now, as the next step would (for a query that must see a node
    /// moved this frame).
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        if (_waitingColliders.Count > 0) AttachWaitingColliders();
        SyncStaticHomes();
        foreach (var b in _bodies) FollowNode(b);
    }

    /// <inheritdoc />
    protected internal override void OnUnload()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders)
        {
            c.Home = null;
            c.Shapes.Clear();
            c.RegistryIndex = -1;
        }

        foreach (var b in _bodies) b.Owner!.Body = null;
        foreach (var b in _parked) b.Owner!.Parked = null;
        _parked.Clear();
        foreach (var j in _joints)
        {
            j.BuiltBody = null;
            j.BuiltConnected = null;
        }

        _colliders.Clear();
        ForgetLayerRegistry();
        _waitingColliders.Clear();
        _bodies.Clear();
        _staticHomes.Clear();
        _joints.Clear();
        _shapeOwners.Clear();
        _triggers.Clear();
        _contacts.Clear();
        _world.Dispose();
    }

    /// <summary>
    /// Puts the shapes of colliders that gained or lost a trigger listener through the broad phase again, so their
    /// trigger pairs are kept or left out from this step on.
    /// </summary>
    private void RefreshHeardColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Home == null) continue;
            bool hears = c.HearsTriggers();
            if (hears == c.TreeHearsTriggers) continue;
            c.TreeHearsTriggers = hears;
            var shapes = c.Shapes;
            for (int s = 0; s < shapes.Count; s++)
                if (shapes[s].RigidBody != null) _world.DynamicTree.Update(shapes[s]);
        }
    }

    private void SyncStaticHomes()
    {
        _scratchColliders.Clear();
        for (int i = 0; i < _staticHomes.Count; i++)
        {
            var home = _staticHomes[i];
            var c = home.Colliders[0];
            if (c.FindBodyInParents() is { Body: not null })
            {
                _scratchColliders.Add(c); // now under a rigid body: it moves over below
                continue;
            }

            var node = home.Node;
            if (node.LossyScale != c.BuiltScale)
            {
                home.Rebuild(this);
                continue;
            }

            var p = node.Position;
            var q = node.Rotation;
            if (p == home.SyncedPosition && q == home.SyncedRotation) continue;
            home.Body.Position = p;
            home.Body.Orientation = q;
            home.SyncedPosition = p;
            home.SyncedRotation = q;
        }

        foreach (var c in _scratchColliders) Rehome(c);
        _scratchColliders.Clear();
    }

    private void PrepareBodies(float dt)
    {
        SortBodiesParentsFirst();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var rb = pb.Owner!;
            CheckColliders(pb);
            if (FollowNodeBeforeStep(pb)) _movedBeforeStep = true;
            var body = pb.Body;
            if (rb.IsKinematic)
            {
                var p = pb.SyncedPosition;
                var q = pb.SyncedRotation;
                if (rb.TakeMoveTarget(out var tp, out var tq, p, q))
                {
                    var target = tp + PhysicsMath.Rotate(tq, pb.CenterOfMass);
                    body.Velocity = (target - (Vec3)body.Position) / dt;
                    body.AngularVelocity = PhysicsMath.AngularVelocityBetween(body.Orientation, tq, dt);
                    pb.DrivenThisStep = true;
                }
            }
            else
            {
                rb.ApplyPendingForces(body, dt);
            }

            pb.StepStartVelocity = body.Velocity;
        }
    }

    /// <summary>Teleports the body when code moved its node since the last sync.</summary>
    private static void FollowNode(PhysicsBody pb)
    {
        var node = pb.Node;
        var p = node.Position;
        var q = node.Rotation;
        if (p == pb.SyncedPosition && q == pb.SyncedRotation) return;
        // The orientation goes in with the position: each setter of the body re-fits its shapes in the broad phase,
        // and one re-fit per teleport halves that work for a skeleton of animated body parts.
        pb.Body.Data.Orientation = q;
        pb.Body.Position = p + PhysicsMath.Rotate(q, pb.CenterOfMass);
        pb.SyncedPosition = p;
        pb.SyncedRotation = q;
    }

    /// <summary>
    /// Teleports the body like <see cref="FollowNode"/>, but an awake kinematic body only gets its new pose: the broad
    /// phase is re-fitted once for all such bodies before the step (true when this body needs it). An immediate re-fit
    /// takes the shape out of the tree and puts it back with a box as tight as the shape, so an animated body part paid a
    /// re-insertion every step; the shared re-fit keeps a margin and re-inserts only the parts that left it.
    /// </summary>
    private static bool FollowNodeBeforeStep(PhysicsBody pb)
    {
        var body = pb.Body;
        if (!pb.Owner!.IsKinematic || !body.IsActive || body.EnableCcd)
        {
            FollowNode(pb);
            return false;
        }

        var node = pb.Node;
        var p = node.Position;
        var q = node.Rotation;
        if (p == pb.SyncedPosition && q == pb.SyncedRotation) return false;
        ref var data = ref body.Data;
        data.Orientation = q;
        data.Position = p + PhysicsMath.Rotate(q, pb.CenterOfMass);
        // What the body's own setter does besides the re-fit: contacts made at the old pose are void, and a moved
        // body stays awake.
        body.ClearContactCache();
        body.SetActivationState(true);
        pb.SyncedPosition = p;
        pb.SyncedRotation = q;
        return true;
    }

    /// <summary>
    /// Rebuilds the body when a collider on a child node moved relative to it or a scale changed, and moves colliders
    /// whose nearest rigid body is no longer this one (after a change of parent).
    /// </summary>
    private void CheckColliders(PhysicsBody pb)
    {
        bool rebuild = false;
        _scratchColliders.Clear();
        var owner = pb.Owner;
        var node = pb.Node;
        Quat toLocal = default;
        bool haveFrame = false;
        foreach (var c in pb.Colliders)
        {
            int stamp = c.Node.HierarchyStamp;
            if (stamp != c.CheckedStamp || c.CheckedHome != pb)
            {
                // Bodies switched on or off move their colliders themselves; only a change of parent can hand this
                // collider to another body unseen.
                if (c.FindBodyInParents() != owner)
                {
                    _scratchColliders.Add(c);
                    continue;
                }

                c.CheckedStamp = stamp;
                c.CheckedHome = pb;
            }

            var cn = c.Node;
            if (cn.LossyScale != c.BuiltScale) rebuild = true;
            if (cn == node || rebuild) continue;
            if (!haveFrame)
            {
                toLocal = Quat.Inverse(node.Rotation);
                haveFrame = true;
            }

            var rel = PhysicsMath.Rotate(toLocal, cn.Position - node.Position);
            var relRot = toLocal * cn.Rotation;
            if (Vec3.DistanceSquared(rel, c.BuiltPosition) > 1e-10f || MathF.Abs(Quat.Dot(relRot, c.BuiltRotation)) < 1f - 1e-7f)
                rebuild = true;
        }

        if (_scratchColliders.Count > 0)
        {
            foreach (var c in _scratchColliders) Rehome(c); // rebuilds this body without them
            _scratchColliders.Clear();
            return;
        }

        if (rebuild) pb.Rebuild(this);
    }

    private void WriteBackBodies()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            if (pb.Owner!.IsKinematic)
            {
                if (!pb.DrivenThisStep) continue;
                pb.DrivenThisStep = false;
                body.Velocity = Vec3.Zero;
                body.AngularVelocity = Vec3.Zero;
            }
            else if (!body.IsActive)
            {
                continue;
            }

            Quat q = body.Orientation;
            Vec3 position = body.Position;
            if (!PhysicsMath.IsFinite(q) || !PhysicsMath.IsFinite(position))
            {
                Diagnostics.Log.Error($"PhysicsWorld: {pb.Owner} blew up (non-finite pose); put back where it was, stopped.");
                body.Velocity = Vec3.Zero;
                body.AngularVelocity = Vec3.Zero;
                body.Orientation = pb.SyncedRotation;
                body.Position = pb.SyncedPosition + PhysicsMath.Rotate(pb.SyncedRotation, pb.CenterOfMass);
                continue;
            }

            q = PhysicsMath.NormalizeOrIdentity(q);
            pb.Node.SetPositionAndRotation(position - PhysicsMath.Rotate(q, pb.CenterOfMass), q);
            pb.WrittenThisStep = true; // read back below, once every parent has been written
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            if (pb.WrittenThisStep)
            {
                pb.WrittenThisStep = false;
                pb.SyncedPosition = pb.Node.Position;
                pb.SyncedRotation = pb.Node.Rotation;
            }
            else if (pb.Owner!.IsKinematic)
            {
                FollowNode(pb); // carried by a dynamic parent that just moved
            }
        }
    }

    private void SortBodiesParentsFirst()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            int stamp = pb.Node.HierarchyStamp;
            if (stamp == pb.DepthStamp) continue;
            int depth = 0;
            for (var n = pb.Node.Parent; n != null; n = n.Parent) depth++;
            pb.Depth = depth;
            pb.DepthStamp = stamp;
        }

        // Insertion sort: stable, and the list is nearly always sorted already.
        for (int i = 1; i < _bodies.Count; i++)
        {
            var item = _bodies[i];
            int j = i - 1;
            while (j >= 0 && _bodies[j].Depth > item.Depth)
            {
                _bodies[j + 1] = _bodies[j];
                j--;
            }

            _bodies[j + 1] = item;
        }
    }

    private void DeliverEvents()
    {
        var runtime = Scene.Runtime;
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var node = e.Self.Node;
            Dispatch(runtime, node, e);
            var bodyNode = e.SelfBody?.Node;
            if (bodyNode != null && bodyNode != node) Dispatch(runtime, bodyNode, e);
        }

        _events.Clear();
    }

    private static void Dispatch(Runtime runtime, SceneNode node, in PhysicsEvent e)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (e.Collision != null)
            {
                if (c is not ICollisionListener listener) continue;
                try
                {
                    switch (e.Kind)
                    {
                        case PhysicsEventKind.Enter: listener.OnCollisionEnter(e.Collision); break;
                        case PhysicsEventKind.Stay: listener.OnCollisionStay(e.Collision); break;
                        default: listener.OnCollisionExit(e.Collision); break;
                    }
                }
                catch (Exception ex)
                {
                    runtime.ReportException(ex, c, "OnCollision" + e.Kind);
                }
            }
            else
            {
                if (c is not ITriggerListener listener) continue;
                try
                {
                    switch (e.Kind)
                    {
                        case PhysicsEventKind.Enter: listener.OnTriggerEnter(e.Other); break;
                        case PhysicsEventKind.Stay: listener.OnTriggerStay(e.Other); break;
                        default: listener.OnTriggerExit(e.Other); break;
                    }
                }
                catch (Exception ex)
                {
                    runtime.ReportException(ex, c, "OnTrigger" + e.Kind);
                }
            }
        }
    }

    // ---- registration (components call these from OnEnable / OnDisable) ---------------------------------

    internal void AddCollider(Collider c)
    {
        if (_disposed || c.Home != null) return;
        if (c.RegistryIndex < 0)
        {
            c.PhysicsId = _nextColliderId++;
            c.RegistryIndex = _colliders.Count;
            _colliders.Add(c);
            _layerRegistryStale = true;
        }

        // A collider woken just before its rigid body in the same activation (a pooled shell: collider, then body)
        // waits for the body rather than becoming static geometry for an instant and being moved over at once.
        if (c.BodyIsJoining())
        {
            _waitingColliders.Add(c);
            return;
        }

        Attach(c, FindHome(c));
    }

    /// <summary>Colliders whose body did not join after all become what they would have been without waiting.</summary>
    private void AttachWaitingColliders()
    {
        for (int i = 0; i < _waitingColliders.Count; i++)
        {
            var c = _waitingColliders[i];
            if (c.World == this && c.RegistryIndex >= 0 && c.Home == null) Attach(c, FindHome(c));
        }

        _waitingColliders.Clear();
    }

    internal void RemoveCollider(Collider c)
    {
        if (_disposed) return;
        if (c.Home != null) Detach(c, rebuild: true);
        int index = c.RegistryIndex;
        if (index >= 0 && index < _colliders.Count && _colliders[index] == c)
        {
            var last = _colliders[^1];
            _colliders[index] = last;
            last.RegistryIndex = index;
            _colliders.RemoveAt(_colliders.Count - 1);
            _layerRegistryStale = true;
        }

        c.RegistryIndex = -1;
        c.World = null;
    }

    internal void ColliderShapeChanged(Collider c)
    {
        if (!_disposed && c.Home != null) c.Home.Rebuild(this);
    }

    internal void AddBody(RigidBody rb)
    {
        if (_disposed || rb.Body != null) return;
        PhysicsBody pb;
        var parked = rb.Parked;
        if (parked != null && _parked.Remove(parked) && !parked.Body.IsActive)
        {
            // Switched off and on again (a pooled effect): the same Jitter body, so waking it makes no garbage.
            pb = parked;
            pb.ResetForReuse();
        }
        else
        {
            if (parked != null && parked.Body.IsValid) _world.Remove(parked.Body);
            pb = new PhysicsBody(_world.CreateRigidBody(), rb, rb.Node);
        }

        rb.Parked = null;
        var body = pb.Body;
        rb.Body = pb;
        rb.Initialise(body);
        _bodies.Add(pb);

        // Colliders already in the world under this node now belong to this body.
        _scratchColliders.Clear();
        rb.Node.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World != this || c.RegistryIndex < 0 || c.FindBodyInParents() != rb) continue;
            if (c.Home != null) Detach(c, rebuild: true);
            c.Home = pb;
            pb.Colliders.Add(c);
        }

        _scratchColliders.Clear();
        pb.Rebuild(this);
    }

    internal void RemoveBody(RigidBody rb)
    {
        var pb = rb.Body;
        if (_disposed || pb == null) return;
        rb.Capture(pb.Body);
        while (pb.Joints.Count > 0) Unbuild(pb.Joints[^1]);

        foreach (var c in pb.Colliders)
        {
            foreach (var s in c.Shapes) ForgetShape(s);
            c.Shapes.Clear();
            c.Home = null;
        }

        _orphans.Clear();
        _orphans.AddRange(pb.Colliders);
        pb.Colliders.Clear();
        Park(pb);
        _bodies.Remove(pb);
        rb.Body = null;

        // Colliders that stay active move to the next body up, or become static geometry.
        foreach (var c in _orphans)
            if (c.RegistryIndex >= 0 && c.Enabled && c.Node.ActiveInHierarchy && c.IsAlive) Attach(c, FindHome(c));
        _orphans.Clear();
    }

    /// <summary>
    /// Keeps a body whose component was switched off for when it is switched on again: shapeless, still and asleep, it
    /// takes no part in the simulation and nothing can touch it.
    /// </summary>
    private void Park(PhysicsBody pb)
    {
        var body = pb.Body;
        pb.RemoveAllShapes();
        if (body.MotionType != MotionType.Kinematic) body.MotionType = MotionType.Kinematic;
        body.Velocity = Vec3.Zero;
        body.AngularVelocity = Vec3.Zero;
        // Asleep at once, alone in its island now that its contacts and joints are gone. A body only told to sleep
        // goes on for a step and then falls asleep at the start of the next one even if woken in between (waking an
        // awake body does not keep it awake): a shell taken again in that step hung in the air.
        var island = body.Island;
        if (body.IsActive && island.Bodies.Count == 1) _world.ForceSleepIsland(island);
        if (body.IsActive)
        {
            _world.Remove(body);
            return;
        }

        pb.Owner!.Parked = pb;
        _parked.Add(pb);
    }

    /// <summary>A switched-off rigid body is being destroyed: its parked Jitter body goes for good.</summary>
    internal void ForgetParked(RigidBody rb)
    {
        var pb = rb.Parked;
        rb.Parked = null;
        if (_disposed || pb == null || !_parked.Remove(pb)) return;
        _world.Remove(pb.Body);
    }

    internal void BodyMotionChanged(RigidBody rb)
    {
        var pb = rb.Body;
        if (_disposed || pb == null) return;
        rb.WriteSettings(pb.Body);
        if (rb.IsKinematic)
        {
            pb.Body.Velocity = Vec3.Zero;
            pb.Body.AngularVelocity = Vec3.Zero;
        }
        else
        {
            pb.ApplyMass(rb.Mass);
            pb.Body.SetActivationState(true);
        }
    }

    internal void TeleportNow(RigidBody rb)
    {
        if (!_disposed && rb.Body != null) FollowNode(rb.Body);
    }

    internal void AddJoint(Joint j)
    {
        if (_disposed || _joints.Contains(j)) return;
        _joints.Add(j);
        j.NeedsBuild = true;
        if (j.Node.GetComponent<RigidBody>() == null)
            Diagnostics.Log.Error($"{j}: a joint needs a RigidBody on its own node; it does nothing until one is there.");
        TryBuild(j);
    }

    internal void RemoveJoint(Joint j)
    {
        if (_disposed) return;
        Unbuild(j);
        _joints.Remove(j);
    }

    internal void RememberShape(RigidBodyShape shape, Collider owner) => _shapeOwners[shape.ShapeId] = owner;

    internal void ForgetShape(RigidBodyShape shape) => _shapeOwners.Remove(shape.ShapeId);

    private PhysicsBody FindHome(Collider c)
    {
        var rb = c.FindBodyInParents();
        if (rb?.Body != null && rb.World == this) return rb.Body;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Friction = 0.6f;
        var home = new PhysicsBody(body, null, c.Node);
        _staticHomes.Add(home);
        return home;
    }

    private void Attach(Collider c, PhysicsBody home)
    {
        c.Home = home;
        home.Colliders.Add(c);
        home.Rebuild(this);
    }

    private void Detach(Collider c, bool rebuild)
    {
        var home = c.Home!;
        foreach (var s in c.Shapes) ForgetShape(s);
        home.Colliders.Remove(c);
        c.Home = null;
        if (home.IsStatic)
        {
            // A static holder carries exactly one collider: it goes with it.
            home.RemoveAllShapes();
            _world.Remove(home.Body);
            _staticHomes.Remove(home);
        }
        else if (rebuild)
        {
            home.Rebuild(this);
        }

        c.Shapes.Clear();
    }

    private void Rehome(Collider c)
    {
        if (c.Home != null) Detach(c, rebuild: true);
        Attach(c, FindHome(c));
    }

    private void BuildJoints()
    {
        for (int i = 0; i < _joints.Count; i++) TryBuild(_joints[i]);
    }

    private void TryBuild(Joint j)
    {
        var own = j.OwnBody?.Body;
        var connectedBody = j.ConnectedBody;
        var connected = connectedBody?.Body;
        bool ready = own != null && (connectedBody == null || connected != null) && own != connected;
        if (!ready)
        {
            if (j.BuiltBody != null) Unbuild(j);
            return;
        }

        if (!j.NeedsBuild && j.BuiltBody == own && j.BuiltConnected == connected) return;
        Unbuild(j);
        j.NeedsBuild = false;
        try
        {
            j.CreateConstraints(_world, connected?.Body ?? _world.NullBody, own!.Body, j.WorldAnchor, j.WorldAxis);
        }
        catch (ArgumentException e)
        {
            Diagnostics.Log.Error($"{j}: could not be set up ({e.Message}).");
            j.RemoveConstraints(_world);
            return;
        }

        j.BuiltBody = own;
        j.BuiltConnected = connected;
        own.Joints.Add(j);
        connected?.Joints.Add(j);
    }

    private void Unbuild(Joint j)
    {
        j.RemoveConstraints(_world);
        j.BuiltBody?.Joints.Remove(j);
        j.BuiltConnected?.Joints.Remove(j);
        j.BuiltBody = null;
        j.BuiltConnected = null;
        j.NeedsBuild = true;
    }
}
