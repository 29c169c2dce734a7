namespace Korvane.Platform.Physics;

/// <summary>
/// A component that wants to hear about trigger overlaps. Both sides of a pair hear about it: the trigger collider's
/// node and rigid body's node, and the other collider's node and rigid body's node (enabled components only), after
/// each physics step. The argument is always the other collider. Implement only what you need.
/// </summary>
public interface ITriggerListener
{
    /// <summary>The step on which the other collider starts overlapping.</summary>
    void OnTriggerEnter(Collider other) { }

    /// <summary>Every later step while it still overlaps (also while both sleep).</summary>
    void OnTriggerStay(Collider other) { }

    /// <summary>The step on which it stops overlapping, or one of them is disabled or removed.</summary>
    void OnTriggerExit(Collider other) { }
}
