namespace Confetti.Engine.Audio.Synth;

/// <summary>
/// Plays a <see cref="Score"/> into one loop. Each voice is drawn into a scratch buffer, run through
/// its filters and echo, and mixed in; whatever rings past the loop end is wrapped onto the start.
/// </summary>
internal sealed class ScoreRenderer(Score score) : ISynthProgram
{
    private const int Rate = SynthSound.Rate;
    private const int Block = 64;

    public int SampleCount => score.LoopSamples;

    public float[] Render(int semitones, int take)
    {
        int loop = score.LoopSamples;
        int total = loop + TailSamples();
        double spb = score.SecondsPerBeat;

        // One voice at a time through one scratch buffer (each has its own filters and echo), summed in a
        // fixed order: the result is the same every time and only one voice's length is held at once.
        // Tunes are made in the background while the game runs, so memory matters more than speed here.
        var parts = score.Parts.Where(p => p.Notes.Count > 0).ToArray();
        int jobs = parts.Length + (score.Drums.Count > 0 ? 1 : 0);
        var result = new float[loop];
        Span<float> buffer = new float[total];
        for (int j = 0; j < jobs; j++)
        {
            if (j > 0) buffer.Clear();
            if (j < parts.Length) RenderVoice(parts[j].Voice, parts[j].Notes, buffer, spb, semitones);
            else RenderDrums(buffer, spb);
            // Everything past the loop end is added back onto the start.
            Mixdown.AddWrapped(result, buffer);
        }
        // Little speakers cannot play the lowest bass, and it takes up the room the rest of the mix needs.
        if (score.LowCut > 0)
        {
            var cut = Biquad.Create(FilterKind.HighPass, score.LowCut, 0.707, Rate);
            Mixdown.FilterLoop(result, ref cut);
        }
        Mixdown.Normalise(result, score.Volume);
        return result;
    }

    private void RenderVoice(VoiceDef def, List<ScoreNote> notes, Span<float> buffer, double spb, int semitones)
    {
        // A tune repeats itself: the same pitch held for the same time sounds the same every
        // time (oscillators start at phase zero), so each one is only synthesised once.
        var made = new Dictionary<(int Midi, int Held), float[]>();
        var block = new float[Block];
        var env = new float[Block];
        int release = Mixdown.Samples(Math.Max(def.Env.Release, Adsr.MinRelease));
        foreach (var note in notes)
        {
            int start = Mixdown.Samples(note.Beat * spb);
            int held = Math.Max(1, Mixdown.Samples(note.Beats * def.Gate * spb));
            var key = (note.Midi + def.Transpose + semitones, held);
            if (!made.TryGetValue(key, out var wave))
            {
                wave = new float[held + release];
                Synthesise(def, key.Item1, wave, block, env);
                made[key] = wave;
            }
            int n = Math.Min(wave.Length, buffer.Length - start);
            if (n > 0) Mixdown.Add(buffer.Slice(start, n), wave.AsSpan(0, n));
        }

        // Filters and echo only need to run from the first note on.
        var active = buffer.Slice(Math.Min(buffer.Length, Mixdown.Samples(notes[0].Beat * spb)));
        foreach (var setting in def.Filters)
        {
            var f = Biquad.Create(setting.Kind, setting.Cutoffs[0], setting.Q, Rate);
            f.Process(active);
        }
        if (def.EchoFeedback > 0) Echo(active, Mixdown.Samples(def.EchoBeats * spb), (float)def.EchoFeedback);
        Mixdown.Scale(active, (float)def.Gain);
    }

    private void RenderDrums(Span<float> buffer, double spb)
    {
        // Like a drum machine: each drum at each loudness is made once and played back for every hit.
        var made = new Dictionary<(DrumDef Drum, double Velocity), float[]>();
        foreach (var hit in score.Drums)
        {
            var key = (hit.Drum, hit.Velocity);
            if (!made.TryGetValue(key, out var wave))
            {
                wave = DrumSynth.Render(hit.Drum, hit.Velocity, score.Seed * 7919u + (uint)made.Count);
                made[key] = wave;
            }
            int start = Mixdown.Samples(hit.Beat * spb);
            int n = Math.Min(wave.Length, buffer.Length - start);
            if (n > 0) Mixdown.Add(buffer.Slice(start, n), wave.AsSpan(0, n));
        }
    }

