/*
 * Checks what SynthLoader.TryParse accepts, what it refuses and how it words a refusal. Failures
 * tied to a line must read "source line N: ...", while failures of the recipe as a whole carry
 * just the source name. Accepted recipes go through SynthKit, which compares the duration known
 * after parsing with the rendered sample count and measures the pitch that a written note
 * produces.
 */
using Confetti.Engine.Audio.Synth;

namespace Confetti.Engine.Tests.Synth;

public class SynthParseTests
{
    public static TheoryData<string, string, int, string> BadRecipes => new()
    {
        { ".sfx", "# a pop\nlayer sinus\n  pitch 440\n  length 0.1", 2, "unknown wave 'sinus'" },
        { ".sfx", "volume 0.5\nlayer sine\n  pitch 440\n  length 0.1\n  env 0.1 0.1 2 0.1", 5, "sustain" },
        { ".sfx", "layer sine\n  length 0.2", 1, "needs a 'pitch'" },
        { ".sfx", "layer sine\n  pitch H4\n  length 0.2", 2, "'H4' is not a pitch" },
        { ".sfx", "layer sine\n  pitch 440 >\n  length 0.2", 2, "needs a value after it" },
        { ".sfx", "layer sine\n  pitch 440\n  length 0.1\n  volume 0.5", 4, "before the first layer" },
        { ".sfx", "layer noise\n  lowpass 900 q\n  length 0.2", 2, "optional 'q <value>'" },
        { ".sfx", "layer triangle\n  notes 0.2 C5 E5 Q5", 2, "'Q5' is not a note" },
        { ".sfx", "layer sine\n  pitch 300\n  repeat 3", 3, "'repeat' expects" },
        { ".sfx", "layer noise\n  wobble 3\n  length 0.2", 2, "unknown layer setting 'wobble'" },
        { ".sfx", "layer noise\n  length 0.2\nlayer sine\n  start 0.1", 3, "needs a 'pitch'" },
        { ".score", "tempo 120\nvoice a\n  wave sine\npattern p\n  C4:1 X9\ntrack a p", 5, "'X9' is not a note" },
        { ".score", "tempo 120\nvoice a\n  wave sine\npattern p\n  C4:1/0\ntrack a p", 5, "bad length in 'C4:1/0'" },
        { ".score", "tempo 120\nvoice a\n  wave sine\n  shimmer 3\npattern p\n  C4:1\ntrack a p", 4, "unknown voice setting 'shimmer'" },
        { ".score", "tempo 120\nvoice a\npattern p\n  C4:1\ntrack a p q", 5, "unknown pattern 'q'" },
        { ".score", "tempo 120\npattern p\n  C4:1\ntrack lead p", 4, "unknown voice 'lead'" },
        { ".score", "tempo 120\npattern beat\n  kick x...\n  hat x.x.x.\ntrack drums beat", 4, "row 'hat' has 6 steps" },
        { ".score", "tempo 120\npattern beat\n  cowbell x...\ntrack drums beat", 3, "unknown drum 'cowbell'" },
        { ".score", "tempo 120\nvoice a\npattern p\n  C4:1\npattern beat\n  kick x...\ntrack a beat", 7, "is a drum pattern" },
        { ".score", "tempo 120\nloop 4\nvoice a\npattern p\n  C4:1 D4 E4\ntrack a p p", 6, "runs to beat 6 but the loop is 4" },
        { ".score", "tempo 120\nvoice a\npattern p\n  C4:1 D4\n  kick x...\ntrack a p", 5, "mixes notes and drum rows" },
        { ".score", "tempo 4000\nvoice a\npattern p\n  C4:1\ntrack a p", 1, "tempo must be between" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void Errors_name_the_source_and_the_line(string extension, string text, int line, string fragment)
    {
        Assert.False(SynthLoader.TryParse(text, extension, "Saund/Test/Thing" + extension, out var sound, out var error));
        Assert.Null(sound);
        Assert.NotNull(error);
        Assert.StartsWith($"Saund/Test/Thing{extension} line {line}:", error);
        Assert.Contains(fragment, error);
    }

    /// <summary>
    /// These faults belong to no single line, so the prefix has no line number. The source name has
    /// no extension here, which shows that the format comes from the extension argument; the ".wav"
    /// row fails although its text would do as an effect.
    /// </summary>
    [Theory]
    [InlineData(".sfx", "volume 0.5", "no layers")]
    [InlineData(".sfx", "loop\nlayer noise", "needs a 'duration'")]
    [InlineData(".score", "voice a\npattern p\n  C4:1\ntrack a p", "missing 'tempo'")]
    [InlineData(".score", "tempo 100\nvoice a", "no tracks")]
    [InlineData(".wav", "layer noise\n  length 1", "expected .sfx or .score")]
    public void Whole_file_problems_name_the_source(string extension, string text, string fragment)
    {
        Assert.False(SynthLoader.TryParse(text, extension, "Saund/X", out _, out var error));
        Assert.StartsWith("Saund/X: ", error);
        Assert.Contains(fragment, error);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\0\u0001\u00ff\ud800 ###")]
    [InlineData("duration 1e308\nlayer noise")]
    [InlineData("layer sine\n  pitch NaN\n  length 0.1")]
    [InlineData("layer sine\n  pitch 440\n  length 0.1\n  repeat 99999999999 0.1")]
    [InlineData("layer sine\n  pitch 440 > > 200\n  length 0.1")]
    [InlineData("layer sine\n  notes 0.1 C5:\n")]
    public void Never_throws_on_nonsense(string? text)
    {
        // Each text is tried as both formats and with an empty and a null extension. All of these
        // must come back as an ordinary failure with a message, not as an exception.
        foreach (var ext in new[] { ".sfx", ".score", "", null })
        {
            bool ok = SynthLoader.TryParse(text!, ext!, "junk", out var sound, out var error);
            Assert.False(ok);
            Assert.Null(sound);
            Assert.StartsWith("junk", error);
        }
    }

    /// <summary>
    /// Expected seconds worked from the text. Four repeats 0.25 apart start last at 0.75 and end at
    /// 0.85. The notes row has 3 single units plus one double, 5 × 0.25 = 1.25. At tempo 90 a beat
    /// is 2/3 s, and the rest plus the pattern make 1 + 5 = 6 beats, so 4 s. The drum row has 8
    /// quarter-beat steps, 2 beats, played 5 times at 0.6 s a beat, so 6 s. An explicit duration
    /// wins over the layers, even when one runs past it.
    /// </summary>
    public static TheoryData<string, string, double> Durations => new()
    {
        { ".sfx", "layer sine\n  start 0.2\n  pitch 440\n  length 0.3", 0.5 },
        { ".sfx", "layer noise\n  length 0.1\n  repeat 4 0.25\nlayer sine\n  pitch 300\n  length 0.2", 0.85 },
        { ".sfx", "duration 1.25\nlayer noise\n  length 0.1", 1.25 },
        { ".sfx", "layer triangle\n  notes 0.25 C5 E5 r G5:2", 1.25 },
        { ".sfx", "loop\nduration 0.75\nlayer pink\nlayer sine\n  pitch 600\n  length 0.3\n  start 0.6", 0.75 },
        { ".score", "tempo 120\nloop 8\nvoice a\npattern p\n  C4:1\ntrack a p", 4.0 },
        { ".score", "tempo 90\nvoice a\npattern p\n  C4:1/2 D4 E4:1\n  F4+A4:3\ntrack a r:1 p", 4.0 },
        { ".score", "tempo 100\npattern beat\n  step 1/4\n  kick x... x...\n  hat  ..x. ..x.\ntrack drums beat*5", 6.0 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Duration_is_known_from_the_text_and_matches_the_render(string extension, string text, double seconds)
    {
        var sound = SynthKit.Parse(text, extension);
        Assert.Equal(seconds, sound.DurationSeconds, 3);
        Assert.Equal(44100, sound.SampleRate);
        // The sample count is the rounded product, for example 0.85 s × 44100 = 37485 samples.
        Assert.Equal((int)Math.Round(sound.DurationSeconds * sound.SampleRate), sound.Render().Length);
    }

    [Theory]
    [InlineData("C4", 261.626)]
    [InlineData("A4", 440.0)]
    [InlineData("F#3", 184.997)]
    [InlineData("Bb5", 932.328)]
    [InlineData("C#5", 554.365)]
    [InlineData("330", 330.0)]
    public void Note_names_and_sharps_survive_comment_stripping(string pitch, double hz)
    {
        // '#' starts a comment, except as a sharp right after a note letter.
        var s = SynthKit.Render($"layer sine   # plain tone\n  pitch {pitch}   # the note\n  length 0.6\n");
        // The window skips the start and end of the tone. The 0.3% tolerance is far below a
        // semitone (about 6%), so a dropped sharp or flat fails.
        Assert.Equal(hz, SynthKit.Frequency(SynthKit.Window(s, 0.1, 0.5)), hz * 0.003);
    }
}
