namespace Zelq.Engine.Platform;

/// <summary>Reachability set by hand: tests switch the network off and on with it.</summary>
public sealed class FixedReachability(NetworkReachability initial = NetworkReachability.ReachableViaLocalAreaNetwork) : INetworkReachability
{
    public NetworkReachability Current { get; set; } = initial;
}
