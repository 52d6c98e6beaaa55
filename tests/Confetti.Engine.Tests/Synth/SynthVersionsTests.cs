/*
 * Writes short recipes as text, renders them and measures the samples, to pin down how keys,
 * takes, drift, onsets, low cut and loudness behave. The first tests work on the parsed sound or
 * its samples directly, through the helpers of SynthKit; a table of faulty recipes then checks
 * that errors name the right line. The last two go through Load, which runs a recipe through
 * ResourceStore from memory, because levelling and the choice of versions show only on the
 * finished AudioClip.
 */
using Confetti.Engine.Audio.Synth;
using static Confetti.Engine.Tests.Synth.SynthKit;

namespace Confetti.Engine.Tests.Synth;

/// <summary>What recipes say about keys, takes, wavering, consonants, the bass and loudness, and what the loader does with it.</summary>
public class SynthVersionsTests
{
    [Fact]
    public void A_chime_written_in_a_key_is_moved_into_another_by_semitones()
    {
        // The noise layer is over after 0.05 s and the first note lasts 0.3 s, so the window from
        // 0.1 to 0.25 s used below hears C5 alone.
        var chime = Parse("key C\nlayer sine\n  notes 0.3 C5 E5\nlayer noise\n  length 0.05\n  gain 0.1");
        Assert.True(chime.FollowsKey);
        Assert.Equal(0, chime.Key);
        var asWritten = chime.Render();
        // The first argument is a shift in semitones and the second the take. Three down from C5,
        // note 72, gives 69, which is A at 440 Hz.
        var inA = chime.Render(-3, 0);
        Assert.Equal(asWritten.Length, inA.Length);
        Assert.Equal(RecipeText.MidiToHz(72), Frequency(Window(asWritten, 0.1, 0.25)), 0);
        Assert.Equal(RecipeText.MidiToHz(69), Frequency(Window(inA, 0.1, 0.25)), 0);

        // Keys count semitones up from C, so Bb is 10. A score states its key but does not follow
        // one, and neither does an effect written without a key.
        var tune = Parse("tempo 120\nkey Bb\nvoice a\n  wave sine\npattern p\n  Bb4:4\ntrack a p", ".score");
        Assert.Equal(10, tune.Key);
        Assert.False(tune.FollowsKey);
        Assert.False(Parse("layer sine\n  pitch 440\n  length 0.1").FollowsKey);
    }

    [Fact]
    public void Takes_are_the_same_sound_a_little_different_and_each_the_same_every_time()
    {
        const string giggle = "takes 3\nlayer saw\n  pitch 400 > 370\n  length 0.08\n  vowel i\n  repeat 4 0.12\nlayer noise\n  length 0.04\n  repeat 4 0.12\n  gain 0.2";
        var sound = Parse(giggle);
        Assert.Equal(3, sound.Takes);
        // Take 0 must equal the plain rendering. Take 2 is compared below with one from a freshly
        // parsed recipe, so the differences between takes have to come out the same each time.
        var takes = Enumerable.Range(0, 3).Select(t => sound.Render(0, t)).ToArray();
        Assert.All(takes, t => Assert.Equal(takes[0].Length, t.Length));
        Assert.NotEqual(takes[0], takes[1]);
        Assert.NotEqual(takes[1], takes[2]);
        Assert.Equal(takes[0], sound.Render());
        Assert.Equal(takes[2], Parse(giggle).Render(0, 2));
        // A shade higher or lower, never another sound: within a few per cent.
        var hum = Parse("takes 3\nlayer sine\n  pitch 400\n  length 0.3");
        // The ratio allows four per cent either way, while the last check wants the two pitches to
        // differ even when rounded to a tenth of a hertz.
        double f0 = Frequency(Window(hum.Render(0, 0), 0.05, 0.25)), f1 = Frequency(Window(hum.Render(0, 1), 0.05, 0.25));
        Assert.InRange(f1 / f0, 0.96, 1.04);
        Assert.NotEqual(f0, f1, 1);
    }

    [Fact]
    public void Drift_wavers_pitch_and_level_by_a_few_per_cent()
    {
        var s = Render("layer sine\n  pitch 300\n  length 2\n  env 0.01 0 1 0.01\n  drift 0.02 0.03");
        var pitches = new List<double>();
        var levels = new List<double>();
        // Slides a window of 0.05 s, some 15 waves at 300 Hz, along the tone and stays clear of
        // its attack and release, which would otherwise count as changes in level.
        for (double t = 0.1; t < 1.85; t += 0.05)
        {
            pitches.Add(Frequency(Window(s, t, t + 0.05)));
            levels.Add(Rms(Window(s, t, t + 0.05)));
        }
        // The lower bounds prove that the tone wavers at all, the upper ones that it stays slight.
        // The same tone without drift must hold 300 Hz.
        Assert.InRange(pitches.Max() / pitches.Min(), 1.01, 1.07);
        Assert.InRange(levels.Max() / levels.Min(), 1.02, 1.12);
        var steady = Render("layer sine\n  pitch 300\n  length 2\n  env 0.01 0 1 0.01");
        Assert.Equal(300, Frequency(Window(steady, 0.5, 1.5)), 0);
    }

