using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The garage: the worn hat on the car, two pages of six hats (locked ones behind a padlock), page arrows,
/// and a random hat for coins at a rising price or for a video.
/// </summary>
public static class GarageScreen
{
    public const string VideoPlacement = "garage_random_skin";

    /// <summary>Path of skin <paramref name="skin"/>'s icon below the screen: Card/Face/Pages/PageN/SlotK/Icon.</summary>
    public static string IconPath(int skin) => $"Card/Face/{UINames.SkinPages}/Page{skin / 6 + 1}/Slot{skin % 6}/Icon";

    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.Garage, root);
        var dialog = screen.AddComponent<SkinsDialog>();
        Backdrop(screen, new Color(0.05f, 0.06f, 0.14f, 0.9f));
        var card = CardPanel(UINames.Card, screen, new Vector2(0, -20), new Vector2(980, 1680));
        Ribbon(card, "GARAGE", Purple);
        // In a landscape window a wide card: the car on the left over the random hat, the hats on the right.
        InLandscape(Rim(card), new Vector2(0, -20), new Vector2(1860, 1000), fitMargin: 90);
        var close = RoundButton(UINames.CloseButton, card, TopRight, new Vector2(-90, -200), 120, Red, UIIcons.Close, ui.OnGarageExit);
        InLandscape(close.GameObject, new Vector2(-90, -140));
        var balance = CoinPill("Coins", card, TopLeft, new Vector2(210, -200), 320);
        balance.AddComponent<CoinsToTextUI>();
        InLandscape(Rim(balance), new Vector2(210, -150));

        // The worn hat on the car, in front of softly pulsing rays.
        var stage = Centered("Stage", card, Top, new Vector2(0, -520), new Vector2(640, 440));
        InLandscape(stage, new Vector2(-440, -440));
        Paint(stage, Pill, 60);
        // The glow spills a little past the stage, even at the top of its pulse never onto the balance or the hats.
        var rays = Centered("Rays", stage, Center, Vector2.Zero, new Vector2(470));
        Paint(rays, Purple.WithAlpha(0.55f), sprite: RoomIcons.Rays);
        Pulse(rays, 0.94f, 1.06f, 3f);
        // The landscape card is shorter: there it keeps clear of the balance and the caption.
        InLandscape(rays, Vector2.Zero, new Vector2(430));
        var preview = Centered(UINames.SkinPreview, stage, Center, new Vector2(0, 0), new Vector2(430));
        Paint(preview, Color.White, sprite: UIIcons.Car);
        preview.AddComponent<SkinPreview>();

        // Two pages of six hats.
        var pages = Centered(UINames.SkinPages, card, Top, new Vector2(0, -1045), new Vector2(780, 540));
        InLandscape(pages, new Vector2(420, -500));
        var panels = new SkinsPanel[2];
        for (int p = 0; p < 2; p++)
        {
            var page = Fill($"Page{p + 1}", pages);
            for (int i = 0; i < 6; i++) SkinSlot(page, i);
            int first = p * 6;
            panels[p] = page.AddComponent<SkinsPanel>(s => s.firstIndx = first);
        }
        var prev = ChunkyButton(UINames.PrevButton, card, Top, new Vector2(-432, -1045), new Vector2(96, 170), Slate, "", 0, null, UIIcons.ArrowLeft);
        var next = ChunkyButton(UINames.NextButton, card, Top, new Vector2(432, -1045), new Vector2(96, 170), Slate, "", 0, null, UIIcons.ArrowRight);
        InLandscape(prev.GameObject, new Vector2(420 - 432, -500));
        InLandscape(next.GameObject, new Vector2(420 + 432, -500));

        // A random locked hat: for coins (the price rises with every purchase) or for a video.
        var caption = Label("RandomCaption", card, "RANDOM HAT", 52, Bottom, new Vector2(0, 320), new Vector2(700, 70), Gold, outline: Ink);
        InLandscape(caption.GameObject, new Vector2(-440, 260));
        var coins = ChunkyButton(UINames.RandomCoins, card, Bottom, new Vector2(-225, 170), new Vector2(410, 170), Orange, "500", 72, null, UIIcons.Coin);
        InLandscape(coins.GameObject, new Vector2(-440 - 215, 120));
        var price = coins.Transform.FindDeep(UINames.ButtonLabel)!.GameObject.GetComponent<Text>();
        var buy = coins.GameObject.AddComponent<RandomOpenButton>(r => r.priceView = price);
        buy.OnBought.AddListener(() => dialog.OnOpenRandome(true));
        var video = ChunkyButton(UINames.RandomVideo, card, Bottom, new Vector2(225, 170), new Vector2(410, 170), Blue, "FREE", 72, null, UIIcons.Play);
        InLandscape(video.GameObject, new Vector2(-440 + 215, 120));
        video.GameObject.AddComponent<RewardedButton>(r =>
        {
            r.placement = VideoPlacement;
            r.OnRewarded = new WiredEvent();
            r.OnRewarded.AddListener(() => dialog.OnOpenRandome(false));
        });

        dialog.buttonNext = next;
        dialog.buttonPrev = prev;
        dialog.planels = panels;
        dialog.randomOpenCoins = coins;
        dialog.randomOpenAds = video;
        return screen;
    }

    /// <summary>One hat slot: a dark tile, the icon (a padlock until the hat is opened), its frame and a locked caption.</summary>
    private static void SkinSlot(GameObject page, int i)
    {
        var at = new Vector2(-260 + (i % 3) * 260, 135 - (i / 3) * 270);
        var slot = Centered($"Slot{i}", page, Center, at, new Vector2(236, 250));
        Paint(slot, new Color(0.05f, 0.06f, 0.16f, 0.75f), 44);
        var icon = Fill("Icon", slot, 14, 14, 14, 14);
        var image = Paint(icon, Color.White, sprite: RoomIcons.Padlock, raycast: true);
        var frame = Fill("Frame", icon, -14, -14, -14, -14);
        var frameImage = Paint(frame, Color.White.WithAlpha(0.35f), sprite: RoomIcons.Frame);
        frameImage.PreserveAspect = false;
        Label("Locked", icon, "LOCKED", 30, Bottom, new Vector2(0, 10), new Vector2(200, 40), new Color(1, 1, 1, 0.6f));
        icon.AddComponent<Button>(b => { b.TargetGraphic = image; b.DisabledTint = new Color(0.75f, 0.75f, 0.8f, 0.8f); });
        icon.AddComponent<SkinIcon>(s =>
        {
            s._frame = frameImage;
            s.selectFrameColor = Gold;
            s.unselectFrameColor = Color.White.WithAlpha(0.35f);
        });
    }
}
