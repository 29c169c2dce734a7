using Korvane.Content.Scenes;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Window;

/// <summary>
/// Fills the view of a loaded mission with soldiers for the render benchmark: the steady fight of
/// <see cref="FightCrowd"/>, which the headless frame benchmark sets up the same way.
/// </summary>
internal static class RenderBenchmarkCrowd
{
    /// <summary>Goes past the briefing, as its start button does, so the mission's HUD is drawn over the soldiers.</summary>
    public static void StartMission(Scene scene) => FightCrowd.StartMission(scene);

    /// <summary>True once the mission's briefing is up.</summary>
    public static bool BriefingShown(Scene scene) => FightCrowd.BriefingShown(scene);

    public static void Add(Scene scene, int count) => FightCrowd.Add(scene, count);
}
