/*
 * Builds the mission's screens and connects them to one UIController, which Build returns. The
 * controller is made before the panels, since their buttons call its methods, and its panel fields
 * are filled as each builder returns. The settings and key bindings come from MenuScreens, so menu
 * and mission share them. The navigator is set up last among the screens because it needs their
 * finished nodes. Counter, screens, cards and fade each have their own canvas, so one can be
 * switched without the others.
 */
using GameFlow;
using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Screens;

/// <summary>
/// Builds the mission scene's screens on their own canvases and wires them to a <see cref="UIController"/>: the
/// kill counter, the briefing, pause, completed and failed screens, the locked-gun hint and the fade.
/// </summary>
public static class MissionScreens
{
    /// <summary>Node names tests and tools look up.</summary>
    public const string BriefName = "LevelBrief", PauseName = "PausePanel", CompletedName = "LevelCompletePanel",
        FailedName = "LevelFailedPanel", StatsName = "StatsUI", FadeName = "Fade", CounterName = "Enemy Count";

    /// <summary>
    /// Builds the screens and a <see cref="UIController"/> on a node of their own; <paramref name="inGameUi"/> (the
    /// touch controls) and <paramref name="cursor"/> (the crosshair) are shown and hidden with play.
    /// </summary>
    public static UIController Build(Scene scene, GameController gc, SceneNode? inGameUi, SceneNode? cursor, CameraBlur? blur,
        SoundClip? click, string missionName, string briefing)
    {
        // The counter stays up during play, so its canvas must not catch the pointer.
        var stats = ScreenKit.Canvas(scene, StatsName, 10, blocksPointer: false);
        var counterBox = scene.CreateNode("Counter Box", stats);
        RectTransform.Of(counterBox).Place(new Vec2(0.5f, 1f), new Vec2(0f, -34f), new Vec2(150f, 44f));
        counterBox.AddComponent<UiPanel>(p => p.Roundness = 0.3f);
        var counter = ScreenKit.Text(scene, counterBox, CounterName, "0/0", new Vec2(14f, 0f), new Vec2(120f, 40f), 24f, font: UiText.SansBoldFont);
        ScreenKit.Text(scene, counterBox, "Counter Label", "KILLS", new Vec2(-46f, 0f), new Vec2(60f, 40f), 13f, ScreenKit.TitleColor);

        var screens = ScreenKit.Canvas(scene, "Screens", 20);
        var controllerNode = scene.CreateNode("UI Controller");
        // Receives what already exists; the panels follow below, because they need this instance
        // for their buttons.
        var uic = controllerNode.AddComponent<UIController>(u =>
        {
            u.gc = gc;
            u.InGameUI = inGameUi;
            u.cursorUI = cursor;
            u.StatsUI = stats.GetComponent<UiCanvas>();
            u.enemyCountText = counter;
            u.cameraBlur = blur;
        });
        // Without a click sound no emitter is made and buttonSound keeps its initial value.
        if (click != null) uic.buttonSound = controllerNode.AddComponent<SoundEmitter>(s => { s.Clip = click; s.SpatialBlend = 0f; });

        // Takes the GameController and not the UIController, because START begins the mission
        // directly.
        uic.LevelBrief = Brief(scene, screens, gc, missionName, briefing);
        uic.PausePanel = Pause(scene, screens, uic);
        (uic.LevelCompletePanel, uic.levelRewardText) = Completed(scene, screens, uic);
        uic.LevelFailedPanel = Failed(scene, screens, uic);

        // Starts hidden; the controller gets the node, not the text, since the wording is fixed
        // and only its visibility changes.
        var locked = ScreenKit.Text(scene, screens, "Locked Weapon", "You do not own this gun yet: buy it in the shop.",
            new Vec2(0f, 150f), new Vec2(600f, 40f), 20f, new UiColor(1f, 0.75f, 0.55f));
        locked.Node.SetActive(false);
        uic.lockedWeaponText = locked.Node;
        uic.linkText = ScreenKit.Text(scene, screens, "Link", "", new Vec2(0f, 250f), new Vec2(700f, 30f), 16f);

        // This call also builds the key bindings, which is why settings.bindings is taken as
        // non-null below. The panel is switched off here, and its Closed event returns control to
        // the mission's controller.
        var settings = MenuScreens.Settings(scene, screens);
        settings.Node.SetActive(false);
        settings.Closed += uic.SettingsClosed;
        uic.settings = settings;
        // Screens that open over others are listed first: bindings before settings, settings
        // before pause. Keep new entries in that order. The second value is the button that leaves
        // the screen, or null where none is named. The BACK button is looked up by node name, so
        // renaming it would give null here without an error.
        var navigator = controllerNode.AddComponent<ScreenNavigator>(n =>
        {
            n.screens.Add((settings.bindings!.Node, settings.bindings.Node.FindChild("BACK Button")?.GetComponent<UiButton>()));
            n.screens.Add((settings.Node, null)); // Esc closes the settings through the controller
            n.screens.Add((uic.PausePanel!, null));
            n.screens.Add((uic.LevelCompletePanel!, null));
            n.screens.Add((uic.LevelFailedPanel!, null));
            n.screens.Add((uic.LevelBrief!, null));
        });
        // The link goes both ways: the bindings screen also needs to reach the navigator that
        // lists it.
        settings.bindings!.navigator = navigator;
        var ads = ScreenKit.Canvas(scene, "House Cards", 90);
        ads.AddComponent<AdsManager>(a => a.canvas = ads);

        // Covers the whole screen, so neither the canvas nor the image may take the pointer;
        // otherwise the clear fade would block every button under it.
        var fadeCanvas = ScreenKit.Canvas(scene, FadeName, 100, blocksPointer: false);
        var fade = scene.CreateNode("Fade Panel", fadeCanvas);
        RectTransform.Of(fade).Stretch();
        fade.AddComponent<UiImage>(i =>
        {
            i.Color = new UiColor(0f, 0f, 0f, 1f);
            i.RaycastTarget = false;
        });
        // Open is black and closed is clear, as in the menu's fade, but slower: 0.6 against 0.45.
        uic.fadepanel = fade.AddComponent<UiTween>(t =>
        {
            t.AnimateAlpha = true;
            t.AlphaFrom = 0f;
            t.AlphaTo = 1f;
            t.StartsOpen = true; // black at the start; the opening fades it out
            t.Duration = 0.6f;
        });
        return uic;
    }

