/*
 * Checks the recipe files of the game's sounds against a table that gives each one's path, range
 * of length and looping. All turns the table into theory rows; the two theories then find the file
 * through AssetsRoot, parse it with SynthLoader and measure the rendered samples. Two further
 * tests read text only: one compares the notes of the background scores, the other parses the
 * examples in the sound readme. A sound added to the table is therefore covered by both theories
 * without further code.
 */
using System.Text.RegularExpressions;
using Confetti.Engine.Audio.Synth;

namespace Confetti.Engine.Tests.Synth;

/// <summary>Every sound the game asks for exists, parses, has a sensible length and renders within limits.</summary>
public class GameSoundsTests
{
    /// <summary>Resource path, shortest and longest duration in seconds, and whether it must loop.</summary>
    private static readonly (string Path, double Min, double Max, bool Loops)[] Sounds =
    [
        ("Saund/BG/BG_0", 20, 60, true),
        ("Saund/BG/BG_1", 20, 60, true),
        ("Saund/BG/BG_2", 20, 60, true),
        ("Saund/BG/BG_2_1", 20, 60, true),
        ("Saund/BG/BG_3", 20, 60, true),
        ("Saund/BG/BG_4", 20, 60, true),
        ("Saund/BG/BG_5", 20, 60, true),
        ("Saund/BG/BG_6", 20, 60, true),
        ("Saund/BG/BG_7", 20, 60, true),
        ("Saund/BG/BG_8", 20, 60, true),
        ("Saund/BG/BG_9", 20, 60, true),
        ("Saund/UI/Button", 0.03, 0.3, false),
        ("Saund/UI/ButtonLeftRight", 0.02, 0.2, false),
        ("Saund/Player/PlayerMuve", 0.5, 1.0, true),
        ("Saund/Player/Happy", 0.2, 1.2, false),
        ("Saund/Player/Sing", 16, 20, false), // the finale's song lasts until its music comes in
        ("Saund/Player/Emotions_0", 0.2, 1.5, false),
        ("Saund/Player/Emotions_1", 0.2, 1.5, false),
        ("Saund/Player/Emotions_2", 0.2, 1.5, false),
        ("Saund/Player/Emotions_3", 0.2, 1.5, false),
        ("Saund/Player/Emotions_4", 0.2, 1.5, false),
        ("Saund/Player/Emotions_5", 0.2, 1.5, false),
        ("Saund/Player/Emotions_6", 0.2, 1.5, false),
        ("Saund/Player/Emotions_7", 0.2, 1.5, false),
        ("Saund/Other/Muve", 0.1, 2, false),
        ("Saund/Other/Particle", 0.1, 2, false),
        ("Saund/Other/ParticleLong", 1.5, 2.5, false),
        ("Saund/Other/Draw", 0.5, 2, true),
        ("Saund/Other/Blesk", 0.5, 2, true),
        ("Saund/Other/Return", 0.1, 2, false),
        ("Saund/Other/Wisp", 0.5, 2, true),
        ("Saund/Other/Board", 0.1, 2, false),
        ("Saund/Other/Drop", 0.1, 2, false),
        ("Saund/Other/Egg", 0.1, 2, false),
        ("Saund/Other/MuveItem", 0.1, 2, false),
        ("Saund/Other/Sugar", 0.5, 2, true),
        ("Saund/Other/Mixer", 0.5, 2, true),
        ("Saund/Other/Spon", 0.5, 2, true),
        ("Saund/Other/WorkSpon", 0.5, 2, true),
        ("Saund/Other/Testo", 0.5, 2, true),
        ("Saund/Other/WispTable", 0.5, 2, true),
        ("Saund/Other/DropStove", 0.1, 2, false),
        ("Saund/Other/DoorStoveClose", 0.1, 2, false),
        ("Saund/Other/DoorStoveOpen", 0.1, 2, false),
        ("Saund/Other/StoveWork", 0.5, 2, true),
        ("Saund/Other/CutTort", 0.5, 2, true),
        ("Saund/Other/TortMuve", 0.1, 2, false),
        ("Saund/Other/Cream", 0.5, 2, true),
        ("Saund/Other/Dres", 0.1, 2, false),
        ("Saund/Other/Bell", 0.1, 2, false),
        ("Saund/Other/DoorGiftsOpen", 0.1, 2, false),
        ("Saund/Other/DoorGiftsClose", 0.1, 2, false),
        ("Saund/Other/Gifts", 0.1, 2, false),
        ("Saund/Other/GiftsOpen", 0.1, 2, false),
        ("Saund/Other/Chocolad", 0.5, 2, true),
        ("Saund/Other/Balon", 0.1, 2, false),
    ];

