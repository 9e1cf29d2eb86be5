using System.Numerics;

namespace Vexa.Engine;

/// <summary>A drawable UI element on an object with a <see cref="UIRect"/>.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Takes pointer events; when false, pointers fall through to what lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by a button's pressed or disabled look.</summary>
    internal Color Tint = Color.White;

    public Color DrawColor => Color * Tint;
    public UIRect? Rect => GetComponent<UIRect>();
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A UI image: a sprite or a whole texture tinted by its colour, or a plain colour without either.
/// Filled images show only <see cref="FillAmount"/> of themselves; rounded corners clip the image.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    /// <summary>A texture drawn whole (when no sprite is set): raw images, video frames, render textures.</summary>
    public Texture? Texture { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    private float _fill = 1f;
    public float FillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }
    /// <summary>Corner radius in reference units.</summary>
    public float CornerRadius { get; set; }
    /// <summary>When above 0, only the rounded outline is drawn, this thick (reference units), and the inside stays clear.</summary>
    public float OutlineWidth { get; set; }
    /// <summary>Fits the picture inside the rectangle keeping its width-to-height ratio.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The texture drawn and its source rectangle in pixels (x from the left, y from the top).</summary>
    public (Texture texture, RectF source)? Source
    {
        get
        {
            if (Sprite != null) return (Sprite.Texture, Sprite.Rect);
            if (Texture != null) return (Texture, new RectF(0, 0, Texture.Width, Texture.Height));
            return null;
        }
    }

    /// <summary>The rectangle actually covered inside <paramref name="rect"/> once the aspect is kept.</summary>
    public RectF FitRect(RectF rect)
    {
        if (!PreserveAspect || Source is not { } src || src.source.Height <= 0 || rect.Height <= 0) return rect;
        float ar = src.source.Width / src.source.Height;
        if (rect.Width / rect.Height > ar)
        {
            float w = rect.Height * ar;
            return new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y, w, rect.Height);
        }
        float h = rect.Width / ar;
        return new RectF(rect.X, rect.Y + (rect.Height - h) * 0.5f, rect.Width, h);
    }
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label in the system's sans font (the built-in font when none is found).</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    /// <summary>The text shown; "\n" breaks lines.</summary>
    public string Content { get; set; } = "";
    /// <summary>Font size in reference units (the height of a line).</summary>
    public float FontSize { get; set; } = 48f;
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Breaks lines at spaces to fit the rectangle's width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Extra line spacing as a fraction of the font size.</summary>
    public float LineSpacing { get; set; } = 0.15f;
    /// <summary>Optional outline colour drawn around the glyphs.</summary>
    public Color? Outline { get; set; }
}
