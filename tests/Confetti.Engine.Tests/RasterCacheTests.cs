/*
 * Checks that SVG art is drawn when needed, stored as pixel entries on disk and read back without
 * ever showing wrong pixels. Most cache tests load art through a ResourceStore with a RasterCache
 * attached, then compare the texture with a direct render and look at the entry files, the log and
 * the cache's counters. A new store or cache object on the same folder plays the part of a later
 * start or a second process. DeferredArtTests covers dropping and redrawing pixels in memory,
 * paintable copies, and the worker threads that fill the cache ahead of use.
 */
using System.Text;

namespace Confetti.Engine.Tests;

public class RasterCacheTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own root
    /// folder and Dispose removes it with everything inside.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("confetti-cache-");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// Only the root exists at first. Tests that place files here before a cache has written
    /// anything have to create this folder themselves.
    /// </summary>
    private string Folder => Path.Combine(_root.FullName, "cache");

    /// <summary>
    /// The fill colour is part of the bytes, so a different colour means a different cache key. At
    /// the default 24 by 16 the circle sits at (12, 8) with radius 7.
    /// </summary>
    private static byte[] Svg(string fill, int w = 24, int h = 16) =>
        Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\">" +
                               $"<circle cx=\"{w / 2}\" cy=\"{h / 2}\" r=\"{h / 2 - 1}\" fill=\"{fill}\"/></svg>");

    /// <summary>A fresh store (nothing shared with earlier ones) over one SVG, using the cache folder.</summary>
    private static ResourceStore Store(byte[] svg, RasterCache? cache)
    {
        var source = new MemoryResourceSource();
        source.Files["art/ball.svg"] = svg;
        return new ResourceStore(source) { Cache = cache };
    }

    /// <summary>
    /// The reference picture: rendered directly at scale 1 with no store or cache involved, and
    /// premultiplied like the pixels of a loaded texture, so the arrays can be compared byte by
    /// byte.
    /// </summary>
    private static byte[] Fresh(byte[] svg) => SvgRaster.RenderPremultiplied(svg, "fresh", 1f, out _, out _);

    /// <summary>
    /// Fails unless exactly one entry exists, so it also checks that the load before it stored its
    /// art.
    /// </summary>
    private string OnlyEntry() => Assert.Single(Directory.GetFiles(Folder, "*.px"));

    [Fact]
    public void Entries_named_the_old_way_are_removed_and_nothing_else_is()
    {
        var svg = Svg("#33aa55");
        Store(svg, new RasterCache(Folder)).LoadTexture("art/ball")!.Prepare(); // a current entry
        var current = Path.GetFileName(OnlyEntry());
        // 20 + 20 characters make the 40 lower-case hex digits of a retired name, followed by the
        // size. Each name in the list below breaks this pattern in one place and must survive.
        string old = new string('a', 20) + "0123456789abcdef0123-1422x800.px";
        string[] kept =
        {
            "notes.txt",                                          // not an entry at all
            new string('A', 40) + "-10x10.px",                    // upper case: not a name the game ever wrote
            new string('a', 39) + "-10x10.px",                    // one digit short
            new string('a', 40) + "-10x.px",                      // no height
            new string('a', 40) + "-10x10.px.tmp",                // a write under way elsewhere
        };
        File.WriteAllBytes(Path.Combine(Folder, old), new byte[8]);
        foreach (var name in kept) File.WriteAllBytes(Path.Combine(Folder, name), new byte[8]);
        // The same retired name one level down shows that the clean-up does not descend into
        // subfolders.
        Directory.CreateDirectory(Path.Combine(Folder, "sub"));
        File.WriteAllBytes(Path.Combine(Folder, "sub", old), new byte[8]);

        Assert.Equal(1, new RasterCache(Folder).RemoveRetiredEntries());

        Assert.False(File.Exists(Path.Combine(Folder, old)));
        Assert.True(File.Exists(Path.Combine(Folder, current)));
        Assert.All(kept, name => Assert.True(File.Exists(Path.Combine(Folder, name)), name));
        Assert.True(File.Exists(Path.Combine(Folder, "sub", old)));
        // A folder that does not exist counts as nothing to remove and must not throw.
        Assert.Equal(0, new RasterCache(Path.Combine(_root.FullName, "missing")).RemoveRetiredEntries());
    }

    [Fact]
    public void Art_drawn_once_is_read_back_from_the_cache_by_the_next_start()
    {
        var svg = Svg("#ff8800");
        var first = Store(svg, new RasterCache(Folder)).LoadTexture("art/ball")!;
        Assert.False(first.HasPixels); // sized at once, drawn on first use
        Assert.Equal(Fresh(svg), first.Pixels);

        var entry = OnlyEntry();
        var stamp = File.GetLastWriteTimeUtc(entry);
        var cache = new RasterCache(Folder);
        var second = Store(svg, cache).LoadTexture("art/ball")!;
        Assert.Equal(Fresh(svg), second.Pixels);
        // Right pixels alone could come from drawing again; no write and an unchanged time stamp
        // show that the stored entry was used.
        Assert.Equal(0, cache.Writes);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(entry));
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below, so a new kind of damage needs an
    /// entry in both places.
    /// </summary>
    public static TheoryData<string> Damage => new() { "flipped pixel", "truncated", "empty", "wrong size in header", "not an entry" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_is_never_shown_and_is_made_again_silently(string damage)
    {
        var svg = Svg("#3366ff");
        _ = Store(svg, new RasterCache(Folder)).LoadTexture("art/ball")!.Pixels;
        var entry = OnlyEntry();
        var bytes = File.ReadAllBytes(entry);
        switch (damage)
        {
            // Counted from the end, this byte belongs to the pixels, so header and length stay
            // valid and only a check of the content can notice the change.
            case "flipped pixel": bytes[^7] ^= 0x40; break;
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            case "empty": bytes = Array.Empty<byte>(); break;
            case "wrong size in header": bytes[8] ^= 1; break;
            // Keeps the length and replaces all the content, so a check of the file size alone
            // would let it through.
            case "not an entry": Array.Fill(bytes, (byte)'x'); break;
        }
        File.WriteAllBytes(entry, bytes);

        using var log = new LogCapture();
        var cache = new RasterCache(Folder);
        var tex = Store(svg, cache).LoadTexture("art/ball")!;
        Assert.Equal(Fresh(svg), tex.Pixels);
        Assert.Empty(log.Lines);
        // The one write is the repair. Reading the entry through another cache object then proves
        // that the file itself is whole again, not just the texture in memory.
        Assert.Equal(1, cache.Writes);
        Assert.Equal(Fresh(svg), new RasterCache(Folder).TryRead(Path.GetFileNameWithoutExtension(entry), tex.Width, tex.Height));
    }

    [Fact]
    public void Changed_art_gets_its_own_entry_and_never_the_old_pixels()
    {
        var before = Svg("#ff0000");
        var after = Svg("#00aa00");
        _ = Store(before, new RasterCache(Folder)).LoadTexture("art/ball")!.Pixels;

        var tex = Store(after, new RasterCache(Folder)).LoadTexture("art/ball")!;
        Assert.Equal(Fresh(after), tex.Pixels);
        Assert.NotEqual(Fresh(before), tex.Pixels);
        // Both versions load under the same resource name, so two files mean that the key follows
        // the art's bytes and not its name.
        Assert.Equal(2, Directory.GetFiles(Folder, "*.px").Length);

        // The same art asked for at another size is another entry too.
        var bigger = Store(after, new RasterCache(Folder)).LoadTexture("art/ball", 2f)!;
        Assert.Equal((48, 32), (bigger.Width, bigger.Height));
        Assert.Equal(SvgRaster.RenderPremultiplied(after, "fresh", 2f, out _, out _), bigger.Pixels);
    }

    [Fact]
    public void An_unwritable_cache_folder_costs_one_log_line_and_the_art_is_still_right()
    {
        // A file where the folder should be: no user, root included, can make the folder.
        var blocked = Path.Combine(_root.FullName, "blocked");
        File.WriteAllText(blocked, "in the way");
        var cache = new RasterCache(Path.Combine(blocked, "confetti"));
        using var log = new LogCapture();
        // Three different colours make each round a miss that tries to store again. The single
        // warning asserted below shows that the cache reports the trouble once and not per
        // picture.
        for (int i = 0; i < 3; i++)
        {
            var svg = Svg(i switch { 0 => "#ff0000", 1 => "#00ff00", _ => "#0000ff" });
            var tex = Store(svg, cache).LoadTexture("art/ball")!;
            Assert.Equal(Fresh(svg), tex.Pixels);
            tex.PrepareAhead();
        }
        Assert.True(cache.Unwritable);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
    }

    [Fact]
    public async Task Two_games_starting_at_once_on_one_cache_each_see_whole_entries_only()
    {
        // Each "game" has its own cache object and store, as two processes would; they write and read
        // the same entries at the same moment, over and over.
        var arts = Enumerable.Range(0, 6).Select(i => Svg($"#{i * 40:x2}80{255 - i * 40:x2}", 64 + i, 48)).ToArray();
        // Rendered before the tasks start, so the games are compared with pictures that never went
        // near the cache.
        var expected = arts.Select(Fresh).ToArray();
        // Collects mismatches from both tasks, so one bad picture does not end the race early and
        // the final assertion can list them together.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var games = Enumerable.Range(0, 2).Select(g => Task.Run(() =>
        {
            for (int round = 0; round < 15; round++)
            {
                var cache = new RasterCache(Folder);
                for (int i = 0; i < arts.Length; i++)
                {
                    // The second game starts three pictures further on (3, 4, 5, 0, 1, 2), so the
                    // two mix reads of existing entries with writes of missing ones.
                    var k = (i + g * 3) % arts.Length;
                    var tex = Store(arts[k], cache).LoadTexture("art/ball")!;
                    if (!tex.Pixels.AsSpan().SequenceEqual(expected[k])) failures.Add($"game {g} round {round} art {k}");
                    // Every third round deletes the entry just used, which forces new writes while
                    // the other game may be reading. File.Delete does not throw when the file is
                    // already gone.
                    if (round % 3 == 0) File.Delete(Path.Combine(Folder, RasterCache.KeyOf(arts[k], tex.Width, tex.Height) + ".px"));
                }
            }
        })).ToArray();
        await Task.WhenAll(games);
        Assert.Empty(failures);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    /// <summary>
    /// Runs each race below once under either file rule of CacheRace.
    /// </summary>
    public static TheoryData<string> FileRules => new() { CacheRace.OwnRule, CacheRace.WindowsRule };

    [Theory]
    [MemberData(nameof(FileRules))]
    public void Threads_racing_on_one_entry_each_finish_or_give_up_quietly_and_the_cache_stays_on(string rule)
    {
        using var log = new LogCapture();
        Assert.Empty(CacheRace.Run(Folder, threads: 8, rounds: 60, rule));
        Assert.Empty(log.Lines);
        AssertOneWholeEntryAndNoTemporaryFiles();
    }

    [Theory]
    [MemberData(nameof(FileRules))]
    public async Task Processes_racing_on_one_entry_each_finish_or_give_up_quietly_and_the_cache_stays_on(string rule)
    {
        // ToList starts all four children before the first wait. Left lazy, the query would start
        // each one only after the last had ended, and nothing would race.
        var children = Enumerable.Range(0, 4).Select(_ => CacheRace.StartChild(Folder, threads: 3, rounds: 40, rule)).ToList();
        foreach (var child in children)
        {
            // Both streams are drained while the child runs, because a child blocks once the pipe
            // it writes to is full and would then never exit.
            var err = child.StandardError.ReadToEndAsync();
            _ = child.StandardOutput.ReadToEndAsync();
            // Each wait gets its own two minutes; past that it throws, so a hung child fails the
            // test instead of stalling the run.
            using var patience = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await child.WaitForExitAsync(patience.Token);
            Assert.True(child.ExitCode == 0, $"exit code {child.ExitCode}: {await err}");
            Assert.Equal("", await err);
        }
        AssertOneWholeEntryAndNoTemporaryFiles();
    }

    /// <summary>The race leaves the entry whole, or none (a deleting round may come last), and no half-written file.</summary>
    private void AssertOneWholeEntryAndNoTemporaryFiles()
    {
        var cache = new RasterCache(Folder);
        if (File.Exists(cache.PathOf(CacheRace.Key)))
            Assert.Equal(CacheRace.Pixels(), cache.TryRead(CacheRace.Key, CacheRace.Width, CacheRace.Height));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    [Fact]
    public void An_entry_that_cannot_be_put_in_place_is_given_up_alone_and_the_next_is_written()
    {
        var blocked = Svg("#aa3300");
        var next = Svg("#0033aa");
        var cache = new RasterCache(Folder);
        // A folder by the entry's name: no rename on any OS replaces it.
        var key = RasterCache.KeyOf(blocked, 24, 16);
        // This also creates the cache folder as the parent. The key must use 24 by 16, the size
        // Svg draws by default, or the obstacle would not be in the way of the entry.
        Directory.CreateDirectory(cache.PathOf(key));
        using var log = new LogCapture();

        Assert.Equal(Fresh(blocked), Store(blocked, cache).LoadTexture("art/ball")!.Pixels);
        Assert.Equal(Fresh(next), Store(next, cache).LoadTexture("art/ball")!.Pixels);

        Assert.Empty(log.Lines);
        // One entry that cannot be placed must not switch the whole cache off, unlike a folder
        // that cannot be made. The single write counted here is the second picture's.
        Assert.False(cache.Unwritable);
        Assert.Equal(1, cache.Writes);
        Assert.Equal(Fresh(next), new RasterCache(Folder).TryRead(RasterCache.KeyOf(next, 24, 16), 24, 16));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    /// <summary>
    /// Creates a named pipe through the C library and returns 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Fact]
    public async Task A_pipe_in_place_of_an_entry_is_never_opened_and_the_art_is_drawn_and_stored()
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes in a folder there
        var svg = Svg("#22aa88");
        var cache = new RasterCache(Folder);
        Directory.CreateDirectory(Folder);
        var entry = cache.PathOf(RasterCache.KeyOf(svg, 24, 16));
        // C# has no octal literals, so the mode is parsed from base 8: the owner may read and
        // write, others may read.
        Assert.Equal(0, mkfifo(entry, Convert.ToUInt32("644", 8)));

        // Opening a pipe for reading waits for a writer that never comes.
        var load = Task.Run(() => Store(svg, cache).LoadTexture("art/ball")!.Pixels);
        // WhenAny hands back whichever task ends first, so comparing it with the load turns a hang
        // into a plain false after 20 seconds.
        bool done = await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(20))) == load;
        if (!done) using (new FileStream(entry, FileMode.Open, FileAccess.Write)) { } // lets the stuck reader go
        Assert.True(done, "the game waited on a pipe in the cache");
        Assert.Equal(Fresh(svg), await load);
        // A readable entry under that name shows that the pipe was replaced by a regular file.
        Assert.Equal(Fresh(svg), new RasterCache(Folder).TryRead(RasterCache.KeyOf(svg, 24, 16), 24, 16));
    }

    [Fact]
    public void Temporary_files_of_killed_writes_are_removed_at_start_up_but_live_ones_and_others_stay()
    {
        Directory.CreateDirectory(Folder);
        // Builds a name in the form of a temporary file: a dot, a valid key, a number, a 32
        // character id and the .tmp ending.
        string Temp(string id) => Path.Combine(Folder, $".{RasterCache.KeyOf("x"u8, 10, 10)}.4242.{id}.tmp");
        var killed = Temp(new string('a', 32));
        var live = Temp(new string('b', 32));
        var foreign = Path.Combine(Folder, ".notes.tmp");
        foreach (var f in new[] { killed, live, foreign }) File.WriteAllBytes(f, new byte[16]);
        // One minute past the age limit. The live file keeps its fresh time and is spared for its
        // age, while the foreign one is just as old as the killed one and is spared for its name.
        var longAgo = DateTime.UtcNow - RasterCache.OrphanAge - TimeSpan.FromMinutes(1);
        File.SetLastWriteTimeUtc(killed, longAgo);
        File.SetLastWriteTimeUtc(foreign, longAgo);

        new RasterCache(Folder).Tidy();

        Assert.False(File.Exists(killed));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(foreign));
    }

    [Fact]
    public void Past_the_size_cap_the_entries_used_longest_ago_go_first()
    {
        // A 32 byte header plus four bytes per pixel makes 1568. The cap below is then 5488: three
        // entries (4704) fit, four (6272) do not.
        const long entryBytes = 32 + 24 * 16 * 4;
        var arts = new[] { "#110000", "#220000", "#330000", "#440000" }.Select(c => Svg(c)).ToArray();
        var keys = arts.Select(a => RasterCache.KeyOf(a, 24, 16)).ToArray();
        var cache = new RasterCache(Folder, maxBytes: entryBytes * 7 / 2); // room for three and a half
        for (int i = 0; i < 3; i++) _ = Store(arts[i], cache).LoadTexture("art/ball")!.Pixels;
        // Written hours apart, oldest first; then the oldest is played again.
        for (int i = 0; i < 3; i++)
        {
            // Gives entries 0, 1 and 2 ages of three, two and one hours. Both time stamps are set,
            // so neither still holds the moment of writing.
            var when = DateTime.UtcNow - TimeSpan.FromHours(3 - i);
            File.SetLastWriteTimeUtc(cache.PathOf(keys[i]), when);
            File.SetLastAccessTimeUtc(cache.PathOf(keys[i]), when);
        }
        // A successful read has to count as a use. It makes entry 0 recent again and leaves entry
        // 1 as the one unused for longest.
        Assert.NotNull(cache.TryRead(keys[0], 24, 16));

        _ = Store(arts[3], cache).LoadTexture("art/ball")!.Pixels; // the fourth is one too many

        // Dropping one entry brings the total back to 4704, under the cap, so only entry 1 goes.
        Assert.Equal(new[] { true, false, true, true }, keys.Select(k => File.Exists(cache.PathOf(k))));
        Assert.False(cache.Unwritable);
    }

    [Fact]
    public void The_size_cap_and_a_relative_folder_come_from_the_settings()
    {
        var cache = RasterCache.FromSettings(new Settings(new Dictionary<string, string?> { ["Cache:Folder"] = "elsewhere", ["Cache:MaxMegabytes"] = "3" }))!;
        // A relative folder is joined to the default cache folder, not to the working directory.
        Assert.Equal(Path.Combine(RasterCache.DefaultFolder(), "elsewhere"), cache.Folder);
        Assert.Equal(3L * 1024 * 1024, cache.MaxBytes);
        Assert.Equal(RasterCache.DefaultMaxMegabytes * 1024L * 1024, RasterCache.FromSettings(new Settings())!.MaxBytes);
    }

    [Fact]
    public void The_settings_move_the_cache_or_turn_it_off()
    {
        // Turned off means no cache object at all, so callers must be ready for null.
        Assert.Null(RasterCache.FromSettings(new Settings(new Dictionary<string, string?> { ["Cache:Enabled"] = "false" })));
        var moved = RasterCache.FromSettings(new Settings(new Dictionary<string, string?> { ["Cache:Folder"] = Folder }))!;
        // An absolute path is taken as it stands, in contrast to the relative one in the test
        // above.
        Assert.Equal(Path.GetFullPath(Folder), moved.Folder);
        Assert.Contains("confetti", RasterCache.FromSettings(new Settings())!.Folder, StringComparison.OrdinalIgnoreCase);
    }
}

