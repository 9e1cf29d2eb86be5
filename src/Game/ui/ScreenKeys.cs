using System.Numerics;
using Vexa.Engine;

/// <summary>
/// Keyboard and gamepad control of the screens of one canvas. Every screen has a focus: the arrows, the D-pad or
/// the left stick move it to the nearest button (or slider) in that direction among those a tap could reach now,
/// Tab to the next in reading order; Enter, Space or A press it (Left and Right move a focused slider). The focused
/// element wears a ring; a mouse move or press hides the ring, and the next move shows it again where it was.
/// With no ring shown, Space, Enter and A press the front-most shown main button, as before. Escape or B presses
/// the front-most back button; with none shown it pauses the race. While the race runs (and is not paused) the
/// arrows and the stick steer, so they do not move the focus.
/// </summary>
public class ScreenKeys : Component
{
    private const float StickThreshold = 0.6f;
    private const float StickRepeatSeconds = 0.28f;
    private const float RingMargin = 16f;
    private const float RingWidth = 12f;

    public PauseMenu? pause;
    private readonly List<KeyShortcut> _scratch = new();
    private readonly List<Component> _candidates = new();
    private Component? _focus;
    private GameObject? _ring;
    private Image? _ringImage;
    private bool _ringShown;
    private int _recheckFrames;
    private Vector2 _stickDir;
    private float _stickWait;

    /// <summary>The focused button or slider, or null.</summary>
    public Component? Focus => _focus;
    /// <summary>The focus ring is shown (keys or the gamepad moved the focus since the mouse last moved).</summary>
    public bool RingShown => _ringShown && _focus != null;

    protected override void Awake()
    {
        _ring = new GameObject("FocusRing");
        _ring.Transform.SetParent(Transform, false);
        _ring.AddComponent<UIRect>(r => r.Stretch());
        _ringImage = _ring.AddComponent<Image>(i => { i.Color = new Color(1f, 0.86f, 0.2f); i.RaycastTarget = false; i.OutlineWidth = RingWidth; });
        _ring.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.PointerDelta != Vector2.Zero || Input.GetMouseButtonDown(0)) HideRing();

