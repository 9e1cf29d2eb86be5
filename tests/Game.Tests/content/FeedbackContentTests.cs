/*
 * Plays real scenes in a headless runtime and checks what the player would hear, feel and see at
 * the start and in a crash. The location test loads a scene, lets it start and inspects the
 * recorded audio and haptics. The crash test raises bus events on the effects track and follows
 * the wreck from hidden, through flying apart, to hidden again.
 */
using Vexa.Content.Audio;
using Vexa.Content.Scenes;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.content;

/// <summary>Sound, haptics, speed lines and the wreck in the real location scenes.</summary>
public sealed class FeedbackContentTests
{
    [Theory]
    [InlineData("Meadow")]
    [InlineData("Canyon")]
    [InlineData("NightCity")]
    [InlineData("Desert")]
    [InlineData("SnowPass")]
    [InlineData("Coast")]
    public void A_location_plays_a_track_of_its_mood_and_greets_the_start_model_with_a_sound_and_a_pulse(string location)
    {
        using var f = new HeadlessFixture(withContent: true);
        f.LoadScene(location);
        f.FramesStep("the scene starts", 3);
        var tracks = MusicTracks.ForScene(location).Select(t => t.Name).ToList();
        // Exactly one looping sound from this location's own tracks may have been played; a second
        // one would mean two tracks running over each other.
        f.Check("a looping track of the location plays", () => f.Audio.Played.Count(p => p.Loop && tracks.Contains(p.Clip)) == 1,
            () => string.Join(",", f.Audio.Played));
        f.Check("the start model's announcement sounds like a merge", () => f.Audio.WasPlayed("merge"));
        var haptics = (RecordingHaptics)f.Runtime.Services.Get<IHaptics>();
        f.Check("and pulses", () => haptics.Pulses.Contains(HapticKind.MediumImpact));
        var fx = World.FindFirst<SpeedFX>();
        // A missing effect or parent turns the left side into null, so the check fails with its
        // message instead of throwing.
        f.Check("the speed lines ride on the main camera", () => fx?.particles?.Transform.Parent?.GameObject.Name == Vexa.Content.Finish.RaceSetup.CameraName);
    }

    [Fact]
    public void A_crash_leaves_the_wreck_where_the_car_was_and_a_crash_after_the_finish_does_not()
    {
        using var f = new HeadlessFixture(withContent: true);
        f.LoadScene(EffectsTrackScene.Name);
        f.FramesStep("the race starts", 120);
        var player = World.FindFirst<PlayerVehicle>()!;
        var wreck = player.GetComponent<WreckOnCrash>()!.wreck!;
        // The finish must be raised before the crash; the same crash event without it does show
        // the wreck, as the second half proves.
        f.Step("the player finishes", () => Bus.SetEvent(new eOnPlayerFinish { Number = 1 }));
        f.Step("the crash watch fires at the wall", Bus.SetEvent<eOnCrashPlayer>);
        f.Check("no wreck after the finish", () => !wreck.ActiveSelf);

        // Loads the track afresh so the earlier finish no longer counts. Player and wreck are
        // looked up again because the old references belong to the scene that was replaced.
        f.LoadScene(EffectsTrackScene.Name);
        f.FramesStep("the race starts again", 120);
        player = World.FindFirst<PlayerVehicle>()!;
        wreck = player.GetComponent<WreckOnCrash>()!.wreck!;
        // Taken before the crash step, as the place the wreck has to appear.
        var at = player.Transform.Position;
        f.Step("the player crashes", Bus.SetEvent<eOnCrashPlayer>);
        // The wreck must have no parent by now, so it stands by itself while the car's renderers
        // are switched off.
        f.Check("the wreck is freed and shown where the car was", () => wreck.ActiveSelf && wreck.Transform.Parent == null
            && System.Numerics.Vector3.Distance(at, wreck.Transform.Position) < 0.01f);
        f.Check("the car is hidden", () => player.GetComponentsInChildren<MeshRenderer>().All(r => !r.Enabled));
        f.FramesStep("the parts fly", 30);
        var parts = wreck.GetComponent<VehicleExplosion>()!.pieces;
        // Each part is measured from its own resting place, the wreck's position plus the part's
        // offset, so parts that merely sit spread out do not count as flying.
        f.Check("apart", () => parts.Count >= 6 && parts.All(p => System.Numerics.Vector3.Distance(p.rigidbody.Position, wreck.Transform.Position + p.posiiton) > 0.5f));
        // 420 frames, seven seconds at 60 frames a second.
        f.FramesStep("a while later", 60 * 7);
        f.Check("the parts are put away", () => !wreck.ActiveSelf);
    }
}
