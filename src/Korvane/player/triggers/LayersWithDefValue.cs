using Korvane.Platform.Diagnostics;

namespace Korvane;

/// <summary>
/// A value that several systems may override at once, each under its own key and priority. The strongest layer
/// (smallest priority number; among equals the one added last) is the value in force; releasing a key hands the
/// win back to whatever is strongest then. The constant layer "Default" (priority 32767) is always there.
/// </summary>
/// <remarks>Misuse (a key added twice, a missing key, releasing the constant layer) writes one log line and changes nothing.</remarks>
public sealed class LayersWithDefValue<T> where T : class
{
    /// <summary>The key of the constant layer every store is born with.</summary>
    public const string DefaultKey = "Default";

    /// <summary>The priority of the constant layer: the weakest possible.</summary>
    public const short DefaultPriority = short.MaxValue;

    // Sorted by priority, largest number first; the winner is the last element. Insertion keeps equal priorities in
    // the order they were added, which is what a stable sort after an append would give.
    private readonly List<Layer> layers = new();

    /// <summary>Creates the store with its constant layer holding <paramref name="constantValue"/>.</summary>
    public LayersWithDefValue(T constantValue, string name)
    {
        Name = name;
        LastId = DefaultKey;
        LastValue = constantValue;
        Override(DefaultKey, DefaultPriority, constantValue);
    }

    /// <summary>A label given at construction.</summary>
    public string Name { get; }

    /// <summary>The value of the winning layer.</summary>
    public T LastValue { get; private set; }

    /// <summary>The key of the winning layer.</summary>
    public string LastId { get; private set; }

    /// <summary>The number of layers, the constant one included.</summary>
    public int Count => layers.Count;

    /// <summary>Adds a layer; a key that is already present changes nothing and is logged.</summary>
    public void Override(string key, short priority, T value)
    {
        if (IndexOf(key) >= 0)
        {
            Log.Info("Key already exists (skipping Add):" + key + " " + TypeLabel);
            return;
        }

        // Insert after every layer whose priority is at least this one's: ties go behind the older layers.
        int at = 0;
        while (at < layers.Count && layers[at].Priority >= priority) at++;
        layers.Insert(at, new Layer(priority, key, value));
        Refresh();
    }

    /// <summary>Removes the layer with <paramref name="key"/>; the constant layer is never removed.</summary>
    public void Release(string key)
    {
        int i = IndexOf(key);
        if (i < 0)
        {
            Log.Info("Key does not exists (skipping remove):" + key + " " + TypeLabel);
            return;
        }

        // The constant value is what every system falls back to: it must outlive all other layers, so releasing
        // it is refused whether or not other layers exist.
        if (layers.Count == 1 || key == DefaultKey)
        {
            Log.Info("You have tried to remove constant key, this is not allowed");
            return;
        }

        layers.RemoveAt(i);
        Refresh();
    }

    /// <summary>Replaces the value of the layer with <paramref name="key"/>, keeping its priority and place.</summary>
    public void Modify(string key, T value)
    {
        int i = IndexOf(key);
        if (i < 0)
        {
            Log.Info("Key does not exists (skipping modify):" + key + " " + TypeLabel);
            return;
        }

        // The camera hands its winner back every frame: the same value keeps its layer rather than copying it.
        if (!ReferenceEquals(layers[i].Value, value)) layers[i] = layers[i] with { Value = value };
        Refresh();
    }

    /// <summary>True when a layer with <paramref name="key"/> exists ("Default" included).</summary>
    public bool IsOverridenWithKey(string key) => IndexOf(key) >= 0;

    /// <summary>True when a layer with <paramref name="key"/> exists ("Default" included).</summary>
    public bool Contains(string key) => IndexOf(key) >= 0;

    private static string TypeLabel => "LayersWithDefValue<" + typeof(T).Name + ">";

    private int IndexOf(string key)
    {
        for (int i = 0; i < layers.Count; i++)
            if (string.Equals(layers[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Refresh()
    {
        var winner = layers[^1];
        LastValue = winner.Value;
        LastId = winner.Key;
    }

    /// <summary>One override: its priority, key and value.</summary>
    public sealed record Layer(short Priority, string Key, T Value);
}
