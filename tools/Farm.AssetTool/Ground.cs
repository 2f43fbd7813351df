/*
 * Generates the ground tiles, road pieces, placement cells and fences, and adds them to the
 * caller's sprite list. `Build` calls one generator per kind. Most of them give `Shade` a colour
 * function, which it evaluates per pixel in lattice coordinates and cuts to the diamond; details
 * such as tufts and stones are then painted on top. Tiles join because the noise repeats after one
 * tile, so any new pattern must repeat the same way. Random details use fixed seeds, which makes
 * the order of random calls part of the result. `Bush` and `DrawFence` also serve the decorations.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>Seamless isometric ground tiles. A tile is the 128x64 diamond grown by 2 px (132x66) so neighbours overlap.</summary>
public static class Ground
{
    public const int W = 132, H = 66;
    /// <summary>
    /// The tile's centre in pixels. The lattice uses 64 and 32 instead, so the extra border shows
    /// the start of the neighbour's pattern.
    /// </summary>
    const float HX = 66, HY = 33;

    /// <summary>Periodic value noise on the torus [0,1)^2 in lattice coordinates (a, b).</summary>
    static float Noise(float a, float b, int seed, int baseCells = 4, int octaves = 4)
    {
        // Adds layers of finer and weaker noise. `octaves` must be at least 1, otherwise the final
        // division is 0 / 0.
        float sum = 0, amp = 1, norm = 0;
        int n = baseCells;
        for (int o = 0; o < octaves; o++)
        {
            // The cell count is passed as the period too, so each layer wraps at the tile edge. By
            // default the layers have 4, 8, 16 and 32 cells, each with its own seed.
            sum += amp * VNoise(a * n, b * n, n, seed + o * 101);
            norm += amp;
            amp *= 0.5f;
            n *= 2;
        }
        // Dividing by the summed weights, 1 + 0.5 + 0.25 + 0.125 = 1.875 for four layers, keeps
        // the result between 0 and 1.
        return sum / norm;
    }

    /// <summary>
    /// Blends the random values at the four corners of the cell around (x, y).
    /// </summary>
    static float VNoise(float x, float y, int period, int seed)
    {
        int xi = (int)Math.Floor(x), yi = (int)Math.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothing flattens the slope at the cell borders, so the grid doesn't show as creases.
        // For example, 0.25 becomes 0.156, while 0, 0.5 and 1 stay as they are.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        // The second remainder handles negative indices, because C# keeps the sign: with period 4,
        // -1 becomes 3. Index 4 becomes 0, which joins the right edge to the left.
        float h(int i, int j) => Hash(((i % period) + period) % period, ((j % period) + period) % period, seed);
        float a = h(xi, yi), b = h(xi + 1, yi), c = h(xi, yi + 1), d = h(xi + 1, yi + 1);
        // Two-way linear blend, multiplied out. With fx = fy = 1 the terms cancel down to d, the
        // opposite corner.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>
    /// Turns integer coordinates and a seed into a repeatable value from 0 to 1, both included. It
    /// needs no stored state, so pixels can be computed in any order.
    /// </summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            // These products overflow on purpose; `unchecked` lets them wrap even in a build that
            // checks arithmetic.
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177;
            h ^= h >> 16;
            // Keeps the low 24 bits and divides by their maximum, 16777215.
            return (h & 0xffffff) / 16777215f;
        }
    }

    /// <summary>
    /// Converts a pixel to lattice coordinates, with 0 at the tile's centre. `a` grows toward the
    /// lower right and `b` toward the upper right.
    /// </summary>
    static void Lattice(float px, float py, out float a, out float b)
    {
        float wx = px + 0.5f - HX, wy = py + 0.5f - HY;
        // A neighbour 64 px right and 32 px down adds (1 + 1) / 2 = 1 to `a` and nothing to `b`.
        // Whole steps vanish in `Frac`, so the pattern continues across the seam.
        a = (wx / 64f + wy / 32f) / 2f;
        b = (wx / 64f - wy / 32f) / 2f;
    }

    static float DiamondAlpha(float px, float py)
    {
        float wx = Math.Abs(px + 0.5f - HX), wy = Math.Abs(py + 0.5f - HY);
        // The bracket is 1 at the centre and 0 on the edge. Multiplying by 29.5, the distance in
        // pixels from the centre to a side, turns it into a distance to the edge.
        float d = (1 - wx / HX - wy / HY) * 29.5f;
        // Gives half coverage on the edge itself and fades over one pixel, so the border is
        // smooth.
        return Math.Clamp(d + 0.5f, 0, 1);
    }

    /// <summary>
    /// Sideways growth is twice the vertical growth, which keeps the 2:1 slope of the sides.
    /// </summary>
    public static SKPath DiamondPath(float grow = 0)
    {
        return Poly(new SKPoint(HX, -grow), new SKPoint(W + grow * 2, HY), new SKPoint(HX, H + grow), new SKPoint(-grow * 2, HY));
    }

    /// <summary>Fill a tile with a colour function of lattice coords.</summary>
    static SKBitmap Shade(Func<float, float, SKColor> f, bool mask = true)
    {
        var b = New(W, H);
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            // Without the mask the whole rectangle is filled, as the road textures need.
            float al = mask ? DiamondAlpha(x, y) : 1f;
            if (al <= 0) continue;
            Lattice(x, y, out var la, out var lb);
            // `Frac` brings both coordinates into one tile, so `f` must match at 0 and 1 to avoid
            // a seam. The alpha of the returned colour is ignored; only edge coverage sets it.
            var c = f(Frac(la), Frac(lb));
            byte A = (byte)(al * 255);
            b.SetPixel(x, y, new SKColor(c.Red, c.Green, c.Blue, A)); // SetPixel takes straight colour
        }
        return b;
    }

    /// <summary>
    /// Rounds down for negative values too, so -0.25 gives 0.75.
    /// </summary>
    static float Frac(float v) => v - (float)Math.Floor(v);

    /// <summary>
    /// Blends through two or more evenly spaced colours. With three colours, t = 0.75 scales to 1.5
    /// and lands halfway between the second and third.
    /// </summary>
    static SKColor Ramp(float t, params SKColor[] cols)
    {
        t = Math.Clamp(t, 0, 1) * (cols.Length - 1);
        // The cap handles t = 1, which would otherwise index past the last pair; it then gives
        // exactly the last colour.
        int i = Math.Min((int)t, cols.Length - 2);
        return Mix(cols[i], cols[i + 1], t - i);
    }

    /// <summary>
    /// Stretches values away from 0.5 and cuts them off at 0 and 1. With k = 2.2, 0.7 becomes 0.94.
    /// </summary>
    static float Contrast(float v, float k) => Math.Clamp(0.5f + (v - 0.5f) * k, 0, 1);

    /// <summary>
    /// Has fixed seeds and no variant, so grass tiles and the ground beside roads share one base
    /// and fit next to each other.
    /// </summary>
    public static SKColor GrassAt(float a, float b)
    {
        float n = Contrast(Noise(a, b, 11), 2.2f);
        float m = Noise(a, b, 29, 8, 3);
        var c = Ramp(n, C(0x5fa83a), C(0x74bd45), C(0x88cc52));
        // Adds lighter patches where the second noise passes 0.62. At 0.7 the mix is 0.2, and from
        // 0.76 on it stays at 0.35.
        return Mix(c, C(0x9bd85e), Math.Clamp((m - 0.62f) * 2.5f, 0, 0.35f));
    }

    static SKBitmap Grass(int variant)
    {
        var b = Shade(GrassAt);
        using var c = new SKCanvas(b);
        // Keeps blades near the border from painting outside the diamond.
        c.ClipPath(DiamondPath(), SKClipOperation.Intersect, true);
        var rnd = new Random(100 + variant);
        // grass blades and tufts, kept inside so variations join each other seamlessly
        int tufts = variant switch { 1 => 10, 2 => 14, 3 => 8, _ => 12 };
        // Tufts come before flowers, pebbles and clover and use the same generator, so changing
        // their number also moves those.
        for (int i = 0; i < tufts; i++)
        {
            var (x, y) = Inside(rnd, 0.75f);
            Tuft(c, x, y, rnd);
        }
        if (variant == 2)
            for (int i = 0; i < 4; i++) { var (x, y) = Inside(rnd, 0.6f); Flower(c, x, y, rnd.Next(3)); }
        if (variant == 3)
            for (int i = 0; i < 2; i++) { var (x, y) = Inside(rnd, 0.55f); Pebble(c, x, y, 3 + rnd.Next(2)); }
        if (variant == 4)
            for (int i = 0; i < 3; i++) { var (x, y) = Inside(rnd, 0.6f); Clover(c, x, y); }
        return b;
    }

    /// <summary>
    /// Draws random points in a square until one falls in the diamond scaled by `k`. At 0.75 the
    /// point is at most 48 px sideways or 24 px up or down from the centre. `k` must be positive,
    /// and small values need more tries: about 8 at 0.5.
    /// </summary>
    static (float, float) Inside(Random r, float k)
    {
        while (true)
        {
            float x = (float)(r.NextDouble() * 2 - 1), y = (float)(r.NextDouble() * 2 - 1);
            if (Math.Abs(x) + Math.Abs(y) <= k) return (HX + x * 64, HY + y * 32);
        }
    }

    static void Tuft(SKCanvas c, float x, float y, Random r)
    {
        using var dark = Stroke(C(0x4a8f2c, 200), 1.6f);
        using var light = Stroke(C(0xa6dd6a, 220), 1.3f);
        for (int k = -1; k <= 1; k++)
        {
            // Tips spread 1.8 times as far as the roots, so the outer blades lean outward. Each
            // blade uses two random numbers, which fixes six per tuft.
            float dx = k * 2.2f + (float)(r.NextDouble() - 0.5);
            c.DrawLine(x + dx, y + 1, x + dx * 1.8f, y - 4 - (float)r.NextDouble() * 2, dark);
        }
        c.DrawLine(x + 0.8f, y, x + 2f, y - 4.5f, light);
    }

    static void Flower(SKCanvas c, float x, float y, int kind)
    {
        var col = kind switch { 0 => C(0xffffff), 1 => C(0xffd93b), _ => C(0xff8fb1) };
        using var p = Fill(col);
        for (int i = 0; i < 5; i++)
        {
            // Spaces five petals 72 degrees apart on a flattened ring, to suit the slanted view.
            double a = i * Math.PI * 2 / 5;
            c.DrawOval(x + (float)Math.Cos(a) * 1.8f, y + (float)Math.Sin(a) * 1.1f, 1.5f, 1.1f, p);
        }
        using var cp = Fill(C(0xf2a516));
        c.DrawCircle(x, y, 1f, cp);
    }

    static void Clover(SKCanvas c, float x, float y)
    {
        using var p = Fill(C(0x4f9a30, 200));
        c.DrawOval(x - 1.6f, y, 1.8f, 1.2f, p);
        c.DrawOval(x + 1.6f, y, 1.8f, 1.2f, p);
        c.DrawOval(x, y - 1.2f, 1.8f, 1.2f, p);
    }

    static void Pebble(SKCanvas c, float x, float y, float r)
    {
        Shadow(c, x + 0.5f, y + r * 0.5f, r * 1.3f, r * 0.6f, 70);
        using var path = Oval(x, y, r, r * 0.65f);
        Gloss(c, path, C(0xb9b2a6), 1f, 0.5f);
    }

    /// <summary>
    /// Shades bare earth, either cut to the tile or, with `mask` false, as a full rectangle for
    /// `Road`.
    /// </summary>
    static SKBitmap Soil(bool mask = true)
    {
        return Shade((a, b) =>
        {
            float n = Contrast(Noise(a, b, 41, 4, 5), 2f);
            // One layer with 32 cells makes grains about 2 px wide. High values become light
            // specks and low ones dark specks.
            float s = Noise(a, b, 43, 32, 1);
            var c = Ramp(n, C(0x8a5a36), C(0x9c6a40), C(0xad7a4b));
            return s > 0.8f ? Lighten(c, 0.12f) : s < 0.15f ? Mul(c, 0.9f) : c;
        }, mask);
    }

    static SKBitmap Field()
    {
        return Shade((a, b) =>
        {
            float n = Noise(a, b, 47, 4, 4);
            // furrows run along b; 4 ridges per tile
            float f = (float)Math.Sin(a * Math.PI * 2 * 4);
            // Maps the sine to 0 to 1, dark furrow to light ridge: a = 1/16 is a crest and a =
            // 3/16 a trough. The 4 in the sine has to be a whole number, or the furrows would
            // break at the seam.
            float ridge = 0.5f + 0.5f * f;
            var c = Ramp(Contrast(n, 1.6f), C(0x7b4c2c), C(0x8e5a34), C(0x9c6a3e));
            c = Mix(Mul(c, 0.72f), Lighten(c, 0.12f), ridge);
            return c;
        });
    }

    static SKBitmap Sand()
    {
        return Shade((a, b) =>
        {
            float n = Contrast(Noise(a, b, 53, 4, 4), 1.8f);
            float s = Noise(a, b, 57, 32, 1);
            var c = Ramp(n, C(0xe2c48a), C(0xeed49b), C(0xf6e2b0));
            return s > 0.85f ? Mul(c, 0.9f) : c;
        });
    }

    static SKBitmap Water(int frame)
    {
        // Frames 0, 1 and 2 shift the pattern by 0, 1/3 and 2/3 of a cycle. A fourth would equal
        // the first, so the animation loops.
        float ph = frame / 3f;
        return Shade((a, b) =>
        {
            float n = Noise(Frac(a + ph), b, 61, 4, 3);
            // The factors on `a` and `b` in both waves are whole numbers, which makes the waves
            // wrap at the tile edge.
            float w = (float)Math.Sin((b * 3 + n * 1.2f + ph) * Math.PI * 2);
            float w2 = (float)Math.Sin((a * 2 - b * 2 + n + ph) * Math.PI * 2);
            var c = Ramp(Contrast(n, 1.5f), C(0x2f8fd4), C(0x3aa3e0), C(0x52b6ea));
            // Just the tips of the waves pass these limits, which gives thin bright glints.
            if (w > 0.93f || w2 > 0.96f) c = Lighten(c, 0.45f);
            return c;
        });
    }

    static SKBitmap Asphalt(bool mask = true)
    {
        return Shade((a, b) =>
        {
            float n = Contrast(Noise(a, b, 71, 8, 4), 1.6f);
            float s = Noise(a, b, 73, 32, 1);
            var c = Ramp(n, C(0x5b5f66), C(0x676b72), C(0x72767d));
            return s > 0.85f ? Lighten(c, 0.1f) : c;
        }, mask);
    }

    static SKBitmap Locked(int variant)
    {
        var b = Shade((a, bb) =>
        {
            float n = Contrast(Noise(a, bb, 81, 4, 4), 2f);
            return Ramp(n, C(0x5d8a34), C(0x6f9a3a), C(0x86a845));
        });
        using var c = new SKCanvas(b);
        c.ClipPath(DiamondPath(), SKClipOperation.Intersect, true);
        var rnd = new Random(300 + variant);
        for (int i = 0; i < 16; i++) { var (x, y) = Inside(rnd, 0.8f); Tuft(c, x, y, rnd); }
        var items = new List<(float x, float y, int kind)>();
        int n2 = 3 + variant;
        // Shifting the kind by `variant` changes the mix: variant 1 places pebble, stump, bush,
        // pebble. Positions are all chosen before sorting.
        for (int i = 0; i < n2; i++) { var (x, y) = Inside(rnd, 0.5f); items.Add((x, y, (i + variant) % 3)); }
        // Items higher on the tile are farther away and go first, so nearer ones overlap them.
        foreach (var it in items.OrderBy(t => t.y))
        {
            switch (it.kind)
            {
                case 0: Bush(c, it.x, it.y, 7 + (float)rnd.NextDouble() * 3); break;
                case 1: Pebble(c, it.x, it.y, 4 + (float)rnd.NextDouble() * 2); break;
                default: Stump(c, it.x, it.y); break;
            }
        }
        return b;
    }

    /// <summary>
    /// Paints a bush whose foot is at (x, y). The leaves reach 1.6 times `r` above that point and
    /// 0.15 times `r` below it.
    /// </summary>
    public static void Bush(SKCanvas c, float x, float y, float r)
    {
        Shadow(c, x, y + 1, r * 1.2f, r * 0.45f, 80);
        using var p = new SKPath();
        p.AddCircle(x - r * 0.5f, y - r * 0.45f, r * 0.6f);
        p.AddCircle(x + r * 0.5f, y - r * 0.5f, r * 0.65f);
        p.AddCircle(x, y - r * 0.9f, r * 0.7f);
        // Merges the circles, so the outline follows the outside of the bush and not each circle.
        using var s = p.Simplify() ?? p;
        Gloss(c, s, C(0x4f9a30), 1.2f, 0.45f);
    }

    static void Stump(SKCanvas c, float x, float y)
    {
        Shadow(c, x, y + 1, 7, 3, 80);
        using var side = Poly(new SKPoint(x - 5, y - 5), new SKPoint(x + 5, y - 5), new SKPoint(x + 5, y), new SKPoint(x - 5, y));
        using var sideR = new SKPath();
        sideR.AddRect(new SKRect(x - 5, y - 6, x + 5, y));
        // The oval rounds the bottom of the trunk; the lighter cut face drawn later covers its
        // flat top.
        sideR.AddOval(new SKRect(x - 5, y - 2.5f, x + 5, y + 2.5f));
        Gloss(c, sideR.Simplify() ?? sideR, C(0x8a5a33), 1f, 0.2f);
        using var top = Oval(x, y - 6, 5, 2.5f);
        Gloss(c, top, C(0xd9b07a), 1f, 0.2f);
    }

    /// <summary>Grid (u,v) in [0,1]^2 to tile pixels: +u toward the lower-right edge, +v toward the lower-left edge.</summary>
    static readonly SKMatrix UV = new(64, -64, HX, 32, 32, 1, 0, 0, 1);

    /// <summary>
    /// Gives the end of a road arm in grid units. The ends lie 0.05 past the tile, about 3 px
    /// across and 1.6 px down, so the road also fills the grown border.
    /// </summary>
    static SKPoint Edge(int bit) => bit switch
    {
        1 => new SKPoint(0.5f, -0.05f), // N: upper-right edge (v = 0)
        2 => new SKPoint(1.05f, 0.5f), // E: lower-right edge (u = 1)
        4 => new SKPoint(0.5f, 1.05f), // S: lower-left edge (v = 1)
        _ => new SKPoint(-0.05f, 0.5f), // W: upper-left edge (u = 0)
    };

    /// <summary>
    /// Builds a road with one arm per set bit: mask 5 runs straight from N to S, and mask 0 has
    /// just the round patch in the middle.
    /// </summary>
    static SKBitmap Road(int mask, bool asphalt)
    {
        var b = Shade(GrassAt);
        using var c = new SKCanvas(b);
        // Unmasked textures, since a diamond's transparent corners would leave holes when the
        // image repeats.
        var road = Asphalt(false);
        var dirt = Soil(false);
        // paint the road on a layer composited SrcATop, so the tile keeps the base's diamond alpha and edges stay seamless
        using var layerPaint = new SKPaint { BlendMode = SKBlendMode.SrcATop };
        c.SaveLayer(layerPaint);
        // From here until `Restore`, positions and widths are fractions of a cell, and circles
        // come out as ellipses lying on the ground.
        c.SetMatrix(UV);
        float width = asphalt ? 0.56f : 0.48f;
        using var path = new SKPath();
        var centre = new SKPoint(0.5f, 0.5f);
        for (int bit = 1; bit <= 8; bit <<= 1)
            if ((mask & bit) != 0) { path.MoveTo(centre); path.LineTo(Edge(bit)); }
        // Strokes the arms, then adds a disc of the same width at the centre, which rounds off
        // bends and dead ends. Bands go from wide to narrow, so each leaves a strip of the last
        // one visible.
        void Band(float w, SKPaint p)
        {
            p.Style = SKPaintStyle.Stroke;
            p.StrokeWidth = w;
            p.StrokeCap = SKStrokeCap.Butt;
            p.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(path, p);
            p.Style = SKPaintStyle.Fill;
            c.DrawCircle(0.5f, 0.5f, w / 2, p);
        }
        if (asphalt)
        {
            using (var kerb = new SKPaint { IsAntialias = true, Color = C(0xd8d2c4) }) Band(width + 0.12f, kerb);
            using (var kerb2 = new SKPaint { IsAntialias = true, Color = C(0xa9a396) }) Band(width + 0.05f, kerb2);
            using (var tp = new SKPaint { IsAntialias = true })
            {
                using var img = SKImage.FromBitmap(road);
                // The inverse cancels the canvas matrix, so texture pixels land on the same tile
                // pixels. Without it the image would be scaled up to 64 times and skewed.
                tp.Shader = img.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, UV.Invert());
                Band(width, tp);
            }
            // The negative phase starts each arm with half a gap: dashes cover 0.0625 to 0.1875
            // and 0.3125 to 0.4375. That leaves another half gap before the tile edge at 0.5, so
            // the rhythm carries on into the next tile.
            using var dash = new SKPaint { IsAntialias = true, Color = C(0xf4f1e6), Style = SKPaintStyle.Stroke, StrokeWidth = 0.045f, PathEffect = SKPathEffect.CreateDash([0.125f, 0.125f], -0.0625f) };
            int count = 0;
            for (int bit = 1; bit <= 8; bit <<= 1) if ((mask & bit) != 0) count++;
            // Only dead ends, bends and straight pieces get a centre line; crossings of three or
            // four arms stay bare.
            if (count > 0 && count <= 2)
                for (int bit = 1; bit <= 8; bit <<= 1)
                    if ((mask & bit) != 0)
                    {
                        var e = Edge(bit);
                        // Scales the arm to a length of 0.5; the factor of 1.1 below extends it to
                        // 0.55, the same end as `Edge`.
                        var dir = new SKPoint((e.X - 0.5f) / 0.55f * 0.5f, (e.Y - 0.5f) / 0.55f * 0.5f);
                        using var dp = new SKPath();
                        dp.MoveTo(0.5f, 0.5f);
                        dp.LineTo(0.5f + dir.X * 1.1f, 0.5f + dir.Y * 1.1f);
                        c.DrawPath(dp, dash);
                    }
        }
        else
        {
            using (var edge = new SKPaint { IsAntialias = true, Color = C(0x7c5232, 140) }) Band(width + 0.07f, edge);
            using var tp = new SKPaint { IsAntialias = true };
            using var img = SKImage.FromBitmap(dirt);
            // Lays a tint at alpha 90 over the soil texture, so the track is lighter than plain
            // soil.
            tp.Shader = SKShader.CreateCompose(img.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, UV.Invert()),
                SKShader.CreateColor(C(0xc8955a, 90)), SKBlendMode.SrcOver);
            Band(width, tp);
            using var wheel = new SKPaint { IsAntialias = true, Color = C(0x805433, 55), Style = SKPaintStyle.Stroke, StrokeWidth = 0.04f };
            for (int bit = 1; bit <= 8; bit <<= 1)
                if ((mask & bit) != 0)
                {
                    var e = Edge(bit);
                    bool alongU = bit == 2 || bit == 8;
                    for (int s = -1; s <= 1; s += 2)
                    {
                        float off = s * 0.1f;
                        // Wheel marks run 0.1 to each side of the middle. E and W arms follow u
                        // and are offset in v: for E with s = -1 the line goes from (0.5, 0.4) to
                        // (1.05, 0.4).
                        var a0 = alongU ? new SKPoint(0.5f, 0.5f + off) : new SKPoint(0.5f + off, 0.5f);
                        var a1 = alongU ? new SKPoint(e.X, 0.5f + off) : new SKPoint(0.5f + off, e.Y);
                        c.DrawLine(a0, a1, wheel);
                    }
                }
        }
        // Merges the finished layer into the grass, so it must run before the bitmap is returned.
        c.Restore();
        road.Dispose();
        dirt.Dispose();
        return b;
    }

    static SKBitmap Cell(SKColor col, byte fillA)
    {
        var b = New(W, H);
        using var c = new SKCanvas(b);
        // The inset leaves room for the 2.5 px outline inside the bitmap. `fillA` changes only the
        // fill; both outlines keep their own alpha.
        var d = Poly(new SKPoint(HX, 3), new SKPoint(W - 5, HY), new SKPoint(HX, H - 3), new SKPoint(5, HY));
        using (var p = Fill(col.WithAlpha(fillA))) c.DrawPath(d, p);
        using (var p = Stroke(Lighten(col, 0.5f).WithAlpha(235), 2.5f)) c.DrawPath(d, p);
        var d2 = Poly(new SKPoint(HX, 9), new SKPoint(W - 17, HY), new SKPoint(HX, H - 9), new SKPoint(17, HY));
        using (var p = Stroke(col.WithAlpha(120), 1.5f)) c.DrawPath(d2, p);
        return b;
    }

    /// <summary>Fence along one screen edge of a cell. Sprite is taller than the tile; pivot stays at the cell centre.</summary>
    public static SKBitmap FenceEdge(string edge, out float pivotY)
    {
        // Extra rows above the tile give the 30 px fence room at the upper edges.
        const int top = 52;
        var b = New(W, H + top);
        using var c = new SKCanvas(b);
        // edge endpoints in tile coordinates (+top offset)
        SKPoint T = new(HX, top + 1), R = new(W - 2, top + HY), Bm = new(HX, top + H - 1), L = new(2, top + HY);
        (SKPoint a, SKPoint z) = edge switch
        {
            "ne" => (T, R), "se" => (R, Bm), "sw" => (L, Bm), _ => (L, T),
        };
        // pull the fence slightly inside the cell
        var centre = new SKPoint(HX, top + HY);
        // Moves a point 8% toward the centre. The top corner goes from y = 53 to 53 + 32 * 0.08 =
        // 55.56.
        SKPoint In(SKPoint p) => new(p.X + (centre.X - p.X) * 0.08f, p.Y + (centre.Y - p.Y) * 0.08f);
        a = In(a); z = In(z);
        DrawFence(c, a, z, 3, 30);
        // The cell's centre lies 85 px down in a 118 px bitmap, so the pivot is about 0.72, not
        // the usual 0.5.
        pivotY = (top + HY) / (H + top);
        return b;
    }

    /// <summary>
    /// Draws a fence from `a` to `z`, both on the ground, with evenly spaced posts of height `h`.
    /// The line may slope, as each part takes its height from the ground below it.
    /// </summary>
    public static void DrawFence(SKCanvas c, SKPoint a, SKPoint z, int posts, float h, uint wood = 0xf3e2c0)
    {
        var col = C(wood);
        var dark = Outline(col);
        // rails
        for (int r = 0; r < 2; r++)
        {
            // For a height of 30 the rails sit at 22.5 and 11.4 px. They come before the posts,
            // which then cover them.
            float y = h * (r == 0 ? 0.75f : 0.38f);
            using var rail = Poly(new SKPoint(a.X, a.Y - y - 2.5f), new SKPoint(z.X, z.Y - y - 2.5f), new SKPoint(z.X, z.Y - y + 2.5f), new SKPoint(a.X, a.Y - y + 2.5f));
            Gloss(c, rail, col, 1.6f, 0.2f, true, dark);
        }
        for (int i = 0; i < posts; i++)
        {
            // Spreads posts from end to end, so three stand at 0, 0.5 and 1. A single post goes in
            // the middle, which also avoids dividing by zero.
            float t = posts == 1 ? 0.5f : i / (float)(posts - 1);
            float x = a.X + (z.X - a.X) * t, y = a.Y + (z.Y - a.Y) * t;
            Shadow(c, x + 1, y, 5, 2.2f, 80);
            using var post = new SKPath();
            post.MoveTo(x - 3.2f, y);
            post.LineTo(x - 3.2f, y - h + 2);
            post.LineTo(x, y - h - 2);
            post.LineTo(x + 3.2f, y - h + 2);
            post.LineTo(x + 3.2f, y);
            post.Close();
            Gloss(c, post, col, 1.6f, 0.3f, false, dark);
        }
    }

    public static void Build(List<Sprite> s)
    {
        // Adds a ground sprite with its pivot at mid-height unless the caller gives another;
        // fences need that.
        void Add(string name, SKBitmap b, string purpose, float py = 0.5f) =>
            s.Add(new Sprite { Name = name, Atlas = "ground", Bmp = b, PivotY = py, Purpose = purpose, Extrude = false });
        for (int i = 1; i <= 4; i++) Add($"grass_{i}", Grass(i), $"grass tile, variation {i} (all variations join seamlessly)");
        Add("soil", Soil(), "bare soil tile");
        Add("field", Field(), "ploughed crop-field tile (furrows)");
        Add("sand", Sand(), "sand tile (beach, harbor)");
        for (int i = 1; i <= 3; i++) Add($"water_{i}", Water(i - 1), $"water tile, animation frame {i} of 3 (loop)");
        Add("asphalt", Asphalt(), "plain asphalt tile (plaza)");
        for (int i = 1; i <= 3; i++) Add($"locked_{i}", Locked(i), $"locked land tile (overgrown, rocks, stumps), variation {i}");
        // Four neighbour bits make 16 masks, and the mask is part of the name, so code choosing a
        // piece can build the name from its neighbours.
        for (int m = 0; m < 16; m++) Add($"road_asphalt_{m}", Road(m, true), $"asphalt road piece joining the neighbours of mask {m} (N=1 upper-right, E=2 lower-right, S=4 lower-left, W=8 upper-left)");
        for (int m = 0; m < 16; m++) Add($"road_dirt_{m}", Road(m, false), $"dirt road piece for neighbour mask {m}");
        Add("cell_white", Cell(C(0xffffff), 70), "placement cell: free buildable ground");
        Add("cell_green", Cell(C(0x3fd15a), 110), "placement cell: footprint cell is free");
        Add("cell_red", Cell(C(0xf0443a), 120), "placement cell: footprint cell is blocked");
        foreach (var e in new[] { "ne", "se", "sw", "nw" })
        {
            var b = FenceEdge(e, out var py);
            Add($"fence_{e}", b, $"wooden fence along the cell's {e.ToUpper()} screen edge (pivot = cell centre)", py);
        }
    }
}
