using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

/// <summary>
/// A random planning problem made from a seed: keys of boolean, enumeration and text values (some written as texts
/// that print like booleans or members), actions with random conditions, costs (ties, zeros, tiny and huge ones,
/// now and then negative or not finite), hooks that draw random numbers or rewrite costs, a few with their own
/// applicability test, goals with random priorities, and one world state per planning call. The same seed always
/// builds an identical, independent copy, so two planners can be run side by side.
/// </summary>
public sealed class RandomPlanningDomain
{
    private static readonly float[] Costs = [0f, 0.001f, 0.1f, 0.2f, 0.3f, 0.5f, 0.7f, 1f, 1f, 1f, 2f, 3f, 1e-8f, 16777216f];
    // Sums of these depend on the order of addition (2^24 + 1 rounds back to 2^24), so the same actions reached in
    // another order can cost less: the case where a remembered search state must be searched again.
    private static readonly float[] RoundingCosts = [16777216f, 16777218f, 33554432f, 1f, 1f, 2f, 3f, 0.1f, 0.2f, 0.3f, 1e-8f];
    private static readonly float[] OddCosts = [-0.5f, -1f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 3e38f, -3e38f];
    private static readonly float[] Priorities = [0f, 0.5f, 1f, 1f, 2f];
    private static readonly ET.AIStatus[] Statuses = [ET.AIStatus.Safe, ET.AIStatus.Dangerous, ET.AIStatus.Idle];
    private static readonly string[] Texts = ["A", "B", "C"];

    private readonly Random _build;
    private readonly float[] _costs;
    private readonly int _preconditionsOf;
    private readonly List<(string Key, AIWorldValue Value)> _wanted = [];
    private readonly int[] _keyKind;

    private RandomPlanningDomain(int seed, int calls)
    {
        _build = new Random(seed);
        HookRandom = new Random(seed ^ 0x5EED);
        _costs = seed % 3 == 0 ? RoundingCosts : Costs;
        _preconditionsOf = seed % 3 == 0 ? 2 : 3;

        // Families by seed. Dense: a few boolean keys, many loosely constrained actions. Commuting: free actions
        // that each raise a flag the goal wants, with costs whose sums depend on the order of addition, so that the
        // same search state is reached by many orders at slightly different costs, the case the search's memory
        // is about. Otherwise: mixed keys of all three kinds.
        var family = (seed % 4) switch { 1 => Family.Dense, 3 => Family.Commuting, _ => Family.Mixed };
        int keys = family == Family.Mixed ? _build.Next(2, 7) : _build.Next(3, 6);
        _keyKind = new int[keys];
        for (int k = 0; k < keys; k++) _keyKind[k] = family == Family.Mixed ? Pick(6) switch { < 4 => 0, 4 => 1, _ => 2 } : 0;
        if (family == Family.Dense) _preconditionsOf = 2;
        if (family == Family.Commuting) _costs = RoundingCosts;

        var firstWorld = MakeWorld();
        var all = family == Family.Commuting ? BuildCommuting(firstWorld) : BuildChained(firstWorld, family == Family.Dense);
        for (int i = all.Count - 1; i > 0; i--)
        {
            int j = Pick(i + 1);
            (all[i], all[j]) = (all[j], all[i]);
        }

        for (int i = 0; i < all.Count; i++)
        {
            all[i].Id = i;
            Actions.Add(all[i]);
        }

        int goals = Goals.Count;
        for (int c = 0; c < calls; c++)
        {
            Worlds.Add(c == 0 ? firstWorld : Perturbed(firstWorld));
            var priorities = new float[goals];
            for (int g = 0; g < goals; g++) priorities[g] = Pick(40) == 0 ? float.NaN : Priorities[Pick(Priorities.Length)];
            CallPriorities.Add(priorities);
            int editKey = Pick(keys);
            LateEdits.Add(Pick(20) == 0 ? (Pick(all.Count), editKey, Value(editKey)) : null);
        }

        int start = Pick(goals + 1);
        StartGoal = start < goals ? start : -1;
    }

    private enum Family
    {
        Mixed,
        Dense,
        Commuting,
    }

