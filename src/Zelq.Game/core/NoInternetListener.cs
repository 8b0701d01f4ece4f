using Zelq.Engine;
using Zelq.Engine.Platform;

namespace Zelq.Game.Core;

/// <summary>
/// Blocks the game with a notice while it cannot talk to its backend: no network, no server time,
/// or the online or offerwall service not ready. The first seconds after start-up are left alone so
/// the managers can come up.
/// </summary>
public sealed class NoInternetListener : Component
{
    public IBlockingNotice? blockingPopupRef;
    public bool hasInternet { get; private set; } = true;
    /// <summary>When the watcher started, on the device's local clock.</summary>
    public DateTime startTime { get; private set; }
    public TimeSpan gracePeriod = TimeSpan.FromSeconds(10);
    public IConnectivityStatus connectivity = new ManagerConnectivityStatus();

    private long startTimestamp;

    protected override void Start()
    {
        node.DontDestroyOnLoad();
        blockingPopupRef?.Hide();
        startTime = host.Clock.GetLocalNow().DateTime;
        // The grace period is measured on the monotonic clock, so a wall-clock change cannot stretch or skip it.
        startTimestamp = host.Clock.GetTimestamp();
    }

    protected override void Update()
    {
        if (!connectivity.IsWatchable) return;
        if (host.Clock.GetElapsedTime(startTimestamp) < gracePeriod) return;

        var network = host.Reachability.Current;
        bool good = connectivity.OnlineInitialized
            && network is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork
            && connectivity.HasValidServerTime
            && connectivity.OfferwallInitialized;

        if (good)
        {
            if (blockingPopupRef is { IsShown: true }) blockingPopupRef.Hide();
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
