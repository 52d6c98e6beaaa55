namespace Confetti.Engine.Audio.Synth;

/// <summary>Draws the samples of an <see cref="EffectRecipe"/>.</summary>
internal sealed class EffectRenderer(EffectRecipe recipe) : ISynthProgram
{
    /// <summary>Pitch, filter sweeps and vowels move once per block; too fast to hear as steps.</summary>
    private const int Block = 32;

    private const int Rate = SynthSound.Rate;

    public int SampleCount => recipe.SampleCount;

    /// <summary>How far later takes move from the recipe: the whole take's pitch, and each syllable's pitch, level and timing.</summary>
    private const double TakePitch = 0.35, HitPitch = 0.2, HitLevel = 0.15, HitTiming = 0.006;

    public float[] Render(int semitones, int take)
    {
        int total = recipe.SampleCount;
        var output = new float[total];
        int fade = Math.Min(Mixdown.Samples(recipe.Crossfade), total / 2);
        float[] scratch = [];
        double transpose = Math.Pow(2, semitones / 12.0);
        if (take > 0)
        {
            var t = new NoiseSource(recipe.Seed * 92821u + (uint)take * 68917u);
            transpose *= Math.Pow(2, (t.NextUnit() * 2 - 1) * TakePitch / 12);
        }

        foreach (var layer in recipe.Layers)
        {
            foreach (var written in layer.Hits)
            {
                var hit = take > 0 ? Vary(written, take, recipe.Loop) : written;
                int length = hit.Whole ? total + fade : Math.Max(1, Mixdown.Samples(hit.Length));
                if (scratch.Length < length) scratch = new float[length];
                var span = scratch.AsSpan(0, length);
                span.Clear();
                // A syllable wavers the same way in every layer (the buzz and the hum under it stay in tune).
                uint syllable = recipe.Seed * 2654435761u ^ (uint)(written.Index + 1) * 40503u ^ (uint)take * 0x9E3779B9u;
                RenderHit(layer, hit, span, envelope: !hit.Whole, layer.Wave.IsNoise() ? 1 : transpose, syllable);

                if (hit.Whole)
                {
                    Mixdown.CrossfadeLoop(span, output, fade);
                    continue;
                }
                int offset = Mixdown.Samples(hit.Start);
                if (recipe.Loop)
                {
                    for (int i = 0; i < length; i++) output[(offset + i) % total] += span[i];
                }
                else
                {
                    int n = Math.Min(length, total - offset);
                    for (int i = 0; i < n; i++) output[offset + i] += span[i];
                }
            }
        }

        // Rumbles and brown noise can leave the sound off centre: a push the speaker cannot play and that
        // only uses up room. Loops are filtered round, so their seam stays smooth.
        var dc = Biquad.Create(FilterKind.HighPass, 20, 0.707, Rate);
        if (recipe.Loop) Mixdown.FilterLoop(output, ref dc);
        else
        {
            dc.Process(output);
            Mixdown.Fades(output, Mixdown.Samples(recipe.FadeIn), Mixdown.Samples(recipe.FadeOut));
        }
        Mixdown.Normalise(output, recipe.Volume);
        return output;
    }

    /// <summary>
    /// A later take of a hit: the same syllable a shade higher or lower, softer, a moment early or late. The
    /// change depends on the hit's place, not its layer, so a syllable's breath and voice move together.
    /// </summary>
    private EffectHit Vary(EffectHit hit, int take, bool loop)
    {
        var r = new NoiseSource(recipe.Seed * 48271u ^ (uint)take * 2654435761u ^ (uint)(hit.Index + 1) * 40503u);
        double pitch = Math.Pow(2, (r.NextUnit() * 2 - 1) * HitPitch / 12);
        double gain = 1 - HitLevel * r.NextUnit();
        double start = hit.Whole ? hit.Start : Math.Max(0, hit.Start + (r.NextUnit() * 2 - 1) * HitTiming);
        if (!loop && hit.Start == 0) start = 0; // the sound still starts where it starts
        return hit with
        {
            Start = start,
            PitchRatio = hit.PitchRatio * pitch,
            Gain = hit.Gain * gain,
            Seed = hit.Seed ^ ((uint)take * 0x9E3779B9u),
        };
    }

