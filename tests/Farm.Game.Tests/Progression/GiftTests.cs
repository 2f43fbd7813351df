/*
 * Tests the gift row: adverts that open one gift after another, the chest at the end, and the wait
 * until the row reloads. Farm boots a game with a chosen store and wall clock, Open brings the row
 * up through the HUD button, and Watch plays or skips one advert. The wait has to hold across
 * restarts, so several tests boot two farms on one KeptStore and move the clock between them.
 * Progress and time left live in saved preferences, which tests fill in before the boot to start
 * in the middle of a row.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Progression;
using Farm.Game.Services;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;

namespace Farm.Game.Tests.Progression;

/// <summary>The gift row on the headless farm: claiming with adverts, the chest, and the reload timer across restarts.</summary>
public class GiftTests
{
    /// <summary>
    /// A fixed moment, so the time between two runs is what the test says and not what really
    /// passed.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// With no moment given, the wall clock is left alone. The clock is set before the boot so that
    /// loading already sees it, and the extra action runs last.
    /// </summary>
    private static BootHost Farm(IPreferenceStore? store = null, DateTimeOffset? now = null, bool firstRun = false, Action? before = null)
    {
        var game = new BootHost(store, beforeBoot: () =>
        {
            PlayerPrefSave.IsFirtOpen = firstRun;
            PlayerPrefSave.IsTutorial = false;
            if (now is { } t) Util.SetWallClock(() => t);
            before?.Invoke();
        });
        game.BootToFarm();
        return game;
    }

    /// <summary>Opens the row from the HUD's gift button, as a player does.</summary>
    private static UIGift Open(BootHost game)
    {
        game.Click(game.Scene.Hud.btnGift!);
        // Long enough for the opening animation; the status check then stops a test here if the
        // row never came up.
        game.Seconds(0.6f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Gift.uIAnimation!.Status);
        return game.Scene.Gift;
    }

    /// <summary>
    /// An advert closed before RewardedSeconds have passed counts as skipped. Running a tenth of a
    /// second over makes it count as watched, and the wait after closing lets the result reach the
    /// row.
    /// </summary>
    private static void Watch(BootHost game, ItemGift gift, bool toTheEnd)
    {
        game.Click(gift.btnWath!);
        Assert.NotNull(AdsManager.Current);
        if (toTheEnd) game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Seconds(0.4f);
    }

    [Fact]
    public void Gifts_open_in_turn_with_a_watched_advert_and_a_skipped_one_pays_nothing()
    {
        using var game = Farm();
        var row = Open(game);
        var first = row.itemGifts[0];
        Assert.True(first.btnWath!.gameObject.activeInHierarchy);
        Assert.All(row.itemGifts.Skip(1), g => Assert.False(g.btnWath!.gameObject.activeInHierarchy));
        Assert.Equal(TypeGift.Coin, first.typeGift);
        int coins = PlayerPrefSave.Coin, amount = first.Amount;
        // The upper limit is exclusive: a gift from 1 up to 4 can hold 3 at most.
        Assert.True(amount >= first.minReward && amount < first.maxReward);
        Assert.Equal(amount.ToString(), first.txtReward!.text);

        // The skipped advert comes first, to show that it leaves the same gift open for a second
        // try.
        Watch(game, first, toTheEnd: false);
        Assert.Equal(coins, PlayerPrefSave.Coin);
        Assert.Equal(0, GiftKeys.countReward);
        Assert.Contains("ads_SpeedUp_fails_gift", GameServices.SentEvents);
        Assert.True(first.btnWath.gameObject.activeInHierarchy);

        Watch(game, first, toTheEnd: true);
        Assert.Equal(coins + amount, PlayerPrefSave.Coin);
        Assert.Equal(1, GiftKeys.countReward);
        Assert.False(first.btnWath.gameObject.activeInHierarchy);
        Assert.True(first.objClaimed!.activeInHierarchy);
        Assert.True(row.itemGifts[1].btnWath!.gameObject.activeInHierarchy);
        // The bar's stops are indexed by the number of gifts opened, one at this point.
        Assert.Equal(row.targetFill[1], row.fill!.fillAmount, 3);
    }

    [Fact]
    public void The_chest_shows_what_it_holds_and_pays_its_coins_and_diamonds()
    {
        using var game = Farm(before: () =>
        {
            // Four gifts of this row opened already, and most of its wait still to run.
            GiftKeys.countReward = 4;
            PlayerPrefs.SetInt("timeCount_giftgift", 3000);
        });
        var row = Open(game);
        var chest = row.itemGifts.Single(g => g.typeGift == TypeGift.Ark);
        // The chest's index equals the four gifts already opened, which makes it the next in turn.
        Assert.Equal(4, chest.index);
        Assert.Equal("?", chest.txtReward!.text);
        game.Click(chest.btnInfo!);
        Assert.True(row.infoGift!.activeSelfFlag);
        Assert.Equal((chest.ChestCoins.ToString(), chest.ChestGems.ToString()), (row.txtCoin!.text, row.txtGem!.text));
        game.Click(row.btnCloseInfo!);
        Assert.False(row.infoGift.activeSelfFlag);
        int coins = PlayerPrefSave.Coin, gems = PlayerPrefSave.Diamond;
        Watch(game, chest, toTheEnd: true);
        Assert.Equal((coins + chest.ChestCoins, gems + chest.ChestGems), (PlayerPrefSave.Coin, PlayerPrefSave.Diamond));
        // The row is used up: nothing is claimable until it reloads.
        Assert.All(row.itemGifts, g => Assert.False(g.btnWath!.gameObject.activeInHierarchy));
    }

    [Fact]
    public void Amounts_are_rolled_in_their_ranges_a_chest_holding_150_to_499_coins_and_2_to_4_diamonds()
    {
        using var host = new HeadlessHost(new EngineOptions());
        // A fixed seed gives the same rolls on each run.
        ItemGift.Rng = new Random(5);
        var coin = new GameObject("coin").AddComponent<ItemGift>();
        var chest = new GameObject("chest").AddComponent<ItemGift>();
        chest.typeGift = TypeGift.Ark;
        var coinsSeen = new HashSet<int>();
        // Enough rolls for all three coin values to turn up. The chest is rolled with isShow
        // false, so its contents do not depend on being shown.
        for (int i = 0; i < 300; i++)
        {
            coin.Init(0, isNew: true, isShow: true);
            chest.Init(1, isNew: true, isShow: false);
            coinsSeen.Add(coin.Amount);
            Assert.InRange(chest.ChestCoins, 150, 499);
            Assert.InRange(chest.ChestGems, 2, 4);
        }
        // With the construction defaults a coin gift is 1, 2 or 3.
        Assert.Equal(new[] { 1, 2, 3 }, coinsSeen.Order());
        // A stored amount is kept when the row is only refreshed.
        int kept = coin.Amount;
        coin.Init(0, isNew: false, isShow: true);
        Assert.Equal(kept, coin.Amount);
    }

    [Fact]
    public void The_reload_timer_survives_a_restart_and_counts_the_time_away_once()
    {
        var save = new KeptStore();
        int left;
        using (var first = Farm(save, Noon))
        {
            var row = Open(first);
            first.Seconds(1.2f);   // a fresh row: the full wait starts
            first.Seconds(10f);
            left = row.timeCount;
            // Ten to twelve seconds have gone by, which puts a full wait of about 3600 seconds
            // inside these bounds.
            Assert.InRange(left, 3585, 3595);
            // The popup closes while the clock still reads noon, so the time away is measured from
            // there.
            row.Hide();
            first.Seconds(0.5f);
            // Five more minutes on the farm with the popup closed, then the game ends.
            Util.SetWallClock(() => Noon.AddMinutes(5));
        }
        // With 3590 seconds left at noon, the fifteen minutes leave 2690. One second less is
        // allowed below, for a tick while the row opens.
        using var again = Farm(save, Noon.AddMinutes(15));
        var reopened = Open(again);
        // Fifteen minutes since the popup closed, taken off once (the ten the game was shut count among them).
        Assert.InRange(reopened.timeCount, left - 900 - 1, left - 900);
        Assert.StartsWith("New gifts in ", reopened.txtTime!.text);
    }

    [Fact]
    public void A_quit_with_the_popup_up_keeps_the_time_left_for_the_next_start()
    {
        var save = new KeptStore();
        int left;
        // The row is never hidden here: leaving this block ends the game with it open, so the quit
        // itself has to store the time left.
        using (var first = Farm(save, Noon))
        {
            var row = Open(first);
            first.Seconds(5f);
            left = row.timeCount;
        }
        using var again = Farm(save, Noon.AddMinutes(2));
        Assert.InRange(Open(again).timeCount, left - 121, left - 120);
    }

    [Fact]
    public void During_the_first_run_every_opening_starts_the_full_wait_again()
    {
        using var game = Farm(firstRun: true);
        var row = Open(game);
        game.Seconds(8f);
        Assert.True(row.timeCount < DataManager.GameConfig!.timeReloadGift);
        row.Hide();
        game.Seconds(0.5f);
        // The full wait exactly, since the 0.6 seconds spent opening are too short for a tick.
        Assert.Equal(DataManager.GameConfig.timeReloadGift, Open(game).timeCount);
    }

    [Fact]
    public void A_clean_quit_ends_the_first_run_so_the_next_start_counts_the_wait_on()
    {
        var save = new KeptStore();
        int left;
        using (var first = Farm(save, Noon, firstRun: true))
        {
            var row = Open(first);
            first.Seconds(10f);
            left = row.timeCount;
            row.Hide();
            first.Seconds(0.5f);
        }
        // The second start leaves the flag as the first run's quit wrote it.
        using var again = new BootHost(save, beforeBoot: () => { PlayerPrefSave.IsTutorial = false; Util.SetWallClock(() => Noon.AddMinutes(5)); });
        again.BootToFarm();
        Assert.False(PlayerPrefSave.IsFirtOpen);
        // Five minutes are 300 seconds, give or take one tick.
        Assert.InRange(Open(again).timeCount, left - 301, left - 299);
    }

    [Fact]
    public void When_the_wait_runs_out_the_row_starts_again_with_new_amounts()
    {
        using var game = Farm(before: () =>
        {
            // All five gifts are opened and two seconds of the wait remain, so the row starts with
            // nothing to claim.
            GiftKeys.countReward = 5;
            PlayerPrefs.SetInt("timeCount_giftgift", 2);
        });
        ItemGift.Rng = new Random(11);
        var row = Open(game);
        Assert.All(row.itemGifts, g => Assert.False(g.btnWath!.gameObject.activeInHierarchy));
        // Passes the two seconds left. The new wait has then been running for a moment, hence the
        // two seconds of slack in the last check.
        game.Seconds(3f);
        Assert.Equal(0, GiftKeys.countReward);
        Assert.True(row.itemGifts[0].btnWath!.gameObject.activeInHierarchy);
        Assert.InRange(row.timeCount, DataManager.GameConfig!.timeReloadGift - 2, DataManager.GameConfig.timeReloadGift);
    }
}
