/*
 * Checks how content is loaded from disk: sprites from atlases, each a PNG with a JSON
 * description, and text files by path. A test writes its files into a temporary folder first and
 * then starts a host with that folder as content root. Lookups go through Resources or the host's
 * Content, and problems are expected as entries in Debug.Recent instead of exceptions.
 */
namespace Farm.Engine.Tests.Rendering;

public sealed class AtlasTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests don't see one another's
    /// files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("farm-content-").FullName;

    /// <summary>
    /// A file that is still held open must not fail a test that has otherwise passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    /// <summary>Just a PNG signature and header: enough for the backends to read the size.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // 8 bytes of signature plus 25 for the header chunk: length 4, type 4, data 13 and
        // checksum 4. Whatever isn't set below, the checksum included, stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores sizes with the highest byte first, so 256 becomes 0, 0, 1, 0.
        b[16] = (byte)(w >> 24); b[17] = (byte)(w >> 16); b[18] = (byte)(w >> 8); b[19] = (byte)w;
        b[20] = (byte)(h >> 24); b[21] = (byte)(h >> 16); b[22] = (byte)(h >> 8); b[23] = (byte)h;
        return b;
    }

    /// <summary>
    /// The same size goes into the PNG header and the JSON, so the two agree. It can be called
    /// several times, since creating an existing folder does nothing.
    /// </summary>
    private void WriteAtlas(string name, string spritesJson, int size = 256)
    {
        Directory.CreateDirectory(Path.Combine(root, "atlases"));
        File.WriteAllBytes(Path.Combine(root, "atlases", name + ".png"), PngHeader(size, size));
        File.WriteAllText(Path.Combine(root, "atlases", name + ".json"),
            $$"""{ "texture": "{{name}}.png", "width": {{size}}, "height": {{size}}, "sprites": [ {{spritesJson}} ] }""");
    }

    [Fact]
    public void Atlas_sprites_keep_rect_pivot_ppu_and_border_and_bad_rects_are_skipped()
    {
        // Broken starts at x = 200 and is 100 wide, so it ends at 300, outside the 256 pixel
        // texture. Panel has four different borders, so swapped sides would show.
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
        // The atlas lists it as plain Panel, so a folder prefix in the requested path doesn't
        // prevent a match.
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
        Assert.Null(Resources.Load<Sprite>("Nope"));
        // Two lookups by different routes still leave a single log entry.
        Assert.Single(Debug.Recent, e => e.Message.Contains("'Nope'"));
    }

    [Fact]
    public void Later_atlases_win_on_equal_names_and_a_broken_atlas_does_not_stop_the_rest()
    {
        WriteAtlas("a", """{ "name": "Cow", "x": 0, "y": 0, "w": 8, "h": 8, "ppu": 128 }""");
        WriteAtlas("b", """{ "name": "Cow", "x": 8, "y": 0, "w": 8, "h": 8, "ppu": 128 }""");
        File.WriteAllText(Path.Combine(root, "atlases", "c.json"), "{ not json");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        // The two Cow sprites differ only in x, so 8 shows that atlas b won.
        Assert.Equal(8, host.Context.Content.GetSprite("Cow")!.rect.x);
        Assert.Equal(2, host.Context.Content.Atlases.Count);
    }

    [Fact]
    public void Text_assets_load_by_path_without_extension_and_cannot_leave_the_content_folder()
    {
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "products.json"), """{"Items":[]}""");
        // A file next to the content folder, which a "../" path would reach.
        var outside = Path.Combine(Path.GetDirectoryName(root)!, Path.GetFileName(root) + "-secret.json");
        // The file really exists, so a null result below means the path was refused, not that
        // nothing was there.
        File.WriteAllText(outside, "x");
        using var host = new HeadlessHost(new EngineOptions { ContentRoot = root });
        Assert.Equal("""{"Items":[]}""", Resources.Load<TextAsset>("data/products")!.text);
        Assert.Null(Resources.Load<TextAsset>("data/none"));
        Assert.Null(Resources.Load<TextAsset>("../" + Path.GetFileName(root) + "-secret"));
        // It lies outside the root, so Dispose would leave it behind.
        File.Delete(outside);
        Assert.Single(Resources.LoadAll<TextAsset>("data"));
    }
}
