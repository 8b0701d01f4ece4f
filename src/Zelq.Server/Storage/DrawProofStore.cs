/*
 * Carries an event's draw_proofs row through its stages: created with the seed, closed, given a
 * ticket root, then a beacon outcome. Each later stage is an UPDATE whose WHERE clause tests what
 * is already stored, so repeating a step leaves the earlier value in place. The root also requires
 * the close to have been recorded first. Ticket reads for the tree and for single proofs all use
 * id order, which fixes each ticket's leaf position.
 */
using Dapper;

namespace Zelq.Server.Storage;

/// <summary>The verifiable-draw records of events: seed and commitment, close, ticket root, beacon and tiers.</summary>
internal sealed class DrawProofStore(StoreDatabase db, EventStore events) : IDrawProofStore
{

    /// <summary>
    /// Runs in the caller's unit, so EventStore.InsertAsync adds the event and its proof row
    /// together. The commitment is computed from the same seed that is stored beside it.
    /// </summary>
    public static void Insert(WriteContext ctx, long eventSeq, byte[] seed) =>
        ctx.Exec("INSERT INTO draw_proofs (event_seq, seed, commitment) VALUES ($1, $2, $3)", eventSeq, seed, Fairness.DrawSeed.Commitment(seed));

    /// <summary>
    /// Null when the event has no proof row. The record includes the seed whatever stage the event
    /// is in, so a caller must decide when it may be shown.
    /// </summary>
    public Task<DrawProofRecord?> GetDrawProofAsync(long eventSeq, CancellationToken ct = default) =>
        db.ReadAsync(async c =>
        {
            var r = await c.QueryFirstOrDefaultAsync<ProofRow>(new CommandDefinition(
                "SELECT seed, commitment, closed_at, ticket_count, tickets_root, tree_blocks, beacon_round, beacon_randomness, beacon_unavailable, tiers FROM draw_proofs WHERE event_seq = @eventSeq",
                new { eventSeq }, cancellationToken: ct)).ConfigureAwait(false);
            return r is null ? null : new DrawProofRecord(eventSeq, r.Seed, r.Commitment, StoreTime.Utc(r.ClosedAt), r.TicketCount, r.TicketsRoot, r.TreeBlocks,
                r.BeaconRound, r.BeaconRandomness, r.BeaconUnavailable != 0, r.Tiers);
        }, ct);

    /// <summary>
    /// The time test mirrors the end of EventRecord.IsRegistrationOpen: an event is still open at
    /// exactly reg_end, hence the strict comparison, but no longer at event_start. Events without a
    /// proof row are not returned, and recording a root takes an event off the list.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetEventsAwaitingRootAsync(DateTime now, CancellationToken ct = default) =>
        events.QueryAsync("WHERE (reg_end < @now OR event_start <= @now) AND seq IN (SELECT event_seq FROM draw_proofs WHERE tickets_root IS NULL) ORDER BY event_start, seq",
            new { now = StoreTime.Ticks(now) }, ct);

    public Task CloseRegistrationAsync(long eventSeq, DateTime now, CancellationToken ct = default) =>
        db.WriteAsync(ctx =>
        {
            // Waits for purchases under way; purchases after it see the close.
            if (ctx.Dialect.ExclusiveEventGate is { } gate) ctx.Exec(gate, eventSeq);
            // The gate has to be taken before this update; a dialect without one goes straight to
            // it. The IS NULL test keeps the first closing time when the call is repeated.
            return ctx.Exec("UPDATE draw_proofs SET closed_at = $2 WHERE event_seq = $1 AND closed_at IS NULL", eventSeq, StoreTime.Ticks(now));
        }, ct);

    /// <summary>
    /// Streams rows to visit one by one instead of building a list, so a large event can be read in
    /// ranges. startIndex is a zero-based position in id order, not a ticket id. The result is the
    /// number visited, which is below count when the tickets run out: 10 tickets read from index 8
    /// with count 5 give 2.
    /// </summary>
    public Task<long> ScanEventTicketsAsync(long eventSeq, long startIndex, long count, Action<EventTicket> visit, CancellationToken ct = default) =>
        db.ReadAsync(async c =>
        {
            var r = await c.ExecuteReaderAsync(new CommandDefinition(
                "SELECT id, numbers FROM tickets WHERE event_seq = @eventSeq ORDER BY id LIMIT @count OFFSET @startIndex", new { eventSeq, count, startIndex }, cancellationToken: ct)).ConfigureAwait(false);
            await using (r.ConfigureAwait(false))
            {
                var seen = 0L;
                while (await r.ReadAsync(ct).ConfigureAwait(false))
                {
                    visit(new EventTicket(r.GetInt64(0), r.GetInt64(1)));
                    seen++;
                }
                return seen;
            }
        }, ct);

