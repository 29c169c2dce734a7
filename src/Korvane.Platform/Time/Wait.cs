namespace Korvane.Platform.Time;

/// <summary>
/// What a timed sequence yields to wait. <c>yield return null</c> also waits one frame; yielding an
/// <see cref="System.Collections.IEnumerator"/> runs it as a nested step; yielding a <see cref="Sequence"/> waits until it ends.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume next frame, after the update pass.</summary>
    public static Wait NextFrame { get; } = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after deferred destruction (or of the next frame when yielded there).</summary>
    public static Wait EndOfFrame { get; } = new EndOfFrameWait();

    /// <summary>Resume after <paramref name="seconds"/> of game time (frozen while the time scale is 0), at least one frame later.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds, realTime: false);

    /// <summary>Resume after <paramref name="seconds"/> of real time (runs while paused), at least one frame later.</summary>
    public static Wait RealSeconds(float seconds) => new SecondsWait(seconds, realTime: true);

    /// <summary>Resume on the first frame (after the update pass) on which <paramref name="condition"/> is true.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class NextFrameWait : Wait { }

    internal sealed class EndOfFrameWait : Wait { }

    internal sealed class SecondsWait : Wait
    {
        public SecondsWait(float seconds, bool realTime)
        {
            Duration = float.IsFinite(seconds) ? System.MathF.Max(0f, seconds) : 0f;
            RealTime = realTime;
        }

        public float Duration { get; }

        public bool RealTime { get; }
    }

    internal sealed class UntilWait : Wait
    {
        public UntilWait(Func<bool> condition) => Condition = condition;

        public Func<bool> Condition { get; }
    }
}
