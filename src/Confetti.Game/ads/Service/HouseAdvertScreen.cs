namespace AdsPlugin.AdMobAds;

/// <summary>
/// A full-screen house advert on screen: a picture over a backdrop that catches every press meant for
/// the game below, and a big ✕ that appears after <see cref="AdServiceOptions.CloseDelaySeconds"/> of
/// unscaled time. Nothing of the game is paused while it is up.
/// </summary>
public sealed class HouseAdvertScreen
{
    /// <summary>In front of the banner and of every scene object, the curtain included.</summary>
    public const float Z = -50f;
    private const float CloseZ = -2f;       // relative: the ✕ is nearer than the backdrop
    private const float PopSeconds = 0.2f;  // the ✕ grows in rather than blinking on

    private readonly AdService _service;
    private readonly GameObject _root;
    private readonly Transform _backdrop;
    private readonly Transform _picture;
    private readonly GameObject _close;
    private readonly Sprite? _pictureSprite;
    private readonly Sprite? _closeSprite;
    private readonly double _openedAt;

    internal HouseAdvertScreen(AdService service, InterstitialAd advert)
    {
        _service = service;
        Advert = advert;
        _openedAt = service.World.Time.UnscaledTime;
        var art = service.Art;
        _root = new GameObject("HouseAdvert", service.World);
        _root.Transform.SetParent(service.Root.Transform, false);
        // The advert covers the game: a tap on it must not also paint or stir what lies below.
        _root.AddComponent<HouseAdvertCover>();

        var backdrop = art.MakeQuad("Backdrop", _root.Transform, AdArt.ScreenBackdrop, 0f);
        backdrop.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 0.2f);
        _backdrop = backdrop.Transform;

        _pictureSprite = art.Load(advert.Creative);
        _picture = art.MakePicture("Picture", _root.Transform, _pictureSprite, -0.5f).Transform;

        _closeSprite = art.Load(AdArt.ClosePath);
        _close = art.MakePicture("Close", _root.Transform, _closeSprite, CloseZ);
        var size = _closeSprite?.Size ?? new Vector2(0.3f, 0.3f);
        _close.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.2f);
        _close.AddComponent<HouseAdvertCloseButton>().Screen = this;
        _close.SetActive(false);
        Layout();
    }

    public InterstitialAd Advert { get; }
    public bool IsClosed { get; private set; }
    public GameObject Root => _root;
    public bool CloseButtonShown => !IsClosed && _close.ActiveSelf;

    /// <summary>World position of the ✕ (where a player presses it).</summary>
    public Vector2 CloseButtonPosition => new(_close.Transform.Position.X, _close.Transform.Position.Y);

    /// <summary>The player pressed the ✕: the screen goes and the advert reports it was closed.</summary>
    public void Close()
    {
        if (IsClosed || !_close.ActiveSelf) return;
        IsClosed = true;
        _service.World.Destroy(_root);
        _service.Closed(this);
    }

    internal void Layout()
    {
        if (IsClosed || !_root) return;
        var cam = _service.World.Camera;
        var (left, bottom, right, top) = cam.ViewRect;
        float w = right - left, h = top - bottom;
        _root.Transform.Position = new Vector3(cam.Position.X, cam.Position.Y, Z);
        _backdrop.LocalScale = new Vector3(w, h, 1);
        float s = AdArt.Contain(_pictureSprite, w * 0.94f, h * 0.94f);
        _picture.LocalScale = new Vector3(s, s, 1);

        double shownFor = _service.World.Time.UnscaledTime - _openedAt - _service.Options.CloseDelaySeconds;
        if (shownFor < 0) return;
        if (!_close.ActiveSelf) _close.SetActive(true);
        // Sized for a small finger whatever the window: about a seventh of the view's height.
        float target = h * 0.15f / MathF.Max(1e-3f, _closeSprite?.Size.Y ?? 0.3f);
        float grow = (float)Math.Clamp(shownFor / PopSeconds, 0, 1);
        float k = target * (grow < 1 ? 0.6f + 0.4f * grow + 0.15f * MathF.Sin(grow * MathF.PI) : 1f);
        _close.Transform.LocalScale = new Vector3(k, k, 1);
        float margin = h * 0.11f;
        _close.Transform.LocalPosition = new Vector3(w * 0.5f - margin, h * 0.5f - margin, CloseZ);
    }
}

/// <summary>Keeps the game's pointer polling blocked for as long as the advert is on screen.</summary>
public sealed class HouseAdvertCover : Component
{
    protected override void Awake() => World.Input.BlockPolling();
    protected override void OnDestroy() => World.Input.UnblockPollingAfterRelease();
}

/// <summary>The ✕ of a house advert.</summary>
public sealed class HouseAdvertCloseButton : Component
{
    internal HouseAdvertScreen? Screen;

    public override void OnPointerDown() => Screen?.Close();
}
