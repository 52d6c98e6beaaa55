using System.Collections.Concurrent;
using Confetti.Desktop;
using Confetti.Engine;

namespace Confetti.AppTests;

public class ClipWarmerTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static AudioClip Clip(string name, double seconds, ConcurrentQueue<string> made, Action? whileMaking = null) =>
        AudioClip.Deferred(name, seconds, 1, 100, () =>
        {
            whileMaking?.Invoke();
            made.Enqueue(name);
            return new float[(int)(seconds * 100)];
        });

    [Fact]
    public async Task Taps_asked_for_while_a_tune_is_made_are_made_before_the_tunes_still_waiting()
    {
        var made = new ConcurrentQueue<string>();
        using var making = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = ClipWarmer.Warm(Clip("menu tune", 30, made, () =>
        {
            making.Set();
            release.Wait(Patience);
        }));
        Assert.True(making.Wait(Patience));

        var waiting = new[]
        {
            ClipWarmer.Warm(Clip("next tune", 30, made)),
            ClipWarmer.Warm(Clip("tap", 0.5, made)),
            ClipWarmer.Warm(Clip("pop", 0.5, made)),
        };
        release.Set();
        await Task.WhenAll(waiting.Append(first)).WaitAsync(Patience);

        Assert.Equal(new[] { "menu tune", "tap", "pop", "next tune" }, made);
    }
}