public class DeferredArtTests
{
    /// <summary>
    /// The opacity of 0.6 matters: with opaque art, premultiplied and straight alpha would hold the
    /// same colours and the tests could not tell them apart.
    /// </summary>
    private static byte[] Svg(string fill) =>
        Encoding.UTF8.GetBytes($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"20\" height=\"10\" viewBox=\"0 0 20 10\"><rect x=\"2\" y=\"2\" width=\"16\" height=\"6\" rx=\"3\" fill=\"{fill}\" opacity=\"0.6\"/></svg>");

    /// <summary>
    /// No cache is set, so pixels that were released can only come back by drawing the SVG again.
    /// </summary>
    private static ResourceStore Store(byte[] svg)
    {
        var source = new MemoryResourceSource();
        source.Files["art/tile.svg"] = svg;
        return new ResourceStore(source);
    }

    [Fact]
    public void Art_dropped_from_memory_is_made_again_the_same_but_art_written_to_keeps_its_pixels()
    {
        var tex = Store(Svg("#ff6699")).LoadTexture("art/tile")!;
        Assert.True(tex.IsPremultiplied);
        // Cloned so that the comparison holds a separate array, whatever releasing does to the
        // texture's own.
        var first = (byte[])tex.Pixels.Clone();
        tex.ReleasePixels();
        Assert.False(tex.HasPixels);
        Assert.Equal(first, tex.Pixels);

        var painted = Store(Svg("#3399ff")).LoadTexture("art/tile")!;
        // Once written to, the texture no longer matches its SVG and could not be redrawn, so
        // ReleasePixels has to leave its pixels alone.
        painted.SetPixel(0, 0, Color.White);
        painted.ReleasePixels();
        Assert.True(painted.HasPixels);
        Assert.Equal(Color.White.ToRgba32(), painted.GetPixel(0, 0).ToRgba32());
    }

