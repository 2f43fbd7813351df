/*
 * Draws the interface, effect and full-screen artwork as bitmaps and appends them as Sprite
 * records to the list the caller passes in. Build stores that list in S, adds the ui atlas
 * entries, then calls Screens and Fx for the screens and fx atlases. Helpers such as Button and
 * Panel make a bitmap and paint it from back to front, so the order of their draw calls matters.
 * Border values follow that geometry: a changed radius, rim or height needs a matching change in
 * Build. Screens and LogoBadge also look up sprites that earlier builders left in S.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>UI sprites (ppu 1, sized for a 1920x1080 canvas): 9-slice panels and buttons, bars, toggles, icons; effects; screens.</summary>
public static class Ui
{
    /// <summary>
    /// The caller's own list, not a copy, so it already holds earlier builders' sprites. It is null
    /// until Build assigns it, and Add, Screens, LogoBadge and Fx depend on it.
    /// </summary>
    static List<Sprite> S = null!;

    /// <summary>
    /// Border reads as left, top, right, bottom in pixels: ribbons that stretch sideways set only
    /// the first and third entries, and tabs keep 40 at the rounded top but 12 at the cut-off
    /// bottom. Null means no slicing.
    /// </summary>
    static void Add(string name, SKBitmap b, string purpose, int[]? border = null, string atlas = "ui") =>
        S.Add(new Sprite { Name = name, Atlas = atlas, Bmp = b, Ppu = 1, Border = border ?? [0, 0, 0, 0], Purpose = purpose });

    /// <summary>
    /// The names become part of the sprite names, such as btn_green, btn_green_pressed and
    /// btn_round_green, so renaming a colour renames three sprites.
    /// </summary>
    static readonly (string name, uint col)[] Colours =
    [
        ("green", 0x5cc23a), ("blue", 0x3d9be9), ("orange", 0xf59a23), ("red", 0xe8453c), ("grey", 0xa3a8ad), ("yellow", 0xf7c531), ("purple", 0x9b6be0),
    ];

    static SKBitmap Button(uint col, bool pressed, int w = 192, int h = 104, float r = 30)
    {
        var b = New(w, h);
        using var c = new SKCanvas(b);
        var baseC = C(col);
        var dark = Mul(baseC, 0.62f);
        // Lip is the visible thickness under the face and top is how far the button has sunk. They
        // add up to 10 in both states, so the face keeps its height of 86 px (104 - 8 - 10) and
        // just moves down 7 px when pressed.
        float lip = pressed ? 3 : 10;
        float top = pressed ? 7 : 0;
        using (var sh = RoundRect(4, 8, w - 8, h - 10, r)) using (var p = Fill(new SKColor(0, 0, 0, 50))) c.DrawPath(sh, p);
        // The lower edge stays at y = 99 in both states (3 + 96, or 10 + 89), so a pressed button
        // seems to sink onto a fixed base instead of moving as a whole.
        using (var bottom = RoundRect(3, 3 + top, w - 6, h - 8 - top, r)) using (var p = Fill(dark)) c.DrawPath(bottom, p);
        using var face = RoundRect(3, 3 + top, w - 6, h - 8 - lip - top, r);
        Gloss(c, face, baseC, 0, 0);
        // top shine band
        c.Save();
        // The clip keeps the shine inside the rounded face; Restore must come before the outline,
        // which reaches beyond the face.
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var shine = RoundRect(14, 8 + top, w - 28, (h - lip) * 0.36f, r * 0.6f)) using (var p = Fill(new SKColor(255, 255, 255, 70))) c.DrawPath(shine, p);
        c.Restore();
        // Drawn last and around face and lip together, so it covers the seams between the layers
        // underneath.
        using (var outline = RoundRect(3, 3 + top, w - 6, h - 8 - top, r)) using (var p = Stroke(Mul(baseC, 0.42f), 4)) c.DrawPath(outline, p);
        return b;
    }

    static SKBitmap RoundButton(uint col, int d = 112)
    {
        // The extra 8 px make room for the shadow: with d = 112 its lower edge is at 56 + 8 + 52 =
        // 116 in a bitmap 120 px high.
        var b = New(d, d + 8);
        using var c = new SKCanvas(b);
        var baseC = C(col);
        using (var p = Fill(new SKColor(0, 0, 0, 50))) c.DrawCircle(d / 2f, d / 2f + 8, d / 2f - 4, p);
        // The dark disc sits 6 px lower than the face drawn next, and the part left showing forms
        // the button's edge.
        using (var p = Fill(Mul(baseC, 0.62f))) c.DrawCircle(d / 2f, d / 2f + 4, d / 2f - 4, p);
        using var face = Circle(d / 2f, d / 2f - 2, d / 2f - 5);
        Gloss(c, face, baseC, 0, 0.5f);
        using (var p = Stroke(Mul(baseC, 0.42f), 4)) { using var o = new SKPath(); o.AddCircle(d / 2f, d / 2f + 1, d / 2f - 4); c.DrawPath(o, p); }
        return b;
    }

    static SKBitmap Panel(uint fill, uint edge, int size = 192, float r = 44, float ew = 8, bool inner = true)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        // The rim ends 7 px above the bottom of the bitmap and this shadow 2 px above it, so 5 px
        // of shadow show under the panel.
        using (var sh = RoundRect(4, 10, size - 8, size - 12, r)) using (var p = Fill(new SKColor(40, 20, 0, 60))) c.DrawPath(sh, p);
        using (var outer = RoundRect(3, 3, size - 6, size - 10, r)) { Face(c, outer, Lighten(C(edge), 0.15f), Mul(C(edge), 0.85f), 3, Mul(C(edge), 0.55f)); }
        // The body is inset by the rim width and its radius is reduced by the same amount, 44 - 8
        // = 36, which keeps the rim equally wide round the corners. The rim must therefore stay
        // narrower than r.
        using (var body = RoundRect(3 + ew, 3 + ew, size - 6 - ew * 2, size - 10 - ew * 2, r - ew)) Face(c, body, Lighten(C(fill), 0.3f), C(fill), 2, Mul(C(edge), 0.7f));
        // The highlight bar lies at y = 15 to 31 for the default rim, inside the 56 px top border
        // of the large panels, so slicing does not stretch it in height.
        if (inner)
        {
            using var hl = RoundRect(3 + ew + 6, 3 + ew + 4, size - 6 - ew * 2 - 12, 16, 8);
            using var p = Fill(new SKColor(255, 255, 255, 60));
            c.DrawPath(hl, p);
        }
        return b;
    }

    static SKBitmap Inset(uint fill, int size = 96, float r = 24)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        // The gradient runs from dark at the top to the plain fill below, the reverse of Panel,
        // and the dark strip adds to it, so the area looks sunken rather than raised.
        using (var o = RoundRect(2, 2, size - 4, size - 4, r)) Face(c, o, Mul(C(fill), 0.88f), C(fill), 2.5f, Mul(C(fill), 0.65f));
        using (var s = RoundRect(4, 4, size - 8, 8, 4)) using (var p = Fill(new SKColor(0, 0, 0, 30))) c.DrawPath(s, p);
        return b;
    }

    /// <summary>
    /// The shape is inset by half the outline plus 1 px so the stroke is not cut off at the bitmap
    /// edge. With the radius at half the shape's height, each round cap ends exactly h / 2 from the
    /// side, whatever the outline. That is why sliced pills in Build use h / 2 as left and right
    /// border, such as 20 for a height of 40.
    /// </summary>
    static SKBitmap Pill(SKColor top, SKColor bottom, int w, int h, float ol = 3, SKColor? olc = null, bool shine = true)
    {
        var b = New(w, h);
        using var c = new SKCanvas(b);
        using var p = RoundRect(ol / 2 + 1, ol / 2 + 1, w - ol - 2, h - ol - 2, (h - ol - 2) / 2f);
        Face(c, p, top, bottom, ol, olc ?? Mul(bottom, 0.5f));
        if (shine)
        {
            c.Save();
            // Clipping keeps the highlight from spilling over the round caps; Restore then removes
            // the clip.
            c.ClipPath(p, SKClipOperation.Intersect, true);
            using var hl = RoundRect(h * 0.35f, h * 0.14f, w - h * 0.7f, h * 0.26f, h * 0.13f);
            using var hp = Fill(new SKColor(255, 255, 255, 90));
            c.DrawPath(hl, hp);
            c.Restore();
        }
        return b;
    }

    /// <summary>
    /// The image fills 94 percent of the square, about 120 px of 128, which leaves a thin margin
    /// against bleeding at the edges. The optional filter recolours only this copy, not the cached
    /// emoji.
    /// </summary>
    static SKBitmap IconE(string cp, int size = 128, SKColorFilter? f = null)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        using var p = f != null ? new SKPaint { ColorFilter = f } : null;
        DrawC(c, Sources.Emoji(cp), size / 2f, size / 2f, size * 0.94f, size * 0.94f, p);
        return b;
    }

    static SKBitmap Arrow(float deg, uint col = 0xf7c531)
    {
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        // The outline below points up, and turning the canvas about the centre makes the other
        // directions: 90 is right, 180 down, 270 left. Because the rotation comes first, the
        // shadow and shading turn with the arrow.
        c.RotateDegrees(deg, 64, 64);
        using var path = Poly(new SKPoint(64, 8), new SKPoint(118, 64), new SKPoint(84, 64), new SKPoint(84, 118), new SKPoint(44, 118), new SKPoint(44, 64), new SKPoint(10, 64));
        using var rounded = new SKPaint { PathEffect = SKPathEffect.CreateCorner(10) };
        using var rp = new SKPath();
        // Turns the corner effect into a real path, so Gloss receives an outline that is already
        // rounded.
        rounded.GetFillPath(path, rp);
        Shadow(c, 66, 70, 50, 50, 40);
        Gloss(c, rp, C(col), 5, 0.45f, true, Mul(C(col), 0.45f));
        return b;
    }

    static SKBitmap Sign(string kind, uint col)
    {
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        using (var o = Circle(64, 64, 56)) Gloss(c, o, C(col), 5, 0.45f, true, Mul(C(col), 0.45f));
        // Round caps add 9 px to each end of a stroke, so the plus drawn from 36 to 92 really
        // spans 27 to 101, well inside the disc of radius 56.
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = 18, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // An unknown kind matches no case and leaves the plain coloured disc, without an error.
        switch (kind)
        {
            case "plus": c.DrawLine(64, 36, 64, 92, p); c.DrawLine(36, 64, 92, 64, p); break;
            case "minus": c.DrawLine(36, 64, 92, 64, p); break;
            case "tick": { using var t = new SKPath(); t.MoveTo(36, 66); t.LineTo(56, 86); t.LineTo(92, 44); c.DrawPath(t, p); break; }
            case "cross": c.DrawLine(42, 42, 86, 86, p); c.DrawLine(86, 42, 42, 86, p); break;
            case "info": p.StrokeWidth = 16; c.DrawLine(64, 58, 64, 92, p); using (var d = Fill(SKColors.White)) c.DrawCircle(64, 36, 10, d); break;
            case "excl": p.StrokeWidth = 16; c.DrawLine(64, 32, 64, 70, p); using (var d = Fill(SKColors.White)) c.DrawCircle(64, 92, 10, d); break;
            case "pause": c.DrawLine(50, 40, 50, 88, p); c.DrawLine(78, 40, 78, 88, p); break;
            case "play": { using var t = Poly(new SKPoint(50, 36), new SKPoint(92, 64), new SKPoint(50, 92)); using var f = Fill(SKColors.White); c.DrawPath(t, f); break; }
        }
        return b;
    }

    static SKBitmap Bubble(int w, int h, bool tail)
    {
        // The tail needs 24 more rows: for h = 100 its tip is at y = 120 in a bitmap 124 px high,
        // which leaves space for the outline.
        var b = New(w, h + (tail ? 24 : 0));
        using var c = new SKCanvas(b);
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(3, 3, w - 3, h - 3), 30, 30);
        if (tail)
        {
            // The tail starts at h - 6, above the box's lower edge at h - 3, so the two shapes
            // overlap. Union then gives one outline with no line across the base of the tail.
            using var t = Poly(new SKPoint(w / 2f - 20, h - 6), new SKPoint(w / 2f, h + 20), new SKPoint(w / 2f + 20, h - 6));
            using var u = path.Op(t, SKPathOp.Union);
            Face(c, u, C(0xffffff), C(0xf4eee2), 4, C(0x8a7a66));
        }
        else Face(c, path, C(0xffffff), C(0xf4eee2), 4, C(0x8a7a66));
        return b;
    }

    /// <summary>
    /// Needs a list that may already hold sprites from other builders, and only appends to it. S
    /// has to be assigned before the first Add.
    /// </summary>
    public static void Build(List<Sprite> s)
    {
        S = s;
        foreach (var (n, col) in Colours)
        {
            Add($"btn_{n}", Button(col, false), $"{n} button, 9-slice (label centred on the upper face)", [40, 32, 40, 44]);
            // Top and bottom border shift by 4 px against the normal state but still total 76, so
            // both states leave the same 28 px band to stretch and a button keeps its layout when
            // pressed.
            Add($"btn_{n}_pressed", Button(col, true), $"{n} button pressed, 9-slice", [40, 36, 40, 40]);
            Add($"btn_round_{n}", RoundButton(col), $"{n} round icon button (112 px, put an icon on it)");
        }
        Add("btn_close", Compose(RoundButton(0xe8453c, 88), IconOver("cross", 88)), "red round close button (X)");
        // The corner arcs end 3 + 44 = 47 px from the top and sides and 7 + 44 = 51 px from the
        // bottom, so borders of 56 and 60 keep them out of the stretched area. The extra 4 px at
        // the bottom match the space kept for the shadow.
        Add("panel", Panel(0xfff1d6, 0xc98a4b), "popup panel: cream body, wooden rim, 9-slice", [56, 56, 56, 60]);
        Add("panel_dark", Panel(0xb97b45, 0x7a4a2a), "darker wooden panel (HUD boxes, headers), 9-slice", [56, 56, 56, 60]);
        Add("panel_blue", Panel(0xdff1ff, 0x3d9be9), "blue panel (info / tutorial), 9-slice", [56, 56, 56, 60]);
        Add("panel_inner", Inset(0xf6e3bf), "inset area inside a panel (lists), 9-slice", [28, 28, 28, 28]);
        // The arc of this inset ends 2 + 28 = 30 px in, just inside the border of 32. A larger
        // radius would need a larger border.
        Add("slot", Inset(0xffffff, 128, 28), "item slot / cell background, 9-slice", [32, 32, 32, 32]);
        Add("slot_locked", Inset(0xd6d0c6, 128, 28), "locked item slot, 9-slice", [32, 32, 32, 32]);
        // Uses Panel instead of Inset to get a coloured rim, with the highlight switched off. Arcs
        // end at 31 px, and at 35 px from the bottom, inside the borders of 34 and 38.
        Add("slot_selected", Panel(0xeaffd9, 0x5cc23a, 128, 28, 6, false), "selected item slot (green rim), 9-slice", [34, 34, 34, 38]);
        // The tails reach 70 px in and the body's corners end at 54, so a border of 90 protects
        // both and leaves the middle 180 px to stretch.
        Add("popup_header", Ribbon(0xe8453c), "title ribbon on top of a popup, 9-slice horizontally", [90, 0, 90, 0]);
        Add("ribbon_green", Ribbon(0x5cc23a), "green ribbon (level up, win), 9-slice horizontally", [90, 0, 90, 0]);
        Add("ribbon_blue", Ribbon(0x3d9be9), "blue ribbon (titles), 9-slice horizontally", [90, 0, 90, 0]);
        Add("tab_on", Tab(0xfff1d6, 0xc98a4b), "selected tab, 9-slice", [40, 40, 40, 12]);
        Add("tab_off", Tab(0xd9b98a, 0x9a6a3e), "unselected tab, 9-slice", [40, 40, 40, 12]);
        Add("badge_red", Badge(0xe8453c), "red notification badge (count or !)");
        Add("badge_green", Badge(0x5cc23a), "green badge (ready)");
        Add("badge_pill", Pill(C(0xff6b5e), C(0xe0342a), 72, 44, 3, C(0x8d1e16)), "red count pill, 9-slice horizontally", [22, 0, 22, 0]);
        Add("badge_new", NewBadge(), "\"new\" star burst badge (text drawn by the game)");
        Add("bar_bg", Pill(C(0x5a3a22), C(0x7a4a2a), 96, 40, 3, C(0x3a2418), false), "progress bar background, 9-slice", [20, 0, 20, 0]);
        // Each fill is 88 by 32 against a background of 96 by 40, which gives the 4 px inset on
        // every side. The experience and loading bars keep the same difference, so background and
        // fill must be resized together.
        foreach (var (n, col) in new[] { ("green", 0x6fd64au), ("blue", 0x4aaef5u), ("yellow", 0xffd23fu), ("orange", 0xffa23au), ("red", 0xf0544au) })
            Add($"bar_fill_{n}", Pill(Lighten(C(col), 0.25f), C(col), 88, 32, 2, Mul(C(col), 0.55f)), $"progress bar fill ({n}), 9-slice; draw inset 4 px in bar_bg", [16, 0, 16, 0]);
        Add("xp_bar_bg", Pill(C(0x3b2a5a), C(0x4e3a78), 96, 44, 3, C(0x22163a), false), "experience bar background, 9-slice", [22, 0, 22, 0]);
        Add("xp_bar_fill", Pill(C(0xb8a2ff), C(0x8a63f0), 88, 36, 2, C(0x4a2aa0)), "experience bar fill, 9-slice", [18, 0, 18, 0]);
        Add("hud_counter", Pill(C(0x4a3020, 220), C(0x3a2418, 220), 160, 64, 3, C(0x24140a)), "HUD counter backing (coins, diamonds, population), 9-slice", [32, 0, 32, 0]);
        Add("toast_strip", Pill(C(0x2a2a34, 225), C(0x1a1a22, 225), 200, 84, 3, C(0x000000, 160), false), "toast message strip (translucent), 9-slice", [42, 0, 42, 0]);
        Add("tooltip", Bubble(160, 100, false), "white speech/tooltip box, 9-slice", [36, 36, 36, 36]);
        Add("tooltip_tail", Bubble(120, 100, true), "speech bubble with a tail at the bottom centre (tutorial text)");
        Add("toggle_on", Pill(C(0x7fe05a), C(0x4cb02e), 128, 64, 3, C(0x2a6a18)), "toggle track, on");
        Add("toggle_off", Pill(C(0xc9c9c9), C(0x9a9a9a), 128, 64, 3, C(0x5a5a5a)), "toggle track, off");
        Add("toggle_knob", Knob(60), "toggle knob");
        Add("slider_bg", Pill(C(0x7a4a2a), C(0x5a3a22), 96, 28, 2, C(0x3a2418), false), "slider track, 9-slice", [14, 0, 14, 0]);
        // As wide as the slider track but 4 px lower, so it leaves 2 px of track visible above and
        // below.
        Add("slider_fill", Pill(C(0xffe07a), C(0xf7b731), 96, 24, 2, C(0x9a6a10)), "slider fill, 9-slice", [12, 0, 12, 0]);
        Add("slider_knob", Knob(56), "slider knob");
        Add("timer_bubble", Pill(C(0xffffff), C(0xeae4d8), 180, 56, 3, C(0x8a7a66)), "small timer label over a building, 9-slice", [28, 0, 28, 0]);
        Add("shadow_soft", SoftShadow(), "soft round shadow for popups and icons (stretch)", [48, 48, 48, 48]);
        Add("white", Solid(16, SKColors.White), "plain white square (tint it for dimming overlays)", [4, 4, 4, 4]);
        Add("star_full", IconE("2b50", 96), "rating star, earned");
        // The same star as star_full and the same size, sent through a colour filter, so the two
        // can be swapped without moving anything.
        Add("star_empty", IconE("2b50", 96, Hue(0, 0, 0.7f)), "rating star, not earned");
        Add("frame_round", RoundFrame(), "round icon frame (avatar, level badge)");

        (string n, string cp)[] icons =
        [
            ("coin", "1fa99"), ("diamond", "1f48e"), ("xp", "2b50"), ("population", "1f46a"), ("clock", "23f0"), ("hourglass", "23f3"),
            ("lock", "1f512"), ("unlock", "1f513"), ("hand", "1f446"), ("hand_down", "1f447"), ("hand_left", "1f448"), ("hand_right", "1f449"),
            ("shop", "1f6d2"), ("order", "1f4cb"), ("gift", "1f381"), ("trophy", "1f3c6"), ("achievement", "1f3c5"), ("settings", "2699"),
            ("music", "1f3b5"), ("sound", "1f50a"), ("sound_off", "1f507"), ("video", "1f3ac"), ("speedup", "26a1"), ("rotate", "1f504"),
            ("home", "1f3e0"), ("map", "1f5fa"), ("sell", "1f4b0"), ("heart", "2764"), ("truck", "1f69a"), ("ship", "1f6a2"),
            ("language", "1f310"), ("warning", "26a0"), ("ads", "1f4fa"), ("camera", "1f4f7"), ("level", "1f31f"), ("tutorial", "1f4a1"),
            ("tab_house", "1f3e0"), ("tab_community", "1f3eb"), ("tab_factory", "1f3ed"), ("tab_farm", "1f33e"), ("tab_decor", "1f337"), ("tab_special", "1f308"),
            ("minigame", "1f3ae"), ("package", "1f4e6"), ("money", "1f4b5"), ("calendar", "1f4c5"), ("bell", "1f514"), ("fire", "1f525"),
        ];
        // The second value is the hexadecimal code point used as the emoji's file name. A code
        // with no image throws from Sources.Emoji and stops the whole run. Two names may share a
        // code, as home and tab_house do, and each still gets its own sprite.
        foreach (var (n, cp) in icons) Add($"icon_{n}", IconE(cp), $"icon {n.Replace('_', ' ')}");
        Add("icon_tick", Sign("tick", 0x5cc23a), "icon tick (done / enough)");
        Add("icon_cross", Sign("cross", 0xe8453c), "icon cross (missing / cancel)");
        Add("icon_plus", Sign("plus", 0x5cc23a), "icon plus (buy more, add)");
        Add("icon_minus", Sign("minus", 0xf59a23), "icon minus (remove)");
        Add("icon_info", Sign("info", 0x3d9be9), "icon info");
        Add("icon_alert", Sign("excl", 0xf59a23), "icon exclamation");
        Add("icon_pause", Sign("pause", 0x3d9be9), "icon pause");
        Add("icon_play", Sign("play", 0x5cc23a), "icon play");
        Add("icon_arrow_up", Arrow(0), "tutorial arrow pointing up");
        Add("icon_arrow_right", Arrow(90), "tutorial arrow pointing right");
        Add("icon_arrow_down", Arrow(180), "tutorial arrow pointing down");
        Add("icon_arrow_left", Arrow(270), "tutorial arrow pointing left");
        Add("icon_sickle", Items.Sickle(), "sickle (harvest popup, drag icon)");
        Add("icon_shovel", Items.Shovel(), "shovel icon");
        Add("icon_move", Compose(Arrow(0, 0x3d9be9), null), "move icon (object move bar)");
        Add("icon_road", RoadIcon(), "road drawing tool icon");
        Add("icon_barn", BarnIcon(), "barn / storage icon");

        Screens();
        Fx();
    }

    /// <summary>
    /// Paints b onto a and returns a itself, so a must be a fresh bitmap that nobody else uses. A
    /// null b leaves a unchanged.
    /// </summary>
    static SKBitmap Compose(SKBitmap a, SKBitmap? b)
    {
        if (b == null) return a;
        using var c = new SKCanvas(a);
        // Width is used for the vertical centre too, because a round button is 8 px taller than
        // wide. With a width of 88 the overlay is centred at (44, 42), exactly the centre of the
        // face, and is about 53 px in size.
        DrawC(c, b, a.Width / 2f, a.Width / 2f - 2, a.Width * 0.6f);
        return a;
    }

    static SKBitmap IconOver(string kind, int d)
    {
        // Drawn at 128 px whatever the button size; Compose scales it down to 60 percent of the
        // button's width.
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = 20, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        c.DrawLine(34, 34, 94, 94, p); c.DrawLine(94, 34, 34, 94, p);
        return b;
    }

    static SKBitmap Ribbon(uint col)
    {
        int w = 360, h = 110;
        var b = New(w, h);
        using var c = new SKCanvas(b);
        var baseC = C(col);
        // The tails come first so that the body hides their inner ends: they reach x = 70 while
        // the body starts at 40. The last point, at x = 24, cuts the notch, and the tails hang 12
        // px below the body.
        using (var tailL = Poly(new SKPoint(2, 40), new SKPoint(70, 40), new SKPoint(70, 100), new SKPoint(2, 100), new SKPoint(24, 70))) Gloss(c, tailL, Mul(baseC, 0.75f), 3, 0, true, Mul(baseC, 0.4f));
        using (var tailR = Poly(new SKPoint(w - 2, 40), new SKPoint(w - 70, 40), new SKPoint(w - 70, 100), new SKPoint(w - 2, 100), new SKPoint(w - 24, 70))) Gloss(c, tailR, Mul(baseC, 0.75f), 3, 0, true, Mul(baseC, 0.4f));
        using (var body = RoundRect(40, 8, w - 80, 80, 14)) Gloss(c, body, baseC, 4, 0.3f, true, Mul(baseC, 0.4f));
        return b;
    }

    static SKBitmap Tab(uint fill, uint edge)
    {
        var b = New(160, 100);
        using var c = new SKCanvas(b);
        using var p = new SKPath();
        // The shape runs to y = 130 in a bitmap only 100 px high, so the lower corners and the
        // lower outline are cut off and the tab can sit flush against a panel.
        p.AddRoundRect(new SKRect(4, 4, 156, 130), 36, 36);
        c.Save();
        c.ClipRect(new SKRect(0, 0, 160, 100));
        Face(c, p, Lighten(C(fill), 0.2f), C(fill), 5, C(edge));
        c.Restore();
        return b;
    }

    static SKBitmap Badge(uint col)
    {
        var b = New(64, 64);
        using var c = new SKCanvas(b);
        using var o = Circle(32, 32, 28);
        Gloss(c, o, C(col), 4, 0.5f, true, SKColors.White);
        return b;
    }

    static SKBitmap NewBadge()
    {
        var b = New(112, 112);
        using var c = new SKCanvas(b);
        using var star = new SKPath();
        for (int i = 0; i < 24; i++)
        {
            double a = i * Math.PI / 12;
            // Every second point lies on the smaller radius. With 24 points 15 degrees apart this
            // gives 12 spikes, and the outer radius of 52 leaves 4 px for the white outline.
            float r = i % 2 == 0 ? 52 : 42;
            var p = new SKPoint(56 + (float)Math.Cos(a) * r, 56 + (float)Math.Sin(a) * r);
            if (i == 0) star.MoveTo(p); else star.LineTo(p);
        }
        star.Close();
        Gloss(c, star, C(0xe8453c), 4, 0.4f, true, C(0xffffff));
        return b;
    }

    static SKBitmap Knob(int d)
    {
        // The bitmap is slightly larger than the knob: 3 px on each side for the outline, and a
        // shadow that shows 4 px lower than the disc.
        var b = New(d + 6, d + 8);
        using var c = new SKCanvas(b);
        using (var p = Fill(new SKColor(0, 0, 0, 60))) c.DrawCircle(d / 2f + 3, d / 2f + 6, d / 2f - 2, p);
        using var o = Circle(d / 2f + 3, d / 2f + 2, d / 2f - 2);
        Gloss(c, o, C(0xffffff), 3, 0.6f, true, C(0x8a7a66));
        return b;
    }

    static SKBitmap SoftShadow()
    {
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        // The shape keeps 34 px clear on all sides, about 2.4 times the blur sigma of 14, so the
        // shadow has almost vanished before it meets the bitmap edge.
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 110), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 14) };
        c.DrawRoundRect(new SKRect(34, 34, 94, 94), 20, 20, p);
        return b;
    }

    static SKBitmap Solid(int s, SKColor col)
    {
        var b = New(s, s);
        b.Erase(col);
        return b;
    }

    static SKBitmap RoundFrame()
    {
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        using (var o = Circle(64, 64, 58)) Gloss(c, o, C(0xf7c531), 4, 0.5f, true, C(0x8a5a10));
        // The radii of 58 and 46 leave a gold ring 12 px wide. The middle is filled with cream,
        // not left transparent, so an avatar has to be drawn on top of the frame.
        using (var i = Circle(64, 64, 46)) Face(c, i, C(0xfff6e0), C(0xf1dcb0), 3, C(0xb98a2a));
        return b;
    }

    static SKBitmap RoadIcon()
    {
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        using (var d = Poly(new SKPoint(64, 14), new SKPoint(120, 64), new SKPoint(64, 114), new SKPoint(8, 64))) Gloss(c, d, C(0x7cc24a), 4, 0.3f);
        using (var r = Poly(new SKPoint(44, 32), new SKPoint(62, 20), new SKPoint(84, 96), new SKPoint(66, 108))) Gloss(c, r, C(0x676b72), 3, 0.2f);
        // Dashes of 10 px with gaps of 8 px. The line below joins the midpoints of the road's two
        // short ends: (44+62)/2 = 53 and (32+20)/2 = 26 at the top, 75 and 102 at the bottom.
        using var dash = new SKPaint { IsAntialias = true, Color = SKColors.White, StrokeWidth = 4, Style = SKPaintStyle.Stroke, PathEffect = SKPathEffect.CreateDash([10, 8], 0) };
        c.DrawLine(53, 26, 75, 102, dash);
        return b;
    }

    static SKBitmap BarnIcon()
    {
        var b = New(128, 128);
        using var c = new SKCanvas(b);
        using (var body = Poly(new SKPoint(20, 60), new SKPoint(64, 26), new SKPoint(108, 60), new SKPoint(108, 116), new SKPoint(20, 116))) Gloss(c, body, C(0xd2473c), 4, 0.35f);
        // Painted after the body to cover its sloping top edges, and 10 px wider on each side so
        // that the eaves stick out.
        using (var roof = Poly(new SKPoint(10, 64), new SKPoint(64, 16), new SKPoint(118, 64), new SKPoint(108, 70), new SKPoint(64, 32), new SKPoint(20, 70))) Gloss(c, roof, C(0x8d4a3a), 3, 0.3f);
        using (var door = RoundRect(42, 72, 44, 44, 4)) Gloss(c, door, C(0xb53a31), 3, 0.1f, true, C(0xfff6e0));
        using var x = Stroke(C(0xfff6e0), 5);
        // The brace stays 2 px inside the door, which spans 42 to 86 across and 72 to 116 down.
        c.DrawLine(44, 74, 84, 114, x); c.DrawLine(84, 74, 44, 114, x);
        return b;
    }

    static void Screens()
    {
        // loading / splash illustration 1024x576 (stretch to the screen)
        foreach (var kind in new[] { "loading_bg", "splash_bg", "minigame_bg" })
        {
            int w = 1024, h = 576;
            var b = New(w, h);
            using var c = new SKCanvas(b);
            // The minigame picture uses the same sky and hills in softer colours but skips the
            // trees, buildings and animals, leaving the space free for play.
            bool mg = kind == "minigame_bg";
            using (var sky = new SKPaint())
            {
                sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                    mg ? [C(0x6fc3f0), C(0xbfe9ff), C(0xfff3d6)] : [C(0x58b4ee), C(0xa9defc), C(0xe6f7ff)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
                c.DrawRect(0, 0, w, h, sky);
            }
            DrawC(c, Sources.Emoji("2600"), 860, 110, 170);
            foreach (var (x, y, s) in new[] { (150f, 90f, 150f), (430f, 60f, 120f), (640f, 150f, 100f), (980f, 230f, 90f) }) DrawC(c, Sources.Emoji("2601"), x, y, s);
            // hills
            void Hill(float cy, float amp, uint col, int seed)
            {
                using var p = new SKPath();
                p.MoveTo(0, h);
                // Two sine waves of different length are added, so the ridge stays within 1.4
                // times amp of cy: 288 to 372 for the first hill. The seed only shifts the waves.
                // The 16 px step divides 1024 evenly, so the last point falls exactly on the right
                // edge.
                for (int x = 0; x <= w; x += 16) p.LineTo(x, cy - amp * (float)Math.Sin(x / 180.0 + seed) - amp * 0.4f * (float)Math.Sin(x / 70.0 + seed * 2));
                p.LineTo(w, h); p.Close();
                Face(c, p, Lighten(C(col), 0.12f), Mul(C(col), 0.85f), 0);
            }
            // From here the scene is built in depth: far hill, trees, middle hill, buildings, near
            // hill, animals. Each hill covers the bottom of what was drawn before it, which seats
            // trees and buildings in the ground.
            Hill(330, 30, 0x8fd45a, 1);
            if (!mg)
            {
                for (int i = 0; i < 9; i++) DrawB(c, Sources.Emoji(i % 2 == 0 ? "1f333" : "1f332"), 40 + i * 120, 330 - 18 * (float)Math.Sin(i), 90);
            }
            Hill(420, 24, 0x6fbf45, 3);
            if (!mg)
            {
                // Reuses the finished building sprites from the shared list. If a name is absent
                // the building is left out without any message, so the picture depends on which
                // builders ran before.
                var barn = S.FirstOrDefault(x => x.Name == "Storage");
                if (barn != null) DrawB(c, barn.Bmp, 300, 470, 300);
                var house = S.FirstOrDefault(x => x.Name == "MainHouse");
                if (house != null) DrawB(c, house.Bmp, 640, 470, 300);
                var silo = S.FirstOrDefault(x => x.Name == "Silo");
                if (silo != null) DrawB(c, silo.Bmp, 470, 440, 120);
            }
            Hill(520, 14, 0x5aa83a, 5);
            if (!mg)
            {
                string[] animals = ["1f404", "1f414", "1f416", "1f411"];
                for (int i = 0; i < 4; i++) DrawB(c, Sources.Emoji(animals[i]), 140 + i * 250, 560, i == 0 ? 110 : 80);
                DrawB(c, Sources.Emoji("1f33b"), 60, 570, 90);
                DrawB(c, Sources.Emoji("1f33b"), 980, 570, 90);
            }
            // The loop value doubles as the sprite name. The pictures are scaled as a whole, so
            // they get no border, and they go into their own atlas.
            Add(kind, b, kind switch
            {
                "loading_bg" => "loading screen background (1024x576, stretch to 1920x1080)",
                "splash_bg" => "splash screen background (1024x576, stretch)",
                _ => "minigame background sky and hills (1024x576, stretch)",
            }, null, "screens");
        }
        Add("logo_badge", LogoBadge(), "logo emblem for the splash and loading screens (title text drawn by the game on logo_ribbon)", null, "screens");
        Add("logo_ribbon", Ribbon(0xf59a23), "ribbon for the game title, 9-slice horizontally", [90, 0, 90, 0], "screens");
        Add("loading_bar_bg", Pill(C(0x3a2418, 200), C(0x5a3a22, 200), 128, 48, 3, C(0x24140a), false), "loading bar background, 9-slice", [24, 0, 24, 0], "screens");
        Add("loading_bar_fill", Pill(C(0xa8f07a), C(0x5cc23a), 120, 40, 2, C(0x2a6a18)), "loading bar fill, 9-slice", [20, 0, 20, 0], "screens");
    }

    static SKBitmap LogoBadge()
    {
        var b = New(420, 360);
        using var c = new SKCanvas(b);
        Shadow(c, 210, 330, 170, 26, 90);
        using (var o = Circle(210, 180, 160)) Gloss(c, o, C(0xfff1d6), 8, 0.3f, true, C(0xc98a4b));
        using (var i = Circle(210, 180, 140)) using (var p = new SKPaint { IsAntialias = true })
        {
            // The stops at 0.55 and 0.56 lie under 3 px apart, at y = 194 and about 197, so sky
            // changes to grass along an almost sharp horizon instead of blending.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 320), [C(0x7fd0f5), C(0xbfe9ff), C(0x8fd45a), C(0x5aa83a)], [0, 0.55f, 0.56f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(i, p);
        }
        DrawB(c, Sources.Emoji("1f33b"), 110, 300, 110);
        // The same silent lookup as in Screens: without a Storage sprite the emblem is drawn with
        // only the sunflower and the chicken.
        var barn = S.FirstOrDefault(x => x.Name == "Storage");
        if (barn != null) DrawB(c, barn.Bmp, 230, 300, 200);
        DrawB(c, Sources.Emoji("1f414"), 320, 310, 80);
        return b;
    }

    static void Fx()
    {
        // Effects are sized for the game world, not the interface canvas: at 128 pixels per unit
        // the 64 px sparkle is half a unit wide.
        void F(string name, SKBitmap b, string purpose) => S.Add(new Sprite { Name = name, Atlas = "fx", Bmp = b, Ppu = 128, Purpose = purpose });
        F("fx_sparkle", Sparkle(64, 0xfff6a0), "4-point sparkle (scale and fade)");
        F("fx_sparkle_white", Sparkle(48, 0xffffff), "small white sparkle");
        F("fx_star", IconE("2b50", 56), "small star (experience burst)");
        F("fx_coin", IconE("1fa99", 64), "flying coin");
        F("fx_diamond", IconE("1f48e", 56), "flying diamond");
        F("fx_heart", IconE("2764", 48), "heart (happy animal)");
        F("fx_dust", Puff(96, 0xe8d8b8, 200), "dust puff (put-down, road, construction)");
        F("fx_smoke", Puff(112, 0xd9d9d9, 190), "smoke puff (factory chimney)");
        F("fx_cloud", Puff(128, 0xffffff, 230), "white puff (unlock, pop)");
        F("fx_glow", Glow(128), "soft radial glow (behind rewards)");
        F("fx_ring", Ring(128), "expanding ring (tap feedback)");
        F("fx_rays", Rays(256), "rotating light rays (level up, reward)");
        F("fx_water_drop", IconE("1f4a7", 40), "water drop");
        F("fx_zzz", IconE("1f4a4", 56), "sleep / waiting");
        F("fx_firework", Firework(128), "firework burst (level up, win)");
        string[] leaves = ["1f343", "1f342", "1f341"];
        for (int i = 0; i < 3; i++) F($"fx_leaf_{i + 1}", IconE(leaves[i], 40), $"falling leaf {i + 1} (harvest, tree cutting)");
        uint[] cc = [0xe8453c, 0x3d9be9, 0x5cc23a, 0xf7c531, 0x9b6be0, 0xff8fb1];
        // The index chooses the shape and the angle as well as the colour, and the names count
        // from 1. The limit of 6 has to match the colour array.
        for (int i = 0; i < 6; i++) F($"fx_confetti_{i + 1}", Confetti(cc[i], i), $"confetti piece {i + 1}");
        F("fx_wheat_bits", IconE("1f33e", 40), "harvest bits (wheat)");
    }

    static SKBitmap Sparkle(int s, uint col)
    {
        var b = New(s, s);
        using var c = new SKCanvas(b);
        float m = s / 2f;
        using var p = new SKPath();
        // Each curve uses the centre as its control point, which pulls the sides inwards and
        // leaves thin points. For s = 64 the side between the top and right points passes through
        // (40, 24), just 8 px from the centre on each axis.
        p.MoveTo(m, 0); p.QuadTo(m, m, s, m); p.QuadTo(m, m, m, s); p.QuadTo(m, m, 0, m); p.QuadTo(m, m, m, 0); p.Close();
        using (var g = new SKPaint { IsAntialias = true })
        {
            g.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), m, [SKColors.White, C(col), C(col, 200)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(p, g);
        }
        return b;
    }

    static SKBitmap Puff(int s, uint col, byte a)
    {
        var b = New(s, s);
        using var c = new SKCanvas(b);
        (float x, float y, float r)[] blobs = [(0.35f, 0.58f, 0.24f), (0.64f, 0.6f, 0.24f), (0.5f, 0.4f, 0.28f), (0.5f, 0.66f, 0.22f)];
        using var path = new SKPath();
        foreach (var (x, y, r) in blobs) path.AddCircle(x * s, y * s, r * s);
        // Merges the overlapping circles into one outline, or keeps the raw path if that yields
        // null. The puff is then filled in a single call, so the translucent overlaps do not build
        // up into darker patches.
        using var sp = path.Simplify() ?? path;
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, s * 0.15f), new SKPoint(0, s * 0.9f), [Lighten(C(col), 0.5f).WithAlpha(a), Mul(C(col), 0.85f).WithAlpha(a)], null, SKShaderTileMode.Clamp);
        c.DrawPath(sp, p);
        return b;
    }

    static SKBitmap Glow(int s)
    {
        var b = New(s, s);
        using var c = new SKCanvas(b);
        using var p = new SKPaint { IsAntialias = true };
        // The last stop has the same colour as the middle one with alpha 0, and it falls exactly
        // on the circle's edge, so the glow fades out without a visible rim or a shift in colour.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f, s / 2f), s / 2f, [new SKColor(255, 250, 220, 230), new SKColor(255, 240, 160, 90), new SKColor(255, 240, 160, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        c.DrawCircle(s / 2f, s / 2f, s / 2f, p);
        return b;
    }

    static SKBitmap Ring(int s)
    {
        var b = New(s, s);
        using var c = new SKCanvas(b);
        using var p = Stroke(new SKColor(255, 255, 255, 220), 8);
        // The 8 px stroke is centred on a radius of 56 for s = 128, so it covers 52 to 60 and
        // stays 4 px clear of the edge.
        c.DrawCircle(s / 2f, s / 2f, s / 2f - 8, p);
        return b;
    }

    static SKBitmap Rays(int s)
    {
        var b = New(s, s);
        using var c = new SKCanvas(b);
        float m = s / 2f;
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(m, m), m, [new SKColor(255, 245, 190, 200), new SKColor(255, 245, 190, 0)], null, SKShaderTileMode.Clamp);
        for (int i = 0; i < 12; i++)
        {
            // Rays start every 30 degrees and are about 13 degrees wide, which leaves gaps of
            // about 17. The wedges end in straight edges, but the gradient is almost transparent
            // there, so the cut does not show.
            double a0 = i * Math.PI / 6, a1 = a0 + Math.PI / 14;
            using var tri = Poly(new SKPoint(m, m), new SKPoint(m + (float)Math.Cos(a0) * m, m + (float)Math.Sin(a0) * m), new SKPoint(m + (float)Math.Cos(a1) * m, m + (float)Math.Sin(a1) * m));
            c.DrawPath(tri, p);
        }
        return b;
    }

    static SKBitmap Firework(int s)
    {
        var b = New(s, s);
        using var c = new SKCanvas(b);
        float m = s / 2f;
        uint[] cols = [0xffd23f, 0xff6b5e, 0x7fd0f5, 0xb8a2ff];
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI / 8;
            // Four colours over 16 spokes repeat evenly, so opposite spokes match. The dot below
            // uses the same index to keep the colour of its spoke.
            using var p = Stroke(C(cols[i % 4]), 5);
            c.DrawLine(m + (float)Math.Cos(a) * m * 0.3f, m + (float)Math.Sin(a) * m * 0.3f, m + (float)Math.Cos(a) * m * 0.85f, m + (float)Math.Sin(a) * m * 0.85f, p);
            using var d = Fill(C(cols[i % 4]));
            // The dot's outer edge lies at about 59 + 4 = 63 px for s = 128, just inside the half
            // width of 64. A larger dot would be cut off.
            c.DrawCircle(m + (float)Math.Cos(a) * m * 0.92f, m + (float)Math.Sin(a) * m * 0.92f, 4, d);
        }
        return b;
    }

    static SKBitmap Confetti(uint col, int kind)
    {
        var b = New(28, 28);
        using var c = new SKCanvas(b);
        // Turns each piece by a different angle so that repeated shapes look different: kinds 0
        // and 3 are both bars, at 0 and 75 degrees. The triangle's farthest corner is about 11.4
        // px from the centre, so it stays within the 28 px square at any angle.
        c.RotateDegrees(kind * 25, 14, 14);
        using SKPath p = kind % 3 == 0 ? RoundRect(6, 10, 16, 8, 2) : kind % 3 == 1 ? Circle(14, 14, 6) : Poly(new SKPoint(14, 5), new SKPoint(23, 21), new SKPoint(5, 21));
        Gloss(c, p, C(col), 1.2f, 0.5f);
        return b;
    }
}
