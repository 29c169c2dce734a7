namespace Korvane.Platform.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vec3 point, Vec3 normal, Collider thisCollider, Collider otherCollider)
    {
        Point = point;
        Normal = normal;
        ThisCollider = thisCollider;
        OtherCollider = otherCollider;
    }

    /// <summary>The world contact point.</summary>
    public Vec3 Point { get; }

    /// <summary>The unit contact normal, pointing away from <see cref="OtherCollider"/> toward <see cref="ThisCollider"/>.</summary>
    public Vec3 Normal { get; }

    /// <summary>The collider whose listener receives the contact.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The collider it touches.</summary>
    public Collider OtherCollider { get; }
}
