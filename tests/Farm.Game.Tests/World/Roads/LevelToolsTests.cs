/*
 * Runs the layout tools on a bare headless host, with a camera, a grid and one tilemap built by
 * hand instead of the whole game. The manager knows the tiles that may be saved, and the editor
 * paints and erases on the same tilemap.
 */
using Farm.Engine;
using Farm.Game.World.Roads;

namespace Farm.Game.Tests.World.Roads;

/// <summary>The developer's layout tools: paint and erase by mouse, Ctrl+A saves, Ctrl+L loads, one manager only.</summary>
public sealed class LevelToolsTests
{
    [Fact]
    public void A_painted_layout_saved_with_ctrl_A_comes_back_with_ctrl_L_and_a_second_manager_goes_away()
    {
        using var host = new HeadlessHost(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var camGo = new GameObject("Main Camera");
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>().orthographicSize = 5;
        var gridGo = new GameObject("Grid");
        gridGo.AddComponent<global::Farm.Engine.Grid>();
        var map = new GameObject("Map", gridGo.transform).AddComponent<Tilemap>();
        var road = new CustomTile("RoadAsphalt");
        // Left out of the manager's tile list on purpose, to show what saving does with a tile it
        // does not know.
        var other = new Tile { name = "NotARoad" };
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        manager.tiles.Add(road);
        manager.tilemap = map;
        var editor = manager.gameObject.AddComponent<LevelEditor>();
        editor.currentTilemap = map;
        editor.currentTile = road.tile;
        host.RunFrame();

        // The middle of the 800 by 600 screen; the cell under it is worked out through the camera,
        // as for a real click.
        var centre = new Vector2(400, 300);
        var cell = map.WorldToCell(Camera.main!.ScreenToWorldPoint(centre));
        host.Tap(centre);
        Assert.Same(road.tile, map.GetTile(cell));
        map.SetTile(cell + new Vector3Int(3, 0, 0), other);

        // Control stays down through the save, the erasing and the load, and is released after L.
        host.Context.Input.KeyDown(KeyCode.LeftControl);
        host.PressKey(KeyCode.A);
        Assert.Contains("Level was saved", Debug.Recent.Select(e => e.Message));
        host.Tap(centre, button: 1);
        Assert.Null(map.GetTile(cell));
        host.PressKey(KeyCode.L);
        host.Context.Input.KeyUp(KeyCode.LeftControl);
        Assert.Same(road.tile, map.GetTile(cell));
        // Only the road tiles were written; the other tile was left out of the layout.
        Assert.Null(map.GetTile(cell + new Vector3Int(3, 0, 0)));
        Assert.Equal(1, map.tileCount);

        // The newcomer is gone after one frame, and the first manager remains the shared instance.
        var second = new GameObject("LevelManager2").AddComponent<LevelManager>();
        host.RunFrame();
        Assert.True(second.destroyed);
        Assert.Same(manager, LevelManager.instance);
    }
}
