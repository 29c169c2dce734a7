using System.Globalization;
using System.Text;
using Korvane.Platform.Scenes;
using Korvane.Shooter;

namespace Korvane.Benchmarks.Frame;

/// <summary>
/// A fingerprint of what the mission's soldiers decided: each one's pose, plan head and memory records. Two builds
/// that step the same seeded mission must print the same lines, so a change meant to make the AI cheaper can be
/// checked not to change what it does (<c>--mission-frames N digest</c>).
/// </summary>
public static class MissionDigest
{
    /// <summary>Prints one line per soldier (and, with <paramref name="items"/>, each memory record) and a hash over all of them.</summary>
    public static void Print(Scene scene, bool items = false)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var all = new StringBuilder();
        foreach (var soldier in scene.FindComponents<ShooterBehaviour>())
        {
            var line = new StringBuilder();
            var p = soldier.Node.Position;
            line.Append(CultureInfo.InvariantCulture, $"{soldier.Node.Name} at ({p.X:F3}, {p.Y:F3}, {p.Z:F3})");
            var brain = soldier.ai;
            line.Append(" goal ").Append(brain?.currentGoal?.ToString() ?? "-");
            line.Append(" head ").Append(brain?.Plan is { Count: > 0 } plan ? plan.Peek().ToString() : "-");
            var memory = soldier.Memory;
            line.Append(" memory ").Append(memory?.Count ?? 0);
            all.Append(line).Append('\n');
            if (memory is not null)
                foreach (var item in memory.Items)
                {
                    all.Append("  ").Append(item).Append('\n');
                    if (items) Console.WriteLine("// digest   " + item);
                }
            Console.WriteLine("// digest " + line);
        }

        ulong hash = 14695981039346656037UL;
        foreach (char c in all.ToString()) hash = (hash ^ c) * 1099511628211UL;
        Console.WriteLine($"// digest hash {hash:X16}");
    }
}
