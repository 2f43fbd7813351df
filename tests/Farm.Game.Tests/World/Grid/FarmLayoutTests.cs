/*
 * Checks how the starter farm is laid out, stored and rebuilt. Starting a FarmGame builds the
 * farm, and the tests then compare three views of it: the saved values in PlayerPrefs, the
 * Building objects and the tile occupancy of the grid. FarmLayout supplies the design positions of
 * the scene objects. Tests about later runs pass a KeptStore, so that the second start reads what
 * an earlier one saved.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Scenes.Farm;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.World.Grid;

public class FarmLayoutTests
{
    /// <summary>
    /// The cells of the building's current footprint, so the result follows the building when it
    /// moves.
    /// </summary>
    private static IEnumerable<Vector3Int> Cells(Building b) => b.area.allPositionsWithin;

    [Fact]
    public void A_new_farm_starts_with_six_wheat_fields_a_feed_mill_and_four_houses_the_last_mirrored()
    {
        using var game = new FarmGame();
        // Six fields, one feed mill and four houses make 11.
        Assert.Equal(11, PlayerPrefSave.TotalObject);
        Assert.Equal(1, PlayerPrefSave.FirstGame);
        Assert.Equal(6, game.Buildings("Fm_1").Length);
        Assert.Single(game.Buildings("Ft_1"));
        foreach (var h in new[] { "HS_1", "HS_2", "HS_3", "HS_4" }) Assert.Single(game.Buildings(h));

        // Ids follow the order of creation and later lookups depend on them. The scale of -1 on
        // building 11 is a flip along x, which is the mirrored house.
        var expected = new (int id, string type, int x, int y, float scale)[]
        {
            (1, "Fm_1", 0, 1, 1), (2, "Fm_1", 2, 2, 1), (3, "Fm_1", 0, 2, 1), (4, "Fm_1", 2, 1, 1), (5, "Fm_1", 1, 1, 1),
            (6, "Fm_1", 1, 2, 1), (7, "Ft_1", 4, 2, 1), (8, "HS_1", -10, -7, 1), (9, "HS_2", -10, -5, 1), (10, "HS_3", 1, -13, 1),
            (11, "HS_4", -8, -2, -1),
        };
        foreach (var (id, type, x, y, scale) in expected)
        {
            Assert.Equal(type, PlayerPrefSave.GetTypeObject(id));
            var b = game.ById(id);
            Assert.Equal(type, b.gameObject.name);
            Assert.True(b.placed, type + " " + id + " stands");
            Assert.Equal(new Vector3Int(x, y, 0), b.area.position);
            Assert.Equal(scale, b.transform.localScale.x);
            Assert.Equal(1, PlayerPrefs.GetInt("unlock_house" + id, 0));
            // Green in the occupancy map marks a taken cell; White, in the tests below, marks a
            // free one.
            Assert.All(Cells(b), c => Assert.Equal(TileType.Green, game.Occupancy(c.x, c.y)));
        }
        Assert.Equal("Wheat", PlayerPrefSave.GetSeed(1));
        Assert.True(PlayerPrefs.HasKey("Seed:7"));
        // The stored count is 4 although six fields stand; the shop works from this count, not
        // from the number of objects.
        Assert.Equal(4, PlayerPrefs.GetInt("countBuild" + "Land", 0));
        Assert.Equal(5 + 8 + 10 + 12, PlayerPrefSave.People);
        // No site on the starter farm, and the order balloon has four houses to fly to.
        Assert.All(game.Grid.GetComponentsInChildren<ActiveBuilding>(), a => Assert.False(a.IsSite));
        Assert.Equal(4, game.Grid.tfPosHouseOrder.Count);
        // The pick is random, so only membership of the four houses can be asserted.
        Assert.Contains(game.Grid.GetPosOrderRandom()!.gameObject.name, new[] { "HS_1", "HS_2", "HS_3", "HS_4" });
    }

    [Fact]
    public void Scene_objects_take_their_cells_and_parcels_are_not_buildable()
    {
        using var game = new FarmGame();
        foreach (var o in FarmLayout.Objects)
        {
            var b = game.ById(o.id);
            // Only the object's origin cell is looked up, and its answer is then expected for the
            // whole footprint. Off the buildable ground the cells stay Empty, even under an
            // object.
            bool onFarm = FarmLayout.Buildable.Contains(new Vector3Int(o.x, o.y, 0));
            Assert.Equal(new Vector3Int(o.x, o.y, 0), new Vector3Int(PlayerPrefSave.GetAreaX(o.id), PlayerPrefSave.GetAreaY(o.id), 0));
            Assert.All(Cells(b), c => Assert.Equal(onFarm ? TileType.Green : TileType.Empty, game.Occupancy(c.x, c.y)));
        }
        foreach (var p in FarmLayout.Parcels())
            Assert.All(p.allPositionsWithin, c => Assert.Equal(TileType.Empty, game.Occupancy(c.x, c.y)));
        // A buildable free cell for contrast: it shows that Empty is not simply what the map gives
        // everywhere.
        Assert.Equal(TileType.White, game.Occupancy(-12, -14));
    }

    [Fact]
    public void The_starter_farm_is_written_once_and_a_restart_rebuilds_the_same_farm()
    {
        var save = new KeptStore();
        // The first game is disposed before the second starts. Deleting field 3, which stood at
        // (0, 2), leaves a mark that a second writing of the starter farm would wipe out.
        using (var first = new FarmGame(save)) PlayerPrefSave.DeleteBuilding(3);
        using var second = new FarmGame(save);
        // Still 11 after the deletion: the total is not lowered, so the remaining ids stay within
        // it.
        Assert.Equal(11, PlayerPrefSave.TotalObject);
        Assert.Equal(5, second.Buildings("Fm_1").Length);
        Assert.Equal(TileType.White, second.Occupancy(0, 2));
        // 5 + 8 + 10 + 12 = 35, so the restart has not added the residents again.
        Assert.Equal(35, PlayerPrefSave.People);
    }

    [Fact]
    public void A_scene_object_without_a_stored_cell_gets_its_design_cell_on_a_later_run_and_a_stored_cell_is_kept()
    {
        var main = FarmLayout.Objects.Single(o => o.name == "MainHouse");
        var silo = FarmLayout.Objects.Single(o => o.name == "Silo");
        var save = new KeptStore();
        // The callback fills the store before the farm is built, so the farm starts from these
        // values.
        using var game = new FarmGame(save, () =>
        {
            // A save of an earlier run that has the silo moved but never stored the main house's cell; the
            // first-run flag is still up (that run crashed before its clean quit).
            PlayerPrefs.SetInt("AreaX" + silo.id, -12);
            PlayerPrefs.SetInt("AreaY" + silo.id, 0);
        });
        Assert.Equal(new Vector3Int(main.x, main.y, 0), game.ById(main.id).area.position);
        // The design cell is also written back to the save, not just used for this run.
        Assert.Equal(main.x, PlayerPrefSave.GetAreaX(main.id));
        var moved = game.ById(silo.id);
        Assert.Equal(new Vector3Int(-12, 0, 0), moved.area.position);
        Assert.Equal(TileType.Green, game.Occupancy(-12, 0));
        // The silo's design cell must be free, or the building would hold ground in two places.
        Assert.Equal(TileType.White, game.Occupancy(silo.x, silo.y));
    }

    [Fact]
    public void Trees_sort_by_their_own_depth_among_the_buildings_and_parcel_covers_lie_behind_them()
    {
        using var game = new FarmGame();
        var house = game.ById(FarmLayout.Objects.Single(o => o.name == "MainHouse").id).GetComponent<SpriteOrder>()!;
        var all = GameObject.FindObjectsOfType<SpriteOrder>();
        var trees = all.Where(o => o.gameObject.name.StartsWith("Dc_2_", StringComparison.Ordinal)).ToArray();
        // Without this the loop below would pass on an empty list.
        Assert.NotEmpty(trees);
        // Depth is the object's y less its own offset, so sprites of different heights are
        // compared at a matching point.
        float houseDepth = house.transform.position.y - house.offSetY;
        foreach (var o in trees)
        {
            float depth = o.transform.position.y - o.offSetY;
            // Orders step every hundredth of a unit: a tree within one step of the house may draw either way.
            if (Math.Abs(depth - houseDepth) < 0.01f) continue;
            bool lower = depth < houseDepth;
            // The comparison > binds tighter than ==, so this reads as lower == (tree order >
            // house order): a tree lower on the screen is drawn in front, a higher one behind.
            Assert.True(lower == o.sprites[0].sortingOrder > house.sprites[0].sortingOrder, o.gameObject.name + " at " + o.transform.position);
        }
        var garbage = game.ById(FarmLayout.Objects.Single(o => o.name == "Garbage").id).GetComponent<SpriteOrder>()!;
        Assert.All(all.Where(o => o.gameObject.name == "Cover"), c => Assert.True(c.sprites[0].sortingOrder < garbage.sprites[0].sortingOrder));
    }
}
