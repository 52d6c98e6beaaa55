/*
 * Checks the world's clock and the run's timing reports. The clock tests step a fresh world by
 * chosen deltas and read back scaled, unscaled and real time, so their expected numbers follow by
 * plain arithmetic. The start-up and statistics tests run against the real process clock and the
 * real garbage collector, so they assert lower bounds and ranges, and their sleeps are part of
 * what is measured. Reports are matched by the text a line starts with, so rewording a report line
 * breaks them.
 */
namespace Confetti.Engine.Tests;

public class TimeTests
{
    [Fact]
    public void Scaled_and_unscaled_deltas_and_totals()
    {
        var world = TestWorld.New();
        world.Time.TimeScale = 0.5f;
        world.Step(0.1f);
        world.Step(0.1f);

        // Each 0.1 s step at scale 0.5 gives a scaled delta of 0.05, so two steps total 0.1 scaled
        // and 0.2 unscaled, while the frame count ignores the scale.
        Assert.Equal(0.05f, world.Time.DeltaTime, 6);
        Assert.Equal(0.1f, world.Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.1, world.Time.Time, 5);
        Assert.Equal(0.2, world.Time.UnscaledTime, 5);
        Assert.Equal(2, world.Time.FrameCount);
    }

    /// <summary>
    /// A negative scale is raised to 0, which stops time, whereas NaN and infinity fall back to the
    /// normal speed of 1. The 3 shows that fast-forward is let through and not cut to 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(3f, 3f)]
    public void A_silly_time_scale_is_made_safe(float written, float expected)
    {
        var world = TestWorld.New();
        world.Time.TimeScale = written;
        Assert.Equal(expected, world.Time.TimeScale);
    }

    [Fact]
    public void The_headless_host_fakes_real_time_from_the_frames_it_steps_and_the_clock_can_be_replaced()
    {
        var world = TestWorld.New();
        var host = new HeadlessHost(world, delta: 0.02f);
        world.Time.TimeScale = 0; // real time does not care
        // 50 frames of 0.02 s make 1.0 s of real time, although a scale of 0 keeps scaled time
        // still.
        host.Step(50);
        Assert.Equal(1.0, world.Time.RealtimeSinceStartup, 4);

        double fake = 123.5;
        // The lambda captures the variable, not its value, so setting it to 200 below moves the
        // clock without installing a new one.
        world.Time.RealtimeClock = () => fake;
        Assert.Equal(123.5, world.Time.RealtimeSinceStartup);
        fake = 200;
        Assert.Equal(200, world.Time.RealtimeSinceStartup);
    }

    [Fact]
    public void Without_a_host_real_time_runs_on_the_wall_clock()
    {
        var world = TestWorld.New();
        double a = world.Time.RealtimeSinceStartup;
        Thread.Sleep(20);
        // The bound is 15 ms for a 20 ms sleep, which leaves room for coarse timers.
        Assert.True(world.Time.RealtimeSinceStartup - a >= 0.015);
    }

    /// <summary>
    /// Only a finite overlong frame is cut to the maximum: 5.0 becomes 0.1. NaN and infinity give
    /// 0, as a negative delta does, so a broken reading adds no time at all.
    /// </summary>
    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(5.0, 0.1f)]
    [InlineData(-1.0, 0f)]
    [InlineData(double.NaN, 0f)]
    [InlineData(double.PositiveInfinity, 0f)]
    public void CapRealDelta_clamps_a_stalled_real_frame(double real, float expected)
    {
        var time = TestWorld.New().Time;
        time.MaxRealDelta = 0.1f;
        Assert.Equal(expected, time.CapRealDelta(real), 5);
    }

    [Fact]
    public void World_Step_takes_any_delta_it_is_given()
    {
        var world = TestWorld.New();
        var r = world.Obj("r").AddComponent<Runner>();
        r.StartRoutine("IESeconds", 2f);
        // One 3 s step goes through uncut, unlike a delta passed to CapRealDelta, and is enough
        // for the routine started with 2 seconds to resume in frame 1.
        world.Step(3f);
        Assert.Equal(3f, world.Time.DeltaTime);
        Assert.Equal(1, r.ResumedAtFrame);

        world.Step(float.NaN);
        world.Step(-1);
        Assert.Equal(0f, world.Time.DeltaTime);
        // The total still being 3.0 covers both bad steps: a NaN let into the sum would have
        // stayed there, and -1 would have taken it back to 2.
        Assert.Equal(3.0, world.Time.Time);
    }
}

public class StartupTraceTests
{
    [Fact]
    public void Start_up_moments_and_the_first_frame_are_reported_in_order_in_milliseconds_since_the_process_started()
    {
        StartupTrace.Mark("trace test: before");
        var stats = new FrameStats();
        Thread.Sleep(20);
        stats.Add(5);
        stats.FirstFrameDrawn();
        Thread.Sleep(20);
        StartupTrace.Mark("trace test: after");

        var marks = StartupTrace.Marks;
        // Marks are kept for the whole process, so these names must stay unique to this test:
        // Single throws if another mark has the same text.
        double before = marks.Single(m => m.What == "trace test: before").Ms;
        double after = marks.Single(m => m.What == "trace test: after").Ms;
        double first = stats.FirstFrameMs!.Value;
        double sinceStart = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

        Assert.True(before > 0, $"before {before}");
        // Each gap holds a 20 ms sleep, and 19 is asked for to absorb rounding and timer error.
        Assert.True(first >= before + 19 && after >= first + 19, $"{before} {first} {after}");
        // The last mark was taken a little before sinceStart was read, so the range reaches
        // further down (250 ms, for a slow machine) than up (50 ms).
        Assert.InRange(after, sinceStart - 250, sinceStart + 50); // counted from the process's start, not the first mark
        Assert.Contains(stats.Report(), l => l.StartsWith("first frame drawn ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_stats_put_each_collection_down_to_the_part_of_the_run_it_came_in()
    {
        string label = "menu";
        // The label is read through the lambda, so assigning the local variable is what moves the
        // run from one part to the next.
        var stats = new FrameStats { LabelOf = () => label };
        stats.Add(1); // the first frame: what came before it is start-up's
        stats.Add(1);
        label = "curtain";
        // A blocking collection has finished before the next Add, so it falls to the frame added
        // while the label is "curtain".
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        stats.Add(1);
        label = "room";
        stats.Add(1);
        stats.Tidy(() => GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true));
        stats.Add(1);

        var report = stats.Report().ToList();
        var curtain = report.Single(l => l.StartsWith("curtain:", StringComparison.Ordinal));
        // The third number is the generation 2 count, the one that a forced full collection is
        // sure to raise.
        var gen2 = System.Text.RegularExpressions.Regex.Match(curtain, @"collections \d+/\d+/(\d+) \(gen 0/1/2\), longest pause [0-9.]+ ms");
        Assert.True(gen2.Success, curtain);
        Assert.True(int.Parse(gen2.Groups[1].Value) >= 1, curtain);
        Assert.Contains(report, l => l.StartsWith("start-up up to the first frame: ", StringComparison.Ordinal));
        Assert.Contains(report, l => l.StartsWith("room:", StringComparison.Ordinal));
        var tidied = report.Single(l => l.StartsWith("compactions behind the curtain or while nothing moved: ", StringComparison.Ordinal));
        // The last count must not start with 0, so the collection run inside Tidy has to appear on
        // this line of its own.
        Assert.Matches(@"collections \d+/\d+/[1-9]\d* \(gen 0/1/2\)", tidied);
    }
}
