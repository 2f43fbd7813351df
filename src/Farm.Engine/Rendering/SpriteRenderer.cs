namespace Farm.Engine;

public enum SpriteDrawMode
{
    Simple,
    /// <summary>9-slice: corners keep their size, edges and centre stretch to <see cref="SpriteRenderer.size"/>.</summary>
    Sliced,
    /// <summary>The whole sprite repeats across <see cref="SpriteRenderer.size"/>; the last row and column are cut.</summary>
    Tiled,
}

/// <summary>Anything that shows one sprite (world sprites, UI images); lets sprite animations drive either.</summary>
public interface ISpriteHolder { Sprite? sprite { get; set; } }

/// <summary>Draws a sprite at its transform: pivot at the transform's position, <c>ppu</c> pixels per world unit.</summary>
public sealed class SpriteRenderer : Renderer, ISpriteHolder, IColorTweenable
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX;
    public bool flipY;
    public SpriteDrawMode drawMode;
    private Vector2? explicitSize;

    /// <summary>Drawn size in world units for sliced and tiled modes; the sprite's own size until set.</summary>
    public Vector2 size
    {
        get => explicitSize ?? sprite?.worldSize ?? Vector2.zero;
        set => explicitSize = value;
    }

    public override Rect bounds
    {
        get
        {
            if (sprite is null) return new Rect(transform.position.x, transform.position.y, 0, 0);
            var (local, w, h) = LocalMatrix(sprite);
            var m = transform.localToWorldMatrix * local;
            return TransformedRect(m, w, h);
        }
    }

    internal static Rect TransformedRect(in Affine2D m, float w, float h)
    {
        float hx = (MathF.Abs(m.a * w) + MathF.Abs(m.c * h)) * 0.5f;
        float hy = (MathF.Abs(m.b * w) + MathF.Abs(m.d * h)) * 0.5f;
        float cx = m.tx + (m.a * w + m.c * h) * 0.5f;
        float cy = m.ty + (m.b * w + m.d * h) * 0.5f;
        return new Rect(cx - hx, cy - hy, hx * 2, hy * 2);
    }

    /// <summary>Maps the drawn area's pixels (top-left origin, y down) to local world units around the pivot.</summary>
    private (Affine2D m, float w, float h) LocalMatrix(Sprite s)
    {
        float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
        float w, h;
        if (drawMode == SpriteDrawMode.Simple) { w = s.rect.width; h = s.rect.height; }
        else { var sz = size; w = sz.x * ppu; h = sz.y * ppu; }
        float sx = flipX ? -1 : 1, sy = flipY ? -1 : 1;
        var m = new Affine2D(sx / ppu, 0, 0, -sy / ppu, -sx * s.pivot.x * w / ppu, sy * s.pivot.y * h / ppu);
        return (m, w, h);
    }

    internal override bool Prepare(in RenderView view, out Affine2D screenMatrix)
    {
        var s = sprite;
        if (s is null || color.a <= 0f) { screenMatrix = default; return false; }
        var (local, w, h) = LocalMatrix(s);
        screenMatrix = view.worldToScreen * transform.localToWorldMatrix * local;
        return w > 0 && h > 0 && view.OnScreen(screenMatrix, w, h);
    }

    internal override void Draw(in RenderView view, in Affine2D m, IGraphicsBackend g)
    {
        var s = sprite!;
        var c = color;
        switch (drawMode)
        {
            case SpriteDrawMode.Simple:
                g.Draw(new SpriteDraw { Texture = s.texture, Source = s.rect, Transform = m, Color = c });
                break;
            case SpriteDrawMode.Sliced:
            {
                float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
                var sz = size;
                NineSlice.Draw(g, s, m, sz.x * ppu, sz.y * ppu, c);
                break;
            }
            case SpriteDrawMode.Tiled:
            {
                float ppu = s.pixelsPerUnit > 0 ? s.pixelsPerUnit : 100f;
                var sz = size;
                NineSlice.Tile(g, s, m, sz.x * ppu, sz.y * ppu, c);
                break;
            }
        }
    }
}

/// <summary>Cuts a sprite into 9-slice or tiled pieces placed in a target area of <c>w</c> x <c>h</c> pixels.</summary>
public static class NineSlice
{
    /// <summary>Draws a 9-slice sprite; <paramref name="m"/> maps the target area (top-left origin) to the screen.
    /// If the area is smaller than the borders, the borders shrink in proportion.</summary>
    public static void Draw(IGraphicsBackend g, Sprite s, in Affine2D m, float w, float h, Color color)
    {
        var (bl, bt, br, bb) = s.border;
        var r = s.rect;
        float fx = bl + br > w ? w / (bl + br) : 1f;
        float fy = bt + bb > h ? h / (bt + bb) : 1f;
        Span<int> srcX = stackalloc int[] { 0, bl, r.width - br, r.width };
        Span<int> srcY = stackalloc int[] { 0, bt, r.height - bb, r.height };
        Span<float> dstX = stackalloc float[] { 0, bl * fx, w - br * fx, w };
        Span<float> dstY = stackalloc float[] { 0, bt * fy, h - bb * fy, h };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                int sw = srcX[i + 1] - srcX[i], sh = srcY[j + 1] - srcY[j];
                float dw = dstX[i + 1] - dstX[i], dh = dstY[j + 1] - dstY[j];
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                var piece = m * new Affine2D(dw / sw, 0, 0, dh / sh, dstX[i], dstY[j]);
                g.Draw(new SpriteDraw { Texture = s.texture, Source = new RectInt(r.x + srcX[i], r.y + srcY[j], sw, sh), Transform = piece, Color = color });
            }
        }
    }

    public static void Tile(IGraphicsBackend g, Sprite s, in Affine2D m, float w, float h, Color color)
    {
        var r = s.rect;
        if (r.width <= 0 || r.height <= 0) return;
        for (float y = 0; y < h - 0.01f; y += r.height)
        {
            int sh = (int)MathF.Min(r.height, MathF.Ceiling(h - y));
            for (float x = 0; x < w - 0.01f; x += r.width)
            {
                int sw = (int)MathF.Min(r.width, MathF.Ceiling(w - x));
                var piece = m * new Affine2D(1, 0, 0, 1, x, y);
                g.Draw(new SpriteDraw { Texture = s.texture, Source = new RectInt(r.x, r.y, sw, sh), Transform = piece, Color = color });
            }
        }
    }
}
