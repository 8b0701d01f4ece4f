namespace Zelq.Game.Fairness;

/// <summary>The beacon round a draw used, or the round it could not have in time.</summary>
public sealed record FairBeacon
{
    public long? round { get; init; }
    public string? randomness { get; init; }
    public bool unavailable { get; init; }
}
