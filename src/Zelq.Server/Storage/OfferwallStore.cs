using Dapper;

namespace Zelq.Server.Storage;

/// <summary>The offers of the offerwall and the completions that credited coins.</summary>
internal sealed class OfferwallStore(StoreDatabase db, BalanceStore balances)
{
    /// <summary>
    /// Sorting by id after coins keeps offers of equal value in a fixed order. Repeatable is stored
    /// as 0 or 1 and becomes a bool here.
    /// </summary>
    public Task<IReadOnlyList<OfferRecord>> GetOffersAsync(CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<OfferRecord>>(async c =>
            (await c.QueryAsync<OfferRow>(new CommandDefinition("SELECT id, name, description, coins, repeatable FROM offers ORDER BY coins, id", cancellationToken: ct)).ConfigureAwait(false))
            .Select(o => new OfferRecord(o.Id, o.Name, o.Description, o.Coins, o.Repeatable != 0)).ToList(), ct);

    /// <summary>
    /// A repeatable offer is in the set from its first completion on, so membership alone does not
    /// mean it is used up. An unknown player gets an empty set.
    /// </summary>
    public Task<IReadOnlySet<string>> GetCompletedAsync(string playerKey, CancellationToken ct) =>
        db.ReadAsync<IReadOnlySet<string>>(async c => (await c.QueryAsync<string>(new CommandDefinition(
            "SELECT DISTINCT o.offer_id FROM offer_completions o JOIN players p ON p.id = o.player_id WHERE p.player_key = @playerKey",
            new { playerKey }, cancellationToken: ct)).ConfigureAwait(false)).ToHashSet(StringComparer.Ordinal), ct);

    /// <summary>
    /// Only adds offers whose id is new. An offer stored with 100 coins stays at 100 when the list
    /// now says 150.
    /// </summary>
    public Task SeedAsync(IReadOnlyList<OfferRecord> offers, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            foreach (var o in offers)
                ctx.Exec("INSERT INTO offers (id, name, description, coins, repeatable) VALUES ($1, $2, $3, $4, $5) ON CONFLICT (id) DO NOTHING", o.Id, o.Name, o.Description, o.Coins, o.Repeatable ? 1L : 0L);
            // Counts the offers passed in, not the rows inserted; callers see a plain Task.
            return offers.Count;
        }, ct);

    /// <summary>Credits an offer once per transaction; a repeatable one at most <paramref name="maxRepeatsPerDay"/> times a day.</summary>
    public Task<BalanceOutcome> CompleteAsync(string playerKey, string offerId, string transactionId, int maxRepeatsPerDay, DateTime dayStart, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            // Held so that two callbacks for one player at once cannot both find a one-time offer new.
            if (balances.LockPlayer(ctx, playerKey) is not { } id) return new BalanceOutcome(BalanceOutcomeStatus.UnknownPlayer);
            long coins;
            bool repeatable;
            // The block disposes the reader before the next statement, as an Npgsql connection
            // cannot run another command while a reader is open.
            using (var r = ctx.Reader("SELECT coins, repeatable FROM offers WHERE id = $1", offerId))
            {
                if (!r.Read()) return new BalanceOutcome(BalanceOutcomeStatus.UnknownOffer);
                coins = r.GetInt64(0);
                repeatable = r.GetInt64(1) != 0;
            }
            // Checked before the one-time and daily rules, so a repeated callback is answered as
            // Duplicate and not as AlreadyCompleted. It reports the coins credited back then: 500
            // stays 500 even if the offer now pays 800.
            if (ctx.ScalarLong("SELECT coins FROM offer_completions WHERE transaction_id = $1 AND player_id = $2", transactionId, id) is { } earlier)
                return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.Duplicate, earlier);
            // Another player's transaction id is not this player's to repeat.
            if (ctx.ScalarLong("SELECT 1 FROM offer_completions WHERE transaction_id = $1", transactionId) is not null)
                return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.IdempotencyConflict);
            // No date condition here: one completion at any time closes a one-time offer for this
            // player.
            if (!repeatable && ctx.ScalarLong("SELECT 1 FROM offer_completions WHERE player_id = $1 AND offer_id = $2", id, offerId) is not null)
                return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.AlreadyCompleted);
            // Counts this offer only, from dayStart inclusive. With a limit of 3, counts of 0 to 2
            // pass and a count of 3 is refused; a limit of 0 refuses every repeatable completion.
            if (repeatable && (ctx.ScalarLong("SELECT COUNT(*) FROM offer_completions WHERE player_id = $1 AND offer_id = $2 AND created_at >= $3",
                    id, offerId, StoreTime.Ticks(dayStart)) ?? 0) >= maxRepeatsPerDay)
                return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.LimitReached);
            // A transaction id is the offer provider's: another player's callback may carry it at the same moment.
            if (ctx.Exec("INSERT INTO offer_completions (transaction_id, player_id, offer_id, coins, created_at) VALUES ($1, $2, $3, $4, $5) ON CONFLICT (transaction_id) DO NOTHING",
                    transactionId, id, offerId, coins, StoreTime.Ticks(now)) == 0)
                return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.Duplicate, coins);
            // Reached only when the insert above added its row. Both belong to one unit of work,
            // so the completion and its coins are committed together or not at all.
            BalanceStore.Change(ctx, id, LedgerAccount.Coins, coins, "offer", offerId, null, now);
            return BalanceStore.Outcome(ctx, id, BalanceOutcomeStatus.Done, coins);
        }, ct);

    /// <summary>Stores a short-lived offer page link for the player; false when the player is unknown.</summary>
    public Task<bool> CreateLinkAsync(string tokenHash, string playerKey, DateTime expiresAt, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            if (BalanceStore.PlayerIdOf(ctx, playerKey) is not { } id) return false;
            // Each new link clears out the expired ones of all players. Between calls expired rows
            // can remain, which is why FindLinkAsync tests expires_at itself.
            ctx.Exec("DELETE FROM offerwall_links WHERE expires_at < $1", StoreTime.Ticks(now));
            ctx.Exec("INSERT INTO offerwall_links (token_hash, player_id, expires_at) VALUES ($1, $2, $3)", tokenHash, id, StoreTime.Ticks(expiresAt));
            return true;
        }, ct);

    /// <summary>The player key of a live offer page link, or null.</summary>
    public Task<string?> FindLinkAsync(string tokenHash, DateTime now, CancellationToken ct) =>
        db.ReadAsync(async c => await c.ExecuteScalarAsync<string?>(new CommandDefinition(
            "SELECT p.player_key FROM offerwall_links l JOIN players p ON p.id = l.player_id WHERE l.token_hash = @tokenHash AND l.expires_at > @now",
            new { tokenHash, now = StoreTime.Ticks(now) }, cancellationToken: ct)).ConfigureAwait(false), ct);

    /// <summary>
    /// Filled by Dapper, which matches column names to property names, so a renamed property needs
    /// the same name in the SELECT. Repeatable is a long because the column holds 0 or 1.
    /// </summary>
    private sealed class OfferRow
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string Description { get; set; } = "";
        public long Coins { get; set; }
        public long Repeatable { get; set; }
    }
}
