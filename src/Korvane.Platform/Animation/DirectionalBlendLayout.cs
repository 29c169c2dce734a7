namespace Korvane.Platform.Animation;

/// <summary>
/// The points of a 2D freeform directional blend with everything that depends only on them worked out once, so that
/// weighting a sample point costs one angle per child rather than one per pair.
/// </summary>
/// <remarks>
/// Gradient band interpolation in polar space: child i keeps, against each neighbour j, the share
/// 1 - (v_ip · v_ij) / |v_ij|², where v = (change of length relative to the pair's mean length, 2 × angle in
/// radians); its weight is the smallest share over all neighbours, and the weights are normalised. A child at the
/// origin has no direction, so against it only lengths count.
/// </remarks>
internal sealed class DirectionalBlendLayout
{
    private const float AngleWeight = 2f;
    private const float Epsilon = 1e-6f;

    private readonly Vec2[] _points;
    private readonly float[] _lengths;
    private readonly float[] _inverseMean;   // per pair: 1 / mean length, 0 when both points sit at the origin
    private readonly float[] _radial;        // per pair: (lj - li) / mean
    private readonly float[] _angular;       // per pair: 2 × angle(pi, pj), 0 when either has no direction
    private readonly float[] _side;          // per pair: the side of pi that pj lies on (sign of the cross product)
    private readonly float[] _inverseLengthSquared; // per pair: 1 / |v_ij|², 0 for coincident points
    private readonly int[] _order;           // per child: its neighbours, those needing no angle first, then nearest first

    public DirectionalBlendLayout(Vec2[] points)
    {
        _points = points;
        int n = points.Length;
        _lengths = new float[n];
        for (int i = 0; i < n; i++) _lengths[i] = points[i].Length();
        _inverseMean = new float[n * n];
        _radial = new float[n * n];
        _angular = new float[n * n];
        _side = new float[n * n];
        _inverseLengthSquared = new float[n * n];
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            if (i == j) continue;
            int k = i * n + j;
            float li = _lengths[i], lj = _lengths[j], mean = (li + lj) * 0.5f;
            if (mean < Epsilon) continue;
            _inverseMean[k] = 1f / mean;
            _radial[k] = (lj - li) / mean;
            if (li > Epsilon && lj > Epsilon)
            {
                _angular[k] = AngleWeight * Angle(points[i], points[j], li * lj);
                _side[k] = Cross(points[i], points[j]);
            }

            float lengthSquared = _radial[k] * _radial[k] + _angular[k] * _angular[k];
            _inverseLengthSquared[k] = lengthSquared < Epsilon ? 0f : 1f / lengthSquared;
        }

        // A child's weight is the smallest of its shares, whatever order they come in, and the search stops once a
        // share reaches 0; near neighbours are the likeliest to cut a far child off, so they come first.
        _order = new int[n * Math.Max(0, n - 1)];
        var neighbours = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            neighbours.Clear();
            for (int j = 0; j < n; j++)
                if (j != i) neighbours.Add(j);
            int row = i;
            neighbours.Sort((a, b) =>
            {
                bool angleA = _angular[row * n + a] != 0f, angleB = _angular[row * n + b] != 0f;
                if (angleA != angleB) return angleA ? 1 : -1;
                int byDistance = Vec2.DistanceSquared(points[row], points[a]).CompareTo(Vec2.DistanceSquared(points[row], points[b]));
                return byDistance != 0 ? byDistance : a.CompareTo(b);
            });
            neighbours.CopyTo(_order, i * (n - 1));
        }
    }

    public int Count => _points.Length;

    /// <summary>Writes the weight of each child for sample point <paramref name="p"/>; they sum to 1.</summary>
    public void Weights(Vec2 p, Span<float> weights)
    {
        int n = _points.Length;
        weights.Clear();
        if (n == 0) return;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) p = Vec2.Zero;
        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        float lp = p.Length(), total = 0f;
        for (int i = 0; i < n; i++)
        {
            float li = _lengths[i];
            bool directions = li > Epsilon && lp > Epsilon;
            // The angle is worked out when a pair first needs it: against a child without direction only lengths count.
            bool haveAngle = false;
            float angle = 0f, cross = 0f;
            float h = float.MaxValue;
            int row = i * (n - 1);
            for (int m = 0; m < n - 1 && h > 0f; m++)
            {
                int j = _order[row + m];
                int k = i * n + j;
                if (_inverseLengthSquared[k] == 0f)
                {
                    h = MathF.Min(h, 1f);
                    continue;
                }

                float radial = (lp - li) * _inverseMean[k];
                float dot = radial * _radial[k];
                if (_angular[k] != 0f)
                {
                    if (!haveAngle)
                    {
                        haveAngle = true;
                        angle = directions ? AngleWeight * Angle(_points[i], p, li * lp) : 0f;
                        cross = directions ? Cross(_points[i], p) : 0f;
                    }

                    // The angle to p counts positive when p lies on pj's side of pi.
                    float signedAngle = _side[k] * cross < 0f ? -angle : angle;
                    dot = radial * _radial[k] + signedAngle * _angular[k];
                }

                h = MathF.Min(h, 1f - dot * _inverseLengthSquared[k]);
            }

            weights[i] = MathF.Max(0f, h);
            total += weights[i];
        }

        if (total > Epsilon)
        {
            float inverse = 1f / total;
            for (int i = 0; i < n; i++) weights[i] *= inverse;
            return;
        }

        // Degenerate layouts (duplicate points): the nearest child plays alone.
        int nearest = 0;
        for (int i = 1; i < n; i++)
            if (Vec2.DistanceSquared(_points[i], p) < Vec2.DistanceSquared(_points[nearest], p)) nearest = i;
        weights[nearest] = 1f;
    }

    private static float Angle(Vec2 a, Vec2 b, float lengths) =>
        MathF.Acos(Math.Clamp(Vec2.Dot(a, b) / lengths, -1f, 1f));

    private static float Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;
}
