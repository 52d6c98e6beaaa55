namespace AdsPlugin.AdMobAds;

/// <summary>One full-screen slot of one priority: loads a service advert, shows it, reports every status change.</summary>
public sealed class InterstitialAdView
{
    public enum InterStatus
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        Opening = 3,
        FailedToLoad = 4,
        Closed = 5,
        FailedToShow = 6,
        Showed = 7,
        RecordImpression = 8,
    }

    private readonly string id;
    public int Priority { get; private set; }
    public InterStatus Status { get; private set; }
    private readonly Action<InterstitialAdView>? onInterstitialAdViewStatusChangedListener;
    private InterstitialAd? interstitialAd;
    private readonly AdService service;
    private int loadToken;
    private bool retired;

    public InterstitialAdView(string id, int priority, Action<InterstitialAdView>? listener)
        : this(AdService.Current, id, priority, listener) { }

    internal InterstitialAdView(AdService service, string id, int priority, Action<InterstitialAdView>? listener)
    {
        this.service = service;
        this.id = id;
        onInterstitialAdViewStatusChangedListener = listener;
        Priority = priority;
        ChangeStatus(InterStatus.None);
        LoadInterstitialAdView();
    }

    public string Id => id;
    /// <summary>The loaded service advert, if one is held.</summary>
    public InterstitialAd? Advert => interstitialAd;

    public void ChangeStatus(InterStatus status)
    {
        Status = status;
        onInterstitialAdViewStatusChangedListener?.Invoke(this);
    }

    private void LoadInterstitialAdView()
    {
        if (retired || Status is InterStatus.Loading or InterStatus.Loaded) return;
        ChangeStatus(InterStatus.Loading);
        interstitialAd?.Destroy();
        interstitialAd = null;
        Log.Info("Loading the interstitial ad.");
        // An answer to an older request (the view was recreated meanwhile) is dropped.
        int token = ++loadToken;
        service.LoadInterstitial(id, new AdRequest(), (ad, error) =>
        {
            if (token != loadToken || retired) { ad?.Destroy(); return; }
            if (error is not null || ad is null)
            {
                // "No fill" is the service's ordinary answer when it has no advert to give: not an error.
                string line = "interstitial ad failed to load an ad with error : " + (error?.GetMessage() ?? "");
                if (error is { Code: AdError.NoFill }) Log.Info(line);
                else Log.Error(line);
                // Left in Loading, the slot would never be tried again; a failure is retried like any other.
                ChangeStatus(InterStatus.FailedToLoad);
                return;
            }
            Log.Info("Interstitial ad loaded with response : " + (ad.GetResponseInfo()?.ToString() ?? ""));
            interstitialAd = ad;
            ad.OnAdFullScreenContentFailed += OnFailed;
            ad.OnAdFullScreenContentOpened += OnOpened;
            ad.OnAdFullScreenContentClosed += OnClosed;
            ad.OnAdImpressionRecorded += OnImpression;
            ChangeStatus(InterStatus.Loaded);
        });
    }

    private void OnFailed(AdError error)
    {
        Log.Info("InterstitialAdView id: " + id + " failed to load.");
        ChangeStatus(InterStatus.FailedToLoad);
    }

    private void OnOpened()
    {
        Log.Info("InterstitialAdView id: " + id + " opening.");
        ChangeStatus(InterStatus.Opening);
    }

    private void OnClosed()
    {
        Log.Info("InterstitialAdView id: " + id + " closed.");
        ChangeStatus(InterStatus.Closed);
    }

    private void OnImpression()
    {
        Log.Info("InterstitialAdView id: " + id + " record impression.");
        ChangeStatus(InterStatus.RecordImpression);
    }

    public void Show()
    {
        if (Status == InterStatus.Loaded && interstitialAd is not null)
        {
            interstitialAd.Show();
            return;
        }
        ChangeStatus(InterStatus.Closed);
        Log.Info("InterstitialAd id: " + id + " wasn't ready yet.");
    }

    public void Destroy()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public void Recreate()
    {
        if (retired) return;
        Destroy();
        ChangeStatus(InterStatus.None);
        LoadInterstitialAdView();
    }

    /// <summary>For tests: puts the slot in a state without telling the provider.</summary>
    internal void ForceStatus(InterStatus status) => Status = status;

    /// <summary>Drops the advert for good: pending answers and later retries load nothing.</summary>
    internal void Retire()
    {
        retired = true;
        loadToken++;
        Destroy();
    }
}
