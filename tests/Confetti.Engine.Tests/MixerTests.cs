namespace Confetti.Engine.Tests;

/// <summary>The stream the mixer sends out: glides, fades at stops, one clip twice heard once, the limiter, places.</summary>
public class MixerTests
{
    private const int Rate = 8000;

    private sealed class Capture(int rate = Rate) : IAudioSink
    {
        public readonly List<float> Samples = new();
        public int SampleRate => rate;
        public void Submit(ReadOnlySpan<float> stereo) { foreach (var s in stereo) Samples.Add(s); }
        public int Frames => Samples.Count / 2;
        public float L(int frame) => Samples[frame * 2];
        public float R(int frame) => Samples[frame * 2 + 1];
    }

    private static AudioClip Sine(double hz, float level, double seconds, int rate = Rate) =>
        AudioClip.FromSamples($"sine {hz}", Enumerable.Range(0, (int)(seconds * rate))
            .Select(i => level * (float)Math.Sin(2 * Math.PI * hz * i / rate)).ToArray(), 1, rate);

    private static (World World, Capture Out) Rig()
    {
        var world = TestWorld.New();
        var capture = new Capture();
        world.Audio.Sink = capture;
        return (world, capture);
    }

    private static AudioSource Channel(World world, AudioClip clip, float volume = 1f, bool loop = false)
    {
        var s = world.Obj("channel").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    private static float MaxStep(Capture c, int from, int to)
    {
        float max = 0;
        for (int f = Math.Max(1, from); f < Math.Min(to, c.Frames); f++)
            max = Math.Max(max, Math.Max(Math.Abs(c.L(f) - c.L(f - 1)), Math.Abs(c.R(f) - c.R(f - 1))));
        return max;
    }

    private static float Peak(Capture c, int from, int to)
    {
        float max = 0;
        for (int f = from; f < Math.Min(to, c.Frames); f++) max = Math.Max(max, Math.Max(Math.Abs(c.L(f)), Math.Abs(c.R(f))));
        return max;
    }

    public static TheoryData<string> Cuts => new() { "stop", "play another", "play again", "deactivate", "change the clip" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_sound_that_is_stopped_or_cut_off_fades_out_over_a_few_milliseconds(string how)
    {
        var (world, output) = Rig();
        // A low tone at a level high enough that stopping it dead would leave a big step.
        var tone = Sine(110, 0.6f, 5);
        var channel = Channel(world, tone, loop: true);
        channel.Play();
        world.Frames(20);
        int at = output.Frames;
        switch (how)
        {
            case "stop": channel.Stop(); break;
            case "play another": channel.Clip = Sine(110, 0f, 1); channel.Play(); break;
            case "play again": channel.Play(); break;
            case "deactivate": channel.GameObject.SetActive(false); break;
            default: channel.Clip = Sine(220, 0f, 5); break;
        }
        world.Frames(4);

        // Nothing jumps: the steps at the stop are no bigger than those of the tone itself (twice as big
        // where the tone starts again under its own fade).
        float around = MaxStep(output, at - Rate / 50, at), step = MaxStep(output, at, at + Rate / 50);
        Assert.True(step <= (how == "play again" ? 2f : 1.05f) * around, $"a step of {step} against {around}");
        if (how == "play again") return;
        // Gone within 10 ms, but not at once: still there after 4 ms.
        Assert.True(Peak(output, at + Rate / 100, output.Frames) < 0.01f, "still sounding 10 ms after the stop");
        Assert.True(Peak(output, at + Rate / 250, at + Rate / 200) > 0.01f, "gone within 4 ms of the stop");
    }

    [Fact]
    public void Volume_and_place_glide_rather_than_jump()
    {
        var (world, output) = Rig();
        var channel = Channel(world, Sine(110, 0.6f, 5), loop: true);
        channel.Play();
        world.Frames(10);
        float steady = MaxStep(output, output.Frames - Rate / 50, output.Frames);
        int at = output.Frames;
        channel.Volume = 0.1f;
        channel.Pan = -1f;
        world.Frames(10);
        Assert.True(MaxStep(output, at, output.Frames) <= 1.05f * steady);
        // Where it ended up: the left at the new volume, the right side silent.
        int f = output.Frames - 1;
        Assert.InRange(Peak(output, f - Rate / 50, f), 0.055f, 0.061f);
        Assert.True(Math.Abs(output.R(f)) < 1e-4f);
    }

    [Fact]
    public void The_bus_gain_turns_the_whole_mix_down_smoothly_and_the_limiter_hears_what_it_leaves()
    {
        var (world, output) = Rig();
        var loud = Enumerable.Range(0, 3).Select(i => Channel(world, Sine(200 + 37 * i, 0.9f, 5), loop: true)).ToList();
        foreach (var s in loud) s.Play();
        world.Frames(10);
        Assert.True(Peak(output, output.Frames - Rate / 10, output.Frames) > AudioMixer.Knee, "three loud tones reach the limiter");
        float steady = MaxStep(output, output.Frames - Rate / 50, output.Frames);
        int at = output.Frames;
        world.Audio.BusGain = 0.2f;
        world.Frames(60);
        Assert.True(MaxStep(output, at, output.Frames) <= 1.05f * steady);
        // Turned down under the knee, the sum goes out as it is: a fifth of it, no longer held by the limiter.
        Assert.InRange(Peak(output, output.Frames - Rate / 10, output.Frames), 0.2f * 2.2f, 0.2f * 2.71f);
        Assert.Equal(1f, world.Audio.Limiting, 2);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.4f, 0.6f, 1f)]
    [InlineData(-0.4f, 1f, 0.6f)]
    public void A_place_turns_the_far_side_down_and_never_the_near_side_up(float pan, float left, float right)
    {
        var (world, output) = Rig();
        var channel = Channel(world, AudioClip.FromSamples("dc", Enumerable.Repeat(0.5f, Rate).ToArray(), 1, Rate));
        channel.Pan = pan;
        channel.Play();
        world.Frames(5);
        Assert.Equal(0.5f * left, output.L(output.Frames - 1), 3);
        Assert.Equal(0.5f * right, output.R(output.Frames - 1), 3);
    }

    [Fact]
    public void One_clip_started_on_two_channels_in_a_frame_is_heard_once_and_the_second_takes_over_when_the_first_stops()
    {
        var (world, output) = Rig();
        var pop = Sine(220, 0.25f, 2);
        var first = Channel(world, pop);
        var second = Channel(world, pop);
        var other = Channel(world, Sine(330, 0.2f, 2));
        first.Play();
        second.Play();
        world.Frames(10);
        // Both channels play it, as their callers expect; the speakers get it once.
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.InRange(Peak(output, 0, output.Frames), 0.24f, 0.26f);

        // Stopping the first leaves the sound going, without a dip or a bump.
        int at = output.Frames;
        float steady = MaxStep(output, at - Rate / 50, at);
        first.Stop();
        world.Frames(10);
        Assert.True(MaxStep(output, at, at + Rate / 50) <= 1.05f * steady);
        Assert.InRange(Peak(output, output.Frames - Rate / 20, output.Frames), 0.24f, 0.26f);

        // Another clip in the same frame adds up with it; so does the same clip a frame later.
        second.Stop();
        world.Frames(4);
        var flat = AudioClip.FromSamples("flat", Enumerable.Repeat(0.25f, 2 * Rate).ToArray(), 1, Rate);
        first.Clip = second.Clip = flat;
        other.Clip = AudioClip.FromSamples("flat too", Enumerable.Repeat(0.2f, 2 * Rate).ToArray(), 1, Rate);
        first.Play();
        other.Play();
        world.Frames(1);
        second.Play();
        world.Frames(10);
        Assert.InRange(Peak(output, output.Frames - Rate / 20, output.Frames), 0.69f, 0.71f);
    }

    [Fact]
    public void A_pile_up_is_held_under_the_ceiling_without_clipping_and_the_mix_comes_back_after_it()
    {
        var (world, output) = Rig();
        var quiet = Channel(world, Sine(200, 0.3f, 10), loop: true);
        quiet.Play();
        world.Frames(10);
        // Under the knee nothing is touched.
        Assert.InRange(Peak(output, 0, output.Frames), 0.29f, 0.301f);
        var loud = Enumerable.Range(0, 5).Select(i => Channel(world, Sine(200 + 37 * i, 0.9f, 1))).ToList();
        foreach (var s in loud) s.Play();
        int from = output.Frames;
        world.Frames(60);
        Assert.True(Peak(output, from, output.Frames) <= AudioMixer.Ceiling + 1e-6f, $"peak {Peak(output, from, output.Frames)}");
        Assert.True(Peak(output, from, output.Frames) > AudioMixer.Knee, "the pile-up should reach the limiter");
        // Once it is over the quiet tone comes back to its own level.
        world.Frames(60);
        Assert.InRange(Peak(output, output.Frames - Rate / 10, output.Frames), 0.28f, 0.301f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(4f)]
    [InlineData(100f)]
    public void The_limiters_curve_bends_over_towards_the_ceiling_and_never_reaches_past_it(float peak)
    {
        float g = AudioMixer.SoftGain(Math.Max(peak, AudioMixer.Knee));
        Assert.True(Math.Max(peak, AudioMixer.Knee) * g <= AudioMixer.Ceiling * 1.000001f);
        if (peak <= AudioMixer.Knee) Assert.Equal(1f, g, 3);
        // The stream reads the curve from a table: the same curve, between and past its steps.
        for (float p = Math.Max(peak, AudioMixer.Knee) * 0.97f; p <= peak * 1.03f; p += peak / 997)
            if (p > AudioMixer.Knee) Assert.Equal(AudioMixer.SoftGain(p), AudioMixer.CurveGain(p), 1e-5f);
    }

    [Fact]
    public void Mixing_allocates_nothing_once_it_runs()
    {
        var (world, _) = Rig();
        world.Audio.Sink = new NullSink();
        var a = Channel(world, Sine(220, 0.5f, 1), loop: true);
        var b = Channel(world, Sine(330, 0.5f, 0.2));
        a.Play();
        long Round()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                if (i % 10 == 0) b.Play(); // cut-offs and their fades too
                a.Pan = (i % 7) / 7f - 0.5f;
                world.Audio.Advance(1 / 60.0);
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The runtime may allocate once while it compiles the loops again, faster: a mix that allocated
        // would do so in every round.
        var rounds = Enumerable.Range(0, 4).Select(_ => Round()).ToList();
        Assert.Equal(0, rounds.Min());
    }

    private sealed class NullSink : IAudioSink
    {
        public int SampleRate => 44100;
        public void Submit(ReadOnlySpan<float> stereo) { }
    }

    /// <summary>A clip in versions: a sine whose pitch follows the semitones, and whose level says which take it is.</summary>
    private static AudioClip Versioned(string name, int key, bool follows, int takes) =>
        AudioClip.Versioned(name, 1, Rate, new ClipVersions(key, follows, takes, (semitones, take) =>
            Enumerable.Range(0, Rate).Select(i => (0.1f + 0.1f * take) * (float)Math.Sin(2 * Math.PI * 440 * Math.Pow(2, semitones / 12.0) * i / Rate)).ToArray()));

    [Fact]
    public void A_chime_plays_in_the_key_of_the_loudest_tune_that_is_on()
    {
        var (world, _) = Rig();
        var inA = Channel(world, Versioned("tune in A", 9, false, 1), loop: true);
        var inBb = Channel(world, Versioned("tune in Bb", 10, false, 1), 0.2f, loop: true);
        var chime = Versioned("chime in C", 0, true, 1);
        var sparkle = Channel(world, chime);
        sparkle.Play();
        Assert.Same(chime, sparkle.Sounding); // no music: as written
        inA.Play();
        inBb.Play();
        Assert.Equal(9, world.Audio.MusicKey());
        sparkle.Play();
        Assert.Same(chime, sparkle.Clip);
        Assert.NotSame(chime, sparkle.Sounding);
        Assert.Same(chime, sparkle.Sounding!.Original);
        // C to A is three semitones down, the nearer way: 440 Hz becomes 370.
        double hz = 440 * Math.Pow(2, -3 / 12.0);
        var samples = sparkle.Sounding.Samples;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++) if (samples[i - 1] < 0 && samples[i] >= 0) crossings++;
        Assert.InRange(crossings, hz - 2, hz + 2);
        // The same version every time, made once.
        sparkle.Play();
        Assert.Same(chime.Version(9, 0), sparkle.Sounding);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 9, -3)]
    [InlineData(0, 5, 5)]
    [InlineData(0, 6, -6)]
    [InlineData(0, 7, -5)]
    [InlineData(9, 0, 3)]
    public void A_chime_moves_the_nearer_way_into_a_key(int from, int to, int semitones) =>
        Assert.Equal(semitones, AudioClip.Shift(from, to));

