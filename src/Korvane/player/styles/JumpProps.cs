namespace Korvane;

/// <summary>Tuning of jumping and air control.</summary>
[Serializable]
public sealed class JumpProps
{
    /// <summary>Impulse of a standing jump.</summary>
    public float idleJumpUpForce = 75f;

    /// <summary>Impulse of a running jump.</summary>
    public float runJumpUpForce = 65f;

    /// <summary>Turn in the air through the rigid body.</summary>
    public bool useTorqueRotation = false;

    /// <summary>Turn rate in the air.</summary>
    public float airRotationSpeed = 10f;

    /// <summary>Force of air control.</summary>
    public float airControlForce = 500f;

    /// <summary>Extra fall impulse per physics step.</summary>
    public float airDownForce = 10f;

    /// <summary>Vertical velocity below which the extra fall impulse acts.</summary>
    public float airDownForceStartVelocity = -1f;

    /// <summary>Smoothing of "VelocityY".</summary>
    public float velocityParamSmooth = 1f;
}
