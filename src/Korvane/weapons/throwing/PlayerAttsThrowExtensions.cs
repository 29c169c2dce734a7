using Korvane.Player;

namespace Korvane;

/// <summary>The hub keeps its throw system as the common system base; this reads it as what it is.</summary>
public static class PlayerAttsThrowExtensions
{
    /// <summary>The player's throw system, or null when the graph has none.</summary>
    public static ThrowCSMB? ThrowSystem(this PlayerAtts atts) => atts.SmbThrow as ThrowCSMB;
}
