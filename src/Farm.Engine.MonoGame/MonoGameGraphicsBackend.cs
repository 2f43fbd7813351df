using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using StbImageSharp;
using StbImageWriteSharp;
using EColor = Farm.Engine.Color;
using ETexture = Farm.Engine.Texture2D;
using XColor = Microsoft.Xna.Framework.Color;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Farm.Engine.MonoGame;

using Vector2 = Microsoft.Xna.Framework.Vector2;

/// <summary>
/// Draws the engine's quads and texts with one SpriteBatch. Textures are kept premultiplied, so the
/// batch blends with <see cref="BlendState.AlphaBlend"/>.
/// </summary>
/// <remarks>
/// A sprite's affine is split into position, rotation and a signed scale; a shear cannot be expressed
/// that way and is dropped. Our content never shears (transforms are rotate and scale, mirrors are a
/// negative scale), so the batch stays the fast path.
/// A screenshot draws the scene again into a render target (reading the back buffer is wrong on some
/// drivers, offscreen EGL), so nothing is kept of an ordinary frame. <see cref="RecordFrames"/> keeps a
/// frame's commands for the benchmark's replay.
/// Atlas files are decoded on worker threads when prefetched; only the upload runs on the main thread.
/// </remarks>
public sealed class MonoGameGraphicsBackend : IGraphicsBackend, ITexturePrefetch, IDisposable
{
    public enum CmdKind : byte { Sprite, Text, Clip }
    public readonly record struct Cmd(CmdKind Kind, SpriteDraw Sprite, TextDraw Text, RectInt? Clip);

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly FontLibrary fonts;
    private readonly RasterizerState scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly List<Cmd> frame = new();
    // Process-wide, so that the program can start decoding before the window (and this renderer) exists.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<(int w, int h, byte[] rgba)>> decoding = new(StringComparer.Ordinal);
    // Two at a time: enough to be done before the farm is, without every atlas's pixels in memory at once.
    private static readonly SemaphoreSlim decodeSlots = new(2);
    private readonly Action redraw;
    private bool inBatch;
    private bool recording;
    private RectInt? clip;
    // The last normalised text, so a label drawn every frame is checked once rather than every frame.
    private string? lastRaw, lastNormalized;
    private int draws;

    public int DrawCallsLastFrame { get; private set; }
    public GraphicsDevice Device => device;

    /// <summary>Keep each frame's draw commands in <see cref="RecordedFrame"/> until the next recorded frame (the benchmark replays them).</summary>
    public bool RecordFrames { get => recording; set => recording = value; }
    public IReadOnlyList<Cmd> RecordedFrame => frame;

    /// <param name="redraw">Draws the scene as it stands, for screenshots.</param>
    public MonoGameGraphicsBackend(GraphicsDevice device, string contentRoot, Action redraw)
    {
        this.device = device;
        this.redraw = redraw;
        batch = new SpriteBatch(device);
        fonts = new FontLibrary(Path.Combine(contentRoot, "fonts"));
    }

    public ETexture CreateTexture(string name, int width, int height, byte[] rgbaStraightAlpha)
    {
        // The copy leaves the caller's array with its straight alpha.
        var data = (byte[])rgbaStraightAlpha.Clone();
        Premultiply(data);
        var tex = new XTexture(device, width, height);
        tex.SetData(data);
        tex.Name = name;
        return new ETexture(name, width, height, tex);
    }

    public ETexture LoadTexture(string name, string filePath)
    {
        var key = Path.GetFullPath(filePath);
        var (w, h, rgba) = decoding.TryRemove(key, out var pending) ? pending.GetAwaiter().GetResult() : Decode(key);
        int rows = UsedRows(w, h, rgba);
        var tex = new XTexture(device, w, rows);
        tex.SetData(rgba, 0, w * rows * 4);
        tex.Name = name;
        return new ETexture(name, w, h, tex);
    }

