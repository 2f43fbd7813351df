using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Production.Timers;
using Farm.Game.Production.Outdoors;
using Farm.Game.Scenes.Farm;
using Farm.Game.World;
using Farm.Game.World.Buildings;
using Farm.Game.World.Cameras;
using Farm.Game.World.Effects;
using Farm.Game.World.Grid;
using Farm.Game.World.Taps;

namespace Farm.Game.Scenes;

/// <summary>The farm scene "Level_1": the grid and its layers, the ground, the scene objects, the locked land, the camera.</summary>
public static class FarmScene
{
    public const string SceneName = "Level_1";

    public static void Build(Scene scene)
    {
        FieldLayout.Register();
        FactoryLayout.Register();
        PenLayout.Register();
        var content = EngineContext.Current.Content;
        var gridGo = new GameObject("GridBuildingSystem");
        gridGo.SetActive(false);
        var grid = gridGo.AddComponent<global::Farm.Engine.Grid>();
        grid.cellSize = new Vector3(1f, 0.5f, 1f);
        var system = gridGo.AddComponent<GridBuildingSystem>();
        system.grid = grid;
        var ground = Layer(gridGo.transform, "Ground", "Ground", 0);
        var paths = Layer(gridGo.transform, "Paths", "Road", 0);
        system.mainmap = Layer(gridGo.transform, "MainMap", "Road", 5);
        system.mainmap.color = new Color(1, 1, 1, 0.75f);
        // The footprint shows over the whole farm (red over a field it would cover) and under the lifted object.
        system.tempmap = Layer(gridGo.transform, "TempMap", "Middle", -1_000_000);
        system.tempmap.color = new Color(1, 1, 1, 0.85f);
        system.hatchmap = Layer(gridGo.transform, "HatchMap", "Fx", -1_000);
        var roads = RoadLayout.Build(gridGo.transform, content);
        gridGo.SetActive(true);

        FarmGround.Paint(ground, paths, content);
        GridBuildingSystem.SetTilesBlock(FarmLayout.Buildable, TileType.White, system.mainmap);
        // Cells of the starting area that scene objects stand on are taken by them when they start.

        var world = new GameObject("World");
        FarmGround.Woods(world.transform, grid, content);
        FarmGround.Parcels(world.transform, grid, content);

        var objects = new GameObject("SceneObjects", gridGo.transform);
        foreach (var o in FarmLayout.Objects)
        {
            // A heap or tree cleared in an earlier run is gone for good, and its cells with it.
            if (o.type is TypeObject.Garbage or TypeObject.OldTree && Clearing.IsCleared(o.type, o.id)) continue;
            var go = SceneObjectFactory.Create(objects.transform, grid, o);
            if (o.type == TypeObject.Storage) StorePopupLayout.Barn(go);
            if (o.type == TypeObject.Orders) OrderPopupLayout.Board(go);
            if (o.type == TypeObject.GoldMine) SceneObjectFactory.GoldMine(go, content);
            if (o.type is TypeObject.Garbage or TypeObject.OldTree) SceneObjectFactory.Clearing(go, o.type);
        }
        SceneObjectFactory.NamePlate(objects.transform, grid);
        CarLayout.Build(objects.transform, roads, content);

        var move = new GameObject("UIMove").AddComponent<UIMove>();
        if (move.btnOk is not null) move.HandTutorial = TutorialLayout.Hand(move.btnOk.transform, Vector3.zero, TutorialLayout.PlaceCoop);
        new GameObject("UpMoveMarkers").AddComponent<UpMoveMarkers>();
        var effects = new GameObject("EffectManager").AddComponent<EffectManager>();
        effects.uiCountDown = new Prefab<UICountDown>("UICountDown", CountDownLayout.Create);
        // The farm's controller: time scale across pause and resume, and the time-out the timers catch up from.
        var core = new GameObject("GameCoreManager").AddComponent<GameCoreManager>();
        // Open grass with a cell to spare round a pen, clear of the order board's picture: the guide's coop
        // is carried there from the shop.
        var coopAt = new GameObject("TutorialCage", gridGo.transform);
        coopAt.transform.position = grid.CellToWorld(FarmLayout.TutorialCageCell);
        core.tfTutorialCage = coopAt.transform;
        CreateCamera(grid);
        if (FarmStaging.Current is { } staging) new GameObject("FarmStaging").AddComponent<FarmStaging>().plan = staging;
    }

    private static Tilemap Layer(Transform parent, string name, string sortingLayer, int order)
    {
        var go = new GameObject(name, parent);
        var map = go.AddComponent<Tilemap>();
        var r = go.AddComponent<TilemapRenderer>();
        r.sortingLayerName = sortingLayer;
        r.sortingOrder = order;
        return map;
    }

    private static void CreateCamera(global::Farm.Engine.Grid grid)
    {
        var centre = FarmLayout.StartView(grid);
        var go = new GameObject("Main Camera");
        go.transform.position = new Vector3(centre.x, centre.y, -10);
        var cam = go.AddComponent<Camera>();
        cam.backgroundColor = Color.Hex("#3E8ED0");
        var touch = go.AddComponent<TouchCamera>();
        // A zoom rather than a camera size, so a tall window frames the starter farm as a 16:9 one does.
        touch.zoom = FarmStaging.Current?.zoom ?? FarmLayout.StartZoom;
        var w = FarmLayout.World;
        var a = grid.CellToWorld(new Vector3Int(w.xMin, w.yMax, 0));
        var c = grid.CellToWorld(new Vector3Int(w.xMax, w.yMin, 0));
        var top = grid.CellToWorld(new Vector3Int(w.xMax, w.yMax, 0));
        var bottom = grid.CellToWorld(new Vector3Int(w.xMin, w.yMin, 0));
        // The view stays over the drawn world, a margin inside its diamond.
        float cx = (a.x + c.x) * 0.5f, cy = (bottom.y + top.y) * 0.5f, hx = (c.x - a.x) * 0.3f, hy = (top.y - bottom.y) * 0.3f;
        touch.bounds = Rect.MinMax(cx - hx, cy - hy, cx + hx, cy + hy);
        go.AddComponent<CameraManager>();
    }
}
