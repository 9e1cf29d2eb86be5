namespace Vexa.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }

/// <summary>
/// An RGBA image held as bytes (rows from the top, 4 bytes a pixel). Made in code or loaded by the host;
/// the window host uploads it on first use and again after <see cref="Apply"/>.
/// </summary>
public class Texture
{
    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"texture {name} must have a positive size, not {width}x{height}");
        Width = width; Height = height; Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>For render textures, whose pixels live on the GPU only.</summary>
    private protected Texture(int width, int height, string name, bool gpuOnly)
    {
        _ = gpuOnly;
        Width = width; Height = height; Name = name;
        Pixels = [];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;
    /// <summary>Repeat the texture outside [0, 1] (else clamp).</summary>
    public bool Repeat { get; set; }
    /// <summary>Bumped by <see cref="Apply"/>; the host re-uploads changed pixels.</summary>
    public int Version { get; private set; }

    /// <summary>Sets pixel (x, y), y counted from the top row.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8; Pixels[i + 1] = c.G8; Pixels[i + 2] = c.B8; Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1); y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        Apply();
    }

    /// <summary>Copies RGBA bytes (rows from the top) into the texture and marks it changed.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Pixels.Length) throw new ArgumentException($"texture {Name}: {rgba.Length} bytes given, {Pixels.Length} expected");
        rgba.CopyTo(Pixels);
        Apply();
    }

    public void Apply() => Version++;

    /// <summary>A texture whose pixels come from a function of (x, y), y from the top.</summary>
    public static Texture Create(int width, int height, Func<int, int, Color> pixel, string name = "Texture")
    {
        var t = new Texture(width, height, name);
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    public static Texture Solid(Color c, int size = 4, string name = "Solid") => Create(size, size, (_, _) => c, name);

    /// <summary>A soft round spot, white with alpha falling to zero at the edge (particles, blob shadows).</summary>
    public static Texture SoftDisc(int size = 64, float hardness = 0.3f, string name = "SoftDisc") =>
        Create(size, size, (x, y) =>
        {
            float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = d >= 1 ? 0 : d <= hardness ? 1 : 1 - (d - hardness) / (1 - hardness);
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        }, name);

    public override string ToString() => $"{Name} ({Width}x{Height})";
}

/// <summary>A texture a camera draws into on the GPU (icons of models drawn at start-up).</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(width, height, name, gpuOnly: true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"render texture {name} must have a positive size, not {width}x{height}");
    }

    /// <summary>Counts the frames drawn into it (the host increments it after each draw).</summary>
    public int FramesRendered { get; internal set; }
}

/// <summary>A rectangle of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    private Sprite(Texture texture, RectF rect, System.Numerics.Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture; Rect = rect; Pivot = pivot; PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    /// <summary>The sprite's pixels in the texture: x from the left, y from the top.</summary>
    public RectF Rect { get; }
    /// <summary>Pivot as a fraction of the rectangle, (0.5, 0.5) is the centre.</summary>
    public System.Numerics.Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public System.Numerics.Vector2 SizeInUnits => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public static Sprite Create(Texture texture, RectF rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0) throw new ArgumentException("pixels per unit must be positive");
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture, pivot at the centre, 100 pixels a unit.</summary>
    public static Sprite Create(Texture texture) =>
        Create(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f));
}

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Min => new(X, Y);
    public System.Numerics.Vector2 Max => new(XMax, YMax);
    public System.Numerics.Vector2 Size => new(Width, Height);
    public System.Numerics.Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public static RectF FromMinMax(System.Numerics.Vector2 min, System.Numerics.Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
