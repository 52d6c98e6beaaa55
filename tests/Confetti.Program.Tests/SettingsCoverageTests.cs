using System.Collections;
using Confetti.Engine;
using Confetti;

namespace Confetti.AppTests;

/// <summary>Every setting anything reads is checked before anything starts: a bad value is one line and exit 2, never a crash later.</summary>
public class SettingsCoverageTests
{
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, AppSettings.FileName);

    [Fact]
    public void Every_key_read_while_the_whole_party_plays_has_a_start_up_check()
    {
        // The party's keepsakes go to a folder of the test's own, not the user's pictures.
        var keepsakes = Path.Combine(Path.GetTempPath(), "confetti-coverage-" + Guid.NewGuid().ToString("N"));
        var plan = Confetti.Program.Prepare(new[] { "--headless", "--autoplay", "--seed", "7", "--guest", "2", "--set", $"Keepsakes:Folder={keepsakes}" }, new Hashtable(), ShippedFile);
        var logCapture = Log.Capture((_, _) => { });
        try
        {
            var world = Confetti.Program.CreateWorld(plan);
            world.BuildScene(0);
            Assert.Equal(0, HeadlessRunner.Run(world, plan));
            world.Shutdown();
        }
        finally
        {
            logCapture.Dispose();
            if (Directory.Exists(keepsakes)) Directory.Delete(keepsakes, recursive: true);
        }

        var ruled = AppSettings.Rules.Select(r => r.Key).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var read = plan.Settings.KeysRead;
        Assert.Contains("Game:Autoplay", read);
        Assert.Contains("Ads:FillRate", read);
        Assert.Contains(Confetti.Game.Levels.Menu.C_MG_Start.HideQuitKey, read);
        Assert.Contains(Keepsakes.EnabledKey, read);
        Assert.Contains(Confetti.Game.C_Drawing.CanvasClassSetting, read); // the walk got as far as the drawing board
        Assert.Empty(read.Where(k => !ruled.Contains(k)).Order());
    }

    public static TheoryData<string, string> RefusedValues()
    {
        var data = new TheoryData<string, string>();
        foreach (var rule in AppSettings.Rules) data.Add(rule.Key, rule.Refused);
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedValues))]
    public void A_refused_value_of_any_key_is_one_line_naming_key_and_source_and_exit_2(string key, string value)
    {
        foreach (var where in new[] { "cli", "env" })
        {
            var env = new Hashtable();
            if (where == "env") env[$"CONFETTI_{key.Replace(":", "__")}"] = value;
            string[] args = where == "cli" ? new[] { "--headless", "--frames", "1", "--set", $"{key}={value}" } : new[] { "--headless", "--frames", "1" };
            var stderr = new StringWriter();
            int code = Confetti.Program.Run(args, env, ShippedFile, new StringWriter(), stderr);

            Assert.Equal(2, code);
            var line = stderr.ToString().TrimEnd();
            Assert.DoesNotContain('\n', line);
            Assert.StartsWith($"Confetti: setting '{key}' (from ", line);
            Assert.Contains(where == "cli" ? "the command line" : $"CONFETTI_{key.Replace(":", "__")}", line);
        }
    }

    [Fact]
    public void Autoplay_given_a_word_is_refused_before_anything_starts()
    {
        var stderr = new StringWriter();
        int code = Confetti.Program.Run(new[] { "--set", "Game:Autoplay=banana" }, new Hashtable(), ShippedFile, new StringWriter(), stderr);
        Assert.Equal(2, code);
        Assert.Equal("Confetti: setting 'Game:Autoplay' (from the command line) is 'banana', expected true or false", stderr.ToString().TrimEnd());
    }
}
