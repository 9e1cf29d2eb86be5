using Vexa.Engine;

public sealed partial class GameSettings
{
    public UpgradableSkins skins = new();
    public UpgradableTrails trails = new();

    public static UpgradableSkins Skins => Live.skins;
    public static UpgradableTrails Trails => Live.trails;

    /// <summary>
    /// The first skin and the first trail are always owned: each is marked open under its own name when it
    /// is not open yet. This is the item's name flag, not the skin record's unlock key.
    /// </summary>
    partial void OnSkinsAndTrailsStartUp()
    {
        if (skins.Skins.Count > 0 && !skins.Skins[0].IsOpen) skins.Skins[0].IsOpen = true;
        if (trails.Trails.Count > 0 && !trails.Trails[0].IsOpen) trails.Trails[0].IsOpen = true;
    }

    /// <summary>The authored skin with this index, or null when the list has none (the picture is then left as authored).</summary>
    public static UpgadableSkin? SkinAt(int indx)
    {
        var list = instance?.skins.Skins;
        return list != null && indx >= 0 && indx < list.Count ? list[indx] : null;
    }
}
