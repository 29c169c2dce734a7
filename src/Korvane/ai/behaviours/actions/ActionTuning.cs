using System.Globalization;
using Korvane.Platform.Diagnostics;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Checks the actions' random time ranges once at start: a range with an end that is not a finite number would
/// draw a time that never runs out (an idle or a burst that never ends), so it is replaced with a message.
/// </summary>
internal static class ActionTuning
{
    /// <summary><paramref name="range"/> when both ends are finite and not negative; otherwise logs an error and returns <paramref name="fallback"/>.</summary>
    public static Vec2 TimeRange(Vec2 range, Vec2 fallback, string owner, string field)
    {
        if (float.IsFinite(range.X) && float.IsFinite(range.Y) && range.X >= 0f && range.Y >= 0f) return range;
        Log.Error(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} is ({2}, {3}), but a time range needs two finite ends of 0 s or more; using ({4}, {5}).",
            owner, field, range.X, range.Y, fallback.X, fallback.Y));
        return fallback;
    }
}
