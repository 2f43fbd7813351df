/*
 * Draws the minigame's sprites in code with SkiaSharp and adds each to the caller's list with its
 * name, pivot, border and purpose. Build is the entry point: it stores the list in the static
 * field S, then passes freshly made bitmaps to Add. Emoji sprites go through E, Attack or Animal,
 * which place a glyph from Sources on a new canvas, while pins, liquids and blocks are painted
 * from shapes with the Art helpers. Pivots and borders are set in Build, apart from the drawing
 * code, so a change to a bitmap's size or layout means checking those numbers too.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>Side-view pieces of the pin-pull rescue minigame (ppu 128).</summary>
public static class Minigame
{
    /// <summary>
    /// Belongs to the caller and is null until Build assigns it, so Add must not run before that.
    /// </summary>
    static List<Sprite> S = null!;

    /// <summary>
    /// A sprite given no border gets four zeros. The default pivot of 0.5 is the middle of the
    /// height; sprites that stand on the ground pass 0.9 to 1 instead.
    /// </summary>
    static void Add(string name, SKBitmap b, string purpose, float py = 0.5f, int[]? border = null) =>
        S.Add(new Sprite { Name = name, Atlas = "minigame", Bmp = b, PivotY = py, Ppu = 128, Border = border ?? [0, 0, 0, 0], Purpose = purpose });

    /// <summary>
    /// Turns the canvas about the bitmap's centre before drawing, so the glyph stays centred at any
    /// angle. It is drawn at 96% of the side, which at size 100 leaves 2 px free on each edge when
    /// unrotated.
    /// </summary>
    static SKBitmap E(string cp, int size, SKColorFilter? f = null, float rot = 0)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        using var p = f != null ? new SKPaint { ColorFilter = f } : null;
        c.RotateDegrees(rot, size / 2f, size / 2f);
        DrawC(c, Sources.Emoji(cp), size / 2f, size / 2f, size * 0.96f, size * 0.96f, p);
        return b;
    }

    public static void Build(List<Sprite> s)
    {
        S = s;
        Add("mg_pin", Pin(false), "pull pin, horizontal (handle ring on the left; slide it left to pull)");
        Add("mg_pin_v", Pin(true), "pull pin, vertical (handle ring on top)");
        Add("mg_rock_1", E("1faa8", 72), "falling rock, small");
        // The rocks share one glyph; the turns of 40 and 100 degrees make them differ by more than
        // size.
        Add("mg_rock_2", E("1faa8", 96, null, 40), "falling rock, medium");
        Add("mg_rock_3", E("1faa8", 128, null, 100), "boulder");
        Add("mg_bomb", E("1f4a3", 112), "bomb");
        Add("mg_explosion", E("1f4a5", 160), "explosion burst");
        Add("mg_thorns", Thorns(), "thorn / spike strip (tile horizontally; 9-slice)", 1f, [16, 0, 16, 0]);
        Add("mg_lava", Drop(0xff7a1a, 0xffd23f), "lava particle (many make the liquid)");
        Add("mg_water", Drop(0x2f8fd4, 0xbfe9ff), "water particle");
        Add("mg_lava_pool", Pool(0xff6a00, 0xffc23a), "lava pool surface, 9-slice", 0.5f, [24, 24, 24, 24]);
        Add("mg_water_pool", Pool(0x2f8fd4, 0x8fd8ff), "water pool surface, 9-slice", 0.5f, [24, 24, 24, 24]);
        Add("mg_platform", Platform(), "grass-topped dirt platform, 9-slice", 0.5f, [32, 36, 32, 24]);
        Add("mg_wall", Wall(), "stone wall block, 9-slice", 0.5f, [28, 28, 28, 28]);
        Add("mg_plate", Plate(), "moving plate of the conveyor, 9-slice", 0.5f, [20, 0, 20, 0]);
        Add("mg_box", Buildings.CrateBitmap(), "wooden box (pushable / switch)", 1f);
        Add("mg_switch", E("1f579", 96), "lever switch");
        (string n, string cp)[] enemies = [("wolf", "1f43a"), ("fox", "1f98a"), ("snake", "1f40d"), ("monster", "1f47e"), ("bat", "1f987")];
        foreach (var (n, cp) in enemies)
        {
            // Both sprites of an enemy use pivot 0.9 on different heights: 126 px for the 140 px
            // idle bitmap, 135 px for the 150 px attack one.
            Add($"mg_enemy_{n}", E(cp, 140), $"enemy {n} (idle)", 0.9f);
            Add($"mg_enemy_{n}_attack", Attack(cp), $"enemy {n} attacking (lunge)", 0.9f);
        }
        Add("mg_food_chick", E("1f33d", 96), "food for the chick (corn)", 0.9f);
        Add("mg_food_cow", E("1f33e", 96), "food for the cow (hay)", 0.9f);
        Add("mg_food_sheep", E("1f96c", 96), "food for the sheep (greens)", 0.9f);
        Add("mg_hero", E("1f9d1-200d-1f33e", 140), "farmer hero", 0.9f);
        Add("mg_goal", E("1f6a9", 96), "goal flag", 0.95f);
        Add("mg_arrow_next", E("27a1", 96), "hint arrow toward the next stage");
        (string n, string cp, int size)[] animals = [("chick", "1f424", 110), ("cow", "1f404", 150), ("sheep", "1f411", 140)];
        foreach (var (n, cp, size) in animals)
        {
            // The last argument selects the pose in Animal. The four bitmaps of one animal have
            // the same size, so one pivot value puts the anchor at the same pixel in each.
            Add($"mg_{n}_idle", Animal(cp, size, 0), $"minigame {n}, idle", 0.92f);
            Add($"mg_{n}_walk", Animal(cp, size, 1), $"minigame {n}, walking (tilted; alternate with idle)", 0.92f);
            Add($"mg_{n}_win", Animal(cp, size, 2), $"minigame {n}, rescued / win", 0.92f);
            Add($"mg_{n}_die", Animal(cp, size, 3), $"minigame {n}, hit / lost", 0.92f);
        }
    }

    static SKBitmap Pin(bool vertical)
    {
        int L = 400, T = 56;
        var b = New(vertical ? T + 40 : L, vertical ? L : T + 40);
        using var c = new SKCanvas(b);
        // Rotating by 90 degrees sends (x, y) to (-y, x), so the canvas is first moved right by
        // the bitmap width to bring the drawing back into view. The ring centre (42, 48) lands at
        // (48, 42), near the top.
        if (vertical) { c.Translate(b.Width, 0); c.RotateDegrees(90); }
        float cy = (T + 40) / 2f;
        using (var rod = RoundRect(70, cy - 12, L - 80, 24, 12)) Gloss(c, rod, C(0xf2c230), 3, 0.6f, true, C(0x8a5a10));
        // Drawn after the rod to cover the joint: the ring reaches x = 42 + 36 = 78 and the rod
        // starts at 70. The hole is cut out of the path, so it stays transparent, and it ends at x
        // = 60, clear of the rod.
        using (var ring = new SKPath())
        {
            ring.AddCircle(42, cy, 36);
            using var hole = new SKPath(); hole.AddCircle(42, cy, 18);
            using var r = ring.Op(hole, SKPathOp.Difference);
            Gloss(c, r, C(0xf2c230), 3, 0.6f, true, C(0x8a5a10));
        }
        return b;
    }

    static SKBitmap Thorns()
    {
        var b = New(128, 64);
        using var c = new SKCanvas(b);
        using (var bs = RoundRect(0, 44, 128, 20, 6)) Gloss(c, bs, C(0x6b4a2e), 2, 0.2f);
        // Spikes are 28 px wide at a 32 px pitch, from 2 to 126, so the 4 px gap also holds across
        // the seam between two tiles. Their feet at y = 48 overlap the base strip, which starts at
        // 44.
        for (int i = 0; i < 4; i++)
        {
            float x = 16 + i * 32;
            using var t = Poly(new SKPoint(x - 14, 48), new SKPoint(x, 4), new SKPoint(x + 14, 48));
            Gloss(c, t, C(0xb8c4cf), 2.5f, 0.5f, false, C(0x3a4550));
        }
        return b;
    }

    static SKBitmap Drop(uint col, uint hi)
    {
        var b = New(40, 40);
        using var c = new SKCanvas(b);
        using var p = new SKPaint { IsAntialias = true };
        // The gradient centre sits up and left of the circle's centre (20, 20), which puts the
        // highlight off-centre and makes the drop look round.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(16, 15), 20, [C(hi), C(col), Mul(C(col), 0.8f)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(20, 20, 17, p);
        return b;
    }

    static SKBitmap Pool(uint col, uint hi)
    {
        var b = New(96, 96);
        using var c = new SKCanvas(b);
        using var r = RoundRect(2, 2, 92, 92, 20);
        Face(c, r, C(hi), C(col), 3, Mul(C(col), 0.55f));
        using var wave = Stroke(Lighten(C(hi), 0.5f), 4);
        // The line at y = 18 with width 4 covers 16 to 20, inside the 24 px border set in Build,
        // so stretching the pool's height does not thicken it.
        c.DrawLine(20, 18, 76, 18, wave);
        return b;
    }

    static SKBitmap Platform()
    {
        var b = New(128, 96);
        using var c = new SKCanvas(b);
        using (var dirt = RoundRect(2, 10, 124, 82, 18)) Face(c, dirt, C(0xb07a4a), C(0x8a5a33), 3, C(0x5a3a22));
        // Painted over the dirt so that it hides the dirt's upper edge at y = 10.
        using (var grass = RoundRect(2, 4, 124, 28, 14)) Gloss(c, grass, C(0x6fbf45), 3, 0.4f, true, C(0x2f6a1a));
        using var dot = Fill(C(0x7a4a2a));
        c.DrawCircle(34, 60, 5, dot); c.DrawCircle(84, 72, 4, dot); c.DrawCircle(60, 50, 3, dot);
        return b;
    }

    static SKBitmap Wall()
    {
        var b = New(96, 96);
        using var c = new SKCanvas(b);
        using (var r = RoundRect(2, 2, 92, 92, 16)) Face(c, r, C(0xb9b2a6), C(0x8a8478), 3, C(0x4a4540));
        using var l = Stroke(C(0x6e6860), 2.5f);
        // The upper joint at x = 48 falls between the lower ones at 30 and 68, giving staggered
        // courses.
        c.DrawLine(10, 48, 86, 48, l); c.DrawLine(48, 10, 48, 48, l); c.DrawLine(30, 48, 30, 86, l); c.DrawLine(68, 48, 68, 86, l);
        return b;
    }

    static SKBitmap Plate()
    {
        var b = New(128, 40);
        using var c = new SKCanvas(b);
        using var r = RoundRect(2, 2, 124, 34, 12);
        Gloss(c, r, C(0x8a96a3), 3, 0.5f, true, C(0x3a4550));
        using var bolt = Fill(C(0x4a5560));
        // The bolts span x = 12 to 20 and 108 to 116, just inside the 20 px side borders set in
        // Build, so they keep their shape when the plate is stretched.
        c.DrawCircle(16, 19, 4, bolt); c.DrawCircle(112, 19, 4, bolt);
        return b;
    }

    static SKBitmap Attack(string cp)
    {
        var b = New(170, 150);
        using var c = new SKCanvas(b);
        Shadow(c, 85, 138, 50, 8, 80);
        // The shadow is already drawn, so it stays level while the body leans to the left about a
        // point near its feet.
        c.RotateDegrees(-12, 85, 130);
        DrawC(c, Sources.Emoji(cp), 80, 72, 134);
        // Drops the lean so that the impact mark is placed in plain bitmap coordinates and stays
        // upright.
        c.ResetMatrix();
        DrawC(c, Sources.Emoji("1f4a2"), 140, 26, 44);
        return b;
    }

    static SKBitmap Animal(string cp, int size, int pose)
    {
        int w = size + 30, h = size + 40;
        var b = New(w, h);
        using var c = new SKCanvas(b);
        // The point on the ground under the animal, 8 px above the bitmap's bottom edge; the tilts
        // turn about it so the feet stay put.
        float fx = w / 2f, fy = h - 8;
        Shadow(c, fx, fy - 2, size * 0.34f, size * 0.08f, 90);
        c.Save();
        SKPaint? p = null;
        switch (pose)
        {
            case 1: c.RotateDegrees(-6, fx, fy); break;
            // Lifts the body 14 px while the shadow, drawn earlier, stays on the ground, so the
            // animal appears to jump.
            case 2: c.Translate(0, -14); break;
            case 3: p = new SKPaint { ColorFilter = Hue(0, 0.3f, 0.75f) }; c.RotateDegrees(14, fx, fy); break;
        }
        DrawB(c, Sources.Emoji(cp), fx, fy + size * 0.04f, size, -1, p);
        p?.Dispose();
        c.Restore();
        // Placed after Restore, so the heart and the stars below ignore the pose's tilt or lift.
        if (pose == 2) DrawC(c, Sources.Emoji("2764"), fx + size * 0.3f, 22, 30);
        if (pose == 3) DrawC(c, Sources.Emoji("1f4ab"), fx, 22, 40);
        return b;
    }
}
