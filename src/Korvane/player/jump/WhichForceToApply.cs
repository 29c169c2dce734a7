namespace Korvane.Player;

/// <summary>Which of the hub's jump impulses a take-off state uses.</summary>
public enum WhichForceToApply
{
    /// <summary><see cref="JumpProps.idleJumpUpForce"/>.</summary>
    IdleJumping = 0,
    /// <summary><see cref="JumpProps.runJumpUpForce"/>.</summary>
    RunJumping = 1,
}