    /// <summary>
    /// True only for the call that stored the root. False means that the event has no proof row, is
    /// not closed yet, or already has a root; the existing root is then unchanged.
    /// </summary>
    public Task<bool> RecordTicketRootAsync(long eventSeq, long ticketCount, string ticketsRoot, byte[] treeBlocks, CancellationToken ct = default) =>
        db.WriteAsync(ctx => ctx.Exec(
            "UPDATE draw_proofs SET ticket_count = $2, tickets_root = $3, tree_blocks = $4 WHERE event_seq = $1 AND closed_at IS NOT NULL AND tickets_root IS NULL",
            eventSeq, ticketCount, ticketsRoot, treeBlocks) == 1, ct);

    /// <summary>
    /// Null randomness records the beacon as unavailable. Once a round or that flag is stored,
    /// later calls match no row, so an outcome cannot be swapped for another.
    /// </summary>
    public Task RecordBeaconAsync(long eventSeq, long? round, string? randomness, CancellationToken ct = default) =>
        db.WriteAsync(ctx => ctx.Exec(
            "UPDATE draw_proofs SET beacon_round = $2, beacon_randomness = $3, beacon_unavailable = $4 WHERE event_seq = $1 AND beacon_round IS NULL AND beacon_unavailable = 0",
            eventSeq, round, randomness, randomness is null ? 1L : 0L), ct);

    /// <summary>
    /// Pages by id instead of offset: pass the last id received to get the next page. With ids 3, 7
    /// and 9 and limit 2, afterId 0 gives 3 and 7, then afterId 7 gives 9.
    /// </summary>
    public Task<IReadOnlyList<EventTicket>> GetEventTicketsPageAsync(long eventSeq, long afterId, int limit, CancellationToken ct = default) =>
        db.ReadAsync<IReadOnlyList<EventTicket>>(async c =>
            (await c.QueryAsync<(long Id, long Numbers)>(new CommandDefinition(
                "SELECT id, numbers FROM tickets WHERE event_seq = @eventSeq AND id > @afterId ORDER BY id LIMIT @limit", new { eventSeq, afterId, limit }, cancellationToken: ct)).ConfigureAwait(false))
            .Select(t => new EventTicket(t.Id, t.Numbers)).ToList(), ct);

    /// <summary>
    /// Null when the ticket does not exist or belongs to another event.
    /// </summary>
    public Task<(long LeafIndex, long PackedNumbers)?> FindEventTicketAsync(long eventSeq, long ticketId, CancellationToken ct = default) =>
        db.ReadAsync<(long, long)?>(async c =>
        {
            var packed = await c.ExecuteScalarAsync<long?>(new CommandDefinition(
                "SELECT numbers FROM tickets WHERE id = @ticketId AND event_seq = @eventSeq", new { ticketId, eventSeq }, cancellationToken: ct)).ConfigureAwait(false);
            if (packed is null) return null;
            // The leaf index is the number of the event's tickets with a lower id, which matches
            // the order of ScanEventTicketsAsync. Among ids 3, 7 and 9, ticket 7 has index 1.
            var index = await c.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT COUNT(*) FROM tickets WHERE event_seq = @eventSeq AND id < @ticketId", new { eventSeq, ticketId }, cancellationToken: ct)).ConfigureAwait(false);
            return (index, packed.Value);
        }, ct);

    private sealed class ProofRow
    {
        public byte[] Seed { get; set; } = [];
        public string Commitment { get; set; } = "";
        public long? ClosedAt { get; set; }
        public long? TicketCount { get; set; }
        public string? TicketsRoot { get; set; }
        public byte[]? TreeBlocks { get; set; }
        public long? BeaconRound { get; set; }
        public string? BeaconRandomness { get; set; }
        /// <summary>
        /// Stored as 0 or 1 and turned into a bool when the record is built.
        /// </summary>
        public long BeaconUnavailable { get; set; }
        public string? Tiers { get; set; }
    }
}
