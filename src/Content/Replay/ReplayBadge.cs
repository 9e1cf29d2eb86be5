using System.Numerics;
using Vexa.Content.UI;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.Replay;

/// <summary>
/// The "REPLAY" label over a replay in the window, with how to end it; it lives beside the recorder (surviving
/// scene loads) and shows exactly while a replay plays.
/// </summary>
public sealed class ReplayBadge : Component
{
    public RaceRecorder? recorder;
    /// <summary>The badge's canvas, shown while a replay plays.</summary>
    public GameObject? view;
    /// <summary>The line saying how to end the replay (left out of a video, where nobody can).</summary>
    public GameObject? hint;

    public const string HintText = "TAP OR ESC TO END";

    /// <summary>Builds the badge under <paramref name="owner"/>: a pill low in the middle of the screen, over every screen.</summary>
    public static ReplayBadge Build(GameObject owner, RaceRecorder recorder)
    {
        var root = new GameObject(UINames.ReplayBadge);
        root.Transform.SetParent(owner.Transform, false);
        root.AddComponent<Canvas>(c => { c.SortOrder = 30; c.ScaleMode = CanvasScaleMode.Expand; });
        var pill = Centered("Pill", root, Bottom, new Vector2(0, 230), new Vector2(420, 150));
        Paint(pill, Pill, 40);
        var dot = Centered("Dot", pill, Top, new Vector2(-128, -48), new Vector2(34, 34));
        Paint(dot, Red, 17);
        Label("Title", pill, "REPLAY", 64, Top, new Vector2(22, -48), new Vector2(300, 76), outline: Ink);
        var hint = Label("Hint", pill, HintText, 30, Bottom, new Vector2(0, 32), new Vector2(400, 40), color: new Color(1f, 1f, 1f, 0.8f));
        root.SetActive(false);
        return owner.AddComponent<ReplayBadge>(b => { b.recorder = recorder; b.view = root; b.hint = hint.GameObject; });
    }

    public const string SkipText = "SKIPPING TO THE END";

    protected override void LateUpdate()
    {
        bool show = recorder is { IsReplaying: true, Watched: true };
        if (view != null && view.ActiveSelf != show) view.SetActive(show);
        if (show && hint?.GetComponent<Text>() is { } text)
        {
            string says = recorder!.EndingEarly ? SkipText : HintText;
            if (!ReferenceEquals(text.Content, says)) text.Content = says;
        }
    }

    /// <summary>Whether the badge says how to end the replay.</summary>
    public void ShowHint(bool on) => hint?.SetActive(on);
}
