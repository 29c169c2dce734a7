namespace Korvane.Platform.Animation;

/// <summary>
/// A compiled animation graph: parameters, layers with their state machines, transitions, motions and behaviour
/// attachments. Immutable and shared by every <see cref="AnimGraph"/> that plays it; each graph keeps its own
/// parameter values, state times and behaviour instances. Built in code with <see cref="Create"/>.
/// </summary>
public sealed class AnimGraphAsset
{
    private readonly AnimParameter[] _parameters;
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly Dictionary<int, StateDefinition>[] _statesByHash;

    internal AnimGraphAsset(string name, AnimParameter[] parameters, LayerDefinition[] layers,
        Func<StateBehaviour>[] behaviourFactories, int buildErrors)
    {
        Name = name;
        _parameters = parameters;
        Layers = layers;
        BehaviourFactories = behaviourFactories;
        BuildErrors = buildErrors;
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Hash] = i;

        _statesByHash = new Dictionary<int, StateDefinition>[layers.Length];
        for (int l = 0; l < layers.Length; l++)
        {
            var map = new Dictionary<int, StateDefinition>();
            // Full paths first so that a short name never hides a path; the first state of a short name wins.
            foreach (var s in layers[l].States) map.TryAdd(s.FullPathHash, s);
            foreach (var s in layers[l].States) map.TryAdd(s.ShortNameHash, s);
            _statesByHash[l] = map;
            BlendDepth = Math.Max(BlendDepth, layers[l].BlendDepth);
        }
    }

    /// <summary>Starts building an asset.</summary>
    public static AnimGraphAssetBuilder Create(string name) => new(name);

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The parameters in declaration order.</summary>
    public IReadOnlyList<AnimParameter> Parameters => _parameters;

    /// <summary>The number of layers.</summary>
    public int LayerCount => Layers.Length;

    /// <summary>The number of content mistakes found (and logged) while building.</summary>
    public int BuildErrors { get; }

    /// <summary>The number of behaviour attachments (each graph instance creates this many behaviours).</summary>
    public int BehaviourCount => BehaviourFactories.Length;

    internal LayerDefinition[] Layers { get; }

    internal Func<StateBehaviour>[] BehaviourFactories { get; }

    internal int BlendDepth { get; }

    /// <summary>The name of layer <paramref name="layerIndex"/>, or null when out of range.</summary>
    public string? GetLayerName(int layerIndex) => (uint)layerIndex < (uint)Layers.Length ? Layers[layerIndex].Name : null;

    /// <summary>The index of the layer called <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < Layers.Length; i++)
            if (Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>True when layer <paramref name="layerIndex"/> has a state with this short-name or full-path hash.</summary>
    public bool HasState(int layerIndex, int stateHash) => FindState(layerIndex, stateHash) != null;

    internal int FindParameter(int hash) => _parameterIndex.TryGetValue(hash, out int i) ? i : -1;

    internal StateDefinition? FindState(int layerIndex, int stateHash)
    {
        if ((uint)layerIndex >= (uint)Layers.Length) return null;
        var source = Layers[layerIndex].SyncedLayer >= 0 ? Layers[layerIndex].SyncedLayer : layerIndex;
        return _statesByHash[source].TryGetValue(stateHash, out var s) ? s : null;
    }

    /// <inheritdoc />
    public override string ToString() => $"AnimGraphAsset '{Name}'";
}
