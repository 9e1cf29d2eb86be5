using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>
/// The chest room: the best prize shown at the top, nine chests, the row of three keys, and, once the keys
/// are spent, the offer of three more keys for a video with a decline that closes the room.
/// </summary>
public static class ChestRoomScreen
{
    public const string VideoPlacement = "chest_more_keys";

    public static string ChestName(int i) => $"Chest{i}";

    public static GameObject Build(GameObject root, UIManager ui)
    {
        var screen = Fill(UINames.ChestRoom, root);
        var dialog = screen.AddComponent<ChestDialog>();
        Backdrop(screen, new Color(0.05f, 0.06f, 0.14f, 0.92f));
        var card = CardPanel(UINames.Card, screen, new Vector2(0, -10), new Vector2(980, 1700));
        Ribbon(card, "CHEST ROOM", Orange);
        // In a landscape window a wide card: the best prize over the keys on the left, the chests on the right.
        InLandscape(Rim(card), new Vector2(0, -20), new Vector2(1860, 1000), fitMargin: 90);

        // The best prize, shown in advance: a hat, or a pile of coins once every hat is opened.
        var best = Centered(UINames.BestPrize, card, Top, new Vector2(0, -370), new Vector2(620, 280));
        Paint(best, Pill, 50);
        InLandscape(best, new Vector2(-470, -330));
        Label("Caption", best, "BEST PRIZE", 46, Top, new Vector2(0, -40), new Vector2(600, 60), Gold, outline: Ink);
        var rays = Centered("Rays", best, Center, new Vector2(0, -30), new Vector2(280));
        Paint(rays, Gold.WithAlpha(0.6f), sprite: RoomIcons.Rays);
        Pulse(rays, 0.9f, 1.08f, 2f);
        var skin = Centered("Skin", best, Center, new Vector2(0, -30), new Vector2(200));
        dialog.bestPrizeIcon = Paint(skin, Color.White, sprite: RoomIcons.Padlock);
        var coins = Centered("Coins", best, Center, new Vector2(0, -30), new Vector2(400, 150));
        Icon("Coin", coins, UIIcons.Coin, Left, new Vector2(80, 0), 120);
        Label("Count", coins, "500", 96, Right, new Vector2(-130, 0), new Vector2(240, 140), Gold, outline: Ink);
        coins.SetActive(false);
        dialog.bestPrizeCoins = coins;

        var grid = Centered(UINames.Chests, card, Top, new Vector2(0, -940), new Vector2(800, 780));
        InLandscape(grid, new Vector2(420, -540));
        for (int i = 0; i < ChestDialog.ChestCount; i++) Chest(grid, i);

        dialog.chestKeys = KeyRow(card);

        // Three more keys for a video; declining closes the room.
        var offer = Centered(UINames.KeysOffer, card, Bottom, new Vector2(0, 190), new Vector2(900, 330));
        InLandscape(offer, new Vector2(-470, 230));
        var more = ChunkyButton(UINames.MoreKeysButton, offer, Top, new Vector2(0, -90), new Vector2(640, 170), Green, "+3 KEYS", 76, null, UIIcons.Play);
        var decline = ChunkyButton(UINames.NoThanksButton, offer, Bottom, new Vector2(0, 50), new Vector2(420, 100), Slate, "NO THANKS", 44, ui.OnChestClose);
        decline.GameObject.SetActive(false);
        // The decline shows up a little after the offer.
        more.GameObject.AddComponent<RewardedButton>(r =>
        {
            r.placement = VideoPlacement;
            r.noThanksButton = decline.GameObject;
            r.OnRewarded = new WiredEvent();
            r.OnRewarded.AddListener(dialog.OnGet3X);
        });
        offer.SetActive(false);
        dialog.rewardsButton = offer;
        return screen;
    }