    [Fact]
    public void A_paintable_copy_has_straight_alpha_and_leaves_the_shared_art_untouched()
    {
        var store = Store(Svg("#ff0000"));
        var copy = store.LoadPaintableTexture("art/tile")!;
        var shared = store.LoadTexture("art/tile")!;
        Assert.False(copy.IsPremultiplied);
        Assert.False(shared.HasPixels); // the copy is what gets drawn
        var c = copy.GetPixel(10, 5);
        // Straight alpha keeps full red at 255 under 0.6 opacity; a premultiplied value would be
        // about 153.
        Assert.Equal(255, (int)MathF.Round(c.R * 255));
        Assert.InRange(c.A, 0.55f, 0.65f);
        // The shared texture is premultiplied, so this equality also shows that GetPixel converts
        // back to straight alpha.
        Assert.Equal(shared.GetPixel(10, 5).ToRgba32(), c.ToRgba32());
    }

    // The preparer starts no threads of its own: threads are given to it, as the window's start does.
    private static ArtPreparer Preparing(ResourceStore store, int threads)
    {
        var prep = new ArtPreparer(store);
        // Background threads do not keep the test process alive. The "art " prefix is what the
        // priority test searches for in the thread names.
        for (int i = 0; i < threads; i++) new Thread(prep.RunWorker) { IsBackground = true, Name = "art " + i }.Start();
        return prep;
    }

