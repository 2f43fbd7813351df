using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.World.Grid;

/// <summary>The interface drawn over the farm keeps the pointer to itself.</summary>
public class PointerOverInterfaceTests
{
    /// <summary>A panel of the HUD over the right part of the screen, from <paramref name="left"/> pixels rightwards.</summary>
    private static void Panel(float left)
    {
        var canvasGo = new GameObject("Hud", null, isUi: true);
        canvasGo.AddComponent<CanvasScaler>();
        var canvas = canvasGo.AddComponent<Canvas>();
        var rt = (RectTransform)new GameObject("Panel", canvasGo.transform, isUi: true).transform;
        const float size = 4000;
        rt.sizeDelta = new Vector2(size, size);
        rt.anchoredPosition = new Vector2((left - EngineContext.Current.Screen.width / 2f) / canvas.scaleFactor + size / 2, 0);
        rt.gameObject.AddComponent<Image>();
    }

    [Fact]
    public void A_lifted_building_dragged_under_the_hud_stays_where_the_pointer_left_the_ground()
    {
        using var game = new FarmGame();
        var house = game.ById(9);
        game.Lift(house);
        var from = game.ScreenOfBody(house);
        Panel(from.x + 120);
        game.Host.MoveTo(from);
        Assert.False(Util.IsMouseOverUI);

        game.Host.MoveTo(new Vector2(from.x + 300, from.y));
        Assert.True(Util.IsMouseOverUI);
        game.Host.MoveTo(from);

        var start = house.area.position;
        game.Host.Drag(from, new Vector2(from.x + 400, from.y), 0.6f);
        var stopped = house.area.position;
        Assert.NotEqual(start, stopped);            // it followed over the ground...
        var edge = game.Screen(house.transform.position).x;
        Assert.True(edge < from.x + 120 + 60, $"...and not under the panel: its base is at {edge}, the panel starts at {from.x + 120}");
        Assert.Same(house, GridBuildingSystem.TempBuilding);
    }
}
