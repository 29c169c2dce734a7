using System.Numerics;
using Korvane.ScriptableTools.Actions;

namespace Korvane.AILogic;

/// <summary>
/// The search for one goal: depth-first branch and bound over the candidate actions in ascending cost order, each
/// action at most once on a path, a branch explored only while its cost stays strictly below the cheapest plan found
/// so far, the first plan found at a cost kept against later ones of equal cost.
/// </summary>
/// <remarks>
/// <para>
/// The result is exactly that of the plain search that copies the world state at every node and tries every
/// candidate: every rule below only skips work whose outcome is known not to change the plan, the bound or the
/// order in which plans are found. A simulated state is one word (see <see cref="PlannerDomain"/>), the remaining
/// candidates one bit mask in cost order, the path a pooled stack of candidate numbers.
/// </para>
/// <para>
/// Worst case. Without a plan to find, the dead-pair rule expands each distinct pair of (read bits of the state,
/// remaining set) at most once: at most 2^k pairs per reachable state, each costing k tests, instead of the e·k!
/// orderings of k candidates that the plain search walks through, again on every call. Sooner than that, the
/// reachability proof usually ends the search: first tried after <see cref="FirstProofAfter"/> fruitless expansions,
/// never visiting more states than the search has expanded nodes, retried with a larger budget while undecided.
/// With a plan to find, a pair is expanded again only when it is reached strictly cheaper; every way to a pair uses
/// the same actions, so only the rounding of the cost sums can make that happen. None of this changes a result:
/// each rule only skips work that is shown above it not to matter.
/// </para>
/// <para>
/// Hard bound. Some domains defeat both the pairs and the proof (many reversible facts and a goal out of reach that
/// no loosened picture rules out). Expansions and proof states together never pass <see cref="MaxSteps"/>: a search
/// that gets there stops and answers "no plan" (<see cref="CutOff"/>), so one call costs a few milliseconds at
/// worst. Below the bound the answer is exact.
/// </para>
/// </remarks>
internal sealed class PlanSearch
{
    /// <summary>Candidates one search can take: one bit each in the remaining-set mask.</summary>
    public const int MaxCandidates = 64;

    /// <summary>Expansions without a plan after which the search first tries to prove the goal unreachable.</summary>
    public const int FirstProofAfter = 256;

    /// <summary>
    /// The hard bound of one search: expansions plus the states its proof attempts visit. A search that reaches it
    /// gives up and answers "no plan" (a frame must never hang on a plan); below it the answer is exact.
    /// </summary>
    public const int MaxSteps = 1 << 15;

    private readonly ulong[] _preMask = new ulong[MaxCandidates];
    private readonly ulong[] _preValue = new ulong[MaxCandidates];
    private readonly ulong[] _effectMask = new ulong[MaxCandidates];
    private readonly ulong[] _effectValue = new ulong[MaxCandidates];
    private readonly float[] _cost = new float[MaxCandidates];
    private readonly bool[] _ownTest = new bool[MaxCandidates];
    private readonly AIAction?[] _action = new AIAction?[MaxCandidates];
    private readonly int[] _actionIndex = new int[MaxCandidates];
    private readonly int[] _path = new int[MaxCandidates];
    private readonly int[] _best = new int[MaxCandidates];
    // One table per thread serves the searches of every agent: a search leaves nothing in it for the next, so a
    // fight need not grow one table per soldier (each up to 3 MB) as the soldiers meet bigger searches one by one.
    // A search started inside another on the same thread takes the search's own table.
    [ThreadStatic] private static PlanSearchMemo? t_sharedMemo;
    [ThreadStatic] private static bool t_sharedMemoBusy;
    private PlanSearchMemo? _ownMemo;
    private PlanSearchMemo _memo = null!;
    private readonly ReachabilityProof _proof = new();
    private readonly AIWorldState _view = new();

    private int _count;
    private bool _anyOwnTest;
    private ulong _goalMask;
    private ulong _goalValue;
    private ulong _readMask;
    private ulong _root;
    private float _bound;
    private int _bestLength;
    private bool _deadPairs;
    private bool _abandoned;
    private bool _cutOff;
    private bool _proofPrepared;
    private int _proofSteps;
    private int _nextProofAt;
    private PlannerDomain? _domain;
    private AIWorldState? _current;
    private ulong _shown;
    private int _viewVersion;

