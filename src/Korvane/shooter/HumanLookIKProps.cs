namespace Korvane;

/// <summary>A soldier's look-at tuning: weight rates, angle limits, angle rates and the body and head weights.</summary>
[Serializable]
public class HumanLookIKProps
{
    /// <summary>Rate of the look weight toward 1.</summary>
    public float headIKSmooth = 3f;

    /// <summary>Rate of the look weight toward 0.</summary>
    public float headIKBackSmooth = 3f;

    /// <summary>Largest horizontal look angle, degrees.</summary>
    public float maxLookTAngleHorizontal = 75f;

    /// <summary>Largest vertical look angle, degrees.</summary>
    public float maxLookTAngleVertical = 90f;

    /// <summary>Rate of the look angles toward the target's.</summary>
    public float angleLerpSpeed = 4f;

    /// <summary>Rate of the look angles back to straight ahead.</summary>
    public float angleLerpBackSpeed = 4.5f;

    /// <summary>How much the body turns with the look.</summary>
    public float slawBodyWeight = 1f;

    /// <summary>How much the head turns with the look.</summary>
    public float slawHeadWeight = 1f;

    /// <summary>How far the look is clamped (0 free, 1 none).</summary>
    public float slawClamp = 0.5f;
}
