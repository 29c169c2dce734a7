namespace Korvane.Player;

/// <summary>State tags of the player character's animation graph.</summary>
public static class PlayerAnimTags
{
    /// <summary>States in which free and static locomotion run.</summary>
    public const string Locomotion = "Locomotion";

    /// <summary>Turn-in-place states.</summary>
    public const string Turning = "Turning";
}
