using Zelq.Engine;
using Zelq.Engine.Platform;
using Zelq.Game.Core.Book;

namespace Zelq.Game.Core.Connectivity;

/// <summary>
/// Blocks the game with a notice while it cannot talk to its backend: no network, no server time,
/// or the online or offerwall service not ready. The first seconds after start-up, and after a return
/// from a pause (the desktop pauses while the window has no focus), are left alone so the managers can
/// come up; while paused nothing changes.
/// </summary>
public sealed class NoInternetListener : Component
{
    public IBlockingNotice? blockingPopupRef;
    public bool hasInternet { get; private set; } = true;
    /// <summary>When the watcher started, on the device's local clock.</summary>
    public DateTime startTime { get; private set; }
    public TimeSpan gracePeriod = TimeSpan.FromSeconds(10);
    public IConnectivityStatus connectivity = new ManagerConnectivityStatus();

    /// <summary>How long "Try again" shows that it is checking.</summary>
    public TimeSpan checkFeedback = TimeSpan.FromSeconds(2);

    private long startTimestamp;
    private long? checkingSince;

    protected override void Start()
    {
        node.DontDestroyOnLoad();
        blockingPopupRef?.Hide();
        if (blockingPopupRef is NoInternetNotice notice) notice.RetryRequested += TryAgain;
        startTime = host.Clock.GetLocalNow().DateTime;
        // The grace period is measured on the monotonic clock, so a wall-clock change cannot stretch or skip it.
        startTimestamp = host.Clock.GetTimestamp();
    }

    protected override void OnDestroy()
    {
        if (blockingPopupRef is NoInternetNotice notice) notice.RetryRequested -= TryAgain;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // A return from a pause restarts the offerwall service; give it the same time as at start-up.
        if (!paused) startTimestamp = host.Clock.GetTimestamp();
    }

    /// <summary>"Try again": a fresh reachability probe now instead of at its next interval.</summary>
    public void TryAgain()
    {
        host.Reachability.CheckNow();
        checkingSince = host.Clock.GetTimestamp();
        (blockingPopupRef as NoInternetNotice)?.SetChecking(true);
    }

    protected override void Update()
    {
        if (checkingSince is long since && host.Clock.GetElapsedTime(since) >= checkFeedback)
        {
            checkingSince = null;
            (blockingPopupRef as NoInternetNotice)?.SetChecking(false);
        }
        if (host.IsPaused || !connectivity.IsWatchable) return;
        if (host.Clock.GetElapsedTime(startTimestamp) < gracePeriod) return;

        var network = host.Reachability.Current;
        bool good = connectivity.OnlineInitialized
            && network is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork
            && connectivity.HasValidServerTime
            && connectivity.OfferwallInitialized;

        if (good)
        {
            if (blockingPopupRef is { IsShown: true })
            {
                blockingPopupRef.Hide();
                // The balance reads backed off while the server was gone; start them afresh.
                LotteryManager.instance?.StartCurrencyRoutines();
            }
            hasInternet = true;
        }
        else
        {
            if (blockingPopupRef is { IsShown: false }) blockingPopupRef.Show();
            blockingPopupRef?.BringToFront();
            hasInternet = false;
        }
    }
}
