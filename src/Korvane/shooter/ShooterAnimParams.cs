namespace Korvane.Shooter;

/// <summary>
/// The enemy soldier's animation parameters: the soldier's state systems and behaviours set them and the soldier's
/// graph declares them, both through these constants.
/// </summary>
public static class ShooterAnimParams
{
    /// <summary>Float: sideways blend velocity.</summary>
    public const string VelX = "VelX";

    /// <summary>Float: forward blend velocity.</summary>
    public const string VelY = "VelY";

    /// <summary>Float: ground speed value (0 while standing).</summary>
    public const string Speed = "Speed";

    /// <summary>Float: the legs-turn angle.</summary>
    public const string LegsAngle = "LegsAngle";

    /// <summary>Bool: the legs turn on the spot.</summary>
    public const string LegTurn = "LegTurn";

    /// <summary>Int: 1 draws the gun, 0 holsters it.</summary>
    public const string WeaponPull = "Weapon Pull";

    /// <summary>Float: the gun's style number.</summary>
    public const string WeaponStyle = "Weapon Style";

    /// <summary>Bool: aim the gun.</summary>
    public const string Aim = "Aim";

    /// <summary>Trigger: reload.</summary>
    public const string Reload = "Reload";

    /// <summary>Trigger: one shot's kick.</summary>
    public const string Fire = "Fire";

    /// <summary>Int: 1 in cover, 0 out of it.</summary>
    public const string Cover = "Cover";

    /// <summary>Bool: peek round the cover's edge.</summary>
    public const string EdgePeek = "EdgePeek";

    /// <summary>Bool: peek over the cover.</summary>
    public const string UpPeek = "UpPeek";

    /// <summary>Bool: crouch.</summary>
    public const string Crouch = "Crouch";

    /// <summary>Float: −1 on the cover's left edge, 1 on its right.</summary>
    public const string CoverSide = "CoverSide";

    /// <summary>Float: the cover's height class (0 low, crouched behind it; 1 high, standing).</summary>
    public const string CoverCrouchStand = "CoverCrouchStand";
}
