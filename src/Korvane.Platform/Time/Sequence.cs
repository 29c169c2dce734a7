using System.Collections;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Time;

/// <summary>A running timed sequence: a C# iterator owned by a component and resumed by the frame as its waits end.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Component owner, IEnumerator routine, string? methodName, bool isInvoke)
    {
        Owner = owner;
        MethodName = methodName;
        IsInvoke = isInvoke;
        _stack.Push(routine);
    }

    /// <summary>The component that started it.</summary>
    public Component Owner { get; }

    /// <summary>The method name it was started by, if any.</summary>
    public string? MethodName { get; }

    /// <summary>True until it finishes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal bool IsInvoke { get; }

    internal SequenceWaitKind WaitKind { get; set; }

    internal int ResumeFrame { get; set; }

    internal double ResumeTime { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Sequence? Awaited { get; set; }

    internal Stack<IEnumerator> Stack => _stack;

    /// <summary>Stops the sequence; it never resumes.</summary>
    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        Condition = null;
        Awaited = null;
    }
}

internal enum SequenceWaitKind
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Until,
    Sequence,
}
