/*
 * Maps a tween's progress to an eased value with one formula per named curve. Evaluation clamps
 * the time, resolves the unset name to the default curve, then picks the formula in a switch.
 * Bounce curves are mirrored or halved from one out-bounce function, and flash curves feed a
 * warped time into one triangle wave. Nothing is cached: the default is read at each call that
 * needs it, so changing it affects later evaluations. A name added to the enum without its own
 * case runs as linear.
 */
namespace Vexa.Engine;

/// <summary>Easing curves by their standard names. <see cref="Unset"/> means <see cref="Tween.DefaultEase"/>.</summary>
public enum Ease
{
    /// <summary>
    /// Being the zero value, this is what an uninitialised Ease field holds.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Blinks between start and end: up, down, up, down, up, in five equal linear strokes.</summary>
    Flash,
    /// <summary><see cref="Flash"/> with strokes that speed up (in-quad timing).</summary>
    InFlash,
    /// <summary><see cref="Flash"/> with strokes that slow down (out-quad timing).</summary>
    OutFlash,
    /// <summary><see cref="Flash"/> with in-out-quad timing.</summary>
    InOutFlash,
}

/// <summary>Evaluates easing curves: 0 at the start, 1 at the end (elastic and back curves overshoot between).</summary>
public static class Easing
{
    /// <summary>
    /// Sets how far the back curves overshoot: InBack dips to about -0.1 near t = 0.42, and OutBack
    /// mirrors that to 1.1.
    /// </summary>
    private const float C1 = 1.70158f;
    /// <summary>
    /// The larger factor offsets the halving in InOutBack, so its dip also reaches about -0.1.
    /// </summary>
    private const float C2 = C1 * 1.525f;
    /// <summary>
    /// One more than C1, so InBack ends at C3 - C1 = 1.
    /// </summary>
    private const float C3 = C1 + 1f;
    /// <summary>
    /// Multiplied by 10t, this gives one oscillation per 0.3 of the duration.
    /// </summary>
    private const float C4 = 2f * MathF.PI / 3f;
    private const float C5 = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Must stay odd: only then is the last stroke a rising one that ends at 1.
    /// </summary>
    private const int FlashStrokes = 5;

    /// <summary>Value of the curve at <paramref name="t"/>, clamped to [0, 1]; <see cref="Ease.Unset"/> uses <see cref="Tween.DefaultEase"/>.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact tests against 0 and 1 and the square roots below rely on this range.
        t = t <= 0f ? 0f : t >= 1f ? 1f : t;
        // The default may itself be Unset, in which case OutQuad is used.
        if (ease == Ease.Unset) ease = Tween.DefaultEase == Ease.Unset ? Ease.OutQuad : Tween.DefaultEase;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // In-out power curves scale the in curve by 2^(n-1) and mirror it, so both halves meet
            // at 0.5; here t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;
            // The power alone would start at 2^-10, about 0.001, rather than 0.
            case Ease.InExpo: return t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InElastic:
                if (t == 0f || t == 1f) return t;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * C4);
            case Ease.OutElastic:
                // Without this exit the curve would end near 1.0005, as the decayed sine is not
                // zero at t = 1.
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * C4) + 1f;
            case Ease.InOutElastic:
                if (t == 0f || t == 1f) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * C5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * C5) / 2f + 1f;
            case Ease.InBack: return C3 * t * t * t - C1 * t * t;
            case Ease.OutBack: return 1f + C3 * Pow(t - 1f, 3) + C1 * Pow(t - 1f, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((C2 + 1f) * 2f * t - C2) / 2f
                    : (Pow(2f * t - 2f, 2) * ((C2 + 1f) * (t * 2f - 2f) + C2) + 2f) / 2f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return FlashWave(t);
            case Ease.InFlash: return FlashWave(t * t);
            case Ease.OutFlash: return FlashWave(1f - (1f - t) * (1f - t));
            case Ease.InOutFlash: return FlashWave(t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f);
            default: return t;
        }
    }

    /// <summary>
    /// Repeated multiplication keeps the sign of a negative base, which OutBack needs when it cubes
    /// t - 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Four arcs of one parabola, each shifted to its own centre and raised so that neighbours meet
    /// at 1. Since n1 equals d1 squared, the first arc reaches 1 at t = 1/d1; the second bottoms
    /// out at 0.75.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }

    // A triangle wave of an odd number of strokes: 0 → 1 → 0 → ... → 1.
    private static float FlashWave(float x)
    {
        float s = x * FlashStrokes;
        // At x = 1, s is 5 and the cap keeps stroke 4, so local is 1 and the wave ends at 1.
        int stroke = Math.Min((int)s, FlashStrokes - 1);
        float local = s - stroke;
        // Even strokes rise and odd ones fall: x = 0.25 gives s = 1.25, stroke 1, local 0.25 and a
        // result of 0.75.
        return (stroke & 1) == 0 ? local : 1f - local;
    }
}
