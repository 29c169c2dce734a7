using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>
/// A capsule: a cylinder with hemispherical caps, <see cref="Height"/> tall from cap tip to cap tip along
/// <see cref="Direction"/>, of <see cref="Radius"/>, around <see cref="Center"/>. A height under twice the radius
/// makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vec3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _direction = CapsuleAxis.Y;

    /// <summary>The capsule's centre in the node's local space.</summary>
    public Vec3 Center
    {
        get => _center;
        set
        {
            _center = ValidSize(value, _center, nameof(Center), this);
            ShapeChanged();
        }
    }

    /// <summary>The radius before the node's scale (the larger of the two cross-axis scales applies).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = ValidSize(value, _radius, nameof(Radius), this);
            ShapeChanged();
        }
    }

    /// <summary>The full height, tip to tip, including both caps, before the node's scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = ValidSize(value, _height, nameof(Height), this);
            ShapeChanged();
        }
    }

    /// <summary>The local axis the capsule runs along.</summary>
    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>
    /// The capsule in world space: the centres of its two end caps and its radius. Every point within
    /// <paramref name="radius"/> of the segment from <paramref name="pointA"/> to <paramref name="pointB"/> is inside.
    /// </summary>
    public void GetWorldSegment(out Vec3 pointA, out Vec3 pointB, out float radius)
    {
        var scale = Node.LossyScale;
        Measure(scale, out radius, out float halfSegment);
        var axis = LocalAxis();
        var halfLocal = axis * (halfSegment / MathF.Max(MathF.Abs(Vec3.Dot(scale, axis)), 1e-6f));
        pointA = Node.TransformPoint(_center - halfLocal);
        pointB = Node.TransformPoint(_center + halfLocal);
    }

    internal override void CreateShapes(List<RigidBodyShape> into, Vec3 position, Quat rotation, Vec3 scale)
    {
        Measure(scale, out float radius, out float halfSegment);
        radius = MathF.Max(radius, 1e-4f);
        var center = position + PhysicsMath.Rotate(rotation, _center * scale);
        RigidBodyShape primitive = halfSegment > 1e-5f ? new CapsuleShape(radius, 2f * halfSegment) : new SphereShape(radius);
        into.Add(new ColliderShape(this, primitive, center, rotation * AxisRotation()));
    }

    /// <summary>The scaled radius and half the length of the straight part between the caps.</summary>
    private void Measure(Vec3 scale, out float radius, out float halfSegment)
    {
        var s = PhysicsMath.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case CapsuleAxis.X: along = s.X; across = MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: along = s.Z; across = MathF.Max(s.X, s.Y); break;
            default: along = s.Y; across = MathF.Max(s.X, s.Z); break;
        }

        radius = MathF.Abs(_radius) * across;
        halfSegment = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
    }

    private Vec3 LocalAxis() => _direction switch
    {
        CapsuleAxis.X => Vec3.UnitX,
        CapsuleAxis.Z => Vec3.UnitZ,
        _ => Vec3.UnitY,
    };

    // Jitter's capsule runs along its local Y.
    private Quat AxisRotation() => _direction switch
    {
        CapsuleAxis.X => Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2f),
        CapsuleAxis.Z => Quat.CreateFromAxisAngle(Vec3.UnitX, MathF.PI / 2f),
        _ => Quat.Identity,
    };
}
