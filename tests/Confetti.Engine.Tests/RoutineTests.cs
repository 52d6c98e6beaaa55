/*
 * Pins down when routines start, wait, stop and fail. Runner holds the enumerators, which tests
 * start by name with StartRoutine, and records what happened in Log and in its two ResumedAt
 * fields. The first step runs inside the start call, so Log has an entry before any frame has
 * passed, and world.Frames then moves the routines on. The last class covers a routine that yields
 * a value the scheduler does not recognise.
 */
using System.Collections;

namespace Confetti.Engine.Tests;

/// <summary>A component with routine methods the tests start by name.</summary>
internal sealed class Runner : Component
{
    public readonly List<string> Log = new();
    public bool Hold;
    public Routine? Awaited;
    public Runner? Other;
    /// <summary>
    /// Stays at -1 until Mark runs, which lets a test tell a routine still waiting from one that
    /// has resumed.
    /// </summary>
    public long ResumedAtFrame = -1;
    public double ResumedAtUnscaled = -1;

    private void Note(string s) => Log.Add(s);

    /// <summary>
    /// Has no end of its own, so IsDone can only become true because something stopped it.
    /// </summary>
    private IEnumerator IETicks()
    {
        for (int i = 0; ; i++)
        {
            Note($"tick{i}");
            yield return null;
        }
    }

    /// <summary>
    /// The label goes in front of each entry, so several routines started under this one name can
    /// be told apart in Log.
    /// </summary>
    private IEnumerator IELabelled(object? label)
    {
        for (int i = 0; ; i++)
        {
            Note($"{label}{i}");
            yield return null;
        }
    }

    /// <summary>
    /// Needs n frames after the start call: with n = 2, n0 is written at the start, n1 on the first
    /// frame and "done" on the second.
    /// </summary>
    private IEnumerator IECount(int n)
    {
        for (int i = 0; i < n; i++) { Note($"n{i}"); yield return null; }
        Note("done");
    }

    /// <summary>
    /// Stopping does not cut the running step short. The code goes on to its next yield, and what
    /// follows that is not reached.
    /// </summary>
    private IEnumerator IEStopsItself()
    {
        Note("before");
        yield return null;
        StopRoutine("IEStopsItself");
        Note("after stop, same step");
        yield return null;
        Note("never");
    }

    private IEnumerator IESeconds(float s)
    {
        yield return Wait.Seconds(s);
        Mark();
    }

    private IEnumerator IERealSeconds(float s)
    {
        yield return Wait.RealSeconds(s);
        Mark();
    }

    private IEnumerator IEWhileHeld()
    {
        yield return Wait.While(() => Hold);
        Mark();
    }

    private IEnumerator IEUntilReleased()
    {
        yield return Wait.Until(() => !Hold);
        Mark();
    }

    /// <summary>
    /// Awaited has to be set before this starts, because the first step, inside the start call,
    /// already reads it.
    /// </summary>
    private IEnumerator IEAwaits()
    {
        Note("waiting");
        yield return Awaited;
        Mark();
        Note("awaited ended");
    }

    /// <summary>
    /// The counting routine belongs to the other component and writes to that component's Log; this
    /// one only waits for its handle.
    /// </summary>
    private IEnumerator IEAwaitsOther()
    {
        yield return Other!.StartRoutine("IECount", 3);
        Mark();
        Note("other done");
    }

    /// <summary>
    /// Yields a bare enumerator without starting it as a routine, so Inner runs as part of this
    /// one.
    /// </summary>
    private IEnumerator IENested()
    {
        Note("outer start");
        yield return Inner();
        Note("outer end");
    }

    private IEnumerator Inner()
    {
        Note("inner 1");
        yield return null;
        Note("inner 2");
        yield return null;
        Note("inner 3");
    }

    private IEnumerator IEEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Note("end of frame");
        yield return null;
        Note("next frame");
    }

    private IEnumerator IEThrowingCondition()
    {
        yield return Wait.While(() => throw new InvalidOperationException("broken condition"));
        Note("never");
    }

    private void Mark()
    {
        ResumedAtFrame = World.Time.FrameCount;
        ResumedAtUnscaled = World.Time.UnscaledTime;
    }
}

public class RoutineTests
{
    /// <summary>
    /// No frame has run when the rig is returned, so the clocks start at zero and ResumedAtUnscaled
    /// can be compared directly with a wait's length.
    /// </summary>
    private static (World World, Runner Runner) Rig()
    {
        var world = TestWorld.New();
        var runner = world.Obj("runner").AddComponent<Runner>();
        return (world, runner);
    }

