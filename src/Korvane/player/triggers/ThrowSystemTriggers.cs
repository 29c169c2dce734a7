namespace Korvane.Player.Triggers;

/// <summary>The permissions of the throw system.</summary>
public sealed class ThrowSystemTriggers : SystemTrigger
{
    /// <summary>The trigger "Pull Out".</summary>
    public const string ct_PullOut = "Pull Out";

    /// <summary>The trigger "Indicator Press".</summary>
    public const string ct_IndicatorPress = "Indicator Press";

    /// <summary>The trigger "Switch Throwable".</summary>
    public const string ct_Switch_Throwable = "Switch Throwable";

    private static readonly string[] OrderedNames = { ct_PullOut, ct_IndicatorPress, ct_Switch_Throwable };

    /// <summary>Every trigger true.</summary>
    public ThrowSystemTriggers() : this(true)
    {
    }

    /// <summary>Every trigger set to <paramref name="all"/>.</summary>
    public ThrowSystemTriggers(bool all) => FillAll(OrderedNames, all);

    /// <summary>One value per trigger, in the set's order.</summary>
    public ThrowSystemTriggers(bool pullOut, bool indicatorPress, bool switchThrowable) =>
        Fill(OrderedNames, stackalloc bool[] { pullOut, indicatorPress, switchThrowable });

    /// <inheritdoc />
    public override IReadOnlyList<string> Names => OrderedNames;
}
