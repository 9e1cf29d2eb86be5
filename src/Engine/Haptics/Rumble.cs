namespace Vexa.Engine;

/// <summary>A gamepad's two rumble motors, opened for one pad.</summary>
internal interface IRumble : IDisposable
{
    /// <summary>Runs the motors for a time: strong (low-frequency) and weak (high-frequency) strengths, 0 to 1. False when the pad refused.</summary>
    bool Play(float strong, float weak, int milliseconds);

    /// <summary>Stops the motors at once.</summary>
    void Stop();
}

/// <summary>How each kind of pulse feels on a gamepad, and where the rumble of a pad comes from on this system.</summary>
internal static class Rumble
{
    /// <summary>Motor strengths and length of each kind: a light tap, a firmer bump, a longer swell for a win.</summary>
    public static (float strong, float weak, int milliseconds) Of(HapticKind kind) => kind switch
    {
        HapticKind.LightImpact => (0f, 0.45f, 60),
        HapticKind.MediumImpact => (0.45f, 0.6f, 110),
        _ => (0.75f, 0.5f, 260),
    };

    /// <summary>A motor strength, 0 to 1, as the 16-bit level both layers take.</summary>
    public static ushort Level(float v) => (ushort)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * ushort.MaxValue);

    /// <summary>
    /// Opens the rumble of the pad named <paramref name="gamepadName"/>: the Linux input device of that name that
    /// offers rumble, or the first connected XInput pad on Windows; null, with the reason, where there is none.
    /// </summary>
    public static IRumble? Open(string gamepadName, out string why)
    {
        if (OperatingSystem.IsLinux()) return EvdevRumble.Open(gamepadName, out why);
        if (OperatingSystem.IsWindows()) return XInputRumble.Open(out why);
        why = "this system has no rumble layer";
        return null;
    }
}
