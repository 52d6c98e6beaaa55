/*
 * Mixes the hits of a recipe into one buffer of samples. Render has RenderHit draw each hit alone
 * into a scratch buffer, then adds it to the output: crossfaded if it fills the loop, wrapped
 * round in other loops, or cut at the end. Fades and the final level come last, on the full mix.
 * The recipe must be complete beforehand, including its sample count; nothing else is kept between
 * calls.
 */
namespace Confetti.Engine.Audio.Synth;

/// <summary>Draws the samples of an <see cref="EffectRecipe"/>.</summary>
internal sealed class EffectRenderer(EffectRecipe recipe) : ISynthProgram
{
    /// <summary>Pitch, filter sweeps and vowels move once per block; too fast to hear as steps.</summary>
    private const int Block = 32;

    private const int Rate = SynthSound.Rate;

    public int SampleCount => recipe.SampleCount;

    public float[] Render()
    {
        int total = recipe.SampleCount;
        var output = new float[total];
        // At most half the sound: a 0.08 s crossfade on a 0.1 s loop becomes 0.05 s.
        int fade = Math.Min(Mixdown.Samples(recipe.Crossfade), total / 2);
        float[] scratch = [];

        foreach (var layer in recipe.Layers)
        {
            foreach (var hit in layer.Hits)
            {
                // A whole hit is drawn longer than the loop, and CrossfadeLoop blends that
                // overhang into the start.
                int length = hit.Whole ? total + fade : Math.Max(1, Mixdown.Samples(hit.Length));
                if (scratch.Length < length) scratch = new float[length];
                var span = scratch.AsSpan(0, length);
                // The oscillator adds to what is there, and the buffer still holds the previous
                // hit.
                span.Clear();
                // An envelope would start and end a whole hit at silence, leaving a dip at the
                // seam.
                RenderHit(layer, hit, span, envelope: !hit.Whole);

                if (hit.Whole)
                {
                    Mixdown.CrossfadeLoop(span, output, fade);
                    continue;
                }
                int offset = Mixdown.Samples(hit.Start);
                if (recipe.Loop)
                {
                    // Tails wrap to the start: with 1000 samples in total, a hit of 300 at 900
                    // fills 900 to 999 and then 0 to 199.
                    for (int i = 0; i < length; i++) output[(offset + i) % total] += span[i];
                }
                else
                {
                    // Zero or negative when the hit starts at or after the end, so nothing is
                    // written.
                    int n = Math.Min(length, total - offset);
                    for (int i = 0; i < n; i++) output[offset + i] += span[i];
                }
            }
        }

        // Fading a loop would leave a gap each time round.
        if (!recipe.Loop)
            Mixdown.Fades(output, Mixdown.Samples(recipe.FadeIn), Mixdown.Samples(recipe.FadeOut));
        // Runs last because overlapping hits add up and fades can lower the peak. Layer gains
        // therefore only set the balance between layers.
        Mixdown.Normalise(output, recipe.Volume);
        return output;
    }

    /// <summary>
    /// Oscillator, envelope and filters are new for this hit but live across its blocks, so the
    /// wave runs on unbroken.
    /// </summary>
    private static void RenderHit(EffectLayer layer, EffectHit hit, Span<float> dst, bool envelope)
    {
        int n = dst.Length;
        var osc = new Oscillator(layer.Wave, layer.Duty, hit.Seed);
        // The release is counted inside n, so the hit ends within its length.
        var env = new EnvelopeRunner(layer.Env, n, Rate);
        var filters = new Biquad[layer.Filters.Count];
        for (int f = 0; f < filters.Length; f++)
            filters[f] = Biquad.Create(layer.Filters[f].Kind, layer.Filters[f].Cutoffs[0], layer.Filters[f].Q, Rate);
        FormantFilter formant = layer.Vowels != null ? new FormantFilter(layer.Vowels[0], Rate) : default;

        // Semitones to octaves, as the power of 2 below expects.
        double vibratoDepth = layer.VibratoDepth / 12.0;
        double tremoloInc = layer.TremoloRate / Rate;
        double tremoloPhase = 0;
        float gain = (float)hit.Gain;

        for (int b = 0; b < n; b += Block)
        {
            int len = Math.Min(Block, n - b);
            var block = dst.Slice(b, len);
            // Middle of the block as a share of the hit: 64 samples give 0.25 and 0.75.
            double pos = (b + 0.5 * len) / n;
            double time = (double)b / Rate;

            double hz = Along(layer.Pitch, pos) * hit.PitchRatio;
            if (vibratoDepth > 0)
                hz *= Math.Pow(2, vibratoDepth * SineTable.Wrapped(layer.VibratoRate * time));
            osc.AddTo(block, hz / Rate, 1);

            if (tremoloInc > 0)
            {
                for (int i = 0; i < len; i++)
                {
                    // Starts at full level and dips, rather than starting in a trough.
                    float dip = 0.5f - 0.5f * SineTable.At(tremoloPhase + 0.25 - Math.Floor(tremoloPhase + 0.25));
                    // With depth 0.5 the level swings between 1 and 0.5.
                    block[i] *= 1 - (float)layer.TremoloDepth * dip;
                    tremoloPhase += tremoloInc;
                    if (tremoloPhase >= 1) tremoloPhase -= 1;
                }
            }

            for (int f = 0; f < filters.Length; f++)
            {
                var setting = layer.Filters[f];
                // A single cutoff was set at creation. Set keeps the filter's state, so a sweep
                // doesn't restart it.
                if (setting.Cutoffs.Length > 1) filters[f].Set(setting.Kind, Along(setting.Cutoffs, pos), setting.Q, Rate);
                filters[f].Process(block);
            }

            if (layer.Vowels != null)
            {
                if (layer.Vowels.Length > 1) formant.Set(VowelAt(layer.Vowels, pos));
                for (int i = 0; i < len; i++) block[i] = formant.Process(block[i]);
            }

            // Applied after the filters, so their ringing is also brought down to zero at the end.
            if (envelope)
                for (int i = 0; i < len; i++) block[i] *= env.Next() * gain;
            else
                for (int i = 0; i < len; i++) block[i] *= gain;
        }
    }

    /// <summary>Value at pos (0..1) along evenly spaced points, moving evenly in pitch (ratio) space.</summary>
    private static double Along(double[] points, double pos)
    {
        if (points.Length == 1) return points[0];
        double x = Math.Clamp(pos, 0, 1) * (points.Length - 1);
        // Stops at the last but one point so that i + 1 exists when pos is 1.
        int i = Math.Min((int)x, points.Length - 2);
        double t = x - i;
        // Halfway from 400 to 100 is 200, not 250.
        return points[i] * Math.Pow(points[i + 1] / points[i], t);
    }

    /// <summary>
    /// Needs at least two vowels; RenderHit calls it only then. With three, pos 0.25 is halfway
    /// from the first to the second.
    /// </summary>
    private static Vowel VowelAt(Vowel[] vowels, double pos)
    {
        double x = Math.Clamp(pos, 0, 1) * (vowels.Length - 1);
        int i = Math.Min((int)x, vowels.Length - 2);
        // Smoothstep so the mouth settles on each vowel instead of sliding constantly.
        double t = x - i;
        t = t * t * (3 - 2 * t);
        return Vowel.Lerp(vowels[i], vowels[i + 1], t);
    }
}
