using System.Reflection;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.Goals;

namespace Korvane.AILogic;

/// <summary>
/// The planner's compiled picture of an agent's actions and goals. Every key that some condition or effect names
/// gets a small bit field of one 64-bit word; every distinct printed value of that key gets a number in the field,
/// 0 standing for "any value no condition names, or absent". A condition set becomes a mask and a value
/// (<c>(state &amp; mask) == value</c>), an effect set a mask and the bits it writes.
/// </summary>
/// <remarks>
/// The encoding is exact, not an approximation: a field that holds 0 can only hold the agent's current value of that
/// key (effects write named values only), so two simulated states with equal words print the same on every key any
/// condition can look at.
/// </remarks>
internal sealed class PlannerDomain
{
    /// <summary>Bits of one state word.</summary>
    public const int MaxBits = 64;

    private readonly string[] _keys;
    private readonly AIWorldValue[][] _values;
    private readonly int[] _shift;
    private readonly ulong[] _fieldMask;
    private readonly AIAction[] _actions;
    private readonly AIGoal[] _goals;
    private readonly AIWorldState?[] _compiledStates;
    private readonly int[] _compiledVersions;
    private AIWorldState? _lastWorld;
    private int _lastWorldVersion;
    private ulong _lastEncoding;

    private PlannerDomain(IReadOnlyList<AIAction> actions, IReadOnlyList<AIGoal> goals)
    {
        _actions = [.. actions];
        _goals = [.. goals];
        var keyIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var keys = new List<string>();
        var values = new List<List<AIWorldValue>>();
        var states = new List<AIWorldState?>();
        foreach (var action in actions)
        {
            states.Add(action.actionPreCons);
            states.Add(action.actionPostEfs);
            states.Add(action.sensorPreCons);
        }

        foreach (var goal in goals)
        {
            states.Add(goal.goalStates);
            states.Add(goal.sensorPreCons);
        }

        foreach (var state in states) Collect(state, keyIndex, keys, values);

        _keys = keys.ToArray();
        _values = new AIWorldValue[keys.Count][];
        _shift = new int[keys.Count];
        _fieldMask = new ulong[keys.Count];
        int bit = 0;
        for (int k = 0; k < keys.Count; k++)
        {
            _values[k] = values[k].ToArray();
            int width = 32 - int.LeadingZeroCount(values[k].Count);
            _shift[k] = bit;
            bit += width;
            _fieldMask[k] = bit <= MaxBits ? (width == 64 ? ulong.MaxValue : ((1UL << width) - 1) << _shift[k]) : 0;
        }

        BitCount = bit;
        _compiledStates = states.ToArray();
        _compiledVersions = new int[states.Count];
        for (int i = 0; i < states.Count; i++) _compiledVersions[i] = VersionOf(states[i]);
        if (!Fits) return;

        int n = actions.Count;
        PreMask = new ulong[n];
        PreValue = new ulong[n];
        EffectMask = new ulong[n];
        EffectValue = new ulong[n];
        SensorMask = new ulong[n];
        SensorValue = new ulong[n];
        OverridesCanApply = new bool[n];
        for (int a = 0; a < n; a++)
        {
            (PreMask[a], PreValue[a]) = EncodeConditions(actions[a].actionPreCons, keyIndex);
            (EffectMask[a], EffectValue[a]) = EncodeConditions(actions[a].actionPostEfs, keyIndex);
            (SensorMask[a], SensorValue[a]) = EncodeConditions(actions[a].sensorPreCons, keyIndex);
            OverridesCanApply[a] = OverridesApplicability(actions[a]);
        }

        int g = goals.Count;
        GoalMask = new ulong[g];
        GoalValue = new ulong[g];
        GoalSensorMask = new ulong[g];
        GoalSensorValue = new ulong[g];
        for (int i = 0; i < g; i++)
        {
            (GoalMask[i], GoalValue[i]) = EncodeConditions(goals[i].goalStates, keyIndex);
            (GoalSensorMask[i], GoalSensorValue[i]) = EncodeConditions(goals[i].sensorPreCons, keyIndex);
        }
    }

    /// <summary>Bits the vocabulary needs.</summary>
    public int BitCount { get; }

    /// <summary>False when the vocabulary needs more than one word; such a domain is not planned for.</summary>
    public bool Fits => BitCount <= MaxBits;

    /// <summary>The bits of each key's field in the state word, in vocabulary order.</summary>
    public ReadOnlySpan<ulong> FieldMasks => _fieldMask;

    /// <summary>Number of keys in the vocabulary.</summary>
    public int KeyCount => _keys.Length;

    /// <summary>Action preconditions per action, as mask and value.</summary>
    public ulong[] PreMask { get; } = [];

    /// <summary>See <see cref="PreMask"/>.</summary>
    public ulong[] PreValue { get; } = [];

    /// <summary>The fields each action's effects write.</summary>
    public ulong[] EffectMask { get; } = [];

    /// <summary>The bits each action's effects write into <see cref="EffectMask"/>.</summary>
    public ulong[] EffectValue { get; } = [];

    /// <summary>Sensor preconditions per action.</summary>
    public ulong[] SensorMask { get; } = [];

    /// <summary>See <see cref="SensorMask"/>.</summary>
    public ulong[] SensorValue { get; } = [];

