namespace Zelq.Game.Fairness;

/// <summary>A commitment as this copy of the game first saw it.</summary>
public sealed record KnownCommitment(string EventId, string Commitment, DateTimeOffset FirstSeen);
