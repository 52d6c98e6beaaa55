using Confetti.Engine;

namespace Confetti.Desktop;

/// <summary>
/// Renders synthesised clips in the background once the game has loaded them and they are wanted soon,
/// so the first time a sound plays the mixer does not stop the frame to make it. One clip at a time, on
/// one low-priority thread: short clips (the answers to a tap) in the order they were asked for, ahead of
/// any tune, whose making takes long enough to hold them up past their first use. Clips are kept only
/// while they are wanted soon (<see cref="Keep"/>): the rest wait, or are dropped once silent, and are
/// made again ahead of their turn. A voice's takes are made and dropped with it; a chime is made in the
/// key of every tune wanted soon, and its versions in other keys are dropped like tunes.
/// </summary>
public static class ClipWarmer
{
    /// <summary>Clips longer than this are tunes: made after every short clip waiting. The finale's song is not one.</summary>
    public const double LongClipSeconds = 20;

    private static readonly HashSet<AudioClip> s_queued = new();
    private static readonly List<AudioClip> s_loaded = new();
    private static readonly Queue<(AudioClip Clip, TaskCompletionSource Done)> s_short = new(), s_long = new();
    private static readonly SemaphoreSlim s_waiting = new(0);
    private static Func<AudioClip, bool>? s_wanted;
    private static volatile bool s_startupOver;
    private static readonly Lazy<Thread> s_worker = new(() => Background.Dedicated("sound warm-up", Work, ThreadPriority.BelowNormal));

    /// <summary>Warms the clips the store hands out that <paramref name="wanted"/> wants now (all when null).</summary>
    public static void Attach(ResourceStore resources, Func<AudioClip, bool>? wanted = null)
    {
        s_wanted = wanted;
        resources.AudioLoaded += clip =>
        {
            AudioClip[] loaded;
            lock (s_loaded)
            {
                if (!s_loaded.Contains(clip)) s_loaded.Add(clip);
                loaded = s_loaded.ToArray();
            }
            if (wanted is null || wanted(clip)) WarmWithTakes(clip);
            // Chimes in the keys of the tunes wanted soon, whichever of the two is loaded first.
            foreach (var other in loaded)
            {
                if (IsTune(clip) && other.FollowsKey && Wanted(clip)) _ = Warm(other.Version(clip.Key, 0));
                if (clip.FollowsKey && IsTune(other) && Wanted(other)) _ = Warm(clip.Version(other.Key, 0));
            }
        };
    }

    private static bool IsTune(AudioClip clip) => clip is { Key: >= 0, FollowsKey: false };

    private static void WarmWithTakes(AudioClip clip)
    {
        _ = Warm(clip);
        for (int take = 1; take < clip.Takes; take++) _ = Warm(clip.Version(-1, take));
    }

    private static bool Wanted(AudioClip tune) => s_wanted is not { } wanted || wanted(tune);

    /// <summary>
    /// Warms the clips that are wanted now and drops those that are not and are not playing.
    /// Call now and then from the frame loop.
    /// </summary>
    public static void Keep(AudioMixer mixer)
    {
        if (s_wanted is not { } wanted) return;
        AudioClip[] loaded;
        lock (s_loaded) loaded = s_loaded.ToArray();
        var keys = new HashSet<int>();
        foreach (var clip in loaded)
        {
            if (IsTune(clip) && wanted(clip)) keys.Add(clip.Key);
            if (!clip.CanRelease || clip.FollowsKey) continue; // a chime's versions follow the tunes, below
            if (wanted(clip)) { WarmWithTakes(clip); continue; }
            ReleaseUnlessHeard(mixer, clip);
            for (int take = 1; take < clip.Takes; take++) ReleaseUnlessHeard(mixer, clip.Version(-1, take));
        }
        foreach (var chime in loaded)
        {
            if (!chime.FollowsKey) continue;
            foreach (int key in keys) _ = Warm(chime.Version(key, 0));
            foreach (var version in chime.MadeVersions())
                if (!keys.Any(k => ReferenceEquals(chime.Version(k, 0), version))) ReleaseUnlessHeard(mixer, version);
        }
    }

    private static void ReleaseUnlessHeard(AudioMixer mixer, AudioClip clip)
    {
        bool playing = mixer.Sources.Any(s => s.IsPlaying && (ReferenceEquals(s.Clip, clip) || ReferenceEquals(s.Sounding, clip)));
        bool queued;
        lock (s_queued) queued = s_queued.Contains(clip);
        if (!playing && !queued && clip.IsRendered) clip.Release();
    }

    /// <summary>
    /// Start-up is over and its leftovers have gone back (the window's host calls this): until then the
    /// collection that follows a tune is left to that clean-up, which compacts the whole heap anyway,
    /// rather than stopping the first seconds' frames once more.
    /// </summary>
    public static void StartupOver() => s_startupOver = true;

    /// <summary>How many clips are loaded and made, and the memory their samples hold (for <c>--stats</c>).</summary>
    public static string Describe()
    {
        AudioClip[] loaded;
        lock (s_loaded) loaded = s_loaded.ToArray();
        var made = loaded.Where(c => c.IsRendered).OrderByDescending(c => c.Pcm16.Length).ToArray();
        static string Mb(long samples) => $"{samples * 2 / 1048576.0:0.0} MB";
        return $"sounds: {loaded.Length} loaded, {made.Length} made ({Mb(made.Sum(c => (long)c.Pcm16.Length))}"
               + (made.Length > 0 ? ": " + string.Join(", ", made.Take(4).Select(c => $"{c.Name} {Mb(c.Pcm16.Length)}")) : "") + ")";
    }

    public static Task Warm(AudioClip clip)
    {
        if (clip.IsRendered) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (s_queued)
            if (!s_queued.Add(clip)) return Task.CompletedTask;
        _ = s_worker.Value;
        lock (s_short) (clip.Length > LongClipSeconds ? s_long : s_short).Enqueue((clip, done));
        s_waiting.Release();
        return done.Task;
    }

    private static void Work()
    {
        while (true)
        {
            s_waiting.Wait();
            (AudioClip Clip, TaskCompletionSource Done) next;
            lock (s_short) next = s_short.Count > 0 ? s_short.Dequeue() : s_long.Dequeue();
            var (clip, done) = next;
            try { clip.Prepare(); }
            catch (Exception ex) { Log.Warning($"Sound '{clip.Name}' could not be made: {ex.Message}"); }
            lock (s_queued) s_queued.Remove(clip);
            done.TrySetResult();
            // A tune's scratch buffers are large and short-lived: once nothing is waiting, hand them back in
            // the background rather than whenever the collector next feels the need.
            if (s_startupOver && s_waiting.CurrentCount == 0) GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
    }
}
