namespace Korvane.Player;

/// <summary>
/// Parameter names of the player character's animation graph. The player's systems write them and the content's
/// graph declares them, both through these constants, so a misspelt name fails the build instead of the game.
/// </summary>
public static class PlayerAnimParams
{
    /// <summary>Local move velocity to the right (float).</summary>
    public const string VelX = "VelX";

    /// <summary>Local move velocity forward (float).</summary>
    public const string VelY = "VelY";

    /// <summary>Turn angle in degrees, positive to the right (float).</summary>
    public const string Angle = "Angle";

    /// <summary>Locomotion speed (float).</summary>
    public const string Speed = "Speed";

    /// <summary>Vertical velocity while airborne (float).</summary>
    public const string VelocityY = "VelocityY";

    /// <summary>The current locomotion style's animation value (int).</summary>
    public const string LocomotionStyle = "LocomotionStyle";

    /// <summary>1 draw, 0 holster, 2 drop while drawn (int).</summary>
    public const string WeaponPull = "Weapon Pull";

    /// <summary>Whether the character stands on ground (bool).</summary>
    public const string Grounded = "Grounded";

    /// <summary>Starts a turn in place (trigger).</summary>
    public const string QuickTurn = "QuickTurn";

    /// <summary>Starts a jump (trigger).</summary>
    public const string Jump = "Jump";

    /// <summary>Starts a clip reload (trigger).</summary>
    public const string Reload = "Reload";

    /// <summary>Set on every trigger pull (trigger).</summary>
    public const string Fire = "Fire";

    /// <summary>True while aiming (bool).</summary>
    public const string Aim = "Aim";

    /// <summary>The current gun's style number (float).</summary>
    public const string WeaponStyle = "Weapon Style";

    /// <summary>-1 without a part reload, else the part's reload animation number (float).</summary>
    public const string GunPartReload = "GunPartReload";

    /// <summary>Gun-part modification mode (bool).</summary>
    public const string ModifyWeapon = "Modify Weapon";

    /// <summary>Right-hand pose number of the gun (int).</summary>
    public const string RightHand = "RightHand";

    /// <summary>Left-hand pose number of the gun (int).</summary>
    public const string LeftHand = "LeftHand";
}