    // A hidden chain of actions leads from the first world to a state that the first goal asks for in part; more
    // goals and noise actions follow, so that most calls have a plan to find, often several steps deep, among
    // actions that compete for it.
    private List<RandomAction> BuildChained(AIWorldState firstWorld, bool dense)
    {
        var chained = new AIWorldState(firstWorld);
        var all = new List<RandomAction>();
        var lastEffects = new AIWorldState();
        int steps = dense ? _build.Next(1, 4) : _build.Next(1, 6);
        for (int i = 0; i < steps; i++)
        {
            var action = MakeAction(0);
            action.actionPreCons.CopyFrom(Sample(chained, Pick(2)));
            if (lastEffects.Count > 0 && Pick(10) < 7)
            {
                foreach (var entry in Sample(lastEffects, 1)) action.actionPreCons.SetOrAddKey(entry.Key, entry.Value);
            }

            action.actionPostEfs.CopyFrom(Changes(chained, 1 + Pick(2)));
            AIWorldState.OverrideCombine(action.actionPostEfs, chained);
            lastEffects = action.actionPostEfs;
            all.Add(action);
        }

        int goals = _build.Next(1, 4);
        for (int g = 0; g < goals; g++) Goals.Add(MakeGoal(g));
        var changed = new AIWorldState();
        foreach (var entry in chained)
        {
            if (!firstWorld.CompareKey(entry.Key, entry.Value)) changed.Add(entry.Key, entry.Value);
        }

        if (changed.Count > 0)
        {
            Goals[0].goalStates.CopyFrom(Sample(changed, 1 + Pick(3)));
            foreach (var entry in Sample(lastEffects, 1)) Goals[0].goalStates.SetOrAddKey(entry.Key, entry.Value);
        }

        foreach (var goal in Goals) AddWanted(goal.goalStates);
        int noise = dense ? _build.Next(3, 6) : _build.Next(0, 6);
        for (int i = 0; i < noise; i++) all.Add(MakeAction(0));
        return all;
    }

    private List<RandomAction> BuildCommuting(AIWorldState firstWorld)
    {
        int keys = _keyKind.Length;
        for (int k = 0; k < keys; k++) firstWorld.SetOrAddKey(Key(k), false);
        var all = new List<RandomAction>();
        int count = _build.Next(3, 8);
        for (int i = 0; i < count; i++)
        {
            var action = MakeAction(0);
            action.actionPreCons.CopyFrom(new AIWorldState());
            action.actionPostEfs.CopyFrom(new AIWorldState());
            action.actionPostEfs.Add(Key(i % keys), true);
            if (Pick(4) == 0) action.actionPostEfs.SetOrAddKey(Key(Pick(keys)), Pick(3) == 0);
            if (Pick(4) == 0) action.actionPreCons.Add(Key(Pick(keys)), true);
            all.Add(action);
        }

        var goal = MakeGoal(0);
        goal.goalStates.CopyFrom(new AIWorldState());
        int wanted = _build.Next(2, keys + 1);
        for (int k = 0; k < wanted; k++) goal.goalStates.Add(Key(k), true);
        Goals.Add(goal);
        if (Pick(2) == 0) Goals.Add(MakeGoal(1));
        return all;
    }

    public List<AIAction> Actions { get; } = [];

    public List<AIGoal> Goals { get; } = [];

    /// <summary>The world state of each planning call.</summary>
    public List<AIWorldState> Worlds { get; } = [];

    /// <summary>The goal priorities set before each call.</summary>
    public List<float[]> CallPriorities { get; } = [];

    /// <summary>Now and then, a precondition added to an action after the planner was built, before a call.</summary>
    public List<(int Action, int Key, AIWorldValue Value)?> LateEdits { get; } = [];

    /// <summary>The goal the brain holds before the first call, or -1.</summary>
    public int StartGoal { get; }

    /// <summary>Every hook call, in order.</summary>
    public List<string> Log { get; } = [];

    public Random HookRandom { get; }

    public static RandomPlanningDomain Create(int seed, int calls) => new(seed, calls);

    public static string Key(int k) => "k" + k;

    private int Pick(int n) => _build.Next(n);

    private AIWorldValue Value(int key)
    {
        bool asText = Pick(7) == 0;
        switch (_keyKind[key])
        {
            case 0:
                bool b = Pick(2) == 1;
                return asText ? AIWorldValue.FromText(b ? "True" : "False") : AIWorldValue.FromBool(b);
            case 1:
                var status = Statuses[Pick(Statuses.Length)];
                return asText ? AIWorldValue.FromText(status.ToString()) : AIWorldValue.FromEnum(status);
            default:
                return AIWorldValue.FromText(Texts[Pick(Texts.Length)]);
        }
    }

    private void FillConditions(AIWorldState state, int count, bool fromWanted = false)
    {
        for (int i = 0; i < count; i++)
        {
            if (fromWanted && _wanted.Count > 0 && Pick(3) != 0)
            {
                var (wantedKey, wantedValue) = _wanted[Pick(_wanted.Count)];
                if (!state.ContainsKey(wantedKey)) state.Add(wantedKey, wantedValue);
                continue;
            }

            int key = Pick(_keyKind.Length);
            if (!state.ContainsKey(Key(key))) state.Add(Key(key), Value(key));
        }
    }

    private void AddWanted(AIWorldState state)
    {
        foreach (var entry in state) _wanted.Add((entry.Key, entry.Value));
    }

