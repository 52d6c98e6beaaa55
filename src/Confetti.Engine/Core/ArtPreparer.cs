namespace Confetti.Engine;

/// <summary>
/// The queue of art a resource store hands out, in the order it was asked for, and the work of preparing
/// it ahead (into the raster cache, or into memory without one), so that each room's pictures are ready
/// before the room is shown. Art asked for later joins the queue. It starts no threads: a host gives it a
/// few, each running <see cref="RunWorker"/>. Whatever is drawn before its turn is simply made on the spot
/// by the thread that needs it.
/// </summary>
public sealed class ArtPreparer : IDisposable
{
    private readonly ResourceStore _store;
    private readonly System.Collections.Concurrent.BlockingCollection<Texture2D> _queue = new();
    private readonly Func<Texture2D, bool> _copyNow;
    private readonly List<Texture2D> _later = new();
    private int _pending;

    /// <summary>
    /// Queues the art <paramref name="store"/> handed out so far, and from now on whatever it hands out.
    /// Writable copies (painted art), whose pixels stay in memory once made, are made ahead only while
    /// <paramref name="copyNow"/> says so (always, when null); the rest wait for <see cref="Recheck"/>.
    /// </summary>
    public ArtPreparer(ResourceStore store, Func<Texture2D, bool>? copyNow = null)
    {
        _store = store;
        _copyNow = copyNow ?? (_ => true);
        store.ArtRequested += Enqueue;
        foreach (var tex in store.ArtSnapshot()) Enqueue(tex);
    }

    /// <summary>
    /// How many threads should run <see cref="RunWorker"/>: few, since each holds a whole picture while it
    /// draws it, and the window's own thread must keep its frames.
    /// </summary>
    public static int SuggestedWorkers => Math.Clamp(Environment.ProcessorCount / 2, 1, 6);

    /// <summary>How many pictures are queued or in hand.</summary>
    public int Pending => Volatile.Read(ref _pending);

    /// <summary>Blocks until the queue is empty (benchmarks and tests).</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (Pending > 0)
        {
            if (DateTime.UtcNow > end) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    private void Enqueue(Texture2D tex)
    {
        if (_queue.IsAddingCompleted || tex.HasPixels) return;
        Interlocked.Increment(ref _pending);
        try { _queue.Add(tex); }
        catch (InvalidOperationException) { Interlocked.Decrement(ref _pending); }
    }

    /// <summary>
    /// Prepares queued art on the calling thread until <see cref="Dispose"/>; the thread is lowered below the
    /// frame's priority first, for good (give it a thread of its own).
    /// </summary>
    public void RunWorker()
    {
        BackgroundPriority.ApplyToCurrentThread();
        try
        {
            foreach (var tex in _queue.GetConsumingEnumerable())
            {
                try
                {
                    if (tex.IsUnmadeCopy && !_copyNow(tex)) lock (_later) _later.Add(tex);
                    else tex.PrepareAhead();
                }
                catch (Exception ex) { Log.Warning($"Sprite '{tex.Name}' could not be prepared ahead: {ex.Message}"); }
                Interlocked.Decrement(ref _pending);
            }
        }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Queues again the copies held back that are wanted now (and any made meanwhile by their first use drop out).</summary>
    public void Recheck()
    {
        Texture2D[] ready;
        lock (_later)
        {
            if (_later.Count == 0) return;
            ready = _later.Where(t => !t.IsUnmadeCopy || _copyNow(t)).ToArray();
            _later.RemoveAll(t => ready.Contains(t));
        }
        foreach (var tex in ready) if (tex.IsUnmadeCopy) Enqueue(tex);
    }

    public void Dispose()
    {
        _store.ArtRequested -= Enqueue;
        _queue.CompleteAdding();
    }
}