    // Our atlases are packed from the top and many are half empty below. Sprite rects count from the top,
    // so the texture can stop after its last row with a pixel in it: about a third of the art's memory on
    // the farm. Two clear rows stay below it for the filtering at a sprite's lower edge.
    internal static int UsedRows(int w, int h, byte[] rgba)
    {
        int last = -1;
        for (int y = h - 1; y >= 0 && last < 0; y--)
        {
            int row = y * w * 4;
            for (int x = 3; x < w * 4; x += 4)
                if (rgba[row + x] != 0) { last = y; break; }
        }
        return Math.Min(h, Math.Max(1, last + 3));
    }

    public void Prefetch(string filePath) => PrefetchFile(filePath);

    /// <summary>Starts decoding an image file in the background; files are decoded in the order asked.</summary>
    public static void PrefetchFile(string filePath)
    {
        var key = Path.GetFullPath(filePath);
        decoding.GetOrAdd(key, k =>
        {
            var queued = decodeSlots.WaitAsync();
            return Task.Run(async () =>
            {
                await queued.ConfigureAwait(false);
                try { return Decode(k); }
                finally { decodeSlots.Release(); }
            });
        });
    }

    public bool IsPrefetched(string filePath) =>
        decoding.TryGetValue(Path.GetFullPath(filePath), out var t) && t.IsCompleted;

    /// <summary>Premultiplied RGBA of an image file: our own PNGs by the fast path, anything else by the general decoder.</summary>
    internal static (int w, int h, byte[] rgba) Decode(string filePath)
    {
        var bytes = File.ReadAllBytes(filePath);
        if (PngDecoder.TryDecodePremultiplied(bytes) is { } fast) return fast;
        var img = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Premultiply(img.Data);
        return (img.Width, img.Height, img.Data);
    }

    /// <summary>
    /// Adding 127 before the division rounds to the nearest value: 201 at alpha 128 gives 25855 /
    /// 255 = 101, where plain division gives 100. Opaque pixels would not change and are skipped.
    /// The length must be a multiple of four.
    /// </summary>
    internal static void Premultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void BeginFrame(EColor clear)
    {
        if (recording) frame.Clear();
        draws = 0;
        clip = null;
        device.Clear(new XColor(clear.r, clear.g, clear.b, clear.a));
        StartBatch();
    }

