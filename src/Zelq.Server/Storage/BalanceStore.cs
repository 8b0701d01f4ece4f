using Dapper;

namespace Zelq.Server.Storage;

/// <summary>
/// Balances and their ledger. <see cref="Change"/> is the one place that moves a balance: every area's
/// unit of work calls it, so a balance never moves without its ledger row, nor below zero.
/// </summary>
internal sealed class BalanceStore(StoreDatabase db)
{
    private readonly string lockPlayerByKey = "SELECT id FROM players WHERE player_key = $1" + db.Dialect.ForUpdate;

    private static readonly BalanceSql CoinsSql = new("coins"), VaultSql = new("vault"), WalletSql = new("wallet");

    /// <summary>Moves a balance and writes its ledger row; null (and no write) when it would go below zero.</summary>
    /// <remarks>One conditional update: the check and the change cannot be split by another unit on any database.</remarks>
    public static long? Change(WriteContext ctx, long playerId, string account, long delta, string kind, string reference, string? extra, DateTime now)
    {
        var sql = account switch
        {
            LedgerAccount.Coins => CoinsSql,
            LedgerAccount.Vault => VaultSql,
            LedgerAccount.Wallet => WalletSql,
            _ => throw new ArgumentOutOfRangeException(nameof(account)),
        };
        var after = ctx.Dialect.WritesReturnRows
            ? ctx.ScalarLong(sql.UpdateReturning, playerId, delta)
            : ctx.Exec(sql.Update, playerId, delta) == 0 ? null : ctx.ScalarLong(sql.Read, playerId);
        if (after is null) return null;
        ctx.Exec("INSERT INTO ledger (player_id, account, delta, balance_after, kind, reference, extra, created_at) VALUES ($1, $2, $3, $4, $5, $6, $7, $8)",
            playerId, account, delta, after.Value, kind, reference, extra, StoreTime.Ticks(now));
        return after;
    }

