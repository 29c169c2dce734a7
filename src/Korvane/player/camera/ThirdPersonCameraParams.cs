namespace Korvane.Player;

/// <summary>Third-person tuning added on top of the camera's defaults (all zero: the defaults as they are).</summary>
[Serializable]
public sealed class ThirdPersonCameraParams : CameraModderParamsBase
{
    /// <summary>Added to the orbit offset.</summary>
    public Vec3 AddedThirdPersonOffset;

    /// <summary>Added to the focus offset.</summary>
    public Vec3 AddedFocusModder;

    /// <summary>Added to the offset smoothing rate.</summary>
    public float AddedOffsetLerpSpeed;

    /// <summary>Added to the position smoothing time.</summary>
    public float AddedPositionLerpSpeed;

    /// <summary>Added to the rotation smoothing factor.</summary>
    public float AddedRotationLerpSpeed;

    /// <summary>Added to the vertical orbit limits (max, min).</summary>
    public Vec2 AddedVerticalRotationLimitsMaxMin_TPS;

    /// <summary>Added to the field of view.</summary>
    public float AddedFieldOfView;

    /// <summary>Added to the field-of-view rate while widening.</summary>
    public float AddedFieldOfViewLerpSpeedUp;

    /// <summary>Added to the field-of-view rate while narrowing.</summary>
    public float AddedFieldOfViewLerpSpeedDown;

    /// <inheritdoc />
    public override void Reset()
    {
        AddedThirdPersonOffset = Vec3.Zero;
        AddedFocusModder = Vec3.Zero;
        AddedOffsetLerpSpeed = 0f;
        AddedPositionLerpSpeed = 0f;
        AddedRotationLerpSpeed = 0f;
        AddedVerticalRotationLimitsMaxMin_TPS = Vec2.Zero;
        AddedFieldOfView = 0f;
        AddedFieldOfViewLerpSpeedUp = 0f;
        AddedFieldOfViewLerpSpeedDown = 0f;
    }

    /// <summary>Adds <paramref name="b"/>'s fields into <paramref name="a"/> and returns <paramref name="a"/>.</summary>
    public static ThirdPersonCameraParams operator +(ThirdPersonCameraParams a, ThirdPersonCameraParams b)
    {
        a.AddedThirdPersonOffset += b.AddedThirdPersonOffset;
        a.AddedFocusModder += b.AddedFocusModder;
        a.AddedOffsetLerpSpeed += b.AddedOffsetLerpSpeed;
        a.AddedPositionLerpSpeed += b.AddedPositionLerpSpeed;
        a.AddedRotationLerpSpeed += b.AddedRotationLerpSpeed;
        a.AddedVerticalRotationLimitsMaxMin_TPS += b.AddedVerticalRotationLimitsMaxMin_TPS;
        a.AddedFieldOfView += b.AddedFieldOfView;
        a.AddedFieldOfViewLerpSpeedUp += b.AddedFieldOfViewLerpSpeedUp;
        a.AddedFieldOfViewLerpSpeedDown += b.AddedFieldOfViewLerpSpeedDown;
        return a;
    }
}
