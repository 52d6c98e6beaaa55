/*
 * Renders short recipes and measures the samples, since the sound itself is what must hold: pitch,
 * filtering, level, envelope, edges, loop seams and repeatability. Each test parses its recipe
 * afresh through SynthKit, cuts windows where the sound should be steady, and compares
 * measurements with values worked out from the recipe. Because rendering scales a sound to its
 * volume, tests of shape compare ratios or levels within one render instead of absolute
 * amplitudes.
 */
using static Confetti.Engine.Tests.Synth.SynthKit;

namespace Confetti.Engine.Tests.Synth;

public class SynthRenderTests
{
    /// <summary>
    /// Every note here lasts one second (one beat at tempo 60, two at 120), so the window from 0.2
    /// to 0.8 s stays inside it. Transposing C4 by 12 semitones doubles 261.63 Hz to 523.25, and
    /// "p+7" raises the pattern 7 semitones to 391.995.
    /// </summary>
    [Theory]
    [InlineData(".sfx", "layer sine\n  pitch A4\n  length 1", 440.0)]
    [InlineData(".sfx", "layer sine\n  pitch 1000\n  length 1\n  lowpass 4000", 1000.0)]
    [InlineData(".sfx", "layer triangle\n  pitch E2\n  length 1", 82.407)]
    [InlineData(".score", "tempo 60\nvoice v\n  wave sine\npattern p\n  A3:1\ntrack v p", 220.0)]
    [InlineData(".score", "tempo 120\nvoice v\n  wave sine\n  transpose 12\npattern p\n  C4:2\ntrack v p", 523.251)]
    [InlineData(".score", "tempo 120\nvoice v\n  wave sine\npattern p\n  C4:2\ntrack v p+7", 391.995)]
    public void Tones_play_at_the_written_pitch(string extension, string text, double hz)
    {
        var s = Render(text, extension);
        Assert.Equal(hz, Frequency(Window(s, 0.2, 0.8)), hz * 0.002);
    }

    [Fact]
    public void Pitch_sweeps_move_evenly_in_pitch_from_first_to_last_point()
    {
        var s = Render("layer sine\n  pitch 200 > 800\n  length 2");
        Assert.Equal(200, Frequency(Window(s, 0.0, 0.06)), 12.0);
        // Halfway through, an even sweep in pitch is at the geometric mean, √(200 × 800) = 400 Hz;
        // a sweep even in hertz would be at 500. The end windows average over 0.06 s of movement
        // and so read about 204 and 784 Hz, which the tolerances allow for.
        Assert.Equal(400, Frequency(Window(s, 0.97, 1.03)), 12.0);
        Assert.Equal(800, Frequency(Window(s, 1.94, 2.0)), 30.0);
    }

    [Fact]
    public void Repeats_step_their_pitch()
    {
        // The second copy starts at 0.5 s and is 12 semitones higher, which doubles 400 Hz to 800.
        // Each window lies within one copy.
        var s = Render("layer sine\n  pitch 400\n  length 0.3\n  repeat 2 0.5\n  step 12");
        Assert.Equal(400, Frequency(Window(s, 0.05, 0.25)), 2.0);
        Assert.Equal(800, Frequency(Window(s, 0.55, 0.75)), 4.0);
    }

    /// <summary>
    /// The factor gives both direction and margin: 0.5 means less than half the plain brightness, 2
    /// means more than double, and 1 means unchanged. Brightness is a ratio, so the scaling of each
    /// render to its volume doesn't affect the comparison.
    /// </summary>
    [Theory]
    [InlineData("", 1.0)]
    [InlineData("  lowpass 600", 0.5)]
    [InlineData("  highpass 3000", 2.0)]
    [InlineData("  bandpass 2000 q 4", 2.0)]
    public void Filters_change_the_brightness_the_right_way(string filter, double factor)
    {
        const string saw = "layer saw\n  pitch 110\n  length 0.5\n";
        double plain = Brightness(Window(Render(saw), 0.1, 0.4));
        double filtered = Brightness(Window(Render(saw + filter), 0.1, 0.4));
        if (factor < 1) Assert.True(filtered < plain * factor, $"{filtered} vs {plain}");
        else if (factor > 1) Assert.True(filtered > plain * factor, $"{filtered} vs {plain}");
        else Assert.Equal(plain, filtered, 6);
    }

