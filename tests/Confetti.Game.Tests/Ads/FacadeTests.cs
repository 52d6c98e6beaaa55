/*
 * Checks the facade over its life in a world: before start-up, missing, doubled, kept across scene
 * reloads, destroyed, and with adverts switched off or badly configured. Each test of behaviour
 * builds its own world, usually through AdsRig, steps it, and judges by the service's banners and
 * open advert, by counts of objects, timers and load requests, and by the log. The facade's
 * request counters are static and outlive a test's world, so they are compared as differences.
 */
using System.Numerics;
using AdsPlugin.AdMobAds;
using Confetti.Engine;
using Facade = AdsPlugin.AdsPlugin;

namespace Confetti.Game.Tests.Adverts;

public class FacadeTests
{
    [Fact]
    public void Before_start_up_the_facade_does_nothing_and_remembers_nothing()
    {
        using var rig = new AdsRig(latency: _ => 0.1f);
        var facade = rig.Facade;
        int banners = Facade.BannerRequests, interstitials = Facade.InterstitialRequests;

        Assert.False(facade.Initialized());
        facade.ShowBannerAd();
        facade.ShowInterstitialAd();
        facade.HideBannerAd();
        facade.ShowRewardedAd(null);
        Assert.Equal(Vector2.Zero, facade.getBannerSize());
        Assert.False(facade.RewardedAdIsReady());
        Assert.Equal((banners + 1, interstitials + 1), (Facade.BannerRequests, Facade.InterstitialRequests));

        rig.Started();
        // Waits until an advert could be shown, so that finding none open below means the early
        // request was dropped and not merely waiting for a load.
        rig.Until(() => rig.Provider.InterstitialAdReady(), 2, "a loaded full-screen advert");
        rig.Step(5);
        Assert.Null(rig.Service.OpenAdvert); // the early request was not kept for later
        Assert.NotEmpty(rig.Service.VisibleBanners); // the banner came anyway, once loaded
    }

    [Fact]
    public void With_no_facade_in_the_world_the_instance_is_inert_and_still_counts()
    {
        var world = new World();
        using var host = new HeadlessHost(world);
        using (world.Enter())
        {
            int before = Facade.InterstitialRequests;
            // No facade object in the world backs this instance; its calls must return plain
            // defaults and not throw.
            var instance = Facade.Instance;
            instance.ShowBannerAd();
            instance.ShowInterstitialAd();
            Assert.False(instance.Initialized());
            Assert.Equal(Vector2.Zero, instance.getBannerSize());
            Assert.Equal(before + 1, Facade.InterstitialRequests);
        }
        world.Shutdown();
    }

    [Fact]
    public void A_second_facade_destroys_itself_and_never_makes_a_provider()
    {
        using var rig = new AdsRig(scene: w =>
        {
            global::AdsPlugin.AdsAuthoring.Build(w);
            global::AdsPlugin.AdsAuthoring.Build(w);
        });
        var both = rig.World.FindObjectsOfType<Facade>();
        Assert.Equal(2, both.Count);
        var (first, second) = (both[0], both[1]);

        rig.Started();
        rig.Step(10);

        Assert.True(second == null);
        Assert.Null(second!.Provider); // destroyed, not gone: the object still answers
        Assert.Same(first, Facade.For(rig.World));
        Assert.Same(first, Facade.Instance);
        Assert.Single(rig.World.FindObjectsOfType<Facade>(includeInactive: true));
        Assert.Equal(3, rig.Service.Banners.Count); // one provider's views, not two
    }

    [Fact]
    public void Ten_scene_reloads_leave_one_facade_one_session_and_exactly_one_banner()
    {
        using var rig = new AdsRig(scene: w =>
        {
            global::AdsPlugin.AdsAuthoring.Build(w);
            PressCounter.Make(w, Vector3.Zero); // stands for the rest of the scene
        }).Started();
        rig.Until(() => rig.Service.VisibleBanners.Any(), 2, "the banner");
        var provider = rig.Provider;

        for (int i = 0; i < 10; i++)
        {
            rig.World.LoadScene(0);
            rig.Step(3);
        }
        rig.Seconds(1);

        // The rig's BuildScene(0) counts as the first load: 1 + 10 = 11.
        Assert.Equal(11, rig.World.SceneLoads);
        Assert.Single(rig.World.FindObjectsOfType<Facade>(includeInactive: true));
        Assert.Same(provider, rig.Provider);
        Assert.Single(rig.World.Objects, o => o.Name == "AdService");
        Assert.Single(rig.Service.VisibleBanners);
        Assert.Equal(3, rig.Service.Banners.Count);
        Assert.Single(rig.World.FindObjectsOfType<BannerStrip>()); // one strip drawn, none left behind
        Assert.Empty(rig.World.FindObjectsOfType<RecreateTimer>(includeInactive: true));

        // Transitions after the reloads are served by the same provider: one advert per request.
        rig.Until(() => rig.Provider.InterstitialAdReady(), 2, "a full-screen advert");
        Facade.Instance.ShowInterstitialAd();
        Assert.NotNull(rig.Service.OpenAdvert);
        Assert.Single(rig.World.Objects, o => o.Name == "HouseAdvert");
    }

    [Fact]
    public void A_retry_pending_at_a_reload_still_happens()
    {
        // Counts LOW's answers only, because the id is compared before the increment; the first
        // gets an error and the second null, which lets it load.
        int lowLoads = 0;
        using var rig = new AdsRig(decide: id =>
            id == AdsRig.BannerIds[0] && ++lowLoads == 1 ? new LoadAdError(AdError.NetworkError, "Network error.") : null).Started();
        rig.Until(() => lowLoads == 1, 2, "LOW's first answer");
        rig.Step();
        Assert.Equal(1, rig.Provider.PendingRetries);

        rig.World.LoadScene(0);
        // 31 s outlasts the 30 s retry delay, so the second load comes from the timer started
        // before the reload.
        rig.Seconds(31);
        Assert.Equal(2, lowLoads);
    }

