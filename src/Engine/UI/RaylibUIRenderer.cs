/*
 * Paints the UI once per frame: Render goes through the canvases back to front, lets
 * UILayout.Collect list each one's elements, and hands images to DrawImage and texts to DrawText.
 * Rectangles arrive in pixels with a bottom-left origin and are turned to raylib's top-left origin
 * only at the draw calls, using the screen height that Render stores first. Text goes through
 * LinesOf, which keeps split and encoded lines per Text between frames. PrepareFonts runs before
 * construction, and the constructor waits for its result. DrawText also records where glyphs
 * landed in DrawnTextInk, which UI.LayoutSnapshot reads.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vexa.Engine;

/// <summary>Draws canvases with raylib: images (fill, rounded corners), text with a system font. Window host only.</summary>
internal sealed unsafe class RaylibUIRenderer : IDisposable
{
    // Clips to a rounded rectangle given in window pixels (origin bottom-left, like gl_FragCoord).
    private const string RoundedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 rect;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            vec2 halfSize = rect.zw * 0.5;
            vec2 q = abs(gl_FragCoord.xy - (rect.xy + halfSize)) - (halfSize - vec2(radius));
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - radius;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb, c.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private readonly GpuResources _gpu;
    private readonly Shader _rounded;
    private readonly int _locRect, _locRadius;
    private readonly Font _regular, _bold;
    /// <summary>
    /// True only for a font uploaded here; raylib's default font and a bold that merely shares the
    /// regular one stay false, so Dispose does not unload them.
    /// </summary>
    private readonly bool _ownRegular, _ownBold;
    private readonly List<UIElementEntry> _entries = new();
    /// <summary>
    /// Scratch for LinesOf, emptied before and after use; the cached lines live in TextLines.
    /// </summary>
    private readonly List<string> _lines = new();
    private int _screenHeight;
    private EngineSystems? _sys;

    /// <summary>The regular and bold system fonts, found and laid out on a worker thread while the window opens.</summary>
    public static Task<(FontAtlas? regular, FontAtlas? bold)> PrepareFonts() => Task.Run(() =>
    {
        // Characters 32 to 126 and 160 to 255, plus bullet, ellipsis, euro sign and the left and
        // right arrows. A character outside this set has no glyph in the atlas and must be added
        // here.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2022, 0x2026, 0x20AC, 0x2190, 0x2192]).ToArray();
        // Bold is built on a second worker while this one builds the regular font; reading
        // bold.Result then waits for the slower of the two.
        var bold = Task.Run(() => Atlas("sans:bold", codepoints));
        var regular = Atlas("sans", codepoints);
        return (regular, bold.Result);
    });

    private static FontAtlas? Atlas(string pattern, int[] codepoints) =>
        FindFont(pattern) is string path ? FontAtlas.Make(path, 96, codepoints) : null;

    /// <summary>
    /// Blocks on the fonts task if it is still running, and rethrows its failure. Loading the
    /// shader and uploading the fonts need the window's graphics context to exist already.
    /// </summary>
    public RaylibUIRenderer(GpuResources gpu, Logger log, Task<(FontAtlas? regular, FontAtlas? bold)> fonts)
    {
        _gpu = gpu;
        // raylib expects a C string, hence the added zero; the null vertex source makes it use its
        // default vertex shader.
        var fs = System.Text.Encoding.UTF8.GetBytes(RoundedFragment + "\0");
        fixed (byte* f = fs) _rounded = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)f);
        _locRect = Raylib.GetShaderLocation(_rounded, "rect");
        _locRadius = Raylib.GetShaderLocation(_rounded, "radius");
        var (regular, bold) = fonts.Result;
        (_regular, _ownRegular) = Upload(regular);
        (_bold, _ownBold) = Upload(bold);
        if (!_ownRegular) log.Info("No TrueType font found on this system; using the built-in font");
        // With no bold file, bold text is drawn in the regular font. _ownBold stays false, so the
        // shared font is unloaded once.
        if (!_ownBold && _ownRegular) { _bold = _regular; }
        FontName = _ownRegular ? "system" : "built-in";
    }

    public string FontName { get; }

    /// <summary>The font with its mipmaps on the graphics card and trilinear filtering: crisp from small to large sizes.</summary>
    private static (Font font, bool own) Upload(FontAtlas? atlas)
    {
        if (atlas == null) return (Raylib.GetFontDefault(), false);
        var f = atlas.Upload();
        if (!Raylib.IsFontValid(f)) return (Raylib.GetFontDefault(), false);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return (f, true);
    }

    /// <summary>The font file fontconfig picks for a pattern, or null without fontconfig.</summary>
    internal static string? FindFont(string pattern)
    {
        try
        {
            // The format makes fc-match print just the file path, and passing the arguments as a
            // list avoids any quoting.
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            // Only an existing .ttf or .otf file is accepted; another format, such as a .ttc
            // collection, gives null and so leads to the fallback font.
            return p.ExitCode == 0 && file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed, which counts as
            // no font found.
            return null;
        }
    }

    /// <summary>
    /// Clearing the ink first drops texts that are no longer drawn. The canvas list is shared and
    /// refilled by each SortedCanvases call, so nothing inside this loop may call that, or the
    /// enumeration throws.
    /// </summary>
    public void Render(EngineSystems sys, int screenHeight)
    {
        RaylibThread.Check();
        _screenHeight = screenHeight;
        _sys = sys;
        sys.DrawnTextInk.Clear();
        foreach (var canvas in UIEventSystem.SortedCanvases(sys))
        {
            _entries.Clear();
            UILayout.Collect(canvas, _entries);
            foreach (var e in _entries)
            {
                switch (e.Graphic)
                {
                    case Image img: DrawImage(img, e.ScreenRect, e.Scale); break;
                    case Text txt: DrawText(txt, e.ScreenRect, e.Scale); break;
                }
            }
        }
    }

    /// <summary>Window rectangle (top-left origin) of a rectangle with a bottom-left origin.</summary>
    private Rectangle ToWindow(RectF r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private void DrawImage(Image img, RectF rect, float scale)
    {
        var color = img.DrawColor;
        if (color.A <= 0.001f) return;
        rect = img.FitRect(rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var tint = GpuResources.ToRaylib(color);
        // An image without a source samples one texel of the white texture, so it shows as its
        // plain tint.
        Texture2D tex = _gpu.White;
        var src = new RectF(0, 0, 1, 1);
        bool flipped = false;
        if (img.Source is { } s)
        {
            tex = _gpu.GetTexture(s.texture);
            src = s.source;
            flipped = s.texture is RenderTexture;
        }
        // The radius stops at half the shorter side: a 200 by 40 image asking for 30 pixels gets
        // 20, which makes its ends half circles.
        float radius = MathF.Min(img.CornerRadius * scale, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (img.OutlineWidth > 0)
        {
            // raylib wants roundness as a fraction of half the shorter side: radius 10 on a 200 by
            // 40 image is 10 / 20 = 0.5. An outlined image returns here, so its source and fill
            // are not drawn.
            float half = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) * 0.5f);
            Raylib.DrawRectangleRoundedLinesEx(ToWindow(rect), Math.Clamp(radius / half, 0f, 1f), 16, MathF.Max(1f, img.OutlineWidth * scale), tint);
            return;
        }
        bool rounded = radius > 0.5f;
        if (rounded)
        {
            Raylib.BeginShaderMode(_rounded);
            // The shader gets the whole rectangle, not the filled part, so a half-full bar keeps
            // the corners of the full shape. It stays in bottom-left origin to match gl_FragCoord.
            Raylib.SetShaderValue(_rounded, _locRect, new Vector4(rect.X, rect.Y, rect.Width, rect.Height), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_rounded, _locRadius, radius, ShaderUniformDataType.Float);
        }
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
            DrawRadial(img, tex, src, rect, tint, flipped);
        else
        {
            var (r, sr) = img.Type == ImageType.Filled ? CropFill(img, rect, src) : (rect, src);
            if (r.Width > 0 && r.Height > 0)
            {
                var source = new Rectangle(sr.X, sr.Y, sr.Width, sr.Height);
                // Rows of a render texture are stored bottom up: logical rows [y, y + h) are rows [H - y - h, H - y) there.
                if (flipped) source = new Rectangle(sr.X, tex.Height - sr.Y - sr.Height, sr.Width, -sr.Height);
                // The negative height reads the rows backwards: in a render texture 100 rows high,
                // logical rows 10 to 30 come from stored rows 70 to 90.
                Raylib.DrawTexturePro(tex, source, ToWindow(r), Vector2.Zero, 0, tint);
            }
        }
        // Leaving shader mode draws the queued vertices while this image's rect and radius are
        // still set; the next rounded image overwrites both.
        if (rounded) Raylib.EndShaderMode();
    }

    /// <summary>The part of the rectangle and of the source shown by a horizontal or vertical fill.</summary>
    private static (RectF rect, RectF src) CropFill(Image img, RectF r, RectF s)
    {
        // Rectangle and source are cut by the same fraction, so the picture is revealed rather
        // than squeezed. With origin 1, amount 0.25 and width 200, the last 50 pixels show the
        // source's last quarter.
        float f = img.FillAmount;
        if (img.FillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * f, sw = s.Width * f;
            return img.FillOrigin == 1
                ? (new RectF(r.XMax - w, r.Y, w, r.Height), new RectF(s.XMax - sw, s.Y, sw, s.Height))
                : (new RectF(r.X, r.Y, w, r.Height), new RectF(s.X, s.Y, sw, s.Height));
        }
        // Filling from the bottom takes the source's last rows: at 0.25 of an 80-row source, rows
        // 60 to 80.
        float h = r.Height * f, sh = s.Height * f;
        // Source rows run from the top, screen rows from the bottom.
        return img.FillOrigin == 1
            ? (new RectF(r.X, r.YMax - h, r.Width, h), new RectF(s.X, s.Y, s.Width, sh))
            : (new RectF(r.X, r.Y, r.Width, h), new RectF(s.X, s.YMax - sh, s.Width, sh));
    }

    /// <summary>A pie-shaped part of the image from the origin side around the centre.</summary>
    private void DrawRadial(Image img, Texture2D tex, RectF src, RectF rect, RColor tint, bool flipped)
    {
        float amount = img.FillAmount;
        if (amount <= 0) return;
        // Origin 1 starts at the right, 2 at the top, 3 at the left and anything else at the
        // bottom.
        float startDeg = img.FillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }; // angles counter-clockwise from +x
        float sign = img.FillClockwise ? -1 : 1;
        // A full circle takes 64 slices and half takes 32, each 5.625 degrees; small amounts still
        // get 4.
        int steps = Math.Max(4, (int)(64 * amount));
        var c = rect.Center;
        float big = rect.Width + rect.Height;
        // Follows a ray from the centre to the border by taking the nearer of the side and top or
        // bottom crossings. On a 200 by 100 rectangle, 0 degrees gives 100 pixels right, and 45
        // degrees meets the top edge at (50, 50) from the centre. A ray parallel to an edge uses
        // big, which the other distance always undercuts.
        Vector2 Edge(float deg)
        {
            var d = new Vector2(MathF.Cos(deg * Quat.Deg2Rad), MathF.Sin(deg * Quat.Deg2Rad));
            float tx = MathF.Abs(d.X) < 1e-6f ? big : rect.Width * 0.5f / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-6f ? big : rect.Height * 0.5f / MathF.Abs(d.Y);
            return c + d * MathF.Min(tx, ty);
        }
        void V(Vector2 p)
        {
            // v is 0 at the top, as source rows run downward. The divisions rely on DrawImage
            // having turned away empty rectangles.
            float u = (p.X - rect.X) / rect.Width, v = 1 - (p.Y - rect.Y) / rect.Height;
            float tu = (src.X + u * src.Width) / tex.Width, tv = (src.Y + v * src.Height) / tex.Height;
            if (flipped) tv = 1 - tv;
            Rlgl.TexCoord2f(tu, tv);
            Rlgl.Vertex2f(p.X, _screenHeight - p.Y);
        }
        // Culling takes effect when the batch is drawn, not when vertices are queued, so earlier
        // shapes are flushed before it changes and the pie is flushed before it is restored. The
        // pie needs it off because its triangles wind either way, depending on FillClockwise.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.CheckRenderBatchLimit(steps * 3 + 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id); // after Begin: a new draw mode resets the texture
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < steps; i++)
        {
            float a0 = startDeg + sign * 360f * amount * i / steps;
            float a1 = startDeg + sign * 360f * amount * (i + 1) / steps;
            V(c); V(Edge(a0)); V(Edge(a1));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(Text t, RectF rect, float scale)
    {
        if (string.IsNullOrEmpty(t.Content)) return;
        var color = t.DrawColor;
        if (color.A <= 0.001f) return;
        var font = t.Bold ? _bold : _regular;
        float size = MathF.Max(1, t.FontSize * scale);
        float spacing = size * 0.02f;
        var lines = LinesOf(t, font, size, spacing, rect.Width);
        float lineH = size * (1 + t.LineSpacing);
        // The last line adds no gap below it: three lines at size 20 with line spacing 0.2 take 20
        // + 2 * 24 = 68 pixels.
        float blockH = size + lineH * (lines.Count - 1);
        // Relies on the enum's numbering by rows of three: 5 gives row 1, column 2, which is
        // middle right. Reordering the enum would move texts.
        int a = (int)t.Alignment;
        int row = a / 3, col = a % 3;
        // Top of the block in window coordinates (y down).
        float top = _screenHeight - rect.YMax;
        float y0 = row == 0 ? top : row == 1 ? top + (rect.Height - blockH) * 0.5f : top + rect.Height - blockH;
        var tint = GpuResources.ToRaylib(color);
        // If no line has any characters these stay crossed, no ink is recorded, and LayoutSnapshot
        // falls back to the layout box.
        float inkMinX = float.MaxValue, inkMaxX = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length <= 1) continue; // the terminating zero alone
            fixed (byte* p = line)
            {
                var text = (sbyte*)p;
                float w = Raylib.MeasureTextEx(font, text, size, spacing).X;
                float x = col == 0 ? rect.X : col == 1 ? rect.X + (rect.Width - w) * 0.5f : rect.XMax - w;
                inkMinX = MathF.Min(inkMinX, x); inkMaxX = MathF.Max(inkMaxX, x + w);
                // Whole pixels keep the glyphs sharp; the recorded ink keeps the unrounded place.
                var pos = new Vector2(MathF.Round(x), MathF.Round(y0 + i * lineH));
                if (t.Outline is Color oc)
                {
                    // The outline's alpha is multiplied by the text's, so both fade together.
                    var o = GpuResources.ToRaylib(oc.WithAlpha(oc.A * color.A));
                    float d = MathF.Max(1, size * 0.05f);
                    // The outline is eight copies shifted 45 degrees apart, drawn before the text
                    // so that it lies on top.
                    for (int k = 0; k < 8; k++)
                    {
                        float ang = k * MathF.PI / 4;
                        Raylib.DrawTextEx(font, text, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * d, size, spacing, o);
                    }
                }
                Raylib.DrawTextEx(font, text, pos, size, spacing, tint);
            }
        }
        // Where the glyphs landed (origin bottom-left), for layout checks.
        if (inkMaxX > inkMinX && _sys != null)
            _sys.DrawnTextInk[t] = new RectF(inkMinX, _screenHeight - (y0 + blockH), inkMaxX - inkMinX, blockH);
    }

    /// <summary>A text's lines as zero-terminated UTF-8, remade only when its content (or, when it wraps, its size or width) changes.</summary>
    private sealed class TextLines
    {
        public string? Content;
        public bool Wrapped;
        public uint FontTexture;
        public float Size, Spacing, Width;
        public readonly List<byte[]> Lines = new();
    }

    /// <summary>
    /// Keys are held weakly, so a cached entry does not keep its Text alive and goes when the Text
    /// is collected.
    /// </summary>
    private readonly ConditionalWeakTable<Text, TextLines> _textLines = new();

    /// <summary>
    /// Returns the cache's own list, refilled in place on a later change, so callers must only read
    /// it.
    /// </summary>
    private List<byte[]> LinesOf(Text t, Font font, float size, float spacing, float width)
    {
        var c = _textLines.GetValue(t, static _ => new TextLines());
        string content = t.Content;
        // Without wrapping, lines depend on the content alone, so a text whose size is animated
        // reuses them; with wrapping, any change in font, size, spacing or width needs new breaks.
        if (c.Content == content && c.Wrapped == t.WordWrap
            && (!t.WordWrap || (c.FontTexture == font.Texture.Id && c.Size == size && c.Spacing == spacing && c.Width == width)))
            return c.Lines;
        c.Content = content; c.Wrapped = t.WordWrap; c.FontTexture = font.Texture.Id; c.Size = size; c.Spacing = spacing; c.Width = width;
        _lines.Clear();
        // Empty lines are kept as a lone zero byte; DrawText skips them but still counts their
        // height.
        foreach (var raw in content.Replace("\r", "").Split('\n'))
        {
            if (!t.WordWrap) { _lines.Add(raw); continue; }
            Wrap(raw, font, size, spacing, width, _lines);
        }
        c.Lines.Clear();
        foreach (var line in _lines)
        {
            // New arrays are zeroed, so the extra byte is already the terminator.
            var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(line) + 1];
            System.Text.Encoding.UTF8.GetBytes(line, bytes);
            c.Lines.Add(bytes);
        }
        _lines.Clear();
        return c.Lines;
    }

    /// <summary>
    /// Breaks greedily at spaces. A single word wider than the box gets its own line and sticks
    /// out, since words are not split; spaces at the start of a paragraph are dropped.
    /// </summary>
    private static void Wrap(string text, Font font, float size, float spacing, float width, List<string> into)
    {
        var words = text.Split(' ');
        string current = "";
        foreach (var w in words)
        {
            string candidate = current.Length == 0 ? w : current + " " + w;
            if (current.Length > 0 && Raylib.MeasureTextEx(font, candidate, size, spacing).X > width)
            {
                into.Add(current);
                current = w;
            }
            else current = candidate;
        }
        // Runs for empty text too, so a blank paragraph still gives one line.
        into.Add(current);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_rounded);
        if (_ownRegular) Raylib.UnloadFont(_regular);
        // The texture check keeps a font shared by both weights from being unloaded twice.
        if (_ownBold && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
    }
}
