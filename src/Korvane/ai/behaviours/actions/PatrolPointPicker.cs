using Korvane.AIDictionary;
using Korvane.Platform.LinearMath;

namespace Korvane.ScriptableTools.Actions;

/// <summary>Chooses the next patrol point: the one after the current, or any other at random.</summary>
internal static class PatrolPointPicker
{
    /// <summary>
    /// The index of the next point of a route of <paramref name="count"/> points, never <paramref name="current"/>
    /// itself. A route of fewer than two points has no other point: the answer is 0.
    /// </summary>
    public static int Next(ET.AIPatrolType type, int count, int current, GameRandom random)
    {
        if (count < 2) return 0;
        if (current < 0 || current >= count) current = 0;
        if (type == ET.AIPatrolType.Sequenced) return (current + 1) % count;

        // Uniform over the other points in one draw: the same as drawing until the index differs, without the loop.
        int drawn = random.Range(0, count - 1);
        return drawn >= current ? drawn + 1 : drawn;
    }
}
