namespace Korvane.Player;

/// <summary>State short names of the player character's animation graph that the game logic looks up.</summary>
public static class PlayerAnimStates
{
    // ---- jump sub-machine: take-off ----

    /// <summary>Take-off from standing.</summary>
    public const string IdleJumpStart = "IdleJumpStart";

    /// <summary>Take-off from running.</summary>
    public const string RunJumpStart = "RunJumpStart";

    // ---- jump sub-machine: airborne ----

    /// <summary>Leaving the ground after a standing take-off.</summary>
    public const string IdleToRise = "IdleToRise";

    /// <summary>Rising towards the top of the jump.</summary>
    public const string RiseToTop = "RiseToTop";

    /// <summary>The top of the jump.</summary>
    public const string TopPose = "TopPose";

    /// <summary>From the top into the fall.</summary>
    public const string TopToFall = "TopToFall";

    /// <summary>Falling (also entered when the ground drops away).</summary>
    public const string Fall = "Fall";

    // ---- jump sub-machine: landing ----

    /// <summary>A soft landing on the feet.</summary>
    public const string FootOnGround = "FootOnGround";

    /// <summary>From a soft landing back to standing.</summary>
    public const string ToIdle = "ToIdle";

    /// <summary>From a landing straight into running.</summary>
    public const string ToRun = "ToRun";

    /// <summary>A hard landing caught with one hand on the ground.</summary>
    public const string HandOnGround = "HandOnGround";

    /// <summary>A forward roll out of a hard, moving landing.</summary>
    public const string Roll = "Roll";

    /// <summary>Holding the hard landing for a moment.</summary>
    public const string HandOnGroundWait = "HandOnGroundWait";

    /// <summary>Standing up from a hard landing.</summary>
    public const string HandOnGroundToIdle = "HandOnGroundToIdle";

    // ---- weapon layer ----

    /// <summary>No gun in the hands.</summary>
    public const string Empty = "Empty";

    /// <summary>Drawing the current gun.</summary>
    public const string PullOutWeapon = "PullOutWeapon";

    /// <summary>Gun in hand, not aiming.</summary>
    public const string IdleWithWeapon = "IdleWithWeapon";

    /// <summary>Aiming from the hip or over the sight; firing happens here.</summary>
    public const string AimingWithWeapon = "AimingWithWeapon";

    /// <summary>Putting the gun away.</summary>
    public const string HolsterWeapon = "HolsterWeapon";

    /// <summary>Changing the clip.</summary>
    public const string ReloadWeapon = "ReloadWeapon";

    /// <summary>Reloading the secondary-fire part.</summary>
    public const string GunPartReload = "GunPartReload";

    /// <summary>Gun-part modification mode.</summary>
    public const string ModifyingWeapon = "ModifyingWeapon";

    /// <summary>The transition from idle into aiming, recognised by the weapon system.</summary>
    public const string IdleToAimingTransition = IdleWithWeapon + " -> " + AimingWithWeapon;
}
