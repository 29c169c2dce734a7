namespace Korvane.Platform.Physics;

/// <summary>
/// A component that wants to hear about solid contacts. The world calls it after each physics step, on the components
/// of the collider's node and of its rigid body's node (enabled components only). Implement only what you need: the
/// other methods do nothing.
/// </summary>
public interface ICollisionListener
{
    /// <summary>The step on which two colliders start touching.</summary>
    void OnCollisionEnter(Collision collision) { }

    /// <summary>Every later step while they still touch (also while both sleep).</summary>
    void OnCollisionStay(Collision collision) { }

    /// <summary>The step on which they stop touching, or one of them is disabled or removed.</summary>
    void OnCollisionExit(Collision collision) { }
}
