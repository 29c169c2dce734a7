namespace Korvane.Player;

/// <summary>What the throw system announces: the HUD counts and shows throwables from these.</summary>
public sealed class ThrowingEvents
{
    private SingleThrowParamHandler? onPullOut, onThrow, onThrowableExit;
    private SwitchThrowableHandler? onSwitch;
    private NoParamHandler? onNoGrenadeTry;

    /// <summary>Subscribes to the throwable being created in the hand.</summary>
    public void SubscribeOnPullOut(SingleThrowParamHandler h) => onPullOut += h;

    /// <summary>Unsubscribes from the pull-out.</summary>
    public void UnsubscribeOnPullOut(SingleThrowParamHandler h) => onPullOut -= h;

    /// <summary>Subscribes to the throwable leaving the hand in a throw.</summary>
    public void SubscribeOnThrow(SingleThrowParamHandler h) => onThrow += h;

    /// <summary>Unsubscribes from the throw.</summary>
    public void UnsubscribeOnThrow(SingleThrowParamHandler h) => onThrow -= h;

    /// <summary>Subscribes to a change of the selected throwable.</summary>
    public void SubscribeOnSwitch(SwitchThrowableHandler h) => onSwitch += h;

    /// <summary>Unsubscribes from the switch.</summary>
    public void UnsubscribeOnSwitch(SwitchThrowableHandler h) => onSwitch -= h;

    /// <summary>Subscribes to the throw button used with nothing to throw.</summary>
    public void SubscribeOnNoGrenadeTry(NoParamHandler h) => onNoGrenadeTry += h;

    /// <summary>Unsubscribes from the empty try.</summary>
    public void UnsubscribeOnNoGrenadeTry(NoParamHandler h) => onNoGrenadeTry -= h;

    /// <summary>Subscribes to the end of a throw (after the throw, or a throwable lost in the hand).</summary>
    public void SubscribeOnThrowableExit(SingleThrowParamHandler h) => onThrowableExit += h;

    /// <summary>Unsubscribes from the end of a throw.</summary>
    public void UnsubscribeOnThrowableExit(SingleThrowParamHandler h) => onThrowableExit -= h;

    /// <summary>Raises the pull-out.</summary>
    public void InvokeOnPullOut(Exploder? clone) => onPullOut?.Invoke(clone);

    /// <summary>Raises the throw.</summary>
    public void InvokeOnThrow(Exploder? clone) => onThrow?.Invoke(clone);

    /// <summary>Raises the switch.</summary>
    public void InvokeOnSwitch(Exploder? previous, Exploder? next) => onSwitch?.Invoke(previous, next);

    /// <summary>Raises the empty try.</summary>
    public void InvokeOnNoGrenadeTry() => onNoGrenadeTry?.Invoke();

    /// <summary>Raises the end of a throw.</summary>
    public void InvokeOnThrowableExit(Exploder? clone) => onThrowableExit?.Invoke(clone);
}
