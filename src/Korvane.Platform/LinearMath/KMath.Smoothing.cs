namespace Korvane.Platform.LinearMath;

public static partial class KMath
{
    /// <summary>The shortest smoothing time accepted, so the spring never divides by zero.</summary>
    private const float MinSmoothTime = 1e-4f;

    /// <summary>
    /// Eases <paramref name="current"/> towards <paramref name="target"/> like a critically damped spring that takes
    /// about <paramref name="smoothTime"/> seconds to get there, never passing the target.
    /// <paramref name="currentVelocity"/> carries the motion between calls (start it at 0 and keep it per value).
    /// The speed is capped at <paramref name="maxSpeed"/> (use <see cref="float.PositiveInfinity"/> for none; a negative
    /// or NaN cap also means none). A <paramref name="deltaTime"/> that is not positive leaves everything unchanged.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        if (!(maxSpeed >= 0f)) maxSpeed = float.PositiveInfinity;

        float omega = 2f / smoothTime;
        float decay = SpringDecay(omega * deltaTime);

        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        float change = Math.Clamp(current - target, -maxChange, maxChange);
        target = current - change;

        float impulse = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * impulse) * decay;
        float output = target + (change + impulse) * decay;

        // The spring may step past the goal on a long frame or with a fast start: land on it and stop instead.
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            currentVelocity = 0f;
        }

        return output;
    }

    /// <summary>
    /// Eases point <paramref name="current"/> towards <paramref name="target"/> like a critically damped spring; see
    /// <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>. <paramref name="maxSpeed"/> caps the
    /// length of the velocity.
    /// </summary>
    public static Vec3 SmoothDamp(Vec3 current, Vec3 target, ref Vec3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f)) return current;
        smoothTime = MathF.Max(MinSmoothTime, smoothTime);
        if (!(maxSpeed >= 0f)) maxSpeed = float.PositiveInfinity;

        float omega = 2f / smoothTime;
        float decay = SpringDecay(omega * deltaTime);

        Vec3 originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        Vec3 change = current - target;
        float changeLengthSquared = change.LengthSquared();
        if (changeLengthSquared > maxChange * maxChange)
            change = change / MathF.Sqrt(changeLengthSquared) * maxChange;
        target = current - change;

        Vec3 impulse = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * impulse) * decay;
        Vec3 output = target + (change + impulse) * decay;

        // Past the goal means the step from the goal now points the same way as the step from the start to the goal.
        if (Vec3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vec3.Zero;
        }

        return output;
    }

    /// <summary>A cheap, accurate stand-in for e^-x over the range a frame uses (the spring's decay per step).</summary>
    private static float SpringDecay(float x) => 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
}
