/*
 * Answers each query from the managers' static instances at the moment of the call and caches
 * nothing, so a manager that appears later is picked up.
 */
using Zelq.Game.Monetization;
using Zelq.Game.Online;

namespace Zelq.Game.Core.Connectivity;

/// <summary>The connectivity the running online and offerwall managers report.</summary>
public sealed class ManagerConnectivityStatus : IConnectivityStatus
{
    public bool IsWatchable => OnlineManager.exists && OfferwallManager.exists;
    public bool OnlineInitialized => OnlineManager.instance is { isInitialized: true };
    /// <summary>
    /// A missing manager counts as no valid time.
    /// </summary>
    public bool HasValidServerTime => OnlineManager.instance?.IsCurrentTimeValid() ?? false;
    public bool OfferwallInitialized => OfferwallManager.instance is { initState: OfferwallManager.InitState.Initialized };
}
