/*
 * Checks how the provider chooses, shows, reloads and retries its banner and full-screen views,
 * and what its factory and loaders refuse. Index 0 is LOW, 1 MEDIUM and 2 HIGH, and a higher index
 * is preferred. Tests shape the service's answers through the rig: latency sets when a unit
 * answers, decide whether it fails. They then step the world and check statuses, load requests and
 * pending retries, with the log's lines standing for the order of events.
 */
using System.Numerics;
using AdsPlugin;
using AdsPlugin.AdMobAds;
using Confetti.Engine;
using static AdsPlugin.AdMobAds.BannerAdView;
using static AdsPlugin.AdMobAds.InterstitialAdView;

namespace Confetti.Game.Tests.Adverts;

public class ProviderTests
{
    private static string[] B => AdsRig.BannerIds;
    private static string[] I => AdsRig.InterstitialIds;

    /// <summary>Answer times by unit: the banners answer LOW, then HIGH, then MEDIUM; full-screen adverts at once.</summary>
    private static float LowHighMedium(string id) =>
        id == B[0] ? 0.2f : id == B[2] ? 0.5f : id == B[1] ? 0.8f : 0.1f;

    [Fact]
    public void Banners_by_priority_LOW_is_shown_then_replaced_by_HIGH_and_a_later_MEDIUM_changes_nothing()
    {
        using var rig = new AdsRig(latency: LowHighMedium).Started();
        var (low, medium, high) = (rig.Banner(0), rig.Banner(1), rig.Banner(2));

        rig.Until(() => low.Status == BannerStatus.Show, 2, "LOW");
        Assert.Equal((BannerStatus.Loading, BannerStatus.Loading), (medium.Status, high.Status));
        Assert.Equal(0, rig.Provider.CurrentBannerPriority);
        Assert.Equal(new[] { B[0] }, rig.Service.VisibleBanners.Select(b => b.AdUnitId));
        Assert.True(rig.IndexOf($"BannerAdView id: {B[0]} loaded.") < rig.IndexOf($"Show Banner {B[0]}"));

        rig.Until(() => high.Status == BannerStatus.Show, 2, "HIGH");
        Assert.Equal(BannerStatus.Hide, low.Status);
        Assert.Equal(2, rig.Provider.CurrentBannerPriority);
        Assert.Equal(new[] { B[2] }, rig.Service.VisibleBanners.Select(b => b.AdUnitId));

        rig.Until(() => medium.Status != BannerStatus.Loading, 2, "MEDIUM");
        // One more frame gives the provider a chance to swap the banner, so that the checks below
        // show it chose not to.
        rig.Step();
        Assert.Equal(BannerStatus.Loaded, medium.Status);
        Assert.Equal(BannerStatus.Show, high.Status);
        Assert.Equal(2, rig.Provider.CurrentBannerPriority);
        Assert.Equal(new[] { B[2] }, rig.Service.VisibleBanners.Select(b => b.AdUnitId));
        Assert.Equal(0, rig.Count($"Show Banner {B[1]}"));

        // Asking again shows the chosen banner, which is already up: "Show Banner" is written once.
        rig.Facade.ShowBannerAd();
        rig.Facade.ShowBannerAd();
        Assert.Equal(1, rig.Count($"Show Banner {B[2]}"));
        Assert.Equal(new Vector2(1280, 58), rig.Facade.getBannerSize());
    }

    [Fact]
    public void A_chosen_banner_that_reloads_is_shown_again()
    {
        using var rig = new AdsRig(latency: LowHighMedium).Started();
        var high = rig.Banner(2);
        rig.Until(() => high.Status == BannerStatus.Show, 2, "HIGH");

        // Recreate drops the old service banner at once and asks for another; the provider still
        // has HIGH as its choice and shows it when it loads.
        high.Recreate();
        Assert.Equal(BannerStatus.Loading, high.Status);
        Assert.Empty(rig.Service.VisibleBanners); // the old service banner is gone with the reload
        rig.Until(() => high.Status == BannerStatus.Show, 2, "HIGH again");
        Assert.Equal(2, rig.Count($"Show Banner {B[2]}"));
        Assert.Equal(new[] { B[2] }, rig.Service.VisibleBanners.Select(b => b.AdUnitId));
    }

