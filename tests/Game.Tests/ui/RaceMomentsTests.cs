/*
 * Checks the labels shown at a race's big moments by running real frames of driving and watching
 * which texts appear. The two driving tests lay a small road of box colliders, add the player's
 * racer and a RaceCallouts through PlayerWithCallouts, start the race over the bus and collect
 * every new label text while polling. The wreck test loads a full level scene instead and follows
 * the fail screen from label to card. The steps are ordered in frames, at 60 to the second, so
 * changing one frame count shifts the checks after it.
 */
using System.Numerics;
using Vexa.Content.Finish;
using Vexa.Content.UI;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.ui;

/// <summary>The race's big moments: the stunt and place labels, the wreck before the fail card.</summary>
public sealed class RaceMomentsTests
{
    /// <summary>The callouts with their two labels, and the player's racer 10 units along the road.</summary>
    private static VehiclePool PlayerWithCallouts(out RaceCallouts callouts)
    {
        // Call it inside the fixture's Build, next to the road. Both labels are handed over while
        // RaceCallouts is being added, so the component has them from the start.
        var labels = new GameObject("Labels");
        var stunt = new GameObject("Stunt").AddComponent<Text>();
        var place = new GameObject("Place").AddComponent<Text>();
        stunt.Transform.SetParent(labels.Transform, false);
        place.Transform.SetParent(labels.Transform, false);
        callouts = labels.AddComponent<RaceCallouts>(c => { c.stuntLabel = stunt; c.placeLabel = place; });
        return World.Instantiate(VehicleContent.PlayerTemplate, new Vector3(0f, 0f, 10f), Quaternion.Identity)!.GetComponent<VehiclePool>()!;
    }

    /// <summary>
    /// The finish number counts from zero, so 10 reads as 11TH and 20 as 21ST. First place alone
    /// carries an exclamation mark.
    /// </summary>
    [Theory]
    [InlineData(0, "1ST!")]
    [InlineData(1, "2ND")]
    [InlineData(2, "3RD")]
    [InlineData(3, "4TH")]
    [InlineData(10, "11TH")]
    [InlineData(20, "21ST")]
    public void The_place_reads_as_an_ordinal(int finishNumber, string text) =>
        Assert.Equal(text, RaceCallouts.PlaceText(finishNumber));

