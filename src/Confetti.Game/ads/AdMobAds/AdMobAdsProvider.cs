/*
 * Runs a set of advert slots in which a view's array index is its priority. Initialize starts the
 * service, whose callback creates the banner and interstitial views; these report back to the
 * status handlers here. The handlers pick the banner on screen, reload closed full-screen adverts
 * and turn a failed load into a delayed retry. The show methods scan from the highest index down
 * for a loaded view, though a banner already chosen is shown without a scan. The banner calls
 * share currentBannerPriority, which names the slot they act on. Dispose is final: Initialize does
 * nothing after it.
 */
namespace AdsPlugin.AdMobAds;

/// <summary>
/// Keeps three banners and three full-screen adverts loaded (LOW, MEDIUM, HIGH; higher wins), shows
/// the best one available and retries a failed slot 30 s later.
/// </summary>
public sealed class AdMobAdsProvider : IAdsProvider, IDisposable
{
    /// <summary>
    /// True once the banner and interstitial loaders have returned without throwing; it does not
    /// mean that an advert has arrived.
    /// </summary>
    private bool init;
    private BannerAdView[]? bannerAdViews;
    /// <summary>
    /// Index into bannerAdViews of the chosen banner, or NONE_BANNER_PRIORITY. HideBannerAd leaves
    /// it set, so the next ShowBannerAd brings the same slot back.
    /// </summary>
    private int currentBannerPriority;
    public static readonly int NONE_BANNER_PRIORITY = -1;
    private InterstitialAdView[]? interstitialAdViews;
    private RewardedAdView[]? rewardedAdViews;

    private readonly World world;
    private AdService? service;
    /// <summary>
    /// Set by the first Initialize and not cleared, even when the loaders throw, so a second call
    /// does nothing.
    /// </summary>
    private bool starting;
    private bool disposed;
    /// <summary>
    /// Pairs a view with its retry, so that a retry can be cancelled by view. A timer that tests
    /// false is gone; its entry can linger until StartRetry sweeps the list, which is why
    /// PendingRetries tests the timers instead of taking the list's count.
    /// </summary>
    private readonly List<(object View, RecreateTimer Timer)> timers = new();

    public AdMobAdsProvider() : this(World.Current ?? throw new InvalidOperationException("The advert provider needs a running world.")) { }

    public AdMobAdsProvider(World world)
    {
        this.world = world;
        init = false;
        currentBannerPriority = NONE_BANNER_PRIORITY;
    }

    // ----- what tests and tools look at -------------------------------------------------------

    public int CurrentBannerPriority => currentBannerPriority;
    public IReadOnlyList<BannerAdView> BannerViews => bannerAdViews ?? Array.Empty<BannerAdView>();
    public IReadOnlyList<InterstitialAdView> InterstitialViews => interstitialAdViews ?? Array.Empty<InterstitialAdView>();
    public IReadOnlyList<RewardedAdView> RewardedViews => rewardedAdViews ?? Array.Empty<RewardedAdView>();
    public AdService? Service => service;
    /// <summary>Retry timers still waiting.</summary>
    public int PendingRetries => timers.Count(t => t.Timer);

    // ----- start-up ---------------------------------------------------------------------------

    public void Initialize()
    {
        if (starting || disposed) return;
        starting = true;
        var ids = AdUnitIds.Read(world.Settings);
        service = AdService.For(world);
        var configuration = new RequestConfiguration();
        configuration.TestDeviceIds.Add(ids.TestDevice);
        service.SetRequestConfiguration(configuration);
        service.Initialize(_ =>
        {
            // The provider may have been disposed between the request and this callback; loading
            // now would create views that Dispose has already passed over.
            if (disposed) return;
            try
            {
                // An empty banner list throws here, which skips the interstitials as well and
                // leaves init false. An empty interstitial list also leaves init false, but the
                // banners created before it stay.
                LoadBannerAds(ids.Banners);
                LoadInterstitialAds(ids.Interstitials);
                init = true;
            }
            catch (Exception ex)
            {
                Log.Error(ex.Message);
            }
        });
    }

    public bool Initialized() => init;

    public void LoadBannerAds(IReadOnlyList<string> ids)
    {
        if (ids.Count == 0) throw new ArgumentException("Banner ids array is empty.");
        // The fallback lets a caller load banners without having called Initialize.
        var svc = service ?? AdService.For(world);
        var views = new BannerAdView[ids.Count];
        // Setting the field before the loop lets a status callback that arrives while the views
        // are being built find the earlier slots through BannerAt; slots not built yet are null.
        bannerAdViews = views;
        for (int i = 0; i < ids.Count; i++) views[i] = new BannerAdView(svc, ids[i], i, OnBannerAdViewStatusChanged);
    }

