/*
 * Generates the sprites for goods, tools, growing crops and animals, and appends them to the list
 * given to Build. Icons are 128-pixel bitmaps made from emoji, recoloured or badged emoji, or
 * hand-drawn paths. Crop stages are planted on an Iso canvas, which trims them and supplies the
 * pivot, while animals are composed on their own canvases from a shared ground point. Build stores
 * the list in the static S that the helpers write to. The order inside it matters: the animals'
 * ready pose looks up finished product icons in S by name.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>Product icons, tools and materials, crop growth stages and animal poses.</summary>
public static class Items
{
    /// <summary>
    /// Null until Build assigns it, so the helpers that add sprites work only within or after a
    /// Build call.
    /// </summary>
    static List<Sprite> S = null!;
    public const int Icon = 128;

    static void AddIcon(string name, SKBitmap b, string purpose) =>
        S.Add(new Sprite { Name = name, Atlas = "items", Bmp = b, Ppu = 128, Purpose = purpose });

    /// <summary>
    /// Returns a new bitmap on each call, which the caller may go on painting. At the default scale
    /// the emoji is drawn at 0.92 * 128 = 117.76 pixels, centred.
    /// </summary>
    static SKBitmap E(string cp, SKColorFilter? f = null, float scale = 0.92f)
    {
        var b = New(Icon, Icon);
        using var c = new SKCanvas(b);
        using var p = f != null ? new SKPaint { ColorFilter = f } : null;
        float w = Icon * scale;
        DrawC(c, Sources.Emoji(cp), Icon / 2f, Icon / 2f, w, w, p);
        return b;
    }

    /// <summary>Small round badge with an emoji at the lower right of an icon.</summary>
    static SKBitmap Badge(SKBitmap icon, string cp, uint ring = 0xffffff)
    {
        // Paints into the bitmap it was given and returns that same one, so pass a fresh icon and
        // not one already used by another sprite. The position assumes a 128-pixel icon: centre 98
        // plus radius 24 ends at 122, leaving 6 pixels for shadow and outline.
        using var c = new SKCanvas(icon);
        float x = Icon - 30, y = Icon - 30, r = 24;
        Shadow(c, x + 2, y + 3, r, r, 80);
        using (var o = Circle(x, y, r)) Gloss(c, o, C(ring), 2.5f, 0.3f, true, C(0x6b4a2e));
        DrawC(c, Sources.Emoji(cp), x, y, r * 1.5f);
        return icon;
    }

    public static SKBitmap Sack(uint col, string emblem, bool bag = false)
    {
        var b = New(Icon, Icon);
        using var c = new SKCanvas(b);
        Shadow(c, 64, 116, 44, 9, 90);
        using var sack = new SKPath();
        // The default shape is a tied cloth sack; bag = true gives a flat-topped packet with a
        // crimped edge. Both leave room for the same label circle at (64, 76).
        if (!bag)
        {
            sack.MoveTo(40, 34);
            sack.CubicTo(20, 60, 14, 112, 40, 116);
            sack.LineTo(88, 116);
            sack.CubicTo(114, 112, 108, 60, 88, 34);
            sack.Close();
        }
        else
        {
            sack.MoveTo(30, 22); sack.LineTo(98, 22); sack.LineTo(104, 30); sack.CubicTo(110, 70, 110, 100, 104, 112); sack.LineTo(24, 112); sack.CubicTo(18, 100, 18, 70, 24, 30); sack.Close();
        }
        Gloss(c, sack, C(col), 3.5f, 0.4f, false);
        if (!bag)
        {
            using var top = new SKPath();
            top.MoveTo(40, 36); top.LineTo(30, 16); top.LineTo(52, 24); top.LineTo(64, 12); top.LineTo(76, 24); top.LineTo(98, 16); top.LineTo(88, 36); top.Close();
            Gloss(c, top, Mul(C(col), 0.92f), 3, 0.2f);
            // The tie comes last because it spans y 32 to 42 and hides the seam where the body
            // (from 34) meets the ruffle (down to 36).
            using var tie = RoundRect(36, 32, 56, 10, 5);
            Gloss(c, tie, C(0x8a5630), 2, 0.3f);
        }
        else
        {
            using var crimp = Stroke(Mul(C(col), 0.7f), 2);
            for (int i = 0; i < 8; i++) c.DrawLine(32 + i * 9, 24, 32 + i * 9, 32, crimp);
        }
        using (var label = Circle(64, 76, 27)) Gloss(c, label, C(0xfffbf0), 2.5f, 0.1f, true, Outline(C(col)));
        DrawC(c, Sources.Emoji(emblem), 64, 76, 42);
        return b;
    }

    static SKBitmap Pumpkin(int size = Icon)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        // Coordinates below are for a 128-pixel canvas and the scale adapts them, outlines
        // included: size 52 gives k = 0.40625.
        float k = size / 128f;
        c.Scale(k);
        Shadow(c, 64, 112, 46, 10, 90);
        var col = C(0xf28a1e);
        // Painting order, not left to right: the outer lobes go first and the centre last, so each
        // inner lobe overlaps its neighbours. Only the two at 30 pass the test for the darker
        // shade.
        float[] xs = [-30, 30, -14, 14, 0];
        foreach (var dx in xs)
        {
            using var lobe = Oval(64 + dx, 74, dx == 0 ? 26 : 28, 38);
            Gloss(c, lobe, Math.Abs(dx) > 20 ? Mul(col, 0.92f) : col, 3, 0.35f);
        }
        using (var stem = new SKPath())
        {
            stem.MoveTo(60, 40); stem.CubicTo(58, 26, 62, 18, 72, 14); stem.LineTo(76, 20); stem.CubicTo(70, 24, 68, 30, 70, 40); stem.Close();
            Gloss(c, stem, C(0x6b8e3e), 2.5f, 0.3f);
        }
        using (var leaf = new SKPath())
        {
            leaf.MoveTo(70, 34); leaf.CubicTo(84, 14, 104, 18, 108, 26); leaf.CubicTo(98, 38, 84, 40, 70, 34);
            Gloss(c, leaf, C(0x5fa83a), 2.5f, 0.4f);
        }
        return b;
    }

    static SKBitmap Blanket()
    {
        var b = New(Icon, Icon);
        using var c = new SKCanvas(b);
        Shadow(c, 64, 112, 50, 10, 90);
        for (int i = 0; i < 3; i++)
        {
            // Folds stack upwards from the bottom, at y = 84, 60 and 36. Each is 30 high but only
            // 24 above the last, so it covers 6 pixels of the fold below, and it is 8 narrower.
            float y = 84 - i * 24;
            var col = C(i switch { 0 => 0x3f7fc1u, 1 => 0xe0483eu, _ => 0xf2c230u });
            using var fold = RoundRect(16 + i * 4, y - 12, 96 - i * 8, 30, 12);
            Gloss(c, fold, col, 3, 0.35f);
            c.Save();
            // The clip trims the pattern to the fold: on the third one the last line falls at x =
            // 116, while the fold ends at 104. Restore lifts it before the next fold, or the clips
            // would intersect.
            c.ClipPath(fold, SKClipOperation.Intersect, true);
            using var check = Stroke(Lighten(col, 0.45f).WithAlpha(170), 3);
            for (int x = 0; x < 8; x++) c.DrawLine(24 + x * 12 + i * 4, y - 12, 24 + x * 12 + i * 4, y + 18, check);
            c.DrawLine(16, y + 3, 112, y + 3, check);
            c.Restore();
        }
        return b;
    }

    public static SKBitmap Shovel(int size = Icon)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        c.Scale(size / 128f);
        Shadow(c, 64, 116, 40, 8, 80);
        c.Save();
        // The shovel is drawn upright and tilted as a whole about the centre, which takes the
        // blade tip from (64, 126) to about (28, 115). The shadow is painted before the rotation
        // so that it stays flat.
        c.RotateDegrees(35, 64, 64);
        using (var handle = RoundRect(59, 4, 10, 70, 5)) Gloss(c, handle, C(0xc98a4b), 2.5f, 0.3f, false);
        using (var grip = RoundRect(48, 0, 32, 12, 6)) Gloss(c, grip, C(0x3a4a5a), 2.5f, 0.4f);
        using var blade = new SKPath();
        blade.MoveTo(46, 72); blade.LineTo(82, 72); blade.LineTo(82, 100); blade.CubicTo(82, 114, 70, 124, 64, 126); blade.CubicTo(58, 124, 46, 114, 46, 100); blade.Close();
        Gloss(c, blade, C(0xb8c4cf), 3, 0.55f, false, C(0x4a5560));
        using (var neck = RoundRect(56, 66, 16, 12, 3)) Gloss(c, neck, C(0x6b7785), 2, 0.3f);
        c.Restore();
        return b;
    }

    public static SKBitmap Sickle(int size = Icon)
    {
        var b = New(size, size);
        using var c = new SKCanvas(b);
        c.Scale(size / 128f);
        Shadow(c, 64, 118, 40, 7, 80);
        using var blade = new SKPath();
        blade.MoveTo(50, 74);
        blade.CubicTo(20, 60, 22, 14, 62, 8);
        blade.CubicTo(92, 4, 112, 22, 114, 40);
        blade.CubicTo(100, 26, 80, 20, 64, 24);
        blade.CubicTo(40, 30, 40, 56, 58, 68);
        blade.Close();
        Gloss(c, blade, C(0xc9d3dc), 3, 0.6f, true, C(0x4a5560));
        using (var edge = Stroke(C(0xffffff, 200), 2)) { using var e = new SKPath(); e.MoveTo(66, 20); e.CubicTo(84, 18, 100, 26, 110, 36); c.DrawPath(e, edge); }
        c.Save();
        // Only the handle and ring turn; the blade is already drawn in its final position. The
        // handle's lower end swings from (62, 122) to about (86, 113), and the ring then covers
        // the joint.
        c.RotateDegrees(-40, 62, 84);
        using (var handle = RoundRect(52, 64, 20, 58, 9)) Gloss(c, handle, C(0xc98a4b), 3, 0.35f, false);
        using (var ring = RoundRect(50, 62, 24, 10, 4)) Gloss(c, ring, C(0x8a96a3), 2, 0.4f);
        c.Restore();
        return b;
    }

    /// <summary>
    /// These names are keys as well as labels: CropIcon and Plant switch on them. A name added here
    /// without matching cases there gets the pumpkin icon and, when ripe, the soybean pods.
    /// </summary>
    public static readonly string[] Crops = ["Wheat", "Corn", "Carrot", "Soybean", "Tomato", "Potato", "Strawberry", "Sunflower", "Chili", "Pumpkin"];

    static SKBitmap CropIcon(string crop) => crop switch
    {
        "Wheat" => E("1f33e"), "Corn" => E("1f33d"), "Carrot" => E("1f955"), "Soybean" => E("1fadb"), "Tomato" => E("1f345"),
        "Potato" => E("1f954"), "Strawberry" => E("1f353"), "Sunflower" => E("1f33b"), "Chili" => E("1f336"), _ => Pumpkin(),
    };

    public static void Build(List<Sprite> s)
    {
        // Sprites are appended and the list is not cleared, so a second call with the same list
        // would add duplicates.
        S = s;
        foreach (var crop in Crops) AddIcon(crop, CropIcon(crop), $"crop product icon {crop}");
        // animal products
        AddIcon("Egg", E("1f95a"), "animal product Egg");
        AddIcon("Milk", E("1f95b"), "animal product Milk");
        AddIcon("Bacon", E("1f953"), "animal product Bacon");
        AddIcon("Wool", Wool(), "animal product Wool");
        AddIcon("Honey", E("1f36f"), "animal product Honey");
        // feeds
        AddIcon("Chicken Feed", Sack(0xf1d3a0, "1f414"), "feed for chickens");
        AddIcon("Cow Feed", Sack(0xb8d98a, "1f42e"), "feed for cows");
        AddIcon("Pig Feed", Sack(0xf4b6c2, "1f437"), "feed for pigs");
        AddIcon("Sheep Feed", Sack(0xd9e4f0, "1f411"), "feed for sheep");
        AddIcon("Bee Feed", Sack(0xf7d774, "1f41d"), "feed for bees");
        // factory goods
        AddIcon("Bread", E("1f35e"), "bakery Bread");
        // Shares its emoji with Bread, so the colour filter and the corn badge are what tell the
        // two apart.
        AddIcon("Corn Bread", Badge(E("1f35e", Hue(-8, 1.3f, 1.05f)), "1f33d"), "bakery Corn Bread");
        AddIcon("Cookie", E("1f36a"), "bakery Cookie");
        AddIcon("Pumpkin Pie", Badge(E("1f967"), "1f383"), "bakery Pumpkin Pie");
        AddIcon("Cream", Cream(), "dairy Cream");
        AddIcon("Cheese", E("1f9c0"), "dairy Cheese");
        AddIcon("Butter", E("1f9c8"), "dairy Butter");
        AddIcon("Ice Cream", E("1f366"), "dairy Ice Cream");
        AddIcon("Tomato Soup", Badge(E("1f963", Tint(C(0xff6040), 0.6f)), "1f345"), "sugar kitchen Tomato Soup");
        AddIcon("Strawberry Jam", Badge(E("1fad9", Tint(C(0xff4060), 0.75f)), "1f353"), "sugar kitchen Strawberry Jam");
        AddIcon("Honey Candy", E("1f36c", Hue(-150, 1.2f)), "sugar kitchen Honey Candy");
        AddIcon("Chili Sauce", Badge(E("1f9f4", Tint(C(0xff3b30), 0.8f)), "1f336"), "sugar kitchen Chili Sauce");
        AddIcon("Popcorn", E("1f37f"), "snack bar Popcorn");
        AddIcon("Fries", E("1f35f"), "snack bar Fries");
        AddIcon("Potato Chips", Sack(0xf2c230, "1f954", true), "snack bar Potato Chips");
        AddIcon("Bacon Burger", E("1f354"), "snack bar Bacon Burger");
        AddIcon("Yarn", E("1f9f6"), "loom Yarn");
        AddIcon("Scarf", E("1f9e3"), "loom Scarf");
        AddIcon("Sweater", E("1f9e5"), "loom Sweater");
        AddIcon("Blanket", Blanket(), "loom Blanket");
        // tools and materials
        AddIcon("Shovel", Shovel(), "land expansion tool Shovel");
        AddIcon("Axe", E("1fa93"), "land expansion tool Axe");
        AddIcon("Saw", E("1fa9a"), "land expansion tool Saw");
        AddIcon("Hammer", E("1f528"), "barn upgrade material Hammer");
        AddIcon("Wood", E("1fab5"), "barn upgrade material Wood");
        AddIcon("Brick", E("1f9f1"), "barn upgrade material Brick");
        AddIcon("Sickle", Sickle(), "harvest tool (drag over ripe fields)");
        // Plants do not depend on the icons in the list, but Animals does and has to stay after
        // them.
        foreach (var crop in Crops) CropStages(crop);
        Animals();
    }

    static SKBitmap Wool()
    {
        var b = New(Icon, Icon);
        using var c = new SKCanvas(b);
        Shadow(c, 64, 108, 46, 9, 80);
        (float x, float y, float r)[] puffs = [(40, 76, 26), (88, 76, 26), (64, 82, 28), (52, 54, 26), (78, 52, 26), (64, 40, 20)];
        using var path = new SKPath();
        foreach (var (x, y, r) in puffs) path.AddCircle(x, y, r);
        // Merging the overlapping circles gives one outer outline; otherwise the outline would
        // also follow the arcs inside the fleece. Simplify returns null on failure, and the raw
        // circles are used then.
        using var s = path.Simplify() ?? path;
        Gloss(c, s, C(0xf7f1e3), 3, 0.5f, true, C(0x9a8a70));
        using var curl = Stroke(C(0xd9cdb5), 2.5f);
        // Starting at 200 degrees and sweeping 140 clockwise traces the upper arc of each puff's
        // oval.
        foreach (var (x, y, r) in puffs) c.DrawArc(new SKRect(x - r * 0.5f, y - r * 0.3f, x + r * 0.5f, y + r * 0.5f), 200, 140, false, curl);
        return b;
    }

    static SKBitmap Cream()
    {
        // The jar emoji serves as the base bitmap, and the cream coordinates below are fitted to
        // its 0.88 scale.
        var b = E("1fad9", null, 0.88f);
        using var c = new SKCanvas(b);
        using var cream = new SKPath();
        cream.MoveTo(36, 52); cream.CubicTo(36, 30, 56, 26, 64, 20); cream.CubicTo(72, 26, 92, 30, 92, 52); cream.Close();
        Gloss(c, cream, C(0xfffdf6), 2.5f, 0.3f, true, C(0xb8a890));
        using var inner = RoundRect(34, 56, 60, 48, 14);
        using var p = Fill(C(0xfff8e8, 200));
        c.DrawPath(inner, p);
        return b;
    }

    /// <summary>Crops on a 2x2 field: 3x3 plants; stage 1 sprouts, stage 2 leafy, stage 3 ripe.</summary>
    static void CropStages(string crop)
    {
        for (int stage = 1; stage <= 3; stage++)
        {
            var iso = new Iso(2, 2, 110, 16, 12);
            var spots = new List<(float x, float y)>();
            // The spots lie at 0.38, 1.00 and 1.62 on each axis, which leaves the same 0.38 margin
            // at both ends of the 2-unit field.
            for (int i = 0; i < 3; i++) for (int j = 0; j < 3; j++) spots.Add((0.38f + i * 0.62f, 0.38f + j * 0.62f));
            // A larger x + y is lower on the screen and nearer the viewer, so this order lets
            // front plants overlap those behind.
            foreach (var (gx, gy) in spots.OrderBy(t => t.x + t.y))
            {
                var p = iso.P(gx, gy);
                Plant(iso.C, crop, stage, p.X, p.Y + 4, (int)(gx * 7 + gy * 3));
            }
            var (b, px, py) = iso.Finish();
            iso.Dispose();
            S.Add(new Sprite
            {
                Name = $"{crop}_{stage}", Atlas = "crops", Bmp = b, PivotX = px, PivotY = py,
                Purpose = $"{crop} on a 2x2 crop field, growth stage {stage}" + (stage == 3 ? " (ripe)" : ""),
            });
        }
    }

    static void Plant(SKCanvas c, string crop, int stage, float x, float y, int seed)
    {
        // The seed depends on the spot and the length of the crop name but not on the stage, so a
        // plant keeps its sideways shift of up to 3 pixels as it grows. It also makes repeated
        // runs place plants alike.
        var rnd = new Random(seed * 31 + crop.Length);
        float jx = (float)(rnd.NextDouble() - 0.5) * 6;
        x += jx;
        if (stage == 1)
        {
            Shadow(c, x, y, 14, 5, 70);
            DrawB(c, Sources.Emoji("1f331"), x, y + 3, 34);
            return;
        }
        bool tall = crop is "Wheat" or "Corn" or "Sunflower";
        if (stage == 2)
        {
            Shadow(c, x, y, 20, 7, 80);
            if (crop == "Wheat") { using var pp = new SKPaint { ColorFilter = Hue(0, 0.7f, 1.05f) }; DrawB(c, Sources.Emoji("1f33f"), x, y + 4, 52, -1, pp); }
            else if (crop is "Strawberry" or "Pumpkin" or "Potato") Ground.Bush(c, x, y + 2, 16);
            else DrawB(c, Sources.Emoji("1f33f"), x, y + 4, tall ? 60 : 50);
            return;
        }
        // Any stage other than 1 or 2 arrives here and is drawn ripe. Foliage is painted before
        // fruit so that the fruit stays visible.
        Shadow(c, x, y, 24, 8, 90);
        switch (crop)
        {
            case "Wheat": DrawB(c, Sources.Emoji("1f33e"), x, y + 6, 78); break;
            case "Sunflower": DrawB(c, Sources.Emoji("1f33b"), x, y + 6, 82); break;
            case "Corn":
                DrawB(c, Sources.Emoji("1f33f"), x, y + 4, 70);
                DrawC(c, Sources.Emoji("1f33d"), x + 6, y - 34, 42);
                break;
            case "Pumpkin":
                Ground.Bush(c, x - 8, y, 14);
                using (var pk = Pumpkin(52)) DrawB(c, pk, x + 4, y + 10, 48);
                break;
            case "Strawberry":
                Ground.Bush(c, x, y + 2, 18);
                DrawC(c, Sources.Emoji("1f353"), x - 8, y - 10, 24);
                DrawC(c, Sources.Emoji("1f353"), x + 10, y - 6, 22);
                break;
            case "Potato":
            case "Carrot":
                DrawB(c, Sources.Emoji("1f33f"), x, y + 2, 46);
                DrawC(c, Sources.Emoji(crop == "Potato" ? "1f954" : "1f955"), x + 4, y - 4, 30);
                break;
            default:
                DrawB(c, Sources.Emoji("1f33f"), x, y + 4, 56);
                // Tomato, Chili and Soybean share this plant, and Soybean is the one that takes
                // the fallback pod.
                string cp = crop switch { "Tomato" => "1f345", "Chili" => "1f336", _ => "1fadb" };
                DrawC(c, Sources.Emoji(cp), x - 9, y - 26, 26);
                DrawC(c, Sources.Emoji(cp), x + 10, y - 16, 24);
                break;
        }
    }

    /// <summary>
    /// The feed is an emoji code, whereas the product is the name of an icon sprite and must match
    /// one added in Build. The size is in pixels and sets the canvas, shadow and offsets too.
    /// </summary>
    public static readonly (string name, string cp, int size, string feed, string product)[] AnimalList =
    [
        ("Chicken", "1f414", 104, "1f33e", "Egg"), ("Cow", "1f404", 156, "1f33e", "Milk"), ("Pig", "1f416", 136, "1f33d", "Bacon"),
        ("Sheep", "1f411", 136, "1f96c", "Wool"), ("Bee", "1f41d", 84, "1f33c", "Honey"),
    ];

    static void Animals()
    {
        foreach (var a in AnimalList)
        {
            foreach (var pose in new[] { "idle", "eat", "happy", "hungry", "ready" })
            {
                // The hungry and ready poses need 60 more pixels of height for the thought bubble.
                // Chicken, at size 104, gets 144 x 154 normally and 144 x 214 with a bubble.
                int w = a.size + 40, h = a.size + (pose is "hungry" or "ready" ? 110 : 50);
                var b = New(w, h);
                using var c = new SKCanvas(b);
                float fx = w / 2f, fy = h - 14;
                bool fly = a.name == "Bee";
                // Painted before the pose transforms, so the shadow stays on the ground when the
                // animal tilts, hops or, for Bee, hovers.
                Shadow(c, fx, fy, a.size * 0.36f, a.size * 0.1f, 100);
                var e = Sources.Emoji(a.cp);
                float lift = fly ? a.size * 0.35f : 0;
                c.Save();
                switch (pose)
                {
                    case "eat":
                        // The feed goes down before the rotation, so it stays level while the
                        // animal leans over it, pivoting at the ground point.
                        DrawB(c, Sources.Emoji(a.feed), fx - a.size * 0.34f, fy + 6, a.size * 0.36f);
                        c.RotateDegrees(-14, fx, fy);
                        break;
                    case "happy":
                        c.Translate(0, -a.size * 0.1f);
                        c.Scale(1.04f, 1.06f, fx, fy);
                        break;
                }
                using (var tint = pose == "hungry" ? new SKPaint { ColorFilter = Hue(0, 0.6f, 0.92f) } : null)
                    DrawB(c, e, fx, fy + a.size * 0.06f - lift, a.size, -1, tint);
                c.Restore();
                // Computed from the untransformed size, since Restore has already undone the pose;
                // the hearts and bubbles are therefore upright.
                float topY = fy - a.size * 0.95f - lift;
                if (pose == "happy")
                {
                    DrawC(c, Sources.Emoji("2764"), fx + a.size * 0.28f, topY + 6, 30);
                    DrawC(c, Sources.Emoji("2728"), fx - a.size * 0.3f, topY + 14, 26);
                }
                if (pose is "hungry" or "ready")
                {
                    // Bee is the tightest fit: h = 194, fy = 180, lift = 29.4 and topY = 70.8 give
                    // by = 36.8, so the bubble of radius 34 starts under 3 pixels from the top. A
                    // larger lift or bubble needs a taller canvas.
                    float by = topY - 34;
                    using (var dot1 = Circle(fx + 10, topY + 12, 6)) Gloss(c, dot1, C(0xffffff), 2, 0, true, C(0x8a7a66));
                    using (var bub = Circle(fx, by, 34)) Gloss(c, bub, C(0xffffff), 3, 0.2f, true, C(0x8a7a66));
                    // First throws when no sprite bears the product's name, which is why the icons
                    // must be in S already. The ready bubble thus shows the same picture as the
                    // product icon, hungry the feed emoji.
                    var icon = pose == "ready" ? S.First(s => s.Name == a.product).Bmp : Sources.Emoji(a.feed);
                    DrawC(c, icon, fx, by, 50);
                }
                // Dividing fy by this pose's own height keeps the pivot on the ground point in
                // every pose: for Chicken 140 / 154 when idle and 200 / 214 with a bubble.
                S.Add(new Sprite
                {
                    Name = $"{a.name}_{pose}", Atlas = "animals", Bmp = b, PivotX = 0.5f, PivotY = fy / h,
                    Purpose = pose switch
                    {
                        "idle" => $"{a.name} standing (animation idle)",
                        "eat" => $"{a.name} eating, head down over feed (animation an)",
                        "happy" => $"{a.name} happy hop with heart (bounce it)",
                        "hungry" => $"{a.name} hungry, asks for feed (animation idle_doi)",
                        _ => $"{a.name} holding its product, ready to collect (animation thuhoach)",
                    },
                });
            }
        }
    }
}