    private static void RenderHit(EffectLayer layer, EffectHit hit, Span<float> dst, bool envelope, double transpose, uint syllable)
    {
        int n = dst.Length;
        var osc = new Oscillator(layer.Wave, layer.Duty, hit.Seed);
        var env = new EnvelopeRunner(layer.Env, n, Rate);
        var filters = new Biquad[layer.Filters.Count];
        for (int f = 0; f < filters.Length; f++)
            filters[f] = Biquad.Create(layer.Filters[f].Kind, layer.Filters[f].Cutoffs[0], layer.Filters[f].Q, Rate);
        FormantFilter formant = layer.Vowels != null ? new FormantFilter(layer.Vowels[0], Rate) : default;

        double vibratoDepth = layer.VibratoDepth / 12.0;
        double tremoloInc = layer.TremoloRate / Rate;
        double tremoloPhase = 0;
        float gain = (float)hit.Gain;
        bool drifts = layer.DriftPitch > 0 || layer.DriftLevel > 0;
        var pitchDrift = new Drift(syllable * 7u + 3u);
        var levelDrift = new Drift(syllable * 13u + 5u);
        int onsetEnd = layer.Onset != null ? Math.Min(n, Mixdown.Samples(layer.OnsetSeconds)) : 0;

        for (int b = 0; b < n; b += Block)
        {
            int len = Math.Min(Block, n - b);
            var block = dst.Slice(b, len);
            double pos = (b + 0.5 * len) / n;
            double time = (double)b / Rate;

            double hz = Along(layer.Pitch, pos) * hit.PitchRatio * transpose;
            if (vibratoDepth > 0)
                hz *= Math.Pow(2, vibratoDepth * SineTable.Wrapped(layer.VibratoRate * time));
            float level = 1;
            if (drifts)
            {
                hz *= 1 + layer.DriftPitch * pitchDrift.At(time);
                level = (float)(1 + layer.DriftLevel * levelDrift.At(time));
            }
            // The consonant is held for the first part of its time, then opens into the vowel.
            double onset = b < onsetEnd ? Smooth(((b + 0.5 * len) / onsetEnd - 0.4) / 0.6) : 1;
            if (onset < 1) level *= (float)(layer.OnsetLevel + (1 - layer.OnsetLevel) * onset);
            osc.AddTo(block, hz / Rate, level);

            if (tremoloInc > 0)
            {
                for (int i = 0; i < len; i++)
                {
                    // Starts at full level and dips, rather than starting in a trough.
                    float dip = 0.5f - 0.5f * SineTable.At(tremoloPhase + 0.25 - Math.Floor(tremoloPhase + 0.25));
                    block[i] *= 1 - (float)layer.TremoloDepth * dip;
                    tremoloPhase += tremoloInc;
                    if (tremoloPhase >= 1) tremoloPhase -= 1;
                }
            }

            for (int f = 0; f < filters.Length; f++)
            {
                var setting = layer.Filters[f];
                if (setting.Cutoffs.Length > 1) filters[f].Set(setting.Kind, Along(setting.Cutoffs, pos), setting.Q, Rate);
                filters[f].Process(block);
            }

            if (layer.Vowels != null)
            {
                if (onset < 1) formant.Set(Vowel.Lerp(layer.Onset!.Value, VowelAt(layer.Vowels, pos), onset));
                else if (layer.Vowels.Length > 1 || b - Block < onsetEnd) formant.Set(VowelAt(layer.Vowels, pos));
                for (int i = 0; i < len; i++) block[i] = formant.Process(block[i]);
            }

            if (envelope)
                for (int i = 0; i < len; i++) block[i] *= env.Next() * gain;
            else
                for (int i = 0; i < len; i++) block[i] *= gain;
        }
    }

    private static double Smooth(double t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>
    /// A slow, smooth random wander in −1..1: two layers of value noise, about 5 and 12 turns a second, the
    /// unsteadiness of a real voice holding a note.
    /// </summary>
    private struct Drift(uint seed)
    {
        private NoiseSource _noise = new(seed);
        private double _slowAt = -1, _fastAt = -1;
        private double _s0, _s1, _f0, _f1;

        private const double Slow = 5.3, Fast = 12.7;

        public double At(double time)
        {
            if (_slowAt < 0)
            {
                _s0 = Next(); _s1 = Next(); _f0 = Next(); _f1 = Next();
                _slowAt = _fastAt = 0;
            }
            while (time * Slow >= _slowAt + 1) { _s0 = _s1; _s1 = Next(); _slowAt++; }
            while (time * Fast >= _fastAt + 1) { _f0 = _f1; _f1 = Next(); _fastAt++; }
            return 0.7 * Cos(_s0, _s1, time * Slow - _slowAt) + 0.3 * Cos(_f0, _f1, time * Fast - _fastAt);
        }

        private double Next() => _noise.NextUnit() * 2 - 1;

        private static double Cos(double a, double b, double t) => a + (b - a) * (0.5 - 0.5 * Math.Cos(Math.PI * t));
    }

    /// <summary>Value at pos (0..1) along evenly spaced points, moving evenly in pitch (ratio) space.</summary>
    private static double Along(double[] points, double pos)
    {
        if (points.Length == 1) return points[0];
        double x = Math.Clamp(pos, 0, 1) * (points.Length - 1);
        int i = Math.Min((int)x, points.Length - 2);
        double t = x - i;
        return points[i] * Math.Pow(points[i + 1] / points[i], t);
    }

    private static Vowel VowelAt(Vowel[] vowels, double pos)
    {
        if (vowels.Length == 1) return vowels[0];
        double x = Math.Clamp(pos, 0, 1) * (vowels.Length - 1);
        int i = Math.Min((int)x, vowels.Length - 2);
        // Smoothstep so the mouth settles on each vowel instead of sliding constantly.
        double t = x - i;
        t = t * t * (3 - 2 * t);
        return Vowel.Lerp(vowels[i], vowels[i + 1], t);
    }
}
