/*
 * Tests how play-time milestones and custom events travel from the controller through its
 * providers to the service's list, the log and an optional file. The first class moves the rig's
 * clock to a chosen minute and then steps frames, because a milestone leaves only when a frame
 * runs. Frame time matters separately: the Firebase provider needs some of it before its readiness
 * check answers. The second class checks which existing paths the events file may use, running
 * each session on a worker task so that a blocking file fails the test.
 */
using System.Globalization;
using System.Text.Json;
using Confetti.Engine;
using Confetti.Game.Analytics;

namespace Confetti.Game.Tests.Reporting;

public class AnalyticsTests
{
    /// <summary>
    /// Kept in the order of sending, since the tests compare whole sequences and use the index as
    /// the milestone's rank: All[0] is 5 minutes, All[4] is 30.
    /// </summary>
    private static readonly string[] All =
        { "game_session_duration_5", "game_session_duration_10", "game_session_duration_15", "game_session_duration_20", "game_session_duration_30" };

    [Fact]
    public void From_time_zero_the_five_milestones_leave_at_5_10_15_20_and_30_minutes_each_once()
    {
        using var rig = new AnalyticsRig();
        // Minutes stays at 0 during this second, so no milestone falls due before the provider can
        // take it.
        rig.Seconds(1); // the readiness check answers
        var expected = new List<string>();

        foreach (int n in new[] { 5, 10, 15, 20, 30 })
        {
            // 0.001 minutes is 0.06 s short of the mark, and three frames there must send nothing.
            // At exactly n one frame is enough, so the limit is inclusive.
            rig.Minutes = n - 0.001;
            rig.Step(3);
            Assert.Equal(expected, rig.Sent);
            rig.Minutes = n;
            rig.Step();
            expected.Add("game_session_duration_" + n);
            Assert.Equal(expected, rig.Sent);
        }
        rig.Minutes = 600;
        rig.Step(10);

        Assert.Equal(All, rig.Sent);
        // Each event is reported in two differently worded log lines, and neither may be repeated
        // by the extra frames.
        Assert.Equal(1, rig.Count("Analytics event game_session_duration_30"));
        Assert.Equal(1, rig.Count("Firebase event: game_session_duration_30"));
    }

    [Fact]
    public void A_controller_started_at_12_minutes_sends_5_and_10_in_consecutive_frames_then_waits_for_15()
    {
        RecordingProvider? p = null;
        // At 12 minutes both 5 and 10 are overdue. They leave one per frame, so their frame
        // numbers differ by exactly one, and the remaining frames show that 15 does not leave
        // early.
        using var rig = new AnalyticsRig(RecordingProvider.Scene(r => p = r), startMinutes: 12);
        rig.Step(30);

        Assert.Equal(new[] { All[0], All[1] }, p!.Got.Select(g => g.Name));
        Assert.Equal(p.Got[0].Frame + 1, p.Got[1].Frame);

        rig.Minutes = 15;
        rig.Step();
        Assert.Equal(new[] { All[0], All[1], All[2] }, p.Got.Select(g => g.Name));
    }

    [Fact]
    public void A_provider_still_checking_at_the_5_minute_mark_misses_that_event_and_nothing_is_queued()
    {
        RecordingProvider? other = null;
        // The check takes 10 s of frame time while the clock stands at 5 minutes, so the milestone
        // falls due when only the recording provider is ready.
        using var rig = new AnalyticsRig(RecordingProvider.Scene(r => other = r, withFirebase: true),
            new Dictionary<string, string> { ["Analytics:ReadySeconds"] = "10" }, startMinutes: 5);
        rig.Seconds(11);
        Assert.Empty(rig.Sent);                          // the service never got the 5-minute event
        Assert.Equal(new[] { All[0] }, other!.Got.Select(g => g.Name)); // the ready provider did

        // Firebase is ready by now and gets the 10-minute event, but the 5-minute one it missed is
        // not sent again.
        rig.Minutes = 10;
        rig.Step();
        Assert.Equal(new[] { All[1] }, rig.Sent);
        Assert.Equal(new[] { All[0], All[1] }, other.Got.Select(g => g.Name));
    }

