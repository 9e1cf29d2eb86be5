using System.Buffers.Binary;

namespace Vexa.Engine;

/// <summary>
/// A sound: samples in [-1, 1] (interleaved when stereo) made in code or read from a WAV file, or a file
/// in another format that only the sound output decodes (its length is then unknown until it plays).
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate, int channels, string? filePath)
    {
        Name = name; _samples = samples; SampleRate = sampleRate; Channels = channels; FilePath = filePath;
    }

    private AudioClip(string name, Lazy<float[]> make, int sampleRate, int channels, int sampleCount)
    {
        Name = name; _make = make; SampleRate = sampleRate; Channels = channels; _sampleCount = sampleCount;
    }

    private float[]? _samples;
    private readonly Lazy<float[]>? _make;
    private readonly int _sampleCount = -1;

    public string Name { get; }
    /// <summary>The samples; a deferred clip makes them here on first use (once, whichever thread asks first).</summary>
    public float[] Samples => _samples ??= _make!.Value;
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Set for clips the sound output decodes from a file itself.</summary>
    public string? FilePath { get; }
    /// <summary>Whether the samples exist yet (false only for a deferred clip nobody has used).</summary>
    public bool IsMade => _samples != null || _make!.IsValueCreated;
    public float Length => SampleRate <= 0 || Channels <= 0 ? 0 : SampleCount / (float)Channels / SampleRate;
    private int SampleCount => _samples == null && _sampleCount >= 0 ? _sampleCount : Samples.Length;

    /// <summary>
    /// A clip whose samples are made by <paramref name="make"/> on first use, so that building a scene that holds it
    /// costs nothing; <paramref name="sampleCount"/>, when known ahead, gives its length without making it.
    /// </summary>
    public static AudioClip Deferred(string name, Func<float[]> make, int sampleRate = 44100, int channels = 1, int sampleCount = -1)
    {
        if (sampleRate <= 0) throw new ArgumentException($"clip {name}: sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentException($"clip {name}: 1 or 2 channels, not {channels}");
        var lazy = new Lazy<float[]>(() =>
        {
            var s = make();
            if (sampleCount >= 0 && s.Length != sampleCount)
                throw new InvalidOperationException($"clip {name}: made {s.Length} samples, not the {sampleCount} announced");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
        return new AudioClip(name, lazy, sampleRate, channels, sampleCount);
    }

    /// <summary>Sound output's handle for this clip (set by the window host).</summary>
    internal object? OutputHandle;

    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentException($"clip {name}: sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentException($"clip {name}: 1 or 2 channels, not {channels}");
        return new AudioClip(name, samples, sampleRate, channels, null);
    }

    /// <summary>A clip of <paramref name="seconds"/> whose sample at time t (seconds) is <paramref name="wave"/>(t).</summary>
    public static AudioClip Generate(string name, float seconds, Func<float, float> wave, int sampleRate = 44100)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(wave(i / (float)sampleRate), -1f, 1f);
        return FromSamples(name, s, sampleRate);
    }

    /// <summary>Loads a clip; WAV files are decoded here, other formats by the sound output. Logs and returns null on failure.</summary>
    public static AudioClip? FromFile(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        if (!File.Exists(path))
        {
            Log.Error($"Audio file {path} does not exist");
            return null;
        }
        if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            return new AudioClip(name, [], 44100, 1, Path.GetFullPath(path));
        try
        {
            return FromWav(name, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException)
        {
            Log.Error($"Audio file {path} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Decodes PCM (8, 16, 24, 32 bit) or 32-bit float WAV data.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (size < 0 || body + size > data.Length) size = data.Length - body;
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
            }
            else if (id.SequenceEqual("data"u8)) pcm = data.Slice(body, size);
            pos = body + size + (size & 1);
        }
        if (channels is < 1 or > 2 || rate <= 0 || pcm.IsEmpty) throw new InvalidDataException("missing or unsupported format or data chunk");
        int bytes = bits / 8;
        if (!(format == 1 && bytes is 1 or 2 or 3 or 4) && !(format == 3 && bytes == 4))
            throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        int n = pcm.Length / bytes;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            var b = pcm.Slice(i * bytes, bytes);
            s[i] = (format, bytes) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(b),
                (_, 1) => (b[0] - 128) / 128f,
                (_, 2) => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                (_, 3) => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
            };
        }
        return FromSamples(name, s, rate, channels);
    }

    /// <summary>The clip as a 16-bit PCM WAV file image.</summary>
    public byte[] ToWav()
    {
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(b.AsSpan(8)); "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < Samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), -32768, 32767));
        return b;
    }

    public override string ToString() => Name;
}

/// <summary>
/// Where sounds are heard: a device service. The window host installs one when a sound device opens, the
/// headless host a <see cref="RecordingAudioOutput"/>; with none installed nothing plays.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns a handle for later calls.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void Pause(int voice, bool paused);
}

/// <summary>
/// Plays clips. Playback time follows the engine's unscaled frame clock, so <see cref="IsPlaying"/> behaves the
/// same with or without a sound device (and in the headless host, where nothing is heard).
/// </summary>
public sealed class AudioSource : Component
{
    private struct Voice { public int Handle; public float Remaining; public float VolumeScale; }

    private readonly List<Voice> _oneShots = new();
    private int _main = -1;
    private float _time;
    private bool _playing;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    public bool Mute { get; set; }
    public float Volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); Output?.SetVolume(_main, EffectiveVolume(1)); foreach (var v in _oneShots) Output?.SetVolume(v.Handle, EffectiveVolume(v.VolumeScale)); }
    }
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 4f); Output?.SetPitch(_main, _pitch); }
    }

    /// <summary>The clip set by <see cref="Play"/> is playing (not counting one-shots).</summary>
    public bool IsPlaying => _playing && !_paused;
    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;
    public int OneShotsPlaying => _oneShots.Count;

    private IAudioOutput? Output => GameObject == null ? null : GameObject.Runtime.Services.Find<IAudioOutput>();
    private float EffectiveVolume(float scale) => Mute ? 0 : _volume * scale;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it plays).</summary>
    public void Play()
    {
        StopMain();
        if (Clip == null) return;
        _playing = true; _paused = false; _time = 0;
        _main = Output?.Play(Clip, EffectiveVolume(1), _pitch, Loop) ?? -1;
    }

    /// <summary>Plays a clip once on top of whatever plays; several may overlap.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        int h = Output?.Play(clip, EffectiveVolume(volumeScale), _pitch, false) ?? -1;
        _oneShots.Add(new Voice { Handle = h, Remaining = clip.Length / _pitch, VolumeScale = volumeScale });
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Output?.Stop(v.Handle);
        _oneShots.Clear();
    }

    public void Pause() { if (_playing && !_paused) { _paused = true; Output?.Pause(_main, true); } }
    public void UnPause() { if (_playing && _paused) { _paused = false; Output?.Pause(_main, false); } }

    private void StopMain()
    {
        if (_main >= 0) Output?.Stop(_main);
        _main = -1;
        _playing = false; _paused = false; _time = 0;
    }

    protected override void Update()
    {
        float dt = Vexa.Engine.Time.UnscaledDeltaTime;
        if (_playing && !_paused && Clip != null)
        {
            _time += dt * _pitch;
            float len = Clip.Length;
            if (len > 0 && _time >= len)
            {
                if (Loop) _time %= len;
                else { _main = -1; _playing = false; _time = 0; }
            }
        }
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            v.Remaining -= dt;
            if (v.Remaining <= 0) _oneShots.RemoveAt(i); else _oneShots[i] = v;
        }
    }

    protected override void OnDisable() => Stop();
}
