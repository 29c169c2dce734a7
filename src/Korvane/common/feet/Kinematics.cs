using Korvane.Platform.LinearMath;

namespace Korvane.Common;

/// <summary>A tracked point: its last position, velocity and acceleration, measured from one sample a frame.</summary>
public struct Kinematics
{
    /// <summary>The last position.</summary>
    public Vec3 m_Position;

    /// <summary>The last velocity.</summary>
    public Vec3 m_Velocity;

    /// <summary>The last acceleration.</summary>
    public Vec3 m_Acceleration;

    /// <summary>True until the first sample: that one only sets the position.</summary>
    public bool m_FirstEval;

    /// <summary>Largest velocity per axis of a smoothed point (zero: not limited).</summary>
    public Vec3 m_MaxVelocity;

    /// <summary>Largest acceleration per axis of a smoothed point (zero: not limited).</summary>
    public Vec3 m_MaxAcceleration;

    /// <summary>Zero vectors, waiting for a first sample.</summary>
    public void Init()
    {
        m_Position = m_Velocity = m_Acceleration = Vec3.Zero;
        m_MaxVelocity = m_MaxAcceleration = Vec3.Zero;
        m_FirstEval = true;
    }

    /// <summary>
    /// Takes this frame's <paramref name="position"/>. A frame of no time (a paused game, a zero step) keeps the last
    /// velocity and acceleration instead of dividing by zero; a position that is not finite is ignored.
    /// </summary>
    public void Update(Vec3 position, float deltaTime)
    {
        if (!KMath.IsFinite(position)) return;
        if (m_FirstEval)
        {
            m_Position = position;
            m_FirstEval = false;
            return;
        }

        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
        {
            m_Position = position;
            return;
        }

        var velocity = (position - m_Position) / deltaTime;
        m_Acceleration = (velocity - m_Velocity) / deltaTime;
        m_Velocity = velocity;
        m_Position = position;
    }
}
