namespace Vexa.Engine;

/// <summary>
/// A sound output that hears nothing live but mixes every voice it is asked to play into a stereo float
/// track, advanced by <see cref="Advance"/> with each frame's time: the sound of an offline render, sample
/// for sample where the game was at each frame. Clips the device would decode from a file carry no samples here
/// and stay silent (said once per clip).
/// </summary>
public sealed class MixingAudioOutput : IAudioOutput
{
    private sealed class Voice
    {
        public required AudioClip Clip;
        public double Position; // in clip frames
        public float Volume, Pitch;
        public bool Loop, Paused;
    }

    public const int SampleRate = 48000;
    /// <summary>Gain of the summed voices: room for several loud sounds at once before the limiter has work.</summary>
    public const float Headroom = 0.6f;
    /// <summary>No sample leaves louder than this: -2 dBFS, so the track stays under -1 dBFS once encoded.</summary>
    public const float Ceiling = 0.794f;

    // The offset remover: a one-pole high-pass at about 10 Hz, far below anything the game plays.
    private const float DcPole = 1f - 2f * MathF.PI * 10f / SampleRate;
    // The limiter lets its gain back up over about 80 ms once a peak has passed; it comes down at once.
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.08f * SampleRate));
    private float _inL, _inR, _outL, _outR;
    private float _gain = 1f;
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private readonly HashSet<string> _silentClips = new();
    private readonly Stream _out;
    private readonly Logger _log;
    private float[] _mix = new float[4096];
    private byte[] _bytes = new byte[4096 * 4];
    private int _next = 1;
    private double _time;

    /// <summary>Mixes into <paramref name="output"/> as interleaved little-endian 32-bit floats, left then right.</summary>
    public MixingAudioOutput(Stream output, Logger log) { _out = output; _log = log; }

    /// <summary>Sample frames written so far.</summary>
    public long FramesWritten { get; private set; }
    /// <summary>Clips were started (something may be heard).</summary>
    public int VoicesStarted { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        VoicesStarted++;
        if (clip.Samples.Length == 0 && _silentClips.Add(clip.Name))
            _log.Info($"Sound clip {clip.Name} is decoded by the sound device and stays silent in the video");
        int id = _next++;
        _voices[id] = new Voice { Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }
    public void Pause(int voice, bool paused) { if (_voices.TryGetValue(voice, out var v)) v.Paused = paused; }

    /// <summary>Mixes the next <paramref name="seconds"/> of sound (rounded so that the track keeps pace with the frames).</summary>
    public void Advance(double seconds)
    {
        _time += Math.Max(0, seconds);
        long target = (long)Math.Round(_time * SampleRate);
        while (FramesWritten < target)
        {
            int n = (int)Math.Min(target - FramesWritten, _mix.Length / 2);
            MixBlock(n);
            Master(n);
            for (int i = 0; i < n * 2; i++)
                BitConverter.TryWriteBytes(_bytes.AsSpan(i * 4), _mix[i]);
            _out.Write(_bytes, 0, n * 8);
            FramesWritten += n;
        }
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of sound go by unheard (a stretch left out of the video): the voices play on
    /// through it, and nothing is written.
    /// </summary>
    public void Skip(double seconds)
    {
        long left = (long)Math.Round(Math.Max(0, seconds) * SampleRate);
        while (left > 0)
        {
            int n = (int)Math.Min(left, _mix.Length / 2);
            MixBlock(n);
            left -= n;
        }
    }

    /// <summary>Mixes the next <paramref name="n"/> frames of every voice into the mix buffer; voices that played out end.</summary>
    private void MixBlock(int n)
    {
        Array.Clear(_mix, 0, n * 2);
        foreach (var (id, v) in _voices)
            if (!v.Paused && MixVoice(v, n)) _ended.Add(id);
        foreach (var id in _ended) _voices.Remove(id);
        _ended.Clear();
    }

    /// <summary>
    /// The master stage of <paramref name="n"/> mixed frames, in place: the headroom gain, the offset remover
    /// and a peak limiter that holds both channels under <see cref="Ceiling"/> with one gain, so nothing clips.
    /// </summary>
    private void Master(int n)
    {
        for (int i = 0; i < n; i++)
        {
            float l = _mix[i * 2] * Headroom, r = _mix[i * 2 + 1] * Headroom;
            _outL = l - _inL + DcPole * _outL; _inL = l;
            _outR = r - _inR + DcPole * _outR; _inR = r;
            float peak = MathF.Max(MathF.Abs(_outL), MathF.Abs(_outR));
            float wanted = peak > Ceiling ? Ceiling / peak : 1f;
            _gain = wanted < _gain ? wanted : _gain + (wanted - _gain) * Release;
            _mix[i * 2] = Math.Clamp(_outL * _gain, -Ceiling, Ceiling);
            _mix[i * 2 + 1] = Math.Clamp(_outR * _gain, -Ceiling, Ceiling);
        }
    }

    /// <summary>Adds <paramref name="n"/> frames of one voice; true when a voice that does not loop has played out.</summary>
    private bool MixVoice(Voice v, int n)
    {
        var s = v.Clip.Samples;
        int ch = v.Clip.Channels;
        int frames = ch == 0 ? 0 : s.Length / ch;
        if (frames == 0) return !v.Loop;
        double step = v.Clip.SampleRate / (double)SampleRate * Math.Max(0.01f, v.Pitch);
        float vol = Math.Clamp(v.Volume, 0f, 1f);
        for (int i = 0; i < n; i++)
        {
            if (v.Position >= frames)
            {
                if (!v.Loop) return true;
                v.Position %= frames;
            }
            int f = (int)v.Position;
            float l = s[f * ch], r = ch == 2 ? s[f * ch + 1] : l;
            _mix[i * 2] += l * vol;
            _mix[i * 2 + 1] += r * vol;
            v.Position += step;
        }
        return false;
    }
}
