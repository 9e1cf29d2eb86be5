using System.ComponentModel;
using System.Diagnostics;

namespace Vexa.Engine;

/// <summary>A video being decoded into frames of a fixed size (RGBA, rows from the top).</summary>
public interface IVideoStream : IDisposable
{
    int Width { get; }
    int Height { get; }
    /// <summary>Copies the newest frame not read yet into <paramref name="rgba"/>; false when none came since the last read.</summary>
    bool TryReadFrame(Span<byte> rgba);
    /// <summary>Why no frame will ever come (the decoder is missing or gave up), or null while it may.</summary>
    string? Problem { get; }
}

/// <summary>Video decoding: a device service that turns a local video file into frames of a given size.</summary>
public interface IVideoDecoder
{
    IVideoStream Open(string path, int width, int height, bool loop);
}

/// <summary>Settings section "video": the ffmpeg program and the frame rate videos are played at.</summary>
public sealed class VideoSettings : ISettingsSection
{
    public string Ffmpeg { get; set; } = "ffmpeg";
    public int Fps { get; set; } = 30;

    public string? Problem() =>
        string.IsNullOrWhiteSpace(Ffmpeg) ? "ffmpeg must name a program"
        : Fps is < 1 or > 60 ? $"fps must be in 1..60, not {Fps}"
        : null;
}

/// <summary>
/// Desktop video decoding with the system's ffmpeg: one process per video, its output piped as raw RGBA
/// frames at the video's own pace (scaled and letterboxed to the requested size), read on a background
/// thread that keeps only the newest frame. The file name is passed as one argument, never through a shell.
/// Without ffmpeg no frame ever comes.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder, IDisposable
{
    private readonly VideoSettings _settings;
    private readonly List<Stream> _open = new();

    public FfmpegVideoDecoder(VideoSettings? settings = null)
    {
        _settings = settings ?? new VideoSettings();
        // No decoder outlives the game, however it ends.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
    }

    public IVideoStream Open(string path, int width, int height, bool loop)
    {
        var stream = new Stream(_settings, path, width, height, loop);
        lock (_open)
        {
            _open.RemoveAll(s => s.Disposed);
            _open.Add(stream);
        }
        return stream;
    }

    public void Dispose()
    {
        lock (_open)
        {
            foreach (var s in _open) s.Dispose();
            _open.Clear();
        }
    }

    private sealed class Stream : IVideoStream
    {
        private readonly object _lock = new();
        private readonly byte[] _latest;
        private readonly Process? _process;
        private bool _fresh;
        private volatile string? _problem;

        public Stream(VideoSettings settings, string path, int width, int height, bool loop)
        {
            Width = width; Height = height;
            _latest = new byte[width * height * 4];
            var start = new ProcessStartInfo(settings.Ffmpeg)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = false,
            };
            foreach (var a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-re" }) start.ArgumentList.Add(a);
            if (loop) { start.ArgumentList.Add("-stream_loop"); start.ArgumentList.Add("-1"); }
            start.ArgumentList.Add("-i");
            start.ArgumentList.Add(path);
            foreach (var a in new[]
            {
                "-an", "-vf",
                $"scale={width}:{height}:force_original_aspect_ratio=decrease,pad={width}:{height}:(ow-iw)/2:(oh-ih)/2,fps={settings.Fps}",
                "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
            }) start.ArgumentList.Add(a);
            try
            {
                _process = Process.Start(start);
                if (_process == null) { _problem = $"{settings.Ffmpeg} could not be started"; return; }
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException)
            {
                _problem = $"{settings.Ffmpeg} could not be started ({e.Message})";
                return;
            }
            var process = _process;
            var errors = process.StandardError.ReadToEndAsync();
            var reader = new Thread(() => ReadFrames(process, errors)) { IsBackground = true, Name = "video decode" };
            reader.Start();
        }

        public int Width { get; }
        public int Height { get; }
        public string? Problem => _problem;
        public bool Disposed { get; private set; }

        public bool TryReadFrame(Span<byte> rgba)
        {
            lock (_lock)
            {
                if (!_fresh) return false;
                _latest.AsSpan().CopyTo(rgba);
                _fresh = false;
                return true;
            }
        }

        private void ReadFrames(Process process, Task<string> errors)
        {
            var frame = new byte[_latest.Length];
            var output = process.StandardOutput.BaseStream;
            try
            {
                while (true)
                {
                    int got = 0;
                    while (got < frame.Length)
                    {
                        int n = output.Read(frame, got, frame.Length - got);
                        if (n <= 0) break;
                        got += n;
                    }
                    if (got < frame.Length) break;
                    lock (_lock)
                    {
                        frame.AsSpan().CopyTo(_latest);
                        _fresh = true;
                    }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException) { }
            if (Disposed) return;
            try
            {
                process.WaitForExit(2000);
                string text = errors.Wait(2000) ? errors.Result.Trim() : "";
                int code = process.HasExited ? process.ExitCode : -1;
                _problem = code == 0 ? "the video ended" : $"ffmpeg stopped with code {code}{(text.Length > 0 ? ": " + text.Split('\n')[0] : "")}";
            }
            catch (Exception e) when (e is InvalidOperationException or AggregateException) { _problem = "ffmpeg stopped"; }
        }

        public void Dispose()
        {
            if (Disposed) return;
            Disposed = true;
            try
            {
                if (_process is { HasExited: false }) _process.Kill(entireProcessTree: true);
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
            _process?.Dispose();
        }
    }
}

/// <summary>
/// Headless video decoding: records every file opened; a stream gives one grey frame as soon as its file
/// exists, unless <see cref="Hold"/> keeps every stream waiting until <see cref="Release"/>.
/// </summary>
public sealed class RecordingVideoDecoder : IVideoDecoder
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;
    public bool Hold { get; set; }

    public void Release() => Hold = false;

    public IVideoStream Open(string path, int width, int height, bool loop)
    {
        _opened.Add(path);
        return new Stream(this, path, width, height);
    }

    private sealed class Stream(RecordingVideoDecoder owner, string path, int width, int height) : IVideoStream
    {
        private bool _given;

        public int Width => width;
        public int Height => height;
        public string? Problem => null;

        public bool TryReadFrame(Span<byte> rgba)
        {
            if (_given || owner.Hold || !File.Exists(path)) return false;
            rgba.Fill(128);
            _given = true;
            return true;
        }

        public void Dispose() { }
    }
}
