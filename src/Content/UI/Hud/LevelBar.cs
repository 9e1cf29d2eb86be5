using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Hud;

/// <summary>
/// The start screen's level bar: the current location's picture, one cell per level of the location (passed,
/// current, not yet passed, gift) on a track, and the next location's picture.
/// </summary>
public static class LevelBar
{
    public const string CellTemplate = "UI/LevelBarCell";
    public const float CellSize = 104f;
    private static readonly Color Passed = Color.FromHex("#2FCB62");
    private static readonly Color Waiting = Color.FromHex("#3A4170");

    public static void Register(Runtime runtime) => runtime.Templates.Register(CellTemplate, BuildCell);

    /// <summary>The bar, centred at <paramref name="position"/> below the top of <paramref name="screen"/>.</summary>
    public static LevelsBarUI Build(GameObject screen, Vector2 position)
    {
        var bar = Centered(UINames.LevelBar, screen, Top, position, new Vector2(1000, 190));
        // Solid, so the car's hat standing up behind it in the start view does not show through as a ghost.
        Paint(bar, Pill.WithAlpha(1f), 95);
        var cur = LocationFrame("CurLocation", bar, Left, new Vector2(95, 0));
        var next = LocationFrame("NextLocation", bar, Right, new Vector2(-95, 0));

        // The track behind the cells, between the two pictures.
        Paint(Centered("Track", bar, Center, Vector2.Zero, new Vector2(560, 14)), new Color(1, 1, 1, 0.25f), 7);
        var cells = Centered(UINames.LevelCells, bar, Center, Vector2.Zero, new Vector2(600, CellSize));
        cells.AddComponent<CellRow>(r => r.maxSpacing = 130f);

        // The first cell is a copy of the template too, so that the bar can copy it for the other levels.
        var runtime = bar.Runtime;
        if (!runtime.Templates.TryGet(CellTemplate, out var template)) template = runtime.Templates.Register(CellTemplate, BuildCell);
        var first = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity, cells.Transform);
        return bar.AddComponent<LevelsBarUI>(b =>
        {
            b.curLocationIcon = cur;
            b.nextLocationIcon = next;
            b.levelBar = first.GetComponent<LevelBarUI>();
            b.levelBarsParent = cells.Transform;
            b.placeholderIcon = Placeholder;
        });
    }

    /// <summary>A plain picture for locations not drawn (runs without a window).</summary>
    public static Sprite Placeholder => _placeholder ??= Sprite.Create(Texture.Solid(Color.FromHex("#7FA7D9"), 8, "location placeholder"));
    private static Sprite? _placeholder;

    /// <summary>A rounded, white-rimmed frame holding a location's picture; returns the picture's image.</summary>
    private static Image LocationFrame(string name, GameObject bar, Vector2 anchor, Vector2 position)
    {
        var frame = Centered(name, bar, anchor, position, new Vector2(168));
        Paint(frame, Color.White, 40);
        var picture = Fill("Picture", frame, 8, 8, 8, 8);
        return Paint(picture, Color.White, 34);
    }

    /// <summary>One level cell with its four looks; the current one is larger and gold.</summary>
    private static GameObject BuildCell()
    {
        var cell = new GameObject("LevelCell");
        cell.AddComponent<UIRect>(r => r.SizeDelta = new Vector2(CellSize));

        var passed = Look(cell, "Passed", Passed, 0.82f);
        Icon("Tick", passed, HudIcons.Tick, Center, Vector2.Zero, 60);
        var current = Look(cell, "Curent", Gold, 1.1f);
        Paint(Fill("Ring", current, 14, 14, 14, 14), Shade(Gold, 1.12f), CellSize * 0.5f);
        Icon("Car", current, UIIcons.Car, Center, Vector2.Zero, 66, Ink);
        var waiting = Look(cell, "NotPassed", Waiting, 0.7f);
        Paint(Fill("Dot", waiting, 26, 26, 26, 26), new Color(1, 1, 1, 0.3f), CellSize * 0.3f);
        var gift = Look(cell, "Gift", Purple, 0.95f);
        Icon("Gift", gift, HudIcons.Gift, Center, new Vector2(0, 2), 66);

        cell.AddComponent<LevelBarUI>(b =>
        {
            b.passedView = passed;
            b.curentView = current;
            b.notPassedView = waiting;
            b.giftView = gift;
        });
        return cell;
    }

    private static GameObject Look(GameObject cell, string name, Color color, float scale)
    {
        float size = CellSize * scale;
        var look = Centered(name, cell, Center, Vector2.Zero, new Vector2(size));
        Paint(look, Color.White, size * 0.5f);
        Paint(Fill("Face", look, 5, 5, 5, 5), color, size * 0.5f - 5);
        look.SetActive(false);
        return look;
    }
}

/// <summary>Lays its children out side by side, centred, as evenly as its width allows.</summary>
public sealed class CellRow : Component
{
    public float maxSpacing = 120f;
    private int _laidOut = -1;

    protected override void LateUpdate()
    {
        var children = Transform.Children;
        if (children.Count == _laidOut) return;
        _laidOut = children.Count;
        var rect = GetComponent<UIRect>();
        float width = rect?.SizeDelta.X ?? 0f;
        int n = children.Count;
        float spacing = n > 1 ? MathF.Min(maxSpacing, width / (n - 1)) : 0f;
        for (int i = 0; i < n; i++)
        {
            var r = children[i].GameObject.GetComponent<UIRect>();
            if (r == null) continue;
            r.SetAnchor(new Vector2(0.5f));
            r.Pivot = new Vector2(0.5f);
            r.AnchoredPosition = new Vector2((i - (n - 1) * 0.5f) * spacing, 0f);
        }
    }
}