    /// <summary>Candidates added since <see cref="Begin"/>.</summary>
    public int Count => _count;

    /// <summary>Nodes expanded by the last <see cref="Run"/>, the root included.</summary>
    public int Expansions { get; private set; }

    /// <summary>States the proof attempts of the last <see cref="Run"/> visited.</summary>
    public int ProofSteps => _proofSteps;

    /// <summary>True when the last <see cref="Run"/> ended on a proof that the goal is unreachable.</summary>
    public bool EndedByProof => _abandoned && !_cutOff;

    /// <summary>True when the last <see cref="Run"/> reached <see cref="MaxSteps"/> and gave up without a plan.</summary>
    public bool CutOff => _cutOff;

    /// <summary>Starts a search for the goal state given as mask and value.</summary>
    public void Begin(ulong goalMask, ulong goalValue)
    {
        _count = 0;
        _anyOwnTest = false;
        _goalMask = goalMask;
        _goalValue = goalValue;
    }

    /// <summary>
    /// Adds the next candidate; candidates must come in the search order (ascending cost, ties in list order).
    /// A cost that is not a number or is +∞ never passes the strict bound, so such a candidate is left out here.
    /// </summary>
    public void Add(int actionIndex, AIAction action, ulong preMask, ulong preValue, ulong effectMask, ulong effectValue,
        float cost, bool ownTest)
    {
        if (float.IsNaN(cost) || float.IsPositiveInfinity(cost) || _count == MaxCandidates) return;
        int i = _count++;
        _actionIndex[i] = actionIndex;
        _action[i] = action;
        _preMask[i] = preMask;
        _preValue[i] = preValue;
        _effectMask[i] = effectMask;
        _effectValue[i] = effectValue;
        _cost[i] = cost;
        _ownTest[i] = ownTest;
        _anyOwnTest |= ownTest;
    }

    /// <summary>Runs the search from <paramref name="root"/>, the encoding of <paramref name="current"/>; returns the plan's length (0: none).</summary>
    public int Run(ulong root, PlannerDomain domain, AIWorldState current)
    {
        _bestLength = 0;
        _bound = float.PositiveInfinity;
        _abandoned = false;
        _cutOff = false;
        _proofPrepared = false;
        _proofSteps = 0;
        _nextProofAt = FirstProofAfter;
        Expansions = 0;
        if (_count == 0) return 0;

        _root = root;
        _domain = domain;
        _current = current;
        _readMask = _goalMask;
        double magnitude = 0;
        bool finite = true;
        for (int i = 0; i < _count; i++)
        {
            _readMask |= _preMask[i];
            magnitude += Math.Abs((double)_cost[i]);
            finite &= float.IsFinite(_cost[i]);
        }

        // An action with its own applicability test may look at any key, so every bit counts.
        if (_anyOwnTest)
        {
            _readMask = ulong.MaxValue;
            _view.CopyFrom(current);
            _shown = root;
            _viewVersion = _view.Version;
        }

        // The dead-pair rule needs every path cost to stay finite: finite costs whose magnitudes sum far below
        // float.MaxValue cannot overflow in at most 64 additions, whatever their order and rounding.
        _deadPairs = finite && magnitude <= float.MaxValue / 2.0;
        bool shared = !t_sharedMemoBusy;
        _memo = shared ? t_sharedMemo ??= new PlanSearchMemo() : _ownMemo ??= new PlanSearchMemo();
        _memo.Clear();
        ulong all = _count == MaxCandidates ? ulong.MaxValue : (1UL << _count) - 1;
        if (shared) t_sharedMemoBusy = true;
        try
        {
            Expand(0, root, all, 0f);
        }
        finally
        {
            if (shared) t_sharedMemoBusy = false;
        }

        if (_cutOff) _bestLength = 0;

        _action.AsSpan(0, _count).Clear();
        _domain = null;
        _current = null;
        return _bestLength;
    }

    /// <summary>The action list index of step <paramref name="step"/> of the plan found.</summary>
    public int PlanStep(int step) => _actionIndex[_best[step]];

