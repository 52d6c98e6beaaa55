/*
 * Runs AdsDummy in a bare headless world at 0.05 s a frame, from StartDummy through its fade and
 * two callbacks to the end. The callbacks only note their name and the world's time, so the order
 * and the moments can be checked afterwards.
 */
using AdsPlugin;
using Confetti.Engine;

namespace Confetti.Game.Tests.Adverts;

public class AdsDummyTests
{
    [Fact]
    public void The_dummy_fades_to_black_calls_show_fades_back_calls_hide_half_way_and_hides()
    {
        var world = new World();
        using var host = new HeadlessHost(world, delta: 0.05f);
        AdsDummy dummy;
        GameObject image;
        using (world.Enter())
        {
            image = new GameObject("DummyImage");
            var renderer = image.AddComponent<SpriteRenderer>();
            image.SetActive(false);
            dummy = new GameObject("AdsDummy").AddComponent<AdsDummy>();
            dummy.adsDummyImage = renderer;
        }
        var calls = new List<(string What, double At)>();
        dummy.StartDummy(() => calls.Add(("show", world.Time.Time)), () => calls.Add(("hide", world.Time.Time)));
        Assert.True(image.ActiveSelf);

        host.Step(6); // 0.30 s: on the way to black
        Assert.InRange(dummy.adsDummyImage!.Color.A, 0.4f, 0.6f);
        host.Step(40);

        Assert.Equal(new[] { "show", "hide" }, calls.Select(c => c.What));
        // Compared to two decimals: show at 0.50 s, ten frames in, and hide 0.25 s or five frames
        // later.
        Assert.Equal(0.5, calls[0].At, 2);
        Assert.Equal(0.75, calls[1].At, 2);
        Assert.False(image.ActiveSelf);
        Assert.False(dummy.go);
        world.Shutdown();
    }
}
