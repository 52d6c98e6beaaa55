/*
 * Checks keepsakes, the pictures saved at named moments, from the request to the file and back
 * onto a shelf. Keepsakes collects the moments asked for, the headless host renders them on its
 * next step, KeepsakeWriter turns a picture into a dated PNG, and KeepsakeShelf and KeepsakePhoto
 * list and read the files. Tests work in a temporary folder of their own and use fixed times, so
 * file names can be compared exactly. Failures are judged by the return value, by the lines logged
 * and by what is left on disk.
 */
using System.Numerics;
using SkiaSharp;

namespace Confetti.Engine.Tests;

public sealed class KeepsakeTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here, so tests that write straight away also show
    /// that the writer makes it. xUnit builds a new instance for each test case, which gives each a
    /// fresh folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "confetti-keepsakes-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Appears in file names as "2027-01-04 10-31-07".
    /// </summary>
    private static readonly DateTime At = new(2027, 1, 4, 10, 31, 7);

    public void Dispose()
    {
        // Some tests never create the folder, so its absence is no error.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private KeepsakePicture Picture(string moment = "cake", int w = 4, int h = 3, string? folder = null)
    {
        var rgba = new byte[w * h * 4];
        // The colours vary from pixel to pixel, starting (0, 0, 200), (28, 12, 200), so swapped
        // pixels or channels would be noticed. Alpha is 0 on purpose: the saved picture must come
        // out opaque all the same.
        for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = (byte)(i * 7); rgba[i + 1] = (byte)(i * 3); rgba[i + 2] = 200; rgba[i + 3] = 0; }
        return new KeepsakePicture(folder ?? _dir, moment, At, 42, w, h, rgba);
    }

    private static byte[] Pixels(string png)
    {
        using var bmp = SKBitmap.Decode(png);
        Assert.NotNull(bmp);
        // Decoding may pick another channel order depending on the platform, so the pixels are
        // brought to RGBA before they are compared as bytes.
        using var rgba = bmp.Copy(SKColorType.Rgba8888);
        return rgba.Bytes;
    }

    [Fact]
    public void A_keepsake_is_named_by_date_time_and_moment_holds_its_pixels_opaque_and_leaves_no_temporary_file()
    {
        using var log = new LogCapture();
        var picture = Picture();
        // Copied before the write, so the expectation stands even if the writer changes the
        // picture's own array.
        var expected = (byte[])picture.Rgba.Clone();
        for (int i = 3; i < expected.Length; i += 4) expected[i] = 255;

        var path = new KeepsakeWriter().Write(picture);

        Assert.Equal(Path.Combine(_dir, "2027-01-04 10-31-07 cake.png"), path);
        Assert.Equal(expected, Pixels(path!));
        // The finished picture is the one file in the folder, so no temporary file stayed behind.
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir));
        Assert.Contains(log.Lines, l => l.Text == $"Keepsake 'cake' of frame 42 saved to {path}.");
    }

    [Fact]
    public void A_name_already_taken_by_anything_gets_the_next_number_and_nothing_earlier_is_touched()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "2027-01-04 10-31-07 cake.png"), "an earlier picture");
        // A folder takes the second name, so a check that looks for files alone would think it
        // free. The next pictures must get 3 and 4.
        Directory.CreateDirectory(Path.Combine(_dir, "2027-01-04 10-31-07 cake 2.png"));
        using var _ = new LogCapture();

        var writer = new KeepsakeWriter();
        var third = writer.Write(Picture());
        var fourth = writer.Write(Picture());

        Assert.Equal(Path.Combine(_dir, "2027-01-04 10-31-07 cake 3.png"), third);
        Assert.Equal(Path.Combine(_dir, "2027-01-04 10-31-07 cake 4.png"), fourth);
        Assert.Equal("an earlier picture", File.ReadAllText(Path.Combine(_dir, "2027-01-04 10-31-07 cake.png")));
        Assert.True(Keepsakes.IsKeepsakeName(Path.GetFileName(third!)));
    }

    public static TheoryData<string, string> Troubles() => new()
    {
        { "file", "is a file, not a folder" },
        { "full", "is full" },
        { "locked", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void A_full_disk_an_unwritable_folder_or_a_file_in_its_place_is_said_once_in_one_line_and_nothing_is_left(string trouble, string said)
    {
        // Replaces the way the writer opens its output. For "file" it stays null, as the trouble
        // there lies in the folder's path and needs no failing stream.
        Func<string, Stream>? create = trouble switch
        {
            "full" => path => new FailingStream(path, new IOException("No space left on device", 28)),
            "locked" => _ => throw new UnauthorizedAccessException("Access denied."),
            _ => null,
        };
        if (trouble == "file") File.WriteAllText(_dir, "not a folder");
        using var log = new LogCapture();
        var writer = new KeepsakeWriter(create);

        Assert.Null(writer.Write(Picture("cake")));
        // The second failure returns null too but must stay quiet, although its moment is another
        // one; the single warning names 'cake'.
        Assert.Null(writer.Write(Picture("party")));

        var warnings = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
        Assert.Single(warnings);
        Assert.Contains(said, warnings[0]);
        Assert.StartsWith("Keepsake 'cake' not saved:", warnings[0]);
        if (trouble != "file") Assert.Empty(Directory.GetFiles(_dir)); // the temporary file went too
        else
        {
            Assert.Equal("not a folder", File.ReadAllText(_dir));
            // Dispose removes a folder, and here a plain file sits at that path, so the test
            // deletes it itself.
            File.Delete(_dir);
        }
    }

    /// <summary>A disk that fills up as the picture is written.</summary>
    private sealed class FailingStream(string path, Exception failure) : FileStream(path, FileMode.CreateNew, FileAccess.Write)
    {
        /// <summary>
        /// The base constructor has already created a real file when this throws, so there is
        /// something for the writer to clean up. Both overloads fail, whichever one the encoder's
        /// output goes through.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => throw failure;
        public override void Write(byte[] buffer, int offset, int count) => throw failure;
    }

    /// <summary>
    /// The height follows the width's scale: 800 wide grows by 1.6, so 600 becomes 960, and 3000
    /// shrinks to 2560, so 1286 becomes 1097.39, rounded to 1097.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(800, 600, 1280, 960)]
    [InlineData(3840, 2160, 2560, 1440)]
    [InlineData(3000, 1286, 2560, 1097)]
    public void A_keepsake_is_the_views_size_at_least_1280_and_at_most_2560_wide(int viewW, int viewH, int w, int h) =>
        Assert.Equal((w, h), Keepsakes.SizeFor(viewW, viewH));

    [Fact]
    public void Moments_are_kept_only_when_turned_on_once_a_frame_and_by_plain_names()
    {
        var k = new Keepsakes();
        // Keepsakes are still off, so the request is dropped and does not come back once they are
        // turned on.
        k.Take("cake");
        Assert.False(k.Asked);
        k.Enabled = true;
        k.Take("cake");
        k.Take("cake");
        k.Take("party");
        // The repeated "cake" counts once, the order of asking is kept, and taking the list
        // empties it.
        Assert.Equal(new[] { "cake", "party" }, k.TakeAsked());
        Assert.False(k.Asked);
        // The moment becomes part of a file name, so path parts, dots, spaces, capitals and an
        // empty name are refused with an exception.
        foreach (var bad in new[] { "", "Cake", "../cake", "cake.png", "a b" })
            Assert.Throws<ArgumentException>(() => k.Take(bad));
    }

    [Fact]
    public void The_headless_host_keeps_the_frames_scene_without_its_overlay_as_its_screenshot_of_the_same_frame_shows_it()
    {
        using var log = new LogCapture();
        var world = TestWorld.New();
        world.Keepsakes.Enabled = true;
        world.Keepsakes.Folder = _dir;
        world.Keepsakes.Clock = () => At;
        var scene = world.Obj("scene").AddComponent<SpriteRenderer>();
        scene.Sprite = TestWorld.SolidSprite(200, 200, new Color(0.2f, 0.6f, 0.9f));
        var overlay = world.Obj("buttons", 0.3f, 0, -10);
        // The flag sits on the parent while the renderer is on its child, so hiding the overlay
        // has to reach the objects below it.
        overlay.Overlay = true;
        var button = world.Obj("button", parent: overlay.Transform).AddComponent<SpriteRenderer>();
        button.Sprite = TestWorld.SolidSprite(100, 100, new Color(1f, 0.4f, 0.6f));
        // 1280 by 720 is a size keepsakes leave unscaled, which makes the byte-for-byte comparison
        // with a screenshot possible.
        using var host = new HeadlessHost(world, 1280, 720);
        host.Step();
        world.Keepsakes.Take("cake");
        // Take only notes the moment; the picture is made during this step. KeepsakesTaken tells
        // about the latest step, so it is empty again after the next one.
        host.Step();

        Assert.Equal(new[] { "cake" }, host.KeepsakesTaken);
        var kept = Pixels(Path.Combine(_dir, "2027-01-04 10-31-07 cake.png"));
        var shot = Path.Combine(_dir, "shot.png");
        host.HideOverlay = true;
        // Saved without another step, so it shows the same frame as the keepsake.
        host.SaveScreenshot(shot);
        Assert.Equal(Pixels(shot), kept);
        host.HideOverlay = false;
        host.SaveScreenshot(shot);
        Assert.NotEqual(Pixels(shot), kept); // the button is on screen
        host.Step();
        Assert.Empty(host.KeepsakesTaken);
    }

    [Fact]
    public void The_shelf_lists_only_keepsakes_newest_first_and_reads_a_picture_scaled_to_its_box_only_when_asked()
    {
        Directory.CreateDirectory(_dir);
        var writer = new KeepsakeWriter();
        using var _ = new LogCapture();
        for (int day = 1; day <= 3; day++)
            writer.Write(new KeepsakePicture(_dir, "cake", new DateTime(2027, 1, day, 9, 0, 0), 1, 400, 200, new byte[400 * 200 * 4]));
        File.WriteAllText(Path.Combine(_dir, "holiday.png"), "a parent's own picture");
        // Its date is later than the others', so it would head the list if the shelf took it for a
        // keepsake.
        File.WriteAllText(Path.Combine(_dir, ".2027-01-05 09-00-00 cake.0123.tmp"), "half written");
        var keepsakes = new Keepsakes { Folder = _dir };
        var jobs = new List<Action>();
        // Reads are queued here and run by hand, so the test can look at the shelf before and
        // after each job without threads or waiting.
        keepsakes.Reader = jobs.Add;
        var shelf = new KeepsakeShelf(keepsakes);

        shelf.Refresh();
        // Null means not listed yet, which is different from an empty list.
        Assert.Null(shelf.Files);
        jobs[0]();
        Assert.Equal(new[] { "2027-01-03 09-00-00 cake.png", "2027-01-02 09-00-00 cake.png", "2027-01-01 09-00-00 cake.png" },
            shelf.Files!.Select(Path.GetFileName));

        var photo = shelf.Photo(1, 100, 100)!;
        Assert.False(photo.IsDone);
        Assert.Null(photo.Texture());
        jobs[1]();
        Assert.True(photo.IsDone);
        var tex = photo.Texture()!;
        // 400 by 200 is fitted into the 100 by 100 box at a quarter of its size, keeping its
        // shape.
        Assert.Equal((100, 50), (tex.Width, tex.Height));
        // Asking again for the same place and box returns the photo already held; an index past
        // the last file gives null.
        Assert.Same(photo, shelf.Photo(1, 100, 100));
        Assert.Null(shelf.Photo(3, 100, 100));
        shelf.Photo(0, 100, 100);
        // Photo 0 counts as held although its read job has not run.
        Assert.Equal(2, shelf.Held);
        // The argument is an index, not a count: photo 0 stays and photo 1 is let go.
        shelf.KeepOnly(0);
        Assert.Equal(1, shelf.Held);
    }

    [Fact]
    public void A_picture_that_is_not_one_is_a_failed_read_said_once_not_a_crash()
    {
        Directory.CreateDirectory(_dir);
        // The name is a proper keepsake name, so the failure comes from the content.
        var path = Path.Combine(_dir, "2027-01-01 09-00-00 cake.png");
        File.WriteAllText(path, "not a png");
        using var log = new LogCapture();
        var photo = new KeepsakePhoto(path, 100, 100);
        photo.Read();
        Assert.True(photo.Failed);
        Assert.Null(photo.Texture());
        // Counted after Texture was called as well, so asking a failed photo for its texture adds
        // no second warning.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }
}
