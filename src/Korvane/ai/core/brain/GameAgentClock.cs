using Korvane.Platform.Time;

namespace Korvane.AIGeneralLogic;

/// <summary>The runtime's frame clock seen as an agent's clock.</summary>
public sealed class GameAgentClock : IAgentClock
{
    private readonly GameClock _clock;

    /// <summary>Reads <paramref name="clock"/>.</summary>
    public GameAgentClock(GameClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
    }

    /// <inheritdoc />
    public float Time => _clock.Time;

    /// <inheritdoc />
    public float DeltaTime => _clock.DeltaTime;
}
