/*
 * Maps an AdsProviderName to a new IAdsProvider on each call; a value with no case throws
 * NotSupportedException, which AdsPlugin.Start catches so that the game runs on without adverts.
 */
using AdsPlugin.AdMobAds;

namespace AdsPlugin;

/// <summary>Makes the provider named at construction.</summary>
public sealed class AdsProviderFactory
{
    public enum AdsProviderName
    {
        AdMob = 0,
    }

    private readonly AdsProviderName adsProviderName;

    public AdsProviderFactory(AdsProviderName adsProviderName) => this.adsProviderName = adsProviderName;

    public IAdsProvider CreateAdsProvider() => adsProviderName switch
    {
        AdsProviderName.AdMob => new AdMobAdsProvider(),
        _ => throw new NotSupportedException("Can't find " + adsProviderName + " realisation."),
    };
}
