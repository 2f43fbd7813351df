using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Data;
using Farm.Game.Tests.Boot;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;
using Farm.Game.World.Shop;

namespace Farm.Game.Tests.Production;

/// <summary>Gestures of a player on the whole game's farm: taps on objects, clicks on world-space popups, a purchase.</summary>
internal static class FarmPlay
{
    /// <summary>A game booted to the farm, past the tutorial and the first-start grants.</summary>
    public static BootHost Farm(IPreferenceStore? store = null, Action? beforeBoot = null, bool render = true, string? dataPath = null)
    {
        var game = new BootHost(store, render: render, dataPath: dataPath, beforeBoot: () =>
        {
            PlayerPrefSave.IsTutorial = false;
            beforeBoot?.Invoke();
        });
        game.BootToFarm();
        // No random tool from a harvest unless a test asks for one: it would change the barn's fill level.
        global::Farm.Game.Production.Fields.LandController.Draw = (_, high) => high - 1;
        return game;
    }

    public static Vector2 Screen(Vector3 world)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        return new Vector2(s.x, s.y);
    }

    /// <summary>The middle of a UI element on a world-space canvas, in screen pixels.</summary>
    public static Vector2 ScreenOfWorldUi(Component c) => Screen(((RectTransform)c.transform).WorldRect.center);

    public static void ClickWorldUi(BootHost game, Component c) => game.Host.Tap(ScreenOfWorldUi(c));

    public static Building ById(int id) =>
        GridBuildingSystem.instance!.GetComponentsInChildren<Building>().Single(b => b.Primary.idBuilding == id);

    /// <summary>A point on the building's picture, above its base corner.</summary>
    public static Vector2 ScreenOfBody(Building b)
    {
        var centre = BuildingTemplates.CentreOffset(b.area.size.x, b.area.size.y);
        return Screen(b.transform.position + new Vector3(centre.x * b.transform.localScale.x, centre.y + 0.35f, 0));
    }

    /// <summary>Buys a shop item and puts it with its base on the cell (x, y), with coins enough.</summary>
    public static Building Buy(BootHost game, string id, int x, int y)
    {
        CoinManager.totalCoin = 1_000_000;
        EventDispatcher.Instance!.PostEvent(EventID.OnItemShopClick, DataManager.ShopAsset!.GetItem(id)!);
        game.Seconds(2f);
        var b = GridBuildingSystem.TempBuilding!;
        var grid = GridBuildingSystem.instance!;
        var from = ScreenOfBody(b);
        var delta = grid.grid.CellToWorld(new Vector3Int(x, y, 0)) - b.transform.position;
        var to = Screen(Camera.main!.ScreenToWorldPoint(new Vector3(from.x, from.y, 0)) + delta);
        game.Host.Drag(from, to, 0.3f);
        game.Host.PressKey(KeyCode.Return);
        Assert.Null(GridBuildingSystem.TempBuilding);
        game.Seconds(0.5f);
        return b;
    }
}
