/*
 * Checks state that belongs to one world or one flow of work, and that it goes away when its owner
 * does. PerWorldTests covers plain values and the current instance of a component: Value works on
 * the world that has been entered, while In and Set name the world outright. Its scenes are built
 * at once, but components start and reloads happen only as Frames runs. LogCaptureTests follows
 * log lines through nested captures, tasks and threads, and TextureHandleTests checks that
 * collected textures leave the handle table.
 */
namespace Confetti.Engine.Tests;

/// <summary>A class reached through its current instance, as the party's services are.</summary>
internal sealed class Host : Component, IHasCurrentInstance
{
    public static Host? Current => CurrentInstance<Host>.Value;
    public bool SawItselfAtStart;

    /// <summary>
    /// Records whether the binding was already in place when Start ran; it stays false if another
    /// Host holds the place.
    /// </summary>
    protected override void Start() => SawItselfAtStart = ReferenceEquals(Current, this);
}

public class PerWorldTests
{
    private static readonly PerWorld<string> s_name = new();

    private static World Scene(out Host host)
    {
        var world = TestWorld.New();
        // A lambda cannot capture an out parameter, so the callback writes to a local. It runs
        // again on a reload, but the caller's host stays the first one made.
        Host? made = null;
        world.AddScene(w => made = w.Obj("host").AddComponent<Host>());
        world.BuildScene(0);
        host = made!;
        return world;
    }

    [Fact]
    public void Each_world_has_its_own_value_which_lasts_through_reloads_and_ends_at_shutdown()
    {
        var (a, b) = (TestWorld.New(), TestWorld.New());
        using (a.Enter()) s_name.Value = "a";
        s_name.Set(b, "b");
        Assert.Equal(("a", "b"), (s_name.In(a), s_name.In(b)));
        Assert.Null(s_name.Value); // no world is current here

        a.AddScene(_ => { });
        a.BuildScene(0);
        a.LoadScene(0);
        a.Frames(1);
        // One for BuildScene and one for the reload, which the frame above carried out.
        Assert.Equal(2, a.SceneLoads);
        Assert.Equal("a", s_name.In(a));

        a.Shutdown();
        Assert.Null(s_name.In(a));
        Assert.Equal("b", s_name.In(b));
        // With no world entered, reading gives null but writing throws, as there is no world to
        // hold the value.
        Assert.Throws<InvalidOperationException>(() => s_name.Value = "nowhere");
    }

    [Fact]
    public void An_instance_binds_itself_as_it_starts_and_is_empty_once_destroyed()
    {
        var world = Scene(out var host);
        using var _ = world.Enter();
        Assert.Null(Host.Current); // made, not started
        world.Frames(1);
        Assert.Same(host, Host.Current);
        Assert.True(host.SawItselfAtStart);

        world.Destroy(host);
        world.Frames(1);
        Assert.Null(Host.Current);
    }

    [Fact]
    public void One_bound_first_keeps_the_place_and_a_reload_empties_it_until_the_new_one_starts()
    {
        var world = Scene(out var first);
        var second = world.Obj("second").AddComponent<Host>();
        // No world is entered yet, and still this works: an instance is bound in the world it
        // belongs to, unlike a plain PerWorld value.
        CurrentInstance<Host>.Value = second; // an initialiser that ran before anything started
        using var _ = world.Enter();
        world.Frames(1);
        Assert.Same(second, Host.Current);
        Assert.False(first.SawItselfAtStart);

        world.LoadScene(0);
        world.Frames(1); // the old scene is destroyed at the end of this frame, the new one built
        // The new Host exists by now but has not started, and binding happens only at the start,
        // so the place is empty for this one frame.
        Assert.Null(Host.Current);
        world.Frames(1);
        Assert.NotNull(Host.Current);
        Assert.NotSame(first, Host.Current);
        Assert.False(Host.Current!.IsDestroyed);
    }

    [Fact]
    public void An_instance_is_bound_in_its_own_world_whichever_world_binds_it()
    {
        var home = Scene(out var host);
        var other = TestWorld.New();
        using (other.Enter())
        {
            CurrentInstance<Host>.Value = host;
            Assert.Null(Host.Current);
        }
        Assert.Same(host, CurrentInstance<Host>.In(home));
        Assert.Same(host, CurrentInstances.Of(typeof(Host), home));
        Assert.Null(CurrentInstances.Of(typeof(Host), other));
        home.Shutdown();
        Assert.Null(CurrentInstance<Host>.In(home));
        // Shutdown gives back the slots themselves, not just the values in them.
        Assert.Equal(0, home.SlotsInUse);
    }
}

public class LogCaptureTests
{
    [Fact]
    public async Task A_capture_takes_the_lines_of_its_own_work_and_the_tasks_it_starts_but_not_another_thread_s()
    {
        var mine = new List<string>();
        var theirs = new List<string>();
        // The task may log from a pool thread, hence the lock; the other list is written by one
        // thread and read only after Join.
        using var capture = Log.Capture((_, line) => { lock (mine) mine.Add(line); });
        Log.Info("here");
        await Task.Run(() => Log.Info("from a task"));
        // A thread with a capture of its own keeps its lines.
        var other = new Thread(() =>
        {
            using var c = Log.Capture((_, line) => theirs.Add(line));
            Log.Info("elsewhere");
        });
        other.Start();
        other.Join();
        Assert.Equal(new[] { "here", "from a task" }, mine);
        Assert.Equal(new[] { "elsewhere" }, theirs);
    }

    [Fact]
    public void Captures_nest_and_one_ended_out_of_turn_passes_its_lines_to_the_one_outside_it()
    {
        var outer = new List<string>();
        var inner = new List<string>();
        using var a = Log.Capture((_, line) => outer.Add(line));
        var b = Log.Capture((_, line) => inner.Add(line));
        var c = Log.Capture((_, line) => inner.Add("c:" + line));
        // Only the innermost capture, c, gets the line; it is not passed outwards as well.
        Log.Warning("one");
        b.Dispose(); // ended before the capture inside it
        Log.Warning("two");
        c.Dispose();
        // With c gone the line would fall to b, but b has already ended, so it goes on to a.
        Log.Warning("three");
        Assert.Equal(new[] { "c:one", "c:two" }, inner);
        Assert.Equal(new[] { "three" }, outer);
    }
}

public class TextureHandleTests
{
    [Fact]
    public void Textures_that_are_gone_leave_the_handle_table_while_live_ones_are_still_found()
    {
        var kept = new Texture2D(2, 2, "kept");
        MakeAndDrop(4000);
        GC.Collect();
        // Finalizers run on a thread of their own, so the entries are counted only after they have
        // finished.
        GC.WaitForPendingFinalizers();
        Assert.Same(kept, Texture2D.FromNativeHandle(kept.NativeHandle));
        // Had nothing left the table, it would hold at least 4001 entries: the dropped ones and
        // the kept one.
        Assert.True(Texture2D.HandleEntries < 4000, $"{Texture2D.HandleEntries} entries"); // other tests' textures may be live
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// Kept out of line so that no leftover reference in the test's own stack frame holds a dropped
    /// texture alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void MakeAndDrop(int n)
    {
        for (int i = 0; i < n; i++) _ = new Texture2D(1, 1);
    }
}
