/*
 * Builds the menu's node trees in code and hands the nodes to the components that run them. Build
 * is the entry for the menu itself: it makes the MainMenuController first, because the private
 * builders bind its methods to their buttons, then stores the panels they return in its fields.
 * RatingPrompt and Settings are called separately with a parent of the caller's choice, and
 * Settings builds the key bindings too. Arrays handed over (stats, buy buttons, levels, values,
 * keys) are matched by index with the lists they were built from, so their order must not change
 * on one side only.
 */
using System.Globalization;
using GameFlow;
using Korvane.Content.Missions;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Screens;

/// <summary>
/// Builds the menu scene's screens and wires them to its <see cref="MainMenuController"/>: the splash, the main
/// menu, the weapon shop, the level select, the coin store, the quit dialog, the rating prompt, the settings, the
/// loading overlay with its hints, and the fade.
/// </summary>
public static class MenuScreens
{
    /// <summary>Node names tests and tools look up.</summary>
    public const string SplashName = "Splash", MainMenuName = "Main Menu", MenuPanelName = "MMPanel", ShopPanelName = "BSPanel",
        LevelPanelName = "LSPanel", LoadingName = "Loading", SettingsName = "Settings", BindingsName = "Key Bindings", RatingName = "Rating", StoreName = "StorePanel",
        QuitName = "Quit", NotEnoughName = "NotEnoughCoins", CoinsName = "Coins", HintName = "Hint", LevelErrorName = "Level Error";

    /// <summary>The loading screen's hints.</summary>
    public static readonly string[] Hints =
    [
        "Press Q near a wall to take cover; aim from cover to peek.",
        "Hold the right mouse button to aim over the sight.",
        "Enemies hear gunfire: a shot brings the whole squad.",
        "Crouch behind low walls; stand behind high ones.",
        "Reload in cover: R changes the clip from what you carry.",
        "A grenade clears a corner you cannot see round.",
        "Soldiers who lose you search where they last saw you.",
        "Picked-up guns bring their cartridges with them.",
    ];

    /// <summary>Builds everything; <paramref name="items"/> are the five shop displays on the turntable.</summary>
    public static MainMenuController Build(Scene scene, SceneNode menuRoot, SceneNode[] items, Platform.Rendering.Camera shopCamera,
        IReadOnlyList<MissionEntry> missions)
    {
        // Hung under the menu root, these screens are switched on and off together with it. The
        // loading overlay is attached the same way; the fade is not.
        var canvas = ScreenKit.Canvas(scene, "Menu Screens", 20);
        canvas.SetParent(menuRoot, worldPositionStays: false);
        // Comes before the panels because the builders below turn methods such as mm.PlayButton
        // into button actions, which needs the finished instance.
        var mm = menuRoot.AddComponent<MainMenuController>(m =>
        {
            m.allItems = items;
            m.MMCam = shopCamera;
        });

        // The box is a child of the canvas and not of a panel, so the balance stays in view when
        // the controller changes panels.
        var coins = CoinBox(scene, canvas, mm);
        mm.earnedCoinsText = coins;
        // The builder gives back two things: the panel to switch, and its buttons' entrance
        // animations, in the order of the rows.
        mm.MMPanel = MainPanel(scene, canvas, mm, out var entrances);
        mm.MMItems = entrances;
        mm.BSPanel = ShopPanel(scene, canvas, mm);
        mm.LSPanel = LevelPanel(scene, canvas, mm, missions);
        mm.StorePanel = StorePanel(scene, canvas, mm);
        mm.QuitDialog = QuitPanel(scene, canvas, mm);
        mm.linkText = ScreenKit.Text(scene, canvas, "Link", "", new Vec2(0f, -250f), new Vec2(700f, 26f), 15f);
        mm.loading = LoadingOverlay(scene, menuRoot);
        // Takes no parent, unlike the overlay above: the fade has to work while the menu root is
        // off.
        mm.FadePanel = Fade(scene);
        return mm;
    }

