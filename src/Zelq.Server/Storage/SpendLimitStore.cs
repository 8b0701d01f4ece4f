using Zelq.Server.Care;

namespace Zelq.Server.Storage;

/// <summary>
/// The daily ticket limits. A player's row, once made, counts every purchase of the day, so the check
/// at purchase time is one keyed read; players without a row are not counted at all.
/// </summary>
internal sealed class SpendLimitStore(StoreDatabase db)
{
    private const string Select = "SELECT daily_limit, pending_limit, pending_from, day_start, used FROM spend_limits WHERE player_id = $1";

    // A purchase holds the row from its check to its count, so two at once cannot both pass the last one left.
    private readonly string selectForPurchase = Select + db.Dialect.ForUpdate;

    private sealed record Row(SpendLimitState State, long DayStart, int Used);

    private static Row? Load(WriteContext ctx, string sql, long playerId)
    {
        using var r = ctx.Reader(sql, playerId);
        if (!r.Read()) return null;
        var state = new SpendLimitState(
            r.IsDBNull(0) ? null : checked((int)r.GetInt64(0)),
            r.IsDBNull(1) ? null : checked((int)r.GetInt64(1)),
            r.IsDBNull(2) ? null : StoreTime.Utc(r.GetInt64(2)));
        return new Row(state, r.GetInt64(3), checked((int)r.GetInt64(4)));
    }

    private static int UsedOn(Row row, DateTime now) => row.DayStart == StoreTime.Ticks(SpendLimitRules.DayStart(now)) ? row.Used : 0;

    public Task<SpendLimitStatus> GetAsync(long playerId, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            var row = Load(ctx, Select, playerId);
            var state = row is null ? SpendLimitState.None : SpendLimitRules.At(row.State, now);
            return new SpendLimitStatus(state, row is null ? 0 : UsedOn(row, now), SpendLimitRules.NextReset(now));
        }, ct);

    public Task<SpendLimitStatus> SetAsync(long playerId, int? limit, DateTime now, CancellationToken ct) =>
        db.WriteAsync(ctx =>
        {
            var row = Load(ctx, selectForPurchase, playerId);
            var dayStart = SpendLimitRules.DayStart(now);
            // A first limit counts what was bought earlier today, so setting it cannot hand out a fresh day.
            int used = row is not null
                ? UsedOn(row, now)
                : (int)(ctx.ScalarLong("SELECT COUNT(*) FROM ledger WHERE player_id = $1 AND account = 'coins' AND kind = 'ticketPurchase' AND created_at >= $2",
                    playerId, StoreTime.Ticks(dayStart)) ?? 0);
            var state = SpendLimitRules.Change(row?.State ?? SpendLimitState.None, limit, now);
            ctx.Exec("INSERT INTO spend_limits (player_id, daily_limit, pending_limit, pending_from, day_start, used) VALUES ($1, $2, $3, $4, $5, $6) " +
                     "ON CONFLICT (player_id) DO UPDATE SET daily_limit = excluded.daily_limit, pending_limit = excluded.pending_limit, " +
                     "pending_from = excluded.pending_from, day_start = excluded.day_start, used = excluded.used",
                playerId, (long?)state.Limit, (long?)state.PendingLimit, state.PendingFrom is { } from ? StoreTime.Ticks(from) : null, StoreTime.Ticks(dayStart), (long)used);
            return new SpendLimitStatus(state, used, SpendLimitRules.NextReset(now));
        }, ct);

    /// <summary>The limit a purchase at <paramref name="now"/> would pass; null when it may go ahead.</summary>
    public int? Reached(WriteContext ctx, long playerId, DateTime now)
    {
        var row = Load(ctx, selectForPurchase, playerId);
        if (row is null || SpendLimitRules.At(row.State, now).Limit is not { } limit) return null;
        return UsedOn(row, now) >= limit ? limit : null;
    }

    /// <summary>Counts one purchase on the player's day, when the player has a row.</summary>
    public static void Count(WriteContext ctx, long playerId, DateTime now)
    {
        var dayStart = StoreTime.Ticks(SpendLimitRules.DayStart(now));
        ctx.Exec("UPDATE spend_limits SET used = CASE WHEN day_start = $2 THEN used + 1 ELSE 1 END, day_start = $2 WHERE player_id = $1", playerId, dayStart);
    }
}
