namespace Farm.Engine;

/// <summary>Preferred, minimum and flexible sizes a layout group asks of an element.</summary>
public interface ILayoutElement
{
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
}

/// <summary>Something drawn on a canvas. <see cref="color"/> and <see cref="alpha"/> are what colour and fade tweens drive.</summary>
public abstract class Graphic : MonoBehaviour
{
    private Color colorV = Color.white;
    /// <summary>Whether this graphic takes the pointer (and so blocks what is behind it).</summary>
    public bool raycastTarget = true;

    /// <summary>Multiplier set by a <see cref="Selectable"/>'s colour tint, kept apart so tweens on <see cref="color"/> do not fight it.</summary>
    internal Color tint = Color.white;

    public Color color { get => colorV; set => colorV = value; }
    public float alpha { get => colorV.a; set => colorV = colorV.WithAlpha(value); }

    public RectTransform rectTransform => (RectTransform)transform;

    public Canvas? canvas => UIGeometry.RootCanvasOf(transform);

    protected override void Awake()
    {
        if (transform is not RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{gameObject.name}' needs a UI object (isUi: true)");
    }

    protected override void OnEnable() => UILayout.MarkDirty();
    protected override void OnDisable() => UILayout.MarkDirty();

    /// <summary>Does the pointer at local point <paramref name="local"/> hit this graphic? (Default: anywhere in the rect.)</summary>
    public virtual bool Raycast(Vector2 local) => rectTransform.rect.Contains(local);

    /// <summary>Emits draw calls; <paramref name="ctx"/> carries the transform to screen and the inherited alpha.</summary>
    internal abstract void Draw(UIDrawContext ctx);

    public void CrossFadeAlpha(float targetAlpha, float duration, bool ignoreTimeScale) => alpha = targetAlpha;

    public virtual void SetNativeSize() { }
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>Fill origins: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom, 1 = right, 2 = top, 3 = left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int Radial360Bottom = 0, Radial360Right = 1, Radial360Top = 2, Radial360Left = 3;
}

/// <summary>A sprite on the canvas: stretched, 9-sliced or filled (bars, timers).</summary>
public class Image : Graphic, ILayoutElement
{
    private Sprite? spriteV;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    private float fill = 1f;
    public bool fillClockwise = true;
    public bool preserveAspect;
    /// <summary>Draws the sliced centre; false leaves a frame.</summary>
    public bool fillCenter = true;
    /// <summary>Scales the 9-slice borders (a 1920-canvas sprite on a smaller panel).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite { get => spriteV; set { if (spriteV == value) return; spriteV = value; UILayout.MarkDirty(); } }
    public Sprite? overrideSprite { get => sprite; set => sprite = value; }
    public float fillAmount { get => fill; set => fill = Mathf.Clamp01(value); }

    public override void SetNativeSize()
    {
        if (spriteV is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(spriteV.rect.width, spriteV.rect.height);
    }

    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => spriteV?.rect.width ?? 0;
    public float preferredHeight => spriteV?.rect.height ?? 0;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;

    /// <summary>The rect the sprite actually covers (shrunk to the sprite's aspect when <see cref="preserveAspect"/>).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = rectTransform.rect;
            if (!preserveAspect || spriteV is null || type is not (ImageType.Simple or ImageType.Filled) || spriteV.rect.height == 0 || r.height == 0) return r;
            float sa = spriteV.rect.width / (float)spriteV.rect.height, ra = r.width / r.height;
            var pv = rectTransform.pivot;
            if (sa > ra) { float h = r.width / sa; return new Rect(r.x, r.y + (r.height - h) * pv.y, r.width, h); }
            float w = r.height * sa; return new Rect(r.x + (r.width - w) * pv.x, r.y, w, r.height);
        }
    }

