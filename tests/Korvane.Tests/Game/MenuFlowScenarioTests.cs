/*
 * Plays the menu scene from splash to mission start through MenuKit, calling the controller's
 * button methods or tapping virtual buttons and then letting time pass. Results are read from
 * three places: which panels are shown, the texts on them and the values in the settings store.
 * Starting conditions such as coins or unlocked missions are written to the store before the scene
 * loads, because the menu sets itself up from them. Most waits are chosen to fall just before or
 * just after a timed change, so altering a delay in the menu can break them.
 */
using GameFlow;
using Korvane.Content.Missions;
using Korvane.Content.Screens;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Game;

public class MenuFlowScenarioTests
{
    [Fact]
    public void The_splash_gives_way_to_the_main_menu_with_a_fresh_players_balance_and_only_mission_one_open()
    {
        using var kit = new MenuKit();
        Assert.True(kit.Shown(MenuScreens.SplashName));
        Assert.False(kit.Shown(MenuScreens.MainMenuName));

        kit.PastSplash();

        Assert.False(kit.Shown(MenuScreens.SplashName));
        Assert.True(kit.Shown(kit.Menu.MMPanel));
        Assert.Equal("1000", kit.Coins);
        // A stored 0 means owned. The fallback of 1 makes a missing key count as not owned, so
        // this passes only if the fresh start wrote the key.
        Assert.Equal(0, kit.Store.GetInt(ProgressKeys.WeaponNo(1), 1));
        Assert.True(kit.LevelButton(1).Interactable);
        Assert.False(kit.LevelButton(2).Interactable);
    }

    [Fact]
    public void Play_leads_to_the_shop_showing_item_one_owned_and_go_to_the_level_select()
    {
        using var kit = new MenuKit();
        kit.PastSplash();
        kit.Menu.PlayButton();
        kit.Menu.PlayButton(); // a second tap during the change starts nothing more
        // Two seconds in, the loading panel still covers the change; after six seconds in total it
        // must be over.
        kit.Seconds(2f);
        Assert.True(kit.Menu.InTransition);
        Assert.True(kit.Shown(kit.Menu.loading));
        kit.Seconds(4f);

        Assert.False(kit.Menu.InTransition);
        Assert.True(kit.Shown(kit.Menu.BSPanel));
        // Shop items are numbered from 1 but the arrays start at 0, so item one is allItems[0].
        Assert.True(kit.Shown(kit.Menu.allItems[0]));
        Assert.False(kit.Shown(kit.Menu.Item_BuyButton[0]));
        Assert.False(kit.Shown(kit.Menu.Lock));
        Assert.True(kit.Menu.MMCam!.Enabled);

        kit.Menu.StartRace();
        kit.Seconds(6f);
        Assert.True(kit.Shown(kit.Menu.LSPanel));
        Assert.False(kit.Shown(kit.Menu.BSPanel));
    }

