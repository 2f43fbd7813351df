/*
 * Draws, recolours and reshapes the bitmaps that become sprites, and defines the class that
 * carries a finished bitmap and its metadata to the atlas packer. The colour functions feed Gloss
 * and Face, which paint a path handed in by the caller, such as one built by RoundRect or Oval.
 * Draw is the common route for copying a bitmap: DrawC and DrawB work out a rectangle for it,
 * while Resize, Filtered, Flip and WithRim allocate through New and draw into the result. Callers
 * own the paints, paths, filters and bitmaps they get back. The shared mutable state is Font,
 * which Text reads on each call.
 */
using SkiaSharp;

namespace Farm.AssetTool;

/// <summary>One sprite of an atlas, before packing.</summary>
public sealed class Sprite
{
    /// <summary>
    /// Must be unique over the whole run, since Atlas.Pack throws when two sprites share a name,
    /// even in different atlases.
    /// </summary>
    public required string Name;
    public required string Atlas;
    public required SKBitmap Bmp;
    /// <summary>
    /// Fractions of the bitmap's size, not pixels, so a mirrored bitmap needs 1 - PivotX, as
    /// Buildings.Cars does.
    /// </summary>
    public float PivotX = 0.5f, PivotY = 0.5f;
    public int Ppu = 128;
    public int[] Border = [0, 0, 0, 0];
    public string Purpose = "";
    public bool Extrude;
}

/// <summary>Drawing helpers for the glossy, rounded look shared with Fluent Emoji 3D.</summary>
public static class Art
{
    /// <summary>
    /// Mipmaps keep a bitmap smooth when it is drawn at a small fraction of its size, where linear
    /// filtering alone would skip texels.
    /// </summary>
    public static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public static SKBitmap New(int w, int h)
    {
        // Erased after allocation so that drawing starts from transparent pixels, whatever the new
        // memory held.
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        return b;
    }

