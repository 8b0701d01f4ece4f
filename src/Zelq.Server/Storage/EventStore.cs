/*
 * Saves event configurations and the events planned from them, and answers queries about both.
 * Changing or deleting a configuration also withdraws its events that have not opened and have no
 * tickets, so they do not outlive the settings they were made from. Writes that touch events bump
 * the events version inside their unit, and call eventsChanged only after WriteAsync has
 * completed, so a listener that reads at once finds the new state. Event reads here go through
 * QueryAsync, which DrawProofStore uses as well.
 */
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>Event configurations and the events the scheduler makes of them.</summary>
internal sealed class EventStore(StoreDatabase db, Action eventsChanged)
{
    /// <summary>
    /// Selected for ConfigRow; a new setting needs its column here, in both statements of
    /// UpsertConfigAsync and in ConfigRow.
    /// </summary>
    private const string ConfigColumns = "id, app_id, type, name, notify_url, ticket_price, number_pool, pick_pool, prize_pool, win_shares, start_shift, end_shift, cron, write_ahead, range_start, range_end";

    /// <summary>
    /// A null appId returns the configurations of all apps. The id breaks ties in creation time, so
    /// the order is stable.
    /// </summary>
    public Task<IReadOnlyList<EventConfigRecord>> GetConfigsAsync(string? appId, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<EventConfigRecord>>(async c =>
            (await c.QueryAsync<ConfigRow>(new CommandDefinition(
                $"SELECT {ConfigColumns} FROM event_configs WHERE @appId IS NULL OR app_id = @appId ORDER BY created_at, id", new { appId }, cancellationToken: ct)).ConfigureAwait(false))
            .Select(r => r.ToRecord()).ToList(), ct);

    /// <summary>
    /// A configuration is identified by its app and type. When that pair exists, the stored id is
    /// kept and config.Id is ignored, so events already pointing to it stay attached.
    /// </summary>
    public async Task UpsertConfigAsync(EventConfigRecord config, DateTime now, CancellationToken ct)
    {
        await db.WriteAsync(ctx =>
        {
            var id = ctx.Scalar("SELECT id FROM event_configs WHERE app_id = $1 AND type = $2", config.AppId, config.Type) as string;
            // Both statements below take these values by position: they are $2 to $16 in each,
            // after the id as $1. The insert adds created_at as $17. Reordering an entry here
            // means reordering both column lists.
            object?[] values =
            [
                config.AppId, config.Type, config.Name, config.NotifyUrl, (long)config.TicketPrice, (long)config.NumberPoolSize, (long)config.UserPickPoolSize,
                (long)config.PrizePool, EventRow.SharesText(config.WinShares), config.StartShiftText, config.EndShiftText, config.Cron, (long)config.WriteAheadCount,
                config.RangeStartText, config.RangeEndText,
            ];
            // Another instance may add the same configuration at the same moment (both seeding at start): then this one updates it.
            if (id is null && ctx.Exec(
                    "INSERT INTO event_configs (id, app_id, type, name, notify_url, ticket_price, number_pool, pick_pool, prize_pool, win_shares, start_shift, end_shift, cron, write_ahead, range_start, range_end, created_at) " +
                    "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13, $14, $15, $16, $17) ON CONFLICT (app_id, type) DO NOTHING", [config.Id, .. values, StoreTime.Ticks(now)]) == 0)
                id = ctx.Scalar("SELECT id FROM event_configs WHERE app_id = $1 AND type = $2", config.AppId, config.Type) as string;
            // Still null only when the insert above added the row. Otherwise id came from the
            // first lookup or from the second one after a conflict, and the existing row is
            // overwritten.
            if (id is not null)
            {
                ctx.Exec("UPDATE event_configs SET app_id = $2, type = $3, name = $4, notify_url = $5, ticket_price = $6, number_pool = $7, pick_pool = $8, prize_pool = $9, " +
                    "win_shares = $10, start_shift = $11, end_shift = $12, cron = $13, write_ahead = $14, range_start = $15, range_end = $16 WHERE id = $1", [id, .. values]);
                // Events planned from the previous settings go, while those already open or
                // holding tickets keep the terms they were created with.
                WithdrawUnopenedEvents(ctx, id, now);
            }
            // Runs for an insert too, and even when the saved values are the same as before.
            ctx.Exec(SchemaMigrations.BumpEventsVersion);
            return 0;
        }, ct).ConfigureAwait(false);
        eventsChanged();
    }

    /// <summary>
    /// False, with no version bump or notification, when the app has no configuration of this type.
    /// </summary>
    public async Task<bool> DeleteConfigAsync(string appId, string type, DateTime now, CancellationToken ct)
    {
        var deleted = await db.WriteAsync(ctx =>
        {
            if (ctx.Scalar("SELECT id FROM event_configs WHERE app_id = $1 AND type = $2", appId, type) is not string id) return false;
            ctx.Exec("DELETE FROM event_configs WHERE id = $1", id);
            // Works after the configuration is gone because it matches the config_id kept on the
            // events. Events that are open, drawn or hold tickets remain.
            WithdrawUnopenedEvents(ctx, id, now);
            ctx.Exec(SchemaMigrations.BumpEventsVersion);
            return true;
        }, ct).ConfigureAwait(false);
        if (deleted) eventsChanged();
        return deleted;
    }

    /// <summary>Events whose registration has not opened and that hold no ticket go with their configuration.</summary>
    private static void WithdrawUnopenedEvents(WriteContext ctx, string configId, DateTime now)
    {
        // Used by both deletes so that they pick the same events. The comparison is strict: an
        // event whose registration opens exactly now stays.
        const string Unopened = "config_id = $1 AND reg_start > $2 AND drawn_at IS NULL AND NOT EXISTS (SELECT 1 FROM tickets t WHERE t.event_seq = events.seq)";
        // Proof rows must go first. They are found through the events rows, so after the second
        // delete this subquery would match nothing and leave them behind.
        ctx.Exec($"DELETE FROM draw_proofs WHERE event_seq IN (SELECT seq FROM events WHERE {Unopened})", configId, StoreTime.Ticks(now));
        ctx.Exec($"DELETE FROM events WHERE {Unopened}", configId, StoreTime.Ticks(now));
    }

    /// <summary>Events matching <paramref name="where"/> (Dapper parameters in <paramref name="args"/>).</summary>
    public Task<IReadOnlyList<EventRecord>> QueryAsync(string where, object? args, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<EventRecord>>(async c =>
            (await c.QueryAsync<EventRow>(new CommandDefinition($"SELECT {EventRow.Columns} FROM events {where}", args, cancellationToken: ct)).ConfigureAwait(false))
            .Select(r => r.ToRecord()).ToList(), ct);

    /// <summary>
    /// Includes events that are drawn but not yet settled, earliest first.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetUnsettledAsync(CancellationToken ct) =>
        QueryAsync("WHERE settled_at IS NULL ORDER BY event_start, seq", null, ct);

    /// <summary>
    /// Returns settled events only, which the name does not say. Both bounds are inclusive, and
    /// with newest first the limit drops the oldest ones.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetStartingBetweenAsync(DateTime start, DateTime end, int limit, CancellationToken ct) =>
        QueryAsync("WHERE settled_at IS NOT NULL AND event_start >= @start AND event_start <= @end ORDER BY event_start DESC, seq DESC LIMIT @limit",
            new { start = StoreTime.Ticks(start), end = StoreTime.Ticks(end), limit }, ct);

    public async Task<EventRecord?> GetAsync(string id, CancellationToken ct) =>
        (await QueryAsync("WHERE id = @id", new { id }, ct).ConfigureAwait(false)).FirstOrDefault();

    /// <summary>
    /// Strictly after now, so an event starting at this very moment is not counted as future.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetFutureOfConfigAsync(string configId, DateTime now, CancellationToken ct) =>
        QueryAsync("WHERE config_id = @configId AND event_start > @now ORDER BY event_start", new { configId, now = StoreTime.Ticks(now) }, ct);

    /// <summary>
    /// Returns how many events were really added, which can be fewer than were given. Events that
    /// are already there are skipped without failing the batch, so planning the same ones again
    /// does no harm.
    /// </summary>
    public async Task<int> InsertAsync(IReadOnlyList<EventRecord> events, CancellationToken ct)
    {
        var added = await db.WriteAsync(ctx =>
        {
            var count = 0;
            foreach (var e in events)
            {
                // ON CONFLICT names no column, so a clash with any unique constraint skips the
                // row. RETURNING then yields nothing and seq is null.
                var seq = ctx.ScalarLong(
                    "INSERT INTO events (id, app_id, config_id, type, name, reg_start, reg_end, event_start, ticket_price, prize_pool, number_pool, pick_pool, win_shares) " +
                    "VALUES ($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13) ON CONFLICT DO NOTHING RETURNING seq",
                    e.Id, e.AppId, e.ConfigId, e.Type, e.Name, StoreTime.Ticks(e.RegistrationStart), StoreTime.Ticks(e.RegistrationEnd), StoreTime.Ticks(e.EventStart),
                    (long)e.TicketPrice, (long)e.PrizePool, (long)e.NumberPoolSize, (long)e.UserPickPoolSize, EventRow.SharesText(e.WinShares));
                if (seq is null) continue;
                // The seed is written to draw_proofs, not to the events row, and needs the seq
                // just assigned. An event without a seed gets no proof row and so never shows up
                // in GetEventsAwaitingRootAsync.
                if (e.Seed is not null) DrawProofStore.Insert(ctx, seq.Value, e.Seed);
                count++;
            }
            if (count > 0) ctx.Exec(SchemaMigrations.BumpEventsVersion);
            return count;
        }, ct).ConfigureAwait(false);
        // A batch of nothing but duplicates changes nothing, so neither the version nor the
        // listeners are touched.
        if (added > 0) eventsChanged();
        return added;
    }

    /// <summary>
    /// Integers are read as 64-bit, the way they are written, and narrowed to int in ToRecord.
    /// </summary>
    private sealed class ConfigRow
    {
        public string Id { get; set; } = "";
        public string AppId { get; set; } = "";
        public string Type { get; set; } = "";
        public string Name { get; set; } = "";
        public string NotifyUrl { get; set; } = "";
        public long TicketPrice { get; set; }
        public long NumberPool { get; set; }
        public long PickPool { get; set; }
        public long PrizePool { get; set; }
        public string WinShares { get; set; } = "[]";
        public string StartShift { get; set; } = "";
        public string EndShift { get; set; } = "";
        public string Cron { get; set; } = "";
        public long WriteAhead { get; set; }
        public string RangeStart { get; set; } = "";
        public string RangeEnd { get; set; } = "";

        /// <summary>
        /// Text that the shift parser returns null for becomes a zero shift, and a range bound
        /// without a parsed time becomes DateTime.MinValue, so one bad value does not stop the
        /// whole list from loading. The original text stays in the record either way.
        /// </summary>
        public EventConfigRecord ToRecord() => new()
        {
            Id = Id, AppId = AppId, Type = Type, Name = Name, NotifyUrl = NotifyUrl,
            TicketPrice = (int)TicketPrice, NumberPoolSize = (int)NumberPool, UserPickPoolSize = (int)PickPool, PrizePool = (int)PrizePool,
            WinShares = EventRow.ParseShares(WinShares),
            StartShiftText = StartShift, EndShiftText = EndShift,
            StartShift = Lottery.ShiftText.Parse(StartShift) ?? TimeSpan.Zero, EndShift = Lottery.ShiftText.Parse(EndShift) ?? TimeSpan.Zero,
            Cron = Cron, WriteAheadCount = (int)WriteAhead,
            RangeStartText = RangeStart, RangeEndText = RangeEnd,
            RangeStart = Lottery.WireTime.ParseUtc(RangeStart) ?? DateTime.MinValue, RangeEnd = Lottery.WireTime.ParseUtc(RangeEnd) ?? DateTime.MinValue,
        };
    }
}
