/*
 * Checks the full-screen house advert and the banner as the player meets them: pictures requested
 * early, presses kept from the game, the delayed close button, placement and pixels. OpenOne
 * starts a rig with a PressCounter at the world's origin, waits for a loaded advert and opens it
 * through the facade; tests then tap, step and read the draw list or a rendered frame. Closing
 * leads back to the provider's view, which loads its slot again.
 */
using System.Numerics;
using AdsPlugin.AdMobAds;
using Confetti.Engine;
using static AdsPlugin.AdMobAds.InterstitialAdView;

namespace Confetti.Game.Tests.Adverts;

public class HouseAdvertTests
{
    /// <summary>
    /// The caller owns the rig and must dispose it; the tests do so by binding it to a using
    /// variable. The scene callback sets game while the rig is being constructed, so it isn't null
    /// on return.
    /// </summary>
    private static (AdsRig Rig, PressCounter Game) OpenOne(IDictionary<string, string>? settings = null)
    {
        PressCounter? game = null;
        var rig = new AdsRig(settings, scene: w =>
        {
            global::AdsPlugin.AdsAuthoring.Build(w);
            game = PressCounter.Make(w, new Vector3(0, 0, 0));
        }).Started();
        rig.Until(() => rig.Provider.InterstitialAdReady(), 2, "a full-screen advert");
        rig.Facade.ShowInterstitialAd();
        Assert.NotNull(rig.Service.OpenAdvert);
        return (rig, game!);
    }

    [Fact]
    public void A_loaded_adverts_pictures_are_asked_for_before_it_is_shown()
    {
        // Asked for as it loads, a picture is drawn and put on the GPU in the frames before the break
        // that shows it; asked for only when the advert opens, it was uploaded in that very frame.
        using var rig = new AdsRig().Started();
        rig.Until(() => rig.Provider.InterstitialAdReady(), 2, "a full-screen advert");
        Assert.Null(rig.Service.OpenAdvert);

        var asked = rig.World.Resources.ArtSnapshot().Select(t => t.Name).ToHashSet();
        var creatives = rig.Provider.InterstitialViews.Select(v => v.Advert?.Creative).OfType<string>().ToList();
        Assert.NotEmpty(creatives);
        Assert.All(creatives, c => Assert.Contains(c, asked));
        Assert.Contains(AdArt.ClosePath, asked);
    }

    [Fact]
    public void The_house_advert_covers_everything_blocks_the_game_below_and_pauses_nothing()
    {
        var (rig, game) = OpenOne();
        using var _ = rig;
        int ticks = game.Ticks;
        double gameTime = rig.World.Time.Time;

        rig.Tap(Vector2.Zero);
        rig.Tap(new Vector2(1.5f, -0.9f));

        Assert.Equal(0, game.Presses);
        // The game went on updating under the advert, so the zero presses are due to the cover and
        // not to a stopped game.
        Assert.True(game.Ticks > ticks);
        Assert.True(rig.World.Time.Time > gameTime);
        var items = rig.World.BuildDrawList().Items;
        Assert.True(items[^1].Z <= HouseAdvertScreen.Z);             // drawn last: nearest
        Assert.Contains(items, i => i.Texture.Name == "Ads/HouseAdvert_0" || i.Texture.Name == "Ads/HouseAdvert_1");
    }

