/*
 * Checks the two popups that sell things for diamonds: Info, which finishes a timer or buys a
 * material, and NotEnough, which lists missing products and buys them together or row by row.
 * Farm() boots a headless game with a chosen number of diamonds and a language, and Shortfall()
 * builds on it by setting stock levels and opening NotEnough. The tests click the popups' own
 * buttons and then compare diamonds, stock, texts and callbacks. Product prices come from the
 * game's data, so the expected sums are computed from them and not written as fixed numbers.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;

namespace Farm.Game.Tests.Popups;

public class PopupTests
{
    private static BootHost Farm(int diamonds, string language = "en")
    {
        var game = new BootHost(render: false, options: new global::Farm.Game.Boot.GameStartOptions { Language = language }, beforeBoot: () =>
        {
            PlayerPrefSave.IsFirtOpen = false;
            PlayerPrefSave.IsTutorial = false;
            PlayerPrefSave.Diamond = diamonds;
        });
        game.BootToFarm();
        return game;
    }

    /// <summary>
    /// The cases sit around the limit: holding exactly 12 for a price of 12 pays and leaves 0,
    /// while 11 is refused and stays 11.
    /// </summary>
    public static TheoryData<TypeInfo, int, int, bool> Charges => new()
    {
        // kind, diamonds held, price -> paid
        { TypeInfo.Time, 20, 12, true },
        { TypeInfo.Time, 12, 12, true },
        { TypeInfo.Time, 11, 12, false },
        { TypeInfo.Material, 5, 6, false },
        { TypeInfo.Material, 50, 6, true },
    };

    /// <summary>
    /// Counts both callbacks, so that a click which fires neither, both or the wrong one fails. The
    /// popup must be hidden after a refusal as well as after a payment.
    /// </summary>
    [Theory]
    [MemberData(nameof(Charges))]
    public void Info_charges_diamonds_only_when_the_player_has_enough(TypeInfo kind, int held, int price, bool paid)
    {
        using var game = Farm(held);
        int done = 0, refused = 0;
        var product = DataManager.ProductAsset!.list.First();
        game.Scene.Info.Show(new MessagerInfo { typeInfo = kind, gem = price, needData = new NeedData { productData = product, need = 2 }, onDone = () => done++, onFalse = () => refused++ });
        game.Seconds(0.5f);
        // The kind decides which button is laid out: Time uses btnComplite and Material uses
        // btnBuy.
        var button = kind == TypeInfo.Time ? game.Scene.Info.btnComplite! : game.Scene.Info.btnBuy!;
        Assert.True(button.gameObject.activeInHierarchy);
        game.Click(button);
        Assert.Equal(paid ? held - price : held, PlayerPrefSave.Diamond);
        Assert.Equal((paid ? 1 : 0, paid ? 0 : 1), (done, refused));
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsHide, game.Scene.Info.uIAnimation!.Status);
    }

    /// <summary>
    /// The texts are read straight after Show, without advancing time, so they must be filled in
    /// before the fade ends.
    /// </summary>
    [Theory]
    [InlineData("en", "Finish now", "12 Complete")]
    [InlineData("vi", "Hoàn thành ngay", "12 Hoàn thành")]
    public void Info_speaks_the_chosen_language(string language, string title, string price)
    {
        using var game = Farm(0, language);
        game.Scene.Info.Show(new MessagerInfo { typeInfo = TypeInfo.Time, gem = 12 });
        Assert.Equal(title, game.Scene.Info.txtNamePopup!.text);
        Assert.Equal(price, game.Scene.Info.txtGemComplite!.text);
    }

    /// <summary>
    /// Opens NotEnough with one entry per (stock, need) pair. The host is returned undisposed, so
    /// each caller wraps it in a using of its own after taking the tuple apart.
    /// </summary>
    private static (BootHost game, ProductData[] p, List<NeedData> needs) Shortfall(int diamonds, params (int stock, int need)[] rows)
    {
        var game = Farm(diamonds);
        // Products without a price are skipped, as they would add nothing to the total and a wrong
        // charge would go unseen.
        var products = DataManager.ProductAsset!.list.Where(p => p.price > 0).Take(rows.Length).ToArray();
        Assert.Equal(rows.Length, products.Length);
        var needs = new List<NeedData>();
        for (int i = 0; i < rows.Length; i++)
        {
            products[i].total = rows[i].stock;
            needs.Add(new NeedData { productData = products[i], need = rows[i].need });
        }
        game.Scene.NotEnough.Show(new MessagerUiNotEnought { popupSource = "upgrade", needDatas = needs });
        game.Seconds(0.5f);
        return (game, products, needs);
    }

    /// <summary>
    /// The first entry has 1 of 3 and is charged for all 3, not for the 2 missing, so its stock
    /// ends at 1 + 3 = 4. The second has 5 of 2, costs nothing and stays at 5. The third goes from
    /// 0 to 1.
    /// </summary>
    [Fact]
    public void Buying_all_charges_each_missing_entry_its_whole_need_and_reopens_the_source()
    {
        var (game, p, _) = Shortfall(1000, (1, 3), (5, 2), (0, 1));
        using var _g = game;
        int expected = 3 * p[0].price + 1 * p[2].price;
        Assert.Equal(expected, game.Scene.NotEnough.TotalGem);
        Assert.Equal(expected + " Buy", game.Scene.NotEnough.txtGemUpgrade!.text);
        object? reopened = null;
        // The listener is registered before the click, because the event is raised by it. Its
        // payload is the popupSource that Shortfall passed in.
        EventDispatcher.Instance!.RegisterListener(EventID.OnReloadPopupSouceNotEnought, x => reopened = x);
        game.Click(game.Scene.NotEnough.btnBuy!);
        Assert.Equal(1000 - expected, PlayerPrefSave.Diamond);
        Assert.Equal((4, 5, 1), (p[0].total, p[1].total, p[2].total));
        Assert.Equal("upgrade", reopened);
    }

    /// <summary>
    /// A refusal here leaves NotEnough open, unlike Info, which closes after one.
    /// </summary>
    [Fact]
    public void Buying_all_without_the_diamonds_refuses_and_spends_nothing()
    {
        var (game, p, _) = Shortfall(0, (0, 2));
        using var _g = game;
        Assert.True(game.Scene.NotEnough.TotalGem > 0);
        game.Click(game.Scene.NotEnough.btnBuy!);
        game.Seconds(0.3f);
        Assert.Equal(0, PlayerPrefSave.Diamond);
        Assert.Equal(0, p[0].total);
        Assert.Equal("Not enough diamonds!", UIToast.CurrentText);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.NotEnough.uIAnimation!.Status);
    }

    /// <summary>
    /// The row's button does not charge directly: it opens Info over the list, and the payment
    /// happens there. Once the row is ticked the total falls to 0, and the main button, now reading
    /// Back, must change neither diamonds nor stock.
    /// </summary>
    [Fact]
    public void A_row_bought_alone_costs_nothing_more_and_the_button_turns_to_Back()
    {
        var (game, p, _) = Shortfall(1000, (0, 2));
        using var _g = game;
        var row = game.Scene.NotEnough.itemNotEnoughts[0];
        Assert.Equal(2 * p[0].price, row.gem);
        game.Click(row.btnBuy!);
        game.Seconds(0.5f);
        Assert.Equal(UIAnimStatus.IsShow, game.Scene.Info.uIAnimation!.Status);
        game.Click(game.Scene.Info.btnBuy!);
        game.Seconds(0.5f);
        Assert.Equal(1000 - 2 * p[0].price, PlayerPrefSave.Diamond);
        Assert.Equal(2, p[0].total);
        Assert.True(row.objTick!.activeSelfFlag);
        Assert.Equal(0, game.Scene.NotEnough.TotalGem);
        Assert.Equal("Back", game.Scene.NotEnough.txtGemUpgrade!.text);
        Assert.False(game.Scene.NotEnough.iconGem!.activeSelfFlag);
        game.Click(game.Scene.NotEnough.btnBuy!);
        Assert.Equal(1000 - 2 * p[0].price, PlayerPrefSave.Diamond);
        Assert.Equal(2, p[0].total);
    }

    /// <summary>
    /// Five entries are passed but the total covers the first four. Each needs one unit, so the
    /// expected sum is simply their four prices.
    /// </summary>
    [Fact]
    public void More_needs_than_rows_show_and_charge_only_the_rows()
    {
        var (game, p, needs) = Shortfall(1000, (0, 1), (0, 1), (0, 1), (0, 1), (0, 1));
        using var _g = game;
        Assert.Equal(p.Take(4).Sum(x => x.price), game.Scene.NotEnough.TotalGem);
        Assert.All(game.Scene.NotEnough.itemNotEnoughts, r => Assert.True(r.gameObject.activeSelfFlag));
        _ = needs;
    }
}
