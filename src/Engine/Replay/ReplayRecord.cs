using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using System.Text;

namespace Vexa.Engine;

/// <summary>A record that cannot be played: damaged, cut short, of another format or game version.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// Everything a level needs to start again exactly as it did: the scene, the random source, the clock, the
/// screen, the input held at that moment and the player's record it started from.
/// </summary>
public sealed class ReplayStart
{
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    public long RandomDraws { get; set; }
    public double Time { get; set; }
    public double Accumulator { get; set; }
    public double RealTime { get; set; }
    public long FrameCount { get; set; }
    public long StepCount { get; set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = Clock.DefaultFixedDeltaTime;
    public int ScreenWidth { get; set; } = Screen.DefaultWidth;
    public int ScreenHeight { get; set; } = Screen.DefaultHeight;
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public Vector2 GamepadStick { get; set; }
    public bool GamepadConnected { get; set; }
    public Key[] HeldKeys { get; set; } = [];
    /// <summary>The preference store's values (<see cref="PreferenceStore.Snapshot"/>).</summary>
    public byte[] Prefs { get; set; } = [];

    /// <summary>The runtime's state right after a scene load, before the first frame of the level.</summary>
    public static ReplayStart Capture(Runtime runtime)
    {
        var sys = EngineSystems.For(runtime);
        var c = runtime.Clock;
        var input = sys.Input;
        return new ReplayStart
        {
            Scene = runtime.ActiveSceneName,
            Seed = runtime.Random.Seed,
            RandomDraws = runtime.Random.Draws,
            Time = c.Time,
            Accumulator = c.Accumulator,
            RealTime = c.SimulatedReal,
            FrameCount = c.FrameCount,
            StepCount = c.StepCount,
            TimeScale = c.TimeScale,
            FixedDeltaTime = c.FixedDeltaTime,
            ScreenWidth = sys.ScreenWidth,
            ScreenHeight = sys.ScreenHeight,
            PointerPosition = input.PointerPosition,
            PointerHeld = input.PointerHeld,
            GamepadStick = input.GamepadStick,
            GamepadConnected = input.GamepadConnected,
            HeldKeys = input.HeldKeys.Order().ToArray(),
            Prefs = runtime.Prefs.Snapshot(),
        };
    }

    /// <summary>
    /// Puts the clock, the random source, the screen and the held input where they were; the scene must be
    /// loaded already (and the recorded record's preferences in place) before its first frame.
    /// </summary>
    public void Apply(Runtime runtime)
    {
        var sys = EngineSystems.For(runtime);
        var c = runtime.Clock;
        runtime.Random.Restore(Seed, RandomDraws);
        c.Time = Time;
        c.Accumulator = Accumulator;
        c.SimulatedRealTime = true;
        c.SimulatedReal = RealTime;
        c.FrameCount = FrameCount;
        c.StepCount = StepCount;
        c.TimeScale = TimeScale;
        c.FixedDeltaTime = FixedDeltaTime;
        sys.ScreenWidth = ScreenWidth;
        sys.ScreenHeight = ScreenHeight;
        var input = sys.Input;
        input.ClearQueued();
        input.PointerPosition = PointerPosition;
        input.PointerHeld = PointerHeld;
        input.PointerDelta = Vector2.Zero;
        input.GamepadStick = GamepadStick;
        input.GamepadConnected = GamepadConnected;
        input.HeldKeys.Clear();
        foreach (var k in HeldKeys) input.HeldKeys.Add(k);
        input.ClearQueued();
    }
}

/// <summary>How the recorded level ended, as its result line says.</summary>
public sealed class ReplayResult
{
    /// <summary>"done" or "fail".</summary>
    public string Outcome { get; set; } = "";
    public int Place { get; set; }
    public int Merges { get; set; }
    public int Coins { get; set; }
    public double Seconds { get; set; }
    /// <summary>The result line the game printed.</summary>
    public string Line { get; set; } = "";
}

/// <summary>
/// One recorded level: how it started, each frame's time and raw input, how it ended and the player's pose
/// track (for the ghost). Stored as a versioned little-endian binary with a CRC-32 over the whole; see the README.
/// </summary>
public sealed class ReplayRecord
{
    public static ReadOnlySpan<byte> Magic => "VXRP"u8;
    public const ushort FormatVersion = 1;
    /// <summary>Largest record read; a level's record is a few tens of KB.</summary>
    public const int MaxFileBytes = 64 << 20;

    public string GameVersion { get; set; } = "";
    /// <summary>The level as shown on screen (1-based).</summary>
    public int Level { get; set; }
    public ReplayStart Start { get; set; } = new();
    public ReplayResult Result { get; set; } = new();
    public int FrameCount { get; set; }
    /// <summary>The frames as <see cref="InputTape"/> encodes them.</summary>
    public byte[] Frames { get; set; } = [];
    /// <summary>Seconds of race time between two pose samples.</summary>
    public float PoseInterval { get; set; } = 0.05f;
    public PoseSample[] Poses { get; set; } = [];