    [Fact]
    public void ShowInterstitialAd_while_every_view_is_loading_shows_nothing_and_reloads_nothing()
    {
        // An answer after 1000 s won't come within the test, so the full-screen views stay in
        // Loading.
        using var rig = new AdsRig(latency: id => I.Contains(id) ? 1000f : 0.1f).Started();
        int requests = rig.Service.LoadRequests;

        rig.Facade.ShowInterstitialAd();
        rig.Step(3);

        Assert.Null(rig.Service.OpenAdvert);
        Assert.Equal(requests, rig.Service.LoadRequests);
        Assert.All(rig.Provider.InterstitialViews, v => Assert.Equal(InterStatus.Loading, v.Status));
        // A view in Loading is passed over without a call to its Show, which would write this line
        // and start a reload.
        Assert.Equal(0, rig.Count("wasn't ready yet."));
    }

    [Fact]
    public void ShowInterstitialAd_reloads_a_closed_HIGH_passes_a_loading_MEDIUM_and_shows_the_loaded_LOW()
    {
        // MEDIUM is held in Loading for the length of the test, while the others load in 0.1 s.
        using var rig = new AdsRig(latency: id => id == I[1] ? 1000f : 0.1f).Started();
        var (low, medium, high) = (rig.Interstitial(0), rig.Interstitial(1), rig.Interstitial(2));
        rig.Until(() => low.Status == InterStatus.Loaded && high.Status == InterStatus.Loaded, 2, "LOW and HIGH");
        // Puts HIGH in the state of an advert that was shown and closed but whose reload hasn't
        // begun, without showing one.
        high.ForceStatus(InterStatus.Closed);
        int requests = rig.Service.LoadRequests;

        rig.Facade.ShowInterstitialAd();

        Assert.Equal(InterStatus.Loading, high.Status);
        Assert.Equal(InterStatus.Loading, medium.Status);
        Assert.Equal(requests + 1, rig.Service.LoadRequests); // HIGH's, and only HIGH's
        // The search goes from HIGH down: HIGH only starts its reload, MEDIUM is passed over, and
        // LOW is opened in the same call.
        Assert.Equal(I[0], rig.Service.OpenAdvert?.Advert.AdUnitId);
        rig.Step();
        Assert.Equal(InterStatus.RecordImpression, low.Status);
        Assert.True(rig.IndexOf($"InterstitialAdView id: {I[0]} opening.") < rig.IndexOf($"InterstitialAdView id: {I[0]} record impression."));
    }

    [Fact]
    public void Show_on_an_interstitial_that_is_not_loaded_says_so_after_its_reload_has_started()
    {
        using var rig = new AdsRig(latency: id => I.Contains(id) ? 1000f : 0.1f).Started();
        var high = rig.Interstitial(2);
        int requests = rig.Service.LoadRequests;

        high.Show();

        Assert.Equal(InterStatus.Loading, high.Status);
        Assert.Equal(requests + 1, rig.Service.LoadRequests);
        // The last loading line must come before the refusal; using the last one matters because
        // start-up has already written such lines for the first loads.
        Assert.True(rig.LastIndexOf("Loading the interstitial ad.") < rig.IndexOf($"InterstitialAd id: {I[2]} wasn't ready yet."));
    }

    [Fact]
    public void A_full_screen_advert_that_fails_to_load_is_retried_30_s_later_instead_of_waiting_for_good()
    {
        // Raised only for HIGH, as the id is compared first; its first answer is an error and the
        // later ones null, which lets the load succeed.
        int highLoads = 0;
        using var rig = new AdsRig(decide: id =>
            id == I[2] && ++highLoads == 1 ? new LoadAdError(AdError.NoFill, "No fill.") : null).Started();
        var high = rig.Interstitial(2);
        rig.Until(() => highLoads == 1, 2, "HIGH's first answer");
        rig.Step();

        int error = rig.IndexOf("interstitial ad failed to load an ad with error : No fill.");
        Assert.True(error >= 0);
        Assert.Equal("Info", rig.Lines[error].Split(':')[0]); // an ordinary answer of the service, not an error
        Assert.True(rig.IndexOf("Start Timer") > error); // FailedToLoad reached the provider, which scheduled the retry
        Assert.Equal(InterStatus.Loading, high.Status);
        Assert.Equal(1, rig.Provider.PendingRetries);

        // One second short of the 30 s delay, so no second load may have been answered.
        rig.Seconds(29f);
        Assert.Equal(1, highLoads);
        rig.Until(() => high.Status == InterStatus.Loaded, 3, "the retry");
        Assert.Equal(2, highLoads);
        Assert.Equal(0, rig.Provider.PendingRetries);
    }

