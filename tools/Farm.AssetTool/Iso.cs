/*
 * Paints isometric world objects such as plates, boxes, roofs, windows and doors onto one
 * off-screen bitmap sized from the footprint. P turns grid positions and pixel heights into screen
 * points; the shape methods build paths from those points and paint them at once through the
 * shared canvas C. Nothing is sorted by depth, so callers must paint from back to front, with
 * shadows first. Finish crops the bitmap and computes the pivot, and must run before Dispose
 * because it still flushes the canvas.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>
/// A canvas for a world object standing on an n x m footprint. Grid +x runs to the lower right, +y to the lower left;
/// P(gx, gy, h) is the screen point of a footprint position raised by h pixels. The pivot is the footprint's centre.
/// </summary>
public sealed class Iso : IDisposable
{
    public readonly int N, M;
    /// <summary>
    /// Dispose leaves this bitmap alive, because Finish can return it as the sprite itself.
    /// </summary>
    public readonly SKBitmap B;
    public readonly SKCanvas C;
    public readonly float Ox, Oy;

    public Iso(int n, int m, int above, int side = 24, int below = 16)
    {
        N = n; M = m;
        // The footprint diamond spans (n + m) * 64 by (n + m) * 32 pixels, with margins added
        // around it. A 2 x 2 footprint with above 110, side 16 and below 12 gives 256 + 32 = 288
        // by 110 + 128 + 12 = 250.
        int w = (n + m) * 64 + side * 2;
        int h = above + (n + m) * 32 + below;
        B = New(w, h);
        C = new SKCanvas(B);
        Ox = side + m * 64;
        Oy = above;
    }

    /// <summary>
    /// A grid step moves 64 pixels sideways and 32 down, while h is plain pixels. With Ox 144 and
    /// Oy 110, P(1, 1) is (144, 174) and P(1, 0, 10) is (208, 132).
    /// </summary>
    public SKPoint P(float gx, float gy, float h = 0) => new(Ox + (gx - gy) * 64, Oy + (gx + gy) * 32 - h);
    public SKPoint Centre => P(N / 2f, M / 2f);

    public SKPath Quad(SKPoint a, SKPoint b, SKPoint c, SKPoint d) => Poly(a, b, c, d);

    /// <summary>Footprint plate with a little thickness.</summary>
    public void Plate(SKColor top, float inset = 0.04f, float thick = 7, float x0 = 0, float y0 = 0, float x1 = -1, float y1 = -1)
    {
        // A negative end stands for the full footprint, since N and M cannot be default arguments.
        if (x1 < 0) x1 = N;
        if (y1 < 0) y1 = M;
        x0 += inset; y0 += inset; x1 -= inset; y1 -= inset;
        var side = Mul(top, 0.72f);
        // Thickness hangs below ground level through negative heights, so the top stays at height
        // 0. The top is painted last so that its outline covers the shared edges.
        using (var l = Quad(P(x0, y1), P(x1, y1), P(x1, y1, -thick), P(x0, y1, -thick))) Face(C, l, Mul(top, 0.82f), Mul(top, 0.7f), 2f);
        using (var r = Quad(P(x1, y0), P(x1, y1), P(x1, y1, -thick), P(x1, y0, -thick))) Face(C, r, side, Mul(side, 0.9f), 2f);
        using var t = Quad(P(x0, y0), P(x1, y0), P(x1, y1), P(x0, y1));
        Face(C, t, Lighten(top, 0.08f), Mul(top, 0.95f), 2f);
    }

    /// <summary>Footprint shadow under a building.</summary>
    public void FootShadow(float x0, float y0, float x1, float y1, byte a = 70)
    {
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(20, 30, 10, a), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        // The quad reaches further past the x1 and y1 sides, so the shadow falls towards the
        // viewer. Paint it before the building that stands on it.
        using var q = Quad(P(x0 - 0.05f, y0 + 0.1f), P(x1 + 0.12f, y0 + 0.1f), P(x1 + 0.12f, y1 + 0.18f), P(x0 - 0.05f, y1 + 0.18f));
        C.DrawPath(q, p);
    }

    /// <summary>
    /// Both b and h are heights above the ground, not a base and a size: a block 30 tall resting on
    /// one of 40 takes b = 40 and h = 70. Only the viewer-facing walls and the top are painted.
    /// </summary>
    public void Box(float x0, float y0, float sx, float sy, float h, SKColor wall, SKColor? top = null, float ol = 2.5f, float b = 0)
    {
        float x1 = x0 + sx, y1 = y0 + sy;
        using (var l = Quad(P(x0, y1, b), P(x1, y1, b), P(x1, y1, h), P(x0, y1, h))) Face(C, l, Lighten(wall, 0.1f), Mul(wall, 0.92f), ol);
        using (var r = Quad(P(x1, y0, b), P(x1, y1, b), P(x1, y1, h), P(x1, y0, h))) Face(C, r, Mul(wall, 0.82f), Mul(wall, 0.7f), ol);
        var tc = top ?? Lighten(wall, 0.25f);
        using var t = Quad(P(x0, y0, h), P(x1, y0, h), P(x1, y1, h), P(x0, y1, h));
        Face(C, t, Lighten(tc, 0.1f), tc, ol);
    }

    /// <summary>Gable roof on a box. alongX: ridge runs along grid x (gable end on the lower-right face).</summary>
    public void Roof(float x0, float y0, float sx, float sy, float h, float rh, SKColor roof, SKColor wall, bool alongX, float o = 0.08f)
    {
        float x1 = x0 + sx, y1 = y0 + sy;
        var dark = Outline(roof);
        if (alongX)
        {
            float ym = y0 + sy / 2;
            // Far slope, gable, then near slope: each later piece hides the edges behind it. The
            // overhang o widens the slopes only, so the gable stays flush with the wall.
            using (var back = Quad(P(x0 - o, y0 - o, h), P(x1 + o, y0 - o, h), P(x1 + o, ym, h + rh), P(x0 - o, ym, h + rh))) Face(C, back, Mul(roof, 0.7f), Mul(roof, 0.6f), 2.5f, dark);
            using (var g = Poly(P(x1, y0, h), P(x1, y1, h), P(x1, ym, h + rh))) Face(C, g, Mul(wall, 0.82f), Mul(wall, 0.75f), 2.5f);
            using (var fr = Quad(P(x0 - o, y1 + o, h - 4), P(x1 + o, y1 + o, h - 4), P(x1 + o, ym, h + rh), P(x0 - o, ym, h + rh)))
            {
                // The outline width is 0 here because the border is stroked after the shingles;
                // stroked earlier, it would be crossed by their lines.
                Face(C, fr, Lighten(roof, 0.15f), Mul(roof, 0.92f), 0);
                Shingles(fr, P(x0 - o, ym, h + rh), P(x1 + o, ym, h + rh), P(x0 - o, y1 + o, h - 4), P(x1 + o, y1 + o, h - 4), roof);
                using var sp = Stroke(dark, 2.5f);
                C.DrawPath(fr, sp);
            }
            using var edge = Quad(P(x1 + o, y1 + o, h - 4), P(x1 + o, ym, h + rh), P(x1 + o, ym, h + rh + 5), P(x1 + o, y1 + o, h + 1));
            Face(C, edge, Mul(roof, 0.8f), Mul(roof, 0.7f), 2f, dark);
        }
        else
        {
            float xm = x0 + sx / 2;
            using (var back = Quad(P(x0 - o, y0 - o, h), P(x0 - o, y1 + o, h), P(xm, y1 + o, h + rh), P(xm, y0 - o, h + rh))) Face(C, back, Mul(roof, 0.7f), Mul(roof, 0.6f), 2.5f, dark);
            using (var g = Poly(P(x0, y1, h), P(x1, y1, h), P(xm, y1, h + rh))) Face(C, g, Lighten(wall, 0.1f), Mul(wall, 0.95f), 2.5f);
            using (var fr = Quad(P(x1 + o, y0 - o, h - 4), P(x1 + o, y1 + o, h - 4), P(xm, y1 + o, h + rh), P(xm, y0 - o, h + rh)))
            {
                Face(C, fr, Mul(roof, 0.98f), Mul(roof, 0.82f), 0);
                Shingles(fr, P(xm, y0 - o, h + rh), P(xm, y1 + o, h + rh), P(x1 + o, y0 - o, h - 4), P(x1 + o, y1 + o, h - 4), roof);
                using var sp = Stroke(dark, 2.5f);
                C.DrawPath(fr, sp);
            }
            // With the ridge along grid y, both slopes end at the lower-left gable, so two edge
            // strips meet at the ridge.
            using var edge = Quad(P(x0 - o, y1 + o, h - 4), P(xm, y1 + o, h + rh), P(xm, y1 + o, h + rh + 5), P(x0 - o, y1 + o, h + 1));
            using var edge2 = Quad(P(xm, y1 + o, h + rh), P(x1 + o, y1 + o, h - 4), P(x1 + o, y1 + o, h + 1), P(xm, y1 + o, h + rh + 5));
            Face(C, edge, Lighten(roof, 0.1f), roof, 2f, dark);
            Face(C, edge2, Lighten(roof, 0.1f), roof, 2f, dark);
        }
    }

    void Shingles(SKPath clip, SKPoint ridgeA, SKPoint ridgeB, SKPoint eaveA, SKPoint eaveB, SKColor roof)
    {
        // Save and Restore confine the clip to this slope; otherwise later shapes would be cut to
        // it.
        C.Save();
        C.ClipPath(clip, SKClipOperation.Intersect, true);
        using var p = Stroke(Mul(roof, 0.75f).WithAlpha(150), 1.6f);
        for (int i = 1; i < 5; i++)
        {
            float t = i / 5f;
            var a = Lerp(ridgeA, eaveA, t);
            var b = Lerp(ridgeB, eaveB, t);
            C.DrawLine(a, b, p);
        }
        using var hl = Stroke(Lighten(roof, 0.35f).WithAlpha(120), 2f);
        C.DrawLine(Lerp(ridgeA, eaveA, 0.06f), Lerp(ridgeB, eaveB, 0.06f), hl);
        C.Restore();
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Quad on the lower-left face plane y = y, from x = xa..xb and heights h0..h1.</summary>
    public SKPath OnLeft(float y, float xa, float xb, float h0, float h1) => Quad(P(xa, y, h0), P(xb, y, h0), P(xb, y, h1), P(xa, y, h1));

    /// <summary>Quad on the lower-right face plane x = x, from y = ya..yb and heights h0..h1.</summary>
    public SKPath OnRight(float x, float ya, float yb, float h0, float h1) => Quad(P(x, ya, h0), P(x, yb, h0), P(x, yb, h1), P(x, ya, h1));

    public void Window(SKPath q, uint frame = 0xffffff)
    {
        using (var p = new SKPaint { IsAntialias = true })
        {
            var r = q.Bounds;
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Right, r.Bottom), [C(0xbfe9ff), C(0x6cc1ef), C(0x3f8fce)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            C.DrawPath(q, p);
        }
        using var f = Stroke(C(frame), 3f);
        C.DrawPath(q, f);
        using var o = Stroke(C(0x4a3526, 160), 1f);
        C.DrawPath(q, o);
    }

    public void Door(SKPath q, uint col = 0x8a5630)
    {
        Face(C, q, Lighten(C(col), 0.15f), Mul(C(col), 0.85f), 2.5f);
    }

    /// <summary>Round front-facing sign with an emoji.</summary>
    public void Badge(SKPoint at, float r, string emoji, uint ring = 0xffffff, uint fill = 0xfff6e0)
    {
        // The position and r are screen pixels, not grid units. For r = 20 the inner disc has
        // radius 16 and the emoji is drawn at size 27.
        Shadow(C, at.X + 2, at.Y + 3, r * 1.05f, r * 1.05f, 70);
        using (var o = Circle(at.X, at.Y, r)) Gloss(C, o, C(ring), 3f, 0.3f);
        using (var i = Circle(at.X, at.Y, r * 0.8f)) Gloss(C, i, C(fill), 1.5f, 0f);
        var e = Sources.Emoji(emoji);
        DrawC(C, e, at.X, at.Y, r * 1.35f);
    }

    /// <summary>Trims and returns the sprite with its pivot at the footprint centre.</summary>
    public (SKBitmap bmp, float px, float py) Finish()
    {
        C.Flush();
        var c = Centre;
        int minX = B.Width, minY = B.Height, maxX = -1, maxY = -1;
        for (int y = 0; y < B.Height; y++)
        for (int x = 0; x < B.Width; x++)
            if (B.GetPixel(x, y).Alpha > 0)
            {
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        // Nothing was painted, so the untrimmed bitmap itself is returned with a middle pivot.
        if (maxX < 0) return (B, 0.5f, 0.5f);
        // A one-pixel margin is kept where the canvas allows it: painted columns 10 to 20 become 9
        // to 21, 13 wide.
        minX = Math.Max(0, minX - 1); minY = Math.Max(0, minY - 1);
        maxX = Math.Min(B.Width - 1, maxX + 1); maxY = Math.Min(B.Height - 1, maxY + 1);
        var o = New(maxX - minX + 1, maxY - minY + 1);
        using (var cc = new SKCanvas(o)) cc.DrawBitmap(B, -minX, -minY);
        // The pivot is a fraction of the trimmed size, counted from the left and top. It can fall
        // outside 0..1 when the painting lies wholly to one side of the centre.
        return (o, (c.X - minX) / o.Width, (c.Y - minY) / o.Height);
    }

    public void Dispose()
    {
        C.Dispose();
    }
}
