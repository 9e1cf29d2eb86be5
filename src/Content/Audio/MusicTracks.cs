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

    /// <summary>The desert: a hot, hypnotic phrygian-dominant line over a rolling tom-like kick.</summary>
    public static readonly MusicTrack Mirage = new("Mirage", Bpm: 104f, Key: 49, Mode: [0, 1, 4, 5, 7, 8, 10],
        Chords: [0, 1, 0, 6, 0, 1, 5, 4],
        Melody: """
            1' - 2' 1' 7 - 6 5 | 6 - 5 - 3 - 2 - | 1 - 2 3 5 - 6 5 | 3 - - - 2 1 2 -
            5 - 6 5 3 - 2 3 | 5 - 6 - 1' - 7 6 | 5 - 3 - 2 - 3 2 | 1 - - - . . 7, 1
            """,
        Bass: "R . R F R . O .", Kick: "x..x..x...x..x..", Snare: "....x.......x...", Hat: "x.xxx.xxx.xxx.xo",
        Lead: LeadVoice.Pluck, PadCutoff: 1500f, Swing: 0.12f);

    /// <summary>The snowy pass: a bright, airy lydian tune with bell-like plucks and a light beat.</summary>
    public static readonly MusicTrack Powder = new("Powder", Bpm: 118f, Key: 53, Mode: [0, 2, 4, 6, 7, 9, 11],
        Chords: [0, 1, 0, 4, 5, 1, 3, 4],
        Melody: """
            3 - 4 5 7 - 5 - | 6 - 4 - 2 - 4 5 | 3 - 5 - 1' - 7 5 | 4 - - - 2 - . .
            5 - 7 1' 2' - 1' 7 | 6 - 4 6 1' - 6 - | 5 - 3 5 7 - 6 4 | 2 - - - 5 - 4 -
            """,
        Bass: "R . F . O . F .", Kick: "x.......x.......", Snare: "....x.......x...", Hat: "..x...x...x...x.",
        Lead: LeadVoice.Pluck, PadCutoff: 3000f);

    /// <summary>The coast: a laid-back mixolydian groove with an offbeat chop and a warm pulse lead.</summary>
    public static readonly MusicTrack Sundown = new("Sundown", Bpm: 96f, Key: 48, Mode: [0, 2, 4, 5, 7, 9, 10],
        Chords: [0, 6, 3, 0, 0, 6, 4, 3],
        Melody: """
            5 - 3 - 5 6 7 - | 1' - 7 6 5 - - - | 4 - 6 - 1' - 7 6 | 5 - 3 - 2 - 1 -
            3 - 5 - 6 - 7 1' | 2' - 1' 7 6 - 5 - | 6 - 4 - 3 - 4 6 | 5 - - - . . 3 4
            """,
        Bass: "R . . R . O R .", Kick: "x.....x...x.....", Snare: "........x.......", Hat: "..x...x...x...x.",
        Lead: LeadVoice.Pulse, PadCutoff: 1700f, Swing: 0.2f);

    public static readonly MusicTrack SunnyDriveB = SunnyDrive.Variant("SunnyDriveB", 2);
    public static readonly MusicTrack DustDevilB = DustDevil.Variant("DustDevilB", -2);
    public static readonly MusicTrack NeonRunB = NeonRun.Variant("NeonRunB", 3);
    public static readonly MusicTrack MirageB = Mirage.Variant("MirageB", 2);
    public static readonly MusicTrack PowderB = Powder.Variant("PowderB", -3);
    public static readonly MusicTrack SundownB = Sundown.Variant("SundownB", 2);

    public static readonly IReadOnlyList<MusicTrack> All =
        [SunnyDrive, SunnyDriveB, DustDevil, DustDevilB, NeonRun, NeonRunB, Mirage, MirageB, Powder, PowderB, Sundown, SundownB];

    /// <summary>The tracks of a location scene's mood; an unknown scene gets the meadow's.</summary>
    public static IReadOnlyList<MusicTrack> ForScene(string scene) => scene switch
    {
        "Canyon" => [DustDevil, DustDevilB],
        "NightCity" => [NeonRun, NeonRunB],
        "Desert" => [Mirage, MirageB],
        "SnowPass" => [Powder, PowderB],
        "Coast" => [Sundown, SundownB],
        _ => [SunnyDrive, SunnyDriveB],
    };
}
