namespace Confetti.Engine;

/// <summary>
/// Prepares the art a resource store hands out on a few background threads, in the order it was asked
/// for, so that each room's pictures are ready (in the raster cache, or in memory without one) before the
/// room is shown. Art asked for later joins the queue. Whatever is drawn before its turn is simply made
/// on the spot by the thread that needs it.
/// </summary>
public sealed class ArtPreparer : IDisposable
{
    private readonly ResourceStore _store;
    private readonly System.Collections.Concurrent.BlockingCollection<Texture2D> _queue = new();
    private readonly Thread[] _workers;
    private int _pending;
    private int _done;

    private ArtPreparer(ResourceStore store, int threads)
    {
        _store = store;
        store.ArtRequested += Enqueue;
        foreach (var tex in store.ArtSnapshot()) Enqueue(tex);
        _workers = new Thread[threads];
        for (int i = 0; i < threads; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "art " + i };
            _workers[i].Start();
        }
    }

    /// <summary>
    /// Starts preparing. Few threads by default: each holds a whole picture while it draws it, and the
    /// window's own thread must keep its frames.
    /// </summary>
    public static ArtPreparer Start(ResourceStore store, int? threads = null) =>
        new(store, Math.Max(1, threads ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 6)));

    /// <summary>Pictures prepared so far, and how many are queued or in hand.</summary>
    public int Done => Volatile.Read(ref _done);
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

    private void Work()
    {
        BackgroundPriority.ApplyToCurrentThread();
        try
        {
            foreach (var tex in _queue.GetConsumingEnumerable())
            {
                try { tex.PrepareAhead(); }
                catch (Exception ex) { Log.Warning($"Sprite '{tex.Name}' could not be prepared ahead: {ex.Message}"); }
                Interlocked.Increment(ref _done);
                Interlocked.Decrement(ref _pending);
            }
        }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _store.ArtRequested -= Enqueue;
        _queue.CompleteAdding();
    }
}
