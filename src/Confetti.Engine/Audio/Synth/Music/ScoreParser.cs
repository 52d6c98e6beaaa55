/*
 * Turns score text into a Score of timed notes and drum hits, wrapped with its renderer in a
 * SynthSound. Parse works in two stages: it first reads the lines, filling a shared Reader and the
 * voice, drum or pattern block that is open, and then lays out the saved track lines. Arrange does
 * that layout, splitting each entry with ParseEntry and copying pattern contents into the score
 * through AddNotes or AddGrid. Because layout waits for the last line, tracks may name voices and
 * patterns defined further down. Bad input ends the parse with an exception, so no half-read score
 * is returned.
 */
namespace Confetti.Engine.Audio.Synth;

/// <summary>Reads a music score (.score). The format is described in assets/Saund/README.md.</summary>
internal static class ScoreParser
{
    /// <summary>
    /// Compared in seconds, so the limit in beats moves with the tempo: 600 beats at tempo 60, 1200
    /// at tempo 120.
    /// </summary>
    private const double MaxSeconds = 600;
    private const string DrumTrack = "drums";

    /// <summary>
    /// Holds a pattern's lines as raw words. Notes and drum names are looked up each time a track
    /// plays the pattern, so errors in them surface then.
    /// </summary>
    private sealed class PatternDef(string name, int line)
    {
        public string Name { get; } = name;
        public int Line { get; } = line;
        /// <summary>
        /// Beats per grid character. AddGrid reads it at layout time, so a step line below the rows
        /// still applies to them.
        /// </summary>
        public double Step = 0.25;
        /// <summary>
        /// Null means the pattern is as long as its content.
        /// </summary>
        public double? Length;
        /// <summary>
        /// Kept because an overrun is only found when the pattern is played, long after the length
        /// line was read.
        /// </summary>
        public int LengthLine;
        public readonly List<RecipeLine> NoteLines = [];
        public readonly List<RecipeLine> GridLines = [];
        /// <summary>
        /// A pattern with no lines counts as a note pattern, so Arrange accepts it for a voice and
        /// refuses it for drums.
        /// </summary>
        public bool IsGrid => GridLines.Count > 0;
    }

    /// <summary>
    /// All the state of one Parse call. The name lookups ignore case, so 'Lead' and 'lead' are the
    /// same voice.
    /// </summary>
    private sealed class Reader
    {
        public readonly Score Score = new();
        public readonly Dictionary<string, VoiceDef> Voices = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, DrumDef> Drums = new(StringComparer.OrdinalIgnoreCase);
        public readonly Dictionary<string, PatternDef> Patterns = new(StringComparer.OrdinalIgnoreCase);
        public readonly List<RecipeLine> Tracks = [];
        /// <summary>
        /// These tell a setting that was given from a field still at its start value. Tempo has no
        /// default, and SecondsPerBeat divides by it; a missing loop is worked out from the tracks
        /// instead.
        /// </summary>
        public bool HasTempo, HasLoop;
        public int LoopLine;
    }

