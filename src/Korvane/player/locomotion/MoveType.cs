namespace Korvane.Player;

/// <summary>The gait the locomotion is in.</summary>
public enum MoveType
{
    /// <summary>Standing.</summary>
    Idle = 0,
    /// <summary>Walking.</summary>
    Walk = 1,
    /// <summary>Running.</summary>
    Run = 2,
    /// <summary>Sprinting.</summary>
    Sprint = 3,
}
