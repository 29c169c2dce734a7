namespace Korvane;

/// <summary>Tuning of the look-at IK for one style.</summary>
[Serializable]
public sealed class LookAtIKProps
{
    /// <summary>Rate at which the IK weight rises.</summary>
    public float headIKSmooth = 3f;

    /// <summary>Rate at which the IK weight falls.</summary>
    public float headIKBackSmooth = 3f;

    /// <summary>Largest sideways look angle.</summary>
    public float maxLookTAngleHorizontal = 75f;

    /// <summary>Largest vertical look angle.</summary>
    public float maxLookTAngleVertical = 90f;

    /// <summary>Rate at which the look angles follow the target.</summary>
    public float angleLerpSpeed = 4f;

    /// <summary>Rate at which they return to zero.</summary>
    public float angleLerpBackSpeed = 4.5f;

    /// <summary>Body weight of the look-at.</summary>
    public float slawBodyWeight = 1f;

    /// <summary>Head weight of the look-at.</summary>
    public float slawHeadWeight = 1f;

    /// <summary>Clamp weight of the look-at.</summary>
    public float slawClamp = 0.5f;
}
