using Jitter2.Collision.Shapes;

namespace Korvane.Platform.Physics;

/// <summary>A box, <see cref="Size"/> full extents around <see cref="Center"/>, in the node's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vec3 _center;
    private Vec3 _size = Vec3.One;

    /// <summary>The box's centre in the node's local space.</summary>
    public Vec3 Center
    {
        get => _center;
        set
        {
            _center = ValidSize(value, _center, nameof(Center), this);
            ShapeChanged();
        }
    }

    /// <summary>The full edge lengths along the node's local X, Y and Z (before the node's scale).</summary>
    public Vec3 Size
    {
        get => _size;
        set
        {
            _size = ValidSize(value, _size, nameof(Size), this);
            ShapeChanged();
        }
    }

    /// <summary>The box's centre in world space.</summary>
    public Vec3 WorldCenter => Node.TransformPoint(_center);

    /// <summary>The box's orientation in world space (its node's rotation).</summary>
    public Quat WorldRotation => Node.Rotation;

    /// <summary>The box's full edge lengths in world units (scaled by the node's world scale).</summary>
    public Vec3 WorldSize => PhysicsMath.Abs(_size * Node.LossyScale);

    internal override void CreateShapes(List<RigidBodyShape> into, Vec3 position, Quat rotation, Vec3 scale)
    {
        var size = Vec3.Max(PhysicsMath.Abs(_size * scale), new Vec3(1e-4f));
        var center = position + PhysicsMath.Rotate(rotation, _center * scale);
        into.Add(new ColliderShape(this, new BoxShape(size), center, rotation));
    }
}