    /// <summary>
    /// Builds the coin balance in the top right corner and returns only its number text, which
    /// starts empty for the controller to fill. The plus button opens the store.
    /// </summary>
    private static UiText CoinBox(Scene scene, SceneNode canvas, MainMenuController mm)
    {
        var box = scene.CreateNode(CoinsName, canvas);
        RectTransform.Of(box).Place(new Vec2(1f, 1f), new Vec2(-120f, -34f), new Vec2(200f, 44f));
        box.AddComponent<UiPanel>(p => p.Roundness = 0.3f);
        ScreenKit.Text(scene, box, "Label", "COINS", new Vec2(-60f, 0f), new Vec2(70f, 40f), 13f, ScreenKit.TitleColor);
        var text = ScreenKit.Text(scene, box, "Balance", "", new Vec2(10f, 0f), new Vec2(100f, 40f), 22f, font: UiText.SansBoldFont);
        var plus = ScreenKit.Button(scene, box, "+", new Vec2(78f, 0f), mm.OpenStore, 36f);
        // The call above passes a single size; setting SizeDelta fixes both sides at 36, so the
        // button is square.
        RectTransform.Of(plus.Node).SizeDelta = new Vec2(36f, 36f);
        return text;
    }

    /// <summary>
    /// Builds the title and the column of menu buttons, each with its own slide-in, and returns the
    /// panel switched off. The animations leave through the out parameter.
    /// </summary>
    private static SceneNode MainPanel(Scene scene, SceneNode canvas, MainMenuController mm, out PlayUIAnim[] entrances)
    {
        var panel = scene.CreateNode(MenuPanelName, canvas);
        RectTransform.Of(panel).Stretch();
        ScreenKit.Text(scene, panel, "Title", "KORVANE", new Vec2(-250f, 150f), new Vec2(460f, 80f), 64f, ScreenKit.TitleColor, UiText.SansBoldFont);
        ScreenKit.Text(scene, panel, "Subtitle", "TWENTY MISSIONS. ONE SOLDIER.", new Vec2(-250f, 95f), new Vec2(460f, 30f), 16f);
        // Labels and actions below are paired by position: a label added without an action at the
        // same index makes the loop throw.
        var list = new List<PlayUIAnim>();
        string[] labels = ["PLAY", "SETTINGS", "RATE US", "MORE GAMES", "QUIT"];
        Action[] actions = [mm.PlayButton, () => { }, () => { }, mm.More, mm.QuitPanel];
        for (int i = 0; i < labels.Length; i++)
        {
            // Rows step down by 58 from y 30, so PLAY sits at 30, SETTINGS at -28 and QUIT at
            // -202.
            var button = ScreenKit.Button(scene, panel, labels[i], new Vec2(-250f, 30f - i * 58f), actions[i], 240f);
            // The tween describes the motion: the button comes from 300 units to the left of its
            // place while it fades in. The PlayUIAnim on the same node carries the delay.
            button.Node.AddComponent<UiTween>(t =>
            {
                t.AnimateOffset = true;
                t.OffsetFrom = new Vec2(-300f, 0f);
                t.OffsetTo = Vec2.Zero;
                t.AnimateAlpha = true;
                t.Duration = 0.35f;
            });
            // Staggers the rows: 0 for PLAY, 0.05 for SETTINGS, up to 0.2 for QUIT.
            float delay = 0.05f * i;
            list.Add(button.Node.AddComponent<PlayUIAnim>(e => e.delay = delay));
        }

        entrances = list.ToArray();
        panel.SetActive(false); // the splash shows it
        return panel;
    }

