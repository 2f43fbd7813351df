using System.Buffers.Binary;
using System.IO.Compression;

namespace Farm.Engine.MonoGame;

/// <summary>
/// Reads the PNGs our asset tool writes (8-bit RGBA, not interlaced) straight into premultiplied pixels:
/// inflate through the runtime's native zlib, undo the row filters, premultiply in the same pass.
/// Anything else answers null and goes through the general decoder.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static (int width, int height, byte[] rgba)? TryDecodePremultiplied(byte[] file)
    {
        if (file.Length < 33 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return null;
        int pos = 8, width = 0, height = 0;
        var idat = new MemoryStream();
        bool header = false;
        while (pos + 12 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = file.AsSpan(pos + 4, 4);
            if (len < 0 || pos + 12 + (long)len > file.Length) return null;
            var data = file.AsSpan(pos + 8, len);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8, colour type 6 (RGBA), deflate, adaptive filters, no interlace.
                if (data[8] != 8 || data[9] != 6 || data[10] != 0 || data[11] != 0 || data[12] != 0) return null;
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) return null;
                header = true;
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            pos += 12 + len;
        }
        if (!header) return null;

        int stride = width * 4;
        var raw = GC.AllocateUninitializedArray<byte>((stride + 1) * height);
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            while (got < raw.Length)
            {
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) return null;
                got += n;
            }
        }

        var rgba = GC.AllocateUninitializedArray<byte>(stride * height);
        // Filters work on the straight values, so each row is unfiltered in place in the raw buffer
        // (the row above stays straight for the next row) and premultiplied on its way out.
        for (int y = 0; y < height; y++)
        {
            int rowStart = y * (stride + 1);
            byte filter = raw[rowStart];
            var row = raw.AsSpan(rowStart + 1, stride);
            var prev = y == 0 ? Span<byte>.Empty : raw.AsSpan(rowStart - stride, stride);
            if (!Unfilter(filter, row, prev)) return null;
            var dst = rgba.AsSpan(y * stride, stride);
            for (int i = 0; i < stride; i += 4)
            {
                int a = row[i + 3];
                dst[i + 3] = (byte)a;
                if (a == 255) { dst[i] = row[i]; dst[i + 1] = row[i + 1]; dst[i + 2] = row[i + 2]; continue; }
                dst[i] = Mul(row[i], a); dst[i + 1] = Mul(row[i + 1], a); dst[i + 2] = Mul(row[i + 2], a);
            }
        }
        return (width, height, rgba);
    }

    /// <summary>c * a / 255 rounded to nearest, the same values as the straight-alpha premultiply.</summary>
    private static byte Mul(int c, int a)
    {
        int t = c * a + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    private static bool Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> prev)
    {
        const int bpp = 4;
        bool top = prev.IsEmpty;
        switch (filter)
        {
            case 0: return true;
            case 1:
                for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp];
                return true;
            case 2:
                if (top) return true;
                for (int i = 0; i < row.Length; i++) row[i] += prev[i];
                return true;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= bpp ? row[i - bpp] : 0, up = top ? 0 : prev[i];
                    row[i] += (byte)((left + up) >> 1);
                }
                return true;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = top ? 0 : prev[i], c = i >= bpp && !top ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                return true;
            default: return false;
        }
    }
}
