using System.Runtime.CompilerServices;

namespace AdsPlugin.AdMobAds;

/// <summary>
/// The in-process advert service: one session per world, kept for the whole run (its object survives
/// scene reloads). It answers start-up and load requests after <see cref="AdServiceOptions.LatencySeconds"/>
/// of unscaled time, fills or fails them by the configured rates, and always calls back from the frame
/// loop, never inside the call that asked. What it serves is drawn as sprites of the world: banner
/// strips at the bottom edge and a full-screen house advert closed with a big ✕.
/// </summary>
public sealed class AdService
{
    private static readonly ConditionalWeakTable<World, AdService> s_sessions = new();

    private readonly List<Pending> _pending = new();
    private readonly List<BannerView> _banners = new();
    private readonly Random _random;
    private bool _warnedOff;

    private readonly record struct Pending(double Due, long Frame, Action Action);

    private AdService(World world)
    {
        World = world;
        Options = AdServiceOptions.Read(world.Settings);
        // Seeded from the world's seed, so runs with a fixed seed repeat exactly, without drawing from
        // (and so shifting) the game's own random sequence.
        _random = new Random(unchecked(world.Random.Seed * 7919 + 104729));
        // Banners and full-screen adverts lie over the party; keepsakes leave them out.
        Root = new GameObject("AdService", world) { DontDestroyOnLoad = true, Overlay = true };
        Root.AddComponent<AdServiceSession>().Service = this;
        Art = new AdArt(world);
    }

    /// <summary>The session of <paramref name="world"/>, made on first use.</summary>
    public static AdService For(World world)
    {
        lock (s_sessions)
        {
            if (s_sessions.TryGetValue(world, out var s) && s.IsAlive) return s;
            s = new AdService(world);
            s_sessions.AddOrUpdate(world, s);
            return s;
        }
    }

    /// <summary>Whether the picture at <paramref name="path"/> is one of the full-screen house adverts.</summary>
    public static bool IsHouseAdvert(string path) => Array.IndexOf(AdArt.HouseAdvertPaths, path) >= 0;

    /// <summary>The session of the world running on this thread.</summary>
    public static AdService Current =>
        For(World.Current ?? throw new InvalidOperationException("The advert service needs a running world."));

    public World World { get; }
    public AdServiceOptions Options { get; }
    public GameObject Root { get; }
    internal AdArt Art { get; }
    public bool IsAlive => Root;

    /// <summary>True once start-up has completed.</summary>
    public bool Started { get; private set; }
    public RequestConfiguration? RequestConfiguration { get; private set; }
    public int LoadRequests { get; private set; }

    /// <summary>Banner views that have not been destroyed.</summary>
    public IReadOnlyList<BannerView> Banners => _banners;
    /// <summary>Banners on screen now.</summary>
    public IEnumerable<BannerView> VisibleBanners => _banners.Where(b => b.IsOnScreen);
    /// <summary>The full-screen advert on screen, if any.</summary>
    public HouseAdvertScreen? OpenAdvert { get; private set; }

    public void SetRequestConfiguration(RequestConfiguration configuration) => RequestConfiguration = configuration;

