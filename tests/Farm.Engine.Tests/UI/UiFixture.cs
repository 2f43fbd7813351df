namespace Farm.Engine.Tests.UI;

/// <summary>Records what the UI asks the backend to draw; text is measured with a fixed advance (0.55 em, lines 1.25 em).</summary>
public sealed class RecordingBackend : IGraphicsBackend
{
    public readonly List<SpriteDraw> Draws = new();
    public readonly List<TextDraw> Texts = new();
    /// <summary>The clip in force for each draw, in draw order.</summary>
    public readonly List<RectInt?> DrawClips = new();
    private RectInt? clip;
    public int DrawCallsLastFrame => Draws.Count;

    public Texture2D CreateTexture(string name, int width, int height, byte[] rgba) => new(name, width, height, null);
    public Texture2D LoadTexture(string name, string filePath) => new(name, 1, 1, null);
    public void BeginFrame(Color clear) { Draws.Clear(); Texts.Clear(); DrawClips.Clear(); clip = null; }
    public void Draw(in SpriteDraw draw) { Draws.Add(draw); DrawClips.Add(clip); }
    public void DrawText(in TextDraw draw) => Texts.Add(draw);
    public void SetClip(RectInt? c) => clip = c;
    public void EndFrame() { }
    public Vector2 MeasureText(string fontName, float size, string text)
    {
        var lines = text.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * size * 0.55f, lines.Length * LineHeight(fontName, size));
    }
    public float LineHeight(string fontName, float size) => size * 1.25f;
    public bool SaveScreenshot(string pngPath) => false;
}

/// <summary>A headless game with one screen canvas at the 1920x1080 reference (scale 1, so canvas units are screen pixels).</summary>
public sealed class UiFixture : IDisposable
{
    public readonly RecordingBackend Backend = new();
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost(new EngineOptions { Graphics = Backend, ScreenWidth = width, ScreenHeight = height });
        Canvas = NewCanvas("Canvas", 0);
    }

    public static Canvas NewCanvas(string name, int order)
    {
        var go = new GameObject(name, null, isUi: true);
        go.AddComponent<CanvasScaler>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        return c;
    }

    /// <summary>A rect centred at <paramref name="centre"/> (canvas units from the canvas centre) of <paramref name="size"/>.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, parent, isUi: true).transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = centre;
        return rt;
    }

    public static Image Panel(Transform parent, string name, Vector2 centre, Vector2 size) =>
        Rect(parent, name, centre, size).gameObject.AddComponent<Image>();

    /// <summary>Screen point (origin bottom-left) of a canvas point measured from the canvas centre, at scale 1 on 1920x1080.</summary>
    public static Vector2 Screen(float x, float y) => new(960 + x, 540 + y);

    public static Sprite Sprite(string name, int w, int h, (int, int, int, int) border = default) =>
        new(name, new Texture2D(name, 512, 512, null), new RectInt(10, 20, w, h), new Vector2(0.5f, 0.5f), 1, border);

    public void Dispose() => Host.Dispose();
}
