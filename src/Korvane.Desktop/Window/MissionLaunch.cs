using System.Globalization;
using GameFlow;
using Korvane.Content.Missions;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Window;

/// <summary>The command line's mission option: which scene it starts, and how a headless run reports the mission.</summary>
internal static class MissionLaunch
{
    /// <summary>
    /// Points the runtime at the mission the options name (the scene is then the mission scene); otherwise the scene
    /// is the one named by --scene. False with a message when the mission does not exist.
    /// </summary>
    public static bool Prepare(Runtime runtime, LaunchOptions options, out string? scene, out string? error)
    {
        scene = options.Scene;
        error = null;
        if (options.Mission is not { } number) return true;
        int count = MissionLibrary.Missions.Count;
        if (number > count)
        {
            error = $"--mission {number}: there are {count} missions";
            return false;
        }

        var entry = MissionLibrary.Missions[number - 1];
        if (!entry.IsPlayable)
        {
            error = $"--mission {number}: {entry.FileName} is broken: {string.Join("; ", entry.Errors)}";
            return false;
        }

        runtime.Service<GameSession>().ForcedLevelNo = number;
        scene ??= GameScenes.Mission;
        return true;
    }

    /// <summary>A line on the running mission (number, name, kills, outcome), or null outside a mission.</summary>
    public static string? Describe(Scene scene)
    {
        var gc = scene.FindComponent<GameController>();
        var level = gc?.currentLevel;
        if (gc == null || level == null) return null;
        string outcome = gc.Outcome switch
        {
            MissionOutcome.Completed => "completed",
            MissionOutcome.Failed => "failed",
            _ => "still being played",
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"  mission {gc.currentLevelNo} '{level.missionName}': {level.CounterText} enemies killed; {outcome}");
    }
}
