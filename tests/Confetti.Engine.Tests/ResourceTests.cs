/*
 * Checks how ResourceStore turns extensionless paths such as art/flag into sprites, textures,
 * sounds and text, and what it does when a path or file is unusable. The tests fill a
 * MemoryResourceSource with bytes, often through Memory, Svg and Wav16, or lay real files out in a
 * temporary folder behind a FileResourceSource. A load then gives either a value to inspect or
 * null, with the warnings gathered by a LogCapture that has to exist before the loads it counts.
 * Tests on disk delete their folder in a finally block, so a failed assertion leaves no files
 * behind.
 */
using System.Text;

namespace Confetti.Engine.Tests;

public class ResourceTests
{
    /// <summary>
    /// The rectangle covers the whole viewBox and the viewBox equals the pixel size, so a test can
    /// sample a pixel anywhere and expect the fill colour.
    /// </summary>
    private static byte[] Svg(int w, int h, string fill) =>
        Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\"><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>");

    /// <summary>
    /// Keys carry the extension while loads usually leave it off, so the store has to work out
    /// which file to ask the source for. A path given twice keeps the later bytes, because the
    /// indexer overwrites.
    /// </summary>
    private static ResourceStore Memory(params (string Path, byte[] Data)[] files)
    {
        var source = new MemoryResourceSource();
        foreach (var (path, data) in files) source.Files[path] = data;
        return new ResourceStore(source);
    }

    [Fact]
    public void A_sprite_loads_from_svg_at_400_pixels_a_unit()
    {
        // At 400 pixels a unit, 40 by 20 pixels become 40 / 400 = 0.1 by 20 / 400 = 0.05 units,
        // the sizes asserted below.
        var store = Memory(("art/flag.svg", Svg(40, 20, "#ff0000")));
        var sprite = store.LoadSprite("art/flag");

        Assert.NotNull(sprite);
        Assert.Equal((40, 20), (sprite!.Texture.Width, sprite.Texture.Height));
        Assert.Equal(0.1f, sprite.Size.X, 5);
        Assert.Equal(0.05f, sprite.Size.Y, 5);
        Assert.Equal(new Color(1, 0, 0).ToRgba32(), sprite.Texture.GetPixel(20, 10).ToRgba32());
    }

    [Fact]
    public void A_sprite_loads_from_a_folder_on_disk_and_from_png()
    {
        var root = Directory.CreateTempSubdirectory("confetti-res-");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "art"));
            File.WriteAllBytes(Path.Combine(root.FullName, "art", "star.svg"), Svg(8, 8, "#00ff00"));
            // A picture encoded by the engine itself goes in as the PNG, so this covers writing
            // and reading together. The 3 by 2 size is uneven on purpose of the check: swapped
            // width and height would show.
            File.WriteAllBytes(Path.Combine(root.FullName, "art", "dot.png"), TestWorld.Solid(3, 2, new Color(0, 0, 1)).EncodeToPng());
            var store = new ResourceStore(new FileResourceSource(root.FullName));

            Assert.Equal(new Color(0, 1, 0).ToRgba32(), store.LoadTexture("art/star")!.GetPixel(4, 4).ToRgba32());
            var dot = store.LoadTexture("art/dot")!;
            Assert.Equal((3, 2), (dot.Width, dot.Height));
            // Pixel (2, 1) is the far corner of a 3 by 2 picture, the last one a wrong row length
            // or a short read would get right.
            Assert.Equal(new Color(0, 0, 1).ToRgba32(), dot.GetPixel(2, 1).ToRgba32());
        }
        finally { root.Delete(recursive: true); }
    }

    /// <summary>
    /// A failed lookup is remembered by path and not by kind of load: fifteen picture loads through
    /// three different methods share a single warning.
    /// </summary>
    [Fact]
    public void A_missing_resource_gives_null_and_one_warning_however_often_it_is_asked_for()
    {
        var store = Memory();
        using var log = new LogCapture();
        for (int i = 0; i < 5; i++)
        {
            Assert.Null(store.LoadSprite("art/nothing-here"));
            Assert.Null(store.LoadTexture("art/nothing-here"));
            Assert.Null(store.LoadPaintableTexture("art/nothing-here"));
        }
        Assert.Single(log.Matching(LogLevel.Warning, "art/nothing-here"));

        // Sound and text are asked for under paths of their own, since the picture path has
        // already used up its one warning.
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(store.LoadAudio("sfx/nothing-here"));
            Assert.Null(store.LoadText("text/nothing-here"));
        }
        Assert.Single(log.Matching(LogLevel.Warning, "sfx/nothing-here"));
        Assert.Single(log.Matching(LogLevel.Warning, "text/nothing-here"));
    }

    [Fact]
    public void A_broken_file_gives_null_with_a_message_never_an_exception()
    {
        // Each file fails at a different depth: markup that does not parse, three bytes too short
        // for a PNG signature, and a WAV whose RIFF header is followed by no chunks at all.
        var store = Memory(("art/broken.svg", Encoding.UTF8.GetBytes("<svg this is not")), ("art/bad.png", new byte[] { 1, 2, 3 }),
            ("sfx/bad.wav", Encoding.ASCII.GetBytes("RIFFxxxxWAVE")));
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(store.LoadSprite("art/broken"));
            Assert.Null(store.LoadSprite("art/bad"));
            Assert.Null(store.LoadAudio("sfx/bad"));
        }
        Assert.NotEmpty(log.Matching(LogLevel.Warning, "art/broken"));
        Assert.NotEmpty(log.Matching(LogLevel.Warning, "art/bad"));
        Assert.Single(log.Matching(LogLevel.Warning, "sfx/bad"));
        // Nine failing loads may write six lines at most, so a broken file cannot add a line at
        // each request. The captured lines are joined into the failure message to show what was
        // written.
        Assert.True(log.Lines.Count <= 6, string.Join("\n", log.Lines));
    }

    /// <summary>
    /// The climbing cases resolve to the folder above assets: art/../../secret enters art, leaves
    /// it, then leaves assets. The backslash case asks the same with the other separator, and the
    /// last two hold no name at all.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("art/../../secret")]
    [InlineData("art\\..\\..\\secret")]
    [InlineData("")]
    [InlineData("   ")]
    public void A_path_that_climbs_out_or_is_empty_is_refused(string path)
    {
        var root = Directory.CreateTempSubdirectory("confetti-res-");
        try
        {
            var assets = Directory.CreateDirectory(Path.Combine(root.FullName, "assets"));
            Directory.CreateDirectory(Path.Combine(assets.FullName, "art"));
            // Files that would match are placed just outside the assets folder. Without them a
            // null could simply mean that nothing was found, and the test would pass for the wrong
            // reason.
            File.WriteAllBytes(Path.Combine(root.FullName, "secret.svg"), Svg(4, 4, "#000000"));
            File.WriteAllText(Path.Combine(root.FullName, "secret"), "do not read");
            var store = new ResourceStore(new FileResourceSource(assets.FullName));
            using var log = new LogCapture();

            Assert.Null(store.LoadSprite(path));
            Assert.Null(store.LoadText(path));
            Assert.Null(store.LoadAudio(path));
            // One warning for each of the three loads, counted over the whole log because an empty
            // or blank path gives no useful text to search for.
            Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
        }
        finally { root.Delete(recursive: true); }
    }

    /// <summary>
    /// The refusal has to come from the store here, because the memory source holds entries under
    /// these very paths. Note art/../secret: it would resolve to a place inside the root and is
    /// refused all the same.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("art/../secret")]
    [InlineData("/secret")]
    public void The_store_refuses_climbing_paths_even_from_a_source_that_would_serve_them(string path)
    {
        // One entry for each kind of load, so sprite, sound and text would all find data if the
        // path were let through.
        var store = Memory((path + ".svg", Svg(4, 4, "#000000")), (path + ".wav", Wav16(new short[] { 1, 2 }, 8000)), (path, Encoding.UTF8.GetBytes("secret")));
        using var log = new LogCapture();
        Assert.Null(store.LoadSprite(path));
        Assert.Null(store.LoadAudio(path));
        Assert.Null(store.LoadText(path));
        Assert.Equal(3, log.Matching(LogLevel.Warning, path).Count);
    }

    /// <summary>
    /// Asks the source directly, with no store in front, so its own check is what answers. Each
    /// target exists on disk, which makes false mean refused and not absent.
    /// </summary>
    [Fact]
    public void The_file_source_itself_refuses_paths_outside_its_root()
    {
        var root = Directory.CreateTempSubdirectory("confetti-res-");
        try
        {
            var assets = Directory.CreateDirectory(Path.Combine(root.FullName, "assets"));
            File.WriteAllText(Path.Combine(root.FullName, "outside.txt"), "no");
            File.WriteAllText(Path.Combine(root.FullName, "assets-evil.txt"), "no"); // shares the root's prefix
            var source = new FileResourceSource(assets.FullName);
            Assert.False(source.TryRead("../outside.txt", out _));
            // The full path of this neighbour begins with the same characters as the root, so
            // comparing prefixes without a closing separator would accept it.
            Assert.False(source.TryRead("../assets-evil.txt", out _));
            // An absolute path needs its own case: Path.Combine drops the root when its second
            // part is rooted.
            Assert.False(source.TryRead(Path.Combine(root.FullName, "outside.txt"), out _));
        }
        finally { root.Delete(recursive: true); }
    }

    /// <summary>
    /// Bytes taken by ReadAhead serve one read and are then gone, so a later read sees the disk.
    /// The test tells the two apart by changing files after the read-ahead.
    /// </summary>
    [Fact]
    public void Files_read_ahead_are_handed_out_once_and_only_inside_the_root()
    {
        var root = Directory.CreateTempSubdirectory("confetti-res-");
        try
        {
            var assets = Directory.CreateDirectory(Path.Combine(root.FullName, "assets"));
            Directory.CreateDirectory(Path.Combine(assets.FullName, "art"));
            File.WriteAllText(Path.Combine(assets.FullName, "art", "a.svg"), "first");
            File.WriteAllText(Path.Combine(assets.FullName, "art", "b.svg"), "kept");
            File.WriteAllText(Path.Combine(assets.FullName, "notes.txt"), "not asked for");
            File.WriteAllText(Path.Combine(root.FullName, "outside.svg"), "no");
            var source = new FileResourceSource(assets.FullName);
            // Has to come after the files are written and before they are changed: it picks up
            // "first" and "kept" from the two .svg files.
            source.ReadAhead(".svg");

            // Read ahead: what the disk holds now does not matter once, then it does.
            File.WriteAllText(Path.Combine(assets.FullName, "art", "a.svg"), "second");
            File.Delete(Path.Combine(assets.FullName, "notes.txt"));
            Assert.True(source.TryRead("art/a.svg", out var a1));
            Assert.Equal("first", Encoding.UTF8.GetString(a1));
            Assert.True(source.TryRead("art/a.svg", out var a2));
            Assert.Equal("second", Encoding.UTF8.GetString(a2));
            // The file was deleted after ReadAhead, so true here could only mean that its bytes
            // had been held although .txt was not asked for.
            Assert.False(source.TryRead("notes.txt", out _)); // not of the kinds asked for
            Assert.False(source.TryRead("../outside.svg", out _));

            // Forgotten: read from the disk again.
            File.WriteAllText(Path.Combine(assets.FullName, "art", "b.svg"), "changed");
            // The held copy of b.svg has not been handed out yet. Without this call the next read
            // would return "kept" in place of "changed".
            source.ForgetReadAhead();
            Assert.True(source.TryRead("art/b.svg", out var b));
            Assert.Equal("changed", Encoding.UTF8.GetString(b));
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void Art_asked_for_again_is_announced_and_listed_once()
    {
        // Every build of a scene asks for all its art again; hosts must hear of each picture once.
        var store = Memory(("art/a.svg", Svg(4, 4, "#ff0000")), ("art/b.svg", Svg(4, 4, "#00ff00")));
        var announced = new List<string>();
        // Subscribed before the first load, because the list below expects the first request of
        // each picture to be in it.
        store.ArtRequested += t => announced.Add(t.Name);
        for (int i = 0; i < 3; i++)
        {
            store.LoadTexture("art/a");
            store.LoadSprite("art/b");
        }
        var copy = store.LoadPaintableTexture("art/a")!; // a paintable copy is a picture of its own

        // Six shared loads give two announcements, whether the picture was asked for as a texture
        // or as a sprite. The paintable copy adds a third under the same name as its source, so a
        // name alone does not identify a picture.
        Assert.Equal(new[] { "art/a", "art/b", "art/a" }, announced);
        Assert.Equal(3, store.ArtSnapshot().Count);
        Assert.Contains(copy, store.ArtSnapshot());
    }

    /// <summary>
    /// Shared textures come back as the same object, while a paintable load makes a new one with
    /// its own native handle. Painting must therefore stay within the copy that was painted.
    /// </summary>
    [Fact]
    public void A_paintable_texture_is_a_copy_of_its_own()
    {
        var store = Memory(("art/canvas.svg", Svg(8, 8, "#ffffff")));
        var shared = store.LoadTexture("art/canvas")!;
        var a = store.LoadPaintableTexture("art/canvas")!;
        var b = store.LoadPaintableTexture("art/canvas")!;
        Assert.Same(shared, store.LoadTexture("art/canvas"));
        Assert.NotSame(a, b);
        Assert.NotEqual(a.NativeHandle, b.NativeHandle);

        // Paints one copy, then reads the same pixel from the other copy and from the shared
        // texture: both have to be white still.
        a.SetPixel(1, 1, new Color(1, 0, 0));
        Assert.Equal(Color.White.ToRgba32(), b.GetPixel(1, 1).ToRgba32());
        Assert.Equal(Color.White.ToRgba32(), shared.GetPixel(1, 1).ToRgba32());
    }

    [Fact]
    public void A_paintable_copy_is_made_when_first_used_not_when_loaded()
    {
        // Scenes load many paintable copies of large art; a reload builds them all inside one frame.
        var store = Memory(("art/board.svg", Svg(8, 8, "#336699")));
        var shared = store.LoadTexture("art/board")!;
        var copy = store.LoadPaintableTexture("art/board")!;
        // HasPixels is read before anything touches a pixel, since a GetPixel or SetPixel call
        // would itself bring the pixels into being.
        Assert.False(copy.HasPixels);
        Assert.False(shared.HasPixels);
        Assert.False(copy.IsPreparedAhead);

        copy.PrepareAhead(); // what the background preparer does
        Assert.True(copy.HasPixels);
        Assert.True(copy.IsPreparedAhead);
        Assert.False(shared.HasPixels); // made for the copy only, and dropped again
        Assert.False(copy.CanReleasePixels);
        Assert.Equal(Color.FromHex("#336699").ToRgba32(), copy.GetPixel(3, 3).ToRgba32());

        // Painted before it was ever drawn: the first read makes the copy, then the paint lands on it.
        var other = store.LoadPaintableTexture("art/board")!;
        other.SetPixel(0, 0, new Color(1, 0, 0));
        Assert.Equal(new Color(1, 0, 0).ToRgba32(), other.GetPixel(0, 0).ToRgba32());
        Assert.Equal(Color.FromHex("#336699").ToRgba32(), other.GetPixel(1, 1).ToRgba32());
        // The red pixel went to the other copy, so this one still shows the file's colour at the
        // same place.
        Assert.Equal(Color.FromHex("#336699").ToRgba32(), copy.GetPixel(0, 0).ToRgba32());
    }

    [Fact]
    public void Text_and_wav_sounds_load_by_path()
    {
        var store = Memory(("text/hello.txt", Encoding.UTF8.GetBytes("hi")), ("sfx/click.wav", Wav16(new short[] { 0, 16384, -16384, 32767 }, 8000)));
        Assert.Equal("hi", store.LoadText("text/hello"));
        Assert.Equal("hi", store.LoadText("text/hello.txt"));
        var clip = store.LoadAudio("sfx/click")!;
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // A 16-bit sample is divided by 32768: 16384 gives 0.5, -16384 gives -0.5, and the largest
        // value, 32767, stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767 / 32768f }, clip.Samples);
        // Four samples at 8000 a second last 0.0005 seconds.
        Assert.Equal(4 / 8000.0, clip.Length, 9);
    }

    private const string PopRecipe = "volume 0.6\nlayer sine\n  pitch 800 > 400\n  length 0.1\n";
    /// <summary>
    /// Four notes of one beat each at 120 beats a minute last 4 * 60 / 120 = 2 seconds, the length
    /// the test expects of the clip.
    /// </summary>
    private const string TuneScore = "tempo 120\nvoice lead\n  wave sine\npattern tune\n  C5:1 E5 G5 C6\ntrack lead tune\n";

    [Fact]
    public void Sound_recipes_load_by_path_and_a_real_recording_under_the_same_path_wins()
    {
        var store = Memory(
            ("sfx/pop.sfx", Encoding.UTF8.GetBytes(PopRecipe)),
            ("music/tune.score", Encoding.UTF8.GetBytes(TuneScore)),
            ("sfx/both.sfx", Encoding.UTF8.GetBytes(PopRecipe)),
            ("sfx/both.wav", Wav16(new short[] { 0, 16384, -16384, 0 }, 8000)));

        var pop = store.LoadAudio("sfx/pop")!;
        Assert.Equal(0.1, pop.Length, 2);
        // Checked before Samples is read below, since that read needs the samples made. Length is
        // already known without them.
        Assert.False(pop.IsRendered); // the samples are made when first played, not at load
        // The recipe asks for volume 0.6, and the peak may lie anywhere from 0.3 to 0.9: loud
        // enough to hear, with no exact waveform fixed.
        Assert.InRange(pop.Samples.Max(Math.Abs), 0.3f, 0.9f);
        Assert.Equal(pop.Samples.Length, (int)Math.Round(pop.Length * pop.SampleRate));

        var tune = store.LoadAudio("music/tune")!;
        Assert.Equal(2.0, tune.Length, 1); // four beats at 120 a minute
        Assert.Contains(tune.Samples, s => s != 0);

        // Both a .sfx and a .wav exist under this path. The rate of 8000 and the four exact
        // samples can only have come from the recording.
        var both = store.LoadAudio("sfx/both")!;
        Assert.Equal(8000, both.SampleRate);
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 0f }, both.Samples);
    }

    /// <summary>
    /// The unknown layer kind stands on the second line of the recipe, and the message counts lines
    /// from one. Three loads still give one warning.
    /// </summary>
    [Fact]
    public void A_broken_recipe_gives_null_and_one_warning_naming_its_line()
    {
        var store = Memory(("sfx/odd.sfx", Encoding.UTF8.GetBytes("volume 0.6\nlayer kazoo\n")));
        using var log = new LogCapture();
        for (int i = 0; i < 3; i++) Assert.Null(store.LoadAudio("sfx/odd"));
        var warning = Assert.Single(log.Matching(LogLevel.Warning, "sfx/odd"));
        Assert.Contains("line 2", warning);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM WAV in memory. BinaryWriter writes little-endian, as the format
    /// requires, and the casts to short matter: a plain int would take four bytes and shift all
    /// that follows.
    /// </summary>
    private static byte[] Wav16(short[] samples, int rate)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own eight leading bytes: 4 for WAVE, 24 for the fmt chunk
        // and 8 for the data header make 36, plus two bytes a sample. Four samples give 44.
        w.Write(36 + samples.Length * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        // In order: PCM format, one channel, sample rate, bytes a second, bytes a frame and bits a
        // sample. At 8000 samples a second the byte rate is 16000.
        w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return ms.ToArray();
    }
}