    private RandomAction MakeAction(int id)
    {
        RandomAction action;
        if (Pick(8) == 0)
        {
            int key = Pick(_keyKind.Length);
            action = new OwnTestAction(this, id, Key(key), Value(key), permissive: Pick(2) == 0);
        }
        else
        {
            action = new RandomAction(this, id);
        }

        FillConditions(action.actionPreCons, Pick(4) == 0 ? 3 : Pick(_preconditionsOf));
        FillConditions(action.actionPostEfs, 1 + (Pick(4) == 0 ? 2 : Pick(2)), fromWanted: true);
        AddWanted(action.actionPreCons);
        if (Pick(5) == 0) FillConditions(action.sensorPreCons, 1);
        action.cost = RandomCost();
        action.AddChance = Pick(10) switch { < 6 => 1.0, < 8 => 0.6, < 9 => 0.3, _ => 0.0 };
        action.RewritesCost = Pick(5) == 0;
        return action;
    }

    private RandomGoal MakeGoal(int id)
    {
        var goal = new RandomGoal(this, id) { ApplicableChance = Pick(5) == 0 ? 0.5 : 1.0 };
        FillConditions(goal.goalStates, 1 + Pick(2));
        if (Pick(5) == 0) FillConditions(goal.sensorPreCons, 1);
        goal.Applicapable = Pick(2) == 0;
        return goal;
    }

    private AIWorldState Sample(AIWorldState state, int count)
    {
        var keys = state.conditions.Keys.ToList();
        var sample = new AIWorldState();
        for (int i = 0; i < count && keys.Count > 0; i++)
        {
            int at = Pick(keys.Count);
            sample.Add(keys[at], state.conditions[keys[at]]);
            keys.RemoveAt(at);
        }

        return sample;
    }

    // Entries that change the state: a key's value is drawn again until it differs (a few tries).
    private AIWorldState Changes(AIWorldState state, int count)
    {
        var changes = new AIWorldState();
        for (int i = 0; i < count; i++)
        {
            int key = Pick(_keyKind.Length);
            var value = Value(key);
            for (int attempt = 0; attempt < 3 && state.CompareKey(Key(key), value); attempt++) value = Value(key);
            changes.SetOrAddKey(Key(key), value);
        }

        return changes;
    }

    private AIWorldState Perturbed(AIWorldState world)
    {
        var copy = new AIWorldState(world);
        int flips = Pick(3);
        for (int i = 0; i < flips; i++)
        {
            int key = Pick(_keyKind.Length);
            if (Pick(6) == 0) copy.RemoveKeyIfExists(Key(key));
            else copy.SetOrAddKey(Key(key), Value(key));
        }

        return copy;
    }

    private AIWorldState MakeWorld()
    {
        var world = new AIWorldState();
        for (int k = 0; k < _keyKind.Length; k++)
        {
            int roll = Pick(10);
            if (roll == 0) continue;
            world.Add(Key(k), roll == 1 ? AIWorldValue.FromText("Zed") : Value(k));
        }

        return world;
    }

    internal float RandomCost() => Pick(30) == 0 ? OddCosts[Pick(OddCosts.Length)] : _costs[Pick(_costs.Length)];

    internal float HookCost() =>
        HookRandom.Next(30) == 0 ? OddCosts[HookRandom.Next(OddCosts.Length)] : _costs[HookRandom.Next(_costs.Length)];

    public class RandomAction(RandomPlanningDomain domain, int id) : AIAction
    {
        public int Id { get; set; } = id;

        public double AddChance { get; set; } = 1.0;

        public bool RewritesCost { get; set; }

        protected RandomPlanningDomain Domain { get; } = domain;

        public override void Activate(AIBrain ai)
        {
        }

        public override bool CanBeAddedToPlan(AIBrain ai)
        {
            Domain.Log.Add("add a" + Id);
            if (AddChance >= 1.0) return true;
            if (AddChance <= 0.0) return false;
            return Domain.HookRandom.NextDouble() < AddChance;
        }

        public override void CalculateCost(AIBrain ai)
        {
            Domain.Log.Add("cost a" + Id);
            if (RewritesCost) cost = Domain.HookCost();
        }

        public override string ToString() => "a" + Id;
    }

    /// <summary>
    /// An action with its own, pure applicability test: the preconditions and one forbidden value, or (permissive)
    /// only the forbidden value, ignoring the preconditions.
    /// </summary>
    public sealed class OwnTestAction(RandomPlanningDomain domain, int id, string key, AIWorldValue forbidden, bool permissive)
        : RandomAction(domain, id)
    {
        public override bool CanApplyToWorld(AIWorldState worldState) =>
            (permissive || base.CanApplyToWorld(worldState)) && !worldState.CompareKey(key, forbidden);
    }

    public sealed class RandomGoal(RandomPlanningDomain domain, int id) : AIGoal
    {
        public int Id { get; } = id;

        public double ApplicableChance { get; set; } = 1.0;

        public override bool IsApplicapable(AIBrain ai)
        {
            domain.Log.Add("applicable g" + Id);
            return ApplicableChance >= 1.0 || domain.HookRandom.NextDouble() < ApplicableChance;
        }

        public override string ToString() => "g" + Id;
    }
}
