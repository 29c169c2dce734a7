namespace Korvane.Platform.Physics;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> turn a vector into motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step: Δv = F·dt/m.</summary>
    Force,

    /// <summary>An acceleration in m/s², acting over the next physics step whatever the mass: Δv = a·dt.</summary>
    Acceleration,

    /// <summary>An impulse in N·s, applied at once: Δv = J/m.</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, applied at once whatever the mass: Δv = v.</summary>
    VelocityChange,
}