/// <summary>
/// Text quoted from a damaged file can end up in a warning, so these checks hold the log line
/// itself to a bounded length and to printable characters.
/// </summary>
public class DamagedFileLogTests
{
    [Fact]
    public void A_corrupt_sound_recipe_is_reported_in_one_short_printable_line()
    {
        var junk = new byte[5000];
        // The fixed seed gives the same junk on each run, so a failure can be repeated.
        new Random(4).NextBytes(junk);
        junk[0] = (byte)'l'; // starts like a recipe, then raw bytes: escapes, bells, line ends
        var source = new MemoryResourceSource();
        source.Files["sfx/junk.sfx"] = junk;
        // The second file is valid text with a word of 20000 letters and an escape sequence at its
        // end, so it tests the length limit where the first tests raw bytes.
        source.Files["sfx/long.sfx"] = System.Text.Encoding.UTF8.GetBytes("layer " + new string('x', 20000) + "\u001b[2J\n");
        var store = new ResourceStore(source);
        using var log = new LogCapture();

        Assert.Null(store.LoadAudio("sfx/junk"));
        Assert.Null(store.LoadAudio("sfx/long"));

        var lines = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(2, lines.Count);
        foreach (var line in lines)
        {
            Assert.DoesNotContain(line, char.IsControl);
            // Both ends count as inside the range: an empty line fails, and a line may be one
            // character longer than Log.MaxLine.
            Assert.InRange(line.Length, 1, Log.MaxLine + 1);
        }
    }
}