    /// <summary>
    /// Three ways to overshoot: several layers with high gain, 40 copies of a 0.4 s tone only 2 ms
    /// apart, and six-note chords with strong echoes under drums.
    /// </summary>
    public static TheoryData<string, string> Loud => new()
    {
        { ".sfx", "volume 0.9\nlayer square\n  pitch 100\n  length 0.5\n  gain 10\nlayer saw\n  pitch 101\n  length 0.5\n  gain 10\nlayer noise\n  length 0.5\n  gain 10" },
        { ".sfx", "layer sine\n  pitch 300\n  length 0.4\n  repeat 40 0.002\n  gain 5" },
        { ".score", "tempo 120\nvolume 0.9\nvoice v\n  wave square\n  gain 10\n  echo 1/4 0.9\npattern p\n  C3+E3+G3+C4+E4+G4:1 C3+E3+G3+C4+E4+G4\ntrack v p\npattern b\n  kick XXXX\n  clap XXXX\ntrack drums b" },
    };

    [Theory]
    [MemberData(nameof(Loud))]
    public void Loud_recipes_are_brought_down_to_the_peak_limit_not_clipped(string extension, string text)
    {
        var s = Render(text, extension);
        float peak = Peak(s);
        Assert.True(peak <= 0.9f, $"peak {peak}");
        // Scaling keeps the shape; clipping would flatten many samples onto the ceiling.
        int atCeiling = s.Count(v => Math.Abs(v) >= peak - 1e-4f);
        // The ceiling is the measured peak, not 0.9, so flattening would show at whatever level
        // the sound ends up.
        Assert.True(atCeiling < 5, $"{atCeiling} samples sit on the ceiling");
    }

    /// <summary>
    /// Scaling works upwards too: a gain of 0.01 still peaks at 0.4. Without a volume line, effects
    /// peak at 0.8 and scores at 0.7.
    /// </summary>
    [Theory]
    [InlineData(".sfx", "volume 0.4\nlayer sine\n  pitch 500\n  length 0.3\n  gain 0.01", 0.4)]
    [InlineData(".sfx", "layer sine\n  pitch 500\n  length 0.3", 0.8)]
    [InlineData(".score", "tempo 120\nvoice v\n  gain 0.05\npattern p\n  C4:1\ntrack v p", 0.7)]
    [InlineData(".score", "tempo 120\nvolume 0.3\nvoice v\npattern p\n  C4:1\ntrack v p", 0.3)]
    public void Sounds_peak_at_their_volume(string extension, string text, double volume)
    {
        Assert.Equal(volume, Peak(Render(text, extension)), 3);
    }

    [Fact]
    public void Envelope_follows_attack_decay_sustain_release()
    {
        // Attack runs to 0.1 s and decay to 0.2 s, the sustain holds at half level, and the
        // release fills the last 0.2 s of the length, from 0.4 to 0.6 s.
        var s = Render("layer sine\n  pitch 440\n  length 0.6\n  env 0.1 0.1 0.5 0.2");
        // RMS times √2 is the amplitude of a sine. The 10 ms window holds about 4.4 periods of 440
        // Hz, enough for a steady reading yet short against each envelope stage.
        double Level(double t) => Rms(Window(s, t - 0.005, t + 0.005)) * Math.Sqrt(2);
        // Sustain is judged against this measured top, because the absolute level depends on the
        // volume scaling.
        double top = Level(0.1);

        Assert.True(Level(0.02) < Level(0.05) && Level(0.05) < Level(0.08), "attack should rise");
        Assert.Equal(0.5 * top, Level(0.3), 0.03);               // sustain
        Assert.True(Level(0.15) > Level(0.3) + 0.02, "decay should fall towards the sustain");
        Assert.True(Level(0.45) < Level(0.3) && Level(0.55) < Level(0.45), "release should fall");
        Assert.True(Level(0.59) < 0.02, "release should end silent");
    }