    /// <summary>How far past the loop end anything can still be ringing.</summary>
    private int TailSamples()
    {
        double spb = score.SecondsPerBeat;
        double tail = score.Drums.Count == 0 ? 0 : (double)score.Drums.Max(h => DrumSynth.LengthSamples(h.Drum)) / Rate;
        foreach (var (def, notes) in score.Parts)
        {
            if (notes.Count == 0) continue;
            double end = notes.Max(n => n.Beat + n.Beats * def.Gate) * spb + Math.Max(def.Env.Release, Adsr.MinRelease);
            double over = end - score.LoopBeats * spb;
            if (def.EchoFeedback > 0)
            {
                // Until the echoes have died away to -60 dB.
                double repeats = Math.Ceiling(Math.Log(0.001) / Math.Log(def.EchoFeedback));
                over += repeats * def.EchoBeats * spb;
            }
            tail = Math.Max(tail, over);
        }
        // The wrap is modulo the loop, so a tail longer than a couple of loops adds nothing audible.
        double cap = 2 * score.LoopBeats * spb;
        return Mixdown.Samples(Math.Clamp(tail, 0, cap)) + 1;
    }

    /// <summary>Draws one note, release included, into wave.</summary>
    private void Synthesise(VoiceDef def, int midi, float[] wave, float[] block, float[] envBlock)
    {
        int length = wave.Length;
        double hz = RecipeText.MidiToHz(midi);
        uint seed = score.Seed * 2654435761u ^ (uint)(midi * 977 + length);
        var main = new Oscillator(def.Wave, def.Duty, seed);
        var detuned = new Oscillator(def.Wave, def.Duty, seed + 1, 0.37);
        double detuneRatio = Math.Pow(2, def.DetuneCents / 1200);
        bool hasDetune = def.DetuneCents > 0;
        float mainLevel = hasDetune ? 0.6f : 1f;

        int partialCount = def.Partials.Count;
        Span<Oscillator> partials = partialCount <= 8 ? stackalloc Oscillator[partialCount] : new Oscillator[partialCount];
        Span<double> partialRatios = partialCount <= 8 ? stackalloc double[partialCount] : new double[partialCount];
        for (int p = 0; p < partialCount; p++)
        {
            partials[p] = new Oscillator(def.Partials[p].Wave, def.Duty, seed + 2 + (uint)p);
            partialRatios[p] = Math.Pow(2, def.Partials[p].Semitones / 12);
        }

        var env = new EnvelopeRunner(def.Env, length, Rate);
        // Vibrato as a small ratio change (ln 2 / 12 per semitone), fading in after the delay.
        double vibratoAmount = def.VibratoDepth * Math.Log(2) / 12;
        double vibratoDelay = def.VibratoDelay;

        for (int b = 0; b < length; b += Block)
        {
            int len = Math.Min(Block, length - b);
            var buf = wave.AsSpan(b, len);

            double f = hz;
            if (vibratoAmount > 0)
            {
                double t = (double)b / Rate;
                double ramp = Math.Clamp((t - vibratoDelay) / 0.15, 0, 1);
                if (ramp > 0) f *= 1 + vibratoAmount * ramp * SineTable.Wrapped(def.VibratoRate * (t - vibratoDelay));
            }
            double inc = f / Rate;
            main.AddTo(buf, inc, mainLevel);
            if (hasDetune) detuned.AddTo(buf, inc * detuneRatio, 0.6f);
            for (int p = 0; p < partialCount; p++)
                partials[p].AddTo(buf, inc * partialRatios[p], (float)def.Partials[p].Level);

            var levels = envBlock.AsSpan(0, len);
            env.Fill(levels);
            for (int i = 0; i < len; i++) buf[i] *= levels[i];
        }
    }

    /// <summary>Feedback echo, each repeat a little darker than the one before.</summary>
    private static void Echo(Span<float> buffer, int delay, float feedback)
    {
        if (delay <= 0) return;
        var damp = new OnePole(3500, Rate);
        for (int i = delay; i < buffer.Length; i++)
            buffer[i] += feedback * damp.LowPass(buffer[i - delay]);
    }
}
