/*
 * Answers questions about past draws and about one player's results from the events, tickets and
 * ledger tables. Each public method hands Read a SQL text, a function that maps the rows, and the
 * arguments in placeholder order, and runs that blocking call on the thread pool. Read opens a
 * pooled connection for the one statement, so calls share nothing but the connection string and
 * may run side by side. Times are stored as UTC ticks: T turns an argument into ticks and D turns
 * a column back.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Zelq.Server.Storage;

/// <summary>The draw history over the embedded SQLite file, on pooled connections of its own; it only reads.</summary>
internal sealed class SqliteDrawHistoryStore : IDrawHistoryStore
{
    private readonly string connectionString;

    public SqliteDrawHistoryStore(string path) =>
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWrite, Pooling = true, DefaultTimeout = 30 }.ToString();

    /// <summary>
    /// The reader, command and connection are all disposed when this returns, so the mapping
    /// function must copy out what it needs, as the callers do by filling a list.
    /// </summary>
    private T Read<T>(string sql, Func<SqliteDataReader, T> read, params object?[] args)
    {
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        // The first argument becomes $1, the second $2 and so on; a null is sent as SQL NULL,
        // which the queries test with "$n IS NULL" to switch a filter off.
        for (var i = 0; i < args.Length; i++) cmd.Parameters.AddWithValue("$" + (i + 1), args[i] ?? DBNull.Value);
        using var r = cmd.ExecuteReader();
        return read(r);
    }

    /// <summary>
    /// ToUniversalTime takes a time of unspecified kind as local time; a null stays null.
    /// </summary>
    private static long? T(DateTime? time) => time?.ToUniversalTime().Ticks;

    private static DateTime D(long ticks) => new(ticks, DateTimeKind.Utc);

    /// <summary>
    /// "3,17,25" gives 3, 17 and 25 in that order. An empty text throws, because Split still yields
    /// one empty piece.
    /// </summary>
    private static int[] ParseNumbers(string text) => text.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();

    public Task<IReadOnlyList<DrawnEvent>> GetSettledDrawsAsync(string? type, DateTime? since, CancellationToken ct = default) =>
        Task.Run<IReadOnlyList<DrawnEvent>>(() => Read(
            "SELECT id, type, event_start, winning_numbers FROM events " +
            "WHERE settled_at IS NOT NULL AND winning_numbers IS NOT NULL AND ($1 IS NULL OR type = $1) AND ($2 IS NULL OR event_start >= $2) " +
            "ORDER BY event_start DESC, seq DESC",
            r =>
            {
                var list = new List<DrawnEvent>();
                while (r.Read()) list.Add(new DrawnEvent(r.GetString(0), r.GetString(1), D(r.GetInt64(2)), ParseNumbers(r.GetString(3))));
                return list;
            }, type, T(since)), ct);

    /// <summary>
    /// The SQL takes the limit as $3 and the offset as $4, so they are passed in the opposite order
    /// to this method's parameters.
    /// </summary>
    public Task<IReadOnlyList<PlayerResult>> GetPlayerResultsAsync(long playerId, DateTime? settledSince, int offset, int limit, CancellationToken ct = default) =>
        Task.Run<IReadOnlyList<PlayerResult>>(() => Read(
            "SELECT t.id, e.id, e.type, e.event_start, e.settled_at, t.numbers, e.winning_numbers, t.win FROM tickets t JOIN events e ON e.seq = t.event_seq " +
            "WHERE t.player_id = $1 AND e.settled_at IS NOT NULL AND ($2 IS NULL OR e.settled_at >= $2) " +
            "ORDER BY e.event_start DESC, t.id DESC LIMIT $3 OFFSET $4",
            r =>
            {
                var list = new List<PlayerResult>();
                while (r.Read())
                    list.Add(new PlayerResult(r.GetInt64(0), r.GetString(1), r.GetString(2), D(r.GetInt64(3)), D(r.GetInt64(4)),
                        Lottery.TicketNumbers.Unpack(r.GetInt64(5)), r.IsDBNull(6) ? [] : ParseNumbers(r.GetString(6)), r.GetInt64(7)));
                return list;
            }, playerId, T(settledSince), limit, offset), ct);

    /// <summary>
    /// One statement with four subqueries, so all four totals come from the same snapshot.
    /// Purchases are ledger rows with a negative delta, hence the minus: two rows of -5 give 10
    /// spent. COALESCE turns the NULL that SUM gives over no rows into 0. The first count includes
    /// tickets of unsettled events, the last one does not.
    /// </summary>
    public Task<PlayerResultTotals> GetPlayerResultTotalsAsync(long playerId, CancellationToken ct = default) =>
        Task.Run(() => Read(
            "SELECT (SELECT COUNT(*) FROM tickets WHERE player_id = $1), " +
            "(SELECT COALESCE(-SUM(delta), 0) FROM ledger WHERE player_id = $1 AND account = 'coins' AND kind = 'ticketPurchase'), " +
            "(SELECT COALESCE(SUM(win), 0) FROM tickets WHERE player_id = $1), " +
            "(SELECT COUNT(*) FROM tickets t JOIN events e ON e.seq = t.event_seq WHERE t.player_id = $1 AND e.settled_at IS NOT NULL)",
            r => r.Read() ? new PlayerResultTotals(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3)) : new PlayerResultTotals(0, 0, 0, 0),
            playerId), ct);
}
