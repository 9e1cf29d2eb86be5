/*
 * Turns a PNG into a flat RGBA array so that tests can look at single pixels of a screenshot. Read
 * walks the chunks, joins the IDAT bodies into one zlib stream and inflates it. It then rebuilds
 * the rows from the top down, since a row's filter may lean on the row above, and widens RGB to
 * four bytes a pixel. The indexer reads from the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vexa.EndToEnd;

/// <summary>Reads 8-bit RGB or RGBA PNG files (what the app's screenshots are) into RGBA pixels.</summary>
internal sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; private init; } = [];

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        // x must stay below Width, because a larger one lands in the next row. In a 540 wide
        // picture, pixel (495, 100) starts at byte (100 * 540 + 495) * 4 = 217980.
        get { int i = (y * Width + x) * 4; return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]); }
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P') throw new InvalidDataException("not a PNG file");
        int pos = 8, w = 0, h = 0, colorType = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body); h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNG files are read");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body. IHDR at 8 with its 13
            // byte body puts the next chunk at 33.
            pos += 12 + len;
        }
        int bpp = colorType switch { 6 => 4, 2 => 3, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * bpp;
        // The first row has none above it, so prev starts as zeros.
        var cur = new byte[stride]; var prev = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // One filter byte stands before each row, hence stride + 1.
            int f = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int pred = f switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The sum wraps at 256: 250 + 10 gives 4.
                cur[i] = (byte)(cur[i] + pred);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                rgba[o] = cur[x * bpp]; rgba[o + 1] = cur[x * bpp + 1]; rgba[o + 2] = cur[x * bpp + 2];
                rgba[o + 3] = bpp == 4 ? cur[x * bpp + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return new Png { Width = w, Height = h, Pixels = rgba };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b. With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2
        // and 6, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
