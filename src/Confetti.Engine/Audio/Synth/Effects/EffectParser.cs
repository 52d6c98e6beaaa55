/*
 * Turns recipe text into a playable SynthSound by filling an EffectRecipe and handing it to an
 * EffectRenderer. Lines before the first 'layer' set values for the whole sound, and lines after
 * it belong to the layer above them. A layer's lines are buffered until the next 'layer' or the
 * end of the text, and only then applied and expanded into hits, each with its own start, length,
 * pitch ratio, gain and seed. That order matters, because the expansion reads the recipe's seed,
 * loop flag and duration, which must be settled by then. Malformed input ends in a RecipeException
 * or an error built by the line itself.
 */
namespace Confetti.Engine.Audio.Synth;

/// <summary>Reads an effect recipe (.sfx). The format is described in assets/Saund/README.md.</summary>
internal static class EffectParser
{
    /// <summary>
    /// Caps starts, lengths and repeat spacing as they are read, and the finished sound again in
    /// Parse, since values that are each in range can still add up to more.
    /// </summary>
    private const double MaxSeconds = 120;

    public static SynthSound Parse(string text)
    {
        var recipe = new EffectRecipe();
        EffectLayer? layer = null;
        // Holds the current layer's lines so they may come in any order; the checks in FinishLayer
        // need to see all of them together.
        var pending = new List<RecipeLine>();

        foreach (var line in RecipeText.Lines(text))
        {
            if (line.Key == "layer")
            {
                // A new 'layer' line is what closes the one before it. FinishLayer has consumed
                // the buffer by the time it returns, so the same list can be cleared and reused.
                if (layer != null) FinishLayer(recipe, layer, pending);
                layer = StartLayer(line);
                pending.Clear();
                continue;
            }
            if (layer == null) ReadSetting(recipe, line);
            else pending.Add(line);
        }
        // No further 'layer' line follows the last layer, so it has to be closed here or it would
        // be missing from the recipe.
        if (layer != null) FinishLayer(recipe, layer, pending);

        if (recipe.Layers.Count == 0) throw new RecipeException(0, "no layers: add at least one 'layer <wave>' line");
        if (recipe.Loop && recipe.Duration == null)
            throw new RecipeException(0, "a 'loop' sound needs a 'duration' (the loop length in seconds)");

        // Without a duration the sound ends with its latest-ending hit. Rests make no hits, so
        // 'notes 0.25 C5 r' lasts 0.25 s and not 0.5 s. With a duration, hits that run past it are
        // cut by the renderer, or wrapped round to the start in a loop.
        double seconds = recipe.Duration ?? recipe.Layers.SelectMany(l => l.Hits).Max(h => h.Start + h.Length);
        if (seconds > MaxSeconds) throw new RecipeException(0, $"the sound is {seconds:0.##} s long; effects stop at {MaxSeconds} s");
        // At least one sample, so that a very short sound never gives an empty buffer; the
        // renderer also takes positions modulo this count when looping.
        recipe.SampleCount = Math.Max(1, Mixdown.Samples(seconds));
        // Key stays at -1 unless a 'key' line sets it, so zero is a real key and the test must be
        // >= 0.
        var traits = new SoundTraits { Key = recipe.Key, FollowsKey = recipe.Key >= 0, Takes = recipe.Takes, Loudness = recipe.Loudness };
        return new SynthSound(new EffectRenderer(recipe), recipe.Loop, traits);
    }

