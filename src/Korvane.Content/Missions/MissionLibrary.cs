using System.Reflection;
using Korvane.Platform.Diagnostics;

namespace Korvane.Content.Missions;

/// <summary>
/// The game's missions, read once from the files shipped in this assembly, in file-name order (the number is the
/// position). A broken file stays in the list with its errors, so the level select can show it as unavailable and
/// the others still play.
/// </summary>
public static class MissionLibrary
{
    private const string ResourcePrefix = "missions/";

    private static readonly Lazy<IReadOnlyList<MissionEntry>> Shipped = new(LoadShipped);

    /// <summary>The shipped missions.</summary>
    public static IReadOnlyList<MissionEntry> Missions => Shipped.Value;

    /// <summary>Reads one mission from text (a file of the player's, a test's).</summary>
    public static MissionEntry Read(int number, string fileName, string text)
    {
        var errors = new List<string>();
        var data = MissionParser.Parse(fileName, text, errors);
        foreach (var e in errors) Log.Error($"Mission {number}: {e}");
        return new MissionEntry(number, fileName, errors.Count == 0 ? data : null, errors);
    }

    private static IReadOnlyList<MissionEntry> LoadShipped()
    {
        var assembly = typeof(MissionLibrary).Assembly;
        var names = new List<string>();
        foreach (var name in assembly.GetManifestResourceNames())
            if (name.StartsWith(ResourcePrefix, StringComparison.Ordinal)) names.Add(name);
        names.Sort(StringComparer.Ordinal);

        var list = new List<MissionEntry>(names.Count);
        foreach (var name in names)
        {
            string file = name[ResourcePrefix.Length..];
            list.Add(Read(list.Count + 1, file, ReadResource(assembly, name)));
        }

        if (list.Count == 0) Log.Error("No mission files were found in the content.");
        return list;
    }

    private static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name);
        if (stream == null) return "";
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
