/*
 * Moves a slot's status from None to Loading, at construction and again on Recreate, calling the
 * listener at each step. Nothing in the class moves it on from Loading; only an outside call to
 * ChangeStatus can.
 */
namespace AdsPlugin.AdMobAds;

/// <summary>A rewarded slot kept as a placeholder: it never requests an advert, so it never loads.</summary>
public sealed class RewardedAdView
{
    public enum RewardStatus
    {
        None = 0,
        Loading = 1,
        Loaded = 2,
        FailedToLoad = 3,
        Closed = 4,
        FailedToShow = 5,
        Showed = 6,
        RecordImpression = 7,
        Opening = 8,
    }

    private readonly string id;
    private bool earned;
    public int Priority { get; private set; }
    public RewardStatus Status { get; private set; }
    private readonly Action<RewardedAdView>? onRewardedAdViewStatusChangedListener;
    private object? rewardedAd;

    public RewardedAdView(string id, int priority, Action<RewardedAdView>? listener)
    {
        this.id = id;
        onRewardedAdViewStatusChangedListener = listener;
        Priority = priority;
        ChangeStatus(RewardStatus.None);
        LoadRewardedAdView();
    }

    public string Id => id;
    public bool Earned => earned;

    public void ChangeStatus(RewardStatus status)
    {
        Status = status;
        onRewardedAdViewStatusChangedListener?.Invoke(this);
    }

    private void LoadRewardedAdView()
    {
        if (Status is RewardStatus.Loading or RewardStatus.Loaded) return;
        ChangeStatus(RewardStatus.Loading);
    }

    public void Show(Action? onUserWatchedRewardedAdListener)
    {
        // The held advert is only ever set to null, so even a Loaded status set from outside ends
        // in the log line below, and the callback is not called.
        if (Status == RewardStatus.Loaded && rewardedAd is not null)
        {
            earned = false;
            return;
        }
        Log.Info("RewardedAd id: " + id + " wasn't ready yet.");
    }

    /// <summary>
    /// Status is left unchanged and the listener is not told.
    /// </summary>
    public void Destroy() => rewardedAd = null;

    public void Recreate()
    {
        rewardedAd = null;
        // The slot normally sits in Loading, where the load method returns at once; None lets it
        // run again.
        ChangeStatus(RewardStatus.None);
        LoadRewardedAdView();
    }
}
