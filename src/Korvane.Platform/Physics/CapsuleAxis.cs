namespace Korvane.Platform.Physics;

/// <summary>The local axis a <see cref="CapsuleCollider"/> runs along.</summary>
public enum CapsuleAxis
{
    /// <summary>The node's local X axis.</summary>
    X,

    /// <summary>The node's local Y axis (upright, the usual character capsule).</summary>
    Y,

    /// <summary>The node's local Z axis.</summary>
    Z,
}
