using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>One character's fixer node of a single type; used when gun parts are swapped.</summary>
[Serializable]
public sealed class WeaponFixersSingleType
{
    /// <summary>Pairs a character name with its fixer node.</summary>
    public WeaponFixersSingleType(string characterName, SceneNode? fixerTransform)
    {
        this.characterName = characterName;
        this.fixerTransform = fixerTransform;
    }

    /// <summary>The character's name.</summary>
    public string characterName;

    /// <summary>The fixer node.</summary>
    public SceneNode? fixerTransform;

    /// <summary>The node of the first entry whose name equals <paramref name="characterName"/> exactly, or null.</summary>
    public static SceneNode? GetFixerForChar(List<WeaponFixersSingleType>? list, string? characterName)
    {
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].characterName == characterName) return list[i].fixerTransform;
        return null;
    }
}
