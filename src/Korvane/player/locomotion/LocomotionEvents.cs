namespace Korvane.Player;

/// <summary>Called when the locomotion style changes.</summary>
public delegate void LocomotionStyleChangedHandler(LocomotionStyle oldStyle, LocomotionStyle newStyle);

/// <summary>The locomotion system's events.</summary>
public sealed class LocomotionEvents
{
    /// <summary>The locomotion style changed from the first to the second.</summary>
    public event LocomotionStyleChangedHandler? onLocomotionStyleChanged;

    /// <summary>Raises <see cref="onLocomotionStyleChanged"/>.</summary>
    public void InvokeLocomotionStyleChanged(LocomotionStyle oldStyle, LocomotionStyle newStyle) =>
        onLocomotionStyleChanged?.Invoke(oldStyle, newStyle);
}
