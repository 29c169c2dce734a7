namespace Korvane.Platform.Physics;

internal enum PhysicsEventKind : byte
{
    Enter,
    Stay,
    Exit,
}

/// <summary>One callback to deliver after a step: to <see cref="Self"/>'s node and its body's node, about <see cref="Other"/>.</summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, Collider self, RigidBody? selfBody, Collider other, Collision? collision)
    {
        Kind = kind;
        Self = self;
        SelfBody = selfBody;
        Other = other;
        Collision = collision;
    }

    public PhysicsEventKind Kind { get; }

    public Collider Self { get; }

    public RigidBody? SelfBody { get; }

    public Collider Other { get; }

    /// <summary>The contact for a collision event; null for a trigger event.</summary>
    public Collision? Collision { get; }
}
