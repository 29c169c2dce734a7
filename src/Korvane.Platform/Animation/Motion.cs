namespace Korvane.Platform.Animation;

/// <summary>What a state plays: an <see cref="AnimationClip"/> or a blend tree of motions.</summary>
public abstract class Motion
{
    /// <summary>The motion's name (for logs and tools).</summary>
    public abstract string Name { get; }

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} '{Name}'";
}
