namespace Farm.Engine;

/// <summary>A texture owned by the graphics backend.</summary>
/// <remarks>
/// An atlas texture is made lazily: its size is known from the file's header, its pixels reach the GPU the
/// first time something draws it, and <see cref="Unload"/> gives them back until the next draw.
/// </remarks>
public sealed class Texture2D
{
    private object? native;
    private readonly Func<object?>? load;
    private bool loaded;

    public string name { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>The backend's own object (a MonoGame texture, or null headless), loaded on first use.</summary>
    public object? Native
    {
        get
        {
            Used = true;
            if (!loaded) { loaded = true; native = load?.Invoke(); }
            return native;
        }
        internal set { native = value; loaded = true; }
    }

    /// <summary>Set by every draw; the content store clears it when it looks for textures nobody draws.</summary>
    internal bool Used;
    /// <summary>False while a lazy texture waits for its first draw (or after <see cref="Unload"/>).</summary>
    public bool IsLoaded => loaded;
    public bool IsLazy => load is not null;

    public Texture2D(string name, int width, int height, object? native) { this.name = name; this.width = width; this.height = height; this.native = native; loaded = true; }

    /// <summary>A texture whose pixels <paramref name="load"/> brings when it is first drawn.</summary>
    public static Texture2D Lazy(string name, int width, int height, Func<object?> load) => new(name, width, height, load);

    private Texture2D(string name, int width, int height, Func<object?> load) { this.name = name; this.width = width; this.height = height; this.load = load; }

    /// <summary>Frees a lazy texture's pixels; the next draw loads them again. Textures made in code stay.</summary>
    public void Unload()
    {
        if (load is null || !loaded) return;
        (native as IDisposable)?.Dispose();
        native = null;
        loaded = false;
    }
}

/// <summary>A backend that can decode a texture file on another thread ahead of its first draw.</summary>
public interface ITexturePrefetch
{
    /// <summary>Starts decoding <paramref name="filePath"/> in the background (thread-safe, repeatable).</summary>
    void Prefetch(string filePath);
    /// <summary>True once a prefetched file is decoded and only waits to be uploaded.</summary>
    bool IsPrefetched(string filePath);
}

/// <summary>A picture cut from a texture: pixel rect (top-left origin), pivot, pixels per unit and 9-slice borders.</summary>
public sealed class Sprite
{
    public string name { get; }
    public Texture2D texture { get; }
    public RectInt rect { get; }
    /// <summary>Pivot in 0..1 of the rect, measured from its top-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Left, top, right, bottom borders in pixels.</summary>
    public (int left, int top, int right, int bottom) border { get; }
    public bool HasBorder => border.left + border.top + border.right + border.bottom > 0;
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public Sprite(string name, Texture2D texture, RectInt rect, Vector2 pivot, float pixelsPerUnit, (int, int, int, int) border = default)
    {
        this.name = name; this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
    }

    public override string ToString() => name;
}

/// <summary>One textured quad in screen pixels (top-left origin, y down), after camera and canvas transforms.</summary>
public struct SpriteDraw
{
    public Texture2D Texture;
    public RectInt Source;
    /// <summary>Screen-space affine from source pixels (0..w, 0..h, y down) to screen pixels.</summary>
    public Affine2D Transform;
    public Color Color;
}

public struct TextDraw
{
    public string FontName;
    public float Size;
    public string Text;
    /// <summary>Top-left of the first line in screen pixels (y down).</summary>
    public Vector2 Position;
    public Color Color;
    public float Rotation;
    public Vector2 Scale;
    public Color OutlineColor;
    public float OutlineWidth;
}

/// <summary>What a host's renderer must do. The engine sorts, culls and transforms; the backend only draws.</summary>
public interface IGraphicsBackend
{
    Texture2D CreateTexture(string name, int width, int height, byte[] rgbaStraightAlpha);
    Texture2D LoadTexture(string name, string filePath);
    void BeginFrame(Color clear);
    void Draw(in SpriteDraw draw);
    void DrawText(in TextDraw draw);
    /// <summary>Limits drawing to a screen rectangle (top-left origin); null lifts the limit.</summary>
    void SetClip(RectInt? clip);
    void EndFrame();
    /// <summary>Size in pixels of <paramref name="text"/> (lines split on '\n') at <paramref name="size"/> px.</summary>
    Vector2 MeasureText(string fontName, float size, string text);
    float LineHeight(string fontName, float size);
    /// <summary>Renders the last frame again into an off-screen target and writes it as PNG. False if not supported.</summary>
    bool SaveScreenshot(string pngPath);
    int DrawCallsLastFrame { get; }
}

/// <summary>Draws nothing; counts calls and measures text with a fixed advance. Used headless.</summary>
public sealed class NullGraphicsBackend : IGraphicsBackend
{
    private int frameDraws;
    public int DrawCallsLastFrame { get; private set; }
    public int TextDrawsLastFrame { get; private set; }
    private int frameTexts;
    public List<TextDraw> LastFrameTexts { get; } = new();
    private readonly List<TextDraw> texts = new();

    public Texture2D CreateTexture(string name, int width, int height, byte[] rgba) => new(name, width, height, null);

    public Texture2D LoadTexture(string name, string filePath)
    {
        var (w, h) = PngSize.Read(filePath);
        return new Texture2D(name, w, h, null);
    }

    public void BeginFrame(Color clear) { frameDraws = 0; frameTexts = 0; texts.Clear(); }
    /// <summary>
    /// Reach for each drawn texture the way a window's renderer does, so that lazy atlases load with their
    /// first draw and unused ones can be let go (off by default: loading and letting go then log as they go).
    /// </summary>
    public bool ReachForTextures { get; set; }

    public void Draw(in SpriteDraw draw)
    {
        frameDraws++;
        if (ReachForTextures) _ = draw.Texture?.Native;
    }

    public void DrawText(in TextDraw draw) { frameTexts++; texts.Add(draw); }
    public void SetClip(RectInt? clip) { }
    public void EndFrame()
    {
        DrawCallsLastFrame = frameDraws; TextDrawsLastFrame = frameTexts;
        LastFrameTexts.Clear(); LastFrameTexts.AddRange(texts);
    }

    public Vector2 MeasureText(string fontName, float size, string text)
    {
        int lines = 1, longest = 0, run = 0;
        foreach (var ch in text)
        {
            if (ch == '\n') { lines++; run = 0; continue; }
            longest = Math.Max(longest, ++run);
        }
        return new Vector2(longest * size * 0.55f, lines * LineHeight(fontName, size));
    }

    public float LineHeight(string fontName, float size) => size * 1.25f;
    public bool SaveScreenshot(string pngPath) => false;
}

/// <summary>Reads a PNG's size from its header without decoding it.</summary>
public static class PngSize
{
    public static (int width, int height) Read(string path)
    {
        using var f = File.OpenRead(path);
        Span<byte> head = stackalloc byte[24];
        if (f.Read(head) < 24 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            throw new InvalidDataException($"Not a PNG file: {Path.GetFileName(path)}");
        int w = head[16] << 24 | head[17] << 16 | head[18] << 8 | head[19];
        int h = head[20] << 24 | head[21] << 16 | head[22] << 8 | head[23];
        return (w, h);
    }
}
