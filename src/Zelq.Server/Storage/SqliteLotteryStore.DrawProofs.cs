/*
 * Keeps one draw_proofs row per event and reads the event's tickets in the fixed order that the
 * proof relies on. A row begins with the seed and its commitment, then gets its closing time, then
 * the ticket count, root and tree blocks, and the beacon's result. Each update names in its WHERE
 * clause the state it needs, so repeating a step changes nothing. Tickets are ordered by id
 * throughout, which makes a ticket's position in a scan equal to the leaf index that
 * FindEventTicketAsync answers.
 */
using Microsoft.Data.Sqlite;

namespace Zelq.Server.Storage;

internal sealed partial class SqliteLotteryStore
{
    private static void InsertDrawProof(SqliteWriteContext ctx, long eventSeq, byte[] seed) =>
        ctx.Exec("INSERT INTO draw_proofs (event_seq, seed, commitment) VALUES ($1, $2, $3)", eventSeq, seed, Fairness.DrawSeed.Commitment(seed));

    /// <summary>
    /// Null when the event has no proof row. Columns of steps not yet taken come back as null, so
    /// the caller can tell how far the proof has got.
    /// </summary>
    public Task<DrawProofRecord?> GetDrawProofAsync(long eventSeq, CancellationToken ct = default) =>
        ReadAsync(c =>
        {
            using var cmd = Cmd(c,
                "SELECT seed, commitment, closed_at, ticket_count, tickets_root, tree_blocks, beacon_round, beacon_randomness, beacon_unavailable, tiers FROM draw_proofs WHERE event_seq = $1",
                eventSeq);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            return new DrawProofRecord(eventSeq, (byte[])r.GetValue(0), r.GetString(1), DN(r, 2),
                r.IsDBNull(3) ? null : r.GetInt64(3), r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : (byte[])r.GetValue(5),
                r.IsDBNull(6) ? null : r.GetInt64(6), r.IsDBNull(7) ? null : r.GetString(7), r.GetInt64(8) != 0, r.IsDBNull(9) ? null : r.GetString(9));
        });

    /// <summary>
    /// The two comparisons mirror OpenEvent: a ticket is still taken at reg_end itself, so only a
    /// later time counts as over, while event_start already refuses one.
    /// </summary>
    public Task<IReadOnlyList<EventRecord>> GetEventsAwaitingRootAsync(DateTime now, CancellationToken ct = default) =>
        Task.FromResult<IReadOnlyList<EventRecord>>(QueryEvents(
            "WHERE (reg_end < $1 OR event_start <= $1) AND seq IN (SELECT event_seq FROM draw_proofs WHERE tickets_root IS NULL) ORDER BY event_start, seq", T(now)));

    /// <summary>
    /// Only the first call sets the time; a later one finds closed_at filled and leaves it.
    /// </summary>
    public Task CloseRegistrationAsync(long eventSeq, DateTime now, CancellationToken ct = default) =>
        writer.RunAsync(ctx => ctx.Exec("UPDATE draw_proofs SET closed_at = $2 WHERE event_seq = $1 AND closed_at IS NULL", eventSeq, T(now)), ct);

    /// <summary>
    /// Skips startIndex tickets and visits at most count, on a thread pool thread while the reader
    /// is open. The answer is the number visited; less than count means the tickets ran out.
    /// </summary>
    public Task<long> ScanEventTicketsAsync(long eventSeq, long startIndex, long count, Action<EventTicket> visit, CancellationToken ct = default) =>
        Task.Run(() => Read(c =>
        {
            using var cmd = Cmd(c, "SELECT id, numbers FROM tickets WHERE event_seq = $1 ORDER BY id LIMIT $2 OFFSET $3", eventSeq, count, startIndex);
            using var r = cmd.ExecuteReader();
            var seen = 0L;
            while (r.Read())
            {
                // Looks at the token on the first row and then on every 65,536th, which keeps the
                // check out of the cost of each row.
                if ((seen & 0xFFFF) == 0) ct.ThrowIfCancellationRequested();
                visit(new EventTicket(r.GetInt64(0), r.GetInt64(1)));
                seen++;
            }
            return seen;
        }), ct);

    /// <summary>
    /// True only for the call that stored the root. False when registration is not closed yet, a
    /// root already stands, or the event has no proof row.
    /// </summary>
    public Task<bool> RecordTicketRootAsync(long eventSeq, long ticketCount, string ticketsRoot, byte[] treeBlocks, CancellationToken ct = default) =>
        writer.RunAsync(ctx => ctx.Exec(
            "UPDATE draw_proofs SET ticket_count = $2, tickets_root = $3, tree_blocks = $4 WHERE event_seq = $1 AND closed_at IS NOT NULL AND tickets_root IS NULL",
            eventSeq, ticketCount, ticketsRoot, treeBlocks) == 1, ct);

    /// <summary>
    /// Null randomness marks the beacon as unavailable. Once a round or that mark is stored, later
    /// calls match no row, so the first outcome stands.
    /// </summary>
    public Task RecordBeaconAsync(long eventSeq, long? round, string? randomness, CancellationToken ct = default) =>
        writer.RunAsync(ctx => ctx.Exec(
            "UPDATE draw_proofs SET beacon_round = $2, beacon_randomness = $3, beacon_unavailable = $4 WHERE event_seq = $1 AND beacon_round IS NULL AND beacon_unavailable = 0",
            eventSeq, round, randomness, randomness is null ? 1 : 0), ct);

    /// <summary>
    /// The last id of one page is the afterId of the next. Seeking by id costs the same for late
    /// pages as for early ones, unlike an offset.
    /// </summary>
    public Task<IReadOnlyList<EventTicket>> GetEventTicketsPageAsync(long eventSeq, long afterId, int limit, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<EventTicket>>(c =>
        {
            using var cmd = Cmd(c, "SELECT id, numbers FROM tickets WHERE event_seq = $1 AND id > $2 ORDER BY id LIMIT $3", eventSeq, afterId, limit);
            using var r = cmd.ExecuteReader();
            // Caps the first allocation, so that a very large limit does not reserve memory for
            // rows that may not exist.
            var list = new List<EventTicket>(Math.Min(limit, 1024));
            while (r.Read()) list.Add(new EventTicket(r.GetInt64(0), r.GetInt64(1)));
            return list;
        });

    /// <summary>
    /// Null when the ticket does not exist or belongs to another event. The leaf index counts the
    /// event's tickets with smaller ids: with ids 4, 9 and 12, ticket 12 has index 2.
    /// </summary>
    public Task<(long LeafIndex, long PackedNumbers)?> FindEventTicketAsync(long eventSeq, long ticketId, CancellationToken ct = default) =>
        ReadAsync<(long, long)?>(c =>
        {
            if (Cmd(c, "SELECT numbers FROM tickets WHERE id = $1 AND event_seq = $2", ticketId, eventSeq).ExecuteScalar() is not long packed) return null;
            var index = (long)Cmd(c, "SELECT COUNT(*) FROM tickets WHERE event_seq = $1 AND id < $2", eventSeq, ticketId).ExecuteScalar()!;
            return (index, packed);
        });
}
