using System.Collections;
using System.Globalization;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Time;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// The screens of the mission scene: the opening fade and the briefing, pause and resume, the completed screen with
/// its coin reward, the failed screen, and the way out (restart, level select, main menu); also the locked-gun hint.
/// Waits marked "game time" stop while paused; "real time" waits run on.
/// </summary>
public sealed class UIController : Component, Korvane.ILockedWeaponNotice
{
    /// <summary>The smaller fixed reward of a replay and of the last mission.</summary>
    public const int ReplayReward = 500;

    /// <summary>The highest mission whose completion opens another.</summary>
    public const int LastMissionThatOpensAnother = 20;

    /// <summary>The virtual button that pauses and resumes.</summary>
    public const string PauseButton = Korvane.InputActionNames.Pause;

    /// <summary>The mission controller.</summary>
    public GameController? gc;

    /// <summary>The full-screen fade panel.</summary>
    public UiTween? fadepanel;

    /// <summary>The touch controls and in-mission HUD.</summary>
    public SceneNode? InGameUI;

    /// <summary>The aiming cursor.</summary>
    public SceneNode? cursorUI;

    /// <summary>Shown together with the locked-gun hint.</summary>
    public SceneNode? shootButton;

    /// <summary>The locked-gun hint.</summary>
    public SceneNode? lockedWeaponText;

    /// <summary>The mission statistics canvas (kill counter).</summary>
    public UiCanvas? StatsUI;

    /// <summary>The four screens.</summary>
    public SceneNode? PausePanel, LevelCompletePanel, LevelFailedPanel, LevelBrief;

    /// <summary>The coin balance on the completed screen.</summary>
    public UiText? levelRewardText;

    /// <summary>The kill counter, written by the mission.</summary>
    public UiText? enemyCountText;

    /// <summary>Shows an address for the player to copy (the promotion link).</summary>
    public UiText? linkText;

    /// <summary>The button click.</summary>
    public SoundEmitter? buttonSound;

    /// <summary>The blur on the player camera behind the screens.</summary>
    public CameraBlur? cameraBlur;

    /// <summary>The settings screen the pause screen opens.</summary>
    public SettingsScreen? settings;

    /// <summary>The scene "Next level" and "Home" lead to.</summary>
    public string menuSceneName = GameScenes.Menu;

    /// <summary>The mission scene "Restart" reloads.</summary>
    public string missionSceneName = GameScenes.Mission;

    private bool _leaving;
    private bool _playing;

    /// <summary>True while the game is paused by the pause screen.</summary>
    public bool IsPaused { get; private set; }

