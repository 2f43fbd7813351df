/*
 * Checks the isometric grid's cell and world conversions, the tiles, colours and bounds a tilemap
 * keeps, and the order in which a tilemap renderer draws. A test creates its HeadlessHost before
 * any GameObject, and `using` disposes it when the test ends. The grid comes from MakeGrid, with
 * the tilemaps as children of its transform. The drawing test passes a RecordingBackend into the
 * host, runs one frame and then reads the recorded sprite draws, so order, tint and position are
 * compared as numbers and not as pixels.
 */
using Farm.Engine.Tests.Rendering;

namespace Farm.Engine.Tests.World;

public class GridTests
{
    /// <summary>
    /// Moves the grid through its transform, so a non-zero origin also tests that the conversions
    /// take the grid's position into account. Callers must have a host running first.
    /// </summary>
    private static Grid MakeGrid(Vector3 origin = default)
    {
        var g = new GameObject("grid").AddComponent<Grid>();
        g.transform.position = origin;
        return g;
    }

    /// <summary>
    /// Negative cells are included because rounding toward zero instead of down would pick the
    /// wrong cell there. For (-7, -3) the corner is x = 3.25 - 4 * 0.5 = 1.25 and y = -1.5 - 10 *
    /// 0.25 = -4, with the centre at y = -3.75.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(-7, -3)]
    [InlineData(12, -9)]
    [InlineData(-40, 55)]
    public void Cell_to_world_and_back_round_trips(int x, int y)
    {
        using var host = new HeadlessHost();
        var grid = MakeGrid(new Vector3(3.25f, -1.5f));
        var cell = new Vector3Int(x, y);
        var corner = grid.CellToWorld(cell);
        var centre = grid.GetCellCenterWorld(cell);
        // Bottom corner at ((x - y) / 2, (x + y) / 4) from the grid origin; centre a quarter unit above it.
        Assert.Equal(3.25f + (x - y) * 0.5f, corner.x, 4);
        Assert.Equal(-1.5f + (x + y) * 0.25f, corner.y, 4);
        Assert.Equal(corner.x, centre.x, 4);
        Assert.Equal(corner.y + 0.25f, centre.y, 4);
        Assert.Equal(cell, grid.WorldToCell(centre));
        // The bottom corner is a point where four diamonds meet, so rounding could give any of
        // them; 0.01 upward lies clearly inside this cell.
        Assert.Equal(cell, grid.WorldToCell(corner + new Vector3(0, 0.01f)));
    }

    // Cell (2, -3): centre at (2.5, -0.0) ... diamond corners: bottom (2.5,-0.25), right (3,0), top (2.5,0.25), left (2,0).
    [Theory]
    [InlineData(2.5f, -0.24f, 2, -3)]  // just above the bottom corner
    [InlineData(2.98f, 0f, 2, -3)]     // just inside the right corner
    [InlineData(2.5f, 0.24f, 2, -3)]   // just below the top corner
    [InlineData(2.02f, 0f, 2, -3)]     // just inside the left corner
    [InlineData(2.76f, 0.11f, 2, -3)]  // inside, near the upper-right edge
    [InlineData(2.76f, 0.14f, 3, -3)]  // across the upper-right edge: the +x neighbour
    [InlineData(2.24f, 0.14f, 2, -2)]  // across the upper-left edge: the +y neighbour
    [InlineData(2.76f, -0.14f, 2, -4)] // across the lower-right edge: the -y neighbour
    [InlineData(2.24f, -0.14f, 1, -3)] // across the lower-left edge: the -x neighbour
    public void World_to_cell_is_exact_near_the_diamond_edges(float wx, float wy, int cx, int cy)
    {
        using var host = new HeadlessHost();
        var grid = MakeGrid();
        // Pins the centre the rows above are measured from: (2 + 3) / 2 = 2.5 and (2 - 3) / 4 +
        // 0.25 = 0.
        Assert.Equal(new Vector3(2.5f, 0f), grid.GetCellCenterWorld(new Vector3Int(2, -3)));
        // A point is inside when |dx| / 0.5 + |dy| / 0.25 is below 1. At (2.76, 0.11) that is 0.52
        // + 0.44 = 0.96, still this cell; at (2.76, 0.14) it is 0.52 + 0.56 = 1.08, the neighbour.
        Assert.Equal(new Vector3Int(cx, cy), grid.WorldToCell(new Vector3(wx, wy)));
    }

