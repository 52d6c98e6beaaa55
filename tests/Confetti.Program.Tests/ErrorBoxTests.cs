using System.Collections;
using Confetti;
using Confetti.Desktop;

namespace Confetti.AppTests;

/// <summary>
/// The box a refused or failed start shows where nobody reads standard error: only the windowed game on
/// Windows with no standard error, only after a failure, and saying the line the program printed.
/// </summary>
public class ErrorBoxTests
{
    private const string Refusal = "Confetti: setting 'Window:Widht' (from the command line) is not known; did you mean 'Window:Width'?";

    public static TheoryData<string, bool, bool, int, string?, string?> Cases => new()
    {
        // args, on Windows, stderr goes nowhere, exit code, first line printed, the box's text (null: no box)
        { "", true, true, 2, Refusal, Refusal },                                   // started from the Start menu
        { "--fullscreen --mute", true, true, 2, Refusal, Refusal },
        { "", true, false, 2, Refusal, null },                                     // a console, a redirect, a test's log
        { "--headless", true, true, 2, Refusal, null },                             // never for a run without a window
        { "--headless --frames nope", true, true, 2, "Confetti: option --frames: 'nope' is not a whole number", null },
        { "--frames nope", true, true, 2, "Confetti: option --frames: 'nope' is not a whole number", "Confetti: option --frames: 'nope' is not a whole number" },
        { "", false, true, 2, Refusal, null },                                     // macOS and Linux have their logs
        { "", true, true, 0, null, null },                                         // a party that ended well
        { "", true, true, 0, "Confetti: a line on a good run", null },
        { "", true, true, 1, null, null },                                         // nothing printed: nothing to say
        { "", true, true, 1, "  ", null },
        // A fatal error prints the exception whole; the box says its first line.
        { "", true, true, 1, "Confetti: the window stopped with an error: System.InvalidOperationException: no context\r\n   at Confetti.Desktop.DesktopHost.Draw()",
            "Confetti: the window stopped with an error: System.InvalidOperationException: no context" },
        { "", true, true, 1, "Confetti: the first scene could not be built: System.IO.IOException: disk\n   at X", "Confetti: the first scene could not be built: System.IO.IOException: disk" },
        { "", true, false, 1, "Confetti: the first scene could not be built: System.IO.IOException: disk\n   at X", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_is_shown_only_for_a_windowed_failure_on_Windows_that_nobody_would_otherwise_see(
        string args, bool windows, bool nowhere, int code, string? printed, string? expected)
    {
        var argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, ErrorBox.Text(windows, ErrorBox.Headless(argv), nowhere, code, printed));
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        // what is wrong, the settings file's text (or none), how the line starts
        { "a settings file that is not JSON", "{ \"Window\": ", "Confetti: the settings file '" },
        { "a setting of the wrong kind", """{ "Window": { "Fullscreen": "please" } }""", "Confetti: setting 'Window:Fullscreen' " },
        { "an unknown setting", "{}", "Confetti: setting 'Window:Widht' (from the command line) is not known" },
        { "missing art", "{}", "Confetti: the asset folder '" },
        { "a screenshot in a missing folder", "{}", "Confetti: option --screenshot: the folder '" },
        { "an unknown option", "{}", "Confetti: unknown option '--colour'" },
        { "no display", "{}", "Confetti: no display to open a window on" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_of_the_windowed_game_exits_2_with_its_one_line_and_the_box_says_that_line(string what, string json, string starts)
    {
        if (what == "no display" && (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())) return; // only a Unix desktop names its display
        using var folder = new SettingsFolder(json);
        var args = what switch
        {
            "an unknown setting" => new[] { "--set", "Window:Widht=800" },
            "missing art" => new[] { "--set", $"{AssetFolder.SettingKey}={Path.Combine(folder.Dir, "no-art")}" },
            "a screenshot in a missing folder" => new[] { "--screenshot", Path.Combine(folder.Dir, "no-folder", "shot.png") },
            "an unknown option" => new[] { "--colour" },
            _ => Array.Empty<string>(),
        };
        var stderr = new StringWriter();
        var kept = new FirstLineKept(stderr);

        // No display is named, so nothing here opens a window.
        int code = Confetti.Program.Run(args, new Hashtable(), folder.File, new StringWriter(), kept);

        string line = stderr.ToString().TrimEnd();
        Assert.Equal(2, code);
        Assert.StartsWith(starts, line);
        Assert.DoesNotContain('\n', line);
        Assert.Equal(line, kept.First);
        Assert.Equal(line, ErrorBox.Text(windows: true, ErrorBox.Headless(args), standardErrorGoesNowhere: true, code, kept.First));
        Assert.Null(ErrorBox.Text(windows: true, ErrorBox.Headless(args), standardErrorGoesNowhere: false, code, kept.First));
        Assert.Null(ErrorBox.Text(windows: true, ErrorBox.Headless([.. args, "--headless"]), standardErrorGoesNowhere: true, code, kept.First));
    }

    [Fact]
    public void The_kept_line_is_the_first_one_written_and_everything_still_reaches_standard_error()
    {
        var stderr = new StringWriter();
        var kept = new FirstLineKept(stderr);
        kept.Write("[confetti] ");
        kept.Write('x');
        kept.WriteLine();
        kept.WriteLine("Confetti: the first scene could not be built: boom");
        kept.WriteLine("Confetti: the autoplayer got stuck (see the last line above).");

        Assert.Equal("Confetti: the first scene could not be built: boom", kept.First);
        Assert.Equal($"[confetti] x{Environment.NewLine}Confetti: the first scene could not be built: boom{Environment.NewLine}" +
                     $"Confetti: the autoplayer got stuck (see the last line above).{Environment.NewLine}", stderr.ToString());
    }
}
