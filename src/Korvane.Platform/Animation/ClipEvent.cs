namespace Korvane.Platform.Animation;

/// <summary>
/// An animation event: at <see cref="Time"/> seconds into its clip it calls the public method
/// <see cref="FunctionName"/> on every component of the graph's node that has one (taking no argument or the event's
/// argument).
/// </summary>
public readonly struct ClipEvent
{
    /// <summary>Creates an event.</summary>
    public ClipEvent(float time, string functionName, ClipEventArgument argument = ClipEventArgument.None,
        float floatArgument = 0f, int intArgument = 0, string? stringArgument = null)
    {
        Time = time;
        FunctionName = functionName;
        Argument = argument;
        FloatArgument = floatArgument;
        IntArgument = intArgument;
        StringArgument = stringArgument;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    /// <summary>The name of the method to call.</summary>
    public string FunctionName { get; }

    /// <summary>Which argument the call passes.</summary>
    public ClipEventArgument Argument { get; }

    /// <summary>The float argument.</summary>
    public float FloatArgument { get; }

    /// <summary>The int argument.</summary>
    public int IntArgument { get; }

    /// <summary>The string argument.</summary>
    public string? StringArgument { get; }
}
