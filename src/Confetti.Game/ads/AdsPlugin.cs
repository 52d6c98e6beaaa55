namespace AdsPlugin;

/// <summary>
/// The one door the game uses for adverts. Every call is safe at any time: before the provider has
/// started, or when no provider could be made, it does nothing (or answers false / a zero size).
/// The facade's object is kept across scene reloads, so one provider and one advert session serve
/// the whole run; the copy a reloaded scene makes finds it registered and removes itself.
/// </summary>
public sealed class AdsPlugin : Component
{
    private static readonly List<AdsPlugin> s_registered = new();
    // Answers for code that asks when no facade is in the world: inert, like one that has not started.
    private static readonly AdsPlugin s_inert = new();

    private IAdsProvider? adsProvider;
    private bool duplicate;
    private static int s_bannerRequests;
    private static int s_interstitialRequests;

    /// <summary>
    /// The registered facade of the running world (else the last one registered). Never null: with no
    /// facade at all it is an inert stand-in, so callers need no checks.
    /// </summary>
    public static AdsPlugin Instance
    {
        get
        {
            lock (s_registered)
            {
                s_registered.RemoveAll(p => !p);
                var current = World.Current;
                for (int i = s_registered.Count - 1; i >= 0; i--)
                    if (ReferenceEquals(s_registered[i].World, current)) return s_registered[i];
                return s_registered.Count > 0 ? s_registered[^1] : s_inert;
            }
        }
    }

    /// <summary>The facade registered in <paramref name="world"/>, if any.</summary>
    public static AdsPlugin? For(World world)
    {
        lock (s_registered)
            return s_registered.LastOrDefault(p => p && ReferenceEquals(p.World, world));
    }

    /// <summary>How often the game asked for the banner / a full-screen advert in this run, whatever came of it.</summary>
    public static int BannerRequests => Volatile.Read(ref s_bannerRequests);
    public static int InterstitialRequests => Volatile.Read(ref s_interstitialRequests);

    /// <summary>The provider (null before start-up, or when none could be made).</summary>
    public IAdsProvider? Provider => adsProvider;

    protected override void Awake()
    {
        lock (s_registered)
        {
            s_registered.RemoveAll(p => !p);
            if (s_registered.Any(p => ReferenceEquals(p.World, World)))
            {
                duplicate = true;
                World.Destroy(GameObject);
                return;
            }
            s_registered.Add(this);
        }
    }

    protected override void Start()
    {
        if (duplicate) return;
        try
        {
            adsProvider = new AdsProviderFactory(AdsProviderFactory.AdsProviderName.AdMob).CreateAdsProvider();
        }
        catch (Exception ex)
        {
            adsProvider = null;
            Log.Warning($"Adverts: no provider ({ex.Message}); the game goes on without adverts.");
            return;
        }
        StartRoutine(nameof(Init));
    }

    private IEnumerator Init()
    {
        yield return Wait.EndOfFrame;
        adsProvider?.Initialize();
    }

    protected override void OnDestroy()
    {
        lock (s_registered) s_registered.Remove(this);
        if (duplicate) return;
        // Nothing of this facade may outlive it: no banner left on screen, no callbacks, no retries.
        Disable();
        (adsProvider as IDisposable)?.Dispose();
        adsProvider = null;
    }

    public bool Initialized() => adsProvider is not null && adsProvider.Initialized();

    public void ShowBannerAd()
    {
        Interlocked.Increment(ref s_bannerRequests);
        if (Initialized()) adsProvider!.ShowBannerAd();
    }

    public void HideBannerAd()
    {
        if (Initialized()) adsProvider!.HideBannerAd();
    }

    public void ShowInterstitialAd()
    {
        Interlocked.Increment(ref s_interstitialRequests);
        if (Initialized()) adsProvider!.ShowInterstitialAd();
    }

    public void ShowRewardedAd(Action? onUserWatchedRewardedAdListener)
    {
        if (Initialized()) adsProvider!.ShowRewardedAd(onUserWatchedRewardedAdListener);
    }

    public bool RewardedAdIsReady() => Initialized() && adsProvider!.RewardedAdReady();

    public Vector2 getBannerSize() => Initialized() ? adsProvider!.GetBannerAdSize() : Vector2.Zero;

    public void Disable() => adsProvider?.Disable();
}