    [Fact]
    public void The_close_button_comes_after_the_delay_and_closing_reloads_the_slot_at_once()
    {
        var (rig, game) = OpenOne(new Dictionary<string, string> { ["Ads:CloseDelaySeconds"] = "1.5" });
        using var _ = rig;
        var screen = rig.Service.OpenAdvert!;
        // Found while the advert is open, since the view is needed after closing, when its slot
        // has started on another load.
        var shown = rig.Provider.InterstitialViews.Single(v => ReferenceEquals(v.Advert, screen.Advert));

        // 1.3 s is short of the 1.5 s delay; the further 0.5 s below makes 1.8 s and passes it.
        rig.Seconds(1.3f);
        Assert.False(screen.CloseButtonShown);
        rig.Tap(new Vector2(1.5f, 0.8f)); // where the ✕ will be: nothing yet
        Assert.False(screen.IsClosed);

        rig.Seconds(0.5f);
        Assert.True(screen.CloseButtonShown);
        var at = screen.CloseButtonPosition;
        var (left, bottom, right, top) = rig.World.Camera.ViewRect;
        Assert.InRange(at.X, 0, right);
        Assert.InRange(at.Y, 0, top);
        int requests = rig.Service.LoadRequests;

        rig.Host.PressWorld(at); // frantic: pressed and pressed again
        rig.Step();
        rig.Host.Release();
        rig.Step();
        rig.Tap(at);

        Assert.True(screen.IsClosed);
        Assert.Null(rig.Service.OpenAdvert);
        Assert.DoesNotContain(rig.World.Objects, o => o.Name == "HouseAdvert");
        Assert.Equal(1, rig.Count($"InterstitialAdView id: {shown.Id} closed."));
        Assert.Equal(InterStatus.Loading, shown.Status);
        // One close for all the presses, so one new load: a second close would have added another.
        Assert.Equal(requests + 1, rig.Service.LoadRequests);
        rig.Tap(Vector2.Zero);
        Assert.Equal(1, game.Presses); // with the advert gone, presses reach the game again
    }

    [Fact]
    public void The_banner_sits_on_the_bottom_edge_whatever_the_window()
    {
        using var rig = new AdsRig().Started();
        rig.Until(() => rig.Service.VisibleBanners.Any(), 2, "the banner");

        // Landscape, portrait, ultra-wide and a tiny 40 by 3 window, where a banner of fixed
        // height could outgrow the view.
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280), (2560, 1080), (40, 3) })
        {
            rig.Host.Resize(w, h);
            rig.Step();
            var strip = rig.Service.VisibleBanners.Single().Strip!;
            var (left, bottom, right, top) = rig.World.Camera.ViewRect;
            var backdrop = strip.Transform.Children[0];
            float height = backdrop.LocalScale.Y, width = backdrop.LocalScale.X;
            // The strip's position is the middle of its height, so the bottom edge lies half a
            // height below it.
            Assert.Equal(bottom, strip.Transform.Position.Y - height / 2, 3);
            Assert.True(width <= right - left + 1e-4f, $"{w}×{h}: wider than the view");
            Assert.True(height < top - bottom + 1e-4f);
        }
    }

    [Fact]
    public void A_banner_and_a_house_advert_render_headless()
    {
        var (rig, _) = OpenOne(new Dictionary<string, string> { ["Ads:CloseDelaySeconds"] = "0" });
        using var __ = rig;
        rig.Until(() => rig.Service.VisibleBanners.Any(), 2, "the banner");
        rig.Step(20);
        var png = rig.Host.RenderPng();
        var shot = Texture2D.DecodePng(png);
        // The ✕ is pink, in the top-right corner of the frame.
        var pink = Color.FromHex("#FF6FA8");
        var at = rig.Host.WorldToScreen(rig.Service.OpenAdvert!.CloseButtonPosition + new Vector2(0, -0.05f));
        // Screen y and GetPixel's row run in opposite directions, so the row is flipped: with 720
        // rows, y = 700 becomes 719 - 700 = 19.
        var c = shot.GetPixel((int)at.X, shot.Height - 1 - (int)at.Y);
        Assert.True(MathF.Abs(c.R - pink.R) < 0.1f && MathF.Abs(c.G - pink.G) < 0.1f && MathF.Abs(c.B - pink.B) < 0.1f, $"{c} at the ✕");
        // Pictures are written only when CONFETTI_SHOTS names a folder; the advert is closed in
        // between so that the second shows the banner without it.
        if (Environment.GetEnvironmentVariable("CONFETTI_SHOTS") is { Length: > 0 } dir)
        {
            rig.Host.SaveScreenshot(Path.Combine(dir, "ads-house-advert.png"));
            rig.Service.OpenAdvert!.Close();
            rig.Step(2);
            rig.Host.SaveScreenshot(Path.Combine(dir, "ads-banner.png"));
        }
    }
}
