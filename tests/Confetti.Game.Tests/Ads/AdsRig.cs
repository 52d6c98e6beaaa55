/*
 * Sets up a headless world with the advert objects, a log capture and direct access to the advert
 * service, for tests that drive adverts frame by frame. The constructor installs settings and
 * service hooks before it builds the scene. A test then usually calls Started, steps with Step,
 * Seconds or Until, and reads the views or the captured lines. Dispose takes the world down while
 * the log is still being captured. PressCounter is a target that shows whether presses get through
 * to the game.
 */
using System.Numerics;
using AdsPlugin.AdMobAds;
using Confetti.Engine;
using Ids = AdsPlugin.AdMobAds.AdMobAdsProviderSettings;

namespace Confetti.Game.Tests.Adverts;

/// <summary>A small world holding just the advert objects (plus whatever a test adds), stepped headless.</summary>
internal sealed class AdsRig : IDisposable
{
    /// <summary>
    /// Guarded by locking the list itself on every write and read, and readers get a copy, so a
    /// line logged meanwhile cannot disturb a running query.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly IDisposable _capture;
    private readonly IDisposable _entered;

    /// <summary>
    /// Both arrays run from low to high, so the same index means the same tier in each.
    /// </summary>
    public static readonly string[] BannerIds = { Ids.LOW_BANNER_AD_ID, Ids.MEDIUM_BANNER_AD_ID, Ids.HIGH_BANNER_AD_ID };
    public static readonly string[] InterstitialIds = { Ids.LOW_INTERSTITIAL_AD_ID, Ids.MEDIUM_INTERSTITIAL_AD_ID, Ids.HIGH_INTERSTITIAL_AD_ID };

    public AdsRig(IDictionary<string, string>? settings = null, Action<World>? scene = null, float delta = 1f / 60f,
        Func<string, float>? latency = null, Func<string, LoadAdError?>? decide = null)
    {
        // The capture comes first so that lines logged while the world is being made are kept too.
        _capture = Log.Capture((level, line) => { lock (_log) _log.Add($"{level}: {line}"); });
        World = new World(3, new FileResourceSource(Party.AssetsRoot));
        _entered = World.Enter();
        var values = new Dictionary<string, string?> { ["Ads:LatencySeconds"] = "0.1", ["Ads:CloseDelaySeconds"] = "1" };
        // The caller's values are written over the defaults, so passing "Ads:CloseDelaySeconds"
        // replaces the 1 second set above.
        foreach (var (k, v) in settings ?? new Dictionary<string, string>()) values[k] = v;
        World.Settings = new Settings(values);
        World.AddScene(scene ?? (w => global::AdsPlugin.AdsAuthoring.Build(w)));
        Host = new HeadlessHost(World, 1280, 720, delta);
        // The session is made here so that a test's answer times and outcomes are in place from the start.
        Service = AdService.For(World);
        Service.LatencyFor = latency;
        Service.Decide = decide;
        // The scene callback only runs here, after the settings and the service hooks are set, so
        // adverts requested during the build already use them.
        World.BuildScene(0);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public AdService Service { get; }

    /// <summary>
    /// Looked up afresh on each use, and throws if the world has no facade, so a test fails with a
    /// clear message and not on a null.
    /// </summary>
    public global::AdsPlugin.AdsPlugin Facade => global::AdsPlugin.AdsPlugin.For(World) ?? throw new InvalidOperationException("no facade");
    public AdMobAdsProvider Provider => (AdMobAdsProvider)(Facade.Provider ?? throw new InvalidOperationException("no provider"));

    public BannerAdView Banner(int priority) => Provider.BannerViews[priority];
    public InterstitialAdView Interstitial(int priority) => Provider.InterstitialViews[priority];

    public IReadOnlyList<string> Lines { get { lock (_log) return _log.ToArray(); } }
    /// <summary>
    /// Counts matching lines, not matches: a line that holds the text twice counts once.
    /// </summary>
    public int Count(string text) => Lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    /// <summary>
    /// Gives -1 when no line matches, so make sure that a line exists before comparing its position
    /// with another.
    /// </summary>
    public int IndexOf(string text) => Lines.ToList().FindIndex(l => l.Contains(text, StringComparison.Ordinal));
    public int LastIndexOf(string text) => Lines.ToList().FindLastIndex(l => l.Contains(text, StringComparison.Ordinal));

    public void Step(int frames = 1) => Host.Step(frames);
    public void Seconds(float s) => Host.StepSeconds(s);

    public void Until(Func<bool> condition, float maxSeconds = 10, string? what = null)
    {
        if (!Host.RunUntil(condition, maxSeconds)) throw new Xunit.Sdk.XunitException($"timed out waiting for {what ?? "a condition"}");
    }

    /// <summary>Steps until the provider has started and made its views.</summary>
    public AdsRig Started()
    {
        // Asks For directly, not through Facade, because a facade that is not there yet must count
        // as "not started" here and not throw.
        Until(() => global::AdsPlugin.AdsPlugin.For(World)?.Initialized() == true, 5, "the provider's start-up");
        return this;
    }

    public void Tap(Vector2 world) => Host.Tap(world);

    public void Dispose()
    {
        World.Shutdown();
        Host.Dispose();
        // The world is left only if it is still the current one, so a different world entered
        // since then is not disturbed.
        if (World.Current == World) _entered.Dispose();
        // Last, so that lines written during the shutdown are still captured.
        _capture.Dispose();
    }
}

/// <summary>A pressable thing of "the game", to see whether presses reach it.</summary>
internal sealed class PressCounter : Component
{
    public int Presses;
    /// <summary>
    /// Counts updates, so a test can tell a button that gets no presses from one that is not
    /// running at all.
    /// </summary>
    public int Ticks;

    public override void OnPointerDown() => Presses++;
    protected override void Update() => Ticks++;

    public static PressCounter Make(World world, Vector3 at)
    {
        var go = new GameObject("GameButton", world);
        go.Transform.Position = at;
        // The collider is what a press can hit: half a unit wide and high, centred on the given
        // position.
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.2f);
        return go.AddComponent<PressCounter>();
    }
}
