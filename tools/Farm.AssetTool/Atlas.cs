/*
 * Packs finished sprites into PNG pages, describes each page in a JSON file, and can draw a
 * labelled overview image of the result. Pack groups sprites by atlas, fills pages shelf by shelf
 * and passes each page to Write, opening another page while sprites are left over. The Placed
 * records it returns are the input for ContactSheet. Sorting with ordinal name comparison keeps
 * page layout independent of the order in which sprites were added. Pack empties the output folder
 * of PNG and JSON files first, so nothing else of those types should live there.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using static Farm.AssetTool.Art;

namespace Farm.AssetTool;

/// <summary>Shelf packer and writer of content/atlases/&lt;atlas&gt;.png + .json.</summary>
public static class Atlas
{
    /// <summary>
    /// Pad is the gap around sprites that keeps filtered sampling from picking up a neighbour. The
    /// largest allowed sprite edge is therefore 2048 - 4 = 2044.
    /// </summary>
    public const int Max = 2048, Pad = 2;

    public sealed record Placed(Sprite S, string Atlas, int X, int Y);

    public static List<Placed> Pack(List<Sprite> all, string outDir)
    {
        var dupes = all.GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        // Checked before the deletion below, so a name clash leaves the previous output in place.
        if (dupes.Count > 0) throw new InvalidOperationException("Duplicate sprite names: " + string.Join(", ", dupes));
        Directory.CreateDirectory(outDir);
        foreach (var f in Directory.GetFiles(outDir, "*.png").Concat(Directory.GetFiles(outDir, "*.json"))) File.Delete(f);
        var result = new List<Placed>();
        foreach (var group in all.GroupBy(s => s.Atlas).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // Tallest first, so sprites sharing a shelf have similar heights and waste little
            // space. The name settles ties and makes the layout repeatable.
            var items = group.OrderByDescending(s => s.Bmp.Height).ThenByDescending(s => s.Bmp.Width).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
            int part = 1;
            while (items.Count > 0)
            {
                string name = part == 1 ? group.Key : $"{group.Key}_{part}";
                var placed = new List<Placed>();
                var rest = new List<Sprite>();
                int x = Pad, y = Pad, shelf = 0, usedW = 0;
                foreach (var s in items)
                {
                    int w = s.Bmp.Width + Pad, h = s.Bmp.Height + Pad;
                    // Guarantees progress: a sprite that passes fits on an empty page, so each
                    // round of the outer loop places at least one and the loop ends.
                    if (s.Bmp.Width > Max - 2 * Pad || s.Bmp.Height > Max - 2 * Pad) throw new InvalidOperationException($"{s.Name} too big");
                    if (x + w > Max) { x = Pad; y += shelf; shelf = 0; }
                    // A sprite that does not fit waits for the next page, but the scan goes on
                    // because a shorter one later in the list may still fit here.
                    if (y + h > Max) { rest.Add(s); continue; }
                    placed.Add(new Placed(s, name, x, y));
                    x += w;
                    usedW = Math.Max(usedW, x);
                    shelf = Math.Max(shelf, h);
                }
                int texH = Pow2(y + shelf + Pad), texW = Pow2(usedW + Pad);
                // The extra Pad can push a full page past the limit: 2050 rounds up to 4096, and
                // the Min brings it back to 2048.
                Write(outDir, name, placed, Math.Min(Max, texW), Math.Min(Max, texH));
                result.AddRange(placed);
                items = rest;
                part++;
            }
        }
        return result;
    }

    /// <summary>
    /// Smallest power of two that holds v, starting at 64: 65 gives 128 and 700 gives 1024.
    /// </summary>
    static int Pow2(int v) { int p = 64; while (p < v) p *= 2; return p; }

    static void Write(string dir, string name, List<Placed> placed, int w, int h)
    {
        using var tex = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        tex.Erase(SKColors.Transparent);
        using (var c = new SKCanvas(tex))
            foreach (var p in placed)
            {
                c.DrawBitmap(p.S.Bmp, p.X, p.Y);
            }
        using (var img = SKImage.FromBitmap(tex))
        using (var data = img.Encode(SKEncodedImageFormat.Png, 100))
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), data.ToArray());
        var sb = new StringBuilder();
        sb.Append("{ \"texture\": \"").Append(name).Append(".png\", \"width\": ").Append(w).Append(", \"height\": ").Append(h).Append(",\n  \"sprites\": [\n");
        // Listed by name rather than by position, so a layout change does not reorder the entries.
        var ordered = placed.OrderBy(p => p.S.Name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            var p = ordered[i];
            var s = p.S;
            sb.Append("    { \"name\": \"").Append(Esc(s.Name)).Append("\", \"x\": ").Append(p.X).Append(", \"y\": ").Append(p.Y)
              .Append(", \"w\": ").Append(s.Bmp.Width).Append(", \"h\": ").Append(s.Bmp.Height)
              .Append(", \"pivotX\": ").Append(F(s.PivotX)).Append(", \"pivotY\": ").Append(F(s.PivotY))
              .Append(", \"ppu\": ").Append(s.Ppu).Append(", \"border\": [").Append(string.Join(", ", s.Border)).Append("] }")
              .Append(i < ordered.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("  ] }\n");
        File.WriteAllText(Path.Combine(dir, name + ".json"), sb.ToString());
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, which JSON requires on any machine.
    /// </summary>
    static string F(float v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
    /// <summary>
    /// Backslashes go first; otherwise the ones added for quotes would be doubled.
    /// </summary>
    static string Esc(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    /// <summary>Contact sheet: every sprite on a neutral background with its name.</summary>
    public static void ContactSheet(List<Placed> placed, string file, int cell = 132, int cols = 15)
    {
        // Groups by the sprite's own atlas rather than the page name, so overflow pages such as
        // "ui_2" appear under "ui".
        var groups = placed.GroupBy(p => p.S.Atlas).OrderBy(g => Order(g.Key)).ThenBy(g => g.Key).ToList();
        int labelH = 16, headerH = 34;
        int rows = 0;
        // Rounds up to whole rows: 16 sprites in 15 columns take 2. The drawing loop advances y by
        // the same formula, so change both together.
        foreach (var g in groups) rows += (g.Count() + cols - 1) / cols;
        int W = cols * cell, H = rows * (cell + labelH) + groups.Count * headerH + 8;
        using var bmp = new SKBitmap(new SKImageInfo(W, H, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(C(0xcfd6d2));
        int y = 4;
        foreach (var g in groups)
        {
            using (var hp = Fill(C(0x4a5a52))) c.DrawRect(0, y, W, headerH - 4, hp);
            Text(c, $"atlas '{g.Key}' ({g.Count()} sprites)", 10, y + 22, 20, SKColors.White, SKTextAlign.Left);
            y += headerH;
            int i = 0;
            foreach (var p in g.OrderBy(p => p.S.Name, StringComparer.Ordinal))
            {
                int cx = (i % cols) * cell, cy = y + (i / cols) * (cell + labelH);
                using (var bg = Fill((i + i / cols) % 2 == 0 ? C(0xdde3df) : C(0xd3dad6))) c.DrawRect(cx, cy, cell, cell + labelH, bg);
                // Shrinks to leave 4 pixels on each side but does not enlarge: a sprite 248 wide
                // in a 132 cell is drawn at half size.
                float sc = Math.Min(1f, Math.Min((cell - 8f) / p.S.Bmp.Width, (cell - 8f) / p.S.Bmp.Height));
                float w = p.S.Bmp.Width * sc, h = p.S.Bmp.Height * sc;
                Draw(c, p.S.Bmp, cx + (cell - w) / 2, cy + (cell - h) / 2, w, h);
                var label = p.S.Name.Length > 20 ? p.S.Name[..19] + "…" : p.S.Name;
                Text(c, label, cx + cell / 2f, cy + cell + 11, 11, C(0x1a2420));
                i++;
            }
            y += (g.Count() + cols - 1) / cols * (cell + labelH);
        }
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }

    /// <summary>
    /// Atlases not named here share rank 10 and come last, sorted by name among themselves.
    /// </summary>
    static int Order(string a) => a switch { "ground" => 0, "crops" => 1, "items" => 2, "animals" => 3, "buildings" => 4, "decor" => 5, "ui" => 6, "fx" => 7, "minigame" => 8, "screens" => 9, _ => 10 };
}
