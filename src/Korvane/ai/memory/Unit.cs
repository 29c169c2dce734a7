using Korvane.Platform.Diagnostics;

namespace Korvane.AIMemoryData;

/// <summary>Keeps confidences and firmness values inside [0, 1].</summary>
internal static class Unit
{
    /// <summary>
    /// <paramref name="x"/> clamped to [0, 1]. A value that is not a number is a bug upstream: it is logged and
    /// taken as 0 (nothing known), so it cannot spread through every rating that reads it.
    /// </summary>
    public static float Clamp01(float x)
    {
        if (float.IsNaN(x))
        {
            Log.Error("AI memory: a confidence that is not a number was taken as 0.");
            return 0f;
        }

        return x < 0f ? 0f : x > 1f ? 1f : x;
    }
}
