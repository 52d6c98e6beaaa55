namespace AdsPlugin.AdMobAds;

/// <summary>The retry clock: calls back once, strictly after 30 s of unscaled time, then removes its own object.</summary>
public sealed class RecreateTimer : Component
{
    private const int TIMER = 30;
    private float currentTime;
    public Action? timerEnd;
    private bool fired;
    private long startFrame = -1;

    public float CurrentTime => currentTime;

    public void Initialize(Action? onTimerEnd)
    {
        Log.Info("Start Timer");
        timerEnd = onTimerEnd;
        currentTime = 0;
        fired = false;
        // A timer made during a frame is still ticked in that frame; that frame's time passed before it existed.
        startFrame = World.Time.FrameCount;
    }

    protected override void Update()
    {
        if (fired || World.Time.FrameCount == startFrame) return;
        currentTime += World.Time.UnscaledDeltaTime;
        if (currentTime <= TIMER) return;
        fired = true;
        Log.Info("Timer End " + Describe(timerEnd));
        try { timerEnd?.Invoke(); }
        catch (Exception ex) { Log.Error($"Advert retry failed: {ex.Message}"); }
        World.Destroy(GameObject);
    }

    /// <summary>A callback's readable name, e.g. "BannerAdView.Recreate".</summary>
    internal static string Describe(Action? callback) =>
        callback is null ? "(none)" : $"{callback.Method.DeclaringType?.Name}.{callback.Method.Name}";
}
