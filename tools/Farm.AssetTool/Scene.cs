/*
 * Draws a fixed 14 by 14 isometric farm into one PNG, plus an enlarged detail, so that tiles and
 * objects can be judged together. Render indexes the sprites by name, paints the ground, then two
 * cell markers, then the objects from back to front; P maps grid to pixels and Put applies the
 * pivot. A duplicate or missing sprite name throws, and the target folder must already exist.
 */
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>Preview only: lays out a small farm from the sprites to check seams, scale and pivots.</summary>
public static class Scene
{
    public static void Render(List<Sprite> all, string file)
    {
        var by = all.ToDictionary(s => s.Name);
        int n = 14;
        int W = n * 128 + 256, H = n * 64 + 400;
        using var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(C(0x3a5a2a));
        float ox = W / 2f, oy = 300;
        // One step in x moves 64 px right and 32 down, one in y 64 left and 32 down: (0,0) lands
        // at (1024,300) and (14,14) at (1024,1196).
        SKPoint P(float gx, float gy) => new(ox + (gx - gy) * 64, oy + (gx + gy) * 32);
        void Put(string name, float gx, float gy)
        {
            var s = by[name];
            var p = P(gx, gy);
            Draw(c, s.Bmp, p.X - s.PivotX * s.Bmp.Width, p.Y - s.PivotY * s.Bmp.Height, s.Bmp.Width, s.Bmp.Height);
        }
        bool Road(int x, int y) => (y == 6 && x >= 1 && x <= 12) || (x == 6 && y >= 1 && y <= 12) || (x == 12 && y >= 6 && y <= 12);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                string t;
                if (Road(x, y))
                {
                    // Neighbour bits are 1 for y-1, 2 for x+1, 4 for y+1 and 8 for x-1. The bend
                    // at (12,6) has neighbours (12,7) and (11,6), giving road_asphalt_12.
                    int m = (Road(x, y - 1) ? 1 : 0) | (Road(x + 1, y) ? 2 : 0) | (Road(x, y + 1) ? 4 : 0) | (Road(x - 1, y) ? 8 : 0);
                    t = (x == 6 ? "road_dirt_" : "road_asphalt_") + m;
                    if (x == 6 && y == 6) t = "road_asphalt_" + m;
                }
                else if (x >= 11 && y <= 3) t = "locked_" + (1 + (x * 7 + y * 3) % 3);
                else if (x <= 1 && y >= 10) t = "water_1";
                else t = "grass_" + (1 + (int)(Ground.Hash(x, y, 5) * 4) % 4);
                Put(t, x + 0.5f, y + 0.5f);
            }
        Put("cell_green", 9.5f, 9.5f); Put("cell_red", 10.5f, 9.5f);
        // objects sorted back to front by footprint centre
        var objs = new List<(string name, float gx, float gy)>
        {
            ("Storage", 1.5f, 1.5f), ("Fm_1", 8, 1), ("Wheat_3", 8, 1), ("Fm_1", 10, 1), ("Corn_2", 10, 1), ("Fm_1", 8, 3), ("Carrot_3", 8, 3),
            ("HS_2", 1, 8), ("HS_4", 3, 8), ("Ft_2", 9.5f, 9.5f - 6), ("Fm_3_back", 2.5f + 0, 11.5f), ("Cow_idle", 2.3f, 11.6f), ("Cow_eat", 3f, 11.2f), ("Fm_3_front", 2.5f, 11.5f),
            ("Dc_2_1", 5.5f, 0.5f), ("Dc_2_2", 4.5f, 0.5f), ("car_red_dr", 9.5f, 6.5f), ("car_blue_ul", 6.5f, 9.5f), ("Silo", 4, 4), ("MainHouse", 9.5f, 11.5f),
            ("fence_ne", 4.5f, 5.5f), ("balloon", 2, 4.5f), ("OldTree_1", 12.5f, 1.5f), ("parcel_sign_lock", 12.5f, 2.5f),
        };
        // OrderBy is stable, so entries with equal sums keep list order: Fm_1 at (8,1) is drawn
        // before Wheat_3 on the same spot.
        foreach (var o in objs.OrderBy(o => o.gx + o.gy)) Put(o.name, o.gx, o.gy);
        using (var crop = new SKBitmap(new SKImageInfo(1000, 600, SKColorType.Rgba8888, SKAlphaType.Premul)))
        using (var cc = new SKCanvas(crop))
        {
            using var src = SKImage.FromBitmap(bmp);
            // A 500 by 300 region becomes 1000 by 600, exactly double, and nearest sampling keeps
            // pixel edges and seams sharp.
            cc.DrawImage(src, new SKRect(950, 620, 1450, 920), new SKRect(0, 0, 1000, 600), new SKSamplingOptions(SKFilterMode.Nearest));
            using var ci = SKImage.FromBitmap(crop);
            using var cd = ci.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.ChangeExtension(file, ".crop.png"), cd.ToArray());
        }
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(file, data.ToArray());
    }
}
