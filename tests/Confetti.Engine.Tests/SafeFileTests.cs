/*
 * Creates named pipes, folders and plain files in a temporary folder, then checks that SafeFile
 * refuses whatever is not a plain file, and that the pictures folder lookup and the asset source
 * do not hang on a pipe. A pipe with no writer blocks an ordinary open, so calls that could block
 * go through Soon, which turns a hang into a failed assertion. Fifo makes the pipes through libc,
 * so the cases that need one are left out on Windows. The test class owns its folder and deletes
 * it in Dispose.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Confetti.Engine.Tests;

/// <summary>Nothing the game opens may be a pipe, a device or a folder: each is refused at once, and a plain file works as ever.</summary>
public class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("confetti-safefile-").FullName;

    public void Dispose()
    {
        // An IOException here is swallowed so that leftovers in the temporary folder cannot fail a
        // test whose assertions have passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    /// <summary>A named pipe nobody writes to: opening it the ordinary way waits forever.</summary>
    internal static string Fifo(string dir, string name = "pipe")
    {
        var path = Path.Combine(dir, name);
        // mkfifo returns 0 on success. Asserting it here stops the test at the cause, for instance
        // when the name is already taken, before a later check misleads.
        Assert.Equal(0, MkFifo(path, 0x1B6));
        return path;
    }

    /// <summary>Runs <paramref name="action"/> and fails, rather than hangs, when it blocks.</summary>
    internal static T Soon<T>(Func<T> action, string what)
    {
        // The action runs on another thread because a blocked open cannot be interrupted from its
        // own. After a timeout that thread stays blocked, but the test moves on. An action that
        // throws makes Wait throw an AggregateException, so callers expecting a failure put
        // Record.Exception inside the action.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(5)), $"{what} blocked");
        return task.Result;
    }

    public static TheoryData<string> NotFiles()
    {
        var data = new TheoryData<string> { "folder" };
        if (!OperatingSystem.IsWindows()) { data.Add("pipe"); data.Add("/dev/null"); data.Add("/dev/zero"); }
        return data;
    }

    /// <summary>
    /// Creates the thing only when the test runs, since the rows hold plain words. Device rows are
    /// absolute paths already and come back unchanged.
    /// </summary>
    private string Make(string what) => what switch
    {
        "folder" => Directory.CreateDirectory(Path.Combine(_dir, "folder")).FullName,
        "pipe" => Fifo(_dir),
        _ => what,
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void A_pipe_a_device_or_a_folder_is_refused_at_once_for_reading_and_writing(string what)
    {
        var path = Make(what);
        var kind = what switch { "folder" => "is a folder", "pipe" => "is a named pipe", _ => "is a device" };

        Assert.StartsWith(kind, SafeFile.Check(path));
        var read = Soon(() => Record.Exception(() => SafeFile.ReadAllBytes(path)), "reading");
        Assert.IsAssignableFrom<IOException>(read);
        // These three modes accept a path that already exists, so the refusal has to come from
        // what the path is. CreateNew would fail on it anyway and prove nothing.
        foreach (var mode in new[] { FileMode.Append, FileMode.Create, FileMode.OpenOrCreate })
        {
            var write = Soon(() => Record.Exception(() => SafeFile.Open(path, mode, FileAccess.Write).Dispose()), $"opening for {mode}");
            // UnauthorizedAccessException does not derive from IOException, so both are named. An
            // open that succeeded leaves null here and fails the check.
            Assert.True(write is IOException or UnauthorizedAccessException, $"{mode}: {write}");
        }
        if (what == "pipe") Assert.Equal(SafeFile.Kind.Pipe, SafeFile.KindOf(path));
    }

    [Fact]
    public void A_plain_file_is_read_written_appended_and_created_as_usual()
    {
        var path = Path.Combine(_dir, "plain.txt");
        // A missing path passes the check, since otherwise no new file could be created; only
        // reading it fails.
        Assert.Null(SafeFile.Check(path));
        Assert.Equal(SafeFile.Kind.Missing, SafeFile.KindOf(path));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(path));

        using (var s = SafeFile.Open(path, FileMode.CreateNew, FileAccess.Write)) s.Write("one\n"u8);
        Assert.ThrowsAny<IOException>(() => SafeFile.Open(path, FileMode.CreateNew, FileAccess.Write));
        using (var s = SafeFile.Open(path, FileMode.Append, FileAccess.Write)) s.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path)));
        Assert.Equal(SafeFile.Kind.Regular, SafeFile.KindOf(path));

        // Create has to empty the file first: three bytes written over the eight of "one\ntwo\n"
        // would otherwise leave the old tail behind.
        using (var s = SafeFile.Open(path, FileMode.Create, FileAccess.Write)) s.Write("new"u8);
        Assert.Equal("new", File.ReadAllText(path));
        // The file holds three bytes, one over the limit of two.
        Assert.Throws<IOException>(() => SafeFile.ReadAllBytes(path, maxBytes: 2));
    }

    [Fact]
    public void The_pictures_folder_lookup_does_not_hang_on_a_pipe_in_place_of_user_dirs()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return; // user-dirs.dirs is read on Linux only
        var config = Directory.CreateDirectory(Path.Combine(_dir, "config")).FullName;
        Fifo(config, "user-dirs.dirs");
        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even when the lookup fails.
        var (oldConfig, oldPictures) = (Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"), Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"));
        try
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
            // Null removes the variable, so it cannot answer the lookup before the pipe is met.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", null);
            var pictures = Soon(UserFolders.Pictures, "looking up the pictures folder");
            Assert.EndsWith("Pictures", pictures);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", oldConfig);
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", oldPictures);
        }
    }

    [Fact]
    public void A_pipe_in_the_assets_is_no_art_and_holds_nothing_up()
    {
        if (OperatingSystem.IsWindows()) return;
        // CreateDirectory returns the innermost folder, Menu; its parent is the root that the
        // source needs.
        var assets = Directory.CreateDirectory(Path.Combine(_dir, "assets", "Menu")).Parent!.FullName;
        Fifo(Path.Combine(assets, "Menu"), "Background.svg");
        File.WriteAllText(Path.Combine(assets, "Menu", "Star.svg"), "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'/>");
        var source = new FileResourceSource(assets);

        // ReadAhead is wrapped to return true only because Soon needs a function with a result.
        Soon(() => { source.ReadAhead(".svg"); return true; }, "reading the assets ahead");
        Assert.False(Soon(() => source.TryRead("Menu/Background.svg", out _), "reading the pipe"));
        // The star lies beside the pipe, so reading it shows that one bad entry does not spoil its
        // neighbours.
        Assert.True(source.TryRead("Menu/Star.svg", out var star));
        Assert.NotEmpty(star);
    }
}
