using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.World.Grid;

/// <summary>The interface drawn over the farm keeps the pointer to itself.</summary>
public class PointerOverInterfaceTests
{
    /// <summary>A panel of the HUD over the right part of the screen, from <paramref name="left"/> pixels rightwards.</summary>
    private static GameObject Panel(float left)
    {
        var canvasGo = new GameObject("Hud", null, isUi: true);
        canvasGo.AddComponent<CanvasScaler>();
        var canvas = canvasGo.AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject("Panel", canvasGo.transform, isUi: true).transform;
        const float size = 4000;
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = new Vector2((left - EngineContext.Current.Screen.width / 2f) / canvas.scaleFactor + size / 2, 0);
        rt.gameObject.AddComponent<Image>();
        return canvasGo;
    }

    [Fact]
    public void A_press_on_the_hud_over_a_lifted_building_does_not_pick_it_up()
    {
        using var game = new FarmGame();
        var house = game.ById(9);
        game.Lift(house);
        var from = game.ScreenOfBody(house);
        var hud = Panel(from.x - 60);
        game.Host.MoveTo(new Vector2(from.x - 200, from.y));
        Assert.False(Util.IsMouseOverUI);
        game.Host.MoveTo(from);
        Assert.True(Util.IsMouseOverUI);

        var start = house.area.position;
        game.Host.Drag(from, new Vector2(from.x + 150, from.y), 0.4f);
        Assert.Equal(start, house.area.position);

        // The same press with the panel gone carries the building.
        EngineObject.Destroy(hud);
        game.Host.RunFrame();
        game.Host.Drag(from, new Vector2(from.x + 150, from.y), 0.4f);
        Assert.NotEqual(start, house.area.position);
        Assert.Same(house, GridBuildingSystem.TempBuilding);
    }
}
