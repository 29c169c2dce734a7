namespace Korvane.Platform.Navigation;

/// <summary>
/// The simulated body of a navigation agent: a point kept on the mesh that follows a path at <see cref="Speed"/>,
/// speeding up and braking at <see cref="Acceleration"/>, with a yaw that turns towards its motion at
/// <see cref="AngularSpeed"/>. It moves only when stepped with <see cref="Update"/> (or by a <see cref="NavCrowd"/>);
/// whoever owns it decides whether a scene node follows <see cref="NextPosition"/> and <see cref="Rotation"/>.
/// Tuning values refuse non-finite numbers (the old value stays) and treat negative ones as zero.
/// </summary>
/// <remarks>
/// Paths are planned synchronously. <see cref="SetDestination"/> is cheap to call every frame: a target that stays in
/// the current corridor (or steps into a polygon next to its end) only moves the path's end; a full replan happens
/// when the target leaves the corridor, or, for a corridor patched that way, once <see cref="RepathInterval"/> has
/// passed; a moving target that cannot be reached is replanned at most once per interval. Nothing here allocates once the path buffers have grown to the level's longest path.
/// </remarks>
public sealed class NavAgentSimulation
{
    // Movement shorter than this per frame does not turn the agent.
    private const float TurnSpeedThreshold = 0.05f;

    // The agent has arrived when the path left is this much beyond the stopping distance or less.
    private const float ArrivalTolerance = 1e-3f;

    // Longest corridor patched by appending polygons before a full replan is forced.
    private const int MaxPatchedCorridor = 512;

    private readonly NavPath _path = new();
    private float _topSpeed = 3.5f;
    private float _angularSpeed = 120f;
    private float _acceleration = 8f;
    private float _stoppingDistance = 0f;
    private float _radius = 0.4f;
    private float _repathInterval = 0.5f;
    private NavMesh? _mesh;
    private int _polygon = -1;
    private Vec3 _position;
    private Vec3 _destination;
    private Vec3 _end;
    private Vec3 _requested;
    private bool _hasDestination;
    private bool _hasPath;
    private bool _pending;
    private bool _cornersDirty;
    private bool _replanDue;
    private float _sincePlan;
    private float _remaining;
    private float _speed;
    private float _yaw;

    /// <summary>Creates an agent on <paramref name="mesh"/> (place it with <see cref="Warp"/>).</summary>
    /// <param name="mesh">The mesh to walk on; may be set later.</param>
    public NavAgentSimulation(NavMesh? mesh = null) => _mesh = mesh;

