using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// The keepsakes' own thread: the window hands over each picture it read back from the graphics card and
/// goes on with its frame; the picture is encoded and written here, one at a time, below the frame's
/// priority. At exit the window waits a little for what is still to be written.
/// </summary>
internal sealed class KeepsakeSaver
{
    private readonly KeepsakeWriter _writer;
    private readonly Queue<KeepsakePicture> _queue = new();
    private int _pending;
    private bool _started;

    public KeepsakeSaver(KeepsakeWriter writer) => _writer = writer;

    /// <summary>Queues a picture for writing (the window's thread); the thread starts with the first one.</summary>
    public void Add(KeepsakePicture picture)
    {
        lock (_queue)
        {
            _queue.Enqueue(picture);
            _pending++;
            Monitor.PulseAll(_queue);
            if (_started) return;
            _started = true;
        }
        Background.Dedicated("keepsakes", Work, ThreadPriority.BelowNormal);
    }

    private void Work()
    {
        while (true)
        {
            KeepsakePicture next;
            lock (_queue)
            {
                while (_queue.Count == 0) Monitor.Wait(_queue);
                next = _queue.Dequeue();
            }
            try { _writer.Write(next); }
            catch (Exception ex) { Log.Warning($"Keepsake '{next.Moment}' not saved: {ex.Message}"); }
            finally
            {
                lock (_queue)
                {
                    _pending--;
                    Monitor.PulseAll(_queue);
                }
            }
        }
    }

    /// <summary>Waits until every picture handed over is written, at most <paramref name="timeout"/>; false if some are not.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_queue)
        {
            while (_pending > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_queue, left)) return _pending == 0;
            }
        }
        return true;
    }
}