    /// <summary>Starts the session; <paramref name="onComplete"/> runs on a later frame. When adverts are off it never runs.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        if (!Options.Enabled)
        {
            if (!_warnedOff) Log.Info($"Adverts are off ('{AdServiceOptions.EnabledKey}' is false).");
            _warnedOff = true;
            return;
        }
        Post(Options.LatencySeconds, () =>
        {
            Started = true;
            onComplete(new InitializationStatus());
        });
    }

    public BannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, adUnitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    internal void Forget(BannerView banner) => _banners.Remove(banner);

    /// <summary>Asks for a full-screen advert; <paramref name="onLoaded"/> gets the advert or the error, once, on a later frame.</summary>
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> onLoaded)
    {
        LoadRequests++;
        Post(LatencyOf(adUnitId), () =>
        {
            if (RollLoad(adUnitId) is { } error) { onLoaded(null, error); return; }
            var creative = Art.PickHouseAdvert(_random);
            Art.AskAhead(creative);
            onLoaded(new InterstitialAd(this, adUnitId, creative), null);
        });
    }

    // Test seams: per-unit answer times and outcomes, so a test can make LOW answer before HIGH.
    internal Func<string, float>? LatencyFor;
    internal Func<string, LoadAdError?>? Decide;

    internal float LatencyOf(string adUnitId) => LatencyFor?.Invoke(adUnitId) ?? Options.LatencySeconds;

    /// <summary>Decides a load: null when it is filled.</summary>
    internal LoadAdError? RollLoad(string adUnitId)
    {
        if (!AdServiceOptions.IsAdUnitId(adUnitId)) return new LoadAdError(AdError.InvalidRequest, "Invalid ad unit id.");
        if (!Started) return new LoadAdError(AdError.InvalidRequest, "The advert service has not started.");
        if (Decide is not null) return Decide(adUnitId);
        if (_random.NextDouble() < Options.FailureRate) return new LoadAdError(AdError.NetworkError, "Network error.");
        if (_random.NextDouble() >= Options.FillRate) return new LoadAdError(AdError.NoFill, "No fill.");
        return null;
    }

    internal void CountLoad() => LoadRequests++;

    /// <summary>Puts a loaded advert on screen, or answers with its failure on a later frame.</summary>
    internal void Present(InterstitialAd ad)
    {
        string? why = null;
        if (ad.WasShown) why = "The advert was already shown.";
        else if (OpenAdvert is not null) why = "Another full-screen advert is showing.";
        else if (_random.NextDouble() < Options.FailureRate) why = "The advert could not be shown.";
        ad.WasShown = true;
        if (why is not null)
        {
            var error = new AdError(AdError.ShowFailed, why);
            Post(0, () => ad.Raise(a => a.RaiseFailed(error)));
            return;
        }
        OpenAdvert = new HouseAdvertScreen(this, ad);
        Post(0, () => ad.Raise(a => a.RaiseOpened()));
        Post(0, () => ad.Raise(a => a.RaiseImpression()));
    }

    internal void Closed(HouseAdvertScreen screen)
    {
        if (!ReferenceEquals(OpenAdvert, screen)) return;
        OpenAdvert = null;
        var ad = screen.Advert;
        Post(0, () => ad.Raise(a => a.RaiseClosed()));
    }

    /// <summary>Runs <paramref name="action"/> on the first frame tick at least <paramref name="delaySeconds"/> of unscaled time away, never this frame.</summary>
    internal void Post(float delaySeconds, Action action) =>
        _pending.Add(new Pending(World.Time.UnscaledTime + Math.Max(0f, delaySeconds), World.Time.FrameCount, action));

    /// <summary>Once a frame, from the session object: answers that are due, then the views' layout.</summary>
    internal void Tick()
    {
        double now = World.Time.UnscaledTime;
        long frame = World.Time.FrameCount;
        List<Action>? due = null;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Due > now + 1e-9 || p.Frame >= frame) continue;
            (due ??= new()).Add(p.Action);
            _pending.RemoveAt(i--);
        }
        if (due is not null)
            foreach (var action in due)
            {
                try { action(); }
                catch (Exception ex) { Log.Error($"Advert callback failed: {ex.Message}"); }
            }
        Layout();
    }

    /// <summary>
    /// When the tick next has work: the first answer due. An advert over the game is busy (its close
    /// button grows in); banners are laid out again only when the window changes, which steps a frame.
    /// </summary>
    internal Due RestsUntil()
    {
        if (OpenAdvert is not null) return Due.Now;
        double first = double.PositiveInfinity;
        foreach (var p in _pending) first = Math.Min(first, p.Due);
        return Due.UnscaledTime(first);
    }

    /// <summary>Places what is on screen against the camera's view (the window may have changed).</summary>
    internal void Layout()
    {
        foreach (var b in _banners.ToArray()) b.Layout();
        OpenAdvert?.Layout();
    }
}

/// <summary>The session's object in the world: gives the service its frame tick.</summary>
public sealed class AdServiceSession : Component, IRests
{
    internal AdService? Service;

    Due IRests.RestsUntil => Service?.RestsUntil() ?? Due.Never;

    protected override void Update() => Service?.Tick();
}
