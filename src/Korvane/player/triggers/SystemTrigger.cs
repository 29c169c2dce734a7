namespace Korvane.Player.Triggers;

/// <summary>
/// A named set of permissions kept in a system's override store: the owning system starts the action of a name only
/// while that trigger is true in the winning set.
/// </summary>
public abstract class SystemTrigger
{
    /// <summary>Trigger name to permission; the subclasses fill it completely, in their fixed order.</summary>
    protected readonly Dictionary<string, bool> Triggers = new(StringComparer.Ordinal);

    /// <summary>The permission of <paramref name="name"/> (false for a name the set does not have).</summary>
    public bool GetTrigger(string name) => Triggers.TryGetValue(name, out bool on) && on;

    /// <summary>The trigger names in their fixed order.</summary>
    public abstract IReadOnlyList<string> Names { get; }

    /// <summary>Fills the map from <paramref name="values"/>, one per name in order.</summary>
    protected void Fill(IReadOnlyList<string> names, ReadOnlySpan<bool> values)
    {
        for (int i = 0; i < names.Count; i++) Triggers[names[i]] = values[i];
    }

    /// <summary>Fills every trigger with <paramref name="value"/>.</summary>
    protected void FillAll(IReadOnlyList<string> names, bool value)
    {
        for (int i = 0; i < names.Count; i++) Triggers[names[i]] = value;
    }

    /// <inheritdoc />
    public override string ToString()
    {
        var parts = new List<string>(Names.Count);
        foreach (var n in Names) parts.Add(n + "=" + (GetTrigger(n) ? "1" : "0"));
        return GetType().Name + "(" + string.Join(", ", parts) + ")";
    }
}
