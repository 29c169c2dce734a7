namespace Korvane.Platform.Scenes;

/// <summary>
/// A set of the 32 layers as a bit mask, and the table of layer names (set once by content at start-up; layers 0, 1,
/// 2, 4 and 5 have the usual built-in names).
/// </summary>
public readonly record struct LayerMask(int Value)
{
    private static readonly string[] Names = CreateDefaultNames();
    private static readonly object NamesLock = new();

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(~0);

    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The mask as an integer.</summary>
    public static implicit operator int(LayerMask mask) => mask.Value;

    /// <summary>An integer as a mask.</summary>
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public bool Contains(int layer) => (uint)layer < 32u && (Value & (1 << layer)) != 0;

    /// <summary>The layer called <paramref name="name"/>, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (NamesLock)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }

        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or an empty string.</summary>
    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32u) return string.Empty;
        lock (NamesLock) return Names[layer];
    }

    /// <summary>The mask of the named layers; unknown names are logged and skipped.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) Diagnostics.Log.Error($"Unknown layer '{n}'.");
            else mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>Names a layer (content does this at start-up). Naming a layer again with the same name does nothing.</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer));
        lock (NamesLock) Names[layer] = name ?? string.Empty;
    }

    private static string[] CreateDefaultNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}