    // The scissor test stays on and an unclipped batch gets a box of the whole viewport. Turning the test
    // off for unclipped batches instead left every frame of the window cut to the last list's box, farm and
    // HUD included: the box outlives the frame on the back buffer, and the off switch did not always reach
    // the driver. Screenshots never showed it, as binding their render target resets the box.
    private void StartBatch()
    {
        var vp = device.Viewport.Bounds;
        device.ScissorRectangle = clip is { } c
            ? Microsoft.Xna.Framework.Rectangle.Intersect(new Microsoft.Xna.Framework.Rectangle(c.x, c.y, c.width, c.height), vp)
            : vp;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissored);
        inBatch = true;
    }

    public void Draw(in SpriteDraw d)
    {
        // Recorded before the early returns; a replay meets the same tests and skips the same
        // sprites.
        if (recording) frame.Add(new Cmd(CmdKind.Sprite, d, default, null));
        if (d.Texture?.Native is not XTexture tex) return;
        var m = d.Transform;
        // The length of (a, b) is the x scale and its angle the rotation; the determinant divided
        // by sx gives the y scale with its sign. For a = 0, b = 2, c = -3, d = 0 that is sx 2, a
        // quarter turn and sy 3; for a = 2, d = -3 and the rest 0, sy is -3, a mirror.
        float sx = MathF.Sqrt(m.a * m.a + m.b * m.b);
        // A sprite with no width shows nothing, and going on would divide by zero.
        if (sx < 1e-8f) return;
        float rot = MathF.Atan2(m.b, m.a);
        float sy = (m.a * m.d - m.b * m.c) / sx;
        var src = d.Source;
        // The origin is zero, so tx and ty place the corner of the source rectangle; any pivot
        // must already be in the transform.
        batch.Draw(tex, new Vector2(m.tx, m.ty), new Microsoft.Xna.Framework.Rectangle(src.x, src.y, src.width, src.height),
            Premul(d.Color), rot, Vector2.Zero, new Vector2(sx, sy), SpriteEffects.None, 0f);
        draws++;
    }

    /// <summary>
    /// Clamps first, then multiplies by alpha, as AlphaBlend expects: white at alpha 0.5 becomes
    /// 0.5 in all four channels.
    /// </summary>
    private static XColor Premul(EColor c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void DrawText(in TextDraw t)
    {
        if (recording) frame.Add(new Cmd(CmdKind.Text, default, t, null));
        if (string.IsNullOrEmpty(t.Text) || t.Size <= 0) return;
        var text = Nfc(t.Text);
        var (font, extra) = fonts.Get(t.FontName, t.Size);
        var scale = (t.Scale == default ? new Vector2(1, 1) : new Vector2(t.Scale.x, t.Scale.y)) * extra;
        var pos = new Vector2(t.Position.x, t.Position.y);
        if (t.OutlineWidth > 0 && t.OutlineColor.a > 0)
        {
            var oc = Premul(t.OutlineColor);
            float w = t.OutlineWidth;
            for (int i = 0; i < 8; i++)
            {
                float ang = i * MathF.PI / 4f;
                font.DrawText(batch, text, pos + new Vector2(MathF.Cos(ang) * w, MathF.Sin(ang) * w), oc, t.Rotation, Vector2.Zero, scale);
            }
            draws += 8;
        }
        font.DrawText(batch, text, pos, Premul(t.Color), t.Rotation, Vector2.Zero, scale);
        draws++;
    }

    public void SetClip(RectInt? newClip)
    {
        if (recording) frame.Add(new Cmd(CmdKind.Clip, default, default, newClip));
        // Setting the same clip again, null included, leaves the batch unbroken.
        if (Nullable.Equals(clip, newClip)) return;
        if (inBatch) batch.End();
        clip = newClip;
        StartBatch();
    }

    public void EndFrame()
    {
        if (inBatch) batch.End();
        inBatch = false;
        // Counts sprites and text passes submitted, not GPU calls, which the batch may merge.
        DrawCallsLastFrame = draws;
    }


    Farm.Engine.Vector2 IGraphicsBackend.MeasureText(string fontName, float size, string text)
    {
        if (string.IsNullOrEmpty(text)) return new Farm.Engine.Vector2(0, LineHeight(fontName, size));
        var (font, extra) = fonts.Get(fontName, size);
        var v = font.MeasureString(Nfc(text)) * extra;
        return new Farm.Engine.Vector2(v.X, MathF.Max(v.Y, LineHeight(fontName, size)));
    }

    private string Nfc(string text)
    {
        if (ReferenceEquals(text, lastRaw)) return lastNormalized!;
        lastRaw = text;
        return lastNormalized = text.IsNormalized(NormalizationForm.FormC) ? text : text.Normalize(NormalizationForm.FormC);
    }

    public float LineHeight(string fontName, float size)
    {
        var (font, extra) = fonts.Get(fontName, size);
        return font.LineHeight * extra;
    }

    public bool SaveScreenshot(string pngPath)
    {
        int w = device.PresentationParameters.BackBufferWidth, h = device.PresentationParameters.BackBufferHeight;
        using var target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        var previous = device.GetRenderTargets();
        if (inBatch) return false; // asked for in the middle of drawing a frame
        device.SetRenderTarget(target);
        int drawCalls = DrawCallsLastFrame;
        try { redraw(); }
        finally
        {
            if (inBatch) { batch.End(); inBatch = false; }
            device.SetRenderTargets(previous);
            DrawCallsLastFrame = drawCalls;
        }
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        Unpremultiply(pixels);
        var dir = Path.GetDirectoryName(Path.GetFullPath(pngPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = File.Create(pngPath);
        new ImageWriter().WritePng(pixels, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, f);
        return true;
    }

    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            // Zero would divide by zero, and 255 needs no change. In between, 50 at alpha 128
            // becomes 99; Min holds a channel larger than its alpha, such as 130 at 128, to 255.
            if (a is 0 or 255) continue;
            rgba[i] = (byte)Math.Min(255, rgba[i] * 255 / a);
            rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] * 255 / a);
            rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] * 255 / a);
        }
    }

    public void Dispose()
    {
        batch.Dispose();
        scissored.Dispose();
        fonts.Dispose();
    }
}

