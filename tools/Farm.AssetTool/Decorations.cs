/*
 * Paints the decoration sprites and records how many grid cells each one covers. `Build` stores
 * the caller's list and dictionary in static fields, then runs one block per sprite: create an
 * `Iso` canvas with a footprint, paint on it, and hand it to `Add`. Later shapes cover earlier
 * ones, so the order of drawing calls is part of the picture. `Add` finishes and disposes the
 * canvas, which makes it the last step of a block. Simple items are emoji bitmaps with details on
 * top, while more complex ones have a method of their own that paints on the block's canvas.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

public static class Decorations
{
    /// <summary>
    /// Both fields are null until `Build` assigns them, so `Add` works only from inside `Build`.
    /// They point at the caller's own collections, and a second `Build` redirects them, so runs
    /// must not overlap.
    /// </summary>
    static List<Sprite> S = null!;
    /// <summary>
    /// Maps a sprite name to its footprint as text, such as "2x1" for the bridge.
    /// </summary>
    static Dictionary<string, string> F = null!;

    /// <summary>
    /// Turns a painted canvas into a sprite with the pivot that `Finish` reports. The list would
    /// keep both entries of a repeated name, while the dictionary would keep just the last
    /// footprint, so names need to be unique.
    /// </summary>
    static void Add(string name, Iso iso, string purpose)
    {
        var (b, px, py) = iso.Finish();
        // Comes after `Finish`, which still needs the canvas. `N` and `M` are read once this has
        // run, so they have to stay readable on a disposed `Iso`.
        iso.Dispose();
        S.Add(new Sprite { Name = name, Atlas = "decor", Bmp = b, PivotX = px, PivotY = py, Purpose = purpose });
        F[name] = $"{iso.N}x{iso.M}";
    }

    /// <summary>
    /// Makes a square footprint, one cell by default. `above` grows with the height of the drawing:
    /// the flat stones pass 20, the oak 240. Raise it when a picture gets taller.
    /// </summary>
    static Iso One(int n = 1, int above = 170) => new(n, n, above, 30);

    /// <summary>
    /// Paints an emoji of width `w` at the footprint's centre, moved by `dx` and `dy`. The optional
    /// filter recolours the emoji but not its shadow.
    /// </summary>
    static void Emoji(Iso iso, string cp, float w, float dx = 0, float dy = 0, SKColorFilter? f = null, float shadow = 1)
    {
        var c = iso.Centre;
        // The shadow scales with the emoji: a width of 150 gives radii of 54 and 19.5. It is
        // painted first so the emoji stands on top of it, and a `shadow` of 0 leaves it out.
        if (shadow > 0) Shadow(iso.C, c.X + dx, c.Y + dy, w * 0.36f * shadow, w * 0.13f * shadow, 100);
        using var p = f != null ? new SKPaint { ColorFilter = f } : null;
        // The extra 6% of the width lowers the picture onto its shadow, by 9 px at a width of 150.
        DrawB(iso.C, Sources.Emoji(cp), c.X + dx, c.Y + dy + w * 0.06f, w, -1, p);
    }

    public static void Build(List<Sprite> s, Dictionary<string, string> f)
    {
        S = s; F = f;
        // Dc_1 flowers
        {
            var iso = One(); Bed(iso); 
            // Integer division and remainder lay the five tulips out as a row of three and a row
            // of two. For i = 4, i % 3 is 1 and i / 3 is 1, which gives the position (0.6, 0.7).
            for (int i = 0; i < 5; i++) { var p = iso.P(0.3f + (i % 3) * 0.2f + (i / 3) * 0.1f, 0.35f + (i / 3) * 0.3f + (i % 3) * 0.05f); DrawB(iso.C, Sources.Emoji("1f337"), p.X, p.Y + 4, 44); }
            Add("Dc_1_1", iso, "decoration Tulip Bed, 1x1");
        }
        {
            var iso = One();
            var c = iso.Centre;
            Ground.Bush(iso.C, c.X, c.Y + 6, 42);
            // Offsets are pixels from the centre, with negative y pointing up. The roses come
            // after the bush so that they sit on its leaves.
            foreach (var (x, y) in new[] { (-20, -36), (16, -44), (-4, -60), (26, -20), (-30, -14) }) DrawC(iso.C, Sources.Emoji("1f339"), c.X + x, c.Y + y, 32);
            Add("Dc_1_2", iso, "decoration Rose Bush, 1x1");
        }
        {
            var iso = One();
            Emoji(iso, "1fab4", 90, 0, 0, Hue(0, 1));
            var c = iso.Centre;
            foreach (var (x, y) in new[] { (-16, -70), (14, -78), (0, -92) }) DrawC(iso.C, Sources.Emoji("1f33c"), c.X + x, c.Y + y, 34);
            Add("Dc_1_3", iso, "decoration Daisy Pot, 1x1");
        }
        {
            var iso = One(1, 200);
            var c = iso.Centre;
            Shadow(iso.C, c.X, c.Y + 4, 54, 16, 90);
            using (var arch = new SKPath())
            {
                // A start of 180 degrees with a sweep of 180 draws just the upper half of the
                // oval. Its ends lie at the rectangle's mid-height, (150 + 40) / 2 = 95 px above
                // the centre, which is where the straight legs begin.
                arch.AddArc(new SKRect(c.X - 48, c.Y - 150, c.X + 48, c.Y - 40), 180, 180);
                using var st = Stroke(C(0xf4f1e6), 10);
                using var so = Stroke(C(0x8a7a66), 14);
                // The 14 px dark stroke goes under the 10 px light one, leaving a 2 px outline on
                // each side. The legs below repeat the same order.
                iso.C.DrawPath(arch, so); iso.C.DrawPath(arch, st);
                iso.C.DrawLine(c.X - 48, c.Y - 95, c.X - 48, c.Y, so); iso.C.DrawLine(c.X + 48, c.Y - 95, c.X + 48, c.Y, so);
                iso.C.DrawLine(c.X - 48, c.Y - 95, c.X - 48, c.Y, st); iso.C.DrawLine(c.X + 48, c.Y - 95, c.X + 48, c.Y, st);
            }
            for (int i = 0; i <= 8; i++)
            {
                // Angles run from pi to two pi, where the sine is negative, so the flowers follow
                // the top of the arch. At i = 4 the point is the crown, 95 + 55 = 150 px up. The
                // radii 48 and 55 are half the size of the arch rectangle and must change with it.
                double a = Math.PI + i * Math.PI / 8;
                float x = c.X + (float)Math.Cos(a) * 48, y = c.Y - 95 + (float)Math.Sin(a) * 55;
                Ground.Bush(iso.C, x, y + 10, 12);
                DrawC(iso.C, Sources.Emoji(i % 2 == 0 ? "1f338" : "1f33a"), x, y, 26);
            }
            // Three flowers climb each leg, at 20, 45 and 70 px above the ground, which stops
            // short of the 95 px where the curve starts.
            for (int i = 0; i < 3; i++) { DrawC(iso.C, Sources.Emoji("1f338"), c.X - 48, c.Y - 20 - i * 25, 22); DrawC(iso.C, Sources.Emoji("1f33a"), c.X + 48, c.Y - 20 - i * 25, 22); }
            Add("Dc_1_4", iso, "decoration Flower Arch, 1x1");
        }
        // Dc_2 trees
        { var iso = One(1, 220); Emoji(iso, "1f332", 150); Add("Dc_2_1", iso, "decoration Pine Tree, 1x1"); }
        {
            var iso = One(1, 220); Emoji(iso, "1f333", 150);
            var c = iso.Centre;
            // Apples are placed by hand over the crown of the 150 px tree, so these offsets need
            // adjusting if the tree's size changes.
            foreach (var (x, y) in new[] { (-30, -80), (20, -100), (34, -60), (-8, -120), (-40, -110) }) DrawC(iso.C, Sources.Emoji("1f34e"), c.X + x, c.Y + y, 26);
            Add("Dc_2_2", iso, "decoration Apple Tree, 1x1");
        }
        {
            // Uses the apple tree's emoji with a colour filter, then places blossoms at the same
            // five offsets plus a sixth. The oak further down is that emoji again, larger and with
            // another filter.
            var iso = One(1, 220); Emoji(iso, "1f333", 150, 0, 0, Hue(-115, 0.9f, 1.1f));
            var c = iso.Centre;
            foreach (var (x, y) in new[] { (-30, -80), (20, -100), (34, -60), (-8, -120), (-40, -110), (10, -70) }) DrawC(iso.C, Sources.Emoji("1f338"), c.X + x, c.Y + y, 24);
            Add("Dc_2_3", iso, "decoration Cherry Blossom tree, 1x1");
        }
        { var iso = One(1, 240); Emoji(iso, "1f333", 175, 0, 0, Hue(-12, 0.9f, 0.85f)); Add("Dc_2_4", iso, "decoration Old Oak, 1x1"); }
        // Dc_3
        { var iso = One(1, 200); Scarecrow(iso); Add("Dc_3_1", iso, "decoration Scarecrow, 1x1"); }
        {
            var iso = One(1, 80);
            // Three posts, 34 px high, stand at the start, middle and end of the run. Just one
            // direction is drawn, as the purpose text tells users to mirror it for the other axis.
            Ground.DrawFence(iso.C, iso.P(0.1f, 0.5f), iso.P(0.9f, 0.5f), 3, 34);
            Add("Dc_3_2", iso, "decoration Wooden Fence segment (runs along grid x; mirror for the other axis), 1x1");
        }
        { var iso = new Iso(2, 2, 340, 40); Windmill(iso); Add("Dc_3_3", iso, "decoration Windmill, 2x2"); }
        // Dc_4 park
        { var iso = One(1, 100); Bench(iso); Add("Dc_4_1", iso, "decoration Park Bench, 1x1"); }
        {
            var iso = new Iso(2, 2, 220, 30);
            var c = iso.Centre;
            // The basin is 18 px wider than the water on each side, so a stone rim stays visible
            // around it. The fountain emoji comes last and covers the middle of both.
            using (var pool = Oval(c.X, c.Y, 110, 52)) Gloss(iso.C, pool, C(0xd9d2c3), 3, 0.2f);
            using (var water = Oval(c.X, c.Y - 4, 92, 40)) Face(iso.C, water, C(0x7fd0f5), C(0x3aa3e0), 2);
            DrawB(iso.C, Sources.Emoji("26f2"), c.X, c.Y + 10, 170);
            Add("Dc_4_2", iso, "decoration Fountain, 2x2");
        }
        { var iso = new Iso(2, 2, 280, 30); Gazebo(iso); Add("Dc_4_3", iso, "decoration Gazebo, 2x2"); }
        // Dc_5 lights and paths
        { var iso = One(1, 220); Lamp(iso, false); Add("Dc_5_1", iso, "decoration Street Lamp, 1x1"); }
        { var iso = One(1, 200); Lamp(iso, true); Add("Dc_5_2", iso, "decoration Lantern Post, 1x1"); }
        {
            var iso = One(1, 20);
            // The fixed seed gives the stones the same sizes on each run. Adding a `Next` call
            // before or inside the loop would change the stones that follow.
            var rnd = new Random(4);
            for (int i = 0; i < 5; i++)
            {
                // Stones form a row of three and a row of two. The last one, i = 4, sits at 0.2 +
                // 0.3 = 0.5 and 0.25 + 0.45 + 0.05 = 0.75.
                var p = iso.P(0.2f + (i % 3) * 0.3f, 0.25f + (i / 3) * 0.45f + (i % 3) * 0.05f);
                // `Next` excludes its upper bound, so horizontal radii run from 18 to 22 and
                // vertical ones from 9 to 11.
                using var st = Oval(p.X, p.Y, 18 + rnd.Next(5), 9 + rnd.Next(3));
                Gloss(iso.C, st, C(0xcfc8ba), 2, 0.4f);
            }
            Add("Dc_5_3", iso, "decoration Stone Path (flat), 1x1");
        }
        // Dc_6 water
        {
            var iso = new Iso(2, 2, 120, 30);
            var c = iso.Centre;
            // Painted from the bottom up: bank, water, ripples, then the duck and the plants. The
            // water is 18 px narrower on each side, which leaves the bank showing as a shore.
            using (var bank = Oval(c.X, c.Y, 118, 56)) Gloss(iso.C, bank, C(0xc9b48a), 3, 0.1f);
            using (var water = Oval(c.X, c.Y, 100, 46)) Face(iso.C, water, C(0x7fd0f5), C(0x2f8fd4), 2);
            using (var ripple = Stroke(C(0xffffff, 140), 2)) { iso.C.DrawOval(c.X - 30, c.Y - 6, 22, 8, ripple); iso.C.DrawOval(c.X + 40, c.Y + 10, 16, 6, ripple); }
            DrawB(iso.C, Sources.Emoji("1f986"), c.X - 20, c.Y + 6, 70);
            DrawB(iso.C, Sources.Emoji("1fab7"), c.X + 60, c.Y + 20, 40);
            Ground.Bush(iso.C, c.X - 100, c.Y - 10, 16);
            Ground.Bush(iso.C, c.X + 96, c.Y - 20, 14);
            Add("Dc_6_1", iso, "decoration Duck Pond, 2x2");
        }
        { var iso = new Iso(2, 1, 110, 30); Bridge(iso); Add("Dc_6_2", iso, "decoration Wooden Bridge (along grid x), 2x1"); }
        { var iso = One(1, 200); Well(iso); Add("Dc_6_3", iso, "decoration Well, 1x1"); }
        // Dc_7
        {
            var iso = One(1, 110);
            Buildings.HayBale(iso.C, iso.P(0.35f, 0.6f), 20);
            Buildings.HayBale(iso.C, iso.P(0.65f, 0.45f), 20);
            // The third bale takes 28 as an extra height value and is painted last, so it rests on
            // the two bales below.
            Buildings.HayBale(iso.C, iso.P(0.55f, 0.62f, 28), 20);
            Add("Dc_7_1", iso, "decoration Hay Bales, 1x1");
        }
        { var iso = One(1, 160); Emoji(iso, "1f4eb", 100); Add("Dc_7_2", iso, "decoration Mailbox, 1x1"); }
        { var iso = new Iso(2, 2, 400, 30); ClockTower(iso); Add("Dc_7_3", iso, "decoration Clock Tower, 2x2"); }
        {
            var iso = One(1, 220);
            // The pedestal spans 0.2 to 0.8 and is 40 high. The next line uses its middle, 0.5,
            // and the same 40, so the trophy stands on top; change both heights together.
            iso.Box(0.2f, 0.2f, 0.6f, 0.6f, 40, C(0xd9d2c3));
            var c = iso.P(0.5f, 0.5f, 40);
            DrawB(iso.C, Sources.Emoji("1f3c6"), c.X, c.Y + 14, 100);
            DrawC(iso.C, Sources.Emoji("2728"), c.X + 40, c.Y - 90, 30);
            Add("Dc_7_4", iso, "decoration Golden Statue, 1x1");
        }
    }

    /// <summary>
    /// Paints a soil bed with a pale border, meant for a one-cell footprint because the corners are
    /// fixed numbers.
    /// </summary>
    static void Bed(Iso iso)
    {
        iso.Plate(C(0x8e5a34), 0.12f, 6);
        using var edge = Stroke(C(0xd9d2c3), 5);
        // The corners repeat the 0.12 inset given to `Plate`, with 1 - 0.12 = 0.88 on the far
        // side, so the border follows the edge of the soil only while the two agree.
        using var q = iso.Quad(iso.P(0.12f, 0.12f), iso.P(0.88f, 0.12f), iso.P(0.88f, 0.88f), iso.P(0.12f, 0.88f));
        iso.C.DrawPath(q, edge);
    }

    static void Scarecrow(Iso iso)
    {
        var c = iso.Centre;
        Shadow(iso.C, c.X, c.Y + 2, 40, 12, 100);
        // The pole and crossbar go first, so the shirt hides their crossing and the head hides the
        // top of the pole.
        using (var pole = Stroke(C(0x7a4a2a), 7)) { iso.C.DrawLine(c.X, c.Y + 4, c.X, c.Y - 130, pole); iso.C.DrawLine(c.X - 50, c.Y - 95, c.X + 50, c.Y - 95, pole); }
        using (var shirt = Poly(new SKPoint(c.X - 52, c.Y - 102), new SKPoint(c.X + 52, c.Y - 102), new SKPoint(c.X + 30, c.Y - 84), new SKPoint(c.X + 24, c.Y - 40), new SKPoint(c.X - 24, c.Y - 40), new SKPoint(c.X - 30, c.Y - 84))) Gloss(iso.C, shirt, C(0xd2473c), 3, 0.3f);
        using (var l = Stroke(C(0x8d2a22), 2)) { iso.C.DrawLine(c.X - 20, c.Y - 100, c.X - 20, c.Y - 42, l); iso.C.DrawLine(c.X + 12, c.Y - 100, c.X + 12, c.Y - 42, l); iso.C.DrawLine(c.X - 30, c.Y - 70, c.X + 28, c.Y - 70, l); }
        // Five straws fan out from the hem and from each cuff, because the outer ends spread
        // faster than the inner ones. At the hem, i = 2 runs from 16 px to 20 px off centre. They
        // start 2 px above the hem, so no gap shows.
        using (var straw = Stroke(C(0xe9c45a), 3)) for (int i = -2; i <= 2; i++) { iso.C.DrawLine(c.X + i * 8, c.Y - 42, c.X + i * 10, c.Y - 28, straw); iso.C.DrawLine(c.X - 52, c.Y - 98 + i * 2, c.X - 62, c.Y - 94 + i * 4, straw); iso.C.DrawLine(c.X + 52, c.Y - 98 + i * 2, c.X + 62, c.Y - 94 + i * 4, straw); }
        using (var head = Circle(c.X, c.Y - 122, 20)) Gloss(iso.C, head, C(0xf1d3a0), 2.5f, 0.4f);
        using (var eye = Fill(C(0x3a2418))) { iso.C.DrawCircle(c.X - 7, c.Y - 124, 3, eye); iso.C.DrawCircle(c.X + 7, c.Y - 124, 3, eye); }
        // Angles run clockwise from the right on a canvas whose y points down, so 20 to 160
        // degrees is the lower part of the oval, a smile.
        using (var smile = Stroke(C(0x3a2418), 2)) iso.C.DrawArc(new SKRect(c.X - 8, c.Y - 124, c.X + 8, c.Y - 110), 20, 140, false, smile);
        // The brim comes before the crown so that the crown rises out of it, and the blue band
        // goes over the crown last.
        using (var brim = Oval(c.X, c.Y - 138, 34, 8)) Gloss(iso.C, brim, C(0xe9c45a), 2.5f, 0.2f);
        using (var crown = RoundRect(c.X - 18, c.Y - 162, 36, 26, 8)) Gloss(iso.C, crown, C(0xe9c45a), 2.5f, 0.3f);
        using (var band = Fill(C(0x3f7fc1))) iso.C.DrawRect(c.X - 18, c.Y - 146, 36, 6, band);
    }

    static void Windmill(Iso iso)
    {
        var c = iso.Centre;
        Shadow(iso.C, c.X, c.Y + 6, 90, 32, 100);
        using (var tower = Poly(new SKPoint(c.X - 62, c.Y + 10), new SKPoint(c.X + 62, c.Y + 10), new SKPoint(c.X + 38, c.Y - 190), new SKPoint(c.X - 38, c.Y - 190)))
        {
            using var p = new SKPaint { IsAntialias = true };
            // Horizontal shading across the 124 px base, light on the left and dark on the right,
            // makes the flat shape look round. With null positions the three colours are spaced
            // evenly.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(c.X - 62, 0), new SKPoint(c.X + 62, 0), [C(0xfff6e0), C(0xf4e4c4), C(0xc9b48a)], null, SKShaderTileMode.Clamp);
            iso.C.DrawPath(tower, p);
            using var o = Stroke(C(0x7a5a3a), 3); iso.C.DrawPath(tower, o);
        }
        using (var door = RoundRect(c.X - 16, c.Y - 40, 32, 50, 14)) Gloss(iso.C, door, C(0x8a5630), 2.5f, 0.2f);
        using (var win = Circle(c.X, c.Y - 110, 14)) Gloss(iso.C, win, C(0x6cc1ef), 2.5f, 0.5f);
        using (var cap = Poly(new SKPoint(c.X - 52, c.Y - 185), new SKPoint(c.X, c.Y - 250), new SKPoint(c.X + 52, c.Y - 185))) Gloss(iso.C, cap, C(0xc7463d), 3, 0.35f);
        // The hub lies on the cap, whose lower edge is at 185 px, so the blades are painted after
        // the tower and cap.
        var hub = new SKPoint(c.X, c.Y - 195);
        for (int i = 0; i < 4; i++)
        {
            // Each blade is drawn pointing straight up from the origin, then moved to the hub and
            // turned to 35, 125, 215 or 305 degrees. `Save` and `Restore` bracket each pass,
            // otherwise the moves and turns would add up from blade to blade.
            iso.C.Save(); iso.C.Translate(hub.X, hub.Y); iso.C.RotateDegrees(35 + i * 90);
            using var arm = RoundRect(-4, -130, 8, 130, 3); Gloss(iso.C, arm, C(0x8a5630), 2, 0.2f);
            using var sail = RoundRect(4, -124, 28, 100, 4); Gloss(iso.C, sail, C(0xfffbf0), 2, 0.3f, true, C(0x8a5630));
            using var ln = Stroke(C(0xd9c9a8), 1.5f);
            // Four crossbars at 20 px steps, from -104 to -44, divide the 100 px sail into five
            // equal panels.
            for (int k = 1; k < 5; k++) iso.C.DrawLine(4, -124 + k * 20, 32, -124 + k * 20, ln);
            iso.C.Restore();
        }
        // Comes after the blades to cover the point where the four arms meet.
        using (var h = Circle(hub.X, hub.Y, 11)) Gloss(iso.C, h, C(0x6b4a2e), 2, 0.4f);
    }

    static void Bench(Iso iso)
    {
        var wood = C(0xc98a4b);
        iso.C.Save();
        // Both ends of the bench's front edge. The other parts are offsets from these two points,
        // so moving them moves the whole bench.
        var a = iso.P(0.15f, 0.5f); var b = iso.P(0.85f, 0.5f);
        Shadow(iso.C, (a.X + b.X) / 2, (a.Y + b.Y) / 2 + 4, 56, 18, 90);
        // Legs are set in by 10% from each end, one in front and one 8 px right and 4 px up behind
        // it. They stop at 22 px, the height of the seat's front edge.
        using (var leg = Stroke(C(0x3a3a3a), 5))
            foreach (var t in new[] { 0.1f, 0.9f }) { var p = Iso.Lerp(a, b, t); iso.C.DrawLine(p.X, p.Y, p.X, p.Y - 22, leg); iso.C.DrawLine(p.X + 8, p.Y - 4, p.X + 8, p.Y - 22, leg); }
        for (int i = 0; i < 3; i++)
        {
            float y = 22 + i * 0;
            var o = i * 5f;
            using var seat = Poly(new SKPoint(a.X + o, a.Y - 22 - o * 0.5f), new SKPoint(b.X + o, b.Y - 22 - o * 0.5f), new SKPoint(b.X + o + 5, b.Y - 20 - o * 0.5f), new SKPoint(a.X + o + 5, a.Y - 20 - o * 0.5f));
        }
        // The rear edge is shifted 14 px right and 6 px up to give the seat depth. The back slats
        // use the same 14 px shift, which keeps them above that rear edge.
        using (var seat = Poly(new SKPoint(a.X, a.Y - 22), new SKPoint(b.X, b.Y - 22), new SKPoint(b.X + 14, b.Y - 28), new SKPoint(a.X + 14, a.Y - 28))) Gloss(iso.C, seat, wood, 2, 0.2f);
        for (int k = 0; k < 2; k++)
        {
            // Gives slats from 38 to 46 px and from 52 to 60 px, with a 6 px gap. The posts run
            // from 26 to 62 px and so cross both.
            float h = 38 + k * 14;
            using var back = Poly(new SKPoint(a.X + 14, a.Y - h), new SKPoint(b.X + 14, b.Y - h), new SKPoint(b.X + 14, b.Y - h - 8), new SKPoint(a.X + 14, a.Y - h - 8));
            Gloss(iso.C, back, wood, 2, 0.2f);
        }
        using (var post = Stroke(C(0x3a3a3a), 4)) { iso.C.DrawLine(a.X + 16, a.Y - 26, a.X + 16, a.Y - 62, post); iso.C.DrawLine(b.X + 16, b.Y - 26, b.X + 16, b.Y - 62, post); }
        iso.C.Restore();
    }

    static void Gazebo(Iso iso)
    {
        var c = iso.Centre;
        using (var floor = Oval(c.X, c.Y, 110, 52)) Gloss(iso.C, floor, C(0xd9d2c3), 3, 0.2f);
        // The wooden floor is 8 px higher and 10 px narrower than the stone base, which reads as a
        // step.
        using (var floor2 = Oval(c.X, c.Y - 8, 100, 46)) Gloss(iso.C, floor2, C(0xc98a4b), 2, 0.1f);
        using (var post = Stroke(C(0xfffbf0), 8))
        using (var po = Stroke(C(0x8a7a66), 12))
            for (int i = 0; i < 6; i++)
            {
                // Six posts stand 60 degrees apart, turned by 0.3 radians so that none falls
                // exactly on the left or right end. Their ellipse, 88 by 38, shares the wooden
                // floor's centre and stays inside its 100 by 46.
                double a = i * Math.PI / 3 + 0.3;
                float x = c.X + (float)Math.Cos(a) * 88, y = c.Y - 8 + (float)Math.Sin(a) * 38;
                // The 12 px dark line under the 8 px light one leaves a 2 px outline on both sides
                // of the post.
                iso.C.DrawLine(x, y, x, y - 120, po); iso.C.DrawLine(x, y, x, y - 120, post);
            }
        // Sweeping from 0 to 180 degrees draws the lower half of the oval, so just the front of
        // the railing appears.
        using (var rail = Stroke(C(0xfffbf0), 5)) iso.C.DrawArc(new SKRect(c.X - 90, c.Y - 80, c.X + 90, c.Y), 0, 180, false, rail);
        using var roof = new SKPath();
        roof.MoveTo(c.X - 120, c.Y - 128);
        // Two curves rise from the eaves to the peak at 230 px, and a third closes the shape with
        // a sagging front edge. Its control point is at 100 px, so the middle of that edge hangs
        // at 114 px.
        roof.QuadTo(c.X - 40, c.Y - 160, c.X, c.Y - 230);
        roof.QuadTo(c.X + 40, c.Y - 160, c.X + 120, c.Y - 128);
        roof.QuadTo(c.X, c.Y - 100, c.X - 120, c.Y - 128);
        Gloss(iso.C, roof, C(0x4caf50), 3, 0.4f);
        using (var tip = Circle(c.X, c.Y - 232, 8)) Gloss(iso.C, tip, C(0xf2c230), 2, 0.5f);
    }

    /// <summary>
    /// Paints either a street lamp or, with `lantern` set, a shorter wooden post with a hanging
    /// lantern. Shadow and base are shared.
    /// </summary>
    static void Lamp(Iso iso, bool lantern)
    {
        var c = iso.Centre;
        Shadow(iso.C, c.X, c.Y + 2, 26, 9, 100);
        using (var b = RoundRect(c.X - 12, c.Y - 14, 24, 16, 4)) Gloss(iso.C, b, C(0x3a4a5a), 2, 0.3f);
        // Both poles end 10 px above the centre, as 160 - 150 and 120 - 110 are both 10, so each
        // overlaps the base by 4 px.
        using (var pole = RoundRect(c.X - 4, c.Y - (lantern ? 120 : 160), 8, lantern ? 110 : 150, 3)) Gloss(iso.C, pole, lantern ? C(0x7a4a2a) : C(0x3a4a5a), 2, 0.4f, false);
        if (lantern)
        {
            using (var arm = Stroke(C(0x7a4a2a), 6)) iso.C.DrawLine(c.X, c.Y - 116, c.X + 34, c.Y - 116, arm);
            DrawC(iso.C, Sources.Emoji("1f3ee"), c.X + 34, c.Y - 86, 56);
        }
        else
        {
            using (var glow = new SKPaint { IsAntialias = true })
            {
                // The colour fades from alpha 160 to 0 at 40 px, the radius of the circle drawn
                // with it, so the glow ends without a visible rim. The bulb is painted over it.
                glow.Shader = SKShader.CreateRadialGradient(new SKPoint(c.X, c.Y - 172), 40, [C(0xfff3a0, 160), C(0xfff3a0, 0)], SKShaderTileMode.Clamp);
                iso.C.DrawCircle(c.X, c.Y - 172, 40, glow);
            }
            using (var bulb = Circle(c.X, c.Y - 172, 16)) Gloss(iso.C, bulb, C(0xfff3a0), 2.5f, 0.6f, true, C(0x3a4a5a));
            using (var cap = Poly(new SKPoint(c.X - 20, c.Y - 184), new SKPoint(c.X, c.Y - 200), new SKPoint(c.X + 20, c.Y - 184))) Gloss(iso.C, cap, C(0x3a4a5a), 2, 0.3f);
        }
    }

    static void Bridge(Iso iso)
    {
        var wood = C(0xc98a4b);
        // The water's corners reach 1.95 by 0.95, so this method needs the 2x1 canvas that `Build`
        // gives it.
        using (var water = iso.Quad(iso.P(0.05f, 0.05f), iso.P(1.95f, 0.05f), iso.P(1.95f, 0.95f), iso.P(0.05f, 0.95f))) Face(iso.C, water, C(0x7fd0f5), C(0x3aa3e0), 2);
        for (int i = 0; i < 10; i++)
        {
            // Planks are 0.16 wide at a spacing of 0.18, leaving gaps of 0.02 where the water
            // shows. The tenth runs from 1.72 to 1.88.
            float x = 0.1f + i * 0.18f;
            // Half a sine wave over the two cells lifts the deck by up to 20. It is sampled half a
            // spacing into the plank, so each plank is level: the first sits at about 5.9, the
            // sixth at about 19.8.
            float arc = (float)Math.Sin(Math.PI * (x + 0.09f) / 2) * 20;
            using var plank = iso.Quad(iso.P(x, 0.2f, arc), iso.P(x + 0.16f, 0.2f, arc), iso.P(x + 0.16f, 0.8f, arc), iso.P(x, 0.8f, arc));
            Gloss(iso.C, plank, i % 2 == 0 ? wood : Mul(wood, 0.92f), 1.5f, 0.15f);
        }
        using var rail = Stroke(C(0x8a5630), 5);
        for (int side = 0; side < 2; side++)
        {
            // The side at 0.2 is painted before the side at 0.8, so the nearer railing ends up on
            // top.
            float y = side == 0 ? 0.2f : 0.8f;
            SKPoint prev = default;
            for (int i = 0; i <= 8; i++)
            {
                // Nine posts at steps of 0.225 span 0.1 to 1.9. They use the deck's sine curve, so
                // the amplitude of 20 must stay equal in both places.
                float x = 0.1f + i * 0.225f;
                float arc = (float)Math.Sin(Math.PI * x / 2) * 20;
                var top = iso.P(x, y, arc + 26);
                iso.C.DrawLine(iso.P(x, y, arc), top, rail);
                // Joins a post's top to the one before it. The first post has no predecessor, and
                // skipping it keeps the unset `prev` from being drawn.
                if (i > 0) iso.C.DrawLine(prev, top, rail);
                prev = top;
            }
        }
    }

    static void Well(Iso iso)
    {
        var c = iso.Centre;
        Shadow(iso.C, c.X, c.Y + 4, 50, 18, 100);
        using (var body = new SKPath())
        {
            body.AddRect(new SKRect(c.X - 44, c.Y - 40, c.X + 44, c.Y));
            body.AddOval(new SKRect(c.X - 44, c.Y - 16, c.X + 44, c.Y + 16));
            // Merges the rectangle and oval into one outline, so no inner line is drawn where they
            // overlap. `Simplify` can return null, in which case the unmerged path is used.
            using var bs = body.Simplify() ?? body;
            Gloss(iso.C, bs, C(0xb9b2a6), 3, 0.3f, false);
        }
        using (var bricks = Stroke(C(0x8a8478), 2)) { iso.C.DrawLine(c.X - 44, c.Y - 20, c.X + 44, c.Y - 20, bricks); }
        // Covers the straight upper edge of the body. The hole is smaller, 32 against 44, which
        // leaves a 12 px rim of stone.
        using (var top = Oval(c.X, c.Y - 40, 44, 16)) Gloss(iso.C, top, C(0xcfc8ba), 2.5f, 0.2f);
        using (var hole = Oval(c.X, c.Y - 40, 32, 10)) Face(iso.C, hole, C(0x1f3a5a), C(0x2f5a8a), 1.5f);
        using (var post = Stroke(C(0x7a4a2a), 7)) { iso.C.DrawLine(c.X - 38, c.Y - 40, c.X - 38, c.Y - 110, post); iso.C.DrawLine(c.X + 38, c.Y - 40, c.X + 38, c.Y - 110, post); }
        using (var roof = Poly(new SKPoint(c.X - 60, c.Y - 100), new SKPoint(c.X, c.Y - 150), new SKPoint(c.X + 60, c.Y - 100))) Gloss(iso.C, roof, C(0xc7463d), 3, 0.35f);
        using (var rope = Stroke(C(0xd9c9a8), 2)) iso.C.DrawLine(c.X, c.Y - 110, c.X, c.Y - 66, rope);
        // The bucket's top is 4 px above the end of the rope and hides it.
        using (var bucket = RoundRect(c.X - 10, c.Y - 70, 20, 18, 4)) Gloss(iso.C, bucket, C(0x8a5630), 2, 0.3f);
    }

    static void ClockTower(Iso iso)
    {
        var wall = C(0xf1d3a0);
        // The tower's walls span 0.6 to 1.4, centred in the 2x2 footprint. The `Roof` call repeats
        // this rectangle and the height of 250, so they must be changed together.
        iso.Box(0.6f, 0.6f, 0.8f, 0.8f, 250, wall);
        // The plinth is 0.05 wider on each side and comes after the walls, so it covers their
        // foot. The door follows so that the plinth doesn't hide it.
        iso.Box(0.55f, 0.55f, 0.9f, 0.9f, 20, C(0xc98a4b));
        // 1.4 is the outer edge of the walls, 0.6 + 0.8, and 0.85 to 1.15 centres the door on 1.0.
        iso.Door(iso.OnLeft(1.4f, 0.85f, 1.15f, 0, 40), 0x8a5630);
        iso.Roof(0.6f, 0.6f, 0.8f, 0.8f, 250, 90, C(0x3f7fc1), wall, true, 0.1f);
        var c = iso.P(1.4f, 1.0f, 200);
        using (var face = Circle(c.X - 26, c.Y + 10, 30)) Gloss(iso.C, face, C(0xfffbf0), 3, 0.3f, true, C(0x6b4a2e));
        using var hand = Stroke(C(0x3a2418), 3.5f);
        // Both hands start at the dial's centre, 26 px left of and 10 px below the reference
        // point, so they have to move along with the circle.
        iso.C.DrawLine(c.X - 26, c.Y + 10, c.X - 26, c.Y - 10, hand);
        iso.C.DrawLine(c.X - 26, c.Y + 10, c.X - 12, c.Y + 16, hand);
    }
}
