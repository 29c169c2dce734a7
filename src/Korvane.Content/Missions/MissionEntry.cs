namespace Korvane.Content.Missions;

/// <summary>A mission of the library: its number, its file, and either its data or why it cannot be played.</summary>
public sealed record MissionEntry(int Number, string FileName, MissionData? Data, IReadOnlyList<string> Errors)
{
    /// <summary>True when the mission can be played.</summary>
    public bool IsPlayable => Data != null;

    /// <summary>The name to show: the mission's own, or its file's when it is broken.</summary>
    public string Title => Data?.Name ?? FileName;
}
