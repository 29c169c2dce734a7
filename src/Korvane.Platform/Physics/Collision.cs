using Korvane.Platform.Scenes;

namespace Korvane.Platform.Physics;

/// <summary>
/// A contact between two colliders as seen by one of them, handed to <see cref="ICollisionListener"/> callbacks. The
/// world reuses these objects from step to step: read what you need inside the callback and do not keep the object.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = new(4);

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static geometry.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>The other object: its rigid body's node, or its collider's node when it has no rigid body.</summary>
    public SceneNode Node => RigidBody?.Node ?? Collider.Node;

    /// <summary>This side's collider (the one whose node or body receives the callback).</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>
    /// The other body's velocity minus this one's, as they were when the step began (so it is the approach speed on
    /// the step the contact starts, before the solver stops the bodies). Static geometry counts as still.
    /// </summary>
    public Vec3 RelativeVelocity { get; private set; }

    /// <summary>The number of contact points (zero in an exit callback).</summary>
    public int ContactCount => _contacts.Count;

    /// <summary>The contact points; index with <see cref="GetContact"/> in per-frame code to avoid an enumerator.</summary>
    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    /// <summary>The contact point at <paramref name="index"/>.</summary>
    public ContactPoint GetContact(int index) => _contacts[index];

    internal void Reset(Collider thisCollider, Collider other, RigidBody? otherBody, Vec3 relativeVelocity)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RigidBody = otherBody;
        RelativeVelocity = relativeVelocity;
        _contacts.Clear();
    }

    internal void AddContact(Vec3 point, Vec3 normal) => _contacts.Add(new ContactPoint(point, normal, ThisCollider, Collider));

    internal void ClearContacts() => _contacts.Clear();

    /// <inheritdoc />
    public override string ToString() => $"Collision of {ThisCollider} with {Collider}, {ContactCount} contacts";
}
