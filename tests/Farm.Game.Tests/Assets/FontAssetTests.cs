/*
 * Checks that the shipped fonts can show Vietnamese text and that their licence texts are present.
 * Cmap parses the raw TrueType bytes into the set of code points that have a glyph, and the theory
 * looks up each needed letter in that set for each font file. Reading the table directly means no
 * font renderer is needed, and a missing letter is reported by name.
 */
namespace Farm.Game.Tests.Assets;

public class FontAssetTests
{
    /// <summary>Code points the font maps to a glyph (cmap formats 4 and 12).</summary>
    internal static HashSet<int> Cmap(byte[] f)
    {
        // Font files are big-endian, so bytes are joined by hand; BitConverter would swap them on
        // a little-endian machine.
        int U16(int o) => (f[o] << 8) | f[o + 1];
        // The cast restores the sign: 0xFFFF becomes -1.
        int S16(int o) => (short)U16(o);
        long U32(int o) => ((long)f[o] << 24) | ((long)f[o + 1] << 16) | ((long)f[o + 2] << 8) | f[o + 3];
        int numTables = U16(4);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each, with the tag first and the
            // table's file offset at +8.
            int rec = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(f, rec, 4) == "cmap") cmap = (int)U32(rec + 8);
        }
        Assert.True(cmap >= 0, "no cmap table");
        var set = new HashSet<int>();
        int n = U16(cmap + 2);
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap + 4 + i * 8), encoding = U16(cmap + 6 + i * 8);
            int sub = cmap + (int)U32(cmap + 8 + i * 8);
            // Only Unicode (0) and Windows (3) subtables are read, and their code points are
            // merged into one set.
            if (platform != 3 && platform != 0) continue;
            int format = U16(sub);
            if (format == 4)
            {
                int segX2 = U16(sub + 6);
                // segX2 is twice the segment count, so it is also the byte length of each array;
                // the extra 2 skips a padding word. With three segments the arrays start at +14,
                // +22, +28 and +34.
                int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offs = deltas + segX2;
                for (int s = 0; s < segX2 / 2; s++)
                {
                    int end = U16(ends + s * 2), start = U16(starts + s * 2), delta = S16(deltas + s * 2), ro = U16(offs + s * 2);
                    // 0xFFFF is left out because it only closes the segment list.
                    for (int c = start; c <= end && c != 0xFFFF; c++)
                    {
                        // A zero range offset means glyph = code + delta, modulo 65536. Otherwise
                        // the offset counts from its own entry's position in the file, which is
                        // why `offs + s * 2` is added.
                        int glyph = ro == 0 ? (c + delta) & 0xFFFF : U16(offs + s * 2 + ro + (c - start) * 2);
                        // Glyph 0 means "no glyph", so it must stay 0 and not have the delta
                        // added.
                        if (ro != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                        if (glyph != 0) set.Add(c);
                    }
                }
            }
            else if (format == 12)
            {
                long groups = U32(sub + 12);
                for (int g = 0; g < groups; g++)
                {
                    long start = U32(sub + 16 + g * 12), end = U32(sub + 20 + g * 12);
                    // Each 12-byte group maps a whole range, so its codes are added without
                    // looking at the glyph numbers.
                    for (long c = start; c <= end; c++) set.Add((int)c);
                }
            }
        }
        return set;
    }

    public static TheoryData<string> Fonts => new() { "Baloo2-ExtraBold.ttf", "Nunito-Bold.ttf", "Nunito-Black.ttf" };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void Font_covers_every_Vietnamese_letter(string file)
    {
        var path = Path.Combine(AssetFiles.Content, "fonts", file);
        Assert.True(File.Exists(path), path);
        var cmap = Cmap(File.ReadAllBytes(path));
        const string vietnamese = "ắằẳẵặơưđệộ" + "aăâbcdđeêghiklmnoôơpqrstuưvxy" + "AĂÂBCDĐEÊGHIKLMNOÔƠPQRSTUƯVXY"
            + "àáảãạằắẳẵặầấẩẫậèéẻẽẹềếểễệìíỉĩịòóỏõọồốổỗộờớởỡợùúủũụừứửữựỳýỷỹỵ"
            + "ÀÁẢÃẠẰẮẲẴẶẦẤẨẪẬÈÉẺẼẸỀẾỂỄỆÌÍỈĨỊÒÓỎÕỌỒỐỔỖỘỜỚỞỠỢÙÚỦŨỤỪỨỬỮỰỲÝỶỸỴ0123456789";
        // Form C joins a letter and its accents into one char, so each is looked up as a single
        // code point; decomposed text would test base letters and marks separately.
        var missing = vietnamese.Normalize(System.Text.NormalizationForm.FormC).Where(ch => !cmap.Contains(ch)).Distinct().ToList();
        Assert.True(missing.Count == 0, $"{file} lacks: {new string(missing.ToArray())}");
    }

    [Fact]
    public void Font_licences_ship_beside_the_fonts()
    {
        foreach (var f in new[] { "OFL-Baloo2.txt", "OFL-Nunito.txt" })
            Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(AssetFiles.Content, "licenses", f)));
    }
}