    private void Expand(int depth, ulong state, ulong remaining, float cost)
    {
        if (Expansions + _proofSteps >= MaxSteps)
        {
            _cutOff = true;
            _abandoned = true;
            return;
        }

        ++Expansions;

        if (Expansions == _nextProofAt && TryProofEndsSearch()) return;

        ulong untried = remaining;
        while (untried != 0)
        {
            int i = BitOperations.TrailingZeroCount(untried);
            untried &= untried - 1;
            float childCost = cost + _cost[i];

            // Cost order: the remaining candidates come in ascending cost and float addition is monotonic, so when
            // this one fails the strict bound every later one fails it too, against the same bound: stop the loop.
            if (!(_bound > childCost)) return;
            if (!Applies(i, state)) continue;

            ulong next = (state & ~_effectMask[i]) | _effectValue[i];
            _path[depth] = i;
            if ((next & _goalMask) == _goalValue)
            {
                _bound = childCost;
                Array.Copy(_path, _best, depth + 1);
                _bestLength = depth + 1;

                // The bound is now exactly this child's cost, which no later sibling can beat (cost order again).
                return;
            }

            ulong rest = remaining & ~(1UL << i);
            if (rest == 0) continue;

            // Pairs seen before. Only the read bits of a state matter: bits that no candidate precondition and no
            // goal condition reads change no test below, and effects overwrite whole fields.
            // - Dominance: the pair was entered before at no greater cost. That entry's subtree is finished (the same
            //   pair is never an ancestor or a descendant: every step removes an action from the set). Each
            //   continuation open here was open there, at a cost no lower here (monotonic addition from a start no
            //   lower) and against a bound no higher now (the bound only falls). What failed the bound there fails it
            //   here; what passed there was kept there or beaten there, so it cannot pass strictly below the bound now.
            //   This subtree would find nothing: skip it. Any costs, negative included.
            // - Dead pairs: see below; such a pair is stored at minus infinity, so every arrival counts as dominated.
            ulong key = next & _readMask;
            if (!_memo.TryEnter(key, rest, childCost)) continue;

            Expand(depth + 1, next, rest, childCost);
            if (_abandoned) return;

            // Dead pairs: while no plan is known the bound is +∞ and every finite path cost passes it, so a subtree
            // that comes back with the bound still +∞ tried every continuation without reaching the goal. No plan
            // starts at this pair whatever it costs to get here; later arrivals are skipped at any cost.
            if (_deadPairs && float.IsPositiveInfinity(_bound)) _memo.MarkDead(key, rest);
        }
    }

    // Reachability proof: a goal still without a plan after many expansions is often simply unreachable. If even
    // looser rules cannot reach it, the full search would end without a plan: stop now. An attempt may visit as many
    // states as the search has expanded nodes (within what is left of the hard bound); one that runs out is tried
    // again, with four times the budget, after four times the expansions, so attempts never cost much more than the
    // search itself. One that reaches the goal under every loosened picture is never repeated.
    private bool TryProofEndsSearch()
    {
        if (!float.IsPositiveInfinity(_bound)) return false;
        if (!_proofPrepared)
        {
            _proofPrepared = true;
            _proof.Prepare(_root & _readMask, _goalMask, _goalValue, _count, _preMask, _preValue, _effectMask, _effectValue,
                _ownTest, _domain!.FieldMasks);
        }

        int budget = Math.Min(Expansions, MaxSteps - Expansions - _proofSteps);
        if (budget <= 0) return false;
        var verdict = _proof.Attempt(budget);
        _proofSteps += _proof.StatesVisited;
        if (verdict == ReachabilityProof.Verdict.Undecided) _nextProofAt = Expansions * 4;
        _abandoned = verdict == ReachabilityProof.Verdict.Unreachable;
        return _abandoned;
    }

    private bool Applies(int i, ulong state)
    {
        if (!_ownTest[i]) return (state & _preMask[i]) == _preValue[i];

        // Own tests see a world state showing the simulated state. If a test changed the view in spite of its
        // contract, rebuild the view from the current world before showing the next state.
        if (_view.Version != _viewVersion)
        {
            _view.CopyFrom(_current!);
            _shown = _root;
        }

        _domain!.Show(_view, _shown, state, _current!);
        _shown = state;
        _viewVersion = _view.Version;
        return _action[i]!.CanApplyToWorld(_view);
    }
}
