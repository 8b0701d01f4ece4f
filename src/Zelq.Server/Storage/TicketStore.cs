using Dapper;

namespace Zelq.Server.Storage;

/// <summary>Ticket purchases and the player's ticket lists.</summary>
internal sealed class TicketStore(StoreDatabase db, SpendLimitStore limits)
{
    private const string OpenEventSql =
        "SELECT e.seq, e.type, e.reg_start, e.reg_end, e.event_start, e.ticket_price, e.drawn_at, p.closed_at FROM events e LEFT JOIN draw_proofs p ON p.event_seq = e.seq WHERE e.id = $1";

    /// <summary>Called at named points inside purchases; lets tests hold one half-way.</summary>
    public Action<string>? FaultPoint { get; set; }

    private readonly string lockPlayer = "SELECT id FROM players WHERE id = $1" + db.Dialect.ForUpdate;

    public Task<SubmitTicketOutcome> SubmitAsync(SubmitTicketCommand command, IdempotencyKey? idempotency, CancellationToken ct) =>
        db.WriteAsync(ctx => idempotency is null
            ? Submit(ctx, command)
            : IdempotencyStore.Run(ctx, LockPlayer(ctx, command), idempotency, command.Now, new SubmitTicketOutcome(SubmitTicketStatus.IdempotencyConflict), () => Submit(ctx, command)), ct);

    /// <summary>Holds the buyer's row for a keyed purchase, so that two sends of one key at once cannot both buy.</summary>
    private long LockPlayer(WriteContext ctx, SubmitTicketCommand command)
    {
        // The daily event's gate before the player's row, in the order every purchase takes them: a close
        // waiting for the gate then never waits on a purchase that waits on this one.
        if (ctx.Dialect.ShareEventGate is { } gate) ctx.Exec(gate, command.DailyEventId);
        return ctx.ScalarLong(lockPlayer, command.PlayerId) ?? command.PlayerId;
    }

    private SubmitTicketOutcome Submit(WriteContext ctx, SubmitTicketCommand command)
    {
        {
            var now = StoreTime.Ticks(command.Now);
            var daily = OpenEvent(ctx, command.DailyEventId, command.DailyType, now);
            if (daily.Status != SubmitTicketStatus.Accepted) return new SubmitTicketOutcome(daily.Status);
            FaultPoint?.Invoke("purchase:checked");
            if (limits.Reached(ctx, command.PlayerId, command.Now) is { } limit)
                return new SubmitTicketOutcome(SubmitTicketStatus.DailyLimitReached, DailyLimit: limit);
            if (BalanceStore.Change(ctx, command.PlayerId, LedgerAccount.Coins, -daily.Price, "ticketPurchase", command.DailyEventId, null, command.Now) is not { } coins)
                return new SubmitTicketOutcome(SubmitTicketStatus.NotEnoughCoins);
            var packed = Lottery.TicketNumbers.Pack(command.Numbers);
            var dailyTicket = InsertTicket(ctx, daily.Seq, command.PlayerId, packed, command.DailyRegistrationId, now);
            long? weeklyTicket = null;
            if (!string.IsNullOrEmpty(command.WeeklyEventId))
            {
                var weekly = OpenEvent(ctx, command.WeeklyEventId, command.WeeklyType, now);
                // A weekly draw that cannot take the ticket leaves the purchase to the daily draw alone.
                if (weekly.Status == SubmitTicketStatus.Accepted)
                    weeklyTicket = InsertTicket(ctx, weekly.Seq, command.PlayerId, packed, command.WeeklyRegistrationId, now);
            }
            SpendLimitStore.Count(ctx, command.PlayerId, command.Now);
            return new SubmitTicketOutcome(SubmitTicketStatus.Accepted, dailyTicket, weeklyTicket, coins);
        }
    }

    private static (SubmitTicketStatus Status, long Seq, long Price) OpenEvent(WriteContext ctx, string id, string type, long now)
    {
        // The event's gate first, then its state: a close or draw either waits for this purchase or is seen by it.
        if (ctx.Dialect.ShareEventGate is { } gate) ctx.Exec(gate, id);
        using var r = ctx.Reader(OpenEventSql, id);
        if (!r.Read() || r.GetString(1) != type) return (SubmitTicketStatus.NoSuchEvent, 0, 0);
        // Once the ticket root is being taken the set is final, whatever the request's clock says.
        if (!r.IsDBNull(6) || !r.IsDBNull(7) || now > r.GetInt64(3) || now >= r.GetInt64(4)) return (SubmitTicketStatus.RegistrationEnded, 0, 0);
        if (now < r.GetInt64(2)) return (SubmitTicketStatus.RegistrationNotStarted, 0, 0);
        return (SubmitTicketStatus.Accepted, r.GetInt64(0), r.GetInt64(5));
    }

    private static long InsertTicket(WriteContext ctx, long eventSeq, long playerId, long packed, string? registrationId, long now)
    {
        try
        {
            return ctx.InsertReturningId("INSERT INTO tickets (event_seq, player_id, numbers, registration_id, created_at) VALUES ($1, $2, $3, $4, $5)",
                eventSeq, playerId, packed, string.IsNullOrEmpty(registrationId) ? null : registrationId, now);
        }
        catch (Exception ex) when (ctx.Dialect.IsUniqueViolation(ex))
        {
            // The same registration was sent before: undo the whole purchase, coins included.
            throw new WriteRollback(new SubmitTicketOutcome(SubmitTicketStatus.TicketAlreadyExists));
        }
    }

    public Task<IReadOnlyList<TicketListEntry>> GetPlayerTicketsAsync(long playerId, int limit, CancellationToken ct) =>
        db.ReadAsync<IReadOnlyList<TicketListEntry>>(async c =>
        {
            var rows = (await c.QueryAsync<TicketRow>(new CommandDefinition(
                // The latest ids first, from an index alone: only the rows listed are read, however many the player has.
                "SELECT t.id AS ticket_id, t.numbers, t.win, e.id AS event_id, e.type AS event_type, e.event_start, e.settled_at " +
                "FROM (SELECT id FROM tickets WHERE player_id = @playerId ORDER BY id DESC LIMIT @limit) latest " +
                "JOIN tickets t ON t.id = latest.id JOIN events e ON e.seq = t.event_seq ORDER BY t.id DESC", new { playerId, limit }, cancellationToken: ct)).ConfigureAwait(false)).ToList();
            rows.Reverse();
            return rows.Select(r => new TicketListEntry(r.EventId, r.EventType, StoreTime.Utc(r.EventStart), r.SettledAt is not null, r.TicketId,
                Lottery.TicketNumbers.Unpack(r.Numbers), r.Win)).ToList();
        }, ct);

    private sealed class TicketRow
    {
        public long TicketId { get; set; }
        public long Numbers { get; set; }
        public long Win { get; set; }
        public string EventId { get; set; } = "";
        public string EventType { get; set; } = "";
        public long EventStart { get; set; }
        public long? SettledAt { get; set; }
    }
}
