/*
 * Checks how settings are layered and where files are looked for, using real files in temporary
 * folders. The first tests call AppSettings.Load directly, with a program file written by the
 * constructor and a user file each test puts in place itself. Another starts the game as a child
 * process, to prove that it finds the user file on its own and that the values reach the picture
 * it draws. The closing class builds small folder layouts and asks ProgramFiles which one holds
 * the game's files.
 */
using System.Collections;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Confetti;
using Confetti.Engine;

namespace Confetti.AppTests;

/// <summary>
/// A parent's own settings.json, read over the program's appsettings.json and under the environment and the
/// command line, and refused in one line (exit 2) when it cannot be read as settings.
/// </summary>
public class UserSettingsTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so no case sees another's files.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("confetti-user-settings-");
    private string ProgramFile => Path.Combine(_dir.FullName, AppSettings.FileName);
    /// <summary>
    /// Kept in a subfolder, apart from the program's file.
    /// </summary>
    private string UserFile => Path.Combine(_dir.FullName, "config", AppSettings.UserFileName);

    public UserSettingsTests()
    {
        // The lowest layer, with values that differ from those the tests lay over it, so a result
        // shows which layer it came from.
        File.WriteAllText(ProgramFile, """{ "Window": { "Width": 1000, "Height": 500 }, "Parents": { "HideQuit": false } }""");
        Directory.CreateDirectory(Path.GetDirectoryName(UserFile)!);
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failed one.
        try { _dir.Delete(recursive: true); } catch (IOException) { }
    }

    private Settings Load(IDictionary env, params (string, string)[] cli) =>
        AppSettings.Load(ProgramFile, env, cli.Select(c => new KeyValuePair<string, string>(c.Item1, c.Item2)), UserFile);

    [Fact]
    public void The_user_file_sits_over_the_program_s_file_and_under_the_environment_and_the_command_line()
    {
        // Width goes 1000, 900, 800 and height 500, 450, 400 as the layers are added; HideQuit is
        // set by the two files alone.
        File.WriteAllText(UserFile, """{ "Parents": { "HideQuit": true }, "Window": { "Width": 900, "Height": 450 } }""");
        var env = new Hashtable { ["CONFETTI_Window__Height"] = "400" };

        var s = Load(env, ("Window:Width", "800"));

        Assert.True(s.GetBool("Parents:HideQuit", false));   // the user file beats the program's
        Assert.Equal(400, s.GetInt("Window:Height", 0));      // the environment beats the user file
        Assert.Equal(800, s.GetInt("Window:Width", 0));       // the command line beats them all
        // A user file that does not exist is no error: the program's 1000 stands.
        Assert.Equal(1000, AppSettings.Load(ProgramFile, new Hashtable(), [], Path.Combine(_dir.FullName, "none.json")).GetInt("Window:Width", 0));
    }

    /// <summary>
    /// Makes a named pipe in the file system through the C library, and returns 0 on success.
    /// Windows has no such call, so the pipe case returns early there.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    public static TheoryData<string, string> BadFiles => new()
    {
        // what is in the user file's place, what the line says
        { "not json", "could not be read: " },
        { "empty", "could not be read: " },
        { "folder", "could not be read: " },
        { "pipe", "could not be read: " },
        { "bad value", "expected true or false" },
        { "unknown key", "is not known; did you mean 'Parents:HideQuit'?" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public async Task A_user_file_that_cannot_be_used_is_one_line_naming_it(string what, string says)
    {
        if (what == "pipe" && OperatingSystem.IsWindows()) return;
        switch (what)
        {
            case "not json": File.WriteAllText(UserFile, "{ \"Parents\": "); break;
            case "empty": File.WriteAllText(UserFile, ""); break;
            // A folder stands where the file should be, so the path exists but cannot be read as a
            // file.
            case "folder": Directory.CreateDirectory(UserFile); break;
            // The mode is octal 666, read and write for all before the umask. Nothing ever writes
            // to the pipe, so a plain open for reading would block; the time limit below turns
            // that into a failure.
            case "pipe": Assert.Equal(0, MkFifo(UserFile, 0x1B6)); break;
            case "bad value": File.WriteAllText(UserFile, """{ "Parents": { "HideQuit": "please" } }"""); break;
            case "unknown key": File.WriteAllText(UserFile, """{ "Parents": { "HideQiut": true } }"""); break;
        }

        // A pipe must be refused at once, never waited on.
        var ex = await Assert.ThrowsAsync<StartupException>(() => Task.Run(() => Load(new Hashtable())).WaitAsync(TimeSpan.FromSeconds(30)));

        Assert.Contains(UserFile, ex.Message);
        Assert.Contains(says, ex.Message);
        // The parser's own message may be part of the text, so the single line is checked here.
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>The game as a player starts it, finding the file in its user settings folder ($XDG_CONFIG_HOME on Linux).</summary>
    private (int Code, string Err) RunGame(string shot, params (string, string)[] env)
    {
        // Takes the dotnet host named by the variable if it is set and not empty, then the program
        // running the tests, then dotnet from the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Confetti.dll"), "--headless", "--frames", "1", "--screenshot", shot,
                     "--set", "Cache:Enabled=false" })
            psi.ArgumentList.Add(a);
        // Points the child at a folder inside the temporary one, so the settings of whoever runs
        // the tests are not read.
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(_dir.FullName, "xdg");
        // Applied last, so a caller's variable wins over the one set above.
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would block the child and the
        // wait below would run out.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish");
        return (p.ExitCode, err.Result.TrimEnd());
    }

    [Fact]
    public void The_game_reads_the_file_from_the_user_s_settings_folder_and_stops_in_one_line_on_a_bad_one()
    {
        // The folder variable used here is the Linux one, so the test does nothing elsewhere.
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(_dir.FullName, "xdg", "confetti", AppSettings.UserFileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, """{ "Window": { "Width": 320, "Height": 200 } }""");
        var shot = Path.Combine(_dir.FullName, "shot.png");

        // The file asks for 320 by 200 and the environment changes the height alone, so a 320 by
        // 240 picture proves that both layers were read.
        var (code, err) = RunGame(shot, ("CONFETTI_Window__Height", "240"));
        Assert.True(code == 0, err);
        var png = File.ReadAllBytes(shot);
        // A PNG starts with an 8-byte signature, then a 4-byte length and the 4-byte name of the
        // header chunk, so the width is at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal((320, 240), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)),
            System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));

        // The JSON is cut off in the middle, and the same start must now end with code 2.
        File.WriteAllText(file, "{ \"Window\": { \"Width\": ");
        (code, err) = RunGame(shot);
        Assert.Equal(2, code);
        Assert.StartsWith($"Confetti: the settings file '{file}' could not be read: ", err);
        Assert.DoesNotContain('\n', err);
    }
}

