/*
 * Plays whole minigame levels and the ways in and out of them: first start, win, loss, replay,
 * adverts, version change, level-up on the farm, and a game killed before its reward is paid. A
 * test boots a game, brings it to the playing state, pulls pins or clicks buttons, and steps the
 * clock by hand. Saved values such as coins, the level number and the pending reward outlive the
 * minigame's scene, so tests note them before acting and compare afterwards. A win saves the next
 * level number at once, while its coins stay owed until the player leaves the win panel.
 */
using Farm.Engine;
using Farm.Game.Boot;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Minigame;
using Farm.Game.Scenes;
using Farm.Game.Services;
using Outcome = Farm.Game.Minigame.GameManagerMiniGame.Outcome;

namespace Farm.Game.Tests.Minigame;

/// <summary>Whole levels played on the headless host: pins clicked on screen, the physics stepped by the manual clock.</summary>
public class MinigameFlowTests
{
    /// <summary>
    /// Matches by prefix over the log of the whole run, so trailing parameters do not matter, but a
    /// longer event name with the same beginning would match too.
    /// </summary>
    private static bool Logged(MinigameGame game, string analyticsEvent) =>
        game.Boot.Logs.Any(l => l.StartsWith("[Analytics] " + analyticsEvent, StringComparison.Ordinal));

    [Fact]
    public void A_new_player_starts_in_the_minigame_and_reaches_the_farm_from_it_with_the_first_reward()
    {
        using var game = new MinigameGame();
        game.Playing();
        // The order matters: the main load is asked for first, then the game load that leads into
        // the minigame.
        Assert.Equal(new[] { GameState.LoadMain, GameState.LoadGame }, game.Boot.GameUI.bootRequests);
        // The second loaded scene tells where the player is: Level_2 for the minigame, Level_1 for
        // the farm.
        Assert.Equal("Level_2", EngineContext.Current.Scenes.Loaded[1].name);
        Assert.True(game.Scene.Hint.activeSelfFlag);
        Assert.True(game.Pin("gate").handTutorial!.activeSelfFlag);
        // Read before the win, so that the amounts owed and paid can be told apart later.
        int coins = PlayerPrefSave.Coin, gems = PlayerPrefSave.Diamond;
        // The first level pays the bases as they stand in the tuning record.
        int coin = DataManager.GameConfig!.coinMiniGameBase, gem = DataManager.GameConfig!.diamondMiniGameBase;

        game.Pull("gate");
        Assert.False(game.Pin("gate").handTutorial!.activeSelfFlag);
        Assert.False(game.Scene.Hint.activeSelfFlag);
        // Waits on the manager's own outcome, which is set at the moment of winning, so the delay
        // before the panel can still be measured.
        Assert.True(game.Host.RunUntil(() => game.Manager.outcome == Outcome.Won, 20), "the level was not won");
        // Fireworks at once, the panel a second and a half later.
        Assert.All(game.Manager.fxWins, fx => Assert.True(fx.activeSelfFlag));
        game.Host.RunSeconds(1.4f);
        Assert.False(game.Manager.win!.activeSelfFlag);
        // Outcome runs the clock on until the panel is up, so the texts are filled in and Next can
        // be clicked.
        Assert.Equal(Outcome.Won, game.Outcome());
        // The number counts from 0 and already names the next level, while the panel shows the
        // level just won, counted from 1.
        Assert.Equal(1, PlayerPrefSave.LevelMiniGame);
        Assert.Equal(("1", coin.ToString(), gem.ToString()), (game.Manager.txtLevelWin!.text, game.Manager.txtCoinWin!.text, game.Manager.txtDiamondWin!.text));
        // Owed, not yet paid: Next pays it.
        Assert.Equal((coins, coin), (PlayerPrefSave.Coin, MinigameReward.PendingCoin));

        game.Click(game.Scene.Next);
        Assert.True(game.Host.RunUntil(() => game.Boot.Scene.Hud.Status == Farm.Game.UI.Animation.UIAnimStatus.IsShow, 20), "the farm did not come up");
        Assert.Equal("Level_1", EngineContext.Current.Scenes.Loaded[1].name);
        // Paid exactly once, with nothing left pending that a later start could pay again.
        Assert.Equal((coins + coin, gems + gem, false), (PlayerPrefSave.Coin, PlayerPrefSave.Diamond, MinigameReward.IsPending));
        Assert.True(Logged(game, "home_mini_game_click_v3"));
        // The static instance is cleared along with its scene, so other tests use it to tell
        // whether the player is still in the minigame.
        Assert.Null(GameManagerMiniGame.instance);
    }