    /// <summary>
    /// Word 0 is the key itself, so line.Count is one more than the number of values, while the
    /// limits given to ExpectCount leave the key out.
    /// </summary>
    private static void ReadSetting(EffectRecipe recipe, RecipeLine line)
    {
        switch (line.Key)
        {
            case "volume":
                line.ExpectCount(1, 1, "a peak level, e.g. 'volume 0.6'");
                recipe.Volume = line.Range(1, "volume", 0.01, Mixdown.MaxPeak);
                break;
            case "fade":
                line.ExpectCount(1, 2, "fade-in and fade-out seconds, e.g. 'fade 0.005 0.05'");
                recipe.FadeIn = line.Range(1, "fade in", 0, 5);
                // Count > 2 means a second value was written; a single value serves for both ends,
                // so 'fade 0.01' fades in and out over 0.01 s.
                recipe.FadeOut = line.Count > 2 ? line.Range(2, "fade out", 0, 5) : recipe.FadeIn;
                break;
            case "duration":
                line.ExpectCount(1, 1, "the length in seconds, e.g. 'duration 0.8'");
                recipe.Duration = line.Range(1, "duration", 0.005, MaxSeconds);
                break;
            case "loop":
                line.ExpectCount(0, 1, "nothing, or a crossfade in seconds, e.g. 'loop 0.05'");
                recipe.Loop = true;
                // A bare 'loop' leaves the recipe's crossfade as it was, 0.08 s by default. The
                // renderer further limits it to half the sound.
                if (line.Count > 1) recipe.Crossfade = line.Range(1, "loop crossfade", 0.001, 2);
                break;
            case "seed":
                line.ExpectCount(1, 1, "a whole number");
                recipe.Seed = (uint)line.Int(1, "seed", 0, int.MaxValue);
                break;
            case "key":
                line.ExpectCount(1, 1, "the key the chime is written in, e.g. 'key C'");
                recipe.Key = RecipeText.TryKey(line.Words[1], out int key) ? key : throw line.Error($"'{line.Words[1]}' is not a key (expected e.g. C, G, Bb, Eb)");
                break;
            case "takes":
                line.ExpectCount(1, 1, "how many takes to vary between, e.g. 'takes 3'");
                recipe.Takes = line.Int(1, "takes", 1, 8);
                break;
            case "loudness":
                line.ExpectCount(1, 1, "LUFS, e.g. 'loudness -15'");
                recipe.Loudness = line.Range(1, "loudness", -60, 0);
                break;
            default:
                throw line.Error($"unknown setting '{line.Words[0]}' (before the first layer: volume, fade, duration, loop, seed, key, takes, loudness)");
        }
    }

    private static EffectLayer StartLayer(RecipeLine line)
    {
        line.ExpectCount(1, 1, $"a wave: {WaveNames.All}");
        if (!WaveNames.TryParse(line.Words[1], out var wave))
            throw line.Error($"unknown wave '{line.Words[1]}' (expected {WaveNames.All})");
        // Only the word 'pulse' starts with a duty of 0.25. A 'duty' line in the layer replaces
        // either default later, because layer lines are applied after this object exists. The line
        // number is kept for errors found when the layer is finished.
        return new EffectLayer { Line = line.Number, Wave = wave, Duty = line.Words[1].Equals("pulse", StringComparison.OrdinalIgnoreCase) ? 0.25 : 0.5 };
    }

    /// <summary>
    /// Scratch values for one layer: FinishLayer turns them into hits and then drops them, so the
    /// renderer sees only the result. The defaults describe one plain hit with no change of pitch,
    /// level or time. RepeatLine stays 0 until a 'repeat' line is read, which is how an explicit
    /// 'repeat 1 0' is told from none.
    /// </summary>
    private sealed class Repeats
    {
        public int Count = 1;
        public double Every, Jitter, Spread, Step, Vary;
        public double Fall = 1;
        public double[]? Pick;
        public double NoteStep;
        public List<(double? Hz, double Beats)>? Notes;
        public int NotesLine, RepeatLine;
    }

