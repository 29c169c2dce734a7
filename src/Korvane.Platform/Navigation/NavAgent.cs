using Korvane.Platform.Scenes;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Moves its node on the scene's navigation mesh: plans a path to <see cref="Destination"/>, steers along it and keeps
/// a simulated position (<see cref="NextPosition"/>). With <see cref="UpdatePosition"/> or <see cref="UpdateRotation"/>
/// off it leaves the node alone (so animation can drive the body) but keeps simulating.
/// </summary>
public sealed class NavAgent : Component
{
    [NoClone] private NavAgentSimulation _sim = new();
    [NoClone] private Vec3 _lastWritten;
    [NoClone] private bool _written;
    private float _speed = 3.5f, _angularSpeed = 120f, _acceleration = 8f, _stoppingDistance, _radius = 0.4f;
    private bool _autoBraking = true;

    /// <summary>Whether the agent moves its node to the simulated position each frame.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns its node to face where it moves.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Top speed in metres per second.</summary>
    public float Speed { get => _speed; set { _speed = value; _sim.Speed = value; } }

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed { get => _angularSpeed; set { _angularSpeed = value; _sim.AngularSpeed = value; } }

    /// <summary>How fast the agent reaches its speed, in metres per second squared.</summary>
    public float Acceleration { get => _acceleration; set { _acceleration = value; _sim.Acceleration = value; } }

    /// <summary>How close to the destination counts as arrived.</summary>
    public float StoppingDistance { get => _stoppingDistance; set { _stoppingDistance = value; _sim.StoppingDistance = value; } }

    /// <summary>The agent's radius, for avoidance.</summary>
    public float Radius { get => _radius; set { _radius = value; _sim.Radius = value; } }

    /// <summary>Whether the agent slows down as it reaches the destination.</summary>
    public bool AutoBraking { get => _autoBraking; set { _autoBraking = value; _sim.AutoBraking = value; } }

    /// <summary>Holds the agent where it is (it keeps its path).</summary>
    public bool IsStopped { get => _sim.IsStopped; set => _sim.IsStopped = value; }

    /// <summary>The destination asked for last; setting it is the same as <see cref="SetDestination"/>.</summary>
    public Vec3 Destination { get => _sim.Destination; set => SetDestination(value); }

    /// <summary>
    /// The simulated position. Setting it pulls the agent towards the value over the mesh (it never crosses walls).
    /// </summary>
    public Vec3 NextPosition { get => _sim.NextPosition; set => _sim.NextPosition = value; }

    /// <summary>The path's corners from the agent's position to the end.</summary>
    public NavPath Path => _sim.Path;

    /// <summary>True while a path exists.</summary>
    public bool HasPath => _sim.HasPath;

    /// <summary>True while a requested path cannot be planned yet (no mesh, or the agent is off it). Paths are computed at once.</summary>
    public bool PathPending => _sim.PathPending;

    /// <summary>Complete, partial (target unreachable: the path ends at the nearest reachable point) or invalid.</summary>
    public NavPathStatus PathStatus => _sim.PathStatus;

    /// <summary>Distance left along the path; never 0 while a path is pending (infinity then).</summary>
    public float RemainingDistance => _sim.RemainingDistance;

    /// <summary>The agent's velocity.</summary>
    public Vec3 Velocity => _sim.Velocity;

    /// <summary>The velocity the agent wants along its path, before avoidance.</summary>
    public Vec3 DesiredVelocity => _sim.DesiredVelocity;

    /// <summary>True when the agent stands on the mesh.</summary>
    public bool IsOnNavMesh => _sim.IsOnNavMesh;

    /// <summary>The filter (area costs and flags) the agent plans with.</summary>
    public NavQueryFilter? Filter { get => _sim.Filter; set => _sim.Filter = value; }

    internal NavAgentSimulation Simulation => _sim;

    /// <summary>Asks for a path to <paramref name="target"/>; cheap to call every frame.</summary>
    public bool SetDestination(Vec3 target) => _sim.SetDestination(target);

    /// <summary>Forgets the destination and path.</summary>
    public void ResetPath() => _sim.ResetPath();

    /// <summary>Moves the agent (and, with <see cref="UpdatePosition"/>, its node) to <paramref name="position"/> at once.</summary>
    public bool Warp(Vec3 position)
    {
        bool ok = _sim.Warp(position);
        if (UpdatePosition && IsAttached) WriteNode(_sim.NextPosition);
        return ok;
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _sim = new NavAgentSimulation
        {
            Speed = _speed, AngularSpeed = _angularSpeed, Acceleration = _acceleration,
            StoppingDistance = _stoppingDistance, Radius = _radius, AutoBraking = _autoBraking,
        };
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Scene!.GetSystem<NavigationSystem>().Register(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        if (Scene != null && Scene.TryGetSystem<NavigationSystem>(out var nav)) nav.Unregister(this);
    }

    internal void AttachMesh(NavMesh? mesh)
    {
        if (_sim.Mesh == mesh) return;
        _sim.Mesh = mesh;
        _sim.Yaw = LinearMath.KMath.EulerAngles(Node.Rotation).Y;
        _sim.Warp(Node.Position);
        _written = false;
    }

    /// <summary>A node moved by someone else (a teleport, a cutscene) drags the agent with it.</summary>
    internal void PullFromNode()
    {
        if (!UpdatePosition || !_written) return;
        var p = Node.Position;
        if (Vec3.DistanceSquared(p, _lastWritten) > 1e-6f) _sim.NextPosition = p;
    }

    internal void PushToNode()
    {
        if (UpdatePosition) WriteNode(_sim.NextPosition);
        if (UpdateRotation && _sim.HasPath && _sim.Velocity.LengthSquared() > 1e-6f) Node.Rotation = _sim.Rotation;
    }

    private void WriteNode(Vec3 position)
    {
        Node.Position = position;
        _lastWritten = Node.Position;
        _written = true;
    }
}
