namespace Korvane.Platform.Animation;

/// <summary>The kind of a graph parameter.</summary>
public enum AnimParameterType
{
    /// <summary>A float (blend trees, speed multipliers, greater/less conditions).</summary>
    Float,
    /// <summary>An integer (greater/less/equals/not-equals conditions).</summary>
    Int,
    /// <summary>A boolean (if/if-not conditions).</summary>
    Bool,
    /// <summary>A boolean that stays set until a transition consumes it or code resets it.</summary>
    Trigger,
}