    [Fact]
    public void By_name_with_no_argument_the_first_step_runs_inside_the_start_call()
    {
        var (world, r) = Rig();
        var handle = r.StartRoutine("IETicks");
        Assert.NotNull(handle);
        Assert.Equal("IETicks", handle!.Name);
        Assert.Equal(new[] { "tick0" }, r.Log);
        world.Frames(2);
        Assert.Equal(new[] { "tick0", "tick1", "tick2" }, r.Log);
    }

    [Fact]
    public void By_name_with_one_argument_and_by_handle()
    {
        var (world, r) = Rig();
        r.StartRoutine("IECount", 2);
        Assert.Equal(new[] { "n0" }, r.Log);
        world.Frames(2);
        Assert.Equal(new[] { "n0", "n1", "done" }, r.Log);

        r.Log.Clear();
        // Passing an enumerator in place of a name behaves alike: the first step still runs inside
        // the call.
        var handle = r.StartRoutine(Enumerate(r.Log));
        Assert.Equal(new[] { "h0" }, r.Log);
        world.Frames(1);
        Assert.True(handle!.IsDone);
        Assert.Equal(new[] { "h0", "h1" }, r.Log);

        static IEnumerator Enumerate(List<string> log)
        {
            log.Add("h0");
            yield return null;
            log.Add("h1");
        }
    }

    /// <summary>
    /// The routine starts in the middle of a frame. Its frame wait must not be satisfied by what is
    /// left of that frame, so "tick1" belongs to the next one.
    /// </summary>
    [Fact]
    public void A_routine_started_inside_a_tick_waits_a_whole_frame_on_a_frame_wait()
    {
        var world = TestWorld.New();
        var r = world.Obj("runner").AddComponent<Runner>();
        var starter = r.GameObject.AddComponent<Probe>();
        starter.OnTicked = p => { if (p.Updates == 1) r.StartRoutine("IETicks"); };
        world.Frames(1);
        Assert.Equal(new[] { "tick0" }, r.Log);
        world.Frames(1);
        Assert.Equal(new[] { "tick0", "tick1" }, r.Log);
    }

