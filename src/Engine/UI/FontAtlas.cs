using Raylib_cs;

namespace Vexa.Engine;

/// <summary>
/// A TrueType font laid out into a glyph atlas with its whole mipmap chain, made on the processor (any thread, no
/// window needed) so that the window only uploads it: the same glyphs, rectangles and padding the window library's
/// own loader gives, with each smaller level the average of the 2x2 texels above it.
/// </summary>
internal sealed unsafe class FontAtlas
{
    /// <summary>Space around each glyph in the atlas, as the window library's loader leaves it.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count, _size, _width, _height, _levels;
    private readonly byte[] _pixels; // gray-alpha, every level one after the other

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int count, int size, int width, int height, int levels, byte[] pixels)
    {
        _glyphs = glyphs; _recs = recs; _count = count; _size = size; _width = width; _height = height; _levels = levels; _pixels = pixels;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of the font file at <paramref name="size"/> pixels; null when the file gives no glyphs.</summary>
    public static FontAtlas? Make(string path, int size, int[] codepoints)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(f, file.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph keeps its own picture cut from the atlas, as the library's loader leaves it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        int w = atlas.Width, h = atlas.Height;
        int levels = 1 + (int)Math.Floor(Math.Log(Math.Max(w, h)) / Math.Log(2));
        long total = 0;
        for (int l = 0, lw = w, lh = h; l < levels; l++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * 2;
        var pixels = new byte[total];
        new ReadOnlySpan<byte>(atlas.Data, w * h * 2).CopyTo(pixels);
        Raylib.UnloadImage(atlas);
        int at = 0;
        for (int l = 1, sw = w, sh = h; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2), next = at + sw * sh * 2;
            HalfDown(pixels.AsSpan(at, sw * sh * 2), sw, sh, pixels.AsSpan(next, dw * dh * 2), dw, dh);
            at = next; sw = dw; sh = dh;
        }
        return new FontAtlas(glyphs, recs, codepoints.Length, size, w, h, levels, pixels);
    }

    /// <summary>One mipmap step of a two-channel image: each texel the rounded mean of the (up to) 2x2 texels it covers.</summary>
    private static void HalfDown(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                for (int c = 0; c < 2; c++)
                {
                    int sum = src[(y0 * sw + x0) * 2 + c] + src[(y0 * sw + x1) * 2 + c] + src[(y1 * sw + x0) * 2 + c] + src[(y1 * sw + x1) * 2 + c];
                    dst[(y * dw + x) * 2 + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }

    /// <summary>Uploads the atlas with its mipmaps (window thread, window open) and hands the glyphs to the font, once.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("font atlas already uploaded");
        RaylibThread.Check();
        uint id;
        fixed (byte* p = _pixels) id = Rlgl.LoadTexture(p, _width, _height, PixelFormat.UncompressedGrayAlpha, _levels);
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = new Texture2D { Id = id, Width = _width, Height = _height, Mipmaps = _levels, Format = PixelFormat.UncompressedGrayAlpha },
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null; _recs = null;
        return font;
    }
}
