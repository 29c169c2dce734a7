namespace Korvane.Shooter;

/// <summary>The enemy soldier's animation state names and tags that its state systems and behaviours look up.</summary>
public static class ShooterAnimStates
{
    /// <summary>Weapon layer: no gun in hand.</summary>
    public const string Empty = "Empty";

    /// <summary>Weapon layer: drawing.</summary>
    public const string PullOutWeapon = "PullOutWeapon";

    /// <summary>Weapon layer: holding the gun low.</summary>
    public const string IdleWithWeapon = "IdleWithWeapon";

    /// <summary>Weapon layer: aiming.</summary>
    public const string AimingWithWeapon = "AimingWithWeapon";

    /// <summary>Weapon layer: holstering.</summary>
    public const string HolsterWeapon = "HolsterWeapon";

    /// <summary>Weapon layer: changing the clip.</summary>
    public const string ReloadWeapon = "ReloadWeapon";

    /// <summary>Body layer: standing, unarmed.</summary>
    public const string StandRelaxedLocomotion = "Stand Relaxed Locomotion";

    /// <summary>Body layer: crouching, unarmed.</summary>
    public const string CrouchRelaxedLocomotion = "Crouch Relaxed Locomotion";

    /// <summary>Body layer: standing with the rifle.</summary>
    public const string RifleLocomotionStand = "RifleLocomotionStand";

    /// <summary>Body layer: crouching with the rifle.</summary>
    public const string RifleLocomotionCrouch = "RifleLocomotionCrouch";

    /// <summary>Body layer: moving into cover.</summary>
    public const string ToCover = "ToCover";

    /// <summary>Body layer: in cover, back to the wall.</summary>
    public const string CoverLocomotion = "CoverLocomotion";

    /// <summary>Body layer: peeking round the left edge.</summary>
    public const string EdgePeekLeft = "EdgePeekLeft";

    /// <summary>Body layer: peeking round the right edge.</summary>
    public const string EdgePeekRight = "EdgePeekRight";

    /// <summary>Body layer: peeking over the cover.</summary>
    public const string UpPeek = "UpPeek";

    /// <summary>Legs-turn layer: legs follow the body.</summary>
    public const string LegsStill = "LegsStill";

    /// <summary>Legs-turn layer: stepping round on the spot.</summary>
    public const string LegsTurn = "LegsTurn";

    /// <summary>Tag of every body-layer locomotion state.</summary>
    public const string LocomotionTag = "Locomotion";

    /// <summary>Tag of the peek states.</summary>
    public const string PeekTag = "Peek";
}
