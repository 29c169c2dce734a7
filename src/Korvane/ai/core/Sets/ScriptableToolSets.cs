/*
 * Filters missing entries out of a tool list, in order, into a new list of clones or of the same
 * instances; a null list gives an empty one.
 */
namespace Korvane.ScriptableTools;

/// <summary>What the four set assets do with their lists.</summary>
internal static class ScriptableToolSets
{
    public static List<T> CopiesOf<T>(List<T?>? tools) where T : ScriptableTool
    {
        var copies = new List<T>();
        if (tools is null) return copies;
        // Cloned per entry, so a tool listed twice is cloned twice.
        foreach (var tool in tools)
            if (tool is not null) copies.Add((T)tool.Clone());
        return copies;
    }

    public static List<T> PresentOf<T>(List<T?>? tools) where T : ScriptableTool
    {
        var present = new List<T>();
        if (tools is null) return present;
        // Repeats stay: [a, null, a] gives [a, a].
        foreach (var tool in tools)
            if (tool is not null) present.Add(tool);
        return present;
    }
}
