using System.Text;

namespace Farm.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold }

/// <summary>
/// A label. Text is NFC-normalised when set, because decomposed Vietnamese marks render misplaced.
/// Lines wrap at word boundaries to the rect width; with <see cref="resizeTextForBestFit"/> the size
/// shrinks from <see cref="resizeTextMaxSize"/> to <see cref="resizeTextMinSize"/> until the text fits.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    public const string TitleFont = "Baloo";
    public const string BodyFont = "Nunito";

    private string textV = "";
    private string fontV = BodyFont;
    private int sizeV = 36;
    private TextAnchor alignmentV = TextAnchor.UpperLeft;
    private HorizontalWrapMode hWrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode vWrap = VerticalWrapMode.Overflow;
    private bool bestFit;
    private int minSize = 10, maxSize = 40;
    private float spacing = 1f;
    private TextLayout? cache;
    private (string, string, int, TextAnchor, HorizontalWrapMode, bool, int, int, float, Vector2, float) cacheKey;

    public string text { get => textV; set { var v = Normalize(value); if (v == textV) return; textV = v; Changed(); } }
    /// <summary>Font family: <see cref="TitleFont"/> or <see cref="BodyFont"/>.</summary>
    public string font { get => fontV; set { if (fontV == value) return; fontV = value; Changed(); } }
    public int fontSize { get => sizeV; set { if (sizeV == value) return; sizeV = Math.Max(1, value); Changed(); } }
    public TextAnchor alignment { get => alignmentV; set { alignmentV = value; Changed(); } }
    public HorizontalWrapMode horizontalOverflow { get => hWrap; set { hWrap = value; Changed(); } }
    public VerticalWrapMode verticalOverflow { get => vWrap; set { vWrap = value; Changed(); } }
    public bool resizeTextForBestFit { get => bestFit; set { bestFit = value; Changed(); } }
    public int resizeTextMinSize { get => minSize; set { minSize = Math.Max(1, value); Changed(); } }
    public int resizeTextMaxSize { get => maxSize; set { maxSize = Math.Max(1, value); Changed(); } }
    /// <summary>Multiplier of the font's line height.</summary>
    public float lineSpacing { get => spacing; set { spacing = value; Changed(); } }
    public FontStyle fontStyle = FontStyle.Normal;

    public Color outlineColor = Color.clear;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;
    public Color shadowColor = Color.clear;
    /// <summary>Shadow offset in canvas units (y up); a transparent shadow colour draws none.</summary>
    public Vector2 shadowOffset = new(2, -2);

    public static string Normalize(string? s) => string.IsNullOrEmpty(s) ? "" : s.IsNormalized(NormalizationForm.FormC) ? s : s.Normalize(NormalizationForm.FormC);

    private void Changed() { cache = null; UILayout.MarkDirty(); }

    private IGraphicsBackend Backend => gameObject.context.Graphics;

    /// <summary>The lines and size the text is drawn with in the current rect.</summary>
    public TextLayout Layout
    {
        get
        {
            var size = rectTransform.rect.size;
            float textBase = TextBase();
            var key = (textV, fontV, sizeV, alignmentV, hWrap, bestFit, minSize, maxSize, spacing, size, textBase);
            if (cache is not null && cacheKey == key) return cache;
            cacheKey = key;
            return cache = TextLayout.Build(Backend, textV, fontV, sizeV, hWrap == HorizontalWrapMode.Wrap ? size.x : float.PositiveInfinity,
                bestFit ? size.y : float.PositiveInfinity, bestFit, minSize, maxSize, spacing, textBase);
        }
    }

    /// <summary>Screen pixels per canvas unit of the canvas this text is on, as the renderer draws it.</summary>
    private float TextBase()
    {
        // A canvas in the world (a label over a flying icon) scales with its object's tweens; measuring it
        // at a new raster size every frame would rebuild its lines every frame, so it keeps its own units.
        var canvas = UIGeometry.RootCanvasOf(transform);
        if (canvas is null || canvas.renderMode == RenderMode.WorldSpace) return 1f;
        var view = UIGeometry.WorldToScreenTopDown(canvas, gameObject.context.Screen);
        return MathF.Max(0.01f, MathF.Abs((view * canvas.transform.localToWorldMatrix).Scale.x));
    }

    /// <summary>The size in use after best fit.</summary>
    public int cachedFontSize => Layout.FontSize;

    public float minWidth => 0;
    public float minHeight => 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth => TextLayout.Build(Backend, textV, fontV, sizeV, float.PositiveInfinity, float.PositiveInfinity, false, sizeV, sizeV, spacing).Width;
    /// <summary>Height when wrapped to the current width.</summary>
    public float preferredHeight => TextLayout.Build(Backend, textV, fontV, sizeV, hWrap == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity, float.PositiveInfinity, false, sizeV, sizeV, spacing).Height;

    internal override void Draw(UIDrawContext ctx)
    {
        if (textV.Length == 0) return;
        var col = color * tint; col.a *= ctx.Alpha;
        if (col.a <= 0.001f) return;
        var lay = Layout;
        var r = rectTransform.rect;
        int h = (int)alignmentV % 3, v = (int)alignmentV / 3;
        float top = v switch { 0 => r.yMax, 1 => r.center.y + lay.Height / 2, _ => r.yMin + lay.Height };
        bool truncate = vWrap == VerticalWrapMode.Truncate;
        for (int i = 0; i < lay.Lines.Count; i++)
        {
            var line = lay.Lines[i];
            float y = top - i * lay.LineHeight;
            if (truncate && y - lay.LineHeight < r.yMin - 0.5f && i > 0) break;
            float x = h switch { 0 => r.xMin, 1 => r.center.x - line.Width / 2, _ => r.xMax - line.Width };
            var pos = new Vector2(x, y);
            if (shadowColor.a > 0)
            {
                var sc = shadowColor; sc.a *= ctx.Alpha * col.a;
                ctx.Text(fontV, lay.FontSize, line.Text, pos + shadowOffset, sc, Color.clear, 0);
            }
            var oc = outlineColor; oc.a *= ctx.Alpha;
            ctx.Text(fontV, lay.FontSize, line.Text, pos, col, oc, outlineWidth);
        }
    }
}