    [Fact]
    public void Background_preparation_stores_art_in_the_cache_without_keeping_it_in_memory()
    {
        var root = Directory.CreateTempSubdirectory("confetti-prep-");
        try
        {
            var source = new MemoryResourceSource();
            // The red part steps by 30, from 00 to d2, so the eight pictures differ and need eight
            // entries.
            for (int i = 0; i < 8; i++) source.Files[$"art/t{i}.svg"] = Svg($"#{i * 30:x2}4080");
            var store = new ResourceStore(source) { Cache = new RasterCache(root.FullName) };
            // Loaded before the preparer exists, while the others come after it has started; both
            // kinds must end up prepared.
            var early = store.LoadTexture("art/t0")!;
            using (var prep = Preparing(store, threads: 3))
            {
                var late = Enumerable.Range(1, 7).Select(i => store.LoadTexture($"art/t{i}")!).ToArray(); // asked for after the start
                Assert.True(prep.WaitIdle(TimeSpan.FromSeconds(20)));
                // Prepared but without pixels: the work went to disk, and memory is not filled
                // with art that nobody has shown yet.
                Assert.All(late.Append(early), t => Assert.True(t.IsPreparedAhead && !t.HasPixels, t.Name));
            }
            Assert.Equal(8, Directory.GetFiles(root.FullName, "*.px").Length);
        }
        finally { root.Delete(recursive: true); }
    }