    [Fact]
    public void A_level_of_two_stages_is_won_by_cooling_the_lava_first_and_pays_for_its_number()
    {
        using var game = new MinigameGame().Play("v3", 1);
        var level = game.Level;
        Assert.False(level.arowNext!.activeSelfFlag);
        int missions = 0;
        // Listening starts before the first pull, so each solved stage is counted.
        EventDispatcher.Instance!.RegisterListener(EventID.OnCompliteMission, _ => missions++);

        // The second stage's pin does nothing while the first stage is being played.
        game.Pin("tap").Pull();
        game.Host.RunSeconds(1);
        Assert.False(game.Pin("tap").isHide);

        game.Pull("water");
        game.Host.RunSeconds(2);
        var drops = level.GetComponentsInChildren<LiquidParticle>();
        // The bound at x 10 limits the check to the first stage's area; no lava drop may be left
        // there, and some drops must have become stone.
        Assert.DoesNotContain(drops, d => d.isLava && d.transform.position.x < 10);
        Assert.Contains(drops, d => d.isStone);
        // The order is the puzzle: with the water gone first, the lava is already cooled when its
        // pin and then the gate are opened. Pulling "lava" first loses, as the next test shows.
        game.Pull("lava");
        game.Pull("gate");
        Assert.True(game.Host.RunUntil(() => level.CurrentStage == 1, 20), "the first stage was not solved");
        // The two animals meeting both notice it; the stage counts once and the next one opens.
        Assert.Equal(1, missions);
        Assert.True(level.arowNext.activeSelfFlag);
        Assert.True(game.Animal("a").isLive);

        game.Pull("tap");
        Assert.Equal(Outcome.Won, game.Outcome());
        // The arrow showed between the stages and goes away once the last one is solved, as there
        // is nowhere further to go.
        Assert.False(level.arowNext.activeSelfFlag);
        Assert.Equal(2, missions);
        // The second level (1 from 0): twice the coin base, and the diamonds of the first ten levels.
        var cfg = DataManager.GameConfig!;
        Assert.Equal((2 * cfg.coinMiniGameBase, cfg.diamondMiniGameBase), (game.Manager.coinReward, game.Manager.gemReward));
        Assert.Equal(2, PlayerPrefSave.LevelMiniGame);
    }

