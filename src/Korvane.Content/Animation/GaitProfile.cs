namespace Korvane.Content.Animation;

/// <summary>
/// The tuning of one gait: how fast it travels and how the body moves doing it. Stride follows from speed and
/// cadence (<see cref="Speed"/> × <see cref="CycleTime"/> per two steps), so the planted foot moves exactly as fast
/// as the root and does not slide.
/// </summary>
public sealed record GaitProfile
{
    /// <summary>The gait's name, the start of its clips' names.</summary>
    public required string Name { get; init; }

    /// <summary>Root speed moving forward, metres per second.</summary>
    public required float Speed { get; init; }

    /// <summary>Seconds per cycle of two steps.</summary>
    public required float CycleTime { get; init; }

    /// <summary>Share of the cycle each foot is on the ground (below 0.5 the gait has a flight phase).</summary>
    public required float StanceFraction { get; init; }

    /// <summary>How far the hips sit below standing height on average, metres.</summary>
    public float HipsDrop { get; init; }

    /// <summary>Half the hips' vertical travel per step, metres.</summary>
    public float Bob { get; init; }

    /// <summary>Share of the step at which the hips are lowest (the "down" pose of a walk; mid-stance of a run).</summary>
    public float LowestAt { get; init; } = 0.1f;

    /// <summary>How high the swinging ankle lifts, metres.</summary>
    public float StepHeight { get; init; } = 0.1f;

    /// <summary>Forward lean of the whole torso, degrees.</summary>
    public float Lean { get; init; }

    /// <summary>Arm swing forward and back from hanging, degrees.</summary>
    public float ArmSwing { get; init; }

    /// <summary>Elbow bend (degrees, positive bends).</summary>
    public float ElbowBend { get; init; } = 12f;

    /// <summary>Extra elbow bend as the arm swings forward.</summary>
    public float ElbowSwing { get; init; } = 8f;

    /// <summary>Pelvis yaw each way with the swinging leg, degrees.</summary>
    public float HipYaw { get; init; } = 5f;

    /// <summary>Pelvis drop on the swinging side, degrees.</summary>
    public float HipRoll { get; init; } = 4f;

    /// <summary>Chest yaw against the pelvis, degrees.</summary>
    public float ChestCounterYaw { get; init; } = 6f;

    /// <summary>Foot pitch (toes up) at heel strike, degrees; 0 lands flat or on the forefoot.</summary>
    public float HeelStrike { get; init; } = 12f;

    /// <summary>Foot pitch (heel up) at toe-off, degrees.</summary>
    public float ToeOff { get; init; } = 30f;

    /// <summary>Share of the stance spent rolling onto the ball of the foot.</summary>
    public float HeelOffShare { get; init; } = 0.4f;

    /// <summary>Half the distance between the feet, metres.</summary>
    public float FootSpread { get; init; } = 0.105f;

    /// <summary>Where the stance sweep is centred ahead of the hips, metres.</summary>
    public float StanceCentre { get; init; }

    /// <summary>Root speed multiplier moving sideways (1 at 0°, this at ±90°).</summary>
    public float SideSpeedFactor { get; init; } = 0.85f;

    /// <summary>Root speed multiplier moving straight back.</summary>
    public float BackSpeedFactor { get; init; } = 0.75f;

    /// <summary>True for the crouched stance (knees bent, torso low).</summary>
    public bool Crouched { get; init; }

    /// <summary>Arms carry less swing and the chest stays squarer (the weapon layers hold the arms).</summary>
    public bool Armed { get; init; }

    /// <summary>The root speed of this gait in <paramref name="directionDegrees"/> (0 forward, 90 right).</summary>
    public float SpeedTowards(float directionDegrees)
    {
        float a = MathF.Abs(Korvane.Platform.LinearMath.KMath.DeltaAngle(0f, directionDegrees)) / 90f;
        return a <= 1f ? Speed * (1f + (SideSpeedFactor - 1f) * a) : Speed * (SideSpeedFactor + (BackSpeedFactor - SideSpeedFactor) * (a - 1f));
    }
}
