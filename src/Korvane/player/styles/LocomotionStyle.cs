namespace Korvane;

/// <summary>One selectable style of a player system; chosen by the current gun's style number.</summary>
[Serializable]
public sealed class LocomotionStyle
{
    /// <summary>The locomotion tuning.</summary>
    public LocomotionProps locomotionProps = new();

    /// <summary>Value written to the graph's "LocomotionStyle".</summary>
    public int animLocomStyleParam;

    /// <summary>Gun style numbers this style is chosen for.</summary>
    public List<int> bindedWeaponStyles = new();

    /// <summary>The crouch button works with this style.</summary>
    public bool crouchButtonEnabled = true;

    /// <summary>This is a crouching style.</summary>
    public bool isCrouchingStyle;

    /// <summary>The crouch partner: the style the crouch button switches to.</summary>
    public int switchToStyleIndexOnCrouchBtn = -1;

    /// <summary>Rate at which the locomotion layer fades in.</summary>
    public const float layerEnableSpeed = 5f;

    /// <summary>Rate at which the locomotion layer fades out.</summary>
    public const float layerDisableSpeed = 5f;
}
