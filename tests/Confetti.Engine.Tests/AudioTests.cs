/*
 * Checks audio playback by driving a small test world by hand and reading the mixed samples as
 * numbers. Rig supplies a world and one source; a test plays the source, lets time pass with
 * Frames or Step, then looks at IsPlaying or calls MixInto on a buffer of interleaved left and
 * right samples. Stepping the world moves a clip's position; mixing reads from that position and
 * leaves it alone, so two mixes in a row give the same frames. Clips are built from constants or a
 * ramp, so expected output can be worked out on paper.
 */
namespace Confetti.Engine.Tests;

public class AudioTests
{
    private const int Rate = 1024; // a power of two keeps frame positions exact

    /// <summary>
    /// The array length is whole frames times channels: 0.5 seconds of mono at 1024 gives 512
    /// samples, and a fraction of a frame is cut off.
    /// </summary>
    private static AudioClip Constant(float value, double seconds, int channels = 1) =>
        AudioClip.FromSamples("const", Enumerable.Repeat(value, (int)(seconds * Rate) * channels).ToArray(), channels, Rate);

    /// <summary>
    /// Sample i holds i / 1000, so a mixed value tells which frame it came from. Beyond 1000 frames
    /// the values would pass 1.
    /// </summary>
    private static AudioClip Ramp(int frames) =>
        AudioClip.FromSamples("ramp", Enumerable.Range(0, frames).Select(i => i / 1000f).ToArray(), 1, Rate);

