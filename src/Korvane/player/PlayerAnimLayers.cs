namespace Korvane.Player;

/// <summary>
/// Layer indices of the player character's animation graph. The weapon system addresses its layers by index, so the
/// graph keeps every layer at the index given here; cover, throw and death have their slots kept free until their
/// states exist.
/// </summary>
public static class PlayerAnimLayers
{
    /// <summary>Locomotion, turns and jumps (the whole body); foot planting and grounding run in its IK pass.</summary>
    public const int Base = 0;

    /// <summary>The cover layer (whole body over locomotion).</summary>
    public const int Cover = 1;

    /// <summary>The weapon layer: its states drive the right arm.</summary>
    public const int RightArm = 2;

    /// <summary>The left arm, a synced copy of <see cref="RightArm"/>.</summary>
    public const int LeftArm = 3;

    /// <summary>The throw layer (upper body).</summary>
    public const int Throw = 4;

    /// <summary>Right-hand poses per gun ("RightHand").</summary>
    public const int RightHand = 5;

    /// <summary>Left-hand poses per gun ("LeftHand").</summary>
    public const int LeftHand = 6;

    /// <summary>The recoil kick added on each trigger pull ("Fire").</summary>
    public const int Recoil = 7;

    /// <summary>Death falls over everything else.</summary>
    public const int Death = 8;

    /// <summary>The number of layers.</summary>
    public const int Count = 9;
}
