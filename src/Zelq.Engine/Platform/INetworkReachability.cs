namespace Zelq.Engine.Platform;

/// <summary>Whether the network (in practice: the game's backend) can be reached right now.</summary>
public interface INetworkReachability
{
    NetworkReachability Current { get; }

    /// <summary>Asks for a fresh answer soon; a source with nothing to probe ignores it.</summary>
    void CheckNow() { }
}
