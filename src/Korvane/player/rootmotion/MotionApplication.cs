namespace Korvane.Player;

/// <summary>When a state's root motion is applied by its <see cref="RootMotionSMB"/>.</summary>
public enum MotionApplication
{
    /// <summary>Only while the state plays outside any transition.</summary>
    ThisStateOnly = 0,
    /// <summary>Also during the transition into the state.</summary>
    ThisStateAndTransitionToIt = 1,
    /// <summary>Also during the transition out of the state.</summary>
    ThisStateAndTransitionFromIt = 2,
    /// <summary>Also during every transition the state takes part in.</summary>
    ThisStateAndAllTransitions = 3,
    /// <summary>Never.</summary>
    None = 4,
}
