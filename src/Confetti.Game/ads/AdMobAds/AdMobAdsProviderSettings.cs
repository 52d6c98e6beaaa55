/*
 * Resolves the advert ids for a run into one AdUnitIds value. Read looks up each id by its key and
 * takes the shipped constant when the settings return null. A value that fails its format check is
 * logged and still passed on, so Read reports bad ids but neither replaces nor rejects them.
 */
namespace AdsPlugin.AdMobAds;

/// <summary>
/// The deployment's ad units and test device. The constants are the ids shipped with the game; the
/// settings named by the <c>..._KEY</c> constants replace them.
/// </summary>
public abstract class AdMobAdsProviderSettings
{
    public const string LOW_BANNER_AD_ID = "ca-app-pub-0000000000000000/1000000001";
    public const string MEDIUM_BANNER_AD_ID = "ca-app-pub-0000000000000000/1000000002";
    public const string HIGH_BANNER_AD_ID = "ca-app-pub-0000000000000000/1000000003";
    public const string LOW_INTERSTITIAL_AD_ID = "ca-app-pub-0000000000000000/2000000001";
    public const string MEDIUM_INTERSTITIAL_AD_ID = "ca-app-pub-0000000000000000/2000000002";
    public const string HIGH_INTERSTITIAL_AD_ID = "ca-app-pub-0000000000000000/2000000003";
    public const string TEST_DEVICE_ID = "0C0FFEE0C0FFEE0C0FFEE0C0FFEE0C0F";

    /// <summary>
    /// The keys are looked up in the settings and quoted in the warnings. If one is renamed here, a
    /// value stored under the old name goes unread and the shipped id takes its place.
    /// </summary>
    public const string LOW_BANNER_AD_ID_KEY = "Ads:LowBannerAdId";
    public const string MEDIUM_BANNER_AD_ID_KEY = "Ads:MediumBannerAdId";
    public const string HIGH_BANNER_AD_ID_KEY = "Ads:HighBannerAdId";
    public const string LOW_INTERSTITIAL_AD_ID_KEY = "Ads:LowInterstitialAdId";
    public const string MEDIUM_INTERSTITIAL_AD_ID_KEY = "Ads:MediumInterstitialAdId";
    public const string HIGH_INTERSTITIAL_AD_ID_KEY = "Ads:HighInterstitialAdId";
    public const string TEST_DEVICE_ID_KEY = "Ads:TestDeviceId";
}

/// <summary>The ids as this run has them, read once at start-up.</summary>
internal sealed record AdUnitIds(string[] Banners, string[] Interstitials, string TestDevice)
{
    /// <summary>Reads the seven ids; each malformed one is reported with its key (and used as it is: the service turns it down).</summary>
    public static AdUnitIds Read(Settings settings)
    {
        string Unit(string key, string fallback)
        {
            // Only null falls back: a setting that is present but malformed is kept, not swapped
            // for the shipped id.
            var value = settings[key] ?? fallback;
            // The expected length is the sum of the parts: 11 for the prefix, 16 digits, 1 slash
            // and 10 digits make 38.
            if (!AdServiceOptions.IsAdUnitId(value))
                Log.Warning($"Adverts: setting '{key}' is '{AdServiceOptions.Shown(value)}', expected an ad-unit id of 38 characters: ca-app-pub-, 16 digits, a slash, 10 digits.");
            return value;
        }

        // The device id has a different format, so it gets its own check instead of going through
        // Unit.
        var device = settings[AdMobAdsProviderSettings.TEST_DEVICE_ID_KEY] ?? AdMobAdsProviderSettings.TEST_DEVICE_ID;
        if (!AdServiceOptions.IsDeviceId(device))
            Log.Warning($"Adverts: setting '{AdMobAdsProviderSettings.TEST_DEVICE_ID_KEY}' is '{AdServiceOptions.Shown(device)}', expected a device id of 32 hexadecimal digits.");

        // Position alone carries the level from here on: in both arrays index 0 is low, 1 medium
        // and 2 high. Arrays compare by reference, so two reads of the same settings give records
        // that are not equal.
        return new AdUnitIds(
            new[]
            {
                Unit(AdMobAdsProviderSettings.LOW_BANNER_AD_ID_KEY, AdMobAdsProviderSettings.LOW_BANNER_AD_ID),
                Unit(AdMobAdsProviderSettings.MEDIUM_BANNER_AD_ID_KEY, AdMobAdsProviderSettings.MEDIUM_BANNER_AD_ID),
                Unit(AdMobAdsProviderSettings.HIGH_BANNER_AD_ID_KEY, AdMobAdsProviderSettings.HIGH_BANNER_AD_ID),
            },
            new[]
            {
                Unit(AdMobAdsProviderSettings.LOW_INTERSTITIAL_AD_ID_KEY, AdMobAdsProviderSettings.LOW_INTERSTITIAL_AD_ID),
                Unit(AdMobAdsProviderSettings.MEDIUM_INTERSTITIAL_AD_ID_KEY, AdMobAdsProviderSettings.MEDIUM_INTERSTITIAL_AD_ID),
                Unit(AdMobAdsProviderSettings.HIGH_INTERSTITIAL_AD_ID_KEY, AdMobAdsProviderSettings.HIGH_INTERSTITIAL_AD_ID),
            },
            device);
    }
}
