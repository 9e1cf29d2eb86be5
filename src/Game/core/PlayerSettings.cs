using Vexa.Engine;

/// <summary>
/// The player's desktop settings, kept in the preference store beside the player record: the two volumes, reduced
/// motion, the colour aid and the interface size (full screen and the window's placement are the window's own,
/// <see cref="WindowPlacement"/>). Every read goes to the store and brings an odd stored value (another type, out of
/// range) back to the nearest allowed one, so a hand-edited or old save never breaks a setting; a save without a key
/// gets its default. Every write flushes.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "_musicVolume";
    public const string EffectsVolumeKey = "_effectsVolume";
    public const string ReducedMotionKey = "_reducedMotion";
    public const string ColourAidKey = "_colourAid";
    public const string InterfaceSizeKey = "_interfaceSize";

    public const int MinInterfaceSize = 80;
    public const int MaxInterfaceSize = 150;

    /// <summary>Music volume in percent, 0 to 100 (default 100).</summary>
    public static int MusicVolume { get => ReadPercent(MusicVolumeKey, 100, 0, 100); set => Write(MusicVolumeKey, Math.Clamp(value, 0, 100)); }

    /// <summary>Volume of the sound effects in percent, 0 to 100 (default 100).</summary>
    public static int EffectsVolume { get => ReadPercent(EffectsVolumeKey, 100, 0, 100); set => Write(EffectsVolumeKey, Math.Clamp(value, 0, 100)); }

    /// <summary>No speed lines and no full-screen flashes (default off).</summary>
    public static bool ReducedMotion { get => ReadSwitch(ReducedMotionKey); set => Write(ReducedMotionKey, value ? 1 : 0); }

    /// <summary>Kinds shown with a shape as well as a colour, in a palette that colour-blind players can tell apart (default off).</summary>
    public static bool ColourAid { get => ReadSwitch(ColourAidKey); set => Write(ColourAidKey, value ? 1 : 0); }

    /// <summary>Size of the screens and the HUD in percent of their natural size, 80 to 150 (default 100).</summary>
    public static int InterfaceSize
    {
        get => ReadPercent(InterfaceSizeKey, 100, MinInterfaceSize, MaxInterfaceSize);
        set => Write(InterfaceSizeKey, Math.Clamp(value, MinInterfaceSize, MaxInterfaceSize));
    }

    /// <summary>Full screen on or off, stored with the window's placement and applied by the window at once.</summary>
    public static bool FullScreen
    {
        get => Screen.FullScreen;
        set
        {
            Screen.FullScreen = value;
            Prefs.SetInt(WindowPlacement.FullScreenKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>Haptics on the gamepad: the player record's switch, also set on the haptics service at once.</summary>
    public static bool Vibration
    {
        get => PlayerData.Vibro;
        set
        {
            PlayerData.Vibro = value;
            // A switch write does not flush by itself; a setting changed on the card is kept at once.
            Prefs.Save();
            var haptics = World.Services.Find<IHaptics>();
            if (haptics != null) haptics.Enabled = value;
        }
    }

    private static int ReadPercent(string key, int fallback, int min, int max)
    {
        if (!Prefs.HasKey(key)) return fallback;
        // A value stored as a float by hand is taken at its nearest whole percent.
        int v = Prefs.GetInt(key, int.MinValue);
        if (v == int.MinValue)
        {
            float f = Prefs.GetFloat(key, float.NaN);
            if (!float.IsFinite(f)) return fallback;
            v = (int)MathF.Round(Math.Clamp(f, -1e6f, 1e6f));
        }
        return Math.Clamp(v, min, max);
    }

    private static bool ReadSwitch(string key) => Prefs.GetInt(key, 0) != 0;

    private static void Write(string key, int value)
    {
        Prefs.SetInt(key, value);
        Prefs.Save();
    }
}
