/*
 * Plays mouse gestures against a running farm and checks where house 9 ends up, whether the camera
 * stays still and whether the move controls show. The tests start a FarmGame, look the house up by
 * id and lift it, either by a long press or directly with Lift. Pointer positions are screen
 * pixels while houses stand in world units and grid cells, so targets are converted through the
 * main camera. Pointer and button changes made by hand are followed by a frame, so the game meets
 * them one at a time, as it would with a real mouse.
 */
using Farm.Engine;
using Farm.Game.Data;
using Farm.Game.Tests.World.Grid;
using Farm.Game.World.Buildings;
using Farm.Game.World.Grid;

namespace Farm.Game.Tests.World.Buildings;

/// <summary>Moving a house with a mouse: the gestures a newcomer tries first, played on the headless host.</summary>
public class MoveWithMouseTests
{
    private const int HouseId = 9; // "HS_2", a 2 x 2 house at (-10, -5)

    private static Vector3 CameraAt() => Camera.main!.transform.position;

    [Fact]
    public void A_long_press_then_a_drag_without_letting_go_carries_the_house_and_Enter_keeps_it_across_a_restart()
    {
        // One store serves both games, so the house's new cell can reach the second game only
        // through what the first one saved.
        var save = new KeptStore();
        using (var game = new FarmGame(save))
        {
            var house = game.ById(HouseId);
            var from = game.ScreenOfBody(house);
            // The button stays down after 0.7 seconds, so the marker must appear during the press
            // and the drag below continues that same press.
            game.Host.Hold(from, 0.7f, release: false);
            Assert.NotNull(GameObject.FindObjectOfType<UIUpMove>());
            var camera = CameraAt();
            // Towards (-4, -12), free ground (the grip stays where the house was taken).
            var delta = game.Grid.grid.CellToWorld(new Vector3Int(-4, -12, 0)) - house.transform.position;
            // The world offset is added to the point under the press, not to the house's origin,
            // so the house moves by exactly that offset wherever on its body it was taken.
            var to = game.Screen(Camera.main!.ScreenToWorldPoint(new Vector3(from.x, from.y, 0)) + delta);
            // One frame per step, with i / 20 running from 0.05 to 1, so the last frame has the
            // pointer exactly on the target.
            for (int i = 1; i <= 20; i++)
            {
                game.Host.Context.Input.SetPointer(Vector2.Lerp(from, to, i / 20f).x, Vector2.Lerp(from, to, i / 20f).y);
                game.Host.RunFrame();
            }
            // Checked with the button still down: the house is already being carried, over its new
            // cell, and the marker has given way.
            Assert.Same(house, GridBuildingSystem.TempBuilding);
            Assert.Equal(camera, CameraAt());
            Assert.Null(GameObject.FindObjectOfType<UIUpMove>());
            var cell = house.area.position;
            Assert.Equal(new Vector3Int(-4, -12, 0), cell);
            game.Host.Context.Input.Release(0);
            game.Host.RunFrames(2);
            Assert.True(UIMove.IsShown);
            // Letting go only leaves the bar open; Return is what places the house, and it must
            // keep the cell it had before the release.
            game.Host.PressKey(KeyCode.Return);
            Assert.True(house.placed);
            Assert.Equal(cell, house.area.position);
            game.Host.RunFrame();
        }
        using (var again = new FarmGame(save))
        {
            var house = again.ById(HouseId);
            Assert.Equal(new Vector3Int(-4, -12, 0), house.area.position);
            Assert.True(house.placed);
        }
    }

    [Fact]
    public void Letting_go_after_the_long_press_leaves_the_marker_which_takes_a_click_well_off_its_drawn_button_without_moving_the_camera()
    {
        using var game = new FarmGame();
        var house = game.ById(HouseId);
        // Here the hold ends with a release, so the marker remains but no house is being carried
        // yet.
        game.Host.Hold(game.ScreenOfBody(house), 0.7f);
        var marker = GameObject.FindObjectOfType<UIUpMove>();
        Assert.NotNull(marker);
        Assert.Null(GridBuildingSystem.TempBuilding);
        var camera = CameraAt();
        // Off the drawn button (0.35 across) but inside the tap area, with the small wobble of a real click.
        var at = game.Screen(marker!.transform.position + new Vector3(0.55f, 0.1f, 0));
        game.Host.Context.Input.SetPointer(at.x, at.y);
        game.Host.RunFrame();
        game.Host.Context.Input.Press(0);
        game.Host.RunFrame();
        game.Host.Context.Input.SetPointer(at.x + 4, at.y - 3);
        game.Host.RunFrame();
        game.Host.Context.Input.Release(0);
        game.Host.RunFrames(2);
        Assert.Same(house, GridBuildingSystem.TempBuilding);
        Assert.Equal(camera, CameraAt());
    }

    [Fact]
    public void A_press_on_the_lifted_house_above_its_footprint_carries_it_and_never_pans()
    {
        using var game = new FarmGame();
        var house = game.ById(HouseId);
        game.Lift(house);
        var camera = CameraAt();
        // The roof: on the picture, above the collider that covers the footprint.
        var box = house.GetComponent<BoxCollider2D>()!.bounds;
        var picture = house.GetComponentsInChildren<SpriteRenderer>().Single(r => r.name == "HS_2").bounds;
        Assert.True(picture.yMax > box.yMax);
        // Halfway between the top of the collider and the top of the picture. The check above
        // ensures there is a gap, so this point is on the drawing yet outside the collider.
        var roof = new Vector3(box.center.x, (box.yMax + picture.yMax) / 2, 0);
        Assert.True(GridBuildingSystem.Covers(house, roof));
        var from = game.Screen(roof);
        var before = house.area.position;
        game.Host.Drag(from, from + new Vector2(200, -120), 0.3f);
        Assert.NotEqual(before, house.area.position);
        Assert.Equal(camera, CameraAt());
        Assert.True(UIMove.IsShown);
    }

    [Theory]
    [InlineData(0f, -1f)] // the bottom edge, where the bar would hang under the window
    [InlineData(-1f, 0f)] // the left edge
    [InlineData(1f, 1f)]  // the top-right corner, under the HUD
    public void The_move_bar_stays_inside_the_window_wherever_the_house_is_carried(float sx, float sy)
    {
        using var game = new FarmGame();
        var house = game.ById(HouseId);
        game.Lift(house);
        var cam = Camera.main!;
        var c = cam.transform.position;
        // orthographicSize is half the view's height, and times the aspect it is half the width.
        // So (-1, 0) puts the house on the left edge at mid-height, and (1, 1) exactly in the
        // top-right corner.
        house.transform.position = new Vector3(c.x + sx * cam.orthographicSize * cam.aspect, c.y + sy * cam.orthographicSize, 0);
        // The house was placed through its transform, not by a drag, so the bar has to be told to
        // follow it before its buttons are measured.
        UIMove.Follow(house);
        game.Host.RunFrame();
        var bar = UIMove.Instance!;
        foreach (var button in new[] { bar.btnCancel!, bar.btnRotate!, bar.btnOk! })
        {
            var p = cam.WorldToScreenPoint(button.transform.position);
            Assert.InRange(p.x, 0, EngineContext.Current.Screen.width);
            Assert.InRange(p.y, 0, EngineContext.Current.Screen.height);
        }
    }
}