    /// <summary>True for actions whose applicability test is their own, not the plain precondition match.</summary>
    public bool[] OverridesCanApply { get; } = [];

    /// <summary>Goal states per goal.</summary>
    public ulong[] GoalMask { get; } = [];

    /// <summary>See <see cref="GoalMask"/>.</summary>
    public ulong[] GoalValue { get; } = [];

    /// <summary>Sensor preconditions per goal.</summary>
    public ulong[] GoalSensorMask { get; } = [];

    /// <summary>See <see cref="GoalSensorMask"/>.</summary>
    public ulong[] GoalSensorValue { get; } = [];

    /// <summary>Compiles the condition states of <paramref name="actions"/> and <paramref name="goals"/> as they are now.</summary>
    public static PlannerDomain Compile(IReadOnlyList<AIAction> actions, IReadOnlyList<AIGoal> goals) => new(actions, goals);

    /// <summary>
    /// True while every condition state is the same instance, unchanged since compilation. Content fills conditions
    /// once at start, so this is a few comparisons per call that keep the compiled form honest if anything ever
    /// edits them later.
    /// </summary>
    public bool IsCurrent()
    {
        var states = _compiledStates;
        var versions = _compiledVersions;
        int s = 0;
        foreach (var action in _actions)
        {
            if (!Same(states[s], versions[s++], action.actionPreCons) || !Same(states[s], versions[s++], action.actionPostEfs)
                || !Same(states[s], versions[s++], action.sensorPreCons)) return false;
        }

        foreach (var goal in _goals)
        {
            if (!Same(states[s], versions[s++], goal.goalStates) || !Same(states[s], versions[s++], goal.sensorPreCons)) return false;
        }

        return true;
    }

    /// <summary>
    /// Encodes a world state; keys outside the vocabulary are irrelevant to planning and ignored. The live world
    /// changes only now and then, so the last encoding is kept for as long as the same map stays unchanged.
    /// </summary>
    public ulong Encode(AIWorldState world)
    {
        if (ReferenceEquals(world, _lastWorld) && world.Version == _lastWorldVersion) return _lastEncoding;
        ulong state = 0;
        for (int k = 0; k < _keys.Length; k++)
        {
            if (world.TryGetValue(_keys[k], out var value)) state |= (ulong)ValueNumber(k, value) << _shift[k];
        }

        _lastWorld = world;
        _lastWorldVersion = world.Version;
        _lastEncoding = state;
        return state;
    }

    /// <summary>
    /// Makes <paramref name="view"/> show <paramref name="state"/>, given that it now shows <paramref name="shown"/>
    /// and that <paramref name="current"/> is the world the search started from.
    /// </summary>
    public void Show(AIWorldState view, ulong shown, ulong state, AIWorldState current)
    {
        ulong changed = shown ^ state;
        for (int k = 0; changed != 0 && k < _keys.Length; k++)
        {
            if ((changed & _fieldMask[k]) == 0) continue;
            changed &= ~_fieldMask[k];
            int number = (int)((state & _fieldMask[k]) >> _shift[k]);
            if (number != 0) view.SetOrAddKey(_keys[k], _values[k][number - 1]);
            else if (current.TryGetValue(_keys[k], out var original)) view.SetOrAddKey(_keys[k], original);
            else view.RemoveKeyIfExists(_keys[k]);
        }
    }

    private static bool Same(AIWorldState? compiled, int version, AIWorldState? now) =>
        ReferenceEquals(compiled, now) && version == VersionOf(now);

    private static int VersionOf(AIWorldState? state) => state?.Version ?? 0;

    private int ValueNumber(int key, AIWorldValue value)
    {
        var known = _values[key];
        for (int v = 0; v < known.Length; v++)
        {
            if (known[v].Matches(value)) return v + 1;
        }

        return 0;
    }

    private (ulong Mask, ulong Value) EncodeConditions(AIWorldState? conditions, Dictionary<string, int> keyIndex)
    {
        ulong mask = 0, bits = 0;
        if (conditions is null) return (mask, bits);
        foreach (var entry in conditions)
        {
            int k = keyIndex[entry.Key];
            mask |= _fieldMask[k];
            bits |= (ulong)ValueNumber(k, entry.Value) << _shift[k];
        }

        return (mask, bits);
    }

    private static void Collect(AIWorldState? state, Dictionary<string, int> keyIndex, List<string> keys, List<List<AIWorldValue>> values)
    {
        if (state is null) return;
        foreach (var entry in state)
        {
            if (!keyIndex.TryGetValue(entry.Key, out int k))
            {
                k = keys.Count;
                keyIndex.Add(entry.Key, k);
                keys.Add(entry.Key);
                values.Add([]);
            }

            var known = values[k];
            bool seen = false;
            foreach (var value in known) seen |= value.Matches(entry.Value);
            if (!seen) known.Add(entry.Value);
        }
    }

    private static bool OverridesApplicability(AIAction action)
    {
        var method = action.GetType().GetMethod(nameof(AIAction.CanApplyToWorld), BindingFlags.Public | BindingFlags.Instance,
            [typeof(AIWorldState)]);
        return method is not null && method.DeclaringType != typeof(AIAction);
    }
}
