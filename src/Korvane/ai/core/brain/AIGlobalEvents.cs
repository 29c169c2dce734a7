namespace Korvane.AIGeneralLogic;

/// <summary>The callback types shared by the AI's parts.</summary>
public static class AIGlobalEvents
{
    /// <summary>An agent died.</summary>
    public delegate void OnDeadHandler();
}
