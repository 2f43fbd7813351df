using Farm.Engine;

namespace Farm.Game.World.Grid;

/// <summary>
/// The footprint cell of a blocked placement: red like before, and striped across, so a player who cannot
/// tell red from green still sees at a glance which cells refuse the building. Free cells stay plain.
/// Drawn once per game from the size of the plain cell, so it lines up with the other placement cells.
/// </summary>
public static class HatchedCell
{
    public const string Name = "cell_red_hatched";
    /// <summary>The stripes alone, laid over the lifted building so they show on its base as well.</summary>
    public const string OverlayName = "cell_red_stripes";

    /// <summary>Distance between two stripes and a stripe's width, in pixels of the cell picture.</summary>
    public const float Period = 16f, StripeWidth = 6f;

    private static readonly (byte r, byte g, byte b) Fill = (0xF0, 0x44, 0x3A), Stripe = (0x8E, 0x14, 0x10), Edge = (0xF8, 0xA2, 0x9C);

    /// <summary>The hatched picture with the size, pivot and scale of <paramref name="plain"/>; null without a plain cell.</summary>
    public static Sprite? Make(Sprite? plain, bool stripesOnly = false)
    {
        if (plain is null) return null;
        int w = plain.rect.width, h = plain.rect.height;
        var name = stripesOnly ? OverlayName : Name;
        var texture = EngineContext.Current.Graphics.CreateTexture(name, w, h, Pixels(w, h, stripesOnly));
        var sprite = new Sprite(name, texture, new RectInt(0, 0, w, h), plain.pivot, plain.pixelsPerUnit);
        EngineContext.Current.Content.RegisterSprite(sprite);
        return sprite;
    }

    /// <summary>
    /// RGBA rows, top first, with straight alpha: a diamond inset a few pixels from the cell's corners, a light
    /// rim, a see-through red inside and dark stripes running along one of the diamond's sides. With
    /// <paramref name="stripesOnly"/> the inside between the stripes is left clear.
    /// </summary>
    public static byte[] Pixels(int w, int h, bool stripesOnly = false)
    {
        var px = new byte[w * h * 4];
        float cx = w / 2f, cy = h / 2f;
        float hx = cx - 5, hy = cy - 3;
        // Pixels from a point to the nearest side of the diamond, for the soft rim and edge.
        float scale = hx * hy / MathF.Sqrt(hx * hx + hy * hy);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f, fy = y + 0.5f;
                float inside = (1 - (MathF.Abs(fx - cx) / hx + MathF.Abs(fy - cy) / hy)) * scale;
                float cover = Math.Clamp(inside + 0.5f, 0, 1);
                if (cover <= 0) continue;
                // Along the slope of the diamond's sides (two across for one down), so the stripes sit on the grid.
                float u = (fx + 2 * fy) / MathF.Sqrt(5);
                float d = MathF.Abs(u % Period - Period / 2) - (Period - StripeWidth) / 2;
                float stripe = Math.Clamp(d + 0.5f, 0, 1);
                float rim = Math.Clamp(3f - inside, 0, 1);
                var (r, g, b) = stripesOnly ? Stripe : Mix(Mix(Fill, Stripe, stripe), Edge, rim);
                float a = (stripesOnly ? 170 * stripe : 120 + (225 - 120) * Math.Max(stripe, rim)) * cover;
                if (a < 0.5f) continue;
                int i = (y * w + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = (byte)MathF.Round(a);
            }
        }
        return px;
    }

    private static (byte, byte, byte) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float t) =>
        ((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t));
}
