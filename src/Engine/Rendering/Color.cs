/*
 * Stores a colour as four floats and converts it to and from hex text and 8-bit channels. FromHex
 * relies on TryParseHex, which unpacks the digits through FromBytes; ToHex goes the other way,
 * rounding each channel in ToByte. The operators do not clamp their channels, so a product may
 * leave 0..1 until it is read as bytes.
 */
using System.Globalization;

namespace Vexa.Engine;

/// <summary>Linear RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Orange = new(1f, 0.55f, 0f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Gray or it would copy a
    /// zeroed colour.
    /// </summary>
    public static readonly Color Grey = Gray;
    public static readonly Color DarkGray = new(0.25f, 0.25f, 0.25f);
    public static readonly Color LightGray = new(0.78f, 0.78f, 0.78f);
    public static readonly Color SkyBlue = new(0.53f, 0.78f, 0.96f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "RRGGBB" or "RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"'{hex}' is not a colour in #RRGGBB or #RRGGBBAA form");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        // Assigned before the checks, so a failed parse hands back white.
        color = White;
        if (string.IsNullOrEmpty(hex)) return false;
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits carry no alpha, so they move up one byte and gain FF: FF8000 becomes
        // FF8000FF, read below from the top byte down.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Scales alpha as well: White * 0.5f is also half transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Clamps after rounding, so 1.2 gives 306 and then 255, and a negative channel gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public string ToHex() => $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}";
    public override string ToString() => ToHex();
}
