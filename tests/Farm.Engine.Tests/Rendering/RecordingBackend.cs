/*
 * Stands in for the screen: Draw and DrawText append to lists that BeginFrame empties, so after a
 * frame the lists hold its draws in call order, and textures carry a name and a size but no
 * pixels.
 */
namespace Farm.Engine.Tests.Rendering;

/// <summary>Keeps every draw of the last frame, so tests can check what reached the screen and in what order.</summary>
public sealed class RecordingBackend : IGraphicsBackend
{
    public readonly List<SpriteDraw> Draws = new();
    public readonly List<TextDraw> Texts = new();
    public Color LastClear;
    public int DrawCallsLastFrame => Draws.Count;

    public Texture2D CreateTexture(string name, int width, int height, byte[] rgba) => new(name, width, height, null);
    public Texture2D LoadTexture(string name, string filePath) { var (w, h) = PngSize.Read(filePath); return new Texture2D(name, w, h, null); }
    public void BeginFrame(Color clear) { LastClear = clear; Draws.Clear(); Texts.Clear(); }
    public void Draw(in SpriteDraw draw) => Draws.Add(draw);
    public void DrawText(in TextDraw draw) => Texts.Add(draw);
    public void SetClip(RectInt? clip) { }
    public void EndFrame() { }
    /// <summary>
    /// Fixed metrics let tests work out text layout by hand: each char is half the font size wide,
    /// so "+25" at size 36 measures 54 by 36.
    /// </summary>
    public Vector2 MeasureText(string fontName, float size, string text) => new(text.Length * size * 0.5f, size);
    public float LineHeight(string fontName, float size) => size;
    public bool SaveScreenshot(string pngPath) => false;

    public IEnumerable<string> TextureNames => Draws.Select(d => d.Texture.name);
}
