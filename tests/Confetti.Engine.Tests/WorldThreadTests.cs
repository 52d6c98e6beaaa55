/*
 * Checks that a world may be stepped or filled only by the thread that owns it, which is its
 * creator until another thread calls TakeOver. The strict tests run work on a second thread, bring
 * its exception back and then look for traces left in the world. The last test turns the
 * process-wide strict switch off, so it sits in a collection that does not run in parallel with
 * others.
 */
namespace Confetti.Engine.Tests;

public class WorldThreadTests
{
    /// <summary>
    /// Runs the work on a new thread and waits for it, returning what it threw or null. The catch
    /// has to be inside the thread, since an unhandled exception there would end the test process.
    /// </summary>
    private static Exception? OnAnotherThread(Action work)
    {
        Exception? caught = null;
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception ex) { caught = ex; }
        });
        thread.Start();
        thread.Join();
        return caught;
    }

    private static void Touch(World world, string how, GameObject made)
    {
        switch (how)
        {
            case "step": world.Step(TestWorld.Dt); break;
            case "new object": _ = new GameObject("late", world); break;
            case "add component": made.AddComponent<Probe>(); break;
            case "instantiate": world.Instantiate(made); break;
            case "build scene": world.BuildScene(0); break;
            // A misspelt case ends in an ArgumentException, which fails the exact type check in
            // the test instead of passing as a refusal.
            default: throw new ArgumentException(how);
        }
    }

    /// <summary>
    /// The second value is the World method the message must name. A new object and an added
    /// component both end up in Register.
    /// </summary>
    [Theory]
    [InlineData("step", "Step")]
    [InlineData("new object", "Register")]
    [InlineData("add component", "Register")]
    [InlineData("instantiate", "Instantiate")]
    [InlineData("build scene", "BuildScene")]
    public void Stepping_or_filling_a_world_from_a_thread_that_does_not_own_it_throws_and_changes_nothing(string how, string call)
    {
        var world = TestWorld.New();
        world.AddScene(w => w.Obj("built"));
        var made = world.Obj("made");
        long frames = world.Time.FrameCount;

        var ex = OnAnotherThread(() => Touch(world, how, made));

        var wrong = Assert.IsType<InvalidOperationException>(ex);
        Assert.Contains("World." + call, wrong.Message);
        // Only the owner's object may be listed: no "late", no copy of "made", and no "built" from
        // the scene.
        Assert.Equal(new[] { "made" }, world.Objects.Select(o => o.Name));
        Assert.Empty(made.Components);
        Assert.Equal(frames, world.Time.FrameCount);
        // The same action on the owning thread must not throw, which shows that the thread alone
        // was the reason for the refusal.
        Touch(world, how, made); // the owner still may
    }

    [Fact]
    public void A_world_handed_over_belongs_to_the_new_thread_only()
    {
        var world = TestWorld.New();
        world.AddScene(w => w.Obj("menu").AddComponent<Probe>());

        // Built on a worker that takes the world over, as the window's start does, then taken back.
        Assert.Null(OnAnotherThread(() =>
        {
            world.TakeOver();
            world.BuildScene(0);
        }));
        // The creating thread is now the stranger, and is refused until it takes the world back.
        Assert.IsType<InvalidOperationException>(Record.Exception(() => world.Step(TestWorld.Dt)));
        world.TakeOver();
        Assert.Equal(Environment.CurrentManagedThreadId, world.OwnerThread);
        world.Frames(2);
        // Exactly 2 updates, from the two frames just run: the refused step above must not have
        // reached the components.
        Assert.Equal(2, world.FindObjectOfType<Probe>()!.Updates);
        Assert.IsType<InvalidOperationException>(OnAnotherThread(() => world.Step(TestWorld.Dt)));
    }
}

/// <summary>Strict threads are one switch for the whole process: a test that turns it off runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StrictThreadsOffCollection
{
    /// <summary>
    /// Shared by the definition and the test class, because xUnit pairs them by this string.
    /// </summary>
    public const string Name = "strict threads off";
}

[Collection(StrictThreadsOffCollection.Name)]
public class WorldThreadLogTests
{
    [Fact]
    public void Without_strict_threads_a_wrong_thread_is_logged_once_and_the_call_goes_ahead()
    {
        var world = TestWorld.New();
        using var log = new LogCapture();
        World.StrictThreads = false;
        try
        {
            var worker = new Thread(() =>
            {
                // Three calls come from the wrong thread, but only the first is logged, so the
                // line names World.Step and not Register.
                world.Step(TestWorld.Dt);
                world.Obj("late");
                world.Step(TestWorld.Dt);
            }) { Name = "loader" };
            worker.Start();
            worker.Join();
        }
        finally { World.StrictThreads = true; }

        Assert.Equal(2, world.Time.FrameCount);
        Assert.Single(world.Objects);
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("World.Step", line.Text);
        Assert.Contains("'loader'", line.Text);
    }
}