    /// <summary>One chest: the shut chest, then its coins, or the opened chest holding a hat.</summary>
    private static void Chest(GameObject grid, int i)
    {
        // Column is i % 3 and row is i / 3, counted from the top left: chest 0 lands at (-265,
        // 260) and chest 5 at (265, 0). More than nine chests would run on below the grid.
        var at = new Vector2(-265 + (i % 3) * 265, 260 - (i / 3) * 260);
        var cell = Centered(ChestName(i), grid, Center, at, new Vector2(240, 240));
        // This faint tile takes the pointer for the whole cell and is the button's target graphic,
        // so clicks don't depend on which picture is showing.
        var hit = Paint(cell, new Color(1, 1, 1, 0.06f), 40, raycast: true);
        var shut = Fill("Shut", cell, 16, 16, 16, 16);
        Paint(shut, Color.White, sprite: RoomIcons.ChestShut);
        var coins = Fill("Coins", cell);
        Icon("Coin", coins, UIIcons.Coin, Center, new Vector2(0, 30), 130);
        var count = Label("Count", coins, "0", 64, Bottom, new Vector2(0, 36), new Vector2(230, 70), Gold, outline: Ink);
        var open = Fill("Open", cell, 10, 0, 10, 40);
        Paint(open, Color.White, sprite: RoomIcons.ChestOpen);
        var skin = Centered("Skin", cell, Center, new Vector2(0, 30), new Vector2(170));
        var skinImage = Paint(skin, Color.White, sprite: RoomIcons.Padlock);
        // Leaves only the shut chest visible. The skin was created after the open chest so that
        // the hat lies in front of it.
        coins.SetActive(false); open.SetActive(false); skin.SetActive(false);
        // The white disabled tint keeps the tile from being dimmed when the button is disabled.
        var button = cell.AddComponent<Button>(b => { b.TargetGraphic = hit; b.DisabledTint = Color.White; });
        cell.AddComponent<ChestIcon>(c =>
        {
            c.coinsCount = count;
            c.chestClosed = shut;
            c.chestCoins = coins;
            c.chestOpen = open;
            c.chestSkin = skinImage;
            c.button = button;
        });
    }

    /// <summary>
    /// Colour of an unlit key. It is the starting paint, the first colour of the lit clip and the
    /// last of the spent clip, so changing it here keeps all three in step.
    /// </summary>
    private static readonly Color KeyOff = new(0.55f, 0.58f, 0.7f, 0.45f);

    /// <summary>Three key slots; a key lights up with a pop and a glow, and fades out when spent.</summary>
    private static ChestKeys KeyRow(GameObject card)
    {
        var row = Centered(UINames.KeysRow, card, Bottom, new Vector2(0, 190), new Vector2(640, 200));
        Paint(row, Pill, 60);
        InLandscape(row, new Vector2(-470, 230));
        var keys = new ChestKey[3];
        var fxs = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = Centered($"Slot{i}", row, Center, new Vector2(-200 + i * 200, 0), new Vector2(180));
            var fx = Centered("Glow", slot, Center, Vector2.Zero, new Vector2(220));
            Paint(fx, Gold.WithAlpha(0.65f), sprite: RoomIcons.Rays);
            Pulse(fx, 0.85f, 1.1f, 1.4f);
            fx.SetActive(false);
            var key = Centered("Key", slot, Center, Vector2.Zero, new Vector2(150));
            var image = Paint(key, KeyOff, sprite: RoomIcons.Key);
            var lit = new AnimationClip(ChestKey.LitClip)
                .Scale(key.Transform, KeyInterpolation.Smooth, (0f, new Vector3(0.3f)), (0.16f, new Vector3(1.3f)), (0.3f, Vector3.One))
                .Float(a => image.Color = Color.Lerp(KeyOff, Color.White, a), (0f, 0f), (0.12f, 1f));
            var spent = new AnimationClip(ChestKey.SpentClip)
                .Scale(key.Transform, KeyInterpolation.Smooth, (0f, new Vector3(1.15f)), (0.35f, new Vector3(0.8f)))
                .Float(a => image.Color = Color.Lerp(Color.White, KeyOff, a), (0f, 0f), (0.35f, 1f));
            var player = key.AddComponent<AnimationPlayer>(a => { a.AddClip(lit); a.AddClip(spent); a.UseUnscaledTime = true; });
            keys[i] = key.AddComponent<ChestKey>(k => { k._animation = player; k.activeView = key; });
            fxs[i] = fx;
        }
        return row.AddComponent<ChestKeys>(k => { k.keys = keys; k.fxs = fxs; });
    }
}