    [Fact]
    public void After_scene_reloads_no_milestone_is_sent_twice()
    {
        var shared = new List<(string Name, long Frame)>(); // the providers of every load write here
        var scene = RecordingProvider.Scene(r => r.Got = shared);
        // This query is lazy: each assertion reads the list afresh, so it sees events added after
        // this line.
        IEnumerable<string> got = shared.Select(g => g.Name);
        using var rig = new AnalyticsRig(scene);
        rig.Minutes = 12;
        rig.Step(5);
        Assert.Equal(new[] { All[0], All[1] }, got);

        // The clock still says 12, so a controller that forgot what was sent would repeat 5 and 10
        // here.
        rig.World.LoadScene(0);
        rig.Step(5);
        Assert.Equal(new[] { All[0], All[1] }, got);

        rig.Minutes = 15;
        rig.Step(2);
        rig.World.LoadScene(0);
        rig.Step(5);
        // Both 20 and 30 are overdue at 31 minutes, and five frames leave room for sending them
        // one at a time.
        rig.Minutes = 31;
        rig.Step(5);

        Assert.Equal(All, got);
        // Sorted first, so the test does not depend on the order in which the sent milestones are
        // stored.
        Assert.Equal(new[] { 5, 10, 15, 20, 30 }, AnalyticsController.SentMilestones(rig.World).Order());
        Assert.Single(rig.World.FindObjectsOfType<AnalyticsController>());
    }

    [Fact]
    public void A_second_controller_destroys_itself_before_touching_its_providers()
    {
        // Filled in creation order: index 0 belongs to the first controller, index 1 to the one
        // that must give way.
        var firsts = new List<RecordingProvider>();
        using var rig = new AnalyticsRig(w =>
        {
            RecordingProvider.Scene(firsts.Add)(w);
            RecordingProvider.Scene(firsts.Add)(w);
        }, startMinutes: 6);
        rig.Step(3);

        Assert.Single(rig.World.FindObjectsOfType<AnalyticsController>());
        Assert.Same(rig.World.FindObjectOfType<AnalyticsController>(), AnalyticsController.Instance);
        // The duplicate must go before it initializes its provider, hence 1 and 0.
        Assert.Equal((1, 0), (firsts[0].Initializations, firsts[1].Initializations));
        Assert.Equal(new[] { All[0] }, firsts[0].Got.Select(g => g.Name));
    }

    [Fact]
    public void A_failed_readiness_check_is_logged_once_and_the_provider_stays_silent()
    {
        // Disabling analytics makes the check fail. At 40 minutes all five milestones are overdue,
        // so the empty list at the end shows the failure holding them back, not the clock.
        using var rig = new AnalyticsRig(settings: new Dictionary<string, string> { ["Analytics:Enabled"] = "false" });
        rig.Seconds(2);
        rig.Minutes = 40;
        rig.Step(10);

        Assert.Equal(new[] { "Error: Could not resolve all Firebase dependencies: UnavailableDisabled" },
            rig.Lines.Where(l => l.StartsWith("Error")));
        Assert.False(rig.World.FindObjectOfType<FirebaseController>()!.Ready());
        Assert.Empty(rig.Sent);
    }

