/*
 * Checks the path from scene objects to recorded draws. Setup builds a 1280x720 host with a
 * camera, Put adds sprite renderers, RunFrame renders them, and the asserts read what the
 * RecordingBackend kept. Setup has to come first, because objects are created without naming a
 * host. Expected positions are worked out in screen pixels, with the origin at the top left, y
 * growing downwards and the screen centre at (640, 360).
 */
namespace Farm.Engine.Tests.Rendering;

public class WorldRenderTests
{
    // 1280x720 with orthographic size 5: 72 screen pixels per world unit.
    private static (HeadlessHost host, RecordingBackend g, Camera cam) Setup()
    {
        var g = new RecordingBackend();
        var host = new HeadlessHost(new EngineOptions { Graphics = g, ScreenWidth = 1280, ScreenHeight = 720 });
        var cam = new GameObject("cam").AddComponent<Camera>();
        // This is half the view height in world units, so 10 units fill 720 pixels, and the aspect
        // ratio makes the view 10 * 1280 / 720 = 17.78 units wide.
        cam.orthographicSize = 5f;
        return (host, g, cam);
    }

    /// <summary>
    /// The texture gets the sprite's name, which is how TextureNames tells draws apart. The pivot
    /// is a fraction of the sprite measured from its top left, so py = 1 is the bottom edge. With
    /// the defaults, 128 pixels at 128 per unit make a 1x1 unit sprite.
    /// </summary>
    private static Sprite MakeSprite(string name, int w = 128, int h = 128, float px = 0.5f, float py = 0.5f, float ppu = 128, (int, int, int, int) border = default) =>
        new(name, new Texture2D(name, 512, 512, null), new RectInt(0, 0, w, h), new Vector2(px, py), ppu, border);

    private static SpriteRenderer Put(string name, Vector3 at, string layer = "Default", int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        // The world position is set after parenting, so "at" means the same place with or without
        // a parent.
        go.transform.position = at;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = MakeSprite(name);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return r;
    }

    [Fact]
    public void Draws_by_layer_then_order_then_creation()
    {
        var (host, g, _) = Setup();
        using var _h = host;
        // Created in scrambled order, with sorting orders that would mislead if they were compared
        // before layers: "bg" has 100 yet comes first, and "fx" with int.MinValue still follows
        // "middle" with int.MaxValue. Only groundA and groundB tie on both, so creation order
        // decides between them.
        Put("top", Vector3.zero, "Top", -5);
        Put("default2", Vector3.zero, "Default", 2);
        Put("groundA", Vector3.zero, "Ground", 0);
        Put("default1", Vector3.zero, "Default", -1);
        Put("groundB", Vector3.zero, "Ground", 0);
        Put("bg", Vector3.zero, "Background", 100);
        Put("fx", Vector3.zero, "Fx", int.MinValue);
        Put("middle", Vector3.zero, "Middle", int.MaxValue);
        host.RunFrame();
        Assert.Equal(new[] { "bg", "groundA", "groundB", "default1", "default2", "middle", "fx", "top" }, g.TextureNames);
    }

