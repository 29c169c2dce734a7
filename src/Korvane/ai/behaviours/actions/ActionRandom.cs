using Korvane.AIGeneralLogic;
using Korvane.Platform.LinearMath;

namespace Korvane.ScriptableTools.Actions;

/// <summary>
/// Where actions draw their random numbers: the agent's scene generator, so a seeded run replays exactly; an agent
/// outside any scene (tools, tests) uses the action's own seeded generator.
/// </summary>
internal static class ActionRandom
{
    private const int OwnSeed = 0x5EED;

    /// <summary>The generator for <paramref name="ai"/>; <paramref name="own"/> is made on first need.</summary>
    public static GameRandom Of(AIBrain ai, ref GameRandom? own) => ai.Transform.Scene?.Random ?? (own ??= new GameRandom(OwnSeed));

    /// <summary>A uniform float between the two ends of <paramref name="range"/>, both included.</summary>
    public static float Between(AIBrain ai, Vec2 range, ref GameRandom? own) => Of(ai, ref own).Range(range.X, range.Y);

    /// <summary>A uniform integer from 0 to 99.</summary>
    public static int Percent(AIBrain ai, ref GameRandom? own) => Of(ai, ref own).Range(0, 100);
}
