/*
 * Builds the whole menu as one scene: the dusk backdrop, the shop's turntable, the splash, and a
 * menu root that holds the main menu with its overlays. Build runs in dependency order, because
 * the menu screens take the turntable's items and camera, and the splash and the navigator then
 * take panels those screens created. Only the splash starts visible; the menu root is switched off
 * at the end and handed to the splash's component. The mission list given to the constructor feeds
 * both the menu screens and the house cards. Buttons are found by node name, so their labels must
 * match the names looked up here.
 */
using GameFlow;
using Korvane.Content.Characters;
using Korvane.Content.Missions;
using Korvane.Content.Screens;
using Korvane.Content.Sounds;
using Korvane.Content.Weapons;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Scenes;

/// <summary>
/// The menu scene the game opens on: the splash, then the main menu over a yard at dusk, the weapon shop with its
/// turntable, the level select, settings, the rating prompt and the house advertising cards.
/// </summary>
public sealed class MenuScene : SceneBuilder
{
    /// <summary>Where the shop's turntable stands.</summary>
    public static readonly Vec3 TurntablePosition = new(0f, 1.1f, 40f);

    private readonly IReadOnlyList<MissionEntry> _missions;

    /// <summary>A menu over the shipped missions.</summary>
    public MenuScene() : this(MissionLibrary.Missions) { }

    /// <summary>A menu over <paramref name="missions"/> (tests give their own).</summary>
    public MenuScene(IReadOnlyList<MissionEntry> missions) => _missions = missions;

    /// <inheritdoc />
    public override string Name => GameScenes.Menu;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        ShowStage.SunAndSky(scene);
        Backdrop(scene);
        var items = Turntable(scene, out var shopCamera);

        var splash = Splash(scene);
        var menuRoot = scene.CreateNode(MenuScreens.MainMenuName);
        var mm = MenuScreens.Build(scene, menuRoot, items, shopCamera, _missions);
        mm.CashPlay = menuRoot.AddComponent<SoundEmitter>(s => { s.Clip = UiSounds.Shared.Cash; s.SpatialBlend = 0f; });
        mm.buySound = menuRoot.AddComponent<SoundEmitter>(s => { s.Clip = UiSounds.Shared.Click; s.SpatialBlend = 0f; });

        // Parented to the menu root, so the rating prompt and settings disappear with it when it
        // is switched off.
        var overlays = ScreenKit.Canvas(scene, "Menu Overlays", 40);
        overlays.SetParent(menuRoot, worldPositionStays: false);
        var rating = MenuScreens.RatingPrompt(scene, overlays, mm);
        rating.Node.SetActive(false);
        var settings = MenuScreens.Settings(scene, overlays);
        settings.Node.SetActive(false);
        WireMainMenuButtons(mm, rating, settings);

        // Unlike the overlays, this canvas stays outside the menu root, so switching the root off
        // does not hide the cards.
        var adsCanvas = ScreenKit.Canvas(scene, "House Cards", 90);
        adsCanvas.AddComponent<AdsManager>(a =>
        {
            a.canvas = adsCanvas;
            a.houseCards = HouseCards(_missions);
        });