    private static (World World, AudioSource Source) Rig(AudioClip? clip)
    {
        var world = TestWorld.New();
        var source = world.Obj("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return (world, source);
    }

    /// <summary>
    /// NaN and infinity both end up as 0, so a broken volume is silent; infinity is not treated as
    /// a large number and clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Volume_is_clamped_to_zero_one(float written, float expected)
    {
        var (_, source) = Rig(null);
        source.Volume = written;
        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_playing_at_its_end_on_unscaled_time()
    {
        var (world, source) = Rig(Constant(0.5f, 0.5));
        world.Time.TimeScale = 0; // paused game, sounds still run out
        source.Play();
        Assert.True(source.IsPlaying);
        // Sixty frames make one second, so 27 frames are 0.45 s, inside the 0.5 s clip, and the 4
        // after them bring it to about 0.52 s, just past the end.
        world.Frames(27);
        Assert.True(source.IsPlaying);
        world.Frames(4);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_position()
    {
        var (world, source) = Rig(Constant(0.5f, 0.5));
        source.Loop = true;
        source.Play();
        // 130 frames are about 2.17 s, over four rounds of the 0.5 s clip, so a position that did
        // not wrap would be far outside the range below.
        world.Frames(130);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0, 0.5);
    }

    [Fact]
    public void Stop_and_deactivating_the_object_stop_the_sound()
    {
        // Five seconds is far longer than the two frames stepped here, so the sound cannot end by
        // running out and hide a stop that failed.
        var (world, source) = Rig(Constant(0.5f, 5));
        source.Play();
        source.Stop();
        Assert.False(source.IsPlaying);

        source.Play();
        world.Frames(2);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play(); // an inactive channel does not start
        Assert.False(source.IsPlaying);

        source.GameObject.SetActive(true);
        source.Play();
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_or_with_an_empty_one_plays_nothing()
    {
        var (_, source) = Rig(null);
        source.Play();
        Assert.False(source.IsPlaying);
        source.Clip = AudioClip.FromSamples("empty", Array.Empty<float>(), 1, Rate);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_mixer_mixes_a_known_clip_at_its_volume_from_its_position()
    {
        var (world, source) = Rig(Ramp(100));
        source.Volume = 0.5f;
        source.Play();
        // 1/32 s at 1024 frames a second is exactly 32 frames, which leaves 68 of the ramp's 100
        // to mix. The first output frame is therefore 0.032 * 0.5 = 0.016.
        world.Step(1 / 32f); // 32 frames played

        var out_ = new float[2 * 100];
        world.Audio.MixInto(out_, Rate);
        for (int i = 0; i < 68; i++)
        {
            Assert.Equal((32 + i) / 1000f * 0.5f, out_[2 * i], 1e-4f); // clips are kept as 16-bit samples
            Assert.Equal(out_[2 * i], out_[2 * i + 1]); // mono goes to both sides
        }
        Assert.All(out_.Skip(2 * 68), s => Assert.Equal(0f, s)); // the clip ended: silence after it
    }

    [Fact]
    public async Task A_clip_being_made_on_another_thread_is_left_out_of_the_mix_not_waited_for()
    {
        // Bounds the waits on the two events and on the maker, so a broken test fails in the end
        // and does not hang the run.
        var patience = TimeSpan.FromSeconds(30);
        using var rendering = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var tune = AudioClip.Deferred("tune", 1, 1, Rate, () =>
        {
            rendering.Set();
            release.Wait(patience);
            return Enumerable.Repeat(0.5f, Rate).ToArray();
        });
        var (world, music) = Rig(tune);
        var tap = world.Obj("tap").AddComponent<AudioSource>();
        tap.Clip = Constant(0.25f, 1);
        music.Play();
        tap.Play();
        var maker = Task.Run(tune.Prepare);
        // The mix must not start before the maker is inside the render function. A clip nobody is
        // making is made by the mix itself, which would then sit in release.Wait.
        Assert.True(await Task.Run(() => rendering.Wait(patience)));

        // While the tune is being made the frame goes on: the rest of the mix is there, the tune is not.
        var out_ = new float[2 * 8];
        var mixing = Task.Run(() => world.Audio.MixInto(out_, Rate));
        // The 10 seconds must stay below the 30 of patience: a mixer that waited for the tune
        // would still be blocked when the delay ends, so WhenAny returns the delay.
        bool mixedAtOnce = await Task.WhenAny(mixing, Task.Delay(TimeSpan.FromSeconds(10))) == mixing;
        // Released before the assertion, so a failure does not leave the maker thread waiting out
        // its patience.
        release.Set();
        Assert.True(mixedAtOnce);
        Assert.All(out_, s => Assert.Equal(0.25f, s, 1e-4f));

        // Once made, it joins in.
        await maker.WaitAsync(patience);
        // The tune's 0.5 is now added to the tap's 0.25.
        world.Audio.MixInto(out_, Rate);
        Assert.All(out_, s => Assert.Equal(0.75f, s, 1e-4f));
    }

    [Fact]
    public void A_clip_nobody_is_making_yet_is_made_for_the_mix_that_first_needs_it()
    {
        int renders = 0;
        var clip = AudioClip.Deferred("tap", 1, 1, Rate, () => { renders++; return Enumerable.Repeat(0.5f, Rate).ToArray(); });
        var (world, source) = Rig(clip);
        source.Play();
        var out_ = new float[2 * 4];
        world.Audio.MixInto(out_, Rate);
        Assert.All(out_, s => Assert.Equal(0.5f, s, 1e-4f));
        // The second mix must reuse the samples of the first, so the render count stays at 1.
        world.Audio.MixInto(out_, Rate);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void Stereo_clips_keep_their_sides_and_channels_add_up()
    {
        // Two stereo frames, interleaved: 0.25 on the left and -0.5 on the right, twice.
        var (world, left) = Rig(AudioClip.FromSamples("lr", new[] { 0.25f, -0.5f, 0.25f, -0.5f }, 2, Rate));
        left.Play();
        var out_ = new float[4];
        world.Audio.MixInto(out_, Rate);
        Assert.Equal(new[] { 0.25f, -0.5f, 0.25f, -0.5f }, out_);

        var loud = world.Obj("loud").AddComponent<AudioSource>();
        loud.Clip = Constant(0.9f, 1);
        loud.Play();
        // The same buffer is mixed into again. The results 0.25 + 0.9 = 1.15 and -0.5 + 0.9 = 0.4
        // hold because MixInto overwrites what was there; adding to the old content would give 1.4
        // on the left.
        world.Audio.MixInto(out_, Rate);
        // The sum is not clamped here: the stream's limiter keeps what goes out under its ceiling.
        Assert.Equal(new[] { 1.15f, 0.4f, 1.15f, 0.4f }, out_, new Tolerance(1e-4f));
    }

    [Fact]
    public void A_slower_clip_is_resampled_between_its_samples()
    {
        var (world, source) = Rig(AudioClip.FromSamples("slow", new[] { 0f, 1f, 0f, 1f }, 1, Rate / 2));
        source.Play();
        var out_ = new float[2 * 4];
        world.Audio.MixInto(out_, Rate);
        // At half the output rate, output frame i reads the clip at i / 2. Positions 0, 0.5, 1 and
        // 1.5 give 0, 0.5, 1 and 0.5 by blending neighbours. The filter keeps the left side.
        Assert.Equal(new[] { 0f, 0.5f, 1f, 0.5f }, out_.Where((_, i) => i % 2 == 0), new Tolerance(1e-4f)); // 16-bit samples
    }

    [Fact]
    public void Muted_silent_or_stopped_channels_add_nothing()
    {
        var (world, source) = Rig(Constant(0.5f, 1));
        source.Play();
        var out_ = new float[8];

        world.Audio.Muted = true;
        world.Audio.MixInto(out_, Rate);
        Assert.All(out_, s => Assert.Equal(0f, s));

        world.Audio.Muted = false;
        world.Audio.MasterVolume = 0.5f;
        world.Audio.MixInto(out_, Rate);
        Assert.All(out_, s => Assert.Equal(0.25f, s, 5));

        source.Stop();
        // The buffer still holds 0.25 from the mix before, so zeros here also show that a mix with
        // nothing playing clears it.
        world.Audio.MixInto(out_, Rate);
        Assert.All(out_, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_sink_receives_as_many_frames_as_time_passed()
    {
        var (world, source) = Rig(Constant(0.5f, 1));
        var sink = new CountingSink();
        world.Audio.Sink = sink;
        source.Play();
        world.Frames(60);
        // One second at 60 steps is 1024 / 60, about 17.07 frames a step. Steps deliver whole
        // frames, so the total may be one off but must not drift.
        Assert.InRange(sink.Frames, Rate - 1, Rate + 1);
        Assert.Equal(0.5f, sink.First, 5);
    }

    private sealed class CountingSink : IAudioSink
    {
        public int Frames;
        /// <summary>
        /// NaN means that no sample has arrived yet; a real first sample of 0 would still be
        /// recorded.
        /// </summary>
        public float First = float.NaN;
        public int SampleRate => Rate;
        public void Submit(ReadOnlySpan<float> stereo)
        {
            if (float.IsNaN(First) && stereo.Length > 0) First = stereo[0];
            // Two floats, left and right, make one frame.
            Frames += stereo.Length / 2;
        }
    }

    private sealed class Tolerance(float eps) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= eps;
        /// <summary>
        /// Values within eps count as equal, so they must share a hash code. Nearness chains from
        /// one value to the next, which leaves a constant as the hash that fits.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
