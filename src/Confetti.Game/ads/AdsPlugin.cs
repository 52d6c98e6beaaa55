using Confetti.Engine;

namespace AdsPlugin;

/// <summary>
/// The one door the game uses for adverts. Every call is safe at any time: before the provider has
/// started, or when no provider could be made, it does nothing.
/// </summary>
public sealed class AdsPlugin : Component
{
    public static AdsPlugin? Instance { get; private set; }

    /// <summary>How often the game asked for the banner / a full-screen advert (whatever came of it).</summary>
    public static int BannerRequests { get; private set; }
    public static int InterstitialRequests { get; private set; }

    public bool Initialized() => false;

    public void ShowBannerAd()
    {
        BannerRequests++;
    }

    public void ShowInterstitialAd()
    {
        InterstitialRequests++;
    }
}
