namespace Korvane.Player;

/// <summary>Which of the player's control systems a behaviour is, so the hub can find each one on the graph.</summary>
public enum PlayerSystemKind
{
    /// <summary>Locomotion.</summary>
    Locomotion,
    /// <summary>The weapon system.</summary>
    Weapon,
    /// <summary>Cover.</summary>
    Cover,
    /// <summary>Throwing.</summary>
    Throw,
    /// <summary>Look IK.</summary>
    LookIK,
}