    /// <summary>
    /// Applies the buffered lines, checks that they fit together, then expands the layer into hits
    /// by one of two routes: a melody from 'notes', or 'repeat' with its random changes. Step,
    /// spread, jitter, fall, vary and pick act only on the second route. The layer joins the recipe
    /// last, once every check has passed.
    /// </summary>
    private static void FinishLayer(EffectRecipe recipe, EffectLayer layer, List<RecipeLine> lines)
    {
        var rep = new Repeats();
        foreach (var line in lines) ReadLayerLine(layer, rep, line);

        if (rep.Notes != null && (rep.RepeatLine > 0 || rep.Pick != null))
            throw new RecipeException(rep.NotesLine, "use either 'notes' or 'repeat'/'pick' in one layer, not both");
        // Noise waves can do without a pitch, and 'notes' or 'pick' supply one themselves; any
        // other layer would be left with the placeholder pitch of 1 Hz.
        if (!layer.Wave.IsNoise() && !layer.HasPitch && rep.Notes == null && rep.Pick == null)
            throw new RecipeException(layer.Line, "this layer needs a 'pitch' (Hz or a note name like A4)");

        // The place this layer is about to take in the list. It feeds both seeds below, so moving
        // a layer changes its random details even if its lines stay the same.
        int index = recipe.Layers.Count;
        var rng = new NoiseSource(recipe.Seed * 7919u + (uint)index * 104729u + 17u);
        // Gives each hit its own oscillator seed from the recipe seed, the layer's place and the
        // hit number. Nothing depends on the clock, so the same recipe yields the same seeds.
        uint HitSeed(int k) => recipe.Seed * 2654435761u ^ (uint)(index * 40503 + k * 977 + 1);

        if (rep.Notes != null)
        {
            // Walks the melody with t as the running time. 'notes 0.25 C5 E5 G5:2' from start 0
            // puts hits at 0, 0.25 and 0.5 s, the last with a span of 0.5 s. A rest moves t on but
            // does not use up a k, so k counts sounding notes only, and the renderer varies hits
            // with equal k in different layers together.
            double t = layer.Start;
            int k = 0;
            foreach (var (hz, beats) in rep.Notes)
            {
                double span = beats * rep.NoteStep;
                if (hz is double f)
                {
                    // The renderer multiplies the layer's pitch points by this ratio. With 'pitch
                    // 400 > 200', a note of 800 Hz gives 2 and sweeps from 800 to 400, keeping the
                    // written shape. Without a 'pitch' line the only point is 1, so the ratio is
                    // the frequency in Hz itself.
                    double ratio = layer.HasPitch ? f / layer.Pitch[0] : f;
                    // A fixed 'length' changes how long the note sounds but not when the next one
                    // starts, so notes may overlap or leave gaps.
                    layer.Hits.Add(new EffectHit(t, layer.Length ?? span, ratio, layer.Gain, HitSeed(k), false, k));
                    k++;
                }
                t += span;
            }
        }
        else
        {
            bool whole = false;
            double length;
            // Picks the length in order: the written one, the whole loop, or what remains of the
            // duration after the start, so duration 0.8 with start 0.3 gives 0.5 s. If none
            // applies the layer has no defined end and is refused.
            if (layer.Length is double l) length = l;
            else if (recipe.Loop && rep.Count == 1 && layer.Start == 0)
            {
                // Runs all the way round the loop and is cross-faded onto itself.
                whole = true;
                // The 0 only satisfies the type: a loop without a duration is rejected in Parse
                // after the layers are finished. For a whole hit the renderer ignores this length,
                // draws the full loop plus the crossfade, and leaves out the envelope.
                length = recipe.Duration ?? 0;
            }
            else if (!recipe.Loop && recipe.Duration is double d && d > layer.Start) length = d - layer.Start;
            else throw new RecipeException(layer.Line, "this layer needs a 'length' in seconds");

            for (int k = 0; k < rep.Count; k++)
            {
                // The draws are made even when jitter, spread or vary is 0, so changing one of
                // those amounts leaves the other random values as they were. Adding or removing
                // 'pick' or reordering these statements does shift them.
                double start = layer.Start + k * rep.Every + rng.NextUnit() * rep.Jitter;
                double semis = k * rep.Step + (rng.NextUnit() * 2 - 1) * rep.Spread;
                // Twelve semitones double the frequency: with 'step 2' the third hit (k = 2) is 4
                // semitones up, a ratio of about 1.26.
                double ratio = Math.Pow(2, semis / 12);
                if (rep.Pick != null)
                {
                    // Math.Min keeps the index inside the array should the draw reach 1.
                    double hz = rep.Pick[Math.Min(rep.Pick.Length - 1, (int)(rng.NextUnit() * rep.Pick.Length))];
                    ratio *= layer.HasPitch ? hz / layer.Pitch[0] : hz;
                }
                // Fall compounds, so 0.8 gives 1, 0.8, 0.64 and so on, and the first hit keeps its
                // full level even with 'fall 0'. Vary then takes a random share off and never adds
                // any.
                double gain = layer.Gain * Math.Pow(rep.Fall, k) * (1 - rep.Vary * rng.NextUnit());
                layer.Hits.Add(new EffectHit(start, length, ratio, gain, HitSeed(k), whole, k));
            }
        }
        // Reached only through 'notes', since a repeat count is at least 1.
        if (layer.Hits.Count == 0) throw new RecipeException(layer.Line, "this layer never sounds (its notes are all rests)");
        if (layer.Onset != null && layer.Vowels == null) throw new RecipeException(layer.Line, "an 'onset' glides into the layer's vowel: give it a 'vowel' too");
        recipe.Layers.Add(layer);
    }

