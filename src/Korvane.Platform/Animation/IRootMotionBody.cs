namespace Korvane.Platform.Animation;

/// <summary>
/// A component on the graph's node that moves the character by root motion instead of the graph moving the node:
/// the physics rigid body. A dynamic body takes the horizontal delta as its velocity (delta / frame time, keeping its
/// own vertical velocity) and turns by the delta rotation; a kinematic body moves by the deltas.
/// </summary>
public interface IRootMotionBody
{
    /// <summary>
    /// Applies one frame of root motion; returns false when the body cannot take it now (disabled), so the graph
    /// moves the node itself.
    /// </summary>
    /// <param name="deltaPosition">World displacement of this frame.</param>
    /// <param name="deltaRotation">Rotation of this frame, applied after the current rotation.</param>
    /// <param name="deltaTime">The frame time the displacement covers.</param>
    bool ApplyRootMotion(Vec3 deltaPosition, Quat deltaRotation, float deltaTime);
}