/// <summary>Text broken into lines at one size.</summary>
public sealed class TextLayout
{
    public readonly record struct Line(string Text, float Width);
    public List<Line> Lines { get; } = new();
    public int FontSize { get; private set; }
    public float LineHeight { get; private set; }
    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);
    public float Height => Lines.Count * LineHeight;
    /// <summary>True if a word longer than the line had to be split.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>Lays <paramref name="text"/> out; with <paramref name="bestFit"/>, the largest size in min..max whose lines fit both limits.</summary>
    /// <param name="textBase">
    /// Screen pixels per unit where the text is drawn. Glyphs are rasterised at the size they take on screen,
    /// and a small font's rounded advances make a line wider than the same line measured at its nominal size:
    /// measured that way, a long message ran under whatever stood at the end of its box.
    /// </param>
    public static TextLayout Build(IGraphicsBackend g, string text, string font, int size, float maxWidth, float maxHeight, bool bestFit, int minSize, int maxSize, float lineSpacing, float textBase = 1f)
    {
        if (!bestFit) return Wrap(g, text, font, size, maxWidth, lineSpacing, textBase);
        if (maxSize < minSize) maxSize = minSize;
        // Sizes that fit form a prefix of min..max, so search for the largest.
        int lo = minSize, hi = maxSize;
        TextLayout best = Wrap(g, text, font, minSize, maxWidth, lineSpacing, textBase);
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var l = Wrap(g, text, font, mid, maxWidth, lineSpacing, textBase);
            if (l.Fits(maxWidth, maxHeight)) { best = l; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    // Shrinking is preferred over splitting a word.
    private bool Fits(float w, float h) => Height <= h + 0.01f && Width <= w + 0.01f && !BrokeWord;

    public static TextLayout Wrap(IGraphicsBackend g, string text, string font, int size, float maxWidth, float lineSpacing, float textBase = 1f)
    {
        // Measured at the raster size the renderer uses, then brought back to this text's units.
        int raster = Math.Max(1, (int)MathF.Round(size * textBase));
        float back = size / (float)raster;
        var lay = new TextLayout { FontSize = size, LineHeight = g.LineHeight(font, raster) * back * lineSpacing };
        float W(string s) => s.Length == 0 ? 0 : g.MeasureText(font, raster, s).x * back;
        foreach (var para in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || W(para) <= maxWidth) { lay.Lines.Add(new Line(para, W(para))); continue; }
            var words = para.Split(' ');
            var cur = "";
            foreach (var word in words)
            {
                var trial = cur.Length == 0 ? word : cur + " " + word;
                if (W(trial) <= maxWidth || cur.Length == 0 && W(word) <= maxWidth) { cur = trial; continue; }
                if (cur.Length > 0) { lay.Lines.Add(new Line(cur, W(cur))); cur = ""; }
                // A word longer than the line is broken by characters.
                var w = word;
                while (W(w) > maxWidth && w.Length > 1)
                {
                    int n = w.Length - 1;
                    while (n > 1 && W(w[..n]) > maxWidth) n--;
                    lay.Lines.Add(new Line(w[..n], W(w[..n])));
                    lay.BrokeWord = true;
                    w = w[n..];
                }
                cur = w;
            }
            lay.Lines.Add(new Line(cur, W(cur)));
        }
        return lay;
    }
}
