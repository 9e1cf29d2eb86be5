using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Hud;

/// <summary>
/// The race screen's progress bar: the level number on the left, a bar that fills from the start to the finish
/// flag, and the player's marker riding on it.
/// </summary>
public static class RaceProgressBar
{
    public const float BarWidth = 620f;
    /// <summary>The player's colour: the marker over the player's car and on this bar.</summary>
    public static readonly Color PlayerColor = RacerLabels.PlayerColor;

    public static LevelProgress Build(GameObject screen, Vector2 position)
    {
        var root = Centered(UINames.ProgressBar, screen, Top, position, new Vector2(900, 130));

        // The level number in a disc at the bar's start.
        var level = Centered("Level", root, Left, new Vector2(70, 0), new Vector2(124));
        Paint(level, Color.White, 62);
        Paint(Fill("Face", level, 6, 6, 6, 6), Blue, 56);
        Label("Caption", level, "LEVEL", 24, Top, new Vector2(0, -30), new Vector2(110, 30), outline: Ink);
        var number = Centered("Number", level, Center, new Vector2(0, -10), new Vector2(120, 70));
        Label(number, "1", 56, outline: Ink);
        number.AddComponent<LevelNumberToTextUI>();

        var track = Centered("Track", root, Center, new Vector2(40, 0), new Vector2(BarWidth + 16, 46));
        Paint(track, Pill, 23);
        Paint(Centered("Empty", track, Center, Vector2.Zero, new Vector2(BarWidth, 30)), new Color(1, 1, 1, 0.18f), 15);
        var fillGo = Centered("Fill", track, Center, Vector2.Zero, new Vector2(BarWidth, 30));
        var fill = fillGo.AddComponent<Image>(i =>
        {
            i.Color = PlayerColor;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.CornerRadius = 15;
            i.RaycastTarget = false;
        });
        Icon("Finish", root, HudIcons.Flag, Right, new Vector2(-50, 8), 96);

        // The marker's pin points down at the bar from above, at the bar's centre when the progress is one half.
        var marker = Centered(UINames.ProgressMarker, fillGo, Center, new Vector2(0, 44), new Vector2(84, 100));
        var pin = Paint(marker, PlayerColor, sprite: HudIcons.Pin);
        root.AddComponent<Vexa.Content.Vehicles.KindLook>(k => { k.kind = 0; k.images = [fill, pin]; });
        Label("You", marker, "YOU", 25, Center, new Vector2(0, 12), new Vector2(80, 30), Ink, bold: true);

        return root.AddComponent<LevelProgress>(p =>
        {
            p.fillProgress = fill;
            p.playerIcon = marker.GetComponent<UIRect>();
        });
    }
}
