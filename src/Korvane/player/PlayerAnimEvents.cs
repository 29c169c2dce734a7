namespace Korvane.Player;

/// <summary>
/// Names of the relay methods that animation events call on the player's attribute hub. The clips carry events
/// with these names at the moments the hands reach what they handle.
/// </summary>
public static class PlayerAnimEvents
{
    /// <summary>The left hand has taken the new clip from the pouch.</summary>
    public const string NewClipInLeftHand = "NewClipInLeftHand";

    /// <summary>The left hand has seated the new clip in the gun.</summary>
    public const string NewClipOffLeftHand = "NewClipOffLeftHand";

    /// <summary>The reload motion is finished; the clip is refilled.</summary>
    public const string ReloadDone = "ReloadDone";

    /// <summary>The drawing hand has reached the gun.</summary>
    public const string IsHandOnGun = "IsHandOnGun";

    /// <summary>The holstering hand has let go of the gun.</summary>
    public const string IsHandAwayFromGun = "IsHandAwayFromGun";

    /// <summary>The secondary-part reload motion is finished.</summary>
    public const string GunPartReloadDone = "GunPartReloadDone";

    /// <summary>The hand has taken the throwable.</summary>
    public const string IsHandOnBomb = "IsHandOnBomb";

    /// <summary>The hand has let go of the throwable.</summary>
    public const string IsHandOffBomb = "IsHandOffBomb";
}
