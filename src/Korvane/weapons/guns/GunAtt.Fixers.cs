using Korvane.Platform.Scenes;

namespace Korvane.Common;

public sealed partial class GunAtt
{
    /// <summary>
    /// The fixer node of <paramref name="fixerType"/> for the character whose root node is named
    /// <paramref name="characterName"/>: the first entry whose name is contained in it decides (so a base name also
    /// covers numbered copies), even when its slot is empty; with no matching entry, <see cref="otherFixers"/>.
    /// A type outside the enum yields null.
    /// </summary>
    public SceneNode? GetFixer(string? characterName, WeaponFixerTypes fixerType)
    {
        if (fixerType < WeaponFixerTypes.AnimRightHand || fixerType > WeaponFixerTypes.LeftHandClip) return null;
        if (characterName != null && characterFixHolders != null)
        {
            for (int i = 0; i < characterFixHolders.Count; i++)
            {
                var entry = characterFixHolders[i];
                if (entry?.characterName == null || !characterName.Contains(entry.characterName, StringComparison.Ordinal))
                    continue;
                return entry.allFixHolders?.Get(fixerType);
            }
        }

        return otherFixers?.Get(fixerType);
    }

    /// <summary>One entry per <see cref="characterFixHolders"/> entry, in order, with its node of <paramref name="fixerType"/>.</summary>
    public List<WeaponFixersSingleType> GetFixersForType(WeaponFixerTypes fixerType)
    {
        var list = new List<WeaponFixersSingleType>(characterFixHolders?.Count ?? 0);
        if (characterFixHolders == null) return list;
        foreach (var entry in characterFixHolders)
        {
            if (entry == null) continue;
            list.Add(new WeaponFixersSingleType(entry.characterName, entry.allFixHolders?.Get(fixerType)));
        }

        return list;
    }

    /// <summary>
    /// For every <see cref="characterFixHolders"/> entry and every element of <paramref name="fixers"/> with an equal
    /// character name, stores the element's node in the entry's slot of <paramref name="fixerType"/>.
    /// </summary>
    public void SetFixersForType(List<WeaponFixersSingleType>? fixers, WeaponFixerTypes fixerType)
    {
        if (fixers == null || characterFixHolders == null) return;
        foreach (var entry in characterFixHolders)
        {
            if (entry == null) continue;
            foreach (var fixer in fixers)
            {
                if (fixer == null || fixer.characterName != entry.characterName) continue;
                entry.allFixHolders ??= new DefaultWeaponFixers();
                entry.allFixHolders.Set(fixerType, fixer.fixerTransform);
            }
        }
    }
}
