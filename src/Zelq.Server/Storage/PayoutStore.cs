/*
 * Takes payouts out of a player's wallet and links the PayPal address that a payout requires. A
 * link starts with CreateLoginAsync, which stores a state hash; IsLoginPendingAsync can look at
 * it, and CompleteLoginAsync uses it up and writes players.paypal_email. RequestAsync reads that
 * column and refuses with NotLinked while it is null.
 */
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>Payout requests out of the wallet and the logins that link a payout account first.</summary>
internal sealed class PayoutStore(StoreDatabase db, BalanceStore balances)
{
    public Task<BalanceOutcome> RequestAsync(string playerKey, long vouchers, string kind, string extraJson, DateTime now, IdempotencyKey? idempotency, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // The lock comes before the address and the balance are looked at, so two requests of
            // one player cannot both spend the same vouchers.
            if (balances.LockPlayer(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            // The link check and the debit sit inside the delegate, so they run under the
            // idempotency key; the outcome passed before it is the answer for a key conflict.
            return IdempotencyStore.Run(ctx, id, idempotency, now, new BalanceOutcome(BalanceOutcomeStatus.IdempotencyConflict), () =>
            {
                // Cannot be null: LockPlayer has just found this id.
                var player = ctx.First<PlayerRow>($"SELECT {PlayerRow.Columns} FROM players WHERE id = $1", id)!;
                if (player.PaypalEmail is null) return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.NotLinked);
                // A request for 5 vouchers is a delta of -5. Null means the change was refused,
                // and is answered as InsufficientFunds.
                if (BalanceStore.Change(ctx, id, LedgerAccount.Wallet, -vouchers, kind, "payout", extraJson, now) is null)
                    return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.InsufficientFunds);
                return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.Done, vouchers);
            });
        }, ct);

    public Task CreateLoginAsync(string stateHash, string playerKey, DateTime expiresAt, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // There is no current time here, so the cutoff is one day before the new login's
            // expiry. A login expiring Tuesday 12:10 removes those that expired before Monday
            // 12:10; with lifetimes under a day, a live login is never hit.
            ctx.Exec("DELETE FROM paypal_logins WHERE expires_at < $1", StoreTime.Ticks(expiresAt.AddDays(-1)));
            return ctx.Exec("INSERT INTO paypal_logins (state_hash, player_key, expires_at) VALUES ($1, $2, $3)", stateHash, playerKey, StoreTime.Ticks(expiresAt));
        }, ct);

    /// <summary>
    /// Only looks and does not use the state up. It may be completed or expire right after, so
    /// CompleteLoginAsync repeats the same conditions in its update.
    /// </summary>
    public Task<bool> IsLoginPendingAsync(string stateHash, DateTime now, CancellationToken ct) =>
        db.ReadAsync(async c => await c.ExecuteScalarAsync<long?>(new CommandDefinition(
            "SELECT 1 FROM paypal_logins WHERE state_hash = @stateHash AND used_at IS NULL AND expires_at > @now",
            new { stateHash, now = StoreTime.Ticks(now) }, cancellationToken: ct)).ConfigureAwait(false) is not null, ct);

    /// <summary>
    /// The result tells whether the state was accepted, not whether an address was linked. False
    /// means the state is unknown, used or expired.
    /// </summary>
    public Task<bool> CompleteLoginAsync(string stateHash, string? email, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // Used up by the update itself, so a state can complete once however many instances see it.
            if (ctx.Scalar("UPDATE paypal_logins SET used_at = $2 WHERE state_hash = $1 AND used_at IS NULL AND expires_at > $2 RETURNING player_key", stateHash, StoreTime.Ticks(now)) is not string key)
                return false;
            // Without an address the state is still spent, and a link from before stays as it is.
            if (email is null) return true;
            long id;
            string? previous;
            using (var r = ctx.Reader("SELECT id, paypal_email FROM players WHERE player_key = $1", key))
            {
                if (!r.Read()) return true;
                id = r.GetInt64(0);
                previous = r.IsDBNull(1) ? null : r.GetString(1);
            }
            // Linking the same address again writes no ledger row. The comparison is exact, so a
            // difference in letter case counts as a change.
            if (previous == email) return true;
            ctx.Exec("UPDATE players SET paypal_email = $2 WHERE id = $1", id, email);
            // Where payouts go is part of the money trail: every change of the address is a ledger row.
            ctx.Exec("INSERT INTO ledger (player_id, account, delta, balance_after, kind, reference, extra, created_at) VALUES ($1, $2, 0, 0, $3, 'paypal', $4, $5)",
                id, LedgerAccount.PayoutLink, previous is null ? "payoutLinked" : "payoutRelinked",
                System.Text.Json.JsonSerializer.Serialize(new { previous, address = email }), StoreTime.Ticks(now));
            return true;
        }, ct);
}