    [Fact]
    public void Tilemap_layers_hold_tiles_colours_and_bounds()
    {
        using var host = new HeadlessHost();
        var grid = MakeGrid();
        var ground = new GameObject("ground", grid.transform).AddComponent<Tilemap>();
        var road = new GameObject("road", grid.transform).AddComponent<Tilemap>();
        var grass = new Tile { name = "grass" };
        var dirt = new Tile { name = "dirt" };
        ground.SetTile(new Vector3Int(-2, 1), grass);
        ground.SetTile(new Vector3Int(3, -4), grass);
        ground.SetTile(new Vector3Int(0, 0), dirt);
        // Fills a cell that ground also uses, so the later checks can tell whether the two layers
        // keep separate tiles.
        road.SetTile(new Vector3Int(0, 0), new Tile());
        Assert.Same(grid, ground.layoutGrid);
        // Bounds start at the lowest used x and y and count both end cells: x from -2 to 3 and y
        // from -4 to 1 give 6 by 6, one layer deep.
        Assert.Equal(new BoundsInt(-2, -4, 0, 6, 6, 1), ground.cellBounds);
        // Counts distinct tiles, so grass placed twice counts once; tileCount below counts the
        // three filled cells.
        Assert.Equal(2, ground.GetUsedTilesCount());
        Assert.Equal(3, ground.tileCount);
        Assert.True(road.HasTile(Vector3Int.zero));
        Assert.Same(dirt, ground.GetTile(Vector3Int.zero));

        ground.SetColor(new Vector3Int(3, -4), Color.red);
        ground.SetColor(new Vector3Int(9, 9), Color.red); // empty: ignored
        Assert.Equal(Color.red, ground.GetColor(new Vector3Int(3, -4)));
        Assert.False(ground.HasTile(new Vector3Int(9, 9)));
        ground.SetTile(new Vector3Int(3, -4), null);
        // Setting null removes the tile and the bounds must shrink again: (-2, 1) and (0, 0)
        // remain, giving x -2 to 0 and y 0 to 1, so 3 by 2.
        Assert.Equal(new BoundsInt(-2, 0, 0, 3, 2, 1), ground.cellBounds);
        ground.ClearAllTiles();
        Assert.Equal(0, ground.tileCount);
        Assert.Equal(new Vector3Int(0, 0), ground.cellBounds.size);
        Assert.True(road.HasTile(Vector3Int.zero));
    }

    [Fact]
    public void Tilemap_renderer_draws_far_tiles_first_within_its_sorting_slot()
    {
        var g = new RecordingBackend();
        using var host = new HeadlessHost(new EngineOptions { Graphics = g });
        new GameObject("cam").AddComponent<Camera>();
        var tex = new Texture2D("tiles", 256, 256, null);
        // A sprite on the later "Default" layer made before the map still draws after the whole tile map.
        var s = new GameObject("building").AddComponent<SpriteRenderer>();
        // The 10-pixel source width marks this sprite among the 128-pixel tiles when the draws are
        // sorted out below.
        s.sprite = new Sprite("building", tex, new RectInt(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 128);
        var grid = MakeGrid();
        var go = new GameObject("ground", grid.transform);
        var map = go.AddComponent<Tilemap>();
        var r = go.AddComponent<TilemapRenderer>();
        r.sortingLayerName = "Ground";
        Tile T(string n) => new(new Sprite(n, tex, new RectInt(0, 0, 128, 64), new Vector2(0.5f, 0.5f), 128), n);
        // Tiles go in with the nearest first, so a renderer that simply kept insertion order would
        // fail.
        map.SetTile(new Vector3Int(0, 0), T("near"));
        map.SetTile(new Vector3Int(1, 1), T("far"));
        map.SetTile(new Vector3Int(1, 0), T("midRight"));
        map.SetTile(new Vector3Int(0, 1), T("midLeft"));
        map.SetColor(new Vector3Int(1, 1), new Color(1, 1, 1, 0.5f));
        host.RunFrame();
        var names = g.Draws.Select(d => d.Source.width == 10 ? "building" : "").ToList();
        Assert.Equal(5, g.Draws.Count);
        Assert.Equal("building", names[^1]);
        // Height in the world grows with x + y, so (1, 1) is farthest and must be drawn first, (0,
        // 0) last. The two middle tiles are equally high and their mutual order is left open.
        Assert.Equal(new Vector3Int(1, 1), r.DrawOrder[0]);
        Assert.Equal(new Vector3Int(0, 0), r.DrawOrder[^1]);
        // Only (1, 1) was tinted to half alpha, which ties the renderer's DrawOrder to what the
        // backend really received first.
        Assert.Equal(0.5f, g.Draws[0].Color.a, 3);
        // Each tile's pivot sits at its cell centre.
        var cam = Camera.main!;
        var expected = cam.WorldToScreenPoint(grid.GetCellCenterWorld(new Vector3Int(0, 0)));
        // Index 3 is the last of the four tiles, cell (0, 0), with the building after it. (64, 32)
        // is the middle of the 128x64 source, where its 0.5 pivot falls.
        var drawn = g.Draws[3].Transform.TransformPoint(new Vector2(64, 32));
        Assert.Equal(expected.x, drawn.x, 2);
        // Screen points count y from the bottom while recorded draws count from the top, hence the
        // flip by the screen height.
        Assert.Equal(host.Context.Screen.height - expected.y, drawn.y, 2);
    }
}
