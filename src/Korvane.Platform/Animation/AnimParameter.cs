namespace Korvane.Platform.Animation;

/// <summary>A parameter of a graph asset: its name, hash, kind and default value.</summary>
public readonly struct AnimParameter
{
    internal AnimParameter(string name, AnimParameterType type, float defaultFloat, int defaultInt, bool defaultBool)
    {
        Name = name;
        Hash = NameHash.Of(name);
        Type = type;
        DefaultFloat = defaultFloat;
        DefaultInt = defaultInt;
        DefaultBool = defaultBool;
    }

    /// <summary>The parameter's name.</summary>
    public string Name { get; }

    /// <summary><see cref="AnimGraph.StringToHash"/> of the name.</summary>
    public int Hash { get; }

    /// <summary>Its kind.</summary>
    public AnimParameterType Type { get; }

    /// <summary>The starting value of a float parameter.</summary>
    public float DefaultFloat { get; }

    /// <summary>The starting value of an int parameter.</summary>
    public int DefaultInt { get; }

    /// <summary>The starting value of a bool parameter (triggers start unset).</summary>
    public bool DefaultBool { get; }
}
