using System.Numerics;

namespace Korvane.AILogic;

/// <summary>
/// Tries to prove that a goal cannot be reached at all, under rules looser than the search's, so that the search can
/// stop with the answer it would have reached anyway. Every rule below only ever lets more happen than the search
/// allows, so "unreachable" under it is unreachable for the search too:
/// <list type="number">
/// <item>Relaxed values: each bit of the state only ever gains values (an effect never takes one away). Polynomial;
/// it proves a goal unreachable when some value it needs, or needs on the way, is written by nothing usable.</item>
/// <item>Projections: the state is cut down to the fields that matter to the goal, grown outward one field at a time
/// (the goal's fields, then the fields the preconditions of their writers read, and so on). Actions that write none
/// of the kept fields cannot change the cut-down state and are left out; preconditions on dropped fields count as
/// met. Each projection is explored breadth first twice: with every action usable any number of times, and with the
/// search's own rule that each action is used at most once (which proves goals that only a repeated action could
/// reach). Small projections are cheap and usually decide; the last one is the whole relevant state.</item>
/// </list>
/// An action with its own applicability test counts as always applicable. Storage is pooled and every attempt has a
/// state budget.
/// </summary>
internal sealed class ReachabilityProof
{
    /// <summary>The largest state budget one attempt may be given.</summary>
    public const int MaxStates = 1 << 16;

    private const int MaxLevels = 65;

    private readonly ulong[] _levels = new ulong[MaxLevels];
    private readonly Verdict[] _verdicts = new Verdict[MaxLevels * 2];
    private int _levelCount;
    private bool _relaxedChecked;

    private int _count;
    private ulong _root;
    private ulong _goalMask;
    private ulong _goalValue;
    private ulong[] _preMask = [];
    private ulong[] _preValue = [];
    private ulong[] _effectMask = [];
    private ulong[] _effectValue = [];
    private bool[] _ownTest = [];

    // Grown on demand: most agents never search long enough to need a proof.
    private ulong[] _queueState = [];
    private ulong[] _queueUsed = [];
    private ulong[] _seenState = [];
    private ulong[] _seenUsed = [];
    private int[] _seenStamp = [];
    private int _stamp;

    /// <summary>What an attempt found out.</summary>
    public enum Verdict
    {
        /// <summary>Not tried yet, or ran out of budget.</summary>
        Undecided,

        /// <summary>No sequence of the actions reaches the goal.</summary>
        Unreachable,

        /// <summary>Every loosened picture reaches the goal; no attempt will ever prove otherwise.</summary>
        Reachable,
    }

    /// <summary>States the last <see cref="Attempt"/> visited.</summary>
    public int StatesVisited { get; private set; }

    /// <summary>
    /// Takes the problem of one search: the root, the goal as mask and value, the candidates' conditions (arrays are
    /// read, not copied, and must not change until the search ends) and the fields of the state word.
    /// </summary>
    public void Prepare(ulong root, ulong goalMask, ulong goalValue, int count, ulong[] preMask, ulong[] preValue,
        ulong[] effectMask, ulong[] effectValue, bool[] ownTest, ReadOnlySpan<ulong> fieldMasks)
    {
        _root = root;
        _goalMask = goalMask;
        _goalValue = goalValue;
        _count = count;
        _preMask = preMask;
        _preValue = preValue;
        _effectMask = effectMask;
        _effectValue = effectValue;
        _ownTest = ownTest;
        _relaxedChecked = false;
        Array.Clear(_verdicts);
        BuildLevels(fieldMasks);
    }

    /// <summary>
    /// Tries the looser pictures not yet known to reach the goal, visiting at most <paramref name="budget"/> states in
    /// all. Reachable only when every picture reaches the goal.
    /// </summary>
    public Verdict Attempt(int budget)
    {
        budget = Math.Clamp(budget, 1, MaxStates);
        StatesVisited = 0;
        if (!_relaxedChecked)
        {
            _relaxedChecked = true;
            if (!RelaxedReachable()) return Verdict.Unreachable;
        }

        bool undecided = false;
        for (int level = 0; level < _levelCount; level++)
        {
            for (int once = 0; once < 2; once++)
            {
                ref var verdict = ref _verdicts[level * 2 + once];
                if (verdict == Verdict.Reachable) continue;

                // With repeats forbidden the picture has at least as many states as with repeats allowed.
                if (once == 1 && _verdicts[level * 2] == Verdict.Undecided) continue;
                int left = budget - StatesVisited;
                if (left <= 0) return Verdict.Undecided;
                verdict = Explore(_levels[level], once == 1, left);
                if (verdict == Verdict.Unreachable) return verdict;
                undecided |= verdict == Verdict.Undecided;
            }
        }

        return undecided ? Verdict.Undecided : Verdict.Reachable;
    }

