using System.Numerics;
using Confetti.Engine;

namespace Confetti.Game.Tests;

/// <summary>
/// The party's still moments rest (the window sleeps through them instead of stepping 60 times a second),
/// and what waits on the clock through a rest comes at the frame it comes at when every frame is stepped.
/// </summary>
public class RestingPartyTests
{
    private sealed class Probe : Component { }

    // Steps, and lets go the frames the world allows, as the hosts do, until the condition or the frame count.
    private static long RunResting(Party p, int frames, Func<bool>? until = null)
    {
        long end = p.World.Time.FrameCount + frames;
        while (p.World.Time.FrameCount < end && !(until?.Invoke() ?? false))
        {
            p.Step();
            if (until?.Invoke() ?? false) break;
            p.Host.Rest((int)(end - p.World.Time.FrameCount));
        }
        return p.World.Time.FrameCount;
    }

    [Fact]
    public void The_still_menu_lets_most_of_its_frames_go_by()
    {
        using var p = new Party();
        p.Until(() => p.Settled, 5);
        p.Seconds(2); // the buttons slide in
        long rested = p.World.RestedFrames;
        RunResting(p, 1200);
        Assert.True(p.World.RestedFrames - rested > 1100,
            $"only {p.World.RestedFrames - rested} of 1200 frames rested; busy: {string.Join(", ", p.World.WhyBusy())}");
    }

    [Fact]
    public void An_offered_hint_shows_on_the_same_frame_whether_the_wait_was_stepped_or_rested()
    {
        long ShownAt(bool rest, out long rested)
        {
            using var p = new Party();
            p.Until(() => p.Settled, 5);
            var room = SceneKit.Obj(p.World, "ProbeRoom").AddComponent<Probe>();
            IdleHint.Offer(room, () => (new Vector2(-0.5f, 0), new Vector2(0.5f, 0.2f)));
            long before = p.World.RestedFrames;
            if (rest) RunResting(p, 600, () => IdleHint.mc_this!.IsShowing);
            else p.Until(() => IdleHint.mc_this!.IsShowing, 10);
            rested = p.World.RestedFrames - before;
            Assert.True(IdleHint.mc_this!.IsShowing);
            return p.World.Time.FrameCount;
        }

        long stepped = ShownAt(rest: false, out _);
        long resting = ShownAt(rest: true, out long rested);
        Assert.Equal(stepped, resting);
        Assert.True(rested > 200, $"only {rested} frames rested on the way to the hint");
    }
}
