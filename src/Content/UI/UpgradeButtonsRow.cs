using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI;

/// <summary>
/// The start screen's two upgrade buttons, speed and boost, side by side: each shows its next level and
/// either its price in coins or, when the balance falls short, the video badge.
/// </summary>
public static class UpgradeButtonsRow
{
    public static readonly Vector2 ButtonSize = new(330, 240);

    /// <summary>Fills <paramref name="row"/> (a 700 x 250 rectangle) with the two buttons.</summary>
    public static (SpeedUpgradeUI speed, BoostUpgradeUI boost) Build(GameObject row)
    {
        var speed = UpgradeButton<SpeedUpgradeUI>(row, UINames.SpeedUpgrade, new Vector2(-185, 0), Blue, UIIcons.Bolt, "SPEED");
        var boost = UpgradeButton<BoostUpgradeUI>(row, UINames.BoostUpgrade, new Vector2(185, 0), Purple, UIIcons.Timer, "BOOST");
        return (speed, boost);
    }

    private static T UpgradeButton<T>(GameObject row, string name, Vector2 position, Color color, Sprite icon, string caption)
        where T : UpgradeButtonUI, new()
    {
        var button = ChunkyButton(name, row, Center, position, ButtonSize, color, "", 0, null);
        var face = button.Transform.Find(UINames.ButtonFace)!.GameObject;

        Icon("Icon", face, icon, TopLeft, new Vector2(62, -60), 86, Gold);
        Label("Caption", face, caption, 52, TopLeft, new Vector2(205, -48), new Vector2(230, 64), outline: Shade(color, 0.45f));
        Label("LevelCaption", face, "LVL", 34, TopLeft, new Vector2(160, -104), new Vector2(90, 44), new Color(1, 1, 1, 0.8f),
            align: TextAlignment.MiddleRight);
        var level = Label("Level", face, "1", 42, TopLeft, new Vector2(238, -104), new Vector2(70, 48), outline: Shade(color, 0.45f),
            align: TextAlignment.MiddleLeft);

        // Bought with coins: a coin and the price.
        var byCoins = Centered("ByCoins", face, Bottom, new Vector2(0, 58), new Vector2(290, 86));
        Paint(byCoins, Shade(color, 0.55f), 43);
        Icon("Coin", byCoins, UIIcons.Coin, Left, new Vector2(46, 0), 70);
        var price = Label("Price", byCoins, "0", 50, Center, new Vector2(30, 0), new Vector2(200, 80), Gold, outline: Ink);

        // Earned with a video: the play badge.
        var byAds = Centered("ByAds", face, Bottom, new Vector2(0, 58), new Vector2(290, 86));
        Paint(byAds, Orange, 43);
        Icon("Play", byAds, UIIcons.Play, Left, new Vector2(48, 0), 62);
        Label("Text", byAds, "VIDEO", 48, Center, new Vector2(30, 0), new Vector2(200, 80), outline: Shade(Orange, 0.45f));
        byAds.SetActive(false);

        return button.GameObject.AddComponent<T>(u =>
        {
            u.upgradeButton = button;
            u.upgradeLevel = level;
            u.upgradePrice = price;
            u.byAds = byAds;
            u.byCoins = byCoins;
        });
    }
}
