/*
 * Checks the command line from arguments to launch plan: OptionTable.Parse reads the options,
 * Program.Prepare turns them into frames, seed and screenshot paths, and Program.Run reports a bad
 * line by message and exit code. The tests that go through Program pass an empty environment and
 * no settings file, so the arguments decide the outcome. Parse also accepts a table of options,
 * which lets a test add game options without changing the real table.
 */
using System.Collections;
using Confetti;

namespace Confetti.AppTests;

public class OptionTableTests
{
    private static readonly IDictionary NoEnvironment = new Hashtable();

    [Fact]
    public void Good_options_land_where_start_up_reads_them()
    {
        // Values come both as the next argument (--frames 90) and after an equals sign
        // (--seed=-7). The Store setting has no --set directly before it: a bare Section:Key=Value
        // argument is read as a setting too.
        var o = OptionTable.Parse(new[]
        {
            "--fullscreen", "--window", "800x600", "--mute", "--seed=-7", "--headless", "--frames", "90",
            "--screenshot", "out/shot.png", "--screenshot-at", "30", "--screenshot-at=60",
            "--set", "Engine:MaxFrameDelta=0.05", "Store:GamePageUrl=https://example.org/a=b",
        });

        Assert.True(o.Fullscreen);
        Assert.True(o.Mute);
        Assert.True(o.Headless);
        Assert.Equal((800, 600), o.Window);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(90, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal(new[] { 30, 60 }, o.ScreenshotAt);
        // The value keeps everything after the first '=', so links with query strings survive.
        Assert.Equal(new KeyValuePair<string, string>[] { new("Engine:MaxFrameDelta", "0.05"), new("Store:GamePageUrl", "https://example.org/a=b") },
            o.SettingOverrides);
    }

    [Fact]
    public void No_options_means_defaults()
    {
        var o = OptionTable.Parse(Array.Empty<string>());
        Assert.False(o.Help || o.Fullscreen || o.Mute || o.Headless);
        // Null means "not given", which start-up can tell apart from a number that was typed;
        // headless runs fill in their own frame count and seed later.
        Assert.Null(o.Window);
        Assert.Null(o.Frames);
        Assert.Null(o.Seed);
        Assert.Empty(o.SettingOverrides);
    }

    /// <summary>
    /// Each row holds the arguments and the exact message expected after "Confetti: ". Option names
    /// are case-sensitive, so --Mute is unknown. 99999999999 is all digits but too large for a
    /// seed, and with --frames 20 the last frame is 20, so 21 is refused.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { new[] { "--window", "banana" }, "option --window: 'banana' is not a window size like 1280x720 (1 to 16384 pixels a side)" },
        { new[] { "--window", "0x720" }, "option --window: '0x720' is not a window size like 1280x720 (1 to 16384 pixels a side)" },
        { new[] { "--window=1280x" }, "option --window: '1280x' is not a window size like 1280x720 (1 to 16384 pixels a side)" },
        { new[] { "--frames", "-5" }, "option --frames: '-5' is not a whole number above 0" },
        { new[] { "--frames", "0" }, "option --frames: '0' is not a whole number above 0" },
        { new[] { "--seed", "x" }, "option --seed: 'x' is not a whole number" },
        { new[] { "--seed", "99999999999" }, "option --seed: '99999999999' is not a whole number" },
        { new[] { "--frames" }, "option --frames needs a value (N)" },
        { new[] { "--banana" }, "unknown option '--banana' (see --help)" },
        { new[] { "--Mute" }, "unknown option '--Mute' (see --help)" },
        { new[] { "--mute=yes" }, "option --mute takes no value" },
        { new[] { "--seed", "1", "--seed", "2" }, "option --seed is given more than once" },
        { new[] { "party" }, "unexpected argument 'party' (options start with --, settings are Section:Key=Value; see --help)" },
        { new[] { "--set", "=5" }, "option --set: '=5' is not a setting like Section:Key=Value" },
        { new[] { "--set", "Engine:=5" }, "option --set: 'Engine:=5' is not a setting like Section:Key=Value" },
        { new[] { ":Key=5" }, "':Key=5' is not a setting like Section:Key=Value" },
        { new[] { "--screenshot-at", "10" }, "option --screenshot-at needs --screenshot PATH to know where to save" },
        { new[] { "--screenshot", "a.png", "--frames", "20", "--screenshot-at", "21" }, "option --screenshot-at 21 comes after the last frame (--frames 20)" },
        { new[] { "--screenshot", "shots/" }, "option --screenshot: 'shots/' is not a file path" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_stops_with_one_line_naming_the_option_and_exit_code_2(string[] args, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = Confetti.Program.Run(args, NoEnvironment, settingsFile: null, stdout, stderr);

        Assert.Equal(2, code);
        // The whole of the error output is compared, so a second line or a stack trace would fail
        // the test as surely as a wrong message.
        Assert.Equal($"Confetti: {message}{Environment.NewLine}", stderr.ToString());
        Assert.Equal("", stdout.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_the_headless_default()
    {
        var stdout = new StringWriter();
        int code = Confetti.Program.Run(new[] { "--help" }, NoEnvironment, null, stdout, new StringWriter());

        Assert.Equal(0, code);
        string help = stdout.ToString();
        // Walks the real table, so an option that is added there but missing from the help text
        // fails here.
        foreach (var row in OptionTable.All) Assert.Contains(row.Name, help);
        Assert.Contains($"headless default {LaunchOptions.DefaultHeadlessFrames}", help);
    }

    [Fact]
    public void A_bad_value_is_reported_even_when_help_was_asked_for()
    {
        // Options are read in order and the first bad one stops start-up: nothing half-done.
        Assert.Equal(2, Confetti.Program.Run(new[] { "--help", "--frames", "nope" }, NoEnvironment, null, new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void Game_options_are_one_line_each_and_arrive_as_settings()
    {
        // Concat and ToArray build a new array, so OptionTable.All stays as it was; the last
        // assertion relies on that.
        var table = OptionTable.All.Concat(new[]
        {
            OptionTable.GameFlag("--confetti-rain", "Test:Rain", "true", "confetti falls all the time"),
            OptionTable.GameValue("--candles", "N", "Test:Candles", "candles on the cake", v => OptionValue.IntIn(v, 1, 9)),
        }).ToArray();

        var o = OptionTable.Parse(new[] { "--candles", "7", "--confetti-rain", "--set", "Test:Candles=8" }, table);
        // Game options and --set pairs share one list in the order typed. Test:Candles is in it
        // twice, 7 and then 8: parsing keeps both and does not choose between them.
        Assert.Equal(new KeyValuePair<string, string>[] { new("Test:Candles", "7"), new("Test:Rain", "true"), new("Test:Candles", "8") }, o.SettingOverrides);

        var ex = Assert.Throws<StartupException>(() => OptionTable.Parse(new[] { "--candles", "10" }, table));
        // The option's name comes from the table row, and the rest of the message from the row's
        // own check, here IntIn with its limits 1 and 9.
        Assert.Equal("option --candles: '10' is not a whole number from 1 to 9", ex.Message);
        Assert.Contains("--candles N", OptionTable.HelpText(table));
        Assert.Throws<StartupException>(() => OptionTable.Parse(new[] { "--candles", "2" })); // not in the real table
    }

    /// <summary>
    /// The number goes before the last extension only, so menu.final.png keeps its inner dot and
    /// becomes menu.final-7.png. Without an extension it goes at the end.
    /// </summary>
    [Theory]
    [InlineData("shot.png", 120, "shot-120.png")]
    [InlineData("out/menu.final.png", 7, "out/menu.final-7.png")]
    [InlineData("noextension", 3, "noextension-3")]
    public void Several_screenshot_frames_number_the_file(string path, long frame, string expected) =>
        Assert.Equal(expected, Confetti.Program.NumberedPath(path, frame));

    [Fact]
    public void Screenshot_frames_are_planned_as_asked()
    {
        // A single frame keeps the path exactly as typed; numbers are added only when there are
        // several files to tell apart.
        var one = Confetti.Program.Prepare(new[] { "--headless", "--screenshot", "a.png", "--screenshot-at", "5" }, NoEnvironment, null);
        Assert.Equal(new Dictionary<long, string> { [5] = "a.png" }, one.ScreenshotsAt);
        Assert.Null(one.ScreenshotAtEnd);

        // Frame 9 is asked for twice but planned once. Two different frames remain, so both files
        // are numbered.
        var many = Confetti.Program.Prepare(new[] { "--headless", "--screenshot", "a.png", "--screenshot-at", "9", "--screenshot-at", "3", "--screenshot-at", "9" }, NoEnvironment, null);
        Assert.Equal(new Dictionary<long, string> { [3] = "a-3.png", [9] = "a-9.png" }, many.ScreenshotsAt);

        // Without --screenshot-at the picture is taken when the run ends, and ScreenshotsAt is
        // empty rather than null.
        var last = Confetti.Program.Prepare(new[] { "--screenshot", "a.png" }, NoEnvironment, null);
        Assert.Empty(last.ScreenshotsAt);
        Assert.Equal("a.png", last.ScreenshotAtEnd);
    }

    [Fact]
    public void Headless_without_frames_stops_after_the_default_and_repeats_its_seed()
    {
        var plan = Confetti.Program.Prepare(new[] { "--headless" }, NoEnvironment, null);
        Assert.Equal(LaunchOptions.DefaultHeadlessFrames, plan.Frames);
        // No --seed was typed, yet the plan holds 0, so one headless run plays like the next.
        Assert.Equal(0, plan.Seed);

        var windowed = Confetti.Program.Prepare(Array.Empty<string>(), NoEnvironment, null);
        // A windowed run gets no frame limit unless --frames sets one.
        Assert.Null(windowed.Frames);
    }
}
