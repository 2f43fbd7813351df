using System.IO.Compression;
using Farm.Engine;
using Farm.Engine.MonoGame;
using StbImageSharp;
using StbImageWriteSharp;

namespace Farm.Desktop.Tests;

/// <summary>
/// The fast atlas decoder must give exactly the pixels of the general decoder followed by the premultiply
/// it replaces: any difference would show as fringes or wrong colours in the art.
/// </summary>
public sealed class PngDecoderTests
{
    private static byte[] Reference(byte[] png)
    {
        var img = ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        MonoGameGraphicsBackend.Premultiply(img.Data);
        return img.Data;
    }

    private static byte[] Png(int w, int h, StbImageWriteSharp.ColorComponents comp, Func<int, int, int, byte> pixel)
    {
        int n = comp == StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha ? 4 : 3;
        var data = new byte[w * h * n];
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) for (int c = 0; c < n; c++) data[(y * w + x) * n + c] = pixel(x, y, c);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, w, h, comp, ms);
        return ms.ToArray();
    }

    /// <summary>The row filters a PNG uses, read from its inflated image data.</summary>
    private static HashSet<byte> Filters(byte[] png, int w, int h)
    {
        var idat = new MemoryStream();
        for (int pos = 8; pos + 12 <= png.Length;)
        {
            int len = png[pos] << 24 | png[pos + 1] << 16 | png[pos + 2] << 8 | png[pos + 3];
            if (png.AsSpan(pos + 4, 4).SequenceEqual("IDAT"u8)) idat.Write(png, pos + 8, len);
            pos += 12 + len;
        }
        idat.Position = 0;
        var raw = new byte[(w * 4 + 1) * h];
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
        var set = new HashSet<byte>();
        for (int y = 0; y < h; y++) set.Add(raw[y * (w * 4 + 1)]);
        return set;
    }

    // Gradients, noise, a repeated noise row, a clear row and diagonals, with every alpha from clear to
    // opaque among them, so the writer picks every one of the five row filters.
    private static byte Mixed(int x, int y, int c)
    {
        static byte Noise(int x, int y, int c) => (byte)((uint)(x * 73856093 ^ y * 19349663 ^ c * 83492791) * 2654435761u >> 24);
        switch (y % 6)
        {
            case 0: return c == 3 ? (byte)(x * 5) : (byte)(x * (c + 1));
            case 1: return Noise(x, y, c);
            case 2: return Noise(x, y - 1, c);
            case 3: return 0;
            case 4: return c == 3 ? (byte)255 : (byte)(y * 9 + c * 40);
            default: return c == 3 ? (byte)(128 + x) : (byte)((x + y) * 3 + c);
        }
    }

    [Fact]
    public void Every_row_filter_and_every_alpha_decode_to_the_general_decoders_premultiplied_pixels()
    {
        var png = Png(97, 61, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, Mixed);
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4 }, Filters(png, 97, 61).Order().ToArray());
        var fast = PngDecoder.TryDecodePremultiplied(png);
        Assert.NotNull(fast);
        Assert.Equal((97, 61), (fast!.Value.width, fast.Value.height));
        Assert.Equal(Reference(png), fast.Value.rgba);
    }

    [Fact]
    public void A_real_atlas_decodes_to_the_same_pixels()
    {
        var path = Path.Combine(ContentPaths.FindContentRoot(), "atlases", "fx.png");
        var png = File.ReadAllBytes(path);
        var fast = PngDecoder.TryDecodePremultiplied(png);
        Assert.NotNull(fast);
        Assert.Equal(Reference(png), fast!.Value.rgba);
    }

    [Fact]
    public void Files_it_does_not_handle_go_to_the_general_decoder_and_still_load_right()
    {
        var rgb = Png(9, 7, StbImageWriteSharp.ColorComponents.RedGreenBlue, (x, y, c) => (byte)(x * 20 + y * 3 + c));
        Assert.Null(PngDecoder.TryDecodePremultiplied(rgb));
        var file = Path.Combine(Path.GetTempPath(), "farm-png-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, rgb);
        try
        {
            var (w, h, pixels) = MonoGameGraphicsBackend.Decode(file);
            Assert.Equal((9, 7), (w, h));
            Assert.Equal(Reference(rgb), pixels);
        }
        finally { File.Delete(file); }

        // Truncated or foreign bytes are refused, never read past their end.
        var png = Png(8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, Mixed);
        Assert.Null(PngDecoder.TryDecodePremultiplied(png[..(png.Length / 2)]));
        Assert.Null(PngDecoder.TryDecodePremultiplied(new byte[64]));
    }
}
