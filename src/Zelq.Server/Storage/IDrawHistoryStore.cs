namespace Zelq.Server.Storage;

/// <summary>Read-only views of settled draws and of a player's own results in them.</summary>
public interface IDrawHistoryStore
{
    /// <summary>Settled draws of <paramref name="type"/> (every type when null) drawn at or after <paramref name="since"/>, newest first.</summary>
    Task<IReadOnlyList<DrawnEvent>> GetSettledDrawsAsync(string? type, DateTime? since, CancellationToken ct = default);

    /// <summary>
    /// The player's tickets of settled draws, newest draw first; only those settled at or after
    /// <paramref name="settledSince"/> when it is given.
    /// </summary>
    Task<IReadOnlyList<PlayerResult>> GetPlayerResultsAsync(long playerId, DateTime? settledSince, int offset, int limit, CancellationToken ct = default);

    Task<PlayerResultTotals> GetPlayerResultTotalsAsync(long playerId, CancellationToken ct = default);
}
