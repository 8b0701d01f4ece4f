namespace Zelq.Game.Core;

/// <summary>The connectivity the online and offerwall managers report.</summary>
public sealed class ManagerConnectivityStatus : IConnectivityStatus
{
    // Neither manager is part of the game yet; each condition reads its manager once it is.
    public bool IsWatchable => false;
    public bool OnlineInitialized => false;
    public bool HasValidServerTime => false;
    public bool OfferwallInitialized => false;
}
