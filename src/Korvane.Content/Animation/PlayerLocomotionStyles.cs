namespace Korvane.Content.Animation;

/// <summary>
/// Values of the graph's "LocomotionStyle" for the player's blend sets; a locomotion style record's
/// <c>animLocomStyleParam</c> takes one of these.
/// </summary>
public static class PlayerLocomotionStyles
{
    /// <summary>Standing, unarmed (arms swing).</summary>
    public const int Stand = 0;

    /// <summary>Crouched, unarmed.</summary>
    public const int Crouch = 1;

    /// <summary>Standing with a gun: the chest stays square, the arms are the weapon layers'.</summary>
    public const int ArmedStand = 2;

    /// <summary>Crouched with a gun.</summary>
    public const int ArmedCrouch = 3;

    /// <summary>The number of styles.</summary>
    public const int Count = 4;

    /// <summary>True for the crouched styles.</summary>
    public static bool IsCrouched(int style) => style is Crouch or ArmedCrouch;
}