    /// <summary>
    /// The byte casts drop the higher bits after each shift, so 0x3a2418 gives 58, 36, 24. The
    /// result is opaque and bits above the low 24 are ignored.
    /// </summary>
    public static SKColor C(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static SKColor C(uint rgb, byte a) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Alpha is kept. The clamp allows f above 1: 200 at 1.5 becomes 255 instead of overflowing the
    /// byte cast.
    /// </summary>
    public static SKColor Mul(SKColor c, float f) =>
        new((byte)Math.Clamp(c.Red * f, 0, 255), (byte)Math.Clamp(c.Green * f, 0, 255), (byte)Math.Clamp(c.Blue * f, 0, 255), c.Alpha);

    /// <summary>
    /// Moves each channel the fraction t of the way to 255, so 100 at 0.28 becomes 143. Nothing
    /// clamps, so t must stay within 0 to 1.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) =>
        new((byte)(c.Red + (255 - c.Red) * t), (byte)(c.Green + (255 - c.Green) * t), (byte)(c.Blue + (255 - c.Blue) * t), c.Alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t), (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Pulls the colour 45% toward dark brown and then darkens it, so even white gets a visible
    /// warm edge: 255, 255, 255 becomes 91, 85, 83.
    /// </summary>
    public static SKColor Outline(SKColor c) => Mul(Mix(c, C(0x3a2418), 0.45f), 0.55f);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };
    public static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>Fill a path with a soft vertical gradient, a glossy highlight and a dark outline.</summary>
    public static void Gloss(SKCanvas c, SKPath path, SKColor baseColor, float outline = 3f, float shine = 0.35f, bool vertical = true, SKColor? outlineColor = null)
    {
        var r = path.Bounds;
        using (var p = new SKPaint { IsAntialias = true })
        {
            var top = Lighten(baseColor, 0.28f);
            var bot = Mul(baseColor, 0.78f);
            p.Shader = vertical
                ? SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, baseColor, bot], [0f, 0.45f, 1f], SKShaderTileMode.Clamp)
                : SKShader.CreateLinearGradient(new SKPoint(r.Left, r.MidY), new SKPoint(r.Right, r.MidY), [top, baseColor, bot], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        if (shine > 0)
        {
            // The clip keeps the highlight inside the shape. It must be undone before the outline
            // is drawn, because a stroke straddles its path and the outer half would be cut off.
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var hp = new SKPaint { IsAntialias = true };
            var hr = new SKRect(r.Left + r.Width * 0.12f, r.Top + r.Height * 0.06f, r.Left + r.Width * 0.62f, r.Top + r.Height * 0.42f);
            // For a 100 by 100 path the oval spans 12 to 62 across and 6 to 42 down, and the white
            // fades out 30 pixels from its centre. Shine is an opacity from 0 to 1; the default
            // 0.35 gives alpha 89.
            hp.Shader = SKShader.CreateRadialGradient(new SKPoint(hr.MidX, hr.MidY), Math.Max(hr.Width, hr.Height) * 0.6f,
                [new SKColor(255, 255, 255, (byte)(255 * shine)), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
            c.DrawOval(hr, hp);
            c.Restore();
        }
        if (outline > 0)
        {
            using var sp = Stroke(outlineColor ?? Outline(baseColor), outline);
            c.DrawPath(path, sp);
        }
    }

    /// <summary>Flat fill with a gradient between two colours along the path's vertical extent and an outline.</summary>
    public static void Face(SKCanvas c, SKPath path, SKColor top, SKColor bottom, float outline = 2.5f, SKColor? outlineColor = null)
    {
        var r = path.Bounds;
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], null, SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        if (outline > 0)
        {
            // Without an explicit colour the edge is derived from the midpoint of the two face
            // colours, so it suits both ends of the gradient.
            using var sp = Stroke(outlineColor ?? Outline(Mix(top, bottom, 0.5f)), outline);
            c.DrawPath(path, sp);
        }
    }

    /// <summary>Soft contact shadow: a blurred dark ellipse.</summary>
    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, byte alpha = 90)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The softness comes from a gradient on a unit circle, which the scale below stretches
        // into an ellipse. With alpha 90 it falls to 54 at 55% of the radius and to 0 at the rim.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1f,
            [new SKColor(30, 20, 10, alpha), new SKColor(30, 20, 10, (byte)(alpha * 0.6f)), new SKColor(30, 20, 10, 0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        c.Save();
        c.Translate(cx, cy);
        c.Scale(rx, ry);
        c.DrawCircle(0, 0, 1f, p);
        c.Restore();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static void Draw(SKCanvas c, SKBitmap b, float x, float y, float w, float h, SKPaint? paint = null)
    {
        using var img = SKImage.FromBitmap(b);
        c.DrawImage(img, new SKRect(x, y, x + w, y + h), Smooth, paint);
    }

    /// <summary>Draw a bitmap centred at (cx, cy) with the given size (height derived from aspect if h &lt;= 0).</summary>
    public static void DrawC(SKCanvas c, SKBitmap b, float cx, float cy, float w, float h = -1, SKPaint? paint = null)
    {
        // Any height of zero or less means "keep the aspect": a 100 by 150 bitmap at width 50 gets
        // height 75.
        if (h <= 0) h = w * b.Height / b.Width;
        Draw(c, b, cx - w / 2, cy - h / 2, w, h, paint);
    }

    /// <summary>Draw a bitmap whose bottom-centre sits at (cx, by).</summary>
    public static void DrawB(SKCanvas c, SKBitmap b, float cx, float by, float w, float h = -1, SKPaint? paint = null)
    {
        if (h <= 0) h = w * b.Height / b.Width;
        Draw(c, b, cx - w / 2, by - h, w, h, paint);
    }

    public static SKBitmap Resize(SKBitmap b, int w, int h)
    {
        var o = New(w, h);
        using var c = new SKCanvas(o);
        Draw(c, b, 0, 0, w, h);
        return o;
    }

    /// <summary>Hue rotation (degrees) and saturation/brightness as a colour filter.</summary>
    public static SKColorFilter Hue(float degrees, float sat = 1f, float bright = 1f)
    {
        // Builds a row-major 4 by 5 colour matrix around luminance weights. At 0 degrees it is the
        // identity, and each colour row sums to 1, so greys stay grey at any angle.
        double a = degrees * Math.PI / 180, cos = Math.Cos(a), sin = Math.Sin(a);
        float lr = 0.213f, lg = 0.715f, lb = 0.072f;
        float[] m =
        [
            (float)(lr + cos * (1 - lr) + sin * -lr), (float)(lg + cos * -lg + sin * -lg), (float)(lb + cos * -lb + sin * (1 - lb)), 0, 0,
            (float)(lr + cos * -lr + sin * 0.143), (float)(lg + cos * (1 - lg) + sin * 0.140), (float)(lb + cos * -lb + sin * -0.283), 0, 0,
            (float)(lr + cos * -lr + sin * -(1 - lr)), (float)(lg + cos * -lg + sin * lg), (float)(lb + cos * (1 - lb) + sin * lb), 0, 0,
            0, 0, 0, 1, 0,
        ];
        // saturation
        float s = sat;
        float[] sm =
        [
            lr * (1 - s) + s, lg * (1 - s), lb * (1 - s), 0, 0,
            lr * (1 - s), lg * (1 - s) + s, lb * (1 - s), 0, 0,
            lr * (1 - s), lg * (1 - s), lb * (1 - s) + s, 0, 0,
            0, 0, 0, 1, 0,
        ];
        // The right-hand matrix acts first, so hue is rotated before saturation is applied.
        // Brightness then scales the nine colour terms and leaves alpha alone.
        var r = MulM(sm, m);
        for (int i = 0; i < 3; i++) for (int j = 0; j < 3; j++) r[i * 5 + j] *= bright;
        return SKColorFilter.CreateColorMatrix(r);
    }

    /// <summary>Tint toward a colour (keeps shading): multiplies luminance by the colour.</summary>
    public static SKColorFilter Tint(SKColor col, float amount = 1f)
    {
        float r = col.Red / 255f, g = col.Green / 255f, b = col.Blue / 255f;
        float lr = 0.299f, lg = 0.587f, lb = 0.114f;
        // Lifts the tinted result by a quarter, so a full colour channel already saturates at
        // luminance 0.8.
        float k = 1.25f;
        float[] t =
        [
            lr * r * k, lg * r * k, lb * r * k, 0, 0,
            lr * g * k, lg * g * k, lb * g * k, 0, 0,
            lr * b * k, lg * b * k, lb * b * k, 0, 0,
            0, 0, 0, 1, 0,
        ];
        float[] id = [1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1, 0];
        var m = new float[20];
        // Blends from identity at amount 0 to the full tint at 1; the alpha row is the same in
        // both, so transparency is unaffected.
        for (int i = 0; i < 20; i++) m[i] = id[i] * (1 - amount) + t[i] * amount;
        return SKColorFilter.CreateColorMatrix(m);
    }

    static float[] MulM(float[] a, float[] b)
    {
        var r = new float[20];
        for (int i = 0; i < 4; i++)
        for (int j = 0; j < 5; j++)
        {
            // Treats both inputs as 5 by 5 matrices whose last row is 0, 0, 0, 0, 1, which is why
            // the offset column also picks up a's own offset.
            float s = j == 4 ? a[i * 5 + 4] : 0;
            for (int k = 0; k < 4; k++) s += a[i * 5 + k] * b[k * 5 + j];
            r[i * 5 + j] = s;
        }
        return r;
    }

    public static SKBitmap Filtered(SKBitmap b, SKColorFilter f)
    {
        var o = New(b.Width, b.Height);
        using var c = new SKCanvas(o);
        using var p = new SKPaint { ColorFilter = f };
        Draw(c, b, 0, 0, b.Width, b.Height, p);
        return o;
    }

    public static SKBitmap Flip(SKBitmap b)
    {
        var o = New(b.Width, b.Height);
        using var c = new SKCanvas(o);
        // Mirrors about the vertical centre line, mapping x to width - x, so the content stays
        // within a canvas of equal size.
        c.Scale(-1, 1, b.Width / 2f, 0);
        Draw(c, b, 0, 0, b.Width, b.Height);
        return o;
    }

    /// <summary>Add a soft dark rim around the opaque shape (helps emoji read on busy ground).</summary>
    public static SKBitmap WithRim(SKBitmap b, float radius, SKColor col)
    {
        var o = New(b.Width, b.Height);
        using var c = new SKCanvas(o);
        // The grown, single-colour silhouette goes down first and the picture covers its middle.
        // The radius is truncated, so 2.7 acts as 2, and the canvas does not grow, so the rim
        // needs clear margin in the source.
        using (var p = new SKPaint { ImageFilter = SKImageFilter.CreateDilate((int)radius, (int)radius), ColorFilter = SKColorFilter.CreateBlendMode(col, SKBlendMode.SrcIn) })
            Draw(c, b, 0, 0, b.Width, b.Height, p);
        Draw(c, b, 0, 0, b.Width, b.Height);
        return o;
    }

    /// <summary>Crop to content bounds plus margin.</summary>
    public static SKBitmap Trim(SKBitmap b, int margin = 2)
    {
        int minX = b.Width, minY = b.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < b.Height; y++)
        for (int x = 0; x < b.Width; x++)
            if (b.GetPixel(x, y).Alpha > 0)
            {
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        // A fully transparent bitmap comes back as the same instance, not a copy, so a caller must
        // not dispose the input and keep using the result.
        if (maxX < 0) return b;
        // The margin stops at the bitmap's edges. Content in columns 10 to 19 of a 64 wide bitmap
        // with margin 2 keeps columns 8 to 21, so 14 pixels.
        minX = Math.Max(0, minX - margin); minY = Math.Max(0, minY - margin);
        maxX = Math.Min(b.Width - 1, maxX + margin); maxY = Math.Min(b.Height - 1, maxY + margin);
        var o = New(maxX - minX + 1, maxY - minY + 1);
        using var c = new SKCanvas(o);
        c.DrawBitmap(b, -minX, -minY);
        return o;
    }

    /// <summary>
    /// Null falls back to the default typeface, so assign it before the first Text call that needs
    /// a particular font.
    /// </summary>
    public static SKTypeface? Font;

    public static void Text(SKCanvas c, string s, float x, float y, float size, SKColor col, SKTextAlign align = SKTextAlign.Center, SKColor? outline = null, float outlineW = 0)
    {
        using var font = new SKFont(Font ?? SKTypeface.Default, size);
        // Stroked before the fill so that the letters cover the inner half of the outline. Both a
        // colour and a positive width are needed.
        if (outline is { } oc && outlineW > 0)
        {
            using var sp = new SKPaint { Color = oc, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = outlineW, StrokeJoin = SKStrokeJoin.Round };
            c.DrawText(s, x, y, align, font, sp);
        }
        using var p = new SKPaint { Color = col, IsAntialias = true };
        c.DrawText(s, x, y, align, font, p);
    }
}
