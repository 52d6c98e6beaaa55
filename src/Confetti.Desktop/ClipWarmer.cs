using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// Renders synthesised clips in the background as soon as the game loads them, so the first time a
/// sound plays the mixer does not stop the frame to make it. One clip at a time, on one low-priority
/// thread, in the order they were asked for: making every tune at once would hold them all in floats.
/// </summary>
public static class ClipWarmer
{
    private static readonly ConditionalWeakTable<AudioClip, object> s_queued = new();
    private static readonly BlockingCollection<(AudioClip Clip, TaskCompletionSource Done)> s_queue = new();
    private static readonly Lazy<Thread> s_worker = new(() =>
    {
        var t = new Thread(Work) { IsBackground = true, Name = "sound warm-up", Priority = ThreadPriority.BelowNormal };
        t.Start();
        return t;
    });

    public static void Attach(ResourceStore resources) => resources.AudioLoaded += clip => _ = Warm(clip);

    public static Task Warm(AudioClip clip)
    {
        if (clip.IsRendered) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (s_queued)
        {
            if (s_queued.TryGetValue(clip, out var queued)) return queued as Task ?? Task.CompletedTask;
            s_queued.Add(clip, done.Task);
        }
        _ = s_worker.Value;
        s_queue.Add((clip, done));
        return done.Task;
    }

    private static void Work()
    {
        foreach (var (clip, done) in s_queue.GetConsumingEnumerable())
        {
            try { clip.Prepare(); }
            catch (Exception ex) { Log.Warning($"Sound '{clip.Name}' could not be made: {ex.Message}"); }
            done.TrySetResult();
            // A tune's scratch buffers are large and short-lived: once the queue is empty, hand them back
            // in the background rather than whenever the collector next feels the need.
            if (s_queue.Count == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
    }
}
