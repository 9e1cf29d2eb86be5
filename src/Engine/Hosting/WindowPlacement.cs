namespace Vexa.Engine;

/// <summary>
/// Where the window was and how it was shown when the game last closed: full screen or not, and the windowed
/// position and size, kept in the preference store so that the next run opens the same way. A stored place that
/// is not usable (a size too small or absurdly large, a value of another type) is treated as none.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height)
{
    public const string FullScreenKey = "_fullScreen";
    public const string XKey = "_windowX", YKey = "_windowY", WidthKey = "_windowWidth", HeightKey = "_windowHeight";
    public const int MinWidth = 160, MinHeight = 240, MaxSide = 16384;

    public static bool ReadMode(PreferenceStore prefs) => prefs.GetInt(FullScreenKey, 0) != 0;

    public static void SaveMode(PreferenceStore prefs, bool fullScreen)
    {
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        prefs.Flush();
    }

    /// <summary>The stored windowed place, or null when none was stored or it is not usable.</summary>
    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WidthKey) || !prefs.HasKey(HeightKey)) return null;
        int w = prefs.GetInt(WidthKey, -1), h = prefs.GetInt(HeightKey, -1);
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide) return null;
        int x = Math.Clamp(prefs.GetInt(XKey, 0), -MaxSide, MaxSide), y = Math.Clamp(prefs.GetInt(YKey, 0), -MaxSide, MaxSide);
        return new WindowPlacement(x, y, w, h);
    }

    public static void Save(PreferenceStore prefs, WindowPlacement place, bool fullScreen)
    {
        prefs.SetInt(XKey, place.X);
        prefs.SetInt(YKey, place.Y);
        prefs.SetInt(WidthKey, Math.Clamp(place.Width, MinWidth, MaxSide));
        prefs.SetInt(HeightKey, Math.Clamp(place.Height, MinHeight, MaxSide));
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        prefs.Flush();
    }
}
