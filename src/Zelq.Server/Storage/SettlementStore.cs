using System.Globalization;
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>The draw and the settlement of events: the numbers once, the wins and their credits once.</summary>
internal sealed class SettlementStore(StoreDatabase db, EventStore events, Action eventsChanged)
{
    /// <summary>Called at named points inside settlement writes; lets tests break a settlement half-way.</summary>
    public Action<string>? FaultPoint { get; set; }

    public Task<IReadOnlyList<EventRecord>> GetEventsToDrawAsync(DateTime now, CancellationToken ct) =>
        events.QueryAsync("WHERE drawn_at IS NULL AND event_start <= @now ORDER BY event_start, seq", new { now = StoreTime.Ticks(now) }, ct);

    public async Task<int[]> RecordDrawAsync(long eventSeq, int[] numbers, DateTime now, CancellationToken ct)
    {
        var text = EventRow.NumbersText(numbers);
        var standing = await db.WriteAsync(ctx =>
        {
            // Waits for purchases under way; purchases after it see the event drawn.
            if (ctx.Dialect.ExclusiveEventGate is { } gate) ctx.Exec(gate, eventSeq);
            if (ctx.Exec("UPDATE events SET winning_numbers = $2, drawn_at = $3 WHERE seq = $1 AND drawn_at IS NULL", eventSeq, text, StoreTime.Ticks(now)) == 1)
                ctx.Exec(SchemaMigrations.BumpEventsVersion);
            return ctx.Scalar("SELECT winning_numbers FROM events WHERE seq = $1", eventSeq) as string;
        }, ct).ConfigureAwait(false);
        eventsChanged();
        return standing is null ? throw new InvalidOperationException($"Event {eventSeq} does not exist.") : EventRow.ParseNumbers(standing);
    }

    public Task<IReadOnlyList<EventRecord>> GetEventsToSettleAsync(CancellationToken ct) =>
        events.QueryAsync("WHERE drawn_at IS NOT NULL AND settled_at IS NULL ORDER BY event_start, seq", null, ct);

    public async Task<SettlementTickets> LoadTicketsAsync(long eventSeq, CancellationToken ct)
    {
        // Arrays that grow by doubling rather than a count over the index first.
        var ids = new long[1024];
        var players = new long[1024];
        var numbers = new long[1024];
        var n = 0;
        await db.ReadIntegerRowsAsync("SELECT id, player_id, numbers FROM tickets WHERE event_seq = @p", eventSeq, (id, player, packed) =>
        {
            if (n == ids.Length)
            {
                Array.Resize(ref ids, n * 2);
                Array.Resize(ref players, n * 2);
                Array.Resize(ref numbers, n * 2);
            }
            ids[n] = id;
            players[n] = player;
            numbers[n] = packed;
            n++;
        }, ct).ConfigureAwait(false);
        return new SettlementTickets(ids, players, numbers, n);
    }

    public async Task<bool> CommitAsync(SettlementCommit commit, CancellationToken ct)
    {
        var done = await db.WriteAsync(ctx =>
        {
            var now = StoreTime.Ticks(commit.Now);
            // The claim of the event: a second settlement of it finds the row settled and writes nothing.
            if (ctx.Exec("UPDATE events SET settled_at = $2 WHERE seq = $1 AND settled_at IS NULL AND drawn_at IS NOT NULL", commit.EventSeq, now) == 0) return false;
            // In row order, so that the pages of the ticket table are visited once each.
            foreach (var (ticketId, win) in commit.WinningTickets.OrderBy(t => t.TicketId))
                ctx.Exec("UPDATE tickets SET win = $2 WHERE id = $1", ticketId, win);
            FaultPoint?.Invoke("settlement:tickets");
            foreach (var (playerId, amount) in commit.VaultCredits)
                BalanceStore.Change(ctx, playerId, LedgerAccount.Vault, amount, "lotteryWin", commit.EventId, null, commit.Now);
            FaultPoint?.Invoke("settlement:credits");
            if (commit.TiersJson is not null)
                ctx.Exec("UPDATE draw_proofs SET tiers = $2 WHERE event_seq = $1", commit.EventSeq, commit.TiersJson);
            // An older draw settled late never replaces the summary of a newer one.
            var metaKey = "summary:" + commit.SummaryKey;
            var published = ctx.ScalarLong("SELECT CAST(value AS BIGINT) FROM meta WHERE key = $1" + db.Dialect.ForUpdate, metaKey);
            if (published is null || published.Value <= StoreTime.Ticks(commit.EventStart))
            {
                ctx.Exec(TitleDataStore.UpsertTitleData, commit.SummaryKey, commit.SummaryJson);
                ctx.Exec(TitleDataStore.UpsertMeta, metaKey, StoreTime.Ticks(commit.EventStart).ToString(CultureInfo.InvariantCulture));
            }
            ctx.Exec(SchemaMigrations.BumpEventsVersion);
            return true;
        }, ct).ConfigureAwait(false);
        eventsChanged();
        return done;
    }
}