    [Fact]
    public void When_the_facade_goes_its_banners_callbacks_and_retries_go_with_it()
    {
        // MEDIUM's failure leaves a retry pending while another banner is up, so both exist when
        // the facade is destroyed.
        using var rig = new AdsRig(decide: id => id == AdsRig.BannerIds[1] ? new LoadAdError(AdError.NoFill, "No fill.") : null).Started();
        rig.Until(() => rig.Service.VisibleBanners.Any() && rig.Provider.PendingRetries > 0, 2, "a banner and a retry");
        rig.Interstitial(2).Recreate(); // an answer still on its way

        rig.World.Destroy(rig.Facade.GameObject);
        rig.Step();
        // Baselines are taken after the frame in which the facade goes, so its own clean-up isn't
        // counted against the silence expected below.
        int requests = rig.Service.LoadRequests, lines = rig.Lines.Count;
        // Longer than the 30 s retry delay and the pending answer's latency: a surviving timer or
        // callback would show up as a request or a log line.
        rig.Seconds(35);

        Assert.Empty(rig.Service.VisibleBanners);
        Assert.Empty(rig.Service.Banners);
        Assert.Empty(rig.World.FindObjectsOfType<BannerStrip>(includeInactive: true));
        Assert.Empty(rig.World.FindObjectsOfType<RecreateTimer>(includeInactive: true));
        Assert.Equal(requests, rig.Service.LoadRequests);
        Assert.Equal(lines, rig.Lines.Count);
    }

    [Fact]
    public void Adverts_off_means_no_service_start_no_banner_and_no_full_screen_advert()
    {
        using var rig = new AdsRig(new Dictionary<string, string> { ["Ads:Enabled"] = "false" });
        // Far past the rig's 0.1 s latency, so a start-up or load that was going to happen would
        // have.
        rig.Seconds(3);
        rig.Facade.ShowBannerAd();
        rig.Facade.ShowInterstitialAd();
        rig.Step();

        Assert.False(rig.Facade.Initialized());
        Assert.Empty(rig.Service.Banners);
        Assert.Null(rig.Service.OpenAdvert);
        Assert.Equal(1, rig.Count("Adverts are off ('Ads:Enabled' is false)."));
    }

    /// <summary>
    /// Each row spoils one setting: an id of the wrong form, a number that doesn't parse or lies
    /// out of range, or a word that isn't true or false. A banner must still appear in each case.
    /// </summary>
    [Theory]
    [InlineData("Ads:LowBannerAdId", "ca-app-pub-123/456")]
    [InlineData("Ads:HighInterstitialAdId", "")]
    [InlineData("Ads:TestDeviceId", "not-a-device")]
    [InlineData("Ads:LatencySeconds", "soon")]
    [InlineData("Ads:FillRate", "2")]
    [InlineData("Ads:CloseDelaySeconds", "-1")]
    [InlineData("Ads:Enabled", "maybe")]
    public void A_malformed_setting_is_reported_with_its_key_and_the_game_goes_on(string key, string value)
    {
        using var rig = new AdsRig(new Dictionary<string, string> { [key] = value });
        rig.Started();
        rig.Seconds(1);

        Assert.Single(rig.Lines, l => l.StartsWith("Warning:") && l.Contains($"'{key}'"));
        Assert.NotEmpty(rig.Service.VisibleBanners);
    }

    [Fact]
    public void A_malformed_unit_id_loses_only_its_own_slot()
    {
        // Two digits after the slash where ten are needed.
        using var rig = new AdsRig(new Dictionary<string, string> { ["Ads:HighBannerAdId"] = "ca-app-pub-0000000000000000/12" }).Started();
        rig.Seconds(1);

        Assert.Equal(1, rig.Count("failed to load. Code: Invalid ad unit id."));
        // With HIGH refused, the best banner left is MEDIUM, at index 1.
        Assert.Equal(BannerAdView.BannerStatus.Show, rig.Banner(1).Status);
        Assert.Equal(1, rig.Provider.CurrentBannerPriority);
    }

    [Fact]
    public void The_ad_unit_and_device_id_forms()
    {
        // "ca-app-pub-" is 11 characters, then come 16 digits, a slash and 10 digits: 11 + 16 + 1
        // + 10 = 38.
        Assert.Equal(38, AdMobAdsProviderSettings.LOW_BANNER_AD_ID.Length);
        Assert.True(AdServiceOptions.IsAdUnitId("ca-app-pub-1234567890123456/1234567890"));
        // Nine digits after the slash, then a tilde for the slash, then a leading space: each
        // breaks the form on its own.
        Assert.False(AdServiceOptions.IsAdUnitId("ca-app-pub-1234567890123456/123456789"));
        Assert.False(AdServiceOptions.IsAdUnitId("ca-app-pub-1234567890123456~1234567890"));
        Assert.False(AdServiceOptions.IsAdUnitId(" ca-app-pub-1234567890123456/1234567890"));
        Assert.True(AdServiceOptions.IsDeviceId("0123456789abcdefABCDEF0123456789"));
        // A device id is 32 hexadecimal digits of either case; this one has 31, and the next has
        // 32 characters but ends in two that aren't hexadecimal.
        Assert.False(AdServiceOptions.IsDeviceId("0123456789abcdefABCDEF012345678"));
        Assert.False(AdServiceOptions.IsDeviceId("0123456789abcdefABCDEF01234567xy"));
    }
}
