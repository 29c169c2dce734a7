using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vec3 _center;
    private float _radius = 0.5f;

    /// <summary>The sphere's centre in the node's local space.</summary>
    public Vec3 Center
    {
        get => _center;
        set
        {
            _center = ValidSize(value, _center, nameof(Center), this);
            ShapeChanged();
        }
    }

    /// <summary>The radius before the node's scale (the largest scale axis applies).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = ValidSize(value, _radius, nameof(Radius), this);
            ShapeChanged();
        }
    }

    /// <summary>The sphere's centre in world space.</summary>
    public Vec3 WorldCenter => Node.TransformPoint(_center);

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => ScaledRadius(Node.LossyScale);

    internal override void CreateShapes(List<RigidBodyShape> into, Vec3 position, Quat rotation, Vec3 scale)
    {
        var center = position + PhysicsMath.Rotate(rotation, _center * scale);
        into.Add(new ColliderShape(this, new SphereShape(MathF.Max(ScaledRadius(scale), 1e-4f)), center, rotation));
    }

    private float ScaledRadius(Vec3 scale) => MathF.Abs(_radius) * PhysicsMath.MaxComponent(PhysicsMath.Abs(scale));
}
