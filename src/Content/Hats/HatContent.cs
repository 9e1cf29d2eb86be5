using Vexa.Engine;

namespace Vexa.Content.Hats;

/// <summary>The authored skin and trail collections: the twelve hats with their pictures, and the trail looks.</summary>
public static class HatContent
{
    /// <summary>Trail looks by name; the first is owned from the start.</summary>
    public static readonly IReadOnlyList<(string name, Color color)> TrailLooks =
    [
        ("TrailSparks", Color.FromHex("#FFB13B")),
        ("TrailSmoke", Color.FromHex("#C8CCD4")),
        ("TrailNeon", Color.FromHex("#3FF3FF")),
    ];

    // The pictures of one runtime (drawn when it draws its frames, placeholders otherwise).
    private sealed class Pictures
    {
        public HatPicture[]? _all;
    }

    /// <summary>Gives the settings their skins and trails. The hat pictures are made once per engine runtime.</summary>
    public static void Author(GameSettings settings)
    {
        var runtime = settings.GameObject.Runtime;
        var pictures = runtime.State.Get<Pictures>()._all ??= HatPictures.Make(runtime);
        var skins = new UpgradableSkins();
        for (int i = 0; i < HatModels.Count; i++)
        {
            var p = pictures[i];
            skins.skins.Add(new UpgadableSkin
            {
                _name = HatModels.All[i].Name,
                _itemShopIcon = p.Shop,
                _itemPreviewIcon = p.Preview,
                _frameIcon = p.Frame,
            });
        }
        var trails = new UpgradableTrails();
        foreach (var (name, color) in TrailLooks)
        {
            var icon = Texture.Create(HatPictures.PlaceholderSize, 16, (x, _) => color.WithAlpha(x / (float)HatPictures.PlaceholderSize), name);
            trails.trails.Add(new UpgradebleTrail { _name = name, _itemShopIcon = icon, _itemPreviewIcon = icon });
        }
        settings.skins = skins;
        settings.trails = trails;
    }
}