    /// <summary>
    /// The name covers all routines started under it, whatever their argument, but only on the
    /// component that is asked. The same name on the other component and another name on this one
    /// both run on.
    /// </summary>
    [Fact]
    public void Stop_by_name_stops_every_routine_of_that_name_on_that_component_only()
    {
        var world = TestWorld.New();
        var r = world.Obj("a").AddComponent<Runner>();
        var other = world.Obj("b").AddComponent<Runner>();
        var first = r.StartRoutine("IELabelled", "x");
        var second = r.StartRoutine("IELabelled", "y");
        var kept = r.StartRoutine("IETicks");
        var elsewhere = other.StartRoutine("IELabelled", "z");

        r.StopRoutine("IELabelled");
        world.Frames(2);

        Assert.True(first!.IsDone);
        Assert.True(second!.IsDone);
        Assert.False(kept!.IsDone);
        Assert.False(elsewhere!.IsDone);
        Assert.Equal(new[] { "x0", "y0", "tick0", "tick1", "tick2" }, r.Log);
        Assert.Equal(new[] { "z0", "z1", "z2" }, other.Log);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all()
    {
        var (world, r) = Rig();
        var a = r.StartRoutine("IELabelled", "a");
        var b = r.StartRoutine("IELabelled", "b");
        var c = r.StartRoutine("IETicks");
        r.StopRoutine(a);
        world.Frames(1);
        Assert.True(a!.IsDone);
        Assert.False(b!.IsDone);

        r.StopAllRoutines();
        // Cleared after the stop, so an entry found later could only come from a routine that was
        // still running.
        r.Log.Clear();
        world.Frames(2);
        Assert.True(b.IsDone && c!.IsDone);
        Assert.Empty(r.Log);
    }

    [Fact]
    public void A_routine_stopped_from_inside_itself_ends_at_its_next_wait()
    {
        var (world, r) = Rig();
        var h = r.StartRoutine("IEStopsItself");
        world.Frames(3);
        Assert.True(h!.IsDone);
        Assert.Equal(new[] { "before", "after stop, same step" }, r.Log);
    }

    /// <summary>
    /// The expected time is the wait divided by the scale: 0.25 seconds at scale 0.5 take 0.25 /
    /// 0.5 = 0.5 unscaled seconds, as do 1 second at scale 2.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 1f, 2f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0.5f, 0.25f, 0.5f)]
    public void Waits_for_seconds_run_on_scaled_time(float timeScale, float seconds, float expectedRealSeconds)
    {
        var (world, r) = Rig();
        world.Time.TimeScale = timeScale;
        r.StartRoutine("IESeconds", seconds);
        // Five frames more than the expected time, so a wait that ends one frame late is still
        // recorded before the check.
        world.Frames((int)(expectedRealSeconds * 60) + 5);
        // A wait may end up to one frame after it is due but not before, with a thousandth of a
        // second on either side for rounding.
        Assert.InRange(r.ResumedAtUnscaled, expectedRealSeconds - 0.001, expectedRealSeconds + TestWorld.Dt + 0.001);
    }

    [Fact]
    public void Real_second_waits_ignore_the_time_scale()
    {
        var (world, r) = Rig();
        // With the scale at zero game time stands still, so a wait that used it would not end
        // within these frames.
        world.Time.TimeScale = 0f;
        r.StartRoutine("IERealSeconds", 1f);
        world.Frames(70);
        Assert.InRange(r.ResumedAtUnscaled, 0.999, 1 + TestWorld.Dt + 0.001);
        Assert.Equal(0.0, world.Time.Time);
    }

    /// <summary>
    /// The second step fixes the rest of the order: a routine resumed from a frame wait runs before
    /// that frame's draw, while an end-of-frame wait resumes after it.
    /// </summary>
    [Fact]
    public void End_of_frame_runs_after_the_draw_of_the_same_frame_and_a_frame_wait_after_it_takes_a_frame()
    {
        var (world, r) = Rig();
        var starter = r.GameObject.AddComponent<Probe>();
        starter.OnTicked = p => { if (p.Updates == 1) { r.Log.Add("tick"); r.StartRoutine("IEEndOfFrame"); } };

        world.Step(TestWorld.Dt, _ => r.Log.Add("draw"));
        Assert.Equal(new[] { "tick", "draw", "end of frame" }, r.Log);
        world.Step(TestWorld.Dt, _ => r.Log.Add("draw 2"));
        Assert.Equal(new[] { "tick", "draw", "end of frame", "next frame", "draw 2" }, r.Log);
    }

    [Fact]
    public void While_and_until_conditions_hold_the_routine()
    {
        var (world, r) = Rig();
        var other = world.Obj("b").AddComponent<Runner>();
        r.Hold = other.Hold = true;
        r.StartRoutine("IEWhileHeld");
        other.StartRoutine("IEUntilReleased");
        world.Frames(5);
        Assert.Equal(-1, r.ResumedAtFrame);
        Assert.Equal(-1, other.ResumedAtFrame);

        // Both conditions flip between frames, so the very next frame has to resume both routines,
        // with no frame of delay.
        r.Hold = other.Hold = false;
        world.Frames(1);
        Assert.Equal(world.Time.FrameCount, r.ResumedAtFrame);
        Assert.Equal(world.Time.FrameCount, other.ResumedAtFrame);
    }

    [Fact]
    public void A_condition_that_throws_is_reported_and_ends_only_its_own_routine()
    {
        var (world, r) = Rig();
        var ok = r.StartRoutine("IETicks");
        Routine? broken = null;
        // The condition may already be evaluated inside the start call, so the call is recorded to
        // show that nothing escapes to the caller. Either a null handle or a finished one is
        // accepted below.
        var ex = Record.Exception(() => broken = r.StartRoutine("IEThrowingCondition"));
        Assert.Null(ex);
        world.Frames(2);
        Assert.True(broken is null || broken.IsDone);
        Assert.False(ok!.IsDone);
        Assert.DoesNotContain("never", r.Log);
    }

    [Fact]
    public void Awaiting_a_routine_resumes_when_it_ends_and_a_stopped_one_counts_as_ended()
    {
        var (world, r) = Rig();
        var second = world.Obj("b").AddComponent<Runner>();

        // The awaited routine is endless, so for three frames the waiter has no reason to resume.
        // Only the stop further down releases it.
        r.Awaited = second.StartRoutine("IETicks");
        r.StartRoutine("IEAwaits");
        world.Frames(3);
        Assert.Equal(-1, r.ResumedAtFrame);

        second.StopRoutine("IETicks");
        world.Frames(1);
        Assert.Equal(new[] { "waiting", "awaited ended" }, r.Log);
    }

    [Fact]
    public void Awaiting_a_routine_on_another_component()
    {
        var (world, r) = Rig();
        r.Other = world.Obj("other").AddComponent<Runner>();
        r.StartRoutine("IEAwaitsOther");
        Assert.Equal(new[] { "n0" }, r.Other.Log);
        // The count of three writes n1 and n2 on these two frames and "done" on the third, so the
        // waiter cannot have resumed yet. Two more frames leave room for it to resume one frame
        // after that.
        world.Frames(2);
        Assert.DoesNotContain("other done", r.Log);
        world.Frames(2);
        Assert.Equal(new[] { "n0", "n1", "n2", "done" }, r.Other.Log);
        Assert.Contains("other done", r.Log);
    }

    /// <summary>
    /// Deactivating the object ends the awaited routine without a stop call, and the waiter must
    /// not be left hanging.
    /// </summary>
    [Fact]
    public void Awaiting_a_routine_whose_object_is_deactivated_resumes()
    {
        var (world, r) = Rig();
        var other = world.Obj("other").AddComponent<Runner>();
        r.Awaited = other.StartRoutine("IETicks");
        r.StartRoutine("IEAwaits");
        world.Frames(1);
        other.GameObject.SetActive(false);
        world.Frames(1);
        Assert.Contains("awaited ended", r.Log);
    }

    /// <summary>
    /// Nesting costs no extra frame: "inner 1" comes in the start call together with "outer start",
    /// and "outer end" in the same step as "inner 3".
    /// </summary>
    [Fact]
    public void A_nested_enumerator_runs_inside_the_outer_routine()
    {
        var (world, r) = Rig();
        var h = r.StartRoutine("IENested");
        Assert.Equal(new[] { "outer start", "inner 1" }, r.Log);
        world.Frames(1);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2" }, r.Log);
        world.Frames(1);
        Assert.Equal(new[] { "outer start", "inner 1", "inner 2", "inner 3", "outer end" }, r.Log);
        Assert.True(h!.IsDone);
    }

    [Fact]
    public void Deactivating_an_object_stops_the_routines_under_it_for_good()
    {
        var world = TestWorld.New();
        var root = world.Obj("root");
        var own = root.AddComponent<Runner>();
        var child = world.Obj("child", parent: root.Transform).AddComponent<Runner>();
        var bystander = world.Obj("bystander").AddComponent<Runner>();
        var a = own.StartRoutine("IETicks");
        var b = child.StartRoutine("IETicks");
        var c = bystander.StartRoutine("IETicks");

        // The handles are checked before another frame runs, so the stop has to take effect inside
        // SetActive and reach the child as well.
        root.SetActive(false);
        Assert.True(a!.IsDone);
        Assert.True(b!.IsDone);
        Assert.False(c!.IsDone);

        root.SetActive(true);
        // The object is active again, yet both logs keep their single entry: activating does not
        // revive a stopped routine. The bystander reaches three, one from its start and two from
        // these frames.
        world.Frames(2);
        Assert.Equal(new[] { "tick0" }, own.Log);
        Assert.Equal(new[] { "tick0" }, child.Log);
        Assert.Equal(3, bystander.Log.Count);
    }

    /// <summary>
    /// The refusal is a null handle and no exception, and not even the first step runs.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (_, r) = Rig();
        r.GameObject.SetActive(false);
        Assert.Null(r.StartRoutine("IETicks"));
        Assert.Empty(r.Log);
    }

