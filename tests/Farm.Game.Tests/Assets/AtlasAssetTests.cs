/*
 * Checks the generated sprite atlases against their own indexes, the game data, the sprite
 * documentation and a size limit. AssetFiles supplies the parsed indexes, name sets and paths,
 * while StbImageSharp reads the PNG files. The tests share no state and can run in any order.
 * Several of them collect the offending names before asserting, so one failure reports the whole
 * list.
 */
using StbImageSharp;

namespace Farm.Game.Tests.Assets;

public class AtlasAssetTests
{
    [Fact]
    public void Every_atlas_parses_and_its_rects_lie_inside_its_texture_without_overlap()
    {
        var atlases = AssetFiles.LoadAtlases();
        // Without this, an empty folder would let the loop below pass with nothing checked.
        Assert.NotEmpty(atlases);
        foreach (var a in atlases)
        {
            var png = Path.Combine(AssetFiles.Atlases, a.Texture);
            Assert.True(File.Exists(png), $"{a.File}: texture {a.Texture} missing");
            using (var fs = File.OpenRead(png))
            {
                // Reads only the image header, which is enough to compare size and channels
                // without decoding the pixels.
                var info = ImageInfo.FromStream(fs);
                Assert.NotNull(info);
                Assert.Equal(a.Width, info!.Value.Width);
                Assert.Equal(a.Height, info.Value.Height);
                Assert.Equal(ColorComponents.RedGreenBlueAlpha, info.Value.ColorComponents);
            }
            Assert.InRange(a.Width, 1, 2048);
            Assert.InRange(a.Height, 1, 2048);
            foreach (var s in a.Sprites)
            {
                Assert.True(s.W > 0 && s.H > 0, $"{s.Name}: empty rect");
                // Right and bottom edges are exclusive, so touching the border is allowed: X =
                // 2000 with W = 48 fits a width of 2048.
                Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= a.Width && s.Y + s.H <= a.Height, $"{s.Name}: rect outside {a.Texture}");
                Assert.InRange(s.PivotX, -0.01, 1.01);
                Assert.InRange(s.PivotY, -0.01, 1.01);
                Assert.True(s.Ppu is 1 or 128, $"{s.Name}: ppu {s.Ppu}");
                Assert.Equal(4, s.Border.Length);
                // Opposite borders may together equal the full size, leaving an empty middle, but
                // must not cross.
                Assert.True(s.Border[0] + s.Border[2] <= s.W && s.Border[1] + s.Border[3] <= s.H, $"{s.Name}: 9-slice borders exceed the rect");
            }
            // With rects sorted by left edge, the inner loop can stop at the first one starting at
            // or beyond the current right edge, since later ones start no further left. Reaching
            // the body therefore already proves overlap in x.
            var sorted = a.Sprites.OrderBy(s => s.X).ToList();
            for (int i = 0; i < sorted.Count; i++)
                for (int j = i + 1; j < sorted.Count && sorted[j].X < sorted[i].X + sorted[i].W; j++)
                {
                    var p = sorted[i]; var q = sorted[j];
                    // Strict comparisons let neighbours touch: with p covering y 0 to 10 and q
                    // starting at 10, `q.Y < p.Y + p.H` is 10 < 10, so there is no overlap.
                    bool overlap = p.Y < q.Y + q.H && q.Y < p.Y + p.H;
                    Assert.False(overlap, $"{a.Texture}: {p.Name} overlaps {q.Name}");
                }
        }
    }

    [Fact]
    public void Sprite_names_are_unique_across_all_atlases()
    {
        // Works on the full list, because a name set would silently merge a sprite that sits in
        // two atlases.
        var dupes = AssetFiles.LoadAtlases().SelectMany(a => a.Sprites).GroupBy(s => s.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(dupes);
    }

    [Fact]
    public void Every_name_of_the_content_contract_has_a_sprite()
    {
        var have = AssetFiles.AllSpriteNames();
        // Checks one direction only: sprites beyond the contract are allowed here.
        var missing = AssetFiles.ContractNames().Where(n => !have.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_sprite_listed_in_docs_sprites_md_exists_and_every_sprite_is_listed()
    {
        var doc = File.ReadAllLines(Path.Combine(AssetFiles.Root, "docs", "sprites.md"));
        // Takes the text between the first two backticks of a table row: "| `soil` | ..." splits
        // into "| ", "soil" and the rest, so index 1 is the name.
        var listed = doc.Where(l => l.StartsWith("| `")).Select(l => l.Split('`')[1]).ToHashSet(StringComparer.Ordinal);
        var have = AssetFiles.AllSpriteNames();
        // Both differences must be empty, so adding or removing a sprite means updating
        // docs/sprites.md too.
        Assert.Empty(listed.Except(have));
        Assert.Empty(have.Except(listed));
    }

    [Fact]
    public void Ground_tiles_cover_the_128x64_diamond_with_a_centred_pivot()
    {
        var ground = AssetFiles.LoadAtlases().Where(a => a.Texture.StartsWith("ground")).SelectMany(a => a.Sprites)
            .Where(s => s.Name.StartsWith("grass_") || s.Name.StartsWith("road_") || s.Name is "soil" or "field" or "sand" or "cell_white").ToList();
        // Guards the name filter: if the prefixes stopped matching, the loop would otherwise pass
        // on an empty list.
        Assert.True(ground.Count >= 40);
        foreach (var s in ground)
        {
            // Up to 8 extra pixels across and 4 down are accepted around the diamond. The centred
            // pivot spreads them evenly, and 128 pixels per unit keeps the diamond one unit wide
            // and half a unit high.
            Assert.InRange(s.W, 128, 136);
            Assert.InRange(s.H, 64, 68);
            Assert.Equal(0.5, s.PivotX, 3);
            Assert.Equal(0.5, s.PivotY, 3);
            Assert.Equal(128, s.Ppu);
        }
    }

    [Fact]
    public void Atlas_textures_hold_straight_alpha()
    {
        // Premultiplied data never has a colour channel above alpha; straight alpha does at soft edges.
        var file = Path.Combine(AssetFiles.Atlases, "items.png");
        using var fs = File.OpenRead(file);
        var img = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
        int above = 0;
        for (int i = 0; i < img.Data.Length; i += 4)
        {
            byte a = img.Data[i + 3];
            // Fully transparent pixels are skipped, and the margin of 8 absorbs rounding: at alpha
            // 100 a brightest channel of 109 counts, 108 does not.
            if (a is > 0 and < 200 && Math.Max(img.Data[i], Math.Max(img.Data[i + 1], img.Data[i + 2])) > a + 8) above++;
        }
        Assert.True(above > 100, $"only {above} soft-edge pixels brighter than their alpha: texture looks premultiplied");
    }

    [Fact]
    public void Generated_content_fits_the_size_budget()
    {
        long total = 0;
        foreach (var d in new[] { "atlases", "fonts", "Sounds", "tracks" })
        {
            var dir = Path.Combine(AssetFiles.Content, d);
            // A folder that does not exist adds nothing to the total instead of failing the test.
            if (Directory.Exists(dir)) total += Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        }
        Assert.True(total < 25L * 1024 * 1024, $"content is {total / 1048576.0:0.0} MB");
        var sheet = new FileInfo(Path.Combine(AssetFiles.Root, "docs", "contact-sheet.png"));
        // Exists is tested first because Length throws for a missing file. The sheet has its own
        // limit and is not part of the total above.
        Assert.True(sheet.Exists && sheet.Length < 3L * 1024 * 1024);
    }
}
