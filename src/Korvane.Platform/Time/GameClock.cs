namespace Korvane.Platform.Time;

/// <summary>
/// The frame clock of one runtime: scaled game time, unscaled real time, frame count and the fixed physics step.
/// The runtime advances it once at the start of every frame; game code only reads it (and sets <see cref="TimeScale"/>).
/// </summary>
public sealed class GameClock
{
    /// <summary>The longest game time one frame may cover, so a single hitch never throws the simulation far ahead.</summary>
    public const float MaxDeltaTime = 0.1f;

    /// <summary>The length of one physics step in seconds (60 steps per second).</summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;

    private float _timeScale = 1f;

    // The running totals are doubles: a float total gains a frame's delta with ever coarser rounding and after an hour
    // of 60 frames per second reads seconds slow (3 % slow after a day). The float views round the exact total.
    private double _time;
    private double _unscaledTime;

    /// <summary>Game seconds since the runtime started; frozen while <see cref="TimeScale"/> is 0.</summary>
    public float Time => (float)_time;

    /// <summary>
    /// <see cref="Time"/> at full precision. Long-running timers (and anything that subtracts two times hours into a
    /// session) read this.
    /// </summary>
    public double TimeAsDouble => _time;

    /// <summary>Game seconds covered by the current frame: the real delta times <see cref="TimeScale"/>, clamped to <see cref="MaxDeltaTime"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the runtime started; runs while the game is paused.</summary>
    public float UnscaledTime => (float)_unscaledTime;

    /// <summary><see cref="UnscaledTime"/> at full precision.</summary>
    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Real seconds covered by the current frame (clamped to <see cref="MaxDeltaTime"/> like the game delta).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is frame 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The fixed physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time at the start of the physics step being run, or of the last one.</summary>
    public float FixedTime => (float)FixedTimeAsDouble;

    /// <summary><see cref="FixedTime"/> at full precision.</summary>
    public double FixedTimeAsDouble { get; internal set; }

    /// <summary>True while the runtime is inside a physics step (so <see cref="FrameDeltaTime"/> gives the step length).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// The delta that applies to the code running now: <see cref="FixedDeltaTime"/> inside a physics step,
    /// <see cref="DeltaTime"/> otherwise.
    /// </summary>
    public float FrameDeltaTime => InFixedStep ? FixedDeltaTime : DeltaTime;

    /// <summary>
    /// Multiplies real time into game time. 0 pauses game time, physics and game-time waits; values below 0 or
    /// not finite are rejected and leave the scale unchanged.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _timeScale = value;
        }
    }

    /// <summary>
    /// Starts a new frame of <paramref name="realDeltaSeconds"/> real seconds. A negative, NaN or infinite delta
    /// counts as zero; a delta above <see cref="MaxDeltaTime"/> is clamped.
    /// </summary>
    public void BeginFrame(float realDeltaSeconds)
    {
        float real = float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f ? realDeltaSeconds : 0f;
        if (real > MaxDeltaTime) real = MaxDeltaTime;
        UnscaledDeltaTime = real;
        _unscaledTime += real;
        DeltaTime = System.MathF.Min(real * _timeScale, MaxDeltaTime);
        _time += DeltaTime;
        FrameCount++;
    }
}