    /// <summary>
    /// Each recipe asks for hard edges with "env 0 0 1 0". The others add a duration that cuts a
    /// longer noise short, overlapping repeats, and a "fade 0 0".
    /// </summary>
    public static TheoryData<string> OneShots => new()
    {
        "layer square\n  pitch 200\n  length 0.3\n  env 0 0 1 0",
        "duration 0.2\nlayer noise\n  length 1\n  env 0 0 1 0",
        "layer saw\n  pitch 90\n  length 0.25\n  env 0 0 1 0\n  repeat 3 0.02",
        "fade 0 0\nlayer sine\n  pitch 3000\n  start 0\n  length 0.1\n  env 0 0 1 0",
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void Effects_start_silent_and_end_without_a_click(string text)
    {
        var s = Render(text);
        float peak = Peak(s);
        // 22 samples at 44100 Hz are about 0.5 ms.
        const int halfMs = 22;
        Assert.Equal(0f, s[0]);
        Assert.True(Math.Abs(s[^1]) < 1e-3f, $"last sample {s[^1]}");
        // Even with no attack or release asked for, the edges ramp over at least a millisecond or two.
        Assert.True(Peak(s.AsSpan(0, halfMs)) < 0.5f * peak, "sudden start");
        Assert.True(Peak(s.AsSpan(s.Length - halfMs)) < 0.25f * peak, "sudden end");
    }

    /// <summary>
    /// The last value is the least RMS expected over the first 2000 samples, about 45 ms. In the
    /// score rows the loop is 4 beats, 2 s, and C3 starts at 1.5 s, so sound at the start comes
    /// from the wrapped release or echo. In the effect row 220.25 periods leave a quarter period
    /// over at the seam, and the blip runs from 0.9 to 1.1 s.
    /// </summary>
    public static TheoryData<string, string, double> Loops => new()
    {
        // A note released at the loop end rings on over the start.
        { ".score", "tempo 120\nloop 4\nvoice pad\n  wave sine\n  env 0.01 0 1 1.5\n  gate 1\npattern p\n  r:3 C3:1\ntrack pad p", 0.1 },
        // Echoes of the last note come back at the start.
        { ".score", "tempo 120\nloop 4\nvoice pad\n  wave sine\n  env 0.01 0 1 0.05\n  echo 1/2 0.6\npattern p\n  r:3 C3:1\ntrack pad p", 0.05 },
        // A steady hum whose period doesn't fit the loop, plus a blip that runs over the end.
        { ".sfx", "loop\nduration 1\nlayer sine\n  pitch 220.25\nlayer sine\n  pitch 150\n  start 0.9\n  length 0.2", 0.1 },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_seamlessly_and_carry_their_tails_round(string extension, string text, double startLevel)
    {
        var s = Render(text, extension);
        float seam = Math.Abs(s[^1] - s[0]);
        // Played in a loop, the last sample is followed by the first, so that jump may be hardly
        // bigger than the largest step inside the sound.
        Assert.True(seam <= MaxStep(s) * 1.05f + 1e-4f, $"seam jump {seam} vs biggest step {MaxStep(s)}");
        // Two samples are added because one alone could fall on a zero crossing. Silence at the
        // seam would make the jump check pass without proving anything.
        Assert.True(Math.Abs(s[^1]) + Math.Abs(s[^2]) > 1e-3f, "the fixture should be sounding at the seam");
        Assert.True(Rms(s.AsSpan(0, 2000)) > startLevel, "the tail should wrap onto the start");
    }

    [Theory]
    [InlineData(".sfx", "seed 4\nlayer noise\n  length 0.3\n  bandpass 2000 > 500\nlayer sine\n  pitch 900\n  length 0.05\n  repeat 8 0.03\n  spread 7\n  jitter 0.02\n  vary 0.5")]
    [InlineData(".score", "tempo 110\nseed 4\npattern b\n  kick x.x.\n  hat xxxx\n  snare ..x.\ntrack drums b*2")]
    public void Rendering_is_deterministic_and_follows_the_seed(string extension, string text)
    {
        var a = Render(text, extension);
        Assert.Equal(a, Parse(text, extension).Render());
        Assert.Equal(a, Render(text, extension));
        // Rows must contain the exact text "seed 4"; otherwise Replace changes nothing and the two
        // renders are equal.
        Assert.NotEqual(a, Render(text.Replace("seed 4", "seed 5"), extension));
    }

    [Fact]
    public void Vowels_shape_the_same_buzz_differently()
    {
        // 'ee' has its second resonance near 3 kHz, 'oo' near 1 kHz.
        const string buzz = "layer saw\n  pitch 300\n  length 0.4\n";
        // Both probes sit on harmonics of the 300 Hz buzz, the 3rd at 900 and the 10th at 3000, so
        // there is energy for the vowel to shape. Dividing them cancels the overall level.
        double Tilt(string vowel)
        {
            var s = Window(Render(buzz + "  vowel " + vowel), 0.1, 0.3);
            return Magnitude(s, 3000) / Magnitude(s, 900);
        }
        Assert.True(Tilt("i") > 3 * Tilt("u"), $"ee {Tilt("i")} oo {Tilt("u")}");
    }
}
