namespace Confetti.Engine;

/// <summary>
/// Mixes the playing channels, frame by frame, into the sink when there is one. What goes out never jumps:
/// a channel's level and place glide to new values, a sound that is stopped or cut off by the next one fades
/// out over a few milliseconds, a sound that joins part-way in fades in, and a soft limiter keeps the sum
/// under −1 dBFS (a pile-up of sounds is turned down for a moment, never clipped). The same clip started on
/// two channels in one frame is heard once, not twice as loud. Nothing here allocates once it is running.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The loudest sample that goes out: −1 dBFS.</summary>
    public const float Ceiling = 0.89125f;
    /// <summary>The limiter starts to turn the mix down from here (−3 dBFS), gently, reaching the ceiling only for far louder input.</summary>
    public const float Knee = 0.70795f;
    /// <summary>How long a stopped or cut-off sound takes to fade out.</summary>
    public const double FadeSeconds = 0.008;
    /// <summary>How long a change of a channel's volume or place takes.</summary>
    public const double GlideSeconds = 0.01;
    /// <summary>The limiter's attack and release.</summary>
    public const double AttackSeconds = 0.001, ReleaseSeconds = 0.15;

    private readonly List<AudioSource> _sources = new();
    private float[] _buffer = Array.Empty<float>();
    private double _carry;
    private float _master = 1f, _bus = 1f;
    private float _outGain = -1f, _limit = 1f;
    private readonly Tail[] _tails = new Tail[16];
    private readonly AudioSource?[] _startedThisFrame = new AudioSource?[16];
    private int _started;
    private uint _random = 0x2545F491u;

    public IAudioSink? Sink { get; set; }
    /// <summary>Also gets everything the sink gets (a recording); with no sink, the mix is made for it alone.</summary>
    public IAudioSink? Recorder { get; set; }
    public bool Muted { get; set; }
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
    /// <summary>The level of the whole mix going into the limiter, 0..1.</summary>
    public float BusGain
    {
        get => _bus;
        set => _bus = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>A sound was stopped or cut off (for tools that check what the output does at that moment).</summary>
    public event Action? SoundCut;

    /// <summary>How far the limiter has the mix turned down right now (1 = not at all).</summary>
    public float Limiting => _limit;

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Register(AudioSource s) => _sources.Add(s);
    internal void Unregister(AudioSource s) => _sources.Remove(s);

    internal void Advance(double dt)
    {
        if ((Sink ?? Recorder) is { } first) Render(first.SampleRate, dt);
        foreach (var s in _sources) s.Advance(dt);
        Array.Clear(_startedThisFrame, 0, _started);
        _started = 0;
    }

    private void Render(int rate, double dt)
    {
        double exact = dt * rate + _carry;
        int frames = (int)exact;
        _carry = exact - frames;
        if (frames <= 0) return;
        if (_buffer.Length < frames * 2) _buffer = new float[frames * 2];
        var span = _buffer.AsSpan(0, frames * 2);
        span.Clear();
        Mix(span, rate, streaming: true, 1f);
        MixTails(span, rate);
        Output(span, rate);
        Sink?.Submit(span);
        if (Recorder is { } recorder && recorder.SampleRate == rate) recorder.Submit(span);
    }

    /// <summary>
    /// Mixes <paramref name="stereo"/>.Length / 2 frames of every playing channel from its position, at its
    /// volume and place: a snapshot of what plays now, without the glides, fades and limiter of the stream.
    /// </summary>
    public void MixInto(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        if (Muted || _master <= 0f) return;
        Mix(stereo, outputRate, streaming: false, _master);
    }

    /// <summary>The version of a clip to play on a channel that starts it now (the frame thread's call, from <see cref="AudioSource.Play"/>).</summary>
    internal void Started(AudioSource source)
    {
        var clip = source.Clip!;
        source.DoubleOf = null;
        source.SoundingOf = clip;
        for (int i = 0; i < _started; i++)
        {
            var other = _startedThisFrame[i]!;
            if (other == source || !other.IsPlaying || !ReferenceEquals(other.Clip, clip)) continue;
            // Two buttons' worth of one sound in the same moment would only be the same sound twice as loud.
            source.DoubleOf = other;
            source.Sounding = other.Sounding;
            source.Variation = other.Variation;
            return;
        }
        source.Sounding = clip.Version(MusicKey(), PickTake(clip));
        // A voice's takes also differ a little in level, up to a decibel either way.
        source.Variation = clip.Takes > 1 ? MathF.Pow(10, (NextUnit() * 2 - 1) / 20f) : 1f;
        if (_started < _startedThisFrame.Length) _startedThisFrame[_started++] = source;
    }

    /// <summary>
    /// A channel stops or changes its sound: what it was playing goes on for a few milliseconds, fading out.
    /// A channel that was the silent double of this one takes over instead, where it is, at this one's level.
    /// </summary>
    internal void CutOff(AudioSource source)
    {
        if (source.Heard) SoundCut?.Invoke();
        foreach (var s in _sources)
        {
            if (s.DoubleOf != source) continue;
            s.DoubleOf = null;
            if (s.IsPlaying && source.Heard)
            {
                s.Heard = true;
                s.MixGain = source.MixGain;
                s.MixPan = source.MixPan;
                source.Heard = false;
                return;
            }
        }
        if (!source.Heard || source.MixGain <= 0f || source.Sounding is not { } clip) return;
        source.Heard = false;
        if (!clip.TryGetPcm16(out var data) || data.Length == 0) return;
        int slot = 0;
        for (int i = 0; i < _tails.Length; i++)
        {
            if (_tails[i].Data is null) { slot = i; break; }
            if (_tails[i].Left < _tails[slot].Left) slot = i;
        }
        _tails[slot] = new Tail
        {
            Data = data,
            Channels = clip.Channels,
            SampleRate = clip.SampleRate,
            Pos = source.Time * clip.SampleRate,
            Loop = source.Loop,
            Gain = source.MixGain,
            Pan = source.MixPan,
            Left = 1f,
        };
    }

    /// <summary>The key of the music playing (the loudest tune on), so chimes can be played in it; −1 when none is.</summary>
    public int MusicKey()
    {
        int key = -1;
        float loudest = -1f;
        foreach (var s in _sources)
        {
            if (!s.IsPlaying || s.Clip is not { Key: >= 0, FollowsKey: false } tune) continue;
            if (s.Volume > loudest) { loudest = s.Volume; key = tune.Key; }
        }
        return key;
    }

    private int PickTake(AudioClip clip)
    {
        int takes = clip.Takes;
        if (takes <= 1) return 0;
        int last = clip.LastTake;
        int take = last < 0 ? (int)(NextUnit() * takes) % takes : (last + 1 + (int)(NextUnit() * (takes - 1)) % (takes - 1)) % takes;
        clip.LastTake = take;
        return take;
    }

    private float NextUnit()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private void Mix(Span<float> stereo, int rate, bool streaming, float master)
    {
        int frames = stereo.Length / 2;
        int glide = Math.Max(1, (int)(GlideSeconds * rate));
        foreach (var s in _sources)
        {
            if (!s.IsPlaying || s.Clip is null) continue;
            if (!ReferenceEquals(s.SoundingOf, s.Clip))
            {
                // The clip was changed under a playing channel: the old sound fades, the new one joins in.
                if (streaming) CutOff(s);
                s.SoundingOf = s.Clip;
                s.DoubleOf = null;
                s.Sounding = s.Clip.Version(MusicKey(), 0);
                s.Variation = 1f;
            }
            var clip = s.Sounding ?? s.Clip;
            float target = s.Mute || s.DoubleOf is not null ? 0f : s.Volume * s.Variation * master;
            if (!streaming && target <= 0f) continue;
            if (streaming && target <= 0f && (!s.Heard || s.MixGain <= 0f))
            {
                s.Heard = true;
                s.MixGain = 0f;
                s.MixPan = s.Pan;
                continue;
            }
            // A tune still being made on the warm-up thread joins in once it is made, from where its channel
            // has got to by then: waiting for it would stop the frame.
            if (!clip.TryGetPcm16(out var data)) continue;
            int ch = clip.Channels;
            int clipFrames = data.Length / ch;
            if (clipFrames == 0) continue;
            double pos = s.Time * clip.SampleRate;
            double step = clip.SampleRate / (double)rate;

            float fromGain = target, fromPan = s.Pan;
            if (streaming)
            {
                if (s.Heard) { fromGain = s.MixGain; fromPan = s.MixPan; }
                else if ((pos >= 1 || s.Loop) && pos < clipFrames && Math.Abs(data[(int)pos * ch] * AudioClip.FromPcm) * target > 0.003f)
                    fromGain = 0f; // joins part-way through, or a loop that does not start on silence: fade in
                s.Heard = true;
                s.MixGain = target;
                s.MixPan = s.Pan;
            }
            MixOne(stereo, data, ch, clipFrames, pos, step, s.Loop, fromGain, target, fromPan, s.Pan, glide, frames);
        }
    }

    private static void MixOne(Span<float> stereo, short[] data, int ch, int clipFrames, double pos, double step, bool loop,
        float fromGain, float toGain, float fromPan, float toPan, int glide, int frames)
    {
        const float scale = AudioClip.FromPcm;
        bool gliding = fromGain != toGain || fromPan != toPan;
        float gl = PanLeft(toPan) * toGain * scale, gr = PanRight(toPan) * toGain * scale;
        for (int i = 0; i < frames; i++, pos += step)
        {
            if (pos >= clipFrames)
            {
                if (!loop) break;
                pos %= clipFrames;
            }
            if (gliding)
            {
                if (i < glide)
                {
                    float t = (i + 1) / (float)glide;
                    float g = (fromGain + (toGain - fromGain) * t) * scale, p = fromPan + (toPan - fromPan) * t;
                    gl = PanLeft(p) * g;
                    gr = PanRight(p) * g;
                }
                else
                {
                    gliding = false;
                    gl = PanLeft(toPan) * toGain * scale;
                    gr = PanRight(toPan) * toGain * scale;
                }
            }
            int i0 = (int)pos;
            int i1 = i0 + 1 < clipFrames ? i0 + 1 : (loop ? 0 : i0);
            float f = (float)(pos - i0);
            if (ch == 1)
            {
                float v = data[i0] + (data[i1] - data[i0]) * f;
                stereo[i * 2] += v * gl;
                stereo[i * 2 + 1] += v * gr;
            }
            else
            {
                stereo[i * 2] += (data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * f) * gl;
                stereo[i * 2 + 1] += (data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * f) * gr;
            }
        }
    }

    /// <summary>
    /// The place between the speakers as a balance: the middle is full level on both sides, and moving a
    /// sound over turns the far side down (never the near side up, so panning costs no headroom).
    /// </summary>
    public static float PanLeft(float pan) => pan > 0 ? 1 - pan : 1;
    public static float PanRight(float pan) => pan < 0 ? 1 + pan : 1;

    private void MixTails(Span<float> stereo, int rate)
    {
        int frames = stereo.Length / 2;
        float fall = 1f / Math.Max(1f, (float)(FadeSeconds * rate));
        for (int k = 0; k < _tails.Length; k++)
        {
            ref var t = ref _tails[k];
            if (t.Data is not { } data) continue;
            int ch = t.Channels, clipFrames = data.Length / ch;
            double step = t.SampleRate / (double)rate;
            float gl = PanLeft(t.Pan) * t.Gain * AudioClip.FromPcm, gr = PanRight(t.Pan) * t.Gain * AudioClip.FromPcm;
            int i = 0;
            for (; i < frames && t.Left > 0f; i++, t.Pos += step)
            {
                if (t.Pos >= clipFrames)
                {
                    if (!t.Loop) { t.Left = 0f; break; }
                    t.Pos %= clipFrames;
                }
                t.Left -= fall;
                float x = Math.Max(0f, t.Left);
                float level = x * x * (3 - 2 * x);
                int i0 = (int)t.Pos;
                int i1 = i0 + 1 < clipFrames ? i0 + 1 : (t.Loop ? 0 : i0);
                float f = (float)(t.Pos - i0);
                if (ch == 1)
                {
                    float v = (data[i0] + (data[i1] - data[i0]) * f) * level;
                    stereo[i * 2] += v * gl;
                    stereo[i * 2 + 1] += v * gr;
                }
                else
                {
                    stereo[i * 2] += (data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * f) * level * gl;
                    stereo[i * 2 + 1] += (data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * f) * level * gr;
                }
            }
            if (t.Left <= 0f) t = default;
        }
    }

    /// <summary>The mix's last stage: master level and mute (gliding, not jumping), bus gain, then the limiter.</summary>
    private void Output(Span<float> stereo, int rate)
    {
        float target = Muted ? 0f : _master * _bus;
        if (_outGain < 0f) _outGain = target;
        float glide = 1f / Math.Max(1f, (float)(GlideSeconds * rate));
        float attack = (float)(1 - Math.Exp(-1 / (AttackSeconds * rate)));
        float release = (float)(1 - Math.Exp(-1 / (ReleaseSeconds * rate)));
        float limit = _limit, gain = _outGain;
        for (int i = 0; i < stereo.Length; i += 2)
        {
            if (gain != target) gain = Math.Abs(target - gain) <= glide ? target : gain + Math.Sign(target - gain) * glide;
            float l = stereo[i] * gain, r = stereo[i + 1] * gain;
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            float want = peak > Knee ? CurveGain(peak) : 1f;
            limit += (want - limit) * (want < limit ? attack : release);
            // However fast a peak comes, it never gets past the ceiling.
            float g = peak * limit > Ceiling ? Ceiling / peak : limit;
            // The clamp only catches the last bit of float rounding at the ceiling: the gain already got there.
            stereo[i] = Math.Clamp(l * g, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(r * g, -Ceiling, Ceiling);
        }
        _limit = limit;
        _outGain = gain;
    }

    /// <summary>Where the limiter's curve is read from a table rather than worked out: up to +18 dBFS, past any pile-up of the party's sounds.</summary>
    private const float TableTop = 8f;
    private const int TableSteps = 2048;
    private static readonly float[] s_curve = CurveTable();

    private static float[] CurveTable()
    {
        var table = new float[TableSteps + 1];
        for (int i = 0; i <= TableSteps; i++) table[i] = SoftGain(Knee + (TableTop - Knee) * i / TableSteps);
        return table;
    }

    /// <summary>
    /// <see cref="SoftGain"/> for a peak over the knee, read from the table between its steps (the curve is
    /// smooth, so this is as good as working it out, at a fraction of the cost for every sample over the knee).
    /// </summary>
    internal static float CurveGain(float peak)
    {
        if (!(peak < TableTop)) return SoftGain(peak);
        float x = Math.Max(0f, peak - Knee) * (TableSteps / (TableTop - Knee));
        int i = Math.Min((int)x, TableSteps - 1);
        float f = x - i;
        return s_curve[i] + (s_curve[i + 1] - s_curve[i]) * f;
    }

    /// <summary>
    /// The limiter's curve: untouched up to the knee, then an output level that bends over smoothly and
    /// only approaches the ceiling, however loud the input gets. Gives the gain that takes the peak there.
    /// </summary>
    internal static float SoftGain(float peak)
    {
        double x = 20 * Math.Log10(peak);
        const double k = -3, c = -1.001; // a hair under the ceiling, so rounding never takes it past
        double y = c - (c - k) * Math.Exp(-(x - k) / (c - k));
        return (float)Math.Pow(10, (y - x) / 20);
    }

    /// <summary>A sound that was stopped or cut off, fading out where it got to.</summary>
    private struct Tail
    {
        public short[]? Data;
        public int Channels, SampleRate;
        public double Pos;
        public bool Loop;
        public float Gain, Pan, Left;
    }
}
