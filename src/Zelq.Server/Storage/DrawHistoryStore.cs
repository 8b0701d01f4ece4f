/*
 * Reads back settled draws, one player's tickets in them, and that player's lifetime totals. Each
 * method runs its SQL through StoreDatabase.ReadAsync, lets Dapper fill a private row class, and
 * turns that row into a public record. Dates travel as ticks in both directions, converted by
 * StoreTime, and number lists are unpacked on the way out. An event counts as settled here once
 * settled_at is set.
 */
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>Settled draws and a player's own results in them; it only reads.</summary>
internal sealed class DrawHistoryStore(StoreDatabase db) : IDrawHistoryStore
{
    /// <summary>
    /// A null type or since switches that filter off, and since is inclusive on the draw time. Rows
    /// without winning numbers are left out, so ParseNumbers gets text for each row. Draws starting
    /// at the same moment are ordered by seq, the later one first.
    /// </summary>
    public Task<IReadOnlyList<DrawnEvent>> GetSettledDrawsAsync(string? type, DateTime? since, CancellationToken ct = default) =>
        db.ReadAsync<IReadOnlyList<DrawnEvent>>(async c =>
            (await c.QueryAsync<DrawRow>(new CommandDefinition(
                "SELECT id, type, event_start, winning_numbers FROM events " +
                "WHERE settled_at IS NOT NULL AND winning_numbers IS NOT NULL AND (@type IS NULL OR type = @type) AND (@since IS NULL OR event_start >= @since) " +
                "ORDER BY event_start DESC, seq DESC",
                new { type, since = since is { } s ? StoreTime.Ticks(s) : (long?)null }, cancellationToken: ct)).ConfigureAwait(false))
            .Select(r => new DrawnEvent(r.Id, r.Type, StoreTime.Utc(r.EventStart), EventRow.ParseNumbers(r.WinningNumbers))).ToList(), ct);

    /// <summary>
    /// The filter looks at settlement time but the order at draw time, so a draw settled late can
    /// appear below others. Paging is by position: offset 20 with limit 10 skips the 20 newest
    /// results, and tickets settled between two calls shift the pages.
    /// </summary>
    public Task<IReadOnlyList<PlayerResult>> GetPlayerResultsAsync(long playerId, DateTime? settledSince, int offset, int limit, CancellationToken ct = default) =>
        db.ReadAsync<IReadOnlyList<PlayerResult>>(async c =>
            (await c.QueryAsync<ResultRow>(new CommandDefinition(
                "SELECT t.id AS ticket_id, e.id AS event_id, e.type, e.event_start, e.settled_at, t.numbers, e.winning_numbers, t.win FROM tickets t JOIN events e ON e.seq = t.event_seq " +
                "WHERE t.player_id = @playerId AND e.settled_at IS NOT NULL AND (@settledSince IS NULL OR e.settled_at >= @settledSince) " +
                "ORDER BY e.event_start DESC, t.id DESC LIMIT @limit OFFSET @offset",
                new { playerId, settledSince = settledSince is { } s ? StoreTime.Ticks(s) : (long?)null, limit, offset }, cancellationToken: ct)).ConfigureAwait(false))
            .Select(r => new PlayerResult(r.TicketId, r.EventId, r.Type, StoreTime.Utc(r.EventStart), StoreTime.Utc(r.SettledAt),
                Lottery.TicketNumbers.Unpack(r.Numbers), r.WinningNumbers is null ? [] : EventRow.ParseNumbers(r.WinningNumbers), r.Win)).ToList(), ct);

    /// <summary>
    /// Four scalar subqueries always make one row, so QueryFirstAsync succeeds and a player without
    /// tickets gets zeros through COALESCE. Purchases are ledger debits, hence the minus sign:
    /// deltas of -30 and -20 give 50 coins spent. The casts keep the sums 64-bit where a database
    /// would widen them.
    /// </summary>
    public Task<PlayerResultTotals> GetPlayerResultTotalsAsync(long playerId, CancellationToken ct = default) =>
        db.ReadAsync(async c => (await c.QueryFirstAsync<TotalsRow>(new CommandDefinition(
            "SELECT (SELECT COUNT(*) FROM tickets WHERE player_id = @playerId) AS tickets_bought, " +
            "(SELECT CAST(COALESCE(-SUM(delta), 0) AS BIGINT) FROM ledger WHERE player_id = @playerId AND account = 'coins' AND kind = 'ticketPurchase') AS coins_spent, " +
            "(SELECT CAST(COALESCE(SUM(win), 0) AS BIGINT) FROM tickets WHERE player_id = @playerId) AS money_won, " +
            "(SELECT COUNT(*) FROM tickets t JOIN events e ON e.seq = t.event_seq WHERE t.player_id = @playerId AND e.settled_at IS NOT NULL) AS settled",
            new { playerId }, cancellationToken: ct)).ConfigureAwait(false)).ToRecord(), ct);

    private sealed class DrawRow
    {
        public string Id { get; set; } = "";
        public string Type { get; set; } = "";
        public long EventStart { get; set; }
        public string WinningNumbers { get; set; } = "";
    }

    private sealed class ResultRow
    {
        public long TicketId { get; set; }
        public string EventId { get; set; } = "";
        public string Type { get; set; } = "";
        public long EventStart { get; set; }
        /// <summary>
        /// Not nullable, because the query only takes events with settled_at set.
        /// </summary>
        public long SettledAt { get; set; }
        public long Numbers { get; set; }
        /// <summary>
        /// Nullable, unlike in DrawRow: this query does not require winning numbers, and a null
        /// becomes an empty array.
        /// </summary>
        public string? WinningNumbers { get; set; }
        public long Win { get; set; }
    }

    private sealed class TotalsRow
    {
        public long TicketsBought { get; set; }
        public long CoinsSpent { get; set; }
        public long MoneyWon { get; set; }
        public long Settled { get; set; }

        public PlayerResultTotals ToRecord() => new(TicketsBought, CoinsSpent, MoneyWon, Settled);
    }
}
