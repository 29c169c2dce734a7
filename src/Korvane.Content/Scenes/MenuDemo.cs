using GameFlow;
using Korvane.Content.Screens;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>What a menu demo opens by itself once the main menu shows.</summary>
public enum MenuDemoMode
{
    /// <summary>The weapon shop, on its third item.</summary>
    Shop,

    /// <summary>The level select.</summary>
    Levels,

    /// <summary>The settings screen.</summary>
    Settings,

    /// <summary>The loading screen with a hint.</summary>
    Loading,

    /// <summary>A full-screen house card.</summary>
    Card,
}

/// <summary>The menu scene with nobody at the controls, for pictures: it opens one screen by itself after the splash.</summary>
public sealed class MenuDemo(MenuDemoMode mode) : SceneBuilder
{
    private readonly MenuScene _menu = new();

    /// <inheritdoc />
    public override string Name => "MenuDemo" + mode;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        _menu.Build(scene);
        scene.CreateNode("Menu Demo Script").AddComponent<ScriptedOnce>(d =>
        {
            d.afterFrames = 190; // past the splash
            d.run = Open;
        });
    }

    private void Open(Scene scene)
    {
        var mm = scene.FindComponent<MainMenuController>();
        if (mm == null) return;
        switch (mode)
        {
            case MenuDemoMode.Shop:
                mm.PlayButton();
                break;
            case MenuDemoMode.Levels:
                mm.MMPanel?.SetActive(false);
                mm.LSPanel?.SetActive(true);
                break;
            case MenuDemoMode.Settings:
                scene.FindComponent<SettingsScreen>(includeInactive: true)?.Open();
                break;
            case MenuDemoMode.Loading:
                mm.loading?.SetActive(true);
                break;
            case MenuDemoMode.Card:
                scene.FindComponent<AdsManager>()?.SHOW_INTERTITIAL(AdPlacements.Pause);
                break;
        }
    }
}
