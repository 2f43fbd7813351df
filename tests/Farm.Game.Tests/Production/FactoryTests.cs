using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.World.Buildings;
using Farm.Game.Data;
using Farm.Game.Production.Factories;
using Farm.Game.Production.Storage;
using Farm.Game.Progression;
using Farm.Game.Services;
using Farm.Game.UI.Hud;
using Farm.Game.UI.Routing;
using Farm.Game.World.Effects;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Production;

public class FactoryTests
{
    /// <summary>The Feed Mill of the starter farm (its record is slot 7).</summary>
    private const int MillId = 7;

    private static FactoryHandle Mill => FarmPlay.ById(MillId).GetComponent<FactoryHandle>()!;
    private static UIFactory Popup => (UIFactory)PopupRouter.Get(RoutedPopup.Factory)!;
    private static ProductData Product(string name) => DataManager.ProductAsset!.GetProductByName(name)!;
    private static Vector2 Ui(Component c) => ((RectTransform)c.transform).WorldRect.center;

    /// <summary>A farm up to the moment the mill has read its saved queue and replayed the absence.</summary>
    private static BootHost Farm(IPreferenceStore? store = null, int absence = 0)
    {
        // Nothing here looks at pixels: the frames run in full without drawing, which is most of a boot's cost.
        var game = new BootHost(store, render: false, beforeBoot: () =>
        {
            PlayerPrefSave.IsTutorial = false;
            if (absence != 0) Util.SetWallClock(() => new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero).AddSeconds(absence));
        });
        game.BootToFarm();
        Assert.True(game.Host.RunUntil(() => Mill.Loaded, 5), "the mill never loaded");
        return game;
    }

    private static void Open(BootHost game)
    {
        game.Host.Tap(FarmPlay.ScreenOfBody(FarmPlay.ById(MillId)));
        game.Seconds(0.5f);
        Assert.True(Popup.IsShown, "the factory popup did not open");
    }

    /// <summary>Drags the recipe's icon from the row into the queue and lets go.</summary>
    private static void Order(BootHost game, string product)
    {
        var icon = Popup.recipeIcons.First(i => i.gameObject.ActiveSelf && i.data?.name == product);
        game.Host.Drag(Ui(icon), Ui(Popup.dropArea!), 0.3f);
        game.Frames(2);
    }

    private static void Stock(string name, int total) => Product(name).total = total;

    [Fact]
    public void The_starter_mill_opens_on_a_tap_with_its_recipes_up_to_the_first_locked_one()
    {
        using var game = Farm();
        Open(game);
        Assert.Equal("Feed Mill", Popup.txtNamePopup!.text);
        var shown = Popup.recipeIcons.Where(i => i.gameObject.ActiveSelf).ToList();
        // Chicken Feed is open at level 1; Cow Feed (level 5) is the next to come and stops the row.
        Assert.Equal(new[] { "Chicken Feed", "Cow Feed" }, shown.Select(i => i.data!.name));
        Assert.Equal(1f, shown[0].icon!.color.a);
        Assert.Equal(0.5f, shown[1].icon!.color.a);
        Assert.True(shown[1].objLock!.ActiveSelf);
        Assert.Equal(2, Mill.Level);
        // Owned: the one at work and one waiting; then the offer of a third.
        Assert.True(Popup.itemMakes[0].isUnlock);
        Assert.False(Popup.itemMakes[1].isUnlock);
        Assert.True(Popup.itemMakes[1].btnUnlock!.gameObject.ActiveSelf);
        Assert.False(Popup.itemMakes[2].gameObject.ActiveSelf);
        Assert.True(Mill.fxSleep!.ActiveSelf);
    }

    [Fact]
    public void A_tapped_recipe_shows_its_card_with_the_barn_stock_and_each_ingredient_short_or_not_and_Escape_closes()
    {
        using var game = Farm();
        Stock("Wheat", 1);
        Stock("Chicken Feed", 7);
        Open(game);
        game.Click(Popup.recipeIcons[0]);
        var card = Popup.infoProduct!;
        Assert.True(card.gameObject.ActiveSelf);
        Assert.Equal("Chicken Feed", card.txtName!.text);
        Assert.Equal("In the barn: 7", card.txtCount!.text);
        var line = card.lines[0];
        Assert.Equal("1/2", line.txtCount!.text);
        Assert.Equal(DataManager.GameConfig!.GetCorlor(false), line.txtCount.color);
        Assert.False(card.lines[1].gameObject.ActiveSelf);
        // Nothing was ordered by the tap.
        Assert.Empty(Mill.listStacksMake);
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(Popup.IsShown);
    }

    [Fact]
    public void A_hovered_recipe_shows_its_card_and_the_card_goes_with_the_pointer()
    {
        using var game = Farm();
        Open(game);
        var card = Popup.infoProduct!;
        game.Host.MoveTo(Ui(Popup.dropArea!));
        game.Frames(2);
        Assert.False(card.gameObject.ActiveSelf);
        game.Host.MoveTo(Ui(Popup.recipeIcons[0]));
        game.Frames(2);
        Assert.True(card.gameObject.ActiveSelf);
        Assert.Equal("Chicken Feed", card.txtName!.text);
        // The one still locked shows what it will take, too.
        game.Host.MoveTo(Ui(Popup.recipeIcons[1]));
        game.Frames(2);
        Assert.True(card.gameObject.ActiveSelf);
        Assert.Equal("Cow Feed", card.txtName.text);
        game.Host.MoveTo(Ui(Popup.dropArea!));
        game.Frames(2);
        Assert.False(card.gameObject.ActiveSelf);
        Assert.Empty(Mill.listStacksMake);
    }

    [Fact]
    public void Three_orders_take_their_wheat_the_third_needs_a_bought_slot_and_the_queue_runs_in_order()
    {
        using var game = Farm();
        Stock("Wheat", 6);
        Open(game);
        Order(game, "Chicken Feed");
        float ordered = Time.time - 2 * game.Host.FrameSeconds;
        // 60 s, and the first step runs at once.
        Assert.Equal(59, Mill.timeLife);
        Assert.Equal(4, Product("Wheat").total);
        Assert.Equal("Chicken Feed", Mill.productMaking?.data?.name);
        Assert.True(Mill.anim!.IsActive);
        Assert.False(Mill.fxSleep!.ActiveSelf);
        Order(game, "Chicken Feed");
        Order(game, "Chicken Feed");
        // Two slots owned: the third drop is ignored and takes nothing.
        Assert.Equal(2, Mill.listStacksMake.Count);
        Assert.Equal(2, Product("Wheat").total);

        int diamonds = PlayerPrefSave.Diamond;
        int price = DataManager.ShopAsset!.GetGemUpgradeFactory(2, "Feed Mill");
        game.Click(Popup.itemMakes[1].btnUnlock!);
        Assert.Equal(diamonds - price, PlayerPrefSave.Diamond);
        Assert.Equal(3, Mill.Level);
        Order(game, "Chicken Feed");
        Assert.Equal(3, Mill.listStacksMake.Count);
        Assert.Equal(0, Product("Wheat").total);
        Assert.True(Popup.itemMakes[0].isBusy && Popup.itemMakes[1].isBusy);

        // Done 59 s after it started; the next one starts from its full time.
        Assert.True(game.Host.RunUntil(() => Mill.listComplite.Count == 1, 70));
        Assert.InRange(Time.time - ordered, 59f - 0.05f, 59f + 0.05f);
        Assert.Equal(2, Mill.listStacksMake.Count);
        Assert.Equal(59, Mill.timeLife);
        Assert.True(Popup.itemComplites[0].gameObject.ActiveSelf);
        game.Seconds(2 * 59f);
        Assert.Equal(3, Mill.listComplite.Count);
        Assert.Null(Mill.productMaking);
        Assert.False(Mill.anim.IsActive);
        Assert.True(Mill.fxSleep.ActiveSelf);
        // The bubble shows the product once, however many wait, and a tap on it opens the popup.
        Assert.Equal(1, Mill.finishedProduct!.tempActive);
        game.Click(Popup.btnClose!);
        game.Seconds(0.6f);
        Assert.False(Popup.IsShown);
        game.Host.Tap(FarmPlay.ScreenOfWorldUi(Mill.finishedProduct.itemComplite[0]));
        game.Seconds(0.5f);
        Assert.True(Popup.IsShown);
    }

    [Theory]
    // head's seconds left at quit, absence -> finished, seconds left on the new head (before its next tick)
    [InlineData(30, 100, 2, 48)]   // 30 and 59 s of the absence finish two; the third resumes with 59 - 11
    [InlineData(30, 20, 0, 9)]     // shorter than the head had left: it resumes reduced, and its first step runs at once
    [InlineData(30, 30, 1, 59)]    // exactly its time: it finishes on its first step and the next starts
    [InlineData(30, 10_000, 3, 0)] // everything finished while away
    public void Coming_back_replays_the_absence_over_the_queue_in_order(int left, int absence, int finished, int headLeft)
    {
        var save = new KeptStore();
        using (var first = Farm(save))
        {
            Stock("Wheat", 6);
            Mill.Level = 3;
            Open(first);
            for (int i = 0; i < 3; i++) Order(first, "Chicken Feed");
            Assert.Equal(3, Mill.listStacksMake.Count);
            first.Seconds(59 - left - 0.5f);
            Assert.Equal(left, Mill.timeLife);
        }
        using var again = Farm(save, absence);
        Assert.Equal(finished, Mill.listComplite.Count);
        Assert.Equal(3 - finished, Mill.listStacksMake.Count);
        Assert.Equal(headLeft, Mill.timeLife);
        Assert.Equal(0, Product("Wheat").total);
    }

    [Fact]
    public void Collecting_asks_the_barn_first_and_takes_only_the_oldest_of_two_alike()
    {
        using var game = Farm();
        Stock("Wheat", 4);
        Open(game);
        Order(game, "Chicken Feed");
        Order(game, "Chicken Feed");
        game.Seconds(2 * 59f + 0.5f);
        Assert.Equal(2, Mill.listComplite.Count);
        var feed = Product("Chicken Feed");
        int stock = feed.total;

        // A barn with no room refuses: the product stays over the mill.
        var store = StorageAsset.Instance!;
        Stock("Corn", Product("Corn").total + store.MaxStorage - StorageAsset.FillLevel);
        game.Click(Popup.itemComplites[0].button!);
        Assert.Equal("The barn is full!", UIToast.CurrentText);
        Assert.Equal(2, Mill.listComplite.Count);

        Stock("Corn", 0);
        game.Click(Popup.itemComplites[0].button!);
        Assert.Single(Mill.listComplite);
        Assert.Equal(feed.cropYields, PendingCredits.InFlight("Chicken Feed"));
        game.Seconds(4f);
        Assert.Equal(stock + feed.cropYields, feed.total);
        Assert.Equal(1, Mill.finishedProduct!.tempActive);
        game.Click(Popup.itemComplites[0].button!);
        Assert.Empty(Mill.listComplite);
        Assert.False(Popup.itemComplites[0].gameObject.ActiveSelf);
        Assert.False(Mill.finishedProduct.canvas!.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_product_at_work_is_skipped_with_diamonds_at_the_shown_price_even_the_last_ones(bool exactlyEnough)
    {
        using var game = Farm();
        Stock("Wheat", 2);
        Open(game);
        Order(game, "Chicken Feed");
        var panel = Popup.productMaking!;
        int price = panel.diamond;
        Assert.Equal(DataManager.GameConfig!.GetDiamondTime(59), price);
        CoinManager.totalDiamond = exactlyEnough ? price : price - 1;
        game.Click(panel.btnGem!);
        game.Seconds(0.5f);
        game.Click(game.Scene.Info.btnComplite!);
        game.Seconds(0.5f);
        if (exactlyEnough)
        {
            Assert.Equal(0, CoinManager.totalDiamond);
            Assert.Single(Mill.listComplite);
            Assert.Null(Mill.productMaking);
            Assert.True(Popup.itemComplites[0].gameObject.ActiveSelf);
        }
        else
        {
            Assert.Equal(price - 1, CoinManager.totalDiamond);
            Assert.Empty(Mill.listComplite);
            Assert.NotNull(Mill.productMaking);
            Assert.Equal("Not enough diamonds!", UIToast.CurrentText);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_product_at_work_is_skipped_by_an_advert_only_when_it_is_watched(bool watched)
    {
        using var game = Farm();
        Stock("Wheat", 4);
        Open(game);
        Order(game, "Chicken Feed");
        Order(game, "Chicken Feed");
        game.Click(Popup.productMaking!.btnAd!);
        Assert.NotNull(AdsManager.Current);
        if (watched) game.Seconds(AdsManager.RewardedSeconds + 0.1f);
        AdsManager.Current!.Close();
        game.Frames(2);
        Assert.Equal(watched ? 1 : 0, Mill.listComplite.Count);
        // Only the first one: the second is now at work, from its full time.
        Assert.Equal(watched ? 1 : 2, Mill.listStacksMake.Count);
        if (watched) Assert.InRange(Mill.timeLife, 58, 59);
        else Assert.Contains("ads_SpeedUp_fails_Feed MillChicken Feed", GameServices.SentEvents);
    }

    [Fact]
    public void Slots_are_bought_up_to_five_and_a_buy_without_the_diamonds_is_refused()
    {
        using var game = Farm();
        Open(game);
        var shop = DataManager.ShopAsset!;
        CoinManager.totalDiamond = shop.GetGemUpgradeFactory(2, "Feed Mill") - 1;
        game.Click(Popup.itemMakes[1].btnUnlock!);
        Assert.Equal("Not enough diamonds!", UIToast.CurrentText);
        Assert.Equal(2, Mill.Level);

        CoinManager.totalDiamond = 10_000;
        for (int level = 2; level < 5; level++)
        {
            int before = CoinManager.totalDiamond;
            game.Click(Popup.itemMakes[level - 1].btnUnlock!);
            Assert.Equal(level + 1, Mill.Level);
            Assert.Equal(before - shop.GetGemUpgradeFactory(level, "Feed Mill"), CoinManager.totalDiamond);
        }
        Assert.All(Popup.itemMakes.Take(4), s => Assert.True(s.isUnlock));
        Assert.False(Popup.itemMakes[4].gameObject.ActiveSelf);
        Assert.DoesNotContain(Popup.itemMakes, s => s.gameObject.ActiveSelf && s.btnUnlock!.gameObject.ActiveSelf);
    }

    [Fact]
    public void An_order_short_of_wheat_takes_nothing_and_the_shortfall_bought_for_diamonds_places_it()
    {
        using var game = Farm();
        Stock("Wheat", 1);
        Open(game);
        Order(game, "Chicken Feed");
        Assert.Equal(1, Product("Wheat").total);
        Assert.Empty(Mill.listStacksMake);
        Assert.Equal("Not enough materials!", UIToast.CurrentText);
        game.Seconds(0.5f);
        var shortfall = game.Scene.NotEnough;
        Assert.Equal("Wheat", shortfall.needDatas.Single().productData!.name);
        int diamonds = CoinManager.totalDiamond, price = shortfall.TotalGem;
        game.Click(shortfall.btnBuy!);
        game.Seconds(0.5f);
        Assert.Equal(diamonds - price, CoinManager.totalDiamond);
        Assert.Equal("Chicken Feed", Mill.productMaking?.data?.name);
        Assert.Equal(1, Product("Wheat").total); // 1 + the 2 bought - the 2 used
        Assert.True(Popup.IsShown);
    }

    [Fact]
    public void A_kill_after_ordering_after_a_product_is_done_and_mid_collect_loses_and_doubles_nothing()
    {
        DiskStore disk = null!;
        var games = new List<BootHost>();
        BootHost Run(DiskStore store) { disk = store; var g = Farm(store); games.Add(g); return g; }
        try
        {
            var game = Run(new DiskStore());
            Stock("Wheat", 4);
            Open(game);
            Order(game, "Chicken Feed");
            Order(game, "Chicken Feed");
            int feed = Product("Chicken Feed").total;

            // Killed with both orders paid: they are still there, and the wheat is neither back nor gone twice.
            game = Run(disk.AfterKill());
            Assert.Equal(2, Mill.listStacksMake.Count);
            Assert.Equal(0, Product("Wheat").total);
            Assert.True(game.Host.RunUntil(() => Mill.listComplite.Count == 1, 70));
            game.Frames(1);

            game = Run(disk.AfterKill());
            Assert.Single(Mill.listComplite);
            Assert.Single(Mill.listStacksMake);
            Open(game);
            game.Click(Popup.itemComplites[0].button!);
            game.Frames(1);

            // Killed with the collected feed in the air: it lands at the next start, once.
            game = Run(disk.AfterKill());
            game.Seconds(1f);
            Assert.Empty(Mill.listComplite);
            Assert.Equal(feed + Product("Chicken Feed").cropYields, Product("Chicken Feed").total);
        }
        finally
        {
            for (int i = games.Count - 1; i >= 0; i--) games[i].Dispose();
        }
    }

    [Theory]
    [InlineData("""{"Items":[{"index":0,"nameProduct":"Gold Bar"},{"index":1,"nameProduct":"Chicken Feed"}]}""", 1)]
    [InlineData("not a list", 0)]
    public void A_saved_queue_that_names_no_product_or_cannot_be_read_leaves_the_rest_working(string saved, int queued)
    {
        var save = new KeptStore();
        save.Set("ProductMakeFeed Mill7", PrefValue.Of(saved));
        using var game = Farm(save);
        Assert.Equal(queued, Mill.listStacksMake.Count);
        Assert.All(Mill.listStacksMake, o => Assert.Equal("Chicken Feed", o.data!.name));
        Assert.Equal(queued > 0, Mill.anim!.IsActive);
        Assert.Contains(game.Logs, l => l.Contains(queued > 0 ? "'Gold Bar' is no product" : "cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void The_catalogue_finds_a_factory_by_a_part_of_its_name_and_keeps_only_real_products_by_level()
    {
        using var game = Farm();
        var asset = FactoryAsset.Instance!;
        asset.data_json = """
            {"factoryDatas": [
              {"name": "Old Bakery", "nameV": "Lò cũ", "products": "Cookie,Bread, Bread,Nothing"},
              {"name": "Bakery", "nameV": "Tiệm bánh", "products": "Corn Bread"}
            ]}
            """;
        asset.ResetData();
        Assert.Equal("Old Bakery", asset.EntryOf("bakery")!.name);
        Assert.Null(asset.EntryOf("Dairy"));
        // " Bread" is not trimmed and "Nothing" is no product; the rest go by unlock level.
        Assert.Equal(new[] { "Bread", "Cookie" }, asset.GetAllProductFactory("Bakery").Select(p => p.name));
        Assert.Empty(asset.GetAllProductFactory("Dairy"));
    }

    [Fact]
    public void A_bought_factory_brings_its_first_recipe_and_opens_only_once_built()
    {
        using var game = Farm();
        int wheat = Product("Wheat").total;
        var bakery = FarmPlay.Buy(game, "Ft_2", -4, -13);
        var handle = bakery.GetComponent<FactoryHandle>()!;
        Assert.Equal("Bakery", handle.nameFactory);
        Assert.Equal(wheat + 3, Product("Wheat").total); // Bread: 3 Wheat
        game.Host.Tap(FarmPlay.ScreenOfBody(bakery));
        game.Seconds(0.5f);
        Assert.False(Popup.IsShown);
        Assert.False(handle.fxSleep!.ActiveSelf);

        // Built, then opened by the tap that finishes the site: idle, and a tap now opens its popup.
        var site = bakery.GetComponent<ActiveBuilding>()!;
        EventDispatcher.Instance!.PostEvent(EventID.OnSpeedUp, new MessagerCountDown { keyId = site.TimerKey, typeSpeedUp = TypeSpeedUp.Gem });
        game.Seconds(0.6f);
        game.Host.Tap(FarmPlay.ScreenOfBody(bakery));
        game.Seconds(0.6f);
        Assert.True(site.isUnLock);
        Assert.True(handle.fxSleep.ActiveSelf);
        Assert.False(Popup.IsShown);
        game.Host.Tap(FarmPlay.ScreenOfBody(bakery));
        game.Seconds(0.5f);
        Assert.True(Popup.IsShown);
        Assert.Equal("Bakery", Popup.txtNamePopup!.text);
        // Bread comes at level 3: the row shows it greyed and stops there.
        Assert.Equal(new[] { "Bread" }, Popup.recipeIcons.Where(i => i.gameObject.ActiveSelf).Select(i => i.data!.name));
    }

    [Fact]
    public void The_guide_gives_the_first_recipe_once_and_walks_the_order_the_free_skip_and_the_collect_before_the_popup_closes()
    {
        using var game = Farm();
        Stock("Wheat", 0);
        TutorialGate.GuideInstalled = true;
        PlayerPrefSave.IsTutorial = true;
        PlayerPrefSave.stepTutorial = 1;
        PlayerPrefSave.stepTutorialCurrent = 0;
        var bus = EventDispatcher.Instance!;
        bus.PostEvent(EventID.OnLoadTutorial);
        bus.PostEvent(EventID.OnLoadTutorial);
        Assert.Equal(2, Product("Wheat").total); // Chicken Feed's 2 Wheat, once
        int Sub() => PlayerPrefSave.stepTutorialCurrent;
        // Each step waits for the guide's hand: until it points, its lock takes the clicks.
        void Pointed() => game.Seconds(UITutorial.LoadDelay + 0.1f);

        Pointed();
        Open(game);
        Assert.Equal(1, Sub());
        Pointed();
        game.Click(Popup.btnClose!);
        game.Seconds(0.5f);
        Assert.True(Popup.IsShown); // the lesson is not over
        Order(game, "Chicken Feed");
        Assert.Equal(3, Sub()); // dragged, then at work
        int diamonds = CoinManager.totalDiamond;
        Pointed();
        game.Click(Popup.productMaking!.btnGem!);
        Assert.Equal(4, Sub());
        Assert.Equal(diamonds, CoinManager.totalDiamond);
        Assert.Single(Mill.listComplite);
        Pointed();
        game.Click(Popup.itemComplites[0].button!);
        Assert.Equal(5, Sub());
        Pointed();
        game.Click(Popup.btnClose!);
        game.Seconds(0.5f);
        Assert.Equal(6, Sub());
        Assert.False(Popup.IsShown);
    }
}

/// <summary>
/// A store whose "disk" holds only what the frames committed, as a killed process leaves its save: the copy
/// a restart reads is made from that alone.
/// </summary>
internal sealed class DiskStore : MemoryPreferenceStore
{
    private readonly Dictionary<string, PrefValue> disk = new(StringComparer.Ordinal);

    protected override void Persist(bool clearFirst, IReadOnlyList<(string key, PrefValue? value)> changes)
    {
        if (clearFirst) disk.Clear();
        foreach (var (k, v) in changes)
            if (v is { } value) disk[k] = value; else disk.Remove(k);
    }

    public override void Dispose() { }

    /// <summary>The save a restart finds after a kill; it keeps recording for the next kill.</summary>
    public DiskStore AfterKill()
    {
        var copy = new DiskStore();
        foreach (var (k, v) in disk) copy.Set(k, v);
        copy.Commit();
        return copy;
    }
}
