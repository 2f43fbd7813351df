/*
 * Plays the shop with simulated clicks, drags and keys on a booted farm, and checks the tab
 * picker, the card list and the purchase that follows. Each test boots its own farm and disposes
 * it at the end; the lookups go through the running scene and the static DataManager, so they work
 * only once that farm is up. The usual path is OpenTab, then Card to find an entry, then a click
 * that closes the list and starts a placement, which SetDown ends. Coins, level, inhabitants and
 * build counts are static state that a test sets before it opens the list, so that the cards are
 * filled from them.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Production;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Hud;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.World.Shop;

/// <summary>The shop played from the HUD: its tabs, its cards and a purchase through the placement.</summary>
public class ShopScreenTests
{
    /// <summary>
    /// Passing true takes in inactive objects, so a closed screen is still found. Single throws
    /// when there is none or more than one.
    /// </summary>
    private static T FindAny<T>() where T : Component => GameObject.FindObjectsOfType<T>(true).Single();

    /// <summary>
    /// Looked up again at every use, so no reference outlives the farm of the test that asked.
    /// </summary>
    private static UITabShop Tabs => FindAny<UITabShop>();
    private static UIShop List => FindAny<UIShop>();

    /// <summary>
    /// A screen still playing its opening animation counts as shown; a missing animation or any
    /// other status counts as not shown. That is why half a second after a click is enough to check
    /// it.
    /// </summary>
    private static bool Shown(UIAnimation? a) => a is { Status: UIAnimStatus.IsShow or UIAnimStatus.IsAnimationShow };

    /// <summary>
    /// Gives the catalogue's own entry, the same object a placement holds, so counts and prices
    /// read from it later are the current ones. An unknown id would fail at the first use.
    /// </summary>
    private static ShopData Item(string id) => DataManager.ShopAsset!.GetItem(id)!;

    private static void OpenTabPicker(BootHost game)
    {
        game.Click(GameObject.Find("BtnShop")!.transform);
        game.Seconds(0.5f);
        Assert.True(Shown(Tabs.uIAnimation));
    }

    /// <summary>HUD shop button, then the tab: the list is up and its back button has come back.</summary>
    private static void OpenTab(BootHost game, TypeTabShop tab)
    {
        // The picker must be up before a tab can be clicked. The two seconds after that click
        // outlast the wait of the list's back button, which is still hidden at 0.5 s.
        OpenTabPicker(game);
        game.Click(Tabs.itemTabShops.Single(t => t.tabShop == tab));
        game.Seconds(2f);
        Assert.True(Shown(List.uIAnimation));
        Assert.False(Shown(Tabs.uIAnimation));
    }

    /// <summary>
    /// Searches the cards by the data they hold now, so it must be asked again after the list was
    /// refilled.
    /// </summary>
    private static ItemShop Card(string id) => List.cards.Single(c => c.data!.id == id);

    /// <summary>
    /// Keeps the order of the cards, so the result can be compared with a catalogue list as a
    /// sequence.
    /// </summary>
    private static string[] Listed() => List.cards.Select(c => c.data!.id!).ToArray();

    /// <summary>Drags the item being placed so its base is on cell (x, y) and presses Enter.</summary>
    private static void SetDown(BootHost game, int x, int y)
    {
        // Needs a placement under way, or there is no building to drag.
        var b = GridBuildingSystem.TempBuilding!;
        var grid = GridBuildingSystem.instance!;
        var from = FarmPlay.ScreenOfBody(b);
        // The pointer grabs the body, not the base, so the move is worked out as a difference:
        // target cell minus current base, added to the grabbed point. If the body is grabbed one
        // unit above the base, the drag ends one unit above the cell and the base lands on it.
        var delta = grid.grid.CellToWorld(new Vector3Int(x, y, 0)) - b.transform.position;
        var to = FarmPlay.Screen(Camera.main!.ScreenToWorldPoint(new Vector3(from.x, from.y, 0)) + delta);
        game.Host.Drag(from, to, 0.3f);
        // The drag only moves the building; Enter confirms the spot, and the half second lets the
        // placement finish before a test looks at the result.
        game.Host.PressKey(KeyCode.Return);
        game.Seconds(0.5f);
    }

    [Fact]
    public void A_house_bought_from_its_card_is_placed_paid_for_and_its_next_copy_costs_more()
    {
        using var game = FarmPlay.Farm();
        CoinManager.totalCoin = 5000;
        var cottage = Item("HS_1");
        // Count and price are noted before the purchase, because the entry works both out afresh
        // and they change once the copy stands.
        int built = cottage.countBuild;
        int price = cottage.GetPrice;
        OpenTab(game, TypeTabShop.Houses);
        // Cards come in the order of the level they need.
        var levels = List.cards.Select(c => c.data!.LevelUnlock).ToArray();
        // Only the levels are compared, so houses that share a level may come in either order.
        Assert.Equal(levels.OrderBy(l => l).ToArray(), levels);
        // Locked houses are listed too: the number of cards is that of the whole tab.
        Assert.Equal(DataManager.ShopAsset!.GetListTabShop(TypeTabShop.Houses).Count, List.cards.Count);
        Assert.Equal("+" + cottage.people, Card("HS_1").txtPeople!.text);
        Assert.Equal(Util.Convert((double)price), Card("HS_1").txtCoin!.text);
        // A card on sale names its level; only a locked one speaks of unlocking.
        Assert.Equal("Level " + cottage.LevelUnlock, Card("HS_1").txtLevel!.text);
        // Needs at least one house above the starting level, otherwise First throws.
        var locked = List.cards.First(c => !c.data!.unlocked);
        Assert.Equal("Unlocks at level " + locked.data!.LevelUnlock, locked.txtLevel!.text);

        game.Click(Card("HS_1"));
        game.Seconds(0.5f);
        Assert.False(Shown(List.uIAnimation));
        // The placement must hold the very entry of the card, since the checks below read the
        // raised count from it.
        Assert.Same(cottage, GridBuildingSystem.instance!.Placement.Item);
        SetDown(game, -4, -12);

        Assert.Null(GridBuildingSystem.TempBuilding);
        // Exactly one price is gone, the one noted before the count went up.
        Assert.Equal(5000 - price, CoinManager.totalCoin);
        Assert.Equal(built + 1, cottage.countBuild);
        // The new house holds room for its people in BuildMaxPeople. The equality also relies on
        // nothing being held there beforehand.
        Assert.Equal(cottage.people, PlayerPrefSave.BuildMaxPeople);
        // The list is opened again so that the card is filled with the price of the next copy.
        OpenTab(game, TypeTabShop.Houses);
        Assert.True(cottage.GetPrice > price);
        Assert.Equal(Util.Convert((double)cottage.GetPrice), Card("HS_1").txtCoin!.text);
    }

    /// <summary>
    /// The set-up of each row is a delegate because it writes to the save and the catalogue of a
    /// farm that does not exist yet when the rows are built. The first row fills the room exactly:
    /// people plus houses under way equal the maximum, so even one more inhabitant is too many.
    /// </summary>
    public static TheoryData<string, string, Action, string> Refusals => new()
    {
        // The houses under way already take the room a new one would need.
        { "no room for its people", "HS_1", () => PlayerPrefSave.BuildMaxPeople = PlayerPrefSave.MaxPeople - PlayerPrefSave.People, "Build community buildings for more people!" },
        // Level 1: the brick house opens at 2, whatever the layout lets through to the card.
        { "under its level", "HS_3", () => PlayerPrefSave.Level = 1, "Unlocks at level 2" },
        // With 25 inhabitants a third crop field asks for 30.
        { "too few people for another field", "Fm_1", () => { PlayerPrefSave.People = 25; Item("Fm_1").countBuild = 2; }, "Build community buildings for more people!" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_card_that_cannot_be_bought_says_why_and_starts_no_placement(string why, string id, Action setUp, string toast)
    {
        using var game = FarmPlay.Farm();
        // Runs after the boot and before the list opens, so both the card and the click see the
        // changed state.
        setUp();
        OpenTab(game, Item(id).typeShop);
        game.Click(Card(id));
        game.Seconds(0.2f);
        // The row's first text serves only as the message shown when this fails.
        Assert.True(GridBuildingSystem.TempBuilding is null, why);
        Assert.Equal(toast, UIToast.CurrentText);
    }

    [Theory]
    // inhabitants, fields laid -> people asked for the next one (0: no marker)
    [InlineData(25, 1, 0)]
    [InlineData(25, 2, 30)]
    [InlineData(25, 3, 40)]
    [InlineData(0, 0, 10)]
    public void The_crop_field_card_asks_for_inhabitants_once_the_fields_outnumber_them(int people, int fields, int asked)
    {
        // The rows fit ten inhabitants per field, the next one included. With 25 people and one
        // field laid the next asks for 20, so there is no marker; with two laid it asks for 30,
        // and with none laid and nobody living there it still asks for 10.
        using var game = FarmPlay.Farm();
        PlayerPrefSave.People = people;
        Item("Fm_1").countBuild = fields;
        OpenTab(game, TypeTabShop.Farmings);
        var card = Card("Fm_1");
        Assert.Equal(asked > 0, card.objNeed!.ActiveSelf);
        // The number is compared only when the marker is up; a hidden marker may hold any text.
        if (asked > 0) Assert.Equal(asked.ToString(), card.txtNeedPeople!.text);
        // The field is free: the card says so instead of a price.
        Assert.True(card.txtFree!.gameObject.ActiveSelf);
        Assert.False(card.icCoin!.ActiveSelf);
    }

    [Fact]
    public void Hovering_a_card_tells_what_it_gives()
    {
        using var game = FarmPlay.Farm();
        OpenTab(game, TypeTabShop.Houses);
        var card = Card("HS_1");
        // The click on the tab left the pointer where a card may now lie, so it is first moved to
        // a corner to start from no hover.
        game.Host.MoveTo(new Vector2(5, 5));
        game.Frames(2);
        Assert.False(card.objInfo!.ActiveSelf);
        // The rectangle of an interface element is already in screen pixels here, so its centre
        // can be used directly as a pointer position.
        game.Host.MoveTo(((RectTransform)card.transform).WorldRect.center);
        game.Frames(2);
        Assert.True(card.objInfo.ActiveSelf);
        Assert.Contains("+" + Item("HS_1").people + " population", card.txtInfo!.text);
        Assert.Contains("+" + Item("HS_1").exp + " experience", card.txtInfo.text);
        // Going straight from one card to the next must close the first box as well as open the
        // second.
        game.Host.MoveTo(((RectTransform)Card("HS_2").transform).WorldRect.center);
        game.Frames(2);
        Assert.False(card.objInfo.ActiveSelf);
        Assert.True(Card("HS_2").objInfo!.ActiveSelf);
    }

    [Theory]
    [InlineData(TypeTabShop.Factories, "Ft_1", "Makes: Chicken Feed, Cow Feed, Pig Feed, Sheep Feed…")]
    [InlineData(TypeTabShop.Factories, "Ft_2", "Makes: Bread, Corn Bread, Cookie, Pumpkin Pie")]
    [InlineData(TypeTabShop.Farmings, "Fm_2", "Makes: Egg")]
    [InlineData(TypeTabShop.Houses, "HS_1", "population")]
    public void A_hovered_card_says_what_it_makes_or_gives_and_what_it_costs(TypeTabShop tab, string id, string gives)
    {
        // The level is written before the boot, so the farm already starts at 30. In the rows, the
        // feed mill's list stops after four products with an ellipsis, while the four of Ft_2 fit
        // without one.
        using var game = FarmPlay.Farm(render: false, beforeBoot: () => PlayerPrefSave.Level = 30);
        OpenTab(game, tab);
        var card = Card(id);
        game.Host.MoveTo(((RectTransform)card.transform).WorldRect.center);
        game.Frames(2);
        Assert.True(card.objInfo!.ActiveSelf);
        var lines = card.txtInfo!.text.Split('\n');
        Assert.Contains(gives, lines[0]);
        // The cost is looked for on the last line, so the lines between it and the first are free
        // to vary.
        Assert.Equal("Costs: " + Util.Convert((double)Item(id).GetPrice) + " coins", lines[^1]);
    }

    [Fact]
    public void A_decoration_placed_from_the_shop_gives_its_experience_at_once()
    {
        using var game = FarmPlay.Farm();
        var tulips = Item("Dc_1_1");
        int exp = PlayerPrefSave.ExpLevel;
        // The level is kept to show that none was gained on the way, which lets the experience be
        // compared as a plain sum.
        int level = PlayerPrefSave.Level;
        OpenTab(game, TypeTabShop.Decorations);
        Assert.True(List.bgrShopDecor!.ActiveSelf);
        Assert.False(List.bgrShopDefault!.ActiveSelf);
        game.Click(Card("Dc_1_1"));
        game.Seconds(0.5f);
        SetDown(game, -4, -12);
        // Leaves time for the experience to arrive; no construction has to be waited for or
        // opened.
        game.Seconds(3f);
        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.Equal(level, PlayerPrefSave.Level);
        Assert.Equal(exp + tulips.exp, PlayerPrefSave.ExpLevel);
        // Unlike a house, a decoration still costs its base price after a copy was placed.
        Assert.Equal(tulips.price, tulips.GetPrice);
    }

    [Fact]
    public void Every_decoration_sub_tab_lists_its_own_set_and_the_special_tab_its_items()
    {
        using var game = FarmPlay.Farm();
        OpenTab(game, TypeTabShop.Decorations);
        var all = Listed();
        Assert.Equal(DataManager.ShopAsset!.GetListDecorTab(TypeTabShopDecor.All).Count, all.Length);
        var subTabs = GameObject.FindObjectsOfType<ItemTabShopDecor>(true);
        // The arrow is found by its object name, inactive ones included, so renaming it in the
        // layout breaks this test.
        var next = List.GetComponentsInChildren<Button>(true).Single(b => b.name == "BtnNext");
        foreach (var sub in subTabs.Where(t => t.tabName != TypeTabShopDecor.All).OrderBy(t => t.tabName))
        {
            // The strip shows a few tabs at a time: the arrow brings the later ones into view.
            for (int i = 0; i < 6 && !sub.objSelect!.ActiveSelf; i++)
            {
                // A tab outside the visible strip does not take the click, so its selection mark
                // tells whether it worked. For a tab two steps away the loop clicks in vain, moves
                // on, clicks in vain, moves on, then selects it and stops; after six rounds it
                // gives up and the checks below fail.
                game.Click(sub);
                if (sub.objSelect.ActiveSelf) break;
                game.Click(next);
                game.Seconds(0.6f);
            }
            var listed = Listed();
            Assert.NotEmpty(listed);
            // The underscore closes the prefix, so that one ending in 1 does not also accept ids
            // of a set ending in 10.
            Assert.All(listed, id => Assert.StartsWith(ShopAsset.GetIdDecorByTab(sub.tabName) + "_", id));
            Assert.True(sub.objSelect!.ActiveSelf);
            Assert.False(subTabs.Single(t => t.tabName == TypeTabShopDecor.All).objSelect!.ActiveSelf);
        }

        // The special tab opens its list like the others, so the items announced at level-ups can be bought.
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.True(Shown(Tabs.uIAnimation));
        game.Click(Tabs.itemTabShops.Single(t => t.tabShop == TypeTabShop.Special));
        game.Seconds(0.6f);
        Assert.True(Shown(List.uIAnimation));
        // Compared as a sequence: same items in the same order as the catalogue.
        Assert.Equal(DataManager.ShopAsset!.GetListTabShop(TypeTabShop.Special).Select(i => i.id), Listed());
    }

    [Fact]
    public void The_back_buttons_wait_a_moment_and_escape_walks_back_from_the_list_to_the_picker_to_the_farm()
    {
        using var game = FarmPlay.Farm();
        OpenTabPicker(game);
        // Half a second after opening the button is still hidden, and at two seconds it is there;
        // the list below keeps the same times.
        Assert.False(Tabs.backButton!.gameObject.ActiveSelf);
        game.Seconds(1.5f);
        Assert.True(Tabs.backButton.gameObject.ActiveSelf);
        game.Click(Tabs.itemTabShops.Single(t => t.tabShop == TypeTabShop.Houses));
        game.Seconds(0.5f);
        Assert.False(List.backButton!.gameObject.ActiveSelf);
        game.Seconds(1.5f);
        Assert.True(List.backButton.gameObject.ActiveSelf);
        // Each press closes only one screen: the first brings back the picker, the second leaves
        // the shop.
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(Shown(List.uIAnimation));
        Assert.True(Shown(Tabs.uIAnimation));
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.5f);
        Assert.False(Shown(Tabs.uIAnimation));
    }

    [Fact]
    public void The_shop_badges_light_for_unseen_items_and_go_out_once_each_tab_was_looked_at()
    {
        using var game = FarmPlay.Farm();
        var shop = DataManager.ShopAsset!;
        Assert.True(HudQueries.HasNewShopItems!());
        OpenTabPicker(game);
        Assert.True(Tabs.itemTabShops.Single(t => t.tabShop == TypeTabShop.Houses).objNew!.ActiveSelf);
        // A card wears its badge the first time it is listed, and not the next time.
        game.Click(Tabs.itemTabShops.Single(t => t.tabShop == TypeTabShop.Decorations));
        game.Seconds(0.5f);
        Assert.True(Card("Dc_1_1").objNew!.ActiveSelf);
        // Lists the same decorations a second time. The first listing marked them as seen, so the
        // badge must now be off.
        EventDispatcher.Instance!.PostEvent(EventID.OnTabShopDecorClick, TypeTabShopDecor.All);
        Assert.False(Card("Dc_1_1").objNew!.ActiveSelf);
        foreach (var tab in new[] { TypeTabShop.Houses, TypeTabShop.ComBuildings, TypeTabShop.Factories, TypeTabShop.Farmings, TypeTabShop.Decorations })
        {
            // Posting the event opens the tab directly, without a walk back to the picker between
            // two tabs.
            EventDispatcher.Instance!.PostEvent(EventID.OnTabShopClick, tab);
            game.Seconds(0.5f);
            Assert.False(shop.CheckNewShop(tab), tab + " still new after it was shown");
        }
        Assert.False(HudQueries.HasNewShopItems());
        // A level up opens more: the badge comes back for them.
        PlayerPrefSave.Level = 5;
        // No frame runs after the level is set, so the answer has to follow the new level at once.
        Assert.True(HudQueries.HasNewShopItems());
    }
}
