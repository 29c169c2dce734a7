using System.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Window;

/// <summary>
/// Splits the time of one runtime frame into physics, update, animation and late work without touching the runtime:
/// two marker systems sit first and last in every scene's system order and note the time at each phase they see.
/// </summary>
internal sealed class FrameProfiler
{
    private long _tickStart, _physicsEnd, _animationStart, _animationEnd, _tickEnd;
    private long _pausedAt, _resumedAt;
    private bool _sawAnimation;

    /// <summary>Milliseconds of the last frame spent in physics steps (fixed updates and the physics world).</summary>
    public double PhysicsMs { get; private set; }

    /// <summary>Milliseconds in input, starts, updates and sequences.</summary>
    public double UpdateMs { get; private set; }

    /// <summary>Milliseconds in the animation pass.</summary>
    public double AnimationMs { get; private set; }

    /// <summary>Milliseconds in late updates, render-model simulation and the end of the frame.</summary>
    public double LateMs { get; private set; }

    /// <summary>Milliseconds of the whole runtime frame (without the host's work between its two halves).</summary>
    public double TickMs { get; private set; }

    /// <summary>Milliseconds the host spent between the frame's physics and its input (showing the last picture).</summary>
    public double HostMs { get; private set; }

    /// <summary>Adds the markers to a freshly loaded scene.</summary>
    public void Attach(Scene scene)
    {
        scene.GetSystem<FirstMarker>().Profiler = this;
        scene.GetSystem<LastMarker>().Profiler = this;
    }

    public void BeginTick()
    {
        _tickStart = Stopwatch.GetTimestamp();
        _physicsEnd = _tickStart;
        _pausedAt = _resumedAt = 0;
        _sawAnimation = false;
    }

    /// <summary>The frame's physics half is done; what follows until <see cref="ResumeTick"/> is the host's.</summary>
    public void PauseTick()
    {
        _pausedAt = Stopwatch.GetTimestamp();
        _physicsEnd = _pausedAt;
    }

    /// <summary>The frame's second half begins.</summary>
    public void ResumeTick() => _resumedAt = Stopwatch.GetTimestamp();

    public void EndTick()
    {
        _tickEnd = Stopwatch.GetTimestamp();
        if (!_sawAnimation) _animationStart = _animationEnd = _tickEnd;
        bool paused = _pausedAt != 0 && _resumedAt >= _pausedAt;
        long updateStart = paused ? _resumedAt : _physicsEnd;
        HostMs = paused ? Ms(_pausedAt, _resumedAt) : 0;
        PhysicsMs = Ms(_tickStart, _physicsEnd);
        UpdateMs = Ms(updateStart, _animationStart);
        AnimationMs = Ms(_animationStart, _animationEnd);
        LateMs = Ms(_animationEnd, _tickEnd);
        TickMs = Ms(_tickStart, _tickEnd) - HostMs;
    }

    private static double Ms(long a, long b) => b > a ? Stopwatch.GetElapsedTime(a, b).TotalMilliseconds : 0;

    private void StepEnded() => _physicsEnd = Stopwatch.GetTimestamp();

    private void AnimationStarted()
    {
        _animationStart = Stopwatch.GetTimestamp();
        _sawAnimation = true;
    }

    private void AnimationEnded() => _animationEnd = Stopwatch.GetTimestamp();

    /// <summary>Runs before every other system.</summary>
    internal sealed class FirstMarker : SceneSystem
    {
        public FrameProfiler? Profiler;

        public override int Order => int.MinValue;

        protected override void OnAnimationPass(float deltaTime) => Profiler?.AnimationStarted();
    }

    /// <summary>Runs after every other system.</summary>
    internal sealed class LastMarker : SceneSystem
    {
        public FrameProfiler? Profiler;

        public override int Order => int.MaxValue;

        protected override void OnFixedStep(float fixedDeltaTime) => Profiler?.StepEnded();

        protected override void OnAnimationPass(float deltaTime) => Profiler?.AnimationEnded();
    }
}
