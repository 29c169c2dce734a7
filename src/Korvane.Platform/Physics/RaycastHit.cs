using Korvane.Platform.Scenes;

namespace Korvane.Platform.Physics;

/// <summary>What a ray or shape cast hit.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vec3 point, Vec3 normal, float distance)
    {
        Collider = collider;
        RigidBody = collider.AttachedRigidBody;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit (null only for a default, empty hit).</summary>
    public Collider Collider { get; }

    /// <summary>The rigid body the collider belongs to, or null for static geometry.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The object that was hit: the rigid body's node, or the collider's own node when it has no rigid body.</summary>
    public SceneNode Node => RigidBody?.Node ?? Collider.Node;

    /// <summary>The world point on the hit surface.</summary>
    public Vec3 Point { get; }

    /// <summary>The unit surface normal at <see cref="Point"/>, facing back toward the caster.</summary>
    public Vec3 Normal { get; }

    /// <summary>How far the ray (or the cast shape's centre) travelled before the hit, in metres.</summary>
    public float Distance { get; }

    /// <inheritdoc />
    public override string ToString() =>
        Collider == null ? "no hit" : $"hit {Collider} at {Point} normal {Normal} distance {Distance:0.###}";
}
