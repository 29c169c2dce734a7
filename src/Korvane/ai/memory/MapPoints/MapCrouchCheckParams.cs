namespace Korvane.AIGeneralLogic;

/// <summary>
/// How the level analysis measures how much of a standing body a wall hides: rays towards the wall from
/// <see cref="crouchCheckStartHeight"/> up to <see cref="characterHeight"/>; the share that hit is the spot's cover
/// height (0 for a wall to crouch behind, 1 for a wall to stand behind).
/// </summary>
[Serializable]
public class MapCrouchCheckParams
{
    /// <summary>Height of the standing character, in metres.</summary>
    public float characterHeight = 1.8f;

    /// <summary>Rays cast.</summary>
    public int crouchRayCheckCount = 10;

    /// <summary>Height of the lowest ray, in metres.</summary>
    public float crouchCheckStartHeight = 1.2f;

    /// <summary>Length of each ray, in metres.</summary>
    public float rayMaxDistance = 0.3f;
}
