/*
 * Checks that the camera shows the same width of farm at 16:9 and in narrower windows, and that
 * input and limits work in zoom units whatever the window's shape. Zoom is half the height of a
 * 16:9 view, while the camera's orthographic size is half the height really shown, so the two
 * differ in a tall window. Some tests load the whole farm at a given window size and measure its
 * pictures or view. Others use the bare FarmView for dragging, the wheel and camera requests.
 */
using Farm.Engine;
using Farm.Game.Core;
using Farm.Game.Scenes.Farm;
using Farm.Game.Tests.World.Grid;
using Farm.Game.World.Buildings;
using Farm.Game.World.Cameras;

namespace Farm.Game.Tests.World.Cameras;

/// <summary>The farm framed the same whatever the window's shape: 16:9, wider, and a tall window.</summary>
public class WindowShapeTests
{
    // The zoom is half the height of a 16:9 view, so 16:9 shows 2 * 16/9 = 3.556 world units of width per unit of zoom.
    private const float WidthPerZoom169 = 32f / 9f;

    /// <summary>
    /// Resizes before the scene is built, so the first framing already sees the wanted window and
    /// not a later change.
    /// </summary>
    private static FarmGame FarmAt(int width, int height) =>
        new(beforeScene: () => EngineContext.Current.Screen.Resize(width, height));

    /// <summary>
    /// Turns two opposite corners of the renderer's world bounds into pixels, which gives the full
    /// rectangle because the camera is not rotated.
    /// </summary>
    private static Rect ScreenRect(Farm.Engine.Camera cam, Renderer r)
    {
        var b = r.bounds;
        var lo = cam.WorldToScreenPoint(new Vector3(b.xMin, b.yMin, 0));
        var hi = cam.WorldToScreenPoint(new Vector3(b.xMax, b.yMax, 0));
        return Rect.MinMax(lo.x, lo.y, hi.x, hi.y);
    }

