/*
 * Stores players, balances, tickets, offers, analytics and lottery events in one database file. A
 * write passes a function to writer.RunAsync, which runs it as one unit, so a check and the change
 * that rests on it belong in the same function; a read opens a pooled connection through Read.
 * Every balance change writes a ledger row in the same unit. An event is inserted, then drawn
 * (drawn_at), then settled (settled_at), and the WHERE clauses keep that order. InitializeAsync
 * must run first, since it makes the tables.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Zelq.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. All writes go through one queued writer
/// connection (so checks and changes of a unit never race); reads use pooled connections and see
/// the last committed state.
/// </summary>
internal sealed class SqliteLotteryStore : ILotteryStore
{
    /// <summary>
    /// SQLite's primary result code for any broken constraint, whichever kind it is.
    /// </summary>
    private const int SqliteConstraint = 19;
    /// <summary>
    /// Used for both writing and reading the win_shares columns, so a change here must still read
    /// the rows already stored.
    /// </summary>
    private static readonly JsonSerializerOptions SharesJson = new(JsonSerializerDefaults.Web);

    private readonly string readConnectionString;
    private readonly SqliteWriteQueue writer;
    private readonly ILogger logger;
    /// <summary>
    /// Moves after writes that touch events, so a caller can keep what it read and compare numbers
    /// instead of querying again. Touched only through Interlocked, as the writes finish on
    /// different threads.
    /// </summary>
    private long eventsVersion;

    public SqliteLotteryStore(string path, ILogger logger)
        : this(path, logger, SqliteCheckpointer.DefaultPassFrames, SqliteCheckpointer.DefaultRestartFrames)
    {
    }

    /// <summary>With checkpoint thresholds of its own, in frames (see <see cref="SqliteCheckpointer"/>).</summary>
    internal SqliteLotteryStore(string path, ILogger logger, int checkpointPassFrames, int checkpointRestartFrames)
    {
        this.logger = logger;
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        // SQLite creates a missing file but not a missing directory.
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
        var writeConnectionString = builder.ToString();
        // Readers open without the create flag: if the file is missing they fail instead of
        // silently making an empty database.
        builder.Mode = SqliteOpenMode.ReadWrite;
        readConnectionString = builder.ToString();
        writer = new SqliteWriteQueue(writeConnectionString, logger, checkpointPassFrames, checkpointRestartFrames);
    }

    /// <summary>Called at named points inside settlement writes; lets tests break a settlement half-way.</summary>
    internal Action<string>? FaultPoint { get; set; }

    public long EventsVersion => Interlocked.Read(ref eventsVersion);

    /// <summary>
    /// Called after the write unit has completed, never inside it; otherwise a caller could see the
    /// new number, read the old rows and keep them as current.
    /// </summary>
    private void EventsChanged() => Interlocked.Increment(ref eventsVersion);

    /// <summary>
    /// Brings the schema up to date in one write unit. The version is the number of migrations
    /// applied, so entry v of the array leads from version v to v + 1, and new migrations may only
    /// be added at the end.
    /// </summary>
    public async Task InitializeAsync(CancellationToken ct = default)
    {
        var from = await writer.RunAsync(ctx =>
        {
            ctx.Exec("CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)");
            // MAX over an empty table is NULL, so a new database starts at version 0.
            var current = ctx.ScalarLong("SELECT MAX(version) FROM schema_version") ?? 0;
            // A newer schema may hold things this code does not know, so the start is refused
            // before anything is changed.
            if (current > SqliteSchema.Migrations.Length)
                throw new InvalidOperationException($"The database has schema version {current}, newer than this server knows ({SqliteSchema.Migrations.Length}).");
            // With version 2 stored and five migrations known, this runs entries 2, 3 and 4 and
            // adds the rows 3, 4 and 5. With version 5 it does nothing.
            for (var v = (int)current; v < SqliteSchema.Migrations.Length; v++)
            {
                ctx.Exec(SqliteSchema.Migrations[v]);
                ctx.Exec("INSERT INTO schema_version (version) VALUES ($1)", v + 1);
            }
            // The version found before the migrations ran, so that the caller logs only a real
            // move.
            return current;
        }, ct).ConfigureAwait(false);
        if (from < SqliteSchema.Migrations.Length)
            logger.LogInformation("Database schema moved from version {From} to {To}", from, SqliteSchema.Migrations.Length);
    }

    // ---------------------------------------------------------------- reading helpers

    private T Read<T>(Func<SqliteConnection, T> read)
    {
        // Disposing returns the connection to the pool. The function must therefore finish with
        // its commands and readers and hand back plain values, not something that still reads.
        using var connection = new SqliteConnection(readConnectionString);
        connection.Open();
        return read(connection);
    }

    /// <summary>
    /// The read runs on the caller's thread and the task is already complete when it is returned;
    /// an exception leaves directly instead of through the task. Scans over all tickets of an event
    /// use Task.Run around Read instead.
    /// </summary>
    private Task<T> ReadAsync<T>(Func<SqliteConnection, T> read) => Task.FromResult(Read(read));

    /// <summary>
    /// Arguments are numbered by position, the first being $1, and null is sent as SQL NULL. A
    /// placeholder may be used several times in the text, as in "$2 IS NULL OR l.account = $2".
    /// </summary>
    private static SqliteCommand Cmd(SqliteConnection c, string sql, params object?[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        for (var i = 0; i < args.Length; i++) cmd.Parameters.AddWithValue("$" + (i + 1), args[i] ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Times are kept as UTC ticks so that SQL can compare them as plain integers. A time of
    /// unspecified kind is taken as local time.
    /// </summary>
    private static long T(DateTime time) => time.ToUniversalTime().Ticks;

    /// <summary>
    /// The UTC kind matters: without it, passing the value to T again would shift it by the
    /// machine's time offset.
    /// </summary>
    private static DateTime D(long ticks) => new(ticks, DateTimeKind.Utc);

    private static DateTime? DN(SqliteDataReader r, int i) => r.IsDBNull(i) ? null : D(r.GetInt64(i));

    // ---------------------------------------------------------------- meta and title data

    public Task<string?> GetMetaAsync(string key, CancellationToken ct = default) =>
        ReadAsync(c => Cmd(c, "SELECT value FROM meta WHERE key = $1", key).ExecuteScalar() as string);

    /// <summary>
    /// Inserts or overwrites in a single statement; "excluded" is the row the insert would have
    /// added.
    /// </summary>
    public Task SetMetaAsync(string key, string value, CancellationToken ct = default) =>
        writer.RunAsync(ctx => ctx.Exec("INSERT INTO meta (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value", key, value), ct);

    /// <summary>
    /// Reads the whole table and filters here. Null keys mean every entry, an empty collection
    /// means none, and a key that is not stored is simply missing from the result.
    /// </summary>
    public Task<IReadOnlyDictionary<string, string>> GetTitleDataAsync(IReadOnlyCollection<string>? keys, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyDictionary<string, string>>(c =>
        {
            var result = new Dictionary<string, string>(StringComparer.Ordinal);
            using var cmd = Cmd(c, "SELECT key, value FROM title_data");
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                if (keys is null || keys.Contains(key)) result[key] = r.GetString(1);
            }
            return result;
        });

    /// <summary>
    /// With onlyIfMissing a stored value is left as it is, so defaults can be written repeatedly
    /// without undoing a change; without it the new value replaces the old one.
    /// </summary>
    public Task SetTitleDataAsync(string key, string jsonValue, bool onlyIfMissing, CancellationToken ct = default) =>
        writer.RunAsync(ctx => ctx.Exec(onlyIfMissing
            ? "INSERT OR IGNORE INTO title_data (key, value) VALUES ($1, $2)"
            : "INSERT INTO title_data (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value", key, jsonValue), ct);

    // ---------------------------------------------------------------- players and sessions

    private const string PlayerColumns = "id, player_key, hosted_id, coins, vault, wallet, setup_done, paypal_email";

    /// <summary>
    /// Reads by position, so it must change together with PlayerColumns.
    /// </summary>
    private static PlayerRecord ReadPlayer(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5),
        r.GetInt64(6) != 0, r.IsDBNull(7) ? null : r.GetString(7));

    private static PlayerRecord? QueryPlayer(SqliteCommand cmd)
    {
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    public Task<PlayerRecord?> FindPlayerAsync(string playerKey, CancellationToken ct = default) =>
        ReadAsync(c => { using var cmd = Cmd(c, $"SELECT {PlayerColumns} FROM players WHERE player_key = $1", playerKey); return QueryPlayer(cmd); });

    public Task<PlayerRecord?> GetPlayerAsync(long playerId, CancellationToken ct = default) =>
        ReadAsync(c => { using var cmd = Cmd(c, $"SELECT {PlayerColumns} FROM players WHERE id = $1", playerId); return QueryPlayer(cmd); });

    /// <summary>
    /// Looking up and creating share one unit on the only writer, so two first logins with the same
    /// key cannot both insert. The flag in the outcome is true only when this call made the
    /// account; an unknown key without createAccount gives a null player.
    /// </summary>
    public Task<LoginOutcome> LoginAsync(string playerKey, bool createAccount, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            var existing = QueryPlayer(ctx.Command($"SELECT {PlayerColumns} FROM players WHERE player_key = $1", playerKey));
            if (existing is not null) return new LoginOutcome(existing, false);
            if (!createAccount) return new LoginOutcome(null, false);
            // Eight random bytes written as 16 hexadecimal characters.
            var hostedId = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            // RETURNING also brings back the id and the table's defaults for the columns not named
            // in the insert, so the new player needs no second query.
            var created = QueryPlayer(ctx.Command(
                $"INSERT INTO players (player_key, hosted_id, created_at) VALUES ($1, $2, $3) RETURNING {PlayerColumns}", playerKey, hostedId, T(now)));
            return new LoginOutcome(created, true);
        }, ct);

    public Task CreateSessionAsync(string ticketHash, long playerId, DateTime expiresAt, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // Each new session clears out those already expired, which keeps the table from
            // growing without a cleanup job of its own.
            ctx.Exec("DELETE FROM sessions WHERE expires_at < $1", T(now));
            return ctx.Exec("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES ($1, $2, $3)", ticketHash, playerId, T(expiresAt));
        }, ct);

    /// <summary>
    /// Does not filter by time: an expired session that has not been cleared yet is still returned,
    /// and the caller has to compare the expiry itself. Null means an unknown hash.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken ct = default) =>
        ReadAsync(c =>
        {
            using var cmd = Cmd(c, "SELECT s.player_id, p.player_key, p.hosted_id, s.expires_at FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.ticket_hash = $1", ticketHash);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new SessionRecord(r.GetInt64(0), r.GetString(1), r.IsDBNull(2) ? "" : r.GetString(2), D(r.GetInt64(3))) : null;
        });

    public Task<BalanceOutcome> SetupPlayerAsync(long playerId, long startingCoins, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // The flag goes from 0 to 1 once, so the starting coins are paid once however often
            // setup is called. An unknown player also matches no row here, but Balances then finds
            // nobody and answers UnknownPlayer instead of Duplicate.
            if (ctx.Exec("UPDATE players SET setup_done = 1 WHERE id = $1 AND setup_done = 0", playerId) == 0)
                return Balances(ctx, playerId, BalanceOutcomeStatus.Duplicate);
            if (startingCoins > 0) ChangeBalance(ctx, playerId, LedgerAccount.Coins, startingCoins, "startingCoins", "setup", null, now);
            return Balances(ctx, playerId, BalanceOutcomeStatus.Done, startingCoins);
        }, ct);

    // ---------------------------------------------------------------- balances

    private static string Column(string account) => account switch
    {
        LedgerAccount.Coins => "coins",
        LedgerAccount.Vault => "vault",
        LedgerAccount.Wallet => "wallet",
        _ => throw new ArgumentOutOfRangeException(nameof(account)),
    };

    /// <summary>Moves a balance and writes its ledger row; null (and no write) when it would go below zero.</summary>
    private static long? ChangeBalance(SqliteWriteContext ctx, long playerId, string account, long delta, string kind, string reference, string? extra, DateTime now)
    {
        // A column name cannot be a parameter, so it goes into the SQL text. Column answers only
        // three fixed names and throws on anything else, which keeps arbitrary text out of the
        // statement.
        var column = Column(account);
        // Check and change are one statement. With 30 in the account, a delta of -30 leaves 0 and
        // passes, while -50 would give -20, so no row matches and nothing is written. An unknown
        // player matches no row either, so null can mean both.
        if (ctx.Exec($"UPDATE players SET {column} = {column} + $2 WHERE id = $1 AND {column} + $2 >= 0", playerId, delta) == 0) return null;
        // Read back within the same unit, so no other write can come between, and balance_after is
        // exactly the result of this delta.
        var after = ctx.ScalarLong($"SELECT {column} FROM players WHERE id = $1", playerId);
        if (after is null) return null;
        ctx.Exec("INSERT INTO ledger (player_id, account, delta, balance_after, kind, reference, extra, created_at) VALUES ($1, $2, $3, $4, $5, $6, $7, $8)",
            playerId, account, delta, after.Value, kind, reference, extra, T(now));
        return after;
    }

    /// <summary>
    /// Answers the balances as they stand inside the unit, including changes it has just made. A
    /// missing player overrides the given status with UnknownPlayer; changed is only passed on to
    /// the caller.
    /// </summary>
    private static BalanceOutcome Balances(SqliteWriteContext ctx, long playerId, BalanceOutcomeStatus status, long changed = 0)
    {
        using var r = ctx.Command("SELECT coins, vault, wallet FROM players WHERE id = $1", playerId).ExecuteReader();
        return r.Read() ? new BalanceOutcome(status, r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), changed) : new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
    }

    private static long? PlayerIdOf(SqliteWriteContext ctx, string playerKey) => ctx.ScalarLong("SELECT id FROM players WHERE player_key = $1", playerKey);

    public Task<BalanceOutcome> TransferVaultToWalletAsync(string playerKey, long amount, string reason, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            if (PlayerIdOf(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            // The debit comes first because it is the step that can be refused, and a refusal then
            // leaves nothing to undo. A transfer of 40 writes two ledger rows, -40 for the vault
            // and +40 for the wallet.
            if (ChangeBalance(ctx, id, LedgerAccount.Vault, -amount, "vaultTransfer", reason, null, now) is null)
                return Balances(ctx, id, BalanceOutcomeStatus.InsufficientFunds);
            ChangeBalance(ctx, id, LedgerAccount.Wallet, amount, "vaultTransfer", reason, null, now);
            return Balances(ctx, id, BalanceOutcomeStatus.Done, amount);
        }, ct);

    public Task<BalanceOutcome> CreditAdImpressionAsync(string playerKey, long vouchers, int maxPerDay, DateTime dayStart, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            if (PlayerIdOf(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            // The ledger itself is the counter, so this kind must be the same text as in the
            // ChangeBalance call below. With a limit of 3, the third impression since dayStart is
            // paid and the fourth gets LimitReached.
            var today = ctx.ScalarLong("SELECT COUNT(*) FROM ledger WHERE player_id = $1 AND kind = 'adImpression' AND created_at >= $2", id, T(dayStart)) ?? 0;
            if (today >= maxPerDay) return Balances(ctx, id, BalanceOutcomeStatus.LimitReached);
            ChangeBalance(ctx, id, LedgerAccount.Vault, vouchers, "adImpression", "impression", null, now);
            return Balances(ctx, id, BalanceOutcomeStatus.Done, vouchers);
        }, ct);

    /// <summary>
    /// Takes vouchers from the wallet only; what is in the vault must be transferred first. The
    /// checks run in the order unknown player, no linked address, too little money, and the first
    /// that applies is the answer. extraJson is kept with the ledger row of the payout.
    /// </summary>
    public Task<BalanceOutcome> RequestPayoutAsync(string playerKey, long vouchers, string kind, string extraJson, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            var player = QueryPlayer(ctx.Command($"SELECT {PlayerColumns} FROM players WHERE player_key = $1", playerKey));
            if (player is null) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            if (player.PaypalEmail is null) return Balances(ctx, player.Id, BalanceOutcomeStatus.NotLinked);
            if (ChangeBalance(ctx, player.Id, LedgerAccount.Wallet, -vouchers, kind, "payout", extraJson, now) is null)
                return Balances(ctx, player.Id, BalanceOutcomeStatus.InsufficientFunds);
            return Balances(ctx, player.Id, BalanceOutcomeStatus.Done, vouchers);
        }, ct);

    /// <summary>
    /// Newest entries first, at most limit of them; a null account gives the entries of all
    /// accounts. An unknown player key gives an empty list, not an error.
    /// </summary>
    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(string playerKey, string? account, int limit, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<LedgerEntry>>(c =>
        {
            using var cmd = Cmd(c,
                "SELECT l.id, l.account, l.delta, l.balance_after, l.kind, l.reference, l.extra, l.created_at FROM ledger l JOIN players p ON p.id = l.player_id " +
                "WHERE p.player_key = $1 AND ($2 IS NULL OR l.account = $2) ORDER BY l.id DESC LIMIT $3", playerKey, account, limit);
            using var r = cmd.ExecuteReader();
            var list = new List<LedgerEntry>();
            while (r.Read())
                list.Add(new LedgerEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4), r.GetString(5),
                    r.IsDBNull(6) ? null : r.GetString(6), D(r.GetInt64(7))));
            return list;
        });

    public Task CreatePaypalLoginAsync(string stateHash, string playerKey, DateTime expiresAt, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // There is no current time among the arguments, so the age is measured from the new
            // login's expiry: one that expires today at 12:00 removes those that expired before
            // 12:00 yesterday.
            ctx.Exec("DELETE FROM paypal_logins WHERE expires_at < $1", T(expiresAt.AddDays(-1)));
            return ctx.Exec("INSERT INTO paypal_logins (state_hash, player_key, expires_at) VALUES ($1, $2, $3)", stateHash, playerKey, T(expiresAt));
        }, ct);

    /// <summary>
    /// Only a look ahead: the login can be used or expire right after this answer, so
    /// CompletePaypalLoginAsync tests the same conditions again in its update.
    /// </summary>
    public Task<bool> IsPaypalLoginPendingAsync(string stateHash, DateTime now, CancellationToken ct = default) =>
        ReadAsync(c => Cmd(c, "SELECT 1 FROM paypal_logins WHERE state_hash = $1 AND used_at IS NULL AND expires_at > $2", stateHash, T(now)).ExecuteScalar() is not null);

    public Task<bool> CompletePaypalLoginAsync(string stateHash, string? email, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // Claims the login and learns its player in one statement. A second call with the same
            // state finds used_at set, gets no row back and answers false, as does an expired or
            // unknown state.
            if (ctx.Scalar("UPDATE paypal_logins SET used_at = $2 WHERE state_hash = $1 AND used_at IS NULL AND expires_at > $2 RETURNING player_key", stateHash, T(now)) is not string key)
                return false;
            // Without an email the login is still used up and the answer is still true; the
            // player's stored address stays as it was.
            if (email is not null) ctx.Exec("UPDATE players SET paypal_email = $2 WHERE player_key = $1", key, email);
            return true;
        }, ct);

    // ---------------------------------------------------------------- tickets

    public Task<SubmitTicketOutcome> SubmitTicketAsync(SubmitTicketCommand command, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // The order matters: the event and the spending limit are checked before any coins
            // move, so those refusals cost the player nothing. Once the coins are taken, a
            // repeated registration undoes everything by throwing from InsertTicket.
            var now = T(command.Now);
            var daily = OpenEvent(ctx, command.DailyEventId, command.DailyType, now);
            if (daily.Status != SubmitTicketStatus.Accepted) return new SubmitTicketOutcome(daily.Status);
            if (SqliteSpendLimits.Reached(ctx, command.PlayerId, command.Now) is { } limit)
                return new SubmitTicketOutcome(SubmitTicketStatus.DailyLimitReached, DailyLimit: limit);
            // Pays only if the balance covers the price: with a price of 10, a balance of 10 drops
            // to 0 and one of 9 is refused. An unknown player matches no row and gets the same
            // answer.
            if (ctx.Exec("UPDATE players SET coins = coins - $2 WHERE id = $1 AND coins >= $2", command.PlayerId, daily.Price) == 0)
                return new SubmitTicketOutcome(SubmitTicketStatus.NotEnoughCoins);
            // Cannot be null, since the update above has just matched this row in the same unit.
            var coins = ctx.ScalarLong("SELECT coins FROM players WHERE id = $1", command.PlayerId)!.Value;
            // One ledger row for the whole purchase, under the daily event's id and at its price;
            // a weekly ticket adds no charge. The player's total spending is summed from rows of
            // this kind, so the text and the negative sign must stay as they are.
            ctx.Exec("INSERT INTO ledger (player_id, account, delta, balance_after, kind, reference, extra, created_at) VALUES ($1, 'coins', $2, $3, 'ticketPurchase', $4, NULL, $5)",
                command.PlayerId, -daily.Price, coins, command.DailyEventId, now);
            // Packed once, so the daily and the weekly ticket hold the same numbers.
            var packed = Lottery.TicketNumbers.Pack(command.Numbers);
            var dailyTicket = InsertTicket(ctx, daily.Seq, command.PlayerId, packed, command.DailyRegistrationId, now);
            long? weeklyTicket = null;
            // A null or empty weekly id means that the purchase is for the daily draw only.
            if (!string.IsNullOrEmpty(command.WeeklyEventId))
            {
                var weekly = OpenEvent(ctx, command.WeeklyEventId, command.WeeklyType, now);
                // A weekly draw that cannot take the ticket leaves the purchase to the daily draw alone.
                if (weekly.Status == SubmitTicketStatus.Accepted)
                    weeklyTicket = InsertTicket(ctx, weekly.Seq, command.PlayerId, packed, command.WeeklyRegistrationId, now);
            }
            // Reached only when the tickets are in, and once per purchase, whether it made one
            // ticket or two.
            SqliteSpendLimits.Count(ctx, command.PlayerId, command.Now);
            return new SubmitTicketOutcome(SubmitTicketStatus.Accepted, dailyTicket, weeklyTicket, coins);
        }, ct);

    /// <summary>
    /// Goes through the writer although it only asks, since SqliteSpendLimits works on a write
    /// context; the answer therefore waits its turn among the queued units.
    /// </summary>
    public Task<Care.SpendLimitStatus> GetSpendLimitAsync(long playerId, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx => SqliteSpendLimits.Get(ctx, playerId, now), ct);

    public Task<Care.SpendLimitStatus> SetSpendLimitAsync(long playerId, int? limit, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx => SqliteSpendLimits.Set(ctx, playerId, limit, now), ct);

    /// <summary>
    /// Decides whether an event takes tickets now. Registration is open from reg_start up to and
    /// including reg_end, but always ends at event_start: with 100, 200 and 300, times 100 to 200
    /// pass and 201 is refused; with an event start of 200, 199 is the last that passes. An event
    /// of another type counts as missing. Seq and price are 0 unless the status is Accepted.
    /// </summary>
    private static (SubmitTicketStatus Status, long Seq, long Price) OpenEvent(SqliteWriteContext ctx, string id, string type, long now)
    {
        using var r = ctx.Command("SELECT seq, type, reg_start, reg_end, event_start, ticket_price, drawn_at FROM events WHERE id = $1", id).ExecuteReader();
        if (!r.Read() || r.GetString(1) != type) return (SubmitTicketStatus.NoSuchEvent, 0, 0);
        // A drawn event is closed whatever its times say, so no ticket can be added once the
        // winning numbers are known.
        if (!r.IsDBNull(6) || now > r.GetInt64(3) || now >= r.GetInt64(4)) return (SubmitTicketStatus.RegistrationEnded, 0, 0);
        if (now < r.GetInt64(2)) return (SubmitTicketStatus.RegistrationNotStarted, 0, 0);
        return (SubmitTicketStatus.Accepted, r.GetInt64(0), r.GetInt64(5));
    }

    private static long InsertTicket(SqliteWriteContext ctx, long eventSeq, long playerId, long packed, string? registrationId, long now)
    {
        try
        {
            // An empty registration id is stored as NULL, because SQLite's unique indexes treat
            // NULLs as different from each other; tickets without an id therefore never clash, as
            // empty texts would.
            ctx.Exec("INSERT INTO tickets (event_seq, player_id, numbers, registration_id, created_at) VALUES ($1, $2, $3, $4, $5)",
                eventSeq, playerId, packed, string.IsNullOrEmpty(registrationId) ? null : registrationId, now);
            // Must be read right after the insert: the next insert on this connection replaces it.
            return ctx.LastInsertRowId;
        }
        catch (SqliteException ex) when (ex.SqliteErrorCode == SqliteConstraint)
        {
            // The same registration was sent before: undo the whole purchase, coins included.
            throw new WriteRollback(new SubmitTicketOutcome(SubmitTicketStatus.TicketAlreadyExists));
        }
    }

    public Task<IReadOnlyList<TicketListEntry>> GetPlayerTicketsAsync(long playerId, int limit, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<TicketListEntry>>(c =>
        {
            using var cmd = Cmd(c,
                "SELECT t.id, t.numbers, t.win, e.id, e.type, e.event_start, e.settled_at FROM tickets t JOIN events e ON e.seq = t.event_seq " +
                "WHERE t.player_id = $1 ORDER BY t.id DESC LIMIT $2", playerId, limit);
            using var r = cmd.ExecuteReader();
            var list = new List<TicketListEntry>();
            while (r.Read())
                list.Add(new TicketListEntry(r.GetString(3), r.GetString(4), D(r.GetInt64(5)), !r.IsDBNull(6), r.GetInt64(0),
                    Lottery.TicketNumbers.Unpack(r.GetInt64(1)), r.GetInt64(2)));
            // The query sorts downwards so that the limit keeps the newest tickets, and this puts
            // them back in order of purchase. With tickets 1 to 5 and a limit of 3, it reads 5, 4,
            // 3 and answers 3, 4, 5.
            list.Reverse();
            return list;
        });

    // ---------------------------------------------------------------- offerwall

    public Task<IReadOnlyList<OfferRecord>> GetOffersAsync(CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<OfferRecord>>(c =>
        {
            using var cmd = Cmd(c, "SELECT id, name, description, coins, repeatable FROM offers ORDER BY coins, id");
            using var r = cmd.ExecuteReader();
            var list = new List<OfferRecord>();
            while (r.Read()) list.Add(new OfferRecord(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4) != 0));
            return list;
        });

    public Task<IReadOnlySet<string>> GetCompletedOffersAsync(string playerKey, CancellationToken ct = default) =>
        ReadAsync<IReadOnlySet<string>>(c =>
        {
            // DISTINCT because a repeatable offer has one row for each completion.
            using var cmd = Cmd(c, "SELECT DISTINCT o.offer_id FROM offer_completions o JOIN players p ON p.id = o.player_id WHERE p.player_key = $1", playerKey);
            using var r = cmd.ExecuteReader();
            var set = new HashSet<string>(StringComparer.Ordinal);
            while (r.Read()) set.Add(r.GetString(0));
            return set;
        });

    public Task SeedOffersAsync(IReadOnlyList<OfferRecord> offers, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // An offer whose id is already stored is skipped, so changed coins or texts in the
            // given list do not reach an existing row.
            foreach (var o in offers)
                ctx.Exec("INSERT OR IGNORE INTO offers (id, name, description, coins, repeatable) VALUES ($1, $2, $3, $4, $5)", o.Id, o.Name, o.Description, o.Coins, o.Repeatable ? 1 : 0);
            return offers.Count;
        }, ct);

    public Task<BalanceOutcome> CompleteOfferAsync(string playerKey, string offerId, string transactionId, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            if (PlayerIdOf(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            using (var r = ctx.Command("SELECT coins, repeatable FROM offers WHERE id = $1", offerId).ExecuteReader())
            {
                // An unknown offer is refused before the transaction id is looked at, so nothing
                // is recorded for it.
                if (!r.Read()) return new BalanceOutcome(BalanceOutcomeStatus.UnknownOffer);
                var coins = r.GetInt64(0);
                var repeatable = r.GetInt64(1) != 0;
                // The values needed are copied out above, so the reader can be closed before the
                // same connection goes on to other statements. The using closes it on the early
                // return.
                r.Close();
                // Comes before the check for repeatable offers: a notification sent twice is
                // answered as Duplicate with the coins paid the first time, not as
                // AlreadyCompleted.
                if (ctx.ScalarLong("SELECT coins FROM offer_completions WHERE transaction_id = $1", transactionId) is { } earlier)
                    return Balances(ctx, id, BalanceOutcomeStatus.Duplicate, earlier);
                if (!repeatable && ctx.ScalarLong("SELECT 1 FROM offer_completions WHERE player_id = $1 AND offer_id = $2", id, offerId) is not null)
                    return Balances(ctx, id, BalanceOutcomeStatus.AlreadyCompleted);
                // Keeps the amount with the completion, so a later Duplicate reports what was
                // really paid even if the offer's coins have changed since. The row and the credit
                // below belong to one unit, so neither stands without the other.
                ctx.Exec("INSERT INTO offer_completions (transaction_id, player_id, offer_id, coins, created_at) VALUES ($1, $2, $3, $4, $5)", transactionId, id, offerId, coins, T(now));
                ChangeBalance(ctx, id, LedgerAccount.Coins, coins, "offer", offerId, null, now);
                return Balances(ctx, id, BalanceOutcomeStatus.Done, coins);
            }
        }, ct);

    // ---------------------------------------------------------------- analytics

    public Task<bool[]> StoreAnalyticsEventsAsync(IReadOnlyList<AnalyticsEventRecord> events, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // Matches the input by index: true where the event was stored now, false where the
            // insert was ignored. If the same event id comes twice in one batch, the first is true
            // and the second false.
            var fresh = new bool[events.Count];
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                fresh[i] = ctx.Exec(
                    "INSERT OR IGNORE INTO analytics_events (event_id, app_id, name, type, timestamp, app_version, user_id, session_id, body, received_at) VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10)",
                    e.EventId, e.AppId, e.Name, e.Type, e.Timestamp, e.AppVersion, e.UserId, e.SessionId, e.Body, T(e.ReceivedAt)) == 1;
            }
            return fresh;
        }, ct);

    public Task<long> CountAnalyticsEventsAsync(CancellationToken ct = default) =>
        ReadAsync(c => Convert.ToInt64(Cmd(c, "SELECT COUNT(*) FROM analytics_events").ExecuteScalar(), CultureInfo.InvariantCulture));

    // ---------------------------------------------------------------- event configurations

    private const string ConfigColumns = "id, app_id, type, name, notify_url, ticket_price, number_pool, pick_pool, prize_pool, win_shares, start_shift, end_shift, cron, write_ahead, range_start, range_end";

    public Task<IReadOnlyList<EventConfigRecord>> GetConfigsAsync(string? appId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<EventConfigRecord>>(c =>
        {
            // A null appId gives the configurations of all apps.
            using var cmd = Cmd(c, $"SELECT {ConfigColumns} FROM event_configs WHERE $1 IS NULL OR app_id = $1 ORDER BY created_at, id", appId);
            using var r = cmd.ExecuteReader();
            var list = new List<EventConfigRecord>();
            while (r.Read())
            {
                var startShift = r.GetString(10);
                var endShift = r.GetString(11);
                var rangeStart = r.GetString(14);
                var rangeEnd = r.GetString(15);
                // Columns are read by position and must follow ConfigColumns. Shifts and ranges
                // are kept both as the stored text and as parsed values; a shift that cannot be
                // parsed counts as zero, and a range end or start as DateTime.MinValue.
                list.Add(new EventConfigRecord
                {
                    Id = r.GetString(0), AppId = r.GetString(1), Type = r.GetString(2), Name = r.GetString(3), NotifyUrl = r.GetString(4),
                    TicketPrice = r.GetInt32(5), NumberPoolSize = r.GetInt32(6), UserPickPoolSize = r.GetInt32(7), PrizePool = r.GetInt32(8),
                    WinShares = ParseShares(r.GetString(9)),
                    StartShiftText = startShift, EndShiftText = endShift,
                    StartShift = Lottery.ShiftText.Parse(startShift) ?? TimeSpan.Zero, EndShift = Lottery.ShiftText.Parse(endShift) ?? TimeSpan.Zero,
                    Cron = r.GetString(12), WriteAheadCount = r.GetInt32(13),
                    RangeStartText = rangeStart, RangeEndText = rangeEnd,
                    RangeStart = Lottery.WireTime.ParseUtc(rangeStart) ?? DateTime.MinValue, RangeEnd = Lottery.WireTime.ParseUtc(rangeEnd) ?? DateTime.MinValue,
                });
            }
            return list;
        });

    /// <summary>
    /// The JSON text "null" gives an empty list; malformed JSON throws.
    /// </summary>
    private static IReadOnlyList<WinShare> ParseShares(string json) => JsonSerializer.Deserialize<List<WinShare>>(json, SharesJson) ?? [];

    private static string SharesText(IReadOnlyList<WinShare> shares) => JsonSerializer.Serialize(shares, SharesJson);

    public Task UpsertConfigAsync(EventConfigRecord config, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx =>
        {
            // A configuration is identified by app and type, not by the id passed in. When one
            // exists its stored id is kept, because its events refer to it through config_id.
            var id = ctx.Scalar("SELECT id FROM event_configs WHERE app_id = $1 AND type = $2", config.AppId, config.Type) as string;
            // Shared by both statements, so its order is tied to their placeholders: the id goes
            // in front as $1, these 15 values are $2 to $16, and the insert adds created_at as
            // $17. A new setting has to be added here and in both SQL texts.
            object?[] values =
            [
                config.AppId, config.Type, config.Name, config.NotifyUrl, config.TicketPrice, config.NumberPoolSize, config.UserPickPoolSize,
                config.PrizePool, SharesText(config.WinShares), config.StartShiftText, config.EndShiftText, config.Cron, config.WriteAheadCount,
                config.RangeStartText, config.RangeEndText,
            ];
            if (id is null)
            {
                ctx.Exec("INSERT INTO event_configs (id, app_id, type, name, notify_url, ticket_price, number_pool, pick_pool, prize_pool, win_shares, start_shift, end_shift, cron, write_ahead, range_start, range_end, created_at) " +
                    "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13, $14, $15, $16, $17)", [config.Id, .. values, T(now)]);
            }
            else
            {
                ctx.Exec("UPDATE event_configs SET app_id = $2, type = $3, name = $4, notify_url = $5, ticket_price = $6, number_pool = $7, pick_pool = $8, prize_pool = $9, " +
                    "win_shares = $10, start_shift = $11, end_shift = $12, cron = $13, write_ahead = $14, range_start = $15, range_end = $16 WHERE id = $1", [id, .. values]);
                // Events carry their own copy of price, pools and shares, so changing the
                // configuration does not change them. Those not yet open and without tickets are
                // removed; the others run to their end on the old terms.
                WithdrawUnopenedEvents(ctx, id, now);
            }
            // The result is not used. The version moves only if the write ran to completion.
            return 0;
        }, ct).ContinueWith(_ => EventsChanged(), ct, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

    public async Task<bool> DeleteConfigAsync(string appId, string type, DateTime now, CancellationToken ct = default)
    {
        var deleted = await writer.RunAsync(ctx =>
        {
            // No such configuration: nothing is deleted and the version stays.
            if (ctx.Scalar("SELECT id FROM event_configs WHERE app_id = $1 AND type = $2", appId, type) is not string id) return false;
            ctx.Exec("DELETE FROM event_configs WHERE id = $1", id);
            // Events that have opened or hold tickets stay behind, and since they carry their own
            // terms they can still be drawn and settled without the configuration.
            WithdrawUnopenedEvents(ctx, id, now);
            return true;
        }, ct).ConfigureAwait(false);
        if (deleted) EventsChanged();
        return deleted;
    }

    /// <summary>Events whose registration has not opened and that hold no ticket go with their configuration.</summary>
    private static void WithdrawUnopenedEvents(SqliteWriteContext ctx, string configId, DateTime now) =>
        ctx.Exec("DELETE FROM events WHERE config_id = $1 AND reg_start > $2 AND drawn_at IS NULL AND NOT EXISTS (SELECT 1 FROM tickets t WHERE t.event_seq = events.seq)", configId, T(now));

    // ---------------------------------------------------------------- events

    private const string EventColumns = "seq, id, app_id, config_id, type, name, reg_start, reg_end, event_start, ticket_price, prize_pool, number_pool, pick_pool, win_shares, winning_numbers, drawn_at, settled_at";

    /// <summary>
    /// Reads by position, so it must change together with EventColumns. Winning numbers and both
    /// times are null until the event is drawn and settled.
    /// </summary>
    private static EventRecord ReadEvent(SqliteDataReader r) => new()
    {
        Seq = r.GetInt64(0), Id = r.GetString(1), AppId = r.GetString(2), ConfigId = r.GetString(3), Type = r.GetString(4), Name = r.GetString(5),
        RegistrationStart = D(r.GetInt64(6)), RegistrationEnd = D(r.GetInt64(7)), EventStart = D(r.GetInt64(8)),
        TicketPrice = r.GetInt32(9), PrizePool = r.GetInt32(10), NumberPoolSize = r.GetInt32(11), UserPickPoolSize = r.GetInt32(12),
        WinShares = ParseShares(r.GetString(13)),
        WinningNumbers = r.IsDBNull(14) ? null : ParseNumbers(r.GetString(14)),
        DrawnAt = DN(r, 15), SettledAt = DN(r, 16),
    };

    /// <summary>
    /// Reads the comma-separated text that RecordDrawAsync writes and keeps its order. An empty
    /// text throws, so a missing draw has to be NULL, which ReadEvent checks first.
    /// </summary>
    private static int[] ParseNumbers(string text) => text.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The where argument is SQL and may also hold ORDER BY and LIMIT; callers pass fixed text
    /// there and send every value through args. The read is synchronous and the list complete on
    /// return.
    /// </summary>
    private List<EventRecord> QueryEvents(string where, params object?[] args) => Read(c =>
    {
        using var cmd = Cmd(c, $"SELECT {EventColumns} FROM events {where}", args);
        using var r = cmd.ExecuteReader();
        var list = new List<EventRecord>();
        while (r.Read()) list.Add(ReadEvent(r));
        return list;
    });

    public Task<IReadOnlyList<EventRecord>> GetUnsettledEventsAsync(CancellationToken ct = default) =>
        Task.FromResult<IReadOnlyList<EventRecord>>(QueryEvents("WHERE settled_at IS NULL ORDER BY event_start, seq"));

    /// <summary>
    /// Only settled events, which the name does not say. Both ends of the range are included, and
    /// as the newest come first, the limit drops the oldest.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetEventsStartingBetweenAsync(DateTime start, DateTime end, int limit, CancellationToken ct = default) =>
        Task.FromResult<IReadOnlyList<EventRecord>>(QueryEvents("WHERE settled_at IS NOT NULL AND event_start >= $1 AND event_start <= $2 ORDER BY event_start DESC, seq DESC LIMIT $3", T(start), T(end), limit));

    public Task<EventRecord?> GetEventAsync(string id, CancellationToken ct = default) =>
        Task.FromResult(QueryEvents("WHERE id = $1", id).FirstOrDefault());

    public Task<IReadOnlyList<EventRecord>> GetFutureEventsOfConfigAsync(string configId, DateTime now, CancellationToken ct = default) =>
        Task.FromResult<IReadOnlyList<EventRecord>>(QueryEvents("WHERE config_id = $1 AND event_start > $2 ORDER BY event_start", configId, T(now)));

    public async Task<int> InsertEventsAsync(IReadOnlyList<EventRecord> events, CancellationToken ct = default)
    {
        var added = await writer.RunAsync(ctx =>
        {
            var count = 0;
            // Exec answers 1 for a new row and 0 for one that was ignored, so five events of which
            // two are already stored count as 3. This lets the same events be offered again
            // without harm.
            foreach (var e in events)
                count += ctx.Exec(
                    "INSERT OR IGNORE INTO events (id, app_id, config_id, type, name, reg_start, reg_end, event_start, ticket_price, prize_pool, number_pool, pick_pool, win_shares) " +
                    "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13)",
                    e.Id, e.AppId, e.ConfigId, e.Type, e.Name, T(e.RegistrationStart), T(e.RegistrationEnd), T(e.EventStart), e.TicketPrice, e.PrizePool,
                    e.NumberPoolSize, e.UserPickPoolSize, SharesText(e.WinShares));
            return count;
        }, ct).ConfigureAwait(false);
        // If every event was already there, nothing changed and the version stays.
        if (added > 0) EventsChanged();
        return added;
    }

    /// <summary>
    /// An event is due from event_start on, the same moment at which OpenEvent begins to refuse
    /// tickets.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetEventsToDrawAsync(DateTime now, CancellationToken ct = default) =>
        Task.FromResult<IReadOnlyList<EventRecord>>(QueryEvents("WHERE drawn_at IS NULL AND event_start <= $1 ORDER BY event_start, seq", T(now)));

    /// <summary>
    /// The first draw stands. If an event holds 3,17,25 and a second call brings 1,2,4, the update
    /// matches no row and the answer is 3,17,25, so the caller must go on with the returned numbers
    /// and not with its own.
    /// </summary>
    public async Task<int[]> RecordDrawAsync(long eventSeq, int[] numbers, DateTime now, CancellationToken ct = default)
    {
        var text = string.Join(",", numbers.Select(n => n.ToString(CultureInfo.InvariantCulture)));
        var standing = await writer.RunAsync(ctx =>
        {
            ctx.Exec("UPDATE events SET winning_numbers = $2, drawn_at = $3 WHERE seq = $1 AND drawn_at IS NULL", eventSeq, text, T(now));
            // Read in the same unit as the update, whether or not that changed a row. Null means
            // that there is no such event, which the caller turns into an exception.
            return ctx.Scalar("SELECT winning_numbers FROM events WHERE seq = $1", eventSeq) as string;
        }, ct).ConfigureAwait(false);
        EventsChanged();
        return standing is null ? throw new InvalidOperationException($"Event {eventSeq} does not exist.") : ParseNumbers(standing);
    }

    public Task<IReadOnlyList<EventRecord>> GetEventsToSettleAsync(CancellationToken ct = default) =>
        Task.FromResult<IReadOnlyList<EventRecord>>(QueryEvents("WHERE drawn_at IS NOT NULL AND settled_at IS NULL ORDER BY event_start, seq"));

    /// <summary>
    /// Answers three arrays in which one index stands for one ticket, which avoids an object per
    /// ticket. No order is asked for, so callers must not rely on one. The work runs on the thread
    /// pool, as an event may have many tickets.
    /// </summary>
    public Task<SettlementTickets> LoadTicketsForSettlementAsync(long eventSeq, CancellationToken ct = default) => Task.Run(() => Read(c =>
    {
        // Counted first so that the arrays are allocated once at their full size. More tickets
        // than an int can hold would throw here.
        var count = Convert.ToInt32(Cmd(c, "SELECT COUNT(*) FROM tickets WHERE event_seq = $1", eventSeq).ExecuteScalar(), CultureInfo.InvariantCulture);
        var ids = new long[count];
        var players = new long[count];
        var numbers = new long[count];
        using var cmd = Cmd(c, "SELECT id, player_id, numbers FROM tickets WHERE event_seq = $1", eventSeq);
        using var r = cmd.ExecuteReader();
        var n = 0;
        // Tickets can no longer arrive once the event is drawn, so the count stands.
        while (n < count && r.Read())
        {
            ids[n] = r.GetInt64(0);
            players[n] = r.GetInt64(1);
            numbers[n] = r.GetInt64(2);
            n++;
        }
        // Passes the number of rows really read, which is what counts if it is below the length of
        // the arrays.
        return new SettlementTickets(ids, players, numbers, n);
    }), ct);

    /// <summary>
    /// Marks the event settled, writes the wins, credits the vaults and publishes the summary in
    /// one unit, so an exception on the way, such as one from FaultPoint, fails the settlement as a
    /// whole. True only for the call that settled the event.
    /// </summary>
    public async Task<bool> CommitSettlementAsync(SettlementCommit commit, CancellationToken ct = default)
    {
        var done = await writer.RunAsync(ctx =>
        {
            var now = T(commit.Now);
            // Comes first as the guard against paying twice: for an event already settled, or not
            // drawn yet, no row matches and the unit ends before any win or credit is written.
            if (ctx.Exec("UPDATE events SET settled_at = $2 WHERE seq = $1 AND settled_at IS NULL AND drawn_at IS NOT NULL", commit.EventSeq, now) == 0) return false;
            // In row order, so that the pages of the ticket table are visited once each.
            foreach (var (ticketId, win) in commit.WinningTickets.OrderBy(t => t.TicketId))
                ctx.Exec("UPDATE tickets SET win = $2 WHERE id = $1", ticketId, win);
            FaultPoint?.Invoke("settlement:tickets");
            // Each entry becomes one vault change with its own ledger row, which names the event
            // as its reference.
            foreach (var (playerId, amount) in commit.VaultCredits)
                ChangeBalance(ctx, playerId, LedgerAccount.Vault, amount, "lotteryWin", commit.EventId, null, commit.Now);
            FaultPoint?.Invoke("settlement:credits");
            // An older draw settled late never replaces the summary of a newer one.
            var metaKey = "summary:" + commit.SummaryKey;
            // The meta entry holds the start, in ticks, of the event whose summary is now
            // published. If it is 200, a commit for an event that started at 100 leaves the
            // summary alone, while one at 200 or 300 replaces it and moves the mark.
            var published = ctx.ScalarLong("SELECT CAST(value AS INTEGER) FROM meta WHERE key = $1", metaKey);
            if (published is null || published.Value <= T(commit.EventStart))
            {
                ctx.Exec("INSERT INTO title_data (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value", commit.SummaryKey, commit.SummaryJson);
                ctx.Exec("INSERT INTO meta (key, value) VALUES ($1, $2) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
                    metaKey, T(commit.EventStart).ToString(CultureInfo.InvariantCulture));
            }
            return true;
        }, ct).ConfigureAwait(false);
        EventsChanged();
        return done;
    }

    public async ValueTask DisposeAsync()
    {
        // The writer is shut down before the readers' pool is cleared, so its own connection is
        // dealt with first.
        await writer.DisposeAsync().ConfigureAwait(false);
        // Pooled readers would keep the file open after the store is gone.
        using var connection = new SqliteConnection(readConnectionString);
        // The connection is never opened; it only tells ClearPool by its connection string which
        // pool to empty.
        SqliteConnection.ClearPool(connection);
    }
}
