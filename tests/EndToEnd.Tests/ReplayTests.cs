/*
 * Records a level driven by the autopilot, plays the record back in a second process and compares
 * the result lines of the two. RecordHeadless makes the input for most tests; others record in a
 * window, spoil a good record, or pass a path that is no regular file and expect exit code 2.
 * Videos made from a record are measured with ffprobe through Probe and with ffmpeg through
 * DecodedSound. Records lie directly in _dir, while each run gets a data folder of its own below
 * it, so a replay cannot lean on state left by the recording run.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vexa.EndToEnd;

/// <summary>Records made by the app (headless and in the window) played back by the app.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexa-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Records and videos are written straight into this folder, so it must exist before a run.
    /// Data only builds a path and creates nothing.
    /// </summary>
    public ReplayTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    private string Data(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Lines are trimmed before the prefix is compared, so a carriage return does not spoil
    /// equality, and a prefix in the middle of a line does not count.
    /// </summary>
    private static string[] Lines(string text, string prefix) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>The bot plays level 1 headless with --record; returns the record's path.</summary>
    private string RecordHeadless(string name)
    {
        string file = Path.Combine(_dir, name + ".vxr");
        var r = AppProcess.Run(["--headless", "--autopilot", "--levels", "1", "--level", "1", "--record", file, "--data-dir", Data(name)], virtualScreen: false);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.Equal([$"replay: {file}"], Lines(r.StdOut, "replay:"));
        Assert.Single(Lines(r.StdOut, "result:"));
        return file;
    }

    [Fact]
    public void A_windowed_run_with_its_varying_frame_times_replays_headless_to_the_same_result_line()
    {
        string file = Path.Combine(_dir, "window.vxr");
        var rec = AppProcess.Run(["--autopilot", "--levels", "1", "--level", "1", "--record", file, "--data-dir", Data("window")], virtualScreen: true, timeoutSeconds: 240);
        Assert.True(rec.ExitCode == 0, $"exit code {rec.ExitCode}\n{rec.StdErr}");
        var recorded = Lines(rec.StdOut, "result:");
        // Needed before the comparison below: if neither run printed a result, two empty arrays
        // would compare as equal.
        Assert.Single(recorded);

        // Only the record is passed, with no --autopilot or --level, so the level and the driving
        // cannot come from the command line.
        var play = AppProcess.Run(["--headless", "--replay", file, "--data-dir", Data("play")], virtualScreen: false);
        Assert.True(play.ExitCode == 0, $"exit code {play.ExitCode}\n{play.StdErr}");
        Assert.DoesNotContain("[error]", play.StdErr);
        Assert.Equal(recorded, Lines(play.StdOut, "result:"));
        Assert.Empty(Lines(play.StdOut, "replay:"));
        // The player's own record in the replay's data folder is left alone.
        Assert.False(File.Exists(Path.Combine(Data("play"), "prefs.json")), "the replay wrote a player record");
    }

    [Theory]
    [InlineData("one byte changed", "is damaged or cut short")]
    [InlineData("cut short", "is damaged or cut short")]
    [InlineData("another game version", "was recorded by game version")]
    [InlineData("no such file", "does not exist")]
    public void A_record_that_cannot_be_played_is_refused_with_one_line_and_exit_code_2(string damage, string reason)
    {
        string file = RecordHeadless("good");
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            // Flipping one bit changes the byte whatever its value was, while writing a fixed
            // value could leave it as it is. The file keeps its length.
            case "one byte changed": bytes[bytes.Length / 2] ^= 0x04; break;
            // The last four bytes hold the checksum, so this cut removes it together with the end
            // of the data.
            case "cut short": bytes = bytes[..^100]; break;
            case "another game version":
                // The version string follows the magic and the format number; change its first character and seal it again.
                bytes[10] = (byte)(bytes[10] == (byte)'9' ? '8' : '9');
                // The last four bytes are the CRC-32 of all bytes before them, in little-endian
                // order. With the old sum the file would count as damaged, as in the first row,
                // and the test would not reach the version message.
                BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), System.IO.Hashing.Crc32.HashToUInt32(bytes.AsSpan(0, bytes.Length - 4)));
                break;
            case "no such file": file += ".missing"; break;
        }
        // Writing here in the missing-file case would create the very file that has to be absent.
        if (damage != "no such file") File.WriteAllBytes(file, bytes);
        var r = AppProcess.Run(["--headless", "--replay", file, "--data-dir", Data("refused")], virtualScreen: false);
        Assert.Equal(2, r.ExitCode);
        var errors = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Any extra line on the error stream fails the test, be it a warning or a stack trace.
        Assert.True(errors.Length == 1, "more than one line:\n" + r.StdErr);
        Assert.Contains(reason, errors[0]);
        Assert.Empty(Lines(r.StdOut, "result:"));
    }

    [Theory]
    [InlineData("--replay", "named pipe", "is not a regular file")]
    [InlineData("--replay", "link to /dev/zero", "is not a regular file")]
    [InlineData("--record", "device", "is not a regular file")]
    [InlineData("--record", "folder", "is a folder")]
    public void A_record_path_that_is_not_a_regular_file_is_refused_at_once_with_one_line_and_exit_code_2(string flag, string kind, string reason)
    {
        string path = Path.Combine(_dir, "odd.vxr");
        switch (kind)
        {
            // Nobody opens the pipe for writing, so an app that simply opened it for reading would
            // block. The path has to be refused before that.
            case "named pipe": using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit(); break;
            // The link leads to a source of endless zero bytes: reading it to its end would never
            // finish.
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The super-user could replace a shared node: it gets a null device of its own here.
            case "device":
                // On Linux, c 1 3 makes a character device with the same numbers as /dev/null. It
                // lies in the test's folder, so replacing it does no harm to the system.
                if (Environment.IsPrivilegedProcess)
                    using (var p = System.Diagnostics.Process.Start("mknod", [path, "c", "1", "3"])) p.WaitForExit();
                else path = "/dev/null";
                break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        string[] args = flag == "--replay"
            ? ["--headless", "--replay", path, "--data-dir", Data("odd")]
            : ["--headless", "--autopilot", "--levels", "1", "--record", path, "--data-dir", Data("odd")];
        // The shorter time limit turns a run that hangs on the path into a failure within a
        // minute.
        var r = AppProcess.Run(args, virtualScreen: false, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line);
        Assert.Empty(Lines(r.StdOut, "result:"));
        // An exit code alone would not show that the node survived: a recorder that renames a
        // finished file over its target would leave a regular file here.
        if (kind == "device")
        {
            var stat = new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%F", path]) { RedirectStandardOutput = true };
            using var p = System.Diagnostics.Process.Start(stat)!;
            Assert.Equal("character special file", p.StandardOutput.ReadToEnd().Trim());
            p.WaitForExit();
        }
    }

    [Fact]
    public void A_headless_record_replays_headless_to_the_same_result_line()
    {
        string file = RecordHeadless("again");
        var play = AppProcess.Run(["--headless", "--replay", file, "--data-dir", Data("again-play")], virtualScreen: false);
        Assert.True(play.ExitCode == 0, $"exit code {play.ExitCode}\n{play.StdErr}");
        // The record holds its result line as plain text between binary data. Decoding turns
        // invalid bytes into replacement characters without throwing, so the line can be searched
        // for without knowing the format.
        var recorded = Encoding.UTF8.GetString(File.ReadAllBytes(file));
        Assert.Single(Lines(play.StdOut, "result:"));
        Assert.Contains(Lines(play.StdOut, "result:")[0], recorded);
    }

    [Theory]
    [InlineData(null, 540, 960)]
    [InlineData("270x480", 270, 480)]
    public void A_short_video_of_a_replay_has_every_frame_at_60_fps_in_the_asked_size(string? size, int width, int height)
    {
        Vexa.Testing.RequiredTool.Need("ffmpeg", "ffmpeg");
        string file = RecordHeadless("video");
        string video = Path.Combine(_dir, "out.mp4");
        string[] args = ["--replay", file, "--video", video, "--frames", "90", "--data-dir", Data("video-play")];
        // With a null size the flag is left out, and the video must have the default 540x960.
        if (size != null) args = [.. args, "--size", size];
        var r = AppProcess.Run(args, virtualScreen: true);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("90/90 frames", r.StdErr);
        Assert.DoesNotContain("[error]", r.StdErr);

        // -count_frames makes ffprobe decode the stream and count, so the 90 does not rest on what
        // the file's header claims. The fields come out in ffprobe's own order, not in the order
        // asked for.
        var probe = Probe("-count_frames", "-select_streams", "v:0", "-show_entries", "stream=nb_read_frames,width,height,r_frame_rate", "-of", "csv=p=0", video);
        Assert.Equal($"{width},{height},60/1,90", probe);
        Assert.Equal("audio", Probe("-select_streams", "a:0", "-show_entries", "stream=codec_type", "-of", "csv=p=0", video));
        // The sound as encoded: under -1 dBFS at its loudest, and no steady offset.
        var sound = DecodedSound(video);
        Assert.True(sound.Length > 48000, $"{sound.Length} samples");
        float peak = sound.Max(Math.Abs);
        // Silence has to be ruled out first: the logarithm of a zero peak is minus infinity, which
        // would pass the loudness limit. That limit of -1 dBFS is a peak of about 0.891, since 20
        // * log10(0.891) is about -1.
        Assert.True(peak > 0.01f, "the video is silent");
        Assert.True(20 * Math.Log10(peak) <= -1.0, $"peak {20 * Math.Log10(peak):0.00} dBFS");
        Assert.True(Math.Abs(sound.Average()) < 0.005, $"offset {sound.Average():0.0000}");
        // No hidden working file named after the video may remain beside it.
        Assert.Empty(Directory.GetFiles(_dir, ".out.mp4*"));
        // A replay is not a play: nothing went to analytics or attribution.
        Assert.False(File.Exists(Path.Combine(Data("video-play"), "analytics.jsonl")), "the replay sent analytics events");
        Assert.False(File.Exists(Path.Combine(Data("video-play"), "attribution.jsonl")), "the replay sent attribution events");
    }

    /// <summary>The video's sound track decoded by ffmpeg as 32-bit float samples, both channels interleaved.</summary>
    private static float[] DecodedSound(string video)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-i", video, "-vn", "-f", "f32le", "-acodec", "pcm_f32le", "-" }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // The error stream is drained while the sound is copied; if it were left unread, a full
        // pipe could stop ffmpeg while this side waits for more sound. The sound is read from
        // BaseStream because the text reader would decode the bytes as characters.
        var err = p.StandardError.ReadToEndAsync();
        using var raw = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(raw);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg failed: " + err.Result);
        var bytes = raw.ToArray();
        // Each sample takes four bytes, and the integer division drops an incomplete one at the
        // end: 4002 bytes give 1000 samples, and 4000 bytes are copied.
        var samples = new float[bytes.Length / 4];
        Buffer.BlockCopy(bytes, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    [Fact]
    public void A_whole_video_starts_at_the_race_and_holds_the_result_two_seconds_with_its_sound_alongside()
    {
        string file = RecordHeadless("whole");
        // The race time is taken from the result line inside the record, which gives it with one
        // decimal. The invariant culture keeps the point a decimal separator on every machine.
        var race = System.Text.RegularExpressions.Regex.Match(Encoding.UTF8.GetString(File.ReadAllBytes(file)), @"result: level=\d+ .* seconds=(\d+\.\d)");
        Assert.True(race.Success, "the record holds its result line");
        double raceSeconds = double.Parse(race.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        string video = Path.Combine(_dir, "whole.mp4");
        var r = AppProcess.Run(["--replay", file, "--video", video, "--data-dir", Data("whole-play")], virtualScreen: true, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.StdErr}");

        double Seconds(string stream) => double.Parse(Probe("-select_streams", stream, "-show_entries", "stream=duration", "-of", "csv=p=0", video),
            System.Globalization.CultureInfo.InvariantCulture);
        double picture = Seconds("v:0"), sound = Seconds("a:0");
        // The start screen and the opening camera move before the race clock starts are left out; the result stays 2 s.
        Assert.InRange(picture, raceSeconds + 2.0 - 0.05, raceSeconds + 2.0 + 0.2);
        Assert.InRange(sound, picture - 0.1, picture + 0.1);
    }

    /// <summary>
    /// Runs ffprobe with the given arguments after "-v error" and returns its trimmed output, so
    /// callers can compare or parse it directly. The output is read to its end before the wait,
    /// because a process blocked on a full pipe would never exit.
    /// </summary>
    private static string Probe(params string[] args)
    {
        Vexa.Testing.RequiredTool.Need("ffprobe", "ffmpeg");
        var psi = new System.Diagnostics.ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error" }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffprobe failed: " + p.StandardError.ReadToEnd());
        return output.Trim();
    }
}
