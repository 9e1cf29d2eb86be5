using System.Globalization;
using System.Numerics;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;
using Bus = Vexa.Events.Events;

namespace Vexa.Content.UI.Hud;

/// <summary>
/// The labels the race shows over the world: above every racer its place number with a chip of its rate (the
/// player's in a colour of its own, with "YOU"), and above every merge car the rate it matches, in its kind's
/// colour. Each label is a small canvas of its own under the object it marks, so it shows and hides with it;
/// every frame it is placed where the camera sees the point above the car.
/// </summary>
public static class RacerLabels
{
    public static readonly Color PlayerColor = KindPalette.Usual[0];
    public static readonly Color OpponentColor = KindPalette.Usual[1];
    /// <summary>Under the screens and the steering surface: the labels never take a touch.</summary>
    public const int SortOrder = 3;

    /// <summary>
    /// Gives a racer its tracker (on the services object, which always hangs under the active model) and its
    /// place label under the marker shown from the level start.
    /// </summary>
    public static GameObject DressRacer(GameObject racer, IReadOnlyList<VehicleModelPlan> models)
    {
        var pool = racer.GetComponent<VehiclePool>()!;
        var tracker = pool.services.AddComponent<Tracker>();
        var host = pool.number ?? pool.services;

        var label = new GameObject(UINames.PlaceLabel);
        label.Transform.SetParent(host.Transform, false);
        label.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        int kind = pool.isPlayer ? 0 : 1;
        var color = KindPalette.Usual[kind];
        var bubble = Node("Bubble", label, BottomLeft, Vector2.Zero, new Vector2(pool.isPlayer ? 150 : 118, pool.isPlayer ? 150 : 112));
        bubble.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        Paint(bubble, Color.White, 36);
        var face = Paint(Fill("Face", bubble, 6, 6, 6, 6), color, 30);
        Text place;
        if (pool.isPlayer)
        {
            Label("You", bubble, "YOU", 34, Top, new Vector2(0, -28), new Vector2(140, 40), Ink);
            place = Label("Place", bubble, "", 76, Bottom, new Vector2(0, 52), new Vector2(140, 84), outline: Ink);
        }
        else place = Label("Place", bubble, "", 72, Center, new Vector2(0, 2), new Vector2(110, 90), outline: Shade(color, 0.45f));
        var chip = RateChip(bubble, kind, new Vector2(pool.isPlayer ? 78 : 62, pool.isPlayer ? 70 : 56), 64, face);

        label.AddComponent<VehicleUI>(v => { v.numberView = place; v.tracker = tracker; });
        label.AddComponent<RacerLabel>(l =>
        {
            l.pool = pool;
            l.bubble = bubble.GetComponent<UIRect>();
            l.rateView = chip;
            l.heights = models.Select(m => m.Top).ToArray();
        });
        return racer;
    }

