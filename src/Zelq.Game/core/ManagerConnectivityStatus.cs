using Zelq.Game.Online;

namespace Zelq.Game.Core;

/// <summary>The connectivity the online and offerwall managers report.</summary>
public sealed class ManagerConnectivityStatus : IConnectivityStatus
{
    // The offerwall manager is not part of the game yet: without it there is nothing to watch, and
    // its readiness is never assumed.
    private static bool OfferwallExists => false;

    public bool IsWatchable => OnlineManager.exists && OfferwallExists;
    public bool OnlineInitialized => OnlineManager.instance is { isInitialized: true };
    public bool HasValidServerTime => OnlineManager.instance?.IsCurrentTimeValid() ?? false;
    public bool OfferwallInitialized => false;
}