    /// <summary>
    /// Indexes count from 0, so these are the second and third levels of v3.
    /// </summary>
    [Theory]
    [InlineData(1, "lava", "a")]   // the lava falls on the cow before the water has cooled it
    [InlineData(2, "cage", "a")]   // the wolf is let out while the rock still hangs over it
    public void A_wrong_first_pin_loses_the_level_after_a_moment_and_keeps_its_number(int levelIndex, string pin, string victim)
    {
        using var game = new MinigameGame().Play("v3", levelIndex);
        game.Pull(pin);
        Assert.True(game.Host.RunUntil(() => game.Manager.outcome == Outcome.Lost, 20), "the level was not lost");
        Assert.False(game.Animal(victim).isLive);
        // The steps of 1.4 s and 0.2 s bracket the delay: the panel is still hidden at 1.4 and up
        // by 1.6.
        game.Host.RunSeconds(1.4f);
        Assert.False(game.Manager.lost!.activeSelfFlag);
        game.Host.RunSeconds(0.2f);
        Assert.True(game.Manager.lost.activeSelfFlag);
        // An advert can lie over the lost panel, so it is closed before the panel is read.
        game.CloseInterstitial();
        // The panel counts from 1 and the saved number from 0, so index 1 shows as "2" and stays
        // saved as 1 for another try.
        Assert.Equal((levelIndex + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Manager.txtLevelLost!.text);
        Assert.Equal(levelIndex, PlayerPrefSave.LevelMiniGame);
        Assert.False(MinigameReward.IsPending);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void X2_then_Next_pays_three_times_when_the_advert_is_watched_and_once_when_it_is_not(bool watched, int times)
    {
        using var game = new MinigameGame().Playing();
        // A watched advert adds twice the reward to the one already owed, so the total is three
        // bases, not two.
        int coins = times * DataManager.GameConfig!.coinMiniGameBase, gems = times * DataManager.GameConfig!.diamondMiniGameBase;
        game.Pull("gate");
        Assert.Equal(Outcome.Won, game.Outcome());
        // Read after the win and before Next, which is correct because the reward is still only
        // owed.
        int c0 = PlayerPrefSave.Coin, g0 = PlayerPrefSave.Diamond;
        game.Click(game.Scene.X2);
        game.Advert(watched);
        // After a watched advert the button goes, so the bonus cannot be taken twice. After a
        // failed one it stays and the failure is logged.
        Assert.Equal(!watched, game.Scene.X2.gameObject.activeSelfFlag);
        Assert.Equal(!watched, Logged(game, "ads_x2_minigame_fails"));
        game.Click(game.Scene.Next);
        game.Host.RunSeconds(1);
        Assert.Equal((c0 + coins, g0 + gems), (PlayerPrefSave.Coin, PlayerPrefSave.Diamond));
    }

    [Fact]
    public void Skip_after_a_loss_returns_to_the_farm_without_a_reward_and_without_the_level()
    {
        using var game = new MinigameGame().Play("v3", 1);
        game.Pull("lava");
        Assert.Equal(Outcome.Lost, game.Outcome());
        int coins = PlayerPrefSave.Coin;

        game.Click(game.Scene.SkipLost);
        // An advert that was not watched logs the failure and leaves the player on the lost panel,
        // free to try again.
        game.Advert(false);
        Assert.True(Logged(game, "ads_skip_fails"));
        Assert.True(game.Manager.lost!.activeSelfFlag);

        game.Click(game.Scene.SkipLost);
        game.Advert(true);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Idle, 5));
        game.Host.RunSeconds(2);
        // Leaving through Skip neither pays nor counts as a win: the saved number is still 1, the
        // level that was lost.
        Assert.Equal((coins, 1), (PlayerPrefSave.Coin, PlayerPrefSave.LevelMiniGame));
    }

    /// <summary>
    /// The point of the level at which the player leaves.
    /// </summary>
    public enum Moment { Playing, Lost, WinPanel }

