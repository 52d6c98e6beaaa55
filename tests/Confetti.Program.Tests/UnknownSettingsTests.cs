/*
 * Feeds misspelt setting keys to the program through the command line, the environment and the
 * settings file, and checks the whole refusal: exit code 2 and one exact line on the error writer.
 * Each case goes through Program.Run inside the test process, with its own environment table and
 * file, so the machine's real variables play no part. The last tests cover the shipped file and
 * the edit distance between names.
 */
using System.Collections;
using Confetti;

namespace Confetti.AppTests;

/// <summary>A key no rule knows, from any layer, stops start-up in one line that names it, its source and the key meant.</summary>
public class UnknownSettingsTests
{
    /// <summary>
    /// A null suggestion means that no known key is near enough, and the message then ends
    /// differently.
    /// </summary>
    public static TheoryData<string, string, string?> Typos => new()
    {
        // where, key given, key suggested
        { "cli", "Window:Widht", "Window:Width" },
        { "env", "Window:Widht", "Window:Width" },
        { "file", "Window:Widht", "Window:Width" },
        { "cli", "Widnow:Height", "Window:Height" },
        { "env", "Ads:FillRat", "Ads:FillRate" },
        { "file", "Analytics:Fille", "Analytics:File" },
        { "cli", "Asset:Folder", "Assets:Folder" },
        { "cli", "Parents:HideQiut", "Parents:HideQuit" },
        { "cli", "Game:Colour", null },
        { "env", "SHOTS", null },
    };

    [Theory]
    [MemberData(nameof(Typos))]
    public void An_unknown_key_is_one_line_with_its_source_and_the_nearest_known_key_and_exit_2(string where, string key, string? meant)
    {
        // The file holds the bad key only in the "file" cases; otherwise it is an empty object, so
        // the key has a single source.
        using var folder = new SettingsFolder(where == "file" ? FileWith(key, "800") : "{}");
        // A colon in a key is written as two underscores in a variable: Window:Widht becomes
        // CONFETTI_Window__Widht.
        string env = $"CONFETTI_{key.Replace(":", "__")}";
        var environment = new Hashtable();
        if (where == "env") environment[env] = "800";
        // One headless frame keeps the run short should a key be accepted by mistake.
        var args = new List<string> { "--headless", "--frames", "1" };
        if (where == "cli") args.AddRange(new[] { "--set", $"{key}=800" });
        var stderr = new StringWriter();

        int code = Confetti.Program.Run(args.ToArray(), environment, folder.File, new StringWriter(), stderr);

        string from = where switch
        {
            "file" => $"(from {folder.File}) ",
            "env" => $"(from the environment, {env}) ",
            _ => "(from the command line) ",
        };
        Assert.Equal(2, code);
        // Compares the full text, so a second line or a stack trace would fail it; only the
        // closing line break is trimmed.
        Assert.Equal($"Confetti: setting '{key}' {from}is not known; " + (meant is null ? "no setting has that name" : $"did you mean '{meant}'?"),
            stderr.ToString().TrimEnd());
    }

    /// <summary>
    /// Window:Widht with 800 gives { "Window": { "Widht": 800 } }. The key needs a colon, as the
    /// second part is read without a check.
    /// </summary>
    private static string FileWith(string key, string value)
    {
        var parts = key.Split(':');
        return $$"""{ "{{parts[0]}}": { "{{parts[1]}}": {{value}} } }""";
    }

    [Fact]
    public void Every_key_of_the_shipped_file_is_known_and_a_bare_set_is_checked_as_well()
    {
        // The shipped file must pass the same key check, so a key added there has to be known to
        // the program as well.
        var shipped = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);
        Assert.NotNull(Confetti.Program.Prepare(new[] { "--headless" }, new Hashtable(), shipped));

        var stderr = new StringWriter();
        // The pair is given without --set in front and must be refused in the same way.
        int code = Confetti.Program.Run(new[] { "--headless", "Window:Widht=800" }, new Hashtable(), shipped, new StringWriter(), stderr);
        Assert.Equal(2, code);
        Assert.Contains("did you mean 'Window:Width'?", stderr.ToString());
    }

    /// <summary>
    /// Both names are lowered before the call, so case costs nothing. Latency to LatencySeconds
    /// costs 7, one for each added letter.
    /// </summary>
    [Theory]
    [InlineData("Window:Width", "window:width", 0)]
    [InlineData("Window:Widht", "Window:Width", 1)] // two letters swapped is one slip
    [InlineData("Ads:Latency", "Ads:LatencySeconds", 7)]
    [InlineData("", "abc", 3)]
    public void The_distance_counts_slips(string a, string b, int expected) =>
        Assert.Equal(expected, KnownSettings.Distance(a.ToLowerInvariant(), b.ToLowerInvariant()));
}
