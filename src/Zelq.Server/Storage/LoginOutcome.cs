namespace Zelq.Server.Storage;

/// <summary>
/// Result of a custom-id login; <see cref="Player"/> is null when the account does not exist or
/// <see cref="SecretRefused"/> when it holds another install's secret.
/// </summary>
public sealed record LoginOutcome(PlayerRecord? Player, bool NewlyCreated, bool SecretRefused = false);