    [Fact]
    public void A_syllables_layers_waver_together_so_they_stay_in_tune()
    {
        // Two halves of one voice sum to the same sound as the voice whole only if they move as one.
        var whole = Render("layer sine\n  pitch 300\n  length 1\n  drift 0.03 0.05");
        // Each half has a gain of 0.5, so together they give the whole again. If each layer
        // drifted in its own way, their waves would slip apart and partly cancel.
        var halves = Render("layer sine\n  pitch 300\n  length 1\n  drift 0.03 0.05\n  gain 0.5\nlayer sine\n  pitch 300\n  length 1\n  drift 0.03 0.05\n  gain 0.5");
        for (int i = 0; i < whole.Length; i++) Assert.Equal(whole[i], halves[i], 4);
    }

    [Fact]
    public void An_onset_starts_each_note_softer_on_its_consonant()
    {
        // The same note twice, starting at 0 and 0.3 s, shows that the consonant comes back on
        // each note and not just at the start of the layer. The text ends in a line break so that
        // an onset line can be added to the layer.
        const string la = "layer saw\n  notes 0.3 C4 C4\n  env 0.005 0 1 0.02\n  vowel a\n";
        var plain = Render(la);
        var withL = Render(la + "  onset l 0.06 0.3");
        foreach (double note in new[] { 0, 0.3 })
        {
            // The same envelope either way: only the consonant makes the start softer against the vowel.
            double Ratio(float[] s) => Rms(Window(s, note + 0.005, note + 0.035)) / Rms(Window(s, note + 0.1, note + 0.25));
            // Compares 5 to 35 ms of each note with its settled part from 100 to 250 ms. The
            // consonant must lower that ratio by at least 30 per cent.
            Assert.True(Ratio(withL) < 0.7 * Ratio(plain), $"the 'l' at {note} s: {Ratio(withL)} against {Ratio(plain)}");
        }
    }

    [Fact]
    public void Rumbles_are_kept_centred_and_tunes_lose_their_lowest_bass()
    {
        // Brown noise has most of its energy at the bottom, where a slow wander easily leaves the
        // wave off centre. The mean must stay under one per cent of the RMS level.
        var rumble = Render("seed 5\nlayer brown\n  length 1\n  lowpass 300\nlayer sine\n  pitch 80\n  length 1\n  gain 0.3");
        Assert.True(Math.Abs(rumble.Average()) < 0.01 * Rms(rumble), $"off centre by {rumble.Average()}");

        const string bass = "tempo 120\nvoice b\n  wave sine\npattern p\n  C2:1 G2 C2 G2\ntrack b p*4";
        double low(string text) => SoundFigures.ShareBelow(Render(text, ".score"), Rate, 80);
        // Of the two notes, C2 at about 65 Hz lies under the 80 Hz line and G2 at about 98 Hz
        // above it, so the share measures how much of C2 is left. A lowcut of 0 gives the uncut
        // tune to compare with, while the plain recipe shows what is cut by default.
        double kept = low(bass), untouched = low(bass.Replace("tempo 120", "tempo 120\nlowcut 0"));
        Assert.True(kept < 0.8 * untouched, $"{kept} of the energy under 80 Hz against {untouched}");
        Assert.True(low(bass.Replace("tempo 120", "tempo 120\nlowcut 150")) < 0.9 * kept);
    }