    /// <inheritdoc />
    protected override void OnStart() => StartSequence(nameof(StartingTransition));

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_leaving || !Input.GetButtonDown(PauseButton)) return;
        if (settings?.bindings?.panel is { ActiveInHierarchy: true }) return; // its own Esc: cancel a change, or back
        if (settings != null && settings.Node.ActiveInHierarchy) settings.Close(); // back to the pause screen
        else if (_playing || IsPaused) PauseGame(IsPaused ? 1 : 0);
    }

    /// <summary>The briefing was dismissed: the mission is played.</summary>
    public void BeginMission()
    {
        SetShown(LevelBrief, false);
        SetShown(InGameUI, true);
        SetShown(cursorUI, true);
        _playing = gc == null || gc.Outcome == MissionOutcome.Playing;
    }

    /// <summary>0 pauses, 1 resumes; other values only click.</summary>
    public void PauseGame(int val)
    {
        PlayButtonSound();
        if (val == 0)
        {
            Clock.TimeScale = 0f;
            IsPaused = true;
            SetShown(InGameUI, false);
            SetShown(cursorUI, false);
            if (StatsUI != null) StatsUI.Enabled = false;
            SetShown(PausePanel, true);
            SetBlur(true);
            RequestBanner(AdPlacements.Pause);
            RequestInterstitial(AdPlacements.Pause);
        }
        else if (val == 1)
        {
            Clock.TimeScale = 1f;
            IsPaused = false;
            SetShown(InGameUI, true);
            SetShown(cursorUI, true);
            if (StatsUI != null) StatsUI.Enabled = true;
            RequestBanner(AdPlacements.MainMenu);
            SetShown(PausePanel, false);
            SetBlur(false);
        }
    }

    /// <inheritdoc />
    public void ShowHideLockWeapon(bool val)
    {
        SetShown(lockedWeaponText, val);
        SetShown(shootButton, val);
    }

    /// <summary>The pause screen's settings button: the settings replace the pause screen until they close.</summary>
    public void OpenSettings()
    {
        if (settings == null) return;
        SetShown(PausePanel, false);
        settings.Open();
    }

    /// <summary>The settings closed: the pause screen comes back while the game is paused.</summary>
    public void SettingsClosed()
    {
        if (IsPaused) SetShown(PausePanel, true);
    }

    /// <summary>Plays the button click.</summary>
    public void PlayButtonSound() => buttonSound?.Play();

    /// <summary>Shows <paramref name="address"/> for the player to copy; nothing is opened.</summary>
    public void ShowLink(string address)
    {
        if (linkText != null) linkText.Text = address;
        Log.Info($"Link: {address}");
    }

    /// <summary>The opening: a fade, then the briefing.</summary>
    public IEnumerator StartingTransition()
    {
        yield return Wait.Seconds(0.5f);
        fadepanel?.Play();
        yield return Wait.Seconds(0.5f);
        if (gc?.Outcome is null or MissionOutcome.Playing) SetShown(LevelBrief, true);
    }

    /// <summary>All enemies dead: after 3 s the completed screen, the reward, an advertisement.</summary>
    public IEnumerator LevelCompleted()
    {
        _playing = false;
        yield return Wait.Seconds(3f);
        HideHud();
        SetShown(LevelBrief, false);
        SetShown(LevelCompletePanel, true);
        Clock.TimeScale = 1f;
        IsPaused = false;
        SetBlur(true);

        var store = Scene!.Runtime.Settings;
        var progress = new Progress(store);
        int levelNo = gc?.currentLevelNo ?? 1;
        int unlocked = store.GetInt(ProgressKeys.LevelsUnlocked, 1);
        bool opensNext = levelNo >= unlocked && levelNo < LastMissionThatOpensAnother && levelNo < (gc?.levels.Length ?? 0);
        if (opensNext) progress.SetLevelsUnlocked(unlocked + 1);
        ShowBalance(progress.Coins);
        StartSequence(opensNext ? nameof(AddReward) : nameof(AddRewardLess));

        yield return Wait.RealSeconds(1f);
        RequestBanner(AdPlacements.Success);
        RequestInterstitial(AdPlacements.Success);
    }

    /// <summary>Pays the mission's own reward, one second of real time after the screen shows.</summary>
    public IEnumerator AddReward()
    {
        int reward = 0;
        if (gc != null && gc.currentLevelNo >= 1 && gc.currentLevelNo <= gc.levels.Length)
            reward = gc.levels[gc.currentLevelNo - 1]?.LevelRewardCoins ?? 0;
        return Pay(reward);
    }

    /// <summary>Pays the smaller fixed reward.</summary>
    public IEnumerator AddRewardLess() => Pay(ReplayReward);

    /// <summary>The player died: after 4 s the failed screen.</summary>
    public IEnumerator LevelFailed()
    {
        _playing = false;
        HideHud();
        yield return Wait.Seconds(4f);
        SetShown(LevelBrief, false);
        SetShown(LevelFailedPanel, true);
        Clock.TimeScale = 1f;
        IsPaused = false;
        SetBlur(true);
        RequestBanner(AdPlacements.Failure);
        RequestInterstitial(AdPlacements.Failure);
    }

    /// <summary>The restart button: the same mission again.</summary>
    public void Restart()
    {
        if (!BeginLeaving()) return;
        PlayButtonSound();
        StartSequence(nameof(RestartTransition));
    }

    /// <summary>The next-level button: the menu on level select.</summary>
    public void NextLevel()
    {
        if (!BeginLeaving()) return;
        PlayButtonSound();
        Scene!.Runtime.Service<GameSession>().OpenLevelSelect = true;
        StartSequence(nameof(GoToLS));
    }

    /// <summary>The home button: the main menu.</summary>
    public void homeButton()
    {
        if (!BeginLeaving()) return;
        PlayButtonSound();
        Scene!.Runtime.Service<GameSession>().OpenLevelSelect = false;
        StartSequence(nameof(GoToMM));
    }

    /// <summary>Behind restart: fade, wait, reload the mission scene.</summary>
    public IEnumerator RestartTransition()
    {
        fadepanel?.Play();
        yield return Wait.RealSeconds(2f);
        RequestBanner(AdPlacements.MainMenu);
        LoadScene(missionSceneName, nextMission: false);
    }

    /// <summary>Behind next level: fade, wait, the menu scene.</summary>
    public IEnumerator GoToLS()
    {
        fadepanel?.Play();
        SetShown(LevelCompletePanel, false);
        yield return Wait.RealSeconds(2f);
        RequestBanner(AdPlacements.MainMenu);
        LoadScene(menuSceneName, nextMission: true);
    }

    /// <summary>Behind home: fade, wait, the menu scene (no advertisement).</summary>
    public IEnumerator GoToMM()
    {
        fadepanel?.Play();
        SetShown(LevelCompletePanel, false);
        SetShown(LevelFailedPanel, false);
        SetShown(PausePanel, false);
        yield return Wait.RealSeconds(2f);
        LoadScene(menuSceneName, nextMission: false);
    }

    private IEnumerator Pay(int reward)
    {
        yield return Wait.RealSeconds(1f);
        var progress = new Progress(Scene!.Runtime.Settings);
        progress.Coins = (gc?.EarnedCoins ?? progress.Coins) + reward;
        ShowBalance(progress.Coins);
        gc?.cashSound?.Play();
    }

    private void ShowBalance(int coins)
    {
        if (levelRewardText != null) levelRewardText.Text = coins.ToString(CultureInfo.InvariantCulture) + " COINS";
    }

    // Repeated presses during a transition must not start a second one (two loads, two advertisements).
    private bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        Clock.TimeScale = 1f;
        IsPaused = false;
        return true;
    }

    private void LoadScene(string name, bool nextMission)
    {
        var scenes = Scene!.Runtime.Scenes;
        if (scenes.IndexOf(name) >= 0)
        {
            scenes.Load(name);
            return;
        }

        // Without a menu scene the game goes straight on: the next open mission, or this one again.
        if (nextMission && gc != null)
        {
            var store = Scene.Runtime.Settings;
            var progress = new Progress(store);
            int next = Math.Min(gc.currentLevelNo + 1, progress.LevelsUnlocked(gc.levels.Length));
            progress.SetLevelNo(next);
            Scene.Runtime.Service<GameSession>().ForcedLevelNo = 0;
        }

        Log.Info($"There is no scene '{name}'; the mission scene starts again.");
        scenes.Load(missionSceneName);
    }

    private void HideHud()
    {
        SetShown(InGameUI, false);
        if (StatsUI != null) StatsUI.Enabled = false;
        SetShown(cursorUI, false);
    }

    private void SetBlur(bool on)
    {
        if (cameraBlur != null) cameraBlur.Enabled = on;
    }

    private void RequestBanner(string placement) => Ads.Banner(Scene, placement);

    private void RequestInterstitial(string placement) => Ads.Interstitial(Scene, placement);

    private static bool IsShown(SceneNode? node) => node != null && node.ActiveSelf;

    private static void SetShown(SceneNode? node, bool shown) => node?.SetActive(shown);
}