    /// <summary>
    /// Copies the private table into the form that MemberData needs. The order of the four values
    /// must match the parameters of both theories.
    /// </summary>
    public static TheoryData<string, double, double, bool> All()
    {
        var data = new TheoryData<string, double, double, bool>();
        foreach (var (path, min, max, loops) in Sounds) data.Add(path, min, max, loops);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Sound_exists_parses_and_renders_within_limits(string path, double min, double max, bool loops)
    {
        // The path carries no extension. Background music is written as a score and everything
        // else as an effect, so the folder decides which file is looked for and which parser reads
        // it.
        string extension = path.StartsWith("Saund/BG/", StringComparison.Ordinal) ? ".score" : ".sfx";
        string file = Path.Combine(AssetsRoot(), path + extension);
        Assert.True(File.Exists(file), $"missing {path}{extension}");

        // The parser's own error becomes the assertion message, so a broken recipe is reported
        // with its reason.
        Assert.True(SynthLoader.TryParse(File.ReadAllText(file), extension, path + extension, out var sound, out var error), error);
        Assert.InRange(sound!.DurationSeconds, min, max);
        Assert.Equal(loops, sound.Loops);

        var samples = sound.Render();
        float peak = SynthKit.Peak(samples);
        // The lower bound catches a recipe that renders to near silence, the upper one a peak that
        // comes too close to full scale at 1.
        Assert.InRange(peak, 0.1f, 0.9f);
        // A sound played once must start at exactly zero and end within 0.001 of it, since a jump
        // at either end is heard as a click. A loop runs from its end straight into its start, so
        // neither end has to be silent.
        if (!loops)
        {
            Assert.Equal(0f, samples[0]);
            Assert.True(Math.Abs(samples[^1]) < 1e-3f, $"ends on {samples[^1]}");
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Sound_sits_centred_with_no_push_to_one_side(string path, double min, double max, bool loops)
    {
        // The rows carry four values, so the parameters must be there although this test needs
        // only the path; the discard marks them as used.
        _ = (min, max, loops);
        string extension = path.StartsWith("Saund/BG/", StringComparison.Ordinal) ? ".score" : ".sfx";
        Assert.True(SynthLoader.TryParse(File.ReadAllText(Path.Combine(AssetsRoot(), path + extension)), extension, path, out var sound, out _));
        var samples = sound!.Render();
        // The mean is the lasting offset of the wave. It is judged against the peak so that quiet
        // and loud sounds meet the same rule: with a peak of 0.5 the mean must stay below 0.001.
        double mean = samples.Average(v => (double)v);
        // A lasting offset is a push the speaker cannot play; it only uses up room.
        Assert.True(Math.Abs(mean) < 0.002 * SynthKit.Peak(samples), $"off centre by {mean:0.00000} (peak {SynthKit.Peak(samples):0.000})");
    }

    /// <summary>
    /// The pattern keeps only notes: a letter A to G, an optional # or b, one octave digit and an
    /// optional length. "C4:1 Bb4 E5:1/2" is kept whole, while "tempo 120" and "key Bb" give
    /// nothing. Scores that differ only in tempo or voices therefore count as the same tune.
    /// </summary>
    [Fact]
    public void Every_level_has_its_own_tune()
    {
        // The notes of each score, in order: two scores with the same notes would be one tune twice.
        var notes = Sounds.Where(s => s.Path.StartsWith("Saund/BG/", StringComparison.Ordinal))
            .Select(s => File.ReadAllText(Path.Combine(AssetsRoot(), s.Path + ".score")))
            .Select(text => string.Join(' ', Regex.Matches(text, @"(?<![\w#])[A-G][#b]?\d(?::[\d/.]+)?").Select(m => m.Value)))
            .ToList();
        // Equals the number of background rows in the table, so adding or removing a tune there
        // means changing it here.
        Assert.Equal(11, notes.Count);
        // Measured on the joined text of the notes, not on their count. It makes sure that the
        // pattern really found the tune before the texts are compared.
        Assert.All(notes, n => Assert.True(n.Length > 200, "a score with hardly any notes"));
        Assert.Equal(notes.Count, notes.Distinct().Count());
    }

    /// <summary>
    /// The opening holds the code fence and the start of the example, which picks the right block
    /// among several. Rewording that first line in the readme breaks the search.
    /// </summary>
    [Theory]
    [InlineData("Saund/README.md", "```\n# A soft round pop", ".sfx")]
    [InlineData("Saund/README.md", "```\ntempo 116", ".score")]
    public void The_examples_in_the_sound_readme_are_valid(string readme, string opening, string extension)
    {
        // The openings contain a bare line feed, so a readme checked out with Windows line ends
        // would not match without this.
        string text = File.ReadAllText(Path.Combine(AssetsRoot(), readme)).Replace("\r\n", "\n");
        int start = text.IndexOf(opening, StringComparison.Ordinal);
        Assert.True(start >= 0, $"example starting '{opening}' not found");
        // Steps over the three backticks and the line feed, so that the example begins at its
        // first line and the next search finds the closing fence, not this one.
        start += 4;
        string example = text[start..text.IndexOf("```", start, StringComparison.Ordinal)];
        Assert.True(SynthLoader.TryParse(example, extension, readme, out _, out var error), error);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root of the drive, so the depth of
    /// the build output does not matter. An assets folder counts only if it holds Saund, which
    /// passes over others of that name on the way.
    /// </summary>
    private static string AssetsRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Saund"))) return candidate;
        }
        throw new DirectoryNotFoundException("could not find the assets folder above " + AppContext.BaseDirectory);
    }
}
