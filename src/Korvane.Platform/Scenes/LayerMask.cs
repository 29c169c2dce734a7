namespace Korvane.Platform.Scenes;

/// <summary>
/// A set of the 32 layers as a bit mask, with the built-in layers as constants. The names of a scene's other layers
/// live in its <see cref="LayerNames"/> table (<see cref="Scene.Layers"/>), which its content sets.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>The layer every node starts on.</summary>
    public const int Default = 0;

    /// <summary>The built-in layer for see-through effects.</summary>
    public const int TransparentFX = 1;

    /// <summary>The built-in layer that aim and bullet rays leave out by convention (shells, trigger volumes).</summary>
    public const int IgnoreRaycast = 2;

    /// <summary>The built-in water layer.</summary>
    public const int Water = 4;

    /// <summary>The built-in layer of user-interface nodes.</summary>
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(~0);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The mask holding only <paramref name="layer"/> (empty for a layer outside 0–31).</summary>
    public static LayerMask Only(int layer) => (uint)layer < 32u ? new(1 << layer) : Nothing;

    /// <summary>Every layer but <paramref name="layer"/>.</summary>
    public static LayerMask AllBut(int layer) => new(~Only(layer).Value);

    /// <summary>The mask as an integer.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>An integer as a mask.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => (uint)layer < 32u && (Value & (1 << layer)) != 0;
}