    /// <summary>
    /// Builds the weapon shop. The controller receives every part it has to switch separately: the
    /// stats boxes, the buy buttons, the lock label, the arrows, the GO button and the notice about
    /// missing coins.
    /// </summary>
    private static SceneNode ShopPanel(Scene scene, SceneNode canvas, MainMenuController mm)
    {
        var panel = scene.CreateNode(ShopPanelName, canvas);
        RectTransform.Of(panel).Stretch();
        ScreenKit.Text(scene, panel, "Title", "ARMOURY", new Vec2(0f, 230f), new Vec2(400f, 50f), 34f, ScreenKit.TitleColor, UiText.SansBoldFont);

        // Both arrays use the index of ShopItems.All, so entry k of each belongs to the same item.
        var stats = new SceneNode?[ShopItems.All.Count];
        var buys = new SceneNode?[ShopItems.All.Count];
        for (int k = 0; k < ShopItems.All.Count; k++)
        {
            var item = ShopItems.All[k];
            var box = ScreenKit.Panel(scene, panel, "Stats " + (k + 1).ToString(CultureInfo.InvariantCulture), new Vec2(300f, 200f));
            // Every item's box gets this same place, as do the buy buttons below, so only one
            // item's pair should be visible at a time.
            RectTransform.Of(box).Place(new Vec2(1f, 0.5f), new Vec2(-180f, 20f), new Vec2(300f, 210f));
            ScreenKit.Text(scene, box, "Name", item.Name, new Vec2(0f, 75f), new Vec2(280f, 36f), 24f, font: UiText.SansBoldFont);
            ScreenKit.Text(scene, box, "About", item.About, new Vec2(0f, 30f), new Vec2(270f, 50f), 14f).WordWrap = true;
            ScreenKit.Text(scene, box, "Numbers", StatsOf(item), new Vec2(0f, -40f), new Vec2(270f, 80f), 15f).WordWrap = true;
            stats[k] = box;
            // A copy made inside the loop, so each button's action keeps its own price. An action
            // that read k instead would see the value k has after the loop, one past the last
            // item.
            int price = item.Price;
            var buy = ScreenKit.Button(scene, panel, "BUY " + price.ToString(CultureInfo.InvariantCulture), new Vec2(332f, -120f), () => mm.BuyJetSki(price), 220f);
            buy.Node.SetActive(false);
            buys[k] = buy.Node;
        }

        mm.WeaponStats = stats;
        mm.Item_BuyButton = buys;
        var lockLabel = ScreenKit.Text(scene, panel, "Lock", "LOCKED", new Vec2(0f, 160f), new Vec2(200f, 40f), 24f, new UiColor(1f, 0.6f, 0.45f), UiText.SansBoldFont);
        lockLabel.Node.SetActive(false);
        mm.Lock = lockLabel.Node;

        // An invisible full-size node that groups the two arrows, so the controller can show or
        // hide both with one switch. Because it fills the panel, the arrows' positions are still
        // measured as if they lay on the panel itself.
        var selection = scene.CreateNode("Selection", panel);
        RectTransform.Of(selection).Stretch();
        ScreenKit.Button(scene, selection, "<", new Vec2(-260f, -160f), mm.PreviousItem, 70f);
        ScreenKit.Button(scene, selection, ">", new Vec2(-80f, -160f), mm.NextItem, 70f);
        mm.SelectionButtons = selection;
        mm.GoButton = ScreenKit.Button(scene, panel, "GO", new Vec2(332f, -200f), mm.StartRace, 220f).Node;
        ScreenKit.Button(scene, panel, "BACK", new Vec2(-400f, -230f), mm.BackToMM, 140f);

        // A child of the shop panel, so leaving the shop hides the notice as well.
        var notEnough = ScreenKit.Panel(scene, panel, NotEnoughName, new Vec2(380f, 160f));
        ScreenKit.Text(scene, notEnough, "Text", "Not enough coins.", new Vec2(0f, 30f), new Vec2(340f, 40f), 22f);
        ScreenKit.Button(scene, notEnough, "OK", new Vec2(0f, -35f), mm.CloseNotEnoughCoins, 120f);
        mm.NotEnoughCoins = notEnough;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Makes the stats line for an item. The numbers come from the GunAtt on a freshly built gun
    /// model, so the shop shows what the gun itself carries and there is no second table to keep in
    /// step.
    /// </summary>
    private static string StatsOf(ShopItems.Item item)
    {
        // An item without a gun has no model to read and gets a fixed text instead.
        if (item.Gun is not { } kind) return "10 per mission";
        var gun = GunModels.Build(kind).Root.GetComponent<Korvane.Common.GunAtt>();
        // A model without a GunAtt gives an empty line and not an error.
        if (gun == null) return "";
        // Damage is rounded to a whole number and the rate keeps one decimal only when it has one:
        // damage 34.6 and rate 7.5 read "Damage 35" and "Rate 7.5/s", while a rate of 8 reads
        // "8/s". The invariant culture keeps the decimal point the same on every system.
        return string.Create(CultureInfo.InvariantCulture,
            $"Damage {gun.damage:0}   Rate {gun.fireSpeed:0.#}/s   Clip {gun.maxClipCapacity}");
    }

    /// <summary>
    /// Builds one button per mission in a grid of four columns, plus a line that explains the first
    /// mission that cannot be played. An unplayable mission keeps its button, so the grid has no
    /// holes.
    /// </summary>
    private static SceneNode LevelPanel(Scene scene, SceneNode canvas, MainMenuController mm, IReadOnlyList<MissionEntry> missions)
    {
        var panel = scene.CreateNode(LevelPanelName, canvas);
        RectTransform.Of(panel).Stretch();
        ScreenKit.Text(scene, panel, "Title", "SELECT MISSION", new Vec2(0f, 230f), new Vec2(500f, 50f), 34f, ScreenKit.TitleColor, UiText.SansBoldFont);
        var buttons = new SceneNode[missions.Count];
        var broken = new bool[missions.Count];
        string? firstError = null;
        for (int i = 0; i < missions.Count; i++)
        {
            var entry = missions[i];
            // The button passes the mission's own number to LevelSelect, not its place in the
            // list. The local copy also keeps each action tied to its own mission.
            int number = entry.Number;
            // Fills the grid row by row. The sixth mission has i = 5, so column 1 and row 1, which
            // puts it at x -115, y 98. Twenty missions make five rows ending at y -88; a sixth row
            // would land at -150, close to the error line at -175.
            int column = i % 4, row = i / 4;
            string label = number.ToString(CultureInfo.InvariantCulture) + "  " + (entry.IsPlayable ? entry.Title : "unavailable");
            var button = ScreenKit.Button(scene, panel, label, new Vec2(-345f + column * 230f, 160f - row * 62f), () => mm.LevelSelect(number), 220f);
            button.Interactable = false; // opened by the progress
            buttons[i] = button.Node;
            // Tells the controller which missions could not be loaded, so that progress alone need
            // not decide whether a button opens.
            broken[i] = !entry.IsPlayable;
            // Only the first unplayable mission is reported, because ??= leaves an earlier message
            // in place. A mission with no recorded error is described as "broken".
            if (!entry.IsPlayable) firstError ??= $"Mission {number} is unavailable: {(entry.Errors.Count > 0 ? entry.Errors[0] : "broken")}";
        }

        mm.allLevels = buttons;
        mm.brokenLevels = broken;
        // Left empty when every mission is playable.
        var error = ScreenKit.Text(scene, panel, LevelErrorName, firstError ?? "", new Vec2(0f, -175f), new Vec2(900f, 40f), 14f, new UiColor(1f, 0.65f, 0.5f));
        error.WordWrap = true;
        ScreenKit.Button(scene, panel, "BACK", new Vec2(-400f, -230f), mm.BackToLS, 140f);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the store window, which holds a message and a button to close it; nothing here
    /// changes the balance.
    /// </summary>
    private static SceneNode StorePanel(Scene scene, SceneNode canvas, MainMenuController mm)
    {
        var panel = ScreenKit.Panel(scene, canvas, StoreName, new Vec2(460f, 220f));
        ScreenKit.Text(scene, panel, "Title", "COIN STORE", new Vec2(0f, 70f), new Vec2(400f, 40f), 26f, ScreenKit.TitleColor, UiText.SansBoldFont);
        ScreenKit.Text(scene, panel, "Text", "Coin packs cannot be bought in this edition. Earn coins by completing missions.",
            new Vec2(0f, 10f), new Vec2(400f, 60f), 16f).WordWrap = true;
        ScreenKit.Button(scene, panel, "CLOSE", new Vec2(0f, -70f), mm.CloseStore, 140f);
        return panel;
    }

    /// <summary>
    /// Builds the question shown before leaving: YES ends the game through the controller, NO only
    /// closes the dialog.
    /// </summary>
    private static SceneNode QuitPanel(Scene scene, SceneNode canvas, MainMenuController mm)
    {
        var panel = ScreenKit.Panel(scene, canvas, QuitName, new Vec2(380f, 180f));
        ScreenKit.Text(scene, panel, "Text", "Quit Korvane?", new Vec2(0f, 40f), new Vec2(340f, 40f), 24f);
        ScreenKit.Button(scene, panel, "YES", new Vec2(-80f, -35f), mm.ExitGame, 130f);
        ScreenKit.Button(scene, panel, "NO", new Vec2(80f, -35f), mm.CloseQuitPanel, 130f);
        return panel;
    }

    /// <summary>The rating prompt, hidden until the main menu's rate button opens it.</summary>
    public static LocalIngameRating RatingPrompt(Scene scene, SceneNode parent, MainMenuController mm)
    {
        var panel = ScreenKit.Panel(scene, parent, RatingName, new Vec2(460f, 230f));
        // The component sits on the very panel it shows and hides, and is made before the buttons
        // because their actions call it.
        var rating = panel.AddComponent<LocalIngameRating>(r => r._RatePanel = panel);
        ScreenKit.Text(scene, panel, "Text", "How do you like Korvane?", new Vec2(0f, 80f), new Vec2(400f, 36f), 22f);
        var stars = new SceneNode[5];
        for (int i = 0; i < 5; i++)
        {
            // Ratings run from 1 to 5 while the stars array runs from 0 to 4. The copy gives each
            // button its own rating.
            int rate = i + 1;
            var button = ScreenKit.Button(scene, panel, rate.ToString(CultureInfo.InvariantCulture), new Vec2(-140f + i * 70f, 20f), () => rating.InGameRate(rate), 60f);
            // The star is a child of its button, so it moves with it, and starts hidden until a
            // rating is given.
            var star = ScreenKit.Text(scene, button.Node, "Star", "*", new Vec2(0f, 32f), new Vec2(40f, 30f), 30f, ScreenKit.TitleColor, UiText.SansBoldFont);
            star.Node.SetActive(false);
            stars[i] = star.Node;
        }

        rating._stars = stars;
        var store = ScreenKit.Text(scene, panel, "Store", "Thank you! Please rate us at " + MainMenuController.RateLink, new Vec2(0f, -60f), new Vec2(420f, 50f), 15f);
        store.WordWrap = true;
        store.Node.SetActive(false);
        rating._takeHimToStore = store.Node;
        // Shares its place with the store text above, so the two are meant to appear one at a
        // time. Both start hidden.
        var thanks = ScreenKit.Text(scene, panel, "Thanks", "Thank you so much!", new Vec2(0f, -60f), new Vec2(400f, 40f), 20f);
        thanks.Node.SetActive(false);
        rating._ThankYouSoMuch = thanks.Node;
        ScreenKit.Button(scene, panel, "CLOSE", new Vec2(0f, -95f), rating.RemovePopUopsofRating, 120f);
        return rating;
    }

    /// <summary>The settings screen, hidden until opened.</summary>
    public static SettingsScreen Settings(Scene scene, SceneNode parent)
    {
        var panel = ScreenKit.Panel(scene, parent, SettingsName, new Vec2(560f, 500f));
        var screen = panel.AddComponent<SettingsScreen>(s => s.panel = panel);
        ScreenKit.Text(scene, panel, "Title", "SETTINGS", new Vec2(0f, 222f), new Vec2(400f, 40f), 28f, ScreenKit.TitleColor, UiText.SansBoldFont);
        // One entry per setting, in the order of GameSettings.All; the texts start empty and the
        // screen writes the values.
        var values = new UiText?[GameSettings.All.Count];
        for (int i = 0; i < GameSettings.All.Count; i++)
        {
            // The actions below run long after the loop. Had they captured i, all of them would
            // see its final value, which is past the last setting.
            int index = i;
            // Rows step down by 41 from 178: the ninth lies at -150, and a tenth at -191 would
            // reach the buttons at -198. Check the room before adding a setting.
            float y = 178f - i * 41f;
            ScreenKit.Text(scene, panel, GameSettings.All[i].Label, GameSettings.All[i].Label, new Vec2(-130f, y), new Vec2(240f, 36f), 17f)
                .Alignment = TextAlignment.MiddleLeft;
            // Each row has a button labelled only "-" and another "+", so the nodes are renamed
            // after the setting's key to make them distinct when looked up by name.
            ScreenKit.Button(scene, panel, "-", new Vec2(60f, y), () => screen.Change(index, -1), 40f).Node.Name = "Lower " + GameSettings.All[i].Key;
            values[i] = ScreenKit.Text(scene, panel, "Value " + GameSettings.All[i].Key, "", new Vec2(145f, y), new Vec2(120f, 36f), 17f);
            ScreenKit.Button(scene, panel, "+", new Vec2(230f, y), () => screen.Change(index, 1), 40f).Node.Name = "Raise " + GameSettings.All[i].Key;
        }

        screen.values = values;
        ScreenKit.Button(scene, panel, "KEY BINDINGS", new Vec2(-95f, -198f), screen.OpenBindings, 200f);
        ScreenKit.Button(scene, panel, "BACK", new Vec2(110f, -198f), screen.Close, 160f);
        // The bindings become a sibling of this panel, not a child, so they can be shown while the
        // settings are hidden. Their Closed event brings control back to the settings.
        screen.bindings = Bindings(scene, parent);
        screen.bindings.Closed += screen.BindingsClosed;
        return screen;
    }

    /// <summary>The key-bindings screen, hidden until the settings open it.</summary>
    public static BindingsScreen Bindings(Scene scene, SceneNode parent)
    {
        var panel = ScreenKit.Panel(scene, parent, BindingsName, new Vec2(900f, 500f));
        var screen = panel.AddComponent<BindingsScreen>(s => s.panel = panel);
        ScreenKit.Text(scene, panel, "Title", "KEY BINDINGS", new Vec2(0f, 220f), new Vec2(400f, 40f), 28f, ScreenKit.TitleColor, UiText.SansBoldFont);
        // Half the actions, rounded up, so an odd one goes to the left column: 11 actions give 6
        // rows, with 6 on the left and 5 on the right.
        int rows = (BindingsScreen.Actions.Length + 1) / 2;
        var keys = new UiText?[BindingsScreen.Actions.Length];
        for (int i = 0; i < BindingsScreen.Actions.Length; i++)
        {
            // A copy for the CHANGE action, which must remember its own row after the loop has
            // moved on.
            int index = i;
            // With 6 rows, action 7 goes to the right column in row 1: x 225, y 128. Its label,
            // keys and button then sit at x 100, 240 and 375.
            float x = i < rows ? -225f : 225f, y = 170f - (i % rows) * 42f;
            ScreenKit.Text(scene, panel, "Label " + BindingsScreen.Actions[i].Action, BindingsScreen.Actions[i].Label, new Vec2(x - 125f, y), new Vec2(150f, 34f), 16f)
                .Alignment = TextAlignment.MiddleLeft;
            keys[i] = ScreenKit.Text(scene, panel, "Keys " + BindingsScreen.Actions[i].Action, "", new Vec2(x + 15f, y), new Vec2(150f, 34f), 15f);
            ScreenKit.Button(scene, panel, "CHANGE", new Vec2(x + 150f, y), () => screen.BeginChange(index), 100f)
                .Node.Name = "Change " + BindingsScreen.Actions[i].Action;
        }

        // The key texts are still empty here; the screen fills them, using the same index as
        // BindingsScreen.Actions.
        screen.keys = keys;
        screen.status = ScreenKit.Text(scene, panel, "Status", "", new Vec2(0f, -180f), new Vec2(800f, 30f), 16f, ScreenKit.TitleColor);
        ScreenKit.Button(scene, panel, "DEFAULTS", new Vec2(-100f, -222f), screen.ResetDefaults, 170f);
        ScreenKit.Button(scene, panel, "BACK", new Vec2(100f, -222f), screen.Close, 170f);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds the loading screen on a canvas of its own, so it can be shown whatever panel is open,
    /// and returns it switched off.
    /// </summary>
    private static SceneNode LoadingOverlay(Scene scene, SceneNode menuRoot)
    {
        var canvas = ScreenKit.Canvas(scene, LoadingName, 60);
        canvas.SetParent(menuRoot, worldPositionStays: false);
        var back = scene.CreateNode("Back", canvas);
        RectTransform.Of(back).Stretch();
        // Fully opaque, so the menu behind does not show through.
        back.AddComponent<UiImage>(i => i.Color = new UiColor(0.05f, 0.06f, 0.05f, 1f));
        ScreenKit.Text(scene, canvas, "Title", "LOADING", new Vec2(0f, 40f), new Vec2(400f, 50f), 34f, ScreenKit.TitleColor, UiText.SansBoldFont);
        // Starts with the first hint so the line is never blank; hintLoading receives the same
        // text node and the whole list to change it.
        var hint = ScreenKit.Text(scene, canvas, HintName, Hints[0], new Vec2(0f, -40f), new Vec2(700f, 60f), 18f);
        hint.WordWrap = true;
        canvas.AddComponent<hintLoading>(h =>
        {
            h.hints = Hints;
            h.hint_text = hint;
            h.isLinear = true;
        });
        canvas.SetActive(false);
        return canvas;
    }

    private static UiTween Fade(Scene scene)
    {
        // Outside the menu root: it fades the splash too, while the menu is still switched off.
        var canvas = ScreenKit.Canvas(scene, "Fade", 100, blocksPointer: false);
        var panel = scene.CreateNode("Fade Panel", canvas);
        RectTransform.Of(panel).Stretch();
        // The image covers the whole screen even when transparent. Neither it nor its canvas may
        // take the pointer, or the menu's buttons could not be clicked.
        panel.AddComponent<UiImage>(i =>
        {
            i.Color = new UiColor(0f, 0f, 0f, 1f);
            i.RaycastTarget = false;
        });
        // Open means black and closed means clear, so the controller opens the tween to hide the
        // screen and closes it to reveal it.
        return panel.AddComponent<UiTween>(t =>
        {
            t.AnimateAlpha = true;
            t.AlphaFrom = 0f;
            t.AlphaTo = 1f;
            t.StartsOpen = true; // black until the splash's first fade
            t.Duration = 0.45f;
        });
    }
}
