/*
 * Drives the moving and buying of buildings on the grid through simulated pointer and key input. A
 * lifted or freshly bought building is held in GridBuildingSystem.TempBuilding until Return places
 * it, or Escape or a right click cancels. While it is held, the highlight cells show whether it
 * fits, and the occupancy cells show what the placed buildings cover. The tests follow both maps,
 * the saved position and scale, the drawing order and the coins.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.World.Grid;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.World.Buildings;

public class MoveBuildingTests
{
    private const int HouseId = 9; // "HS_2", a 2 x 2 house at (-10, -5)

    /// <summary>
    /// Checks the four cells of a 2 x 2 building from its lowest corner: (-4, -12) stands for x -4
    /// to -3 and y -12 to -11.
    /// </summary>
    private static void AssertFootprint(FarmGame g, int x, int y, TileType highlight)
    {
        for (int dx = 0; dx < 2; dx++)
            for (int dy = 0; dy < 2; dy++)
                Assert.Equal(highlight, g.Highlight(x + dx, y + dy));
    }

    [Fact]
    public void Lift_drag_to_free_and_blocked_cells_rotate_cancel_then_move_again_and_keep_it_after_a_restart()
    {
        var save = new KeptStore();
        using (var game = new FarmGame(save))
        {
            var house = game.ById(HouseId);
            game.Lift(house);
            Assert.Same(house, GridBuildingSystem.TempBuilding);
            Assert.False(house.placed);
            // The two maps use the colours differently. In the occupancy map White is free and
            // Green is taken; in the highlight map Green fits, Red is blocked and Empty is not
            // marked.
            Assert.Equal(TileType.White, game.Occupancy(-10, -5));
            Assert.True(UIMove.IsShown);
            Assert.Equal("Middle", house.GetComponent<SpriteOrder>()!.sprites[0].sortingLayerName);

            game.DragTo(house, -4, -12);
            Assert.Equal(new Vector3Int(-4, -12, 0), house.area.position);
            AssertFootprint(game, -4, -12, TileType.Green);

            // Half over the feed mill at (4..6, 2..4): the covered cells turn red, the rest stay green.
            game.DragTo(house, 3, 1);
            // At (3, 1) the house covers x 3 to 4 and y 1 to 2, and of these cells just (4, 2)
            // belongs to the mill.
            Assert.Equal(TileType.Green, game.Highlight(3, 1));
            Assert.Equal(TileType.Red, game.Highlight(4, 2));
            // The marks of the previous position must be wiped when the house moves on, or they
            // would pile up along the drag.
            Assert.Equal(TileType.Empty, game.Highlight(-4, -12));
            // Return on a blocked spot places nothing: it shows one message and the house stays
            // lifted.
            game.Host.PressKey(KeyCode.Return);
            Assert.Equal("Not enough space!", game.Toasts.Single());
            Assert.Same(house, GridBuildingSystem.TempBuilding);

            // R mirrors the house by turning the sign of its x scale; cancelling below has to undo
            // this as well as the position.
            game.Host.PressKey(KeyCode.R);
            Assert.Equal(-1f, house.transform.localScale.x);

            // Key down and key up are sent apart so that the frames between them can be checked.
            // IsPlacing must outlast the held key, or the same Escape would also count as a back
            // press.
            game.Host.Context.Input.KeyDown(KeyCode.Escape);
            game.Host.RunFrame();
            Assert.True(GridBuildingSystem.IsPlacing, "the cancelling Escape is not a back press");
            game.Host.RunFrame();
            Assert.True(GridBuildingSystem.IsPlacing, "not while it is held either");
            game.Host.Context.Input.KeyUp(KeyCode.Escape);
            game.Host.RunFrames(2);
            Assert.False(GridBuildingSystem.IsPlacing);
            Assert.Null(GridBuildingSystem.TempBuilding);
            Assert.True(house.placed);
            Assert.Equal(new Vector3Int(-10, -5, 0), house.area.position);
            Assert.Equal(1f, house.transform.localScale.x);
            Assert.Equal(TileType.Green, game.Occupancy(-10, -5));
            // The house hovered over this mill cell before the cancel. It must still be taken, so
            // cancelling may clear highlights but not another building's occupancy.
            Assert.Equal(TileType.Green, game.Occupancy(4, 2));
            Assert.All(new[] { (3, 1), (4, 2), (-4, -12) }, c => Assert.Equal(TileType.Empty, game.Highlight(c.Item1, c.Item2)));
            Assert.False(UIMove.IsShown);
            Assert.Equal("Default", house.GetComponent<SpriteOrder>()!.sprites[0].sortingLayerName);

            game.Lift(house);
            // Its own former cells count as free while it is lifted.
            game.DragTo(house, -10, -4);
            // The old footprint was y -5 to -4 and this one is y -4 to -3, so they share the row
            // at -4.
            AssertFootprint(game, -10, -4, TileType.Green);
            game.DragTo(house, -4, -12);
            game.Host.PressKey(KeyCode.R);
            game.Host.PressKey(KeyCode.Return);
            Assert.Null(GridBuildingSystem.TempBuilding);
            Assert.Equal(TileType.White, game.Occupancy(-10, -5));
            // This is the corner opposite (-4, -12), which shows that the whole footprint was
            // taken and not just its first cell.
            Assert.Equal(TileType.Green, game.Occupancy(-3, -11));
            Assert.Equal(-4, PlayerPrefSave.GetAreaX(HouseId));
            Assert.Equal(-1f, PlayerPrefSave.GetLocalScaleX(HouseId));
        }
        using var again = new FarmGame(save);
        var restored = again.ById(HouseId);
        Assert.Equal(new Vector3Int(-4, -12, 0), restored.area.position);
        Assert.Equal(-1f, restored.transform.localScale.x);
        Assert.Equal(TileType.Green, again.Occupancy(-4, -12));
        Assert.Equal(TileType.White, again.Occupancy(-10, -5));
    }

    [Fact]
    public void A_short_press_or_one_that_wanders_shows_no_marker_and_a_right_click_cancels()
    {
        using var game = new FarmGame();
        var house = game.ById(HouseId);
        // Too short a hold, although the pointer stays still.
        game.Host.Hold(game.ScreenOfBody(house), 0.3f);
        Assert.Null(GameObject.FindObjectOfType<UIUpMove>());
        var p = game.ScreenOfBody(house);
        // Held for 0.8 seconds, long enough for a marker, so it is the 60-pixel movement that must
        // prevent it.
        game.Host.Drag(p, p + new Vector2(60, 0), 0.8f);
        Assert.Null(GameObject.FindObjectOfType<UIUpMove>());

        game.Lift(house);
        game.DragTo(house, -4, -12);
        game.Host.Tap(new Vector2(100, 100), button: 1);
        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.Equal(new Vector3Int(-10, -5, 0), house.area.position);
    }

    [Fact]
    public void Objects_lower_on_the_screen_are_drawn_in_front()
    {
        using var game = new FarmGame();
        var low = game.ById(8).GetComponent<SpriteOrder>()!;   // HS_1 at (-10, -7)
        var high = game.ById(HouseId).GetComponent<SpriteOrder>()!;
        Assert.True(low.sprites[0].sortingOrder > high.sprites[0].sortingOrder);

        game.Lift(high.GetComponent<Building>()!);
        // At y -10 the house is now below the one at -7, so the order of the two has to turn round
        // once it is placed.
        game.DragTo(high.GetComponent<Building>()!, -10, -10);
        game.Host.PressKey(KeyCode.Return);
        Assert.True(high.sprites[0].sortingOrder > low.sprites[0].sortingOrder);
        // The sorting layer counts before the order within it, so the house must leave the layer
        // it had while lifted.
        Assert.Equal("Default", high.sprites[0].sortingLayerName);
    }

    [Fact]
    public void A_purchase_is_paid_on_OK_gets_the_next_id_and_a_cancelled_one_costs_nothing()
    {
        using var game = new FarmGame();
        var shop = DataManager.ShopAsset!;
        var item = shop.GetItem("HS_5")!;
        int coins = CoinManager.totalCoin = 5000;

        // Posts the event with the shop item as its payload; one frame later the new building is
        // lifted and not yet paid for.
        EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, item);
        game.Host.RunFrame();
        var bought = GridBuildingSystem.TempBuilding!;
        game.Host.PressKey(KeyCode.Escape);
        Assert.True(bought.destroyed || bought.gameObject.destroyed);
        Assert.Equal(coins, CoinManager.totalCoin);
        // The starter farm counts 11 objects, and the cancelled purchase must not use up a number.
        Assert.Equal(11, PlayerPrefSave.TotalObject);

        // Too few coins do not stop the building from being lifted. The price is checked when
        // Return is pressed.
        CoinManager.totalCoin = 10;
        EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, item);
        game.Host.RunFrame();
        bought = GridBuildingSystem.TempBuilding!;
        game.DragTo(bought, -4, -12);
        game.Host.PressKey(KeyCode.Return);
        Assert.Equal("Not enought coin!", game.Toasts.Last());
        Assert.Equal(11, PlayerPrefSave.TotalObject);

        CoinManager.totalCoin = coins;
        // The refused building stayed lifted at the same cells, so once the coins are back a
        // second Return buys it without another drag.
        game.Host.PressKey(KeyCode.Return);
        Assert.Null(GridBuildingSystem.TempBuilding);
        Assert.Equal(coins - item.price, CoinManager.totalCoin);
        Assert.Equal(12, PlayerPrefSave.TotalObject);
        Assert.Equal("HS_5", PlayerPrefSave.GetTypeObject(12));
        Assert.Equal(1, item.countBuild);
        var site = bought.GetComponent<ActiveBuilding>()!;
        Assert.True(site.IsSite);
        Assert.True(site.objWait!.ActiveSelf);
        // Placing the house starts a site, which reserves its people at once.
        Assert.Equal(item.people, PlayerPrefSave.BuildMaxPeople);
    }
}