    [Fact]
    public void Background_preparation_runs_below_the_frame_s_priority()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Reads the nice value from a Linux stat line. The thread name stands in parentheses and
        // may hold spaces, so the split starts after the last one; counted from there, index 16 is
        // the nice field.
        static int NiceOf(string statFile) =>
            int.Parse(File.ReadAllText(statFile).Split(')')[^1].Split(' ', StringSplitOptions.RemoveEmptyEntries)[16]);
        int mine = NiceOf("/proc/thread-self/stat");
        using var prep = Preparing(new ResourceStore(new MemoryResourceSource()), threads: 2);
        int[] art = Array.Empty<int>();
        // Threads take their name and lower their priority only once they run, so this polls for
        // up to ten seconds and leaves early when both are seen.
        for (var end = DateTime.UtcNow.AddSeconds(10); DateTime.UtcNow < end; Thread.Sleep(20))
        {
            // Linux lists each thread of the process as a folder here, with its name in comm.
            art = Directory.GetDirectories("/proc/self/task")
                .Where(t => File.Exists(t + "/comm") && File.ReadAllText(t + "/comm").StartsWith("art ", StringComparison.Ordinal))
                .Select(t => NiceOf(t + "/stat")).ToArray();
            if (art.Length >= 2 && art.All(n => n == BackgroundPriority.Nice)) break;
        }
        Assert.True(art.Length >= 2, "no art threads found");
        Assert.All(art, n => Assert.Equal(BackgroundPriority.Nice, n));
        Assert.Equal(mine, NiceOf("/proc/thread-self/stat")); // the caller's thread keeps its priority
    }
}
