/*
 * Paints the farm's world sprites, from houses and factories to pens, parcels, the balloon and
 * cars, and appends them to the list given to Build. Build stores that list in the static S and
 * runs one builder per family, so S must be set before any of them. A builder typically creates an
 * Iso, paints from back to front because later shapes cover earlier ones, and hands it to Add,
 * which turns it into a Sprite, disposes it and notes its footprint. Cars appends to S itself,
 * because each drawing also yields a mirrored copy. Several builders run over a table whose id or
 * tag selects the extra parts.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>Buildings, scene objects, pens, decorations, vehicles: world sprites at 128 ppu, pivot at the footprint centre.</summary>
public static class Buildings
{
    /// <summary>
    /// Null until Build assigns it, so a builder that reaches Add or S earlier fails. It is the
    /// caller's own list, not a copy.
    /// </summary>
    static List<Sprite> S = null!;
    /// <summary>
    /// Maps a sprite name to text such as "2x2". Add fills it and Decorations.Build receives the
    /// same dictionary; cars have no entry because they bypass Add.
    /// </summary>
    public static readonly Dictionary<string, string> Footprints = new();

    /// <summary>
    /// Takes over the Iso: it is disposed here, so a builder must finish all drawing first and not
    /// touch it afterwards. The footprint text is read after the disposal and relies on those two
    /// values still being readable. A repeated name would overwrite its footprint but add a second
    /// sprite, which Atlas.Pack later rejects.
    /// </summary>
    static void Add(string name, Iso iso, string purpose, string atlas = "buildings")
    {
        var (b, px, py) = iso.Finish();
        iso.Dispose();
        S.Add(new Sprite { Name = name, Atlas = atlas, Bmp = b, PivotX = px, PivotY = py, Purpose = purpose });
        Footprints[name] = $"{iso.N}x{iso.M}";
    }

    static readonly SKColor GrassPlate = C(0x7cc24a);
    static readonly SKColor StonePlate = C(0xd9d2c3);

    /// <summary>An emoji building standing on a footprint plate.</summary>
    static Iso EmojiOnPlate(int n, string cp, float scale = 1f, SKColorFilter? filter = null, SKColor? plate = null, float lift = 0)
    {
        // The third argument follows the emoji's scale, so a larger picture gets a larger value: a
        // 2 by 2 plate at 0.9 passes 230.
        var iso = new Iso(n, n, (int)(n * 128 * scale));
        iso.Plate(plate ?? StonePlate);
        var c = iso.Centre;
        // The picture takes 92% of 128 pixels per cell, times the scale. A 2x2 house at 0.9 is
        // about 212 pixels wide, a 3x3 building at 0.85 about 300.
        float w = n * 128 * 0.92f * scale;
        var e = Sources.Emoji(cp);
        // Drawn before the emoji so that the building covers its middle. Size and offset grow with
        // n: a 2x2 plate gets a shadow 12 pixels below the centre with a vertical radius of 44.
        Shadow(iso.C, c.X + w * 0.04f, c.Y + n * 6, w * 0.5f, n * 22, 110);
        // Null when there is no filter, which both the using statement and DrawB accept.
        using var p = filter != null ? new SKPaint { ColorFilter = filter } : null;
        // The bottom edge sits n * 20 pixels below the plate's centre, 40 for a 2x2, so the
        // building appears to stand on the plate instead of hovering over its middle. A positive
        // lift raises it.
        DrawB(iso.C, e, c.X, c.Y + n * 20 - lift, w, -1, p);
        return iso;
    }

    /// <summary>
    /// Entry point. S is assigned first because the builders below append through it. Their order
    /// sets only the order in the list; Atlas.Pack sorts the sprites again before placing them.
    /// </summary>
    public static void Build(List<Sprite> s)
    {
        S = s;
        Houses();
        Community();
        Special();
        Factories();
        SceneObjects();
        CropField();
        Pens();
        Construction();
        Parcels();
        Balloon();
        Cars();
        Decorations.Build(s, Footprints);
    }

    /// <summary>
    /// Eight houses come from five emoji: the hue filters turn one picture into several, so HS_2,
    /// HS_3 and HS_7 share 1f3e0 while HS_4 and HS_5 share 1f3e1. A new row needs a new id, which
    /// becomes the sprite name.
    /// </summary>
    static void Houses()
    {
        (string id, string cp, float sc, SKColorFilter? f, string what)[] hs =
        [
            ("HS_1", "1f6d6", 0.9f, null, "Cottage (straw hut)"),
            ("HS_2", "1f3e0", 0.95f, Hue(-25, 1, 0.95f), "Wooden House"),
            ("HS_3", "1f3e0", 1f, null, "Brick House"),
            ("HS_4", "1f3e1", 1f, null, "Farmhouse"),
            ("HS_5", "1f3e1", 1.05f, Hue(200, 1.05f), "Blue Villa"),
            ("HS_6", "1f3d8", 1.05f, null, "Townhouse"),
            ("HS_7", "1f3e0", 1.05f, Hue(130, 1, 1.02f), "Lake House"),
            ("HS_8", "1f3f0", 1.1f, null, "Manor"),
        ];
        foreach (var h in hs)
        {
            // HS_7 alone stands on a pale blue plate; the other houses get the green one.
            var iso = EmojiOnPlate(2, h.cp, h.sc, h.f, h.id == "HS_7" ? C(0xbfe3f0) : GrassPlate);
            Add(h.id, iso, $"house {h.what} (2x2)");
        }
    }

    /// <summary>
    /// Community buildings share one recipe on a 3x3 plate, with additions chosen by id. These go
    /// on after EmojiOnPlate returns and before Add, the only time when the canvas already holds
    /// the building and is still open.
    /// </summary>
    static void Community()
    {
        (string id, string cp, string what)[] cb =
        [
            ("Cb_1", "1f3eb", "School"), ("Cb_2", "1f3e5", "Clinic"), ("Cb_3", "1f3e2", "Fire Station"), ("Cb_4", "1f3e4", "Post Office"),
            ("Cb_5", "1f3db", "Library"), ("Cb_6", "1f3ea", "Cafe"), ("Cb_7", "1f3e6", "Town Hall"), ("Cb_8", "1f3df", "Stadium"),
        ];
        foreach (var b in cb)
        {
            // Amount 0.75 leaves a quarter of the emoji's own colours, so windows and walls stay
            // distinguishable under the red.
            SKColorFilter? f = b.id == "Cb_3" ? Tint(C(0xff6a5a), 0.75f) : null;
            // Cb_8 fills its plate at full scale; the others are reduced to 0.85, which leaves
            // more of the plate visible around them.
            var iso = EmojiOnPlate(3, b.cp, b.id == "Cb_8" ? 1f : 0.85f, f);
            var c = iso.Centre;
            if (b.id == "Cb_3") DrawB(iso.C, Sources.Emoji("1f692"), c.X + 70, c.Y + 78, 120);
            if (b.id == "Cb_6")
            {
                // A sign in two layers: the cream panel lies 10 pixels inside the board at the
                // sides and 8 at top and bottom. Both centre on c.Y - 193, where the two emoji are
                // placed, so moving the sign means changing all four lines.
                using (var board = RoundRect(c.X - 78, c.Y - 226, 156, 66, 14)) Gloss(iso.C, board, C(0x8a5630), 4, 0.3f);
                using (var inner = RoundRect(c.X - 68, c.Y - 218, 136, 50, 9)) Gloss(iso.C, inner, C(0xfff1d6), 2, 0);
                DrawC(iso.C, Sources.Emoji("2615"), c.X - 34, c.Y - 193, 44);
                DrawC(iso.C, Sources.Emoji("1f370"), c.X + 34, c.Y - 193, 44);
            }
            if (b.id == "Cb_5") iso.Badge(new SKPoint(c.X + 110, c.Y - 40), 36, "1f4da", 0x3f7fc1);
            Add(b.id, iso, $"community building {b.what} (3x3)");
        }
    }

    /// <summary>
    /// The variable iso is used for two sprites in turn. The first canvas is gone once Add returns,
    /// so the second sprite must start from a new Iso before anything is drawn.
    /// </summary>
    static void Special()
    {
        var iso = EmojiOnPlate(2, "1f308", 1.05f, null, GrassPlate);
        Add("Sp_1", iso, "special: Rainbow Arch (2x2)");
        iso = new Iso(2, 2, 260);
        iso.Plate(C(0xe8c35a));
        var c = iso.Centre;
        Shadow(iso.C, c.X, c.Y + 8, 90, 34, 110);
        // pedestal
        iso.Box(0.55f, 0.55f, 0.9f, 0.9f, 36, C(0xc7463d), C(0xe85a4f));
        // Comes after the pedestal so that the cat stands on top of it. The tint works from
        // luminance, so the cat keeps its shading while turning gold.
        DrawB(iso.C, Sources.Emoji("1f408"), c.X, c.Y - 18, 200, -1, new SKPaint { ColorFilter = Tint(C(0xffd54a), 0.85f) });
        DrawC(iso.C, Sources.Emoji("1fa99"), c.X + 70, c.Y - 30, 56);
        Add("Sp_2", iso, "special: Lucky Cat (2x2)");
    }

    /// <summary>
    /// The factories share one shell and differ by wall, roof, sign and the "extra" tag. The place
    /// of each extra in the drawing order matters: the tank goes before the walls and the chimney
    /// before the roof, so both are partly covered, while awning, blades and badge go on top.
    /// </summary>
    static void Factories()
    {
        (string id, string what, uint wall, uint roof, string sign, string extra)[] fs =
        [
            ("Ft_1", "Feed Mill", 0xe9d3a8, 0x6b8e3e, "1f33e", "mill"),
            ("Ft_2", "Bakery", 0xf6e0c0, 0xc7563d, "1f35e", "chimney"),
            ("Ft_3", "Dairy", 0xf7f4ee, 0x3f7fc1, "1f9c0", "tank"),
            ("Ft_4", "Sugar Kitchen", 0xf9d7e3, 0xd85a8c, "1f36f", "chimney"),
            ("Ft_5", "Snack Bar", 0xfbe7a1, 0xe0483e, "1f37f", "awning"),
            ("Ft_6", "Loom", 0xe4d6f3, 0x7a55b8, "1f9f6", "chimney"),
        ];
        foreach (var f in fs)
        {
            var iso = new Iso(3, 3, 300);
            iso.Plate(StonePlate);
            iso.FootShadow(0.35f, 0.3f, 2.75f, 2.6f);
            var wall = C(f.wall);
            var roof = C(f.roof);
            if (f.extra == "tank")
            {
                Cylinder(iso, 2.45f, 0.7f, 0.38f, 120, C(0xdfe6ee), C(0x9fb4c8));
            }
            // The walls run from 0.35 to 0.35 + 2.1 = 2.45 in x and from 0.3 to 0.3 + 2.3 = 2.6 in
            // y. Door and windows below use 2.6 and 2.45 as their face positions, so resizing this
            // box means updating those numbers and the roof call as well.
            iso.Box(0.35f, 0.3f, 2.1f, 2.3f, 92, wall);
            // windows and door on the lower-left face, windows on the lower-right face
            iso.Door(iso.OnLeft(2.6f, 0.95f, 1.55f, 0, 62));
            iso.Window(iso.OnLeft(2.6f, 0.5f, 0.8f, 34, 66));
            iso.Window(iso.OnLeft(2.6f, 1.75f, 2.2f, 34, 66));
            iso.Window(iso.OnRight(2.45f, 0.6f, 1.1f, 34, 66));
            iso.Window(iso.OnRight(2.45f, 1.5f, 2.0f, 34, 66));
            if (f.extra == "chimney")
            {
                // The last argument matches the wall height of 92, so the chimney begins at the
                // top of the walls. The roof drawn next covers its foot.
                iso.Box(0.7f, 0.6f, 0.3f, 0.3f, 175, C(0xb5523f), null, 2.5f, 92);
            }
            iso.Roof(0.35f, 0.3f, 2.1f, 2.3f, 92, 62, roof, wall, false);
            if (f.extra == "awning") Awning(iso, 2.6f, 0.45f, 2.3f, 70, 0xe0483e, 0xffffff);
            if (f.extra == "mill") MillBlades(iso, iso.P(0.5f, 1.45f, 160), 88);
            var sc = iso.P(2.45f, 2.6f, 165);
            iso.Badge(new SKPoint(sc.X - 60, sc.Y), 44, f.sign);
            Add(f.id, iso, $"factory {f.what} (3x3)");
        }
    }

    /// <summary>
    /// Paints a standing tank at a grid position, with r in grid units and h in pixels. The
    /// ellipses are twice as wide as high to match the view: r = 0.38 gives radii of 34.2 and 17.1.
    /// The order is shadow, shaded wall, bands, wall outline and finally the dome, which hides the
    /// wall's flat upper edge.
    /// </summary>
    public static void Cylinder(Iso iso, float gx, float gy, float r, float h, SKColor col, SKColor roof)
    {
        var c = iso.P(gx, gy);
        float rx = r * 90, ry = r * 45;
        Shadow(iso.C, c.X + 6, c.Y + 4, rx * 1.2f, ry * 1.1f, 90);
        using var body = new SKPath();
        body.AddRect(new SKRect(c.X - rx, c.Y - h, c.X + rx, c.Y));
        body.AddOval(new SKRect(c.X - rx, c.Y - ry, c.X + rx, c.Y + ry));
        // Merges the rectangle and the bottom ellipse into one contour. Without this the outline
        // stroke would also trace the seam across the wall. The unmerged path serves as a fallback
        // if no result is returned.
        using var bs = body.Simplify() ?? body;
        using (var p = new SKPaint { IsAntialias = true })
        {
            // The shading runs sideways, brightest at 30% of the width and darkest at the right
            // edge, which makes the flat shape read as round.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(c.X - rx, 0), new SKPoint(c.X + rx, 0),
                [Lighten(col, 0.1f), Lighten(col, 0.45f), col, Mul(col, 0.7f)], [0, 0.3f, 0.6f, 1], SKShaderTileMode.Clamp);
            iso.C.DrawPath(bs, p);
        }
        using (var band = Stroke(Mul(col, 0.7f), 2.5f))
            for (int i = 1; i < 4; i++)
            {
                // Three hoops at quarter heights, so h = 120 puts them 30, 60 and 90 pixels above
                // the base. The 0 to 180 degree sweep draws the lower half of each ellipse, the
                // part facing the viewer.
                float y = c.Y - h * i / 4f;
                iso.C.DrawArc(new SKRect(c.X - rx, y - ry, c.X + rx, y + ry), 0, 180, false, band);
            }
        using (var o = Stroke(Outline(col), 2.5f)) iso.C.DrawPath(bs, o);
        // dome
        using var dome = new SKPath();
        // The upper half of an ellipse centred on the top of the wall, 6% wider than the wall so
        // that it overhangs. It rises ry + 0.9 * rx, about 48 pixels for r = 0.38. The ellipse
        // added next closes it with a curved front rim.
        dome.AddArc(new SKRect(c.X - rx * 1.06f, c.Y - h - ry - rx * 0.9f, c.X + rx * 1.06f, c.Y - h + ry + rx * 0.9f), 180, 180);
        dome.AddOval(new SKRect(c.X - rx * 1.06f, c.Y - h - ry, c.X + rx * 1.06f, c.Y - h + ry));
        using var ds = dome.Simplify() ?? dome;
        Gloss(iso.C, ds, roof, 2.5f, 0.45f, false);
    }

    /// <summary>
    /// Hangs a striped cloth along the x direction from xa to xb at the given y and height. Its
    /// front edge lies 0.35 grid units further out and 26 pixels lower, which gives the slope.
    /// Colours a and b alternate.
    /// </summary>
    static void Awning(Iso iso, float y, float xa, float xb, float h, uint a, uint b)
    {
        int n = 6;
        for (int i = 0; i < n; i++)
        {
            // Both ends come from the same formula, so neighbouring strips meet without a gap.
            // From 0.45 to 2.3 each strip is about 0.31 wide.
            float x0 = xa + (xb - xa) * i / n, x1 = xa + (xb - xa) * (i + 1) / n;
            var p0 = iso.P(x0, y, h);
            var p1 = iso.P(x1, y, h);
            var q0 = iso.P(x0, y + 0.35f, h - 26);
            var q1 = iso.P(x1, y + 0.35f, h - 26);
            using var path = new SKPath();
            path.MoveTo(p0); path.LineTo(p1); path.LineTo(q1);
            // The control point lies 8 pixels below the middle of the edge, and a quadratic curve
            // goes half that way, so each strip sags 4 pixels and the hem looks scalloped.
            path.QuadTo(new SKPoint((q0.X + q1.X) / 2, (q0.Y + q1.Y) / 2 + 8), q0);
            path.Close();
            var col = C(i % 2 == 0 ? a : b);
            // The border is derived from colour a for both kinds of strip, so white strips share
            // the coloured edge.
            Face(iso.C, path, Lighten(col, 0.1f), Mul(col, 0.9f), 2f, Outline(C(a)));
        }
    }

    /// <summary>
    /// Draws one blade pointing straight up from the origin and lets the canvas move it to the hub
    /// and turn it to 20, 110, 200 and 290 degrees. The hub disc comes last to cover the inner ends
    /// of the arms.
    /// </summary>
    static void MillBlades(Iso iso, SKPoint hub, float len)
    {
        for (int i = 0; i < 4; i++)
        {
            // Paired with the Restore at the end of the pass; otherwise each blade would start
            // from the previous one's shift and rotation.
            iso.C.Save();
            iso.C.Translate(hub.X, hub.Y);
            iso.C.RotateDegrees(20 + i * 90);
            using var arm = RoundRect(-4, -len, 8, len, 3);
            Gloss(iso.C, arm, C(0x8a5630), 2f, 0.2f);
            using var sail = RoundRect(4, -len + 6, 22, len - 20, 4);
            Gloss(iso.C, sail, C(0xfff6e0), 2f, 0.3f, true, C(0x8a5630));
            using var lines = Stroke(C(0xd9c9a8), 1.5f);
            // Divides the sail into four equal parts. With len = 88 the sail covers -82 to -14,
            // and the lines fall at -65, -48 and -31.
            for (int k = 1; k < 4; k++) iso.C.DrawLine(4, -len + 6 + k * (len - 20) / 4, 26, -len + 6 + k * (len - 20) / 4, lines);
            iso.C.Restore();
        }
        using var h = Circle(hub.X, hub.Y, 9);
        Gloss(iso.C, h, C(0x6b4a2e), 2f, 0.4f);
    }

    /// <summary>
    /// Each block below builds one scene object, apart from the loop that makes three trees, and
    /// ends with Add. The blocks have scopes of their own, so names like iso and c can be reused
    /// without leaking from one object to the next.
    /// </summary>
    static void SceneObjects()
    {
        // Barn (Storage)
        {
            var iso = new Iso(3, 3, 300);
            iso.Plate(C(0xc9b48a));
            iso.FootShadow(0.3f, 0.4f, 2.7f, 2.7f);
            var wall = C(0xd2473c);
            // Spans 0.3 to 2.7 in x and 0.4 to 2.6 in y, with walls 100 high. Door, cross, trim,
            // windows and roof repeat these limits, so they have to change together.
            iso.Box(0.3f, 0.4f, 2.4f, 2.2f, 100, wall);
            // big door on the gable face
            var door = iso.OnLeft(2.6f, 0.9f, 2.1f, 0, 78);
            iso.Door(door, 0xb53a31);
            using (var x = Stroke(C(0xfff6e0), 5))
            {
                // These four points repeat the door's own extent, 0.9 to 2.1 across and 0 to 78
                // high, so the cross runs from corner to corner. The door path is then stroked to
                // frame it.
                var a = iso.P(0.9f, 2.6f, 0); var b = iso.P(2.1f, 2.6f, 78); var c2 = iso.P(2.1f, 2.6f, 0); var d = iso.P(0.9f, 2.6f, 78);
                iso.C.DrawLine(a, b, x); iso.C.DrawLine(c2, d, x);
                iso.C.DrawPath(door, x);
            }
            using (var trim = Stroke(C(0xfff6e0), 4))
            {
                // Trims the three upright edges that face the viewer. The fourth corner, at 0.3
                // and 0.4, is behind the walls and is left out.
                iso.C.DrawLine(iso.P(0.3f, 2.6f, 100), iso.P(0.3f, 2.6f, 0), trim);
                iso.C.DrawLine(iso.P(2.7f, 2.6f, 100), iso.P(2.7f, 2.6f, 0), trim);
                iso.C.DrawLine(iso.P(2.7f, 0.4f, 100), iso.P(2.7f, 0.4f, 0), trim);
            }
            iso.Window(iso.OnRight(2.7f, 0.8f, 1.3f, 45, 80));
            iso.Window(iso.OnRight(2.7f, 1.7f, 2.2f, 45, 80));
            iso.Roof(0.3f, 0.4f, 2.4f, 2.2f, 100, 80, C(0x8d4a3a), wall, false);
            // hay loft
            var loft = iso.OnLeft(2.6f, 1.25f, 1.75f, 110, 150);
            // Painted after the roof because the loft sits at heights 110 to 150, above the 100
            // high walls and thus on the gable that the roof call has just drawn.
            iso.Door(loft, 0x7a4a2a);
            DrawC(iso.C, Sources.Emoji("1f33e"), iso.P(1.5f, 2.6f, 125).X, iso.P(1.5f, 2.6f, 125).Y, 34);
            // hay bales in front
            HayBale(iso.C, iso.P(2.85f, 2.3f), 22);
            Add("Storage", iso, "the barn (storage), 3x3");
        }
        // Silo
        {
            var iso = new Iso(2, 2, 330);
            iso.Plate(C(0xc9b48a));
            Cylinder(iso, 1.05f, 0.95f, 0.62f, 210, C(0xe3e8ee), C(0xc7463d));
            Add("Silo", iso, "the silo (seed store), 2x2");
        }
        // Main house
        {
            var iso = new Iso(3, 3, 320);
            iso.Plate(GrassPlate);
            iso.FootShadow(0.4f, 0.4f, 2.5f, 2.6f);
            var wall = C(0xf4e4c4);
            iso.Box(0.4f, 0.4f, 2.1f, 2.2f, 110, wall);
            iso.Door(iso.OnLeft(2.6f, 1.15f, 1.55f, 0, 64), 0x3f7fc1);
            iso.Window(iso.OnLeft(2.6f, 0.55f, 0.95f, 40, 80));
            iso.Window(iso.OnLeft(2.6f, 1.8f, 2.3f, 40, 80));
            iso.Window(iso.OnRight(2.5f, 0.7f, 1.2f, 40, 80));
            iso.Window(iso.OnRight(2.5f, 1.6f, 2.1f, 40, 80));
            // Same approach as the factory chimney: it starts at the wall height of 110 and goes
            // before the roof, which then covers its foot.
            iso.Box(1.7f, 0.8f, 0.3f, 0.3f, 215, C(0xb5523f), null, 2.5f, 110);
            iso.Roof(0.4f, 0.4f, 2.1f, 2.2f, 110, 78, C(0x3f7fc1), wall, true);
            // porch roof
            var a = iso.P(0.9f, 2.6f, 70); var b = iso.P(1.8f, 2.6f, 70);
            // Slopes from height 70 at the wall, y = 2.6, down to 52 at y = 2.95. The posts drawn
            // next end at that same 52 and stand 0.05 inside each end, so they appear to carry the
            // front edge.
            using (var porch = Poly(a, b, iso.P(1.8f, 2.95f, 52), iso.P(0.9f, 2.95f, 52))) Gloss(iso.C, porch, C(0xe0483e), 2.5f, 0.2f);
            using (var post = Stroke(C(0xfff6e0), 5)) { iso.C.DrawLine(iso.P(0.95f, 2.92f, 52), iso.P(0.95f, 2.92f, 0), post); iso.C.DrawLine(iso.P(1.75f, 2.92f, 52), iso.P(1.75f, 2.92f, 0), post); }
            Ground.Bush(iso.C, iso.P(2.2f, 2.85f).X, iso.P(2.2f, 2.85f).Y, 18);
            Ground.Bush(iso.C, iso.P(2.75f, 2.2f).X, iso.P(2.75f, 2.2f).Y, 16);
            Add("MainHouse", iso, "the player's main house, 3x3");
        }
        // Market
        {
            var iso = new Iso(3, 3, 260);
            iso.Plate(StonePlate);
            iso.FootShadow(0.5f, 0.5f, 2.6f, 2.6f);
            iso.Box(0.5f, 0.5f, 2.1f, 2.1f, 55, C(0xc98a4b));
            // Posts rise from the counter top at 55, at the three corners nearest the viewer. The
            // far corner has none.
            using (var post = Stroke(C(0x8a5630), 6))
                foreach (var (x, y) in new[] { (0.5f, 2.6f), (2.6f, 2.6f), (2.6f, 0.5f) })
                    iso.C.DrawLine(iso.P(x, y, 55), iso.P(x, y, 150), post);
            string[] goods = ["1f34e", "1f955", "1f33d", "1f345", "1f353", "1f954"];
            for (int i = 0; i < 6; i++)
            {
                // The first three crates line the front-left side at y = 2.35 and the other three
                // the front-right side at x = 2.35, spaced 0.6 apart. Crate 4, for example, lands
                // at (2.35, 1.45).
                var at = i < 3 ? iso.P(0.85f + i * 0.6f, 2.35f, 55) : iso.P(2.35f, 0.85f + (i - 3) * 0.6f, 55);
                Crate(iso.C, at, 24, goods[i]);
            }
            // Follows the posts and crates so that the cloth hangs in front of them.
            Awning(iso, 2.6f, 0.4f, 2.7f, 160, 0x3fae4f, 0xffffff);
            var awn2 = iso.P(2.65f, 1.5f, 175);
            iso.Badge(new SKPoint(iso.P(1.5f, 1.5f, 215).X, iso.P(1.5f, 1.5f, 215).Y), 40, "1f6d2", 0x3fae4f);
            Add("Market", iso, "the market stall, 3x3");
        }
        // Order board
        {
            var iso = new Iso(2, 2, 240);
            iso.Plate(C(0xc9b48a));
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 6, 100, 26, 90);
            using (var post = Stroke(C(0x7a4a2a), 9)) { iso.C.DrawLine(c.X - 80, c.Y + 10, c.X - 80, c.Y - 150, post); iso.C.DrawLine(c.X + 80, c.Y + 10, c.X + 80, c.Y - 150, post); }
            using (var board = RoundRect(c.X - 110, c.Y - 190, 220, 130, 14)) Gloss(iso.C, board, C(0xb97b45), 4, 0.25f);
            using (var inner = RoundRect(c.X - 96, c.Y - 178, 192, 106, 8)) Gloss(iso.C, inner, C(0xe3b77a), 2, 0);
            var rnd = new Random(5);
            for (int i = 0; i < 4; i++)
            {
                // Notes start 42 pixels apart and are 34 wide, leaving gaps of 8, with the odd
                // ones 10 lower. The last ends at c.X + 80, inside the inner panel, which reaches
                // c.X + 96.
                float x = c.X - 80 + i * 42, y = c.Y - 168 + (i % 2) * 10;
                using var note = RoundRect(x, y, 34, 42, 3);
                // The u suffix is required: without it both branches are int, and a non-constant
                // int does not convert to the uint parameter of C.
                Gloss(iso.C, note, C(i % 2 == 0 ? 0xfffbe8u : 0xfff0a8u), 1.5f, 0);
                using var pin = Circle(x + 17, y + 4, 4);
                Gloss(iso.C, pin, C(0xe0483e), 1, 0.5f);
                using var ln = Stroke(C(0x9a8a70), 2);
                for (int k = 0; k < 3; k++) iso.C.DrawLine(x + 6, y + 16 + k * 8, x + 28, y + 16 + k * 8, ln);
            }
            using (var roof = Poly(new SKPoint(c.X - 125, c.Y - 185), new SKPoint(c.X, c.Y - 232), new SKPoint(c.X + 125, c.Y - 185), new SKPoint(c.X + 125, c.Y - 175), new SKPoint(c.X - 125, c.Y - 175))) Gloss(iso.C, roof, C(0xc7463d), 3, 0.3f);
            Add("OrderBoard", iso, "the order board (balloon orders), 2x2");
        }
        // Harbor
        {
            var iso = new Iso(4, 4, 300);
            // Water covers the whole 4x4 area first. The pier is a second plate on top with
            // explicit bounds, 0.1 to 2.4 by 0.1 to 3.9, which leaves open water for the ship.
            iso.Plate(C(0x3aa3e0), 0.02f, 10);
            // pier
            iso.Plate(C(0xc08a52), 0.1f, 12, 0.1f, 0.1f, 2.4f, 3.9f);
            using (var pl = Stroke(C(0x8a5a33, 160), 2))
                for (int i = 1; i < 12; i++) iso.C.DrawLine(iso.P(0.2f + i * 0.19f, 0.2f), iso.P(0.2f + i * 0.19f, 3.8f), pl);
            Crate(iso.C, iso.P(0.7f, 0.9f), 34, "1f4e6");
            Crate(iso.C, iso.P(1.1f, 1.5f), 30, null);
            Crate(iso.C, iso.P(0.6f, 1.7f), 30, null);
            DrawB(iso.C, Sources.Emoji("2693"), iso.P(1.9f, 3.4f).X, iso.P(1.9f, 3.4f).Y, 60);
            var sh = iso.P(3.25f, 2.3f);
            Shadow(iso.C, sh.X, sh.Y, 150, 40, 70);
            DrawB(iso.C, Sources.Emoji("1f6a2"), sh.X, sh.Y + 30, 300);
            Add("Harbor", iso, "the harbor with its ship, 4x4");
        }
        // Gold mine
        {
            var iso = new Iso(3, 3, 280);
            iso.Plate(C(0xb9a889));
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 10, 190, 70, 100);
            var rnd = new Random(7);
            (float x, float y, float r)[] rocks = [(-120, -40, 80), (110, -40, 80), (-40, -120, 100), (50, -110, 95), (0, -40, 90), (-150, 20, 50), (150, 20, 50)];
            // Sorted by height on the canvas, so rocks lower down, which are nearer, cover those
            // behind them.
            foreach (var (x, y, r) in rocks.OrderBy(t => t.y))
            {
                using var rock = Oval(c.X + x, c.Y + y, r, r * 0.85f);
                Gloss(iso.C, rock, C(0x9c948a), 3, 0.35f);
            }
            using (var hole = new SKPath())
            {
                // The corner radius of 50 rounds all four corners. Intersecting with a rectangle
                // that ends at c.Y removes the lowest 10 pixels, leaving an arched opening with a
                // straight bottom edge.
                hole.AddRoundRect(new SKRect(c.X - 55, c.Y - 110, c.X + 55, c.Y + 10), 50, 50);
                using var clipR = new SKPath(); clipR.AddRect(new SKRect(c.X - 60, c.Y - 120, c.X + 60, c.Y));
                using var h2 = hole.Op(clipR, SKPathOp.Intersect);
                Face(iso.C, h2, C(0x2b2320), C(0x4a3b30), 3);
            }
            // Two props and a lintel painted over the rim of the opening, so they have to follow
            // the Face call above.
            using (var beam = Stroke(C(0x8a5630), 12)) { iso.C.DrawLine(c.X - 60, c.Y, c.X - 60, c.Y - 100, beam); iso.C.DrawLine(c.X + 60, c.Y, c.X + 60, c.Y - 100, beam); iso.C.DrawLine(c.X - 72, c.Y - 104, c.X + 72, c.Y - 104, beam); }
            // Stacks coins three to a row, with each row 18 pixels higher: coins 0 to 2 form the
            // lower row and 3 and 4 the upper one.
            for (int i = 0; i < 5; i++) DrawC(iso.C, Sources.Emoji("1fa99"), c.X + 90 + (i % 3) * 26, c.Y + 20 - (i / 3) * 18, 40);
            DrawC(iso.C, Sources.Emoji("1f48e"), c.X - 110, c.Y + 20, 52);
            DrawC(iso.C, Sources.Emoji("26cf"), c.X - 20, c.Y - 220, 70);
            Add("GoldMine", iso, "the gold mine, 3x3");
        }
        // Garbage
        {
            var iso = new Iso(1, 1, 110, 30);
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 4, 60, 24, 100);
            (float x, float y, float r, uint col)[] bags = [(-28, -10, 26, 0x4f5a4a), (24, -12, 28, 0x5c6b58), (-2, -36, 26, 0x3f4a3c), (30, 8, 18, 0x6b6158), (-34, 10, 18, 0x8a5a33)];
            // Same depth rule as the rocks: bags with larger y are nearer and are painted later.
            foreach (var bg in bags.OrderBy(t => t.y))
            {
                using var p = Oval(c.X + bg.x, c.Y + bg.y, bg.r, bg.r * 0.8f);
                Gloss(iso.C, p, C(bg.col), 2.5f, 0.4f);
            }
            DrawC(iso.C, Sources.Emoji("1f4e6"), c.X + 8, c.Y - 60, 44);
            DrawC(iso.C, Sources.Emoji("1fab5"), c.X - 36, c.Y - 4, 40);
            DrawC(iso.C, Sources.Emoji("1f9f4"), c.X + 36, c.Y - 34, 30);
            Add("Garbage", iso, "garbage pile to clear, 1x1");
        }
        // Old trees
        (string cp, SKColorFilter f, float w)[] ot = [("1f333", Hue(-70, 0.55f, 0.8f), 170), ("1f332", Hue(-80, 0.5f, 0.75f), 160), ("1f334", Hue(-60, 0.45f, 0.8f), 170)];
        // The trees differ only by emoji, filter and width. Lower saturation and brightness in the
        // filters give the withered look. Names count from 1, so index 0 becomes OldTree_1.
        for (int i = 0; i < 3; i++)
        {
            var iso = new Iso(1, 1, 200, 40);
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 4, 54, 20, 110);
            using var paint = new SKPaint { ColorFilter = ot[i].f };
            DrawB(iso.C, Sources.Emoji(ot[i].cp), c.X, c.Y + 22, ot[i].w, -1, paint);
            DrawC(iso.C, Sources.Emoji("1f342"), c.X + 34, c.Y + 8, 30);
            Add($"OldTree_{i + 1}", iso, $"old withered tree {i + 1} to cut, 1x1");
        }
        {
            var iso = new Iso(1, 1, 60, 20);
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 2, 40, 15, 100);
            DrawB(iso.C, Sources.Emoji("1fab5"), c.X, c.Y + 18, 90);
            Add("OldTree_stump", iso, "stump left while an old tree is being cleared, 1x1");
        }
        // Name plate
        {
            var iso = new Iso(2, 1, 160, 20);
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 4, 100, 18, 90);
            using (var post = Stroke(C(0x7a4a2a), 8)) { iso.C.DrawLine(c.X - 70, c.Y + 6, c.X - 70, c.Y - 90, post); iso.C.DrawLine(c.X + 70, c.Y + 6, c.X + 70, c.Y - 90, post); }
            using (var board = RoundRect(c.X - 105, c.Y - 140, 210, 70, 16)) Gloss(iso.C, board, C(0xc98a4b), 4, 0.3f);
            // This panel stays empty on purpose, as the game writes the farm's name on it.
            // Decoration such as the sunflower therefore goes on the board's corner.
            using (var inner = RoundRect(c.X - 94, c.Y - 130, 188, 50, 10)) Gloss(iso.C, inner, C(0xf1d3a0), 2, 0);
            DrawC(iso.C, Sources.Emoji("1f33b"), c.X - 100, c.Y - 140, 44);
            Add("NamePlate", iso, "wooden farm name plate (text drawn by the game in the blank board), 2x1");
        }
    }

    /// <summary>
    /// The given point is the middle of the bale's bottom edge, and everything scales with r: at r
    /// = 22 the body is 52.8 wide and 30.8 high.
    /// </summary>
    public static void HayBale(SKCanvas c, SKPoint at, float r)
    {
        Shadow(c, at.X, at.Y, r * 1.4f, r * 0.5f, 90);
        using var body = RoundRect(at.X - r * 1.2f, at.Y - r * 1.4f, r * 2.4f, r * 1.4f, r * 0.4f);
        Gloss(c, body, C(0xe9c45a), 2.5f, 0.35f);
        using var l = Stroke(C(0xb98a2a), 2);
        // Four straw lines at fifths of the body height, since 0.28 * r is a fifth of 1.4 * r.
        // They stop 0.1 * r short of each side.
        for (int i = 1; i < 5; i++) c.DrawLine(at.X - r * 1.1f, at.Y - r * 1.4f + i * r * 0.28f, at.X + r * 1.1f, at.Y - r * 1.4f + i * r * 0.28f, l);
        using var band = Stroke(C(0x8a5630), 3);
        c.DrawLine(at.X - r * 0.5f, at.Y - r * 1.4f, at.X - r * 0.5f, at.Y, band);
        c.DrawLine(at.X + r * 0.5f, at.Y - r * 1.4f, at.X + r * 0.5f, at.Y, band);
    }

    /// <summary>
    /// A crate seen straight on, as a bitmap of its own instead of part of a scene. The 6 pixel
    /// margin leaves room for the outer half of the 4 pixel outline. The caller owns the bitmap.
    /// </summary>
    public static SKBitmap CrateBitmap()
    {
        var b = New(112, 112);
        using var c = new SKCanvas(b);
        using var box = RoundRect(6, 6, 100, 100, 10);
        Gloss(c, box, C(0xc98a4b), 4, 0.3f);
        using var inner = RoundRect(20, 20, 72, 72, 4);
        using var l = Stroke(C(0x8a5a33), 5);
        c.DrawPath(inner, l);
        c.DrawLine(22, 22, 90, 90, l);
        return b;
    }

    /// <summary>
    /// Draws a box 2 * r wide and 1.3 * r high whose bottom middle is the given point. With an
    /// emoji code it also piles goods on top; null leaves the crate closed.
    /// </summary>
    public static void Crate(SKCanvas c, SKPoint at, float r, string? emoji)
    {
        Shadow(c, at.X, at.Y, r * 1.3f, r * 0.45f, 90);
        using var box = RoundRect(at.X - r, at.Y - r * 1.3f, r * 2, r * 1.3f, 4);
        Gloss(c, box, C(0xc98a4b), 2.5f, 0.25f);
        using var l = Stroke(C(0x8a5a33), 2);
        c.DrawLine(at.X - r, at.Y - r * 0.65f, at.X + r, at.Y - r * 0.65f, l);
        if (emoji != null)
        {
            var e = Sources.Emoji(emoji);
            // Three overlapping copies, 0.6 * r apart, with the middle one 4 pixels higher to
            // suggest a heap. At r = 24 each copy is 26.4 pixels wide and they are 14.4 apart.
            for (int i = -1; i <= 1; i++) DrawC(c, e, at.X + i * r * 0.6f, at.Y - r * 1.45f - (i == 0 ? 4 : 0), r * 1.1f);
        }
    }

    static void CropField()
    {
        var iso = new Iso(2, 2, 20, 20);
        FieldBed(iso);
        Add("Fm_1", iso, "crop field (Land), empty ploughed bed; crops are drawn on top, 2x2");
    }

    /// <summary>
    /// Takes the Iso from the caller and leaves it open, so more can be drawn on the bed before Add
    /// or Finish is called. The coordinates assume a 2x2 footprint.
    /// </summary>
    public static void FieldBed(Iso iso)
    {
        iso.FootShadow(0.05f, 0.05f, 1.95f, 1.95f, 60);
        iso.Plate(C(0x8e5a34), 0.06f, 9);
        using var clip = iso.Quad(iso.P(0.06f, 0.06f), iso.P(1.94f, 0.06f), iso.P(1.94f, 1.94f), iso.P(0.06f, 1.94f));
        iso.C.Save();
        // The rows below run from 0 to 2, past the bed's edge at 0.06 and 1.94, and this clip
        // trims them. The border is stroked after the Restore so that its outer half is not cut as
        // well.
        iso.C.ClipPath(clip, SKClipOperation.Intersect, true);
        for (int i = 0; i < 6; i++)
        {
            // Splits the bed's 1.88 units into six rows of about 0.31 and takes each row's middle;
            // the first is near 0.22. The ridge goes slightly before that line and the groove
            // after it.
            float y = 0.06f + (i + 0.5f) * 1.88f / 6;
            using var ridge = Stroke(C(0xa8744a), 14);
            iso.C.DrawLine(iso.P(0.0f, y - 0.03f), iso.P(2, y - 0.03f), ridge);
            using var groove = Stroke(C(0x6e4226), 4);
            iso.C.DrawLine(iso.P(0.0f, y + 0.12f), iso.P(2, y + 0.12f), groove);
        }
        iso.C.Restore();
        using var o = Stroke(C(0x5a3a22), 2.5f);
        iso.C.DrawPath(clip, o);
    }

    /// <summary>
    /// Each pen becomes three sprites: a complete picture, a back layer and a front layer. The game
    /// can place animals between the two layers, so the fences in front overlap them.
    /// </summary>
    static void Pens()
    {
        (string id, string what, uint ground, string animal, string shelter, uint roof)[] ps =
        [
            ("Fm_2", "Chicken Coop", 0xd9c27a, "1f414", "coop", 0xd2473c),
            ("Fm_3", "Cowshed", 0x8fcf5a, "1f404", "shed", 0x8d4a3a),
            ("Fm_4", "Pig Farm", 0x9a6a45, "1f416", "hut", 0x6b8e3e),
            ("Fm_5", "Sheep Farm", 0x9ad866, "1f411", "shed", 0x3f7fc1),
            ("Fm_6", "Apiary", 0xa8d96a, "1f41d", "hives", 0xe9b63a),
        ];
        foreach (var p in ps)
        {
            for (int part = 0; part < 3; part++)
            {
                // part 0 = full pen (shop picture), 1 = back (ground, back fences, shelter, trough), 2 = front fences only
                var iso = new Iso(3, 3, 240, 24, 20);
                // Skipped only for the front layer, just as PenFront below is skipped only for the
                // back layer. Part 0 runs both, with the animals in between.
                if (part != 2) PenBack(iso, p.ground, p.shelter, p.roof, p.id);
                if (part == 0)
                {
                    var rnd = new Random(3);
                    var e = Sources.Emoji(p.animal);
                    (float x, float y)[] spots = [(1.6f, 1.7f), (2.2f, 1.3f), (1.3f, 2.3f)];
                    // The spots are listed by rising x + y, 3.3, 3.5 and 3.6, so nearer animals
                    // are painted over farther ones. Keep that order when adding any.
                    foreach (var s in spots)
                    {
                        var at = iso.P(s.x, s.y);
                        Shadow(iso.C, at.X, at.Y, 30, 10, 90);
                        // Bees are drawn at 50 pixels and the other animals at 80.
                        DrawB(iso.C, e, at.X, at.Y + 6, p.animal == "1f41d" ? 50 : 80);
                    }
                }
                if (part != 1) PenFront(iso);
                string name = part switch { 0 => p.id, 1 => p.id + "_back", _ => p.id + "_front" };
                string purpose = part switch
                {
                    0 => $"pen {p.what}: full picture with animals (shop icon), 3x3",
                    1 => $"pen {p.what}: ground, back fences and shelter (draw first, animals on top), 3x3",
                    _ => $"pen {p.what}: front fences (draw over the animals), same pivot as {p.id}_back",
                };
                Add(name, iso, purpose);
                var last = S[^1];
                // keep back/front aligned with the full picture: recompute to the same canvas is not possible after trim,
                // so the pivot carries the alignment (all three share the footprint centre).
            }
        }
    }

    /// <summary>
    /// Paints what lies behind the animals: ground, two far fences, shelter and trough. It runs for
    /// both the complete picture and the back layer, so its output should not depend on which one
    /// is being made.
    /// </summary>
    static void PenBack(Iso iso, uint ground, string shelter, uint roof, string id)
    {
        iso.Plate(C(ground), 0.03f, 7);
        var rnd = new Random(id.GetHashCode() & 0xff);
        var g = C(ground);
        using (var clip = iso.Quad(iso.P(0.03f, 0.03f), iso.P(2.97f, 0.03f), iso.P(2.97f, 2.97f), iso.P(0.03f, 2.97f)))
        {
            iso.C.Save();
            iso.C.ClipPath(clip, SKClipOperation.Intersect, true);
            // The fixed seed gives the same speckles on each call, so a pen's complete picture and
            // its back layer match.
            var r = new Random(9);
            for (int i = 0; i < 70; i++)
            {
                // Points are picked over the whole 3x3 area, so some fall on the rim beyond 0.03
                // to 2.97; the clip set above cuts those off.
                var pt = iso.P((float)r.NextDouble() * 3, (float)r.NextDouble() * 3);
                using var sp = Fill((i % 2 == 0 ? Mul(g, 0.85f) : Lighten(g, 0.2f)).WithAlpha(170));
                iso.C.DrawOval(pt.X, pt.Y, 5, 2.5f, sp);
            }
            if (id == "Fm_4")
            {
                var m = iso.P(1.9f, 1.9f);
                using var mud = Oval(m.X, m.Y, 70, 28);
                Face(iso.C, mud, C(0x6e4226), C(0x5a3520), 2);
            }
            iso.C.Restore();
        }
        // back fences: upper-left (y = 0 ... along x at y=0) and upper-right (x = 0 .. along y at x = 0)
        Ground.DrawFence(iso.C, iso.P(0.05f, 0.05f), iso.P(2.95f, 0.05f), 7, 34);
        Ground.DrawFence(iso.C, iso.P(0.05f, 0.05f), iso.P(0.05f, 2.95f), 7, 34);
        // shelter in the back corner
        switch (shelter)
        {
            // In the three hut-like shelters the door's first argument is the front wall's
            // position: here 0.25 + 0.9 = 1.15, and 0.25 + 1.0 = 1.25 for the shed. An unknown tag
            // draws no shelter.
            case "coop":
                iso.Box(0.25f, 0.25f, 1.0f, 0.9f, 55, C(0xf1d3a0));
                iso.Door(iso.OnLeft(1.15f, 0.55f, 0.85f, 8, 38), 0x5a3520);
                iso.Roof(0.25f, 0.25f, 1.0f, 0.9f, 55, 38, C(roof), C(0xf1d3a0), true);
                break;
            case "shed":
                iso.Box(0.25f, 0.25f, 1.3f, 1.0f, 70, C(0xc98a4b));
                iso.Door(iso.OnLeft(1.25f, 0.55f, 1.15f, 0, 56), 0x7a4a2a);
                iso.Roof(0.25f, 0.25f, 1.3f, 1.0f, 70, 40, C(roof), C(0xc98a4b), true);
                break;
            case "hut":
                iso.Box(0.25f, 0.25f, 1.0f, 0.9f, 50, C(0xc98a4b));
                iso.Door(iso.OnLeft(1.15f, 0.5f, 0.9f, 0, 38), 0x5a3520);
                iso.Roof(0.25f, 0.25f, 1.0f, 0.9f, 50, 30, C(roof), C(0xc98a4b), true);
                break;
            case "hives":
                for (int i = 0; i < 3; i++)
                {
                    float x = 0.3f + i * 0.55f;
                    iso.Box(x, 0.3f, 0.4f, 0.4f, 34, C(0xf2c14e));
                    iso.Box(x - 0.03f, 0.27f, 0.46f, 0.46f, 8, C(0xffffff));
                    using var hole = Fill(C(0x3a2418));
                    // The entrance lies in the middle of the hive's front: half of its 0.4 width
                    // past x, and at 0.3 + 0.4 = 0.7 in y.
                    var hp = iso.P(x + 0.2f, 0.7f, 10);
                    iso.C.DrawOval(hp.X, hp.Y, 5, 3, hp2(hole));
                }
                DrawC(iso.C, Sources.Emoji("1f33c"), iso.P(2.4f, 0.5f).X, iso.P(2.4f, 0.5f).Y - 14, 40);
                DrawC(iso.C, Sources.Emoji("1f33b"), iso.P(0.5f, 2.3f).X, iso.P(0.5f, 2.3f).Y - 22, 50);
                break;
        }
        // trough along the right side
        var t0 = iso.P(2.55f, 0.6f);
        iso.Box(2.45f, 0.5f, 0.3f, 0.9f, 18, C(0x8a5a33), C(0x6e4226));
    }

    /// <summary>
    /// Hands back the same paint and creates nothing, so the using declaration at the call remains
    /// the one place that disposes it.
    /// </summary>
    static SKPaint hp2(SKPaint p) => p;

    /// <summary>
    /// Paints the two near fences and the gate. In the complete picture it runs after the animals,
    /// so that the fences stand in front of them.
    /// </summary>
    static void PenFront(Iso iso)
    {
        // front fences: lower-left (y = 3) and lower-right (x = 3), with a gate gap on the lower-left
        Ground.DrawFence(iso.C, iso.P(2.95f, 0.05f), iso.P(2.95f, 2.95f), 7, 34);
        Ground.DrawFence(iso.C, iso.P(0.05f, 2.95f), iso.P(1.2f, 2.95f), 3, 34);
        Ground.DrawFence(iso.C, iso.P(1.8f, 2.95f), iso.P(2.95f, 2.95f), 3, 34);
        // gate
        var a = iso.P(1.2f, 2.95f); var b = iso.P(1.8f, 2.95f);
        // Fills the gap from 1.2 to 1.8 that the two short fences leave open. The panel hangs
        // between 8 and 30 pixels above the ground line, and the brace crosses it from lower left
        // to upper right.
        using var gate = Poly(new SKPoint(a.X, a.Y - 30), new SKPoint(b.X, b.Y - 30), new SKPoint(b.X, b.Y - 8), new SKPoint(a.X, a.Y - 8));
        Gloss(iso.C, gate, C(0xd9a55a), 2, 0.2f);
        using var x = Stroke(C(0x8a5630), 2.5f);
        iso.C.DrawLine(a.X, a.Y - 8, b.X, b.Y - 30, x);
    }

    /// <summary>
    /// Makes six sprites: footprints of 1, 2 and 3 cells, each while building and when finished.
    /// Both states share all drawing except the bubble, and sizes are expressed through n so that
    /// one recipe serves every footprint.
    /// </summary>
    static void Construction()
    {
        foreach (int n in new[] { 1, 2, 3 })
            for (int done = 0; done < 2; done++)
            {
                var iso = new Iso(n, n, n * 100 + 80);
                iso.Plate(C(0xc9a06a));
                var c = iso.Centre;
                // scaffolding frame
                float h = n * 70;
                using (var pole = Stroke(C(0xd9a55a), n == 1 ? 4 : 6))
                using (var poleO = Stroke(C(0x7a4a2a), n == 1 ? 7 : 9))
                {
                    (float x, float y)[] corners = [(0.3f, 0.3f), (n - 0.3f, 0.3f), (n - 0.3f, n - 0.3f), (0.3f, n - 0.3f)];
                    // The whole frame is stroked first in the dark, 3 pixel wider paint and then
                    // in the light one, which leaves a 1.5 pixel edge. Doing both per pole would
                    // put dark lines across the joints.
                    foreach (var pp in new[] { poleO, pole })
                    {
                        foreach (var (x, y) in corners) iso.C.DrawLine(iso.P(x, y, 0), iso.P(x, y, h), pp);
                        for (int k = 1; k <= 2; k++)
                        {
                            // Rails at half and full height: for n = 2 the frame is 140 high and
                            // the rails are at 70 and 140.
                            float hh = h * k / 2;
                            for (int i = 0; i < 4; i++)
                            {
                                // The modulo joins the last corner back to the first, closing the
                                // ring.
                                var a = corners[i]; var b = corners[(i + 1) % 4];
                                iso.C.DrawLine(iso.P(a.x, a.y, hh), iso.P(b.x, b.y, hh), pp);
                            }
                        }
                    }
                }
                Crate(iso.C, iso.P(n * 0.75f, n * 0.35f), 10 + n * 5, null);
                DrawB(iso.C, Sources.Emoji("1f9f1"), iso.P(n * 0.3f, n * 0.75f).X, iso.P(n * 0.3f, n * 0.75f).Y + 8, 30 + n * 12);
                DrawB(iso.C, Sources.Emoji("1f6a7"), iso.P(n * 0.85f, n * 0.85f).X, iso.P(n * 0.85f, n * 0.85f).Y + 10, 40 + n * 12);
                DrawB(iso.C, Sources.Emoji("1f3d7"), c.X, c.Y + 10 * n, 60 + n * 50);
                if (done == 1)
                {
                    // The bubble's radius of 40 equals the extra offset, so its lower edge sits at
                    // the scaffold height h above the centre: for n = 1 it spans 70 to 150 pixels.
                    var at = new SKPoint(c.X, c.Y - h - 40);
                    Shadow(iso.C, at.X, at.Y + 46, 34, 10, 70);
                    using (var bub = Circle(at.X, at.Y, 40)) Gloss(iso.C, bub, C(0x4cc45a), 4, 0.45f, true, C(0x1f6a2a));
                    DrawC(iso.C, Sources.Emoji("1f528"), at.X, at.Y, 52);
                    DrawC(iso.C, Sources.Emoji("2728"), at.X + 44, at.Y - 30, 36);
                }
                string name = done == 0 ? $"construction_{n}" : $"construction_done_{n}";
                Add(name, iso, done == 0 ? $"construction site, {n}x{n}" : $"construction finished, tap me (hammer bubble), {n}x{n}");
            }
    }

    static void Parcels()
    {
        foreach (int n in new[] { 2, 4 })
        {
            var iso = new Iso(n, n, 120, 24);
            // A fixed seed per size keeps the overgrowth identical from run to run. The same
            // generator also supplies the bush sizes below, so adding or removing a call changes
            // the values that follow.
            var rnd = new Random(n * 13);
            var items = new List<(float x, float y, int k)>();
            // Two plants or stones per cell, so 8 for n = 2 and 32 for n = 4. Positions stay
            // between 0.2 and n - 0.2, away from the parcel's edge.
            for (int i = 0; i < n * n * 2; i++) items.Add(((float)rnd.NextDouble() * (n - 0.4f) + 0.2f, (float)rnd.NextDouble() * (n - 0.4f) + 0.2f, rnd.Next(4)));
            // A larger x + y is nearer to the viewer, so sorting by it paints the far items first.
            foreach (var it in items.OrderBy(t => t.x + t.y))
            {
                var p = iso.P(it.x, it.y);
                switch (it.k)
                {
                    case 0: Ground.Bush(iso.C, p.X, p.Y, 16 + (float)rnd.NextDouble() * 8); break;
                    case 1: Shadow(iso.C, p.X, p.Y, 24, 9); DrawB(iso.C, Sources.Emoji("1faa8"), p.X, p.Y + 6, 44); break;
                    case 2: Shadow(iso.C, p.X, p.Y, 30, 10); DrawB(iso.C, Sources.Emoji("1f332"), p.X, p.Y + 8, 80, -1, new SKPaint { ColorFilter = Hue(-15, 0.8f, 0.85f) }); break;
                    default: Shadow(iso.C, p.X, p.Y, 20, 8); DrawB(iso.C, Sources.Emoji("1fab5"), p.X, p.Y + 8, 44); break;
                }
            }
            Add($"parcel_cover_{n}", iso, $"overgrowth cover for a locked land parcel ({n}x{n}; lay over locked_* tiles)");
        }
        string[] states = ["lock", "clearing", "ready"];
        // The three signs differ only in the emoji on the board and the purpose text. Both
        // switches send anything other than "lock" and "clearing" to the ready case, so a new
        // state needs an arm in each.
        foreach (var st in states)
        {
            var iso = new Iso(1, 1, 170, 30);
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 2, 40, 12, 100);
            using (var post = Stroke(C(0x7a4a2a), 8)) iso.C.DrawLine(c.X, c.Y + 4, c.X, c.Y - 80, post);
            using (var board = RoundRect(c.X - 56, c.Y - 140, 112, 76, 14)) Gloss(iso.C, board, C(0xc98a4b), 4, 0.3f);
            string cp = st switch { "lock" => "1f512", "clearing" => "23f3", _ => "2705" };
            DrawC(iso.C, Sources.Emoji(cp), c.X, c.Y - 102, 62);
            Add($"parcel_sign_{st}", iso, st switch
            {
                "lock" => "locked parcel sign (tap to expand)",
                "clearing" => "parcel being cleared (timer running)",
                _ => "parcel cleared, tap to open",
            });
        }
    }

    /// <summary>
    /// Version 0 rests on its pad, and version 1 flies without the pad but with a shadow of its
    /// own. The layers go from bottom to top: pad or shadow, basket, ropes, then the envelope with
    /// its stripes and shading.
    /// </summary>
    static void Balloon()
    {
        for (int v = 0; v < 2; v++)
        {
            var iso = new Iso(2, 2, 420, 40, 30);
            var c = iso.Centre;
            if (v == 0)
            {
                // landing pad
                using var pad = Oval(c.X, c.Y, 110, 50);
                Face(iso.C, pad, C(0xe0d6c2), C(0xc9bda5), 3);
                using var ring = Stroke(C(0xe0483e), 5);
                iso.C.DrawOval(c.X, c.Y, 80, 34, ring);
            }
            // Reference height for basket, ropes and envelope, so the whole balloon moves with
            // this one value. In flight it is 30 pixels higher while the shadow stays near the
            // ground.
            float by = v == 0 ? c.Y - 10 : c.Y - 40;
            if (v == 1) Shadow(iso.C, c.X, c.Y + 10, 70, 22, 70);
            // basket
            using (var basket = RoundRect(c.X - 38, by - 60, 76, 56, 10)) Gloss(iso.C, basket, C(0xb97b45), 3, 0.3f);
            using (var weave = Stroke(C(0x8a5630), 2))
                for (int i = 1; i < 4; i++) iso.C.DrawLine(c.X - 36, by - 60 + i * 14, c.X + 36, by - 60 + i * 14, weave);
            using (var rim = RoundRect(c.X - 42, by - 66, 84, 12, 6)) Gloss(iso.C, rim, C(0x8a5630), 2, 0.2f);
            Crate(iso.C, new SKPoint(c.X + 6, by - 64), 16, null);
            // ropes
            using (var rope = Stroke(C(0x6b4a2e), 2.5f))
            {
                iso.C.DrawLine(c.X - 38, by - 64, c.X - 70, by - 150, rope);
                iso.C.DrawLine(c.X + 38, by - 64, c.X + 70, by - 150, rope);
                iso.C.DrawLine(c.X - 14, by - 64, c.X - 26, by - 150, rope);
                iso.C.DrawLine(c.X + 14, by - 64, c.X + 26, by - 150, rope);
            }
            // envelope
            float ey = by - 270, er = 150;
            using var env = new SKPath();
            // Two curves mirrored about c.X. The opening is 144 wide at by - 150, where the ropes
            // end, and the top is at by - 427.5.
            env.MoveTo(c.X - 72, by - 150);
            env.CubicTo(c.X - er * 1.3f, ey + 40, c.X - er, ey - er * 1.05f, c.X, ey - er * 1.05f);
            env.CubicTo(c.X + er, ey - er * 1.05f, c.X + er * 1.3f, ey + 40, c.X + 72, by - 150);
            env.Close();
            // Shine is off because the stripes would cover it; a highlight of its own is painted
            // over them further down.
            Gloss(iso.C, env, C(0xe0483e), 4, 0.0f);
            iso.C.Save();
            // Keeps the stripes and the two shading rectangles inside the envelope. The outline is
            // stroked again after the Restore, since the stripes hide the inner half of the first
            // one.
            iso.C.ClipPath(env, SKClipOperation.Intersect, true);
            uint[] stripes = [0xffd23f, 0xffffff, 0xffd23f];
            for (int i = 0; i < 3; i++)
            {
                float x = c.X - 80 + i * 80;
                using var st = new SKPath();
                // The factor i - 1 is -1, 0 or 1, so the outer stripes bend to opposite sides.
                st.MoveTo(x - 18 * (i - 1) * 0.2f, by - 150);
                st.CubicTo(x - 40 + (i - 1) * 10, ey, x - 25 + (i - 1) * 20, ey - er, x - 12 + (i - 1) * 40, ey - er * 1.1f);
                st.LineTo(x + 12 + (i - 1) * 40, ey - er * 1.1f);
                st.CubicTo(x + 25 + (i - 1) * 20, ey - er, x + 40 + (i - 1) * 10, ey, x + 18 * (i - 1) * 0.2f + 20, by - 150);
                st.Close();
                using var sp = Fill(C(stripes[i]));
                iso.C.DrawPath(st, sp);
            }
            using (var hl = new SKPaint { IsAntialias = true })
            {
                hl.Shader = SKShader.CreateRadialGradient(new SKPoint(c.X - 50, ey - 70), 110, [new SKColor(255, 255, 255, 120), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
                iso.C.DrawRect(c.X - 200, ey - 250, 400, 400, hl);
            }
            using (var sh = new SKPaint { IsAntialias = true })
            {
                // Clear up to 55% of the span and then darker toward the right, which turns the
                // envelope into a rounded volume.
                sh.Shader = SKShader.CreateLinearGradient(new SKPoint(c.X - er, 0), new SKPoint(c.X + er * 1.2f, 0), [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0), new SKColor(60, 0, 0, 90)], [0, 0.55f, 1], SKShaderTileMode.Clamp);
                iso.C.DrawRect(c.X - 200, ey - 250, 400, 400, sh);
            }
            iso.C.Restore();
            using (var o = Stroke(C(0x7a1e18), 4)) iso.C.DrawPath(env, o);
            // Covers the lower edge of the envelope and the rope ends: 148 wide against an opening
            // of 144, and from by - 158 to by - 144.
            using (var band = RoundRect(c.X - 74, by - 158, 148, 14, 7)) Gloss(iso.C, band, C(0x8a5630), 2, 0.2f);
            Add(v == 0 ? "balloon" : "balloon_flying", iso, v == 0 ? "delivery hot-air balloon at home on its landing pad (beside the order board), 2x2" : "delivery balloon in flight (no pad, own shadow)");
        }
    }

    /// <summary>
    /// Two drawings per model give four directions. The front view is stored as "dr" and its mirror
    /// as "dl"; the rear view is "ul" and its mirror "ur". Entries go straight into S, since one
    /// drawing has to supply two sprites.
    /// </summary>
    static void Cars()
    {
        (string model, uint body, uint cab, bool truck)[] cars =
        [
            ("red", 0xe0483e, 0xe0483e, false), ("blue", 0x3f7fc1, 0x3f7fc1, false), ("yellow", 0xf2c230, 0xf2c230, false),
            ("green", 0x4caf50, 0x4caf50, true), ("white", 0xf1f1ee, 0xf1f1ee, true),
        ];
        foreach (var car in cars)
        {
            for (int back = 0; back < 2; back++)
            {
                var iso = new Iso(1, 1, 80, 30, 20);
                // car drives along grid +x (toward the lower right); back==1 draws it driving -y (toward the upper right) seen from behind
                DrawCar(iso, C(car.body), car.truck, back == 1);
                var (b, px, py) = iso.Finish();
                iso.Dispose();
                string dirA = back == 0 ? "dr" : "ul";
                string dirB = back == 0 ? "dl" : "ur";
                S.Add(new Sprite { Name = $"car_{car.model}_{dirA}", Atlas = "buildings", Bmp = b, PivotX = px, PivotY = py, Purpose = $"{car.model} {(car.truck ? "truck" : "car")} driving toward the {(dirA == "dr" ? "lower right (front visible)" : "upper left (rear visible)")}" });
                // Mirroring moves the pivot too: 0.4 from the left becomes 0.6. The vertical pivot
                // is unchanged.
                S.Add(new Sprite { Name = $"car_{car.model}_{dirB}", Atlas = "buildings", Bmp = Flip(b), PivotX = 1 - px, PivotY = py, Purpose = $"{car.model} {(car.truck ? "truck" : "car")} driving toward the {(dirB == "dl" ? "lower left (front visible)" : "upper right (rear visible)")} (mirror)" });
            }
        }
    }

    static void DrawCar(Iso iso, SKColor body, bool truck, bool fromBack)
    {
        // car along grid x, centred in the cell; visible faces: +x (lower right, front or back) and +y (lower left side)
        float len = 0.8f, wid = 0.36f;
        // Centres the body in its cell: x runs from 0.1 to 0.9 and y from 0.32 to 0.68. Later
        // parts are placed relative to these two values.
        float x0 = 0.5f - len / 2, y0 = 0.5f - wid / 2;
        var c = iso.P(0.5f, 0.5f);
        using (var sh = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        using (var q = iso.Quad(iso.P(x0, y0 + 0.05f), iso.P(x0 + len + 0.05f, y0 + 0.05f), iso.P(x0 + len + 0.05f, y0 + wid + 0.08f), iso.P(x0, y0 + wid + 0.08f))) iso.C.DrawPath(q, sh);
        if (fromBack)
        {
            // mirror along the grid diagonal: swap roles by drawing with x flipped (we see the rear on the +x face)
        }
        // wheels
        void Wheel(float gx, float gy)
        {
            // Wheels are painted before the body, whose box starts at height 6 and so hides their
            // upper part.
            var p = iso.P(gx, gy, 7);
            using var w = Oval(p.X, p.Y, 8.5f, 9.5f);
            Gloss(iso.C, w, C(0x333333), 2, 0.3f);
            using var hub = Oval(p.X, p.Y, 3.5f, 4);
            using var hp = Fill(C(0xcccccc));
            iso.C.DrawPath(hub, hp);
        }
        Wheel(x0 + 0.14f, y0 + wid);
        Wheel(x0 + len - 0.14f, y0 + wid);
        Wheel(x0 + len, y0 + wid - 0.05f);
        iso.Box(x0, y0, len, wid, 22, body, null, 2f, 6);
        // lower body lift: draw box from 6 to 20 (already from 0 but wheels cover)
        if (truck)
        {
            float cabL = 0.28f;
            // The cab sits at the leading end. Seen from the front that is the near end, x = 0.62
            // to 0.9; seen from behind it is the far end, 0.1 to 0.38.
            float cx0 = fromBack ? x0 : x0 + len - cabL;
            iso.Box(cx0, y0 + 0.02f, cabL, wid - 0.04f, 42, body, null, 2f, 22);
            var win = fromBack ? iso.OnRight(cx0 + cabL, y0 + 0.06f, y0 + wid - 0.06f, 26, 37) : iso.OnRight(cx0 + cabL, y0 + 0.06f, y0 + wid - 0.06f, 24, 37);
            iso.Window(win, 0x444444);
            iso.Window(iso.OnLeft(y0 + wid - 0.02f, cx0 + 0.05f, cx0 + cabL - 0.05f, 24, 37), 0x444444);
            // cargo bed with a crate
            float bx = fromBack ? x0 + cabL + 0.02f : x0 + 0.04f;
            iso.Box(bx, y0 + 0.04f, len - cabL - 0.06f, wid - 0.08f, 26, Mul(body, 0.9f), C(0x8a5a33), 1.5f);
            var cp = iso.P(bx + (len - cabL) / 2, y0 + wid / 2, 26);
            Crate(iso.C, new SKPoint(cp.X, cp.Y + 4), 9, null);
        }
        else
        {
            float cabL = 0.4f;
            // Centred it would start at 0.3. The shift of 0.04 moves it toward the visible end in
            // the front view, to 0.34, and away from it in the rear view, to 0.26.
            float cx0 = x0 + (len - cabL) / 2 - (fromBack ? 0.04f : -0.04f);
            iso.Box(cx0, y0 + 0.03f, cabL, wid - 0.06f, 38, body, null, 2f, 22);
            iso.Window(iso.OnRight(cx0 + cabL, y0 + 0.07f, y0 + wid - 0.07f, 25, 36), 0x444444);
            // The two side windows split the cab at its middle and leave a pillar 0.04 wide
            // between them.
            iso.Window(iso.OnLeft(y0 + wid - 0.03f, cx0 + 0.04f, cx0 + cabL / 2 - 0.02f, 25, 36), 0x444444);
            iso.Window(iso.OnLeft(y0 + wid - 0.03f, cx0 + cabL / 2 + 0.02f, cx0 + cabL - 0.04f, 25, 36), 0x444444);
        }
        // lights on the +x face
        var l1 = iso.P(x0 + len, y0 + 0.07f, 13);
        var l2 = iso.P(x0 + len, y0 + wid - 0.07f, 13);
        // The same visible face serves as front or rear, so the colour tells them apart: red for
        // tail lights, pale yellow for headlights.
        var lc = fromBack ? C(0xff3b30) : C(0xfff3a0);
        using (var lp = Fill(lc)) { iso.C.DrawOval(l1.X, l1.Y, 3.5f, 3, lp); iso.C.DrawOval(l2.X, l2.Y, 3.5f, 3, lp); }
    }
}
