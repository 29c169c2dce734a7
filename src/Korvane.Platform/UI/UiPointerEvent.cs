using Korvane.Platform.Input;

namespace Korvane.Platform.UI;

/// <summary>What a UI control learns about a finger (or the free mouse) that it holds.</summary>
public readonly struct UiPointerEvent
{
    /// <summary>Creates an event.</summary>
    public UiPointerEvent(int fingerId, Vec2 position, Vec2 delta, Vec2 startPosition, TouchSource source, bool isOver,
        bool cancelled)
    {
        FingerId = fingerId;
        Position = position;
        Delta = delta;
        StartPosition = startPosition;
        Source = source;
        IsOver = isOver;
        Cancelled = cancelled;
    }

    /// <summary>The finger's id.</summary>
    public int FingerId { get; }

    /// <summary>Where the finger is (screen reference pixels).</summary>
    public Vec2 Position { get; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vec2 Delta { get; }

    /// <summary>Where it first touched.</summary>
    public Vec2 StartPosition { get; }

    /// <summary>Finger or mouse.</summary>
    public TouchSource Source { get; }

    /// <summary>True when the control is still the topmost one under the finger.</summary>
    public bool IsOver { get; }

    /// <summary>True when the touch was taken away (cancelled, control hidden) rather than lifted.</summary>
    public bool Cancelled { get; }
}
