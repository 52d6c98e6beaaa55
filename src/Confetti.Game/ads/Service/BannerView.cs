namespace AdsPlugin.AdMobAds;

/// <summary>
/// A banner of the advert service: loads for its ad unit, and once loaded shows itself (as a real
/// banner does) until hidden. Drawn as a strip along the bottom edge of the view. After
/// <see cref="Destroy"/> it draws nothing and raises no more events.
/// </summary>
public sealed class BannerView
{
    /// <summary>Nearer than every scene object, behind the full-screen advert.</summary>
    public const float Z = -45f;

    private readonly AdService _service;
    private GameObject? _strip;
    private int _loadToken;

    internal BannerView(AdService service, string adUnitId, AdSize size, AdPosition position)
    {
        _service = service;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public bool IsLoaded { get; private set; }
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    /// <summary>Drawn this frame: loaded, not hidden, not destroyed.</summary>
    public bool IsOnScreen => IsLoaded && IsVisible && !IsDestroyed;
    /// <summary>The strip's object (null until the first load).</summary>
    public GameObject? Strip => _strip;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    // A press on a real banner may open a full screen; house banners hold no links, so these never fire.
    public event Action? OnAdFullScreenContentOpened { add { } remove { } }
    public event Action? OnAdFullScreenContentClosed { add { } remove { } }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        int token = ++_loadToken;
        _service.CountLoad();
        _service.Post(_service.LatencyOf(AdUnitId), () =>
        {
            if (IsDestroyed || token != _loadToken) return;
            if (_service.RollLoad(AdUnitId) is { } error) { OnBannerAdLoadFailed?.Invoke(error); return; }
            IsLoaded = true;
            IsVisible = true;
            Refresh();
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show()
    {
        if (IsDestroyed) return;
        IsVisible = true;
        Refresh();
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        IsVisible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        OnBannerAdLoaded = null;
        OnBannerAdLoadFailed = null;
        if (_strip) _service.World.Destroy(_strip);
        _strip = null;
        _service.Forget(this);
    }

    public float GetWidthInPixels() => IsDestroyed ? 0 : Size.Width;
    public float GetHeightInPixels() => IsDestroyed ? 0 : Size.Height;

    private void Refresh()
    {
        if (IsOnScreen && _strip is null) _strip = _service.Art.MakeBannerStrip(_service.Root, "Banner " + AdUnitId);
        if (_strip is null) return;
        _strip.SetActive(IsOnScreen);
        Layout();
    }

    /// <summary>Centred on the bottom edge of the view at its pixel size, never wider than the view nor more than a quarter of its height.</summary>
    internal void Layout()
    {
        if (!IsOnScreen || _strip is null || !_strip) return;
        var cam = _service.World.Camera;
        var (left, bottom, right, top) = cam.ViewRect;
        float perPixel = 2f * cam.OrthographicSize / cam.PixelHeight;
        float w = MathF.Min(Size.Width * perPixel, right - left);
        float h = MathF.Min(Size.Height * perPixel, (top - bottom) * 0.25f);
        _strip.Transform.Position = new Vector3(cam.Position.X, bottom + h * 0.5f, Z);
        AdArt.FitBanner(_strip, w, h);
    }
}
