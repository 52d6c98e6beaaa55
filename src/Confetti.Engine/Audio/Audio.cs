namespace Confetti.Engine;

/// <summary>
/// Sound data: interleaved 16-bit samples (half the memory of floats, and all a sound card plays),
/// rendered on first use when made from a recipe.
/// </summary>
public sealed class AudioClip
{
    private short[]? _pcm;
    private readonly Func<short[]>? _render;
    private readonly object _gate = new();

    private AudioClip(string name, int channels, int sampleRate, double length, short[]? pcm, Func<short[]>? render)
    {
        Name = name;
        Channels = Math.Clamp(channels, 1, 2);
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
        Length = Math.Max(0, length);
        _pcm = pcm;
        _render = render;
    }

    public static AudioClip FromSamples(string name, float[] interleaved, int channels, int sampleRate) =>
        new(name, channels, sampleRate, interleaved.Length / (double)Math.Max(1, channels) / Math.Max(1, sampleRate), ToPcm16(interleaved), null);

    /// <summary>A clip whose samples are made by <paramref name="render"/> the first time they are needed.</summary>
    public static AudioClip Deferred(string name, double lengthSeconds, int channels, int sampleRate, Func<float[]> render) =>
        new(name, channels, sampleRate, lengthSeconds, null, () => ToPcm16(render()));

    /// <summary>−1..1 to 16 bits, rounded, clipped.</summary>
    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float v = samples[i] * 32768f;
            pcm[i] = v >= 32767f ? short.MaxValue : v <= -32768f ? short.MinValue : float.IsNaN(v) ? (short)0 : (short)MathF.Round(v);
        }
        return pcm;
    }

    public const float FromPcm = 1f / 32768f;

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Seconds.</summary>
    public double Length { get; }
    public bool IsRendered => Volatile.Read(ref _pcm) is not null;
    /// <summary>Made from a recipe: its samples can be dropped and made again.</summary>
    public bool CanRelease => _render is not null;
    /// <summary>The samples as kept: 16-bit, interleaved.</summary>
    public short[] Pcm16 => Volatile.Read(ref _pcm) ?? Make();

    private short[] Make()
    {
        lock (_gate)
        {
            if (_pcm is { } ready) return ready;
            var made = _render!();
            Volatile.Write(ref _pcm, made);
            return made;
        }
    }

    /// <summary>
    /// The samples, made now if need be, unless another thread is making them at this moment: then false
    /// at once rather than a wait for it (the mixer leaves such a clip silent for that frame).
    /// </summary>
    public bool TryGetPcm16(out short[] pcm)
    {
        if (Volatile.Read(ref _pcm) is { } ready)
        {
            pcm = ready;
            return true;
        }
        if (!Monitor.TryEnter(_gate))
        {
            pcm = Array.Empty<short>();
            return false;
        }
        try { pcm = Make(); }
        finally { Monitor.Exit(_gate); }
        return true;
    }

    /// <summary>Drops the samples of a clip made from a recipe (a tune not needed for a while); they are made again when next needed.</summary>
    public void Release()
    {
        if (_render is null) return;
        lock (_gate) _pcm = null;
    }
    /// <summary>A float copy of the samples in −1..1 (tools and tests; the mixer reads <see cref="Pcm16"/>).</summary>
    public float[] Samples
    {
        get
        {
            var pcm = Pcm16;
            var f = new float[pcm.Length];
            for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] * FromPcm;
            return f;
        }
    }

    /// <summary>Renders the samples now (hosts warm clips up off the frame loop).</summary>
    public void Prepare() => _ = Pcm16;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}

/// <summary>
/// One audio channel: plays one clip at a time. Playback advances with unscaled time, so whether a clip
/// is still playing is the same with or without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>0..1; other values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public double Time { get; set; }

    public void Play()
    {
        Time = 0;
        IsPlaying = Clip is not null && Clip.Length > 0 && GameObject.ActiveInHierarchy;
    }

    public void Stop()
    {
        IsPlaying = false;
        Time = 0;
    }

    protected override void Awake() => World.Audio.Register(this);
    protected override void Start() { if (PlayOnAwake) Play(); }
    protected override void OnDisable() => Stop();
    protected override void OnDestroy() { Stop(); World.Audio.Unregister(this); }

    internal void Advance(double dt)
    {
        if (!IsPlaying || Clip is null) return;
        Time += dt;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0) Time %= Clip.Length;
        else { IsPlaying = false; Time = 0; }
    }
}

/// <summary>Where the mixer's output goes (a sound card); absent in the headless host.</summary>
public interface IAudioSink
{
    int SampleRate { get; }
    /// <summary>Interleaved stereo frames for the time that just passed.</summary>
    void Submit(ReadOnlySpan<float> stereo);
}

/// <summary>Mixes the playing channels, frame by frame, into the sink when there is one.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> _sources = new();
    private float[] _buffer = Array.Empty<float>();
    private double _carry;
    private float _master = 1f;

    public IAudioSink? Sink { get; set; }
    /// <summary>Also gets everything the sink gets (a recording); with no sink, the mix is made for it alone.</summary>
    public IAudioSink? Recorder { get; set; }
    public bool Muted { get; set; }
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Advance(double dt)
    {
        if ((Sink ?? Recorder) is { } first) Render(first.SampleRate, dt);
        foreach (var s in _sources) s.Advance(dt);
    }

    private void Render(int rate, double dt)
    {
        double exact = dt * rate + _carry;
        int frames = (int)exact;
        _carry = exact - frames;
        if (frames <= 0) return;
        if (_buffer.Length < frames * 2) _buffer = new float[frames * 2];
        var span = _buffer.AsSpan(0, frames * 2);
        MixInto(span, rate);
        Sink?.Submit(span);
        if (Recorder is { } recorder && recorder.SampleRate == rate) recorder.Submit(span);
    }

    /// <summary>Mixes <paramref name="stereo"/>.Length / 2 frames of every playing channel from its position.</summary>
    public void MixInto(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        if (Muted || _master <= 0f) return;
        int frames = stereo.Length / 2;
        foreach (var s in _sources)
        {
            if (!s.IsPlaying || s.Mute || s.Clip is null || s.Volume <= 0f) continue;
            var clip = s.Clip;
            // A tune still being made on the warm-up thread joins in once it is made, from where its channel
            // has got to by then: waiting for it would stop the frame.
            if (!clip.TryGetPcm16(out var data)) continue;
            int ch = clip.Channels;
            int clipFrames = data.Length / ch;
            if (clipFrames == 0) continue;
            float gain = s.Volume * _master * AudioClip.FromPcm;
            double pos = s.Time * clip.SampleRate;
            double step = clip.SampleRate / (double)outputRate;
            for (int i = 0; i < frames; i++, pos += step)
            {
                if (pos >= clipFrames)
                {
                    if (!s.Loop) break;
                    pos %= clipFrames;
                }
                int i0 = (int)pos;
                int i1 = i0 + 1 < clipFrames ? i0 + 1 : (s.Loop ? 0 : i0);
                float f = (float)(pos - i0);
                float l, r;
                if (ch == 1)
                {
                    l = r = data[i0] + (data[i1] - data[i0]) * f;
                }
                else
                {
                    l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * f;
                    r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * f;
                }
                stereo[i * 2] += l * gain;
                stereo[i * 2 + 1] += r * gain;
            }
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
