namespace AdsPlugin.AdMobAds;

/// <summary>
/// A loaded full-screen advert of the service. It can be shown once; after <see cref="Destroy"/> it
/// raises no more events (a screen already open stays until the player closes it).
/// </summary>
public sealed class InterstitialAd
{
    private readonly AdService _service;

    internal InterstitialAd(AdService service, string adUnitId, string creative)
    {
        _service = service;
        AdUnitId = adUnitId;
        Creative = creative;
    }

    public string AdUnitId { get; }
    /// <summary>Resource path of the picture it shows.</summary>
    public string Creative { get; }
    public bool IsDestroyed { get; private set; }
    internal bool WasShown { get; set; }

    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action? OnAdImpressionRecorded;

    public ResponseInfo GetResponseInfo() => new(AdUnitId, Creative);

    public void Show()
    {
        if (IsDestroyed) return;
        _service.Present(this);
    }

    public void Destroy()
    {
        IsDestroyed = true;
        OnAdFullScreenContentFailed = null;
        OnAdFullScreenContentOpened = null;
        OnAdFullScreenContentClosed = null;
        OnAdImpressionRecorded = null;
    }

    internal void Raise(Action<InterstitialAd> raise)
    {
        if (!IsDestroyed) raise(this);
    }

    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
}