    [Fact]
    public void A_flip_pad_is_called_in_the_air_and_the_place_at_the_finish()
    {
        using var f = new HeadlessFixture(withContent: true);
        var seen = new List<string>();
        RaceCallouts callouts = null!;
        var pool = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            // The box is one unit high and centred at -0.5, so its top is at height 0. It runs
            // from z -50 to 650, under both the flip pad at 40 and the finish at 130.
            new GameObject("Floor").AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, 300f); b.Size = new Vector3(40f, 1f, 700f); });
            new GameObject("LevelController").AddComponent<LevelController>();
            RaceSetup.BuildCamera(new Vector3(0f, 0f, 10f));
            // The box collider on the section's own root is switched off, here and for the finish,
            // as the long floor already carries the car over this stretch.
            World.Instantiate(FinishSections.FlipPad, new Vector3(0f, 0f, 40f), Quaternion.Identity)!.GetComponent<BoxCollider>()!.Enabled = false;
            World.Instantiate(FinishSections.Finish, new Vector3(0f, 0f, 130f), Quaternion.Identity)!.GetComponent<BoxCollider>()!.Enabled = false;
            return PlayerWithCallouts(out callouts);
        });
        f.FramesStep("settle on the floor", 30);
        f.Step("start the race", Bus.SetEvent<eOnStartLevel>);
        bool done = false;
        Bus.Subscribe<eOnLevelDone>(() => done = true);
        f.UntilStep("the race ends", () =>
        {
            // The labels come and go, so they are polled during the race. A text is added the
            // first time it is seen, which keeps the list in order of appearance and free of
            // repeats.
            if (callouts.stuntLabel!.GameObject.ActiveSelf && !seen.Contains(callouts.stuntLabel.Content)) seen.Add(callouts.stuntLabel.Content);
            if (callouts.placeLabel!.GameObject.ActiveSelf && !seen.Contains(callouts.placeLabel.Content)) seen.Add(callouts.placeLabel.Content);
            return done;
        }, 60 * 12);
        // The exact sequence is required: a missing flip, an extra jump call or a place other than
        // first fails the test. The race has 12 seconds to finish.
        f.Check("the flip, then the win", () => seen.SequenceEqual(["FLIP!", "1ST!"]), () => string.Join(",", seen));
    }

    [Theory]
    // Up a ramp and off its lip: a jump.
    [InlineData("ramp", "JUMP!")]
    // Knocked up on a flat road (as by a traffic car): no call.
    [InlineData("knock", "")]
    // Knocked up at the edge of a gap and landing beyond it: the gap was cleared.
    [InlineData("gap", "GAP JUMP!")]
    // Off the end of the road into a pit: no call.
    [InlineData("pit", "")]
    public void Only_real_jumps_are_called(string layout, string expected)
    {
        using var f = new HeadlessFixture(withContent: true);
        var seen = new List<string>();
        RaceCallouts callouts = null!;
        var pool = f.Build(() =>
        {
            new GameObject("Bus").AddComponent<Bus>();
            // Lays a floor between two z positions with its top at height 0: from -20 to 60 gives
            // a centre of 20 and a length of 80.
            void Floor(float from, float to) =>
                new GameObject("Floor").AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.5f, (from + to) * 0.5f); b.Size = new Vector3(40f, 1f, to - from); });
            // The gap layout leaves a hole from 60 to 70, and the pit layout has nothing beyond
            // 60.
            if (layout is "gap" or "pit") Floor(-20f, 60f); else Floor(-20f, 700f);
            if (layout == "gap") Floor(70f, 700f);
            RaceSetup.BuildCamera(new Vector3(0f, 0f, 10f));
            if (layout == "ramp") World.Instantiate(FinishSections.Ramp, new Vector3(0f, 0f, 60f), Quaternion.Identity);
            return PlayerWithCallouts(out callouts);
        });
        f.FramesStep("settle on the floor", 30);
        f.Step("start the race", Bus.SetEvent<eOnStartLevel>);
        bool knocked = false;
        f.UntilStep("the car is well past the spot or fallen", () =>
        {
            var car = pool.CurVehicle!;
            var body = car.GetComponent<Rigidbody>()!;
            // The "or" belongs to the pattern, so the remaining conditions apply to knock and gap
            // alike. The push comes once, about 8 units before the edge at 60, and adds to the
            // velocity so the forward speed is kept.
            if (layout is "knock" or "gap" && !knocked && car.Transform.Position.Z > 52f)
            {
                knocked = true;
                body.Velocity += new Vector3(0f, 9f, 0f);
            }
            if (callouts.stuntLabel!.GameObject.ActiveSelf && !seen.Contains(callouts.stuntLabel.Content)) seen.Add(callouts.stuntLabel.Content);
            // A car that stays up ends the run at z 170, and one that falls into the pit ends it
            // below -30. Without the second test the pit case would run into the time limit.
            return car.Transform.Position.Z > 170f || car.Transform.Position.Y < -30f;
        }, 60 * 20);
        f.Check("the calls", () => string.Join(",", seen) == expected, () => string.Join(",", seen));
    }

    private static UIManager Ui(HeadlessFixture f) => f.Runtime.FindFirst<UIManager>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_wreck_the_fail_card_comes_within_a_second_behind_a_wreck_label(bool wreck)
    {
        using var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        var ui = Ui(f);
        f.Step("start", () => ui.OnStartLevel());
        f.FramesStep("race", 30);
        var fail = ui.levelFail!;
        var card = fail.Transform.Find(UINames.Card)!.GameObject;
        var label = fail.Transform.Find(UINames.WreckLabel)!.GameObject;
        // The crash event alone must lead to the fail screen, while the other case raises the
        // level's failure directly and so never goes through the wreck label.
        f.Step(wreck ? "crash" : "lose the race", () => { if (wreck) Bus.SetEvent<eOnCrashPlayer>(); else Bus.SetEvent<eOnLevelFail>(); });
        f.FramesStep("the same frame ends", 1);
        f.Check("the fail screen shows", () => fail.ActiveInHierarchy);
        if (!wreck)
        {
            f.Check("the card shows at once, no wreck label", () => card.ActiveSelf && !label.ActiveSelf);
            return;
        }
        f.Check("the wreck label first, the card held back", () => label.ActiveSelf && !card.ActiveSelf && label.GetComponent<Text>()!.Content == "WRECKED!");
        // 1 + 50 frames after the crash is still under a second, so the label holds. Ten more make
        // 61, just past it, and the card must have taken over.
        f.FramesStep("under a second", 50);
        f.Check("still the label", () => label.ActiveSelf && !card.ActiveSelf);
        f.FramesStep("a second after the wreck", 10);
        f.Check("the card with its buttons", () => card.ActiveSelf && !label.ActiveSelf
            && card.Transform.FindDeep(UINames.RestartButton)!.GameObject.ActiveInHierarchy);
    }
}
