namespace Korvane.Platform.Input;

/// <summary>
/// One finger on the screen during the current frame. Positions are in reference pixels of the
/// <see cref="ReferenceScreen"/> (origin bottom-left, y up, so moving a finger up gives a positive delta y).
/// </summary>
public readonly struct Touch
{
    /// <summary>Creates a touch record.</summary>
    public Touch(int fingerId, TouchPhase phase, Vec2 position, Vec2 deltaPosition, Vec2 startPosition, float startTime,
        TouchSource source)
    {
        FingerId = fingerId;
        Phase = phase;
        Position = position;
        DeltaPosition = deltaPosition;
        StartPosition = startPosition;
        StartTime = startTime;
        Source = source;
    }

    /// <summary>The finger's id, stable from the touch's start to its end.</summary>
    public int FingerId { get; }

    /// <summary>The touch's phase this frame.</summary>
    public TouchPhase Phase { get; }

    /// <summary>Where the finger is, in reference pixels.</summary>
    public Vec2 Position { get; }

    /// <summary>How far the finger moved since the last frame, in reference pixels (zero on the frame it began).</summary>
    public Vec2 DeltaPosition { get; }

    /// <summary>Where the finger first touched.</summary>
    public Vec2 StartPosition { get; }

    /// <summary>The input's real time (seconds) when the finger first touched.</summary>
    public float StartTime { get; }

    /// <summary>What produced the touch.</summary>
    public TouchSource Source { get; }

    /// <summary>True for a touch that ended or was cancelled this frame.</summary>
    public bool IsFinished => Phase is TouchPhase.Ended or TouchPhase.Cancelled;
}
