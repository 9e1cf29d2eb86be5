using System.Globalization;
using Vexa.Engine;

/// <summary>
/// The lasting skin record: which of the twelve skins are unlocked, which one is worn, and which locked one is
/// reserved as the next progress prize with its progress in percent. Skins are numbered 0 to 11.
/// </summary>
public static class PlayerSkin
{
    public const int SkinsCount = 12;
    public const string OpenKeyFormat = "OpenSkinIdx{0}";

    // The wrappers read the store in use at every access and cache nothing, so one set serves every store.
    private static readonly IntPrefs _skinIndx = new("_skinIndx", -1);
    private static readonly IntPrefs _lockSkinIndx = new("_lockSkinIndx", 0);
    private static readonly IntPrefs _lockSkinRate = new("_lockSkinRate", 0);

    /// <summary>The worn skin; -1 is none.</summary>
    public static int SkinIndx { get => _skinIndx.Value; set => _skinIndx.Value = value; }
    /// <summary>The locked skin reserved as the next progress prize; -1 when none is left.</summary>
    public static int LockSkinIndx { get => _lockSkinIndx.Value; set => _lockSkinIndx.Value = value; }
    /// <summary>Progress toward the reserved prize in percent; 100 or more can be claimed.</summary>
    public static int LockSkinRate { get => _lockSkinRate.Value; set => _lockSkinRate.Value = value; }

    public static string OpenKey(int indx) => string.Format(CultureInfo.InvariantCulture, OpenKeyFormat, indx);

    /// <summary>Unlocks a skin. Not flushed here: callers select the skin right after, which flushes.</summary>
    public static void Open(int indx) => Prefs.SetInt(OpenKey(indx), 1);

    /// <summary>Only a stored 1 counts as unlocked.</summary>
    public static bool IsOpened(int indx)
    {
        string key = OpenKey(indx);
        return Prefs.HasKey(key) && Prefs.GetInt(key, 0) == 1;
    }

    public static int NoOpenCount()
    {
        int n = 0;
        for (int i = 0; i < SkinsCount; i++) if (!IsOpened(i)) n++;
        return n;
    }

    public static bool HaveNoOpen => NoOpenCount() > 0;

    /// <summary>The locked skins other than the reserved prize, lowest first.</summary>
    public static List<int> NotOpenedSkins()
    {
        int reserved = LockSkinIndx;
        var list = new List<int>();
        for (int i = 0; i < SkinsCount; i++)
            if (!IsOpened(i) && i != reserved) list.Add(i);
        return list;
    }

    /// <summary>
    /// A reserved prize that got opened some other way is moved to the next locked skin with the progress kept,
    /// or cleared when no locked skin is left, so an opened skin is never offered as the prize.
    /// </summary>
    public static void DropOpenedPrize()
    {
        int reserved = LockSkinIndx;
        if (reserved < 0 || !IsOpened(reserved)) return;
        var list = NotOpenedSkins();
        LockSkinIndx = list.Count > 0 ? list[0] : -1;
    }

    /// <summary>Starts a new prize at 0 percent: the lowest locked skin other than the old prize, or -1.</summary>
    public static void ReserveSkinByPrize()
    {
        LockSkinRate = 0;
        var list = NotOpenedSkins();
        LockSkinIndx = list.Count > 0 ? list[0] : -1;
    }
}
