/*
 * Builds small content folders on disk and checks how the engine finds sprites, atlases and text
 * in them. Each atlas is a JSON file beside a PNG that has only a header, because looking up a
 * sprite needs the texture's size and not its pixels. The loading tests swap in a graphics backend
 * that records each prefetch and load and lets the test decide when decoding is done, so that
 * uploads and releases can be followed frame by frame. Files are written before the host is
 * created.
 */
namespace Farm.Engine.Tests.Rendering;

public sealed class AtlasTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance of the class for each test, so no two tests share
    /// a folder.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("farm-content-").FullName;

    /// <summary>
    /// A folder that cannot be removed because of an IOException must not fail a test that has
    /// passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>Just a PNG signature and header: enough for the backends to read the size.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // A PNG signature takes 8 bytes and the header chunk 25, which makes 33. The copy fills
        // the first 16; width follows at 16 and height at 20, highest byte first, so 256 is
        // written as 0, 0, 1, 0. The remaining bytes stay zero, as only the size is read.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }

    private void WriteAtlas(string name, string spritesJson, int size = 256)
    {
        // The name serves for the image, the JSON file and the texture entry that links them.
        // Creating a folder that exists does nothing, so a test can write several atlases.
        Directory.CreateDirectory(Path.Combine(root, "atlases"));
        File.WriteAllBytes(Path.Combine(root, "atlases", name + ".png"), PngHeader(size, size));
        File.WriteAllText(Path.Combine(root, "atlases", name + ".json"),
            $$"""{ "texture": "{{name}}.png", "width": {{size}}, "height": {{size}}, "sprites": [ {{spritesJson}} ] }""");
    }

    [Fact]
    public void Atlas_sprites_keep_rect_pivot_ppu_and_border_and_bad_rects_are_skipped()
    {
        // "Broken" starts at x 200 and is 100 wide, so it would end at 300 in a texture of 256; it
        // must be dropped and logged while its neighbours load.
        WriteAtlas("crops", """
            { "name": "Wheat", "x": 0, "y": 0, "w": 128, "h": 96, "pivotX": 0.5, "pivotY": 1, "ppu": 128, "border": [0, 0, 0, 0] },
            { "name": "Panel", "x": 128, "y": 0, "w": 64, "h": 64, "pivotX": 0.5, "pivotY": 0.5, "ppu": 1, "border": [10, 12, 14, 16] },
            { "name": "Broken", "x": 200, "y": 200, "w": 100, "h": 10, "ppu": 128 }
            """);
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        var wheat = Resources.Load<Sprite>("Wheat")!;
        Assert.Equal(new RectInt(0, 0, 128, 96), wheat.rect);
        Assert.Equal(new Vector2(0.5f, 1f), wheat.pivot);
        Assert.Equal(128f, wheat.pixelsPerUnit);
        Assert.Equal("crops", wheat.texture.name);
        Assert.Equal(256, wheat.texture.width);
        // The sprite lives in the "crops" atlas and is named just "Panel", so the folder in front
        // of the name does not stop the lookup.
        Assert.Equal((10, 12, 14, 16), host.Context.Content.GetSprite("ui/Panel")!.border);
        Assert.Null(host.Context.Content.GetSprite("Broken"));
        Assert.Contains(Debug.Recent, e => e.Type == LogType.Error && e.Message.Contains("Broken"));
        Assert.Equal(2, Resources.LoadAll<Sprite>("crops").Length);
    }

    [Fact]
    public void A_missing_sprite_is_null_and_logged_once()
    {
        WriteAtlas("a", """{ "name": "One", "x": 0, "y": 0, "w": 8, "h": 8, "ppu": 128 }""");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        Assert.Null(host.Context.Content.GetSprite("Nope"));
        // The second request goes through the other entry point, and the two together may leave a
        // single message.
        Assert.Null(Resources.Load<Sprite>("Nope"));
        Assert.Single(Debug.Recent, e => e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void Later_atlases_win_on_equal_names_and_a_broken_atlas_does_not_stop_the_rest()
    {
        WriteAtlas("a", """{ "name": "Cow", "x": 0, "y": 0, "w": 8, "h": 8, "ppu": 128 }""");
        WriteAtlas("b", """{ "name": "Cow", "x": 8, "y": 0, "w": 8, "h": 8, "ppu": 128 }""");
        File.WriteAllText(Path.Combine(root, "atlases", "c.json"), "{ not json");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        // The two cows differ only in x, 0 in "a" and 8 in "b", so 8 shows that the later atlas
        // won.
        Assert.Equal(8, host.Context.Content.GetSprite("Cow")!.rect.x);
        // Only "a" and "b" count; the unreadable "c" adds no atlas.
        Assert.Equal(2, host.Context.Content.Atlases.Count);
    }

    [Fact]
    public void Text_assets_load_by_path_without_extension_and_cannot_leave_the_content_folder()
    {
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "products.json"), """{"Items":[]}""");
        // A file next to the content folder, which a "../" path would reach.
        var outside = Path.Combine(Path.GetDirectoryName(root)!, Path.GetFileName(root) + "-secret.json");
        File.WriteAllText(outside, "x");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        Assert.Equal("""{"Items":[]}""", Resources.Load<TextAsset>("data/products")!.text);
        Assert.Null(Resources.Load<TextAsset>("data/none"));
        // The file exists at this path, so null here cannot mean that it was merely missing.
        Assert.Null(Resources.Load<TextAsset>("../" + Path.GetFileName(root) + "-secret"));
        // It lies beside the content folder, where Dispose would not reach it.
        File.Delete(outside);
        Assert.Single(Resources.LoadAll<TextAsset>("data"));
    }

    /// <summary>A renderer that reaches for the pixels on every draw, as the window's does, and decodes only when told.</summary>
    private sealed class LoadingBackend : IGraphicsBackend, ITexturePrefetch
    {
        /// <summary>
        /// Loads and Natives grow together in LoadTexture, so the same index in both belongs to the
        /// same load.
        /// </summary>
        public readonly List<string> Loads = new();
        public readonly List<string> Prefetches = new();
        /// <summary>
        /// Only the test fills this set, which lets it choose the frame in which a decode counts as
        /// finished.
        /// </summary>
        public readonly HashSet<string> Decoded = new();
        public readonly List<Disposable> Natives = new();
        public int DrawCallsLastFrame { get; private set; }

        public sealed class Disposable : IDisposable { public bool Disposed; public void Dispose() => Disposed = true; }

        public Texture2D CreateTexture(string name, int width, int height, byte[] rgba) => new(name, width, height, null);
        public Texture2D LoadTexture(string name, string filePath)
        {
            Loads.Add(name);
            var native = new Disposable();
            Natives.Add(native);
            // Reads the size from the header, so the stub images are enough for this backend.
            var (w, h) = PngSize.Read(filePath);
            return new Texture2D(name, w, h, native);
        }
        /// <summary>
        /// Recorded without folder and extension, so that the entries match the atlas names used in
        /// the tests.
        /// </summary>
        public void Prefetch(string filePath) => Prefetches.Add(Path.GetFileNameWithoutExtension(filePath));
        public bool IsPrefetched(string filePath) => Decoded.Contains(Path.GetFileNameWithoutExtension(filePath));
        public void BeginFrame(Color clear) => DrawCallsLastFrame = 0;
        /// <summary>
        /// Reading Native is what makes a texture load its pixels if it has none yet; the value
        /// itself is not needed.
        /// </summary>
        public void Draw(in SpriteDraw draw) { _ = draw.Texture.Native; DrawCallsLastFrame++; }
        public void DrawText(in TextDraw draw) { }
        public void SetClip(RectInt? clip) { }
        public void EndFrame() { }
        public Vector2 MeasureText(string fontName, float size, string text) => new(text.Length * size, size);
        public float LineHeight(string fontName, float size) => size;
        public bool SaveScreenshot(string pngPath) => false;
    }

    [Fact]
    public void Atlases_reach_the_gpu_when_drawn_or_decoded_one_a_frame_and_scene_art_is_let_go_when_unused()
    {
        WriteAtlas("farm", """{ "name": "Barn", "x": 0, "y": 0, "w": 64, "h": 64 }""");
        WriteAtlas("hud", """{ "name": "Coin", "x": 0, "y": 0, "w": 64, "h": 64 }""");
        WriteAtlas("mini", """{ "name": "Pin", "x": 0, "y": 0, "w": 64, "h": 64 }""");
        var g = new LoadingBackend();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root, Graphics = g });
        host.Context.Content.ConfigureAtlases(onDemand: new[] { "mini" }, releaseWhenUnused: new[] { "mini" });

        // Looking sprites up reads sizes only; everything but the on-demand atlas starts decoding.
        var pin = Resources.Load<Sprite>("Pin")!;
        Assert.Equal((256, 256), (pin.texture.width, pin.texture.height));
        Assert.Empty(g.Loads);
        // Sorted before comparing, as the order of decoding is covered by a separate test.
        Assert.Equal(new[] { "farm", "hud" }, g.Prefetches.Order().ToArray());

        host.RunFrame();
        Assert.Empty(g.Loads); // nothing decoded yet: nothing waits on the main thread
        g.Decoded.UnionWith(new[] { "farm", "hud" });
        host.RunFrame();
        // Both atlases are decoded by now, but a frame uploads just one, which spreads the cost;
        // the second follows in the next frame.
        Assert.Single(g.Loads);
        host.RunFrame();
        Assert.Equal(new[] { "farm", "hud" }, g.Loads.Order().ToArray());

        // The on-demand atlas loads with its first draw, once, and stays while it is drawn.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.orthographicSize = 5f;
        var shown = new GameObject("pin");
        shown.AddComponent<SpriteRenderer>().sprite = pin;
        // Runs past the limit for unused art, so the atlas would be released and loaded again if
        // drawing did not count as use.
        host.RunSeconds(ContentSystem.UnusedSeconds + 1);
        Assert.Equal(1, g.Loads.Count(n => n == "mini"));
        Assert.True(pin.texture.IsLoaded);

        // Not drawn for a while: its pixels go back (the farm's stay); drawn again: loaded again.
        shown.SetActive(false);
        // Stops one second short of the limit, where the pixels must still be there; the two
        // seconds after it end one second past it.
        host.RunSeconds(ContentSystem.UnusedSeconds - 1);
        Assert.True(pin.texture.IsLoaded);
        host.RunSeconds(2);
        Assert.False(pin.texture.IsLoaded);
        // IndexOf finds the first load of "mini", whose native object must have been disposed and
        // not merely forgotten.
        Assert.True(g.Natives[g.Loads.IndexOf("mini")].Disposed);
        // "Barn" was never drawn, but its atlas is not on the release list and so stays.
        Assert.True(Resources.Load<Sprite>("Barn")!.texture.IsLoaded);
        shown.SetActive(true);
        host.RunFrame();
        Assert.Equal(2, g.Loads.Count(n => n == "mini"));
        Assert.True(pin.texture.IsLoaded);
    }

    [Fact]
    public void A_scene_away_lets_its_art_go_once_unused_and_its_return_decodes_it_again_ahead_of_the_first_draw()
    {
        WriteAtlas("farm", """{ "name": "Barn", "x": 0, "y": 0, "w": 64, "h": 64 }""");
        WriteAtlas("mini", """{ "name": "Pin", "x": 0, "y": 0, "w": 64, "h": 64 }""");
        var g = new LoadingBackend();
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root, Graphics = g });
        var content = host.Context.Content;
        // With nothing on demand, both atlases are decoded ahead, and only "mini" may be released
        // at first.
        content.ConfigureAtlases(onDemand: Array.Empty<string>(), releaseWhenUnused: new[] { "mini" });
        var barn = Resources.Load<Sprite>("Barn")!;
        var pin = Resources.Load<Sprite>("Pin")!;
        g.Decoded.UnionWith(new[] { "farm", "mini" });
        // Two atlases at one upload a frame need two frames.
        host.RunFrames(2);
        Assert.True(barn.texture.IsLoaded && pin.texture.IsLoaded);

        // The farm away: its atlas goes once nothing draws it; one kept from now on stays however long it is unused.
        content.ReleaseWhenUnused(new[] { "farm" }, true);
        content.ReleaseWhenUnused(new[] { "mini" }, false);
        host.RunSeconds(ContentSystem.UnusedSeconds + 1);
        Assert.False(barn.texture.IsLoaded);
        Assert.True(pin.texture.IsLoaded);

        // Coming back: kept again, decoded in the background and uploaded before anything draws it.
        content.ReleaseWhenUnused(new[] { "farm" }, false);
        // The backend does not forget a decode by itself, so the test takes it back to make "farm"
        // wait for a new one.
        g.Decoded.Remove("farm");
        int prefetches = g.Prefetches.Count(n => n == "farm");
        // Each name is a different case: "farm" was released and is decoded again, "mini" is still
        // loaded and is left alone, and an unknown name is passed over without an error.
        content.Preload(new[] { "farm", "mini", "no-such-atlas" });
        Assert.Equal(prefetches + 1, g.Prefetches.Count(n => n == "farm"));
        Assert.Equal(1, g.Prefetches.Count(n => n == "mini")); // still loaded: nothing to bring back
        host.RunFrame();
        Assert.False(barn.texture.IsLoaded); // not decoded yet: the main thread does not wait for it
        g.Decoded.Add("farm");
        // There is no camera or renderer in this test, so the upload must come from the preload
        // and not from a draw.
        host.RunFrame();
        Assert.True(barn.texture.IsLoaded);
        // Unused for longer than the limit once more, but "farm" is off the release list again and
        // has to stay.
        host.RunSeconds(ContentSystem.UnusedSeconds + 1);
        Assert.True(barn.texture.IsLoaded);
    }

    /// <summary>
    /// In the first row "screens" is asked for first but does not exist and drops out, "fx" leads,
    /// "mini" is left out as on demand, and the rest follow by name: buildings, crops, ui.
    /// </summary>
    [Theory]
    [InlineData("ui,fx,mini,crops,buildings", "mini", "screens,fx", "fx,buildings,crops,ui")] // asked-first that exists, then by name
    [InlineData("b,a", "", "", "a,b")]
    [InlineData("a,b", "a,b", "a", "")]                                                        // on demand wins over first
    public void Atlases_are_decoded_first_ones_first_then_by_name_and_on_demand_ones_never_ahead(string names, string onDemand, string first, string expected)
    {
        // Splitting a text without characters would give one blank name, so that case returns an
        // empty array instead.
        static string[] L(string s) => s.Length == 0 ? Array.Empty<string>() : s.Split(',');
        Assert.Equal(L(expected), ContentStore.DecodeOrder(L(names), L(onDemand), L(first)).ToArray());
    }
}