    public static SynthSound Parse(string text)
    {
        var r = new Reader();
        // Registers each kind under its own name first, so a row can use 'kick' or 'hat' without a
        // drum line; StartDrum may later replace these entries.
        foreach (var kind in Enum.GetValues<DrumKind>())
        {
            string name = kind.ToString().ToLowerInvariant();
            r.Drums[name] = new DrumDef(name, kind);
        }

        // The voice, drum or pattern that following lines belong to, or null outside any block.
        object? block = null;
        foreach (var line in RecipeText.Lines(text))
        {
            switch (line.Key)
            {
                // These words are matched before the open block is looked at, and they close it: a
                // 'gain' line straight after a 'tempo' line is an unknown setting until another
                // block starts.
                case "tempo" or "loop" or "volume" or "seed" or "track" or "key" or "loudness" or "lowcut":
                    block = null;
                    ReadTopLevel(r, line);
                    break;
                case "voice":
                    block = StartVoice(r, line);
                    break;
                case "drum":
                    block = StartDrum(r, line);
                    break;
                case "pattern":
                    line.ExpectCount(1, 1, "a name, e.g. 'pattern tune'");
                    string name = Name(line, 1, "pattern");
                    if (r.Patterns.ContainsKey(name)) throw line.Error($"pattern '{name}' is already defined");
                    var pattern = new PatternDef(name, line.Number);
                    r.Patterns[name] = pattern;
                    block = pattern;
                    break;
                default:
                    // The same word can mean different things here, as 'gain' does for a voice and
                    // a drum, so the type of the open block picks the reader.
                    switch (block)
                    {
                        case VoiceDef v: ReadVoiceLine(v, line); break;
                        case DrumDef d: ReadDrumLine(d, line); break;
                        case PatternDef p: ReadPatternLine(r, p, line); break;
                        default: throw line.Error($"unknown setting '{line.Words[0]}' (expected tempo, loop, volume, seed, key, loudness, lowcut, voice, drum, pattern or track)");
                    }
                    break;
            }
        }

        // No single line is to blame, so 0 goes where other errors put a line number.
        if (!r.HasTempo) throw new RecipeException(0, "missing 'tempo' (beats per minute)");
        if (r.Tracks.Count == 0) throw new RecipeException(0, "no tracks: add e.g. 'track lead tune*2'");

        // A voice's track lines follow on from each other, so long parts can span several lines.
        var ends = new Dictionary<string, (RecipeLine Line, double Beat)>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in r.Tracks)
        {
            // Each name has its own running position. If 'track lead tune*2' ends at beat 8, the
            // next lead line starts at 8, while the first bass line starts at 0.
            double from = ends.TryGetValue(line.Words[1], out var previous) ? previous.Beat : 0;
            ends[line.Words[1]] = (line, Arrange(r, line, from));
        }
        // Max would throw on an empty collection; the track count check above rules that out.
        double longest = ends.Values.Max(e => e.Beat);
        if (!r.HasLoop) r.Score.LoopBeats = longest;
        // Checks each track rather than only the longest, so the error can name the track and its
        // last line. The small allowance absorbs rounding from adding up lengths such as 1/3.
        foreach (var (name, (line, beat)) in ends)
            if (beat > r.Score.LoopBeats + 1e-9)
                throw line.Error($"track '{name}' runs to beat {beat:0.##} but the loop is {r.Score.LoopBeats:0.##} beats");
        // Only reachable without a loop line, since that has a minimum of 0.25 beats. Tracks
        // holding nothing but bar marks or empty patterns end at beat 0.
        if (r.Score.LoopBeats <= 0) throw new RecipeException(0, "the tracks are empty, so there is nothing to loop");
        // For example, 1300 beats at tempo 120 last 650 s and are refused. LoopLine is still 0
        // when the length came from the tracks.
        if (r.Score.LoopBeats * r.Score.SecondsPerBeat > MaxSeconds)
            throw new RecipeException(r.LoopLine, $"the loop is over {MaxSeconds} s long");


