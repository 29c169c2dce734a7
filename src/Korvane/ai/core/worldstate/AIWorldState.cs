using System.Runtime.InteropServices;

namespace Korvane.AILogic;

/// <summary>
/// A map from fixed string keys to values: the agent's beliefs, or a condition set (preconditions, effects, goal
/// states). Values match when their printed forms are equal; there is no other equality in the planner or the brain.
/// </summary>
public sealed class AIWorldState
{
    private readonly Dictionary<string, AIWorldValue> _conditions;

    /// <summary>Makes an empty map.</summary>
    public AIWorldState() => _conditions = new Dictionary<string, AIWorldValue>(StringComparer.Ordinal);

    /// <summary>
    /// Makes a map holding the entries of <paramref name="source"/>; values are shared, which is safe because a value
    /// is never changed in place, only replaced. A missing source gives an empty map.
    /// </summary>
    public AIWorldState(AIWorldState source)
    {
        if (source is null)
        {
            AILog.Error("AIWorldState: tried to copy a missing world state; made an empty one instead");
            _conditions = new Dictionary<string, AIWorldValue>(StringComparer.Ordinal);
            return;
        }

        _conditions = new Dictionary<string, AIWorldValue>(source._conditions, StringComparer.Ordinal);
    }

    /// <summary>The entries, read only; change them through the operations of this class.</summary>
    public IReadOnlyDictionary<string, AIWorldValue> conditions => _conditions;

    /// <summary>The number of keys held.</summary>
    public int Count => _conditions.Count;

    /// <summary>
    /// Counts the changes that can change what the map prints, so that a reader that compiled or encoded it (the
    /// planner) can tell cheaply whether it still holds what was read. Replacing a value by one that prints the same
    /// does not count.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>Walks the entries without allocating.</summary>
    public Dictionary<string, AIWorldValue>.Enumerator GetEnumerator() => _conditions.GetEnumerator();

    /// <summary>Adds an entry; an existing key is left unchanged and reported in the log.</summary>
    public void Add(string key, AIWorldValue value)
    {
        if (!IsUsable(key, value, nameof(Add))) return;
        if (!_conditions.TryAdd(key, value))
        {
            AILog.Info("You tried to add and existing key to dictionary" + new KeyValuePair<string, AIWorldValue>(key, value));
            return;
        }

        Version++;
    }

    /// <summary>Adds a key/value pair, like <see cref="Add(string, AIWorldValue)"/>.</summary>
    public void Add(KeyValuePair<string, AIWorldValue> pair) => Add(pair.Key, pair.Value);

    /// <summary>Replaces the value of an existing key; an absent key is left absent and reported in the log.</summary>
    public void SetKey(string key, AIWorldValue value)
    {
        if (!IsUsable(key, value, nameof(SetKey))) return;
        if (!_conditions.ContainsKey(key))
        {
            AILog.Info("You have tried to set a key that doesnt exist");
            return;
        }

        Store(key, value);
    }

    /// <summary>Replaces the value of a key, adding the key when it is absent.</summary>
    public void SetOrAddKey(string key, AIWorldValue value)
    {
        if (!IsUsable(key, value, nameof(SetOrAddKey))) return;
        Store(key, value);
    }

    /// <summary>Removes the key when it is present.</summary>
    public void RemoveKeyIfExists(string key)
    {
        if (key is not null && _conditions.Remove(key)) Version++;
    }

    /// <summary>True when the key is present.</summary>
    public bool ContainsKey(string key) => key is not null && _conditions.ContainsKey(key);

    /// <summary>True when the key is present (the same test as <see cref="ContainsKey"/>).</summary>
    public bool HaveKey(string key) => ContainsKey(key);

    /// <summary>True when the key is present and its value prints the same as <paramref name="value"/>.</summary>
    public bool CompareKey(string key, AIWorldValue value) =>
        key is not null && value is not null && _conditions.TryGetValue(key, out var stored) && stored.Matches(value);

    /// <summary>The printed form of the key's value, or the empty string when the key is absent.</summary>
    public string GetValue(string key) =>
        key is not null && _conditions.TryGetValue(key, out var stored) ? stored.Printed : string.Empty;

    /// <summary>Looks a key's value up without printing it.</summary>
    public bool TryGetValue(string key, out AIWorldValue value)
    {
        if (key is not null && _conditions.TryGetValue(key, out var stored))
        {
            value = stored;
            return true;
        }

        value = null!;
        return false;
    }

    /// <summary>
    /// True when every entry of <paramref name="conditions"/> is present in <paramref name="worldState"/> and prints
    /// the same there; an empty condition set matches every state. Stops at the first mismatch.
    /// </summary>
    public static bool ConditionsMatch(AIWorldState conditions, AIWorldState worldState)
    {
        if (conditions is null || conditions._conditions.Count == 0) return true;
        if (worldState is null) return false;
        foreach (var entry in conditions._conditions)
        {
            if (!worldState._conditions.TryGetValue(entry.Key, out var stored) || !stored.Matches(entry.Value)) return false;
        }

        return true;
    }

    /// <summary>
    /// Sets every key of <paramref name="overrider"/> in <paramref name="dictionary"/> to the overrider's value,
    /// adding keys that are absent. This is how action effects are applied.
    /// </summary>
    public static void OverrideCombine(AIWorldState overrider, AIWorldState dictionary)
    {
        if (overrider is null || dictionary is null || ReferenceEquals(overrider, dictionary)) return;
        foreach (var entry in overrider._conditions) dictionary.Store(entry.Key, entry.Value);
    }

    /// <summary>
    /// True when both maps hold the same number of keys and every key of <paramref name="a"/> is bound in
    /// <paramref name="b"/> to the very same value instance (not merely one that prints the same).
    /// </summary>
    public static bool IsEqual(AIWorldState a, AIWorldState b)
    {
        if (a is null || b is null) return ReferenceEquals(a, b);
        if (a._conditions.Count != b._conditions.Count) return false;
        foreach (var entry in a._conditions)
        {
            if (!b._conditions.TryGetValue(entry.Key, out var other) || !ReferenceEquals(other, entry.Value)) return false;
        }

        return true;
    }

    /// <summary>Makes this map hold exactly the entries of <paramref name="source"/>, reusing its storage.</summary>
    internal void CopyFrom(AIWorldState source)
    {
        _conditions.Clear();
        foreach (var entry in source._conditions) _conditions.Add(entry.Key, entry.Value);
        Version++;
    }

    private void Store(string key, AIWorldValue value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_conditions, key, out bool existed);
        if (!existed || !slot!.Matches(value)) Version++;
        slot = value;
    }

    private static bool IsUsable(string key, AIWorldValue value, string operation)
    {
        if (key is null)
        {
            AILog.Error("AIWorldState." + operation + ": the key is missing; nothing changed");
            return false;
        }

        if (value is null)
        {
            AILog.Error("AIWorldState." + operation + ": the value of key " + key + " is missing; nothing changed");
            return false;
        }

        return true;
    }
}
