/*
 * Makes one drum hit as a buffer of samples. Resolve lays a score's own settings over the defaults
 * of the drum's kind, the decay then fixes the buffer length, and Render fills it with a branch
 * per family of drums before shared ramps and a final gain. ScoreRenderer calls LengthSamples to
 * reserve room past the loop end and Render for the sound, so both must go through the same
 * Resolve and length rule. No state is kept between calls.
 */
namespace Confetti.Engine.Audio.Synth;

/// <summary>
/// The drum kit, made from sine sweeps and filtered noise. Tuned soft and short:
/// a party for small children wants a light tap, not a club kick.
/// </summary>
internal static class DrumSynth
{
    private const int Rate = SynthSound.Rate;

    /// <summary>
    /// Pitch and Tone are in Hz, Decay is the time in seconds to fall to 1/e, and Gain is a plain
    /// multiplier. A zero Pitch or Tone in the defaults marks a value that kind's branch in Render
    /// doesn't read.
    /// </summary>
    private readonly record struct Voicing(double Pitch, double Decay, double Tone, double Gain);

    private static Voicing Defaults(DrumKind kind) => kind switch
    {
        DrumKind.Kick => new(52, 0.16, 0, 0.7),
        DrumKind.Snare => new(190, 0.11, 5500, 0.42),
        DrumKind.Hat => new(0, 0.03, 8000, 0.2),
        DrumKind.OpenHat => new(0, 0.12, 7500, 0.14),
        DrumKind.Clap => new(0, 0.1, 1400, 0.42),
        DrumKind.Tom => new(150, 0.2, 0, 0.55),
        DrumKind.Shaker => new(0, 0.05, 6000, 0.22),
        _ => new(880, 0.05, 0, 0.4), // block
    };

    private static Voicing Resolve(DrumDef d)
    {
        var v = Defaults(d.Kind);
        // Pitch, decay and tone replace the default, but gain multiplies it: a kick with gain 0.5
        // ends up at 0.7 * 0.5 = 0.35.
        return new(d.Pitch ?? v.Pitch, d.Decay ?? v.Decay, d.Tone ?? v.Tone, v.Gain * d.Gain);
    }

    /// <summary>Long enough for the decay to fall about 40 dB; the last few ms fade to nothing.</summary>
    private static int LengthSamples(in Voicing v) => Mixdown.Samples(v.Decay * 4.6 + 0.02);

    public static int LengthSamples(DrumDef drum) => LengthSamples(Resolve(drum));

    /// <summary>One hit of a drum at a loudness (1 = normal).</summary>
    public static float[] Render(DrumDef drum, double velocity, uint seed)
    {
        var v = Resolve(drum);
        int n = LengthSamples(v);
        var wave = new float[n];
        var dst = wave.AsSpan();
        var noise = new NoiseSource(seed);
        // Multiplying by this once per sample brings amp to about 0.37 after v.Decay seconds. A
        // default kick (0.16) therefore gets 0.16 * 4.6 + 0.02 = 0.756 s of buffer.
        float decay = (float)Math.Exp(-1.0 / (v.Decay * Rate));
        int attack = Mixdown.Samples(0.0015);
        float amp = 1;

        switch (drum.Kind)
        {
            case DrumKind.Kick:
            case DrumKind.Tom:
            {
                // A sine that drops quickly onto its pitch: the "doom" of the drum.
                bool kick = drum.Kind == DrumKind.Kick;
                double sweep = Math.Exp(-1.0 / ((kick ? 0.035 : 0.06) * Rate));
                // Bend is the extra pitch as a fraction of the base, and sweep shrinks it every
                // sample. A default kick starts at 52 * 3.2 = 166.4 Hz and a tom at 150 * 1.6 =
                // 240 Hz.
                double bend = kick ? 2.2 : 0.6, phase = 0, baseInc = v.Pitch / Rate;
                for (int i = 0; i < n; i++)
                {
                    dst[i] = amp * SineTable.At(phase);
                    phase += baseInc * (1 + bend);
                    if (phase >= 1) phase -= 1;
                    amp *= decay;
                    bend *= sweep;
                }
                break;
            }
            case DrumKind.Snare:
            {
                var hp = new OnePole(1200, Rate);
                var lp = new OnePole(v.Tone, Rate);
                // The tonal body has its own fixed 45 ms fall, so a score's decay setting
                // stretches only the hiss and the buffer.
                float bodyDecay = (float)Math.Exp(-1.0 / (0.045 * Rate));
                float body = 0.6f;
                double phase = 0, inc = v.Pitch / Rate;
                for (int i = 0; i < n; i++)
                {
                    float hiss = lp.LowPass(hp.HighPass(noise.White()));
                    dst[i] = amp * hiss * 1.4f + body * SineTable.At(phase);
                    phase += inc;
                    if (phase >= 1) phase -= 1;
                    amp *= decay;
                    body *= bodyDecay;
                }
                break;
            }
            case DrumKind.Hat:
            case DrumKind.OpenHat:
            case DrumKind.Shaker:
            {
                bool shaker = drum.Kind == DrumKind.Shaker;
                var f = Biquad.Create(shaker ? FilterKind.BandPass : FilterKind.HighPass, v.Tone, shaker ? 1.2 : 0.8, Rate);
                for (int i = 0; i < n; i++)
                {
                    dst[i] = amp * f.Process(noise.White());
                    amp *= decay;
                }
                // Shakers swell in; hats start at once.
                if (shaker) attack = Mixdown.Samples(0.012);
                break;
            }
            case DrumKind.Clap:
            {
                var f = Biquad.Create(FilterKind.BandPass, v.Tone, 1.1, Rate);
                int burst = Mixdown.Samples(0.009);
                // With a 3 ms time constant, each 9 ms slap drops to about 5% before the next one
                // resets b to 1.
                float burstDecay = (float)Math.Exp(-1.0 / (0.003 * Rate));
                float b = 1;
                for (int i = 0; i < n; i++)
                {
                    // Three quick slaps, then a short tail.
                    bool slaps = i < 3 * burst;
                    if (slaps && i % burst == 0) b = 1;
                    dst[i] = 1.5f * (slaps ? b : amp) * f.Process(noise.White());
                    b *= burstDecay;
                    // The tail's level is held at 1 until the three slaps (27 ms) are over, so the
                    // tail starts at full strength.
                    if (!slaps) amp *= decay;
                }
                break;
            }
            default:
            {
                // Wood block: two inharmonic sines, very short.
                double p1 = 0, p2 = 0, inc1 = v.Pitch / Rate, inc2 = v.Pitch * 2.76 / Rate;
                for (int i = 0; i < n; i++)
                {
                    dst[i] = amp * (SineTable.At(p1) + 0.4f * SineTable.At(p2));
                    p1 += inc1;
                    if (p1 >= 1) p1 -= 1;
                    p2 += inc2;
                    if (p2 >= 1) p2 -= 1;
                    amp *= decay;
                }
                break;
            }
        }

        // Soft ramps at both ends so no hit clicks.
        attack = Math.Min(attack, n / 2);
        // The cap of half the buffer, set just above, keeps this ramp inside very short hits; the
        // first sample becomes zero.
        for (int i = 0; i < attack; i++) dst[i] *= (float)i / attack;
        int fade = Math.Min(n / 4, Mixdown.Samples(0.008));
        // Runs backwards from the last sample, which becomes exactly zero. With a fade of 0 the
        // loop body is skipped, so nothing is divided by zero.
        for (int i = 0; i < fade; i++) dst[n - 1 - i] *= (float)i / fade;
        Mixdown.Scale(dst, (float)(v.Gain * velocity));
        return wave;
    }
}
