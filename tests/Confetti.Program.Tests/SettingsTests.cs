using System.Collections;
using Confetti;
using Confetti.Engine;

namespace Confetti.AppTests;

/// <summary>A folder of its own with an appsettings.json in it.</summary>
public sealed class SettingsFolder : IDisposable
{
    public SettingsFolder(string? json)
    {
        Dir = Directory.CreateTempSubdirectory("confetti-settings-").FullName;
        File = Path.Combine(Dir, AppSettings.FileName);
        if (json is not null) System.IO.File.WriteAllText(File, json);
    }

    public string Dir { get; }
    public string File { get; }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

public class SettingsTests
{
    private const string FileJson = """
        {
          "Engine": { "MaxFrameDelta": 0.1 },
          "Window": { "Width": 1024, "Height": 600 },
          "Store": { "GamePageUrl": "https://example.org/file" },
          "Ads": { "FillRate": 0.5 }
        }
        """;

    private static Hashtable Env(params (string Key, string Value)[] vars)
    {
        var env = new Hashtable();
        foreach (var (k, v) in vars) env[k] = v;
        return env;
    }

    private static (int Code, string Error) Run(string settingsFile, IDictionary env, params string[] args)
    {
        var stderr = new StringWriter();
        // --help after the settings are checked would start nothing; a bad setting must fail before that.
        int code = Confetti.Program.Run(args, env, settingsFile, new StringWriter(), stderr);
        return (code, stderr.ToString().TrimEnd());
    }

    [Fact]
    public void The_shipped_file_parses_passes_its_checks_and_holds_the_game_keys()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);
        var s = AppSettings.Load(shipped, Env(), Array.Empty<KeyValuePair<string, string>>());

