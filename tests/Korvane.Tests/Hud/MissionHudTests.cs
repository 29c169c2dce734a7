/*
 * Runs the whole mission scene to check that its HUD parts hang under one in-game UI node and
 * follow the game state. Because canvas, touch controls and screen canvas share that parent, its
 * active state alone shows or hides them all.
 */
using Korvane.Content.Scenes;
using Korvane.Content.Screens;
using Korvane.Player.Hud;
using Korvane.Tests.Game;

namespace Korvane.Tests.Hud;

public sealed class MissionHudTests
{
    [Fact]
    public void The_mission_shows_the_hud_and_radar_once_briefed_hides_them_while_paused_and_a_kill_leaves_the_radar()
    {
        using var kit = new MissionKit();
        var root = kit.Scene.FindNode(MissionScene.InGameUiName)!;
        Assert.Same(root, kit.Scene.FindNode(PlayerHud.Canvas3DName)!.Parent);
        Assert.Same(root, kit.Scene.FindNode(PlayerTouchControls.CanvasName)!.Parent);
        Assert.Same(root, kit.Scene.FindNode(PlayerHud.ScreenCanvasName)!.Parent);

        kit.Controller.GameStart_Brief();
        kit.Seconds(1.5f);
        Assert.True(root.ActiveInHierarchy);
        var screen = kit.Scene.FindComponent<RadarScreen>()!;
        var enemies = kit.Enemies();
        // One dot per living enemy, whether the dot sits inside the range or at the rim.
        Assert.Equal(enemies.Count, screen.ShownDots);

        MissionKit.Kill(enemies[0]);
        kit.Seconds(0.5f);
        Assert.Equal(enemies.Count - 1, screen.ShownDots);

        kit.Screens.PauseGame(0);
        // The pause is read back only after a frame has run.
        kit.Host.Step(1);
        Assert.False(root.ActiveInHierarchy);
        kit.Screens.PauseGame(1);
        kit.Host.Step(1);
        Assert.True(root.ActiveInHierarchy);
    }
}
