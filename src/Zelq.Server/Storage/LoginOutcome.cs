namespace Zelq.Server.Storage;

/// <summary>Result of a custom-id login; <see cref="Player"/> is null when the account does not exist.</summary>
public sealed record LoginOutcome(PlayerRecord? Player, bool NewlyCreated);
