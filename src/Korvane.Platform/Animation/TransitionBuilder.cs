namespace Korvane.Platform.Animation;

/// <summary>
/// Describes one transition: its conditions (all must hold), exit time, duration, offset, interruption and name.
/// Defaults: no exit time, a fixed 0.25 s blend, offset 0, not interruptible, named "Source -> Destination".
/// </summary>
public sealed class TransitionBuilder
{
    internal TransitionBuilder(string? from, string to, bool isAnyState)
    {
        From = from;
        To = to;
        IsAnyState = isAnyState;
    }

    internal string? From { get; }

    internal string To { get; }

    internal bool IsAnyState { get; }

    internal List<(string Parameter, AnimConditionMode Mode, float Threshold)> Conditions { get; } = new();

    internal float? ExitTimeValue { get; private set; }

    internal float DurationValue { get; private set; } = 0.25f;

    internal bool IsFixedDuration { get; private set; } = true;

    internal float OffsetValue { get; private set; }

    internal bool Interruptible { get; private set; }

    internal bool ToSelf { get; private set; }

    internal string? CustomName { get; private set; }

    /// <summary>Adds a condition on <paramref name="parameter"/>.</summary>
    public TransitionBuilder When(string parameter, AnimConditionMode mode, float threshold = 0f)
    {
        Conditions.Add((parameter, mode, threshold));
        return this;
    }

    /// <summary>Requires a bool to be true or a trigger to be set (the trigger is consumed when the transition fires).</summary>
    public TransitionBuilder If(string parameter) => When(parameter, AnimConditionMode.If);

    /// <summary>Requires a bool to be false.</summary>
    public TransitionBuilder IfNot(string parameter) => When(parameter, AnimConditionMode.IfNot);

    /// <summary>Requires a float or int to be greater than <paramref name="threshold"/>.</summary>
    public TransitionBuilder Greater(string parameter, float threshold) =>
        When(parameter, AnimConditionMode.Greater, threshold);

    /// <summary>Requires a float or int to be less than <paramref name="threshold"/>.</summary>
    public TransitionBuilder Less(string parameter, float threshold) => When(parameter, AnimConditionMode.Less, threshold);

    /// <summary>Requires an int to equal <paramref name="value"/>.</summary>
    public TransitionBuilder EqualTo(string parameter, int value) => When(parameter, AnimConditionMode.Equals, value);

    /// <summary>Requires an int to differ from <paramref name="value"/>.</summary>
    public TransitionBuilder NotEqualTo(string parameter, int value) =>
        When(parameter, AnimConditionMode.NotEqual, value);

    /// <summary>
    /// Lets the transition fire only once the source state's normalized time reaches <paramref name="normalizedTime"/>.
    /// On a looping state an exit time below 1 is a point in every loop (the transition can fire as each loop passes
    /// it); otherwise the exit time, once reached, stays reached.
    /// </summary>
    public TransitionBuilder ExitTime(float normalizedTime)
    {
        ExitTimeValue = normalizedTime;
        return this;
    }

    /// <summary>Blends over <paramref name="seconds"/> seconds (0 switches at once).</summary>
    public TransitionBuilder FixedDuration(float seconds)
    {
        DurationValue = seconds;
        IsFixedDuration = true;
        return this;
    }

    /// <summary>Blends over <paramref name="fraction"/> of the source state's length.</summary>
    public TransitionBuilder RelativeDuration(float fraction)
    {
        DurationValue = fraction;
        IsFixedDuration = false;
        return this;
    }

    /// <summary>Starts the destination at <paramref name="normalizedTime"/>.</summary>
    public TransitionBuilder Offset(float normalizedTime)
    {
        OffsetValue = normalizedTime;
        return this;
    }

    /// <summary>While it runs, the destination state's own transitions may interrupt it.</summary>
    public TransitionBuilder InterruptibleByDestination(bool interruptible = true)
    {
        Interruptible = interruptible;
        return this;
    }

    /// <summary>An any-state transition may restart the state it leads to while that state plays (off by default).</summary>
    public TransitionBuilder CanTransitionToSelf(bool allow = true)
    {
        ToSelf = allow;
        return this;
    }

    /// <summary>Gives the transition a name other than "Source -> Destination".</summary>
    public TransitionBuilder Named(string name)
    {
        CustomName = name;
        return this;
    }
}
