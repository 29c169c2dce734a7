namespace Korvane.Common;

/// <summary>The fixer set a gun uses for one named character (and its numbered copies).</summary>
[Serializable]
public sealed class CharacterWeaponFixer
{
    /// <summary>The character's base name; matched as a substring of the character's root node name.</summary>
    public string characterName = "";

    /// <summary>The fixer nodes for that character.</summary>
    public DefaultWeaponFixers allFixHolders = new();
}