    [Fact]
    public void Events_with_parameters_go_to_the_log_and_to_the_file_as_json_lines_in_invariant_text()
    {
        var file = Path.Combine(Path.GetTempPath(), $"confetti-analytics-{Guid.NewGuid():N}.jsonl");
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German text writes 1.5 as 1,5, so formatting by the current culture would show up in
            // the assertions. The finally block restores the old culture for later tests.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            using var rig = new AnalyticsRig(settings: new Dictionary<string, string> { ["Analytics:File"] = file });
            rig.Seconds(1);
            var firebase = rig.World.FindObjectOfType<FirebaseController>()!;
            firebase.LogEvent("level_done", new Dictionary<string, object?> { ["level"] = 3, ["speed"] = 1.5, ["who"] = "a\nb", ["none"] = null });
            firebase.LogEvent("plain");

            // The service keeps the raw line break and turns null into empty text. The log line
            // replaces the break with a question mark, so one event stays on one line.
            Assert.Equal(new[] { ("level", "3"), ("speed", "1.5"), ("who", "a\nb"), ("none", "") },
                rig.Service.Sent[0].Parameters.Select(p => (p.Name, p.Value)));
            Assert.Equal(1, rig.Count("Info: Analytics event level_done level=3 speed=1.5 who=a?b none="));
            // JSON escapes the line break inside the value, so two events still make exactly two
            // lines, and parsing gives the break back.
            var lines = File.ReadAllLines(file);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("level_done", first.RootElement.GetProperty("event").GetString());
            Assert.Equal("a\nb", first.RootElement.GetProperty("parameters").GetProperty("who").GetString());
            Assert.Equal("plain", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
            File.Delete(file);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_written_gives_one_warning_and_the_events_still_reach_the_log()
    {
        // The parent folder is never created, so opening the file fails. The service must not
        // create it either.
        var missingFolder = Path.Combine(Path.GetTempPath(), $"confetti-no-such-{Guid.NewGuid():N}", "events.jsonl");
        using var rig = new AnalyticsRig(settings: new Dictionary<string, string> { ["Analytics:File"] = missingFolder });
        rig.Seconds(1);
        var firebase = rig.World.FindObjectOfType<FirebaseController>()!;
        firebase.LogEvent("one");
        firebase.LogEvent("two");

        // Two events but a single warning: the failure is reported once, not per event.
        Assert.Single(rig.Lines, l => l.StartsWith("Warning") && l.Contains("cannot write"));
        Assert.Equal(new[] { "one", "two" }, rig.Sent);
        Assert.Equal(1, rig.Count("Analytics event two"));
        Assert.False(File.Exists(missingFolder));
    }
}

/// <summary>The events file is one the service made, or one holding only its events: it never writes into anything else.</summary>
public class AnalyticsFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("confetti-analytics-file-").FullName;

    public void Dispose()
    {
        // A failed clean-up must not turn a passing test into a failing one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);

    /// <summary>A run that sends <paramref name="events"/>; its warnings. It fails, rather than hangs, if the file blocks.</summary>
    private static List<string> Send(string file, params string[] events)
    {
        // Opening a pipe for writing can block until someone reads it. On a worker task that
        // becomes a failed wait after 20 seconds.
        var run = Task.Run(() =>
        {
            using var rig = new AnalyticsRig(settings: new Dictionary<string, string> { ["Analytics:File"] = file });
            rig.Seconds(1);
            var firebase = rig.World.FindObjectOfType<FirebaseController>()!;
            foreach (var e in events) firebase.LogEvent(e);
            Assert.Equal(events, rig.Sent.TakeLast(events.Length)); // the log has them all, whatever the file is
            return rig.Lines.Where(l => !l.StartsWith("Info")).ToList();
        });
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "an event blocked on the file");
        return run.Result;
    }

    [Fact]
    public void A_new_file_is_made_and_a_file_of_its_own_events_is_appended_to_run_after_run()
    {
        var file = Path.Combine(_dir, "events.jsonl");
        Assert.Empty(Send(file, "one"));
        // Each call is a fresh session, so this one must recognise the file left by the first and
        // append to it.
        Assert.Empty(Send(file, "two", "three"));
        var names = File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(new[] { "one", "two", "three" }, names);
    }

    /// <summary>
    /// The last two cases are near misses: one is a valid event without its closing line break, the
    /// other starts with a valid event, so checking just the first line would let it through.
    /// </summary>
    public static TheoryData<string, string> NotOurs() => new()
    {
        { "notes", "my notes\n" },
        { "json of another kind", "{\"name\":\"x\"}\n" },
        { "an event with more", "{\"time\":\"t\",\"realtime\":1,\"event\":\"e\",\"parameters\":{},\"extra\":1}\n" },
        { "a cut last line", "{\"time\":\"t\",\"realtime\":1,\"event\":\"e\",\"parameters\":{}}" },
        { "our event, then something else", "{\"time\":\"t\",\"realtime\":1,\"event\":\"e\",\"parameters\":{}}\n#!/bin/sh\n" },
    };

    [Theory]
    [MemberData(nameof(NotOurs))]
    public void Any_other_file_is_left_as_it_was_with_one_warning(string what, string content)
    {
        var file = Path.Combine(_dir, "other.txt");
        File.WriteAllText(file, content);
        // Two events are sent so that a warning repeated for the second would break the
        // single-warning check.
        var warnings = Send(file, "one", "two");
        Assert.True(content == File.ReadAllText(file), $"{what}: the file was changed");
        Assert.Contains("not a file of analytics events", Assert.Single(warnings));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("/dev/null")]
    public void A_pipe_a_device_or_a_folder_is_refused_at_once_with_one_warning(string what)
    {
        // Pipes and /dev/null do not exist on Windows, so those cases pass there without checking
        // anything.
        if (OperatingSystem.IsWindows() && what != "folder") return;
        var path = what switch
        {
            "pipe" => Path.Combine(_dir, "events.jsonl"),
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "events.jsonl")).FullName,
            _ => what,
        };
        // 0x1B6 is octal 666, read and write for everyone before the process mask applies; C# has
        // no octal literals. mkfifo returns 0 on success.
        if (what == "pipe") Assert.Equal(0, MkFifo(path, 0x1B6));
        var warning = Assert.Single(Send(path, "one", "two"));
        Assert.Contains(what == "pipe" ? "named pipe" : what == "folder" ? "folder" : "device", warning);
    }

    [Fact]
    public void A_relative_file_goes_to_the_users_data_folder_never_the_working_folder()
    {
        // A relative name is joined to the user's data folder; an absolute path comes back
        // unchanged.
        Assert.Equal(Path.Combine(UserFolders.Data(), "events.jsonl"), AnalyticsService.Resolve("events.jsonl"));
        Assert.Equal(Path.Combine(_dir, "x.jsonl"), AnalyticsService.Resolve(Path.Combine(_dir, "x.jsonl")));
    }
}
