namespace Korvane.Player;

/// <summary>Node names and tags of the player's rig and camera rig that the game logic looks up.</summary>
public static class PlayerNodeNames
{
    /// <summary>Tag of the player character's root node.</summary>
    public const string PlayerTag = "Player";

    /// <summary>Tag of the right-hand holder (the gun hangs from its child <see cref="PosRotFixer"/>).</summary>
    public const string RightHandHoldTag = "RightHandHold";

    /// <summary>Tag of the left-hand holder (a clip or a throwable sits on its child <see cref="PosRotFixer"/>).</summary>
    public const string LeftHandHoldTag = "LeftHandHold";

    /// <summary>Tag of the node the right hand is driven to while aiming (through its child <see cref="PosRotFixer"/>).</summary>
    public const string WeaponIKTag = "WeaponIK";

    /// <summary>The adjustable child of each holder.</summary>
    public const string PosRotFixer = "PosRotFixer";

    /// <summary>The right-hand holder's second child, used by a mirrored throw.</summary>
    public const string PosRotFixer2 = "PosRotFixer2";

    /// <summary>The camera child of the camera rig.</summary>
    public const string MainCamera = "Main Camera";

    /// <summary>The camera rig child whose orientation tells which way the move stick points.</summary>
    public const string MoveReference = "Move Reference";

    /// <summary>The camera rig node the character turns to while aiming.</summary>
    public const string TurnToReference = "TurnTo Reference";

    /// <summary>Tag of the aim target under the camera rig.</summary>
    public const string TargetTag = "Target";

    /// <summary>The aim point child of the target.</summary>
    public const string FireReference = "Fire Reference";

    /// <summary>The character's child carrying the pick-up volume.</summary>
    public const string ItemChecker = "ItemChecker";

    /// <summary>Tag of the effects holder.</summary>
    public const string EnvFxTag = "EnvFx";
}
