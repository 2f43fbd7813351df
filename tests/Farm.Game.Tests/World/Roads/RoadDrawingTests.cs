/*
 * Draws roads on the booted farm through the decoration popup and drags over the ground, and
 * checks that the road tilemap, the grid's free cells and the layout file agree. A tool is picked,
 * a drag paints a run that is still provisional, then Done keeps it, while Cancel, Escape or a
 * second press of the decoration button drops it. Each test has a folder of its own, given to the
 * game as its data path, so saved layouts never meet. Files that a test prepares must be written
 * before the boot, which reads them.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Progression;
using Farm.Game.Scenes.Farm;
using Farm.Game.Tests.Production;
using Farm.Game.UI.Animation;
using Farm.Game.UI.Routing;
using Farm.Game.World.Grid;
using Farm.Game.World.Roads;

namespace Farm.Game.Tests.World.Roads;

/// <summary>Drawing roads on the whole game's farm: the popup's buttons, drags over the farm, the file, a restart.</summary>
public sealed class RoadDrawingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each one gets a fresh
    /// folder name.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "farm-roads-" + Guid.NewGuid().ToString("N"));

    public RoadDrawingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an input or output error does not fail the
        // test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// These are read anew on each use, because one test boots two games in turn and must not hold
    /// on to objects of the first.
    /// </summary>
    private static DrawRoad Draw => DrawRoad.instance!;
    private static GridBuildingSystem Grid => GridBuildingSystem.instance!;
    private static UIDecor Decor => (UIDecor)PopupRouter.Get(RoutedPopup.Decor)!;

    private static Vector2 ScreenOf(Vector3Int cell) => FarmPlay.Screen(Draw.targetTilemap.GetCellCenterWorld(cell));

    /// <summary>
    /// Giving the same cell twice paints that one cell.
    /// </summary>
    private static void DragOver(BootHost game, Vector3Int from, Vector3Int to) =>
        game.Host.Drag(ScreenOf(from), ScreenOf(to), 0.6f);

    /// <summary>
    /// Null means no road on the cell; otherwise the tile's name can be compared with the layout's
    /// own names.
    /// </summary>
    private static string? Road(Vector3Int c) => Draw.targetTilemap.GetTile(c)?.name;

    private static Vector3Int C(int x, int y) => new(x, y, 0);

    private static int RoadGoal => AchievementTracker.Asset!.OfKind("road").First().countAchire;

    /// <summary>The row the play-through paints, on free ground between the order board and the market.</summary>
    private static IEnumerable<Vector3Int> Row() => Enumerable.Range(0, 4).Select(x => C(x, -7));

    /// <summary>Opens the popup from the HUD's decoration button and picks a tool, as a player does.</summary>
    private static void PickTool(BootHost game, Func<UIDecor, Button?> tool)
    {
        // The tool is passed as a function so that its button is looked up only after the popup
        // has opened. The waits let each panel appear before the next click.
        game.Click(game.Scene.Hud.transform.Find("BtnMove")!.GetComponent<Button>()!);
        game.Seconds(0.6f);
        game.Click(Decor.btnRoad!);
        game.Seconds(0.2f);
        game.Click(tool(Decor)!);
        game.Seconds(0.2f);
    }

    [Fact]
    public void Painting_cancel_paint_again_done_erase_and_a_restart_keeps_what_was_confirmed()
    {
        // Both boots share this store and the same folder, so the second game starts from what the
        // first one saved.
        var store = new KeptStore();
        Vector3Int a = C(0, -7), b = C(3, -7), corner = C(3, -8);
        using (var game = FarmPlay.Farm(store, dataPath: dir))
        {
            // The cell to the right of the row must hold no road as well, since it would join the
            // row's end and change the number of the piece checked below.
            Assert.True(Row().All(Grid.CanPlacedRoad) && Grid.CanPlacedRoad(corner) && !Grid.IsRoadCell(C(4, -7)), "the test's cells must start as free ground");
            int laid = RoadGoal;
            PickTool(game, d => d.btnRoadAsphalt);
            Assert.True(Decor.IsDrawing);
            Assert.Equal(TypeShow.All, game.Scene.Hud.Layout);
            // The drag has to paint and not pan, so the camera must be found at the same place
            // after it.
            var camera = Camera.main!.transform.position;
            DragOver(game, a, b);
            Assert.Equal(camera, Camera.main!.transform.position);
            foreach (var c in Row()) Assert.Equal(RoadLayout.Asphalt, Road(c));

            // Cancelling removes the tiles, leaves the goal and the grid as they were, and writes
            // no file.
            game.Click(Decor.btnCancel!);
            game.Seconds(0.2f);
            foreach (var c in Row()) Assert.Null(Road(c));
            Assert.Equal(laid, RoadGoal);
            Assert.True(Grid.CanPlacedRoad(a));
            Assert.False(File.Exists(Path.Combine(dir, DrawRoad.FileName)));

            // Asphalt along the row, then dirt round the corner: the pieces join as they are painted.
            game.Click(Decor.btnRoadAsphalt!);
            game.Seconds(0.2f);
            DragOver(game, a, b);
            game.Click(Decor.btnDone!);
            game.Seconds(0.2f);
            // The goal counts cells when they are confirmed, not when they are painted: the
            // cancelled run added nothing and this one adds its four.
            Assert.Equal(laid + 4, RoadGoal);
            game.Click(Decor.btnRoadLand!);
            game.Seconds(0.2f);
            DragOver(game, corner, corner);
            // The joined pieces are drawn on a tilemap of their own, which needs frames to follow
            // the painted cells.
            game.Frames(2);
            var pieces = Draw.GetComponent<RoadPieces>()!.target!;
            // The end of the row joins the road behind it (x - 1, bit 4) and the dirt below it (y - 1, bit 2).
            Assert.Equal("road_asphalt_6", pieces.GetTile(b)!.sprite!.name);
            // The corner at (3, -8) meets the row only through the cell above it, which gives 8.
            // Asphalt and dirt join each other, so the kind of the neighbour does not matter.
            Assert.Equal("road_dirt_8", pieces.GetTile(corner)!.sprite!.name);
            game.Click(Decor.btnDone!);
            game.Seconds(0.2f);
            Assert.False(Grid.CanPlacedRoad(a));
            Assert.False(Grid.CanPlacedRoad(corner));
            Assert.Equal(laid + 5, RoadGoal);
            Assert.Contains(game.Logs, l => l.StartsWith("SetBuildRoad "));

            // Erase one cell of the row and confirm: its cell is free again, the others stay.
            game.Click(Decor.btnDelete!);
            game.Seconds(0.2f);
            DragOver(game, C(1, -7), C(1, -7));
            game.Click(Decor.btnDone!);
            game.Seconds(0.2f);
            Assert.Null(Road(C(1, -7)));
            // Erasing a confirmed road does not take its cell off the goal, so the count stays at
            // 4 + 1.
            Assert.Equal(laid + 5, RoadGoal);
            Assert.True(Grid.CanPlacedRoad(C(1, -7)));
            Assert.False(Grid.CanPlacedRoad(C(2, -7)));
            // No temporary file may stay beside the layout once saving is over.
            Assert.False(File.Exists(Path.Combine(dir, DrawRoad.FileName + ".tmp")));
            game.Click(Decor.btnBackDecor!);
            game.Seconds(0.2f);
            game.Click(Decor.btnClose!);
            game.Seconds(0.8f);
            Assert.Equal(TypeShow.Idle, game.Scene.Hud.Layout);
        }

        // The first game has been disposed of by now, so everything found here came from the store
        // and the folder.
        using (var again = FarmPlay.Farm(store, dataPath: dir))
        {
            // Past the parcels opening their land and the farm being rebuilt from its records.
            again.Seconds(3f);
            Assert.Equal(RoadLayout.Asphalt, Road(C(0, -7)));
            Assert.Null(Road(C(1, -7)));
            Assert.Equal(RoadLayout.Asphalt, Road(C(2, -7)));
            Assert.Equal(RoadLayout.Dirt, Road(corner));
            foreach (var c in new[] { C(0, -7), C(2, -7), C(3, -7), corner })
                Assert.False(Grid.CanTakeArea(new BoundsInt(c.x, c.y, 0, 1, 1, 1)), "a building could stand on the road at " + c);
            Assert.True(Grid.CanPlacedRoad(C(1, -7)));

            // An opening parcel frees its whole footprint after the roads took their cells: the roads keep them.
            Grid.DeleteArea(new BoundsInt(-1, -9, 0, 5, 4, 1));
            Assert.False(Grid.CanPlacedRoad(C(2, -7)));
            Assert.False(Grid.CanPlacedRoad(corner));
            Assert.True(Grid.CanPlacedRoad(C(1, -7)));
        }
    }

    [Fact]
    public void A_road_is_refused_under_a_building_and_on_locked_land()
    {
        using var game = FarmPlay.Farm(dataPath: dir);
        var house = FarmLayout.Objects.First(o => o.type == TypeObject.MainHouse);
        // One cell in from the corner on both axes, to land inside the footprint; the locked cell
        // is chosen the same way.
        var underHouse = C(house.x + 1, house.y + 1);
        var locked = FarmLayout.Parcels()[0].position + new Vector3Int(1, 1, 0);
        PickTool(game, d => d.btnRoadAsphalt);
        // Counts exact log lines. Comparing the count before and after shows that a drag resting
        // on one cell is refused once, not once per frame.
        int Refusals(string line) => game.Logs.Count(l => l == line);
        foreach (var cell in new[] { underHouse, locked })
        {
            int before = Refusals("not can RoadAsphalt");
            DragOver(game, cell, cell);
            Assert.Null(Road(cell));
            Assert.Equal(before + 1, Refusals("not can RoadAsphalt"));
        }
        // The tool is set and the cell painted directly, without the popup, to check that the
        // refusal names the tool in use.
        Draw.actionTileMap = ActionTileMap.RoadLand;
        int dirtBefore = Refusals("not can RoadLand");
        Draw.Paint(underHouse);
        Assert.Equal(dirtBefore + 1, Refusals("not can RoadLand"));
    }

    [Fact]
    public void Escape_while_drawing_drops_the_run_and_gives_the_farm_back()
    {
        using var game = FarmPlay.Farm(dataPath: dir);
        PickTool(game, d => d.btnRoadLand);
        DragOver(game, C(1, -7), C(3, -7));
        Assert.Equal(RoadLayout.Dirt, Road(C(2, -7)));
        // A single Escape has to do it all: drop the unconfirmed run, close the popup, bring the
        // HUD back and unlock the camera.
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.8f);
        Assert.Null(Road(C(2, -7)));
        Assert.False(Draw.isDrawn);
        Assert.False(Decor.IsShown);
        Assert.Equal(TypeShow.Idle, game.Scene.Hud.Layout);
        Assert.False(global::Farm.Game.World.Cameras.TouchCamera.Instance!.isLocked);
    }

    [Fact]
    public void The_decoration_button_pressed_again_while_drawing_drops_the_run_so_that_Escape_gives_the_farm_back()
    {
        using var game = FarmPlay.Farm(dataPath: dir);
        PickTool(game, d => d.btnRoadLand);
        DragOver(game, C(1, -7), C(3, -7));
        // The HUD stays up while drawing, so its decoration button can be pressed again over the tools.
        game.Click(game.Scene.Hud.transform.Find("BtnMove")!.GetComponent<Button>()!);
        game.Seconds(0.6f);
        // The second press alone ends the drawing and removes the run, before Escape closes the
        // popup.
        Assert.False(Draw.isDrawn);
        Assert.Null(Road(C(2, -7)));
        game.Host.PressKey(KeyCode.Escape);
        game.Seconds(0.8f);
        Assert.False(Decor.IsShown);
        Assert.False(Draw.isDrawn);
        Assert.False(global::Farm.Game.World.Cameras.TouchCamera.Instance!.isLocked);
        // The farm is the player's again: a drag on the ground paints nothing.
        DragOver(game, C(1, -8), C(3, -8));
        Assert.Null(Road(C(2, -8)));
    }

    /// <summary>
    /// The first two texts hold no layout and count as missing. The others count as damaged: JSON
    /// cut short, two tiles with only one position, and a list where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("{\"tiles\": [\"RoadAsphalt\"], \"poses_x\": [")]
    [InlineData("{\"tiles\": [\"RoadAsphalt\", \"RoadLand\"], \"poses_x\": [1], \"poses_y\": [2]}")]
    [InlineData("[1, 2, 3]")]
    public void A_missing_or_damaged_file_gives_the_base_roads(string text)
    {
        var path = Path.Combine(dir, DrawRoad.FileName);
        File.WriteAllText(path, text);
        using var game = FarmPlay.Farm(dataPath: dir);
        var first = RoadLayout.BaseRoads();
        // Tiles and coordinates are parallel lists, so index 0 in all three describes the first
        // base road.
        Assert.Equal(first.tiles[0], Road(C(first.poses_x[0], first.poses_y[0])));
        Assert.False(Grid.CanPlacedRoad(C(first.poses_x[0], first.poses_y[0])));
        bool damaged = text.Trim() is not ("" or "{}");
        // The copy set aside must exist for damaged text and must not exist for an empty layout.
        Assert.Equal(damaged, File.Exists(path + ".damaged"));
        if (damaged)
        {
            Assert.Equal(text, File.ReadAllText(path + ".damaged"));
            Assert.Contains(game.Logs, l => l.Contains("is damaged"));
        }
    }

    [Theory]
    [InlineData("en", "truncated")]
    [InlineData("vi", "truncated")]
    [InlineData("en", "random bytes")]
    [InlineData("en", "a folder in its place")]
    public void A_road_file_that_cannot_be_read_is_kept_aside_told_once_and_the_roads_can_be_drawn_and_saved_again(string language, string damage)
    {
        var path = Path.Combine(dir, DrawRoad.FileName);
        byte[]? bytes = null;
        // The random bytes come from a fixed formula, so each run sees the same ones; i = 1 gives
        // 7919 % 251 = 138. In the last case bytes stays null and a folder takes the file's name,
        // with a subfolder that shows whether its content was kept.
        switch (damage)
        {
            case "truncated": bytes = System.Text.Encoding.UTF8.GetBytes("{\"tiles\": [\"RoadAsphalt\", \"RoadLand\"], \"poses_x\": [1, 2], \"po"); break;
            case "random bytes": bytes = Enumerable.Range(0, 3000).Select(i => (byte)(i * 7919 % 251)).ToArray(); break;
            default: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
        }
        if (bytes is not null) File.WriteAllBytes(path, bytes);

        // Booted directly instead of through the usual helper, because the language has to be
        // chosen at the start.
        using var game = new BootHost(options: new global::Farm.Game.Boot.GameStartOptions { Language = language }, dataPath: dir,
            beforeBoot: () => { PlayerPrefSave.IsFirtOpen = false; PlayerPrefSave.IsTutorial = false; });
        game.BootToFarm();
        var told = global::Farm.Game.UI.Hud.UIToast.CurrentText;
        Assert.Equal(LanguegesAsset.GetName(DrawRoad.RoadsKeptAsideText), told);
        // The check above would also pass if the look-up returned the key untranslated, so
        // Vietnamese must differ from the key.
        if (language == "vi") Assert.NotEqual(DrawRoad.RoadsKeptAsideText, told);
        if (bytes is not null) Assert.Equal(bytes, File.ReadAllBytes(path + ".damaged"));
        else Assert.True(Directory.Exists(Path.Combine(path + ".damaged", "inside")));
        var first = RoadLayout.BaseRoads();
        Assert.Equal(first.tiles[0], Road(C(first.poses_x[0], first.poses_y[0])));

        // Play on: a road drawn and confirmed is saved in a file of its own, which a restart reads.
        PickTool(game, d => d.btnRoadAsphalt);
        DragOver(game, C(0, -7), C(1, -7));
        game.Click(Decor.btnDone!);
        game.Seconds(0.3f);
        // File.Exists is false for a folder, so this also shows that the folder has made way for a
        // real file.
        Assert.True(File.Exists(path));
        Assert.Equal(RoadLayout.Asphalt, Road(C(1, -7)));
        Assert.Contains("RoadAsphalt", File.ReadAllText(path));
    }
}
