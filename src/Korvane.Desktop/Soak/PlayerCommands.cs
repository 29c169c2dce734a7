using GameFlow;
using Korvane.Common;
using Korvane.Content.Missions;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Soak;

/// <summary>
/// The game's on-screen buttons the scripted player presses, by name: each calls what the button itself calls, so a
/// recording replays them at the same frame. A command that does not apply (no menu, a screen change running) does
/// nothing, as a tap on a hidden button would.
/// </summary>
internal static class PlayerCommands
{
    public const string MenuPlay = "menu.play", MenuNext = "menu.next", MenuPrevious = "menu.previous", MenuBuy = "menu.buy", MenuCloseNotEnough = "menu.ok",
        MenuStart = "menu.start", MenuLevel = "menu.level", MissionStart = "mission.start", MissionHome = "mission.home",
        MissionFail = "mission.fail", MissionWin = "mission.win";

    /// <summary>Presses <paramref name="name"/> in <paramref name="scene"/>; false when the button is not there.</summary>
    public static bool Run(Scene scene, string name, int argument)
    {
        var menu = scene.FindComponent<MainMenuController>();
        var game = scene.FindComponent<GameController>();
        switch (name)
        {
            case MenuPlay when menu != null: menu.PlayButton(); return true;
            case MenuNext when menu != null: menu.NextItem(); return true;
            case MenuPrevious when menu != null: menu.PreviousItem(); return true;
            case MenuBuy when menu != null: menu.BuyJetSki(argument); return true;
            case MenuCloseNotEnough when menu != null: menu.CloseNotEnoughCoins(); return true;
            case MenuStart when menu != null: menu.StartRace(); return true;
            case MenuLevel when menu != null: menu.LevelSelect(argument); return true;
            case MissionStart when game != null: game.GameStart_Brief(); return true;
            case MissionFail when game != null: game.LevelFailed_GM(); return true;
            case MissionHome when game?.uic != null: game.uic.homeButton(); return true;
            case MissionWin when game?.currentLevel != null:
                // The aim help of the soak: one shot that drops every enemy, so the mission ends completed.
                foreach (var child in game.currentLevel.Node.Children)
                {
                    if (!child.Name.StartsWith(MissionBuilder.EnemyPrefix, StringComparison.Ordinal)) continue;
                    var parts = child.GetComponentsInChildren<ApplyDamageScript>();
                    if (parts.Count > 0) parts[0].ApplyDamage(10_000f, child.Forward, parts[0].Node.Position, 5f, DamageType.BulletToBody);
                }

                return true;
            default:
                Log.Info($"Scripted player: '{LogText.Escape(name)}' has no button in scene '{scene.Name}'.");
                return false;
        }
    }
}
