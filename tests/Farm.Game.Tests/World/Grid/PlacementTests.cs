/*
 * Plays building placement through the running game: buying, lifting, dragging, mirroring,
 * confirming and cancelling, then checks highlights, occupancy and saved records. The building in
 * hand sits in the static GridBuildingSystem.TempBuilding, which a confirmed placement clears and
 * a refused one keeps. Return confirms, Escape cancels and R mirrors. Tests about a restart run
 * two games over one KeptStore, and the first must be disposed before the second starts.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.World.Grid;

public class PlacementTests
{
    private const int HouseId = 9; // "HS_2", 2 x 2 at (-10, -5)

    /// <summary>Puts a shop item on the farm at <paramref name="x"/>, <paramref name="y"/> and confirms it, with coins enough.</summary>
    internal static Building Buy(FarmGame game, string id, int x, int y)
    {
        CoinManager.totalCoin = 1_000_000;
        EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, DataManager.ShopAsset!.GetItem(id)!);
        // The camera glides to the new item first; a drag measured before the glide ends would land elsewhere.
        game.Host.RunSeconds(2f);
        // Taken before Return is pressed, because confirming clears TempBuilding and the caller
        // still needs the building.
        var b = GridBuildingSystem.TempBuilding!;
        game.DragTo(b, x, y);
        game.Host.PressKey(KeyCode.Return);
        Assert.Null(GridBuildingSystem.TempBuilding);
        return b;
    }

    /// <summary>
    /// The house is 2 x 2, so origin (9, -5) covers x 9 and 10, and x 10 is locked. Origin (-1, 0)
    /// covers x -1 to 0 and y 0 to 1, and touches the wheat only at (0, 1).
    /// </summary>
    public static TheoryData<string, int, int, int, int> Blocked => new()
    {
        // what, footprint origin, the cell that is not free ground
        { "one cell on a locked parcel", 9, -5, 10, -5 },
        { "one row on the beach below the farm", -4, -17, -4, -17 },
        { "one cell on a wheat field", -1, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_footprint_over_ground_that_is_not_free_shows_those_cells_red_and_OK_is_refused(string what, int x, int y, int bx, int by)
    {
        using var game = new FarmGame();
        var house = game.ById(HouseId);
        game.Lift(house);
        game.DragTo(house, x, y);
        Assert.Equal(new Vector3Int(x, y, 0), house.area.position);
        // Goes through the whole footprint, so a free cell must stay green beside a red one. White
        // in the occupancy layer means free ground.
        foreach (var c in house.area.allPositionsWithin)
            Assert.True((game.Occupancy(c.x, c.y) == TileType.White ? TileType.Green : TileType.Red) == game.Highlight(c.x, c.y), what + " at " + c);
        Assert.Equal(TileType.Red, game.Highlight(bx, by));

        game.Host.PressKey(KeyCode.Return);
        Assert.Equal("Not enough space!", game.Toasts.Single());
        Assert.Same(house, GridBuildingSystem.TempBuilding);
        // A refusal must write nothing: the house is still in hand and its record still holds the
        // place it was lifted from.
        Assert.Equal((-10, -5), (PlayerPrefSave.GetAreaX(HouseId), PlayerPrefSave.GetAreaY(HouseId)));
    }

    [Fact]
    public void A_lifted_building_shows_its_own_cells_as_free_before_it_is_dragged()
    {
        using var game = new FarmGame();
        // The marker's message alone, without a release that would redraw the footprint.
        EventDispatcher.Instance!.PostEvent(EventID.OnCompliteUpMove, new MessagerUpMove { idBuilding = HouseId });
        game.Host.RunFrame();
        Assert.NotNull(GridBuildingSystem.TempBuilding);
        // These cells belong to the house until it is lifted. If lifting did not release them, the
        // house would block itself and show red.
        foreach (var c in game.ById(HouseId).area.allPositionsWithin)
            Assert.Equal(TileType.Green, game.Highlight(c.x, c.y));
    }

    [Fact]
    public void A_mirrored_oblong_swaps_its_footprint_cancel_restores_it_and_a_restart_swaps_it_again()
    {
        // Handed to both games, so the second one loads what the first one saved.
        var save = new KeptStore();
        var origin = new Vector3Int(-4, -12, 0);
        using (var game = new FarmGame(save))
        {
            var bench = Buy(game, "Dc_6_2", origin.x, origin.y);
            int id = bench.Primary.idBuilding;
            Assert.Equal(new Vector3Int(2, 1, 1), bench.area.size);
            Assert.Equal(origin, bench.area.position);

            game.Lift(bench);
            Assert.Equal(origin, bench.area.position);
            game.Host.PressKey(KeyCode.R);
            Assert.Equal(new Vector3Int(1, 2, 1), bench.area.size);
            Assert.Equal(-1f, bench.transform.localScale.x);
            // Mirrored, the bench covers (-4, -12) and (-4, -11) instead of (-4, -12) and (-3,
            // -12), so the cell above the origin joins the footprint.
            Assert.Equal(TileType.Green, game.Highlight(origin.x, origin.y + 1));
            game.Host.PressKey(KeyCode.Escape);
            Assert.Equal(new Vector3Int(2, 1, 1), bench.area.size);
            Assert.Equal(1f, bench.transform.localScale.x);
            Assert.Equal(origin, bench.area.position);
            // In the occupancy layer Green marks a cell held by a building, while in the highlight
            // it marks one that may be used. Cancel has to give back (-3, -12) to the bench and
            // leave (-4, -11) free.
            Assert.Equal(TileType.Green, game.Occupancy(origin.x + 1, origin.y));
            Assert.Equal(TileType.White, game.Occupancy(origin.x, origin.y + 1));

            game.Lift(bench);
            game.Host.PressKey(KeyCode.R);
            game.Host.PressKey(KeyCode.Return);
            Assert.Equal(-1f, PlayerPrefSave.GetLocalScaleX(id));
            Assert.Equal(origin.x, PlayerPrefSave.GetAreaX(id));
        }
        using var again = new FarmGame(save);
        var loaded = again.Buildings("Dc_6_2").Single();
        // The turned size has to be worked out again on loading, from the saved scale of -1;
        // otherwise the bench would claim (-3, -12) instead of (-4, -11).
        Assert.Equal(new Vector3Int(1, 2, 1), loaded.area.size);
        Assert.Equal(-1f, loaded.transform.localScale.x);
        Assert.Equal(TileType.Green, again.Occupancy(origin.x, origin.y + 1));
        Assert.Equal(TileType.White, again.Occupancy(origin.x + 1, origin.y));
    }

    [Fact]
    public void A_deleted_record_keeps_its_id_and_a_new_house_joins_the_order_list_only_after_a_restart()
    {
        var save = new KeptStore();
        using (var first = new FarmGame(save))
        {
            // The farm starts with ids 1 to 11. Deleting 3 must not free that number, so the next
            // purchase gets 12.
            PlayerPrefSave.DeleteBuilding(3);
            var house = Buy(first, "HS_1", -4, -12);
            Assert.Equal(12, house.Primary.idBuilding);
            Assert.Equal(4, first.Grid.tfPosHouseOrder.Count);
            Assert.DoesNotContain(house.GetComponent<HouseHandle>()!, first.Grid.tfPosHouseOrder);
            // The pick is random, so one draw proves little. If the house were one of five equally
            // likely picks, 50 draws would miss it about once in 70,000 runs.
            for (int i = 0; i < 50; i++) Assert.NotSame(house.GetComponent<HouseHandle>(), first.Grid.GetPosOrderRandom());
        }
        using var second = new FarmGame(save);
        // The total still counts the deleted record, which is why the next id is 13. The record
        // keeps its type as well, but its field is not built: five stand instead of six.
        Assert.Equal(12, PlayerPrefSave.TotalObject);
        Assert.Equal("Fm_1", PlayerPrefSave.GetTypeObject(3));
        Assert.True(PlayerPrefSave.IsDeleteBuilding(3));
        Assert.Equal(5, second.Buildings("Fm_1").Length);
        Assert.Equal(5, second.Grid.tfPosHouseOrder.Count);
        Assert.Contains(second.ById(12).GetComponent<HouseHandle>()!, second.Grid.tfPosHouseOrder);
        var next = Buy(second, "HS_1", -4, -14);
        Assert.Equal(13, next.Primary.idBuilding);
    }

    [Fact]
    public void While_a_bought_item_is_placed_finished_buildings_take_no_taps()
    {
        using var game = new FarmGame();
        // The collider that takes taps on a finished building. It must be off while the purchase
        // is in hand and come back on after a cancel.
        var box = game.ById(8).GetComponent<ActiveBuilding>()!.boxActive!;
        Assert.True(box.enabled);
        EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, DataManager.ShopAsset!.GetItem("HS_1")!);
        game.Host.RunFrame();
        Assert.False(box.enabled);
        game.Host.PressKey(KeyCode.Escape);
        Assert.True(box.enabled);
    }
}
