namespace Korvane.Player;

/// <summary>When a take-off state pushes the character up.</summary>
public enum WhenToApplyJumpForce
{
    /// <summary>As the state is entered.</summary>
    OnStateEnter = 0,
    /// <summary>As the state is left.</summary>
    OnStateExit = 1,
    /// <summary>On the first frame after <see cref="JumpForceApplySMB.timeAfterEnterToApplyForce"/> seconds in the state.</summary>
    TimeAfterEnter = 2,
}
