/*
 * Follows the game from the splash to its first state, then through the back key, the exit popup
 * and the routing of taps to popups. Each test starts a BootHost; stored values that the boot
 * reads must be written in beforeBoot, since afterwards the start has already been chosen. Results
 * are read from the recorded states and boot requests, the sent events and the logs. Routing tests
 * register a FakePopup after the boot and post the same events a tap or button would, so they
 * check the choice of popup without its contents.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Scenes;
using Farm.Game.UI.Routing;

namespace Farm.Game.Tests.Boot;

public class BootFlowTests
{
    /// <summary>
    /// A first run of AllGame goes to the minigame, and either sign of earlier play, a later run or
    /// a won level, sends it to the farm. In the third row two won levels are enough although it is
    /// a first run. MiniGame2 goes to the minigame even on a later run.
    /// </summary>
    public static TheoryData<BuildMarketing, bool, int, GameState> Starts => new()
    {
        // build, later run, minigame levels won -> where the boot sends the player
        { BuildMarketing.AllGame, false, 0, GameState.LoadGame },
        { BuildMarketing.AllGame, true, 0, GameState.Idle },
        { BuildMarketing.AllGame, false, 2, GameState.Idle },
        { BuildMarketing.Farm, false, 0, GameState.Idle },
        { BuildMarketing.MiniGame2, true, 0, GameState.LoadGame },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void Boot_requests_LoadMain_then_the_start_of_the_build(BuildMarketing build, bool laterRun, int minigameLevel, GameState expected)
    {
        using var game = new BootHost(options: new GameStartOptions { Build = build }, beforeBoot: () =>
        {
            if (laterRun) PlayerPrefSave.IsFirtOpen = false;
            if (minigameLevel > 0) PlayerPrefSave.LevelMiniGame = minigameLevel;
        });
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished, 10));
        // The requests must be exactly these two, in this order. The recorded states are checked
        // more loosely, since others may come between: LoadMain first, the expected one somewhere
        // after.
        Assert.Equal(new[] { GameState.LoadMain, expected }, game.GameUI.bootRequests);
        Assert.Equal(GameState.LoadMain, game.States[0]);
        Assert.Contains(expected, game.States);
    }

    [Fact]
    public void A_later_run_reaches_the_farm_with_its_scene_loaded_on_top_of_the_base()
    {
        var store = new KeptStore();
        using (var first = new BootHost(store))
        {
            first.BootToFarm();
            // The first run ends with a proper quit and is disposed before the second opens the
            // same store.
            first.Context.Quit();
        }
        using var game = new BootHost(store);
        game.BootToFarm();
        Assert.Equal(GameState.Idle, GameStateManager.CurrentState);
        // The farm is added to the base scene, which stays loaded, and it is the farm that becomes
        // the active one.
        Assert.Equal(new[] { "Main", GameScenes.Farm }, game.Context.Scenes.Loaded.Select(s => s.name));
        Assert.Equal(GameScenes.Farm, SceneManager.GetActiveScene().name);
        Assert.True(SceneHelper.isLoaded);
        Assert.False(game.Scene.Splash.gameObject.activeSelfFlag);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void The_splash_stays_until_the_whole_seconds_have_passed(float wait)
    {
        using var game = new BootHost(options: new GameStartOptions { SplashSeconds = wait });
        double start = game.Context.Time.unscaledTimeAsDouble;
        // The first boot request marks the end of the splash. It may come up to 0.1 s late, as
        // time moves in whole frames, but never early: 3.0 to 3.1 for a wait of 3.
        Assert.True(game.Host.RunUntil(() => game.GameUI.bootRequests.Count > 0, 10));
        double waited = game.Context.Time.unscaledTimeAsDouble - start;
        Assert.InRange(waited, wait, wait + 0.1);
    }

    /// <summary>
    /// The first number is a code, not a version: the real build number is known only while the
    /// test runs.
    /// </summary>
    public static TheoryData<int, string[]> Installs => new()
    {
        // stored install build relative to this build (0 = none stored) -> events
        { 0, new[] { "User_New" } },
        { 1, Array.Empty<string>() },
        { -1, new[] { "User_Update" } },
    };

    [Theory]
    [MemberData(nameof(Installs))]
    public void The_first_start_and_a_new_build_are_reported_once(int stored, string[] expected)
    {
        int build = 0, storedInstall = 0;
        using var game = new BootHost(beforeBoot: () =>
        {
            build = GameServices.BundleVersion;
            // Turns the code into a stored number: 0 leaves nothing stored, 1 stores this very
            // build, and -1 stores one that is 100 lower, so a build of 500 would find 400.
            storedInstall = stored == 0 ? 0 : stored == 1 ? build : build - 100;
            if (storedInstall != 0) PlayerPrefs.SetInt("VersionInstall", storedInstall);
        });
        Assert.True(game.Host.RunUntil(() => game.GameUI.BootFinished, 10));
        Assert.True(build > 0);
        Assert.Equal(expected, GameServices.SentEvents.Where(e => e is "User_New" or "User_Update"));
        // VersionInstall keeps the build first installed, so an update leaves the old number
        // there. Only a first start writes it, while VersionCurrent takes this build in all three
        // cases.
        Assert.Equal(storedInstall == 0 ? build : storedInstall, PlayerPrefs.GetInt("VersionInstall"));
        Assert.Equal(build, DataManager.UserData!.VersionCurrent);
        Assert.Contains("game_start", GameServices.SentEvents);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(30)]
    public void Holding_the_back_key_is_one_press_however_long_it_is_held(int framesHeld)
    {
        using var game = new BootHost();
        game.BootToFarm();
        // The exit question needs two presses. A held key is down in many frames but went down
        // once, so even 30 frames must not ask.
        int asked = game.Count(EventID.OnShowExit, () =>
        {
            game.Context.Input.KeyDown(KeyCode.Escape);
            game.Frames(framesHeld);
            game.Context.Input.KeyUp(KeyCode.Escape);
            game.Frames(2);
        });
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Two_separate_presses_count_together()
    {
        using var game = new BootHost();
        game.BootToFarm();
        int asked = game.Count(EventID.OnShowExit, () =>
        {
            game.Host.PressKey(KeyCode.Escape);
            game.Frames(5);
            game.Host.PressKey(KeyCode.Escape);
        });
        // The question is posted once for the pair, not once for each press.
        Assert.Equal(1, asked);
        Assert.Equal(global::Farm.Game.UI.Animation.UIAnimStatus.IsShow, WaitShown(game, game.Scene.Exit.uIAnimation!));
    }

    /// <summary>
    /// Gives the popup's opening animation 0.6 s to finish before reading its status, which would
    /// otherwise still be on the way.
    /// </summary>
    private static global::Farm.Game.UI.Animation.UIAnimStatus WaitShown(BootHost game, global::Farm.Game.UI.Animation.UIAnimation a)
    {
        game.Seconds(0.6f);
        return a.Status;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the desktop default: no interstitial, the quit follows the Yes by itself
    public void Escape_twice_then_Yes_quits_the_game_a_second_later(bool interstitials)
    {
        using var game = new BootHost();
        game.BootToFarm();
        // The interstitial has to be switched on in the config and also requested ahead of time,
        // so that one is ready when Yes is clicked.
        if (interstitials) { DataManager.GameConfig!.showInterstitialAds = true; global::Farm.Game.Services.AdsManager.Instance.mobileFull!.RequestInterstitial(); }
        game.Host.PressKey(KeyCode.Escape);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.True(game.Scene.Exit.gameObject.activeInHierarchy);
        game.Click(game.Scene.Exit.btnYes!);
        Assert.True(game.Scene.Exit.objThank!.activeInHierarchy);
        if (interstitials)
        {
            // The interstitial comes first; the quit follows a second after it closes, however it closes.
            Assert.NotNull(global::Farm.Game.Services.AdsManager.Current);
            // Two seconds is longer than the quit delay, so this shows that the delay does not
            // start while the interstitial is open.
            game.Seconds(2);
            Assert.False(game.Context.HasQuit);
            global::Farm.Game.Services.AdsManager.Current!.Close();
        }
        else Assert.Null(global::Farm.Game.Services.AdsManager.Current);
        // Brackets the one-second delay: not yet at 0.5 s, done by 1.2 s, counted from the
        // interstitial's closing or, without one, from the Yes.
        game.Seconds(0.5f);
        Assert.False(game.Context.HasQuit);
        game.Seconds(0.7f);
        Assert.True(game.Context.HasQuit);
        Assert.Contains("exit_game", GameServices.SentEvents);
        // Without an interstitial the attempt to show one is still made and reported as failed,
        // once; the quit goes on regardless.
        Assert.Equal(interstitials ? 0 : 1, GameServices.SentEvents.Count(e => e == "ShowFullNormal_fail"));
    }

    [Fact]
    public void No_keeps_playing()
    {
        using var game = new BootHost();
        game.BootToFarm();
        game.Scene.Exit.Show();
        game.Seconds(0.6f);
        game.Click(game.Scene.Exit.btnNo!);
        // Waits past the one-second delay of the Yes path, so a quit wrongly started by No would
        // be seen.
        game.Seconds(2);
        Assert.False(game.Context.HasQuit);
        Assert.False(game.Scene.Exit.gameObject.activeInHierarchy);
    }

    [Fact]
    public void Routes_to_popups_of_later_builds_only_log()
    {
        using var game = new BootHost();
        game.BootToFarm();
        // A build without the harbor's popup: the route to it only logs.
        PopupRouter.Unregister(RoutedPopup.Harbor, PopupRouter.Get(RoutedPopup.Harbor)!);
        EventDispatcher.Instance!.PostEvent(EventID.OnButtonClick, TypeButton.Harbor);
        Assert.Contains("[GameUIManager] UIHarbor not built yet", game.Logs);
    }

    /// <summary>
    /// Records what the router sends: payloads in order of arrival, by reference, so a test can
    /// check that the very message it posted came through, and a count of hides.
    /// </summary>
    private sealed class FakePopup : IRoutedPopup
    {
        public readonly List<object?> Shown = new();
        public int Hidden;
        public void Show(object? payload) => Shown.Add(payload);
        public void Hide() => Hidden++;
    }

    [Fact]
    public void A_registered_popup_receives_its_route_and_the_hide_all()
    {
        using var game = new BootHost();
        game.BootToFarm();
        var crop = new FakePopup();
        var harvest = new FakePopup();
        PopupRouter.Register(RoutedPopup.Crop, crop);
        PopupRouter.Register(RoutedPopup.Harvest, harvest);
        // Three plant messages take three ways: isHarvest leads to the harvest popup, neither flag
        // nor time to the crop popup, and a remaining timeCount to the countdown event without any
        // popup.
        var ripe = new MessageObject { type = TypeObject.Plant, isHarvest = true };
        var growing = new MessageObject { type = TypeObject.Plant, timeCount = 30 };
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, ripe);
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.Plant });
        int countdowns = game.Count(EventID.OnShowUiCountDown, () => EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, growing));
        Assert.Equal(new object?[] { ripe }, harvest.Shown);
        // A single entry, from the plain message: neither the ripe nor the growing plant reached
        // the crop popup.
        Assert.Single(crop.Shown);
        Assert.Equal(1, countdowns);
        game.GameUI.HideAllPopup();
        Assert.Equal(1, crop.Hidden);
        Assert.Equal(1, harvest.Hidden);
    }

    [Theory]
    [InlineData(TypeObject.Market, 1, GameUIManager.MarketPurpose, 3)]
    [InlineData(TypeObject.Harbor, 9, GameUIManager.HarborPurpose, 10)]
    [InlineData(TypeObject.MainHouse, 1, GameUIManager.MainHousePurpose, 3)]
    [InlineData(TypeObject.GoldMine, 11, GameUIManager.GoldMinePurpose, 12)]
    [InlineData(TypeObject.Orders, 1, GameUIManager.OrdersPurpose, 2)]
    public void Buildings_the_player_cannot_use_yet_say_what_they_are_for_and_their_unlock_level(TypeObject type, int level, string purpose, int unlock)
    {
        using var game = new BootHost(beforeBoot: () => PlayerPrefSave.Level = level, render: false);
        game.BootToFarm();
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = type });
        game.Seconds(0.4f);
        // The expected toast is put together from the same language lookups, so it holds in
        // whichever language is active. The harbor at level 9 gives its purpose followed by the
        // unlock text and 10.
        string expected = LanguegesAsset.GetName(purpose) + " " + LanguegesAsset.GetName("Unlock level") + " " + unlock;
        Assert.Equal(expected, global::Farm.Game.UI.Hud.UIToast.CurrentText);
    }

    // From their level on, the market opens the barn's goods to sell and the harbor its shipments.
    [Theory]
    [InlineData(TypeObject.Market, 3, RoutedPopup.Store)]
    [InlineData(TypeObject.Harbor, 10, RoutedPopup.Harbor)]
    public void Buildings_open_at_their_level_lead_to_their_popup(TypeObject type, int level, RoutedPopup popup)
    {
        // The tutorial flag is cleared as well as the level set, because taps can be held back
        // while the guide runs.
        using var game = new BootHost(beforeBoot: () => { PlayerPrefSave.Level = level; PlayerPrefSave.IsTutorial = false; }, render: false);
        game.BootToFarm();
        var fake = new FakePopup();
        PopupRouter.Register(popup, fake);
        // Remembers the toast before the tap: if it is unchanged afterwards, no unlock message was
        // shown beside the popup.
        string toast = global::Farm.Game.UI.Hud.UIToast.CurrentText;
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = type });
        game.Seconds(0.4f);
        Assert.Single(fake.Shown);
        Assert.Equal(toast, global::Farm.Game.UI.Hud.UIToast.CurrentText);
    }

    [Fact]
    public void A_silo_tap_during_the_tutorial_does_nothing()
    {
        using var game = new BootHost();
        game.BootToFarm();
        var store = new FakePopup();
        PopupRouter.Register(RoutedPopup.Store, store);
        PlayerPrefSave.IsTutorial = true;
        // Both flags are on for the first tap. Only IsTutorial is cleared before the second, so
        // the one recorded Show belongs to that tap and the tutorial alone held the first one
        // back.
        TutorialGate.GuideInstalled = true;
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.Silo });
        PlayerPrefSave.IsTutorial = false;
        EventDispatcher.Instance!.PostEvent(EventID.OnClickObject, new MessageObject { type = TypeObject.Silo });
        Assert.Single(store.Shown);
    }
}
