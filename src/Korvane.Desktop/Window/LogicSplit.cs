using System.Globalization;

namespace Korvane.Desktop.Window;

/// <summary>
/// What the runtime's ticks of a benchmark case are made of: physics steps per frame, the time of one step, and the
/// frame's parts as the frame profiler splits them, averaged over the frames added.
/// </summary>
internal sealed class LogicSplit
{
    private int _frames;
    private long _steps;
    private double _physics, _update, _animation, _late, _tick;

    /// <summary>Adds the frame just run: its profile and the physics steps it ran.</summary>
    public void Add(FrameProfiler profile, int steps)
    {
        _frames++;
        _steps += steps;
        _physics += profile.PhysicsMs;
        _update += profile.UpdateMs;
        _animation += profile.AnimationMs;
        _late += profile.LateMs;
        _tick += profile.TickMs;
    }

    public double StepsPerFrame => _frames == 0 ? 0 : _steps / (double)_frames;

    public double PhysicsMs => PerFrame(_physics);

    /// <summary>Milliseconds of one physics step (fixed updates and the physics world).</summary>
    public double PhysicsMsPerStep => _steps == 0 ? 0 : _physics / _steps;

    /// <summary>Milliseconds per frame outside the physics steps: input, updates, animation, late work, end of frame.</summary>
    public double NotPhysicsMs => PerFrame(_tick - _physics);

    public const string Header = "steps/frame  physics ms (per step)  update ms  animation ms  late ms  not physics ms";

    /// <summary>One row of the split, in the columns of <see cref="Header"/>.</summary>
    public string Row() => string.Create(CultureInfo.InvariantCulture,
        $"{StepsPerFrame,11:F2}  {PhysicsMs,10:F2} ({PhysicsMsPerStep,5:F2})  {PerFrame(_update),9:F2}  " +
        $"{PerFrame(_animation),12:F2}  {PerFrame(_late),7:F2}  {NotPhysicsMs,14:F2}");

    private double PerFrame(double total) => _frames == 0 ? 0 : total / _frames;
}
