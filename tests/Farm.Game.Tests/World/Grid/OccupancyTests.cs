/*
 * Checks how the farm grid tracks free and taken cells: whether a box may be taken, how a road
 * claims and releases its cell, and in which order a block of tiles is read. The tests build their
 * own FarmGame and ask its grid directly, without pointer or key input.
 */
using Farm.Engine;
using Farm.Game.Scenes.Farm;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.World.Grid;

public class OccupancyTests
{
    /// <summary>
    /// Columns are a label, the box origin, its size and the expected answer. At (8, 6) a 2 x 2 box
    /// covers x 8 and 9; one step right it reaches x 10 and fails. A box with no cells has none
    /// that could fail, so it passes even far outside the farm.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> Boxes => new()
    {
        { "free ground", -4, -12, 2, 2, true },
        { "inside the far corner", 8, 6, 2, 2, true },
        { "one cell past the right edge", 9, 6, 2, 2, false },
        { "one cell past the bottom edge", -14, -17, 2, 2, false },
        { "over a locked parcel", 10, 0, 1, 1, false },
        { "overlapping a wheat field by one cell", 2, 0, 2, 2, false },
        { "no cells", 100, 100, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_can_be_taken_only_when_every_cell_is_free_ground(string what, int x, int y, int sx, int sy, bool free)
    {
        using var game = new FarmGame();
        Assert.True(free == game.Grid.CanTakeArea(new BoundsInt(x, y, 0, sx, sy, 1)), what);
    }

    [Fact]
    public void Road_cells_are_taken_and_freed_one_by_one()
    {
        using var game = new FarmGame();
        var g = game.Grid;
        var cell = new Vector3Int(-4, -12, 0);
        Assert.True(g.CanPlacedRoad(cell));
        g.PlacedRoad(cell);
        Assert.False(g.CanPlacedRoad(cell));
        // The box covers x -5 to -4 and y -13 to -12, so the road is just its top right cell; one
        // taken cell is enough to refuse the box.
        Assert.False(g.CanTakeArea(new BoundsInt(-5, -13, 0, 2, 2, 1)));
        g.ClearRoad(cell);
        Assert.True(g.CanTakeArea(new BoundsInt(-5, -13, 0, 2, 2, 1)));
        Assert.False(g.CanPlacedRoad(new Vector3Int(FarmLayout.Buildable.xMax, 0, 0)));
    }

    [Fact]
    public void Block_reads_come_in_box_order_x_fastest()
    {
        using var game = new FarmGame();
        var map = game.Grid.tempmap;
        var marked = GridBuildingSystem.TileOf(TileType.Red);
        map.SetTile(new Vector3Int(31, 40, 0), marked);
        var tiles = GridBuildingSystem.GetTilesBlock(new BoundsInt(30, 40, 0, 2, 2, 1), map);
        // The marked cell (31, 40) is second in the first row, hence index 1. Reading y fastest
        // would put it at index 2.
        Assert.Equal(new[] { false, true, false, false }, tiles.Select(t => ReferenceEquals(t, marked)).ToArray());
    }
}