    /// <summary>
    /// Stores one buffered line, either on the layer itself or in rep when it only shapes the hits.
    /// Repeating a key overwrites the values it gives, except for filters, which accumulate.
    /// </summary>
    private static void ReadLayerLine(EffectLayer layer, Repeats rep, RecipeLine line)
    {
        switch (line.Key)
        {
            case "start":
                line.ExpectCount(1, 1, "a time in seconds");
                layer.Start = line.Range(1, "start", 0, MaxSeconds);
                break;
            case "length":
                line.ExpectCount(1, 1, "a time in seconds");
                layer.Length = line.Range(1, "length", 0.002, MaxSeconds);
                break;
            case "pitch":
                // Sweep stops at the first word that is not part of the 'a > b' chain, so any word
                // left over is an error and not silently dropped.
                layer.Pitch = Sweep(line, 1, out int pitchEnd, ReadPitch);
                if (pitchEnd != line.Count) throw line.Error($"unexpected '{line.Words[pitchEnd]}' after the pitch");
                layer.HasPitch = true;
                break;
            case "duty":
                line.ExpectCount(1, 1, "a pulse width between 0.05 and 0.95");
                layer.Duty = line.Range(1, "duty", 0.05, 0.95);
                break;
            case "env":
                line.ExpectCount(4, 4, "attack, decay, sustain and release, e.g. 'env 0.01 0.1 0.5 0.2'");
                layer.Env = new Adsr(line.Range(1, "attack", 0, 30), line.Range(2, "decay", 0, 30),
                    line.Number01(3, "sustain"), line.Range(4, "release", 0, 30));
                break;
            case "vibrato":
                line.ExpectCount(2, 2, "a rate in Hz and a depth in semitones, e.g. 'vibrato 6 0.3'");
                layer.VibratoRate = line.Range(1, "vibrato rate", 0, 100);
                layer.VibratoDepth = line.Range(2, "vibrato depth", 0, 24);
                break;
            case "tremolo":
                line.ExpectCount(2, 2, "a rate in Hz and a depth from 0 to 1, e.g. 'tremolo 8 0.5'");
                layer.TremoloRate = line.Range(1, "tremolo rate", 0, 500);
                layer.TremoloDepth = line.Number01(2, "tremolo depth");
                break;
            case "lowpass":
            case "highpass":
            case "bandpass":
                // The renderer runs the filters one after another in the order written, so two
                // 'lowpass' lines give a steeper cut.
                layer.Filters.Add(ReadFilter(line));
                break;
            case "vowel":
            {
                var vowels = Sweep(line, 1, out int end, (l, i) =>
                    Vowel.TryParse(l.Words[i], out var v) ? v : throw l.Error($"unknown vowel '{l.Words[i]}' (expected {Vowel.Names})"));
                if (end != line.Count) throw line.Error($"unexpected '{line.Words[end]}' after the vowels");
                layer.Vowels = vowels;
                break;
            }
            case "gain":
                line.ExpectCount(1, 1, "a level, e.g. 'gain 0.5'");
                layer.Gain = line.Range(1, "gain", 0, 10);
                break;
            case "drift":
                line.ExpectCount(2, 2, "how far pitch and level waver, as fractions, e.g. 'drift 0.02 0.02'");
                layer.DriftPitch = line.Range(1, "pitch drift", 0, 0.2);
                layer.DriftLevel = line.Range(2, "level drift", 0, 0.5);
                break;
            case "onset":
            {
                line.ExpectCount(2, 3, "a sound to start from, its length in seconds and optionally its level, e.g. 'onset l 0.05 0.4'");
                layer.Onset = Vowel.TryParse(line.Words[1], out var v) ? v : throw line.Error($"unknown onset '{line.Words[1]}' (expected {Vowel.Names})");
                layer.OnsetSeconds = line.Range(2, "onset length", 0.005, 1);
                // Without a third value the layer's own onset level stays in force, 0.4 by
                // default.
                if (line.Count > 3) layer.OnsetLevel = line.Number01(3, "onset level");
                break;
            }
            case "repeat":
                line.ExpectCount(2, 2, "a count and the seconds between repeats, e.g. 'repeat 4 0.15'");
                rep.Count = line.Int(1, "repeat count", 1, 500);
                rep.Every = line.Range(2, "repeat spacing", 0, MaxSeconds);
                rep.RepeatLine = line.Number;
                break;
            case "jitter":
                line.ExpectCount(1, 1, "seconds of random delay per repeat");
                rep.Jitter = line.Range(1, "jitter", 0, 10);
                break;
            case "spread":
                line.ExpectCount(1, 1, "semitones of random pitch per repeat");
                rep.Spread = line.Range(1, "spread", 0, 48);
                break;
            case "step":
                line.ExpectCount(1, 1, "semitones to move the pitch on each repeat");
                rep.Step = line.Range(1, "step", -48, 48);
                break;
            case "fall":
                line.ExpectCount(1, 1, "how much each repeat keeps of the last one's level, e.g. 0.8");
                // Values above 1 are allowed and make each repeat louder than the last.
                rep.Fall = line.Range(1, "fall", 0, 2);
                break;
            case "vary":
                line.ExpectCount(1, 1, "random level change per repeat, 0 to 1");
                rep.Vary = line.Number01(1, "vary");
                break;
            case "pick":
                if (line.Count < 2) throw line.Error("'pick' expects one or more pitches to choose from");
                // One slot fewer than the words, because word 0 is 'pick' itself.
                rep.Pick = new double[line.Count - 1];
                for (int i = 1; i < line.Count; i++) rep.Pick[i - 1] = ReadPitch(line, i);
                break;
            case "notes":
                ReadNotes(rep, line);
                break;
            // Caught apart from unknown words so the message can say where the line belongs; by
            // now the hits of earlier layers are already built from these settings.
            case "volume" or "fade" or "duration" or "loop" or "seed" or "key" or "takes" or "loudness":
                throw line.Error($"'{line.Words[0]}' is a setting for the whole sound; put it before the first layer");
            default:
                throw line.Error($"unknown layer setting '{line.Words[0]}'");
        }
    }

