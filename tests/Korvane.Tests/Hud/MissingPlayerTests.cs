/*
 * Loads the HUD canvas and the crosshair screen into a scene that has no player, lets the scene
 * run, and reads the captured log. Each builder must leave its node inactive and an error in the
 * log, with no exception.
 */
using Korvane.Content.Screens;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Hud;

public sealed class MissingPlayerTests
{
    [Fact]
    public void Without_a_player_the_hud_and_the_crosshair_say_so_and_hide()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        SceneNode? hud = null, crosshair = null;
        host.Load(scene =>
        {
            hud = PlayerHud.Build(scene, new List<SceneNode>()).Canvas3D;
            crosshair = PlayerHud.BuildScreen(scene, "Crosshair").Crosshair;
        });
        // Both nodes are built active or not by Load; what counts is their state after three
        // frames.
        host.Step(3);
        Assert.False(hud!.ActiveSelf);
        Assert.False(crosshair!.ActiveSelf);
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.StartsWith("Needed reference not found...", StringComparison.Ordinal));
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.StartsWith("Needed reference not found on:", StringComparison.Ordinal));
    }
}
