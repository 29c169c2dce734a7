using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// A ragdoll shoulder, hip or neck: a ball socket at <see cref="Joint.Anchor"/> whose bone axis
/// (<see cref="Joint.Axis"/>) may swing up to <see cref="SwingLimit"/> degrees away from its rest direction and twist
/// about itself between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private float _swingLimit = 40f;
    private float _lowTwistLimit = -20f;
    private float _highTwistLimit = 70f;

    private BallSocket? _socket;
    private ConeLimit? _cone;
    private Jitter2.Dynamics.Constraints.TwistAngle? _twist;

    /// <summary>The largest swing of the bone axis from its rest direction, in degrees (1 to 179).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = Checked(value, _swingLimit, nameof(SwingLimit));
            Invalidate();
        }
    }

    /// <summary>The lowest twist about the bone axis, in degrees (−180 to 180).</summary>
    public float LowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = Checked(value, _lowTwistLimit, nameof(LowTwistLimit));
            Invalidate();
        }
    }

    /// <summary>The highest twist about the bone axis, in degrees (−180 to 180).</summary>
    public float HighTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = Checked(value, _highTwistLimit, nameof(HighTwistLimit));
            Invalidate();
        }
    }

    /// <summary>The current swing from the rest direction, in degrees (0 when not built).</summary>
    public float SwingAngle => _cone != null && _cone.IsValid ? (float)_cone.Angle.Degree : 0f;

    /// <summary>The current twist from the rest pose, in degrees (0 when not built).</summary>
    public float TwistAngle => _twist != null && _twist.IsValid ? (float)_twist.Angle.Degree : 0f;

    /// <inheritdoc />
    public override float AnchorError => Distance(_socket);

    internal override void CreateConstraints(JWorld world, JRigidBody connected, JRigidBody own, Vec3 worldAnchor, Vec3 worldAxis)
    {
        float swing = Math.Clamp(_swingLimit, 1f, 179f);
        float low = Math.Clamp(MathF.Min(_lowTwistLimit, _highTwistLimit), -180f, 180f);
        float high = Math.Clamp(MathF.Max(_lowTwistLimit, _highTwistLimit), -180f, 180f);
        _socket = world.CreateConstraint<BallSocket>(connected, own);
        _socket.Initialize(worldAnchor);
        _cone = world.CreateConstraint<ConeLimit>(connected, own);
        _cone.Initialize(worldAxis, AngularLimit.FromDegree(0f, swing));
        _twist = world.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(connected, own);
        _twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(low, high));
        _cone.Softness = LimitSoftness;
        _twist.Softness = LimitSoftness;
    }

    internal override void RemoveConstraints(JWorld world)
    {
        Remove(world, _socket);
        Remove(world, _cone);
        Remove(world, _twist);
        _socket = null;
        _cone = null;
        _twist = null;
    }

    private float Checked(float value, float previous, string what)
    {
        if (float.IsFinite(value)) return value;
        Diagnostics.Log.Error($"{this}: rejected a non-finite {what}; kept {previous}.");
        return previous;
    }
}
