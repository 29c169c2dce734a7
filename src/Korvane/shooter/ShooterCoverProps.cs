namespace Korvane.Shooter;

/// <summary>How a soldier places itself at a cover point.</summary>
[Serializable]
public class ShooterCoverProps
{
    /// <summary>Metres from the cover point along the cover normal.</summary>
    public float distFromWall = 0.35f;

    /// <summary>Rate of the body toward the cover position.</summary>
    public float toCoverPositionLerpSpeed = 3f;

    /// <summary>Degrees of yaw added toward the cover side.</summary>
    public float yRotationFixer;

    /// <summary>Rate of the body's facing toward the cover normal.</summary>
    public float toCoverRotationLerpSpeed = 0.5f;
}
