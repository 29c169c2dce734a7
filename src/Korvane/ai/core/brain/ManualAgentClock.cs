namespace Korvane.AIGeneralLogic;

/// <summary>
/// A clock moved by hand, for running agents outside a scene (headless tools, tests, benchmarks).
/// </summary>
public sealed class ManualAgentClock : IAgentClock
{
    /// <summary>Starts at <paramref name="time"/> with a frame of <paramref name="deltaTime"/> seconds.</summary>
    public ManualAgentClock(float time = 0f, float deltaTime = 1f / 60f)
    {
        Time = time;
        DeltaTime = deltaTime;
    }

    /// <inheritdoc />
    public float Time { get; set; }

    /// <inheritdoc />
    public float DeltaTime { get; set; }

    /// <summary>Moves on by one frame of <paramref name="deltaTime"/> seconds, which becomes the frame's delta.</summary>
    public void Advance(float deltaTime)
    {
        DeltaTime = deltaTime;
        Time += deltaTime;
    }
}