    /// <summary>
    /// Yields the visible sprites of the starter buildings and the name plate. As an iterator it
    /// runs, with its checks, only while a caller loops over it.
    /// </summary>
    private static IEnumerable<(string name, Renderer r)> StarterPictures(FarmGame game)
    {
        var starter = game.Grid.GetComponentsInChildren<Building>().Where(b => b.Primary.idBuilding is >= 1 and <= 11).ToList();
        // Guards the test itself: with fewer buildings found, the loop would pass without having
        // looked at the whole farm.
        Assert.Equal(11, starter.Count);
        var plate = GameObject.Find("NamePlate")!.GetComponent<Building>()!;
        foreach (var b in starter.Append(plate))
            foreach (var r in b.GetComponentsInChildren<SpriteRenderer>().Where(r => r.sprite is not null && r.gameObject.activeInHierarchy))
                yield return ($"{b.gameObject.name} {r.gameObject.name}", r);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1350)]
    [InlineData(2560, 1080)]
    public void The_first_view_shows_the_whole_starter_farm_below_the_top_bar_at_any_window_shape(int width, int height)
    {
        using var game = FarmAt(width, height);
        var cam = Farm.Engine.Camera.main!;
        Assert.Equal(FarmLayout.StartZoom, TouchCamera.Instance!.zoom, 4);
        // The top bar is 144 canvas units high on a canvas that scales by the smaller of the two ratios to 1920x1080.
        float topBar = height - 144f * MathF.Min(width / 1920f, height / 1080f);
        float left = float.MaxValue, right = float.MinValue;
        foreach (var (name, r) in StarterPictures(game))
        {
            var s = ScreenRect(cam, r);
            Assert.True(s.xMin >= 0 && s.xMax <= width && s.yMin >= 0 && s.yMax <= topBar, $"{name} at {s} on {width}x{height}");
            left = MathF.Min(left, s.xMin);
            right = MathF.Max(right, s.xMax);
        }
        // Not a small farm lost in the middle of a narrow window either: it spans most of the width, as at 16:9.
        float share = (right - left) / width;
        // Windows wider than 16:9 are let off, since they show extra ground at the sides and the
        // farm fills a smaller share. 1280x720 is exactly 16:9 and is still checked.
        Assert.True(share > 0.6f || width > height * 16f / 9f, $"the starter farm spans {share:P0} of a {width}x{height} window");
    }

    [Fact]
    public void A_tall_window_shows_the_width_of_farm_that_16_9_shows_and_more_above_and_below()
    {
        float wide169, high169;
        // Each game is disposed before the next is built at another size; only the two measured
        // numbers outlive the first.
        using (var game = FarmAt(1280, 720))
        {
            var view = Farm.Engine.Camera.main!.worldViewRect;
            (wide169, high169) = (view.width, view.height);
        }
        using (var game = FarmAt(1080, 1350))
        {
            var view = Farm.Engine.Camera.main!.worldViewRect;
            Assert.Equal(wide169, view.width, 3);
            Assert.Equal(FarmLayout.StartZoom * WidthPerZoom169, view.width, 3);
            // 1350/1080 of the width high: 1.25 x 19.91 against 11.2 on the 16:9 screen.
            Assert.Equal(view.width * 1.25f, view.height, 3);
            // About 24.9 units high against 11.2, so well over double.
            Assert.True(view.height > high169 * 2f);
        }
    }

    [Fact]
    public void A_resize_while_playing_keeps_the_framing()
    {
        using var game = FarmAt(1280, 720);
        var cam = Farm.Engine.Camera.main!;
        game.Host.RunSeconds(0.5f);
        var before = cam.worldViewRect;
        var centre = cam.transform.position;

        EngineContext.Current.Screen.Resize(1080, 1350);
        // Re-framed at once, before anything else in the next frame reads the camera.
        Assert.Equal(before.width, cam.worldViewRect.width, 3);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(before.width, cam.worldViewRect.width, 3);
        Assert.Equal(centre.x, cam.transform.position.x, 3);
        Assert.Equal(centre.y, cam.transform.position.y, 3);
        Assert.Equal(FarmLayout.StartZoom, TouchCamera.Instance!.zoom, 4);

        // Going back must restore the first view exactly, with no drift from the round trip. At
        // 16:9 the orthographic size and the zoom are the same number.
        EngineContext.Current.Screen.Resize(1280, 720);
        game.Host.RunFrame();
        Assert.Equal(before.width, cam.worldViewRect.width, 3);
        Assert.Equal(before.height, cam.worldViewRect.height, 3);
        Assert.Equal(FarmLayout.StartZoom, cam.orthographicSize, 4);
    }

    [Fact]
    public void In_a_tall_window_the_drag_and_the_wheel_keep_the_ground_under_the_pointer()
    {
        // At zoom 5 this window shows 17.78 units of width and 22.22 of height, so a pixel covers
        // more ground than at 16:9. A drag that took the zoom for half the height would slip under
        // the pointer.
        using var v = new FarmView(width: 1080, height: 1350);
        var from = new Vector2(540, 675);
        var grabbed = v.WorldAt(from);
        var to = from + new Vector2(-250, -100);
        v.Host.Drag(from, to, 0.3f, release: false);
        var underNow = v.WorldAt(to);
        Assert.Equal(grabbed.x, underNow.x, 2);
        Assert.Equal(grabbed.y, underNow.y, 2);
        v.Host.Input.Release(0);
        // Lets the glide after the release die down, so the wheel checks start from a view at
        // rest.
        v.Host.RunSeconds(3f);

        // Positive notches zoom in and negative ones out. Each step starts from the zoom the last
        // one left, with the cursor in another part of the window.
        foreach (var (cursor, notches) in new[] { (new Vector2(900, 1100), 2f), (new Vector2(150, 200), -3f), (new Vector2(700, 300), 1f) })
        {
            float zoomBefore = v.Touch.zoom;
            var under = v.WorldAt(cursor);
            v.Host.Wheel(cursor, notches);
            Assert.True(notches > 0 ? v.Touch.zoom < zoomBefore : v.Touch.zoom > zoomBefore, $"{notches} notches from {zoomBefore}");
            var after = v.WorldAt(cursor);
            Assert.Equal(under.x, after.x, 3);
            Assert.Equal(under.y, after.y, 3);
        }
    }

    [Theory]
    // Widths on screen at zoom 3 and 9: 16:9's for 16:9 and narrower windows, the window's own aspect for wider ones.
    [InlineData(1920, 1080, 10.667f, 32f)]
    [InlineData(1080, 1350, 10.667f, 32f)]
    [InlineData(2560, 1080, 14.222f, 42.667f)]
    public void The_wheel_limits_hold_in_zoom_terms_at_any_window_shape(int width, int height, float closest, float farthest)
    {
        using var v = new FarmView(width: width, height: height);
        var cursor = new Vector2(width * 0.7f, height * 0.3f);
        for (int i = 0; i < 20; i++) v.Host.Wheel(cursor, 1);
        Assert.Equal(3f, v.Touch.zoom, 3);
        // Width is zoom times 32/9 up to 16:9, so 3 gives 10.667. A 2560x1080 window shows 2 * 3 *
        // 2560 / 1080 = 14.222 instead.
        Assert.Equal(closest, v.Cam.worldViewRect.width, 2);
        for (int i = 0; i < 40; i++) v.Host.Wheel(cursor, -1);
        Assert.Equal(9f, v.Touch.zoom, 3);
        Assert.Equal(farthest, v.Cam.worldViewRect.width, 2);
        var view = v.Cam.worldViewRect;
        // Only the sides are checked here, because a tall window may show ground above and below
        // the farm.
        Assert.True(view.xMin >= -30.001f && view.xMax <= 30.001f, view.ToString());
    }

    [Fact]
    public void In_a_tall_window_the_view_keeps_its_width_over_the_farm_and_its_16_9_band_inside_it()
    {
        using var v = new FarmView(width: 1080, height: 1350);
        for (int i = 0; i < 8; i++) v.Host.Drag(new Vector2(1000, 1300), new Vector2(50, 50), 0.2f);
        v.Host.RunSeconds(2f);
        var view = v.Cam.worldViewRect;
        Assert.Equal(30f, view.xMax, 3);
        // The band a 16:9 window would show (zoom 5 above the centre) reaches the top; the extra height goes past it.
        Assert.Equal(15f, v.CamPos.y, 3);
        // Half the real height is 11.11 units, which puts the top of the view near 26.1, beyond
        // the farm's edge at 20.
        Assert.True(view.yMax > 20.5f, view.ToString());

        // A glide to a point beyond the farm stops at the same edge.
        FarmView.Post(EventID.OnCameraView, new Vector3(-100, -100, 0));
        v.Host.RunSeconds(0.7f);
        Assert.Equal(-30f, v.Cam.worldViewRect.xMin, 3);
        Assert.Equal(-15f, v.CamPos.y, 3);
    }

    [Fact]
    public void In_a_tall_window_the_zoom_request_frames_the_close_look_of_16_9_and_goes_back_out()
    {
        using var v = new FarmView(width: 1080, height: 1350);
        FarmView.Post(EventID.OnZoomCamera, true);
        v.Host.RunSeconds(1.5f);
        Assert.Equal(3f, v.Touch.zoom, 4);
        // The close look is the same width as at 16:9, 3 * 32 / 9 = 10.667 units, though the
        // window is taller than wide.
        Assert.Equal(3f * WidthPerZoom169, v.Cam.worldViewRect.width, 3);
        FarmView.Post(EventID.OnZoomCamera, false);
        v.Host.RunSeconds(1.5f);
        Assert.Equal(5f, v.Touch.zoom, 3);
        Assert.Equal(5f * WidthPerZoom169, v.Cam.worldViewRect.width, 3);
    }

    [Fact]
    public void A_camera_size_written_straight_into_the_camera_is_kept_as_the_size()
    {
        using var v = new FarmView(width: 1080, height: 1350);
        v.Cam.orthographicSize = 10f;
        v.Host.RunFrame();
        Assert.Equal(10f, v.Cam.orthographicSize, 4);
        // Size 10 shows 20 units of height and, at 1080/1350 = 0.8, 16 of width. Divided by 32/9
        // that is zoom 4.5: the zoom follows the written size, and does not overwrite it.
        Assert.Equal(4.5f, v.Touch.zoom, 4);
    }
}