/// <summary>The game's own files inside a macOS bundle are in Contents/Resources; anywhere else, beside the program.</summary>
public class ProgramFilesTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("confetti-bundle-");

    public void Dispose() => _dir.Delete(recursive: true);

    [Theory]
    [InlineData("Confetti.app/Contents/MacOS", "appsettings.json", "Confetti.app/Contents/Resources")]
    [InlineData("Confetti.app/Contents/MacOS", "assets", "Confetti.app/Contents/Resources")]
    [InlineData("Confetti.app/Contents/MacOS", null, "Confetti.app/Contents/MacOS")]      // an empty Resources: beside the program
    [InlineData("Confetti/Contents/MacOS", "appsettings.json", "Confetti/Contents/MacOS")] // not a bundle
    [InlineData("games/confetti", "appsettings.json", "games/confetti")]
    public void The_program_s_files_are_found_where_its_layout_keeps_them(string program, string? inResources, string expected)
    {
        var programFolder = Directory.CreateDirectory(Path.Combine(_dir.FullName, program)).FullName;
        // Made next to the program folder in every case, so a Resources folder that merely exists
        // must not be enough: the .app layout and its contents have to decide.
        var resources = Directory.CreateDirectory(Path.Combine(programFolder, "..", "Resources")).FullName;
        // The name "assets" stands for a folder and any other name for a file; null leaves
        // Resources empty.
        if (inResources == "assets") Directory.CreateDirectory(Path.Combine(resources, "assets"));
        else if (inResources is not null) File.WriteAllText(Path.Combine(resources, inResources), "{}");

        // As AppContext.BaseDirectory gives it, with a separator at the end.
        var found = ProgramFiles.Folder(programFolder + Path.DirectorySeparatorChar);
        // Both sides are made full paths without a closing separator, so only the folder itself is
        // compared.
        Assert.Equal(Path.GetFullPath(Path.Combine(_dir.FullName, expected)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(found)));
    }
}
