namespace Korvane.AIGeneralLogic;

/// <summary>
/// The game time an agent lives by. Memory records stamp it, the brain schedules by it. The game hands agents a
/// <see cref="GameAgentClock"/> over the runtime's clock; tools and tests can step a <see cref="ManualAgentClock"/>.
/// </summary>
[Korvane.ScriptableTools.SharedAsset]
public interface IAgentClock
{
    /// <summary>Game seconds since the game started.</summary>
    float Time { get; }

    /// <summary>Game seconds covered by the current frame.</summary>
    float DeltaTime { get; }
}
