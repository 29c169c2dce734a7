using Korvane.Platform.Scenes;

namespace Korvane.AIMemoryData;

/// <summary>The tuning of an agent's memory, held by the agent component.</summary>
[Serializable]
public class AIMemoryProps
{
    /// <summary>The most records the memory holds; records added beyond it are dropped.</summary>
    public int maxItemCount = 150;

    /// <summary>Seconds between two refreshes of the linked friends.</summary>
    public float updateListenedFriendsInterval = 2f;

    /// <summary>Friends within this many metres are linked.</summary>
    public float listenRadius = 25f;

    /// <summary>Physics layers of friendly agents.</summary>
    public LayerMask friendMask;
}
