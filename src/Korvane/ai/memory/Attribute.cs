namespace Korvane.AIMemoryData;

/// <summary>
/// A believed value and how sure the agent is of it. The confidence always lies in [0, 1]: a setter clamps it, and a
/// confidence that is not a number is logged and taken as 0 (nothing known) so it cannot spread through the ratings.
/// </summary>
/// <typeparam name="T">What is believed: a position, an amount, a node, a health component.</typeparam>
public struct Attribute<T>
{
    /// <summary>The believed value.</summary>
    public T value;

    private float confidence;

    /// <summary>A value with its confidence (clamped).</summary>
    public Attribute(T value, float confidence)
    {
        this.value = value;
        this.confidence = Unit.Clamp01(confidence);
    }

    /// <summary>The believed value.</summary>
    public T Value
    {
        readonly get => value;
        set => this.value = value;
    }

    /// <summary>How sure the agent is, in [0, 1].</summary>
    public float Confidence
    {
        readonly get => confidence;
        set => confidence = Unit.Clamp01(value);
    }

    /// <summary>Replaces value and confidence.</summary>
    public void Set(T newValue, float newConfidence)
    {
        value = newValue;
        confidence = Unit.Clamp01(newConfidence);
    }

    /// <summary>Takes over another attribute's value and confidence.</summary>
    public void Set(Attribute<T> other)
    {
        value = other.value;
        confidence = other.confidence;
    }

    /// <summary>Value and confidence, for debug displays.</summary>
    public override readonly string ToString() => $"{value} ({confidence:0.00})";
}
