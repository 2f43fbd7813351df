/*
 * Plays the order board from the tap that opens it to the balloon's return, on a farm booted at a
 * chosen level. The tests set up the barn and the orders through the singletons, click the real
 * popup buttons, let game time pass, and then compare the popup, the wallet, the barn and the
 * saved preferences. Stock has to be set after the order it is meant for, because sending or
 * resetting a slot draws new goods. Two tests boot a second game on the same save to see what
 * outlives a restart or a kill.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.Tests.Production;
using Farm.Game.Trade;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.Trade;

public class OrderBoardTests
{
    /// <summary>
    /// The id by which FarmPlay finds the board's body on the farm, where the tests tap to open the
    /// popup.
    /// </summary>
    private const int BoardId = 900005;

    /// <summary>
    /// Looked up afresh on each use, so after a second boot it finds that game's popup. Single
    /// throws unless there is exactly one.
    /// </summary>
    private static UIOrder Popup => GameObject.FindObjectsOfType<UIOrder>(true).Single();
    private static OrderAsset Asset => OrderAsset.Instance!;
    private static OrderManager Board => OrderManager.Instance!;
    private static ProductData Product(string name) => DataManager.ProductAsset!.GetProductByName(name)!;

    /// <summary>
    /// The level is written in the callback that runs before the boot, because the number of orders
    /// on a new board depends on it. Passing a store lets a later boot read the same save.
    /// </summary>
    private static BootHost Farm(int level, IPreferenceStore? store = null) =>
        FarmPlay.Farm(store, () => PlayerPrefSave.Level = level);

    /// <summary>
    /// Taps the board as a player would, then gives the popup half a second to finish opening. The
    /// check at the end makes a popup that failed to open show up here and not in a later click.
    /// </summary>
    private static void OpenBoard(BootHost game)
    {
        game.Host.Tap(FarmPlay.ScreenOfBody(FarmPlay.ById(BoardId)));
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, Popup.uIAnimation!.Status);
    }

    /// <summary>
    /// Filtered on each read, so cards that were switched on or off since the last read are counted
    /// correctly.
    /// </summary>
    private static ItemOrder[] Cards => Popup.cards.Where(c => c.gameObject.ActiveSelf).ToArray();

    /// <summary>Empties the barn, then puts in exactly what order <paramref name="index"/> asks for.</summary>
    private static void StockFor(int index)
    {
        // Clearing first makes the chosen order the one that is sure to be fillable, and lets a
        // test expect exactly 0 left after sending. Totals are assigned, not added, which suffices
        // because an order does not name the same good twice.
        foreach (var p in DataManager.ProductAsset!.list) p.total = 0;
        foreach (var line in Asset.list[index].productNeeds) Product(line.name).total = line.need;
    }

    /// <summary>
    /// Both ways of getting the goods must light the badge without the board being opened.
    /// </summary>
    [Theory]
    [InlineData("harvest")]
    [InlineData("bought")]
    public void The_hud_badge_lights_as_soon_as_the_barn_holds_an_orders_last_need(string how)
    {
        using var game = FarmPlay.Farm();
        var hud = game.Scene.Hud;
        var wheat = Product("Wheat");
        foreach (var p in DataManager.ProductAsset!.list) p.total = 0;
        // With an empty barn and 50 corn asked everywhere, no order can be filled. The first is
        // then changed to ask for exactly one harvest of wheat, so that single gain is what
        // completes it.
        foreach (var order in Asset.list)
            order.productNeeds = new List<DataItemOrder> { new() { name = "Corn", need = 50 } };
        Asset.list[0].productNeeds = new List<DataItemOrder> { new() { name = "Wheat", need = wheat.cropYields } };
        game.Frames(2);
        Assert.False(hud.notiOrder!.ActiveSelf);

        if (how == "harvest")
        {
            Assert.True(FarmPlay.ById(1).GetComponent<Farm.Game.Production.Fields.LandController>()!.Harvest());
            game.Seconds(4f);
        }
        else
        {
            // Short of wheat somewhere else on the farm, the player pays the shortfall in diamonds.
            CoinManager.totalDiamond = 1000;
            game.Scene.Hud.PostEvent(EventID.OnNotEnought, new MessagerUiNotEnought
            {
                popupSource = "factory",
                needDatas = new List<NeedData> { new() { productData = wheat, need = wheat.cropYields } },
            });
            game.Seconds(0.5f);
            var popup = GameObject.FindObjectsOfType<Farm.Game.UI.Popups.UINotEnough>(true).Single();
            game.Click(popup.btnBuy!);
            game.Seconds(0.5f);
        }
        // Exact equality: either way must bring just the amount needed, so the badge is tested at
        // the very edge of being filled.
        Assert.Equal(wheat.cropYields, wheat.total);
        Assert.True(hud.notiOrder.ActiveSelf);
    }

    /// <summary>
    /// Level 12 still gives nine orders, which shows the cap.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(8, 8)]
    [InlineData(12, 9)]
    public void A_new_board_has_one_order_per_level_up_to_nine_each_asking_for_different_goods_no_feed(int level, int orders)
    {
        using var game = Farm(level);
        Assert.Equal(orders, Asset.list.Count);
        // The most one line may ask for: 2 at level 1, 3 at level 2, 9 at level 8, and still 9 at
        // level 12 because the level is cut to 8 first.
        int most = Math.Min(level, 8) + 1;
        foreach (var order in Asset.list)
        {
            Assert.InRange(order.productNeeds.Count, 1, 5);
            Assert.Equal(order.productNeeds.Count, order.productNeeds.Select(l => l.name).Distinct().Count());
            Assert.All(order.productNeeds, l => Assert.InRange(l.need, 1, most));
            Assert.All(order.productNeeds, l => Assert.DoesNotContain(l.name, OrderAsset.Feeds));
            Assert.All(order.productNeeds, l => Assert.Contains(Product(l.name).tabName, new[] { TabName.Crops, TabName.Factory }));
        }
        Assert.Equal(Enumerable.Range(0, orders).Select(Asset.SlotName), Asset.list.Select(o => o.name));
        // Written at once, not at quit: a crash before the first clean quit finds this same board.
        Assert.Contains(Asset.list[0].productNeeds[0].name, PlayerPrefs.GetString(OrderAsset.KEY_ORDER, ""));
        // Below this level a tap on the board does not open the popup, so the cards can be counted
        // only from here on.
        if (level >= DataManager.GameConfig!.LevelUnlockOrder)
        {
            OpenBoard(game);
            Assert.Equal(orders, Cards.Length);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void A_long_order_lists_every_line_clear_of_the_reward_and_the_reward_clear_of_the_buttons(int lines)
    {
        using var game = Farm(8);
        // The longest draw everywhere but the count of lines, so the first slot asks for exactly that many goods.
        OrderAsset.Draw = (lo, hi) => lo == 1 && hi == 6 ? lines : hi - 1;
        // The boot has already filled the slot with ordinary draws, so it must be drawn again for
        // the hook to take effect.
        Asset.ResetOrder(Asset.dataOrders[0].name);
        // Checked before the layout, so that a pool too small for this many goods is not mistaken
        // for a layout error.
        Assert.Equal(lines, Asset.list[0].productNeeds.Count);
        OpenBoard(game);
        Assert.Same(Asset.list[0], Popup.orderView);

        var view = Popup.objActive!.transform;
        // World rectangles put rows, captions and buttons with different parents into one
        // coordinate space, so their overlap can be tested directly.
        Rect Of(string name) => ((RectTransform)view.Find(name)!).WorldRect;
        var side = ((RectTransform)view).WorldRect;
        var caption = Of("RewardCaption");
        var reward = Of("Rewards");
        var rows = Popup.lines.Where(l => l.gameObject.ActiveSelf).Select(l => ((RectTransform)l.transform).WorldRect).ToArray();
        Assert.Equal(lines, rows.Length);
        Assert.All(rows, r =>
        {
            Assert.False(r.Overlaps(caption), $"{r} runs into the reward caption {caption}");
            Assert.False(r.Overlaps(reward), $"{r} runs into the reward {reward}");
            Assert.False(r.Overlaps(Of("Name")), $"{r} runs into the customer's name");
            Assert.True(r.yMin >= side.yMin && r.yMax <= side.yMax, $"{r} leaves the panel {side}");
        });
        // Starts at 1 because each row is compared with the one before it.
        for (int i = 1; i < rows.Length; i++) Assert.False(rows[i].Overlaps(rows[i - 1]), $"row {i} runs into the one above");
        foreach (var button in new Component[] { Popup.btnSend!, Popup.btnDelete! })
            Assert.False(((RectTransform)button.transform).WorldRect.Overlaps(reward), $"{button.name} runs into the reward");
    }

    [Fact]
    public void Below_the_unlock_level_the_board_answers_with_the_level_it_opens_at()
    {
        using var game = Farm(1);
        game.Host.Tap(FarmPlay.ScreenOfBody(FarmPlay.ById(BoardId)));
        game.Seconds(0.5f);
        Assert.NotEqual(UIAnimStatus.IsShow, Popup.uIAnimation!.Status);
        // Only the end of the toast is compared: the caption in the game's language, a blank, and
        // the level from the config.
        Assert.EndsWith(LanguegesAsset.GetName("Unlock level") + " " + DataManager.GameConfig!.LevelUnlockOrder, UIToast.CurrentText);
    }

    [Fact]
    public void Escape_puts_the_order_popup_away_and_the_farm_takes_taps_again()
    {
        using var game = Farm(4);
        OpenBoard(game);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.6f);
        Assert.NotEqual(UIAnimStatus.IsShow, Popup.uIAnimation!.Status);
        // Opening again starts with a tap on the farm, so this fails if the hidden popup still
        // holds back input.
        OpenBoard(game);
    }

    [Fact]
    public void A_level_up_opens_the_next_slot_and_keeps_the_orders_already_there()
    {
        using var game = Farm(3);
        var before = PlayerPrefs.GetString(OrderAsset.KEY_ORDER, "");
        // Names and amounts are copied out as text, so the comparison below is by content and
        // cannot be fooled by orders changed in place.
        var kept = Asset.dataOrders.Select(o => string.Join(",", o.productNeeds.Select(l => l.name + l.need))).ToArray();
        PlayerPrefSave.Level = 4;
        EventDispatcher.Instance!.PostEvent(EventID.OnLevelUp);
        Assert.Equal(4, Asset.list.Count);
        Assert.Equal(kept, Asset.dataOrders.Take(3).Select(o => string.Join(",", o.productNeeds.Select(l => l.name + l.need))));
        Assert.NotEqual(before, PlayerPrefs.GetString(OrderAsset.KEY_ORDER, ""));
    }

    /// <summary>
    /// The click settles goods, coins and the next order at once, while the flight that follows
    /// runs through Outbound, Returning and Home. Experience is checked only once the balloon is
    /// back.
    /// </summary>
    [Fact]
    public void Sending_a_filled_order_takes_the_goods_pays_and_the_balloon_goes_to_a_house_and_comes_back()
    {
        using var game = Farm(4);
        StockFor(0);
        var order = Asset.list[0];
        int coins = CoinManager.totalCoin, exp = CoinManager.totalExp;
        Assert.True(HudQueries.IsCompliteOrder!());
        OpenBoard(game);
        Assert.Same(order, Popup.orderView);
        Assert.True(Cards[0].tick!.ActiveSelf);
        // The count covers the click and the whole way out, so the single event may come at any
        // point up to the balloon's turn for home.
        int shaken = game.Count(EventID.OnFxPutOder, () =>
        {
            game.Click(Popup.btnSend!);
            Assert.Equal(coins + order.coin, CoinManager.totalCoin);
            Assert.All(order.productNeeds, l => Assert.Equal(0, Product(l.name).total));
            // The slot gets a new order under the same name, so the order just sent must be held
            // in a variable to compare its pay and goods later.
            Assert.NotSame(order, Asset.list[0]);
            Assert.Equal(order.name, Asset.list[0].name);
            Assert.True(Board.isSendOrrder);
            Assert.False(Util.isReadyOrder);
            game.Seconds(2f);
            // Off the board and up, the shadow left on the ground under it.
            Assert.Equal(BalloonLeg.Outbound, Board.leg);
            Assert.True(Board.Height > 1f);
            Assert.NotNull(Board.target);
            float expected = DataManager.GameConfig!.NumTimeSendOrder;
            Assert.True(Board.timeSend >= expected * 0.5f);
            game.Seconds(Board.timeSend);
        });
        Assert.Equal(1, shaken);
        Assert.Equal(BalloonLeg.Returning, Board.leg);
        // The extra half second carries the balloon past its landing, so the checks do not depend
        // on the exact frame.
        game.Seconds(Board.timeSend + 0.5f);
        Assert.Equal(BalloonLeg.Home, Board.leg);
        Assert.False(Board.isSendOrrder);
        Assert.True(Util.isReadyOrder);
        Assert.Equal(0f, Board.Height);
        Assert.Equal(exp + order.exp, CoinManager.totalExp);
        // No credit may be left waiting, or the experience could be paid a second time at a later
        // start.
        Assert.Empty(PendingCredits.All());
        Assert.Contains("Send_order_Click", GameServices.SentEvents);
        Assert.Contains("show_order", GameServices.SentEvents);
    }

    [Fact]
    public void A_second_send_while_the_balloon_is_away_is_refused_even_for_a_filled_order()
    {
        using var game = Farm(4);
        StockFor(0);
        OpenBoard(game);
        game.Click(Popup.btnSend!);
        game.Seconds(1f);
        // The second order is really filled, so the balloon being away is the only reason left to
        // refuse it.
        StockFor(1);
        // Chooses the slot the popup shows, so it has to be set before the popup opens.
        Util.IndexOrder = 1;
        OpenBoard(game);
        Assert.True(Popup.objSending!.ActiveSelf);
        var second = Asset.list[1];
        int coins = CoinManager.totalCoin;
        int sent = game.Count(EventID.OnSendOrder, () => game.Click(Popup.btnSend!));
        Assert.Equal(0, sent);
        Assert.Equal("The balloon is out delivering!", UIToast.CurrentText);
        // A refusal must leave everything as it was: the same order object, the same coins and the
        // popup still open.
        Assert.Same(second, Asset.list[1]);
        Assert.Equal(coins, CoinManager.totalCoin);
        Assert.Equal(UIAnimStatus.IsShow, Popup.uIAnimation!.Status);
    }

    [Fact]
    public void Diamonds_bring_the_balloon_home_at_once_and_the_house_still_gets_its_goods()
    {
        using var game = Farm(4);
        StockFor(0);
        OpenBoard(game);
        game.Click(Popup.btnSend!);
        game.Seconds(1.5f);
        OpenBoard(game);
        CoinManager.totalDiamond = 100;
        // Read before the click, since the click ends the flight the price is for. The range check
        // makes sure that something is charged and that 100 diamonds can pay it.
        int price = Popup.diamondSend;
        Assert.InRange(price, 1, 100);
        // Only the click is counted, with no frames run by the test, so the delivery has to happen
        // inside the button's own handling.
        int shaken = game.Count(EventID.OnFxPutOder, () => game.Click(Popup.btnSpeedUpSend!));
        Assert.Equal(1, shaken);
        Assert.Equal(100 - price, CoinManager.totalDiamond);
        Assert.True(Util.isReadyOrder);
        // The balloon's state changes in the click itself, while the popup is given two frames to
        // follow.
        game.Frames(2);
        Assert.False(Popup.objSending!.ActiveSelf);
    }

    [Fact]
    public void An_order_short_of_goods_is_refused_and_its_missing_lines_say_where_they_are_made()
    {
        using var game = Farm(4);
        foreach (var p in DataManager.ProductAsset!.list) p.total = 0;
        // The order is put into dataOrders, and LoadNewOrder then rebuilds from it the list that
        // the popup shows. Skipping that call would leave the old order on screen.
        Asset.dataOrders[0] = new DataOrder
        {
            name = Asset.SlotName(0),
            productNeeds = { new DataItemOrder { name = "Wheat", need = 2 }, new DataItemOrder { name = "Bread", need = 1 } },
        };
        Asset.LoadNewOrder();
        Product("Wheat").total = 5;
        OpenBoard(game);
        var lines = Popup.lines.Where(l => l.gameObject.ActiveSelf).ToArray();
        // Each line reads as held over asked: 5 wheat for 2 is ticked, 0 bread for 1 is not. Only
        // the short line tells where to get the good.
        Assert.Equal(new[] { "5/2", "0/1" }, lines.Select(l => l.txtCount!.text));
        Assert.Equal(new[] { true, false }, lines.Select(l => l.tick!.ActiveSelf));
        Assert.False(lines[0].txtWhere!.gameObject.ActiveSelf);
        Assert.True(lines[1].txtWhere!.gameObject.ActiveSelf);
        Assert.Contains("Bakery", lines[1].txtWhere!.text);
        Assert.False(Cards[0].tick!.ActiveSelf);
        int sent = game.Count(EventID.OnSendOrder, () => game.Click(Popup.btnSend!));
        Assert.Equal(0, sent);
        Assert.Equal("Gather all the goods for this order first!", UIToast.CurrentText);
        Assert.Equal(5, Product("Wheat").total);
    }

    /// <summary>
    /// The cooldown is 300 seconds of wall-clock time. It has to keep running while the popup is
    /// closed and while the game is not running at all.
    /// </summary>
    [Fact]
    public void A_thrown_away_order_waits_out_its_cooldown_across_closing_reopening_and_a_restart()
    {
        var save = new KeptStore();
        var start = new DateTimeOffset(2025, 3, 10, 10, 0, 0, TimeSpan.Zero);
        // The wall clock runs with the game's time, plus the time the test spends away from the board.
        double away = 0;
        int deleted;
        void Clock() => Util.SetWallClock(() => start.AddSeconds(away + Time.unscaledTime));
        // What should be left of the 300 seconds, from the time passed since the given moment: 63
        // seconds later it is 237.
        int Expected(int at) => 300 - (Util.timeNow - at);
        using (var game = Farm(4, save))
        {
            Clock();
            OpenBoard(game);
            // Taken just before the click, as the start that both runs measure from.
            deleted = Util.timeNow;
            var before = PlayerPrefs.GetString(OrderAsset.KEY_ORDER, "");
            game.Click(Popup.btnDelete!);
            Assert.NotEqual(before, PlayerPrefs.GetString(OrderAsset.KEY_ORDER, ""));
            Assert.True(Popup.objDelete!.ActiveSelf);
            Assert.Equal(300, Cards[0].TimeLeft);
            Assert.Contains("DeleteOrder_Click", GameServices.SentEvents);
            // Slightly over two seconds, so that two whole seconds have surely passed and 300
            // drops to 298.
            game.Seconds(2.05f);
            Assert.Equal(298, Cards[0].TimeLeft);
            Assert.Equal(Util.ConvertTime(298), Popup.txtTimeDelete!.text);
            // Closed, and the player comes back to the board a minute later.
            game.Click(Popup.btnClose!);
            game.Seconds(0.5f);
            Assert.Equal(UIAnimStatus.IsHide, Popup.uIAnimation!.Status);
            // The popup is shut during this minute, so time counted only while it is open would be
            // lost. With about three seconds of play added, some 237 remain.
            away += 60;
            OpenBoard(game);
            Assert.InRange(Cards[0].TimeLeft, Expected(deleted) - 1, Expected(deleted) + 1);
            Assert.InRange(Cards[0].TimeLeft, 236, 238);
            Assert.True(Cards[0].objTime!.ActiveSelf);
            // The order cannot be sent or thrown away again while the slot waits.
            StockFor(0);
            Assert.Equal(0, game.Count(EventID.OnSendOrder, () => game.Click(Popup.btnSend!)));
            // The farm is closed for another minute before the next start.
            away += Time.unscaledTime + 60;
        }
        using (var again = Farm(4, save))
        {
            // Takes off what the second game has already counted, so its wall clock starts exactly
            // at start plus away. If 5 seconds have run, away drops by 5 and the clock adds them
            // back.
            away -= Time.unscaledTime;
            Clock();
            OpenBoard(again);
            Assert.InRange(Cards[0].TimeLeft, Expected(deleted) - 1, Expected(deleted) + 1);
            // About 124 seconds have passed in all, leaving roughly 176.
            Assert.InRange(Cards[0].TimeLeft, 100, 180);
            CoinManager.totalDiamond = 50;
            int price = Popup.diamondDelete;
            Assert.Equal(DataManager.GameConfig!.GetDiamondTime(Cards[0].TimeLeft), price);
            again.Click(Popup.btnSpeedUpDelete!);
            Assert.Equal(50 - price, CoinManager.totalDiamond);
            Assert.Equal(0, Cards[0].TimeLeft);
            Assert.True(Popup.objActive!.ActiveSelf);
            // The saved cooldown must be gone as well, not just the card's display, or the wait
            // would come back when the board is next read.
            Assert.Equal(0, OrderAsset.TimeLeft(Asset.list[0].id));
        }
    }

    [Fact]
    public void Skipping_a_cooldown_short_of_diamonds_takes_nothing_and_offers_an_advert()
    {
        using var game = Farm(4);
        OpenBoard(game);
        game.Click(Popup.btnDelete!);
        // Emptied after the order is thrown away, so the skip is the step that finds no diamonds.
        // It must leave the full 300 seconds running.
        CoinManager.totalDiamond = 0;
        int offered = game.Count(EventID.OnShowVideoReward, () => game.Click(Popup.btnSpeedUpDelete!));
        Assert.Equal(1, offered);
        Assert.Equal("Not enough diamonds!", UIToast.CurrentText);
        Assert.Equal(300, Cards[0].TimeLeft);
        Assert.Equal(0, CoinManager.totalDiamond);
    }

    [Fact]
    public void Customers_ask_only_for_goods_of_the_pens_and_factories_the_farm_has()
    {
        using var game = Farm(12);
        // The starter farm: fields and the feed mill, whose goods are feeds, which no customer wants.
        var pool = Asset.GetAllProductUnlockForOrder().Select(p => p.name!).ToList();
        Assert.All(pool, n => Assert.Equal(TabName.Crops, Product(n).tabName));
        Assert.All(Asset.list.SelectMany(o => o.productNeeds), l => Assert.Equal(TabName.Crops, Product(l.name).tabName));

        FarmPlay.Buy(game, "Fm_2", -2, -2);
        FarmPlay.Buy(game, "Ft_2", -4, -13);
        // The pool has to be asked for again, because ToList made a fixed copy before the
        // purchases. Egg and Bread come in with the two buildings, while Milk and Cheese stay out
        // although the level has not changed.
        pool = Asset.GetAllProductUnlockForOrder().Select(p => p.name!).ToList();
        Assert.Contains("Egg", pool);
        Assert.Contains("Bread", pool);
        Assert.DoesNotContain("Milk", pool);
        Assert.DoesNotContain("Cheese", pool);
    }

    [Fact]
    public void A_game_killed_right_after_a_delivery_does_not_offer_the_order_again_and_pays_it_once()
    {
        // A folder of its own for each run, so runs side by side or leftovers from an earlier one
        // cannot share a database.
        var dir = Path.Combine(Path.GetTempPath(), "farm-order-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        SqlitePreferenceStore? first = null;
        try
        {
            first = SqlitePreferenceStore.Open(dir);
            // Held without using, because disposing of the host would be an orderly end and the
            // test needs a sudden one.
            var killed = Farm(4, first);
            // One unit of the first good asked, then a delivery that draws the largest order: never the same board twice.
            OrderAsset.Draw = (lo, _) => lo;
            Asset.ResetOrder(Asset.SlotName(0));
            OrderAsset.Draw = (_, hi) => hi - 1;
            StockFor(0);
            var order = Asset.list[0];
            var delivered = PlayerPrefs.GetString(OrderAsset.KEY_ORDER, "");
            int coins = CoinManager.totalCoin, exp = CoinManager.totalExp;
            OpenBoard(killed);
            killed.Click(Popup.btnSend!);
            killed.Frames(1);
            var after = PlayerPrefs.GetString(OrderAsset.KEY_ORDER, "");
            Assert.NotEqual(delivered, after);
            // The process dies here, the experience in the air: no quit, no more frames.

            using var again = new BootHost(SqlitePreferenceStore.Open(dir));
            again.BootToFarm();
            again.Seconds(2f);
            Assert.Equal(after, PlayerPrefs.GetString(OrderAsset.KEY_ORDER, ""));
            Assert.Equal(coins + order.coin, CoinManager.totalCoin);
            // The experience was still on its way at the kill, so the new start has to pay it from
            // what was saved. Exact equality rules out paying it twice.
            Assert.Equal(exp + order.exp, CoinManager.totalExp);
            Assert.All(order.productNeeds, l => Assert.Equal(0, Product(l.name).total));
            Assert.Empty(PendingCredits.All());
        }
        finally
        {
            // The second host is disposed of when the try block ends, so by now both games are
            // done with the folder. If a file is still held, the folder stays behind and the test
            // result is not affected.
            first?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
