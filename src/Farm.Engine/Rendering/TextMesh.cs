/*
 * Draws a text label at its transform's world position as upright screen text. Prepare culls the
 * label and reduces its transform to a screen point; Draw then turns world size into pixels,
 * shifts the block by its anchor and sends it through Emit. Measure keeps the last block size, so
 * an unchanged label is not measured again.
 */
namespace Farm.Engine;


public enum TextAlignment { Left, Center, Right }

/// <summary>Text placed in the world (floating labels over farm objects), sorted with the sprites.</summary>
public sealed class TextMesh : Renderer, IColorTweenable
{
    public string text = "";
    public string fontName = "Baloo";
    /// <summary>Height of one line of text in world units (before the transform's scale).</summary>
    public float characterSize = 0.3f;
    public Color color { get; set; } = Color.white;
    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public TextAlignment alignment = TextAlignment.Center;
    public Color outlineColor = Color.clear;
    /// <summary>
    /// Handed to the backend as it stands, not scaled with the text or the view.
    /// </summary>
    public float outlineWidth;

    /// <summary>
    /// An estimate made without the font, at 0.6 of the height per character. It reaches a full
    /// text width to both sides, so a left or right anchor stays inside: 5 characters at 0.3 give
    /// 1.8 x 0.6.
    /// </summary>
    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            float h = characterSize * MathF.Abs(transform.lossyScale.y);
            float w = h * 0.6f * Math.Max(1, text.Length);
            return new Rect(p.x - w, p.y - h, w * 2, h * 2);
        }
    }

    internal override bool Prepare(in RenderView view, out Affine2D screenMatrix)
    {
        screenMatrix = default;
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return false;
        var b = bounds;
        if (!b.Overlaps(view.worldRect)) return false;
        var p = view.worldToScreen.TransformPoint(transform.position);
        // Translation only: Draw applies the scale through the pixel size, and rotation is
        // dropped.
        screenMatrix = new Affine2D(1, 0, 0, 1, p.x, p.y);
        return true;
    }

    internal override void Draw(in RenderView view, in Affine2D m, IGraphicsBackend g)
    {
        float px = characterSize * MathF.Abs(transform.lossyScale.y) * view.pixelsPerUnit;
        if (px < 0.5f) return;
        var full = Measure(g, text, px, ref measuredFull);
        // Relies on anchors being numbered row by row, three to a row: 4 gives column 1, row 1, a
        // shift of half the block each way.
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float left = m.tx - full.x * col * 0.5f;
        float top = m.ty - full.y * row * 0.5f;
        if (text.IndexOf('\n') < 0 || alignment == TextAlignment.Left)
        {
            Emit(g, text, left, top, px);
            return;
        }
        float lineH = g.LineHeight(fontName, px);
        float y = top;
        foreach (var line in text.Split('\n'))
        {
            float w = g.MeasureText(fontName, px, line).x;
            // In a block 100 wide, a line of 60 starts 20 in when centred, 40 when right-aligned.
            float x = alignment == TextAlignment.Center ? left + (full.x - w) * 0.5f : left + full.x - w;
            Emit(g, line, x, y, px);
            y += lineH;
        }
    }

    // Measuring asks the font for every glyph; a label keeps the same text for many frames.
    private (IGraphicsBackend? g, string? font, string? text, float px, Vector2 size) measuredFull;

    private Vector2 Measure(IGraphicsBackend g, string s, float px, ref (IGraphicsBackend? g, string? font, string? text, float px, Vector2 size) cache)
    {
        // Text is compared by reference, which is cheap; an equal but separate string is just
        // measured again, as is a new pixel size.
        if (ReferenceEquals(cache.g, g) && cache.font == fontName && ReferenceEquals(cache.text, s) && cache.px == px) return cache.size;
        cache = (g, fontName, s, px, g.MeasureText(fontName, px, s));
        return cache.size;
    }

    private void Emit(IGraphicsBackend g, string s, float x, float y, float px) =>
        g.DrawText(new TextDraw
        {
            FontName = fontName, Size = px, Text = s, Position = new Vector2(x, y), Color = color,
            Rotation = 0, Scale = Vector2.one, OutlineColor = outlineColor, OutlineWidth = outlineWidth,
        });
}
