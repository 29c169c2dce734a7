using Korvane.Platform.Physics;

namespace Korvane;

/// <summary>
/// Predicts the flight of a thrown body the way the physics will move it: from a start point and the velocity the
/// throw gives, under gravity, integrated in the physics world's own sub-steps (velocity first, then position), with
/// a ray along each sub-step so the first surface in the way ends the flight. The points handed back are spaced
/// about one segment length apart along the arc; once something is hit the remaining points sit on the hit point.
/// </summary>
public static class ThrowPath
{
    /// <summary>Longest flight predicted, in seconds: a throw into the open sky must not loop for ever.</summary>
    public const float MaxFlightSeconds = 8f;

    /// <summary>
    /// Fills <paramref name="points"/> (at least one) with the predicted path from <paramref name="start"/> at
    /// <paramref name="velocity"/>; <paramref name="segmentLength"/> is the arc length between points and
    /// <paramref name="step"/> the physics step. True with <paramref name="hit"/> set when the path meets a collider
    /// of <paramref name="layerMask"/> (triggers left out) before the points run out.
    /// </summary>
    public static bool Predict(PhysicsWorld world, Vec3 start, Vec3 velocity, float step, float segmentLength, int layerMask,
        Span<Vec3> points, out RaycastHit hit)
    {
        hit = default;
        if (points.Length == 0) return false;
        points[0] = start;
        int count = 1;
        int substeps = Math.Max(1, world.SubstepCount);
        float dt = float.IsFinite(step) && step > 0f ? step / substeps : 1f / 240f;
        float segment = float.IsFinite(segmentLength) && segmentLength > 0f ? segmentLength : 1f;
        if (!IsFinite(start) || !IsFinite(velocity))
        {
            Fill(points, 1, start);
            return false;
        }

        var gravity = world.Gravity;
        var p = start;
        var v = velocity;
        float sinceLast = 0f;
        int maxSteps = (int)(MaxFlightSeconds / dt);
        for (int i = 0; i < maxSteps && count < points.Length; i++)
        {
            v += gravity * dt;
            var move = v * dt;
            float length = move.Length();
            if (length < 1e-7f) continue;
            if (world.Raycast(p, move / length, out var h, length, layerMask, QueryTriggerInteraction.Ignore))
            {
                hit = h;
                Fill(points, count, h.Point);
                return true;
            }

            p += move;
            sinceLast += length;
            if (sinceLast < segment) continue;
            points[count++] = p;
            sinceLast = 0f;
        }

        Fill(points, count, p);
        return false;
    }

    private static void Fill(Span<Vec3> points, int from, Vec3 value)
    {
        for (int i = from; i < points.Length; i++) points[i] = value;
    }

    private static bool IsFinite(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
