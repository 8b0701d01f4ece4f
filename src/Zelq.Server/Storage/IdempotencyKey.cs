namespace Zelq.Server.Storage;

/// <summary>
/// The caller's key for one money move: <see cref="Scope"/> names the operation, <see cref="RequestHash"/>
/// what was asked, so that a key sent again with another request is told apart from a retry.
/// </summary>
public sealed record IdempotencyKey(string Scope, string Key, string RequestHash);
