using System.Numerics;
using Vexa.Engine;

namespace Vexa.Content.UI;

/// <summary>The screens' palette and the small pieces they are built from (panels, labels, chunky buttons).</summary>
public static class UIKit
{
    // Palette
    public static readonly Color Ink = Color.FromHex("#1B1F3B");
    public static readonly Color Card = Color.FromHex("#252B55F2");
    public static readonly Color CardEdge = Color.FromHex("#3A4380");
    public static readonly Color Dim = new(0.03f, 0.04f, 0.1f, 0.62f);
    public static readonly Color Green = Color.FromHex("#2FCB62");
    public static readonly Color Orange = Color.FromHex("#FF9A1F");
    public static readonly Color Red = Color.FromHex("#F0435A");
    public static readonly Color Blue = Color.FromHex("#2F8CFF");
    public static readonly Color Purple = Color.FromHex("#8C52FF");
    public static readonly Color Slate = Color.FromHex("#5B6394");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color Cyan = Color.FromHex("#3FF3FF");
    public static readonly Color Pill = new(0.07f, 0.08f, 0.18f, 0.72f);

    /// <summary>
    /// Fractions of the parent's size, with (0, 0) at the bottom left; Node uses the same value as
    /// pivot.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);

    /// <summary>An empty rectangle anchored at one point of its parent, its pivot on the anchor.</summary>
    public static GameObject Node(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UIRect>(r =>
        {
            r.SetAnchor(anchor);
            // With the pivot on the anchor, the position is the gap between matching points:
            // TopRight with (-20, -20) leaves 20 units between the two top right corners.
            r.Pivot = anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
        return go;
    }

    /// <summary>An empty rectangle centred on one point of its parent.</summary>
    public static GameObject Centered(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Node(name, parent, anchor, position, size);
        // Replaces the pivot Node set from the anchor, so the position now places the rectangle's
        // centre. Node always adds the UIRect, hence the null-forgiving operator.
        go.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f);
        return go;
    }

    /// <summary>A rectangle filling its parent, inset by the margins.</summary>
    public static GameObject Fill(string name, GameObject parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<UIRect>(r => r.Stretch(left, bottom, right, top));
        return go;
    }

    /// <summary>
    /// Images ignore pointer hits unless raycast is set, so decoration laid over a button doesn't
    /// take its clicks.
    /// </summary>
    public static Image Paint(GameObject go, Color color, float radius = 0, bool raycast = false, Sprite? sprite = null)
    {
        return go.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.CornerRadius = radius;
            i.RaycastTarget = raycast;
            i.Sprite = sprite;
            i.PreserveAspect = sprite != null;
        });
    }

    public static Image Icon(string name, GameObject parent, Sprite sprite, Vector2 anchor, Vector2 position, float size, Color? color = null)
    {
        var go = Centered(name, parent, anchor, position, new Vector2(size));
        // White is the default tint because it leaves a sprite's own colours alone, which the coin
        // relies on.
        return Paint(go, color ?? Color.White, sprite: sprite);
    }

    /// <summary>
    /// Adds text to an existing object; the overload below first creates a centred rectangle for
    /// it. The two take align and outline in opposite order, so name those arguments.
    /// </summary>
    public static Text Label(GameObject go, string content, float size, Color? color = null, bool bold = true,
        TextAlignment align = TextAlignment.MiddleCenter, Color? outline = null)
    {
        return go.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color ?? Color.White;
            t.Bold = bold;
            t.Alignment = align;
            t.Outline = outline;
        });
    }

    public static Text Label(string name, GameObject parent, string content, float size, Vector2 anchor, Vector2 position,
        Vector2 box, Color? color = null, bool bold = true, Color? outline = null, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var go = Centered(name, parent, anchor, position, box);
        return Label(go, content, size, color, bold, align, outline);
    }

    /// <summary>A translucent backdrop that also swallows taps meant for what lies under a dialog.</summary>
    public static Image Backdrop(GameObject parent, Color? color = null) =>
        Paint(Fill("Backdrop", parent), color ?? Dim, raycast: true);

    /// <summary>A rounded card with a lighter rim, centred in its parent.</summary>
    public static GameObject CardPanel(string name, GameObject parent, Vector2 position, Vector2 size)
    {
        // The rim carries the given name and size, but the face is returned, so content goes
        // inside the 8 unit border: an 800 x 600 card offers 784 x 584.
        var rim = Centered(name, parent, Center, position, size);
        Paint(rim, CardEdge, 64);
        var face = Fill("Face", rim, 8, 8, 8, 8);
        Paint(face, Card, 58);
        return face;
    }

    /// <summary>
    /// A chunky button: a darker base under a face with a soft shine, a label and an optional icon.
    /// Clicking anywhere on the face fires <paramref name="onClick"/>.
    /// </summary>
    public static Button ChunkyButton(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color face, string label, float fontSize, Action? onClick, Sprite? icon = null, float radius = -1)
    {
        if (radius < 0) radius = MathF.Min(size.X, size.Y) * 0.32f;
        var root = Centered(name, parent, anchor, position, size);
        var shadow = Fill("Base", root, 0, -14, 0, 14);
        Paint(shadow, Shade(face, 0.62f), radius);
        var faceGo = Fill(UINames.ButtonFace, root);
        var faceImage = Paint(faceGo, face, radius, raycast: true);
        var shine = Node("Shine", faceGo, Top, new Vector2(0, -size.Y * 0.08f), new Vector2(size.X * 0.88f, size.Y * 0.36f));
        shine.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1f);
        Paint(shine, new Color(1, 1, 1, 0.16f), radius * 0.7f);

        float textShift = 0;
        if (icon != null)
        {
            float iconSize = label.Length == 0 ? MathF.Min(size.X, size.Y) * 0.6f : MathF.Min(size.Y * 0.56f, 96);
            if (label.Length == 0) Icon("Icon", faceGo, icon, Center, Vector2.Zero, iconSize);
            else
            {
                Icon("Icon", faceGo, icon, Left, new Vector2(iconSize * 0.5f + size.Y * 0.28f, 0), iconSize);
                textShift = iconSize * 0.5f;
            }
        }
        if (label.Length > 0)
        {
            var text = Label(UINames.ButtonLabel, faceGo, label, fontSize, Center, new Vector2(textShift, 2), new Vector2(size.X - 2 * textShift, size.Y),
                outline: Shade(face, 0.5f));
            _ = text;
        }

        var button = root.AddComponent<Button>(b => b.TargetGraphic = faceImage);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A round icon button (settings, sound, close).</summary>
    public static Button RoundButton(string name, GameObject parent, Vector2 anchor, Vector2 position, float size, Color face,
        Sprite icon, Action? onClick) =>
        ChunkyButton(name, parent, anchor, position, new Vector2(size), face, "", 0, onClick, icon, size * 0.5f);

    /// <summary>A dark pill with a coin and a number label (the label object is returned for a counter).</summary>
    public static GameObject CoinPill(string name, GameObject parent, Vector2 anchor, Vector2 position, float width = 330)
    {
        var pill = Centered(name, parent, anchor, position, new Vector2(width, 104));
        Paint(pill, Pill, 52);
        Icon("Coin", pill, UIIcons.Coin, Left, new Vector2(56, 0), 92);
        // Clears the coin at the default width of 330: the coin ends 63 left of centre and this
        // box starts 60 left.
        var text = Centered("Count", pill, Center, new Vector2(40, 0), new Vector2(width - 130, 100));
        Label(text, "0", 62, Gold, outline: Ink);
        return text;
    }

    /// <summary>A ribbon across the top of a card, carrying the screen's title.</summary>
    public static Text Ribbon(GameObject card, string title, Color color)
    {
        // Centred 10 above the card's top edge, so 105 of its 190 units stand out above. The width
        // is fixed, whatever the card's size.
        var ribbon = Centered("Ribbon", card, Top, new Vector2(0, 10), new Vector2(980, 190));
        Paint(Fill("Base", ribbon, 0, -14, 0, 14), Shade(color, 0.6f), 46);
        Paint(Fill("Face", ribbon), color, 46);
        return Label("Title", ribbon, title, 92, Center, new Vector2(0, 4), new Vector2(960, 180), outline: Shade(color, 0.45f));
    }

    /// <summary>
    /// Where the object goes in a landscape window: its anchors and pivot stay, it moves to <paramref name="position"/>
    /// and, given one, takes <paramref name="size"/>; it is <paramref name="scale"/> times as large, and with a
    /// <paramref name="fitMargin"/> it shrinks to fit the window.
    /// </summary>
    public static LandscapeLayout InLandscape(GameObject go, Vector2 position, Vector2? size = null, float fitMargin = -1, float scale = 1) =>
        go.AddComponent<LandscapeLayout>(l =>
        {
            l.FromPortrait();
            l.AnchoredPosition = position;
            if (size is { } s) l.SizeDelta = s;
            l.FitMargin = fitMargin;
            l.Scale = scale;
        });

    /// <summary>The object a piece sits in: a card's rim (<see cref="CardPanel"/> returns its face) or a coin pill (<see cref="CoinPill"/> returns its count).</summary>
    public static GameObject Rim(GameObject face) => face.Transform.Parent!.GameObject;

    /// <summary>A slow loop of the object's scale between two sizes.</summary>
    public static void Pulse(GameObject go, float from, float to, float period)
    {
        // First and last keys are equal, so the loop restarts without a jump; a period of 1.2
        // peaks at 0.6.
        var clip = new AnimationClip("pulse", loop: true).Scale(go.Transform, KeyInterpolation.Smooth,
            (0f, new Vector3(from)), (period * 0.5f, new Vector3(to)), (period, new Vector3(from)));
        go.AddComponent<AnimationPlayer>(a => { a.AddClip(clip); a.PlayAutomatically = true; });
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a translucent colour stays equally
    /// translucent. Nothing is clamped here: k above 1 can push a channel past 1.
    /// </summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