        bool racing = pause?.ui?.inGame != null && pause.ui.inGame.ActiveInHierarchy && !pause.IsPaused;
        var move = racing ? Vector2.Zero : NavigationInput();
        bool tab = !racing && Input.GetKeyDown(Key.Tab);
        bool main = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.GamepadA)
            || (!racing && Input.GetKeyDown(Key.GamepadStart));
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.GamepadB) || (racing && Input.GetKeyDown(Key.GamepadStart));

        if (racing) HideRing();
        else if (move != Vector2.Zero || tab) Navigate(move, tab);

        if (main) PressMain();
        else if (back)
        {
            var button = FrontMost(KeyRole.Back);
            if (button != null) button.Click();
            else pause?.Pause();
            _recheckFrames = 2;
        }

        // After a press the screen may change under the focus (a dialog opens or closes): the ring moves to the new top.
        if (_recheckFrames > 0 && --_recheckFrames == 0 && _ringShown && !Reachable(_focus)) SetFocus(DefaultFocus());
        FollowFocus();
    }

    /// <summary>The last button of the role in drawing order that is shown and can be pressed.</summary>
    public Button? FrontMost(KeyRole role)
    {
        _scratch.Clear();
        Collect(Transform, _scratch);
        for (int i = _scratch.Count - 1; i >= 0; i--)
        {
            var k = _scratch[i];
            if ((k.role & role) == 0) continue;
            var b = k.GetComponent<Button>();
            if (b != null && b.Interactable && b.IsActiveAndEnabled) return b;
        }
        return null;
    }

    /// <summary>Moves the focus one step: by a direction (x right, y up) or, with <paramref name="next"/>, to the next in reading order.</summary>
    public void Navigate(Vector2 direction, bool next = false)
    {
        if (!_ringShown && Reachable(_focus))
        {
            // The first key after the mouse shows where the focus is before moving it.
            ShowRing();
            return;
        }
        if (_focus is Slider slider && Reachable(slider) && direction.Y == 0 && direction.X != 0 && !next)
        {
            slider.Nudge(direction.X > 0 ? 1 : -1);
            ShowRing();
            return;
        }
        if (!Reachable(_focus)) SetFocus(DefaultFocus());
        else
        {
            Candidates();
            if (next) SetFocus(NextInReadingOrder(_focus!));
            else if (Nearest(_focus!, direction) is { } target) SetFocus(target);
        }
        ShowRing();
    }

    private void PressMain()
    {
        if (_ringShown && Reachable(_focus))
        {
            if (_focus is Button b) b.Click();
            _recheckFrames = 2;
            return;
        }
        FrontMost(KeyRole.Main)?.Click();
        _recheckFrames = 2;
    }

    /// <summary>Arrow keys, the D-pad, and the stick as one direction press (the stick repeats while held).</summary>
    private Vector2 NavigationInput()
    {
        if (Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.GamepadUp)) return Vector2.UnitY;
        if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.GamepadDown)) return -Vector2.UnitY;
        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.GamepadLeft)) return -Vector2.UnitX;
        if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.GamepadRight)) return Vector2.UnitX;
        var stick = Input.GamepadStick;
        Vector2 dir = Vector2.Zero;
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickThreshold)
            dir = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
        if (dir == Vector2.Zero) { _stickDir = Vector2.Zero; return Vector2.Zero; }
        if (dir != _stickDir) { _stickDir = dir; _stickWait = StickRepeatSeconds * 1.6f; return dir; }
        _stickWait -= Time.UnscaledDeltaTime;
        if (_stickWait > 0) return Vector2.Zero;
        _stickWait = StickRepeatSeconds;
        return dir;
    }

    // ------------------------------------------------------------ candidates

    /// <summary>Every shown, pressable button and slider that a tap at its centre would reach now.</summary>
    private List<Component> Candidates()
    {
        _candidates.Clear();
        CollectFocusable(Transform, _candidates);
        _candidates.RemoveAll(c => !Reachable(c));
        return _candidates;
    }

    private static void CollectFocusable(Transform t, List<Component> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var go = t.GameObject;
        if (go.GetComponent<Button>() is { } b) into.Add(b);
        else if (go.GetComponent<Slider>() is { } s) into.Add(s);
        foreach (var c in t.Children) CollectFocusable(c, into);
    }

    private static bool Pressable(Component c) => c.IsActiveAndEnabled && c switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    /// <summary>Shown, pressable, and the top-most graphic at its centre belongs to it (no dialog lies over it).</summary>
    private bool Reachable(Component? c)
    {
        if (c == null || !Pressable(c) || !c.Transform.IsChildOf(Transform)) return false;
        var rect = c.GetComponent<UIRect>();
        if (rect == null) return false;
        var hit = UI.RaycastAt(rect.ScreenRect.Center);
        return hit != null && hit.Transform.IsChildOf(c.Transform);
    }

    private static Vector2 CentreOf(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>The main button of the top screen when it can be reached, else the first element in reading order.</summary>
    private Component? DefaultFocus()
    {
        Candidates();
        var main = FrontMost(KeyRole.Main);
        if (main != null && Reachable(main)) return main;
        Component? best = null;
        foreach (var c in _candidates)
            if (best == null || ReadingOrder(c, best) < 0) best = c;
        return best;
    }

    /// <summary>Top to bottom, then left to right; centres within 24 pixels of height count as one row.</summary>
    private static int ReadingOrder(Component a, Component b)
    {
        Vector2 pa = CentreOf(a), pb = CentreOf(b);
        if (MathF.Abs(pa.Y - pb.Y) > 24f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private Component NextInReadingOrder(Component from)
    {
        _candidates.Sort(ReadingOrder);
        int i = _candidates.IndexOf(from);
        return _candidates[(i + 1) % _candidates.Count];
    }

    /// <summary>The candidate nearest in <paramref name="direction"/>, favouring those straight ahead over those to the side.</summary>
    private Component? Nearest(Component from, Vector2 direction)
    {
        var p = CentreOf(from);
        Component? best = null;
        float bestScore = float.MaxValue;
        var side = new Vector2(-direction.Y, direction.X);
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = CentreOf(c) - p;
            float ahead = Vector2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float score = ahead + 2.5f * MathF.Abs(Vector2.Dot(d, side));
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    // ------------------------------------------------------------ ring

    private void SetFocus(Component? c) => _focus = c;

    private void ShowRing() => _ringShown = _focus != null;

    private void HideRing() => _ringShown = false;

    /// <summary>Keeps the ring behind the focused element, a little larger than it, gently pulsing.</summary>
    private void FollowFocus()
    {
        if (_ring == null || _ringImage == null) return;
        bool show = _ringShown && _focus != null && _focus.GameObject.ActiveInHierarchy;
        if (!show)
        {
            if (_ring.ActiveSelf) _ring.SetActive(false);
            return;
        }
        var around = _focus!.GetComponent<FocusRingTarget>()?.target ?? _focus.GameObject;
        var target = around.Transform;
        if (_ring.Transform.Parent != target && around.GetComponent<UIRect>() is { } aroundRect)
        {
            // Last among the element's children, so the outline draws over its face.
            _ring.Transform.SetParent(target, false);
            var size = aroundRect.SizeDelta;
            // The ring follows the rounding of the element's own face.
            float radius = (_focus as Button)?.TargetGraphic is Image face ? face.CornerRadius
                : around.GetComponent<Image>()?.CornerRadius ?? MathF.Min(size.X, size.Y) * 0.25f;
            _ringImage.CornerRadius = radius + RingMargin;
            // The chunky buttons' base reaches below their face: the ring goes round both.
            _ring.GetComponent<UIRect>()!.Stretch(-RingMargin, -RingMargin - (_focus is Button ? 14f : 0f), -RingMargin, -RingMargin);
        }
        if (!_ring.ActiveSelf) _ring.SetActive(true);
        float pulse = 0.5f + 0.5f * MathF.Sin((float)(Time.RealTime * 5.0));
        _ringImage.Color = new Color(1f, 0.86f, 0.2f, 0.7f + 0.3f * pulse);
    }

    private static void Collect(Transform t, List<KeyShortcut> into)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GameObject.GetComponent<KeyShortcut>() is { IsActiveAndEnabled: true } k) into.Add(k);
        foreach (var c in t.Children) Collect(c, into);
    }
}
