namespace Korvane.Platform.Animation;

/// <summary>Builds an <see cref="AnimGraphAsset"/> in code: parameters first, then layers in order.</summary>
public sealed class AnimGraphAssetBuilder
{
    internal AnimGraphAssetBuilder(string name) => Name = name ?? "Graph";

    internal string Name { get; }

    internal List<AnimParameter> Parameters { get; } = new();

    internal List<LayerBuilder> Layers { get; } = new();

    /// <summary>Adds a float parameter.</summary>
    public AnimGraphAssetBuilder Float(string name, float defaultValue = 0f)
    {
        Parameters.Add(new AnimParameter(name, AnimParameterType.Float, defaultValue, 0, false));
        return this;
    }

    /// <summary>Adds an int parameter.</summary>
    public AnimGraphAssetBuilder Int(string name, int defaultValue = 0)
    {
        Parameters.Add(new AnimParameter(name, AnimParameterType.Int, 0f, defaultValue, false));
        return this;
    }

    /// <summary>Adds a bool parameter.</summary>
    public AnimGraphAssetBuilder Bool(string name, bool defaultValue = false)
    {
        Parameters.Add(new AnimParameter(name, AnimParameterType.Bool, 0f, 0, defaultValue));
        return this;
    }

    /// <summary>Adds a trigger parameter.</summary>
    public AnimGraphAssetBuilder Trigger(string name)
    {
        Parameters.Add(new AnimParameter(name, AnimParameterType.Trigger, 0f, 0, false));
        return this;
    }

    /// <summary>Adds a layer; layer 0 is the base layer.</summary>
    public AnimGraphAssetBuilder Layer(string name, Action<LayerBuilder> build)
    {
        var layer = new LayerBuilder(name);
        build?.Invoke(layer);
        Layers.Add(layer);
        return this;
    }

    /// <summary>
    /// Compiles the asset. Content mistakes (unknown names, conditions that do not fit their parameter, duplicate
    /// names) are logged and the offending piece left out; <see cref="AnimGraphAsset.BuildErrors"/> counts them.
    /// </summary>
    public AnimGraphAsset Build() => AnimGraphCompiler.Compile(this);
}