    [Fact]
    public void A_voice_with_takes_never_plays_the_same_take_twice_running()
    {
        var (world, _) = Rig();
        var giggle = Versioned("giggle", -1, false, 3);
        var voice = Channel(world, giggle);
        AudioClip? last = null;
        var seen = new HashSet<AudioClip>();
        for (int i = 0; i < 30; i++)
        {
            voice.Play();
            Assert.NotSame(last, voice.Sounding);
            last = voice.Sounding;
            seen.Add(last!);
            world.Frames(1);
        }
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void A_recording_holds_what_went_out_as_16_bit_stereo()
    {
        var path = Path.Combine(Path.GetTempPath(), $"confetti-mix-{Guid.NewGuid():N}.wav");
        try
        {
            var world = TestWorld.New();
            var both = new Capture(44100);
            using (var recorder = new WavRecorder(path))
            {
                world.Audio.Recorder = new Tee(recorder, both);
                var channel = Channel(world, Sine(440, 0.5f, 1, 44100));
                channel.Pan = 0.4f;
                channel.Play();
                world.Frames(30);
            }
            var read = WavReader.Read(File.ReadAllBytes(path), "recording");
            Assert.Equal(2, read.Channels);
            Assert.Equal(44100, read.SampleRate);
            var samples = read.Samples;
            Assert.Equal(both.Samples.Count, samples.Length);
            // 16 bits: within one step of what was sent.
            for (int i = 0; i < samples.Length; i++) Assert.InRange(Math.Abs(both.Samples[i] - samples[i]), 0, 1 / 16000f);
            Assert.True(samples.Where((_, i) => i % 2 == 0).Max() < 0.31f && samples.Where((_, i) => i % 2 == 1).Max() > 0.49f);
        }
        finally { File.Delete(path); }
    }

    private sealed class Tee(IAudioSink a, IAudioSink b) : IAudioSink
    {
        public int SampleRate => a.SampleRate;
        public void Submit(ReadOnlySpan<float> stereo) { a.Submit(stereo); b.Submit(stereo); }
    }
}
