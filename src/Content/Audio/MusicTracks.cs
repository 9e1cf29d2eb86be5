namespace Vexa.Content.Audio;

/// <summary>The music: one mood per location, each with a second track of the same mood.</summary>
public static class MusicTracks
{
    /// <summary>The meadow: a bright, bouncy major tune over a four-on-the-floor beat.</summary>
    public static readonly MusicTrack SunnyDrive = new("SunnyDrive", Bpm: 124f, Key: 50, Mode: MusicTrack.Major,
        Chords: [0, 4, 5, 3, 0, 4, 3, 4],
        Melody: """
            1' - 7 1' 5 - 3 5 | 7 - 6 5 2 - 5 - | 6 - 5 6 1' - 3' 2' | 1' - 6 - 4 5 6 -
            3' - 2' 1' 5 - 1' 2' | 2' - 1' 7 5 - 7 1' | 6 - 1' 6 4 6 1' 2' | 2' - 7 - 5 - . .
            """,
        Bass: "R . R O R . F O", Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "x.o.x.o.x.o.x.o.",
        Lead: LeadVoice.Pulse, PadCutoff: 2200f);

    /// <summary>The canyon: a slow, swung dorian twang with a half-time backbeat.</summary>
    public static readonly MusicTrack DustDevil = new("DustDevil", Bpm: 100f, Key: 52, Mode: MusicTrack.Dorian,
        Chords: [0, 6, 3, 0, 0, 6, 3, 4],
        Melody: """
            1 - 3 4 5 - . 5 | 4 - 2 - 7, - 1 2 | 1 - 6, - 4 - 6 1 | 5 - - - . . 3 4
            5 - 7 5 1' - 7 5 | 4 - 2 4 7 - 6 4 | 6 - 4 - 1 2 4 6 | 5 - - - 2 - 7, -
            """,
        Bass: "R . . R O . R .", Kick: "x......x..x.....", Snare: "........x.......", Hat: "x.x.x.x.x.x.x.o.",
        Lead: LeadVoice.Pluck, PadCutoff: 1300f, Swing: 0.3f);

    /// <summary>The night city: driving minor synth lines over pulsing octaves.</summary>
    public static readonly MusicTrack NeonRun = new("NeonRun", Bpm: 112f, Key: 45, Mode: MusicTrack.Minor,
        Chords: [0, 5, 2, 6, 0, 5, 2, 6],
        Melody: """
            5 - 1' - 7 - 5 3 | 1' - - 7 6 - 3 - | 5 - 3 5 7 - 1' 7 | 7 - 2' - 1' 7 5 -
            3' - 2' 1' 7 - 1' 2' | 1' - 6 - 3 - 6 7 | 1' - 7 5 3 - 5 7 | 2' - - - 7 - 5 -
            """,
        Bass: "R O R O R O R O", Kick: "x...x...x...x...", Snare: "....x.......x...", Hat: "..x...x...x...xx",
        Lead: LeadVoice.Saw, PadCutoff: 2600f);

    public static readonly MusicTrack SunnyDriveB = SunnyDrive.Variant("SunnyDriveB", 2);
    public static readonly MusicTrack DustDevilB = DustDevil.Variant("DustDevilB", -2);
    public static readonly MusicTrack NeonRunB = NeonRun.Variant("NeonRunB", 3);

    public static readonly IReadOnlyList<MusicTrack> All = [SunnyDrive, SunnyDriveB, DustDevil, DustDevilB, NeonRun, NeonRunB];

    /// <summary>The tracks of a location scene's mood; an unknown scene gets the meadow's.</summary>
    public static IReadOnlyList<MusicTrack> ForScene(string scene) => scene switch
    {
        "Canyon" => [DustDevil, DustDevilB],
        "NightCity" => [NeonRun, NeonRunB],
        _ => [SunnyDrive, SunnyDriveB],
    };
}
