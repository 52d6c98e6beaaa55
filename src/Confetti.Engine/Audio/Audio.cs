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

    private readonly ClipVersions? _versions;
    private AudioClip?[]? _made;

    private AudioClip(string name, int channels, int sampleRate, double length, short[]? pcm, Func<short[]>? render, ClipVersions? versions = null, AudioClip? original = null)
    {
        Name = name;
        Channels = Math.Clamp(channels, 1, 2);
        SampleRate = sampleRate > 0 ? sampleRate : 44100;
        Length = Math.Max(0, length);
        _pcm = pcm;
        _render = render;
        _versions = versions;
        Original = original ?? this;
    }

    /// <summary>
    /// A clip made from a recipe that comes in versions: moved into other keys (a chime that follows the
    /// music) and in several takes (a voice that is never twice the same). Only the versions asked for are
    /// ever made, each the first time it is needed.
    /// </summary>
    public static AudioClip Versioned(string name, double lengthSeconds, int sampleRate, ClipVersions versions) =>
        new(name, 1, sampleRate, lengthSeconds, null, () => ToPcm16(versions.Render(0, 0)), versions);

    /// <summary>Pitch class (0 = C) of the key a tune or a chime is written in; −1 for none.</summary>
    public int Key => _versions?.Key ?? -1;
    /// <summary>A chime: played in the key of the music that is on.</summary>
    public bool FollowsKey => _versions is { FollowsKey: true, Key: >= 0 };
    /// <summary>How many takes there are to choose from (1: always the same).</summary>
    public int Takes => Math.Max(1, _versions?.Takes ?? 1);
    /// <summary>The clip this is a version of (itself for an original).</summary>
    public AudioClip Original { get; }
    /// <summary>The take played last (the mixer never plays the same one twice running).</summary>
    internal int LastTake = -1;

    /// <summary>Semitones, −6 to 5, that take a chime written in <paramref name="from"/> into <paramref name="to"/> (the nearer way).</summary>
    public static int Shift(int from, int to)
    {
        int d = ((to - from) % 12 + 12) % 12;
        return d >= 6 ? d - 12 : d;
    }

    /// <summary>
    /// The version to play while music in <paramref name="musicKey"/> is on (−1: none), in take
    /// <paramref name="take"/>. The clip itself when nothing changes.
    /// </summary>
    public AudioClip Version(int musicKey, int take)
    {
        if (_versions is not { } v || !ReferenceEquals(Original, this)) return this;
        int semitones = FollowsKey && musicKey >= 0 ? Shift(v.Key, musicKey) : 0;
        take = Takes > 1 ? Math.Clamp(take, 0, Takes - 1) : 0;
        if (semitones == 0 && take == 0) return this;
        var made = Volatile.Read(ref _made);
        if (made is null)
        {
            Interlocked.CompareExchange(ref _made, new AudioClip?[12 * Takes], null);
            made = _made!;
        }
        int slot = (semitones + 6) * Takes + take;
        if (Volatile.Read(ref made[slot]) is { } ready) return ready;
        var version = Made(v, semitones, take);
        return Interlocked.CompareExchange(ref made[slot], version, null) ?? version;
    }

    // Apart from Version, whose every call (a sound starting) would otherwise allocate this lambda's captures.
    private AudioClip Made(ClipVersions v, int semitones, int take) =>
        new(Name, 1, SampleRate, Length, null, () => ToPcm16(v.Render(semitones, take)), null, this);

    /// <summary>The versions made so far (their samples may or may not be made).</summary>
    public IEnumerable<AudioClip> MadeVersions()
    {
        if (Volatile.Read(ref _made) is not { } made) yield break;
        foreach (var c in made) if (c is not null) yield return c;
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

/// <summary>How a recipe's clip comes in versions (<see cref="AudioClip.Versioned"/>).</summary>
/// <param name="Key">Pitch class of the key it is written in (0 = C), −1 for none.</param>
/// <param name="FollowsKey">A chime, played in the key of the music that is on.</param>
/// <param name="Takes">How many takes to choose between.</param>
/// <param name="Render">Mono samples moved by some semitones, in one take (0 is the recipe as written).</param>
public sealed record ClipVersions(int Key, bool FollowsKey, int Takes, Func<int, int, float[]> Render);

/// <summary>
/// One audio channel: plays one clip at a time. Playback advances with unscaled time, so whether a clip
/// is still playing is the same with or without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pan;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>0..1; other values are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    /// <summary>Where the sound sits between the speakers, −1 (left) to 1 (right); the mixer glides to a new place.</summary>
    public float Pan
    {
        get => _pan;
        set => _pan = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }
    public bool PlayOnAwake { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Playback position in seconds.</summary>
    public double Time { get; set; }

    /// <summary>The version of <see cref="Clip"/> being heard: in the music's key, or one of its takes.</summary>
    public AudioClip? Sounding { get; internal set; }

    // The mixer's own notes on this channel, kept from one mix to the next.
    internal AudioClip? SoundingOf;
    internal AudioSource? DoubleOf;     // the same clip started on another channel in the same frame: this one is silent
    internal float Variation = 1f;      // a take's own level, a little different each time
    internal bool Heard;                // mixed since it started
    internal float MixGain, MixPan;     // where the last mix left its level and place

    public void Play()
    {
        // Whatever was playing fades out over a few milliseconds instead of stopping dead.
        if (IsPlaying) World.Audio.CutOff(this);
        Time = 0;
        Heard = false;
        IsPlaying = Clip is not null && Clip.Length > 0 && GameObject.ActiveInHierarchy;
        if (IsPlaying) World.Audio.Started(this);
        else Sounding = null;
    }

    public void Stop()
    {
        if (IsPlaying) World.Audio.CutOff(this);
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
