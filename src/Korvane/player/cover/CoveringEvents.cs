namespace Korvane.Player;

/// <summary>The cover system's notifications: taking and leaving cover, and the start and end of each kind of peek.</summary>
public sealed class CoveringEvents
{
    /// <summary>Cover was taken.</summary>
    public event Action? onCoverEnter;

    /// <summary>Cover is being left.</summary>
    public event Action? onCoverExit;

    /// <summary>A peek over the top started.</summary>
    public event Action? onUpPeek;

    /// <summary>A peek round the wall's end started.</summary>
    public event Action? onEdgePeek;

    /// <summary>Any peek started (after its own event).</summary>
    public event Action? onPeek;

    /// <summary>A peek round the wall's end ended.</summary>
    public event Action? onUnEdgePeek;

    /// <summary>A peek over the top ended.</summary>
    public event Action? onUnUpPeek;

    /// <summary>Any peek ended (after its own event).</summary>
    public event Action? onUnPeek;

    /// <summary>Raises <see cref="onCoverEnter"/>.</summary>
    public void InvokeOnCoverEnter() => onCoverEnter?.Invoke();

    /// <summary>Raises <see cref="onCoverExit"/>.</summary>
    public void InvokeOnCoverExit() => onCoverExit?.Invoke();

    /// <summary>Raises <see cref="onUpPeek"/>, then <see cref="onPeek"/>.</summary>
    public void InvokeOnUpPeek()
    {
        onUpPeek?.Invoke();
        onPeek?.Invoke();
    }

    /// <summary>Raises <see cref="onEdgePeek"/>, then <see cref="onPeek"/>.</summary>
    public void InvokeOnEdgePeek()
    {
        onEdgePeek?.Invoke();
        onPeek?.Invoke();
    }

    /// <summary>Raises <see cref="onUnUpPeek"/>, then <see cref="onUnPeek"/>.</summary>
    public void InvokeOnUnUpPeek()
    {
        onUnUpPeek?.Invoke();
        onUnPeek?.Invoke();
    }

    /// <summary>Raises <see cref="onUnEdgePeek"/>, then <see cref="onUnPeek"/>.</summary>
    public void InvokeOnUnEdgePeek()
    {
        onUnEdgePeek?.Invoke();
        onUnPeek?.Invoke();
    }
}
