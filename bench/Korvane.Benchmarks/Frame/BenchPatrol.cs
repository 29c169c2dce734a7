using Korvane.Common;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Navigation;
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Frame;

/// <summary>
/// Stands in for a soldier's brain in the frame benchmark: walks the soldier's agent between seeded points of a
/// patrol route, feeds the walk to the animation, and fires the soldier's gun at its aim point every
/// <see cref="ShotInterval"/> seconds.
/// </summary>
public sealed class BenchPatrol : Component
{
    /// <summary>Route points the agent walks in turn.</summary>
    public Vec3[] Route { get; set; } = Array.Empty<Vec3>();

    /// <summary>Seconds between shots; 0 for none.</summary>
    public float ShotInterval { get; set; } = 0.5f;

    /// <summary>Seconds before the first shot, so the soldiers do not all fire in one frame.</summary>
    public float ShotPhase { get; set; }

    /// <summary>What the soldier shoots at.</summary>
    public SceneNode? AimTarget { get; set; }

    private NavAgent _agent = null!;
    private SoldierShowDriver? _driver;
    private GunAtt? _gun;
    private int _next;
    private float _shotTimer;

    /// <inheritdoc />
    protected override void OnStart()
    {
        _agent = Node.GetComponent<NavAgent>()!;
        _driver = Node.GetComponent<SoldierShowDriver>();
        _gun = Node.GetComponentInChildren<GunAtt>();
        if (_gun != null) _gun.maxClipCapacity = _gun.currentClipCapacity = int.MaxValue;
        _shotTimer = ShotPhase;
        if (Route.Length > 0) _agent.SetDestination(Route[0]);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Route.Length > 0 && !_agent.PathPending && _agent.RemainingDistance <= 0.5f)
        {
            _next = (_next + 1) % Route.Length;
            _agent.SetDestination(Route[_next]);
        }
        if (_driver != null)
        {
            Vec3 local = Vec3.Transform(_agent.Velocity, Quat.Inverse(Node.Rotation));
            _driver.Velocity = new Vec2(local.X, local.Z);
        }
        if (_gun == null || AimTarget == null || ShotInterval <= 0f) return;
        _shotTimer -= Node.Scene!.Runtime.Clock.DeltaTime;
        if (_shotTimer > 0f) return;
        _shotTimer += ShotInterval;
        _gun.Fire(Node, AimTarget, AimTarget.Position, out _, out _, Quat.Identity, LayerMask.Everything, 0f);
    }
}
