namespace Korvane.Platform.Animation;

/// <summary>The weight rules of the blend trees. Allocation-free; weights always sum to 1.</summary>
internal static class BlendWeights
{
    private const float Epsilon = 1e-6f;

    /// <summary>1D: <paramref name="thresholds"/> sorted ascending.</summary>
    public static void Linear(ReadOnlySpan<float> thresholds, float value, Span<float> weights)
    {
        int n = thresholds.Length;
        weights.Clear();
        if (n == 0) return;
        if (!float.IsFinite(value) || value <= thresholds[0])
        {
            weights[0] = 1f;
            return;
        }

        if (value >= thresholds[n - 1])
        {
            weights[n - 1] = 1f;
            return;
        }

        for (int i = 0; i < n - 1; i++)
        {
            float a = thresholds[i], b = thresholds[i + 1];
            if (value > b) continue;
            float u = b - a > Epsilon ? (value - a) / (b - a) : 1f;
            weights[i] = 1f - u;
            weights[i + 1] = u;
            return;
        }
    }

    /// <summary>2D freeform directional (see <see cref="DirectionalBlendLayout"/>, which graphs keep precomputed).</summary>
    public static void FreeformDirectional(ReadOnlySpan<Vec2> points, Vec2 p, Span<float> weights) =>
        new DirectionalBlendLayout(points.ToArray()).Weights(p, weights);
}