    public byte[] ToBytes()
    {
        var ms = new MemoryStream(256 + Frames.Length + Start.Prefs.Length + Poses.Length * PoseSample.Size);
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(Magic);
        w.Write(FormatVersion);
        WriteString(w, GameVersion);
        w.Write(Level);
        var s = Start;
        WriteString(w, s.Scene);
        w.Write(s.Seed); w.Write(s.RandomDraws);
        w.Write(s.Time); w.Write(s.Accumulator); w.Write(s.RealTime);
        w.Write(s.FrameCount); w.Write(s.StepCount);
        w.Write(s.TimeScale); w.Write(s.FixedDeltaTime);
        w.Write(s.ScreenWidth); w.Write(s.ScreenHeight);
        w.Write(s.PointerPosition.X); w.Write(s.PointerPosition.Y); w.Write(s.PointerHeld);
        w.Write(s.GamepadStick.X); w.Write(s.GamepadStick.Y); w.Write(s.GamepadConnected);
        w.Write(s.HeldKeys.Length);
        foreach (var k in s.HeldKeys) w.Write((int)k);
        w.Write(s.Prefs.Length); w.Write(s.Prefs);
        var r = Result;
        WriteString(w, r.Outcome);
        w.Write(r.Place); w.Write(r.Merges); w.Write(r.Coins); w.Write(r.Seconds);
        WriteString(w, r.Line);
        w.Write(FrameCount);
        w.Write(Frames.Length); w.Write(Frames);
        w.Write(PoseInterval);
        w.Write(Poses.Length);
        foreach (var p in Poses) p.Write(w);
        w.Flush();
        uint crc = Crc32.HashToUInt32(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        w.Write(crc);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Reads a record; throws <see cref="ReplayFormatException"/> with one plain sentence when it cannot be played.</summary>
    public static ReplayRecord FromBytes(ReadOnlySpan<byte> bytes, string expectedGameVersion)
    {
        if (bytes.Length < Magic.Length + 2 + 4 || !bytes[..4].SequenceEqual(Magic))
            throw new ReplayFormatException("is not a replay record");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != FormatVersion)
            throw new ReplayFormatException($"has record format {version}; this game reads format {FormatVersion}");
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (Crc32.HashToUInt32(bytes[..^4]) != stored)
            throw new ReplayFormatException("is damaged or cut short (its checksum does not match)");
        var rec = new ReplayRecord();
        var r = new BinaryReader(new MemoryStream(bytes[..^4].ToArray()), Encoding.UTF8);
        try
        {
            r.ReadBytes(6);
            rec.GameVersion = ReadString(r);
            if (rec.GameVersion != expectedGameVersion)
                throw new ReplayFormatException($"was recorded by game version {rec.GameVersion}; this is version {expectedGameVersion}");
            rec.Level = r.ReadInt32();
            var s = rec.Start;
            s.Scene = ReadString(r);
            s.Seed = r.ReadInt32(); s.RandomDraws = r.ReadInt64();
            s.Time = r.ReadDouble(); s.Accumulator = r.ReadDouble(); s.RealTime = r.ReadDouble();
            s.FrameCount = r.ReadInt64(); s.StepCount = r.ReadInt64();
            s.TimeScale = r.ReadSingle(); s.FixedDeltaTime = r.ReadSingle();
            s.ScreenWidth = r.ReadInt32(); s.ScreenHeight = r.ReadInt32();
            s.PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle()); s.PointerHeld = r.ReadBoolean();
            s.GamepadStick = new Vector2(r.ReadSingle(), r.ReadSingle()); s.GamepadConnected = r.ReadBoolean();
            s.HeldKeys = new Key[Count(r, 1024)];
            for (int i = 0; i < s.HeldKeys.Length; i++) s.HeldKeys[i] = (Key)r.ReadInt32();
            s.Prefs = ReadBlock(r, (int)PreferenceStore.MaxFileBytes);
            var res = rec.Result;
            res.Outcome = ReadString(r);
            res.Place = r.ReadInt32(); res.Merges = r.ReadInt32(); res.Coins = r.ReadInt32(); res.Seconds = r.ReadDouble();
            res.Line = ReadString(r);
            rec.FrameCount = Count(r, int.MaxValue);
            rec.Frames = ReadBlock(r);
            rec.PoseInterval = r.ReadSingle();
            rec.Poses = new PoseSample[Count(r, (int)(r.BaseStream.Length / PoseSample.Size))];
            for (int i = 0; i < rec.Poses.Length; i++) rec.Poses[i] = PoseSample.Read(r);
            if (r.BaseStream.Position != r.BaseStream.Length) throw new ReplayFormatException("has bytes after its end");
            if (rec.OutOfRange() is { } what) throw new ReplayFormatException($"holds values out of range ({what})");
        }
        catch (EndOfStreamException) { throw new ReplayFormatException("is cut short"); }
        return rec;
    }

    /// <summary>Reads a record file; throws <see cref="ReplayFormatException"/> (or an I/O error) when it cannot be played.</summary>
    public static ReplayRecord Load(string path, string expectedGameVersion)
    {
        if (!OutsideFile.IsPresent(path)) throw new ReplayFormatException("does not exist");
        byte[] bytes;
        try { bytes = OutsideFile.Read(path, MaxFileBytes); }
        catch (OutsideFileException e) { throw new ReplayFormatException(e.Message.StartsWith("cannot", StringComparison.Ordinal) ? e.Message : "is " + e.Message); }
        return FromBytes(bytes, expectedGameVersion);
    }

