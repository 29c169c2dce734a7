using Korvane.AIMemoryData;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>What an agent shares with its friends: its memory, which they link to when they stand close.</summary>
public class SharedProps : Component
{
    /// <summary>The agent's memory; none until the agent is set up.</summary>
    [field: NoClone]
    public AIMemory? memory { get; set; }
}
