using Korvane.Player;

namespace Korvane.Shooter;

/// <summary>The tags and node names a soldier's behaviours look up below the soldier.</summary>
public static class ShooterNodeNames
{
    /// <summary>Tag of the soldier's aim target.</summary>
    public const string TargetTag = PlayerNodeNames.TargetTag;

    /// <summary>Tag of the right hand's gun holder.</summary>
    public const string RightHandHoldTag = PlayerNodeNames.RightHandHoldTag;

    /// <summary>Tag of the left hand's holder (clips).</summary>
    public const string LeftHandHoldTag = PlayerNodeNames.LeftHandHoldTag;

    /// <summary>Tag of the node the aimed gun's right hand follows.</summary>
    public const string WeaponIKTag = PlayerNodeNames.WeaponIKTag;

    /// <summary>The child of each holder that carries the pose.</summary>
    public const string PosRotFixer = PlayerNodeNames.PosRotFixer;

    /// <summary>The physics layer a dead soldier moves to.</summary>
    public const string IgnoreRaycastLayer = "Ignore Raycast";
}