    public void LoadInterstitialAds(IReadOnlyList<string> ids)
    {
        if (ids.Count == 0) throw new ArgumentException("Interstitial ids array is empty.");
        var svc = service ?? AdService.For(world);
        var views = new InterstitialAdView[ids.Count];
        interstitialAdViews = views;
        for (int i = 0; i < ids.Count; i++) views[i] = new InterstitialAdView(svc, ids[i], i, OnInterstitialAdViewStatusChanged);
    }

    /// <summary>
    /// Initialize does not call this, so until some caller does, rewardedAdViews stays null and
    /// ShowRewardedAd returns at once.
    /// </summary>
    public void LoadRewardedAds(IReadOnlyList<string> ids)
    {
        if (ids.Count == 0) throw new ArgumentException("Rewarded ads ids array is empty.");
        var views = new RewardedAdView[ids.Count];
        rewardedAdViews = views;
        for (int i = 0; i < ids.Count; i++) views[i] = new RewardedAdView(ids[i], i, OnRewardedAdViewStatusChanged);
    }

    // ----- banners ----------------------------------------------------------------------------

    public void OnBannerAdViewStatusChanged(BannerAdView view)
    {
        switch (view.Status)
        {
            case BannerAdView.BannerStatus.FailedToLoad:
                BannerRecreate(view);
                break;
            case BannerAdView.BannerStatus.Loaded:
            {
                // Worked example with three slots: slot 0 loads first, so the priority goes from
                // -1 to 0 and it is shown. Slot 2 loads next, so slot 0 is hidden, the priority
                // becomes 2 and slot 2 is shown. Slot 1 loads last, matches no branch since 2 is
                // greater than 1, and is not shown.
                int c = currentBannerPriority, p = view.Priority;
                if (c == NONE_BANNER_PRIORITY)
                {
                    currentBannerPriority = p;
                    view.Show();
                }
                else if (c < p)
                {
                    if (BannerAt(c) is { } shown) shown.Hide();
                    currentBannerPriority = p;
                    view.Show();
                }
                else if (c == p)
                {
                    // The chosen slot has loaded again, so its new advert is shown and the
                    // priority stays.
                    view.Show();
                }
                break;
            }
        }
    }

    public void ShowBannerAd()
    {
        if (bannerAdViews is null) return;
        // A chosen slot is shown without a look at its status or at higher slots, because the
        // Loaded handler already moves the choice upwards. The scan below runs when BannerAt finds
        // no chosen slot.
        if (BannerAt(currentBannerPriority) is { } chosen)
        {
            chosen.Show();
            return;
        }
        for (int i = bannerAdViews.Length - 1; i >= 0; i--)
        {
            var view = bannerAdViews[i];
            switch (view.Status)
            {
                case BannerAdView.BannerStatus.Loaded:
                    // The index can stand for the priority because LoadBannerAds passes i to the
                    // view as its priority.
                    currentBannerPriority = i;
                    view.Show();
                    return;
                case BannerAdView.BannerStatus.Loading:
                case BannerAdView.BannerStatus.Hide:
                    continue;
                default:
                    // Starts the slot again for a later call; the scan does not wait for it and
                    // goes on to the lower slots.
                    view.Recreate();
                    continue;
            }
        }
    }

    public void HideBannerAd() => BannerAt(currentBannerPriority)?.Hide();

    public Vector2 GetBannerAdSize() => BannerAt(currentBannerPriority)?.GetSize() ?? Vector2.Zero;

    /// <summary>
    /// Looks for the Loaded status in whichever slot has it, not just the chosen one; a slot in the
    /// Hide status does not count.
    /// </summary>
    public bool BannerAdReady() => bannerAdViews?.Any(v => v.Status == BannerAdView.BannerStatus.Loaded) ?? false;

    /// <summary>
    /// Ends the banners alone; interstitials and their retries carry on. A view's retry has to go
    /// with it, or the waiting timer would call Recreate on a retired banner. Initialize will not
    /// bring banners back, since starting stays set; that takes a new LoadBannerAds.
    /// </summary>
    public void Disable()
    {
        if (bannerAdViews is null) return;
        foreach (var view in bannerAdViews)
        {
            view.Retire();
            CancelRetry(view);
        }
        bannerAdViews = null;
        currentBannerPriority = NONE_BANNER_PRIORITY;
    }

    /// <summary>
    /// The range check turns NONE_BANNER_PRIORITY, or an index past the end of the array, into
    /// null, so callers need not ask first whether a banner is chosen.
    /// </summary>
    private BannerAdView? BannerAt(int priority) =>
        bannerAdViews is { } views && priority >= 0 && priority < views.Length ? views[priority] : null;

    // ----- full-screen adverts ----------------------------------------------------------------