    internal override void Draw(UIDrawContext ctx)
    {
        var col = color * tint;
        col.a *= ctx.Alpha;
        if (col.a <= 0.001f) return;
        var r = DrawRect;
        if (spriteV is null) { ctx.Quad(ctx.White, new RectInt(0, 0, 1, 1), r, col); return; }
        var tex = spriteV.texture; var src = spriteV.rect;
        switch (type)
        {
            case ImageType.Sliced when spriteV.HasBorder:
                DrawSliced(ctx, r, col);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, r, col);
                break;
            default:
                ctx.Quad(tex, src, r, col);
                break;
        }
    }

    private void DrawSliced(UIDrawContext ctx, Rect r, Color col)
    {
        var s = spriteV!; var src = s.rect;
        var (bl, bt, br, bb) = s.border;
        float k = 1f / MathF.Max(0.01f, pixelsPerUnitMultiplier);
        // Borders that do not fit are shrunk together so the corners never overlap.
        float l = bl * k, rr = br * k, t = bt * k, b = bb * k;
        if (l + rr > r.width && l + rr > 0) { float f = r.width / (l + rr); l *= f; rr *= f; }
        if (t + b > r.height && t + b > 0) { float f = r.height / (t + b); t *= f; b *= f; }
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - rr, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMax, r.yMax - t, r.yMin + b, r.yMin }; // top to bottom, matching source rows
        Span<int> sx = stackalloc int[] { src.x, src.x + bl, src.x + src.width - br, src.x + src.width };
        Span<int> sy = stackalloc int[] { src.y, src.y + bt, src.y + src.height - bb, src.y + src.height };
        for (int row = 0; row < 3; row++)
            for (int colI = 0; colI < 3; colI++)
            {
                if (row == 1 && colI == 1 && !fillCenter) continue;
                int sw = sx[colI + 1] - sx[colI], sh = sy[row + 1] - sy[row];
                float dw = xs[colI + 1] - xs[colI], dh = ys[row] - ys[row + 1];
                if (sw <= 0 || sh <= 0 || dw <= 0.01f || dh <= 0.01f) continue;
                ctx.Quad(s.texture, new RectInt(sx[colI], sy[row], sw, sh), Rect.MinMax(xs[colI], ys[row + 1], xs[colI + 1], ys[row]), col);
            }
    }

    private void DrawFilled(UIDrawContext ctx, Rect r, Color col)
    {
        var s = spriteV!; var src = s.rect;
        if (fill <= 0) return;
        if (fill >= 1) { ctx.Quad(s.texture, src, r, col); return; }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                int sw = Math.Max(1, (int)MathF.Round(src.width * fill));
                float dw = r.width * fill;
                if (fillOrigin == FillOrigin.Right)
                    ctx.Quad(s.texture, new RectInt(src.x + src.width - sw, src.y, sw, src.height), new Rect(r.xMax - dw, r.y, dw, r.height), col);
                else
                    ctx.Quad(s.texture, new RectInt(src.x, src.y, sw, src.height), new Rect(r.x, r.y, dw, r.height), col);
                break;
            }
            case FillMethod.Vertical:
            {
                int sh = Math.Max(1, (int)MathF.Round(src.height * fill));
                float dh = r.height * fill;
                if (fillOrigin == FillOrigin.Top)
                    ctx.Quad(s.texture, new RectInt(src.x, src.y, src.width, sh), new Rect(r.x, r.yMax - dh, r.width, dh), col);
                else
                    ctx.Quad(s.texture, new RectInt(src.x, src.y + src.height - sh, src.width, sh), new Rect(r.x, r.y, r.width, dh), col);
                break;
            }
            default:
                DrawRadial(ctx, r, col);
                break;
        }
    }

    /// <summary>
    /// Radial fill drawn as thin vertical strips, each cropped to the part of its column inside the pie.
    /// A strip is kept only where the whole strip lies in the swept angle, which is close enough at 48 strips.
    /// </summary>
    private void DrawRadial(UIDrawContext ctx, Rect r, Color col)
    {
        var s = spriteV!; var src = s.rect;
        const int strips = 48;
        var c = r.center;
        // Start angle (radians, counter-clockwise from +x) by origin: bottom, right, top, left.
        float start = (fillOrigin & 3) switch { 0 => -MathF.PI / 2, 1 => 0, 2 => MathF.PI / 2, _ => MathF.PI };
        float sweep = fill * MathF.PI * 2;
        for (int i = 0; i < strips; i++)
        {
            float u0 = i / (float)strips, u1 = (i + 1) / (float)strips;
            float x0 = r.x + r.width * u0, x1 = r.x + r.width * u1;
            float xm = (x0 + x1) / 2;
            // Walk down the column in small steps and merge runs that lie inside the pie.
            const int cells = 48;
            int runStart = -1;
            for (int j = 0; j <= cells; j++)
            {
                bool inside = false;
                if (j < cells)
                {
                    float ym = r.y + r.height * (j + 0.5f) / cells;
                    float ang = MathF.Atan2(ym - c.y, xm - c.x);
                    float rel = fillClockwise ? start - ang : ang - start;
                    rel = ((rel % (MathF.PI * 2)) + MathF.PI * 2) % (MathF.PI * 2);
                    inside = rel <= sweep;
                }
                if (inside && runStart < 0) runStart = j;
                if (!inside && runStart >= 0)
                {
                    float y0 = r.y + r.height * runStart / cells, y1 = r.y + r.height * j / cells;
                    int sx0 = src.x + (int)(src.width * u0), sx1 = Math.Max(sx0 + 1, src.x + (int)(src.width * u1));
                    int syTop = src.y + (int)(src.height * (1 - (float)j / cells));
                    int syBot = Math.Max(syTop + 1, src.y + (int)(src.height * (1 - (float)runStart / cells)));
                    ctx.Quad(s.texture, new RectInt(sx0, syTop, sx1 - sx0, syBot - syTop), Rect.MinMax(x0, y0, x1, y1), col);
                    runStart = -1;
                }
            }
        }
    }
}
