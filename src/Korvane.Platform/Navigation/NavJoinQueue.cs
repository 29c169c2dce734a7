using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The polygon joins waiting during a bake, lowest priority first: a four-way heap that orders equal priorities the
/// same way on every run, so the joined mesh is the same for the same input. The bake runs once per level, mostly
/// before the runtime has optimised generic collections of its own types, so this is plain code compiled at once.
/// </summary>
internal sealed class NavJoinQueue
{
    /// <summary>One waiting join: the two pieces and the versions they had when it was queued.</summary>
    public struct Entry
    {
        public int A, B, VersionA, VersionB;
        public long Priority;
    }

    private Entry[] _nodes = new Entry[64];

    /// <summary>Joins waiting.</summary>
    public int Count { get; private set; }

    /// <summary>Forgets every waiting join; keeps the storage.</summary>
    public void Clear() => Count = 0;

    /// <summary>Queues a join.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enqueue(int a, int b, int versionA, int versionB, long priority)
    {
        if (Count == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        var node = new Entry { A = a, B = b, VersionA = versionA, VersionB = versionB, Priority = priority };
        Entry[] nodes = _nodes;
        int index = Count++;
        while (index > 0)
        {
            int parent = (index - 1) >> 2;
            if (priority >= nodes[parent].Priority) break;
            nodes[index] = nodes[parent];
            index = parent;
        }
        nodes[index] = node;
    }

    /// <summary>Takes the join with the lowest priority; false when none is waiting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryDequeue(out Entry entry)
    {
        if (Count == 0)
        {
            entry = default;
            return false;
        }
        Entry[] nodes = _nodes;
        entry = nodes[0];
        int size = --Count;
        if (size == 0) return true;
        Entry last = nodes[size];
        int index = 0, child;
        while ((child = (index << 2) + 1) < size)
        {
            int best = child;
            int end = Math.Min(child + 4, size);
            while (++child < end)
                if (nodes[child].Priority < nodes[best].Priority) best = child;
            if (last.Priority <= nodes[best].Priority) break;
            nodes[index] = nodes[best];
            index = best;
        }
        nodes[index] = last;
        return true;
    }
}