    private static void ReadNotes(Repeats rep, RecipeLine line)
    {
        // Three words are the least that makes sense: the key, the step and one note.
        if (line.Count < 3) throw line.Error("'notes' expects a step in seconds and then notes, e.g. 'notes 0.25 C5 E5 G5:2'");
        rep.NoteStep = line.Range(1, "note step", 0.005, 10);
        rep.Notes = [];
        rep.NotesLine = line.Number;
        for (int i = 2; i < line.Count; i++)
        {
            string word = line.Words[i];
            double beats = 1;
            int colon = word.IndexOf(':');
            // The length is split off before the word is tested, so rests can carry one too, as in
            // 'r:2'. Zero or negative beats are refused because they would stop the melody's clock
            // or turn it back.
            if (colon >= 0)
            {
                if (!RecipeText.TryNumber(word[(colon + 1)..], out beats) || beats <= 0)
                    throw line.Error($"bad note length in '{word}' (expected e.g. C5:2 or C5:1/2)");
                word = word[..colon];
            }
            // A null frequency marks a rest, which FinishLayer counts in time but gives no hit.
            if (word is "r" or "R") rep.Notes.Add((null, beats));
            else if (RecipeText.TryPitch(word, out double hz)) rep.Notes.Add((hz, beats));
            else throw line.Error($"'{word}' is not a note (expected e.g. C5, F#4, Bb3 or r for a rest)");
        }
    }

