/*
 * Checks that a recorded run can be played back exactly and that a bad replay record is refused
 * with a clear reason. Drive feeds ten frames of input to a fixture while InputWatcher writes down
 * what a game would see; the recording and the playback are then compared line by line. The record
 * tests start from Sample, change its fields or its bytes, and expect FromBytes, Load or Save to
 * refuse the result. Input and Screen are reached through static members, so each run gets its own
 * fixture, and the first is disposed before the second is made.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Numerics;
using Vexa.Engine;
using Vexa.Testing;

namespace Vexa.Tests.Replay;

public sealed class ReplayTests
{
    /// <summary>Writes down, every frame, all the input a game can read and the frame's time and screen.</summary>
    private sealed class InputWatcher : Component
    {
        /// <summary>
        /// One line for each update, so both the number of frames and their order take part in the
        /// comparison.
        /// </summary>
        public readonly List<string> Seen = new();
        /// <summary>
        /// The R format writes floats so that they read back unchanged, which makes even a tiny
        /// difference in frame time show up. The invariant culture keeps the text the same on every
        /// machine.
        /// </summary>
        protected override void Update() =>
            Seen.Add(FormattableString.Invariant(
                $"{Time.UnscaledDeltaTime:R} {Screen.Width}x{Screen.Height} space={Input.GetKeyDown(Key.Space)}/{Input.GetKey(Key.Space)}/{Input.GetKeyUp(Key.Space)} left={Input.GetKey(Key.LeftArrow)} p={Input.PointerPosition} {Input.GetMouseButtonDown(0)}/{Input.PointerHeld}/{Input.GetMouseButtonUp(0)} d={Input.PointerDelta} stick={Input.GamepadStick} {Input.GamepadConnected} wheel={Input.MouseScrollDelta:R}"));
    }

    /// <summary>
    /// The length also sets how many frames Drive runs, and the cases in Drive go by index into
    /// this list.
    /// </summary>
    private static readonly float[] FrameTimes = [1 / 60f, 0.0171f, 1 / 60f, 1 / 60f, 0.031f, 0.009f, 1 / 60f, 0.05f, 1 / 60f, 1 / 60f];

    /// <summary>Runs ten frames of varied input; the frame times vary like a window's.</summary>
    private static void Drive(HeadlessFixture f, bool live)
    {
        // Input is injected before the frame that should see it. Frames 0, 6, 8 and 9 inject
        // nothing, so the tape must also carry frames where nothing new happens.
        for (int i = 0; i < FrameTimes.Length; i++)
        {
            if (live)
            {
                switch (i)
                {
                    case 1: Input.InjectKey(Key.Space); Input.InjectPointerDown(100, 200); break;
                    // Two drags in one frame check that a frame can hold more than one pointer
                    // event.
                    case 2: Input.InjectPointerDrag(130.5f, 210.25f); Input.InjectPointerDrag(140f, 212f); Input.InjectGamepadStick(new Vector2(0.5f, -0.25f)); break;
                    case 3: Input.InjectKey(Key.Space, false); Input.InjectKey(Key.LeftArrow); Input.InjectScroll(1.5f); break;
                    case 4: Screen.SetSize(720, 1280); Input.InjectPointerUp(140f, 212f); break;
                    // Press and release fall in the same frame, so the tape has to keep both, in
                    // order, for the down and up flags to come back.
                    case 5: Input.InjectPointerDown(10, 20); Input.InjectPointerUp(10, 20); Input.InjectGamepadStick(Vector2.Zero, connected: false); break;
                    case 7: Input.InjectKey(Key.LeftArrow, false); break;
                }
            }
            // Must be set before the frame runs, as it is the time that frame will use.
            f.Host.FrameTime = FrameTimes[i];
            f.Frames(1);
        }
    }

    [Fact]
    public void A_recorded_tape_feeds_a_fresh_runtime_the_same_frame_times_and_input_and_ignores_live_input()
    {
        byte[] data;
        int frames;
        List<string> recorded;
        using (var f = new HeadlessFixture())
        {
            // The watcher is made before the tape is attached, here and in the playback, so both
            // lists begin at the same frame.
            var watcher = new GameObject("w").AddComponent<InputWatcher>();
            var tape = InputTape.ForRecording(f.Runtime);
            tape.Attach();
            Drive(f, live: true);
            tape.Detach();
            (data, frames, recorded) = (tape.ToArray(), tape.Frames, watcher.Seen);
        }
        Assert.Equal(FrameTimes.Length, frames);
        using (var f = new HeadlessFixture())
        {
            var watcher = new GameObject("w").AddComponent<InputWatcher>();
            // Playback needs the frame count as well as the bytes, so both are carried out of the
            // first fixture.
            var tape = InputTape.ForPlaying(f.Runtime, data, frames);
            bool ended = false;
            tape.Ended += () => ended = true;
            tape.Attach();
            f.Host.FrameTime = 0.2f; // the host's own frame time is not used while a tape plays
            for (int i = 0; i < frames; i++)
            {
                // The recording has this key up in its first frames, so a leak of live input would
                // change the very first line.
                Input.InjectKey(Key.LeftArrow); // live input is dropped
                f.Frames(1);
            }
            Assert.True(tape.Finished);
            // Compared before the extra frame below, which would add an eleventh line.
            Assert.Equal(recorded, watcher.Seen);
            Assert.False(ended);
            // The tape is finished after its tenth frame, but Ended comes only with the next one.
            // That frame finds the tape detached and runs on the host's own 0.2 seconds.
            f.Frames(1);
            Assert.True(ended);
            Assert.False(tape.Attached);
            Assert.Equal(0.2f, f.Runtime.Clock.UnscaledDeltaTime);
        }
    }

    [Fact]
    public void The_random_source_comes_back_to_the_same_place_from_its_seed_and_draw_count()
    {
        var a = new RandomSource(42);
        for (int i = 0; i < 500; i++)
        {
            // Mixes whole numbers, floats and doubles, so Draws has to count each kind rightly for
            // the restored source to land in the same place.
            _ = (i % 3) switch { 0 => a.Range(0, 10 + i), 1 => (int)a.Range(-5f, 5f), _ => (int)(a.NextDouble() * 100) };
        }
        _ = a.Range(5, 5); // an empty range draws nothing
        // Starts from another seed on purpose: Restore must replace the seed as well as the
        // position.
        var b = new RandomSource(7);
        b.Restore(42, a.Draws);
        Assert.Equal(a.Draws, b.Draws);
        for (int i = 0; i < 50; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        Assert.Equal(a.NextDouble(), b.NextDouble());
    }

    /// <summary>
    /// Builds a new record on each call, so a test may change its copy freely and call again for
    /// the expected values.
    /// </summary>
    private static ReplayRecord Sample()
    {
        var rec = new ReplayRecord
        {
            GameVersion = "1.2.3+abc",
            Level = 4,
            Start = new ReplayStart { Scene = "Canyon", Seed = 9, RandomDraws = 1234, Time = 12.5, Accumulator = 0.001, RealTime = 13, FrameCount = 700, StepCount = 699, HeldKeys = [Key.A], Prefs = "{\"PlayerCoins\":{\"int\":7}}"u8.ToArray() },
            Result = new ReplayResult { Outcome = "done", Place = 1, Merges = 3, Coins = 105, Seconds = 50.25, Line = "result: level=4 outcome=done place=1 merges=3 coins=105 seconds=50.3" },
            FrameCount = 3,
            Frames = [1, 0x89, 0x88, 0x88, 0x3C, 0, 0],
            Poses = [new PoseSample(new Vector3(1, 2, 3), Quaternion.Identity, 2)],
        };
        return rec;
    }

    [Fact]
    public void A_record_reads_back_as_written()
    {
        // The version passed in must equal the record's own GameVersion, or reading is refused.
        var back = ReplayRecord.FromBytes(Sample().ToBytes(), "1.2.3+abc");
        Assert.Equal("Canyon", back.Start.Scene);
        Assert.Equal(1234, back.Start.RandomDraws);
        Assert.Equal([Key.A], back.Start.HeldKeys);
        Assert.Equal(4, back.Level);
        Assert.Equal(50.25, back.Result.Seconds);
        Assert.Equal(Sample().Result.Line, back.Result.Line);
        Assert.Equal(Sample().Frames, back.Frames);
        Assert.Equal(new Vector3(1, 2, 3), back.Poses[0].Position);
        Assert.Equal(2, back.Poses[0].Rate);
        // The preferences travel as raw bytes, so they are parsed here to show that the snapshot
        // is still usable.
        Assert.True(PreferenceStore.TryFromSnapshot(back.Start.Prefs, new Logger(), out var prefs));
        Assert.Equal(7, prefs.GetInt("PlayerCoins"));
    }

    /// <summary>
    /// The first text picks the case in the test's switch. A name without a case would leave the
    /// record whole, and the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "one byte changed in the header", "checksum" },
        { "one byte changed in the frames", "checksum" },
        { "the checksum changed", "checksum" },
        { "cut short by one byte", "checksum" },
        { "cut to half", "checksum" },
        { "cut to three bytes", "not a replay record" },
        { "another magic", "not a replay record" },
        { "another record format", "record format 2" },
        { "another game version", "game version 1.2.3+abc" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_short_or_foreign_record_is_refused_with_one_plain_reason(string damage, string reason)
    {
        var bytes = Sample().ToBytes();
        string version = "1.2.3+abc";
        switch (damage)
        {
            case "one byte changed in the header": bytes[12] ^= 0x20; break;
            case "one byte changed in the frames": bytes[^36] ^= 0x01; break;
            case "the checksum changed": bytes[^1] ^= 0xFF; break;
            // The checksum is the last four bytes, so losing one byte shifts which four are read
            // as the checksum.
            case "cut short by one byte": bytes = bytes[..^1]; break;
            case "cut to half": bytes = bytes[..(bytes.Length / 2)]; break;
            case "cut to three bytes": bytes = bytes[..3]; break;
            // The checksum is left wrong here as well, yet the expected reason is the magic: that
            // check has to come first.
            case "another magic": bytes[0] = (byte)'X'; break;
            case "another record format":
                // The format number sits at byte 4. The checksum is then worked out again over
                // everything but the last four bytes, so that the format is the only thing wrong.
                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(4), 2);
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
                break;
            // Changes what the reader asks for, not the bytes; the message must name the version
            // found in the record.
            case "another game version": version = "1.2.4+def"; break;
        }
        var e = Assert.Throws<ReplayFormatException>(() => ReplayRecord.FromBytes(bytes, version));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData(new byte[] { 0 }, 1, "without a frame time")]
    [InlineData(new byte[] { 1, 0, 0 }, 1, "ends inside")]
    [InlineData(new byte[] { 1, 0, 0, 0x80, 0x3F, 1 }, 1, "after its last frame")]
    [InlineData(new byte[] { 1, 0, 0, 0x80, 0x3F }, 2, "ends inside")]
    [InlineData(new byte[] { 0x05, 0, 0, 0x80, 0x3F, 1, 7, 0, 0, 0, 0, 0, 0, 0, 0 }, 1, "unknown pointer event")]
    [InlineData(new byte[] { 0x81, 0, 0, 0x80, 0x3F }, 1, "unknown part")]
    public void Frames_that_do_not_decode_are_refused_before_anything_plays(byte[] frames, int count, string reason)
    {
        // The tape is never attached: ForPlaying itself must decode all frames and throw. The
        // third and fourth rows share their first five bytes, which are one whole frame. One more
        // byte is left over when one frame is asked for, and nothing is left when two are.
        using var f = new HeadlessFixture();
        var e = Assert.Throws<ReplayFormatException>(() => InputTape.ForPlaying(f.Runtime, frames, count));
        Assert.Contains(reason, e.Message);
    }
    /// <summary>A record with a correct checksum that holds a start the game cannot play: each is refused as it is read.</summary>
    public static TheoryData<string, string> OutOfRange => new()
    {
        { "2^62 random draws", "random draws" },
        { "negative random draws", "random draws" },
        { "a physics step of 0", "physics step" },
        { "a physics step of NaN", "physics step" },
        { "a time scale of 3e38", "time scale" },
        { "a time of infinity", "time" },
        { "a screen of 0 pixels", "screen size" },
        { "a key of no keyboard", "held keys" },
        { "a player record with a key given twice", "player record" },
        { "a pose at NaN", "pose track" },
        { "level 0", "level" },
        { "level 2^31-1", "level" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_well_formed_record_with_a_start_out_of_range_is_refused_with_one_plain_reason(string change, string reason)
    {
        var rec = Sample();
        var s = rec.Start;
        switch (change)
        {
            // A legal positive long, so only an upper limit can catch it.
            case "2^62 random draws": s.RandomDraws = 1L << 62; break;
            case "negative random draws": s.RandomDraws = -1; break;
            case "a physics step of 0": s.FixedDeltaTime = 0; break;
            // Comparisons such as less than or equal to zero are false for NaN, so a plain range
            // test can let it through.
            case "a physics step of NaN": s.FixedDeltaTime = float.NaN; break;
            // Still a finite float, so a test for infinity alone would not refuse it.
            case "a time scale of 3e38": s.TimeScale = 3e38f; break;
            case "a time of infinity": s.Time = double.PositiveInfinity; break;
            case "a screen of 0 pixels": s.ScreenWidth = 0; break;
            // A cast to an enum accepts any number, so the reader has to check that the key
            // exists.
            case "a key of no keyboard": s.HeldKeys = [(Key)9999]; break;
            case "a player record with a key given twice": s.Prefs = "{\"PlayerCoins\":{\"int\":7},\"PlayerCoins\":{\"int\":8}}"u8.ToArray(); break;
            case "a pose at NaN": rec.Poses = [new PoseSample(new Vector3(float.NaN, 0, 0), Quaternion.Identity, 0)]; break;
            case "level 0": rec.Level = 0; break;
            case "level 2^31-1": rec.Level = int.MaxValue; break;
        }
        // ToBytes writes the bad value without complaint and with a matching checksum; the refusal
        // has to come from FromBytes.
        var e = Assert.Throws<ReplayFormatException>(() => HostileEntries.Within(() => ReplayRecord.FromBytes(rec.ToBytes(), "1.2.3+abc")));
        Assert.Contains("out of range (" + reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    public static TheoryData<string> NotARecordFile => new() { HostileEntries.NamedPipe, HostileEntries.LinkToDevZero, HostileEntries.Folder };

    [Theory]
    [MemberData(nameof(NotARecordFile))]
    public void A_record_path_naming_anything_but_a_regular_file_is_refused_at_once(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("vexa-replay-").FullName;
        try
        {
            string path = Path.Combine(dir, "run.vxr");
            HostileEntries.Plant(path, kind);
            // Opening a pipe with no writer can block, and a link to /dev/zero never reaches an
            // end, so the kind of file must be checked before any reading.
            var e = Assert.Throws<ReplayFormatException>(() => HostileEntries.Within(() => ReplayRecord.Load(path, "1.2.3+abc")));
            Assert.Contains("not a regular file", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    public static TheoryData<string> NotAWriteTarget => new() { HostileEntries.NamedPipe, HostileEntries.LinkOutside, HostileEntries.Folder };

    [Theory]
    [MemberData(nameof(NotAWriteTarget))]
    public void A_record_is_written_only_as_a_regular_file_or_a_new_name_and_never_through_its_temporary_file(string kind)
    {
        string dir = Directory.CreateTempSubdirectory("vexa-replay-").FullName;
        // Lies beside the test folder, not in it, so it needs its own delete at the end. The
        // random name keeps cases from meeting each other's file.
        string outside = Path.Combine(Path.GetTempPath(), "vexa-replay-outside-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "run.vxr");
            HostileEntries.Plant(path, kind, outside);
            Assert.Throws<IOException>(() => HostileEntries.Within(() => Sample().Save(path)));
            // After the refusal the entry must be what it was: a folder is still a folder, and a
            // link is still a link, not replaced by a file.
            Assert.Equal(kind == HostileEntries.Folder, Directory.Exists(path));
            Assert.Equal(kind == HostileEntries.LinkOutside, new FileInfo(path).LinkTarget != null);
            if (kind == HostileEntries.LinkOutside) Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(outside));

            // A link planted where the temporary file used to go is not followed.
            string fresh = Path.Combine(dir, "last.vxr");
            // Clears the file that the link case made, so the next plant starts fresh; deleting a
            // missing file does not throw, which the other kinds need.
            File.Delete(outside);
            HostileEntries.Plant(fresh + ".tmp", HostileEntries.LinkOutside, outside);
            Sample().Save(fresh);
            Assert.Equal(HostileEntries.OutsideText, File.ReadAllText(outside));
            // Reading the record back shows that the save really reached its target, and did not
            // just leave the outside file alone.
            Assert.Equal(4, ReplayRecord.Load(fresh, "1.2.3+abc").Level);
        }
        finally
        {
            Directory.Delete(dir, true);
            File.Delete(outside);
        }
    }
    [Fact]
    public void A_record_too_large_to_read_back_is_not_written()
    {
        string dir = Directory.CreateTempSubdirectory("vexa-replay-").FullName;
        try
        {
            var rec = Sample();
            // The frames alone fill the whole limit, so the header and checksum push the record
            // over it.
            rec.Frames = new byte[ReplayRecord.MaxFileBytes];
            string path = Path.Combine(dir, "long.vxr");
            Assert.Contains("more than the 64 MiB", Assert.Throws<IOException>(() => rec.Save(path)).Message);
            // Nothing may be left behind, neither a partial record nor a temporary file.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, true); }
    }
}
