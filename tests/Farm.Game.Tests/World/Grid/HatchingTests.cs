using Farm.Engine;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.World.Grid;

/// <summary>A refused footprint is told apart by its stripes as well as by its red, so colour alone never carries it.</summary>
public class HatchingTests
{
    private const int HouseId = 9; // "HS_2", 2 x 2 at (-10, -5)

    private static bool Striped(FarmGame game, int x, int y) =>
        ReferenceEquals(game.Grid.hatchmap!.GetTile(new Vector3Int(x, y, 0)), GridBuildingSystem.BlockedStripes);

    [Fact]
    public void Stripes_lie_over_exactly_the_refused_cells_and_go_with_the_footprint()
    {
        using var game = new FarmGame();
        var house = game.ById(HouseId);
        game.Lift(house);
        // Over the corner of the wheat fields: one of the four cells is taken.
        game.DragTo(house, -1, 0);
        foreach (var c in house.area.allPositionsWithin)
            Assert.True(Striped(game, c.x, c.y) == (game.Highlight(c.x, c.y) == TileType.Red), "at " + c);
        Assert.True(Striped(game, 0, 1));
        Assert.NotEqual(GridBuildingSystem.TileOf(TileType.Green)!.sprite!.name, GridBuildingSystem.TileOf(TileType.Red)!.sprite!.name);
        Assert.Equal(HatchedCell.Name, GridBuildingSystem.TileOf(TileType.Red)!.sprite!.name);

        // On free ground nothing is striped, neither where the footprint is now nor where it was.
        game.DragTo(house, -5, -3);
        Assert.False(Striped(game, 0, 1));
        foreach (var c in house.area.allPositionsWithin) Assert.False(Striped(game, c.x, c.y), "at " + c);
        game.Host.PressKey(KeyCode.Return);
        Assert.Null(GridBuildingSystem.TempBuilding);
        foreach (var c in house.area.allPositionsWithin) Assert.False(Striped(game, c.x, c.y), "placed, at " + c);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_stripes_cross_the_cell_inside_its_diamond(bool stripesOnly)
    {
        const int w = 132, h = 66;
        var px = HatchedCell.Pixels(w, h, stripesOnly);
        byte Alpha(int x, int y) => px[(y * w + x) * 4 + 3];
        // The corners are outside the diamond.
        Assert.All(new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) }, c => Assert.Equal(0, Alpha(c.Item1, c.Item2)));
        // Across the middle, away from the rim, two stripes or more with gaps between: a pattern, not a flat tint.
        int turns = 0;
        bool wasStripe = false;
        byte gapAlpha = 255;
        for (int x = 20; x < w - 20; x++)
        {
            var i = (h / 2 * w + x) * 4;
            bool stripe = px[i] < 0xC0 && Alpha(x, h / 2) > 150;
            if (x > 20 && stripe != wasStripe) turns++;
            if (!stripe) gapAlpha = Math.Min(gapAlpha, Alpha(x, h / 2));
            wasStripe = stripe;
        }
        Assert.True(turns >= 4, $"{turns} turns between stripes and gaps");
        // The full cell is see-through red between its stripes; the overlay leaves the building seen there.
        if (stripesOnly) Assert.Equal(0, gapAlpha);
        else Assert.InRange(gapAlpha, 100, 140);
    }
}
