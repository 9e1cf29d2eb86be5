/*
 * Loads the Canyon scene without a window and checks that a changed setting reaches the sound, the
 * speed lines, the merge flash and the merge-car colours while the level is running. The last test
 * checks that closing the window during a race returns to the start screen and keeps saved values.
 * A test takes a settled fixture from Level, changes state in named steps and, where a component
 * has to notice the change, lets a frame pass before it checks.
 */
using Vexa.Content.Traffic;
using Vexa.Content.UI;
using Vexa.Content.Vehicles;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.ui;

/// <summary>What each desktop setting changes in a real level, at once.</summary>
public sealed class DesktopSettingsTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static HeadlessFixture Level()
    {
        var f = new HeadlessFixture(withContent: true, persistent: true);
        f.LoadScene("Canyon");
        f.FramesStep("settle", 5);
        return f;
    }

    [Fact]
    public void The_volumes_apply_to_the_music_playing_and_to_the_next_sound()
    {
        using var f = Level();
        var audio = f.Runtime.FindFirst<AudioManager>()!;
        // Read before any setting is changed, as the base for the scaled values below: a music
        // source at 0.5 has to drop to 0.2 at 40 %.
        float music = audio.musikSource!.Volume, effects = audio.audioSource!.Volume;
        f.Step("music to 40 %, effects to 50 %", () => { PlayerSettings.MusicVolume = 40; PlayerSettings.EffectsVolume = 50; });
        f.FramesStep("a frame", 1);
        f.Check("the music source plays at 40 % of its volume", () => MathF.Abs(audio.musikSource.Volume - music * 0.4f) < 1e-4f);
        f.Step("a sound", () => audio.PlaySound(audio.coins));
        f.Check("it plays at half its volume", () => MathF.Abs(f.Audio.Played[^1].Volume - effects * 0.5f) < 1e-4f,
            () => $"{f.Audio.Played[^1].Volume} vs {effects}");
        f.Step("effects off", () => PlayerSettings.EffectsVolume = 0);
        f.FramesStep("a frame", 1);
        f.Step("a sound", () => audio.PlaySound(audio.coins));
        // A sound played at zero volume is still recorded, so silence shows as a volume of 0 and
        // not as a missing entry.
        f.Check("it is silent", () => f.Audio.Played[^1].Volume == 0f);
    }

    [Fact]
    public void Reduced_motion_stops_the_speed_lines_and_the_merge_wash()
    {
        using var f = Level();
        var fx = f.Runtime.FindFirst<SpeedFX>()!;
        f.Step("speed lines at speed 40", () => fx.Apply(40f));
        f.Check("they are drawn", () => fx.particles!.EmissionRate > 0);
        f.Step("reduced motion on", () => PlayerSettings.ReducedMotion = true);
        // Applies the same speed as before, so only the setting can account for the difference.
        f.Step("speed lines at speed 40", () => fx.Apply(40f));
        f.Check("none are drawn", () => fx.particles!.EmissionRate == 0);
        var ui = f.Runtime.FindFirst<UIManager>()!;
        var flash = ui.inGame!.Transform.FindDeep(UINames.MergeFlash)!.GameObject;
        f.Step("start and flash", () => { ui.OnStartLevel(); flash.SetActive(true); });
        f.FramesStep("a frame", 1);
        // The two images are disabled as components while the flash object stays active; switching
        // the object off would hide its Text child as well.
        f.Check("the flash shows its label but no wash over the view", () =>
            flash.GetComponent<Image>()!.Enabled == false && flash.Transform.Find("Glow")!.GameObject.GetComponent<Image>()!.Enabled == false
            && flash.Transform.Find("Text")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_colour_aid_repaints_the_merge_cars_and_chips_and_shows_the_kinds_shapes()
    {
        using var f = Level();
        f.Step("start", () => f.Runtime.FindFirst<UIManager>()!.OnStartLevel());
        // Merge cars appear only as the race goes on, so this waits for the first one, for up to
        // 600 frames.
        f.UntilStep("merge cars on the road", () => f.Runtime.FindAll<TrafficMergedVehicle>().Count > 0, 600);
        var looks = f.Runtime.FindAll<KindLook>().ToList();
        f.Check("merge cars and chips of both kinds carry a look", () => looks.Select(l => l.kind).Distinct().Count() == 2);
        var car = f.Runtime.FindAll<TrafficMergedVehicle>().First();
        // The material is fetched before the switch, so the later check shows that this same
        // material is repainted and not replaced by another.
        var glow = car.GetComponent<KindLook>()!.materials[0];
        // The car found first may be of either kind, so the expected colour is looked up by its
        // own type.
        int kind = car.Type;
        f.Check("the usual palette", () => glow.Color == KindPalette.Usual[kind]);
        f.Step("colour aid on", () => PlayerSettings.ColourAid = true);
        f.FramesStep("a frame", 1);
        f.Check("the aid palette and the shape marks", () => glow.Color == KindPalette.Aid[kind]
            && car.GetComponent<KindLook>()!.shapes.All(s => s.ActiveSelf));
    }

    [Fact]
    public void Closing_the_window_in_a_race_leaves_it_as_quit_does_and_keeps_the_record()
    {
        using var f = Level();
        var ui = f.Runtime.FindFirst<UIManager>()!;
        f.Step("start", () => ui.OnStartLevel());
        f.FramesStep("race", 30);
        f.Step("a switch written without a flush", () => PlayerData.UnlockUpgrades = true);
        f.Step("the window closes", () => { f.Runtime.App.NotifyClosing(); f.Frames(2); });
        // The manager is looked up again instead of using ui, so the check does not depend on the
        // old object outliving the return to the start screen.
        f.Check("back on the start screen with the clock running",
            () => f.Runtime.FindFirst<UIManager>()!.levelStart!.ActiveSelf && Time.TimeScale == 1f);
        f.Step("the game ends", () => f.Runtime.Dispose());
        // A second store reads the file afresh after the runtime is disposed, so it cannot see a
        // value that stayed only in the first store's memory.
        var next = new PreferenceStore(f.Runtime.Prefs.FilePath, new Logger { Console = false });
        f.Check("the switch reached the disk", () => next.GetInt("_unlockUpgrades") == 1);
    }
}
