using Zelq.Server.Care;

namespace Zelq.Server.Storage;

/// <summary>
/// The daily ticket limits in SQLite. A player's row, once made, counts every purchase of the day, so
/// the check at purchase time is one keyed read; players without a row are not counted at all.
/// </summary>
internal static class SqliteSpendLimits
{
    public const string Schema = """
        CREATE TABLE spend_limits (
            player_id INTEGER PRIMARY KEY,
            daily_limit INTEGER,
            pending_limit INTEGER,
            pending_from INTEGER,
            day_start INTEGER NOT NULL,
            used INTEGER NOT NULL DEFAULT 0 CHECK (used >= 0));
        """;

    private sealed record Row(SpendLimitState State, long DayStart, int Used);

    private static long T(DateTime time) => time.ToUniversalTime().Ticks;

    private static Row? Load(SqliteWriteContext ctx, long playerId)
    {
        using var r = ctx.Command("SELECT daily_limit, pending_limit, pending_from, day_start, used FROM spend_limits WHERE player_id = $1", playerId).ExecuteReader();
        if (!r.Read()) return null;
        var state = new SpendLimitState(
            r.IsDBNull(0) ? null : r.GetInt32(0),
            r.IsDBNull(1) ? null : r.GetInt32(1),
            r.IsDBNull(2) ? null : new DateTime(r.GetInt64(2), DateTimeKind.Utc));
        return new Row(state, r.GetInt64(3), r.GetInt32(4));
    }

    private static int UsedOn(Row row, DateTime now) => row.DayStart == T(SpendLimitRules.DayStart(now)) ? row.Used : 0;

    public static SpendLimitStatus Get(SqliteWriteContext ctx, long playerId, DateTime now)
    {
        var row = Load(ctx, playerId);
        var state = row is null ? SpendLimitState.None : SpendLimitRules.At(row.State, now);
        return new SpendLimitStatus(state, row is null ? 0 : UsedOn(row, now), SpendLimitRules.NextReset(now));
    }

    public static SpendLimitStatus Set(SqliteWriteContext ctx, long playerId, int? limit, DateTime now)
    {
        var row = Load(ctx, playerId);
        var dayStart = SpendLimitRules.DayStart(now);
        // A first limit counts what was bought earlier today, so setting it cannot hand out a fresh day.
        int used = row is not null
            ? UsedOn(row, now)
            : (int)(ctx.ScalarLong("SELECT COUNT(*) FROM ledger WHERE player_id = $1 AND account = 'coins' AND kind = 'ticketPurchase' AND created_at >= $2",
                playerId, T(dayStart)) ?? 0);
        var state = SpendLimitRules.Change(row?.State ?? SpendLimitState.None, limit, now);
        ctx.Exec("INSERT INTO spend_limits (player_id, daily_limit, pending_limit, pending_from, day_start, used) VALUES ($1, $2, $3, $4, $5, $6) " +
                 "ON CONFLICT (player_id) DO UPDATE SET daily_limit = $2, pending_limit = $3, pending_from = $4, day_start = $5, used = $6",
            playerId, state.Limit, state.PendingLimit, state.PendingFrom is { } from ? T(from) : null, T(dayStart), used);
        return new SpendLimitStatus(state, used, SpendLimitRules.NextReset(now));
    }

    /// <summary>The limit a purchase at <paramref name="now"/> would pass; null when it may go ahead.</summary>
    public static int? Reached(SqliteWriteContext ctx, long playerId, DateTime now)
    {
        var row = Load(ctx, playerId);
        if (row is null || SpendLimitRules.At(row.State, now).Limit is not { } limit) return null;
        return UsedOn(row, now) >= limit ? limit : null;
    }

    /// <summary>Counts one purchase on the player's day, when the player has a row.</summary>
    public static void Count(SqliteWriteContext ctx, long playerId, DateTime now)
    {
        var dayStart = T(SpendLimitRules.DayStart(now));
        ctx.Exec("UPDATE spend_limits SET used = CASE WHEN day_start = $2 THEN used + 1 ELSE 1 END, day_start = $2 WHERE player_id = $1", playerId, dayStart);
    }
}