    // A player who cannot solve a level is never kept in the minigame by an advert: Home, or Escape, leaves it.
    [Theory]
    [InlineData(Moment.Playing, false, false)]
    [InlineData(Moment.Playing, true, false)]
    [InlineData(Moment.Lost, false, false)]
    [InlineData(Moment.Lost, true, false)]
    [InlineData(Moment.WinPanel, true, true)]     // on the win panel it is Next: the level won is paid
    public void Home_or_Escape_goes_back_to_the_farm_without_an_advert_and_pays_only_a_win(Moment when, bool escape, bool paid)
    {
        // Starting at index 1 makes the results distinct: the saved number stays 1 when nothing is
        // won and becomes 2 after a win.
        using var game = new MinigameGame().Play("v3", 1);
        int coins = PlayerPrefSave.Coin;
        if (when == Moment.Lost)
        {
            game.Pull("lava");
            Assert.Equal(Outcome.Lost, game.Outcome());
            // An advert card in front is what Escape closes first; the player stays on the panel.
            game.Click(game.Scene.SkipLost);
            // Escape acts on the front-most thing, so the advert must be open here for the check
            // on closing it to mean anything.
            Assert.NotNull(AdsManager.Current);
            game.Host.PressKey(KeyCode.Escape);
            game.Host.RunFrames(2);
            Assert.Null(AdsManager.Current);
            Assert.NotNull(GameManagerMiniGame.instance);
        }
        else if (when == Moment.WinPanel)
        {
            game.Pull("water"); game.Pull("lava"); game.Pull("gate");
            Assert.True(game.Host.RunUntil(() => game.Level.CurrentStage == 1, 20));
            game.Pull("tap");
            Assert.Equal(Outcome.Won, game.Outcome());
        }
        else game.Pull("water");

        // The lost panel has a Home button of its own; the header's serves in the other cases.
        if (escape) game.Host.PressKey(KeyCode.Escape);
        else game.Click(when == Moment.Lost ? game.Scene.HomeLost : game.Scene.Home);
        // Checked at once, before time runs, because leaving must not open an advert.
        Assert.Null(AdsManager.Current);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Idle && game.Boot.Scene.Hud.Status == Farm.Game.UI.Animation.UIAnimStatus.IsShow, 20), "the farm did not come up");
        Assert.Null(GameManagerMiniGame.instance);
        // The second level won pays twice the coin base.
        Assert.Equal(paid ? (coins + 2 * DataManager.GameConfig!.coinMiniGameBase, 2) : (coins, 1), (PlayerPrefSave.Coin, PlayerPrefSave.LevelMiniGame));
        Assert.False(MinigameReward.IsPending);
    }

    [Fact]
    public void Escape_between_a_win_and_its_panel_does_not_throw_the_win_away()
    {
        using var game = new MinigameGame().Playing();
        int coins = PlayerPrefSave.Coin;
        game.Pull("gate");
        // Stops at the moment of the win, so the Escape that follows falls in the gap before the
        // panel appears.
        Assert.True(game.Host.RunUntil(() => game.Manager.outcome == Outcome.Won, 20));
        game.Host.PressKey(KeyCode.Escape);
        // That first Escape is ignored; leaving now would skip the panel on which the reward is
        // paid out.
        Assert.NotNull(GameManagerMiniGame.instance);
        Assert.Equal(Outcome.Won, game.Outcome());
        // With the panel up, the same key acts as Next: it pays one base and returns to the farm.
        game.Host.PressKey(KeyCode.Escape);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Idle, 10));
        game.Host.RunSeconds(1);
        Assert.Equal((coins + DataManager.GameConfig!.coinMiniGameBase, 1), (PlayerPrefSave.Coin, PlayerPrefSave.LevelMiniGame));
    }

    [Fact]
    public void Replay_and_the_R_key_reload_the_same_level_from_the_start()
    {
        using var game = new MinigameGame().Play("v3", 1);
        game.Pull("lava");
        Assert.Equal(Outcome.Lost, game.Outcome());
        // Kept for comparison: a reload builds a new manager, so a different object proves that
        // the scene was really loaded again.
        var first = game.Manager;

        game.Click(game.Scene.ReplayLost);
        game.Playing();
        Assert.NotSame(first, game.Manager);
        Assert.Equal(1, game.Manager.levelIndex);
        // A live animal and a pin back in place show that nothing of the lost attempt was carried
        // over.
        Assert.True(game.Animal("a").isLive);
        Assert.False(game.Pin("lava").isHide);

        game.Pull("water");
        var second = game.Manager;
        // This time the reload comes in the middle of play, with no panel open.
        game.Host.PressKey(KeyCode.R);
        game.Playing();
        Assert.NotSame(second, game.Manager);
        Assert.False(game.Pin("water").isHide);
    }

    [Fact]
    public void Each_version_keeps_its_own_level_and_the_header_button_moves_to_the_next_one()
    {
        using var game = new MinigameGame().Playing();
        // Written straight to the v1 key, to show that the switch brings up that version's own
        // progress and not the number of v3.
        PlayerPrefs.SetInt("LevelMiniGamev1", 1);
        // The game starts on v3, and the next version after it is v1.
        game.Click(game.Scene.Version);
        game.Playing();
        Assert.Equal("v1", PlayerPrefSave.version_minigame);
        Assert.Equal(1, game.Manager.levelIndex);
        Assert.Equal("2", game.Manager.txtLevelMain!.text);

        game.Pull("shelf");
        Assert.Equal(Outcome.Won, game.Outcome());
        // The win moves only the number of the version being played; v3 still stands at 0.
        Assert.Equal(2, PlayerPrefs.GetInt("LevelMiniGamev1", 0));
        Assert.Equal(0, PlayerPrefs.GetInt("LevelMiniGamev3", 0));
    }

    /// <summary>
    /// The digits switch v1, v2 and v3 on or off in that order. Each version tries the one after it
    /// and then the remaining one, wrapping round: from v1 with "101", v2 is off, so v3 is chosen.
    /// </summary>
    [Theory]
    [InlineData("v1", "111", "v2")]
    [InlineData("v1", "101", "v3")]
    [InlineData("v2", "111", "v3")]
    [InlineData("v2", "110", "v1")]
    [InlineData("v3", "111", "v1")]
    [InlineData("v3", "011", "v2")]
    [InlineData("v3", "001", "v3")]   // neither candidate is on: nothing changes
    [InlineData("v9", "111", "v9")]   // not a version: nothing changes
    public void The_next_version_is_the_first_enabled_candidate_in_its_order(string from, string enabled, string expected)
    {
        using var game = new MinigameGame().Playing();
        for (int i = 0; i < 3; i++) PlayerPrefSave.SetEnableMiniGame(MinigameLevels.Versions[i], enabled[i] == '1');
        PlayerPrefSave.version_minigame = from;
        // The result tells whether the version changed, so it must be false in the last two rows,
        // where it stays the same.
        Assert.Equal(expected != from, GameManagerMiniGame.NextVersionMinigame());
        Assert.Equal(expected, PlayerPrefSave.version_minigame);
    }

    [Fact]
    public void Once_every_level_is_won_a_random_one_is_played_while_the_number_keeps_counting()
    {
        using var game = new MinigameGame().Playing();
        var seen = new HashSet<int>();
        for (int i = 0; i < 10; i++)
        {
            // Far past the last level, so the game has to pick one. It is set again before each
            // replay so that each round starts from the same state.
            PlayerPrefSave.LevelMiniGame = 40;
            game.Manager.Btn_RePlay_Click();
            game.Playing();
            // The header goes on counting from the saved number, whichever level was drawn.
            Assert.Equal("41", game.Manager.txtLevelMain!.text);
            seen.Add(game.Manager.levelIndex);
        }
        Assert.All(seen, i => Assert.InRange(i, 0, game.Manager.levels.Count - 1));
        // Ten draws that gave one single index would mean the choice is not random.
        Assert.True(seen.Count > 1, "always the same level");
    }

    [Fact]
    public void A_game_killed_on_the_win_panel_pays_the_reward_at_the_next_start_and_only_once()
    {
        // Shared by the three games below, so each finds what the one before it had saved, as
        // after a restart on one device.
        var store = new KeptStore();
        int coins;
        using (var game = new MinigameGame(store).Playing())
        {
            coins = PlayerPrefSave.Coin;
            game.Pull("gate");
            Assert.Equal(Outcome.Won, game.Outcome());
            // The block ends without a click on Next, so the reward is saved as pending but not
            // paid.
            game.Host.RunFrames(2); // the frame's changes are committed; then the process dies
        }
        using (var game = new MinigameGame(store))
        {
            game.Boot.BootToFarm(); // no longer a first start: the farm
            // The pending reward is paid during the boot and its mark cleared, while the level
            // number saved by the win is kept.
            Assert.Equal((coins + DataManager.GameConfig!.coinMiniGameBase, 1, false), (PlayerPrefSave.Coin, PlayerPrefSave.LevelMiniGame, MinigameReward.IsPending));
            Assert.Contains(game.Boot.Logs, l => l.Contains("paid the reward of a level won in the last run", StringComparison.Ordinal));
        }
        using (var game = new MinigameGame(store))
        {
            game.Boot.BootToFarm();
            // A third start with the same store leaves the coins as they were, so the payment did
            // not repeat.
            Assert.Equal(coins + DataManager.GameConfig!.coinMiniGameBase, PlayerPrefSave.Coin);
        }
    }

    [Fact]
    public void A_level_up_taken_on_the_farm_leads_into_the_minigame_and_Next_back_to_the_farm()
    {
        // Both flags are cleared before boot so that the game opens on the farm instead of the
        // first-time minigame.
        using var game = new MinigameGame(beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.Boot.BootToFarm();
        // Adds the experience that the next level asks for, which brings up the level-up panel.
        CoinManager.AddExp(Farm.Game.UI.Hud.HudQueries.NextExp());
        // The level-up may put an advert in front, and the panel's button has to be within reach.
        AdsManager.Current?.Close();
        // The panel needs about two seconds before its OK button can be clicked.
        game.Host.RunSeconds(2.1f);
        game.Click(game.Boot.Scene.LevelUp.btnOk!);
        game.Playing();
        Assert.Equal(0, game.Manager.levelIndex);
        game.Pull("gate");
        Assert.Equal(Outcome.Won, game.Outcome());
        game.Click(game.Scene.Next);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Idle && game.Boot.Scene.Hud.Status == Farm.Game.UI.Animation.UIAnimStatus.IsShow, 20));
        Assert.Equal("Level_1", EngineContext.Current.Scenes.Loaded[1].name);
    }

    [Fact]
    public void The_farms_art_is_let_go_while_the_minigame_runs_and_is_drawn_again_when_the_farm_is_back()
    {
        // The graphics backend's switch is set after this and before the farm boots, so it is
        // already in force when the farm's art is first loaded.
        using var game = new MinigameGame(beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        ((NullGraphicsBackend)game.Host.Context.Graphics).ReachForTextures = true;
        game.Boot.BootToFarm();
        var atlases = EngineContext.Current.Content.Atlases;
        // Looks the atlas up at each call, so the state read is the current one and not that of a
        // texture remembered earlier.
        Texture2D Art(string atlas) => atlases[atlas].texture;
        Assert.All(new[] { "buildings", "ground" }, a => Assert.True(Art(a).IsLoaded, a));

        CoinManager.AddExp(Farm.Game.UI.Hud.HudQueries.NextExp());
        AdsManager.Current?.Close();
        game.Host.RunSeconds(2.1f);
        game.Click(game.Boot.Scene.LevelUp.btnOk!);
        game.Playing();
        // Art is dropped only after lying unused for a set time, so the wait goes one second past
        // it.
        game.Host.RunSeconds(ContentStoreUnused + 1);
        Assert.All(GameBoot.AtlasesOfTheFarm, a => Assert.False(Art(a).IsLoaded, a));
        // Both of these are drawn in the minigame, so the same sweep must pass them by.
        Assert.True(Art("ui").IsLoaded);
        Assert.True(Art("minigame").IsLoaded);

        game.Pull("gate");
        Assert.Equal(Outcome.Won, game.Outcome());
        game.Click(game.Scene.Next);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Idle && game.Boot.Scene.Hud.Status == Farm.Game.UI.Animation.UIAnimStatus.IsShow, 20));
        // The same wait in the other direction: the farm's art is in use again, and now the
        // minigame's goes.
        game.Host.RunSeconds(ContentStoreUnused + 1);
        Assert.All(new[] { "buildings", "ground" }, a => Assert.True(Art(a).IsLoaded, a));
        Assert.False(Art("minigame").IsLoaded);
    }

    /// <summary>
    /// Taken from the content system itself, so the waits above follow if its limit is changed.
    /// </summary>
    private const float ContentStoreUnused = ContentSystem.UnusedSeconds;

    [Fact]
    public void A_build_without_the_farm_plays_the_next_level_after_Next_and_pays_nothing()
    {
        // This build has no farm, so Next has nowhere to return to and loads the following level
        // instead.
        using var game = new MinigameGame(build: BuildMarketing.MiniGame3).Playing();
        int coins = PlayerPrefSave.Coin;
        game.Pull("gate");
        Assert.Equal(Outcome.Won, game.Outcome());
        var first = game.Manager;
        game.Click(game.Scene.Next);
        game.Playing();
        Assert.NotSame(first, game.Manager);
        // The level number moved on, but no coins were added and none are owed.
        Assert.Equal((1, coins, false), (game.Manager.levelIndex, PlayerPrefSave.Coin, MinigameReward.IsPending));
        // No farm to go home to: no home button, and Escape leaves the level alone.
        Assert.False(game.Scene.Home.gameObject.activeSelfFlag || game.Scene.HomeLost.gameObject.activeSelfFlag);
        var playing = game.Manager;
        game.Host.PressKey(KeyCode.Escape);
        game.Host.RunSeconds(1);
        // The same manager object a second later shows that Escape neither left nor reloaded the
        // level.
        Assert.Same(playing, GameManagerMiniGame.instance);
    }

    [Theory]
    // level won (from 0) -> coins and diamonds with bases of 20 and 1
    [InlineData(0, 20, 1)]
    [InlineData(9, 200, 1)]
    [InlineData(10, 220, 2)]
    [InlineData(29, 600, 3)]
    public void A_win_pays_coins_growing_with_each_level_and_diamonds_every_ten(int level, int coin, int diamond)
    {
        // Fixed bases keep the rows independent of the tuning record. Coins are the base times the
        // level counted from 1: 10 x 20 = 200 for index 9. Diamonds go up by one base every ten
        // levels: index 9 still pays 1, index 10 pays 2 and index 29 pays 3.
        var cfg = new GameConfig { coinMiniGameBase = 20, diamondMiniGameBase = 1 };
        Assert.Equal((coin, diamond), MinigameReward.For(level, cfg));
    }
}
