using Korvane.Player;

namespace Korvane;

/// <summary>The hub keeps its weapon system as the common system base; these read it as what it is.</summary>
public static class PlayerAttsWeaponExtensions
{
    /// <summary>The player's weapon system, or null when the graph has none (or another kind sits there).</summary>
    public static WeaponCSMB? WeaponSystem(this PlayerAtts atts) => atts.SmbWeapon as WeaponCSMB;
}