    private static FilterSetting ReadFilter(RecipeLine line)
    {
        // The fallback stands for 'bandpass', as ReadLayerLine sends only the three filter keys
        // here.
        var kind = line.Key switch { "lowpass" => FilterKind.LowPass, "highpass" => FilterKind.HighPass, _ => FilterKind.BandPass };
        var cutoffs = Sweep(line, 1, out int end, ReadPitch);
        // A Q of 0.707 gives a low-pass or high-pass without a peak at the cutoff; on a band-pass
        // Q sets the width instead.
        double q = kind == FilterKind.BandPass ? 2 : 0.707;
        if (end < line.Count)
        {
            // After the cutoffs there must be exactly 'q' and one value. In 'lowpass 2000 > 500 q
            // 1.5' the sweep ends at word 4 and there are 6 words, so 4 + 2 matches.
            if (!line.Words[end].Equals("q", StringComparison.OrdinalIgnoreCase) || end + 2 != line.Count)
                throw line.Error($"'{line.Words[0]}' expects cutoffs and an optional 'q <value>', e.g. '{line.Words[0]} 2000 > 500 q 1.5'");
            q = line.Range(end + 1, "q", 0.1, 50);
        }
        return new FilterSetting(kind, cutoffs, q);
    }

    /// <summary>
    /// Has the shape Sweep expects of its reader, so cutoffs accept note names as well as Hz.
    /// </summary>
    private static double ReadPitch(RecipeLine line, int index)
    {
        if (RecipeText.TryPitch(line.Words[index], out double hz)) return hz;
        throw line.Error($"'{line.Words[index]}' is not a pitch (expected Hz like 440 or a note like A4)");
    }

    /// <summary>Reads "a > b > c" starting at word index, stopping at the first word that isn't part of it.</summary>
    private static T[] Sweep<T>(RecipeLine line, int index, out int end, Func<RecipeLine, int, T> read)
    {
        if (index >= line.Count) throw line.Error($"'{line.Words[0]}' is missing its value");
        // The first point is required, so the array is never empty; the renderer and FinishLayer
        // read element 0 without checking.
        var points = new List<T> { read(line, index) };
        int i = index + 1;
        while (i < line.Count && line.Words[i] == ">")
        {
            if (i + 1 >= line.Count) throw line.Error($"'>' at the end of '{line.Words[0]}' needs a value after it");
            points.Add(read(line, i + 1));
            // Steps over the '>' and the value after it, leaving i on the next possible '>'.
            i += 2;
        }
        end = i;
        return points.ToArray();
    }
}
