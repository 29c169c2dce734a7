using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// An elbow, knee or door hinge: the bodies share the pivot <see cref="Joint.Anchor"/> and turn relative to each
/// other only about <see cref="Joint.Axis"/>, between <see cref="MinAngle"/> and <see cref="MaxAngle"/> degrees from
/// the rest pose when <see cref="UseLimits"/> is set.
/// </summary>
public sealed class HingeJoint : Joint
{
    private bool _useLimits;
    private float _minAngle = -90f;
    private float _maxAngle = 90f;

    private Jitter2.Dynamics.Constraints.HingeJoint? _hinge;

    /// <summary>Whether the turn is limited to <see cref="MinAngle"/>..<see cref="MaxAngle"/>.</summary>
    public bool UseLimits
    {
        get => _useLimits;
        set
        {
            _useLimits = value;
            Invalidate();
        }
    }

    /// <summary>The lowest angle from the rest pose, in degrees.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set
        {
            if (float.IsFinite(value)) _minAngle = value;
            else Diagnostics.Log.Error($"{this}: rejected a non-finite {nameof(MinAngle)}.");
            Invalidate();
        }
    }

    /// <summary>The highest angle from the rest pose, in degrees.</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set
        {
            if (float.IsFinite(value)) _maxAngle = value;
            else Diagnostics.Log.Error($"{this}: rejected a non-finite {nameof(MaxAngle)}.");
            Invalidate();
        }
    }

    /// <summary>The current angle from the rest pose, in degrees (0 when not built).</summary>
    public float Angle => _hinge != null && _hinge.HingeAngle.IsValid ? (float)_hinge.HingeAngle.Angle.Degree : 0f;

    /// <inheritdoc />
    public override float AnchorError => _hinge != null ? Distance(_hinge.BallSocket) : 0f;

    internal override void CreateConstraints(JWorld world, JRigidBody connected, JRigidBody own, Vec3 worldAnchor, Vec3 worldAxis)
    {
        var limit = _useLimits
            ? AngularLimit.FromDegree(Math.Clamp(MathF.Min(_minAngle, _maxAngle), -180f, 180f),
                Math.Clamp(MathF.Max(_minAngle, _maxAngle), -180f, 180f))
            : AngularLimit.Full;
        _hinge = new Jitter2.Dynamics.Constraints.HingeJoint(world, connected, own, worldAnchor, worldAxis, limit, JointDrive.None);
        _hinge.HingeAngle.LimitSoftness = Joint.LimitSoftness;
    }

    internal override void RemoveConstraints(JWorld world)
    {
        if (_hinge == null) return;
        foreach (var c in _hinge.Constraints) Remove(world, c);
        _hinge = null;
    }
}
