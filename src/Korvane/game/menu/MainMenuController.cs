using System.Collections;
using System.Globalization;
using Korvane.Platform.Audio;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// The menu scene's controller: the main menu, the weapon shop (a turntable of five shop items with buy buttons,
/// a lock and stats) and the level select (a button per mission, open up to the player's progress). It shows the
/// coin balance, sells items for coins, stores the chosen mission and loads the mission scene. Screen changes are
/// timed sequences behind a fade and a loading overlay; while one runs, further presses are ignored.
/// </summary>
public sealed class MainMenuController : Component
{
    /// <summary>The number of shop items.</summary>
    public const int ItemCount = 5;

    /// <summary>The address the "More" button shows.</summary>
    public const string MoreLink = "https://korvane.example/games";

    /// <summary>The address the "Rate" button shows.</summary>
    public const string RateLink = "https://korvane.example/rate";

    /// <summary>The address of the privacy policy.</summary>
    public const string PrivacyLink = "https://korvane.example/privacy";

    /// <summary>Missions open (from the store).</summary>
    public int LevelsUnlocked;

    /// <summary>The coin balance (from the store).</summary>
    public int EarnedCoins;

    /// <summary>The last mission chosen.</summary>
    public int LevelNo = 1;

    /// <summary>The shop item shown, 1 … 5.</summary>
    public int itemSelected = 1;

    /// <summary>The level buttons, mission k at index k − 1.</summary>
    public SceneNode[] allLevels = Array.Empty<SceneNode>();

    /// <summary>Missions whose file is broken: their buttons stay closed whatever the progress.</summary>
    public bool[] brokenLevels = Array.Empty<bool>();

    /// <summary>The five shop item displays.</summary>
    public SceneNode[] allItems = Array.Empty<SceneNode>();

    /// <summary>The fade panel.</summary>
    public UiTween? FadePanel;

    /// <summary>The loading overlay.</summary>
    public SceneNode? loading;

    /// <summary>The camera that shows the shop items.</summary>
    public Camera? MMCam;

    /// <summary>Main-menu elements with an entrance animation.</summary>
    public PlayUIAnim[] MMItems = Array.Empty<PlayUIAnim>();

    /// <summary>The three screens.</summary>
    public SceneNode? MMPanel, BSPanel, LSPanel;

    /// <summary>The buy button of each shop item.</summary>
    public SceneNode?[] Item_BuyButton = Array.Empty<SceneNode?>();

    /// <summary>The stats panel of each shop item.</summary>
    public SceneNode?[] WeaponStats = Array.Empty<SceneNode?>();

    /// <summary>The shop's browse buttons.</summary>
    public SceneNode? SelectionButtons;

    /// <summary>The shop's continue button.</summary>
    public SceneNode? GoButton;

    /// <summary>The coin balance.</summary>
    public UiText? earnedCoinsText;

    /// <summary>Shown when a purchase cannot be paid.</summary>
    public SceneNode? NotEnoughCoins;

    /// <summary>The lock icon of a locked item.</summary>
    public SceneNode? Lock;

    /// <summary>The coin-pack store screen.</summary>
    public SceneNode? StorePanel;

    /// <summary>The quit dialog.</summary>
    public SceneNode? QuitDialog;

    /// <summary>Shows an address for the player to copy.</summary>
    public UiText? linkText;

    /// <summary>The coin sound.</summary>
    public SoundEmitter? CashPlay;

    /// <summary>The click of a purchase.</summary>
    public SoundEmitter? buySound;

    /// <summary>The scene a chosen mission is played in.</summary>
    public string missionSceneName = GameScenes.Mission;

    private bool _busy;

    /// <summary>True while a screen change runs (presses are ignored).</summary>
    public bool InTransition => _busy;

    /// <inheritdoc />
    protected override void OnStart()
    {
        Clock.TimeScale = 1f;
        var progress = Progress();
        LevelsUnlocked = progress.LevelsUnlocked(Math.Max(1, allLevels.Length));
        EarnedCoins = progress.Coins;
        ShowCoins();
        Ads.Banner(Scene, AdPlacements.MainMenu);
        var session = Scene!.Runtime.Service<GameSession>();
        if (session.OpenLevelSelect)
        {
            SetShown(MMPanel, false);
            SetShown(LSPanel, true);
            session.OpenLevelSelect = false;
        }
        else PlayEntrances();

        CheckLevels();
        progress.SetOwned(1, true);
    }