    /// <summary>The mesh walked on. Setting it drops the path and places the agent on the new mesh if it can.</summary>
    public NavMesh? Mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            _mesh = value;
            _polygon = -1;
            DropPath();
            if (value != null) Warp(_position);
        }
    }

    /// <summary>Which polygons the agent may use and their costs; all at cost 1 when null.</summary>
    public NavQueryFilter? Filter { get; set; }

    /// <summary>Top speed along the path in metres per second.</summary>
    public float Speed
    {
        get => _topSpeed;
        set => _topSpeed = Tuning(value, _topSpeed);
    }

    /// <summary>How fast the yaw turns towards the motion, in degrees per second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = Tuning(value, _angularSpeed);
    }

    /// <summary>How fast the speed changes, in metres per second squared.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = Tuning(value, _acceleration);
    }

    /// <summary>The agent stops when the path left is this long or shorter.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = Tuning(value, _stoppingDistance);
    }

    /// <summary>When true the agent slows down in time to stop at the end of its path.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>The agent's radius, used to keep agents apart in a <see cref="NavCrowd"/>.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = Tuning(value, _radius);
    }

    /// <summary>
    /// The longest time, in seconds, a patched corridor is followed before the path is planned afresh; also the
    /// shortest time between replans towards a moving target that cannot be reached.
    /// </summary>
    public float RepathInterval
    {
        get => _repathInterval;
        set => _repathInterval = Tuning(value, _repathInterval);
    }

    /// <summary>While true the agent keeps its path but brakes to a stand and does not follow it.</summary>
    public bool IsStopped { get; set; }

    /// <summary>The simulated position, on the mesh. Setting it moves the agent over the mesh towards the value
    /// (it does not cross walls) and keeps it on the mesh; use <see cref="Warp"/> to jump.</summary>
    public Vec3 NextPosition
    {
        get => _position;
        set => PullTo(value);
    }

    /// <summary>True while the agent stands on a polygon of its mesh.</summary>
    public bool IsOnNavMesh => _mesh != null && _polygon >= 0;

    /// <summary>The polygon under the agent, or -1.</summary>
    public int CurrentPolygon => _polygon;

    /// <summary>The last destination asked for.</summary>
    public Vec3 Destination => _destination;

    /// <summary>True while the agent has a path (complete or partial).</summary>
    public bool HasPath => _hasPath;

    /// <summary>
    /// True while a destination is set but no path could be planned yet (the agent is not on a mesh). Paths are
    /// planned synchronously, so this is false once <see cref="SetDestination"/> returns true, even for a target that
    /// cannot be reached (which gets a partial path).
    /// </summary>
    public bool PathPending => _pending;

    /// <summary>Whether the current path reaches the destination.</summary>
    public NavPathStatus PathStatus => _hasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>The current path: corners from the agent's position to the end, and the corridor.</summary>
    public NavPath Path
    {
        get
        {
            RefreshCorners();
            return _path;
        }
    }

    /// <summary>
    /// The length of the path left along its corners; +infinity while a path is pending (never 0 then), 0 without a
    /// destination.
    /// </summary>
    public float RemainingDistance
    {
        get
        {
            if (_pending) return float.PositiveInfinity;
            if (!_hasPath) return 0f;
            RefreshCorners();
            return _remaining;
        }
    }

    /// <summary>The velocity the agent actually moved with in its last step.</summary>
    public Vec3 Velocity { get; private set; }

    /// <summary>The velocity the agent wants: towards the next corner at the braking-limited speed, plus avoidance.</summary>
    public Vec3 DesiredVelocity { get; private set; }

    /// <summary>The simulated heading in degrees (0 faces +Z, 90 faces +X). Setting it turns the agent at once.</summary>
    public float Yaw
    {
        get => _yaw;
        set
        {
            if (float.IsFinite(value)) _yaw = Repeat(value);
        }
    }

    /// <summary>The simulated heading as a rotation about +Y.</summary>
    public Quat Rotation => Quat.CreateFromAxisAngle(Vec3.UnitY, _yaw * (MathF.PI / 180f));

    /// <summary>How many full path searches the agent has run (for tests of the replanning rules).</summary>
    internal int PlanCount { get; private set; }

    /// <summary>The avoidance velocity a crowd added this step.</summary>
    internal Vec3 Avoidance { get; set; }

    /// <summary>
    /// Places the agent on the mesh point nearest <paramref name="position"/> (within
    /// <see cref="NavMesh.PathStartSnapDistance"/>), stops it, and replans towards its destination if it has one.
    /// </summary>
    /// <param name="position">Where to place the agent.</param>
    /// <returns>False when there is no mesh point near enough (the agent keeps the position, off the mesh).</returns>
    public bool Warp(Vec3 position)
    {
        if (!NavMesh.IsFinite(position)) return false;
        Velocity = Vec3.Zero;
        DesiredVelocity = Vec3.Zero;
        _speed = 0f;
        _position = position;
        _polygon = -1;
        if (_mesh == null) return false;
        _polygon = _mesh.Locate(position, -1, NavMesh.PathStartSnapDistance, Filter, out Vec3 onMesh);
        if (_polygon < 0)
        {
            if (_hasDestination) _pending = true;
            _hasPath = false;
            return false;
        }
        _position = onMesh;
        if (_hasDestination) Plan();
        return true;
    }

    /// <summary>
    /// Asks the agent to go to <paramref name="target"/>. Cheap when the target stays in the current corridor.
    /// </summary>
    /// <param name="target">Where to go.</param>
    /// <returns>
    /// True when the agent has a path towards the target (a partial one if it cannot be reached); false for a
    /// non-finite target (ignored) or while the agent is off the mesh (the request then stays pending).
    /// </returns>
    public bool SetDestination(Vec3 target)
    {
        if (!NavMesh.IsFinite(target)) return false;
        _destination = target;
        _hasDestination = true;
        if (_mesh == null || _polygon < 0)
        {
            _pending = true;
            _hasPath = false;
            return false;
        }
        if (_hasPath && Vec3.DistanceSquared(target, _requested) < 1e-8f) return true;
        if (_hasPath && TryRetarget(target)) return true;
        if (_hasPath && _path.Status == NavPathStatus.Partial && _sincePlan < RepathInterval)
        {
            // Chasing a target that cannot be reached: its nearest reachable point moves slowly, so the search
            // (which has to rule out the whole island) runs at most once per interval.
            _replanDue = true;
            return true;
        }
        Plan();
        return true;
    }

    /// <summary>Forgets the destination and the path.</summary>
    public void ResetPath()
    {
        _hasDestination = false;
        DropPath();
    }

    /// <summary>Steps the agent alone (without crowd avoidance) by <paramref name="deltaTime"/> seconds.</summary>
    /// <param name="deltaTime">Frame time; non-finite or negative values count as zero, long ones are capped.</param>
    public void Update(float deltaTime)
    {
        float dt = SanitiseDelta(deltaTime);
        if (!Prepare(dt)) return;
        Avoidance = Vec3.Zero;
        Integrate(dt);
    }

    /// <summary>A tuning value as set: negative values count as zero, non-finite ones are ignored.</summary>
    private static float Tuning(float value, float current) => float.IsFinite(value) ? MathF.Max(0f, value) : current;

    internal static float SanitiseDelta(float deltaTime) =>
        float.IsFinite(deltaTime) && deltaTime > 0f ? MathF.Min(deltaTime, 0.25f) : 0f;

    /// <summary>First half of a step: replans what is due and works out the desired velocity.</summary>
    internal bool Prepare(float dt)
    {
        if (dt <= 0f || _mesh == null) return false;
        _sincePlan += dt;
        if (_polygon < 0 && !Warp(_position)) return false;
        if (_pending && _hasDestination) Plan();
        else if (_hasPath && _replanDue && _sincePlan >= RepathInterval) Plan();

        RefreshCorners();
        float targetSpeed = 0f;
        Vec3 direction = Vec3.Zero;
        if (_hasPath && !IsStopped && _path.CornerCount >= 2)
        {
            float left = _remaining - MathF.Max(0f, StoppingDistance);
            if (left > ArrivalTolerance)
            {
                targetSpeed = MathF.Max(0f, Speed);
                if (AutoBraking) targetSpeed = MathF.Min(targetSpeed, MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * left));
                direction = FlatDirection(_path.Corners[1] - _position);
            }
        }
        float accel = MathF.Max(0f, Acceleration);
        _speed = MoveTowards(_speed, targetSpeed, accel * dt);
        if (!AutoBraking && targetSpeed == 0f) _speed = 0f;
        DesiredVelocity = direction * targetSpeed;
        return true;
    }

    /// <summary>Second half of a step: walks along the corners, adds avoidance, stays on the mesh, turns.</summary>
    internal void Integrate(float dt)
    {
        if (dt <= 0f || _mesh == null || _polygon < 0) return;
        Vec3 start = _position;
        Vec3 target = _position;
        if (_hasPath && _speed > 0f)
        {
            float step = _speed * dt;
            // Never walk past the stopping point, however fast the agent is going.
            step = MathF.Min(step, MathF.Max(0f, _remaining - MathF.Max(0f, StoppingDistance)));
            target = AlongCorners(step);
        }
        target += Avoidance * dt;
        if (Vec3.DistanceSquared(target, start) > 0f) MoveOnMesh(target);
        Velocity = (_position - start) / dt;
        DesiredVelocity += Avoidance;
        Turn(dt);
    }

    /// <summary>Moves the agent over the mesh towards <paramref name="target"/>, used by crowd separation too.</summary>
    internal void MoveOnMesh(Vec3 target)
    {
        if (_mesh == null || _polygon < 0) return;
        int polygon = _mesh.MoveAlongSurface(_polygon, _position, target, Filter, out Vec3 result);
        SetPolygonAndPosition(polygon, result);
    }

    private void PullTo(Vec3 value)
    {
        if (!NavMesh.IsFinite(value)) return;
        if (_mesh == null)
        {
            _position = value;
            return;
        }
        if (_polygon < 0)
        {
            Warp(value);
            return;
        }
        int polygon = _mesh.MoveAlongSurface(_polygon, _position, value, Filter, out Vec3 result);
        // A body that left this floor (a fall, a lift) takes the agent with it when there is mesh under it. Only a
        // change of floor does: sideways, walls and ledges hold.
        if (MathF.Abs(result.Y - value.Y) > _mesh.Settings.StepHeight)
        {
            int near = _mesh.Locate(value, -1, NavMesh.PathStartSnapDistance, Filter, out Vec3 onMesh);
            if (near >= 0 && Vec3.Distance(onMesh, value) < Vec3.Distance(result, value))
            {
                polygon = near;
                result = onMesh;
            }
        }
        SetPolygonAndPosition(polygon, result);
    }

    private void SetPolygonAndPosition(int polygon, Vec3 position)
    {
        _position = position;
        _cornersDirty = true;
        if (polygon == _polygon) return;
        _polygon = polygon;
        if (_hasPath) FollowCorridor();
    }

    /// <summary>Keeps the corridor starting at the agent's polygon after it moved.</summary>
    private void FollowCorridor()
    {
        ReadOnlySpan<int> corridor = _path.Polygons;
        for (int i = 0; i < corridor.Length; i++)
        {
            if (corridor[i] != _polygon) continue;
            _path.RemoveFirstPolygons(i);
            return;
        }
        if (corridor.Length > 0 && _mesh!.AreNeighbours(_polygon, corridor[0]))
        {
            _path.InsertFirstPolygon(_polygon);
            return;
        }
        if (_hasDestination) Plan();
    }

    private bool TryRetarget(Vec3 target)
    {
        if (_path.Status != NavPathStatus.Complete || _replanDue && _sincePlan >= RepathInterval) return false;
        ReadOnlySpan<int> corridor = _path.Polygons;
        if (corridor.Length == 0) return false;
        int last = corridor[^1];
        int polygon = _mesh!.Locate(target, last, NavMesh.PathEndSnapDistance, Filter, out Vec3 onMesh);
        if (polygon < 0) return false;
        for (int i = corridor.Length - 1; i >= 0; i--)
        {
            if (corridor[i] != polygon) continue;
            _path.TruncatePolygons(i + 1);
            Retargeted(target, onMesh);
            return true;
        }
        if (corridor.Length >= MaxPatchedCorridor || !_mesh.AreNeighbours(last, polygon)) return false;
        _path.AddPolygon(polygon);
        _replanDue = true;
        Retargeted(target, onMesh);
        return true;
    }

    private void Retargeted(Vec3 target, Vec3 end)
    {
        _requested = target;
        _path.Target = target;
        _end = end;
        _cornersDirty = true;
        RefreshCorners();
    }

    private void Plan()
    {
        PlanCount++;
        _pending = false;
        _replanDue = false;
        _sincePlan = 0f;
        _requested = _destination;
        if (_mesh == null || _polygon < 0 || !_mesh.PlanFrom(_polygon, _position, _destination, _path, Filter ?? _mesh.DefaultFilter))
        {
            _pending = true;
            _hasPath = false;
            return;
        }
        _hasPath = true;
        _end = _path.End;
        _cornersDirty = false;
        _remaining = _path.Length;
    }

    private void DropPath()
    {
        _hasPath = false;
        _pending = false;
        _replanDue = false;
        _remaining = 0f;
        _path.Clear();
    }

    private void RefreshCorners()
    {
        if (!_cornersDirty || !_hasPath || _mesh == null) return;
        _cornersDirty = false;
        _mesh.PullCorners(_position, _end, _path);
        _remaining = _path.Length;
    }

    /// <summary>The point <paramref name="step"/> metres further along the corners.</summary>
    private Vec3 AlongCorners(float step)
    {
        ReadOnlySpan<Vec3> corners = _path.Corners;
        Vec3 at = _position;
        for (int i = 1; i < corners.Length; i++)
        {
            float length = Vec3.Distance(at, corners[i]);
            if (step <= length)
                return length > 0f ? at + (corners[i] - at) * (step / length) : at;
            step -= length;
            at = corners[i];
        }
        return at;
    }

    private void Turn(float dt)
    {
        var flat = new Vec3(Velocity.X, 0f, Velocity.Z);
        if (flat.Length() < TurnSpeedThreshold) return;
        float wanted = MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI);
        float delta = DeltaAngle(_yaw, wanted);
        float maxTurn = MathF.Max(0f, AngularSpeed) * dt;
        _yaw = Repeat(_yaw + Math.Clamp(delta, -maxTurn, maxTurn));
    }

    private static Vec3 FlatDirection(Vec3 v)
    {
        var flat = new Vec3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length > 1e-6f ? flat / length : Vec3.Zero;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float Repeat(float degrees)
    {
        float r = degrees % 360f;
        return r < 0f ? r + 360f : r;
    }

    private static float DeltaAngle(float from, float to)
    {
        float d = Repeat(to - from);
        return d > 180f ? d - 360f : d;
    }
}
