/*
 * Reads the C# sources under src as plain text and holds them to two rules: threads start only in
 * the file named by Door, and each kind of work found there is written in docs/threads.md. Both
 * checks draw on the same line scan, each with its own pattern. The second class runs real
 * background work and checks what a failure logs and who sees it.
 */
using System.Text.RegularExpressions;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

/// <summary>Background work starts only through the desktop's one door, and every kind of it is on the map.</summary>
public partial class ThreadMapTests
{
    /// <summary>
    /// Set once, when the class is first used; without a repository above the test folder the tests
    /// fail here.
    /// </summary>
    private static readonly string Root = FindRoot();
    private const string Door = "src/Confetti.Desktop/Background.cs";

    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds Confetti.slnx, so the
    /// depth of the build folder does not matter.
    /// </summary>
    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Confetti.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository above the test's folder");
    }

    /// <summary>
    /// Paths are relative and use forward slashes, so they compare equal to Door on Windows too.
    /// Only lines that begin with // are dropped: a forbidden call named in a trailing comment
    /// still counts.
    /// </summary>
    private static IEnumerable<(string File, int Line, string Text)> SourceLines() =>
        Directory.EnumerateFiles(Path.Combine(Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/bin/", StringComparison.Ordinal) && !f.Contains("/obj/", StringComparison.Ordinal))
            .SelectMany(f => File.ReadAllLines(Path.Combine(Root, f)).Select((text, i) => (f, i + 1, text)))
            .Where(l => !l.Item3.TrimStart().StartsWith("//", StringComparison.Ordinal));

    [GeneratedRegex(@"\bTask\.Run\b|\bnew Thread\b|\bThreadPool\.|\bParallel\.|\bTask\.Factory\b|\.ContinueWith\(|\basync void\b|\bnew (System\.Threading\.)?Timer\(|System\.Timers")]
    private static partial Regex StartsWork();

    /// <summary>
    /// Captures the kind when it is a plain literal on the same line as the call.
    /// </summary>
    [GeneratedRegex(@"\bBackground\.(?:Run|ForEach|Start|After|Dedicated)\(\s*""([^""]+)""")]
    private static partial Regex KindAsked();

    [Fact]
    public void Nothing_but_the_desktops_door_starts_a_thread()
    {
        var elsewhere = SourceLines().Where(l => l.File != Door && StartsWork().IsMatch(l.Text))
            .Select(l => $"{l.File}:{l.Line}: {l.Text.Trim()}").ToList();
        Assert.Empty(elsewhere);
        // Proves the pattern still finds something in the door; a moved file or a broken pattern
        // would otherwise let the empty list above pass.
        Assert.Contains(SourceLines(), l => l.File == Door && StartsWork().IsMatch(l.Text));
    }

    [Fact]
    public void Every_kind_of_background_work_is_in_the_thread_map()
    {
        var map = File.ReadAllText(Path.Combine(Root, "docs", "threads.md"));
        var kinds = SourceLines().SelectMany(l => KindAsked().Matches(l.Text)).Select(m => m.Groups[1].Value.Trim()).Distinct().ToList();
        // Two known kinds guard against a scan that finds nothing.
        Assert.Contains("scene build", kinds);
        Assert.Contains("sound read-ahead", kinds);
        // Looks for the opening backtick and the kind, with no closing one, so the map's entry may
        // go on after the kind.
        var missing = kinds.Where(k => !map.Contains("`" + k, StringComparison.Ordinal)).ToList();
        Assert.Empty(missing);
    }
}

/// <summary>
/// Tests of one collection do not run side by side, which matters because the log sink is shared.
/// </summary>
[Collection(LogSinkCollection.Name)]
public class BackgroundTests
{
    [Fact]
    public async Task A_failure_of_background_work_is_logged_under_its_name_and_fails_only_what_waits_for_it()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Log.SetSink((_, line) => lines.Enqueue(line));
        try
        {
            Background.Start("nobody waits", () => throw new IOException("disk gone"));
            var waited = Background.Run<int>("somebody waits", () => throw new FormatException("bad picture"));

            await Assert.ThrowsAsync<FormatException>(() => waited);
            // Nobody holds a task for the first job, so its line is polled for, up to 1000 waits
            // of 10 ms.
            for (int i = 0; i < 1000 && lines.Count < 2; i++) await Task.Delay(10);
            Assert.Contains("Background work 'nobody waits' failed: disk gone", lines);
            Assert.Contains("Background work 'somebody waits' failed: bad picture", lines);
        }
        finally { Log.SetSink(null); }
    }
}
