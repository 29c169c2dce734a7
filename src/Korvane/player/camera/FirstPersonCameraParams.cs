namespace Korvane.Player;

/// <summary>First person at the character's head; it has no tuning of its own.</summary>
public sealed class FirstPersonCameraParams : CameraModderParamsBase
{
    /// <summary>Returns <paramref name="a"/>: there is nothing to add.</summary>
    public static FirstPersonCameraParams operator +(FirstPersonCameraParams a, FirstPersonCameraParams b) => a;
}
