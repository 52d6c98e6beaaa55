/*
 * Pins down the 30-second delay before an ad is requested again. One test drives the timer alone
 * in a bare world, another measures the gap between a failed banner request and its repeat in a
 * full ad rig. Time passes only by stepping frames, so no test waits in real time. The last test
 * covers the text that names the callback in the log.
 */
using AdsPlugin.AdMobAds;
using Confetti.Engine;

namespace Confetti.Game.Tests.Adverts;

public class RecreateTimerTests
{
    [Fact]
    public void A_retry_timer_fires_once_strictly_after_30_s_of_unscaled_time_and_removes_its_object()
    {
        var lines = new List<string>();
        var logCapture = Log.Capture((_, line) => lines.Add(line));
        var world = new World();
        try
        {
            using var host = new HeadlessHost(world, delta: 0.5f);
            world.Time.TimeScale = 0; // a paused game does not stop the retry clock
            GameObject go;
            RecreateTimer timer;
            using (world.Enter())
            {
                go = new GameObject("RecreateTimer");
                timer = go.AddComponent<RecreateTimer>();
            }
            int fired = 0;
            timer.Initialize(() => fired++);
            Assert.Equal("Start Timer", lines.Single());

            // 60 frames of 0.5 s reach 30 s, which must not fire because the limit is strict. The
            // next frame, at 30.5 s, does.
            host.Step(60); // exactly 30 s: not yet
            Assert.Equal(30f, timer.CurrentTime);
            Assert.Equal(0, fired);
            Assert.True(go);

            host.Step();
            Assert.Equal(1, fired);
            Assert.False(go);
            Assert.StartsWith("Timer End ", lines[^1]);

            host.Step(100);
            Assert.Equal(1, fired);
        }
        finally
        {
            world.Shutdown();
            logCapture.Dispose();
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(1f / 60f)]
    public void A_retry_scheduled_during_play_reloads_strictly_after_30_s_from_the_failure(float frame)
    {
        // The timer is made inside the frame that brought the failure; that frame's time must not count.
        AdsRig? rig = null;
        // A negative value means no failure yet. It doubles as a latch: only the first request for
        // this banner fails, and later ones get null.
        double failedAt = -1;
        var lowAskedAt = new List<double>();
        string low = AdsRig.BannerIds[0];
        // Both callbacks read rig, which is assigned only when the constructor returns, so this
        // banner must not be requested during construction.
        using var r = rig = new AdsRig(delta: frame,
            latency: id => { if (id == low) lowAskedAt.Add(rig!.World.Time.UnscaledTime); return 0.1f; },
            decide: id =>
            {
                if (id != low || failedAt >= 0) return null;
                failedAt = rig!.World.Time.UnscaledTime;
                return new LoadAdError(AdError.NetworkError, "Network error.");
            });
        rig.Started();
        rig.Until(() => lowAskedAt.Count == 2, 40, "the retry");

        double waited = lowAskedAt[1] - failedAt;
        // The check happens once per frame, so the retry may come up to one frame late: at most
        // 30.5 s for 0.5 s frames. The 1e-4 absorbs rounding.
        Assert.True(waited > 30 && waited <= 30 + frame + 1e-4, $"retried {waited} s after the failure");
        Assert.Equal(1, rig.Count("Timer End "));
    }

    [Fact]
    public void The_retry_log_names_the_callback()
    {
        var view = new RewardedAdView("r", 0, null);
        Assert.Equal("RewardedAdView.Recreate", RecreateTimer.Describe(view.Recreate));
        Assert.Equal("(none)", RecreateTimer.Describe(null));
    }
}
