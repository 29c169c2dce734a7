using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>Welds this node's body to <see cref="Joint.ConnectedBody"/> (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    private WeldJoint? _weld;

    /// <inheritdoc />
    public override float AnchorError => _weld != null ? Distance(_weld.BallSocket) : 0f;

    internal override void CreateConstraints(JWorld world, JRigidBody connected, JRigidBody own, Vec3 worldAnchor, Vec3 worldAxis) =>
        _weld = new WeldJoint(world, connected, own, worldAnchor);

    internal override void RemoveConstraints(JWorld world)
    {
        if (_weld == null) return;
        foreach (var c in _weld.Constraints) Remove(world, c);
        _weld = null;
    }
}