    public static TheoryData<string, string, int, string> BadRecipes => new()
    {
        { ".sfx", "key H\nlayer sine\n  pitch 440\n  length 0.1", 1, "'H' is not a key" },
        { ".sfx", "takes 20\nlayer sine\n  pitch 440\n  length 0.1", 1, "takes must be between" },
        { ".sfx", "loudness 3\nlayer sine\n  pitch 440\n  length 0.1", 1, "loudness must be between" },
        { ".sfx", "layer saw\n  pitch 440\n  length 0.1\n  onset l 0.05", 1, "give it a 'vowel' too" },
        { ".sfx", "layer saw\n  pitch 440\n  length 0.1\n  onset x 0.05\n  vowel a", 4, "unknown onset 'x'" },
        { ".sfx", "layer sine\n  pitch 440\n  length 0.1\n  drift 0.5 0.1", 4, "pitch drift must be between" },
        { ".sfx", "layer sine\n  pitch 440\n  length 0.1\n  takes 2", 4, "before the first layer" },
        { ".score", "tempo 120\nkey Q\nvoice a\npattern p\n  C4:1\ntrack a p", 2, "'Q' is not a key" },
        { ".score", "tempo 120\nlowcut 900\nvoice a\npattern p\n  C4:1\ntrack a p", 2, "lowcut must be between" },
    };

    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void Mistakes_in_the_new_settings_name_their_line(string extension, string text, int line, string fragment)
    {
        Assert.False(SynthLoader.TryParse(text, extension, "Saund/Test/New" + extension, out _, out var error));
        Assert.StartsWith($"Saund/Test/New{extension} line {line}:", error);
        Assert.Contains(fragment, error);
    }

    /// <summary>
    /// The file is stored under its path with the extension, but asked for without it, as the store
    /// finds the extension itself.
    /// </summary>
    private static AudioClip Load(string path, string ext, string text)
    {
        var source = new MemoryResourceSource();
        source.Files[path + ext] = System.Text.Encoding.UTF8.GetBytes(text);
        return new ResourceStore(source).LoadAudio(path)!;
    }

    /// <summary>
    /// Measures the clip as one channel and adds the constant for playing on both sides, which puts
    /// the figure on the same scale as the loudness written in a recipe.
    /// </summary>
    private static double BothSides(AudioClip clip) => Loudness.Of(clip.Samples, 1, clip.SampleRate) + SoundLevels.BothSides;

    [Fact]
    public void The_loader_sets_sounds_by_loudness_never_letting_a_peak_past_the_limit()
    {
        const string hum = "layer sine\n  pitch 440\n  length 1\n  env 0.05 0 1 0.05";
        Assert.Equal(-20, BothSides(Load("Saund/Hum", ".sfx", "loudness -20\n" + hum)), 1);
        // With no loudness line an effect gets the default level for effects; the score further
        // down gets the one for music.
        Assert.Equal(SoundLevels.Effect, BothSides(Load("Saund/Hum2", ".sfx", hum)), 1);
        // A tick as loud as a hum would need a peak over the limit: it stops at the limit.
        var tick = Load("Saund/Tick", ".sfx", "loudness -6\nlayer sine\n  pitch 1000\n  length 0.02");
        Assert.Equal(SoundLevels.MaxPeak, tick.Samples.Max(Math.Abs), 2);
        // The limit on the peak wins over the loudness asked for, so the tick ends up quieter than
        // -6.
        Assert.True(BothSides(tick) < -6);
        var tune = Load("Saund/Tune", ".score", "tempo 120\nvoice a\n  wave triangle\npattern p\n  C4:1 E4 G4 E4\ntrack a p*8");
        Assert.Equal(SoundLevels.Music, BothSides(tune), 1);
        // A clip without a stated key has -1, since 0 already means C.
        Assert.Equal(-1, tune.Key);
    }

    [Fact]
    public void The_loader_makes_a_chimes_versions_and_a_voices_takes_at_the_same_loudness()
    {
        var chime = Load("Saund/Chime", ".sfx", "key C\nloudness -18\nlayer sine\n  notes 0.2 C6 E6 G6:2\n  env 0.002 0.1 0.3 0.1");
        Assert.True(chime.FollowsKey);
        // Version takes the key to play in, not a shift. From C to E, key 4, is four semitones up,
        // so the first note C6, 84, becomes 88. Asking for the chime's own key hands back the very
        // same clip.
        var inE = chime.Version(4, 0);
        Assert.NotSame(chime, inE);
        Assert.Same(chime, chime.Version(0, 0));
        Assert.Same(chime, chime.Version(-1, 0)); // no music on: as written
        Assert.Equal(-18, BothSides(inE), 1);
        Assert.Equal(RecipeText.MidiToHz(88), Frequency(Window(inE.Samples, 0.02, 0.15)), 0);

        var voice = Load("Saund/Yay", ".sfx", "takes 3\nlayer saw\n  pitch 300 > 400\n  length 0.5\n  vowel a\n  drift 0.02 0.02");
        Assert.Equal(3, voice.Takes);
        // Asks for the second take with no key. Its samples must differ while the loudness agrees
        // to a tenth, so that switching takes in play does not change the volume.
        var second = voice.Version(-1, 1);
        Assert.NotEqual(voice.Samples, second.Samples);
        Assert.Equal(BothSides(voice), BothSides(second), 1);
    }
}
