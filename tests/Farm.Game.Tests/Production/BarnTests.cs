/*
 * Drives the barn's store window, sell panel, upgrade window and collection counter through a
 * booted farm, and checks both the UI fields and the stock, coins and level behind them. BarnTests
 * sets the stock through FarmWith, usually opens the window with a tap through OpenBarn, then acts
 * by clicks or posted events. StorageAssetTests needs no farm scene: it checks the capacity rules
 * on a data-only game and on an asset read from JSON. Stock totals, coins and
 * StorageAsset.LevelStore are reached through statics, so the level has to be set before anything
 * that reads a capacity.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Production.Storage;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.World.Effects;

namespace Farm.Game.Tests.Production;

public class BarnTests
{
    private static UIStore Store => FindAny<UIStore>();
    private static UIUpgrade Upgrade => FindAny<UIUpgrade>();

    /// <summary>
    /// Passing true asks for inactive objects as well, so a window can be found while it is closed.
    /// Single throws on none or on more than one, which makes a duplicated window fail right here.
    /// </summary>
    private static T FindAny<T>() where T : Component =>
        GameObject.FindObjectsOfType<T>(true).Single();

    private static ProductData Product(string name) => DataManager.ProductAsset!.GetProductByName(name)!;

    /// <summary>A farm whose barn holds exactly the given stock and nothing else.</summary>
    private static BootHost FarmWith(params (string name, int count)[] stock)
    {
        var game = FarmPlay.Farm();
        // The whole catalogue is zeroed before the given stock goes in, because goods the farm
        // starts with would otherwise show up in the listings and in the fill text.
        foreach (var p in DataManager.ProductAsset!.list) p.total = 0;
        foreach (var (name, count) in stock) Product(name).total = count;
        return game;
    }

    private static void OpenBarn(BootHost game)
    {
        // The tap goes through the screen like a player's. The half second lets the opening
        // animation end, and the status check stops a test from clicking in a window that is still
        // moving.
        game.Host.Tap(FarmPlay.ScreenOfBody(game.Context.FindBarn()));
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, Store.uIAnimation!.Status);
    }

    /// <summary>
    /// Hidden cells in Store.cells are left out. The order of the cells is kept, because the tests
    /// compare it with the catalogue order.
    /// </summary>
    private static string[] Listed() =>
        Store.cells.Where(c => c.gameObject.ActiveSelf).Select(c => c.data!.name!).ToArray();

    [Fact]
    public void A_tap_on_the_barn_lists_every_product_in_stock_and_the_tabs_filter_them()
    {
        using var game = FarmWith(("Egg", 2), ("Wheat", 5), ("Hammer", 1), ("Corn", 0));
        Product("Egg").unlocked = true;
        OpenBarn(game);
        // All: catalogue order (crops, factory, material, building, animal), stock only.
        Assert.Equal(new[] { "Wheat", "Hammer", "Egg" }, Listed());
        // The count is in units, not in products: 2 eggs + 5 wheat + 1 hammer + 0 corn = 8.
        Assert.Equal("8/" + StorageAsset.Instance!.MaxStorage, Store.txtCount!.text);
        EventDispatcher.Instance!.PostEvent(EventID.OnTabStoreClick, TabName.Crops);
        Assert.Equal(new[] { "Wheat" }, Listed());
        Assert.False(Store.objNoProduct!.ActiveSelf);
        // The hammer in stock does not belong to this tab, so the list is empty and the "no
        // product" object has to appear.
        EventDispatcher.Instance!.PostEvent(EventID.OnTabStoreClick, TabName.Material);
        Assert.Empty(Listed());
        Assert.True(Store.objNoProduct.ActiveSelf);
    }

    /// <summary>
    /// The opening offer is half the stock rounded down, so 1 gives 0 and 10 gives 5. With 10 in
    /// stock, nine presses of plus go from 5 to 10 in five steps and the other four change nothing;
    /// nine presses of minus stop at 1 after four.
    /// </summary>
    [Theory]
    // stock, presses of plus, presses of minus -> units offered
    [InlineData(1, 0, 0, 0)]
    [InlineData(1, 1, 0, 1)]
    [InlineData(1, 3, 5, 1)]     // minus never goes below 1 once above it
    [InlineData(10, 0, 0, 5)]
    [InlineData(10, 9, 0, 10)]   // plus stops at the stock
    [InlineData(10, 0, 9, 1)]
    public void The_sell_panel_starts_at_half_the_stock_and_its_buttons_keep_within_it(int stock, int plus, int minus, int offered)
    {
        using var game = FarmWith(("Wheat", stock));
        OpenBarn(game);
        // Wheat is the one product in stock, so the first active cell is the wheat cell.
        game.Click(Store.cells.First(c => c.gameObject.ActiveSelf).button!);
        var panel = Store.uIInfo!;
        Assert.True(panel.IsShown);
        for (int i = 0; i < plus; i++) game.Click(panel.btnAdd!);
        for (int i = 0; i < minus; i++) game.Click(panel.btnDelete!);
        Assert.Equal(offered, panel.tempCount);
        Assert.Equal((offered * Product("Wheat").cell).ToString(), panel.txtCoin!.text);
    }

    /// <summary>
    /// The sold amount is not chosen by the test: it is the panel's opening offer, half the stock
    /// rounded down, so 10 sells 5 and 1 sells 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5)]
    [InlineData(1, 0)]   // selling nothing pays nothing and is still announced
    public void Selling_takes_the_units_pays_their_value_and_a_sold_out_cell_goes(int stock, int sold)
    {
        using var game = FarmWith(("Wheat", stock));
        OpenBarn(game);
        game.Click(Store.cells.First(c => c.gameObject.ActiveSelf).button!);
        int coins = CoinManager.totalCoin;
        // The click runs inside Count so that the announcements it causes are counted. The coins
        // are read before it, as the sale changes them.
        int announced = game.Count(EventID.OnSellProduct, () => game.Click(Store.uIInfo!.btnSell!));
        game.Seconds(2f);
        Assert.Equal(1, announced);
        Assert.Equal(stock - sold, Product("Wheat").total);
        Assert.Equal(coins + sold * Product("Wheat").cell, CoinManager.totalCoin);
        Assert.False(Store.uIInfo!.IsShown);
        Assert.Equal(stock - sold > 0, Listed().Contains("Wheat"));
        Assert.Equal(stock - sold + "/" + StorageAsset.Instance!.MaxStorage, Store.txtCount!.text);
    }

    [Fact]
    public void An_upgrade_from_level_three_takes_three_of_each_material_and_raises_the_capacity()
    {
        using var game = FarmWith(("Hammer", 3), ("Wood", 5), ("Brick", 3));
        // The level is set before the capacities are read and before the window opens, since both
        // depend on it.
        StorageAsset.LevelStore = 3;
        var store = StorageAsset.Instance!;
        // Both values move with the level, so they are kept from before the upgrade to compare
        // with afterwards.
        int before = store.MaxStorage, added = store.CapacityUpgrade;
        OpenBarn(game);
        game.Click(Store.btnUpgrade!);
        game.Seconds(0.6f);
        Assert.Equal(UIAnimStatus.IsShow, Upgrade.uIAnimation!.Status);
        Assert.Equal(before.ToString(), Upgrade.txtCapacity!.text);
        Assert.Equal("+" + added, Upgrade.txtCapacityNew!.text);
        // Each text is the amount held over the amount needed, in the order hammer, wood, brick.
        // More than needed is shown as it is, not cut to 3.
        Assert.Equal(new[] { "3/3", "5/3", "3/3" }, Upgrade.itemNeedUpgrades.Select(l => l.txtCount!.text));
        int bounced = game.Count(EventID.OnUpgradeBranComplite, () => game.Click(Upgrade.btnUpgrade!));
        Assert.Equal(1, bounced);
        Assert.Equal(4, StorageAsset.LevelStore);
        Assert.Equal(before + added, store.MaxStorage);
        // Three of each are taken, so the five wood leave 5 - 3 = 2.
        Assert.Equal((0, 2, 0), (Product("Hammer").total, Product("Wood").total, Product("Brick").total));
    }

    [Fact]
    public void An_upgrade_short_of_a_material_takes_nothing_and_the_shortfall_popup_asks_for_the_rest()
    {
        using var game = FarmWith(("Hammer", 1), ("Wood", 3), ("Brick", 3));
        StorageAsset.LevelStore = 3;
        MessagerUiNotEnought? asked = null;
        // The listener has to be in place before the upgrade is pressed, because it is the way the
        // test gets hold of the message that opens the shortfall popup.
        EventDispatcher.Instance!.RegisterListener(EventID.OnNotEnought, p => asked = p as MessagerUiNotEnought);
        EventDispatcher.Instance!.PostEvent(EventID.OnShowUiUpgrade);
        game.Seconds(0.6f);
        game.Click(Upgrade.btnUpgrade!);
        game.Seconds(0.6f);
        Assert.Equal(3, StorageAsset.LevelStore);
        Assert.Equal((1, 3, 3), (Product("Hammer").total, Product("Wood").total, Product("Brick").total));
        Assert.Equal("upgrade", asked!.popupSource);
        // Wood and brick are held in exactly the needed 3 and must not be asked for. The hammer
        // lacks 3 - 1 = 2.
        var need = Assert.Single(asked.needDatas!);
        Assert.Equal(("Hammer", 2), (need.productData!.name, need.need));
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.NotEnough.uIAnimation!.Status);
    }

    [Fact]
    public void At_the_last_level_of_the_list_no_upgrade_is_offered_and_nothing_reads_past_the_list()
    {
        // With 99 of each material a refusal cannot come from a shortage, so the level alone has
        // to stop the upgrade.
        using var game = FarmWith(("Hammer", 99), ("Wood", 99), ("Brick", 99));
        var store = StorageAsset.Instance!;
        StorageAsset.LevelStore = store.LastLevel;
        OpenBarn(game);
        Assert.False(Store.btnUpgrade!.gameObject.ActiveSelf);
        Assert.True(Store.objMaxLevel!.ActiveSelf);
        Assert.Equal(0, store.CapacityUpgrade);
        // The handler is called directly because the button that leads to the upgrade window is
        // hidden at this level. It must still leave the level and the materials alone.
        Upgrade.Btn_Upgrade_Click();
        Assert.Equal(store.LastLevel, StorageAsset.LevelStore);
        Assert.Equal(99, Product("Hammer").total);
    }

    [Fact]
    public void The_barn_counter_pops_up_as_goods_set_off_counts_them_in_and_goes_three_seconds_after_the_last()
    {
        using var game = FarmWith(("Wheat", 4));
        var counter = FindAny<UIAnimAddStore>();
        var wheat = Product("Wheat");
        void Collect() => EventDispatcher.Instance!.PostEvent(EventID.OnFxPutIn, new MessageFx { typePut = TypePut.Collect, data = wheat, pos = Vector3.zero });
        Collect();
        Assert.True(counter.isShow);
        game.Seconds(2f);
        // On the barn in the farm, not spread over the screen.
        var barn = GameObject.Find("Storage")!.transform.position;
        Assert.True(counter.body!.gameObject.activeInHierarchy);
        Assert.Equal(barn.x, counter.transform.position.x, 2);
        Assert.InRange(counter.transform.position.y - barn.y, 1f, 3f);
        Assert.InRange(((RectTransform)counter.transform).rect.width * counter.transform.lossyScale.x, 1.5f, 4f);
        Collect();
        game.Seconds(2f);
        // Four seconds after the first collection the counter would be gone, had the second one at
        // two seconds not started its three seconds again.
        Assert.True(counter.isShow);
        // Counted once each, by the flights themselves.
        Assert.Equal(4 + 2 * wheat.cropYields, wheat.total);
        Assert.Equal(wheat.total + "/" + StorageAsset.Instance!.MaxStorage, counter.txtCountStore!.text);
        // This makes 3.2 seconds since the second collection, just past the limit.
        game.Seconds(1.2f);
        Assert.False(counter.isShow);
    }
}

public class StorageAssetTests
{
    private static StorageAsset Levels(string json)
    {
        // ResetData is what turns the JSON into the level list, so the text has to be set first.
        var asset = new StorageAsset { data_json = json };
        asset.ResetData();
        return asset;
    }

    [Theory]
    // a fill two short of the capacity
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_collection_that_brings_the_barn_exactly_to_its_capacity_fits(int amount, bool full)
    {
        using var game = new Farm.Game.Tests.Data.DataTestGame();
        game.AddDataManager();
        game.Frame();
        foreach (var p in DataManager.ProductAsset!.list) p.total = 0;
        StorageAsset.LevelStore = 1;
        var store = StorageAsset.Instance!;
        Assert.Equal(store.list[1].Capacity, store.MaxStorage);
        // The stock is ten short of the capacity and eight corn are owed, which leaves room for
        // two. Two more reach the capacity exactly and fit; three go one over and count as full.
        DataManager.ProductAsset!.GetProductByName("Wheat")!.total = store.MaxStorage - 10;
        PendingCredits.Begin(CreditKind.Goods, "Corn", 8);   // in the air, owed already
        Assert.Equal(full, store.IsFull(amount));
    }

    [Fact]
    public void Levels_are_read_by_position_and_a_bad_entry_is_logged_and_skipped()
    {
        using var game = new Farm.Game.Tests.Data.DataTestGame();
        var asset = Levels("{\"dataStorages\": [{\"Capacity\": 10}, null, {\"Capacity\": 30}, {\"Capacity\": 45}]}");
        Assert.Equal(new[] { 10, 30, 45 }, asset.list.Select(l => l.Capacity));
        Assert.Contains(game.Errors, e => e.StartsWith("AddAllData StorageAsset: 1 ", StringComparison.Ordinal));
        // The null entry is gone from the list, so positions 0, 1 and 2 hold 10, 30 and 45. Level
        // 1 reads 30 and gains 45 - 30 = 15, and level 2 is the last.
        StorageAsset.LevelStore = 1;
        Assert.Equal(30, asset.MaxStorage);
        Assert.Equal(15, asset.CapacityUpgrade);
        StorageAsset.LevelStore = 2;
        Assert.False(asset.CanUpgrade);
        Assert.Equal(0, asset.CapacityUpgrade);
    }
}

internal static class BarnLookup
{
    /// <summary>
    /// The context serves just to let a test write game.Context.FindBarn(); the lookup itself goes
    /// by the object's name in the scene.
    /// </summary>
    public static Farm.Game.World.Buildings.Building FindBarn(this EngineContext _) =>
        GameObject.Find("Storage")!.GetComponent<Farm.Game.World.Buildings.Building>()!;
}