    // Each level adds one field to the one before: the goal's fields first, then the fields read by the
    // preconditions of the actions writing the fields kept so far, in the order they are met.
    private void BuildLevels(ReadOnlySpan<ulong> fieldMasks)
    {
        _levelCount = 0;
        ulong kept = 0;
        foreach (var field in fieldMasks)
            if ((field & _goalMask) != 0) kept |= field;
        kept |= _goalMask;
        _levels[_levelCount++] = kept;

        ulong scanned = 0;
        while (_levelCount < MaxLevels)
        {
            ulong fresh = kept & ~scanned;
            if (fresh == 0) break;
            scanned |= fresh;
            for (int i = 0; i < _count && _levelCount < MaxLevels; i++)
            {
                if (_ownTest[i] || (_effectMask[i] & fresh) == 0) continue;
                ulong needs = _preMask[i] & ~kept;
                if (needs == 0) continue;
                foreach (var field in fieldMasks)
                {
                    if ((field & needs) == 0 || (field & kept) != 0) continue;
                    kept |= field;
                    _levels[_levelCount++] = kept;
                    if (_levelCount == MaxLevels) break;
                }

                // Bits outside every field (cannot happen with a compiled domain) join as one.
                if ((needs & ~kept) != 0 && _levelCount < MaxLevels)
                {
                    kept |= needs;
                    _levels[_levelCount++] = kept;
                }
            }
        }
    }

    // Every bit collects the values it can take; an action applies once each bit it reads can show the value it needs.
    private bool RelaxedReachable()
    {
        ulong ones = _root, zeros = ~_root, applied = 0;
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int i = 0; i < _count; i++)
            {
                ulong bit = 1UL << i;
                if ((applied & bit) != 0) continue;
                if (!_ownTest[i])
                {
                    ulong needOnes = _preMask[i] & _preValue[i];
                    ulong needZeros = _preMask[i] & ~_preValue[i];
                    if ((needOnes & ~ones) != 0 || (needZeros & ~zeros) != 0) continue;
                }

                applied |= bit;
                ulong newOnes = ones | _effectValue[i];
                ulong newZeros = zeros | (_effectMask[i] & ~_effectValue[i]);
                changed |= newOnes != ones || newZeros != zeros;
                ones = newOnes;
                zeros = newZeros;
            }
        }

        ulong goalOnes = _goalMask & _goalValue;
        ulong goalZeros = _goalMask & ~_goalValue;
        return (goalOnes & ~ones) == 0 && (goalZeros & ~zeros) == 0;
    }

    // Breadth first over the projection on `kept`; with `once`, a state also carries the set of actions used.
    private Verdict Explore(ulong kept, bool once, int budget)
    {
        Reserve(budget);
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seenStamp);
            _stamp = 1;
        }

        ulong writers = 0;
        for (int i = 0; i < _count; i++)
            if ((_effectMask[i] & kept) != 0) writers |= 1UL << i;

        int head = 0, tail = 0;
        ulong start = _root & kept;
        Add(start, 0);
        _queueState[tail] = start;
        _queueUsed[tail++] = 0;
        int visited = 1;
        while (head < tail)
        {
            ulong state = _queueState[head];
            ulong used = _queueUsed[head++];
            ulong open = once ? writers & ~used : writers;
            while (open != 0)
            {
                int i = BitOperations.TrailingZeroCount(open);
                open &= open - 1;
                if (!_ownTest[i] && (state & _preMask[i] & kept) != (_preValue[i] & kept)) continue;
                ulong next = (state & ~(_effectMask[i] & kept)) | (_effectValue[i] & kept);
                if ((next & _goalMask) == _goalValue)
                {
                    StatesVisited += visited;
                    return Verdict.Reachable;
                }

                ulong nextUsed = once ? used | (1UL << i) : 0;
                if (!Add(next, nextUsed)) continue;
                if (tail == budget)
                {
                    StatesVisited += visited;
                    return Verdict.Undecided;
                }

                _queueState[tail] = next;
                _queueUsed[tail++] = nextUsed;
                visited++;
            }
        }

        StatesVisited += visited;
        return Verdict.Unreachable;
    }

    private void Reserve(int budget)
    {
        if (_queueState.Length >= budget) return;
        int size = 1;
        while (size < budget) size <<= 1;
        _queueState = new ulong[size];
        _queueUsed = new ulong[size];
        _seenState = new ulong[size * 2];
        _seenUsed = new ulong[size * 2];
        _seenStamp = new int[size * 2];
        _stamp = 0;
    }

    private bool Add(ulong state, ulong used)
    {
        int mask = _seenState.Length - 1;
        ulong h = (state * 0x9E3779B97F4A7C15UL) ^ ((used + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL);
        int i = (int)(h >> 40) & mask;
        while (_seenStamp[i] == _stamp)
        {
            if (_seenState[i] == state && _seenUsed[i] == used) return false;
            i = (i + 1) & mask;
        }

        _seenStamp[i] = _stamp;
        _seenState[i] = state;
        _seenUsed[i] = used;
        return true;
    }
}
