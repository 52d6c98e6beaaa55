using System.Runtime.CompilerServices;
using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// Renders synthesised clips on the thread pool as soon as the game loads them, so the first time a
/// sound plays the mixer does not stop the frame to make it.
/// </summary>
public static class ClipWarmer
{
    private static readonly ConditionalWeakTable<AudioClip, object> s_queued = new();

    public static void Attach(ResourceStore resources) => resources.AudioLoaded += clip => _ = Warm(clip);

    public static Task Warm(AudioClip clip)
    {
        if (clip.IsRendered) return Task.CompletedTask;
        lock (s_queued)
        {
            if (s_queued.TryGetValue(clip, out _)) return Task.CompletedTask;
            s_queued.Add(clip, clip);
        }
        return Task.Run(() =>
        {
            try { clip.Prepare(); }
            catch (Exception ex) { Log.Warning($"Sound '{clip.Name}' could not be made: {ex.Message}"); }
        });
    }
}
