using System.Numerics;
using Vexa.Engine;
using static Vexa.Content.UI.UIKit;

namespace Vexa.Content.UI.Screens;

/// <summary>The big moments' labels: stunts and the finishing place on the race screen, the wreck before the fail card.</summary>
public static class RaceMoments
{
    /// <summary>The stunt label high over the road ahead and the place label in the middle of the race screen.</summary>
    public static RaceCallouts AddCallouts(GameObject screen)
    {
        var stunt = Centered(UINames.StuntLabel, screen, Top, new Vector2(0, -640), new Vector2(1000, 200));
        var stuntText = Label(stunt, "JUMP!", 140, Gold, outline: Ink);
        Pop(stunt, 1.25f);
        var place = Centered(UINames.FinishPlaceLabel, screen, Center, new Vector2(0, 260), new Vector2(1000, 320));
        var placeText = Label(place, "1ST!", 260, Gold, outline: Ink);
        InLandscape(place, Vector2.Zero);
        Pop(place, 1.3f);
        return screen.AddComponent<RaceCallouts>(c => { c.stuntLabel = stuntText; c.placeLabel = placeText; c.winColor = Gold; });
    }

    /// <summary>On the level-failed screen: the label that holds the card back for a moment after a wreck.</summary>
    public static void AddWreckCallout(GameObject root, GameObject? failScreen)
    {
        if (failScreen == null) return;
        var card = failScreen.Transform.Find(UINames.Card)?.GameObject;
        var wreck = Centered(UINames.WreckLabel, failScreen, Center, new Vector2(0, 200), new Vector2(1000, 300));
        var text = Label(wreck, "WRECKED!", 190, Red, outline: Ink);
        Pop(wreck, 1.3f);
        wreck.SetActive(false);
        root.AddComponent<WreckCallout>(w => { w.failScreen = failScreen; w.card = card; w.label = text; });
    }

    /// <summary>A quick pop in from small to a little too big to its size, replayed every time the object is shown.</summary>
    private static void Pop(GameObject go, float overshoot)
    {
        var clip = new AnimationClip("pop").Scale(go.Transform, KeyInterpolation.Smooth,
            (0f, new Vector3(0.3f)), (0.16f, new Vector3(overshoot)), (0.3f, new Vector3(1f)));
        var player = go.AddComponent<AnimationPlayer>(a => a.AddClip(clip));
        go.AddComponent<ReplayOnShow>(r => r.player = player);
    }
}