    [Fact]
    public void Changing_order_at_run_time_reorders_the_next_frame()
    {
        var (host, g, _) = Setup();
        using var _h = host;
        var a = Put("a", Vector3.zero);
        Put("b", Vector3.zero);
        host.RunFrame();
        Assert.Equal(new[] { "a", "b" }, g.TextureNames);
        // Both had order 0 and "a" won as the first created; order 1 now puts it after "b", hence
        // on top.
        a.sortingOrder = 1;
        host.RunFrame();
        Assert.Equal(new[] { "b", "a" }, g.TextureNames);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_inside_the_view_are_drawn()
    {
        var (host, g, cam) = Setup();
        using var _h = host;
        // View is x in [-8.89, 8.89], y in [-5, 5]; sprites are 1x1 around their position.
        Put("inside", new Vector3(3, 2));
        // This sprite spans x 8.8 to 9.8 and still overlaps the view edge at 8.89, while the next
        // one starts at 9.1 and misses it. Culling must therefore test the bounds and not the
        // position.
        Put("edge", new Vector3(9.3f, 0));
        Put("outside", new Vector3(9.6f, 0));
        var off = Put("disabled", Vector3.zero); off.enabled = false;
        var parent = new GameObject("parent");
        Put("childOfInactive", Vector3.zero, parent: parent.transform);
        parent.SetActive(false);
        var gone = Put("destroyed", Vector3.zero);
        // Destroyed before any frame has run, so it must be missing from the very first one.
        EngineObject.Destroy(gone.gameObject);
        host.RunFrame();
        Assert.Equal(new[] { "inside", "edge" }, g.TextureNames);

        parent.SetActive(true); off.enabled = true;
        // The view now spans x -6.89 to 10.89, which brings "outside" in. The expected list
        // follows creation order, so enabling or activating a renderer late does not move it to
        // the end.
        cam.transform.position = new Vector3(2, 0);
        host.RunFrame();
        Assert.Equal(new[] { "inside", "edge", "outside", "disabled", "childOfInactive" }, g.TextureNames);
    }

    [Fact]
    public void Sprite_lands_where_the_camera_says_its_pivot_is()
    {
        var (host, g, cam) = Setup();
        using var _h = host;
        cam.transform.position = new Vector3(-1, 0.5f);
        var r = Put("s", new Vector3(1, 2));
        r.sprite = MakeSprite("s", 128, 64, 0.5f, 1f);  // pivot at the bottom centre
        r.transform.localScale = new Vector3(2, 1);
        host.RunFrame();
        var m = Assert.Single(g.Draws).Transform;
        var pivotScreen = cam.WorldToScreenPoint(new Vector3(1, 2));
        // The draw transform maps source pixels to screen pixels, and the pivot (0.5, 1) of a
        // 128x64 sprite is source pixel (64, 64).
        var bottomCentre = m.TransformPoint(new Vector2(64, 64));
        Assert.Equal(pivotScreen.x, bottomCentre.x, 2);
        // WorldToScreenPoint counts y from the bottom and draws count it from the top. The pivot
        // is 1.5 units above the camera, so y is 360 + 108 = 468 from the bottom and 252 from the
        // top.
        Assert.Equal(720 - pivotScreen.y, bottomCentre.y, 2);
        // 128 px at 128 ppu = 1 unit, scaled 2 = 144 screen px wide, half of it left of the pivot; 64 px tall = 36 screen px, growing upwards.
        var topLeft = m.TransformPoint(new Vector2(0, 0));
        Assert.Equal(bottomCentre.x - 72, topLeft.x, 2);
        Assert.Equal(bottomCentre.y - 36, topLeft.y, 2);
        var back = cam.ScreenToWorldPoint(pivotScreen);
        Assert.Equal(1f, back.x, 3);
        Assert.Equal(2f, back.y, 3);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Flipping_mirrors_around_the_pivot(bool flipX, bool flipY)
    {
        var (host, g, _) = Setup();
        using var _h = host;
        var r = Put("s", Vector3.zero);
        r.sprite = MakeSprite("s", 128, 128, 0f, 0f); // pivot top-left
        // With the pivot on a corner, a flip moves the whole sprite to the other side of it: flipX
        // takes the far corner from x 712 to 568 and leaves y at 432.
        r.flipX = flipX; r.flipY = flipY;
        host.RunFrame();
        var far = Assert.Single(g.Draws).Transform.TransformPoint(new Vector2(128, 128));
        // Unflipped the far corner is right of and below the pivot (screen centre).
        Assert.Equal(flipX ? 640 - 72 : 640 + 72, far.x, 2);
        Assert.Equal(flipY ? 360 - 72 : 360 + 72, far.y, 2);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_corners_and_stretches_the_middle()
    {
        var (host, g, _) = Setup();
        using var _h = host;
        var r = Put("panel", Vector3.zero);
        // Borders of 16 on each side of a 64 pixel sprite leave a 32x32 centre, and the cuts give
        // a 3 by 3 grid of draws in which index 0 is the top left corner and index 4 the centre.
        r.sprite = MakeSprite("panel", 64, 64, 0.5f, 0.5f, 64, (16, 16, 16, 16));
        r.drawMode = SpriteDrawMode.Sliced;
        r.size = new Vector2(4, 2);
        host.RunFrame();
        Assert.Equal(9, g.Draws.Count);
        var corner = g.Draws[0];
        Assert.Equal(new RectInt(0, 0, 16, 16), corner.Source);
        // 16 source px at 64 ppu is 0.25 unit = 18 screen px; the whole is 4 x 2 units = 288 x 144 px centred.
        Assert.Equal(640 - 144, corner.Transform.TransformPoint(new Vector2(0, 0)).x, 2);
        Assert.Equal(640 - 144 + 18, corner.Transform.TransformPoint(new Vector2(16, 16)).x, 2);
        var centre = g.Draws[4];
        Assert.Equal(new RectInt(16, 16, 32, 32), centre.Source);
        // The difference of two mapped points is the drawn width: 32 source pixels are stretched
        // over the 288 pixels less two unscaled borders of 18, which is 252.
        Assert.Equal(288 - 36, centre.Transform.TransformPoint(new Vector2(32, 0)).x - centre.Transform.TransformPoint(new Vector2(0, 0)).x, 2);
    }

    [Fact]
    public void Camera_background_clears_the_screen_and_zoom_changes_the_view()
    {
        var (host, g, cam) = Setup();
        using var _h = host;
        cam.backgroundColor = Color.blue;
        // The sprite spans x 11.5 to 12.5, beyond the view edge at 8.89. With size 8 the edge
        // moves out to 8 * 1280 / 720 = 14.22 and the sprite comes into view.
        Put("far", new Vector3(12, 0));
        host.RunFrames(2);
        Assert.Equal(Color.blue, g.LastClear);
        Assert.Empty(g.Draws);
        cam.orthographicSize = 8f;
        host.RunFrame();
        Assert.Single(g.Draws);
        Assert.Equal(new Rect(-8 * 1280 / 720f, -8, 16 * 1280 / 720f, 16), cam.worldViewRect);
    }

    [Fact]
    public void World_text_is_placed_at_its_anchor_and_sized_in_world_units()
    {
        var (host, g, _) = Setup();
        using var _h = host;
        var go = new GameObject("label");
        go.transform.position = new Vector3(1, 1);
        var t = go.AddComponent<TextMesh>();
        t.text = "+25";
        t.characterSize = 0.5f;
        // The anchor is the bottom middle of the text, but the recorded Position is its top left.
        // From the anchor at screen (712, 288) that is 27 left and 36 up, at (685, 252).
        t.anchor = TextAnchor.LowerCenter;
        host.RunFrame();
        var d = Assert.Single(g.Texts);
        // Half a world unit at 72 pixels per unit gives a font size of 36.
        Assert.Equal(36f, d.Size, 2);
        // Recording backend: width = 3 chars * 36 * 0.5 = 54, height 36.
        Assert.Equal(640 + 72 - 27, d.Position.x, 2);
        Assert.Equal(360 - 72 - 36, d.Position.y, 2);
    }
}