    [Theory]
    [InlineData(5000, 3, 3000, 2000, true)]
    [InlineData(3000, 3, 3000, 0, true)]       // exactly the price buys it
    [InlineData(1000, 3, 3000, 1000, false)]   // too few coins: nothing changes
    public void Buying_takes_the_price_and_marks_the_item_owned_or_says_there_are_not_enough_coins(int coins, int item, int price, int left, bool bought)
    {
        using var kit = new MenuKit(s => s.SetInt(ProgressKeys.EarnedCoins, coins));
        kit.PastSplash();
        // The shop starts on item 1, so item 3 takes two steps forward.
        for (int i = 1; i < item; i++) kit.Menu.NextItem();

        // Only the price is passed; the item bought is the one being browsed. With 5000 coins and
        // a price of 3000, 2000 are left, while 1000 coins leave both balance and ownership as
        // they were.
        kit.Menu.BuyJetSki(price);

        // The fallback of -1 matches no expected balance, so a missing key fails here.
        Assert.Equal(left, kit.Store.GetInt(ProgressKeys.EarnedCoins, -1));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), kit.Coins);
        Assert.Equal(bought ? 0 : 1, kit.Store.GetInt(ProgressKeys.WeaponNo(item), 1));
        Assert.Equal(!bought, kit.Menu.NotEnoughCoins!.ActiveSelf);
        Assert.Equal(bought, kit.Menu.SelectionButtons!.ActiveSelf);
        if (bought) Assert.Equal(item, kit.Store.GetInt(ProgressKeys.SelectedBoat, -1));
        Assert.Equal(!bought, kit.Menu.Item_BuyButton[item - 1]!.ActiveSelf);
    }

    [Fact]
    public void Browsing_the_shop_wraps_at_both_ends()
    {
        using var kit = new MenuKit();
        kit.PastSplash();
        // One step back from item 1 lands on item 5, the last, and one step forward from there
        // returns to item 1.
        kit.Menu.PreviousItem();
        Assert.Equal(5, kit.Menu.itemSelected);
        Assert.True(kit.Shown(kit.Menu.allItems[4]));
        Assert.False(kit.Shown(kit.Menu.allItems[0]));
        kit.Menu.NextItem();
        Assert.Equal(1, kit.Menu.itemSelected);
        Assert.True(kit.Shown(kit.Menu.allItems[0]));
    }

    [Fact]
    public void Returning_from_a_completed_mission_opens_the_level_select_with_the_new_mission_open()
    {
        using var kit = new MenuKit(s => s.SetInt(ProgressKeys.LevelsUnlocked, 2), openLevelSelect: true);
        // PastSplash is left out on purpose: two frames are far too short for the splash to end by
        // itself, so the level select must have opened directly.
        kit.Host.Step(2);

        Assert.False(kit.Shown(MenuScreens.SplashName));
        Assert.True(kit.Shown(kit.Menu.LSPanel));
        Assert.True(kit.LevelButton(2).Interactable);
        Assert.False(kit.LevelButton(3).Interactable);
        Assert.False(kit.Host.Runtime.Service<GameSession>().OpenLevelSelect); // consumed
    }

    [Fact]
    public void A_broken_mission_is_shown_as_unavailable_with_its_error_and_cannot_be_chosen()
    {
        var missions = new List<MissionEntry>(MissionLibrary.Missions);
        missions[1] = MissionLibrary.Read(2, "02-broken.mission", "name: Broken\nspawn: 0 0\n");
        // Three missions are unlocked, so button 2 can be closed only by the error, and button 3
        // shows that a broken mission does not block the one after it.
        using var kit = new MenuKit(s => s.SetInt(ProgressKeys.LevelsUnlocked, 3), missions: missions);
        kit.PastSplash();

        Assert.False(kit.LevelButton(2).Interactable);
        Assert.True(kit.LevelButton(3).Interactable);
        var error = kit.Menu.LSPanel!.FindChild(MenuScreens.LevelErrorName)!.GetComponent<Korvane.Platform.UI.UiText>()!.Text;
        Assert.Contains("Mission 2 is unavailable: 02-broken.mission line 2: spawn", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Choosing_a_mission_stores_it_and_loads_the_mission_scene()
    {
        using var kit = new MenuKit(s => s.SetInt(ProgressKeys.LevelsUnlocked, 4));
        kit.PastSplash();
        kit.Menu.LevelSelect(4);
        kit.Seconds(2.5f);

        Assert.Equal(4, kit.Store.GetInt(ProgressKeys.LevelNo, -1));
        // Scene follows the host's current scene, so from here it is the mission scene that
        // MenuKit registered, and the menu can no longer be found through it.
        Assert.Equal(GameScenes.Mission, kit.Scene.Name);
        Assert.Equal(4, kit.Scene.FindComponent<GameController>()!.currentLevelNo);
    }

    [Fact]
    public void Hints_change_every_three_seconds_also_while_the_game_is_paused()
    {
        using var kit = new MenuKit();
        var hints = kit.Scene.FindComponent<hintLoading>(includeInactive: true)!;
        kit.PastSplash();
        kit.Menu.loading!.SetActive(true);
        kit.Host.Step(1);
        // Game time stands still from here on, so the hints can change only if they count unscaled
        // time.
        kit.Host.Runtime.Clock.TimeScale = 0f;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Slightly more than the three seconds between hints, so each reading falls after one
            // more change: about 3.05, 6.1, 9.15 and 12.2 s against changes at 3, 6, 9 and 12 s.
            kit.Seconds(3.05f);
            seen.Add(hints.hint_text!.Text);
        }

        Assert.Equal(4, seen.Distinct().Count());
    }

    [Fact]
    public void Five_stars_invite_a_store_rating_and_three_stars_thank_and_close_the_prompt()
    {
        using var kit = new MenuKit();
        kit.PastSplash();
        var rating = kit.Scene.FindComponent<LocalIngameRating>(includeInactive: true)!;
        rating.Node.SetActive(true);

        rating.InGameRate(5);
        kit.Seconds(1.2f);
        Assert.Equal(5, rating._stars.Count(s => s.ActiveSelf));
        Assert.True(kit.Shown(rating._takeHimToStore));
        // Five stars lead to the store invitation but do not yet record the app as rated; the
        // three-star path below does.
        Assert.False(kit.Store.HasKey(ProgressKeys.AppRated));

        // Closes the invitation by hand so the same prompt can be rated a second time.
        rating._takeHimToStore!.SetActive(false);
        rating.InGameRate(3);
        // Checked without a wait: the stars must drop from five to three at once, so a lower
        // rating also has to switch stars off.
        Assert.Equal(3, rating._stars.Count(s => s.ActiveSelf));
        kit.Seconds(1.2f);
        Assert.True(kit.Shown(rating._ThankYouSoMuch));
        Assert.Equal(1, kit.Store.GetInt(ProgressKeys.AppRated, 0));
        kit.Seconds(2f);
        Assert.False(kit.Shown(rating.Node));
    }

    [Fact]
    public void Settings_survive_a_restart_and_a_corrupt_value_falls_back_with_a_message()
    {
        using (var kit = new MenuKit())
        {
            string folder;
            folder = kit.Folder;
            kit.PastSplash();
            var screen = kit.Scene.FindComponent<SettingsScreen>(includeInactive: true)!;
            screen.Open();
            // Change takes a row index and a direction; rows follow the order of GameSettings.All,
            // so the index is looked up there instead of being fixed.
            screen.Change(GameSettings.All.ToList().IndexOf(GameSettings.FieldOfView), +1);
            screen.Change(GameSettings.All.ToList().IndexOf(GameSettings.InvertLook), +1);
            Assert.Equal("65 deg", screen.values[GameSettings.All.ToList().IndexOf(GameSettings.FieldOfView)]!.Text);

            // A second store on the same folder plays the part of a restart. It has to be read
            // inside the using block, because disposing the kit deletes the folder.
            var restarted = new GameSettings(new SettingsStore(folder));
            Assert.Equal(65, restarted.Get(GameSettings.FieldOfView));
            Assert.Equal(1, restarted.Get(GameSettings.InvertLook));

            using var log = new LogCapture();
            var store = new SettingsStore(folder);
            // Written straight to the store, past GameSettings, so the out-of-range 900 is met on
            // reading, where the default must replace it and an error must be logged.
            store.SetInt(GameSettings.MasterVolume.Key, 900);
            Assert.Equal(GameSettings.MasterVolume.Default, new GameSettings(store).Get(GameSettings.MasterVolume));
            Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("\"MasterVolume\" holds 900", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_keyboard_works_the_menu_arrows_move_enter_presses_and_escape_goes_back()
    {
        using var kit = new MenuKit();
        kit.PastSplash();
        kit.Tap(ScreenNavigator.Submit);          // nothing highlighted: the first button, PLAY
        // Long enough for the loading change to finish, since PLAY opens the shop only after it.
        kit.Seconds(6.5f);
        Assert.True(kit.Shown(kit.Menu.BSPanel));

        kit.Tap(ScreenNavigator.Cancel);          // back to the main menu
        kit.Seconds(1.5f);
        Assert.True(kit.Shown(kit.Menu.MMPanel));

        kit.Tap(ScreenNavigator.Down);
        kit.Tap(ScreenNavigator.Down);            // PLAY, then SETTINGS
        kit.Tap(ScreenNavigator.Submit);
        Assert.True(kit.Shown(MenuScreens.SettingsName));
        kit.Tap(ScreenNavigator.Cancel);
        Assert.False(kit.Shown(MenuScreens.SettingsName));
    }

    [Fact]
    public void House_cards_replace_the_old_banner_honour_the_switch_and_reward_only_a_live_screen()
    {
        using var kit = new MenuKit();
        kit.PastSplash();
        var ads = kit.Scene.FindComponent<AdsManager>()!;
        ads.SHOW_BANNER(AdPlacements.Pause);
        var first = ads.CurrentBanner;
        ads.SHOW_BANNER(AdPlacements.Pause);
        // The removal of the first banner is checked only after a frame has run.
        kit.Host.Step(1);
        Assert.False(first!.IsAlive);                     // removed, not only hidden
        Assert.True(ads.CurrentBanner!.IsAlive);

        var listener = new Listener();
        ads.CallRewardedAd(listener);
        // Stops one second before the card ends, when nothing may be paid yet; the next 1.5 s pass
        // the end by half a second.
        kit.Seconds(ads.rewardedSeconds - 1f);
        Assert.Equal(0, listener.Rewards);
        kit.Seconds(1.5f);
        Assert.Equal(1, listener.Rewards);
        Assert.Null(ads.CurrentCard);

        // A stored 1 switches the cards off, the opposite of what the key's name suggests.
        kit.Store.SetInt(ProgressKeys.ShowAds, 1);
        // Clears what is still showing, so the null checks below prove that the two calls added
        // nothing.
        ads.HIDE_ALL_ADS();
        ads.SHOW_BANNER(AdPlacements.Pause);
        ads.SHOW_INTERTITIAL(AdPlacements.Pause);
        Assert.Null(ads.CurrentBanner);
        Assert.Null(ads.CurrentCard);
    }

    /// <summary>
    /// Counts the calls rather than setting a flag, so a reward paid twice would be noticed.
    /// </summary>
    private sealed class Listener : IRewardedVideoListener
    {
        public int Rewards;

        public void RewardedVideoComplete() => Rewards++;
    }
}