    /// <summary>
    /// Builds the briefing from the mission's name and text. The text wraps inside a box 500 wide
    /// and 100 high, which limits how long a briefing can be.
    /// </summary>
    private static SceneNode Brief(Scene scene, SceneNode canvas, GameController gc, string missionName, string briefing)
    {
        var panel = ScreenKit.Panel(scene, canvas, BriefName, new Vec2(560f, 320f));
        ScreenKit.Text(scene, panel, "Title", "MISSION", new Vec2(0f, 120f), new Vec2(500f, 30f), 16f, ScreenKit.TitleColor);
        ScreenKit.Text(scene, panel, "Name", missionName, new Vec2(0f, 86f), new Vec2(500f, 40f), 30f, font: UiText.SansBoldFont);
        ScreenKit.Text(scene, panel, "Brief", briefing, new Vec2(0f, 10f), new Vec2(500f, 100f), 17f).WordWrap = true;
        ScreenKit.Button(scene, panel, "START", new Vec2(0f, -110f), gc.GameStart_Brief);
        return panel;
    }

    /// <summary>
    /// Builds the pause menu. RESUME needs a lambda because PauseGame takes an argument; the other
    /// buttons bind their methods directly.
    /// </summary>
    private static SceneNode Pause(Scene scene, SceneNode canvas, UIController uic)
    {
        var panel = ScreenKit.Panel(scene, canvas, PauseName, new Vec2(360f, 360f));
        ScreenKit.Text(scene, panel, "Title", "PAUSED", new Vec2(0f, 140f), new Vec2(300f, 40f), 30f, ScreenKit.TitleColor, UiText.SansBoldFont);
        ScreenKit.Button(scene, panel, "RESUME", new Vec2(0f, 75f), () => uic.PauseGame(1));
        ScreenKit.Button(scene, panel, "SETTINGS", new Vec2(0f, 15f), uic.OpenSettings);
        ScreenKit.Button(scene, panel, "RESTART", new Vec2(0f, -45f), uic.Restart);
        ScreenKit.Button(scene, panel, "HOME", new Vec2(0f, -105f), uic.homeButton);
        return panel;
    }

    /// <summary>
    /// Returns the reward text along with the panel, because the amount is known only when the
    /// mission ends and the controller writes it then.
    /// </summary>
    private static (SceneNode, UiText) Completed(Scene scene, SceneNode canvas, UIController uic)
    {
        var panel = ScreenKit.Panel(scene, canvas, CompletedName, new Vec2(460f, 330f));
        ScreenKit.Text(scene, panel, "Title", "MISSION COMPLETE", new Vec2(0f, 120f), new Vec2(420f, 40f), 30f, ScreenKit.TitleColor, UiText.SansBoldFont);
        var reward = ScreenKit.Text(scene, panel, "Reward", "", new Vec2(0f, 60f), new Vec2(420f, 40f), 26f);
        ScreenKit.Button(scene, panel, "NEXT", new Vec2(0f, -10f), uic.NextLevel);
        ScreenKit.Button(scene, panel, "RESTART", new Vec2(-100f, -80f), uic.Restart, 170f);
        ScreenKit.Button(scene, panel, "HOME", new Vec2(100f, -80f), uic.homeButton, 170f);
        return (panel, reward);
    }

    /// <summary>
    /// Offers only a restart or the way home; unlike the completed screen it has no NEXT, so a
    /// failed mission does not lead on.
    /// </summary>
    private static SceneNode Failed(Scene scene, SceneNode canvas, UIController uic)
    {
        var panel = ScreenKit.Panel(scene, canvas, FailedName, new Vec2(420f, 260f));
        ScreenKit.Text(scene, panel, "Title", "MISSION FAILED", new Vec2(0f, 80f), new Vec2(380f, 40f), 30f, new UiColor(1f, 0.55f, 0.45f), UiText.SansBoldFont);
        ScreenKit.Button(scene, panel, "RESTART", new Vec2(0f, 0f), uic.Restart);
        ScreenKit.Button(scene, panel, "HOME", new Vec2(0f, -65f), uic.homeButton);
        return panel;
    }
}
