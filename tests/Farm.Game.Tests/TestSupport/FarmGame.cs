using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Scenes;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.TestSupport;


/// <summary>
/// The farm scene on the headless host with the catalogues loaded, on a manual clock. Toasts are
/// collected; <see cref="Restart"/> is not offered: dispose and build another on the same store.
/// </summary>
internal sealed class FarmGame : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Toasts = new();
    public readonly IPreferenceStore Store;

    public FarmGame(IPreferenceStore? store = null, Action? beforeScene = null)
    {
        Store = store ?? new KeptStore();
        Host = new HeadlessHost(new EngineOptions { Prefs = Store, ContentRoot = ContentPaths.FindContentRoot(), ScreenWidth = 1280, ScreenHeight = 720 });
        Host.RenderFrames = false;
        Util.SetWallClock(() => new DateTimeOffset(2025, 3, 10, 12, 0, 0, TimeSpan.Zero));
        new GameObject("DataManager").AddComponent<DataManager>();
        Host.RunFrame();
        WorldServices.ToastHandler = (text, _) => Toasts.Add(text);
        // A player past the tutorial (during it the move bar only confirms).
        PlayerPrefSave.IsTutorial = false;
        beforeScene?.Invoke();
        Host.Context.Scenes.Register(FarmScene.SceneName, FarmScene.Build);
        Host.Context.Scenes.Load(FarmScene.SceneName, LoadSceneMode.Additive);
        Host.RunSeconds(1.3f);
    }

    public GridBuildingSystem Grid => GridBuildingSystem.instance!;

    public Building[] Buildings(string name) =>
        Grid.GetComponentsInChildren<Building>().Where(b => b.gameObject.name == name).ToArray();

    public Building ById(int id) => Grid.GetComponentsInChildren<Building>().Single(b => b.Primary.idBuilding == id);

    public TileType Occupancy(int x, int y) => Kind(Grid.mainmap.GetTile(new Vector3Int(x, y, 0)));
    public TileType Highlight(int x, int y) => Kind(Grid.tempmap.GetTile(new Vector3Int(x, y, 0)));

    private static TileType Kind(TileBase? t)
    {
        foreach (var k in new[] { TileType.White, TileType.Green, TileType.Red })
            if (ReferenceEquals(GridBuildingSystem.TileOf(k), t)) return k;
        return TileType.Empty;
    }

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.x, s.y);
    }

    /// <summary>A point on the building's picture, above its base corner and clear of the move bar.</summary>
    public Vector2 ScreenOfBody(Building b)
    {
        var centre = BuildingTemplates.CentreOffset(b.area.size.x, b.area.size.y);
        return Screen(b.transform.position + new Vector3(centre.x * b.transform.localScale.x, centre.y + 0.35f, 0));
    }

    /// <summary>Long press on a building, then a tap on the move marker: the building is lifted.</summary>
    public void Lift(Building b)
    {
        Host.Hold(ScreenOfBody(b), 0.7f);
        var marker = GameObject.FindObjectOfType<UIUpMove>();
        Assert.NotNull(marker);
        Host.Tap(Screen(marker!.transform.position));
    }

    /// <summary>Drags the lifted building so that its base lands on <paramref name="cell"/>.</summary>
    public void DragTo(Building b, int x, int y)
    {
        var from = ScreenOfBody(b);
        var delta = Grid.grid.CellToWorld(new Vector3Int(x, y, 0)) - b.transform.position;
        var to = Screen(Camera.main!.ScreenToWorldPoint(new Vector3(from.x, from.y, 0)) + delta);
        Host.Drag(from, to, 0.3f);
    }

    public void Dispose() => Host.Dispose();
}