    /// <summary>
    /// Writes the record to a fresh temporary file beside <paramref name="path"/> and renames it over the old one;
    /// a target that is there but is not a regular file (a link, a device, a folder) is refused.
    /// </summary>
    public void Save(string path)
    {
        if (OutsideFile.WriteTargetProblem(path) is { } problem) throw new IOException($"the target {problem}; only a regular file or a new name is written");
        byte[] bytes = ToBytes();
        // A record the game would refuse to read back is not written.
        if (bytes.Length > MaxFileBytes) throw new IOException($"the record would take {bytes.Length} bytes, more than the {MaxFileBytes >> 20} MiB a record may");
        OutsideFile.Replace(path, bytes);
    }

    // What a start may hold and still be played: the clock, random source and screen the game can run from.
    internal const long MaxRandomDraws = 1L << 28;
    internal const float MinFixedDeltaTime = 1f / 1000f, MaxFixedDeltaTime = 0.1f, MaxTimeScale = 16f;
    internal const double MaxSeconds = 1e8;
    internal const int MaxScreenSide = 16384;
    // Level numbers are shown 1 to 1000000, as the player record keeps them.
    internal const int MaxLevel = 1_000_000;

    /// <summary>The first value the game could not play from, named; null when every value is in range.</summary>
    private string? OutOfRange()
    {
        var s = Start;
        static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
        static bool Seconds(double t) => double.IsFinite(t) && t >= 0 && t <= MaxSeconds;
        if (Level is < 1 or > MaxLevel) return "level";
        // An empty block holds no player record (playing it refuses it); anything else must be one.
        if (s.Prefs.Length > 0 && !PreferenceStore.IsSnapshot(s.Prefs)) return "player record";
        if (s.Scene.Length == 0) return "scene";
        if (s.RandomDraws is < 0 or > MaxRandomDraws) return "random draws";
        if (!Seconds(s.Time) || !Seconds(s.RealTime)) return "time";
        if (!(s.FixedDeltaTime is >= MinFixedDeltaTime and <= MaxFixedDeltaTime)) return "physics step";
        if (!(s.Accumulator >= 0 && s.Accumulator <= 1)) return "step accumulator";
        if (!(s.TimeScale is >= 0 and <= MaxTimeScale)) return "time scale";
        if (s.FrameCount < 0 || s.StepCount < 0) return "frame count";
        if (s.ScreenWidth is < 1 or > MaxScreenSide || s.ScreenHeight is < 1 or > MaxScreenSide) return "screen size";
        if (!Finite(s.PointerPosition) || !Finite(s.GamepadStick) || MathF.Abs(s.GamepadStick.X) > 1 || MathF.Abs(s.GamepadStick.Y) > 1) return "input";
        foreach (var k in s.HeldKeys) if (!Enum.IsDefined(k)) return "held keys";
        if (!Seconds(Result.Seconds)) return "result";
        if (!(PoseInterval is > 0 and <= 10)) return "pose interval";
        foreach (var p in Poses)
            if (!float.IsFinite(p.Position.X) || !float.IsFinite(p.Position.Y) || !float.IsFinite(p.Position.Z)
                || !float.IsFinite(p.Rotation.X) || !float.IsFinite(p.Rotation.Y) || !float.IsFinite(p.Rotation.Z) || !float.IsFinite(p.Rotation.W))
                return "pose track";
        return null;
    }

    private static void WriteString(BinaryWriter w, string s) { var b = Encoding.UTF8.GetBytes(s); w.Write(b.Length); w.Write(b); }

    private static string ReadString(BinaryReader r) => Encoding.UTF8.GetString(ReadBlock(r, 1 << 16));

    private static byte[] ReadBlock(BinaryReader r, int max = int.MaxValue)
    {
        int n = Count(r, max);
        var b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return b;
    }

    private static int Count(BinaryReader r, int max)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > max) throw new ReplayFormatException("holds a length out of range");
        return n;
    }
}

/// <summary>
/// The player's vehicle at one moment of the race: where it is, how it is turned and its rate (model). Only the
/// ghost reads it, so the rotation is kept in half precision (about a tenth of a degree).
/// </summary>
public readonly record struct PoseSample(Vector3 Position, Quaternion Rotation, byte Rate)
{
    public const int Size = 12 + 8 + 1;

    public void Write(BinaryWriter w)
    {
        w.Write(Position.X); w.Write(Position.Y); w.Write(Position.Z);
        w.Write((Half)Rotation.X); w.Write((Half)Rotation.Y); w.Write((Half)Rotation.Z); w.Write((Half)Rotation.W);
        w.Write(Rate);
    }

    public static PoseSample Read(BinaryReader r) =>
        new(new Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
            Quaternion.Normalize(new Quaternion((float)r.ReadHalf(), (float)r.ReadHalf(), (float)r.ReadHalf(), (float)r.ReadHalf())), r.ReadByte());
}
