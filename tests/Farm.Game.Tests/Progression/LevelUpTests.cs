/*
 * Follows a level-up from the experience that causes it to the reward being paid. EarnNextLevel
 * gives the missing experience, closes the interstitial and returns the popup; the tests then
 * press its buttons and compare coins, diamonds and the queue of unpaid levels in
 * LevelUpRewards.Levels. The take button answers only after the reward has counted up, so the
 * waits before a click matter. Tests of saved progress boot further farms on the same KeptStore.
 * The rest cover the unlock icons, the harbor's orders and the step on to the minigame.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Boot;
using Farm.Game.Data;
using Farm.Game.Production;
using Farm.Game.Progression;
using Farm.Game.Services;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Progression;

/// <summary>Levelling up on the headless farm: the popup, its reward, its advert, and rewards that outlive a run.</summary>
public class LevelUpTests
{
    /// <summary>
    /// The extra action runs after the defaults, so it may set a level or turn the tutorial back
    /// on.
    /// </summary>
    private static BootHost Farm(IPreferenceStore? store = null, Action? before = null, GameStartOptions? options = null)
    {
        var game = new BootHost(store, options, () =>
        {
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.IsTutorial = false;
            before?.Invoke();
        });
        game.BootToFarm();
        return game;
    }

    /// <summary>Earns the experience the current level asks for; the interstitial in front of the popup is closed at once.</summary>
    private static UiLevelUp EarnNextLevel(BootHost game)
    {
        // Asks for the requirement at the level held now, so calling this again climbs exactly one
        // more level.
        CoinManager.AddExp(HudQueries.NextExp());
        // Conditional, because an interstitial need not be showing.
        AdsManager.Current?.Close();
        game.Seconds(0.5f);
        return game.Scene.LevelUp;
    }

    /// <summary>
    /// The reward for reaching the given level, read from the running game's table, so a farm has
    /// to be booted first.
    /// </summary>
    private static DataLevel Reward(int level) => LevelAsset.Runtime!.ForLevel(level)!;

    /// <summary>
    /// The headless audio backend keeps a list of the clips it was asked to play, which stands in
    /// for hearing them.
    /// </summary>
    private static List<string> Sounds(BootHost game) => ((NullAudioBackend)game.Context.Audio).PlayedClips;

    [Fact]
    public void Experience_to_level_two_brings_the_popup_and_its_take_button_pays_the_reward_once_after_a_short_wait()
    {
        using var game = Farm();
        int coins = PlayerPrefSave.Coin, gems = PlayerPrefSave.Diamond;
        var popup = EarnNextLevel(game);
        var reward = Reward(2);
        // A reward of zero would let the payment checks below pass without anything being paid.
        Assert.True(reward.coin > 0 && reward.gem > 0);
        Assert.Equal(2, PlayerPrefSave.Level);
        Assert.Equal(UIAnimStatus.IsShow, popup.uIAnimation!.Status);
        Assert.Equal("2", popup.txtLevel!.text);
        // Compares only the end of the name, so a folder in front of the clip does not matter.
        Assert.Contains(Sounds(game), s => s.EndsWith("sfxLevelUp", StringComparison.Ordinal));
        Assert.Contains(Sounds(game), s => s.EndsWith("firework", StringComparison.Ordinal));
        Assert.True(popup.confetti!.IsPlaying);

        // Half a second in, the reward is still counting up and the take button does not answer yet.
        Assert.True(int.Parse(popup.txtCoin!.text) < reward.coin);
        game.Click(popup.btnOk!);
        Assert.Equal(coins, PlayerPrefSave.Coin);
        Assert.True(popup.IsOpen);

        // About 1.7 seconds after the level-up the counting is over and the button is live.
        game.Seconds(1.2f);
        Assert.Equal(reward.coin.ToString(), popup.txtCoin.text);
        Assert.Equal(reward.gem.ToString(), popup.txtDiamond!.text);
        game.Click(popup.btnOk!);
        // The second click lands while the popup is closing and must not pay again.
        game.Click(popup.btnOk!);
        Assert.Equal((coins + reward.coin, gems + reward.gem), (PlayerPrefSave.Coin, PlayerPrefSave.Diamond));
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsHide, popup.uIAnimation.Status);
        // An empty queue means that nothing is left to offer at the next start.
        Assert.Empty(LevelUpRewards.Levels);
        Assert.Contains("Levelup", GameServices.SentEvents);
        // The farm build stays on the farm.
        Assert.DoesNotContain(GameState.LoadGame, game.States);
    }

    [Fact]
    public void Escape_takes_the_reward_once_the_take_button_is_live_and_never_reaches_the_exit_question()
    {
        using var game = Farm();
        int coins = PlayerPrefSave.Coin;
        var popup = EarnNextLevel(game);
        // Pressed too early, Escape has to be swallowed: it neither closes the popup nor pays.
        game.Host.PressKey(KeyCode.Escape);
        game.Frames(3);
        Assert.True(popup.IsOpen);
        Assert.Equal(coins, PlayerPrefSave.Coin);
        game.Seconds(1.2f);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(popup.IsOpen);
        Assert.Equal(coins + Reward(2).coin, PlayerPrefSave.Coin);
        // The same key also opens the exit question, so the popup must keep it to itself.
        Assert.NotEqual(UIAnimStatus.IsShow, game.Scene.Exit.uIAnimation!.Status);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void The_advert_button_pays_three_rewards_when_watched_and_leaves_the_popup_open_when_not(bool watched, int times)
    {
        using var game = Farm();
        var popup = EarnNextLevel(game);
        var reward = Reward(2);
        int coins = PlayerPrefSave.Coin, gems = PlayerPrefSave.Diamond;
        game.Click(popup.btnTakeX2!);
        Assert.NotNull(AdsManager.Current);
        // Running past RewardedSeconds makes the advert count as watched; otherwise it is closed
        // at once.
        if (watched) game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Seconds(0.5f);
        // Despite the X2 in the button's name, a watched advert pays three times: a reward of 20
        // coins adds 60. A skipped one adds nothing.
        Assert.Equal((coins + times * reward.coin, gems + times * reward.gem), (PlayerPrefSave.Coin, PlayerPrefSave.Diamond));
        Assert.Equal(!watched, popup.IsOpen);
        Assert.Equal(watched, GameServices.SentEvents.Contains("reward_Levelup"));
        Assert.Equal(!watched, GameServices.SentEvents.Contains("ads_reward_Levelup_false"));
        if (watched) return;
        // The ordinary take still works after a failed advert, and pays the plain reward.
        game.Seconds(1f);
        game.Click(popup.btnOk!);
        // Compared with the coins held before the advert, so a payment from the failed try would
        // show up here.
        Assert.Equal(coins + reward.coin, PlayerPrefSave.Coin);
        Assert.Empty(LevelUpRewards.Levels);
    }

    [Fact]
    public void A_player_at_level_fifty_restarts_and_is_asked_for_level_fifty_s_experience()
    {
        var save = new KeptStore();
        int climbed, level41;
        // The game needs no name, since the loop works through the static level and HUD queries;
        // the block ends it before the second start.
        using (Farm(save, () => PlayerPrefSave.Level = 40))
        {
            // The requirement of each level as the HUD asks for it while the player climbs in one run.
            level41 = 0;
            // Asking level by level makes the table grow step by step, the way a long run does.
            for (int level = 40; level <= 50; level++)
            {
                PlayerPrefSave.Level = level;
                climbed = HudQueries.NextExp();
                if (level == 41) level41 = climbed;
            }
            // Assigns climbed outside the loop, because the compiler does not accept a loop body
            // as certain to run. It also shows that asking twice at level 50 gives the later start
            // nothing different to match.
            climbed = HudQueries.NextExp();
        }
        // Only the save carries level 50 over. This run asks for that level without passing
        // through the ones below it.
        using var again = Farm(save);
        Assert.Equal(50, PlayerPrefSave.Level);
        Assert.Equal(climbed, HudQueries.NextExp());
        // Rules out an answer that is merely the first entry past level 40.
        Assert.True(climbed > level41);
        Assert.Equal("0/" + Util.Convert((double)climbed), again.Scene.Hud.txtExpLevel!.text);
    }

    [Fact]
    public void A_reward_left_on_screen_by_a_kill_is_offered_at_the_next_start_and_paid_once()
    {
        var save = new KeptStore();
        int coins;
        using (var first = Farm(save))
        {
            coins = PlayerPrefSave.Coin;
            // The block ends with the popup still open and unpaid, which stands for the kill.
            Assert.True(EarnNextLevel(first).IsOpen);
        }
        var reward = 0;
        using (var second = Farm(save))
        {
            // Read during this run, when the level table is loaded, and kept for the comparison in
            // the third.
            reward = Reward(2).coin;
            var popup = second.Scene.LevelUp;
            // Open straight after the boot, with no experience earned in this run.
            Assert.True(popup.IsOpen);
            Assert.Equal("2", popup.txtLevel!.text);
            second.Seconds(1.6f);
            second.Click(popup.btnOk!);
            second.Seconds(0.5f);
            Assert.False(popup.IsOpen);
            Assert.Equal(coins + reward, PlayerPrefSave.Coin);
        }
        using var third = Farm(save);
        // The reward was taken in the second run, so the third start has nothing to offer.
        Assert.False(third.Scene.LevelUp.IsOpen);
        Assert.Equal(coins + reward, PlayerPrefSave.Coin);
    }

    [Fact]
    public void A_level_reached_while_the_popup_is_up_waits_its_turn_and_both_rewards_are_paid()
    {
        using var game = Farm();
        int coins = PlayerPrefSave.Coin;
        var popup = EarnNextLevel(game);
        // Levels up again without taking the first reward. Level 3 joins the queue while the popup
        // goes on showing level 2.
        EarnNextLevel(game);
        Assert.Equal(3, PlayerPrefSave.Level);
        Assert.Equal(new[] { 2, 3 }, LevelUpRewards.Levels);
        Assert.Equal("2", popup.txtLevel!.text);
        game.Seconds(1.6f);
        game.Click(popup.btnOk!);
        // Time for the popup to close and come back with the next level in the queue.
        game.Seconds(0.8f);
        Assert.True(popup.IsOpen);
        Assert.Equal("3", popup.txtLevel.text);
        game.Seconds(1.6f);
        game.Click(popup.btnOk!);
        Assert.Equal(coins + Reward(2).coin + Reward(3).coin, PlayerPrefSave.Coin);
        Assert.Empty(LevelUpRewards.Levels);
    }

    [Theory]
    [InlineData(2, "YOU UNLOCKED:")]
    [InlineData(45, "Congratulations!")] // past the authored levels nothing new comes
    public void The_popup_shows_what_the_level_unlocks_one_icon_after_another(int level, string headline)
    {
        using var game = Farm(before: () => PlayerPrefSave.Level = level - 1);
        // Counts the products and shop items that open at exactly this level. A product without an
        // icon is left out, as it gets no place in the popup.
        int expected = DataManager.ProductAsset!.list.Count(p => p.levelUnlock == level && p.icon is not null)
            + DataManager.Get<ShopAsset>()!.list.Count(s => s.LevelUnlock == level);
        CoinManager.AddExp(HudQueries.NextExp());
        AdsManager.Current?.Close();
        // Only three frames, where EarnNextLevel would run half a second, because the icons must
        // be caught before they begin to grow.
        game.Frames(3);
        var popup = game.Scene.LevelUp;
        Assert.Equal(headline, popup.txtDes3!.text);
        Assert.Equal(expected, popup.tempCount);
        Assert.Equal(expected > 0, popup.scrollView!.activeSelfFlag);
        // Inactive children of the list are passed over, so only the icons on show are counted.
        var icons = Enumerable.Range(0, popup.content!.childCount).Select(popup.content.GetChild).Where(c => c.gameObject.activeSelfFlag).ToList();
        Assert.Equal(expected, icons.Count);
        if (expected == 0) return;
        Assert.True(expected >= 3, "level 2 should show several unlocks");
        Assert.All(icons, i => Assert.Equal(0f, i.localScale.x));
        // One after another: the first is in while the last has not started.
        game.Seconds(0.9f);
        // At 0.9 seconds the first icon has full size and the last is still at zero, which needs
        // several unlocks to be visible.
        Assert.Equal(1f, icons[0].localScale.x, 2);
        Assert.Equal(0f, icons[^1].localScale.x);
        game.Seconds(1.5f);
        Assert.All(icons, i => Assert.Equal(1f, i.localScale.x, 2));
    }

    [Fact]
    public void Reaching_the_harbor_level_creates_the_harbor_s_orders_as_the_popup_opens()
    {
        int created = 0;
        using var game = Farm(before: () => PlayerPrefSave.Level = 9);
        // Guards the setup: starting at level 9, a single level-up must land on the harbor's
        // level.
        Assert.Equal(10, DataManager.GameConfig!.LevelUnlockOrderHarbor);
        // Set after the boot so that nothing during start-up replaces the counter.
        LevelUpHooks.CreateHarborOrders = () => created++;
        EarnNextLevel(game);
        Assert.Equal(10, PlayerPrefSave.Level);
        Assert.Equal(1, created);
    }

    [Fact]
    public void Playing_up_to_the_harbor_s_level_gives_it_one_full_set_of_orders_which_the_next_level_keeps()
    {
        using var game = Farm(before: () => PlayerPrefSave.Level = 9);
        var harbor = global::Farm.Game.Trade.OrderHarborAsset.Instance!;
        // Below the harbor's level there are no orders, so those found later come from the
        // level-up.
        Assert.Empty(harbor.dataOrders);
        EarnNextLevel(game);
        Assert.Equal(10, PlayerPrefSave.Level);
        Assert.Equal(harbor.maxOrderHarbor, harbor.dataOrders.Count);
        Assert.Equal(harbor.maxOrderHarbor, harbor.list.Count);
        // Made once, though both the order board and the popup hear of the level.
        Assert.Single(game.Logs, l => l == "=> CreatOrder ");
        // Keeps the collection itself and not a copy, so the last check notices if the next level
        // swaps in a new set.
        var orders = harbor.dataOrders;

        // Takes the first reward and closes the popup, so that the next level does not have to
        // queue behind it.
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(1f);
        EarnNextLevel(game);
        Assert.Equal(11, PlayerPrefSave.Level);
        Assert.Same(orders, harbor.dataOrders);
    }

    /// <summary>
    /// Only the build with all games and no tutorial leads on; each of the other rows changes one
    /// of those two conditions.
    /// </summary>
    public static TheoryData<BuildMarketing, bool, bool> Builds => new()
    {
        // build, tutorial running -> goes on to the minigame
        { BuildMarketing.Farm, false, false },
        { BuildMarketing.AllGame, false, true },
        { BuildMarketing.AllGame, true, false },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void Taking_the_reward_goes_on_to_the_minigame_only_outside_the_farm_build_and_the_tutorial(BuildMarketing build, bool tutorial, bool toMinigame)
    {
        using var game = Farm(options: new GameStartOptions { Build = build }, before: () =>
        {
            // Runs after Farm has switched the tutorial off, so this value is the one that counts.
            if (tutorial) PlayerPrefSave.IsTutorial = true;
        });
        UiLevelUp popup;
        if (tutorial)
        {
            // The factory lesson has just closed its popup: the guide gives the level itself.
            game.Seconds(UITutorial.IdleDelay);
            // Both step values have to be in place before the event is posted, since the guide
            // acts on them when it loads.
            PlayerPrefSave.stepTutorial = 1;
            PlayerPrefSave.stepTutorialCurrent = 6;
            EventDispatcher.Instance!.PostEvent(EventID.OnLoadTutorial);
            game.Seconds(UITutorial.LoadDelay + 0.5f);
            popup = game.Scene.LevelUp;
        }
        else popup = EarnNextLevel(game);
        // Counted from here on, so the load posted above is left out and only one caused by taking
        // the reward is seen.
        int tutorialLoads = 0;
        EventDispatcher.Instance!.RegisterListener(EventID.OnLoadTutorial, _ => tutorialLoads++);
        game.Seconds(1.6f);
        game.Click(popup.btnOk!);
        game.Seconds(0.6f);
        Assert.Equal(toMinigame, game.States.Contains(GameState.LoadGame));
        // Taking the reward moves the guide from step 1, part 6, to the start of step 2 and loads
        // it once; outside the tutorial nothing is loaded.
        if (tutorial) Assert.Equal((2, 0, 1), (PlayerPrefSave.stepTutorial, PlayerPrefSave.stepTutorialCurrent, tutorialLoads));
        else Assert.Equal(0, tutorialLoads);
    }
}
