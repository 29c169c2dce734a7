using Korvane.Platform.Rendering;

namespace Korvane.Content.Characters;

/// <summary>The colours of one side's soldiers: uniform, webbing and gear, helmet, boots and gloves, skin, goggles, armband.</summary>
public sealed record SoldierPalette(Rgba Uniform, Rgba Gear, Rgba Helmet, Rgba Boots, Rgba Gloves, Rgba Skin, Rgba Goggles, Rgba? Armband)
{
    /// <summary>The player: olive uniform, tan gear.</summary>
    public static readonly SoldierPalette Player = new(
        Uniform: Rgba.FromHex(0x5F6A3C), Gear: Rgba.FromHex(0xB39B6E), Helmet: Rgba.FromHex(0x6E7446),
        Boots: Rgba.FromHex(0x4A3B2A), Gloves: Rgba.FromHex(0x3B3A30), Skin: Rgba.FromHex(0xC99C7A),
        Goggles: Rgba.FromHex(0x2B3A44), Armband: null);

    /// <summary>The enemies: slate grey with a red armband.</summary>
    public static readonly SoldierPalette Enemy = new(
        Uniform: Rgba.FromHex(0x565E68), Gear: Rgba.FromHex(0x3A3F46), Helmet: Rgba.FromHex(0x4A5058),
        Boots: Rgba.FromHex(0x25262A), Gloves: Rgba.FromHex(0x222327), Skin: Rgba.FromHex(0xB88A6A),
        Goggles: Rgba.FromHex(0x5A2A22), Armband: Rgba.FromHex(0xB3231C));
}
