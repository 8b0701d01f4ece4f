/*
 * Finds players, logs them in by player key and secret hash, and keeps their sessions and their
 * one-time setup. LoginAsync creates or checks the account, CreateSessionAsync stores a ticket
 * hash for a player id, and FindSessionAsync leads from that hash back to the player. SetupAsync
 * credits the starting coins once. Work passed to WriteAsync can be run again from its start after
 * a deadlock, so it should change nothing outside its context.
 */
using System.Security.Cryptography;
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>Players, their custom-id logins and their hosted sessions.</summary>
internal sealed class PlayerStore(StoreDatabase db)
{
    public Task<PlayerRecord?> FindAsync(string playerKey, CancellationToken ct) =>
        db.ReadAsync(async c => (await c.QueryFirstOrDefaultAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerRow.Columns} FROM players WHERE player_key = @playerKey", new { playerKey }, cancellationToken: ct)).ConfigureAwait(false))?.ToRecord(), ct);

    public Task<PlayerRecord?> GetAsync(long playerId, CancellationToken ct) =>
        db.ReadAsync(async c => (await c.QueryFirstOrDefaultAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerRow.Columns} FROM players WHERE id = @playerId", new { playerId }, cancellationToken: ct)).ConfigureAwait(false))?.ToRecord(), ct);

    /// <summary>
    /// Ends in one of four ways: a new player with true, a known player with false, no player when
    /// the key is unknown and createAccount is false, or SecretRefused when the hash differs from
    /// the stored one.
    /// </summary>
    public Task<LoginOutcome> LoginAsync(string playerKey, string secretHash, bool createAccount, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            var existing = ctx.First<PlayerRow>($"SELECT {PlayerRow.Columns} FROM players WHERE player_key = $1", playerKey);
            if (existing is null && createAccount)
            {
                // Eight random bytes give 16 uppercase hex characters.
                var hostedId = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
                // Two first logins of one player at once: one creates the row, the other finds it.
                var created = ctx.First<PlayerRow>(
                    $"INSERT INTO players (player_key, hosted_id, secret_hash, created_at) VALUES ($1, $2, $3, $4) ON CONFLICT (player_key) DO NOTHING RETURNING {PlayerRow.Columns}",
                    playerKey, hostedId, secretHash, StoreTime.Ticks(now));
                // On a conflict DO NOTHING returns no row, so null means another login created the
                // player first. That row is then read below and must pass the secret check like
                // any existing account.
                if (created is not null) return new LoginOutcome(created.ToRecord(), true);
                existing = ctx.First<PlayerRow>($"SELECT {PlayerRow.Columns} FROM players WHERE player_key = $1", playerKey);
            }
            if (existing is null) return new LoginOutcome(null, false);
            // An account from before install secrets binds the first one it meets.
            ctx.Exec("UPDATE players SET secret_hash = $2 WHERE id = $1 AND secret_hash IS NULL", existing.Id, secretHash);
            // Read again after the update, because another login may have bound its own secret
            // first; the hash that was stored decides. PlayerRow does not carry this column.
            var stored = ctx.Scalar("SELECT secret_hash FROM players WHERE id = $1", existing.Id) as string;
            // FixedTimeEquals does not stop at the first differing byte, so its duration does not
            // show how much of the hash matched. Different lengths are simply unequal.
            return stored is not null && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(stored), System.Text.Encoding.ASCII.GetBytes(secretHash))
                ? new LoginOutcome(existing.ToRecord(), false)
                : new LoginOutcome(null, false, SecretRefused: true);
        }, ct);

    public Task CreateSessionAsync(string ticketHash, long playerId, DateTime expiresAt, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // Expired sessions of all players are removed whenever a new one is stored.
            ctx.Exec("DELETE FROM sessions WHERE expires_at < $1", StoreTime.Ticks(now));
            return ctx.Exec("INSERT INTO sessions (ticket_hash, player_id, expires_at) VALUES ($1, $2, $3)", ticketHash, playerId, StoreTime.Ticks(expiresAt));
        }, ct);

    /// <summary>
    /// Does not test the expiry: a session past its time is still returned until it is deleted, so
    /// the caller has to compare the expiry in the record with the current time.
    /// </summary>
    public Task<SessionRecord?> FindSessionAsync(string ticketHash, CancellationToken ct) =>
        db.ReadAsync(async c =>
        {
            var row = await c.QueryFirstOrDefaultAsync<SessionRow>(new CommandDefinition(
                "SELECT s.player_id, p.player_key, p.hosted_id, s.expires_at FROM sessions s JOIN players p ON p.id = s.player_id WHERE s.ticket_hash = @ticketHash",
                new { ticketHash }, cancellationToken: ct)).ConfigureAwait(false);
            return row is null ? null : new SessionRecord(row.PlayerId, row.PlayerKey, row.HostedId ?? "", StoreTime.Utc(row.ExpiresAt));
        }, ct);

    public Task<BalanceOutcome> SetupAsync(long playerId, long startingCoins, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // Test and mark are one statement, so of two calls at once only one changes the row
            // and goes on to credit coins. The other gets Duplicate.
            if (ctx.Exec("UPDATE players SET setup_done = 1 WHERE id = $1 AND setup_done = 0", playerId) == 0)
                return BalanceStore.Outcome(ctx, playerId, BalanceOutcomeStatus.Duplicate);
            // With zero starting coins the setup is still marked done, but no balance change is
            // made.
            if (startingCoins > 0) BalanceStore.Change(ctx, playerId, LedgerAccount.Coins, startingCoins, "startingCoins", "setup", null, now);
            return BalanceStore.Outcome(ctx, playerId, BalanceOutcomeStatus.Done, startingCoins);
        }, ct);

    /// <summary>
    /// ExpiresAt holds stored ticks, which StoreTime.Utc turns back into a DateTime.
    /// </summary>
    private sealed class SessionRow
    {
        public long PlayerId { get; set; }
        public string PlayerKey { get; set; } = "";
        public string? HostedId { get; set; }
        public long ExpiresAt { get; set; }
    }
}