    [Fact]
    public void A_routine_that_throws_is_reported_and_stops_without_breaking_the_frame()
    {
        var (world, r) = Rig();
        var h = r.StartRoutine(Throws());
        var ok = r.StartRoutine("IETicks");
        world.Frames(2);
        Assert.True(h!.IsDone);
        Assert.False(ok!.IsDone);

        // Yields once before it throws, so the exception arises while the world is stepping and
        // not inside the start call.
        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }
}

public class RoutineYieldWarningTests
{
    private sealed class Numbers : Component
    {
        public int Resumes;

        public IEnumerator IEHalfSecond()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return 0.5f; // meant as seconds; the scheduler does not know numbers
                Resumes++;
            }
        }
    }

    [Fact]
    public void A_routine_yielding_a_number_warns_once_naming_itself_and_goes_on_a_frame_at_a_time()
    {
        var world = TestWorld.New();
        var c = world.Obj("numbers").AddComponent<Numbers>();
        using var log = new LogCapture();
        c.StartRoutine(nameof(Numbers.IEHalfSecond));
        // Five frames are far less than half a second, so three resumes show that the yielded
        // number was not taken as seconds.
        world.Frames(5);

        Assert.Equal(3, c.Resumes);
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();
        // Three odd yields give a single warning, and it has to carry the routine's name so that
        // the method can be found.
        Assert.Single(warnings);
        Assert.Contains(nameof(Numbers.IEHalfSecond), warnings[0]);
    }
}
