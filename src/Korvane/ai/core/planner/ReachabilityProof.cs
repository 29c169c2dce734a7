namespace Korvane.AILogic;

/// <summary>
/// Tries to prove that a goal cannot be reached at all, under rules looser than the search's: any action may be
/// used any number of times, and an action with its own applicability test counts as always applicable. What is
/// unreachable under looser rules is unreachable under the search's, so a proof lets the search stop with the
/// answer it would have reached anyway. Breadth-first over distinct states, with pooled storage and a state budget.
/// </summary>
internal sealed class ReachabilityProof
{
    /// <summary>The largest state budget one attempt may be given.</summary>
    public const int MaxStates = 1 << 14;

    // Grown on demand: most agents never search long enough to need a proof.
    private ulong[] _queue = [];
    private ulong[] _seen = [];
    private int[] _seenStamp = [];
    private int _stamp;

    /// <summary>What an attempt found out.</summary>
    public enum Verdict
    {
        /// <summary>No sequence of the actions reaches the goal.</summary>
        Unreachable,

        /// <summary>Some sequence reaches the goal under the looser rules; no attempt will ever prove otherwise.</summary>
        Reachable,

        /// <summary>The state budget ran out first.</summary>
        Undecided,
    }

    /// <summary>
    /// Explores at most <paramref name="budget"/> distinct states from <paramref name="root"/>. States are compared
    /// on <paramref name="readMask"/> only, the bits any condition of the search reads.
    /// </summary>
    public Verdict Attempt(int budget, ulong root, ulong readMask, ulong goalMask, ulong goalValue, int count,
        ulong[] preMask, ulong[] preValue, ulong[] effectMask, ulong[] effectValue, bool[] ownTest)
    {
        budget = Math.Clamp(budget, 1, MaxStates);
        Reserve(budget);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seenStamp);
            _stamp = 1;
        }

        var queue = _queue;
        int head = 0, tail = 0;
        ulong start = root & readMask;
        Add(start);
        queue[tail++] = start;
        while (head < tail)
        {
            ulong state = queue[head++];
            for (int i = 0; i < count; i++)
            {
                if (!ownTest[i] && (state & preMask[i]) != preValue[i]) continue;
                ulong next = ((state & ~effectMask[i]) | effectValue[i]) & readMask;
                if ((next & goalMask) == goalValue) return Verdict.Reachable;
                if (!Add(next)) continue;
                if (tail == budget) return Verdict.Undecided;
                queue[tail++] = next;
            }
        }

        return Verdict.Unreachable;
    }

    private void Reserve(int budget)
    {
        if (_queue.Length >= budget) return;
        int size = 1;
        while (size < budget) size <<= 1;
        _queue = new ulong[size];
        _seen = new ulong[size * 2];
        _seenStamp = new int[size * 2];
        _stamp = 0;
    }

    private bool Add(ulong state)
    {
        var seen = _seen;
        var stamps = _seenStamp;
        int mask = seen.Length - 1;
        int i = (int)((state * 0x9E3779B97F4A7C15UL) >> 40) & mask;
        while (stamps[i] == _stamp)
        {
            if (seen[i] == state) return false;
            i = (i + 1) & mask;
        }

        stamps[i] = _stamp;
        seen[i] = state;
        return true;
    }
}