    public void OnInterstitialAdViewStatusChanged(InterstitialAdView view)
    {
        switch (view.Status)
        {
            case InterstitialAdView.InterStatus.FailedToLoad:
                InterstitialRecreate(view);
                break;
            case InterstitialAdView.InterStatus.Closed:
                // A closed advert is used up, so the next one is requested at once; the delay is
                // for failed loads.
                view.Recreate();
                break;
        }
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAdViews is null) return;
        // With slot 2 loading and slots 1 and 0 loaded, slot 1 is shown and slot 0 is left for a
        // later call. When no slot is loaded the method returns without telling the caller, who
        // can ask InterstitialAdReady beforehand.
        for (int i = interstitialAdViews.Length - 1; i >= 0; i--)
        {
            var view = interstitialAdViews[i];
            switch (view.Status)
            {
                case InterstitialAdView.InterStatus.Loading:
                    continue;
                case InterstitialAdView.InterStatus.Loaded:
                    view.Show();
                    return;
                default:
                    view.Recreate();
                    continue;
            }
        }
    }

    public bool InterstitialAdReady() => interstitialAdViews?.Any(v => v.Status == InterstitialAdView.InterStatus.Loaded) ?? false;

    // ----- rewarded (never loaded by the game) --------------------------------------------------

    public void OnRewardedAdViewStatusChanged(RewardedAdView view)
    {
        switch (view.Status)
        {
            case RewardedAdView.RewardStatus.FailedToLoad:
                Log.Info("Start Coroutine Recreate " + view.Priority + " Reward");
                RewardRecreate(view);
                break;
            case RewardedAdView.RewardStatus.Closed:
                view.Recreate();
                break;
        }
    }

    /// <summary>
    /// The listener is handed to the view that is shown. With no view loaded it is dropped, so a
    /// caller must not wait for it.
    /// </summary>
    public void ShowRewardedAd(Action? onUserWatchedRewardedAdListener)
    {
        if (rewardedAdViews is null) return;
        for (int i = rewardedAdViews.Length - 1; i >= 0; i--)
        {
            var view = rewardedAdViews[i];
            switch (view.Status)
            {
                case RewardedAdView.RewardStatus.Loading:
                    continue;
                case RewardedAdView.RewardStatus.Loaded:
                    view.Show(onUserWatchedRewardedAdListener);
                    return;
                default:
                    view.Recreate();
                    continue;
            }
        }
    }

    public bool RewardedAdReady() => rewardedAdViews?.Any(v => v.Status == RewardedAdView.RewardStatus.Loaded) ?? false;

    // ----- retries ----------------------------------------------------------------------------

    public void BannerRecreate(BannerAdView view)
    {
        // Marking the slot as Loading for the length of the wait makes the show scan pass over it,
        // where FailedToLoad would make the scan call Recreate ahead of the timer. The status
        // handler has no case for Loading, so a report of this change starts nothing.
        view.ChangeStatus(BannerAdView.BannerStatus.Loading);
        StartRetry(view, view.Recreate);
    }

    public void InterstitialRecreate(InterstitialAdView view)
    {
        view.ChangeStatus(InterstitialAdView.InterStatus.Loading);
        StartRetry(view, view.Recreate);
    }

    public void RewardRecreate(RewardedAdView view)
    {
        view.ChangeStatus(RewardedAdView.RewardStatus.Loading);
        StartRetry(view, view.Recreate);
    }

    private void StartRetry(object view, Action recreate)
    {
        // Dispose has already cleared the timers, so one made now would be left with nothing here
        // to cancel it.
        if (disposed) return;
        // Sweeping out the timers that are gone keeps the list from growing with repeated
        // failures.
        timers.RemoveAll(t => !t.Timer);
        // The provider outlives scene reloads, so its timers must too, or a reload would lose the retry.
        var go = new GameObject("RecreateTimer", world) { DontDestroyOnLoad = true };
        var timer = go.AddComponent<RecreateTimer>();
        timer.Initialize(recreate);
        timers.Add((view, timer));
    }

    private void CancelRetry(object view)
    {
        // Destroying comes first and removal after the loop, because removing entries while the
        // list is being enumerated would throw.
        foreach (var (v, timer) in timers)
            if (ReferenceEquals(v, view) && timer) world.Destroy(timer.GameObject);
        timers.RemoveAll(t => ReferenceEquals(t.View, view));
    }

    /// <summary>Everything goes: banners, full-screen adverts, retries. The facade calls this when it is destroyed.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Disable();
        foreach (var view in interstitialAdViews ?? Array.Empty<InterstitialAdView>()) view.Retire();
        interstitialAdViews = null;
        rewardedAdViews = null;
        // Disable has cancelled the banners' retries, so the timers left here belong to
        // full-screen slots.
        foreach (var (_, timer) in timers)
            if (timer) world.Destroy(timer.GameObject);
        timers.Clear();
        // From here on a late service callback, a failed load's StartRetry and a second Dispose
        // return early.
        disposed = true;
        init = false;
    }
}
