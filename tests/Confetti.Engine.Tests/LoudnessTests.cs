namespace Confetti.Engine.Tests;

public class LoudnessTests
{
    private static float[] Sine(double hz, double dbfs, double seconds, int rate, int channels = 1, int into = 0)
    {
        int frames = (int)(seconds * rate);
        var s = new float[frames * channels];
        double amp = Math.Pow(10, dbfs / 20);
        for (int i = 0; i < frames; i++) s[i * channels + into] = (float)(amp * Math.Sin(2 * Math.PI * hz * i / rate));
        return s;
    }

    [Theory]
    // The standard's own check: a full-scale 997 Hz sine in one channel of a stereo pair reads −3.01.
    [InlineData(997, 0, 2, 48000, -3.01)]
    [InlineData(997, 0, 2, 44100, -3.01)]
    [InlineData(1000, -20, 1, 44100, -23.0)]
    // K-weighting: the ear's high-pass takes low tones down, the head's shelf lifts high ones.
    [InlineData(40, -20, 1, 44100, -29.3)]
    [InlineData(8000, -20, 1, 44100, -19.7)]
    public void A_steady_tone_reads_its_known_loudness(double hz, double dbfs, int channels, int rate, double lufs)
    {
        var tone = Sine(hz, dbfs, 5, rate, channels);
        Assert.Equal(lufs, Loudness.Integrated(tone, channels, rate), 1);
        Assert.Equal(lufs, Loudness.MomentaryMax(tone, channels, rate), 1);
    }

    [Fact]
    public void The_coefficients_at_48_kHz_are_the_standards()
    {
        var k = Loudness.KWeighting.Create(48000);
        var (b0, b1, b2, a1, a2) = k.Shelf;
        Assert.Equal(1.53512485958697, b0, 10);
        Assert.Equal(-2.69169618940638, b1, 10);
        Assert.Equal(1.19839281085285, b2, 10);
        Assert.Equal(-1.69065929318241, a1, 10);
        Assert.Equal(0.73248077421585, a2, 10);
        (_, _, _, a1, a2) = k.HighPass;
        Assert.Equal(-1.99004745483398, a1, 8);
        Assert.Equal(0.99007225036621, a2, 8);
    }

    [Fact]
    public void Silence_and_quiet_passages_are_gated_out()
    {
        const int rate = 44100;
        var tone = Sine(1000, -20, 4, rate);
        // Four seconds of silence: under the absolute gate, so the reading hardly moves (the blocks across
        // the change still hold some tone).
        var withSilence = tone.Concat(new float[4 * rate]).ToArray();
        Assert.InRange(Loudness.Integrated(withSilence, 1, rate), -23.3, -22.9);
        // A passage 30 dB down is under the relative gate; one 6 dB down is not, and pulls the reading down.
        var withQuiet = tone.Concat(Sine(1000, -50, 4, rate)).ToArray();
        Assert.InRange(Loudness.Integrated(withQuiet, 1, rate), -23.3, -22.9);
        var withSofter = tone.Concat(Sine(1000, -26, 4, rate)).ToArray();
        Assert.InRange(Loudness.Integrated(withSofter, 1, rate), -26, -23.5);
        Assert.Equal(Loudness.Silent, Loudness.Integrated(new float[rate], 1, rate));
    }

    [Fact]
    public void A_sound_shorter_than_a_block_reads_as_one_block_of_its_energy()
    {
        const int rate = 44100;
        // 0.1 s of tone in a 0.4 s block: a quarter of the energy, 6 dB under the steady tone.
        var blip = Sine(1000, -20, 0.1, rate);
        Assert.Equal(-29.0, Loudness.Of(blip, 1, rate), 1);
        Assert.Equal(Loudness.Of(blip, 1, rate), Loudness.MomentaryMax(blip, 1, rate));
        // A long one is measured as a whole, gated, blocks running on past its end: into silence for a
        // one-shot (its last moments count), round to its start for a loop (which never stops).
        var tone = Sine(1000, -20, 2, rate);
        Assert.InRange(Loudness.Of(tone, 1, rate), -23.4, -23.05);
        Assert.Equal(-23.0, Loudness.Of(tone, 1, rate, loops: true), 1);
        var lateBlip = new float[(int)(0.5 * rate)];
        Sine(1000, -20, 0.1, rate).CopyTo(lateBlip, (int)(0.4 * rate));
        Assert.True(double.IsFinite(Loudness.Of(lateBlip, 1, rate)), "a sound at the very end still counts");
    }
}