        // Key and loudness travel beside the score because ScoreRenderer does not read them.
        var traits = new SoundTraits { Key = r.Score.Key, Loudness = r.Score.Loudness };
        return new SynthSound(new ScoreRenderer(r.Score), loops: true, traits);
    }

    /// <summary>
    /// Parse sends only its listed top-level words here, which is why the default case can take the
    /// line as a track. A repeated setting overwrites the earlier value, while track lines add up.
    /// </summary>
    private static void ReadTopLevel(Reader r, RecipeLine line)
    {
        switch (line.Key)
        {
            case "tempo":
                line.ExpectCount(1, 1, "beats per minute, e.g. 'tempo 112'");
                r.Score.Tempo = line.Range(1, "tempo", 20, 400);
                r.HasTempo = true;
                break;
            case "loop":
                line.ExpectCount(1, 1, "the loop length in beats, e.g. 'loop 64'");
                r.Score.LoopBeats = line.Range(1, "loop length", 0.25, 10000);
                r.HasLoop = true;
                r.LoopLine = line.Number;
                break;
            case "volume":
                line.ExpectCount(1, 1, "a peak level, e.g. 'volume 0.7'");
                r.Score.Volume = line.Range(1, "volume", 0.01, Mixdown.MaxPeak);
                break;
            case "seed":
                line.ExpectCount(1, 1, "a whole number");
                // The range of 0 to int.MaxValue means the cast to uint cannot change the number.
                r.Score.Seed = (uint)line.Int(1, "seed", 0, int.MaxValue);
                break;
            case "key":
                line.ExpectCount(1, 1, "the tune's key, e.g. 'key D' (major keys; the game's chimes follow it)");
                r.Score.Key = RecipeText.TryKey(line.Words[1], out int key) ? key : throw line.Error($"'{line.Words[1]}' is not a key (expected e.g. C, G, Bb, Eb)");
                break;
            case "loudness":
                line.ExpectCount(1, 1, "LUFS, e.g. 'loudness -23'");
                r.Score.Loudness = line.Range(1, "loudness", -60, 0);
                break;
            case "lowcut":
                line.ExpectCount(1, 1, "a frequency in Hz under which the tune is trimmed (0 for none), e.g. 'lowcut 90'");
                r.Score.LowCut = line.Range(1, "lowcut", 0, 400);
                break;
            default:
                // Count includes the word 'track' itself, so three is the least that gives Arrange
                // a voice at index 1 and an entry at index 2.
                if (line.Count < 3) throw line.Error("'track' expects a voice and patterns, e.g. 'track lead tune tune+5 tune*2'");
                r.Tracks.Add(line);
                break;
        }
    }

    private static VoiceDef StartVoice(Reader r, RecipeLine line)
    {
        line.ExpectCount(1, 1, "a name, e.g. 'voice lead'");
        string name = Name(line, 1, "voice");
        // Arrange recognises the drum track by this name before it looks up voices, so a voice
        // called that could not be played.
        if (name.Equals(DrumTrack, StringComparison.OrdinalIgnoreCase)) throw line.Error($"'{DrumTrack}' is kept for the drum track; pick another voice name");
        if (r.Voices.ContainsKey(name)) throw line.Error($"voice '{name}' is already defined");
        var v = new VoiceDef(name, line.Number);
        r.Voices[name] = v;
        return v;
    }

    /// <summary>
    /// With no kind word the name doubles as the kind: 'drum kick' works alone, but 'drum bongo'
    /// needs one, as in 'drum bongo tom'.
    /// </summary>
    private static DrumDef StartDrum(Reader r, RecipeLine line)
    {
        line.ExpectCount(1, 2, $"a name and optionally a kind, e.g. 'drum kick' or 'drum bongo tom' (kinds: {DrumDef.Kinds})");
        string name = Name(line, 1, "drum");
        string kindWord = line.Count > 2 ? line.Words[2] : name;
        if (!DrumDef.TryKind(kindWord, out var kind))
            throw line.Error($"unknown drum kind '{kindWord}' (expected {DrumDef.Kinds})");
        var d = new DrumDef(name, kind);
        // Overwrites on purpose of the built-in entries, with no duplicate check as voices have.
        // The new definition starts from defaults, and since tracks are laid out last, it also
        // serves patterns written above it.
        r.Drums[name] = d;
        return d;
    }

    private static string Name(RecipeLine line, int index, string what)
    {
        string name = line.Words[index];
        // A note name or 'r' would be ambiguous: ReadPatternLine uses a line's first word to tell
        // a drum row from notes.
        if (!RecipeText.IsName(name) || RecipeText.TryNote(name, out _) || name is "r" or "R")
            throw line.Error($"'{name}' can't be a {what} name (use letters, digits and _, and not a note name)");
        return name;
    }

    /// <summary>
    /// Settings not given keep VoiceDef's defaults. Single values are replaced when repeated, but
    /// filters and added waves pile up in the order written.
    /// </summary>
    private static void ReadVoiceLine(VoiceDef v, RecipeLine line)
    {
        switch (line.Key)
        {
            case "wave":
                line.ExpectCount(1, 1, $"a wave: {WaveNames.All}");
                if (!WaveNames.TryParse(line.Words[1], out v.Wave))
                    throw line.Error($"unknown wave '{line.Words[1]}' (expected {WaveNames.All})");
                // Pulse gets a narrower default width, but a different duty set earlier is kept:
                // 'duty 0.3' then 'wave pulse' stays at 0.3. A duty line further down overrides
                // either.
                if (line.Words[1].Equals("pulse", StringComparison.OrdinalIgnoreCase) && v.Duty == 0.5) v.Duty = 0.25;
                break;
            case "duty":
                line.ExpectCount(1, 1, "a pulse width between 0.05 and 0.95");
                v.Duty = line.Range(1, "duty", 0.05, 0.95);
                break;
            case "env":
                line.ExpectCount(4, 4, "attack, decay, sustain and release, e.g. 'env 0.01 0.1 0.5 0.2'");
                v.Env = new Adsr(line.Range(1, "attack", 0, 10), line.Range(2, "decay", 0, 10),
                    line.Number01(3, "sustain"), line.Range(4, "release", 0, 10));
                break;
            case "gate":
                line.ExpectCount(1, 1, "the held part of each note, e.g. 'gate 0.5' for short notes");
                // At tempo 120 a one-beat note with gate 0.5 is held for 0.25 s, and then the
                // release begins.
                v.Gate = line.Range(1, "gate", 0.05, 1);
                break;
            case "vibrato":
                line.ExpectCount(2, 3, "rate (Hz), depth (semitones) and optionally a delay (s), e.g. 'vibrato 5 0.2 0.1'");
                v.VibratoRate = line.Range(1, "vibrato rate", 0, 30);
                v.VibratoDepth = line.Range(2, "vibrato depth", 0, 2);
                v.VibratoDelay = line.Count > 3 ? line.Range(3, "vibrato delay", 0, 10) : 0;
                break;
            case "lowpass" or "highpass":
            {
                line.ExpectCount(1, 3, $"a cutoff and optionally 'q <value>', e.g. '{line.Words[0]} 3000 q 0.8'");
                double q = 0.707;
                // Count includes the setting's name, so 2 is a cutoff alone and 4 adds 'q' and its
                // value. The count check above lets 3 through, so it is refused here.
                if (line.Count == 4)
                {
                    if (!line.Words[2].Equals("q", StringComparison.OrdinalIgnoreCase)) throw line.Error($"expected 'q' but got '{line.Words[2]}'");
                    q = line.Range(3, "q", 0.1, 20);
                }
                else if (line.Count == 3) throw line.Error($"'{line.Words[0]}' expects a cutoff and optionally 'q <value>'");
                var kind = line.Key == "lowpass" ? FilterKind.LowPass : FilterKind.HighPass;
                // One cutoff per filter, as the renderer reads only the first; it runs the filters
                // in list order.
                v.Filters.Add(new FilterSetting(kind, [line.Range(1, "cutoff", 20, 20000)], q));
                break;
            }
            case "echo":
                line.ExpectCount(2, 2, "a delay in beats and a feedback level, e.g. 'echo 3/4 0.3'");
                v.EchoBeats = line.Range(1, "echo delay", 0.01, 16);
                // Must stay below 1: the renderer divides by the logarithm of this level to find
                // how long echoes ring. At 0.9 that gives 66 repeats.
                v.EchoFeedback = line.Range(2, "echo feedback", 0, 0.9);
                break;
            case "gain":
                line.ExpectCount(1, 1, "a level, e.g. 'gain 0.6'");
                v.Gain = line.Range(1, "gain", 0, 10);
                break;
            case "add":
                line.ExpectCount(3, 3, "a wave, semitones away and a level, e.g. 'add sine 12 0.3'");
                if (!WaveNames.TryParse(line.Words[1], out var wave))
                    throw line.Error($"unknown wave '{line.Words[1]}' (expected {WaveNames.All})");
                v.Partials.Add(new Partial(wave, line.Range(2, "semitones", -48, 48), line.Range(3, "level", 0, 10)));
                break;
            case "detune":
                line.ExpectCount(1, 1, "cents for a second, slightly-off copy, e.g. 'detune 8'");
                v.DetuneCents = line.Range(1, "detune", 0, 100);
                break;
            case "transpose":
                line.ExpectCount(1, 1, "semitones, e.g. 'transpose -12'");
                // Adds to the transposition on the track: 'transpose -12' with 'tune+5' sounds 7
                // semitones below the written notes.
                v.Transpose = line.Int(1, "transpose", -48, 48);
                break;
            default:
                throw line.Error($"unknown voice setting '{line.Words[0]}'");
        }
    }

    private static void ReadDrumLine(DrumDef d, RecipeLine line)
    {
        line.ExpectCount(1, 1, $"one value, e.g. '{line.Words[0]} 0.5'");
        switch (line.Key)
        {
            case "gain": d.Gain = line.Range(1, "gain", 0, 10); break;
            case "pitch":
                if (!RecipeText.TryPitch(line.Words[1], out double hz)) throw line.Error($"'{line.Words[1]}' is not a pitch");
                // Out-of-range pitches are pulled to the nearest limit instead of being refused.
                d.Pitch = Math.Clamp(hz, 20, 8000);
                break;
            case "decay": d.Decay = line.Range(1, "decay", 0.005, 3); break;
            case "tone": d.Tone = line.Range(1, "tone", 100, 18000); break;
            default: throw line.Error($"unknown drum setting '{line.Words[0]}' (expected gain, pitch, decay, tone)");
        }
    }

    private static void ReadPatternLine(Reader r, PatternDef p, RecipeLine line)
    {
        switch (line.Key)
        {
            case "step":
                line.ExpectCount(1, 1, "beats per grid character, e.g. 'step 1/4'");
                p.Step = line.Range(1, "step", 1.0 / 64, 16);
                return;
            case "length":
                line.ExpectCount(1, 1, "the pattern length in beats");
                p.Length = line.Range(1, "length", 0.01, 10000);
                p.LengthLine = line.Number;
                return;
        }
        // A row is a drum name followed by cell words only, as in 'kick x... x...'. The count
        // check matters because All is true for an empty list, which would make a lone word a row.
        // Anything else is kept as notes, so a mistyped cell character is reported as a mix or a
        // bad note.
        bool grid = line.Count >= 2 && RecipeText.IsName(line.Words[0]) && !RecipeText.TryNote(line.Words[0], out _)
            && line.Words[0] is not ("r" or "R") && line.Words.Skip(1).All(IsGridWord);
        if (grid) p.GridLines.Add(line);
        else p.NoteLines.Add(line);
        if (p.GridLines.Count > 0 && p.NoteLines.Count > 0)
            throw line.Error($"pattern '{p.Name}' mixes notes and drum rows; keep drums in their own pattern");
    }

    private static bool IsGridWord(string w) => w.All(c => c is 'x' or 'X' or 'o' or '.' or '-' or '|');

    /// <summary>Lays a track line's patterns end to end from the given beat. Returns the beat it ends on.</summary>
    private static double Arrange(Reader r, RecipeLine line, double from)
    {
        string voiceName = line.Words[1];
        bool drums = voiceName.Equals(DrumTrack, StringComparison.OrdinalIgnoreCase);
        // Stays null for drums, whose hits go to the score's single drum list.
        List<ScoreNote>? notes = null;
        if (!drums)
        {
            if (!r.Voices.TryGetValue(voiceName, out var voice))
                throw line.Error($"unknown voice '{voiceName}' (define it with 'voice {voiceName}', or use '{DrumTrack}')");
            // One part per voice, however many track lines it has, so the renderer runs that
            // voice's filters and echo once over all its notes.
            int part = r.Score.Parts.FindIndex(x => x.Voice == voice);
            if (part >= 0) notes = r.Score.Parts[part].Notes;
            else
            {
                notes = [];
                r.Score.Parts.Add((voice, notes));
            }
        }

        double beat = from;
        for (int i = 2; i < line.Count; i++)
        {
            string word = line.Words[i];
            if (word == "|") continue;
            if (word.StartsWith("r:", StringComparison.OrdinalIgnoreCase))
            {
                if (!RecipeText.TryNumber(word[2..], out double rest) || rest <= 0)
                    throw line.Error($"bad rest '{word}' (expected e.g. r:4 for four beats)");
                beat += rest;
                continue;
            }
            ParseEntry(line, word, out string name, out int transpose, out int times);
            if (!r.Patterns.TryGetValue(name, out var p)) throw line.Error($"unknown pattern '{name}'");
            // An entry's kind must match its track, which also guarantees that AddGrid gets at
            // least one row and that notes is set for AddNotes.
            if (drums != p.IsGrid)
                throw line.Error(drums
                    ? $"pattern '{name}' has notes; the drums track plays drum rows"
                    : $"pattern '{name}' is a drum pattern; play it on the '{DrumTrack}' track");
            if (drums && transpose != 0) throw line.Error($"drum pattern '{name}' can't be transposed");
            // Each repeat starts where the last one ended: a 4-beat 'tune*3' from beat 8 is placed
            // at 8, 12 and 16 and leaves beat at 20.
            for (int t = 0; t < times; t++)
                beat += drums ? AddGrid(r, p, beat) : AddNotes(r, p, beat, transpose, notes!);
        }
        return beat;
    }

    /// <summary>
    /// Cuts the repeat off first and the transposition second, so 'tune+5*2' gives name 'tune',
    /// transpose 5, times 2. In the order 'tune*2+5' the repeat would be '2+5', which is refused.
    /// </summary>
    private static void ParseEntry(RecipeLine line, string word, out string name, out int transpose, out int times)
    {
        times = 1;
        transpose = 0;
        int star = word.IndexOf('*');
        if (star >= 0)
        {
            if (!int.TryParse(word[(star + 1)..], out times) || times < 1 || times > 1000)
                throw line.Error($"bad repeat in '{word}' (expected e.g. tune*4)");
            word = word[..star];
        }
        int sign = word.IndexOfAny(['+', '-']);
        // A sign at index 0 leaves no name before it, so the word stays whole and fails later as
        // an unknown pattern.
        if (sign > 0)
        {
            // The slice keeps its sign, so '-2' parses straight to a negative number.
            if (!int.TryParse(word[sign..], out transpose) || Math.Abs(transpose) > 48)
                throw line.Error($"bad transpose in '{word}' (expected e.g. tune+5 or tune-2)");
            word = word[..sign];
        }
        name = word;
    }

    private static double AddNotes(Reader r, PatternDef p, double at, int transpose, List<ScoreNote> into)
    {
        // A length carries over to later words, rests and lines until changed, starting at 1 for
        // each playing. 'C4:1/2 D4 r E4:1' puts notes at 0, 0.5 and 1.5 and ends at 2.5.
        double beat = 0, last = 1;
        foreach (var line in p.NoteLines)
        {
            foreach (var raw in line.Words)
            {
                if (raw == "|") continue;
                string word = raw;
                int colon = word.IndexOf(':');
                // The length is cut off before the chord is split, so in 'C4+E4+G4:2' it applies
                // to all three notes.
                if (colon >= 0)
                {
                    if (!RecipeText.TryNumber(word[(colon + 1)..], out last) || last <= 0)
                        throw line.Error($"bad length in '{raw}' (expected beats, e.g. C5:1/2 or C5:1.5)");
                    word = word[..colon];
                }
                if (word is not ("r" or "R"))
                {
                    foreach (var part in word.Split('+'))
                    {
                        if (!RecipeText.TryNote(part, out int midi))
                            throw line.Error($"'{part}' is not a note (expected e.g. C4, F#5, Bb3, a chord like C4+E4+G4, or r for a rest)");
                        into.Add(new ScoreNote(at + beat, last, midi + transpose));
                    }
                }
                // Outside the chord loop, so a chord moves time on once, and a rest moves it on
                // without adding a note.
                beat += last;
            }
        }
        return PatternLength(p, beat);
    }

    private static double AddGrid(Reader r, PatternDef p, double at)
    {
        // Minus one means no row seen yet, which keeps a first row of zero cells distinct from
        // that.
        int steps = -1;
        foreach (var line in p.GridLines)
        {
            string drumName = line.Words[0];
            if (!r.Drums.TryGetValue(drumName, out var drum))
                throw line.Error($"unknown drum '{drumName}' (built in: {DrumDef.Kinds}; or define one with 'drum {drumName} <kind>')");
            // Bar marks take no time, so 'x... | x...' and 'x...x...' are both 8 steps.
            string cells = string.Concat(line.Words.Skip(1)).Replace("|", "");
            if (steps >= 0 && cells.Length != steps)
                throw line.Error($"row '{drumName}' has {cells.Length} steps but the row above has {steps}");
            steps = cells.Length;
            for (int i = 0; i < cells.Length; i++)
            {
                double velocity = cells[i] switch { 'X' => 1.35, 'x' => 1.0, 'o' => 0.5, _ => 0 };
                // Rows all start at the same beat and sound together. With step 0.25, 'x.o.' hits
                // at 0 with velocity 1 and at 0.5 with velocity 0.5; silent cells add nothing.
                if (velocity > 0) r.Score.Drums.Add(new DrumHit(at + i * p.Step, drum, velocity));
            }
        }
        return PatternLength(p, steps * p.Step);
    }

    /// <summary>
    /// Returns how far the track moves on. A longer set length pads with silence: 3 beats of
    /// content with length 4 gives 4. Content that overruns the length is refused, not cut.
    /// </summary>
    private static double PatternLength(PatternDef p, double content)
    {
        if (p.Length is not double length) return content;
        if (content > length + 1e-9)
            throw new RecipeException(p.LengthLine, $"pattern '{p.Name}' holds {content:0.##} beats but its length is {length:0.##}");
        return length;
    }
}