    /// <summary>Gives a merge car the label of the rate it matches.</summary>
    public static GameObject DressMergeCar(GameObject car, IReadOnlyList<VehicleModelPlan> models, int kind)
    {
        var label = new GameObject(UINames.RateLabel);
        label.Transform.SetParent(car.Transform, false);
        label.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        var holder = Node("Bubble", label, BottomLeft, Vector2.Zero, new Vector2(10, 10));
        holder.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0f);
        var chip = RateChip(holder, kind, new Vector2(0, 44), 96);
        label.AddComponent<MergeCarLabel>(l =>
        {
            l.car = car.GetComponent<TrafficMergedVehicle>();
            l.bubble = holder.GetComponent<UIRect>();
            l.rateView = chip;
            l.heights = models.Select(m => m.Top).ToArray();
        });
        return car;
    }

    /// <summary>
    /// A round chip in a kind's colour with a rate number, a car drawn faintly behind the number; with the colour
    /// aid on, the kind's shape sits beside it. <paramref name="alsoPaint"/> are further images in the kind's colour.
    /// </summary>
    private static Text RateChip(GameObject parent, int kind, Vector2 position, float size, params Image[] alsoPaint)
    {
        var chip = Centered("Rate", parent, Center, position, new Vector2(size));
        Paint(chip, Ink, size * 0.5f);
        var face = Paint(Fill("Face", chip, size * 0.08f, size * 0.08f, size * 0.08f, size * 0.08f), KindPalette.Usual[kind], size * 0.42f);
        var car = Icon("Car", chip, UIIcons.Car, Center, Vector2.Zero, size * 0.8f, new Color(1, 1, 1, 0.25f));
        var number = Label("Number", chip, "1", size * 0.66f, Center, new Vector2(0, 1), new Vector2(size, size), outline: Ink);
        // The shape badge: the kind's shape in white on a slightly larger one in ink, at the chip's side.
        var badge = Centered("Shape", chip, Right, new Vector2(size * 0.22f, 0), new Vector2(size * 0.62f));
        Icon("Edge", badge, KindPalette.Shape(kind), Center, Vector2.Zero, size * 0.62f, Ink);
        Icon("Mark", badge, KindPalette.Shape(kind), Center, Vector2.Zero, size * 0.44f, Color.White);
        chip.AddComponent<KindLook>(k =>
        {
            k.kind = kind;
            k.images = [face, .. alsoPaint];
            k.shapes = [badge];
            k.usualOnly = [car.GameObject];
        });
        return number;
    }

    /// <summary>
    /// Places a label's rectangle where the camera sees <paramref name="world"/>, scaled down with distance;
    /// hides it behind the camera or beyond <paramref name="maxDistance"/>.
    /// </summary>
    internal static void Place(UIRect bubble, Vector3 world, float maxDistance, float fullSizeDistance)
    {
        var cam = Camera.Main;
        bool shown = false;
        if (cam != null)
        {
            var p = cam.WorldToScreenPoint(world);
            if (p.Z > cam.NearClip && p.Z < maxDistance)
            {
                float s = MathF.Max(0.01f, bubble.GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f);
                bubble.AnchoredPosition = new Vector2(p.X / s, p.Y / s);
                float k = Math.Clamp(fullSizeDistance / p.Z, 0.45f, 1.15f);
                bubble.Transform.LocalScale = new Vector3(k, k, 1f);
                shown = true;
            }
        }
        if (bubble.GameObject.ActiveSelf != shown) bubble.GameObject.SetActive(shown);
    }

    internal static string RateText(int rate) => (rate + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Hides a label for good once the race has its result: the card is up, the race is over.</summary>
    internal static void HideAtResult(GameObject label)
    {
        Bus.Subscribe<eOnLevelDone>(() => label.SetActive(false));
        Bus.Subscribe<eOnLevelFail>(() => label.SetActive(false));
    }
}

/// <summary>Keeps a racer's place label above its active model and its rate chip on the model's rate.</summary>
public sealed class RacerLabel : Component
{
    public VehiclePool? pool;
    public UIRect? bubble;
    public Text? rateView;
    /// <summary>Roof height of each model, by rate.</summary>
    public float[] heights = [];
    public float above = 1.4f;
    public float maxDistance = 220f;
    public float fullSizeDistance = 16f;
    private int _shownRate = -1;

    protected override void Awake() => RacerLabels.HideAtResult(GameObject);

    protected override void LateUpdate()
    {
        if (pool == null || bubble == null || pool.curVehicle == null) return;
        int rate = pool.Rate;
        float top = heights.Length == 0 ? 2f : heights[Math.Clamp(rate, 0, heights.Length - 1)];
        RacerLabels.Place(bubble, pool.curVehicle.Transform.Position + new Vector3(0f, top + above, 0f), maxDistance, fullSizeDistance);
        if (rate != _shownRate && rateView != null)
        {
            _shownRate = rate;
            rateView.Content = RacerLabels.RateText(rate);
        }
    }
}

/// <summary>Keeps a merge car's rate label above it, shown only while the car is near enough to read.</summary>
public sealed class MergeCarLabel : Component
{
    public TrafficMergedVehicle? car;
    public UIRect? bubble;
    public Text? rateView;
    public float[] heights = [];
    public float above = 0.9f;
    public float maxDistance = 120f;
    public float fullSizeDistance = 14f;
    private int _shownRate = -1;

    protected override void Awake() => RacerLabels.HideAtResult(GameObject);

    protected override void LateUpdate()
    {
        if (car == null || bubble == null) return;
        int rate = car.Rate;
        float top = heights.Length == 0 ? 2f : heights[Math.Clamp(rate, 0, heights.Length - 1)];
        RacerLabels.Place(bubble, car.Transform.Position + new Vector3(0f, top + above, 0f), maxDistance, fullSizeDistance);
        if (rate != _shownRate && rateView != null)
        {
            _shownRate = rate;
            rateView.Content = RacerLabels.RateText(rate);
        }
    }
}
