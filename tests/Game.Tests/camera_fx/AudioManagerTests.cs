/*
 * Checks which clip AudioManager plays for each game event and how its music follows the sound
 * setting. Manager builds the component with named clips and steps a frame, the tests raise bus
 * events, and the recording audio output tells by name and loop flag what was played.
 * PlayerData.Sounds and the bus are static, so a test sets the sound state itself before it raises
 * anything.
 */
using Vexa.Engine;
using Vexa.Tests.Vehicles;
using Bus = Vexa.Events.Events;

namespace Vexa.Tests.CameraFx;

public sealed class AudioManagerTests : IDisposable
{
    private readonly VehicleRig _rig = new();
    public void Dispose() => _rig.Dispose();

    private RecordingAudioOutput Output => _rig.F.Audio;

    /// <summary>
    /// A short quiet tone is enough, since the assertions compare clips by name and do not look at
    /// the samples.
    /// </summary>
    private static AudioClip Clip(string name) => AudioClip.Generate(name, 0.2f, t => 0.3f * MathF.Sin(t * 2000f));

    private AudioManager Manager(bool sounds)
    {
        // Set before the build, because the manager decides from it whether to start music during
        // the first frame.
        PlayerData.Sounds = sounds;
        var manager = _rig.F.Build(() =>
        {
            var go = _rig.F.Object("Audio");
            var music = _rig.F.Object("Music", null, go.Transform).AddComponent<AudioSource>(s => s.Loop = true);
            var sfx = _rig.F.Object("Sounds", null, go.Transform).AddComponent<AudioSource>();
            return go.AddComponent<AudioManager>(m =>
            {
                m.musikSource = music; m.audioSource = sfx;
                m.finish = Clip("finish"); m.notThefirstPlace = Clip("notThefirstPlace"); m.getcoins = Clip("getcoins");
                m.levelwin = Clip("levelwin"); m.merge = Clip("merge"); m.upgrade = Clip("upgrade");
                m.startLevel = Clip("startLevel"); m.coins = Clip("coins");
                m.hits = [Clip("hit1"), Clip("hit2"), Clip("hit3")];
                m.musikTracks = [Clip("trackA"), Clip("trackB")];
            });
        });
        _rig.F.Frames(1);
        return manager;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes a key and looks up the action
    /// that raises the event here.
    /// </summary>
    private static readonly Dictionary<string, Action> Raisers = new()
    {
        ["first"] = () => Bus.SetEvent(new eOnPlayerFinish { Number = 0 }),
        ["second"] = () => Bus.SetEvent(new eOnPlayerFinish { Number = 1 }),
        ["fifth"] = () => Bus.SetEvent(new eOnPlayerFinish { Number = 4 }),
        ["merge"] = () => Bus.SetEvent(new eOnPlayerUpdate()),
        ["start"] = () => Bus.SetEvent<eOnStartLevel>(),
        ["done"] = () => Bus.SetEvent<eOnLevelDone>(),
        ["upgrade"] = () => Bus.SetEvent<eOnBuyUpgrade>(),
        ["ads"] = () => Bus.SetEvent<eOnGetCoinsByAds>(),
        ["coins"] = () => Bus.SetEvent(new eOnCoinsUpdate()),
        ["fail"] = () => Bus.SetEvent<eOnLevelFail>(),
    };

    /// <summary>
    /// Finish numbers count from 0: 0 is the winner and plays "finish", while 1 and 4 share the
    /// other clip. A null clip means that the event must stay silent.
    /// </summary>
    [Theory]
    [InlineData("first", "finish")]
    [InlineData("second", "notThefirstPlace")]
    [InlineData("fifth", "notThefirstPlace")]
    [InlineData("merge", "merge")]
    [InlineData("start", "startLevel")]
    [InlineData("done", "levelwin")]
    [InlineData("upgrade", "upgrade")]
    [InlineData("ads", "getcoins")]
    [InlineData("coins", "coins")]
    [InlineData("fail", null)]
    public void Each_event_plays_its_clip_once_and_nothing_plays_with_sound_off(string raise, string? clip)
    {
        Manager(sounds: true);
        // Building the manager with sound on has already recorded the music start, which would
        // otherwise count as a second clip.
        Output.Clear();
        Raisers[raise]();
        Assert.Equal(clip == null ? [] : [clip], Output.Played.Select(p => p.Clip));

        // No settings event is raised with this change, so silence afterwards proves that the
        // stored value itself is consulted.
        PlayerData.Sounds = false; // read at every play
        Output.Clear();
        Raisers[raise]();
        Assert.Empty(Output.Played);
    
    }

    [Fact]
    public void Traffic_hits_draw_among_the_hit_clips()
    {
        Manager(sounds: true);
        Output.Clear();
        for (int i = 0; i < 40; i++) Bus.SetEvent<eOnPlayerTouchVehicle>();
        var played = Output.Played.Select(p => p.Clip).ToList();
        Assert.Equal(40, played.Count);
        Assert.All(played, c => Assert.StartsWith("hit", c));
        // Expects each of the three clips at least once. With even, independent draws, 40 hits
        // miss one with a chance of about 3 × (2/3)^40, or 3 in 10 million.
        Assert.Equal(3, played.Distinct().Count());
    }

    [Fact]
    public void Music_starts_with_sound_on_stops_when_it_goes_off_and_a_newly_drawn_track_starts_when_it_comes_back()
    {
        var m = Manager(sounds: true);
        Assert.True(m.musikSource!.IsPlaying);
        Assert.Contains(m.musikSource.Clip, m.musikTracks);
        Assert.Single(Output.Played, p => p.Loop);

        var drawn = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            PlayerData.Sounds = false;
            Bus.SetEvent(new eOnSoundsSettings { IsDisable = true });
            Assert.False(m.musikSource.IsPlaying);
            _rig.F.Frames(3);
            PlayerData.Sounds = true;
            // Cleared just before the event, so the single entry checked below is the restart of
            // the music and no other sound may come with it.
            Output.Clear();
            Bus.SetEvent(new eOnSoundsSettings { IsDisable = false });
            Assert.True(m.musikSource.IsPlaying);
            // Read before another frame runs, so a track that starts from its beginning still
            // stands at exactly 0.
            Assert.Equal(0f, m.musikSource.Time);
            var started = Assert.Single(Output.Played);
            Assert.True(started.Loop);
            drawn.Add(started.Clip);
        }
        // With even draws, 20 restarts pick the same track each time with a chance of 2 ×
        // (1/2)^20, about 2 in a million.
        Assert.Equal(2, drawn.Count); // both tracks come up over the toggles
    }

    [Fact]
    public void With_sound_off_at_the_start_no_music_plays()
    {
        var m = Manager(sounds: false);
        Assert.False(m.musikSource!.IsPlaying);
        // The output is not cleared after the build, so this covers the manager's start as well.
        Assert.Empty(Output.Played);
    }
}