        Assert.Equal(0.1f, s.GetFloat("Engine:MaxFrameDelta", 0));
        Assert.Equal(1280, s.GetInt("Window:Width", 0));
        Assert.Equal(720, s.GetInt("Window:Height", 0));
        Assert.Equal("https://play.google.com/store/apps/details?id=games.confetti.party", s["Store:GamePageUrl"]);
        Assert.Equal("https://play.google.com/store/apps/developer?id=Confetti+Games", s["Store:MakerPageUrl"]);
        Assert.Equal("PlenkoProject.PluginDrawing.Canvas", s["Painting:CanvasClass"]);
    }

    [Fact]
    public void Layers_merge_file_then_environment_then_command_line()
    {
        using var folder = new SettingsFolder(FileJson);
        var env = Env(("CONFETTI_Window__Width", "1100"), ("CONFETTI_Window__Height", "700"), ("OTHER_Window__Width", "5"), ("PATH", "/bin"));
        var plan = Confetti.Program.Prepare(new[] { "--set", "Window:Height=650", "Store:GamePageUrl=https://example.org/cli" }, env, folder.File);

        Assert.Equal(1100, plan.Settings.GetInt("Window:Width", 0));          // environment beats the file
        Assert.Equal(650, plan.Settings.GetInt("Window:Height", 0));          // command line beats the environment
        Assert.Equal("https://example.org/cli", plan.Settings["Store:GamePageUrl"]);
        Assert.Equal(0.5f, plan.Settings.GetFloat("Ads:FillRate", 0));        // keys nobody here checks pass through
        Assert.Null(plan.Settings["PATH"]);
        Assert.Equal((1100, 650), (plan.Width, plan.Height));

        // --window beats every settings layer.
        var sized = Confetti.Program.Prepare(new[] { "--window", "640x480" }, env, folder.File);
        Assert.Equal((640, 480), (sized.Width, sized.Height));
    }

    [Fact]
    public void Keys_are_case_blind_and_the_later_command_line_value_wins()
    {
        using var folder = new SettingsFolder(FileJson);
        var plan = Confetti.Program.Prepare(new[] { "--set", "engine:maxframedelta=0.02", "--set", "ENGINE:MAXFRAMEDELTA=0.03" }, Env(("confetti_ENGINE__maxFrameDelta", "0.04")), folder.File);
        Assert.Equal(0.03f, AppSettings.MaxFrameDelta(plan.Settings));
        Assert.Equal(0.03f, Confetti.Program.CreateWorld(plan).Time.MaxRealDelta);
    }

    [Theory]
    [InlineData("{ \"Engine\": { \"MaxFrameDelta\": 0.1, } ")]
    [InlineData("{ \"Engine\": ")]
    [InlineData("not json at all")]
    [InlineData("{ \"Window\": { \"Width\": 1 }, \"Window\": { \"Width\": 2 } }")]
    [InlineData("{ \"Window\": { \"Width\": 1, \"WIDTH\": 2 } }")]
    [InlineData("[ { \"Window\": 1 } ]")]
    [InlineData("")]
    public void A_settings_file_that_does_not_parse_is_named_and_nothing_starts(string json)
    {
        using var folder = new SettingsFolder(json);
        var (code, error) = Run(folder.File, Env());

        Assert.Equal(2, code);
        Assert.StartsWith($"Confetti: the settings file '{folder.File}' could not be read: ", error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void The_file_flattens_to_section_keys_with_values_as_written()
    {
        var values = SettingsFile.Read(System.Text.Encoding.UTF8.GetBytes("""
            { // comments and a trailing comma are allowed
              "Window": { "Width": 1024, "Fullscreen": true, "Scale": 1.50 },
              "Store": { "Links": [ "https://a.example", { "Name": "b" } ], "Empty": {} },
              "Note": null,
            }
            """));

        Assert.Equal("1024", values["window:width"]);
        Assert.Equal("True", values["Window:Fullscreen"]);
        Assert.Equal("1.50", values["Window:Scale"]);
        Assert.Equal("https://a.example", values["Store:Links:0"]);
        Assert.Equal("b", values["Store:Links:1:Name"]);
        Assert.Null(values["Store:Empty"]);
        Assert.Equal("", values["Note"]);
        Assert.Equal(7, values.Count);
    }

    public static TheoryData<string, string, string, string> BadValues => new()
    {
        // where, key, value, expected
        { "file", "Engine:MaxFrameDelta", "-1", "a positive number of seconds, at most 1" },
        { "env", "Engine:MaxFrameDelta", "abc", "a number" },
        { "cli", "Engine:MaxFrameDelta", "0", "a positive number of seconds, at most 1" },
        { "cli", "Engine:MaxFrameDelta", "NaN", "a number" },
        { "env", "Window:Width", "wide", "a whole number" },
        { "cli", "Window:Height", "0", "a whole number of pixels from 1 to 16384" },
        { "cli", "Window:Fullscreen", "sometimes", "true or false" },
        { "cli", "Store:GamePageUrl", "http://example.org", "an https link without credentials" },
        { "file", "Store:MakerPageUrl", "https://me:secret@example.org", "an https link without credentials" },
        { "cli", "Painting:CanvasClass", " ", "a class name" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_setting_value_is_named_by_its_key_and_where_it_came_from(string where, string key, string value, string expected)
    {
        string section = key.Split(':')[0], name = key.Split(':')[1];
        using var folder = new SettingsFolder(where == "file"
            ? $$"""{ "{{section}}": { "{{name}}": "{{value}}" } }"""
            : FileJson);
        var env = where == "env" ? Env(($"CONFETTI_{section}__{name}", value)) : Env();
        string[] args = where == "cli" ? new[] { "--set", $"{key}={value}" } : Array.Empty<string>();

        var (code, error) = Run(folder.File, env, args);

        string from = where switch
        {
            "file" => $"(from {folder.File}) ",
            "env" => $"(from the environment, CONFETTI_{section}__{name}) ",
            _ => "(from the command line) ",
        };
        Assert.Equal(2, code);
        Assert.Equal($"Confetti: setting '{key}' {from}is '{value}', expected {expected}", error);
    }

    [Fact]
    public void A_good_layer_repairs_a_bad_one_below_it()
    {
        using var folder = new SettingsFolder("""{ "Engine": { "MaxFrameDelta": "oops" } }""");
        var plan = Confetti.Program.Prepare(Array.Empty<string>(), Env(("CONFETTI_Engine__MaxFrameDelta", "0.2")), folder.File);
        Assert.Equal(0.2f, AppSettings.MaxFrameDelta(plan.Settings));
    }

    [Fact]
    public void A_missing_settings_file_gives_the_built_in_defaults_and_one_warning()
    {
        using var folder = new SettingsFolder(json: null);
        var lines = new List<string>();
        var logCapture = Log.Capture((level, line) => lines.Add($"{level}: {line}"));
        try
        {
            var plan = Confetti.Program.Prepare(Array.Empty<string>(), Env(), folder.File);
            Assert.Equal((1280, 720), (plan.Width, plan.Height));
            Assert.Equal(0.1f, AppSettings.MaxFrameDelta(plan.Settings));
        }
        finally { logCapture.Dispose(); }
        Assert.Equal(new[] { $"Warning: No settings file '{folder.File}'; using the built-in defaults." }, lines);
    }
}

public class HeadlessRunTests
{
    [Fact]
    public void Headless_program_run_writes_the_screenshots_it_was_asked_for()
    {
        using var folder = new SettingsFolder("{}");
        string shot = Path.Combine(folder.Dir, "shots", "room.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!); // a screenshot's folder is never made for it
        int code = Confetti.Program.Run(new[] { "--headless", "--frames", "12", "--window", "320x180", "--screenshot", shot, "--screenshot-at", "4", "--screenshot-at", "12" },
            new Hashtable(), folder.File, new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        foreach (var n in new[] { 4, 12 })
        {
            var tex = Texture2D.DecodePng(File.ReadAllBytes(Path.Combine(folder.Dir, "shots", $"room-{n}.png")));
            Assert.Equal((320, 180), (tex.Width, tex.Height));
        }
    }

    [Fact]
    public void A_screenshot_past_the_default_stop_makes_the_run_long_enough_to_take_it()
    {
        var plan = Confetti.Program.Prepare(new[] { "--headless", "--screenshot", "x.png", "--screenshot-at", "900" }, new Hashtable(), null);
        Assert.Equal(900, plan.Frames);
        plan = Confetti.Program.Prepare(new[] { "--headless", "--screenshot", "x.png", "--screenshot-at", "30" }, new Hashtable(), null);
        Assert.Equal(LaunchOptions.DefaultHeadlessFrames, plan.Frames);
    }

    [Fact]
    public void A_screenshot_the_run_never_reached_is_reported_and_fails_the_run()
    {
        var lines = new List<string>();
        var logCapture = Log.Capture((level, line) => lines.Add($"{level}: {line}"));
        bool ok;
        try
        {
            ok = HeadlessRunner.ReportMissed(new Dictionary<long, string> { [10] = "a.png", [500] = "b.png" }, 120);
        }
        finally { logCapture.Dispose(); }
        Assert.False(ok);
        Assert.Equal(new[] { "Error: No screenshot for frame 500 (b.png): the run ended at frame 120." }, lines);
        Assert.True(HeadlessRunner.ReportMissed(new Dictionary<long, string> { [10] = "a.png" }, 120));
    }

    [Fact]
    public void A_screenshot_counted_from_a_level_s_opening_is_taken_that_many_frames_after_it_opens()
    {
        using var folder = new SettingsFolder("{}");
        string shot = Path.Combine(folder.Dir, "shots", "party.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!); // a screenshot's folder is never made for it
        var err = new StringWriter();
        int code = Confetti.Program.Run(new[] { "--headless", "--autoplay", "--seed", "7", "--frames", "400", "--window", "320x180",
                "--screenshot", shot, "--screenshot-at", "L1+30", "--screenshot-at", "L0+5", "--screenshot-at", "L9+1" },
            new Hashtable(), folder.File, new StringWriter(), err);

        Assert.Equal(1, code); // level 9 is never reached in 400 frames: said, and the run counts as failed
        Assert.True(File.Exists(Path.Combine(folder.Dir, "shots", "party-L1+30.png")));
        Assert.True(File.Exists(Path.Combine(folder.Dir, "shots", "party-L0+5.png")));
        Assert.False(File.Exists(Path.Combine(folder.Dir, "shots", "party-L9+1.png")));
    }

    [Theory]
    [InlineData("L5+x")]
    [InlineData("L+3")]
    [InlineData("L5")]
    [InlineData("L5+-3")]
    public void A_level_frame_that_does_not_parse_is_one_line_and_exit_2(string value)
    {
        var err = new StringWriter();
        int code = Confetti.Program.Run(new[] { "--headless", "--screenshot", "x.png", "--screenshot-at", value }, new Hashtable(), null, new StringWriter(), err);
        Assert.Equal(2, code);
        Assert.Contains("--screenshot-at", err.ToString());
    }

    [Fact]
    public void Level_frames_are_for_headless_runs_only()
    {
        var err = new StringWriter();
        int code = Confetti.Program.Run(new[] { "--screenshot", "x.png", "--screenshot-at", "L2+10" }, new Hashtable(), null, new StringWriter(), err);
        Assert.Equal(2, code);
        Assert.Contains("--headless", err.ToString());
    }
}
