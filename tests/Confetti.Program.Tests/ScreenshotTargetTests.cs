using System.Collections;
using System.Runtime.InteropServices;
using Confetti;

namespace Confetti.AppTests;

/// <summary>A screenshot that cannot be saved is said before anything opens, in one line, with exit 2.</summary>
public class ScreenshotTargetTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("confetti-shot-");

    public void Dispose() => _dir.Delete(recursive: true);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    public static TheoryData<string, string> Targets()
    {
        var data = new TheoryData<string, string>
        {
            { "missing folder", "is missing (it is not made for you)" },
            { "a folder", "is a folder, not a file" },
            { "read-only folder", "cannot be written" },
        };
        if (!OperatingSystem.IsWindows())
        {
            data.Add("a pipe", "is a named pipe, not a file");
            data.Add("/dev/null", "is a device, not a file");
        }
        return data;
    }

    private string Make(string what, string name = "shot.png")
    {
        switch (what)
        {
            case "missing folder": return Path.Combine(_dir.FullName, "typo", name);
            case "a folder": return _dir.CreateSubdirectory(name).FullName;
            case "a pipe":
                var pipe = Path.Combine(_dir.FullName, name);
                Assert.Equal(0, MkFifo(pipe, 0x1B6));
                return pipe;
            case "read-only folder":
                // A folder on a read-only mount is the one no one, root included, can write to.
                return OperatingSystem.IsLinux() ? "/proc/" + name : Path.Combine("/", name);
            default: return what;
        }
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task A_screenshot_that_cannot_be_saved_is_one_line_and_exit_2_before_anything_starts(string what, string says)
    {
        string path = Make(what);
        var stderr = new StringWriter();
        var run = Task.Run(() => Confetti.Program.Run(new[] { "--headless", "--frames", "2", "--screenshot", path }, new Hashtable(),
            Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), new StringWriter(), stderr));
        int code = await run.WaitAsync(TimeSpan.FromSeconds(60)); // a pipe opened the usual way would never answer

        Assert.Equal(2, code);
        var line = stderr.ToString().TrimEnd();
        Assert.StartsWith("Confetti: option --screenshot: ", line);
        Assert.Contains(says, line);
        Assert.DoesNotContain('\n', line);
        if (what == "missing folder") Assert.False(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.Empty(Directory.GetFiles(_dir.FullName, ".confetti-*"));
    }

    [Fact]
    public void An_existing_screenshot_is_replaced_and_a_new_one_made_in_a_folder_that_exists()
    {
        var old = Path.Combine(_dir.FullName, "old.png");
        File.WriteAllText(old, "not yet a picture");
        var made = Path.Combine(_dir.FullName, "new.png");
        foreach (var path in new[] { old, made })
        {
            int code = Confetti.Program.Run(new[] { "--headless", "--frames", "2", "--window", "64x36", "--screenshot", path }, new Hashtable(),
                Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), new StringWriter(), new StringWriter());
            Assert.Equal(0, code);
            Assert.Equal((64, 36), (Confetti.Engine.Texture2D.DecodePng(File.ReadAllBytes(path)).Width, 36));
        }
        Assert.Equal(new[] { "new.png", "old.png" }, Directory.GetFiles(_dir.FullName).Select(Path.GetFileName).Order());
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task A_recording_of_the_sound_that_cannot_be_written_is_one_line_and_exit_2_before_anything_starts(string what, string says)
    {
        string path = Make(what, "party.wav");
        var stderr = new StringWriter();
        var run = Task.Run(() => Confetti.Program.Run(new[] { "--headless", "--frames", "2", "--record-audio", path }, new Hashtable(),
            Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), new StringWriter(), stderr));
        int code = await run.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal(2, code);
        var line = stderr.ToString().TrimEnd();
        Assert.StartsWith("Confetti: option --record-audio: ", line);
        Assert.Contains(says, line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void A_headless_run_records_its_sound_in_game_time_replacing_an_old_file()
    {
        var path = Path.Combine(_dir.FullName, "party.wav");
        File.WriteAllText(path, "an old recording, far longer than the new one will be: " + new string('x', 400_000));
        int code = Confetti.Program.Run(new[] { "--headless", "--frames", "30", "--window", "64x36", "--record-audio", path }, new Hashtable(),
            Path.Combine(AppContext.BaseDirectory, AppSettings.FileName), new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        var clip = Confetti.Engine.WavReader.Read(File.ReadAllBytes(path), path);
        Assert.Equal((2, 44100), (clip.Channels, clip.SampleRate));
        // 30 frames of 1/60 s: half a second of the menu's music.
        Assert.Equal(0.5, clip.Length, 2);
        Assert.Contains(clip.Samples, v => v != 0);
    }
}

/// <summary>The settings file is read only when it is a plain file.</summary>
public class SettingsFileKindTests
{
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task A_pipe_or_a_folder_in_place_of_the_settings_file_is_one_line_and_exit_2(string what)
    {
        if (OperatingSystem.IsWindows() && what == "pipe") return;
        var dir = Directory.CreateTempSubdirectory("confetti-settings-kind-");
        try
        {
            var file = Path.Combine(dir.FullName, AppSettings.FileName);
            if (what == "pipe") Assert.Equal(0, MkFifo(file, 0x1B6));
            else Directory.CreateDirectory(file);
            var stderr = new StringWriter();
            int code = await Task.Run(() => Confetti.Program.Run(new[] { "--headless", "--frames", "1" }, new Hashtable(), file, new StringWriter(), stderr))
                .WaitAsync(TimeSpan.FromSeconds(60));
            Assert.Equal(2, code);
            Assert.StartsWith($"Confetti: the settings file '{file}' could not be read: ", stderr.ToString());
            Assert.Contains(what == "pipe" ? "named pipe" : "folder", stderr.ToString());
        }
        finally { dir.Delete(recursive: true); }
    }
}
