/*
 * Drives purchases through the same events and keys a player would use, then checks coins,
 * experience, counts and tiles. Most tests go through Pick, which posts the shop click, waits for
 * the new building to be in hand and drags it to a free spot; the test then sets the wallet and
 * presses Return to confirm or Escape to cancel. GridBuildingSystem.TempBuilding holds the
 * building being placed and is null once the placement has ended. The remaining tests look at the
 * starter houses and build counts without buying anything.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.World.Grid;

/// <summary>Buying from the shop on the farm: what is paid, what is granted, and what the ground shows meanwhile.</summary>
public class PurchaseTests
{
    /// <summary>
    /// Lies clear of the starter buildings, so a refusal can only come from the wallet and not from
    /// the ground.
    /// </summary>
    private static readonly Vector3Int Free = new(-4, -12, 0);

    /// <summary>Picks an item in the shop and drags it onto free ground, leaving it there unconfirmed.</summary>
    private static (ShopData item, Building placing) Pick(FarmGame game, string id)
    {
        var item = DataManager.ShopAsset!.GetItem(id)!;
        EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, item);
        // The building is not in hand at once after the click; TempBuilding is read only when
        // these two seconds have run.
        game.Host.RunSeconds(2f);
        var b = GridBuildingSystem.TempBuilding!;
        game.DragTo(b, Free.x, Free.y);
        return (item, b);
    }

    /// <summary>
    /// The buildable ground is shown or hidden through its renderer, so the tiles themselves stay
    /// in the map.
    /// </summary>
    private static bool Overlay(FarmGame game) => game.Grid.mainmap.GetComponent<TilemapRenderer>()!.enabled;

    /// <summary>
    /// The second column is added to the price: 0 is an exact payment, -1 is one coin short and 500
    /// must be left over as change.
    /// </summary>
    public static TheoryData<string, int, bool> Wallets => new()
    {
        // item, coins compared with its price, bought
        { "HS_1", 0, true },
        { "HS_1", -1, false },
        { "Ft_1", 0, true },        // a second feed mill: the raised price is the one asked
        { "Ft_1", -1, false },
        { "Dc_1_1", 0, true },
        { "Dc_1_1", 500, true },
    };

    [Theory]
    [MemberData(nameof(Wallets))]
    public void An_item_is_bought_with_exactly_its_price_and_refused_one_coin_short(string id, int spare, bool bought)
    {
        using var game = new FarmGame();
        var (item, b) = Pick(game, id);
        // Read before Return is pressed, because the purchase changes the counts and the price can
        // rise with them.
        int price = item.GetPrice, built = item.countBuild, objects = PlayerPrefSave.TotalObject;
        // A free item would make the one-coin-short rows ask for a negative wallet and prove
        // nothing.
        Assert.True(price > 0);
        CoinManager.totalCoin = price + spare;

        game.Host.PressKey(KeyCode.Return);

        if (bought)
        {
            Assert.Empty(game.Toasts);
            // From price + spare only the price is taken, so a spare of 500 leaves 500.
            Assert.Equal(spare, CoinManager.totalCoin);
            Assert.Equal(built + 1, item.countBuild);
            Assert.Equal(objects + 1, PlayerPrefSave.TotalObject);
            // The record is looked up under the id the building received on being placed, which
            // ties the object on the ground to the saved entry.
            Assert.Equal(id, PlayerPrefSave.GetTypeObject(b.Primary.idBuilding));
            Assert.Null(GridBuildingSystem.TempBuilding);
        }
        else
        {
            Assert.Equal("Not enought coin!", Assert.Single(game.Toasts));
            // A refusal must leave no trace: coins, build count and object total are the same as
            // before the key press.
            Assert.Equal(price + spare, CoinManager.totalCoin);
            Assert.Equal(built, item.countBuild);
            Assert.Equal(objects, PlayerPrefSave.TotalObject);
            Assert.Same(b, GridBuildingSystem.TempBuilding); // still in the player's hand, to move or cancel
        }
    }

    [Theory]
    [InlineData("Dc_1_1", true)]
    [InlineData("Sp_1", true)]
    [InlineData("HS_1", false)]    // a house earns its experience when its construction is done
    [InlineData("Ft_2", false)]
    public void Decorations_and_specials_grant_their_experience_when_placed(string id, bool atOnce)
    {
        using var game = new FarmGame();
        var (item, _) = Pick(game, id);
        CoinManager.totalCoin = item.GetPrice;
        // Taken before the key press, so the difference below is what placing alone grants.
        int exp = CoinManager.totalExp;
        game.Host.PressKey(KeyCode.Return);
        // Leaves time for the experience to arrive, and equally for a house to grant some too
        // early.
        game.Host.RunSeconds(1f);
        // Confirms that the placement went through, so unchanged experience cannot be put down to
        // a refused purchase.
        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.Equal(exp + (atOnce ? item.exp : 0), CoinManager.totalExp);
    }

    /// <summary>
    /// Place and Cancel end a purchase; CancelLifted gives up moving a building that already stood
    /// on the farm.
    /// </summary>
    public enum End { Place, Cancel, CancelLifted }

    [Theory]
    [InlineData(End.Place)]
    [InlineData(End.Cancel)]
    [InlineData(End.CancelLifted)]
    public void The_buildable_ground_and_the_footprint_show_only_while_something_is_being_placed(End end)
    {
        using var game = new FarmGame();
        Assert.False(Overlay(game));
        var locks = new List<object?>();
        var bus = EventDispatcher.Instance!;
        bus.RegisterListener(EventID.OnLockCamera, p => locks.Add(p));
        // What the HUD hears: it steps aside while something is placed and comes back when it is done.
        var signals = new List<string>();
        bus.RegisterListener(EventID.OnInstanceNewObj, p => signals.Add("buying " + p));
        bus.RegisterListener(EventID.OnBeginMoveObject, p => signals.Add("moving " + ((MessagerMove)p!).isShow));
        bus.RegisterListener(EventID.OnShowUIMain, p => signals.Add("hud " + ((MessagerUIMain)p!).isShow + " " + ((MessagerUIMain)p!).typeShow));
        Building b;
        if (end == End.CancelLifted)
        {
            b = game.ById(9);
            game.Lift(b);
            game.DragTo(b, Free.x, Free.y);
        }
        else b = Pick(game, "HS_1").placing;
        // Set after the pick and far above the price, so that Place is not refused for lack of
        // coins.
        CoinManager.totalCoin = 1_000_000;

        Assert.True(Overlay(game));
        // Kept from before the key press, as the cells to check afterwards are those at the free
        // spot, while the building may by then be gone or back in its old place.
        var footprint = b.area;
        Assert.Equal(Free, footprint.position);
        foreach (var c in footprint.allPositionsWithin) Assert.Equal(TileType.Green, game.Highlight(c.x, c.y));
        // The camera held still while the building was dragged and was let go when the drag ended.
        Assert.Contains((object?)true, locks);
        // Only the last message counts for the end state: a final true would leave the camera
        // locked.
        Assert.Equal(false, locks[^1]);

        Assert.Equal(end == End.CancelLifted ? "moving True" : "buying True", signals.First());
        // Drops the opening messages, so the list compared below holds just those sent by the
        // ending.
        signals.Clear();

        game.Host.PressKey(end == End.Place ? KeyCode.Return : KeyCode.Escape);

        var expectedSignals = end == End.CancelLifted
            ? new[] { "moving False", "hud True Idle" }
            : new[] { "moving False", "buying False", "hud True Idle" };
        // The order is part of the check: the move ends first and the HUD returns last. Ending a
        // purchase also sends "buying False", whether it was placed or cancelled.
        Assert.Equal(expectedSignals, signals);
        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.False(Overlay(game));
        foreach (var c in footprint.allPositionsWithin) Assert.Equal(TileType.Empty, game.Highlight(c.x, c.y));
        // A placed building takes its cells. After either cancel they are free again, since a
        // lifted building goes back to where it stood.
        var expected = end == End.Place ? TileType.Green : TileType.White;
        foreach (var c in footprint.allPositionsWithin) Assert.Equal(expected, game.Occupancy(c.x, c.y));
    }

    [Fact]
    public void Orders_are_sent_only_to_houses_still_standing()
    {
        using var game = new FarmGame();
        // A copy, because the grid's own list shrinks as houses disappear while the test still
        // needs the first one.
        var houses = game.Grid.tfPosHouseOrder.ToList();
        Assert.Equal(4, houses.Count);
        foreach (var h in houses.Skip(1)) EngineObject.Destroy(h.gameObject);
        // Destroyed objects are gone only after a frame has run, so the pick is tested after it.
        game.Host.RunFrame();
        // The pick is random, so it is repeated; a single draw could hit the surviving house by
        // luck.
        for (int i = 0; i < 20; i++) Assert.Same(houses[0], game.Grid.GetPosOrderRandom());
        // The destroyed houses have also left the list, rather than merely being passed over.
        Assert.Single(game.Grid.tfPosHouseOrder);

        EngineObject.Destroy(houses[0].gameObject);
        game.Host.RunFrame();
        // With no house left the answer is null, which callers have to expect.
        Assert.Null(game.Grid.GetPosOrderRandom());
    }

    [Theory]
    [InlineData("Fm_1", 4)]       // six fields stand; the count has always started at four
    [InlineData("Ft_1", 1)]
    [InlineData("HS_1", 1)]
    [InlineData("HS_2", 1)]
    [InlineData("HS_3", 1)]
    [InlineData("HS_4", 1)]
    [InlineData("Ft_2", 0)]
    public void A_new_farm_counts_its_starter_buildings_as_built(string id, int built)
    {
        using var game = new FarmGame();
        // The count is read through the shop item, the same value that goes up by one with each
        // purchase above.
        var item = DataManager.ShopAsset!.GetItem(id)!;
        Assert.Equal(built, item.countBuild);
        // The starter feed mill stands finished: it never goes through construction.
        Assert.Equal(1, PlayerPrefs.GetInt("unlock_house7", 0));
    }
}
