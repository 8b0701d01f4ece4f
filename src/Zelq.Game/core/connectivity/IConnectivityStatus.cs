namespace Zelq.Game.Core.Connectivity;

/// <summary>What the no-internet watcher reads of the online and offerwall managers.</summary>
public interface IConnectivityStatus
{
    /// <summary>Both managers exist; until then there is nothing to watch.</summary>
    bool IsWatchable { get; }
    bool OnlineInitialized { get; }
    bool HasValidServerTime { get; }
    bool OfferwallInitialized { get; }
}
