namespace AdsPlugin;

/// <summary>What the facade needs of an advert provider.</summary>
public interface IAdsProvider
{
    /// <summary>Starts the provider's asynchronous start-up.</summary>
    void Initialize();
    void Disable();
    /// <summary>Start-up has completed.</summary>
    bool Initialized();
    void ShowBannerAd();
    void HideBannerAd();
    /// <summary>Banner width and height in pixels.</summary>
    Vector2 GetBannerAdSize();
    bool BannerAdReady();
    void ShowInterstitialAd();
    bool InterstitialAdReady();
    void ShowRewardedAd(Action? onUserWatchedRewardedAdListener);
    bool RewardedAdReady();
}
