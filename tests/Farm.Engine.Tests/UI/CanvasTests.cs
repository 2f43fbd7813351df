/*
 * Checks how canvases scale to the window, how group alpha combines, and in what order canvases
 * are drawn. The tests build a scene on a UiFixture, run a frame through its Host, then read
 * either the layout (scaleFactor, WorldRect) or the draws the backend recorded. Draws holds the
 * output of the latest frame, so a changed scene needs another RunFrame before it is asserted on.
 * WorldRect counts y upwards, while draw transforms give top-down pixels.
 */
namespace Farm.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(1280, 720, 2 / 3f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2560, 1440, 4 / 3f)]
    [InlineData(1080, 1350, 0.5625f)]   // tall window: the width decides, the canvas grows taller
    public void Scaler_fits_the_reference_layout_inside_every_window(int w, int h, float expected)
    {
        // The expected scale is the smaller of w/1920 and h/1080, so neither side of the reference
        // layout overflows. For 1080x1350 that is min(0.5625, 1.25) = 0.5625, which makes the
        // popup 1080 x 607.5 pixels.
        using var f = new UiFixture(w, h);
        // A full-reference popup pinned to the centre, and a badge in the top-right corner.
        var popup = UiFixture.Rect(f.Canvas.transform, "popup", Vector2.zero, new Vector2(1920, 1080));
        var badge = (RectTransform)new GameObject("badge", f.Canvas.transform, isUi: true).transform;
        // Both anchors and the pivot sit at (1, 1) with no offset, so the badge's top-right corner
        // must land on the window's own corner at any scale.
        badge.Set(Vector2.one, Vector2.one, Vector2.one, Vector2.zero, new Vector2(80, 80));
        f.Host.RunFrame();

        Assert.Equal(expected, f.Canvas.scaleFactor, 3);
        var r = popup.WorldRect;
        Assert.True(r.xMin >= -0.01f && r.yMin >= -0.01f && r.xMax <= w + 0.01f && r.yMax <= h + 0.01f, $"popup {r} leaves {w}x{h}");
        Assert.Equal(w, badge.WorldRect.xMax, 1);
        Assert.Equal(h, badge.WorldRect.yMax, 1);
        Assert.Equal(80 * expected, badge.WorldRect.width, 2);
    }

    [Fact]
    public void Window_resize_and_user_scale_refit_the_canvas()
    {
        using var f = new UiFixture();
        var corner = (RectTransform)new GameObject("corner", f.Canvas.transform, isUi: true).transform;
        corner.Set(Vector2.one, Vector2.one, Vector2.one, Vector2.zero, new Vector2(10, 10));
        f.Host.RunFrame();
        f.Host.Context.Screen.Resize(1280, 720);
        f.Host.RunFrame();
        Assert.Equal(new Vector2(1280, 720), (Vector2)corner.WorldRect.max);

        // The user scale multiplies the fitted one: 2/3 x 1.25 = 0.833, so the 10-unit corner
        // becomes 8.33 pixels wide yet stays pinned to the window's corner.
        f.Canvas.GetComponent<CanvasScaler>()!.userScale = 1.25f;
        f.Host.RunFrame();
        Assert.Equal(2 / 3f * 1.25f, f.Canvas.scaleFactor, 3);
        Assert.Equal(new Vector2(1280, 720), (Vector2)corner.WorldRect.max);
        Assert.Equal(10 * 2 / 3f * 1.25f, corner.WorldRect.width, 2);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_and_zero_draws_nothing()
    {
        using var f = new UiFixture();
        var outer = UiFixture.Panel(f.Canvas.transform, "outer", Vector2.zero, new Vector2(300, 300));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiFixture.Panel(outer.transform, "inner", Vector2.zero, new Vector2(100, 100));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        inner.color = new Color(1, 0, 0, 0.8f);
        f.Host.RunFrame();
        Assert.Equal(2, f.Backend.Draws.Count);
        Assert.Equal(0.5f, f.Backend.Draws[0].Color.a, 3);
        // Both groups apply on top of the colour's own alpha: 0.8 x 0.5 x 0.5 = 0.2.
        Assert.Equal(0.8f * 0.25f, f.Backend.Draws[1].Color.a, 3);

        // Zero on the outer group also multiplies the inner panel to zero, and the backend must
        // then receive no draw at all, not a transparent one.
        outer.GetComponent<CanvasGroup>()!.alpha = 0;
        f.Host.RunFrame();
        Assert.Empty(f.Backend.Draws);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_whatever_their_creation_order()
    {
        using var f = new UiFixture();
        // Order 10 is created before order 5, so drawing by creation would put red before green.
        // The fixture's own canvas is expected below both.
        var top = UiFixture.NewCanvas("top", 10);
        var mid = UiFixture.NewCanvas("mid", 5);
        UiFixture.Panel(top.transform, "p", Vector2.zero, new Vector2(10, 10)).color = Color.red;
        UiFixture.Panel(mid.transform, "p", Vector2.zero, new Vector2(10, 10)).color = Color.green;
        UiFixture.Panel(f.Canvas.transform, "p", Vector2.zero, new Vector2(10, 10)).color = Color.blue;
        f.Host.RunFrame();
        Assert.Equal(new[] { Color.blue, Color.green, Color.red }, f.Backend.Draws.Select(d => d.Color));
    }

    [Fact]
    public void World_canvas_is_drawn_through_the_main_camera_before_screen_canvases()
    {
        using var f = new UiFixture();
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5.4f;                        // 100 px per unit at 1080 high
        camGo.transform.position = new Vector3(2, 0, 0);
        var wgo = new GameObject("label", null, isUi: true);
        var world = wgo.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        var wrt = (RectTransform)wgo.transform;
        wrt.sizeDelta = new Vector2(100, 20);
        wrt.localScale = new Vector3(0.01f, 0.01f, 1);     // 100 canvas units = 1 world unit
        wrt.position = new Vector3(3, 1, 0);
        wgo.AddComponent<Image>().color = Color.green;
        UiFixture.Panel(f.Canvas.transform, "hud", Vector2.zero, new Vector2(10, 10)).color = Color.red;
        f.Host.RunFrame();

        Assert.Equal(new[] { Color.green, Color.red }, f.Backend.Draws.Select(d => d.Color));
        // A panel without a sprite is drawn from a 1 x 1 source, so (0.5, 0.5) maps to its centre
        // and the step from (0, 0) to (1, 0) spans its full width.
        var d0 = f.Backend.Draws[0];
        // Centre of the label: world (3,1) is 1 unit right of and 1 unit above the camera: screen (1060, 440) top-down.
        var centre = d0.Transform.TransformPoint(new Vector2(0.5f, 0.5f));
        Assert.Equal(1060, centre.x, 1);
        Assert.Equal(440, centre.y, 1);
        Assert.Equal(100, (d0.Transform.TransformPoint(new Vector2(1, 0)) - d0.Transform.TransformPoint(Vector2.zero)).x, 1);
    }
}
