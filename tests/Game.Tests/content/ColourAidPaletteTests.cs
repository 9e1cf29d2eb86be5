/*
 * Measures how far apart the two kinds' colours look, with and without the colour aid. A colour is
 * decoded to linear RGB, passed through the chosen vision filter and converted to CIELAB, where
 * plain distance stands for visible difference. The filter works on linear values, so the decoding
 * has to come first.
 */
using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;

namespace Vexa.Tests.content;

/// <summary>
/// The two kinds' colours seen through simulations of red-blind (protanopia) and green-blind (deuteranopia) vision
/// (the full-severity matrices of Machado, Oliveira and Fernandes, 2009, applied in linear RGB), compared as CIELAB
/// colour differences.
/// </summary>
public sealed class ColourAidPaletteTests
{
    /// <summary>
    /// The weights in each row add up to about 1, so white and greys pass through unchanged.
    /// </summary>
    private static readonly Matrix4x4 Protanopia = Rows(
        0.152286f, 1.052583f, -0.204868f,
        0.114503f, 0.786281f, 0.099216f,
        -0.003882f, -0.048116f, 1.051998f);
    private static readonly Matrix4x4 Deuteranopia = Rows(
        0.367322f, 0.860646f, -0.227968f,
        0.280085f, 0.672501f, 0.047413f,
        -0.011820f, 0.042940f, 0.968881f);

    public static readonly TheoryData<string> Filters = new() { "normal", "protanopia", "deuteranopia" };

    private static Matrix4x4 Rows(float a, float b, float c, float d, float e, float f, float g, float h, float i) =>
        new(a, b, c, 0, d, e, f, 0, g, h, i, 0, 0, 0, 0, 1);

    /// <summary>
    /// Undoes the sRGB curve: 0.5 becomes about 0.214. Values near black use the straight part.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static Vector3 Seen(Color c, string filter)
    {
        var l = new Vector3(Linear(c.R), Linear(c.G), Linear(c.B));
        if (filter == "normal") return l;
        var m = filter == "protanopia" ? Protanopia : Deuteranopia;
        // Multiplied out by hand with the matrix on the left; Vector3.Transform treats the vector
        // as a row and would apply the transpose. Clamping matters because weights can be
        // negative: pure blue through the first matrix gives a red of -0.2.
        return Vector3.Clamp(new Vector3(
            m.M11 * l.X + m.M12 * l.Y + m.M13 * l.Z,
            m.M21 * l.X + m.M22 * l.Y + m.M23 * l.Z,
            m.M31 * l.X + m.M32 * l.Y + m.M33 * l.Z), Vector3.Zero, Vector3.One);
    }

    /// <summary>
    /// The divisors are the white point, so white (1, 1, 1) comes out as lightness 100 with both
    /// colour axes at 0.
    /// </summary>
    private static Vector3 Lab(Vector3 l)
    {
        float x = (0.4124f * l.X + 0.3576f * l.Y + 0.1805f * l.Z) / 0.9505f;
        float y = 0.2126f * l.X + 0.7152f * l.Y + 0.0722f * l.Z;
        float z = (0.0193f * l.X + 0.1192f * l.Y + 0.9505f * l.Z) / 1.089f;
        // The straight piece replaces the cube root near black, where that grows too steep; both
        // give about 0.207 at the joint.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Difference(IReadOnlyList<Color> palette, string filter) =>
        Vector3.Distance(Lab(Seen(palette[0], filter)), Lab(Seen(palette[1], filter)));

    [Theory]
    [MemberData(nameof(Filters))]
    public void With_the_aid_the_two_kinds_stay_far_apart_through_each_filter(string filter)
    {
        // For scale, black and white are 100 apart.
        float d = Difference(KindPalette.Aid, filter);
        Assert.True(d >= 100f, $"kinds {d:0.0} apart through {filter}");
    }

    [Theory]
    [InlineData("protanopia")]
    [InlineData("deuteranopia")]
    public void Without_it_the_usual_green_and_red_lose_most_of_their_difference(string filter)
    {
        float normal = Difference(KindPalette.Usual, "normal"), seen = Difference(KindPalette.Usual, filter);
        Assert.True(seen < normal * 0.35f && seen < Difference(KindPalette.Aid, filter) * 0.3f, $"{seen:0.0} of {normal:0.0}");
    }
}
