using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// A supply box in the level: an endless source of the ammunition in <see cref="ammoBags"/>. Standing at it and
/// pressing use fills the player's bags of those types; the box's own counts never go down (a count only says whether
/// the box hands that type out at all).
/// </summary>
public sealed class SupplyBox : Component
{
    /// <summary>What the box hands out, one bag per type.</summary>
    public List<AmmoBag> ammoBags = new();

    /// <summary>The throwables the box hands out, one bag per kind.</summary>
    public List<ThrowableBag> throwableBags = new();
}
