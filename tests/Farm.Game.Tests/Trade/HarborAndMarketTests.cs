/*
 * Boots a farm per test and checks the goods the harbor asks for, what its orders pay, and how the
 * market's slots open and fill. A test first fixes the inputs, such as the saved level, the
 * unlocked products or the OrderAsset.Draw hook, then calls the asset and reads its lists and the
 * saved preferences. The helpers work on singletons that the boot creates, so they can run only
 * after FarmPlay.Farm has returned.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.Tests.Production;
using Farm.Game.Trade;

namespace Farm.Game.Tests.Trade;

public class HarborAndMarketTests
{
    private static OrderHarborAsset Harbor => OrderHarborAsset.Instance!;
    private static MarketAsset Market => MarketAsset.Instance!;

    /// <summary>Leaves exactly the named products unlocked.</summary>
    private static void OnlyUnlocked(params string[] names)
    {
        // Both ways at once: a product not named is locked even if the boot had unlocked it, so
        // the pool an order or offer draws from is exactly the given names.
        foreach (var p in DataManager.ProductAsset!.list) p.unlocked = names.Contains(p.name);
    }

    private static void LevelUpTo(int level)
    {
        // The level is stored before the event goes out, so a listener that reads it while
        // handling the event sees the new value.
        PlayerPrefSave.Level = level;
        EventDispatcher.Instance!.PostEvent(EventID.OnLevelUp);
    }

    [Fact]
    public void Reaching_the_harbor_level_makes_nine_crop_orders_and_the_next_load_clears_them()
    {
        using var game = FarmPlay.Farm(beforeBoot: () => PlayerPrefSave.Level = 8);
        // Opens every crop so the pool is wide enough for orders of up to five different goods;
        // products of other tabs keep the state they had.
        foreach (var p in DataManager.ProductAsset!.list) p.unlocked = p.tabName == TabName.Crops || p.unlocked;
        // Level 9 must leave the list empty and level 10 must fill it, which pins the threshold
        // from both sides.
        LevelUpTo(9);
        Assert.Empty(Harbor.list);
        LevelUpTo(10);
        Assert.Equal(9, Harbor.list.Count);
        Assert.Equal(Enumerable.Range(0, 9).Select(i => "OrderHarbor" + i), Harbor.list.Select(o => o.name));
        foreach (var order in Harbor.list)
        {
            Assert.InRange(order.productNeeds.Count, 3, 5);
            Assert.Equal(order.productNeeds.Count, order.productNeeds.Select(l => l.name).Distinct().Count());
            Assert.All(order.productNeeds, l => Assert.InRange(l.need, 1, 5));
            Assert.All(order.productNeeds, l => Assert.Equal(TabName.Crops, DataManager.ProductAsset!.GetProductByName(l.name)!.tabName));
        }
        // Past it, a level-up makes no new set.
        var first = Harbor.list[0];
        // Same compares references, so a set rebuilt with equal contents would fail too.
        LevelUpTo(11);
        Assert.Same(first, Harbor.list[0]);
        // Nothing is kept: the shipping that would fill them does not exist yet.
        DataManager.Save(true);
        Assert.False(PlayerPrefs.HasKey(OrderHarborAsset.KEY_ORDER));
        DataManager.Load();
        Assert.Empty(Harbor.list);
    }

    [Theory]
    // crops unlocked, lines drawn -> lines kept
    [InlineData(2, 5, 2)]
    [InlineData(6, 3, 3)]
    public void A_harbor_order_never_asks_for_more_kinds_of_crop_than_are_unlocked(int crops, int drawn, int lines)
    {
        using var game = FarmPlay.Farm();
        var names = DataManager.ProductAsset!.list.Where(p => p.tabName == TabName.Crops).Take(crops).Select(p => p.name!).ToArray();
        OnlyUnlocked(names);
        // A range three wide is taken as the draw for the number of lines: from 3, a drawn of 5
        // gives 3 + 5 - 3 = 5. Other draws return their lowest value. With two crops unlocked, the
        // five lines drawn must shrink to two.
        OrderAsset.Draw = (lo, hi) => hi - lo == 3 ? lo + drawn - 3 : lo;
        var order = Harbor.GetRandomOrder(4);
        Assert.Equal("OrderHarbor4", order.name);
        Assert.Equal(lines, order.productNeeds.Count);
        Assert.All(order.productNeeds, l => Assert.Contains(l.name, names));
    }

    [Fact]
    public void A_harbor_order_pays_twice_the_goods_value_and_the_board_a_fifth_more()
    {
        using var game = FarmPlay.Farm();
        var wheat = DataManager.ProductAsset!.GetProductByName("Wheat")!;
        wheat.cell = 3;
        wheat.exp = 1;
        // Two wheat at 3 coins are worth 6, doubled to 12; below, two at 1 experience are worth 2,
        // doubled to 4.
        Assert.Equal(12, Harbor.GetCoin(new List<DataItemOrderHarbor> { new() { name = "Wheat", need = 2 } }));
        Assert.Equal(4, Harbor.GetExp(new List<DataItemOrderHarbor> { new() { name = "Wheat", need = 2 } }));
        // With a fifth more on the board: 25 coins of goods pay 30; 1 experience of goods pays 1 (1.2 cut down).
        DataManager.GameConfig!.mutilOrder = 0.2f;
        wheat.cell = 5;
        var board = OrderAsset.Instance!;
        Assert.Equal(30, board.GetCoin(new List<DataItemOrder> { new() { name = "Wheat", need = 5 } }));
        Assert.Equal(1, board.GetExp(new List<DataItemOrder> { new() { name = "Wheat", need = 1 } }));
    }

    [Fact]
    public void Every_load_opens_every_buying_slot_while_selling_slots_past_the_third_stay_shut()
    {
        using var game = FarmPlay.Farm();
        Assert.NotEmpty(Market.listBuy);
        Assert.All(Market.listBuy, s => Assert.Equal(1, PlayerPrefs.GetInt("unlockedMarketbuy" + s.id, 0)));
        Assert.All(Market.listBuy, s => Assert.True(s.unlocked && s.isUnlocked));
        // Compares slot by slot: indexes 0, 1 and 2 must be open and those from 3 on shut. The
        // buying slots above are also saved as open, while the first selling slot is open with no
        // saved key.
        Assert.Equal(Market.listSell.Select(s => s.index <= 2), Market.listSell.Select(s => s.unlocked));
        Assert.False(PlayerPrefs.HasKey("unlockedMarketSale0"));
        Assert.Equal(Market.listBuy.Select(s => "slot" + s.id), Market.listBuy.Select(s => s.name));
    }

    [Fact]
    public void With_three_goods_for_five_buying_slots_the_first_three_offers_differ_and_the_rest_repeat_them()
    {
        using var game = FarmPlay.Farm();
        OnlyUnlocked("Wheat", "Corn", "Bread");
        // A guard for the case itself: with fewer than five slots there would be too few offers
        // past the third to show repeats.
        Assert.True(Market.listBuy.Count >= 5);
        Market.LoadNewProductBuy();
        var offers = Market.listBuy.Select(s => s.nameProduct).ToArray();
        Assert.Equal(3, offers.Take(3).Distinct().Count());
        Assert.All(offers, o => Assert.Contains(o, new[] { "Wheat", "Corn", "Bread" }));
        Assert.All(Market.listBuy, s => Assert.InRange(s.countProduct, 1, 5));
        Assert.All(Market.listBuy, s => Assert.False(s.isSold));
        // First cannot come up empty here, since three different offers from three goods must
        // include Wheat. The offer is saved under the slot's id, not its place in the list.
        Assert.Equal("Wheat", PlayerPrefs.GetString("nameProductMarketbuy" + Market.listBuy.First(s => s.nameProduct == "Wheat").id, ""));
    }
}
