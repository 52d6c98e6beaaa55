/*
 * Loads a bottom-anchored banner from the ad service and turns the service's events into a Status
 * passed on to one listener. Construction starts the first load; after that only Recreate starts
 * another, which is also the way to retry a failed one. Every change goes through ChangeStatus,
 * which stores the new value before calling the listener, so the listener can read it from the
 * view.
 */
namespace AdsPlugin.AdMobAds;

/// <summary>One banner slot of one priority: wraps a service banner and reports every status change.</summary>
public sealed class BannerAdView
{
    public enum BannerStatus
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        FailedToLoad = 3,
        Opening = 4,
        Closed = 5,
        Show = 6,
        Hide = 7,
    }

    private readonly string id;
    public int Priority { get; private set; }
    public BannerStatus Status { get; private set; }
    private readonly Action<BannerAdView>? onBannerAdViewStatusChangedListener;
    private BannerView? bannerAdView;
    private readonly AdSize adaptiveSize;
    private readonly AdService service;
    private bool retired;

    public BannerAdView(string id, int priority, Action<BannerAdView>? listener)
        : this(AdService.Current, id, priority, listener) { }

    internal BannerAdView(AdService service, string id, int priority, Action<BannerAdView>? listener)
    {
        this.service = service;
        this.id = id;
        onBannerAdViewStatusChangedListener = listener;
        Priority = priority;
        var cam = service.World.Camera;
        // Measured once from the camera's pixel size; banners made later by Recreate reuse this
        // size even if the camera's has changed.
        adaptiveSize = AdSize.FullWidthAnchoredAdaptive(cam.PixelWidth, cam.PixelHeight);
        // The listener hears None and then Loading while the constructor is still running, so it
        // must work from its argument: the caller has no reference to the view yet.
        ChangeStatus(BannerStatus.None);
        LoadBannerAdView();
    }

    public string Id => id;

    public void ChangeStatus(BannerStatus status)
    {
        Status = status;
        onBannerAdViewStatusChangedListener?.Invoke(this);
    }

    private void CreateBannerAdView() => bannerAdView = service.CreateBanner(id, adaptiveSize, AdPosition.Bottom);

    private void LoadBannerAdView()
    {
        // A slot that is loading or loaded is not requested again, which is why Recreate resets
        // the status first.
        if (retired || Status is BannerStatus.Loading or BannerStatus.Loaded) return;
        bannerAdView?.Destroy();
        CreateBannerAdView();
        // Loading is set and the handlers are attached before LoadAd, so an answer arriving during
        // that call is heard and is not overwritten by Loading.
        ChangeStatus(BannerStatus.Loading);
        var banner = bannerAdView!;
        banner.OnBannerAdLoaded += OnLoaded;
        banner.OnBannerAdLoadFailed += OnLoadFailed;
        banner.OnAdFullScreenContentClosed += OnClosed;
        banner.OnAdFullScreenContentOpened += OnOpened;
        banner.LoadAd(new AdRequest());
    }

    private void OnLoaded()
    {
        // Hide also sets the status to Hide, so it must run before Loaded is set. The listener
        // therefore hears Hide, then Loaded, for one load.
        Hide();
        Log.Info("BannerAdView id: " + id + " loaded.");
        ChangeStatus(BannerStatus.Loaded);
    }

    private void OnLoadFailed(LoadAdError error)
    {
        Log.Info("BannerAdView id: " + id + " failed to load. Code: " + error.GetMessage());
        ChangeStatus(BannerStatus.FailedToLoad);
    }

    private void OnClosed()
    {
        Log.Info("BannerAdView id: " + id + " closed.");
        ChangeStatus(BannerStatus.Closed);
    }

    private void OnOpened()
    {
        Log.Info("BannerAdView id: " + id + " opening.");
        ChangeStatus(BannerStatus.Opening);
    }

    public void Show()
    {
        // A repeated Show is silent, whereas Hide has no such check and notifies the listener on
        // every call.
        if (Status == BannerStatus.Show) return;
        Log.Info("Show Banner " + id);
        bannerAdView?.Show();
        ChangeStatus(BannerStatus.Show);
    }

    public void Hide()
    {
        bannerAdView?.Hide();
        ChangeStatus(BannerStatus.Hide);
    }

    public void Recreate()
    {
        if (retired) return;
        bannerAdView?.Destroy();
        bannerAdView = null;
        ChangeStatus(BannerStatus.None);
        LoadBannerAdView();
    }

    /// <summary>
    /// Leaves Status as it was and does not call the listener; a later Recreate can still load a
    /// new banner.
    /// </summary>
    public void Destroy()
    {
        bannerAdView?.Destroy();
        bannerAdView = null;
    }

    /// <summary>Destroys the service banner for good: a retry that comes later loads nothing.</summary>
    internal void Retire()
    {
        retired = true;
        Destroy();
    }

    public Vector2 GetSize() =>
        bannerAdView is null ? Vector2.Zero : new Vector2(bannerAdView.GetWidthInPixels(), bannerAdView.GetHeightInPixels());
}
