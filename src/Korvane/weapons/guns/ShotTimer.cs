namespace Korvane.Common;

/// <summary>
/// The shot timer of a gun's user: it runs down by frame time × shots per second, a shot may leave once it is below
/// zero, and each shot adds one. Setting it back to 1 instead would throw away the part of a frame the timer had
/// already run past zero, so the rate would depend on the frame rate (a 10-per-second gun firing 9.6 per second at
/// 144 frames per second); the remainder is carried instead.
/// </summary>
public static class ShotTimer
{
    /// <summary>
    /// The timer after a shot. A timer still above zero (a tap allowed early) starts a full interval. A remainder is
    /// carried up to one frame's run-down, so a trigger released for a while does not bank a burst.
    /// </summary>
    public static float AfterShot(float timer, float dt, float shotsPerSecond)
    {
        if (!float.IsFinite(timer) || timer >= 0f) return 1f;
        float frame = float.IsFinite(dt) && dt > 0f && float.IsFinite(shotsPerSecond) && shotsPerSecond > 0f ? dt * shotsPerSecond : 0f;
        // More shots per second than frames: one shot per frame is the most a frame can give.
        return MathF.Max(timer, -MathF.Min(frame, 1f)) + 1f;
    }
}
