namespace AdsPlugin;

/// <summary>
/// The one door the game uses for adverts. Every call is safe at any time: before the provider has
/// started, or when no provider could be made, it does nothing (or answers false / a zero size).
/// The facade's object is kept across scene reloads, so one provider and one advert session serve
/// the whole run; the copy a reloaded scene makes finds it registered and removes itself.
/// </summary>
public sealed class AdsPlugin : Component
{
    // Each world registers one facade; the world keeps it, so it goes with the world.
    private static readonly PerWorld<AdsPlugin> s_registered = new();
    // Answers for code that asks when no facade is in the world: inert, like one that has not started.
    private static readonly AdsPlugin s_inert = new();

    private IAdsProvider? adsProvider;
    private bool duplicate;

    /// <summary>What the game asked for in one run (one world), whatever came of it.</summary>
    private sealed class Requests
    {
        public int Banners;
        public int Interstitials;
    }

    private static readonly PerWorld<Requests> s_requests = new();

    /// <summary>
    /// The registered facade of the world current on this thread. Never null: with no facade there it is
    /// an inert stand-in, so callers need no checks.
    /// </summary>
    public static AdsPlugin Instance => World.Current is { } world && For(world) is { } facade ? facade : s_inert;

    /// <summary>The facade registered in <paramref name="world"/>, if any.</summary>
    public static AdsPlugin? For(World world) => s_registered.In(world) is { } facade && facade ? facade : null;

    /// <summary>How often the game asked for the banner / a full-screen advert in the run of the world current on this thread.</summary>
    public static int BannerRequests => World.Current is { } w ? Volatile.Read(ref RequestsIn(w).Banners) : 0;
    public static int InterstitialRequests => World.Current is { } w ? Volatile.Read(ref RequestsIn(w).Interstitials) : 0;

    private static Requests RequestsIn(World world)
    {
        lock (s_requests)
        {
            if (s_requests.In(world) is not { } r) s_requests.Set(world, r = new Requests());
            return r;
        }
    }

    // The inert stand-in belongs to no world: its requests count in the world that asked.
    private World? RequestingWorld => ReferenceEquals(this, s_inert) ? World.Current : World;

    /// <summary>The provider (null before start-up, or when none could be made).</summary>
    public IAdsProvider? Provider => adsProvider;

    protected override void Awake()
    {
        lock (s_registered)
        {
            if (For(World) is { } other && other != this)
            {
                duplicate = true;
                World.Destroy(GameObject);
                return;
            }
            s_registered.Set(World, this);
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
        if (duplicate) return;
        lock (s_registered)
            if (ReferenceEquals(s_registered.In(World), this)) s_registered.Set(World, null);
        // Nothing of this facade may outlive it: no banner left on screen, no callbacks, no retries.
        Disable();
        (adsProvider as IDisposable)?.Dispose();
        adsProvider = null;
    }

    public bool Initialized() => adsProvider is not null && adsProvider.Initialized();

    public void ShowBannerAd()
    {
        if (RequestingWorld is { } w) Interlocked.Increment(ref RequestsIn(w).Banners);
        if (Initialized()) adsProvider!.ShowBannerAd();
    }

    public void HideBannerAd()
    {
        if (Initialized()) adsProvider!.HideBannerAd();
    }

    public void ShowInterstitialAd()
    {
        if (RequestingWorld is { } w) Interlocked.Increment(ref RequestsIn(w).Interstitials);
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
