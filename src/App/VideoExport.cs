using System.Diagnostics;
using System.Globalization;
using Vexa.Engine;

namespace Vexa.App;

/// <summary>
/// --video OUT: takes every frame the window draws during a replay and pipes it as raw RGBA to the system's
/// ffmpeg, at 60 frames a second of game time (a frame that took longer is shown for as many video frames as
/// it lasted), while a mixer renders the game's sound beside it; the two are joined at the end. Rendering is
/// offline, so every frame is in the video however slowly the machine draws. A progress bar on standard error
/// shows frames done and the time left.
/// </summary>
internal sealed class VideoExport
{
    public const int Fps = 60;

    private readonly string _out;
    private readonly string _videoTemp;
    private readonly string _audioTemp;
    private readonly Runtime _runtime;
    private readonly double _startTime;
    private long _expected;
    private readonly bool _whole;
    private readonly (int w, int h)? _size;
    private readonly FileStream _audioFile;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Process? _ffmpeg;
    private Stream? _pipe;
    private long _written;
    private long _lastFrame = -1;
    private double _time;
    // Seconds of the replay before its first drawn frame (the start screen the picture skips); -1 until then.
    private double _skipped = -1;
    private double _lastProgress = -1;
    private int _shownPercent = -1;

    private VideoExport(string output, Runtime runtime, double startTime, long expected, bool whole, (int w, int h)? size)
    {
        _whole = whole;
        _out = Path.GetFullPath(output);
        _runtime = runtime;
        _startTime = startTime;
        _expected = expected;
        _size = size;
        string stem = Path.Combine(Path.GetDirectoryName(_out)!, "." + Path.GetFileName(_out) + "." + Environment.ProcessId);
        _videoTemp = stem + ".video" + Path.GetExtension(_out);
        _audioTemp = stem + ".f32";
        _audioFile = new FileStream(_audioTemp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        Audio = new MixingAudioOutput(_audioFile, runtime.Log);
    }

    /// <summary>The sound output the window uses in place of the sound device.</summary>
    public MixingAudioOutput Audio { get; }
    public bool Failed { get; private set; }

    /// <summary>Null after one error line when the output folder cannot be written.</summary>
    public static VideoExport? TryCreate(string path, Runtime runtime, ReplayRecord record, int? frames, (int w, int h)? size)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            int limit = Math.Min(record.FrameCount, frames ?? int.MaxValue);
            double seconds = InputTape.Duration(record.Frames, record.FrameCount, limit, runtime.Clock.MaxDeltaTime);
            // The whole run ends on its result, held a little; a run cut short by --frames just stops.
            bool whole = limit >= record.FrameCount;
            return new VideoExport(path, runtime, record.Start.RealTime, (long)Math.Round((seconds + (whole ? ReplayPlayback.HoldSeconds : 0)) * Fps), whole, size);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or ReplayFormatException)
        {
            Console.Error.WriteLine($"error: video {path} cannot be written: {e.Message}");
            return null;
        }
    }

    /// <summary>Video frames the replay fills.</summary>
    public long ExpectedFrames => _expected;

    /// <summary>Takes the frame just drawn: as many video frames as the time it covered, and its sound.</summary>
    public void OnFrame(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (Failed || _runtime.Clock.FrameCount == _lastFrame) return; // a redraw of the same frame adds no time
        _lastFrame = _runtime.Clock.FrameCount;
        if (_pipe == null && !Start(width, height)) return;
        // The frame times summed since the replay began (a frame the window did not draw, while a scene was
        // still being laid out, is covered by the next one drawn).
        double now = _runtime.Clock.RealTime - _startTime;
        if (_skipped < 0)
        {
            // The video starts with this frame, which covers its own frame time: what came before is left out, sound too.
            _skipped = Math.Max(0, now - _runtime.Clock.UnscaledDeltaTime);
            Audio.Skip(_skipped);
            _time = _skipped;
            if (_whole) _expected = Math.Max(0, _expected - (long)Math.Round(_skipped * Fps));
        }
        Audio.Advance(now - _time);
        _time = now;
        long target = (long)Math.Round((_time - _skipped) * Fps);
        try
        {
            while (_written < target)
            {
                _pipe!.Write(rgba);
                _written++;
            }
        }
        catch (IOException e)
        {
            Fail($"ffmpeg stopped taking frames ({e.Message})");
            return;
        }
        Progress(false);
    }

    private bool Start(int width, int height)
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardInput = true, RedirectStandardError = true, UseShellExecute = false };
        string filter = _size is (int w, int h)
            ? $"scale={w}:{h}:force_original_aspect_ratio=decrease,pad={w}:{h}:(ow-iw)/2:(oh-ih)/2"
            : "pad=ceil(iw/2)*2:ceil(ih/2)*2";
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y",
                     "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", Fps.ToString(CultureInfo.InvariantCulture), "-i", "-",
                     "-vf", filter, "-c:v", "libx264", "-preset", "veryfast", "-crf", "20", "-pix_fmt", "yuv420p", _videoTemp,
                 })
            psi.ArgumentList.Add(a);
        try
        {
            _ffmpeg = Process.Start(psi)!;
            _ffmpeg.ErrorDataReceived += (_, e) => { if (!string.IsNullOrWhiteSpace(e.Data)) _runtime.Log.Info("ffmpeg: " + e.Data); };
            _ffmpeg.BeginErrorReadLine();
            _pipe = _ffmpeg.StandardInput.BaseStream;
            return true;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Fail($"ffmpeg could not be started ({e.Message}); install it (apt-get install ffmpeg)");
            return false;
        }
    }

    private void Fail(string why)
    {
        if (Failed) return;
        Failed = true;
        Console.Error.WriteLine($"error: video {_out} was not made: {why}");
    }

    /// <summary>Frames done and time left, redrawn in place on a terminal, in steps of a tenth otherwise.</summary>
    private void Progress(bool done)
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (!done && now - _lastProgress < 0.25) return;
        _lastProgress = now;
        long total = Math.Max(_expected, _written);
        double fraction = total == 0 ? 1 : _written / (double)total;
        double left = _written == 0 ? 0 : now / _written * (total - _written);
        const int Width = 30;
        int filled = (int)(fraction * Width);
        string line = string.Format(CultureInfo.InvariantCulture, "video [{0}{1}] {2}/{3} frames, {4:0.0} s left, {5:0.0} fps",
            new string('#', filled), new string('.', Width - filled), _written, total, left, _written / Math.Max(now, 1e-3));
        if (!Console.IsErrorRedirected) Console.Error.Write("\r" + line + (done ? "\n" : ""));
        else
        {
            int percent = (int)(fraction * 10) * 10;
            if (percent == _shownPercent && !done) return;
            _shownPercent = percent;
            Console.Error.WriteLine(line);
        }
    }

    /// <summary>Closes the video, joins the sound to it and puts the result in place; false after one error line.</summary>
    public bool Complete()
    {
        try
        {
            _audioFile.Dispose();
            if (_ffmpeg == null)
            {
                if (!Failed) Fail("no frame was drawn");
                return false;
            }
            try { _pipe?.Dispose(); } catch (IOException) { }
            _ffmpeg.WaitForExit();
            if (Failed) return false;
            if (_ffmpeg.ExitCode != 0) { Fail($"ffmpeg exited with code {_ffmpeg.ExitCode} (see the log)"); return false; }
            Progress(true);
            if (!JoinSound())
            {
                Console.Error.WriteLine($"video: the sound could not be mixed in; {_out} is silent");
                File.Move(_videoTemp, _out, overwrite: true);
            }
            Console.Error.WriteLine($"video: {_out} ({_written} frames at {Fps} fps)");
            return true;
        }
        finally
        {
            TryDelete(_videoTemp);
            TryDelete(_audioTemp);
        }
    }

    private bool JoinSound()
    {
        var psi = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y", "-i", _videoTemp,
                     "-f", "f32le", "-ar", MixingAudioOutput.SampleRate.ToString(CultureInfo.InvariantCulture), "-ac", "2", "-i", _audioTemp,
                     "-map", "0:v", "-map", "1:a", "-c:v", "copy", "-c:a", "aac", "-b:a", "160k", _out,
                 })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode == 0) return true;
        _runtime.Log.Info("ffmpeg: " + err.Trim());
        return false;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