    [Theory]
    [InlineData("Ads:FillRate", "0", "No fill.")]
    [InlineData("Ads:FailureRate", "1", "Network error.")]
    public void Banners_that_get_nothing_are_retried_every_30_s(string key, string value, string reason)
    {
        using var rig = new AdsRig(new Dictionary<string, string> { [key] = value }).Started();
        rig.Seconds(0.3f);

        foreach (var id in B) Assert.Equal(1, rig.Count($"BannerAdView id: {id} failed to load. Code: {reason}"));
        Assert.All(rig.Provider.BannerViews, v => Assert.Equal(BannerStatus.Loading, v.Status));
        // Three banners and three full-screen adverts, each with its own timer; the failure
        // settings apply to both kinds.
        Assert.Equal(6, rig.Provider.PendingRetries);
        Assert.Empty(rig.Service.VisibleBanners);

        // About 30.8 s in all: the retries fire soon after 30 s, fail 0.1 s later and leave new
        // timers, and the third round isn't due until after 60 s.
        rig.Seconds(30.5f);
        foreach (var id in B) Assert.Equal(2, rig.Count($"BannerAdView id: {id} failed to load. Code: {reason}"));
        Assert.Equal(6, rig.Provider.PendingRetries);
        Assert.Equal(6, rig.World.FindObjectsOfType<RecreateTimer>().Count); // old timers went as they fired
    }

    [Fact]
    public void A_full_screen_advert_that_cannot_be_shown_is_retried_like_a_failed_load()
    {
        // decide returns null for every load, so loading succeeds in spite of the failure rate;
        // the rate of 1 then makes the showing fail.
        using var rig = new AdsRig(new Dictionary<string, string> { ["Ads:FailureRate"] = "1" }, decide: _ => null).Started();
        var high = rig.Interstitial(2);
        rig.Until(() => high.Status == InterStatus.Loaded, 2, "HIGH");

        rig.Facade.ShowInterstitialAd();
        rig.Step();

        Assert.Null(rig.Service.OpenAdvert);
        // A failed show is logged with the words of a failed load and goes the same way: back to
        // Loading, with a timer.
        Assert.Equal(1, rig.Count($"InterstitialAdView id: {I[2]} failed to load."));
        Assert.Equal(InterStatus.Loading, high.Status);
        Assert.Equal(1, rig.Provider.PendingRetries);
    }

    [Theory]
    [InlineData("banner", "Banner ids array is empty.")]
    [InlineData("interstitial", "Interstitial ids array is empty.")]
    [InlineData("rewarded", "Rewarded ads ids array is empty.")]
    public void Loading_an_empty_list_of_ids_is_refused(string kind, string message)
    {
        var world = new World();
        using var _ = world.Enter();
        var provider = new AdMobAdsProvider(world);
        // Wrapped in a delegate so that the exception is thrown inside the assertion and not here;
        // the underscore arm is the rewarded case.
        Action load = kind switch
        {
            "banner" => () => provider.LoadBannerAds(Array.Empty<string>()),
            "interstitial" => () => provider.LoadInterstitialAds(Array.Empty<string>()),
            _ => () => provider.LoadRewardedAds(Array.Empty<string>()),
        };
        Assert.Equal(message, Assert.ThrowsAny<Exception>(load).Message);
        world.Shutdown();
    }

    [Fact]
    public void The_factory_names_a_provider_it_does_not_know()
    {
        // 7 is cast to the enum without having a name there, so its text in the message is the
        // number.
        var factory = new AdsProviderFactory((AdsProviderFactory.AdsProviderName)7);
        Assert.Equal("Can't find 7 realisation.", Assert.ThrowsAny<Exception>(() => factory.CreateAdsProvider()).Message);
    }

    [Fact]
    public void Rewarded_views_stay_loading_and_never_show()
    {
        using var rig = new AdsRig().Started();
        rig.Provider.LoadRewardedAds(new[] { "r0", "r1" });
        rig.Seconds(1);

        Assert.All(rig.Provider.RewardedViews, v => Assert.Equal(RewardedAdView.RewardStatus.Loading, v.Status));
        Assert.False(rig.Facade.RewardedAdIsReady());
        bool rewarded = false;
        // The callback would be the reward; for a view still loading it must not run, and only the
        // log line is left.
        rig.Provider.RewardedViews[1].Show(() => rewarded = true);
        Assert.False(rewarded);
        Assert.Equal(1, rig.Count("RewardedAd id: r1 wasn't ready yet."));
    }
}