    /// <summary>The player's balances after a unit, with its outcome.</summary>
    public static BalanceOutcome Outcome(WriteContext ctx, long playerId, BalanceOutcomeStatus status, long changed = 0)
    {
        using var r = ctx.Reader("SELECT coins, vault, wallet FROM players WHERE id = $1", playerId);
        return r.Read() ? new BalanceOutcome(status, r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), changed) : new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
    }

    public static long? PlayerIdOf(WriteContext ctx, string playerKey) => ctx.ScalarLong("SELECT id FROM players WHERE player_key = $1", playerKey);

    /// <summary>The player's id, with the row held until the unit ends: checks of several rows then stay true.</summary>
    public long? LockPlayer(WriteContext ctx, string playerKey) => ctx.ScalarLong(lockPlayerByKey, playerKey);

    public Task<BalanceOutcome> TransferVaultToWalletAsync(string playerKey, long amount, string reason, DateTime now, IdempotencyKey? idempotency, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            if (LockPlayer(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            return IdempotencyStore.Run(ctx, id, idempotency, now, new BalanceOutcome(BalanceOutcomeStatus.IdempotencyConflict), () =>
            {
                if (Change(ctx, id, LedgerAccount.Vault, -amount, "vaultTransfer", reason, null, now) is null)
                    return Outcome(ctx, id, BalanceOutcomeStatus.InsufficientFunds);
                Change(ctx, id, LedgerAccount.Wallet, amount, "vaultTransfer", reason, null, now);
                return Outcome(ctx, id, BalanceOutcomeStatus.Done, amount);
            });
        }, ct);

    private static long ImpressionsSince(WriteContext ctx, long playerId, DateTime dayStart) =>
        ctx.ScalarLong("SELECT COUNT(*) FROM ledger WHERE player_id = $1 AND kind = 'adImpression' AND created_at >= $2", playerId, StoreTime.Ticks(dayStart)) ?? 0;

    /// <summary>Opens a rewarded-video session; LimitReached when the day's impressions are used up.</summary>
    public Task<BalanceOutcome> StartAdSessionAsync(string playerKey, string sessionHash, int maxPerDay, DateTime dayStart, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            if (PlayerIdOf(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            if (ImpressionsSince(ctx, id, dayStart) >= maxPerDay) return Outcome(ctx, id, BalanceOutcomeStatus.LimitReached);
            ctx.Exec("DELETE FROM ad_sessions WHERE player_id = $1 AND started_at < $2", id, StoreTime.Ticks(dayStart.AddDays(-1)));
            ctx.Exec("INSERT INTO ad_sessions (id_hash, player_id, started_at) VALUES ($1, $2, $3)", sessionHash, id, StoreTime.Ticks(now));
            return Outcome(ctx, id, BalanceOutcomeStatus.Done);
        }, ct);

    /// <summary>Pays the impression of the player's own ad session, once, when it started no later than <paramref name="startedBy"/>.</summary>
    public Task<BalanceOutcome> CreditAdImpressionAsync(string playerKey, string sessionHash, long vouchers, int maxPerDay, DateTime dayStart, DateTime startedBy, DateTime now,
        IdempotencyKey? idempotency, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // Held so that two impressions at once cannot both count the day below the limit.
            if (LockPlayer(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            return IdempotencyStore.Run(ctx, id, idempotency, now, new BalanceOutcome(BalanceOutcomeStatus.IdempotencyConflict), () =>
            {
                long startedAt;
                bool claimed;
                using (var r = ctx.Reader("SELECT started_at, claimed_at FROM ad_sessions WHERE id_hash = $1 AND player_id = $2", sessionHash, id))
                {
                    if (!r.Read()) return Outcome(ctx, id, BalanceOutcomeStatus.UnknownSession);
                    startedAt = r.GetInt64(0);
                    claimed = !r.IsDBNull(1);
                }
                if (claimed) return Outcome(ctx, id, BalanceOutcomeStatus.AlreadyClaimed);
                if (startedAt > StoreTime.Ticks(startedBy)) return Outcome(ctx, id, BalanceOutcomeStatus.TooEarly);
                if (ImpressionsSince(ctx, id, dayStart) >= maxPerDay) return Outcome(ctx, id, BalanceOutcomeStatus.LimitReached);
                // Claimed by the update itself, so a session pays once however many instances see the claim.
                if (ctx.Exec("UPDATE ad_sessions SET claimed_at = $2 WHERE id_hash = $1 AND claimed_at IS NULL", sessionHash, StoreTime.Ticks(now)) == 0)
                    return Outcome(ctx, id, BalanceOutcomeStatus.AlreadyClaimed);
                Change(ctx, id, LedgerAccount.Vault, vouchers, "adImpression", "impression", null, now);
                return Outcome(ctx, id, BalanceOutcomeStatus.Done, vouchers);
            });
        }, ct);

    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(string playerKey, string? account, int limit, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<LedgerEntry>>(async c =>
        {
            var rows = await c.QueryAsync<LedgerRow>(new CommandDefinition(
                "SELECT l.id, l.account, l.delta, l.balance_after, l.kind, l.reference, l.extra, l.created_at FROM ledger l JOIN players p ON p.id = l.player_id " +
                "WHERE p.player_key = @playerKey AND (@account IS NULL OR l.account = @account) ORDER BY l.id DESC LIMIT @limit",
                new { playerKey, account, limit }, cancellationToken: ct)).ConfigureAwait(false);
            return rows.Select(r => new LedgerEntry(r.Id, r.Account, r.Delta, r.BalanceAfter, r.Kind, r.Reference, r.Extra, StoreTime.Utc(r.CreatedAt))).ToList();
        }, ct);

    private sealed class BalanceSql(string column)
    {
        public string Update { get; } = $"UPDATE players SET {column} = {column} + $2 WHERE id = $1 AND {column} + $2 >= 0";
        public string UpdateReturning { get; } = $"UPDATE players SET {column} = {column} + $2 WHERE id = $1 AND {column} + $2 >= 0 RETURNING {column}";
        public string Read { get; } = $"SELECT {column} FROM players WHERE id = $1";
    }

    private sealed class LedgerRow
    {
        public long Id { get; set; }
        public string Account { get; set; } = "";
        public long Delta { get; set; }
        public long BalanceAfter { get; set; }
        public string Kind { get; set; } = "";
        public string Reference { get; set; } = "";
        public string? Extra { get; set; }
        public long CreatedAt { get; set; }
    }
}