/// <summary>The game's fonts by name, from <c>content/fonts</c>; a system font stands in for a missing file.</summary>
internal sealed class FontLibrary : IDisposable
{
    /// <summary>
    /// A name missing here is looked up as a file of that name with .ttf added.
    /// </summary>
    private static readonly Dictionary<string, string> Files = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Baloo"] = "Baloo2-ExtraBold.ttf",
        ["Nunito"] = "Nunito-Bold.ttf",
        ["NunitoBlack"] = "Nunito-Black.ttf",
    };

    private readonly string folder;
    private readonly Dictionary<string, FontSystem> systems = new(StringComparer.OrdinalIgnoreCase);
    private FontSystem? fallback;

    public FontLibrary(string folder) => this.folder = folder;

    /// <summary>The font at a whole pixel size and the scale that brings it to <paramref name="size"/>.</summary>
    public (DynamicSpriteFont font, float extraScale) Get(string? name, float size)
    {
        var sys = System(name ?? "Nunito");
        // Nearby sizes share one set of glyphs: 18.4 uses the 18-pixel font at scale 1.022. Beyond
        // the limits the scale does the rest, so 512 uses 256 at scale 2.
        int px = Math.Clamp((int)MathF.Round(size), 4, 256);
        return (sys.GetFont(px), size / px);
    }

    private FontSystem System(string name)
    {
        if (systems.TryGetValue(name, out var s)) return s;
        var file = Files.TryGetValue(name, out var f) ? Path.Combine(folder, f) : Path.Combine(folder, name + ".ttf");
        if (File.Exists(file))
        {
            // Glyph pages of 512 rather than 1024: one holds many sizes of the game's texts, and another comes when it is full.
            s = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1, KernelWidth = 1, KernelHeight = 1, TextureWidth = 512, TextureHeight = 512 });
            s.AddFont(File.ReadAllBytes(file));
        }
        else
        {
            s = Fallback();
            Debug.LogWarning($"[Fonts] '{name}' not found in content/fonts; drawing it with a system font");
        }
        systems[name] = s;
        return s;
    }

    private FontSystem Fallback()
    {
        if (fallback is not null) return fallback;
        var path = FindSystemFont() ?? throw new FileNotFoundException("No font in content/fonts and no TrueType font on this system (install fonts-dejavu-core)");
        fallback = new FontSystem();
        fallback.AddFont(File.ReadAllBytes(path));
        return fallback;
    }

    internal static string? FindSystemFont()
    {
        var roots = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts",
            Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
            Environment.GetFolderPath(Environment.SpecialFolder.Fonts) };
        var found = new List<string>();
        // GetFolderPath returns an empty string for a folder the system does not have, hence the
        // first test.
        foreach (var r in roots.Where(r => !string.IsNullOrEmpty(r) && Directory.Exists(r)))
        {
            // An unreadable folder ends the search of that root only; the other roots are still
            // tried.
            try { found.AddRange(Directory.EnumerateFiles(r, "*.ttf", SearchOption.AllDirectories)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // DejaVu Sans covers Vietnamese; prefer it, then anything.
        return found.FirstOrDefault(p => Path.GetFileName(p).Equals("DejaVuSans.ttf", StringComparison.OrdinalIgnoreCase))
               ?? found.FirstOrDefault(p => Path.GetFileName(p).Contains("Sans", StringComparison.OrdinalIgnoreCase))
               ?? found.FirstOrDefault();
    }

    public void Dispose()
    {
        foreach (var s in systems.Values.Distinct()) s.Dispose();
        fallback?.Dispose();
    }
}