    /// <summary>Main menu to weapon shop.</summary>
    public void PlayButton() => Begin(MMToLS());

    /// <summary>Weapon shop to level select.</summary>
    public void StartRace() => Begin(StartRaceTransition());

    /// <summary>A mission button: stores the choice and plays it.</summary>
    public void LevelSelect(int levelno)
    {
        if (_busy || levelno < 1 || levelno > allLevels.Length) return;
        LevelNo = levelno;
        Progress().SetLevelNo(levelno);
        Scene!.Runtime.Service<GameSession>().ForcedLevelNo = 0;
        Begin(LSToBS_Transition());
    }

    /// <summary>Level select back to the weapon shop.</summary>
    public void BackToLS() => Begin(BSToLS());

    /// <summary>Weapon shop back to the main menu.</summary>
    public void BackToMM() => Begin(LSToMM());

    /// <summary>The next shop item (5 wraps to 1).</summary>
    public void NextItem()
    {
        HideItems();
        itemSelected = itemSelected >= ItemCount ? 1 : itemSelected + 1;
        DisplaySelectedItem();
    }

    /// <summary>The previous shop item (1 wraps to 5).</summary>
    public void PreviousItem()
    {
        HideItems();
        itemSelected = itemSelected <= 1 ? ItemCount : itemSelected - 1;
        DisplaySelectedItem();
    }

    /// <summary>Shows the selected item, its stats, and its buy button and lock when it is not owned.</summary>
    public void DisplaySelectedItem()
    {
        SetShown(At(allItems, itemSelected), true);
        SetShown(At(WeaponStats, itemSelected), true);
        var progress = Progress();
        bool owned = progress.Owns(itemSelected);
        SetShown(At(Item_BuyButton, itemSelected), !owned);
        SetShown(Lock, !owned);
        if (owned) Scene!.Runtime.Settings.SetInt(ProgressKeys.SelectedBoat, itemSelected);
        SetShown(At(Item_BuyButton, 1), false); // item 1 is always owned
    }

    /// <summary>Buys the selected item for <paramref name="price"/> coins, or says there are not enough.</summary>
    public void BuyJetSki(int price)
    {
        buySound?.Play();
        if (price < 0) return;
        if (EarnedCoins < price)
        {
            SetShown(NotEnoughCoins, true);
            SetShown(SelectionButtons, false);
            return;
        }

        var progress = Progress();
        progress.SetOwned(itemSelected, true);
        DisplaySelectedItem();
        progress.Coins = EarnedCoins - price;
        EarnedCoins = progress.Coins;
        ShowCoins();
    }

    /// <summary>Closes the "not enough coins" message and brings the shop's browse buttons back.</summary>
    public void CloseNotEnoughCoins()
    {
        SetShown(NotEnoughCoins, false);
        SetShown(SelectionButtons, true);
    }

    /// <summary>
    /// A coin pack was paid for. The desktop edition has no payment, so its store says so and never calls this; it
    /// stays for an edition that has one.
    /// </summary>
    public void PurchaseCoinsSuccess(int money)
    {
        if (money <= 0) return;
        var progress = Progress();
        progress.Coins = money + EarnedCoins;
        EarnedCoins = progress.Coins;
        ShowCoins();
        SetShown(StorePanel, false);
        CashPlay?.Play();
    }

    /// <summary>Opens the coin-pack store screen.</summary>
    public void OpenStore() => SetShown(StorePanel, true);

    /// <summary>Closes the coin-pack store screen.</summary>
    public void CloseStore() => SetShown(StorePanel, false);

    /// <summary>Makes the buttons of the open missions interactable; broken missions stay closed.</summary>
    public void CheckLevels()
    {
        for (int i = 0; i < allLevels.Length && i < LevelsUnlocked; i++)
        {
            var button = allLevels[i]?.GetComponent<UiButton>();
            if (button == null) continue;
            bool broken = i < brokenLevels.Length && brokenLevels[i];
            button.Interactable = !broken;
        }
    }

    /// <summary>The quit dialog opens.</summary>
    public void QuitPanel()
    {
        SetShown(QuitDialog, true);
        Ads.Interstitial(Scene, "appexit");
    }

    /// <summary>The quit dialog's "no".</summary>
    public void CloseQuitPanel() => SetShown(QuitDialog, false);

