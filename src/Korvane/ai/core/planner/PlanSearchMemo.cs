namespace Korvane.AILogic;

/// <summary>
/// What one goal's search has already explored: for each pair of simulated state and remaining action set, the
/// lowest cost at which the search entered it, or minus infinity once it is known that no plan can start there.
/// Open addressing over a pooled array; entries of earlier searches are told apart by a stamp, so starting a search
/// costs nothing.
/// </summary>
internal sealed class PlanSearchMemo
{
    /// <summary>Entries the table starts with.</summary>
    public const int InitialCapacity = 256;

    /// <summary>
    /// Entries the table may grow to (3 MB). A search that meets more distinct pairs goes on without remembering the
    /// surplus: it stays exact and only loses pruning.
    /// </summary>
    public const int MaxCapacity = 1 << 17;

    private Entry[] _entries = new Entry[InitialCapacity];
    private int _count;
    private int _stamp = 1;

    /// <summary>Number of pairs remembered by the current search.</summary>
    public int Count => _count;

    /// <summary>Forgets everything.</summary>
    public void Clear()
    {
        _count = 0;
        if (++_stamp != int.MaxValue) return;
        Array.Clear(_entries);
        _stamp = 1;
    }

    /// <summary>
    /// Records that the search reaches (<paramref name="state"/>, <paramref name="remaining"/>) at
    /// <paramref name="cost"/> and says whether it must explore it: false when the pair was entered before at no
    /// greater cost or is known to lead nowhere.
    /// </summary>
    public bool TryEnter(ulong state, ulong remaining, float cost)
    {
        int mask = _entries.Length - 1;
        int i = Hash(state, remaining) & mask;
        while (true)
        {
            ref var entry = ref _entries[i];
            if (entry.Stamp != _stamp)
            {
                if (_count >= _entries.Length >> 1)
                {
                    if (!Grow()) return true;
                    return TryEnter(state, remaining, cost);
                }

                entry.State = state;
                entry.Remaining = remaining;
                entry.Cost = cost;
                entry.Stamp = _stamp;
                _count++;
                return true;
            }

            if (entry.State == state && entry.Remaining == remaining)
            {
                if (cost >= entry.Cost) return false;
                entry.Cost = cost;
                return true;
            }

            i = (i + 1) & mask;
        }
    }

    /// <summary>Records that no plan starts at the pair, whatever the cost of reaching it.</summary>
    public void MarkDead(ulong state, ulong remaining)
    {
        int mask = _entries.Length - 1;
        int i = Hash(state, remaining) & mask;
        while (true)
        {
            ref var entry = ref _entries[i];
            if (entry.Stamp != _stamp) return;
            if (entry.State == state && entry.Remaining == remaining)
            {
                entry.Cost = float.NegativeInfinity;
                return;
            }

            i = (i + 1) & mask;
        }
    }

    private bool Grow()
    {
        if (_entries.Length >= MaxCapacity) return false;
        var old = _entries;
        _entries = new Entry[old.Length * 2];
        int mask = _entries.Length - 1;
        foreach (var entry in old)
        {
            if (entry.Stamp != _stamp) continue;
            int i = Hash(entry.State, entry.Remaining) & mask;
            while (_entries[i].Stamp == _stamp) i = (i + 1) & mask;
            _entries[i] = entry;
        }

        return true;
    }

    private static int Hash(ulong state, ulong remaining)
    {
        ulong h = (state * 0x9E3779B97F4A7C15UL) ^ ((remaining + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL);
        h ^= h >> 31;
        return (int)h;
    }

    private struct Entry
    {
        public ulong State;
        public ulong Remaining;
        public float Cost;
        public int Stamp;
    }
}
