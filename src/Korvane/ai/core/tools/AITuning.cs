using System.Globalization;
using Korvane.Platform.Diagnostics;

namespace Korvane.ScriptableTools;

/// <summary>
/// Checks for designer-tuned values that a rating divides by: a zero divisor, or a range whose ends are equal or
/// swapped, would turn every rating into infinity or NaN for as long as the agent lives. Building blocks check such
/// values once at start (<see cref="ScriptableTool.ValidateTuning"/>); a bad value is logged as an error naming
/// the block and the field, and the block carries on with the fallback.
/// </summary>
public static class AITuning
{
    /// <summary>
    /// <paramref name="value"/> when it is finite and above 0; otherwise logs an error and returns
    /// <paramref name="fallback"/>.
    /// </summary>
    public static float PositiveDivisor(float value, float fallback, string owner, string field)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"{owner}: {field} is {Show(value)}, but it divides a rating and must be above 0; using {Show(fallback)}.");
        return fallback;
    }

    /// <summary>
    /// <paramref name="value"/> when it is finite and above 0; otherwise logs an error and returns
    /// <paramref name="fallback"/>. For rates per second: a rate of 0 would freeze what it moves, a negative one
    /// would run it backwards.
    /// </summary>
    public static float PositiveRate(float value, float fallback, string owner, string field)
    {
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"{owner}: {field} is {Show(value)}, but it is a rate per second and must be above 0; using {Show(fallback)}.");
        return fallback;
    }

    /// <summary>
    /// <paramref name="range"/> when both ends are finite and x is below y; otherwise logs an error and returns
    /// <paramref name="fallback"/>.
    /// </summary>
    public static Vec2 IncreasingRange(Vec2 range, Vec2 fallback, string owner, string field)
    {
        if (float.IsFinite(range.X) && float.IsFinite(range.Y) && range.X < range.Y) return range;
        Log.Error($"{owner}: {field} is ({Show(range.X)}, {Show(range.Y)}), but its ends are divided by their " +
                  $"difference and must rise; using ({Show(fallback.X)}, {Show(fallback.Y)}).");
        return fallback;
    }

    /// <summary>
    /// Leaves <paramref name="low"/> and <paramref name="high"/> alone when both are finite and low is below high
    /// (two settings whose difference divides a rating, such as an inner and an outer angle); otherwise logs an error
    /// and sets both to their fallbacks.
    /// </summary>
    public static void IncreasingPair(ref float low, ref float high, float fallbackLow, float fallbackHigh, string owner,
        string lowField, string highField)
    {
        if (float.IsFinite(low) && float.IsFinite(high) && low < high) return;
        Log.Error($"{owner}: {lowField} ({Show(low)}) must be below {highField} ({Show(high)}), because their difference " +
                  $"divides a rating; using {Show(fallbackLow)} and {Show(fallbackHigh)}.");
        low = fallbackLow;
        high = fallbackHigh;
    }

    private static string Show(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