    /// <summary>Ends the program.</summary>
    public void ExitGame() => Scene?.Runtime.RequestQuit();

    /// <summary>Loads the scene at <paramref name="index"/>.</summary>
    public void LoadDirectLevel(int index)
    {
        var scenes = Scene!.Runtime.Scenes;
        if (index >= 0 && index < scenes.SceneCount) scenes.Load(index);
    }

    /// <summary>The maker's other games: the address is shown, never opened from here.</summary>
    public void More() => ShowLink(MoreLink);

    /// <summary>This game's rating page.</summary>
    public void Rate() => ShowLink(RateLink);

    /// <summary>The privacy policy.</summary>
    public void PrivacyPolicy() => ShowLink(PrivacyLink);

    /// <summary>A cross-promotion link fixed in content.</summary>
    public void OpenCross(string url) => ShowLink(url);

    private IEnumerator MMToLS()
    {
        PlayEntrances();
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        SetShown(loading, true);
        SetShown(MMPanel, false);
        SetShown(BSPanel, true);
        yield return Wait.Seconds(1f);
        Ads.Interstitial(Scene, "firstmidscene");
        yield return Wait.Seconds(2f);
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        SetShown(loading, false);
        HideItems();
        itemSelected = 1;
        DisplaySelectedItem();
        SetCamera(true);
    }

    private IEnumerator StartRaceTransition()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        SetShown(loading, true);
        SetShown(BSPanel, false);
        yield return Wait.Seconds(1f);
        Ads.Interstitial(Scene, "selection");
        yield return Wait.Seconds(2f);
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        SetShown(loading, false);
        SetShown(LSPanel, true);
    }

    private IEnumerator LSToBS_Transition()
    {
        Fade();
        yield return Wait.Seconds(1f);
        Fade();
        SetShown(loading, true);
        DisplaySelectedItem();
        yield return Wait.Seconds(1f);
        Ads.Interstitial(Scene, "gameplay");
        SetShown(BSPanel, false);
        SetShown(MMPanel, false);
        SetShown(LSPanel, true);
        Scene!.Runtime.Scenes.Load(missionSceneName);
    }

    private IEnumerator BSToLS()
    {
        Fade();
        yield return Wait.Seconds(1f);
        SetShown(LSPanel, false);
        SetCamera(true);
        HideItems();
        itemSelected = 1;
        DisplaySelectedItem();
        SetShown(BSPanel, true);
        Fade();
    }

    private IEnumerator LSToMM()
    {
        Fade();
        yield return Wait.Seconds(1f);
        SetShown(BSPanel, false);
        SetShown(MMPanel, true);
        SetCamera(false);
        HideItems();
        PlayEntrances();
        Fade();
    }

    // One screen change at a time: a second press during a change would start a parallel one (two loads, two
    // advertisements).
    private void Begin(IEnumerator transition)
    {
        if (_busy) return;
        _busy = true;
        StartSequence(Guarded(transition));
    }

    private IEnumerator Guarded(IEnumerator transition)
    {
        while (transition.MoveNext()) yield return transition.Current;
        _busy = false;
    }

    private void HideItems()
    {
        for (int k = 1; k <= ItemCount; k++)
        {
            SetShown(At(allItems, k), false);
            SetShown(At(Item_BuyButton, k), false);
            SetShown(At(WeaponStats, k), false);
        }
    }

    private void PlayEntrances()
    {
        foreach (var item in MMItems)
            if (item != null && item.IsAlive) item.Invoke(nameof(PlayUIAnim.PlayAnim), item.delay);
    }

    private void Fade() => FadePanel?.Play();

    private void SetCamera(bool on)
    {
        if (MMCam != null) MMCam.Enabled = on;
    }

    private void ShowCoins()
    {
        if (earnedCoinsText != null) earnedCoinsText.Text = EarnedCoins.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLink(string address)
    {
        if (linkText != null) linkText.Text = address;
        Korvane.Platform.Diagnostics.Log.Info($"Link: {address}");
    }

    private Progress Progress() => new(Scene!.Runtime.Settings);

    private static SceneNode? At(SceneNode?[] nodes, int item) => item >= 1 && item <= nodes.Length ? nodes[item - 1] : null;

    private static void SetShown(SceneNode? node, bool shown) => node?.SetActive(shown);
}
