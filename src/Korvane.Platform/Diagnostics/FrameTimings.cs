using System.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Diagnostics;

/// <summary>
/// Where the frames' time and allocations go, summed over the frames since the last <see cref="Clear"/>: per frame
/// phase and per component type, and (time only) per scene system. Set it on <see cref="Runtime.Timings"/> to
/// record; recording allocates nothing once every system and component type has been seen.
/// </summary>
public sealed class FrameTimings
{
    private const int MaxSystems = 32;
    private const int MaxComponentTypes = 128;

    private readonly long[] _phaseTicks = new long[Enum.GetValues<FramePhase>().Length];
    private readonly long[] _phaseBytes = new long[Enum.GetValues<FramePhase>().Length];
    private readonly SceneSystem?[] _systems = new SceneSystem?[MaxSystems];
    private readonly long[] _systemTicks = new long[MaxSystems];
    private int _systemCount;
    private readonly Type?[] _componentTypes = new Type?[MaxComponentTypes];
    private readonly long[] _componentTicks = new long[MaxComponentTypes];
    private readonly long[] _componentBytes = new long[MaxComponentTypes];
    private int _componentTypeCount;
    private FramePhase _current = FramePhase.Idle;
    private long _since = Stopwatch.GetTimestamp();
    private long _bytesSince = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Frames recorded since the last <see cref="Clear"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Forgets everything recorded.</summary>
    public void Clear()
    {
        Array.Clear(_phaseTicks);
        Array.Clear(_phaseBytes);
        Array.Clear(_systemTicks);
        Array.Clear(_componentTicks);
        Array.Clear(_componentBytes);
        Frames = 0;
        _since = Stopwatch.GetTimestamp();
        _bytesSince = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Milliseconds per frame spent in <paramref name="phase"/>, on average.</summary>
    public double PhaseMilliseconds(FramePhase phase) => PerFrame(_phaseTicks[(int)phase]);

    /// <summary>Bytes allocated per frame (on the frame's thread) in <paramref name="phase"/>, on average.</summary>
    public double PhaseBytes(FramePhase phase) => Frames == 0 ? 0 : _phaseBytes[(int)phase] / (double)Frames;

    /// <summary>Milliseconds per frame spent in systems of type <typeparamref name="T"/> (all phases), on average.</summary>
    public double SystemMilliseconds<T>() where T : SceneSystem
    {
        long ticks = 0;
        for (int i = 0; i < _systemCount; i++)
            if (_systems[i] is T) ticks += _systemTicks[i];
        return PerFrame(ticks);
    }

    /// <summary>The scene systems seen so far.</summary>
    public int SystemCount => _systemCount;

    /// <summary>The type name of seen system <paramref name="index"/> and its milliseconds per frame (all phases).</summary>
    public (string Name, double Milliseconds) SystemAt(int index) =>
        (_systems[index]!.GetType().Name, PerFrame(_systemTicks[index]));

    /// <summary>The component types seen so far.</summary>
    public int ComponentTypeCount => _componentTypeCount;

    /// <summary>Component type <paramref name="index"/> and its milliseconds per frame in its hooks (all phases).</summary>
    public (Type Type, double Milliseconds) ComponentTypeAt(int index) =>
        (_componentTypes[index]!, PerFrame(_componentTicks[index]));

    /// <summary>Bytes allocated per frame in the hooks of component type <paramref name="index"/> (all phases), on average.</summary>
    public double ComponentTypeBytes(int index) => Frames == 0 ? 0 : _componentBytes[index] / (double)Frames;

    internal void AddComponent(Type type, long ticks, long bytes)
    {
        for (int i = 0; i < _componentTypeCount; i++)
        {
            if (_componentTypes[i] != type) continue;
            _componentTicks[i] += ticks;
            _componentBytes[i] += bytes;
            return;
        }
        if (_componentTypeCount == MaxComponentTypes) return;
        _componentTypes[_componentTypeCount] = type;
        _componentBytes[_componentTypeCount] = bytes;
        _componentTicks[_componentTypeCount++] = ticks;
    }

    internal void Enter(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (_current != FramePhase.Idle)
        {
            _phaseTicks[(int)_current] += now - _since;
            _phaseBytes[(int)_current] += bytes - _bytesSince;
        }
        if (phase == FramePhase.Idle && _current != FramePhase.Idle) Frames++;
        _current = phase;
        _since = now;
        _bytesSince = bytes;
    }

    internal void AddSystem(SceneSystem system, long ticks)
    {
        for (int i = 0; i < _systemCount; i++)
        {
            if (!ReferenceEquals(_systems[i], system)) continue;
            _systemTicks[i] += ticks;
            return;
        }
        if (_systemCount == MaxSystems) return;
        _systems[_systemCount] = system;
        _systemTicks[_systemCount++] = ticks;
    }

    private double PerFrame(long ticks) => Frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / Frames;
}
