namespace Korvane;

/// <summary>Tuning of the throw system for one style.</summary>
[Serializable]
public sealed class ThrowProps
{
    /// <summary>Rate at which the throw layer fades in.</summary>
    public float layerEnableSpeed = 5f;

    /// <summary>Rate at which it fades out.</summary>
    public float layerDisableSpeed = 5f;

    /// <summary>Smoothing of the throw parameters.</summary>
    public float throwParamLerpSpeed = 3f;

    /// <summary>Camera record while throw aiming.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraProps = new();
}
