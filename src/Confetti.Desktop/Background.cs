using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// The one door to other threads. Every piece of background work the window's start and its frames ask
/// for goes through here under the name <c>docs/threads.md</c> gives it (a test holds the two together),
/// so nothing starts a thread where nobody looks: the engine and the game offer plain methods that do
/// their work when called, and <see cref="DesktopStartup"/> decides which of them run beside the frame.
/// </summary>
public static class Background
{
    // Whatever a waiter does with a failure, the log names the work that failed.
    /// <summary>Work whose result someone waits for, on a pool thread; a failure is logged under its name and fails the task.</summary>
    public static Task<T> Run<T>(string kind, Func<T> work) => Task.Run(() =>
    {
        try { return work(); }
        catch (Exception ex) { Failed(kind, ex); throw; }
    });

    /// <summary>Work someone waits for, on a pool thread; a failure is logged under its name and fails the task.</summary>
    public static Task Run(string kind, Action work) => Task.Run(() =>
    {
        try { work(); }
        catch (Exception ex) { Failed(kind, ex); throw; }
    });

    /// <summary><paramref name="work"/> for each item, on every core; the task ends when all are done.</summary>
    public static Task ForEach<T>(string kind, IEnumerable<T> items, Action<T> work) => ForEach(kind, () => items, work);

    /// <summary>The same, with the items listed on the worker too (listing them may wait on the disk).</summary>
    public static Task ForEach<T>(string kind, Func<IEnumerable<T>> items, Action<T> work) => Run(kind, () => Parallel.ForEach(items(), work));

    /// <summary>Work nobody waits for, once all of <paramref name="tasks"/> are over (whatever their end).</summary>
    public static void After(string kind, Task[] tasks, Action work) =>
        Task.WhenAll(tasks).ContinueWith(_ => Guarded(kind, work), TaskScheduler.Default);

    /// <summary>
    /// Work nobody waits for, on a pool thread, without the caller's context (cheap to ask for from a
    /// frame). A failure is logged under its name; it never reaches the frame.
    /// </summary>
    public static void Start(string kind, Action work) =>
        ThreadPool.UnsafeQueueUserWorkItem(static job => Guarded(job.Kind, job.Work), (Kind: kind, Work: work), preferLocal: false);

    private static void Guarded(string kind, Action work)
    {
        try { work(); }
        catch (Exception ex) { Failed(kind, ex); }
    }

    private static void Failed(string kind, Exception ex) => Log.Warning($"Background work '{kind}' failed: {ex.Message}");

    /// <summary>
    /// A thread of its own, named <paramref name="kind"/>, for work that lasts as long as the game (a
    /// queue's consumer) or must not wait behind the pool.
    /// </summary>
    public static Thread Dedicated(string kind, Action work, ThreadPriority priority = ThreadPriority.Normal)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = kind, Priority = priority };
        thread.Start();
        return thread;
    }
}
