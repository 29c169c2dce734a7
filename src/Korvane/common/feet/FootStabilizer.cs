namespace Korvane.Common;

/// <summary>
/// Whether a foot stands planted: it plants when it comes to rest against the other foot's motion (weight 1) and
/// must lift clearly (weight below 0.5) before it can plant again.
/// </summary>
public struct FootStabilizer
{
    /// <summary>Weight at or above which a free foot plants.</summary>
    public const float PlantWeight = 1f;

    /// <summary>Weight below which a planted foot lifts.</summary>
    public const float ReleaseWeight = 0.5f;

    /// <summary>How still the foot is this frame, 0 to 1.</summary>
    public float m_Weight;

    /// <summary>True while the foot is planted.</summary>
    public bool m_Stabilized;

    /// <summary>True in the one frame the foot plants.</summary>
    public bool m_Stabilizing;

    /// <summary>Seconds the release timer starts from when the foot lifts.</summary>
    public float m_ReleaseDuration;

    /// <summary>Seconds left since the foot lifted.</summary>
    public float m_ReleaseTimer;

    /// <summary>Where the foot was planted (for pinning, if a rig wants it).</summary>
    public Vec3 m_Position;

    /// <summary>How the foot was planted.</summary>
    public Quat m_Rotation;

    /// <summary>Free, with a quarter-second release.</summary>
    public void Init()
    {
        m_Weight = 0f;
        m_Stabilized = m_Stabilizing = false;
        m_ReleaseDuration = 0.25f;
        m_ReleaseTimer = 0f;
        m_Position = Vec3.Zero;
        m_Rotation = Quat.Identity;
    }

    /// <summary>Takes this frame's <paramref name="weight"/>; true when the foot plants in this frame.</summary>
    public bool Update(float weight, float deltaTime, Vec3 position, Quat rotation)
    {
        if (deltaTime > 0f) m_ReleaseTimer = MathF.Max(0f, m_ReleaseTimer - deltaTime);
        m_Weight = weight;
        m_Stabilizing = false;
        if (m_Stabilized && weight < ReleaseWeight)
        {
            m_Stabilized = false;
            m_ReleaseTimer = m_ReleaseDuration;
        }
        else if (!m_Stabilized && weight >= PlantWeight)
        {
            m_Stabilized = true;
            m_Stabilizing = true;
            m_Position = position;
            m_Rotation = rotation;
        }

        return m_Stabilizing;
    }
}
