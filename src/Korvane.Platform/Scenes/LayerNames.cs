using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Scenes;

/// <summary>
/// The names of a scene's 32 layers. Each scene has its own table, which its content fills while it builds the
/// scene, so scenes (and tests running side by side) never see each other's names. Layers 0, 1, 2, 4 and 5 carry
/// the built-in names.
/// </summary>
public sealed class LayerNames
{
    /// <summary>The built-in name of <see cref="LayerMask.Default"/>.</summary>
    public const string DefaultName = "Default";

    /// <summary>The built-in name of <see cref="LayerMask.TransparentFX"/>.</summary>
    public const string TransparentFXName = "TransparentFX";

    /// <summary>The built-in name of <see cref="LayerMask.IgnoreRaycast"/>.</summary>
    public const string IgnoreRaycastName = "Ignore Raycast";

    /// <summary>The built-in name of <see cref="LayerMask.Water"/>.</summary>
    public const string WaterName = "Water";

    /// <summary>The built-in name of <see cref="LayerMask.UI"/>.</summary>
    public const string UIName = "UI";

    private readonly string[] _names = new string[32];

    /// <summary>A table with only the built-in names.</summary>
    public LayerNames()
    {
        Array.Fill(_names, string.Empty);
        _names[LayerMask.Default] = DefaultName;
        _names[LayerMask.TransparentFX] = TransparentFXName;
        _names[LayerMask.IgnoreRaycast] = IgnoreRaycastName;
        _names[LayerMask.Water] = WaterName;
        _names[LayerMask.UI] = UIName;
    }

    /// <summary>The layer called <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < _names.Length; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>, or an empty string.</summary>
    public string LayerToName(int layer) => (uint)layer < 32u ? _names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names are logged and skipped.</summary>
    public LayerMask GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0) Log.Error($"Unknown layer '{n}'.");
            else mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    /// <summary>Names a layer (content does this while it builds the scene).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is outside 0–31.</exception>
    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32u) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name ?? string.Empty;
    }
}