        // Added only now because it needs the menu root and the fade panel, which exist once
        // MenuScreens.Build has returned.
        splash.AddComponent<loading>(l =>
        {
            l.Mainmenu = menuRoot;
            l.fadePanel = mm.FadePanel!.Node.AddComponent<PlayUIAnim>();
            l.disclaimer = splash.FindDescendant("Disclaimer");
        });
        // Pairs each screen with the button that leaves it, from the key bindings through
        // settings, rating and the dialogs down to the main panel. A button that is not found goes
        // in as null, without an error.
        var navigator = menuRoot.AddComponent<ScreenNavigator>(n =>
        {
            n.screens.Add((settings.bindings!.Node, Back(settings.bindings.Node, "BACK")));
            n.screens.Add((settings.Node, Back(settings.Node, "BACK")));
            n.screens.Add((rating.Node, Back(rating.Node, "CLOSE")));
            n.screens.Add((mm.QuitDialog!, Back(mm.QuitDialog!, "NO")));
            n.screens.Add((mm.StorePanel!, Back(mm.StorePanel!, "CLOSE")));
            n.screens.Add((mm.NotEnoughCoins!, Back(mm.NotEnoughCoins!, "OK")));
            n.screens.Add((mm.LSPanel!, Back(mm.LSPanel!, "BACK")));
            n.screens.Add((mm.BSPanel!, Back(mm.BSPanel!, "BACK")));
            n.screens.Add((mm.MMPanel!, Back(mm.MMPanel!, "QUIT")));
        });
        // Set afterwards because the navigator's own list already needs the bindings panel, so
        // neither can be complete before the other exists.
        settings.bindings!.navigator = navigator;
        menuRoot.SetActive(false); // the splash shows it
    }

    /// <summary>The house cards: the game's own missions and guns.</summary>
    public static string[] HouseCards(IReadOnlyList<MissionEntry> missions)
    {
        // Priced shop items come first, then every playable mission whose number divides by five:
        // with missions 1 to 12 all playable, that adds 5 and 10. Free items are skipped, and
        // IsPlayable is tested before Data is read. The result can be empty.
        var cards = new List<string>();
        foreach (var item in ShopItems.All)
            if (item.Price > 0) cards.Add($"In the armoury: the {item.Name}. {item.About}");
        foreach (var m in missions)
            if (m.IsPlayable && m.Number % 5 == 0) cards.Add($"Mission {m.Number}: {m.Title}. {m.Data!.Brief}");
        return cards.ToArray();
    }

    /// <summary>
    /// Looks for a child named after the label, so "BACK" finds "BACK Button". Gives null when the
    /// child or its UiButton is missing.
    /// </summary>
    private static UiButton? Back(SceneNode panel, string label) => panel.FindChild(label + " Button")?.GetComponent<UiButton>();

    /// <summary>
    /// Needs MMPanel already set. A button that is not found is left unwired and the rest still
    /// work. The stars are switched off at each opening, so an earlier choice does not show again.
    /// </summary>
    private static void WireMainMenuButtons(MainMenuController mm, LocalIngameRating rating, SettingsScreen settings)
    {
        var panel = mm.MMPanel!;
        var settingsButton = panel.FindChild("SETTINGS Button")?.GetComponent<UiButton>();
        if (settingsButton != null) settingsButton.Clicked += settings.Open;
        var rateButton = panel.FindChild("RATE US Button")?.GetComponent<UiButton>();
        if (rateButton != null)
            rateButton.Clicked += () =>
            {
                rating.Node.SetActive(true);
                foreach (var star in rating._stars) star.SetActive(false);
            };
    }

    private static void Backdrop(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        world.Settings.SkyHorizonColor = new Rgba(0.92f, 0.66f, 0.46f);
        world.Settings.SkyZenithColor = new Rgba(0.25f, 0.30f, 0.48f);
        var level = scene.CreateNode("Backdrop");
        // Centred 0.25 m down and 0.5 m thick, so its top is at height 0. It reaches from z -40 to
        // 80, which also covers the turntable at z 40.
        ShowStage.Box(scene, level, "Ground", new Vec3(0f, -0.25f, 20f), new Vec3(120f, 0.5f, 120f), ShowStage.Concrete, SurfacePattern.Checker);
        ShowStage.Box(scene, level, "Wall", new Vec3(-2f, 1.1f, 9f), new Vec3(7f, 2.2f, 0.4f), ShowStage.WallConcrete);
        ShowStage.Box(scene, level, "Crate", new Vec3(3.2f, 0.5f, 8f), new Vec3(1f, 1f, 1f), ShowStage.Wood, yawDegrees: 20f);
        // Its underside is at 1.4 - 0.4 = 1 m, the top of the first crate.
        ShowStage.Box(scene, level, "Crate 2", new Vec3(3.6f, 1.4f, 8.2f), new Vec3(0.8f, 0.8f, 0.8f), ShowStage.DarkWood, yawDegrees: -10f);
        // Five bags from x -4.5 to -1.62, yawed from -12 to 12 degrees so that the row is not
        // perfectly straight.
        for (int i = 0; i < 5; i++)
            ShowStage.Box(scene, level, $"Sandbag {i}", new Vec3(-4.5f + i * 0.72f, 0.2f, 7f), new Vec3(0.7f, 0.4f, 0.4f), ShowStage.Sand, yawDegrees: (i - 2) * 6f);
        ShowStage.Soldier(scene, "Soldier", SoldierPalette.Player, new Vec3(1.4f, 0f, 6.5f), 200f, GunKind.Rifle)
            .AddComponent<SoldierShowDriver>(d =>
            {
                d.Armed = true;
                d.WeaponStyle = GunStyles.Rifle;
                d.LocomotionStyle = Animation.PlayerLocomotionStyles.ArmedStand;
            });
        var camera = ShowStage.Camera(scene, "Menu Camera", fov: 45f);
        camera.Position = new Vec3(-1.5f, 1.7f, 1f);
        camera.LookAt(new Vec3(1.2f, 1.1f, 7f));
    }

    /// <summary>
    /// Returns one display per shop item at the same index as in ShopItems.All; keep that order,
    /// since the index is the only link between them.
    /// </summary>
    private static SceneNode[] Turntable(Scene scene, out Camera shopCamera)
    {
        var stand = scene.CreateNode("Turntable");
        stand.Position = TurntablePosition;
        stand.AddComponent<Turntable>();
        // Built without a parent, so it does not move with the stand. It spans heights 0.1 to 0.6
        // m.
        ShowStage.Box(scene, null, "Pedestal", TurntablePosition - new Vec3(0f, 0.75f, 0f), new Vec3(2.2f, 0.5f, 2.2f), ShowStage.OliveMetal);
        var items = new SceneNode[ShopItems.All.Count];
        for (int k = 0; k < items.Length; k++)
        {
            SceneNode display;
            if (ShopItems.All[k].Gun is { } gun)
            {
                display = GunModels.Build(gun).Root;
                display.Name = ShopItems.All[k].Name;
                scene.Add(display);
                display.SetParent(stand, worldPositionStays: false);
                display.LocalScale = new Vec3(1.6f);
                display.LocalPosition = new Vec3(0f, 0f, -0.3f);
            }
            else display = GrenadeBox(scene, stand);

            // All displays share one spot, so each starts hidden to keep them from overlapping.
            display.SetActive(false);
            items[k] = display;
        }

        var cameraNode = ShowStage.Camera(scene, "Shop Camera", fov: 35f);
        // The gun sits left of the picture's centre, clear of the stats panel on the right.
        cameraNode.Position = TurntablePosition + new Vec3(0.6f, 0.7f, -4.6f);
        // The aim point is 0.9 m right of the camera and the stand 0.6 m left of it, so the stand
        // appears about 18 degrees left of centre.
        cameraNode.LookAt(TurntablePosition + new Vec3(1.5f, -0.1f, 0f));
        shopCamera = cameraNode.GetComponent<Camera>()!;
        shopCamera.Depth = 1; // drawn after (over) the menu camera while it is on
        // Starts off, otherwise its higher depth would cover the menu camera's picture.
        shopCamera.Enabled = false;
        return items;
    }

    private static SceneNode GrenadeBox(Scene scene, SceneNode stand)
    {
        var box = scene.CreateNode("Grenades", stand);
        // The case's top is at -0.05, exactly where the grenades' undersides rest.
        ShowStage.Box(scene, box, "Case", new Vec3(0f, -0.2f, 0f), new Vec3(0.8f, 0.3f, 0.5f), ShowStage.OliveMetal);
        for (int i = 0; i < 3; i++)
            ShowStage.Box(scene, box, $"Grenade {i}", new Vec3(-0.25f + i * 0.25f, 0.05f, 0f), new Vec3(0.14f, 0.2f, 0.14f), Rgba.FromHex(0x4B5A36));
        return box;
    }

    private static SceneNode Splash(Scene scene)
    {
        var canvas = ScreenKit.Canvas(scene, MenuScreens.SplashName, 50);
        var back = scene.CreateNode("Back", canvas);
        RectTransform.Of(back).Stretch();
        back.AddComponent<UiImage>(i => i.Color = new UiColor(0.06f, 0.07f, 0.05f, 1f));
        ScreenKit.Text(scene, canvas, "Title", "KORVANE", new Vec2(0f, 30f), new Vec2(600f, 100f), 84f, ScreenKit.TitleColor, UiText.SansBoldFont);
        ScreenKit.Text(scene, canvas, "Tag", "a third-person military shooter", new Vec2(0f, -40f), new Vec2(600f, 30f), 18f);
        // Build finds this node by the name "Disclaimer" to give it to the splash's component, so
        // rename both together.
        ScreenKit.Text(scene, canvas, "Disclaimer", "A work of fiction. No real army, place or person is depicted.",
            new Vec2(0f, -240f), new Vec2(800f, 24f), 13f, new UiColor(0.7f, 0.7f, 0.65f));
        return canvas;
    }
}
